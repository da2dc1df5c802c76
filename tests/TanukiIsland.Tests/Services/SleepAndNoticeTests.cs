/*
 * Exercises the game's reaction to idle time and to leaving and regaining the foreground. All
 * tests but the last build a ServiceGame, then drive it with Background, Foreground and simulated
 * seconds. Results are read from the game manager, Time.TimeScale and the static
 * LocalNoticeCenter. The last test runs a script through GameScenarioKit and judges it by exit
 * code. The notice centre, its presenter and the time scale are static, so these tests share the
 * "Game" collection, which keeps them from running in parallel.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Services;

/// <summary>Idle sleep, the background and foreground rules, and the local notices.</summary>
[Collection("Game")]
public class SleepAndNoticeTests
{
    /// <summary>
    /// Leaves out notices already shown and keeps the order of LocalNoticeCenter.All, on which the
    /// comparison of delays relies.
    /// </summary>
    private static List<LocalNotice> Scheduled() => LocalNoticeCenter.All.Where(n => !n.shown).ToList();

    [Fact]
    public void IdleSleepWaitsForATripToTheBackgroundWithoutAnAdvert()
    {
        using var g = new ServiceGame().Play();
        // 62 s is past the one-minute idle limit, so no dialog here means the idle check is still
        // closed, not that too little time has passed.
        g.Seconds(62);
        Assert.False(g.Gm.IsSleepDialogActive);
        // Away during normal play: the player comes back to the sleep dialog.
        g.Background();
        g.Foreground();
        Assert.True(g.Gm.IsSleepDialogActive);
        Assert.Equal(0, Time.TimeScale);
        g.Host.Scene.FindComponent<SleepDialog>()!.OnCancel();
        g.Frames(2);
        Assert.False(g.Gm.IsSleepDialogActive);
        // From now on a minute without a touch puts the game to sleep.
        g.Seconds(59);
        // 59 s and then 2 s more put the two checks on either side of the 60 s limit.
        Assert.False(g.Gm.IsSleepDialogActive);
        g.Seconds(2);
        Assert.True(g.Gm.IsSleepDialogActive);
    }

    [Theory]
    [InlineData("play", true)]
    [InlineData("menu", false)]
    [InlineData("fever", false)]
    [InlineData("feverResult", false)]
    [InlineData("video", false)]
    public void GoingToTheBackgroundSleepsOnlyInNormalPlay(string situation, bool sleeps)
    {
        using var g = new ServiceGame().Play();
        // "play" has no case: the game stays as Play() left it. The fever rows set the spawner's
        // mode directly instead of playing up to a fever.
        switch (situation)
        {
            case "menu": g.OpenMenu(); break;
            case "fever": g.Gm.animalSpawner!.CurrentMode = AnimalSpawner.SpawnMode.FEVER; break;
            case "feverResult": g.Gm.animalSpawner!.CurrentMode = AnimalSpawner.SpawnMode.FEVERRESULT; break;
            case "video": g.Gm.AnalyticsToAdMobCheck(FBAnalytics.TYPE.FEVER_CLICK, AdMob.RewardType.FEVER_IMMEDUATE); break;
        }
        g.Background();
        Assert.Equal(sleeps, g.Gm.IsSleepDialogActive);
        // The advert flag stays set in the video row. The other four end with it false, even the
        // menu and fever rows, where no dialog opens.
        Assert.Equal(situation == "video", g.Gm.isAdMobPause);
        Assert.Equal(1, g.Gm.BackgroundCount); // focus lost and paused: one trip
    }

    /// <summary>
    /// The acorn wait is (200 - acorns) * 9 s: 195 gives 45, 190 gives 90 and 100 gives 900. The
    /// limit is tested on the full value, so 60 is refused and 60.5 accepted. The delay is then cut
    /// to whole seconds: 60.5 becomes 60 and 3600.9 becomes 3600.
    /// </summary>
    [Theory]
    [InlineData(195, 0f, 0f, new int[0])]              // acorns full in 45 s: too soon
    [InlineData(190, 0f, 0f, new[] { 90 })]
    [InlineData(200, 60f, 0f, new int[0])]             // the leaf in exactly a minute: too soon
    [InlineData(200, 60.5f, 0f, new[] { 60 })]
    [InlineData(100, 3600.9f, 14400f, new[] { 900, 3600, 14400 })]
    public void NoticesMoreThanAMinuteAwayAreScheduled(int acorns, float leaf, float balloon, int[] delays)
    {
        using var g = new ServiceGame().Play();
        // Nine seconds an acorn, set here so that the expected delays do not rest on the game's
        // default.
        g.Gm.acornOneEnergyRecoverTime = 9;
        g.Save.acornEnergy = acorns;
        g.Save.goldLeafTime = leaf;
        g.Save.baloonNaturalReuseTime = balloon;
        g.Background();
        var notices = Scheduled();
        Assert.Equal(delays, notices.Select(n => n.delay));
        Assert.All(notices, n => Assert.Equal(GameManager.NOTICE_TITLE, n.title));
        Assert.Equal(GameManager.NOTICE_CHANNEL_NAME, LocalNoticeCenter.RegisteredChannels[GameManager.NOTICE_CHANNEL_ID].name);
        // The row with three delays is the one that fixes the order of the texts: acorns, gold
        // leaf, balloon.
        if (delays.Length == 3)
            Assert.Equal(new[] { GameManager.NOTICE_ACORN, GameManager.NOTICE_GOLD_LEAF, GameManager.NOTICE_BALLOON }, notices.Select(n => n.text));
        g.Foreground();
        Assert.Empty(LocalNoticeCenter.All);
    }

    [Fact]
    public void WithTheNoticeSwitchOffNothingIsScheduled()
    {
        using var g = new ServiceGame().Play();
        // With no acorns the whole store is left to refill, so there is a wait to announce and the
        // empty list comes from the switch.
        g.Save.acornEnergy = 0;
        g.Save.isSettingNotice = 0;
        g.Background();
        Assert.Empty(LocalNoticeCenter.All);
    }

    [Fact]
    public void ADueNoticeIsShownWhileInTheBackgroundAndKeptInTheDataFolder()
    {
        var shown = new List<string>();
        var previous = LocalNoticeCenter.Presenter;
        // The presenter is static, so it is put back in the finally block. The game is declared
        // inside the try and is therefore disposed before that happens.
        LocalNoticeCenter.Presenter = new Recorder(shown);
        try
        {
            using var g = new ServiceGame().Play();
            g.Gm.acornOneEnergyRecoverTime = 9;
            g.Save.acornEnergy = 190;
            g.Background();
            var file = Path.Combine(g.DataDir, LocalNoticeCenter.FileName);
            Assert.Contains(GameManager.NOTICE_ACORN, File.ReadAllText(file));
            // Ten missing acorns at 9 s each make 90 s: nothing is shown at 89 s, one notice at 91
            // s, and five more seconds show it is not repeated.
            g.Seconds(89);
            Assert.Empty(shown);
            g.Seconds(2);
            Assert.Equal(new[] { GameManager.NOTICE_ACORN }, shown);
            g.Seconds(5);
            Assert.Single(shown);
            g.Foreground();
            Assert.DoesNotContain(GameManager.NOTICE_ACORN, File.ReadAllText(file));
        }
        finally { LocalNoticeCenter.Presenter = previous; }
    }

    [Fact]
    public void TheRunnerSeesTheServicesFields()
    {
        // The script never sets the recovery time, so the delay of 90 for 190 acorns relies on the
        // game's own nine seconds an acorn.
        var (code, output) = GameScenarioKit.Run("""
            pref-set OpInit
            pref-set InitStart
            until ads.bannerFooter == true 3
            expect ads.unitSet == "Japanese"
            until analytics contains "app_open" 2
            click OnStartButton
            until state == "INGAME" 5
            expect analytics contains "START"
            until ads.rewardedLoaded == true 3
            set acornEnergy 190
            background
            expect isAdMobPause == false
            expect notices[0].delay == 90
            expect dialogs contains "SleepDialog"
            expect background.count == 1
            foreground
            expect notices.length == 0
            """);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Writes into the list its creator passes in, so the test can read the shown texts while the
    /// game still runs.
    /// </summary>
    private sealed class Recorder : INoticePresenter
    {
        private readonly List<string> _shown;
        public Recorder(List<string> shown) => _shown = shown;
        public void Show(LocalNotice notice, NoticeChannel? channel) => _shown.Add(notice.text);
    }
}
