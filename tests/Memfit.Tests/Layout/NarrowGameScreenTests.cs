/*
 * Opens the game screen at several canvas widths and checks that no visible picture crosses the
 * left or right side. Each case pairs a width with a panel path; the test launches a game, shows
 * that panel, lets it settle and measures it through CanvasEdges.
 */
using Memfit.GameScreen;
using Memfit.Model.Rules;
using Memfit.Tests.GameScreen.Screen;

namespace Memfit.Tests.Layout;

/// <summary>The game screen's panels on canvases narrower than their layout; 810 is a 405 x 960 window.</summary>
public sealed class NarrowGameScreenTests
{
    public static TheoryData<int, string> Panels()
    {
        var data = new TheoryData<int, string>();
        foreach (var width in (int[])[720, 810, 900, 1080])
        {
            // An empty panel name stands for MainCanvas itself, the screen as launched.
            data.Add(width, string.Empty);
            data.Add(width, "GameOverSummary");
            data.Add(width, "LevelCompletedSummary");
            data.Add(width, "ExitToMainMenuPopup");
            foreach (var title in GameplayPanels.AllTutorials)
            {
                data.Add(width, $"Popup {title}/Window");
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void No_picture_of_the_game_screen_or_its_panels_reaches_past_the_canvas_sides(int width, string panel)
    {
        using var f = new GameScreenFixture(width, 1920, spriteBoard: true);
        f.Launch(CoreGame.GameMode.OutOfMemory, 6, 6, DealingFactory.Of(Shape.ShapeType.HLine4));
        var shown = f.Host.FindObject("MainCanvas" + (panel.Length > 0 ? "/" + panel : string.Empty));
        Assert.NotNull(shown);
        shown.SetActive(true);
        // Past the panels' pop-in, at their resting size.
        f.Host.StepSeconds(0.5f);

        // SetActive touches only the object itself, so this fails if a parent is hidden and the
        // panel would not really be seen.
        Assert.True(shown.ActiveInHierarchy);
        Assert.Empty(CanvasEdges.PicturesPastTheSides(shown, width));
    }
}
