using SkiaSharp;
using TanukiIsland.Engine;

namespace TanukiIsland.Desktop.Text;

/// <summary>
/// The game's two fonts as Skia typefaces: font 0 the body font, font 1 the display font (the bold
/// weight of the same family, or the same face drawn emboldened when the family has no bold).
/// </summary>
public sealed class FontSet : IDisposable
{
    private readonly SKTypeface[] _faces;
    private readonly bool[] _fakeBold;

    private FontSet(SKTypeface body, SKTypeface display, bool displayFakeBold, string description, bool japanese)
    {
        _faces = new[] { body, display };
        _fakeBold = new[] { false, displayFakeBold };
        Description = description;
        HasJapanese = japanese;
    }

    public string Description { get; }
    /// <summary>False when no Japanese font was found and Skia's default face stands in.</summary>
    public bool HasJapanese { get; }

    public SKTypeface Typeface(int font) => _faces[font == 1 ? 1 : 0];
    /// <summary>The display font has no bold file and is drawn emboldened.</summary>
    public bool FakeBold(int font) => _fakeBold[font == 1 ? 1 : 0];

    /// <summary>A Skia font for drawing at <paramref name="size"/> pixels: unhinted, sub-pixel positioned, anti-aliased.</summary>
    public SKFont CreateFont(int font, float size)
    {
        var f = new SKFont(Typeface(font), size)
        {
            Hinting = SKFontHinting.None,
            Subpixel = true,
            LinearMetrics = true,
            Edging = SKFontEdging.Antialias,
            Embolden = FakeBold(font),
        };
        return f;
    }

    /// <summary>The largest font file taken (the big CJK collections are a few tens of megabytes).</summary>
    public const long MaxFontBytes = 256L * 1024 * 1024;

    /// <summary>Characters a face must have to show the game's text: kana, a kanji, the full-width digits.</summary>
    private const string JapaneseProbe = "あアン日島０";

    /// <summary>Why <paramref name="face"/> cannot serve as the game's font, or null when it can.</summary>
    public static string? Refusal(FontFace face)
    {
        var kind = BoundedFile.KindOf(face.Path);
        if (kind == BoundedFile.EntryKind.Missing) return "there is no such file";
        if (kind is not (BoundedFile.EntryKind.Regular or BoundedFile.EntryKind.Unknown)) return "it is not a regular file";
        long length;
        try { length = new FileInfo(face.Path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "it cannot be read"; }
        if (length > MaxFontBytes) return $"it is {BoundedFile.Size(length)}, more than a font file may be";
        using var typeface = SKTypeface.FromFile(face.Path, face.Index);
        if (typeface == null) return "it is not a font file that can be read";
        using var font = new SKFont(typeface);
        foreach (var c in JapaneseProbe)
            if (!font.ContainsGlyph(c)) return $"it has no Japanese glyphs (the face {typeface.FamilyName} lacks '{c}')";
        return null;
    }

    /// <summary>Loads the faces of a search result; with none, warns once and uses Skia's default face.</summary>
    public static FontSet Load(FontChoice? choice)
    {
        if (choice != null)
        {
            var body = SKTypeface.FromFile(choice.Body.Path, choice.Body.Index);
            if (body != null)
            {
                SKTypeface? display = choice.DisplayIsBold ? SKTypeface.FromFile(choice.Display.Path, choice.Display.Index) : null;
                var desc = $"{choice.Family} ({choice.Source})";
                return display != null
                    ? new FontSet(body, display, false, desc, true)
                    : new FontSet(body, body, true, desc, true);
            }
            Log.Warn($"the font {choice.Body.Path} could not be read");
        }
        Console.Error.WriteLine(FontLocator.MissingFontMessage);
        if (FontLocator.AnyFace() is { } any && SKTypeface.FromFile(any.Path, any.Index) is { } face)
            return new FontSet(face, face, true, $"{face.FamilyName} (no Japanese glyphs)", false);
        var fallback = SKTypeface.Default;
        return new FontSet(fallback, fallback, true, "Skia's default face", false);
    }

    public void Dispose()
    {
        foreach (var f in _faces.Distinct()) if (!ReferenceEquals(f, SKTypeface.Default)) f.Dispose();
    }
}

/// <summary>
/// Text metrics from the real faces. Advances are measured once per character at a reference size
/// and scaled (the faces are drawn unhinted, so advances grow linearly with the size); ascent and
/// line height come from the glyphs' own extent, so layout centres what is actually drawn.
/// </summary>
public sealed class SkiaFontMetrics : IFontMetrics, IDisposable
{
    private const float RefSize = 64f;
    private readonly SKFont[] _fonts;
    private readonly float[][] _advance = { new float[65536], new float[65536] };
    private readonly float[] _ascent = new float[2];
    private readonly float[] _descent = new float[2];

    public SkiaFontMetrics(FontSet fonts)
    {
        Fonts = fonts;
        _fonts = new[] { fonts.CreateFont(0, RefSize), fonts.CreateFont(1, RefSize) };
        for (int f = 0; f < 2; f++)
        {
            Array.Fill(_advance[f], float.NaN);
            // Ideographs and Latin capitals reach about as high as anything the game writes; the
            // descenders of Latin letters and ideographs as low.
            float top = Extent(f, "国Hあ", up: true), bottom = Extent(f, "gy国", up: false);
            if (top <= 0) top = RefSize * 0.88f;
            if (bottom <= 0) bottom = RefSize * 0.12f;
            _ascent[f] = top / RefSize;
            _descent[f] = bottom / RefSize;
        }
    }

    public FontSet Fonts { get; }

    private float Extent(int font, string sample, bool up)
    {
        Span<ushort> glyphs = stackalloc ushort[sample.Length];
        Span<float> widths = stackalloc float[sample.Length];
        Span<SKRect> bounds = stackalloc SKRect[sample.Length];
        _fonts[font].GetGlyphs(sample.AsSpan(), glyphs);
        _fonts[font].GetGlyphWidths(glyphs, widths, bounds, null);
        float best = 0;
        for (int i = 0; i < sample.Length; i++)
        {
            if (glyphs[i] == 0) continue;
            best = Math.Max(best, up ? -bounds[i].Top : bounds[i].Bottom);
        }
        return best;
    }

    public float Advance(int font, float size, char c)
    {
        var table = _advance[font == 1 ? 1 : 0];
        float a = table[c];
        if (float.IsNaN(a))
        {
            a = Measure(font == 1 ? 1 : 0, c);
            table[c] = a;
        }
        return a * size;
    }

    private float Measure(int font, char c)
    {
        if (c < 0x20 || char.IsSurrogate(c)) return 0;
        Span<char> one = stackalloc char[1];
        one[0] = c;
        Span<float> width = stackalloc float[1];
        _fonts[font].GetGlyphWidths(one, width, Span<SKRect>.Empty, null);
        return width[0] / RefSize;
    }

    public float Ascent(int font, float size) => _ascent[font == 1 ? 1 : 0] * size;

    /// <summary>The glyphs' full extent with the usual Japanese line gap.</summary>
    public float LineHeight(int font, float size)
    {
        int f = font == 1 ? 1 : 0;
        return (_ascent[f] + _descent[f]) * 1.3f * size;
    }

    /// <summary>How far below the baseline the glyphs reach, per pixel of size.</summary>
    public float Descent(int font) => _descent[font == 1 ? 1 : 0];

    public void Dispose()
    {
        foreach (var f in _fonts) f.Dispose();
    }
}
