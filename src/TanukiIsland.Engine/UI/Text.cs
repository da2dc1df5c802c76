using System.Numerics;

namespace TanukiIsland.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A rich-text label. The text is laid out in its rectangle (wrapping at the width when
/// <see cref="Wrap"/> is set, by the rules of <see cref="LineBreaker"/>)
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
    private readonly List<Line> _lines = new(4);
    private readonly List<Run> _runs = new(4);

    private struct Run { public int Start, Length, Font; public float Size, X; public Color Color; public bool Bold, HasColor; }
    private struct Line { public int FirstRun, RunCount, Start, Length; public float Width, Ascent, Height, MaxSize; }
    private float[] _advance = new float[32];
    private readonly List<(int Start, int Length)> _breaks = new(4);
    private float _scale = 1f;

    public Text() { RaycastTarget = false; }

    /// <summary>What the label shows, tags included (a number shown with <see cref="SetNumber"/>, written out).</summary>
    public string Value
    {
        get
        {
            if (_isNumber && _numberText == null) _numberText = new string(_digits, 0, _digitCount);
            return _isNumber ? _numberText! : _text;
        }
        set
        {
            value ??= "";
            if (!_isNumber && (ReferenceEquals(value, _text) || value == _text)) return;
            _isNumber = false; _numberText = null;
            _text = value; _dirty = true;
        }
    }

    // A number is kept as its characters, not as a string: a count that keeps rising (coins earned)
    // would otherwise make a new string each time it grows. It is drawn glyph by glyph over NumberGlyphs.
    public const string NumberGlyphs = "0123456789,-";
    private bool _isNumber;
    private long _number;
    private bool _numberGrouped;
    private readonly char[] _digits = new char[32];
    private int _digitCount;
    private string? _numberText;

    /// <summary>
    /// Shows <paramref name="value"/> (with thousands separators when <paramref name="grouped"/>, as the
    /// invariant "N0" format writes it) without making a string for it: it looks exactly as
    /// <see cref="Value"/> set to the same characters would, laid out on one line. Setting
    /// <see cref="Value"/> shows text again.
    /// </summary>
    public void SetNumber(long value, bool grouped = true)
    {
        if (_isNumber && _number == value && _numberGrouped == grouped) return;
        _isNumber = true; _number = value; _numberGrouped = grouped; _numberText = null; _dirty = true;
        _digitCount = WriteNumber(_digits, value, grouped);
    }

    /// <summary>Whether the label shows a number given with <see cref="SetNumber"/>.</summary>
    public bool ShowsNumber => _isNumber;

    // The runtime formats into the label's buffer without making a string.
    private static int WriteNumber(Span<char> into, long value, bool grouped) =>
        value.TryFormat(into, out int n, grouped ? "N0" : "D", System.Globalization.CultureInfo.InvariantCulture) ? n : 0;

    private int Shown => _isNumber ? _digitCount : _text.Length;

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
    public bool BestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; _dirty = true; } } }
    private bool _bestFit;

    /// <summary>The smallest share of <see cref="FontSize"/> that <see cref="BestFit"/> shrinks to.</summary>
    public float MinFitScale { get => _minFit; set { value = Math.Clamp(value, 0.05f, 1f); if (_minFit != value) { _minFit = value; _dirty = true; } } }
    private float _minFit = 0.4f;

    /// <summary>
    /// With <see cref="BestFit"/>: when the text does not fit even at <see cref="MinFitScale"/>, a shorter
    /// form of it, given the text and the most characters it may have (a number abbreviated, say). The
    /// forms are tried from one character shorter down, each shrunk again, and the first that fits is shown.
    /// </summary>
    public Func<string, int, string>? Shorten { get => _shorten; set { if (!ReferenceEquals(_shorten, value)) { _shorten = value; _dirty = true; } } }
    private Func<string, int, string>? _shorten;
    private string _shown = "";

    /// <summary>Width and height of the laid-out text (after the last draw or <see cref="Measure"/>).</summary>
    public Vector2 PreferredSize { get; private set; }

    public Vector2 Measure(IFontMetrics fonts) { Layout(fonts); return PreferredSize; }

    private void Layout(IFontMetrics fonts)
    {
        var size = Rect.Size;
        if (!_dirty && size == _laidSize && ReferenceEquals(fonts, _laidFonts)) return;
        _dirty = false; _laidSize = size; _laidFonts = fonts;
        _shown = _text;
        if (!BestFit) { LayoutAt(fonts, size, 1f); return; }
        if (ShrinkToFit(fonts, size) || _shorten == null || _isNumber) return;
        string tried = _text;
        for (int n = _text.Length - 1; n >= 1; n--)
        {
            var s = _shorten(_text, n) ?? "";
            if (s.Length == 0 || s == tried) continue;
            tried = s;
            _shown = s;
            if (ShrinkToFit(fonts, size)) return;
        }
    }

    /// <summary>Lays the shown text out at the largest size down to the floor that fits; false when none does (it is left at the floor).</summary>
    private bool ShrinkToFit(IFontMetrics fonts, Vector2 size)
    {
        float scale = 1f;
        while (true)
        {
            LayoutAt(fonts, size, scale);
            if (PreferredSize.X <= size.X + 0.5f && PreferredSize.Y <= size.Y + 0.5f) return true;
            if (scale <= _minFit + 1e-4f) return false;
            scale = Math.Max(_minFit, scale * 0.88f);
        }
    }

    private void LayoutAt(IFontMetrics fonts, Vector2 box, float scale)
    {
        if (_isNumber) { LayoutNumberAt(fonts, scale); return; }
        // One parse result per label, filled again on each layout.
        _parsed ??= new RichText.Parsed();
        if (RichTextEnabled) RichText.ParseInto(_parsed, _shown, Color.White, _fontSize * scale, _font);
        else
        {
            _parsed.Visible = _shown;
            _parsed.Spans.Clear();
            _parsed.Spans.Add(new RichSpan { Start = 0, Length = _shown.Length, Color = Color.White, Size = _fontSize * scale, Font = _font });
        }
        _lines.Clear(); _runs.Clear();
        var vis = _parsed.Visible;
        _scale = scale;
        if (_advance.Length < vis.Length) _advance = new float[Math.Max(vis.Length, _advance.Length * 2)];
        foreach (var span in _parsed.Spans)
            for (int k = span.Start; k < span.Start + span.Length; k++)
                _advance[k] = vis[k] == '\n' ? 0 : fonts.Advance(span.Font, span.Size, vis[k]);
        float maxW = Wrap ? Math.Max(1, box.X) : float.MaxValue;
        LineBreaker.Break(vis, _advance.AsSpan(0, vis.Length), maxW, _breaks);

        float totalH = 0, widest = 0;
        var spans = _parsed.Spans;
        foreach (var (start, length) in _breaks)
        {
            var line = new Line { FirstRun = _runs.Count, Start = start, Length = length };
            float x = 0;
            int end = start + length;
            for (int si = 0; si < spans.Count && spans[si].Start < end; si++)
            {
                var span = spans[si];
                int a = Math.Max(start, span.Start), b = Math.Min(end, span.Start + span.Length);
                if (b <= a) continue;
                float w = 0;
                for (int k = a; k < b; k++) w += _advance[k];
                AddRun(ref line, a, b - a, span, x, fonts);
                x += w;
            }
            line.Width = x;
            if (line.Height == 0)
            {
                // an empty line takes the size of the span it sits in
                float sz = _fontSize * scale; int ft = _font;
                foreach (var sp in spans) if (sp.Start <= start && start <= sp.Start + sp.Length) { sz = sp.Size; ft = sp.Font; break; }
                line.Height = fonts.LineHeight(ft, sz) * LineSpacing; line.Ascent = fonts.Ascent(ft, sz); line.MaxSize = sz;
            }
            _lines.Add(line);
            totalH += line.Height; widest = Math.Max(widest, x);
        }
        PreferredSize = new Vector2(widest, totalH);
    }

    /// <summary>The number's characters as one line of one run, as a plain text of the same characters is laid out.</summary>
    private void LayoutNumberAt(IFontMetrics fonts, float scale)
    {
        _lines.Clear(); _runs.Clear();
        _scale = scale;
        float size = _fontSize * scale, x = 0;
        for (int k = 0; k < _digitCount; k++) x += _advance[k] = fonts.Advance(_font, size, _digits[k]);
        var line = new Line { FirstRun = 0, Start = 0, Length = _digitCount };
        AddRun(ref line, 0, _digitCount, new RichSpan { Start = 0, Length = _digitCount, Color = Color.White, Size = size, Font = _font }, 0, fonts);
        line.Width = x;
        _lines.Add(line);
        PreferredSize = new Vector2(x, line.Height);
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
        if (span.Size > line.MaxSize) line.MaxSize = span.Size;
    }

    public override void Draw(DrawContext ctx)
    {
        if (Shown == 0) return;
        var baseColor = Color; baseColor.A *= ctx.GroupAlpha;
        if (baseColor.A <= 0.001f) return;
        Layout(ctx.Fonts);
        var m = Transform.LocalToWorld();
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (_isNumber) { DrawNumber(ctx, m, scale, baseColor); return; }
        var vis = _parsed!.Visible;
        float y = TopOfText();
        foreach (var line in _lines)
        {
            float lx = LineLeft(line);
            float baseline = Baseline(line, y);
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

    /// <summary>
    /// The number glyph by glyph, each a one-character run of <see cref="NumberGlyphs"/> at the pen a run of
    /// the whole number would reach it at. The outlines all go first and the fills over them, as a
    /// renderer draws one outlined run, so neighbouring outlines never cover a glyph.
    /// </summary>
    private void DrawNumber(DrawContext ctx, Matrix3x2 m, float scale, Color color)
    {
        if (_lines.Count == 0) return;
        var line = _lines[0];
        var run = _runs[line.FirstRun];
        var p = DrawContext.CanvasToScreen(Vector2.Transform(new Vector2(LineLeft(line), Baseline(line, TopOfText())), m));
        float size = run.Size * scale;
        var oc = OutlineColor; oc.A *= color.A;
        bool outlined = OutlineWidth > 0 && oc.A > 0.001f;
        if (outlined) AddGlyphs(ctx, p, size, color.WithAlpha(0), OutlineWidth * scale, oc);
        AddGlyphs(ctx, p, size, color, 0, default);
    }

    private void AddGlyphs(DrawContext ctx, Vector2 pen, float size, Color color, float outline, Color outlineColor)
    {
        for (int k = 0; k < _digitCount; k++)
        {
            char ch = _digits[k];
            int at = NumberGlyphs.IndexOf(ch);
            ctx.List.AddText(NumberGlyphs, at, 1, _font, size, pen, color, outline, outlineColor);
            pen.X += ctx.Fonts.Advance(_font, size, ch);
        }
    }

    private float TopOfText()
    {
        var r = Rect.LocalRect; // x, y (bottom), w, h ; y up
        int v = (int)Alignment / 3;
        return v switch { 0 => r.Y + r.W, 1 => r.Y + r.W / 2 + PreferredSize.Y / 2, _ => r.Y + PreferredSize.Y };
    }

    private float LineLeft(in Line line)
    {
        var r = Rect.LocalRect;
        int h = (int)Alignment % 3;
        return h switch { 0 => r.X, 1 => r.X + (r.Z - line.Width) / 2, _ => r.X + r.Z - line.Width };
    }

    private float Baseline(in Line line, float top) => top - line.Ascent - (line.Height / LineSpacing - line.Ascent) * 0.35f;

    /// <summary>The lines as laid out for <paramref name="fonts"/>: the visible characters of each, without tags.</summary>
    public void GetLines(IFontMetrics fonts, List<string> lines, List<bool>? wrapped = null)
    {
        Layout(fonts);
        lines.Clear();
        wrapped?.Clear();
        if (_isNumber) { if (_digitCount > 0) { lines.Add(Value); wrapped?.Add(false); } return; }
        var vis = _parsed!.Visible;
        foreach (var l in _lines)
        {
            lines.Add(vis.Substring(l.Start, l.Length));
            // a line that starts after the text's own line feed was not made by wrapping
            wrapped?.Add(l.Start > 0 && vis[l.Start - 1] != '\n');
        }
    }

    /// <summary>
    /// Whether the laid-out text leaves its rectangle: a line wider than it, or the glyphs of its lines
    /// taller than it (the leading under the last line does not count).
    /// </summary>
    public bool Overflows(IFontMetrics fonts)
    {
        Layout(fonts);
        var size = Rect.Size;
        if (PreferredSize.X > size.X + 1f) return true;
        if (_lines.Count == 0) return false;
        var last = _lines[^1];
        float inkHeight = PreferredSize.Y - last.Height + last.MaxSize;
        return inkHeight > size.Y + 1f;
    }

    /// <summary>
    /// The boxes the glyphs of each non-empty line cover, in canvas pixels (y up): x and y of the
    /// bottom-left corner, width, height. Approximate ink: from a little under the baseline to the
    /// top of the tallest glyphs.
    /// </summary>
    public void GetInkBoxes(IFontMetrics fonts, List<Vector4> boxes)
    {
        Layout(fonts);
        boxes.Clear();
        var m = Transform.LocalToWorld();
        float y = TopOfText();
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var line in _lines)
        {
            if (line.Width > 0)
            {
                float lx = LineLeft(line), baseline = Baseline(line, y);
                float lo = baseline - line.MaxSize * 0.1f, hi = baseline + line.MaxSize * 0.78f;
                c[0] = Vector2.Transform(new Vector2(lx, lo), m);
                c[1] = Vector2.Transform(new Vector2(lx + line.Width, lo), m);
                c[2] = Vector2.Transform(new Vector2(lx, hi), m);
                c[3] = Vector2.Transform(new Vector2(lx + line.Width, hi), m);
                float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
                float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
                float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
                float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
                boxes.Add(new Vector4(x0, y0, x1 - x0, y1 - y0));
            }
            y -= line.Height;
        }
    }

    /// <summary>The size the text is drawn at after shrinking to fit (<see cref="BestFit"/>).</summary>
    public float ShownFontSize(IFontMetrics fonts) { Layout(fonts); return _fontSize * _scale; }

    /// <summary>The text as laid out for <paramref name="fonts"/>, tags included: <see cref="Value"/>, or the shorter form shown in its place.</summary>
    public string ShownText(IFontMetrics fonts) { Layout(fonts); return _isNumber ? Value : _shown; }

    /// <summary>The characters shown, without tags.</summary>
    public string VisibleText
    {
        get { if (_isNumber) return Value; if (_dirty || _parsed == null) return RichText.Parse(_text, Color.White, _fontSize, _font).Visible; return _parsed.Visible; }
    }
}
