using System.Globalization;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI.Widgets;

/// <summary>
/// Keeps a panel inside the screen's safe area: the chosen edges of its anchors follow the safe
/// area's edges, the others stay at the screen's edges. Applied when it becomes active and, when
/// something changed, every frame.
/// </summary>
public sealed class CanvasSafeArea : Component
{
    [Flags]
    public enum Edge { Left = 1, Right = 2, Top = 4, Bottom = 8 }

    /// <summary>−1: every edge.</summary>
    public Edge controlEdges = (Edge)(-1);
    private Vector4 lastSafeArea;
    private Vector2 lastResolution;
    private Edge lastControlEgdes;

    public Edge ControlEdges => controlEdges;

    protected override void OnEnable() => Apply(true);
    protected override void Update() => Apply(false);

    /// <summary>
    /// The safe area in pixels with the origin at the bottom-left (x min, y min, x max, y max), made
    /// from the host's area, which is given from the top-left of the reference canvas.
    /// </summary>
    public static Vector4 HostSafeArea(out Vector2 screen)
    {
        screen = new Vector2(1080, 1920);
        if (!Platform.HasHost) { screen = Vector2.Zero; return Vector4.Zero; }
        var a = Platform.Host.SafeArea;
        return new Vector4(a.X, screen.Y - (a.Y + a.W), a.X + a.Z, screen.Y - a.Y);
    }

    public void Apply(bool force) => Apply(force, HostSafeArea(out var screen), screen);

    /// <summary>Applies a safe area (x min, y min, x max, y max; origin bottom-left) on a screen of the given size.</summary>
    public void Apply(bool force, Vector4 safeArea, Vector2 screen)
    {
        if (!Owner.IsUi) return;
        if (safeArea.Z - safeArea.X <= 0 || safeArea.W - safeArea.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return;
        if (!force && Rect.AnchorMax != Vector2.Zero && safeArea == lastSafeArea && screen == lastResolution && controlEdges == lastControlEgdes) return;
        lastSafeArea = safeArea;
        lastResolution = screen;
        lastControlEgdes = controlEdges;
        Rect.AnchoredPosition = Vector2.Zero;
        Rect.SizeDelta = Vector2.Zero;
        var (min, max) = Anchors(safeArea, screen, controlEdges);
        Rect.AnchorMin = min;
        Rect.AnchorMax = max;
    }

    public static (Vector2 min, Vector2 max) Anchors(Vector4 safeArea, Vector2 screen, Edge edges)
    {
        var min = new Vector2((edges & Edge.Left) != 0 ? safeArea.X / screen.X : 0, (edges & Edge.Bottom) != 0 ? safeArea.Y / screen.Y : 0);
        var max = new Vector2((edges & Edge.Right) != 0 ? safeArea.Z / screen.X : 1, (edges & Edge.Top) != 0 ? safeArea.W / screen.Y : 1);
        return (min, max);
    }
}

/// <summary>
/// Switches the tanuki list's masks with its scroll position: at either end of the list the list
/// mask clips with extra room for the header or the footer; in between the background mask clips.
/// </summary>
public sealed class MaskChange : Component
{
    public const float paddingTopW = 90f;
    public const float paddingBottomY = 40f;

    public ScrollRect? scrollbar;
    public RectMask? bgPanel, tanukiPanel;

    /// <summary>The scroll value: 1 at the top of the list, 0 at its end.</summary>
    public Func<float>? valueSource;

    protected override void Update()
    {
        float v = valueSource?.Invoke() ?? (scrollbar != null ? 1f - scrollbar.NormalizedPosition : 1f);
        Apply(v);
    }

    public void Apply(float v)
    {
        if (v <= 0)
        {
            if (bgPanel != null) bgPanel.Enabled = false;
            if (tanukiPanel != null) { tanukiPanel.Enabled = true; tanukiPanel.Padding = new Vector4(0, 0, 0, paddingTopW); }
        }
        else if (v >= 0.9f)
        {
            if (bgPanel != null) bgPanel.Enabled = false;
            if (tanukiPanel != null) { tanukiPanel.Enabled = true; tanukiPanel.Padding = new Vector4(0, paddingBottomY, 0, 0); }
        }
        else
        {
            if (bgPanel != null) bgPanel.Enabled = true;
            if (tanukiPanel != null) tanukiPanel.Enabled = false;
        }
    }
}

/// <summary>An on/off switch: a click flips it and reports the new value.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value without reporting it.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}

/// <summary>Shows a toggle's state with its background picture and an "off" label.</summary>
public sealed class ToggleBGImage : Component
{
    public Image? bgImage;
    public Toggle? toggle;
    public Sprite? spriteON, spriteOFF;
    public Text? offText;
    public bool onAwakeIsOn = true;

    protected override void Start()
    {
        if (toggle != null) toggle.OnValueChanged += _ => OnToggleChanged();
        OnToggleChanged();
    }

