using System.Globalization;

namespace TanukiIsland.Engine.UI;

/// <summary>A styled span of a rich text's visible characters.</summary>
public struct RichSpan
{
    /// <summary>Start and length in <see cref="RichText.Visible"/>.</summary>
    public int Start, Length;
    public Color Color;
    public float Size;
    public int Font;
    public bool Bold;
    /// <summary>A colour tag set the colour (otherwise the label's own colour applies).</summary>
    public bool HasColor;
}

/// <summary>
/// Parses the rich-text tags the game uses: &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt;, &lt;font=NAME&gt;, &lt;b&gt;
/// and their closing tags, nested. A tag that is not one of these, or is malformed, is shown as text.
/// "\n" (a real line break) breaks lines.
/// </summary>
public static class RichText
{
    /// <summary>The font name that selects the display font.</summary>
    public const string DisplayFontName = "FOT PopJoy SDF";

    public sealed class Parsed
    {
        public string Visible = "";
        public List<RichSpan> Spans = new();
    }

    private enum TagKind { Color, Size, Font, Bold }

    public static Parsed Parse(string text, Color baseColor, float baseSize, int baseFont, Func<string, int>? fontByName = null)
        => ParseInto(new Parsed(), text, baseColor, baseSize, baseFont, fontByName);

    /// <summary>The working buffers of a parse, one set per thread, so that parsing makes no garbage of its own.</summary>
    private sealed class Scratch
    {
        public readonly System.Text.StringBuilder Text = new(64);
        public readonly List<(TagKind kind, Color c, float s, int f, bool b, bool hc)> Stack = new();
        /// <summary>Visible texts made lately: labels that take turns (a tutorial's pages) find theirs again.</summary>
        public readonly string?[] Recent = new string?[32];
        public int Next;

        public string Visible()
        {
            foreach (var r in Recent) if (r != null && Text.Equals(r.AsSpan())) return r;
            var made = Text.ToString();
            Recent[Next] = made;
            Next = (Next + 1) % Recent.Length;
            return made;
        }
    }

    private static readonly ThreadLocal<Scratch> Buffers = new(static () => new Scratch());

    /// <summary>
    /// Parses into <paramref name="result"/>, reusing it: its spans are replaced, and its visible text is the
    /// text itself when it has no tags, or kept when it is the same as the last time or one of the latest; so
    /// parsing a text again, or one without tags, makes no garbage.
    /// </summary>
    public static Parsed ParseInto(Parsed result, string text, Color baseColor, float baseSize, int baseFont, Func<string, int>? fontByName = null)
    {
        result.Spans.Clear();
        var scratch = Buffers.Value!;
        var sb = scratch.Text;
        var stack = scratch.Stack;
        sb.Clear();
        stack.Clear();
        Color color = baseColor; float size = baseSize; int font = baseFont; bool bold = false, hasColor = false;
        int spanStart = 0;

        void Flush()
        {
            if (sb.Length > spanStart)
                result.Spans.Add(new RichSpan { Start = spanStart, Length = sb.Length - spanStart, Color = color, Size = size, Font = font, Bold = bold, HasColor = hasColor });
            spanStart = sb.Length;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var kind, out var closing, out var value))
                {
                    if (closing)
                    {
                        int idx = stack.Count - 1;
                        while (idx >= 0 && stack[idx].kind != kind) idx--;
                        if (idx >= 0)
                        {
                            Flush();
                            var e = stack[idx];
                            color = e.c; size = e.s; font = e.f; bold = e.b; hasColor = e.hc;
                            stack.RemoveRange(idx, stack.Count - idx);
                            i = close + 1; continue;
                        }
                    }
                    else
                    {
                        bool ok = true; Color nc = color; float ns = size; int nf = font;
                        switch (kind)
                        {
                            case TagKind.Color: ok = Color.TryParseHex(value, out nc) || TryNamed(value, out nc); break;
                            case TagKind.Size:
                                var v = value.EndsWith('%') ? value[..^1] : value;
                                ok = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && sz > 0;
                                if (ok) ns = value.EndsWith('%') ? size * sz / 100f : sz;
                                break;
                            case TagKind.Font:
                                var name = value.Trim('"');
                                nf = fontByName != null ? fontByName(name.ToString()) : name.SequenceEqual(DisplayFontName) ? 1 : 0;
                                break;
                        }
                        if (ok)
                        {
                            Flush();
                            stack.Add((kind, color, size, font, bold, hasColor));
                            color = nc; size = ns; font = nf; if (kind == TagKind.Bold) bold = true; if (kind == TagKind.Color) hasColor = true;
                            i = close + 1; continue;
                        }
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        if (sb.Equals(text.AsSpan())) result.Visible = text;
        else if (!sb.Equals(result.Visible.AsSpan())) result.Visible = scratch.Visible();
        return result;
    }

    private static bool TryNamed(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Equals("white", StringComparison.OrdinalIgnoreCase)) { c = Color.White; return true; }
        if (v.Equals("black", StringComparison.OrdinalIgnoreCase)) { c = Color.Black; return true; }
        if (v.Equals("red", StringComparison.OrdinalIgnoreCase)) { c = new Color(1, 0, 0); return true; }
        if (v.Equals("yellow", StringComparison.OrdinalIgnoreCase)) { c = new Color(1, 0.92f, 0.016f); return true; }
        c = Color.White;
        return false;
    }

    private static bool TryTag(ReadOnlySpan<char> inner, out TagKind kind, out bool closing, out ReadOnlySpan<char> value)
    {
        kind = default; value = default; closing = false;
        if (inner.Length == 0) return false;
        if (inner[0] == '/') { closing = true; inner = inner[1..]; }
        int eq = inner.IndexOf('=');
        var name = eq >= 0 ? inner[..eq] : inner;
        if (closing && eq >= 0) return false;
        if (name.SequenceEqual("color")) kind = TagKind.Color;
        else if (name.SequenceEqual("size")) kind = TagKind.Size;
        else if (name.SequenceEqual("font")) kind = TagKind.Font;
        else if (name.SequenceEqual("b")) kind = TagKind.Bold;
        else return false;
        if (!closing)
        {
            if (kind == TagKind.Bold) { if (eq >= 0) return false; }
            else { if (eq < 0 || eq == inner.Length - 1) return false; value = inner[(eq + 1)..]; }
        }
        return true;
    }
}
