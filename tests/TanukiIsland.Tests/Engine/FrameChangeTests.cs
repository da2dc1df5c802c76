/*
 * Compares two draw lists command by command and checks which commands count as changed, how far
 * the farthest one moved and when the whole picture has to be drawn again. The second half checks
 * ChangedRects, which gathers the areas to redraw and keeps them few by joining them. Scene builds
 * the reference picture, and tests pass one differing argument to it. No engine clock or scene is
 * involved, so the class needs no shared collection.
 */
using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>Which commands of a frame would look different from the picture on screen, and the rectangles drawn again for them.</summary>
public class FrameChangeTests
{
    /// <summary>
    /// Called without arguments it gives the picture taken as shown. The numbers beside the
    /// commands are their places in the list, which the expected results refer to, so a command
    /// added in between would shift them.
    /// </summary>
    private static DrawList Scene(float fireX = 500, float fireAlpha = 1f, string coins = "1,234", float clipY = 100)
    {
        var l = new DrawList();
        l.AddQuad(0, new(0, 0), new(1080, 0), new(1080, 1920), new(0, 1920), new Vector4(0, 0, 0.5f, 0.5f), Color.White); // 0: the sea
        l.AddQuad(1, new(fireX, 900), new(fireX + 80, 900), new(fireX + 80, 980), new(fireX, 980), new Vector4(0.1f, 0.1f, 0.2f, 0.2f), new Color(1, 1, 1, fireAlpha)); // 1: the fire
        l.AddText(coins, 0, coins.Length, 0, 40, new(600, 100), Color.White); // 2: the coin count
        l.PushClip(0, clipY, 1080, 400); // 3
        l.PopClip(); // 4
        return l;
    }

    /// <summary>
    /// The flags need one place for each command of the new list. The count is -1 when the lists
    /// can't be matched, and then the flags say nothing useful.
    /// </summary>
    private static (int N, bool[] Changed, float Largest) Compare(DrawList now, DrawList shown, float move = 0.5f)
    {
        var changed = new bool[now.Count];
        int n = FrameChanges.Compare(now.Items, shown.Items, move, changed, out float largest);
        return (n, changed, largest);
    }

    /// <summary>
    /// Each case differs from the reference in one thing, on one side or the other of a limit: 0.4
    /// and 0.6 against a move of 0.5, half a step and a full step of 1/255 in alpha. Concat makes a
    /// new string at run time, so equal text must be compared by content and not by reference.
    /// </summary>
    public static TheoryData<string, DrawList, int[]> Cases() => new()
    {
        { "the same picture", Scene(), Array.Empty<int>() },
        { "a move within the unseen distance", Scene(fireX: 500.4f), Array.Empty<int>() },
        { "a move past it", Scene(fireX: 500.6f), new[] { 1 } },
        { "a fade under a step of the screen's", Scene(fireAlpha: 1f - 0.5f / 255f), Array.Empty<int>() },
        { "a fade of a step", Scene(fireAlpha: 1f - 1f / 255f), new[] { 1 } },
        { "the same words in another string", Scene(coins: string.Concat("1,", "234")), Array.Empty<int>() },
        { "other words", Scene(coins: "1,235"), new[] { 2 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyWhatWouldShowCountsAsChanged(string what, DrawList now, int[] expected)
    {
        var (n, changed, _) = Compare(now, Scene());
        // The count is checked apart from the flags, as Compare returns the two separately. The
        // text only names the case when it fails.
        Assert.True(expected.Length == n, what);
        Assert.Equal(expected, Enumerable.Range(0, changed.Length).Where(i => changed[i]).ToArray());
    }

    /// <summary>
    /// An extra command or a clip moved by one pixel gives -1, since a clip affects whatever is
    /// drawn inside it. The largest move is then infinite, so a caller that compares it with a
    /// limit also ends up drawing everything.
    /// </summary>
    [Fact]
    public void ADifferentSequenceOrAMovedClipMustBeDrawnWhole()
    {
        var longer = Scene();
        longer.AddQuad(0, new(0, 0), new(10, 0), new(10, 10), new(0, 10), default, Color.White);
        Assert.Equal(-1, Compare(longer, Scene()).N);
        Assert.Equal(-1, Compare(Scene(clipY: 101), Scene()).N);
        var (n, _, largest) = Compare(Scene(), Scene(clipY: 101));
        Assert.Equal(-1, n);
        Assert.True(float.IsPositiveInfinity(largest));
    }

    /// <summary>
    /// The fire goes from x 500 to 503 and nothing else differs, so one command is changed and the
    /// largest move is 3.
    /// </summary>
    [Fact]
    public void TheLargestMoveIsThatOfTheFarthestChangedCommand()
    {
        var (n, _, largest) = Compare(Scene(fireX: 503), Scene());
        Assert.Equal(1, n);
        Assert.Equal(3f, largest, 3);
    }

    /// <summary>
    /// Add takes left, top, right and bottom, then the picture's width and height. Edges are
    /// widened outwards to whole pixels: 90.5 becomes 90, so the second rectangle is 5 by 5 and the
    /// area 100 + 25.
    /// </summary>
    [Fact]
    public void RectanglesThatTouchAreJoinedAndFarOnesKeptApart()
    {
        var r = new ChangedRects();
        r.Add(10, 10, 20, 20, 100, 100);
        r.Add(90.5f, 90.5f, 95, 95, 100, 100); // far: its own, widened to whole pixels
        Assert.Equal(2, r.Count);
        Assert.Equal(100 + 25, r.Area);
        // Bridging the two joins them all into one.
        r.Add(15, 15, 92, 92, 100, 100);
        Assert.Equal(1, r.Count);
        Assert.Equal((10, 10, 95, 95), r[0]);
        // Outside the picture: cut to it, and nothing when nothing is left.
        r.Clear();
        r.Add(-50, -50, 5, 5, 100, 100);
        r.Add(200, 200, 300, 300, 100, 100);
        Assert.Equal(1, r.Count);
        Assert.Equal((0, 0, 5, 5), r[0]);
    }

    /// <summary>
    /// Adds one rectangle more than Max, each 90 pixels from the next so that none touch. The last
    /// starts at Max × 100, which gives the expected right edge. The picture is 2000 wide, so this
    /// holds for a Max of up to 19; beyond that the edge would be cut.
    /// </summary>
    [Fact]
    public void TooManyRectanglesBecomeTheirCommonBounds()
    {
        var r = new ChangedRects();
        for (int i = 0; i <= ChangedRects.Max; i++) r.Add(i * 100, 0, i * 100 + 10, 10, 2000, 100);
        Assert.Equal(1, r.Count);
        Assert.Equal((0, 0, ChangedRects.Max * 100 + 10, 10), r[0]);
    }
}