    public void OnToggleChanged()
    {
        bool on = toggle?.IsOn ?? false;
        if (offText != null) offText.Owner.SetActive(!on);
        if (bgImage != null) bgImage.Sprite = on ? spriteON : spriteOFF;
        if (onAwakeIsOn)
        {
            // The first call, when the switch appears, is silent.
            onAwakeIsOn = false;
            return;
        }
        if (on) AudioManager.PlaySE(CuePath.Button);
    }
}

/// <summary>
/// Makes the links of a rich text clickable. Links are written as &lt;link="address"&gt;label&lt;/link&gt;;
/// the label shows as plain text, and a click on it opens the address in the system browser.
/// </summary>
public sealed class HyperlinkUI : Component, IPointerClickHandler
{
    private readonly List<(int start, int length, string id)> _links = new();
    private Text? _text;
    private string _source = "";

    /// <summary>Metrics used to find the character under the pointer.</summary>
    public IFontMetrics Fonts { get; set; } = new ApproximateFontMetrics();

    protected override void Start() => Refresh();

    /// <summary>Reads the links out of the text (after the text was changed).</summary>
    public void Refresh()
    {
        _text = GetComponent<Text>();
        if (_text == null || _text.Value == _source) return;
        _links.Clear();
        var src = _text.Value;
        var shown = new System.Text.StringBuilder(src.Length);
        int i = 0;
        while (i < src.Length)
        {
            if (string.CompareOrdinal(src, i, "<link=", 0, 6) == 0)
            {
                int close = src.IndexOf('>', i);
                int end = close < 0 ? -1 : src.IndexOf("</link>", close, StringComparison.Ordinal);
                if (close > 0 && end > 0)
                {
                    var id = src.Substring(i + 6, close - i - 6).Trim('"');
                    var label = src.Substring(close + 1, end - close - 1);
                    int start = RichText.Parse(shown.ToString(), Color.White, 10, 0).Visible.Length;
                    shown.Append(label);
                    int length = RichText.Parse(label, Color.White, 10, 0).Visible.Length;
                    _links.Add((start, length, id));
                    i = end + 7;
                    continue;
                }
            }
            shown.Append(src[i]);
            i++;
        }
        _source = shown.ToString();
        _text.Value = _source;
    }

    public int LinkCount => _links.Count;

    public void OnPointerClick(PointerEventData e)
    {
        Refresh();
        var id = LinkAt(e.Position);
        if (id != null && Platform.HasHost) Platform.Host.OpenUrl(id);
    }

    /// <summary>The address of the link under a screen point (reference pixels, y down), or null.</summary>
    public string? LinkAt(Vector2 screen)
    {
        if (_text == null || _links.Count == 0) return null;
        if (!Matrix3x2.Invert(Transform.LocalToWorld(), out var inv)) return null;
        var local = Vector2.Transform(new Vector2(screen.X, 1920f - screen.Y), inv);
        var r = Rect.LocalRect;
        var vis = _text.VisibleText;
        float size = _text.FontSize, lineH = Fonts.LineHeight(_text.Font, size) * _text.LineSpacing;
        int lines = 1;
        foreach (var ch in vis) if (ch == '\n') lines++;
        int hAlign = (int)_text.Alignment % 3, vAlign = (int)_text.Alignment / 3;
        float height = lines * lineH;
        float top = vAlign switch { 0 => r.Y + r.W, 1 => r.Y + r.W / 2 + height / 2, _ => r.Y + height };
        int line = (int)MathF.Floor((top - local.Y) / lineH);
        if (line < 0 || line >= lines) return null;
        int lineStart = 0;
        for (int k = 0, l = 0; k < vis.Length && l < line; k++) if (vis[k] == '\n') { l++; lineStart = k + 1; }
        int lineEnd = vis.IndexOf('\n', lineStart);
        if (lineEnd < 0) lineEnd = vis.Length;
        float width = 0;
        for (int k = lineStart; k < lineEnd; k++) width += Fonts.Advance(_text.Font, size, vis[k]);
        float x = hAlign switch { 0 => r.X, 1 => r.X + (r.Z - width) / 2, _ => r.X + r.Z - width };
        for (int k = lineStart; k < lineEnd; k++)
        {
            float adv = Fonts.Advance(_text.Font, size, vis[k]);
            if (local.X >= x && local.X < x + adv)
            {
                foreach (var (start, length, id) in _links) if (k >= start && k < start + length) return id;
                return null;
            }
            x += adv;
        }
        return null;
    }
}

/// <summary>A debug readout of the pointer's world position.</summary>
public sealed class ViewMousePos : Component
{
    public Text? text;
    private Vector2 _shown = new(float.NaN, float.NaN);

    protected override void Start() => text ??= GetComponent<Text>();

    protected override void Update()
    {
        if (text == null) return;
        var world = Scene.Camera.ScreenToWorld(Input.MousePosition);
        if (world == _shown) return;
        _shown = world;
        text.Value = "x=" + world.X.ToString(CultureInfo.InvariantCulture) + " y=" + world.Y.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A debug readout of the frame rate, refreshed once a second.</summary>
public sealed class ViewFPS : Component
{
    public Text? text;
    private int _frames;
    private float _seconds;

    protected override void Start() => text ??= GetComponent<Text>();

    protected override void Update()
    {
        _frames++;
        _seconds += Time.UnscaledDeltaTime;
        if (_seconds < 1f) return;
        if (text != null) text.Value = "FPS: " + (_frames / _seconds).ToString("F2", CultureInfo.InvariantCulture);
        _frames = 0;
        _seconds = 0;
    }
}
