using System.Numerics;

namespace TanukiIsland.Engine.UI;

/// <summary>
/// A scroll view: drags (and the mouse wheel) move its content inside its viewport, with inertia
/// and an elastic pull back at the ends. Vertical or horizontal. The content's anchored position
/// is what moves: up (positive y) shows rows further down a vertical list.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Velocity kept per second after a release (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>Reference pixels per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;
    public Vector2 Velocity { get; private set; }
    public bool Dragging { get; private set; }
    /// <summary>Called whenever the content moved.</summary>
    public event Action<Vector2>? OnValueChanged;

    private Vector2 _pointerStart, _contentStart;

    private RectTransform View => Viewport ?? Rect;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        Dragging = true;
        Velocity = Vector2.Zero;
        _pointerStart = e.Position;
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (Content == null || !Dragging) return;
        // Screen y grows downwards; the canvas' y grows upwards.
        var d = e.Position - _pointerStart;
        var target = _contentStart + new Vector2(Horizontal ? d.X : 0, Vertical ? -d.Y : 0);
        var over = Overshoot(target);
        target -= over * 0.5f; // rubber band beyond the ends
        var old = Content.AnchoredPosition;
        Move(target);
        if (Time.UnscaledDeltaTime > 0) Velocity = Vector2.Lerp(Velocity, (target - old) / Time.UnscaledDeltaTime, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => Dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var step = e.ScrollDelta * WheelStep;
        var p = Content.AnchoredPosition + new Vector2(Horizontal && !Vertical ? -step : 0, Vertical ? -step : 0);
        Move(p - Overshoot(p));
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null || Dragging) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var p = Content.AnchoredPosition;
        var over = Overshoot(p);
        if (over != Vector2.Zero)
        {
            // Spring back to the end.
            float k = Math.Min(1f, dt / Math.Max(0.01f, Elasticity));
            Move(p - over * k);
            Velocity = Vector2.Zero;
            return;
        }
        if (Velocity.LengthSquared() < 1f) { Velocity = Vector2.Zero; return; }
        Velocity *= MathF.Pow(DecelerationRate, dt);
        Move(p + Velocity * dt);
    }

    /// <summary>How far a content position lies beyond the ends (zero inside).</summary>
    public Vector2 Overshoot(Vector2 position)
    {
        if (Content == null) return Vector2.Zero;
        var view = View.Size; var size = Content.Size;
        float ox = 0, oy = 0;
        if (Vertical)
        {
            float max = Math.Max(0, size.Y - view.Y);
            if (position.Y < 0) oy = position.Y; else if (position.Y > max) oy = position.Y - max;
        }
        if (Horizontal)
        {
            float min = -Math.Max(0, size.X - view.X);
            if (position.X > 0) ox = position.X; else if (position.X < min) ox = position.X - min;
        }
        return new Vector2(ox, oy);
    }

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public float NormalizedPosition
    {
        get
        {
            if (Content == null) return 0;
            if (Vertical) { var max = Math.Max(1, Content.Size.Y - View.Size.Y); return Math.Clamp(Content.AnchoredPosition.Y / max, 0, 1); }
            var maxX = Math.Max(1, Content.Size.X - View.Size.X);
            return Math.Clamp(-Content.AnchoredPosition.X / maxX, 0, 1);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    private void Move(Vector2 p)
    {
        if (Content == null) return;
        if (Content.AnchoredPosition == p) return;
        Content.AnchoredPosition = p;
        OnValueChanged?.Invoke(p);
    }
}

/// <summary>A horizontal slider: a value between min and max set by dragging or pressing along it.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public event Action<float>? OnValueChanged;
    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (v == _value) { Place(); return; }
            _value = v;
            Place();
            OnValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    public void OnPointerDown(PointerEventData e) => SetFrom(e);
    public void OnDrag(PointerEventData e) => SetFrom(e);

    private void SetFrom(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Span<Vector2> c = stackalloc Vector2[4];
        Rect.GetWorldCorners(c);
        float x = e.Position.X;
        float t = (x - c[0].X) / Math.Max(1, c[3].X - c[0].X);
        Value = MinValue + Math.Clamp(t, 0, 1) * (MaxValue - MinValue);
    }

    private void Place()
    {
        float t = NormalizedValue;
        if (FillRect != null) { FillRect.AnchorMin = new Vector2(0, 0); FillRect.AnchorMax = new Vector2(t, 1); FillRect.SizeDelta = Vector2.Zero; FillRect.AnchoredPosition = Vector2.Zero; }
        if (HandleRect != null) { HandleRect.AnchorMin = HandleRect.AnchorMax = new Vector2(t, 0.5f); HandleRect.AnchoredPosition = Vector2.Zero; }
    }
}

/// <summary>Which edges of a panel follow the screen's safe area.</summary>
[Flags]
public enum SafeAreaEdges { None = 0, Left = 1, Right = 2, Top = 4, Bottom = 8, All = 15 }

/// <summary>Fits a panel's anchors to the host's safe area (the parts of the screen not under a notch or bar).</summary>
public sealed class SafeAreaLayout : Component
{
    public SafeAreaEdges Edges { get; set; } = SafeAreaEdges.All;
    private Vector4 _lastArea = new(-1, -1, -1, -1);
    private SafeAreaEdges _lastEdges;

    protected internal override void Start() => Apply(force: true);
    protected internal override void Update() => Apply(force: false);

    public void Apply(bool force)
    {
        if (!Platform.HasHost || !Owner.IsUi) return;
        var a = Platform.Host.SafeArea; // x, y (from the top), width, height in reference pixels
        if (!force && a == _lastArea && Edges == _lastEdges) return;
        _lastArea = a; _lastEdges = Edges;
        const float W = 1080f, H = 1920f;
        float xMin = a.X / W, xMax = (a.X + a.Z) / W;
        float yMin = (H - (a.Y + a.W)) / H, yMax = (H - a.Y) / H; // y up
        Rect.AnchorMin = new Vector2((Edges & SafeAreaEdges.Left) != 0 ? xMin : 0, (Edges & SafeAreaEdges.Bottom) != 0 ? yMin : 0);
        Rect.AnchorMax = new Vector2((Edges & SafeAreaEdges.Right) != 0 ? xMax : 1, (Edges & SafeAreaEdges.Top) != 0 ? yMax : 1);
        Rect.AnchoredPosition = Vector2.Zero;
        Rect.SizeDelta = Vector2.Zero;
    }
}
