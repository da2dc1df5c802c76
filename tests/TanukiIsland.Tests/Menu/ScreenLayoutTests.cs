using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Tutorial;
using Xunit;
using Xunit.Abstractions;
using static TanukiIsland.Tests.Menu.MenuFixture;

namespace TanukiIsland.Tests.Menu;

/// <summary>
/// The layout check over the screens outside the menu's pages (title, settings, legal texts, pause
/// menu, welcome-back panel) and over every dialog the menu opens, at a fresh save and at the limits.
/// </summary>
[Collection("Game")]
public class ScreenLayoutTests
{
    private readonly ITestOutputHelper _out;
    public ScreenLayoutTests(ITestOutputHelper output) { _out = output; }

    private static DesktopControls Controls => DesktopControls.Instance!;

    private void AssertNone(List<string> faults)
    {
        foreach (var f in faults) _out.WriteLine(f);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheTitleSettingsAndLegalTextsHoldTheirTexts()
    {
        var k = TutorialKit.Boot("OpInit");
        k.RunUntil(() => k.Gm.insLoadingDialog is null or { IsDestroyed: true }, 3);
        var faults = LayoutCheckTests.Faults(k.Scene, "title");
        foreach (var (button, screen, close) in new[] { ("privacyPolicyButton", "privacyPolicy", true), ("tosButton", "tos", true), ("settingButton", "settings", false) })
        {
            k.Tap(k.Find(button));
            k.Frames(40);
            faults.AddRange(LayoutCheckTests.Faults(k.Scene, screen));
            if (close) { Input.QueueKey(GameKey.Escape); k.Frames(40); }
        }
        k.Tap(k.Find("creditBtn"));
        k.Frames(40);
        faults.AddRange(LayoutCheckTests.Faults(k.Scene, "credits"));
        AssertNone(faults);
    }

    [Fact]
    public void ThePauseMenuAndTheWelcomeBackPanelHoldTheirTexts()
    {
        var k = TutorialKit.InPlay();
        Input.QueueKey(GameKey.Escape);
        k.Frames(30);
        Assert.True(Controls.PauseMenuOpen);
        var faults = LayoutCheckTests.Faults(k.Scene, "pause menu");
        Input.QueueKey(GameKey.Escape);
        k.Frames(30);

        // the longest absence and the largest catch-up the panel can report
        CatchUpReport.Publish(new CatchUpReport(99 * 86400 + 23 * 3600 + 59 * 60, 9_999, 99_999, FromLoad: true));
        k.Frames(30);
        Assert.NotNull(Controls.WelcomeShowing);
        faults.AddRange(LayoutCheckTests.Faults(k.Scene, "welcome back"));
        AssertNone(faults);
    }

    /// <summary>Coins at the cap, island level 9, every kind met at level 7 with 99,999 friendship but kind 2 (to invite), the third kind's item still to receive.</summary>
    private static void Dialogs(StorageAll s)
    {
        LayoutCheckTests.Extreme(9)(s);
        foreach (var a in s.animalWrap!.animals) a.level = Const.ANIMAL_LEVEL_MAX - 1;
        var two = s.animalWrap!.animals[1];
        two.isMeet = 0; two.meetCount = 0; two.level = 1; two.isItemGet = 0;
        s.animalWrap!.animals[2].isItemGet = 0;
    }

    [Fact]
    public void EveryMenuDialogHoldsItsTextsAtTheLimits()
    {
        var f = Start(Dialogs);
        var faults = new List<string>();
        void Check(string where) => faults.AddRange(LayoutCheckTests.Faults(f.Scene, where));

        f.OpenMenu(MenuTabs.Page.TANUKI);
        f.Click("1/levelUpButton");
        Check("InvitingCheckDialog");
        f.Click("InvitingCheckDialog/okButton", 90);
        Check("InvitingToTanuki");
        f.Click("InvitingToTanuki/closeButton");

        f.Click("2/levelUpButton");
        Check("LevelUpCheckDialog");
        f.Click("LevelUpCheckDialog/okButton", 90);
        Check("CharaLevelUpDialog");
        f.Click("CharaLevelUpDialog/closeButton");

        f.OpenMenu(MenuTabs.Page.TOOL);
        f.Click("1/receivingButton", 90);
        Check("ItemGetDialog");
        f.Click("ItemGetDialog/closeButton");
        f.Click("3/iconBtnSupport");
        Check("ItemDetailDialog");
        f.Click("ItemDetailDialog/closeButton", 2);
        // the island's confirmation and result from level 9 are in the menu pages' check
        AssertNone(faults);
    }

    [Fact]
    public void TheLevelUpResultsOfTheIslandBelowTheTopHoldTheirTexts()
    {
        var f = Start(s => { LayoutCheckTests.Extreme(9)(s); s.islandLevel = 8; });
        f.OpenMenu(MenuTabs.Page.ISLAND);
        f.Click("islandPanel/levelUpButton");
        var faults = LayoutCheckTests.Faults(f.Scene, "BeforeIslandLevelUp 8");
        f.Click("BeforeIslandLevelUp/okButton", 90);
        faults.AddRange(LayoutCheckTests.Faults(f.Scene, "AfterLevelUpDialog 9"));
        AssertNone(faults);
    }

    /// <summary>At level 9 with 30,000 coins short of the way, 69,989,807 coins short and one kind not met yet.</summary>
    [Theory]
    [InlineData(90_010_193L, 19)]
    [InlineData(0L, 1)]
    public void TheIslandConditionsKeepTheirShortfallsApartWithTheTicksInOneColumn(long coin, int met)
    {
        var f = Start(s =>
        {
            s.islandLevel = 9;
            s.coin = coin;
            for (int i = 0; i < s.animalWrap!.animals.Length; i++)
            {
                var a = s.animalWrap!.animals[i];
                a.isMeet = i < met ? 1 : 0; a.meetCount = i < met ? 1 : 0; a.level = 1;
            }
        });
        f.OpenMenu(MenuTabs.Page.ISLAND);
        f.Frames(3);
        var page = f.IslandPage;
        Assert.Equal("あと" + Utilties.FormatNumber(160_000_000 - coin), page.conditionNotMetText1!.Value);
        Assert.Equal("あと" + (Const.ANIMAL_MAX - met) + "種", page.conditionNotMetText3!.Value);
        AssertNone(LayoutCheckTests.Faults(f.Scene, $"conditions {coin} {met}"));

        // every tick and every shortfall ends at the same right edge, whichever shows
        float Right(SceneObject o) { Span<Vector2> c = stackalloc Vector2[4]; o.Rect.GetWorldCorners(c); return MathF.Max(c[2].X, c[3].X); }
        var ticks = new[] { page.coinCheckMark!, page.friendlyCheckMark!, page.lastCheckMark! }.Select(t => Right(t.Owner)).ToList();
        var shortfalls = new[] { page.conditionNotMetText1!, page.conditionNotMetText2!, page.conditionNotMetText3! }.Select(t => Right(t.Owner)).ToList();
        Assert.All(ticks, x => Assert.Equal(ticks[0], x, 1f));
        Assert.All(shortfalls, x => Assert.Equal(shortfalls[0], x, 1f));
    }

    /// <summary>
    /// Faults of the play and fever screens, which are built elsewhere: each is waiting for its fix
    /// there and is named here so that any other fault still fails.
    /// </summary>
    private static readonly string[] KnownPlayFaults =
    {
        // a fever's total of nine digits and more at 84 px is wider than its 560 px field: it wants to be a number field that shrinks and abbreviates
    };

    [Fact]
    public void TheFeverScreensHoldTheirTextsAtTheLimits()
    {
        var f = TanukiIsland.Tests.Fever.FeverFixture.Start().BeginFever();
        f.Save.coin = Const.COIN_MAX;
        f.Save.islandLevel = Const.ISLAND_LEVEL_MAX;
        f.Header.currentCoin = 99_999_999;
        TanukiIsland.Game.FeverTime.Fever.FeverLevel = 5;
        f.Hud.Frames(30);
        var faults = LayoutCheckTests.Faults(f.Hud.Scene, "fever");
        f.EndFeverNow();
        f.Hud.RunUntil(() => f.ResultClosable, 20);
        faults.AddRange(LayoutCheckTests.Faults(f.Hud.Scene, "fever result"));
        faults.RemoveAll(x => KnownPlayFaults.Any(k => x.Contains(k, StringComparison.Ordinal)));
        AssertNone(faults);
    }
}
