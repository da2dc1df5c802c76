/*
 * Checks that a label given a number through SetNumber behaves like one given the formatted
 * string, and that changing the number allocates nothing. The drawing tests build a label with
 * Label, render it with Draw, and flatten the draw commands with Glyphs into single characters and
 * their positions. Comparing glyphs rather than commands leaves the number path free to lay out
 * its commands and buffers differently, as long as the picture is the same. The remaining tests
 * read the label's text properties, switch between text and number, and count allocated bytes.
 */
using System.Globalization;
using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>A label showing a number given as a number: it looks as the same characters given as text, and makes no string.</summary>
[Collection("Engine")]
public class NumberTextTests
{
    /// <summary>Uneven advances, so that a pen put in the wrong place shows.</summary>
    private sealed class UnevenMetrics : IFontMetrics
    {
        /// <summary>
        /// The width depends on the character code: at size 64 in font 1, '1' (49 % 7 = 0) advances
        /// 27.24 and '0' (48 % 7 = 6) advances 41.448. Adding the font index makes a wrong font
        /// move the pen too.
        /// </summary>
        public float Advance(int font, float size, char c) => size * (0.41f + c % 7 * 0.037f) + font;
        public float Ascent(int font, float size) => size * 0.88f;
        public float LineHeight(int font, float size) => size * 1.3f;
    }

    /// <summary>
    /// A record struct gives comparison by value and the with expression used to set X aside.
    /// </summary>
    private record struct Glyph(bool Outline, char Char, float X, float Y, float Size, Color Color, float OutlineWidth, Color OutlineColor, int Font);

    /// <summary>Each glyph a renderer puts down, in order: a command's outlines first, then its fills, the pen moving by the advances.</summary>
    private static List<Glyph> Glyphs(DrawList list, IFontMetrics m)
    {
        var glyphs = new List<Glyph>();
        foreach (var c in list.Items)
        {
            if (c.Kind != DrawKind.Text || c.Text == null) continue;
            bool outlined = c.OutlineWidth > 0 && c.OutlineColor.A > 0.001f;
            // Pass 0 is the outline and pass 1 the fill; without a visible outline the loop starts
            // at the fill.
            for (int pass = outlined ? 0 : 1; pass < 2; pass++)
            {
                if (pass == 1 && c.Color.A <= 0.001f) continue;
                // The pen goes back to the start for each pass, so fills land on their outlines.
                float x = c.P0.X;
                // Only the slice from Start for Length characters is shown; the text behind it may
                // be longer.
                for (int k = c.Start; k < c.Start + c.Length; k++)
                {
                    char ch = c.Text[k];
                    // Values that don't belong to the pass are left at default, so a difference
                    // that can't be seen doesn't fail the comparison.
                    glyphs.Add(new Glyph(pass == 0, ch, x, c.P0.Y, c.Size, pass == 1 ? c.Color : default,
                        pass == 0 ? c.OutlineWidth : 0, pass == 0 ? c.OutlineColor : default, c.Font));
                    x += m.Advance(c.Font, c.Size, ch);
                }
            }
        }
        return glyphs;
    }

    /// <summary>
    /// The label sits off centre in a scaled holder, so position and scale errors reach the glyph
    /// coordinates.
    /// </summary>
    private static (Scene Scene, Text Text, SceneObject Parent) Label(TextAnchor align, float width, bool bestFit, float outline, float parentScale, float alpha)
    {
        var scene = TestScenes.Fresh();
        var canvas = UiFactory.Canvas(scene, "c", 0);
        var holder = UiFactory.Rect("holder", canvas, new Vector2(0.5f, 0.5f), new Vector2(30, -40), new Vector2(900, 300));
        holder.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        var t = UiFactory.Text("n", holder, "", new Vector2(0.5f, 0.5f), new Vector2(-12, 7), new Vector2(width, 90), 64, new Color(1, 0.9f, 0.2f, alpha), align);
        t.OutlineWidth = outline;
        t.OutlineColor = Color.Hex("#5A3B2A");
        t.BestFit = bestFit;
        t.Font = 1;
        return (scene, t, holder);
    }

    private static List<Glyph> Draw(Scene scene, IFontMetrics m)
    {
        var list = new DrawList();
        new SceneRenderer(list, scene.Camera, m).Build(scene);
        return Glyphs(list, m);
    }

