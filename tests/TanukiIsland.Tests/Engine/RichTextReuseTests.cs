using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>A label laid out again parses into what it kept: the same result as a fresh parse, without garbage.</summary>
[Collection("Engine")]
public class RichTextReuseTests
{
    [Theory]
    [InlineData("plain words")]
    [InlineData("<font=FOT PopJoy SDF><size=55>12</size>/25</font>")]
    [InlineData("<color=#FF0000>red <b>bold</b></color> and <color=#00FF00>green</color>")]
    public void ParsingIntoAKeptResultMatchesAFreshParseAndMakesNoGarbage(string text)
    {
        var fresh = RichText.Parse(text, Color.White, 40, 0);
        var kept = new RichText.Parsed();
        // Something else first, so the kept result has to be replaced, not merely kept.
        RichText.ParseInto(kept, "<b>before</b> that", Color.White, 40, 0);
        RichText.ParseInto(kept, text, Color.White, 40, 0);
        Assert.Equal(fresh.Visible, kept.Visible);
        Assert.Equal(fresh.Spans, kept.Spans);
        if (!text.Contains('<')) Assert.Same(text, kept.Visible);

        var visible = kept.Visible;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) RichText.ParseInto(kept, text, Color.White, 40, 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(visible, kept.Visible);
    }

    [Fact]
    public void LabelsThatTakeTurnsWithTaggedTextsFindTheirVisibleTextAgain()
    {
        // A tutorial's pages: two tagged texts shown in turn by one label.
        const string a = "<color=#FF0000>たぬき</color>をタップ", b = "<b>どんぐり</b>で出現率アップ";
        var kept = new RichText.Parsed();
        RichText.ParseInto(kept, a, Color.White, 40, 0);
        var visibleA = kept.Visible;
        RichText.ParseInto(kept, b, Color.White, 40, 0);
        Assert.Equal("どんぐりで出現率アップ", kept.Visible);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            RichText.ParseInto(kept, a, Color.White, 40, 0);
            RichText.ParseInto(kept, b, Color.White, 40, 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        RichText.ParseInto(kept, a, Color.White, 40, 0);
        Assert.Same(visibleA, kept.Visible);
    }
}
