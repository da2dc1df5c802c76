/*
 * Drives the menu's island page from a prepared record through the level-up it offers. A test
 * builds its record with Island, hands it to Start and opens the page, then either reads the
 * conditions or clicks on through the confirmation to the result dialog. Shortfall turns a
 * condition's tick and text into one string to compare. In a level-up the OK click pays and raises
 * the recorded level, while the island's limits and the page catch up when the result is closed.
 */
using System.Globalization;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;
using static TanukiIsland.Tests.Menu.MenuFixture;

namespace TanukiIsland.Tests.Menu;

/// <summary>The island page's conditions and shortfalls, the level-up with its result, and the top level.</summary>
[Collection("Game")]
public class IslandPageTests
{
    /// <summary>A record at <paramref name="level"/> with <paramref name="met"/> kinds met sharing <paramref name="friendship"/>.</summary>
    private static Action<StorageAll> Island(int level, long coin, int met, int friendship) => s =>
    {
        s.islandLevel = level;
        s.coin = coin;
        for (int i = 0; i < met; i++)
        {
            s.animalWrap!.animals[i].isMeet = 1;
            // The remainder of the division goes one by one to the first kinds, so the sum is
            // exactly the friendship asked for: 22,000 over 19 kinds is 1,157 each with 17 left,
            // so the first 17 get 1,158.
            s.animalWrap!.animals[i].meetCount = friendship / met + (i < friendship % met ? 1 : 0);
        }
    };

    /// <summary>
    /// Level 1 needs 2,000 coins and 75 friendship, so 1,500 and 74 fall short by 500 and 1. A null
    /// third text means the all-kinds condition is hidden; at level 9 it shows, and 19 kinds of 20
    /// block the level-up although coins and friendship suffice.
    /// </summary>
    [Theory]
    // level, coins, kinds met, friendship → coin shortfall, friendship shortfall, all-kinds shortfall, possible
    [InlineData(1, 2_000, 1, 100, "", "", null, true)]
    [InlineData(1, 1_500, 1, 74, "あと500", "あと1", null, false)]
    [InlineData(3, 120_000, 2, 1_100, "", "", null, true)]
    [InlineData(9, 160_000_000, 19, 22_000, "", "", "あと1種", false)]
    [InlineData(9, 160_000_000, 20, 22_000, "", "", "", true)]
    public void ConditionsShowTheirShortfalls(int level, long coin, int met, int friendship, string coinShort, string friendShort, string? kindsShort, bool possible)
    {
        var f = Start(Island(level, coin, met, friendship));
        f.OpenMenu(MenuTabs.Page.ISLAND);
        var p = f.IslandPage;
        Assert.Equal(coinShort, Shortfall(p.coinCheckMark!, p.conditionNotMetText1!));
        Assert.Equal(friendShort, Shortfall(p.friendlyCheckMark!, p.conditionNotMetText2!));
        Assert.Equal(kindsShort != null, p.levelNineCondition!.Owner.ActiveInHierarchy);
        if (kindsShort != null) Assert.Equal(kindsShort, Shortfall(p.lastCheckMark!, p.conditionNotMetText3!));
        Assert.Equal(possible, p.CanLevelUp);
        var look = (Image)p.levelUpButton!.TargetGraphic!;
        Assert.Equal(possible ? "cmn_btn_01" : "cmn_btn_03", look.Sprite!.Name);
        Assert.Equal(possible ? Color.White : IslandPanel.LockedTint, look.Color);
        // The opportunity test must agree with the page, or the menu would announce a level-up
        // that the button refuses.
        Assert.Equal(possible, MenuOpportunities.Island());
        Assert.Equal(level.ToString(CultureInfo.InvariantCulture), p.currentLevel!.Value);
        // Rows count from 0 and levels from 1, so the current level indexes the next level's row,
        // which holds the price of reaching it.
        Assert.Equal(Utilties.FormatNumber(CommonData.island[level].coin_need), p.levelUpNeedCoin!.Value);
    }

