/*
 * Plays the booted game through TutorialKit with keys, taps, drags and the host's focus and pause
 * events, then reads the outcome from the game manager, DesktopControls and the dialogs. InPlay
 * starts a test in normal play, while Boot starts it at the opening or, with the "OpInit"
 * preference, at the title. Reports of time away are published through CatchUpReport or come from
 * a real trip to the background. Time scale, audio options and the quit request are static, so the
 * tests share one collection and do not run in parallel.
 */
using System.Text.Json.Nodes;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Tutorial;

/// <summary>
/// The desktop's habits in the real game: focus loss against minimising, the pause menu Esc opens,
/// the M key, the volume sliders, skipping the opening, Esc on the interstitial, and the
/// welcome-back panel.
/// </summary>
[Collection("Game")]
public class DesktopHabitsTests
{
    /// <summary>
    /// A queued key is handled in the next frame, so one is run here and callers can check the
    /// effect straight away.
    /// </summary>
    private static void Key(TutorialKit k, GameKey key) { Input.QueueKey(key); k.Frame(); }

    /// <summary>
    /// Looked up at each use, so it gives the controls of the game now running. A kit must have
    /// been started first.
    /// </summary>
    private static DesktopControls Controls => DesktopControls.Instance!;

    // ---- life cycle ----

    [Theory]
    [InlineData("unfocus", false)]
    [InlineData("minimise", true)]
    public void OnlyMinimisingIsTheBackground(string what, bool background)
    {
        var k = TutorialKit.InPlay();
        k.Gm.isAdMobPause = false; // as after an earlier trip to the background
        var save = Path.Combine(k.Platform.DataFolder, "StorageAll");
        // With the old save gone, a file found later must have been written by this trip.
        File.Delete(save);
        k.Host.Focus(false);
        // Minimising reaches the game as a focus loss followed by a pause, and the return undoes
        // them in reverse order.
        if (what == "minimise") k.Host.Pause(true);
        k.Frames(5);
        Assert.Equal(background ? 1 : 0, k.Gm.BackgroundCount);
        Assert.Equal(background, File.Exists(save));
        if (what == "minimise") k.Host.Pause(false);
        k.Host.Focus(true);
        k.Frames(5);
        Assert.Equal(background, k.Gm.IsSleepDialogActive);
        if (!background)
        {
            // An unfocused window keeps playing: no sleep dialog after a minute, and time runs.
            double before = Time.ElapsedTime;
            k.Host.Focus(false);
            k.Gm.isAdMobPause = true; // a focus loss does not open the idle check either
            k.Seconds(65);
            Assert.False(k.Gm.IsSleepDialogActive);
            Assert.Equal(1, Time.TimeScale);
            Assert.True(Time.ElapsedTime - before > 60); // the game's clock ran
        }
    }

    [Fact]
    public void AFocusLossDoesNotArmTheIdleSleep()
    {
        var k = TutorialKit.InPlay();
        Assert.True(k.Gm.isAdMobPause); // from the start of the run
        k.Host.Focus(false);
        // Longer than the idle minute. Since the flag is still set, the idle check stays closed
        // and no dialog comes.
        k.Seconds(62);
        Assert.False(k.Gm.IsSleepDialogActive);
        Assert.True(k.Gm.isAdMobPause);
    }

    // ---- the pause menu ----

