/*
 * Checks the tanuki list by shaping a save record, booting into play with it, opening the menu and
 * reading the rows and dialogs the game builds. Tests press buttons by object path and then
 * compare both the widgets and the live save record, which is static and replaced by each boot.
 * Indexes need care: rows, paths and the animals arrays count from 0, while Kind takes an id from
 * 1, so row 4, animals[4] and Kind(5) are the same tanuki. The last two tests skip the menu and
 * bring up the introduction of a newly invited kind directly.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;
using static TanukiIsland.Tests.Menu.MenuFixture;

namespace TanukiIsland.Tests.Menu;

/// <summary>The tanuki list's rows, the invitation, the level-up and the kind's detail.</summary>
[Collection("Game")]
public class TanukiListTests
{
    /// <summary>
    /// One row's setup and expected look: Record shapes the save before the boot, Row is the index
    /// from 0, and Label is the sprite name of the button's text image, not a readable text.
    /// </summary>
    public sealed record RowCase(string Name, Action<StorageAll> Record, int Row, BaseCharaList.Mode Mode, string Label, string Price, bool Usable)
    {
        /// <summary>
        /// Keeps the test's display name short; the generated text would list every property, the
        /// delegate included.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first two cases sit on both sides of the price: 200 coins allow the invitation, 199 turn
    /// the mode to NONE while the price stays visible. The last one has a billion coins, so only
    /// the top level, 8, can be what disables the button.
    /// </summary>
    public static TheoryData<RowCase> RowCases => new()
    {
        new("next to invite, coins enough", s => s.coin = 200, 1, BaseCharaList.Mode.INVIT, "text_img_invitation", "200", true),
        new("next to invite, coins short", s => s.coin = 199, 1, BaseCharaList.Mode.NONE, "text_img_nomoney", "200", false),
        new("first kind, coins enough", s => s.coin = 102, 0, BaseCharaList.Mode.LEVEL, "text_img_levelup", "102", true),
        new("first kind at level 8", s => { s.coin = 1_000_000_000; s.animalWrap!.animals[0].level = 8; }, 0, BaseCharaList.Mode.MAX, "text_img_levelmax", "0", false),
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void RowModeLabelAndPrice(RowCase c)
    {
        var f = Start(c.Record);
        f.OpenMenu();
        var row = f.Row(c.Row);
        Assert.Equal(c.Mode, row.mode);
        Assert.Equal(c.Label, row.levelupButtonTextImage!.Sprite!.Name);
        Assert.Equal(c.Price, row.levelUpMoneyText!.Value);
        Assert.Equal(c.Usable, row.levelUpButton!.IsInteractable());
        // Only the disabled look is pinned to a sprite; a usable button's background isn't
        // checked.
        if (!c.Usable) Assert.Equal("cmn_btn_04", row.levelupButtonImage!.Sprite!.Name);
    }

    /// <summary>
    /// 500 coins cover the second kind's price of 200, so row 1 is in its invitable state: name
    /// masked, icon at half opacity, no stars, and the hint to invite in place of the coin figures.
    /// </summary>
    [Fact]
    public void AFreshRecordListsTheFirstKindAndTheOneToInvite()
    {
        var f = Start(s => s.coin = 500);
        f.OpenMenu();
        var rows = f.Rows<CharaListDialog>(MenuTabs.Page.TANUKI);
        Assert.Equal(2, rows.Count);
        Assert.Equal("まめだぬき", rows[0].tanukiName!.Value);
        Assert.False(rows[0].questionIcon!.Owner.ActiveSelf);
        Assert.True(rows[0].detailsImage!.Enabled);
        Assert.Equal("？？？", rows[1].tanukiName!.Value);
        Assert.True(rows[1].questionIcon!.Owner.ActiveSelf);
        Assert.Equal(0.5f, rows[1].tanukiIcon!.Color.A);
        Assert.Equal(BaseCharaList.InviteHint, rows[1].unreleasedText!.Value);
        Assert.True(rows[1].unreleasedText!.Owner.ActiveSelf);
        Assert.False(rows[1].invitedText!.Owner.ActiveSelf);
        // The parent is checked because the coin text is hidden together with the group it sits
        // in.
        Assert.False(rows[1].moneyText!.Transform.Parent!.Owner.ActiveSelf);
        Assert.All(rows[1].levelImageList, star => Assert.False(star.Enabled));
    }

    [Fact]
    public void TwentyInvitedKindsGiveTwentyRowsAndFriendshipShowsAtMost99999()
    {
        // Invited writes meetCount for all the kinds it covers, so the large value must be set
        // after it. With all 20 kinds invited there is no next one, hence no extra row in INVIT
        // mode.
        var f = Start(s => { Invited(s, 20); s.animalWrap!.animals[4].meetCount = 123456; });
        f.OpenMenu();
        var rows = f.Rows<CharaListDialog>(MenuTabs.Page.TANUKI);
        Assert.Equal(20, rows.Count);
        Assert.DoesNotContain(rows, r => r.mode == BaseCharaList.Mode.INVIT);
        Assert.Equal("99999", f.Row(4).friendlyText!.Value);
    }

    /// <summary>
    /// Invited but unmet means isMeet is 1 while meetCount is still 0. The 100,000 coins rule out a
    /// lack of money as the reason for the missing button. The third row is the next kind to
    /// invite.
    /// </summary>
    [Fact]
    public void AnInvitedKindNotYetMetShowsTheUnmetHintAndNoButton()
    {
        var f = Start(s => { s.coin = 100_000; s.animalWrap!.animals[1].isMeet = 1; });
        f.OpenMenu();
        var row = f.Row(1);
        Assert.Equal("？？？", row.tanukiName!.Value);
        Assert.Equal(BaseCharaList.UnmetHint, row.unreleasedText!.Value);
        Assert.True(row.invitedText!.Owner.ActiveSelf);
        Assert.False(row.levelupButtonImage!.Enabled);
        Assert.False(row.levelUpMoneyText!.Transform.Parent!.Owner.ActiveSelf);
        Assert.False(row.detailsImage!.Enabled);
        Assert.Equal(3, f.Rows<CharaListDialog>(MenuTabs.Page.TANUKI).Count);
    }

    [Fact]
    public void InvitingWithTheExactPriceLeavesNoCoinsAndTheListComesBackAtTheTop()
    {
        // 1,100 is exactly the fifth kind's price, so the purchase must succeed and end at 0, not
        // below.
        var f = Start(s => { Invited(s, 4); s.coin = 1_100; });
        f.OpenMenu();
        var list = f.List(MenuTabs.Page.TANUKI);
        // Scrolls away from the top first; otherwise the check for position 0 after closing would
        // pass without any reset.
        list.Rect.AnchoredPosition = new System.Numerics.Vector2(0, 300);
        f.Frames(2);
        f.Click("4/levelUpButton");
        var check = f.Dialog<InvitingCheckDialog>();
        Assert.Equal("<size=55><color=#c95a3f>1,100</color></size>コインを使用して\n？？？を島に招待しますか？", check.islandCommentText!.Value);
        f.Click("InvitingCheckDialog/okButton");
        Assert.Equal(0, Save.coin);
        Assert.Equal("0", f.Gm.menuCoinText!.Value);
        Assert.Equal((1, 1), (Kind(5).isMeet, Kind(5).level));
        Assert.Contains("InvitingToTanuki", f.Dialogs());
        Assert.DoesNotContain("InvitingCheckDialog", f.Dialogs());
        // The list is hidden while the result dialog is open and returns only when that is closed.
        Assert.False(list.Owner.ActiveSelf);
        Assert.Equal(0.5f, f.Dialog<InvitingToTanuki>().tanukiIcon!.Color.A);

        f.Click("InvitingToTanuki/closeButton");
        Assert.Empty(f.Dialogs());
        Assert.Equal(0, list.Rect.AnchoredPosition.Y);
        var rows = f.Rows<CharaListDialog>(MenuTabs.Page.TANUKI);
        // Five invited kinds and the sixth as the next to invite. With no coins left, that last
        // row is in mode NONE instead of INVIT.
        Assert.Equal(6, rows.Count);
        Assert.Equal(BaseCharaList.UnmetHint, f.Row(4).unreleasedText!.Value);
        Assert.Equal(BaseCharaList.Mode.NONE, f.Row(5).mode);
        // The result's close saved the record.
        Assert.True(File.Exists(Path.Combine(f.DataDir, "StorageAll")));
    }

    /// <summary>
    /// Unlike an invitation, a level-up must leave the list where the player had scrolled it, here
    /// at 700.
    /// </summary>
    [Fact]
    public void LevellingFromSevenToEightShowsTheStarsAndKeepsTheScrollPosition()
    {
        var f = Start(s => { Invited(s, 8); s.animalWrap!.animals[6].level = 7; s.coin = 10_000_000; });
        f.OpenMenu();
        var list = f.List(MenuTabs.Page.TANUKI);
        list.Rect.AnchoredPosition = new System.Numerics.Vector2(0, 700);
        f.Frames(2);
        // Read before the purchase, since the row shows a price of 0 once the kind is at level 8.
        // The cost is looked up with the current level, 7, not the one being bought.
        var price = f.Row(6).coinNeedInLevelUP;
        Assert.Equal(CommonData.animals[6].coinNeed(1, 7), price);
        f.Click("6/levelUpButton");
        var check = f.Dialog<LevelUpCheckDialog>();
        Assert.Equal(7, check.beforeLevelList.Count(s => s.Sprite?.Name == "menu_img_star_01"));
        Assert.Equal(8, check.afterLevelList.Count(s => s.Sprite?.Name == "menu_img_star_01"));
        f.Click("LevelUpCheckDialog/okButton");
        Assert.Equal(10_000_000 - price, Save.coin);
        Assert.Equal(8, Kind(7).level);
        var result = f.Dialog<CharaLevelUpDialog>();
        Assert.Equal(8, result.afterLevels.Count(s => s.Sprite?.Name == "menu_img_star_01"));
        Assert.Contains(Utilties.FormatNumber(CommonData.animals[6].coinGet(8)), result.afterCoin!.Value);

        f.Click("CharaLevelUpDialog/closeButton");
        Assert.Equal(700, list.Rect.AnchoredPosition.Y);
        var row = f.Row(6);
        Assert.Equal(BaseCharaList.Mode.MAX, row.mode);
        Assert.Equal("0", row.levelUpMoneyText!.Value);
        Assert.Equal("text_img_levelmax", row.levelupButtonTextImage!.Sprite!.Name);
    }

    [Fact]
    public void ScrollingToTheEndAndBackRecyclesRowsWithoutLosingAny()
    {
        var f = Start(s => Invited(s, 20));
        f.OpenMenu();
        var list = f.List(MenuTabs.Page.TANUKI);
        // The bound is 4600 - 1060 = 3540, so steps of 90 end at 3510. Each step is shorter than a
        // row's 230 and gets its own frame, so the list can move its rows along as it would under
        // a drag.
        for (float y = 0; y <= 20 * 230 - 1060; y += 90) { list.Rect.AnchoredPosition = new System.Numerics.Vector2(0, y); f.Frames(1); }
        var shown = f.Rows<CharaListDialog>(MenuTabs.Page.TANUKI);
        Assert.Equal(19, shown[^1].AnimalIndex);
        Assert.True(list.currentItemNo > 0);
        // A reused row must sit at the place of its new index: row 19 belongs at -4370.
        Assert.All(shown, r => Assert.Equal(-230 * r.AnimalIndex, r.Rect.AnchoredPosition.Y));
        // Pulls past the top edge; the first item number must come to rest at 0. As Rows sorts by
        // index, the comparison with 0 to 19 reveals a lost row as well as a doubled one.
        list.Rect.AnchoredPosition = new System.Numerics.Vector2(0, -400);
        f.Frames(3);
        Assert.Equal(0, list.currentItemNo);
        Assert.Equal(Enumerable.Range(0, 20), f.Rows<CharaListDialog>(MenuTabs.Page.TANUKI).Select(r => r.AnimalIndex));
    }

    [Fact]
    public void TheDetailCyclesItsMotionsAndTurnsWhileDancing()
    {
        var f = Start(s => Invited(s, 3, meet: 4));
        f.OpenMenu();
        f.Click("2/detailsImage");
        var d = f.Dialog<TanukiDetailDialog>();
        Assert.Equal("ぽんぽこたぬき", d.tanukiName!.Value);
        Assert.Equal("wait_01", d.CurrentMotion);
        var seen = new List<string?>();
        // Six taps go once round the six motions and end on the starting wait_01. A single frame
        // per tap lets little time pass between the readings.
        for (int i = 0; i < 6; i++) { f.Click("TanukiDetailDialog/figureButton", 1); seen.Add(d.CurrentMotion); }
        Assert.Equal(new[] { "wait_02", "walk_01", "hanging_01", "dance_01", "dance_02", "wait_01" }, seen);
        // Four more taps from wait_01 lead to dance_01, the fourth entry above.
        for (int i = 0; i < 4; i++) f.Click("TanukiDetailDialog/figureButton", 1);
        Assert.Equal("dance_01", d.CurrentMotion);
        // The menu holds the time scale at 0, so the turn checked below has to run on unscaled
        // time.
        Assert.Equal(0, Time.TimeScale);
        float scale = d.tanukiSpineAnime!.Transform.LocalScale.X;
        f.Seconds(3.2f);
        // A turn mirrors the figure by negating its X scale, so the size must stay the same and
        // only the sign change.
        Assert.Equal(-scale, d.tanukiSpineAnime.Transform.LocalScale.X);
        f.Click("TanukiDetailDialog/closeButton", 2);
        Assert.Empty(f.Dialogs());
    }

    [Fact]
    public void TouchingANewlyInvitedKindIntroducesItAndPausesTheGame()
    {
        var f = Start(s => { s.animalWrap!.animals[4].isMeet = 1; s.animalWrap!.animals[4].level = 3; });
        // The introduction is for a kind with no friendship yet, so the count is set to zero again
        // right before the call, after the boot's frames have run.
        Kind(5).meetCount = 0;
        f.Gm.IsNewlyInvitedTanukiWithMet(CommonData.animals[4]);
        f.Frames(40);
        var d = f.Dialog<TanukiDetailDialog>();
        Assert.True(d.isNewInvitedTanukiClick);
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal(CommonData.animals[4].name, d.tanukiName!.Value);
        Assert.Equal(3, d.levelImage.Count(s => s.Sprite?.Name == "menu_img_star_01"));
        Assert.Equal("posing_01", d.tanukiSpineAnime!.AnimationState.GetCurrent(0)?.Animation.Name);
        // The figure ignores taps in the introduction.
        f.Click("TanukiDetailDialog/figureButton", 1);
        Assert.Equal(0, d.clickIndex);
        f.Click("TanukiDetailDialog/closeButton", 40);
        // Opened from play and not from the menu, the dialog pauses the game itself, and closing
        // it has to set time running again.
        Assert.Equal(1, Time.TimeScale);
        Assert.Empty(f.Dialogs());
    }

    [Fact]
    public void TheIntroductionShowsFriendshipAtMost99999()
    {
        var f = Start();
        Kind(3).isMeet = 1;
        Kind(3).meetCount = 0;
        // The dialog is created by hand and filled by a direct call, with no frame in between, so
        // the text must be set within that call. The count is raised only after creation, which
        // shows that it is read when the dialog is filled. The cap is the list's, but here it is
        // written with a separator.
        var o = f.Scene.Instantiate(f.Gm.tanukiDetailDialog!, f.Gm.dialogParent!.Transform);
        Kind(3).meetCount = 123_456;
        o.GetComponent<TanukiDetailDialog>()!.NewInvitedTanukiClick(CommonData.animals[2]);
        Assert.Equal("99,999", o.GetComponent<TanukiDetailDialog>()!.friendlyCount!.Value);
    }
}
