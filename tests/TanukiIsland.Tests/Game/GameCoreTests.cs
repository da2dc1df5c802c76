/*
 * Checks the game's start, menu, network dialog, coin and balloon rules in two ways. Script tests
 * hand their lines to GameScenarioKit through Ok, which fails with the runner's whole output.
 * Harness tests boot a game, call the manager's handlers directly and step frames between them,
 * because starting and pausing finish some frames after the press. The manager and the save data
 * are static, so the tests belong to one collection and must not overlap.
 */
using System.Text.Json;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Game;

/// <summary>Start-up, states and transitions of the game manager, played through the headless runner.</summary>
[Collection("Game")]
public class GameCoreTests
{
    /// <summary>
    /// A nonzero exit code fails the test with the runner's output as its message, which is the
    /// only clue to the line that did not hold.
    /// </summary>
    private static void Ok(string script, string? dataDir = null)
    {
        var (code, output) = GameScenarioKit.Run(script, dataDir);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void FreshStartShowsLoadingThenTheOpeningThenTheTitle()
    {
        // OpInit is not set here, so the opening plays with its own music; the game must record
        // OpInit by itself before the title music starts.
        Ok("""
           frames 2
           expect state == "TITLE"
           expect dialogs contains "Loading"
           expect texts.loadingText == "Loading"
           expect startButtonUsable == true
           expect tables.animals == 20
           expect tables.island == 10
           expect tables.items == 19
           expect save.islandLevel == 1
           expect save.acornEnergy == 200
           wait 0.5
           expect texts.loadingText == "Loading."
           until opening == true 3
           expect music == "BGM/bgm_003"
           until opening == false 120
           expect prefs contains "OpInit"
           until music == "BGM/bgm_001" 3
           """);
    }

    [Fact]
    public void LoadingGaugeCountsUpAndLeavesWhenFull()
    {
        Ok("""
           pref-set OpInit
           frames 1
           wait 1
           expect texts.loadingText2 >= "5"
           until texts.loadingText2 == "99%" 2
           until dialogs.length == 0 1
           """);
    }

    [Fact]
    public void WithTheOpeningSeenTheTitlePlaysMusicAtOnce()
    {
        Ok("""
           pref-set OpInit
           frames 2
           expect state == "TITLE"
           expect music == "BGM/bgm_001"
           """);
    }

    [Fact]
    public void StartPlayBackToTitleAndMenuTransitions()
    {
        // The pause and the resume are awaited rather than expected at once, since the time scale
        // changes some frames after the press.
        Ok("""
           pref-set OpInit
           pref-set InitStart
           until dialogs.length == 0 3
           click OnStartButton
           until state == "INGAME" 5
           wait 1
           expect startButtonUsable == false
           expect timeScale == 1
           click OnMenuButton
           until timeScale == 0 5
           expect menuOpen == true
           click OnClosePanel
           until menuOpen == false 1
           expect timeScale == 1
           click interstitialCloseButton
           wait 2
           click OnBackTitleBtn
           until state == "TITLE" 5
           until startButtonUsable == true 5
           """);
    }

    [Fact]
    public void TheMenuButtonWorksOnlyInPlayAndOnce()
    {
        var game = Boot();
        var gm = game.Gm;
        game.Frames(200);
        // At the title the press must leave the flag unset; the same call counts only after the
        // start has finished.
        gm.OnMenuButton();
        Assert.False(gm.IsMenuButton);
        gm.OnStartButton();
        game.Frames(120);
        gm.OnMenuButton();
        Assert.True(gm.IsMenuButton);
        game.Frames(60);
        Assert.Equal(0, Time.TimeScale);
        // A second press while paused must not act as a toggle: the flag stays set and the panel
        // stays open.
        gm.OnMenuButton();
        Assert.True(gm.IsMenuButton);
        Assert.True(gm.menuPanel!.ActiveSelf);
    }

    [Fact]
    public void ASecondStartPressWhileStartingDoesNothing()
    {
        var game = Boot();
        var gm = game.Gm;
        game.Frames(200);
        gm.OnStartButton();
        // No frame runs between the two presses, so the second meets a start still in progress,
        // with isRunning set. The flag must clear by the time play is reached.
        gm.OnStartButton();
        Assert.True(gm.isRunning);
        game.Frames(120);
        Assert.Equal(GameManager.GameState.INGAME, gm.CurrentState);
        Assert.False(gm.isRunning);
    }

    [Fact]
    public void MenuClosingSavesTheRecord()
    {
        var dir = GameScenarioKit.NewDataDir();
        // The coins are changed in play and the script restarts after the menu closes, so 1234 can
        // come back only from what was saved.
        Ok("""
           pref-set OpInit
           pref-set InitStart
           until dialogs.length == 0 3
           click OnStartButton
           until state == "INGAME" 5
           wait 1
           set coin 1234
           click OnMenuButton
           until timeScale == 0 5
           click OnClosePanel
           until menuOpen == false 1
           wait 1
           restart
           until state == "TITLE" 5
           expect save.coin == 1234
           expect coinText == "1,234"
           """, dir);
    }

    [Fact]
    public void WithoutANetworkTheConnectionDialogWaitsAndRecovers()
    {
        // Being offline holds the state at NONE and stops time; coming online must undo both, and
        // the dialog has to leave without a click.
        Ok("""
           offline
           pref-set OpInit
           wait 1
           expect state == "NONE"
           expect dialogs contains "communicatingCheckDialog"
           expect timeScale == 0
           online
           frames 5
           expect isRealNetwork == true
           until state == "TITLE" 3
           until dialogs.length == 0 4
           expect timeScale == 1
           """);
    }

    [Fact]
    public void ClosingTheConnectionDialogOfflineReopensIt()
    {
        // The count of 1 matters as much as the name: reopening must not stack a second copy on
        // the first.
        Ok("""
           offline
           frames 10
           click NetWorkCheckDialogClose
           frames 30
           expect dialogs contains "communicatingCheckDialog"
           expect dialogs.length == 1
           """);
    }

    /// <summary>
    /// 16,777,217 is the first whole number a 32-bit float cannot hold, so it shows that coins are
    /// not rounded through one. 999,999,995,000 + 10,000 passes the cap and stops at
    /// 999,999,995,904, and 10 - 50 stops at 0. In the last case a plain long sum would wrap round
    /// to -7 and end as 0, so the cap must be applied without overflowing.
    /// </summary>
    [Theory]
    [InlineData(16_777_216L, 1L, 16_777_217L, "16,777,217")]
    [InlineData(999_999_995_000L, 10_000L, 999_999_995_904L, "999,999,995,904")]
    [InlineData(10L, -50L, 0L, "0")]
    [InlineData(long.MaxValue - 5, long.MaxValue, 999_999_995_904L, "999,999,995,904")]
    public void CoinsStayExactWithinTheCap(long start, long add, long expected, string text)
    {
        var game = Boot();
        game.Frames(2);
        var gm = GameManager.instance!;
        CommonData._storageAll!.coin = start;
        gm.CoinAddition(add);
        Assert.Equal(expected, CommonData._storageAll.coin);
        Assert.Equal(text, gm.haveCoinText!.Value);
    }

    [Fact]
    public void BalloonUnlocksOnTheConfiguredPaidVisit()
    {
        var game = Boot();
        game.Frames(2);
        var gm = GameManager.instance!;
        // With the threshold at 3, the first two calls leave the balloon locked and the third
        // unlocks it.
        gm.balloonAppearAnimalMeetCount = 3;
        gm.ActionAfterInitialBoot();
        gm.ActionAfterInitialBoot();
        Assert.Equal(0, CommonData._storageAll!.isBootBalloon);
        gm.ActionAfterInitialBoot();
        Assert.Equal(1, CommonData._storageAll.isBootBalloon);
        for (int i = 0; i < 5; i++) gm.ActionAfterInitialBoot();
        // Eight calls have been made by now, yet the counter reads 4: it stops one past the
        // threshold instead of growing with each visit.
        Assert.Equal(4, gm.isInitAfterFirstTanukiGot);
    }

    [Fact]
    public void EscClosesTheTopmostDialogAndOnlyThatOne()
    {
        var game = Boot();
        var gm = game.Gm;
        game.Frames(200);
        var title = gm.titlePanel!.GetComponent<TitlePanel>()!;
        title.privacyPolicyButton!.Click();
        game.Frames(30);
        title.tosButton!.Click();
        game.Frames(30);
        var names = new List<string>();
        gm.OpenDialogNames(names);
        // Names come in the order the dialogs were opened, so the last one is the topmost and is
        // the one Escape must close.
        Assert.Equal(new[] { "privacyPolicyDialog", "tosDialog" }, names);
        game.Key(GameKey.Escape);
        game.Frames(40);
        names.Clear();
        gm.OpenDialogNames(names);
        Assert.Equal(new[] { "privacyPolicyDialog" }, names);
    }

    /// <summary>
    /// Sets OpInit so that the opening does not play. InitStart is left unset, unlike in the
    /// scripts here that go into play.
    /// </summary>
    private static GameHarness Boot() => new(new HarnessOptions { Prefs = new[] { "OpInit" } });
}
