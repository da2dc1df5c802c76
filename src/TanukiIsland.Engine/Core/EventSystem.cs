using System.Numerics;

namespace TanukiIsland.Engine.Core;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    public int PointerId;
    /// <summary>Reference-canvas pixels, origin top-left, y down.</summary>
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    public bool Dragging;
    public bool EligibleForClick;
    public float ScrollDelta;
    public SceneObject? PointerPress;
    public SceneObject? PointerDrag;
    public SceneObject? PointerEnter;
    public SceneObject? PressRaycast;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Finds what lies under a screen point: the UI raycaster first, then world colliders.</summary>
public interface IUiRaycaster
{
    /// <summary>The topmost UI object under the point that takes pointer events, or null.</summary>
    SceneObject? Raycast(Scene scene, Vector2 screen);
}

/// <summary>
/// Sends pointer events to the topmost UI element or world collider under each touch:
/// down, up, click (released over what was pressed, without a drag), enter and exit,
/// begin drag, drag and end drag (on the object where the drag began), and scroll.
/// </summary>
public sealed class EventSystem
{
    private readonly Scene _scene;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly PointerEventData _hover = new() { PointerId = -1 };
    private readonly List<int> _ended = new();
    /// <summary>The records of pointers that were lifted, for the next presses: a tap makes no garbage.</summary>
    private readonly Stack<PointerEventData> _free = new();
    public EventSystem(Scene scene) { _scene = scene; }

    /// <summary>The UI raycaster (set by the UI module).</summary>
    public IUiRaycaster? UiRaycaster { get; set; }
    /// <summary>Movement in reference pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The object under a screen point: UI first, then the front-most world collider. A point off the
    /// 1080 × 1920 view (the window's letterbox bars) finds nothing: panels slid out of view and
    /// tanukis past the edge cannot be seen, so they cannot be pressed either.
    /// </summary>
    public SceneObject? RaycastAll(Vector2 screen)
    {
        if (!(screen.X >= 0 && screen.X <= 1080 && screen.Y >= 0 && screen.Y <= 1920)) return null;
        var ui = UiRaycaster?.Raycast(_scene, screen);
        if (ui != null) return ui;
        var world = _scene.Camera.ScreenToWorld(screen);
        return _scene.Physics.PointerTarget(world)?.Owner;
    }

    public bool IsPointerOverUi(Vector2 screen) => UiRaycaster?.Raycast(_scene, screen) != null;

    internal void Process()
    {
        if (!Enabled) return;
        var touches = Input.Touches;
        foreach (var t in touches)
        {
            if (!_pointers.TryGetValue(t.FingerId, out var pe))
            {
                if (t.Phase != TouchPhase.Began) continue;
                pe = _free.Count > 0 ? _free.Pop() : new PointerEventData();
                pe.PointerId = t.FingerId;
                _pointers[t.FingerId] = pe;
            }
            pe.Delta = t.Position - pe.Position;
            pe.Position = t.Position;
            switch (t.Phase)
            {
                case TouchPhase.Began: Press(pe); break;
                case TouchPhase.Moved: Move(pe); break;
                case TouchPhase.Stationary: break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled: Release(pe); _ended.Add(t.FingerId); break;
            }
        }
        foreach (var id in _ended)
            if (_pointers.Remove(id, out var gone)) _free.Push(Forget(gone));
        _ended.Clear();

        if (Input.ScrollDelta != 0)
        {
            _hover.Position = Input.MousePosition;
            _hover.ScrollDelta = Input.ScrollDelta;
            var hit = RaycastAll(Input.MousePosition);
            var h = Handler<IScrollHandler>(hit);
            h?.OnScroll(_hover);
        }
    }

