using TanukiIsland.Engine;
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

    [Theory]
    [InlineData("あと69,989,807", 8, "あと6,998万")]                         // the words stay, the number gives way
    [InlineData("160,000,000", 7, "1.6億")]                                 // four digits at most before the unit
    [InlineData("<color=#c95a3f>160,000,000</color>", 5, "<color=#c95a3f>1.6億</color>")] // tags are neither number nor width
    [InlineData("あと1種", 2, "あと1種")]                                  // nothing to abbreviate
    [InlineData("コイン", 1, "コイン")]
    public void ATextWithANumberShortensOnlyItsNumber(string text, int chars, string expected) =>
        Assert.Equal(expected, Utilties.ShortenNumber(text, chars));

    /// <summary>A number field 200 wide at 40 px (about nine digits): what it shows for each value.</summary>
    [Theory]
    [InlineData(1_234L, "1,234", 40f)]                     // fits as it is
    [InlineData(160_000_000L, "160,000,000", 31f)]         // shrinks, stays exact
    [InlineData(999_999_995_904L, "9,999.9億", 40f)]       // below the floor it would not be read: abbreviated, rounded down
    public void ANumberFieldShrinksToItsFloorAndThenAbbreviates(long value, string shown, float size)
    {
        var fonts = new ApproximateFontMetrics();
        var canvas = new SceneObject("canvas", ui: true);
        var t = Utilties.FitNumber(UiFactory.Text("n", canvas, Utilties.FormatNumber(value), new System.Numerics.Vector2(0.5f, 0.5f),
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 60), 40, Color.White));
        Assert.Equal(shown, t.ShownText(fonts));
        Assert.Equal(size, t.ShownFontSize(fonts), 0.5f);
        Assert.False(t.Overflows(fonts));
        Assert.Equal(Utilties.FormatNumber(value), t.Value); // the field's value is untouched
    }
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
