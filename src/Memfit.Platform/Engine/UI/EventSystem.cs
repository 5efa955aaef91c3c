using System.Numerics;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.UI;

/// <summary>
/// Turns the pointer into interface events once per frame, after Start and before Update:
/// <list type="bullet">
/// <item>down goes to the topmost raycast target (the first handler found from it up through its parents);</item>
/// <item>move goes to the target under the pointer whenever the pointer moved;</item>
/// <item>up goes to the object that was pressed, wherever the pointer is released; a click follows when released over the same handler without a drag;</item>
/// <item>a drag begins once the pressed pointer moved <see cref="DragThreshold"/> pixels, to the drag handler found from the pressed target; drag and drag end go only to it.</item>
/// </list>
/// </summary>
internal sealed class EventSystem(World world)
{
    /// <summary>Pixels the pressed pointer moves before a drag begins.</summary>
    public const float DragThreshold = 10f;

    private readonly PointerEventData _data = new();
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private GameObject? _pressed;
    private Component? _dragOwner;
    private bool _dragging;

    public void Process(InputState input)
    {
        ref readonly var frame = ref input.Current;
        var position = new Vector2(frame.PointerPosition.X, Screen.Height - frame.PointerPosition.Y);
        var moved = _hasLastPosition && position != _lastPosition;
        var down = input.PointerDown;
        var up = input.PointerUp;
        _data.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;
        if (!moved && !down && !up)
        {
            return;
        }

        var ui = world.Render.Ui;
        ui.Build(world.Render.Canvases);
        var hit = ui.Raycast(position);
        _data.Position = position;
        _data.PointerCurrentRaycast = hit;

        if (moved && Find<IPointerMoveHandler>(hit) is { } mover)
        {
            Send(mover, PointerEvent.Move);
        }

        if (down && up && frame.PointerHeld)
        {
            // Released and pressed again between two frames: finish the old press first.
            Release(hit);
            Press(hit, position);
            return;
        }

        if (down)
        {
            Press(hit, position);
        }

        if (frame.PointerHeld && !_dragging && _dragOwner is not null && !EngineObject.IsGone(_dragOwner)
            && Vector2.Distance(position, _data.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _data.Dragging = true;
            _data.PointerDrag = _dragOwner.GameObject;
            if (_dragOwner is IBeginDragHandler begin && _dragOwner.IsActiveAndEnabled)
            {
                Send(begin, PointerEvent.BeginDrag);
            }

            if (_dragOwner is IDragHandler first && _dragOwner.IsActiveAndEnabled)
            {
                Send(first, PointerEvent.Drag);
            }
        }
        else if (_dragging && moved && frame.PointerHeld && _dragOwner is IDragHandler drag && IsReachable(_dragOwner))
        {
            Send(drag, PointerEvent.Drag);
        }

        // Pressed and released between two frames (a quick tap) gives the down above and the up here.
        if (up)
        {
            Release(hit);
        }
    }

    private void Press(GameObject? hit, Vector2 position)
    {
        _pressed = hit;
        _data.PressPosition = position;
        _data.PointerPressRaycast = hit;
        _data.Dragging = false;
        _data.PointerDrag = null;
        _dragging = false;
        _dragOwner = Find<IDragHandler>(hit) as Component;
        if (Find<IPointerDownHandler>(hit) is { } downHandler)
        {
            Send(downHandler, PointerEvent.Down);
        }
    }

    private void Release(GameObject? hit)
    {
        if (Find<IPointerUpHandler>(_pressed) is { } upHandler)
        {
            Send(upHandler, PointerEvent.Up);
        }

        if (!_dragging && Find<IPointerClickHandler>(_pressed) is { } click && click == Find<IPointerClickHandler>(hit))
        {
            Send(click, PointerEvent.Click);
        }

        if (_dragging && _dragOwner is IEndDragHandler end && !_dragOwner.IsDestroyed)
        {
            Send(end, PointerEvent.EndDrag);
        }

        _pressed = null;
        _dragOwner = null;
        _dragging = false;
        _data.Dragging = false;
        _data.PointerDrag = null;
    }

    private static bool IsReachable(Component c) => !c.IsDestroyed && c.IsActiveAndEnabled;

    /// <summary>The first live handler of the type on the object or its parents.</summary>
    private static T? Find<T>(GameObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyed)
            {
                return null;
            }

            foreach (var c in t.GameObject.ComponentList)
            {
                if (c is T handler && c.IsActiveAndEnabled && !c.IsDestroyed)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private void Send(object handler, PointerEvent kind)
    {
        try
        {
            switch (kind)
            {
                case PointerEvent.Move:
                    ((IPointerMoveHandler)handler).OnPointerMove(_data);
                    break;
                case PointerEvent.Down:
                    ((IPointerDownHandler)handler).OnPointerDown(_data);
                    break;
                case PointerEvent.Up:
                    ((IPointerUpHandler)handler).OnPointerUp(_data);
                    break;
                case PointerEvent.Click:
                    ((IPointerClickHandler)handler).OnPointerClick(_data);
                    break;
                case PointerEvent.BeginDrag:
                    ((IBeginDragHandler)handler).OnBeginDrag(_data);
                    break;
                case PointerEvent.Drag:
                    ((IDragHandler)handler).OnDrag(_data);
                    break;
                case PointerEvent.EndDrag:
                    ((IEndDragHandler)handler).OnEndDrag(_data);
                    break;
            }
        }
        catch (Exception e) when (world.Host.ShouldCatch())
        {
            Debug.LogException(e);
        }
    }
}

internal enum PointerEvent
{
    Move,
    Down,
    Up,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
}