    private void Press(PointerEventData pe)
    {
        pe.PressPosition = pe.Position;
        pe.Delta = Vector2.Zero;
        pe.Dragging = false;
        pe.EligibleForClick = true;
        var hit = RaycastAll(pe.Position);
        pe.PressRaycast = hit;
        UpdateEnter(pe, hit);
        var down = Handler<IPointerDownHandler>(hit);
        var click = Handler<IPointerClickHandler>(hit);
        pe.PointerPress = (down as Component)?.Owner ?? (click as Component)?.Owner;
        down?.OnPointerDown(pe);
        pe.PointerDrag = (Handler<IDragHandler>(hit) as Component)?.Owner;
    }

    private void Move(PointerEventData pe)
    {
        var hit = RaycastAll(pe.Position);
        UpdateEnter(pe, hit);
        if (pe.PointerDrag == null) return;
        if (!pe.Dragging && (pe.Position - pe.PressPosition).Length() >= DragThreshold)
        {
            pe.Dragging = true;
            pe.EligibleForClick = false;
            Send<IBeginDragHandler>(pe.PointerDrag, pe, static (h, e) => h.OnBeginDrag(e));
        }
        if (pe.Dragging && pe.PointerDrag is { IsDestroyed: false } d && d.ActiveInHierarchy)
            Send<IDragHandler>(d, pe, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData pe)
    {
        var hit = RaycastAll(pe.Position);
        if (pe.PointerPress is { IsDestroyed: false } press)
        {
            Send<IPointerUpHandler>(press, pe, static (h, e) => h.OnPointerUp(e));
            var clickNow = Handler<IPointerClickHandler>(hit);
            if (pe.EligibleForClick && clickNow is Component cc && cc.Owner == press && press.ActiveInHierarchy)
                clickNow.OnPointerClick(pe);
        }
        if (pe.Dragging && pe.PointerDrag is { IsDestroyed: false } drag)
            Send<IEndDragHandler>(drag, pe, static (h, e) => h.OnEndDrag(e));
        UpdateEnter(pe, null);
        pe.PointerPress = null; pe.PointerDrag = null; pe.Dragging = false;
    }

    private void UpdateEnter(PointerEventData pe, SceneObject? hit)
    {
        var target = (Handler<IPointerEnterHandler>(hit) as Component)?.Owner ?? hit;
        if (target == pe.PointerEnter) return;
        if (pe.PointerEnter is { IsDestroyed: false } old)
            Send<IPointerExitHandler>(old, pe, static (h, e) => h.OnPointerExit(e));
        pe.PointerEnter = target;
        if (target != null)
            Send<IPointerEnterHandler>(target, pe, static (h, e) => h.OnPointerEnter(e));
    }

    /// <summary>The first enabled component implementing T on the object or its ancestors.</summary>
    private static T? Handler<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
            foreach (var c in t.Owner._components)
                if (c is T h && c.IsActiveAndEnabled) return h;
        return null;
    }

    /// <summary>
    /// Calls every enabled component implementing T on the object, in order. The components are copied
    /// first, as a handler may add or remove components; the copies are reused, so this makes no garbage.
    /// </summary>
    private void Send<T>(SceneObject obj, PointerEventData pe, Action<T, PointerEventData> call) where T : class
    {
        var list = _scene.CopyComponents(obj);
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T h && list[i].IsActiveAndEnabled) call(h, pe);
        }
        finally { _scene.ReturnComponents(list); }
    }

    /// <summary>A lifted pointer's record, cleared to what a new one holds.</summary>
    private static PointerEventData Forget(PointerEventData pe)
    {
        pe.PointerId = 0;
        pe.Position = pe.PressPosition = pe.Delta = Vector2.Zero;
        pe.Dragging = pe.EligibleForClick = false;
        pe.ScrollDelta = 0;
        pe.PointerPress = pe.PointerDrag = pe.PointerEnter = pe.PressRaycast = null;
        return pe;
    }

    /// <summary>Forgets every pointer (restart).</summary>
    public void Reset()
    {
        _pointers.Clear();
        _free.Clear();
    }
}
