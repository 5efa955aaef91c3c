using System.Numerics;
using Memfit.Platform;

namespace Memfit.GameScreen.Input;

public class ShapeDragHandler : Component
{
    public static Vector2 DragPoint;
    public static Vector3 LookAtPoint;
    public static bool IsDragging;
    public static int DraggedIndex;
    public static int[] ExtraXOffset = new int[3];
    public static float CanvasScale = 1f;
}