    [Fact]
    public void EscInPlayOpensThePauseMenuAndEachEscClosesTheTopmostScreen()
    {
        var k = TutorialKit.InPlay();
        Key(k, GameKey.Escape);
        Assert.True(Controls.PauseMenuOpen);
        Assert.Equal(0, Time.TimeScale);
        // The tap comes while the time scale is 0, so the menu has to answer input with the game's
        // time stopped.
        k.Tap(k.Find("pauseSettingButton"));
        Assert.True(k.Gm.settingPanel!.ActiveSelf);
        Key(k, GameKey.Escape);
        Assert.False(k.Gm.settingPanel.ActiveSelf);
        Assert.True(Controls.PauseMenuOpen); // the settings went back to the menu
        Key(k, GameKey.Escape);
        Assert.False(Controls.PauseMenuOpen);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void EscWithADialogOpenClosesItAndOpensNoPauseMenu()
    {
        var k = TutorialKit.InPlay();
        k.Gm.ShowSleepDialog();
        k.Frames(2);
        Key(k, GameKey.Escape);
        k.Frames(2);
        Assert.False(k.Gm.IsSleepDialogActive);
        // One press does one thing: the Esc that closes the dialog must not go on to open the
        // pause menu.
        Assert.False(Controls.PauseMenuOpen);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void ThePauseMenuGoesBackToTheTitleOrAsksTheHostToQuit()
    {
        var k = TutorialKit.InPlay();
        int quits = 0;
        // Stands in for the host so that quitting only raises a count. The delegate is static and
        // is cleared in the finally block, or a later test would call into this one.
        PauseMenu.QuitRequest = () => quits++;
        try
        {
            Key(k, GameKey.Escape);
            k.Tap(k.Find("quitButton"));
            Assert.Equal(1, quits);
            // The menu stays open after the quit request, as leaving is up to the host, so its
            // title button can still be tapped.
            k.Tap(k.Find("pauseTitleButton"));
            k.RunUntil(() => k.Gm.CurrentState == GameManager.GameState.TITLE, 5);
            Assert.False(Controls.PauseMenuOpen);
            Assert.Equal(1, Time.TimeScale);
            Key(k, GameKey.Escape); // nothing to pause on the title
            Assert.False(Controls.PauseMenuOpen);
        }
        finally { PauseMenu.QuitRequest = null; }
    }

    // ---- sound ----

    [Fact]
    public void MMutesAndUnmutesWithABriefNoticeAndTheStateReachesTheFileAndTheDump()
    {
        var k = TutorialKit.InPlay();
        // Found before the first key press: the same text object serves both messages and is
        // merely shown and hidden.
        var toast = k.Find("muteToast").GetComponent<Text>()!;
        Key(k, GameKey.M);
        Assert.True(AudioManager.Muted);
        Assert.Equal("ミュート", toast.Value);
        Assert.True(toast.Owner.ActiveInHierarchy);
        Assert.Contains("\"muted\":true", File.ReadAllText(Path.Combine(k.Platform.DataFolder, AudioOptions.FileName)));
        // The extra 0.1 s takes the clock safely past the moment of hiding.
        k.Seconds(DesktopControls.ToastSeconds + 0.1f);
        Assert.False(toast.Owner.ActiveInHierarchy);
        Key(k, GameKey.M);
        Assert.False(AudioManager.Muted);
        Assert.Equal("ミュート解除", toast.Value);
    }

    [Fact]
    public void TheVolumeSlidersSetTheOptionsAndTheDumpShowsThem()
    {
        var dir = GameScenarioKit.NewDataDir();
        // Written before the run starts, so the values the script expects can only have been read
        // from this file.
        File.WriteAllText(Path.Combine(dir, AudioOptions.FileName), """{"musicVolume":60,"effectsVolume":20,"muted":true}""");
        var (code, output) = GameScenarioKit.Run("""
            pref-set OpInit
            until state == "TITLE" 5
            wait 2
            expect settings.musicVolume == 60
            expect settings.effectsVolume == 20
            expect settings.muted == true
            click OpenSettingPanel
            frames 20
            expect texts.musicVolumeText == "60"
            expect texts.effectsVolumeText == "20"
            dump
            """, dir);
        Assert.True(code == 0, output);
        // The dump is the first output line that starts with a brace; the other lines are the
        // script's own output.
        var dump = JsonNode.Parse(output.Split('\n').First(l => l.StartsWith('{')))!;
        Assert.False(dump["layout"] is JsonArray a && a.Any(t => t!["overflow"]!.GetValue<bool>() && t["name"]!.GetValue<string>().Contains("Volume")));

        // In process: dragging a slider changes the option at once.
        var k = TutorialKit.Boot("OpInit");
        // The field may go on holding the dialog after it is destroyed, so both null and destroyed
        // count as gone.
        k.RunUntil(() => k.Gm.insLoadingDialog is null or { IsDestroyed: true }, 3);
        k.Gm.OpenSettingPanel();
        k.Frames(20);
        var slider = k.Find("musicVolumeSlider");
        var c = GameHarness.ScreenOf(slider);
        // 1000 units to the left is meant to overshoot the slider's end, and the value stops at 0.
        k.Drag(c, c + new System.Numerics.Vector2(-1000, 0));
        Assert.Equal(0, AudioOptions.MusicVolume);
        Assert.Equal(0f, AudioManager.PlayerMusicVolume);
        Assert.Equal("0", k.Find("musicVolumeText").GetComponent<Text>()!.Value);
        // A drag that ends where it began is a press on the slider's middle, so about 50 is
        // expected, with 5 either way. The effects volume still at 100 shows that the sliders do
        // not affect each other.
        k.Drag(c, c);
        Assert.InRange(AudioOptions.MusicVolume, 45, 55);
        Assert.Equal(100, AudioOptions.EffectsVolume);
    }

    // ---- the opening ----

    [Fact]
    public void TheOpeningOffersASkipAfterItsFirstSecondsAndSkippingEndsItAsItsEndDoes()
    {
        // Without the "OpInit" preference the opening plays. Skipping must set that key, as the
        // check near the end shows, so that the next start goes to the title.
        var k = TutorialKit.Boot();
        k.RunUntil(() => k.Gm.IsOpeningPlaying, 5, "the opening never started");
        var op = k.Scene.FindComponent<OPAnimation>()!;
        k.Tap(k.Find("OPAnimation"));
        Assert.False(op.SkipShowing); // too early
        k.Seconds(OPAnimation.SkipAfter);
        k.Tap(k.Find("OPAnimation"));
        Assert.True(op.SkipShowing);
        k.Seconds(OPAnimation.SkipShowsFor + 0.2f);
        Assert.False(op.SkipShowing); // it hides when left alone
        // Esc brings the skip button up just as a tap does, but does not skip by itself: the
        // button still has to be tapped.
        Key(k, GameKey.Escape);
        Assert.True(op.SkipShowing);
        k.Tap(k.Find("skipButton"));
        k.Frames(2);
        Assert.False(k.Gm.IsOpeningPlaying);
        Assert.True(Prefs.HasKey("OpInit"));
        Assert.True(k.Gm.titlePanel!.ActiveSelf);
        Assert.Equal("BGM/bgm_001", AudioManager.CurrentBgm);
    }

    // ---- the interstitial ----

    [Fact]
    public void EscClosesTheInterstitialOnlyOnceItsCloseButtonShows()
    {
        var k = TutorialKit.InPlay();
        var overlay = (AdOverlay)((HouseAdNetwork)k.Gm.adMob!.Network!).Presenter!;
        int closed = 0;
        // The callback counts closings, so the test can tell that the advert reports its end
        // exactly once.
        Assert.True(overlay.ShowInterstitial(() => closed++));
        Key(k, GameKey.Escape);
        Assert.Equal("interstitial", overlay.ShowingFullScreen);
        Assert.False(Controls.PauseMenuOpen); // the advert took the key
        // The same key is refused before this delay and accepted after it.
        k.Seconds(AdOverlay.InterstitialCloseDelay);
        Key(k, GameKey.Escape);
        Assert.Null(overlay.ShowingFullScreen);
        Assert.Equal(1, closed);
    }

    // ---- welcome back ----

    [Fact]
    public void AStartAfterTimeAwayShowsTheCatchUpsNumbersAndATapClosesIt()
    {
        var k = TutorialKit.Boot("OpInit");
        k.RunUntil(() => k.Gm.insLoadingDialog is null or { IsDestroyed: true }, 3);
        var s = CommonData._storageAll!;
        // The balloon is unlocked and has no wait left, so it counts as ready; the gold leaf still
        // has 500 s to go and does not.
        s.isBootBalloon = 1;
        s.baloonNaturalReuseTime = 0;
        s.goldLeafTime = 500;
        // 2 h 15 min 30 s is 8130 s, and going from 80 to 137 acorns is a gain of 57. The text on
        // the panel drops the 30 seconds.
        CatchUpReport.Publish(new CatchUpReport(2 * 3600 + 15 * 60 + 30, 80, 137, FromLoad: true));
        k.Frames(2);
        var dialog = Controls.WelcomeShowing;
        Assert.NotNull(dialog);
        Assert.Equal(new WelcomeBackNews(8130, 57, true, false), dialog!.News);
        Assert.Equal("はなれていた時間　2時間15分", dialog.awayText!.Value);
        Assert.Contains("+57", dialog.acornText!.Value);
        Assert.Equal("気球が来ています！", dialog.readyText!.Value);
        var names = new List<string>();
        k.Gm.OpenDialogNames(names);
        Assert.Contains("WelcomeBackDialog", names);
        k.Tap(dialog.Owner);
        k.Frames(1);
        Assert.Null(Controls.WelcomeShowing);
    }

    [Fact]
    public void AShortAbsenceShowsNothingAndTheTutorialOrFeverHoldsThePanelBack()
    {
        var k = TutorialKit.InPlay();
        // One second under the minimum, so the report is not worth a panel.
        CatchUpReport.Publish(new CatchUpReport(DesktopControls.WelcomeBackMinSeconds - 1, 10, 20, true));
        k.Frames(3);
        Assert.Null(Controls.WelcomeShowing);

        var t = k.OpenTutorial(TutorialDialog.TutorialType.ITEM);
        CatchUpReport.Publish(new CatchUpReport(600, 10, 20, true));
        k.Frames(10);
        Assert.Null(Controls.WelcomeShowing);
        // The report is held, not lost, and the panel appears once the tutorial has gone.
        Assert.NotNull(Controls.PendingWelcome);
        // Destroying the dialog directly passes by its normal closing, so the test sets time
        // running again itself.
        Time.TimeScale = 1;
        k.Scene.Destroy(t.Owner);
        k.Frames(3);
        Assert.NotNull(Controls.WelcomeShowing);
        // The first panel has to go, or the last check of this test could be met by it instead of
        // by the second report.
        k.Scene.Destroy(Controls.WelcomeShowing!.Owner);
        k.Frames(1);

        k.Gm.animalSpawner!.CurrentMode = AnimalSpawner.SpawnMode.FEVER;
        CatchUpReport.Publish(new CatchUpReport(600, 10, 20, true));
        k.Frames(5);
        Assert.Null(Controls.WelcomeShowing);
        k.Gm.animalSpawner.CurrentMode = AnimalSpawner.SpawnMode.NORMAL;
        k.Frames(3);
        Assert.NotNull(Controls.WelcomeShowing);
    }

    [Fact]
    public void AReturnFromTheBackgroundIsMeasuredFromWhatTheGameHadWhenItLeft()
    {
        var k = TutorialKit.InPlay();
        var s = CommonData._storageAll!;
        s.acornEnergy = 100;
        k.Host.Focus(false);
        k.Host.Pause(true);
        // Only the wall clock moves while the game is paused; no frame runs, so the gap has to be
        // worked out on return.
        k.Clock.Move(42 * 60);
        k.Host.Pause(false);
        k.Host.Focus(true);
        // The panel waits for the return to settle before it compares, hence the two frames on
        // top.
        k.Frames(DesktopControls.ReturnSettleFrames + 2);
        var news = Controls.WelcomeShowing?.News;
        Assert.NotNull(news);
        Assert.Equal(42 * 60, news!.AwaySeconds, 0);
        // The gap's catch-up credited the acorns; the panel tells exactly that, once.
        Assert.True(s.acornEnergy > 100);
        // The store held 100 on leaving, so whatever is above that now must equal the gain on the
        // panel.
        Assert.Equal(s.acornEnergy - 100, news.AcornsGained);
        // It shows over the sleep dialog, which waits under it.
        Assert.True(k.Gm.IsSleepDialogActive);
        Key(k, GameKey.Escape);
        Assert.Null(Controls.WelcomeShowing);
        Assert.True(k.Gm.IsSleepDialogActive);
    }

    /// <summary>
    /// Values are rounded down, so 12 min 59 s reads as 12 minutes, but anything under a minute
    /// reads as one. Parts that are zero are left out, and once there are days the minutes are
    /// dropped: 3 days 4 h 5 min reads as 3 days 4 hours.
    /// </summary>
    [Theory]
    [InlineData(30, "1分")]
    [InlineData(12 * 60 + 59, "12分")]
    [InlineData(3600, "1時間")]
    [InlineData(3 * 86400 + 4 * 3600 + 5 * 60, "3日4時間")]
    [InlineData(2 * 86400, "2日")]
    public void TimeAwayReadsInDaysHoursAndMinutes(double seconds, string text) =>
        Assert.Equal(text, WelcomeBackNews.FormatAway(seconds));
}