    [Fact]
    public void ATapOnTheGreyedButtonSaysWhatIsMissingBrieflyAndOpensNothing()
    {
        // Friendship suffices here, so the hint must name just the coins (160,000,000 needed) and
        // the missing kind.
        var f = Start(Island(9, 150_000_000, 19, 22_000));
        f.OpenMenu(MenuTabs.Page.ISLAND);
        f.Click("islandPanel/levelUpButton", 5);
        Assert.DoesNotContain("BeforeIslandLevelUp", f.Dialogs());
        Assert.True(f.IslandPage.Owner.ActiveSelf);
        Assert.Equal("コインあと10,000,000、たぬきあと1種！", f.IslandPage.ShortfallHint);
        f.Seconds(2); // the menu pauses the game: the hint goes by real time
        Assert.Equal("", f.IslandPage.ShortfallHint);
    }

    /// <summary>"" when the tick shows, else the shortfall text.</summary>
    private static string Shortfall(Image tick, Text text)
    {
        // Exactly one of the two may be active, so a condition showing both or neither fails here.
        Assert.NotEqual(tick.Owner.ActiveSelf, text.Owner.ActiveSelf);
        return tick.Owner.ActiveSelf ? "" : text.Value;
    }

    [Fact]
    public void LevellingUpPaysSavesAndRebuildsTheIslandWhenTheResultCloses()
    {
        var f = Start(Island(1, 2_500, 1, 100));
        f.OpenMenu(MenuTabs.Page.ISLAND);
        f.Click("islandPanel/levelUpButton");
        Assert.False(f.IslandPage.Owner.ActiveSelf);
        var check = f.Dialog<BeforeIslandLevelUp>();
        Assert.Equal("今の島レベル : 1", check.currentLevel!.Value);
        Assert.Equal("次の島レベル : 2", check.nextLevel!.Value);
        Assert.Equal("<size=60><color=#c95a3f>2,000</color></size>コインを使用して\n島レベルを上げますか？", check.levelComment!.Value);
        f.Click("BeforeIslandLevelUp/okButton");
        // The price of 2,000 is taken from 2,500 and the record is written at the OK click, before
        // the result dialog is closed.
        Assert.Equal(500, Save.coin);
        Assert.Equal(2, Save.islandLevel);
        Assert.Equal("500", f.Gm.menuCoinText!.Value);
        Assert.True(File.Exists(Path.Combine(f.DataDir, "StorageAll")));
        // The island grows only when the result closes.
        Assert.Equal(0, CommonData.stumpMax);
        f.Click("AfterLevelUpDialog/closeButton");
        Assert.Equal(1, CommonData.stumpMax);
        Assert.Equal(4, CommonData.animalMax);
        Assert.True(f.IslandPage.Owner.ActiveSelf);
        Assert.Equal("2", f.IslandPage.currentLevel!.Value);
        Assert.Empty(f.Dialogs());
    }

    [Fact]
    public void CancellingTheConfirmationShowsThePageAgain()
    {
        var f = Start(Island(1, 2_000, 1, 100));
        f.OpenMenu(MenuTabs.Page.ISLAND);
        f.Click("islandPanel/levelUpButton");
        f.Click("BeforeIslandLevelUp/cancelButton");
        Assert.True(f.IslandPage.Owner.ActiveSelf);
        Assert.Equal(2_000, Save.coin);
        Assert.Empty(f.Dialogs());
    }

    [Fact]
    public void ReachingTheTopLevelPlaysTheEndingOnceAndThePageShowsTheTopPanel()
    {
        var f = Start(Island(9, 160_000_000, 20, 22_000));
        // Counts how often the ending is built from its prefab, so a second playback would show as
        // 2.
        int made = 0;
        f.Gm.edAnimation = Resources.RegisterPrefab("Test/Ending", () => { made++; return new SceneObject("ending", ui: true); });
        f.OpenMenu(MenuTabs.Page.ISLAND);
        f.Click("islandPanel/levelUpButton");
        f.Click("BeforeIslandLevelUp/okButton");
        Assert.True(f.Dialog<AfterLevelUpDialog>().levelMaxBody!.ActiveSelf);
        f.Click("AfterLevelUpDialog/closeButton");
        Assert.Equal(1, made);
        Assert.True(f.Gm.IsEndingPlaying);
        var p = f.IslandPage;
        Assert.False(p.normalPanel!.ActiveSelf);
        Assert.True(p.islandMaxPanel!.ActiveSelf);
        // Row 9 belongs to level 10, the level just reached.
        Assert.Equal(CommonData.island[9].animal_max.ToString(CultureInfo.InvariantCulture), p.textSpawnMaxPanel!.Value);
        Assert.False(MenuOpportunities.Island());
    }
}
