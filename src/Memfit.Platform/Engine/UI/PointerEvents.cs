using System.Numerics;

namespace Memfit.Platform.Engine.UI;

/// <summary>
/// The pointer as the handlers see it. Positions are screen pixels with the origin at the bottom
/// left. One instance is reused for every event; read it during the call.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The raycast target hit when the pointer went down.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }

    /// <summary>The raycast target under the pointer now.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that accepted the drag, while dragging.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }
}

/// <summary>Receives the pointer going down on the object (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press that began on the object, wherever the pointer is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a press and release on the same object without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives every pointer movement while the pointer is over the object, pressed or not.</summary>
public interface IPointerMoveHandler
{
    void OnPointerMove(PointerEventData eventData);
}

/// <summary>Receives the start of a drag (the pointer moved past the threshold while pressed on the object).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives each movement of a drag it owns; owning a drag needs this interface.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the release that ends a drag it owns; always after its begin.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
