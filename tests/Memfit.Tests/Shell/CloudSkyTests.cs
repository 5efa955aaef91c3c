/*
 * Runs a headless shell fixture with a cloudy backdrop and reads the clouds' positions as
 * simulated time passes and the screen changes size. One theory samples the clouds for forty
 * simulated seconds and compares their corners with the scenery's sky band; the other test
 * compares one cloud's position just before and just after a resize. In both, a resize is only a
 * write to the headless renderer's width and height, so time has to be stepped before positions
 * are read again.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Shell;

namespace Memfit.Tests.Shell;

/// <summary>Clouds keep to the sky of their scenery at every window shape, and after a resize.</summary>
public sealed class CloudSkyTests
{
    /// <summary>
    /// Each row is a scenery, the starting width and height, then the width and height after the
    /// resize. The rows cross between wide and tall windows in both directions.
    /// </summary>
    public static TheoryData<StaticHelpers.Background, int, int, int, int> Shapes => new()
    {
        { StaticHelpers.Background.Grass, 540, 960, 1280, 720 },
        { StaticHelpers.Background.Grass, 1280, 720, 540, 960 },
        { StaticHelpers.Background.Grass, 1920, 1080, 405, 960 },
        { StaticHelpers.Background.River, 405, 960, 2560, 720 },
        { StaticHelpers.Background.CherryBlossoms, 3440, 1440, 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_cloud_stays_whole_inside_the_sky_band_before_and_after_a_resize(StaticHelpers.Background scenery, int width, int height, int resizedWidth, int resizedHeight)
    {
        using var f = new ShellFixture(width, height);
        // The fixed seed makes the random choices drawn from this source repeat from run to run,
        // so a failing shape fails again.
        GameRandom.Source = new SystemRandomSource(11);
        f.ExtraBuild = _ => MenuUi.Backdrop(scenery);
        f.Host.LoadSceneNow("Main Menu");
        var (top, bottom) = SceneryArt.SkyBands[(int)scenery];

        var seen = 0;
        var corners = new Vector2[4];
        for (var second = 0; second < 40; second++)
        {
            // Samples 0 to 19 see the first shape and 20 to 39 the second. The size changes before
            // the step, so the clouds have run at the new size when their corners are read.
            if (second == 20)
            {
                (f.Host.HeadlessRenderer.ScreenWidth, f.Host.HeadlessRenderer.ScreenHeight) = (resizedWidth, resizedHeight);
            }

            f.Host.StepSeconds(1f, 0.1f);
            var h = f.Host.HeadlessRenderer.ScreenHeight;
            foreach (var cloud in f.Host.FindObject("Sky")!.GetComponentsInChildren<CloudController>())
            {
                cloud.GameObject.RectTransform!.GetWorldCorners(corners);
                // Taking the smaller and larger Y of two corners on one side gives the bottom and
                // top edges whichever way round the corners come.
                var low = Math.Min(corners[0].Y, corners[1].Y);
                var high = Math.Max(corners[0].Y, corners[1].Y);

                // Screen pixels from the bottom; the scenery's rows run from the top of the screen.
                Assert.InRange(h - high, (top * h / (float)SceneryArt.Height) - 1f, float.MaxValue);
                // A picture row r lies r * h / SceneryArt.Height pixels below the screen's top, so
                // the band scales with the window height; one pixel of slack absorbs rounding.
                Assert.InRange(h - low, float.MinValue, (bottom * h / (float)SceneryArt.Height) + 1f);
                seen++;
            }
        }

        // Without this the loop would pass with no clouds at all. Forty samples must give more
        // than forty sightings, so on average more than one cloud is present.
        Assert.True(seen > 40, $"only {seen} cloud sightings");
    }

    [Fact]
    public void A_resize_stretches_a_clouds_path_with_the_screen_so_it_keeps_its_place_and_pace()
    {
        using var f = new ShellFixture(540, 960);
        f.ExtraBuild = _ => MenuUi.Backdrop(StaticHelpers.Background.Grass);
        f.Host.LoadSceneNow("Main Menu");
        f.Host.StepSeconds(0.5f, 0.1f);
        var cloud = f.Host.FindObject("Sky")!.GetComponentsInChildren<CloudController>()[0];
        var before = cloud.Transform.Position;

        (f.Host.HeadlessRenderer.ScreenWidth, f.Host.HeadlessRenderer.ScreenHeight) = (1920, 1080);
        // The step is just long enough for the resize to take effect while the cloud hardly
        // drifts.
        f.Host.StepSeconds(0.0001f, 0.0001f);
        var after = cloud.Transform.Position;
        // Within half a unit: the cloud drifts a little in the step, and rounding both would split at .5.
        Assert.Equal((before.X - 270f) * 1920f / 540f, after.X - 960f, 0.5f);
        // Offsets from the screen centre scale with the screen: a cloud at Y 720 of 960 is 240
        // above the centre, and 240 * 1080 / 960 puts it 270 above the new centre, at 810.
        Assert.Equal((before.Y - 480f) * 1080f / 960f, after.Y - 540f, 0.5f);
        Assert.Equal(2 * 1920f, cloud.journeyLength, 1);
    }
}
