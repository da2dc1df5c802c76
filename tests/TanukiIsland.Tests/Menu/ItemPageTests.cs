/*
 * Checks the menu's tool page, where a kind's item goes from locked to receivable to received and
 * can then be set on a stump. Rows count from 0 and start at kind 2, so row r belongs to kind r +
 * 2, found at animals[r + 1]. The tests prepare friendship and received items in the record, click
 * the row's buttons, and compare the row, the dialogs and the saved stump ids. Setting an item
 * changes both the kind's isItemSet and the stump ids, and the two must stay in step.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;
using static TanukiIsland.Tests.Menu.MenuFixture;

namespace TanukiIsland.Tests.Menu;

/// <summary>The tool page: unlocking, receiving, the item tutorial's wait, and the set switches that keep the stumps packed.</summary>
[Collection("Game")]
public class ItemPageTests
{
    /// <summary>
    /// The rows stand on both sides of the thresholds: friendship 4 is one short of the first
    /// item's 5, and 49 one short of the second item's 50.
    /// </summary>
    [Theory]
    // row, friendship of its kind → state, comment
    [InlineData(0, 4, "locked", "釣りたぬきとの友好度を\nあと<color=#c95a3f>1</color>上げると入手可能")]
    [InlineData(0, 5, "receivable", null)]
    [InlineData(1, 49, "locked", "ぽんぽこたぬきとの友好度を\nあと<color=#c95a3f>1</color>上げると入手可能")]
    [InlineData(1, 50, "receivable", null)]
    public void ItemsUnlockAtFiveForTheFirstAndFiftyForTheOthers(int row, int meet, string state, string? comment)
    {
        // Three kinds are invited so that the givers of rows 0 and 1 are both known; otherwise the
        // rows would show question marks instead of a shortfall.
        var f = Start(s => { Invited(s, 3); s.animalWrap!.animals[row + 1].meetCount = meet; });
        f.OpenMenu(MenuTabs.Page.TOOL);
        Assert.Equal(19, f.Rows<ItemList>(MenuTabs.Page.TOOL).Count);
        var r = f.ItemRow(row);
        Assert.Equal(state, r.State);
        Assert.Equal(state == "receivable", r.receivingButton!.Owner.ActiveSelf);
        Assert.False(r.setupButton!.Owner.ActiveSelf);
        Assert.Equal(comment ?? CommonData.items[row].description, r.itemComment!.Value);
        Assert.Equal(state == "receivable", MenuOpportunities.Item());
    }

    [Fact]
    public void AnItemOfAKindNotInvitedShowsQuestionMarks()
    {
        var f = Start();
        f.OpenMenu(MenuTabs.Page.TOOL);
        // Row 5 belongs to kind 7, which a new record has not invited.
        var r = f.ItemRow(5);
        Assert.Equal(("???", "???"), (r.itemName!.Value, r.itemComment!.Value));
        Assert.Equal("menu_img_question", r.itemIcon!.Sprite!.Name);
        Assert.Equal("locked", r.State);
    }

    [Fact]
    public void TheFirstReceiveWaitsForTheItemTutorialsKey()
    {
        var f = Start(s => { Invited(s, 2); s.animalWrap!.animals[1].meetCount = 5; }, itemTutorialSeen: false);
        f.OpenMenu(MenuTabs.Page.TOOL);
        f.Click("0/receivingButton", 5);
        Assert.Equal(0, Kind(2).isItemGet);
        Assert.DoesNotContain("ItemGetDialog", f.Dialogs());
        // The row remembers the tap while it waits, so the receive goes through later without a
        // second click.
        Assert.True(f.ItemRow(0).isCalledOnce);
        // The tutorial stores its key when it is closed; the receive happens on the next frame.
        Prefs.SetString("InitGetItem", "1");
        f.Frames(1);
        Assert.Equal(1, Kind(2).isItemGet);
        Assert.Contains("ItemGetDialog", f.Dialogs());
        Assert.Equal("たぬきからのプレゼント\n<color=#6bbe6d>ちいさな釣りざお</color>を受け取りました。", f.Dialog<ItemGetDialog>().itemComment!.Value);
        f.Frames(30);
        f.Click("ItemGetDialog/closeButton");
        var r = f.ItemRow(0);
        Assert.Equal("received", r.State);
        Assert.True(r.setupButton!.Owner.ActiveSelf);
        Assert.True(r.iconBtnSupport!.IsInteractable());
        Assert.False(MenuOpportunities.Item());
    }

    [Fact]
    public void SetItemsStayPackedOnTheUsableStumps()
    {
        // Island level 4: two stumps. Items of kinds 2, 3 and 4 received (rows 0, 1, 2).
        var f = Start(s =>
        {
            s.islandLevel = 4;
            Invited(s, 4, meet: 60);
            for (int i = 1; i <= 3; i++) s.animalWrap!.animals[i].isItemGet = 1;
        });
        Assert.Equal(2, CommonData.stumpMax);
        f.OpenMenu(MenuTabs.Page.TOOL);
        int a = CommonData.items[0].id, b = CommonData.items[1].id, c = CommonData.items[2].id;
        f.Click("0/setupButton", 2);
        f.Click("1/setupButton", 2);
        Assert.Equal((a, b, 0), Stumps());
        f.Click("2/setupButton", 2);
        // Both usable stumps are taken, so the third switch falls back to off and neither the
        // stump ids nor the kind's flag change.
        Assert.False(f.ItemRow(2).itemToggle!.toggleValue);
        Assert.Equal((a, b, 0), Stumps());
        Assert.Equal(0, Kind(4).isItemSet);
        f.Click("0/setupButton", 2);
        // Switching off the first item moves the second down to stump 1, so the gap is at the end
        // and the next item set lands on stump 2.
        Assert.Equal((b, 0, 0), Stumps());
        Assert.Equal(0, Kind(2).isItemSet);
        f.Click("2/setupButton", 30);
        Assert.Equal((b, c, 0), Stumps());
        Assert.Equal((0, 1, 1), (Kind(2).isItemSet, Kind(3).isItemSet, Kind(4).isItemSet));
        // The island shows them, and the knob has slid over.
        var stump2 = f.Scene.FindWithTag("Stump2")!;
        Assert.Equal(CommonData.items[2].image2, stump2.Transform.GetChild(0).Owner.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        var toggle = f.ItemRow(2).itemToggle!;
        Assert.Equal(toggle.handlePosX, toggle.handle!.AnchoredPosition.X);
        Assert.Equal(1, toggle.setIndex);
        // The lottery favours the set kinds once the menu closes.
        f.CloseMenu();
        // Kinds 3 and 4 have their items set and weigh 130 each, kinds 1 and 2 weigh 100 each,
        // which puts the last border at 460.
        Assert.Equal(100 + 130 + 130 + 100, CommonData.lotteyBorder);
    }

    /// <summary>
    /// The item ids on stumps 1 to 3 as the record holds them; 0 marks an empty stump.
    /// </summary>
    private static (int, int, int) Stumps() => (Save.stump1ItemId, Save.stump2ItemId, Save.stump3ItemId);

    [Fact]
    public void WithNoUsableStumpTheSwitchStaysOff()
    {
        // The item is already received, so the missing stump at island level 1 is what keeps the
        // switch off.
        var f = Start(s => { Invited(s, 2, meet: 60); s.animalWrap!.animals[1].isItemGet = 1; });
        Assert.Equal(0, CommonData.stumpMax);
        f.OpenMenu(MenuTabs.Page.TOOL);
        f.Click("0/setupButton", 2);
        Assert.False(f.ItemRow(0).itemToggle!.toggleValue);
        Assert.Equal((0, 0, 0), Stumps());
    }

    [Fact]
    public void TheDetailNamesTheGiverAndTheEffect()
    {
        var f = Start(s => { Invited(s, 2, meet: 60); s.animalWrap!.animals[1].isItemGet = 1; });
        f.OpenMenu(MenuTabs.Page.TOOL);
        f.Click("0/iconBtnSupport");
        var d = f.Dialog<ItemDetailDialog>();
        Assert.Equal(CommonData.items[0].name, d.itemName!.Value);
        Assert.Equal("<color=#757575>釣りたぬきとの友好の証</color>", d.itemComment!.Value);
        // The dialog takes its effect text from description2, while the row on the page shows
        // description.
        Assert.Equal(CommonData.items[0].description2, d.itemEffectComment!.Value);
        f.Click("ItemDetailDialog/closeButton", 2);
        Assert.Empty(f.Dialogs());
    }
}
