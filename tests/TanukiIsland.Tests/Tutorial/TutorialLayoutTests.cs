/*
 * Opens each tutorial that has pages and checks the text layout page by page in a running game.
 * One test passes the scene to the shared layout checker and gathers its faults. The other
 * measures the comment's authored lines with approximate font metrics and compares the number of
 * rows expected with the number laid out.
 */
using TanukiIsland.Game;
using TanukiIsland.Tests.Menu;
using Xunit;
using Xunit.Abstractions;

namespace TanukiIsland.Tests.Tutorial;

/// <summary>Every page of every tutorial: its texts fit their boxes, keep apart and break where a line may break.</summary>
[Collection("Game")]
public class TutorialLayoutTests
{
    /// <summary>
    /// xUnit hands the output helper to the constructor; faults written to it appear with the
    /// result of the test.
    /// </summary>
    private readonly ITestOutputHelper _out;
    public TutorialLayoutTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Types with a page count of 0 are left out, since there would be no page to check.
    /// </summary>
    public static IEnumerable<object[]> Types() =>
        Enum.GetValues<TutorialDialog.TutorialType>().Where(t => TutorialDialog.PageCount(t) > 0).Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(Types))]
    public void EveryPageIsTypesetInItsBox(TutorialDialog.TutorialType type)
    {
        var k = TutorialKit.InPlay();
        var t = k.OpenTutorial(type);
        var faults = new List<string>();
        for (int page = 1; page <= TutorialDialog.PageCount(type); page++)
        {
            // The dialog opens on page 1, so a turn is needed only from the second page on, and
            // each must settle before the next.
            if (page > 1) { t.NextPage(); k.SettleSlides(t); }
            k.Frame();
            faults.AddRange(LayoutCheckTests.Faults(k.Scene, $"{type} {page}"));
        }
        foreach (var f in faults) _out.WriteLine(f);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>An authored line that fits the comment's width is laid out as one line; only longer ones wrap, and into no short tail.</summary>
    [Theory]
    [MemberData(nameof(Types))]
    public void AuthoredLinesStayWholeWhereTheyFit(TutorialDialog.TutorialType type)
    {
        var k = TutorialKit.InPlay();
        var t = k.OpenTutorial(type);
        var fonts = new TanukiIsland.Engine.Render.ApproximateFontMetrics();
        var comment = t.commentText!;
        float em = comment.FontSize;
        for (int page = 1; page <= TutorialDialog.PageCount(type); page++)
        {
            if (page > 1) { t.NextPage(); k.SettleSlides(t); }
            k.Frame();
            var authored = comment.VisibleText.Split('\n');
            var lines = new List<string>();
            comment.GetLines(fonts, lines);
            int expected = 0;
            foreach (var a in authored)
            {
                // Sums the advances of the characters at the comment's font size. A line as wide
                // as the box or narrower counts as one row and a wider one as two, so three
                // authored lines with one too wide give 4. A line that wrapped into three rows
                // would fail the count.
                float width = a.Sum(ch => fonts.Advance(1, em, ch));
                expected += width <= comment.Rect.Size.X ? 1 : 2;
            }
            Assert.True(expected == lines.Count, $"{type} {page}: {string.Join(" / ", lines)}");
            // Applies to every row, not only wrapped ones: a row of three characters or fewer
            // fails, four pass.
            Assert.DoesNotContain(lines, l => l.Length <= 3);
        }
    }
}
