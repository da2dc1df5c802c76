using System.Numerics;

namespace TanukiIsland.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A rich-text label. The text is laid out in its rectangle (wrapping at the width when
/// <see cref="Wrap"/> is set; Japanese breaks between any characters, Latin words between spaces)
/// and drawn as runs of the draw list. Layout is redone only when something it depends on changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private bool _dirty = true;
    private float _fontSize = 40;
    private int _font = 1;
    private Vector2 _laidSize;
    private IFontMetrics? _laidFonts;
    private RichText.Parsed? _parsed;
    private readonly List<Line> _lines = new();
    private readonly List<Run> _runs = new();

    private struct Run { public int Start, Length, Font; public float Size, X; public Color Color; public bool Bold, HasColor; }
    private struct Line { public int FirstRun, RunCount; public float Width, Ascent, Height; }

    public Text() { RaycastTarget = false; }

    /// <summary>What the label shows, tags included.</summary>
    public string Value
    {
        get => _text;
        set { value ??= ""; if (!ReferenceEquals(value, _text) && value != _text) { _text = value; _dirty = true; } }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; _dirty = true; } } }
    /// <summary>0 = body font, 1 = display font.</summary>
    public int Font { get => _font; set { if (_font != value) { _font = value; _dirty = true; } } }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool RichTextEnabled { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Hex("#5A3B2A");
    /// <summary>Shrinks the size until the text fits its rectangle.</summary>
    public bool BestFit { get; set; }

    /// <summary>Width and height of the laid-out text (after the last draw or <see cref="Measure"/>).</summary>
    public Vector2 PreferredSize { get; private set; }

    public Vector2 Measure(IFontMetrics fonts) { Layout(fonts); return PreferredSize; }

    private void Layout(IFontMetrics fonts)
    {
        var size = Rect.Size;
        if (!_dirty && size == _laidSize && ReferenceEquals(fonts, _laidFonts)) return;
        _dirty = false; _laidSize = size; _laidFonts = fonts;
        float scale = 1f;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            LayoutAt(fonts, size, scale);
            if (!BestFit || (PreferredSize.X <= size.X + 0.5f && PreferredSize.Y <= size.Y + 0.5f)) break;
            scale *= 0.88f;
        }
    }

    private void LayoutAt(IFontMetrics fonts, Vector2 box, float scale)
    {
        _parsed = RichTextEnabled
            ? RichText.Parse(_text, Color.White, _fontSize * scale, _font)
            : new RichText.Parsed { Visible = _text, Spans = { new RichSpan { Start = 0, Length = _text.Length, Color = Color.White, Size = _fontSize * scale, Font = _font } } };
        _lines.Clear(); _runs.Clear();
        var vis = _parsed.Visible;
        float maxW = Wrap ? Math.Max(1, box.X) : float.MaxValue;
        var line = new Line { FirstRun = 0 };
        float x = 0;
        float totalH = 0, widest = 0;

        void EndLine(ref Line l, float width)
        {
            l.Width = width;
            if (l.Height == 0) { l.Height = fonts.LineHeight(_font, _fontSize * scale) * LineSpacing; l.Ascent = fonts.Ascent(_font, _fontSize * scale); }
            _lines.Add(l);
            totalH += l.Height; widest = Math.Max(widest, width);
        }

        foreach (var span in _parsed.Spans)
        {
            int i = span.Start, end = span.Start + span.Length;
            int runStart = i; float runX = x;
            while (i < end)
            {
                char c = vis[i];
                if (c == '\n')
                {
                    AddRun(ref line, runStart, i - runStart, span, runX, fonts);
                    EndLine(ref line, x);
                    line = new Line { FirstRun = _runs.Count };
                    x = 0; i++; runStart = i; runX = 0;
                    continue;
                }
                float adv = fonts.Advance(span.Font, span.Size, c);
                if (x + adv > maxW && x > 0)
                {
                    // Break: for Latin words, back up to the last space within this run.
                    int brk = i;
                    if (c < 0x2E80 && c != ' ')
                    {
                        int j = i - 1;
                        while (j > runStart && vis[j] != ' ' && vis[j] < 0x2E80) j--;
                        if (j > runStart && vis[j] == ' ') brk = j + 1;
                    }
                    // Kinsoku: keep closing punctuation with the previous line.
                    if (brk == i && "、。」）！？ー…".Contains(c) && i > runStart) { brk = i + 1; }
                    float w = 0;
                    for (int k = runStart; k < Math.Min(brk, end); k++) w += fonts.Advance(span.Font, span.Size, vis[k]);
                    AddRun(ref line, runStart, Math.Min(brk, end) - runStart, span, runX, fonts);
                    EndLine(ref line, runX + w);
                    line = new Line { FirstRun = _runs.Count };
                    i = Math.Min(brk, end);
                    while (i < end && vis[i] == ' ') i++;
                    x = 0; runStart = i; runX = 0;
                    continue;
                }
                x += adv; i++;
            }
            AddRun(ref line, runStart, end - runStart, span, runX, fonts);
        }
        EndLine(ref line, x);
        PreferredSize = new Vector2(widest, totalH);
    }

    private void AddRun(ref Line line, int start, int length, RichSpan span, float x, IFontMetrics fonts)
    {
        if (length <= 0) return;
        _runs.Add(new Run { Start = start, Length = length, Font = span.Font, Size = span.Size, X = x, Color = span.Color, Bold = span.Bold, HasColor = span.HasColor });
        line.RunCount++;
        var h = fonts.LineHeight(span.Font, span.Size) * LineSpacing;
        if (h > line.Height) line.Height = h;
        var a = fonts.Ascent(span.Font, span.Size);
        if (a > line.Ascent) line.Ascent = a;
    }

    public override void Draw(DrawContext ctx)
    {
        if (_text.Length == 0) return;
        var baseColor = Color; baseColor.A *= ctx.GroupAlpha;
        if (baseColor.A <= 0.001f) return;
        Layout(ctx.Fonts);
        var r = Rect.LocalRect; // x, y (bottom), w, h ; y up
        var m = Transform.LocalToWorld();
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        int h = (int)Alignment % 3, v = (int)Alignment / 3;
        float top = v switch { 0 => r.Y + r.W, 1 => r.Y + r.W / 2 + PreferredSize.Y / 2, _ => r.Y + PreferredSize.Y };
        float y = top;
        var vis = _parsed!.Visible;
        foreach (var line in _lines)
        {
            float lx = h switch { 0 => r.X, 1 => r.X + (r.Z - line.Width) / 2, _ => r.X + r.Z - line.Width };
            float baseline = y - line.Ascent - (line.Height / LineSpacing - line.Ascent) * 0.35f;
            for (int k = 0; k < line.RunCount; k++)
            {
                var run = _runs[line.FirstRun + k];
                // A colour tag gives the run its own colour; the label's colour only fades it.
                var c = run.HasColor ? run.Color.WithAlpha(run.Color.A * baseColor.A) : baseColor;
                var p = DrawContext.CanvasToScreen(Vector2.Transform(new Vector2(lx + run.X, baseline), m));
                var oc = OutlineColor; oc.A *= baseColor.A;
                ctx.List.AddText(vis, run.Start, run.Length, run.Font, run.Size * scale, p, c, OutlineWidth * scale, oc);
            }
            y -= line.Height;
        }
    }

    /// <summary>The characters shown, without tags.</summary>
    public string VisibleText
    {
        get { if (_dirty || _parsed == null) return RichText.Parse(_text, Color.White, _fontSize, _font).Visible; return _parsed.Visible; }
    }
}
