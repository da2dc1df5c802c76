using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;
using Xunit.Abstractions;
using static TanukiIsland.Tests.Menu.MenuFixture;

namespace TanukiIsland.Tests.Menu;

/// <summary>
/// Every text of every screen the menu reaches, at a fresh save and at the limits of the values it
/// shows, laid out and checked for text leaving its box, texts colliding and lines starting with a
/// character no line may start with.
/// </summary>
[Collection("Game")]
public class LayoutCheckTests
{
    private readonly ITestOutputHelper _out;
    public LayoutCheckTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// The metrics of the font the window draws with (when this machine has a Japanese font), those
    /// the headless runs use, and those of a font whose Latin letters and digits run wider. The window
    /// lays text out on its 1080 × 1920 canvas with unhinted, linearly scaled advances and letterboxes
    /// that canvas into whatever size it has, so one layout holds for 540 × 960 and for a small window
    /// alike; only each glyph's placement is rounded to a device pixel, which the check's tolerance of
    /// three canvas pixels covers down to a window a quarter of the canvas wide.
    /// </summary>
    // Made on first use, not when the test runner lists the tests: loading the window's font reaches native code.
    private static readonly Lazy<IFontMetrics[]> LazyMetrics = new(() => WindowFont() is { } real
        ? new IFontMetrics[] { real, new ApproximateFontMetrics(), new WideLatinMetrics() }
        : new IFontMetrics[] { new ApproximateFontMetrics(), new WideLatinMetrics() });

    public static IFontMetrics[] Metrics => LazyMetrics.Value;

    /// <summary>The window's metrics of the Japanese font found as the window finds it; null when there is none.</summary>
    public static IFontMetrics? WindowFont()
    {
        var choice = TanukiIsland.Desktop.Text.FontLocator.Locate();
        if (choice == null) return null;
        var set = TanukiIsland.Desktop.Text.FontSet.Load(choice);
        return set.HasJapanese ? new TanukiIsland.Desktop.Text.SkiaFontMetrics(set) : null;
    }

    private sealed class WideLatinMetrics : IFontMetrics
    {
        public float Advance(int font, float size, char c) => c < 0x2E80 ? (c == ' ' ? size * 0.3f : size * 0.62f) : size;
        public float Ascent(int font, float size) => size * 0.9f;
        public float LineHeight(int font, float size) => size * 1.35f;
    }

    /// <summary>Coins at the cap, every kind met at level 8 with 99,999 friendship, every item received.</summary>
    public static Action<StorageAll> Extreme(int islandLevel) => s =>
    {
        s.coin = Const.COIN_MAX;
        s.islandLevel = islandLevel;
        foreach (var a in s.animalWrap!.animals)
        {
            a.isMeet = 1; a.meetCount = 99_999; a.level = Const.ANIMAL_LEVEL_MAX; a.isItemGet = 1;
        }
    };

    /// <summary>The faults of the texts the scene shows now, each naming the text and the screen.</summary>
    public static List<string> Faults(Scene scene, string where)
    {
        var faults = new List<string>();
        foreach (var m in Metrics)
            foreach (var e in LayoutCheck.Collect(scene, m))
            {
                if (e.Overflow) faults.Add($"{where}: '{e}' leaves its box");
                foreach (var o in e.Overlaps) faults.Add($"{where}: '{e}' overlaps '{o}'");
                foreach (var o in e.Covers) faults.Add($"{where}: '{e}' runs into '{o}'");
                foreach (var l in e.ForbiddenStarts) faults.Add($"{where}: '{e}' has a line starting '{l}'");
            }
        return faults.Distinct().ToList();
    }

    private void AssertNone(List<string> faults)
    {
        foreach (var f in faults) _out.WriteLine(f);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Texts built outside the menu's own templates whose fixes are waiting to be applied there.</summary>
    private static readonly string[] Known =
    {
    };

    public static IEnumerable<object[]> Saves() => new[]
    {
        new object[] { "fresh", 1 },
        new object[] { "extreme9", 9 },
        new object[] { "extreme10", 10 },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void MenuPagesHoldTheirTexts(string save, int islandLevel)
    {
        var f = Start(save == "fresh" ? null : Extreme(islandLevel));
        var faults = Faults(f.Scene, $"{save} game");
        foreach (var page in new[] { MenuTabs.Page.TANUKI, MenuTabs.Page.TOOL, MenuTabs.Page.ISLAND })
        {
            f.OpenMenu(page);
            f.Frames(5);
            faults.AddRange(Faults(f.Scene, $"{save} {page}"));
        }
        if (save != "fresh")
        {
            f.OpenMenu(MenuTabs.Page.TANUKI);
            f.Click("2/detailsImage");
            faults.AddRange(Faults(f.Scene, $"{save} TanukiDetailDialog"));
            f.Click("TanukiDetailDialog/closeButton", 2);
        }
        if (islandLevel == 9)
        {
            f.OpenMenu(MenuTabs.Page.ISLAND);
            f.Click("islandPanel/levelUpButton");
            faults.AddRange(Faults(f.Scene, $"{save} BeforeIslandLevelUp"));
            f.Click("BeforeIslandLevelUp/okButton", 60);
            faults.AddRange(Faults(f.Scene, $"{save} AfterLevelUpDialog"));
        }
        faults.RemoveAll(x => Known.Any(k => x.Contains(k, StringComparison.Ordinal)));
        AssertNone(faults);
    }
}
