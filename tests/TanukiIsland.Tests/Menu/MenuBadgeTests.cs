/*
 * Checks how the menu announces what the player can do, from the bare conditions to the badges and
 * the status strip. TheThreeTests puts a record straight into CommonData and asks
 * MenuOpportunities, with no scene running. The other tests start the game through the fixture and
 * read the badge and strip that the running frames keep up to date.
 */
using System.Globalization;
using TanukiIsland.Game;
using Xunit;
using static TanukiIsland.Tests.Menu.MenuFixture;

namespace TanukiIsland.Tests.Menu;

/// <summary>The menu button's badge, the tab badges and the status strip.</summary>
[Collection("Game")]
public class MenuBadgeTests
{
    public sealed record Case(string Name, Action<StorageAll> Record, bool Kind, bool Island, bool Item)
    {
        /// <summary>
        /// Names the case in the test list, in place of the record's generated text with its
        /// delegate.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The expected flags are kind, island and item. A kind counts when one can be invited (200
    /// coins) or a met one levelled up (102 coins for the first); 150 coins without a meeting allow
    /// neither. With 20 kinds at friendship 5 the sum of 100 passes level 1's 75, and the first
    /// item's threshold of 5 is reached too. Level 8 rules out a kind's level-up, which isolates
    /// the item cases.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("fresh record, no coins", s => { }, false, false, false),
        new("first kind met, its level-up affordable", s => { s.animalWrap!.animals[0].meetCount = 1; s.coin = 102; }, true, false, false),
        new("first kind not met yet, coins plenty", s => s.coin = 150, false, false, false),
        new("a kind to invite affordable", s => s.coin = 200, true, false, false),
        new("every kind met and at level 8", s => { s.coin = 999_000_000; foreach (var e in s.animalWrap!.animals) { e.isMeet = 1; e.meetCount = 5; e.level = 8; } }, false, true, true),
        new("invited but not met, coins plenty", s => { s.coin = 10_000; foreach (var e in s.animalWrap!.animals) e.isMeet = 1; }, false, false, false),
        new("island level 10", s => { s.islandLevel = 10; s.coin = 999_000_000; foreach (var e in s.animalWrap!.animals) { e.isMeet = 1; e.meetCount = 5_000; e.level = 8; e.isItemGet = 1; } }, false, false, false),
        new("the first item at friendship 5", s => { s.animalWrap!.animals[1].isMeet = 1; s.animalWrap!.animals[1].meetCount = 5; s.animalWrap!.animals[1].level = 8; }, false, false, true),
        new("another item at friendship 49", s => { s.animalWrap!.animals[2].isMeet = 1; s.animalWrap!.animals[2].meetCount = 49; s.animalWrap!.animals[2].level = 8; }, false, false, false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheThreeTests(Case c)
    {
        // The conditions read static data, so what an earlier test left is cleared and the tables
        // are loaded before the record goes in.
        CommonData.Reset();
        CommonData.LoadTables(null, null, null);
        var s = StorageAll.CreateNew(DateTime.Now);
        c.Record(s);
        CommonData._storageAll = s;
        Assert.Equal((c.Kind, c.Island, c.Item), (MenuOpportunities.Kind(), MenuOpportunities.Island(), MenuOpportunities.Item()));
    }

    [Fact]
    public void TheBadgesFollowTheRecordWhileTheGameRuns()
    {
        var f = Start();
        Assert.False(f.Gm.menuBadge!.IsLit);
        // The coins change with no call to the badge, which has to notice by itself within a few
        // frames.
        Save.coin = 200;
        f.Frames(4);
        Assert.True(f.Gm.menuBadge.IsLit);
        f.OpenMenu();
        Assert.True(f.Gm.menuStatus!.badgeTanuki!.ActiveSelf);
        Assert.False(f.Gm.menuStatus.badgeIsland!.ActiveSelf);
        Assert.False(f.Gm.menuStatus.badgeTool!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(7, 3)]
    public void TheStripOpensOneSlotPerUsableStump(int level, int open)
    {
        // Three kinds at 7 meetings give the 21 shown below. Kind 2's item goes on stump 1 from
        // level 2 on, as level 1 has no usable stump.
        var f = Start(s => { s.islandLevel = level; Invited(s, 3, meet: 7); s.animalWrap!.animals[1].isItemGet = 1; s.animalWrap!.animals[1].isItemSet = 1; if (level >= 2) s.stump1ItemId = 2; });
        f.OpenMenu();
        f.Frames(2);
        var status = f.Gm.menuStatus!;
        Assert.Equal(open, Enumerable.Range(0, 3).Count(status.IsSlotOpen));
        Assert.Equal(level.ToString(CultureInfo.InvariantCulture), status.islandLevel!.Value);
        Assert.Equal("21", status.friendlyText!.Value);
        var slot = status.setupToolList[0];
        if (open > 0)
        {
            Assert.Equal("menu_img_itemframe_01", slot.Sprite!.Name);
            Assert.Equal("item_img_02", slot.Transform.GetChild(0).Owner.GetComponent<TanukiIsland.Engine.UI.Image>()!.Sprite!.Name);
            Assert.False(status.setUpToolText[0].Owner.ActiveSelf);
        }
        else Assert.True(status.setUpToolText[0].Owner.ActiveInHierarchy);
        // Slot 3 is open but holds no item, hence the other frame.
        if (open == 3) Assert.Equal("menu_img_itemframe_02", status.setupToolList[2].Sprite!.Name);
    }
}
