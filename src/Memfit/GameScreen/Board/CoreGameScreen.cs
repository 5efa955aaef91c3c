using System.Numerics;

namespace Memfit.GameScreen.Board;

/// <summary>The game screen of the canvas board: one interface cell per slot, no board effects.</summary>
public class CoreGameScreen : CoreGameScreenBase
{
    public override void InitializeUI()
    {
        var game = CoreGame;
        if (game is null || Board is null)
        {
            return;
        }

        var w = game.Width;
        var h = game.Height;
        NonCanvasCoreGameScreen.DestroyChildren(Board);
        Board.RectTransform?.SetSize(new Vector2(128f * w, 128f * h));
        BoardBacklight?.RectTransform?.SetSize(new Vector2((128f * w) + 12f, (128f * h) + 12f));
        if (Board.GetComponent<GridLayout>() is { } grid)
        {
            grid.Columns = w;
            grid.CellSize = new Vector2(128f, 128f);
        }

        ScaleBoard(w);
        MemoryBlock.addOnManager = AddOnManager.FromEquippedHats();
        for (var r = 0; r < h; r++)
        {
            for (var c = 0; c < w; c++)
            {
                if (MemorySlotTemplate is null)
                {
                    continue;
                }

                var cellObject = Instantiate(MemorySlotTemplate);
                var cell = cellObject.GetComponent<MemoryBlock>()!;
                cell.SetMemorySlot(game.Slots[c + (r * w)]);
                cell.SetGame(game);
                cell.MainCanvas = MainCanvas;
                cell.Scale = Board.Transform.LocalScale.X;
                cellObject.Transform.SetParent(Board.Transform, false);
                SetOrder(cell.monster, (5 * r) + 1);
                SetOrder(cell.monsterShade, (5 * r) + 3);
                SetOrder(cell.monsterAddOns, (5 * r) + 55);
                SetOrder(cell.eye, (5 * r) + 105);
            }
        }

        // The game screen places both again right after the build.
        if (score?.Transform is RectTransform scoreRect)
        {
            scoreRect.AnchoredPosition = new Vector2(0, (64 * h) + 64);
            if (challengeTierUpdater?.RectTransform is { } tier)
            {
                tier.AnchoredPosition = scoreRect.AnchoredPosition + new Vector2(0, 80);
            }
        }

        // The grid places the cells now, so the drop test and the first frame agree on where they are.
        Board.GetComponent<GridLayout>()?.Apply();
    }

    protected override void RefitBoard()
    {
        if (CoreGame is not { } game || Board is null)
        {
            return;
        }

        ScaleBoard(game.Width);
        foreach (var cell in Board.GetComponentsInChildren<MemoryBlock>())
        {
            cell.Scale = Board.Transform.LocalScale.X;
        }
    }

    // The scale s on the canvas as it is now, given to the board, its backlight and the drag; a board that fits keeps s = 1.
    private void ScaleBoard(int w)
    {
        var s = BoardScale.For(MainCanvas, w);
        Board!.Transform.LocalScale = new Vector3(s, s, s);
        if (BoardBacklight is not null)
        {
            BoardBacklight.Transform.LocalScale = new Vector3(s, s, s);
        }

        ShapeDragHandler.CanvasScale = s;
    }

    private static void SetOrder(Canvas? canvas, int order)
    {
        if (canvas is not null)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
        }
    }
}