    /// <summary>
    /// The cases cover anchors, a missing outline, scaling and fading. In the best-fit case fifteen
    /// characters must fit a width of 300: at size 64 even the narrowest advance, 27.24, would need
    /// about 408, so the text has to shrink. long.MinValue is there because its positive
    /// counterpart doesn't fit in a long.
    /// </summary>
    [Theory]
    [InlineData(1234567L, TextAnchor.MiddleLeft, 560f, false, 6.4f, 1f, 1f)]
    [InlineData(0L, TextAnchor.MiddleCenter, 560f, false, 6.4f, 1f, 1f)]
    [InlineData(-98765L, TextAnchor.LowerRight, 560f, false, 0f, 0.8f, 1f)]
    [InlineData(987654321098L, TextAnchor.UpperCenter, 300f, true, 8f, 1.25f, 0.5f)]
    [InlineData(long.MinValue, TextAnchor.MiddleRight, 2000f, false, 4f, 1f, 1f)]
    public void ANumberLooksAsItsTextDoes(long value, TextAnchor align, float width, bool bestFit, float outline, float parentScale, float alpha)
    {
        var m = new UnevenMetrics();
        var (scene, text, _) = Label(align, width, bestFit, outline, parentScale, alpha);
        // The same label is drawn first as text, then as a number, so only the way the value was
        // given differs.
        text.Value = value.ToString("N0", CultureInfo.InvariantCulture);
        var asText = Draw(scene, m);
        float textSize = text.ShownFontSize(m);
        text.SetNumber(value);
        var asNumber = Draw(scene, m);

        Assert.Equal(textSize, text.ShownFontSize(m));
        Assert.Equal(asText.Count, asNumber.Count);
        for (int i = 0; i < asText.Count; i++)
        {
            var (a, b) = (asText[i], asNumber[i]);
            // All but X must match exactly. X gets a tolerance of 0.001, since adding the same
            // advances in another order can round differently.
            Assert.Equal(a with { X = 0 }, b with { X = 0 });
            Assert.True(MathF.Abs(a.X - b.X) < 1e-3f, $"glyph {i} '{a.Char}' at {b.X}, the text puts it at {a.X}");
        }
    }

    /// <summary>
    /// 999 and 1000 lie on either side of the first separator, and the two extremes give the
    /// longest grouped strings. The ungrouped cases must have no commas.
    /// </summary>
    [Theory]
    [InlineData(0L, true)]
    [InlineData(999L, true)]
    [InlineData(1000L, true)]
    [InlineData(-1000L, true)]
    [InlineData(long.MaxValue, true)]
    [InlineData(long.MinValue, true)]
    [InlineData(1234567L, false)]
    [InlineData(-5L, false)]
    public void TheNumberReadsAsTheInvariantFormatWritesIt(long value, bool grouped)
    {
        var (_, text, _) = Label(TextAnchor.MiddleLeft, 2000, false, 0, 1, 1);
        text.SetNumber(value, grouped);
        var expected = value.ToString(grouped ? "N0" : "D", CultureInfo.InvariantCulture);
        Assert.Equal(expected, text.Value);
        Assert.Equal(expected, text.VisibleText);
        Assert.Equal(expected, text.ShownText(new ApproximateFontMetrics()));
        var lines = new List<string>();
        text.GetLines(new ApproximateFontMetrics(), lines);
        Assert.Equal(new[] { expected }, lines);
    }

    [Fact]
    public void TextGivenAfterANumberIsShownAgain()
    {
        var m = new ApproximateFontMetrics();
        var (scene, text, _) = Label(TextAnchor.MiddleLeft, 560, false, 6, 1, 1);
        text.Value = "12";
        text.SetNumber(12);
        Assert.True(text.ShowsNumber);
        text.Value = "12";          // the same characters, but text again
        Assert.False(text.ShowsNumber);
        text.SetNumber(345);
        text.Value = "コイン";
        // The outline draws each character as well, so only fills are kept to read the text once.
        Assert.Equal("コイン", string.Concat(Draw(scene, m).Where(g => !g.Outline).Select(g => g.Char)));
        text.SetNumber(7);
        Assert.Equal("7", string.Concat(Draw(scene, m).Where(g => !g.Outline).Select(g => g.Char)));
    }

    [Fact]
    public void ARisingNumberMakesNoGarbage()
    {
        var m = new ApproximateFontMetrics();
        var (scene, text, _) = Label(TextAnchor.MiddleLeft, 560, false, 6.4f, 1, 1);
        var list = new DrawList();
        var renderer = new SceneRenderer(list, scene.Camera, m);
        long value = 0;
        // Warm-up: first-use work and buffer growth happen here, outside the measurement. It ends
        // at 50 * 137 = 6,850.
        for (int i = 0; i < 50; i++) { text.SetNumber(value += 137); renderer.Build(scene); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The value climbs from 6,850 to 19,952,850, so the text grows from five to ten characters
        // while being measured; a longer number must not allocate either.
        for (int i = 0; i < 2000; i++) { text.SetNumber(value += 9_973); renderer.Build(scene); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Formatting the expected text makes a string, so it waits until the bytes have been
        // counted.
        Assert.Equal(value.ToString("N0", CultureInfo.InvariantCulture), text.Value);
    }
}
