using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

public class LineBreakerTests
{
    private static readonly ApproximateFontMetrics Metrics = new();

    /// <summary>Breaks at a width of <paramref name="em"/> full-width characters and returns the lines joined by '/'.</summary>
    private static string Break(string text, float em)
    {
        var adv = new float[text.Length];
        for (int i = 0; i < text.Length; i++) adv[i] = text[i] == '\n' ? 0 : Metrics.Advance(1, 10, text[i]);
        var lines = new List<(int, int)>();
        LineBreaker.Break(text, adv, em * 10, lines);
        return string.Join("/", lines.Select(l => text.Substring(l.Item1, l.Item2)));
    }

    [Theory]
    // no small kana, 。、！？, ー or closing bracket starts a line: the character before moves along
    [InlineData("あいうえお。", 5, "あいうえ/お。")]
    [InlineData("とってもいっぱい", 5, "とっても/いっぱい")]
    [InlineData("あいうえおー", 5, "あいうえ/おー")]
    [InlineData("あいう「かき」", 6, "あいう/「かき」")]
    [InlineData("あいうえ！？", 5, "あいう/え！？")]
    // a word is not split when it fits: katakana, kanji with its okurigana, a word with its particle
    [InlineData("たぬきがコインをくれる", 6, "たぬきが/コインを/くれる")]
    [InlineData("たぬきの友好度を上げる", 6, "たぬきの/友好度を/上げる")]
    [InlineData("とてもレベルアップするよ", 8, "とても/レベルアップ/するよ")]
    [InlineData("気球をタップするとフィーバータイムを行うための薪の束を落とします。", 31, "気球をタップするとフィーバータイムを/行うための薪の束を落とします。")]
    // numbers with separators and units stay whole
    [InlineData("あと69,989,807コイン", 6, "あと/69,989,807/コイン")]
    [InlineData("のこりあと1種です", 6, "のこりあと/1種です")]
    [InlineData("出現率+10%アップ", 4, "出現率/+10%/アップ")]
    [InlineData("もらうと同時に1ポイントあがります", 11, "もらうと同時に/1ポイントあがります")]
    [InlineData("たくさん入手できます。", 8, "たくさん/入手できます。")]
    [InlineData("特定のたぬきとの友好度が一定上になると道具を受け取ることができます。", 31, "特定のたぬきとの友好度が一定上になると道具を/受け取ることができます。")]
    [InlineData("はっぱたぬきが島に遊びに来やすくなります。", 12, "はっぱたぬきが島に遊びに/来やすくなります。")]
    // a last line under a quarter of the box moves the break back to the clause's end
    [InlineData("島がいちばん大きくなり、一度に来るたぬきが最大になります。", 27, "島がいちばん大きくなり、/一度に来るたぬきが最大になります。")]
    [InlineData("島がいちばん大きくなり、一度に来るたぬきが最大になります。", 20, "島がいちばん大きくなり、/一度に来るたぬきが最大になります。")]
    // the text's own line breaks are kept; Latin breaks at spaces
    [InlineData("あい\nうえお", 10, "あい/うえお")]
    [InlineData("FEVER TIME START", 5, "FEVER/TIME/START")]
    public void BreaksWhereAJapaneseTypesetterWould(string text, float em, string expected) =>
        Assert.Equal(expected, Break(text, em));

    [Fact]
    public void AWordLongerThanALineIsBrokenButNeverBeforeAForbiddenStartAndANumberNotAtAll()
    {
        var lines = Break("ッアイウエッオカキクケッコ", 4).Split('/');
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain(l[0], LineBreaker.NoLineStart));
        Assert.Equal("ッアイウエッオカキクケッコ", string.Concat(lines));
        Assert.Equal("1,999,980", Break("1,999,980", 3));
        Assert.Equal("あ/1,999,980/です", Break("あ1,999,980です", 3));
    }

    [Fact]
    public void EveryLineFitsAndNoTextIsLostOverMixedInput()
    {
        var rng = new Random(7);
        const string pool = "あいうえおかきくけこっゃょーアイウエオッャ増友好度。、！？「」（）0123,ABC abc%種";
        for (int n = 0; n < 300; n++)
        {
            var text = new string(Enumerable.Range(0, rng.Next(1, 40)).Select(_ => pool[rng.Next(pool.Length)]).ToArray());
            float em = rng.Next(3, 12);
            var adv = text.Select(c => Metrics.Advance(1, 10, c)).ToArray();
            var lines = new List<(int Start, int Length)>();
            LineBreaker.Break(text, adv, em * 10, lines);
            int at = 0;
            foreach (var (s, l) in lines)
            {
                Assert.True(text.Substring(at, s - at).Trim().Length == 0, $"'{text}' lost text at {at}");
                at = s + l;
                // a line overflows only when nothing in it may be broken
                float w = 0; for (int k = s; k < s + l; k++) w += adv[k];
                bool unbreakable = Enumerable.Range(s + 1, Math.Max(0, l - 1)).All(k => LineBreaker.BreakBefore(text, k) == LineBreaker.Quality.Never);
                Assert.True(w <= em * 10 + 0.01f || unbreakable || l == 1,
                    $"'{text}' at {em}: line '{text.Substring(s, l)}' is too wide");
            }
            Assert.True(text[at..].Trim().Length == 0);
        }
    }

    [Fact]
    public void RichTextTagsSurviveBreakingAndLinesAreReportedWithoutThem()
    {
        var scene = TestScenes.Fresh();
        var canvas = UiFactory.Canvas(scene, "c", 0);
        var t = UiFactory.Text("t", canvas, "たぬきが<color=#FF0000>コイン</color>を<size=20>くれる</size>", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 200), 10, Color.White);
        var lines = new List<string>();
        t.GetLines(Metrics, lines);
        Assert.Equal(new[] { "たぬきが", "コインを", "くれる" }, lines);
        Assert.False(t.Overflows(Metrics));
        t.Owner.Rect.SizeDelta = new Vector2(60, 40); // two lines of 13 and one of 20 need 46
        Assert.True(t.Overflows(Metrics));
        var boxes = new List<Vector4>();
        t.GetInkBoxes(Metrics, boxes);
        Assert.Equal(3, boxes.Count);
        Assert.True(boxes[0].Y > boxes[1].Y && boxes[1].Y > boxes[2].Y, "lines run downwards");
    }
}
