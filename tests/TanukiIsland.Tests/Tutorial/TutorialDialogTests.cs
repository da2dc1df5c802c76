/*
 * Drives the tutorial dialog through scenario scripts and through the kit, and checks paging,
 * swipes, slide timing and what closing leaves behind. Most tests go into play, open a tutorial,
 * which pauses the game, and turn pages with a wait for each slide to settle. Closing then has to
 * restore the time scale, store the preference key if it is missing, and release a fever that was
 * waiting. The tests share static game state such as Time, Prefs and Crypto, so they sit in the
 * "Game" collection, whose tests don't run in parallel with each other.
 */
using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Game;
using Xunit;
using T = TanukiIsland.Game.Tutorial.TutorialDialog.TutorialType;

namespace TanukiIsland.Tests.Tutorial;

/// <summary>The paged tutorials: texts and pictures per page, paging by buttons and swipes, closing and the keys.</summary>
[Collection("Game")]
public class TutorialDialogTests
{
    [Fact]
    public void FirstPlayRunsTheBasicTutorialPausedAndItsCloseStoresTheKeyForGood()
    {
        // The restart in the script reads the same data folder, which is how the key stored by the
        // first run keeps the tutorial away in the second.
        var dir = GameScenarioKit.NewDataDir();
        // Five clicks lead from page 1 to page 6: closeButton acts as the forward button on the
        // pages before the last, and nextButton does the same step once. Each wait of 0.6 seconds
        // outlasts the half-second slide, because a forward click during a forward slide would be
        // ignored. The last page is closed through OnCancel.
        var (code, output) = GameScenarioKit.Run("""
            pref-set OpInit
            until state == "TITLE" 5
            until dialogs.length == 0 3
            click OnStartButton
            until tutorial != null 5
            until timeScale == 0 3
            expect tutorial.type == "BASIC"
            expect texts.subtitleText == "基本操作 1/6"
            expect texts.commentText == "<font=FOT PopJoy SDF>島にいる<color=#c95a3f>たぬき</color>をタップすると<color=#c95a3f>焚火</color>へ移動します。\nスワイプすると直接連れていくこともできます。</font>"
            click closeButton
            wait 0.6
            click nextButton
            wait 0.6
            click closeButton
            wait 0.6
            click closeButton
            wait 0.6
            click closeButton
            wait 0.6
            expect tutorial.page == 6
            expect texts.subtitleText == "基本操作 6/6"
            expect timeScale == 0
            click OnCancel
            until tutorial == null 2
            expect timeScale == 1
            expect prefs contains "InitStart"
            restart
            until state == "TITLE" 5
            until dialogs.length == 0 3
            click OnStartButton
            until state == "INGAME" 5
            wait 2
            expect tutorial == null
            """, dir);
        Assert.True(code == 0, output);
    }

