namespace Memfit.GameScreen.Board;

/// <summary>The clickable twin of a sprite cell on the board canvas: hands the pointer to its cell.</summary>
public class NonCanvasMemoryBlockUIElement : Component, IPointerDownHandler, IPointerMoveHandler, IPointerUpHandler
{
    public NonCanvasMemoryBlock? Block;
    public bool wasDragging;

    public void OnPointerDown(PointerEventData eventData) => Block?.OnPointerDown(eventData);

    public void OnPointerMove(PointerEventData eventData) => Block?.OnPointerMove(eventData);

    public void OnPointerUp(PointerEventData eventData) => Block?.OnPointerUp(eventData);
}
