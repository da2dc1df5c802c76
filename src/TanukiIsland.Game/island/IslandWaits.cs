using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// A wait on scaled seconds that one sequence keeps and sets again for each wait, so that a
/// sequence running all game long makes no garbage. Like a fresh <see cref="WaitSeconds"/>, it
/// counts from the frames after the one it was set in and holds while the game is paused.
/// </summary>
public sealed class ReusableDelay : IWait
{
    private double _end;

    public ReusableDelay Set(float seconds)
    {
        _end = Time.ElapsedTime + seconds;
        return this;
    }

    public bool KeepWaiting => Time.ElapsedTime < _end;
}

/// <summary>
/// A reusable wait for a non-looping track entry to complete (at once for a null entry); an
/// entry replaced before it completes keeps the wait holding, as the engine's own wait does.
/// </summary>
public sealed class ReusableTrackWait : IWait
{
    private TrackEntry? _entry;
    private int _target, _version;

    public ReusableTrackWait Set(TrackEntry? entry)
    {
        _entry = entry;
        _target = entry == null ? 0 : entry.Loop ? entry.CompleteCount + 1 : 1;
        _version = entry?.Version ?? 0;
        return this;
    }

    public bool KeepWaiting => WaitForTrack.Holds(_entry, _version, _target, endsWhenInterrupted: false);
}

/// <summary>
/// Text shown over a world object: the text lives on the island's label canvas (drawn over the
/// world, under the screens) and follows this object's world position every frame it is active.
/// The label object carries this object's name, so tools see it by that name.
/// </summary>
public sealed class WorldText : Component
{
    private Text? _text;

    /// <summary>The canvas labels are put on (set by the scene builder).</summary>
    public static SceneObject? LabelCanvas;

    public float FontSize { get; set; } = 58;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;
    /// <summary>Label rectangle size in reference pixels; its pivot sits at the object's position.</summary>
    public Vector2 Size { get; set; } = new(420, 80);
    public Vector2 Pivot { get; set; } = new(0, 0.5f);
    private string _value = "";
    private long? _number;

    /// <summary>What the label shows (a number given with <see cref="SetNumber"/>, written out).</summary>
    public string Value
    {
        get => _number is { } n ? (_text?.Value ?? NumberTexts.Format(n)) : _value;
        set
        {
            _value = value ?? "";
            _number = null;
            if (_text != null) _text.Value = _value;
        }
    }

    /// <summary>Shows a number with thousands separators, without making a string for it.</summary>
    public void SetNumber(long value)
    {
        _number = value;
        _text?.SetNumber(value);
    }

    public Text? Label => _text;

    protected override void Awake() => Prepare();

    /// <summary>
    /// Makes the label on the label canvas now, rather than when this object is first shown: a label made
    /// with its tanuki costs nothing later, when the coins come out. Only the first call does anything.
    /// </summary>
    public void Prepare()
    {
        if (_text != null) return;
        var canvas = LabelCanvas;
        if (canvas == null || canvas.IsDestroyed) return;
        var o = UiFactory.Rect(Owner.Name, canvas, Vector2.Zero, Vector2.Zero, Size);
        o.Rect.Pivot = Pivot;
        _text = o.AddComponent(new Text
        {
            Value = _value, FontSize = FontSize, Color = Color.White, Alignment = Alignment, Font = 1,
            OutlineWidth = Math.Max(4, FontSize / 8f), OutlineColor = Pal.Line, Wrap = false,
        });
        if (_number is { } n) _text.SetNumber(n);
        o.SetActive(Owner.ActiveInHierarchy);
    }

    protected override void OnEnable()
    {
        if (_text == null) return;
        Follow();
        _text.Owner.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_text != null && !_text.Owner.IsDestroyed) _text.Owner.SetActive(false);
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_text == null) return;
        var p = Transform.Position;
        var screen = Scene.Camera.WorldToScreen(new Vector2(p.X, p.Y));
        _text.Rect.AnchoredPosition = new Vector2(screen.X, 1920f - screen.Y);
    }

    protected override void OnDestroy()
    {
        if (_text != null && !_text.Owner.IsDestroyed) _text.Owner.Scene?.Destroy(_text.Owner);
        _text = null;
    }
}