    public static IEnumerable<object[]> Pages => new[]
    {
        // type, page, subtitle, banner, forward arrow shown, back arrow shown, main button body, label, handler
        new object[] { T.BASIC, 1, "基本操作 1/6", "tut_img_01", true, false, "cmn_btn_01", "text_img_next", "NextOnClick" },
        new object[] { T.BASIC, 3, "基本操作 3/6", "tut_img_03", true, true, "cmn_btn_01", "text_img_next", "NextOnClick" },
        new object[] { T.BASIC, 6, "基本操作 6/6", "tut_img_06", false, true, "cmn_btn_02", "text_img_close", "OnCancel" },
        new object[] { T.ITEMTOFRIEND, 1, "道具と友好度", "tut_img_07", false, false, "cmn_btn_02", "text_img_close", "OnCancel" },
        new object[] { T.ITEM, 2, "道具の設置 2/2", "tut_img_09", false, true, "cmn_btn_02", "text_img_close", "OnCancel" },
        new object[] { T.GOLDLEAF, 1, "金の葉っぱ", "tut_img_10", false, false, "cmn_btn_02", "text_img_close", "OnCancel" },
        new object[] { T.FEVER, 2, "フィーバータイム 2/3", "tut_img_12", true, true, "cmn_btn_01", "text_img_next", "NextOnClick" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void EachPageShowsItsSubtitleBannerArrowsAndMainButton(T type, int page, string subtitle, string banner,
        bool next, bool back, string body, string label, string handler)
    {
        var k = TutorialKit.InPlay();
        var t = k.OpenTutorial(type);
        // Turns page - 1 times, so page 3 needs two turns. Each slide must settle first, or the
        // next forward call would be ignored and the test would stop on too low a page.
        for (int p = 1; p < page; p++) { t.NextPage(); k.SettleSlides(t); }
        k.Frame();

        Assert.Equal(page, t.currentPage);
        Assert.Equal(subtitle, t.subtitleText!.Value);
        Assert.Equal(TutorialDialog.PageCount(type), t.bannerList.Count);
        Assert.Equal(banner, t.bannerList[page - 1].Owner.GetComponent<Image>()!.Sprite?.Name);
        // the banner of the current page is the one in view
        Assert.Equal(0, GameHarness.ScreenOf(t.bannerList[page - 1].Owner).X - GameHarness.ScreenOf(t.rt!.Owner).X, 1);
        Assert.Equal(next, t.nextButton!.ActiveSelf);
        Assert.Equal(back, t.beforeButton!.ActiveSelf);
        // The swipe handling for a direction is enabled exactly when the arrow for that direction
        // is shown.
        Assert.Equal(next, t.offsetNextPage!.Enabled);
        Assert.Equal(back, t.offsetBackPage!.Enabled);
        Assert.Equal(body, t.closeButtonImage!.Sprite?.Name);
        Assert.Equal(label, t.closeButtonText!.Sprite?.Name);
        // The button changes its handler between pages. One listener in total shows that the
        // earlier handler was removed and not merely joined by the new one.
        Assert.Equal(1, t.closeButton!.OnClick.Count);
        Assert.True(t.closeButton.OnClick.HasListener(handler));
    }

    [Theory]
    // page to start on, drag from and to (reference pixels), page after
    [InlineData(1, 300, 800, 800, 800, 1)]   // a swipe to the right on the first page
    [InlineData(6, 800, 800, 300, 800, 6)]   // a swipe to the left on the last page
    [InlineData(3, 540, 600, 540, 1000, 4)]  // no horizontal move: forward
    [InlineData(3, 300, 800, 800, 700, 2)]   // to the right: back, the vertical part ignored
    [InlineData(3, 800, 800, 760, 1200, 4)]  // a little to the left, mostly down: forward
    public void SwipesPageByTheirHorizontalDirectionOnly(int start, float x0, float y0, float x1, float y1, int expected)
    {
        var k = TutorialKit.InPlay();
        var t = k.OpenTutorial(T.BASIC);
        for (int p = 1; p < start; p++) { t.NextPage(); k.SettleSlides(t); }

        // Only the sign of the horizontal move matters. From 300 to 800 is +500 and goes back,
        // from 800 to 760 is -40 and goes forward, and 0 counts as forward. At either end of the
        // tutorial the page stays as it is.
        k.Drag(new Vector2(x0, y0), new Vector2(x1, y1));
        k.SettleSlides(t);

        Assert.Equal(expected, t.currentPage);
        Assert.Equal(TutorialDialog.Subtitle(T.BASIC, expected, 6), t.subtitleText!.Value);
    }

    [Fact]
    public void DuringAForwardSlideASecondForwardIsIgnoredButABackIsNot()
    {
        var k = TutorialKit.InPlay();
        var t = k.OpenTutorial(T.FEVER);

        // The page number changes with the call, not at the end of the slide: 1 becomes 2 here,
        // the second forward call leaves it at 2, and the call back makes it 1 while the first
        // slide is still running.
        t.NextPage();
        k.Frames(5);
        t.NextPage();
        Assert.Equal(2, t.currentPage);
        t.BackPage();
        Assert.Equal(1, t.currentPage);
        Assert.Equal("フィーバータイム 1/3", t.subtitleText!.Value);

        k.SettleSlides(t);
        // both slides ended: the strip is home and the first banner is in view again
        Assert.Equal(Vector2.Zero, t.rt!.AnchoredPosition);
        // Back in their starting places the banners stand at 0, 1 and 2 spacings, so the two
        // overlapping slides left no offset behind.
        for (int i = 0; i < 3; i++) Assert.Equal(TutorialDialog.BANNER_SPACING * i, t.bannerList[i].AnchoredPosition.X, 2);
        Assert.Equal(1, t.currentPage);
    }

    [Fact]
    public void SlidesRunWhileTheGameIsPausedAndTakeHalfASecond()
    {
        var k = TutorialKit.InPlay();
        var t = k.OpenTutorial(T.ITEM);
        Assert.Equal(0, Time.TimeScale);

        t.NextOnClick();
        // Half of the slide: the tween must still be active and the strip somewhere between its
        // two ends. The further 0.3 seconds make 0.55, just past the half second.
        k.Seconds(0.25f);
        Assert.True(t.nextTweener.IsActive);
        Assert.InRange(t.rt!.AnchoredPosition.X, -900, -20);
        k.Seconds(0.3f);
        Assert.False(t.nextTweener.IsActive);
        // After one forward slide the shift is found in the banners' own positions: the first is
        // one spacing to the left and the second is at 0.
        Assert.Equal(-TutorialDialog.BANNER_SPACING, t.bannerList[0].AnchoredPosition.X, 2);
        Assert.Equal(0, t.bannerList[1].AnchoredPosition.X, 2);
    }

    [Theory]
    [InlineData(T.GOLDLEAF, false)]
    [InlineData(T.GOLDLEAF, true)]
    [InlineData(T.FEVER, false)]
    public void ClosingResumesTheGameAndStoresTheKeyOnlyWhenMissing(T type, bool keyExists)
    {
        var key = TutorialDialog.PreferenceKey(type);
        var k = keyExists ? TutorialKit.InPlay(key) : TutorialKit.InPlay();
        // Kept so that the case with an existing key can prove closing did not overwrite its
        // value.
        var before = Prefs.GetString(key);
        var t = k.OpenTutorial(type);
        // The dialog's keys must match the installed key while it is open, and again after
        // OnCancel.
        var installed = Crypto.Key.ToArray();
        Assert.Equal(t.Keys, installed);

        // Goes to the last page before closing, where OnCancel is the main button's handler. A
        // tutorial with one page skips the loop.
        while (t.currentPage < t.maxPage) { t.NextPage(); k.SettleSlides(t); }
        t.OnCancel();
        // The game resumes within the OnCancel call, before the closing clip has removed the
        // dialog.
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(t.Keys, Crypto.Key);
        k.RunUntil(() => k.Tutorial == null, 2, "the closing clip never removed the tutorial");

        if (keyExists) Assert.Equal(before, Prefs.GetString(key));
        else
        {
            // stored encrypted (hash, IV, one block) and written to the preferences file at once
            Assert.Equal(32 + 24 + 24, Prefs.GetString(key)!.Length);
            Assert.Contains(key, File.ReadAllText(Path.Combine(k.Platform.DataFolder, Prefs.FileName)));
        }
        // A few more frames make sure that nothing pauses the game again once the dialog is gone.
        k.Frames(3);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void TheFeverThatWaitsForItsTutorialStartsOnTheFrameAfterItCloses()
    {
        var k = TutorialKit.InPlay();
        int started = -1;
        // The body of an iterator runs only when it is first advanced, so creating it here leaves
        // started at -1 until the game steps it.
        IEnumerator<object?> Fever() { started = Time.FrameCount; yield break; }
        k.Gm.feverCorou = Fever();
        var t = k.OpenTutorial(T.FEVER);
        // Thirty frames with the tutorial open show that the fever is really held back and not
        // just slow to start.
        k.Frames(30);
        Assert.Equal(-1, started);

        while (t.currentPage < t.maxPage) { t.NextPage(); k.SettleSlides(t); }
        t.OnCancel();
        int closed = Time.FrameCount;
        k.Frames(2);
        // The frame count is read right after OnCancel, so a value of closed + 1 means the very
        // next frame. A start within OnCancel itself would give closed and fail.
        Assert.Equal(closed + 1, started);
        k.Frames(10);
        Assert.True(k.Gm.isCalledOnce2);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void ClosingTheMenuShowsTheItemToFriendTutorialOnceTheDetailFlaggedIt(bool flagged, bool seen, bool shown)
    {
        // The tutorial needs both the flag and a missing key: the second row lacks the flag, and
        // the third has the key already stored.
        var k = seen ? TutorialKit.InPlay("InitTanukiDetail") : TutorialKit.InPlay();
        Prefs.SetString("MenuAd", "1");   // no interstitial on this close
        k.Gm.OnMenuButton();
        // The open menu pauses the game, so a time scale of 0 tells that it is open and can be
        // closed.
        k.RunUntil(() => Time.TimeScale == 0, 5);
        // Set directly in place of visiting a tanuki's detail page, and only while the menu is
        // open, so that the close finds it.
        k.Gm.IsInitDetailTanuki = flagged;
        k.Gm.OnClosePanel();
        k.Seconds(3);
        // With no tutorial open the left side is null and the comparison gives false, which is
        // what the two rows without a tutorial expect.
        Assert.Equal(shown, k.Tutorial?.type == T.ITEMTOFRIEND);
        Assert.Equal(shown ? 0 : 1, Time.TimeScale);
    }
}
