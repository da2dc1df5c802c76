using System.Numerics;

namespace TanukiIsland.Engine.UI;

/// <summary>A click event with named listeners, so tools can find a button by the handler it calls.</summary>
public sealed class UiEvent
{
    private readonly List<(string name, Action action)> _listeners = new(1);
    public void AddListener(Action action, string? name = null) => _listeners.Add((name ?? action.Method.Name, action));
    public void RemoveAllListeners() => _listeners.Clear();
    public bool HasListener(string name) { foreach (var l in _listeners) if (l.name == name) return true; return false; }
    public int Count => _listeners.Count;
    public void Invoke()
    {
        var n = _listeners.Count;
        if (n == 1) { _listeners[0].action(); return; }
        foreach (var l in _listeners.ToArray()) l.action();
    }
}

/// <summary>Something the pointer can press: interactable unless it or an ancestor canvas group says no.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Interactable and every enclosing canvas group interactable.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.Owner.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }
}

/// <summary>
/// A button: on a click it calls its listeners. While pressed it sinks a little (the darker bottom edge
/// disappears). How a button that cannot be used looks is the game's to say (a locked picture, a grey
/// tint): not being interactable only stops its presses.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public UiEvent OnClick { get; } = new();
    public bool IsPressed { get; private set; }
    /// <summary>How far the content sinks while pressed, in reference pixels.</summary>
    public float PressOffset { get; set; } = 4f;
    private Vector2 _restPos;
    private bool _sunk;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        if (Owner.IsUi && !_sunk) { _restPos = Rect.AnchoredPosition; Rect.AnchoredPosition = _restPos - new Vector2(0, PressOffset); _sunk = true; }
    }

    public void OnPointerUp(PointerEventData e) => Lift();
    public void OnPointerExit(PointerEventData e) => Lift();

    private void Lift()
    {
        IsPressed = false;
        if (_sunk && Owner.IsUi) { Rect.AnchoredPosition = Rect.AnchoredPosition + new Vector2(0, PressOffset); _sunk = false; }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Click();
    }

    /// <summary>Calls the listeners as a click would.</summary>
    public void Click() => OnClick.Invoke();

    protected internal override void OnDisable() => Lift();
}

/// <summary>Calls listeners for pointer events on its object (down, up, click, enter, exit, drag).</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public Action<PointerEventData>? PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit, Drag, BeginDrag, EndDrag;
    /// <summary>Handler names, so tools can find the trigger by what it calls.</summary>
    public List<string> HandlerNames { get; } = new();
    public void OnPointerDown(PointerEventData e) => PointerDown?.Invoke(e);
    public void OnPointerUp(PointerEventData e) => PointerUp?.Invoke(e);
    public void OnPointerClick(PointerEventData e) => PointerClick?.Invoke(e);
    public void OnPointerEnter(PointerEventData e) => PointerEnter?.Invoke(e);
    public void OnPointerExit(PointerEventData e) => PointerExit?.Invoke(e);
    public void OnDrag(PointerEventData e) => Drag?.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => BeginDrag?.Invoke(e);
    public void OnEndDrag(PointerEventData e) => EndDrag?.Invoke(e);
}
