using System.Numerics;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Host;
using Memfit.Shell;

namespace Memfit.GameScreen;

/// <summary>
/// Drags an offered shape out of its preview. The drag point is published in statics; the cell
/// views test it against their squares and the cell that held it when the drag ended drops the
/// shape with its anchor cell there. A shape that fits nowhere only shakes.
/// </summary>
public sealed class ShapeDragHandler : Component, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    /// <summary>Width of the layout the previews were placed for.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>How far above the finger a shape floats with the shape offset switched on.</summary>
    public const float FingerLift = 200f;

    public static Vector2 DragPoint;
    public static Vector3 LookAtPoint;
    public static bool IsDragging;
    public static int DraggedIndex;
    public static int[] ExtraXOffset = new int[3];
    public static float CanvasScale = 1f;

    public Camera? MainCamera;
    public Vector2 startingPosition;
    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;
    public RectTransform? Collider;
    public Canvas? canvas;
    public int Index;
    public Vector2 ShapeOffset;
    public ShakingGameObject? Shaker;

    // The preview's scale at rest: 1, or less where the strip of previews shrinks to fit a narrow screen.
    private Vector3 _restScale = Vector3.One;

    /// <summary>True from an accepted drag begin to its drag end.</summary>
    public bool IsDragged { get; private set; }

    protected override void Awake()
    {
        rectTransform = GameObject.RectTransform;
        canvasGroup = GetComponent<CanvasGroup>();
        if (rectTransform is not null)
        {
            startingPosition = rectTransform.AnchoredPosition;
            _restScale = rectTransform.LocalScale;
        }
    }

    /// <summary>
    /// Where the preview returns to at drag end, after the strip was fitted again. A preview being
    /// dragged takes the drag size of the board as it is now and stays under the pointer.
    /// </summary>
    public void SetRest(Vector2 position, Vector3 scale)
    {
        startingPosition = position;
        _restScale = scale;
        if (!IsDragged || rectTransform is null)
        {
            return;
        }

        TakeDragPose();
        Follow(Input.MousePosition);
    }

    private static bool OfferFits(int index) =>
        StaticGameSettings.CurrentGame is { } game && index >= 0 && index < game.ShapeFitsState.Length && game.ShapeFitsState[index];

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!OfferFits(Index))
        {
            Shaker?.Shake(0.5f, true);
            return;
        }

        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = false;
        }

        IsDragging = true;
        IsDragged = true;
        DraggedIndex = Index;
        TakeDragPose();
        SetBackground(false);
        if (rectTransform is not null)
        {
            rectTransform.AnchorMin = Vector2.Zero;
            rectTransform.AnchorMax = Vector2.Zero;
        }
    }

    /// <summary>
    /// The preview's offset from the drag point (before the board scale), so that the anchor
    /// cell of the doubled preview sits under the drag point; corrected for canvases that are
    /// not as wide as the layout the previews were placed for.
    /// </summary>
    public static Vector2 ComputeShapeOffset(Vector2 previewSize, int anchorColumn, float canvasWidth)
    {
        var offset = new Vector2(previewSize.X - ((128 * anchorColumn) + 64) - 64, previewSize.Y - 128);
        if (canvasWidth < ReferenceWidth)
        {
            offset.X += ReferenceWidth / canvasWidth * ((ReferenceWidth - canvasWidth) / 2f);
        }
        else
        {
            offset.X -= (canvasWidth - ReferenceWidth) / 2f;
        }

        return offset;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!OfferFits(Index))
        {
            return;
        }

        Follow(eventData.Position);
    }

    // Twice the board's scale, and the offset that puts the anchor cell under the drag point on the canvas as it is now.
    private void TakeDragPose()
    {
        var cs = CanvasScale;
        if (rectTransform is not null)
        {
            rectTransform.LocalScale = new Vector3(2f * cs, 2f * cs, 2f * cs);
        }

        ShapeOffset = ComputeShapeOffset(
            rectTransform?.Size ?? Vector2.Zero,
            ExtraXOffset[Math.Clamp(Index, 0, ExtraXOffset.Length - 1)],
            canvas?.GameObject.RectTransform?.Size.X ?? ReferenceWidth);
    }

    // Places the preview, the collider and the drag point at a pointer position in screen pixels.
    private void Follow(Vector2 pointer)
    {
        var scaleFactor = canvas?.ScaleFactor ?? 1f;
        var p = pointer / scaleFactor;
        if (StaticGameSettings.PuzzleMode_ShapeOffset)
        {
            p.Y += FingerLift;
        }

        if (rectTransform is not null)
        {
            rectTransform.AnchoredPosition = p + (CanvasScale * ShapeOffset);
        }

        if (Collider is not null)
        {
            Collider.AnchoredPosition = p;
        }

        DragPoint = p;
        if (MainCamera is not null)
        {
            var screen = MainCamera.WorldToScreenPoint(new Vector3(p.X, p.Y, 0f));
            LookAtPoint = new Vector3(screen.X - (Screen.Width / 2), screen.Y - (Screen.Height / 2), screen.Z);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.BlocksRaycasts = true;
        }

        if (rectTransform is not null)
        {
            rectTransform.AnchorMin = new Vector2(0.5f, 0f);
            rectTransform.AnchorMax = new Vector2(0.5f, 0f);
            rectTransform.AnchoredPosition = startingPosition;
            rectTransform.LocalScale = _restScale;
        }

        LookAtPoint = Vector3.Zero;
        SetBackground(true);
        IsDragging = false;
        IsDragged = false;
    }

    private void SetBackground(bool on)
    {
        if (GetComponent<Image>() is { } background)
        {
            background.Enabled = on;
        }
    }
}
