namespace Memfit.Platform.Engine.UI;

/// <summary>A list of parameterless handlers, called in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _handlers = [];

    public int Count => _handlers.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
    }

    public void Invoke()
    {
        for (var i = 0; i < _handlers.Count; i++)
        {
            _handlers[i]();
        }
    }

    internal ClickEvent CopyRemapped(Func<Action, Action> remap)
    {
        var copy = new ClickEvent();
        foreach (var h in _handlers)
        {
            copy._handlers.Add(remap(h));
        }

        return copy;
    }
}

/// <summary>Calls its handlers when clicked (pressed and released on it without a drag) while it and its canvas groups are interactable.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    public ClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && CanvasGroup.AllowsInteraction(GameObject))
        {
            OnClick.Invoke();
        }
    }
}
