/*
 * Runs a scene change from the menu to the game and compares the rendered frames pixel by pixel.
 * Small scenes with different sceneries and titles stand for the two screens, and the controller
 * comes from a boot scene loaded before them. Shot both advances the host by one frame and returns
 * its picture, so taking pictures is what moves the transition forward. The frames are then
 * checked as a sequence: the untouched menu first, a changing mixture in the middle, the plain
 * game at the end.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.Platform.Engine.Host;
using Memfit.Shell;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>The game's own scene transition, sceneries and overlay patterns, drawn in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShellTransitionTests(WindowFixture window) : IDisposable
{
    public static TheoryData<TransitionController.TransitionType> Types => new()
    {
        TransitionController.TransitionType.DEFAULT_CIRCLE,
        TransitionController.TransitionType.SHRED_LEFT,
    };

    [WindowTheory]
    [MemberData(nameof(Types))]
    public void TransitionDissolvesTheCapturedMenuIntoTheGameAndFreesItsCapture(TransitionController.TransitionType type)
    {
        // The controller is reached through a static instance and scenes are registered
        // statically, so leftovers are cleared before anything is set up.
        ProcessState.Reset();
        var host = window.Host;
        SceneManager.RegisterScene("Shell Boot", _ => ShellObjects.CreateTransitionController());
        SceneManager.RegisterScene("Main Menu", _ => BuildScreen(Memfit.Model.GameSettings.StaticHelpers.Background.Desert, "Main Menu"));
        SceneManager.RegisterScene("Gameplay", _ => BuildScreen(Memfit.Model.GameSettings.StaticHelpers.Background.Grass, "Gameplay"));
        SceneManager.LoadScene("Shell Boot");
        host.Step(1f / 60f);
        SceneManager.LoadScene("Main Menu");
        host.Step(1f / 60f);
        // Read after the boot scene has been replaced by the menu, so the controller has to
        // outlive the scene that created it.
        var controller = TransitionController._instance!;
        // Half a second is 30 steps of 1/60, well within the 90 frames the loop below allows.
        controller.Duration = 0.5f;
        var menu = Shot(host, $"shell-{type}-0-menu");

        TransitionController.TransitionTo("Gameplay", type);
        var frames = new List<PixelImage>();
        var dissolving = new List<PixelImage>();
        // At least two frames are taken even if the controller does not report itself busy, and
        // the cap ends the loop if it never finishes.
        for (var i = 0; i < 90 && (frames.Count < 2 || controller.IsBusy); i++)
        {
            var n = dissolving.Count;
            // The number counts dissolve frames collected before this one, so the files show the
            // ninth and the seventeenth.
            frames.Add(Shot(host, n == 8 ? $"shell-{type}-1-mid" : n == 16 ? $"shell-{type}-2-mid" : null));
            if (controller.IsDissolving)
            {
                dissolving.Add(frames[^1]);
            }
        }

        var game = Shot(host, $"shell-{type}-9-game");
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        Assert.False(controller.IsBusy);
        Assert.Null(controller.CapturedTexture);
        // The first frame after the request must equal the menu exactly; any difference would be a
        // visible jump as the capture takes over.
        Assert.Equal(0, Pictures.Differences(menu, frames[0]));
        // Keeps the middle half, where the picture must be in motion: of 30 frames it skips 7 and
        // takes 15.
        var middle = dissolving.Skip(dissolving.Count / 4).Take(dissolving.Count / 2).ToList();
        Assert.True(middle.Count >= 5, $"only {dissolving.Count} frames of dissolve");
        for (var i = 1; i < middle.Count; i++)
        {
            Assert.True(Pictures.Differences(middle[i - 1], middle[i]) > 100, $"dissolve frame {i} did not change");
        }

        var half = dissolving[dissolving.Count / 2];
        var all = half.Width * half.Height;
        // Halfway, the picture must differ from both ends by 5 to 95 percent of its pixels, so it
        // is a real mixture and neither screen alone.
        Assert.InRange(Pictures.Differences(half, menu), all / 20, all - (all / 20));
        Assert.InRange(Pictures.Differences(half, game), all / 20, all - (all / 20));
        Assert.True(Pictures.Differences(menu, game) > all / 2);
    }

    /// <summary>
    /// Removes the controller, which would otherwise stay in the shared host, and steps one frame
    /// so the host can process the removal.
    /// </summary>
    public void Dispose()
    {
        if (TransitionController._instance is { } c)
        {
            EngineObject.Destroy(c.GameObject);
            window.Host.Step(1f / 60f);
        }
    }

    private static void BuildScreen(Memfit.Model.GameSettings.StaticHelpers.Background scenery, string title)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var owner = new GameObject("Screen");
        ShellObjects.CreateSceneryLayers(owner).ImmediatelySwitchBackground((int)scenery);
        var canvas = Canvas.CreateRoot("Canvas");
        var label = GameObject.CreateUI("Title", canvas.Transform);
        label.RectTransform!.AnchoredPosition = new Vector2(0, 600);
        label.RectTransform.SizeDelta = new Vector2(1000, 200);
        var text = label.AddComponent<Text>();
        text.Value = title;
        text.FontSize = 120;
        var monster = GameObject.CreateUI("Monster", canvas.Transform);
        monster.RectTransform!.SizeDelta = new Vector2(400, 400);
        monster.AddComponent<Image>().Sprite = ArtSprites.Get("menuMonsterBody");
    }

    /// <summary>
    /// The read-back and screenshot requests have to be set before the step, since the frame is
    /// drawn inside it. Without a name no file is requested.
    /// </summary>
    private PixelImage Shot(GameHost host, string? name)
    {
        var backend = window.Platform.Backend;
        backend.ReadBackNextFrame = true;
        if (name is not null)
        {
            backend.ScreenshotPath = Path.Combine(WindowFixture.ShotDirectory, name + ".png");
        }

        host.Step(1f / 60f);
        return backend.LastReadBack!;
    }
}
