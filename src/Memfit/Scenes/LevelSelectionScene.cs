/*
 * Builds the level selection screen in one pass: backdrop, canvas, the LevelSelectionScreen
 * component, then the widgets that call back into it. The component is added before the buttons
 * because their click handlers are methods of that instance. Build makes no level buttons itself;
 * it hands the screen a template and an empty grid. The last step registers a layout callback that
 * takes a canvas width and refits the pieces built earlier, so a new piece must also be given to
 * that callback if it is to shrink with the rest.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Localization;
using Memfit.Shell;

namespace Memfit.Scenes;

/// <summary>The level selection: a page of 15 level buttons, the page buttons, a colour key and the way back.</summary>
public static class LevelSelectionScene
{
    public const string TitleKey = "levelSelection.title";

    public const string PageKey = "levelSelection.page";

    public static void Build()
    {
        // The Title and Page labels are created with empty text and carry just a key, so what they
        // show comes from these two entries. The number of pages, 3, is written into the text and
        // does not follow from any count.
        Localization.SetEntry(TitleKey, "World {global.worldSet}");
        Localization.SetEntry(PageKey, "{global.worldSet} / 3");
        MenuUi.Backdrop(StaticHelpers.Background.River);

        var canvas = MenuUi.ScreenCanvas();
        var t = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<LevelSelectionScreen>();
        screen.ClickSFX = Sounds.Get("click");
        var templates = UiKit.Rect("Templates", t, Vector2.Zero, Vector2.Zero);
        screen.LevelSelectionButtonTemplate = MenuTemplates.LevelButton(templates.Transform);

        var back = UiKit.RoundButton("BackButton", t, "iconHome", Color2.Red, new Vector2(-430f, 850f), screen.GoBack).GameObject;
        var title = UiKit.SkyLabel("Title", t, string.Empty, 140f, new Vector2(800f, 170f), new Vector2(0f, 760f));
        title.GameObject.AddComponent<LocalizedText>().Key = TitleKey;

        var boardSize = new Vector2(880f, 1380f);
        var board = UiKit.Panel("Board", t, boardSize, new Vector2(0f, -10f));
        var levels = UiKit.Rect("LevelsCanvas", board.Transform, new Vector2(780f, 1200f), new Vector2(0f, 14f));
        // Three columns of 260 fill the 780 width and five rows of 240 fill the 1200 height, which
        // gives the 15 places of a page. Changing a cell size means changing the size of
        // LevelsCanvas too.
        var grid = levels.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(260f, 240f);
        grid.Columns = 3;
        grid.Alignment = TextAnchor.MiddleCenter;
        grid.ResizeChildren = false;
        screen.LevelsCanvas = levels;

        screen.PreviousSetButton = UiKit.RoundButton("PreviousSetButton", t, "iconPrevious", Color2.Indigo, new Vector2(-300f, -770f), screen.PreviousSetOfLevels, 150f).GameObject;
        screen.NextSetButton = UiKit.RoundButton("NextSetButton", t, "iconNext", Color2.Indigo, new Vector2(300f, -770f), screen.NextSetOfLevels, 150f).GameObject;
        var page = UiKit.SkyLabel("Page", t, string.Empty, 72f, new Vector2(300f, 100f), new Vector2(0f, -760f));
        page.GameObject.AddComponent<LocalizedText>().Key = PageKey;
        GameObject[] pages = [screen.PreviousSetButton, screen.NextSetButton, page.GameObject];

        (Color2 Color, string Name)[] key = [(Color2.Pink, "Memory"), (Color2.Teal, "Blocks"), (Color2.Purple, "Solitaire")];
        var keyPieces = new List<GameObject>();
        for (var i = 0; i < key.Length; i++)
        {
            // The three entries get x = -330, 0 and 330. The dot sits 100 to the left of that and
            // the name's box is centred 35 to the right, so the first dot is at -430 and the first
            // name at -295.
            var x = -330f + (i * 330f);
            keyPieces.Add(UiKit.Picture("KeyDot" + i, t, "roundButton", new Vector2(44f, 49f), new Vector2(x - 100f, -876f), UiKit.Display(key[i].Color)).GameObject);
            keyPieces.Add(UiKit.SkyLabel("KeyName" + i, t, key[i].Name, 42f, new Vector2(220f, 60f), new Vector2(x + 35f, -880f), TextAnchor.MiddleLeft).GameObject);
        }

        // On a canvas narrower than a row, the row shrinks as the board does, so nothing is cut at the edges.
        UiKit.LayOutByWidth(canvas, width =>
        {
            // The width needed is counted from the centre to both sides: the button's distance of
            // 430 twice, plus 144, makes 1004. If the button is moved, the 430 here has to move
            // with it.
            UiKit.FitPlace(back, CanvasFit.ToFit((2f * 430f) + 144f, width));
            UiKit.FitCard(board.GameObject, width, new Vector2(0f, -10f));
            foreach (var piece in pages)
            {
                UiKit.FitWidth(piece, CanvasFit.ToFit((2f * 300f) + 150f, width), new Vector2(0f, -770f));
            }

            // The key spans from the first dot to the end of the last name's box.
            foreach (var piece in keyPieces)
            {
                // The last name's box is centred at 330 + 35 and is 220 wide, so it ends at 475,
                // and twice that is 950. Dots and names share one factor and one point, which
                // keeps each name beside its dot.
                UiKit.FitWidth(piece, CanvasFit.ToFit(2f * (330f + 35f + 110f), width), new Vector2(0f, -876f));
            }
        });
    }
}
