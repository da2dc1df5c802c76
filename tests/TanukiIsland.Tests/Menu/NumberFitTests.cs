using TanukiIsland.Game;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Menu;

public class NumberFitTests
{
    [Theory]
    [InlineData(99_999L, 6, "99,999")]                 // fits: exact
    [InlineData(160_000_000L, 11, "160,000,000")]
    [InlineData(160_000_000L, 7, "16,000万")]          // the smallest unit that fits
    [InlineData(160_000_000L, 5, "1.6億")]
    [InlineData(169_999_999L, 4, "1.6億")]             // rounded down, never more than there is
    [InlineData(999_999_995_904L, 6, "9,999億")]       // coins at the cap
    [InlineData(999_999_995_904L, 3, "9,999億")]       // nothing fits: the shortest there is
    [InlineData(1_000_000_000_000L, 3, "1兆")]
    public void NumbersAbbreviateInTheSmallestUnitThatFits(long value, int chars, string expected) =>
        Assert.Equal(expected, Utilties.FormatFit(value, chars));
}

[Collection("Game")]
public class LayoutStateTests
{
    [Fact]
    public void TheRunnersStateListsTheLaidOutTexts()
    {
        var (code, output) = GameScenarioKit.Run("pref-set OpInit\npref-set InitStart\nuntil state == \"TITLE\" 15\nclick OnStartButton\nuntil state == \"INGAME\" 10\nwait 2\nexpect layout.length > 0\ndump\n", GameScenarioKit.NewDataDir());
        Assert.True(code == 0, output);
        Assert.Contains("\"layout\":[{\"name\":", output);
        Assert.Contains("\"overflow\":false", output);
    }
}
