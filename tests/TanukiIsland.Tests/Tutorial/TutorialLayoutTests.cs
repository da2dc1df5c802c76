using TanukiIsland.Game;
using TanukiIsland.Tests.Menu;
using Xunit;
using Xunit.Abstractions;

namespace TanukiIsland.Tests.Tutorial;

/// <summary>Every page of every tutorial: its texts fit their boxes, keep apart and break where a line may break.</summary>
[Collection("Game")]
public class TutorialLayoutTests
{
    private readonly ITestOutputHelper _out;
    public TutorialLayoutTests(ITestOutputHelper output) { _out = output; }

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
            if (page > 1) { t.NextPage(); k.SettleSlides(t); }
            k.Frame();
            faults.AddRange(LayoutCheckTests.Faults(k.Scene, $"{type} {page}"));
        }
        foreach (var f in faults) _out.WriteLine(f);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
