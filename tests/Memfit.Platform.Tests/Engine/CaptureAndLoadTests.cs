/*
 * Plays a complete scene change on the headless host: a coroutine captures the screen at the end
 * of a frame, puts the picture on an overlay, loads the next scene beneath it and then fades the
 * overlay away. The coroutine notes its progress in a list of phases, and the test steps the host
 * between checks on that list, on the pointer target and on the renderer's counters. Overlay and
 * coroutine share one object that outlives scene loads; otherwise the change would be cut off
 * halfway.
 */
using System.Collections;
using System.Numerics;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Routines;

namespace Memfit.Platform.Tests.Engine;

/// <summary>The engine pieces a captured-frame scene change stands on, driven the way such a change drives them.</summary>
public sealed class CaptureAndLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CaptureAtEndOfFrameThenLoadNextFrameWhileAnOverlayBlocksThePointer()
    {
        var clicks = 0;
        // Scene A has a button over its full area, so without the overlay a pointer anywhere would
        // hit it.
        SceneManager.RegisterScene("A", _ =>
        {
            var canvas = Canvas.CreateRoot("ui");
            var button = GameObject.CreateUI("button", canvas.Transform);
            button.RectTransform!.Stretch();
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        SceneManager.RegisterScene("B", _ => new GameObject("b"));
        _host.LoadSceneNow("A");

        var overlayCanvas = Canvas.CreateRoot("overlay", 1000);
        EngineObject.DontDestroyOnLoad(overlayCanvas);
        var raycaster = overlayCanvas.GetComponent<GraphicRaycaster>()!;
        // Off until the capture is in place, so the still empty overlay does not take the pointer
        // from scene A.
        raycaster.Enabled = false;
        var cover = GameObject.CreateUI("cover", overlayCanvas.Transform);
        cover.RectTransform!.Stretch();
        var image = cover.AddComponent<Image>();
        image.Material = new Material(new Shader("dissolve", null));
        var runner = overlayCanvas.GameObject.AddComponent<Owner>();
        var phases = new List<string>();

        IEnumerator Change()
        {
            // The capture has to wait for the end of the frame, when the scene has been drawn.
            yield return WaitForEndOfFrame.Instance;
            phases.Add($"capture {_host.Phase} in {SceneManager.GetActiveScene().Name}");
            var capture = Graphics.CaptureScreen();
            // The square takes the longer side, and the capture is centred across it: for 540 by
            // 960 the side is 960 and the left margin (960 - 540) / 2 = 210.
            var side = Math.Max(capture.Width, capture.Height);
            var square = Graphics.CreateRenderTarget(side, side);
            Graphics.CopyTexture(capture, square, (side - capture.Width) / 2, 0);
            // The pixels are in the square by now, so the capture can go; the square must live
            // until the fade is over.
            capture.Release();
            image.Material.MainTexture = square;
            image.Material.SetFloat("_Percentage", -0.2f);
            // Blocking starts before the load is asked for, so no frame in between lets a click
            // through.
            raycaster.Enabled = true;
            SceneManager.LoadScene("B");
            while (SceneManager.GetActiveScene().Name != "B")
            {
                yield return new WaitForSeconds(0.1f);
            }

            phases.Add($"loaded at frame {Time.FrameCount}");
            for (var t = 0f; t < 0.5f; t += Time.DeltaTime)
            {
                image.Material.SetFloat("_Percentage", t);
                yield return null;
            }

            raycaster.Enabled = false;
            square.Release();
            phases.Add("done");
        }

        // Read before the first step, so the capture falls in startFrame + 1.
        var startFrame = Time.FrameCount;
        runner.StartCoroutine(Change());
        _host.Step(HeadlessHost.Frame);
        Assert.Equal(["capture EndOfFrame in A"], phases);
        Assert.Equal(1, _host.HeadlessRenderer.CaptureCount);
        Assert.Equal(new Vector2(960, 960), new Vector2(image.Material.MainTexture!.Width, image.Material.MainTexture.Height));

        // The overlay catches the pointer from the capture on, even before the new scene is there.
        Assert.Same(cover, _host.RaycastAt(new Vector2(270, 480)));
        _host.StepSeconds(0.3f);
        // Captured in the next frame, loaded in the one after; the 0.1 s poll finds it six frames after the capture.
        Assert.Equal($"loaded at frame {startFrame + 7}", phases[1]);
        _host.StepSeconds(1f);
        Assert.Equal("done", phases[^1]);
        // The raycaster is off again and scene B has no interface, so the pointer hits nothing.
        Assert.Null(_host.RaycastAt(new Vector2(270, 480)));
        // The two released textures are the capture and the square.
        Assert.Equal(2, _host.HeadlessRenderer.ReleasedTextures);
        Assert.Equal(0, clicks);
    }
}
