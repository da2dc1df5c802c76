/*
 * Opens the loading, title, sleep and settings screens in a game run by TutorialKit and checks
 * what they show, play and store. The settings tests go through OpenSettings, which prepares the
 * record and device before the panel reads them, and then tap its switches. They follow two paths
 * back to the record: the sound switches act in the frame after the tap, the notice and vibration
 * switches when the panel closes.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Tutorial;

/// <summary>The loading gauge, the title's links, the sleep dialog and the settings panel with its switches.</summary>
[Collection("Game")]
public class ScreensTests
{
    [Fact]
    public void TheLoadingGaugeAt0999Shows99Percent()
    {
        var k = TutorialKit.Boot("OpInit");
        var loading = k.Scene.FindComponent<Loading>();
        Assert.NotNull(loading);
        loading!.loadingGauge!.FillAmount = 0.999f;
        // The tiny step leaves the gauge practically where it was set. 99.9 is cut to 99, so 100%
        // is not shown before loading is done; three ordinary frames then finish it.
        k.Frame(0.0001f);
        Assert.Equal("99%", loading.loadingText2!.Value);
        Assert.False(loading.Owner.IsDestroyed);
        k.Frames(3);
        Assert.True(loading.Owner.IsDestroyed);
    }

    [Theory]
    [InlineData("privacyPolicyButton", "privacyPolicyDialog")]
    [InlineData("tosButton", "tosDialog")]
    [InlineData("settingButton", "settingPanel")]
    public void TheTitlesButtonsOpenTheirScreens(string button, string screen)
    {
        var k = TutorialKit.Boot("OpInit");
        k.RunUntil(() => k.Gm.insLoadingDialog is null or { IsDestroyed: true }, 3);
        k.Tap(k.Find(button));
        // Gives the screen time to finish opening after the tap.
        k.Frames(30);
        var opened = k.Scene.Find(screen);
        Assert.True(opened is { ActiveInHierarchy: true }, $"{screen} is not showing");
        Assert.Contains("SE/se_001", k.Heard);
    }

    [Fact]
    public void TheMakerButtonOpensTheMakersPageWithTheCampaignQuery()
    {
        var k = TutorialKit.Boot("OpInit");
        k.RunUntil(() => k.Gm.insLoadingDialog is null or { IsDestroyed: true }, 3);
        k.Tap(k.Find("makerButton"));
        var url = Assert.Single(k.Platform.OpenedUrls);
        // The start and end of the address are checked apart, so the base can change in the
        // settings without touching this test.
        Assert.EndsWith("utm_source=app&utm_campaign=bnr&utm_medium=tanukiisland", url);
        Assert.StartsWith(GameSettings.Current.MakerUrl, url);
    }

    [Fact]
    public void TheSleepDialogShowsOnceAfterAMinuteIdleAndItsCloseWakesTheGame()
    {
        var k = TutorialKit.InPlay();
        k.Gm.isAdMobPause = false;     // as after a first trip to the background with no advert
        // 59 s and then 2 s more bracket the idle minute.
        k.Seconds(59);
        Assert.False(k.Gm.IsSleepDialogActive);
        k.Seconds(2);
        Assert.True(k.Gm.IsSleepDialogActive);
        Assert.Equal(0, Time.TimeScale);
        // Asking again while the dialog is open must not add a second one, so the list of names
        // still holds a single entry.
        k.Gm.ShowSleepDialog();
        k.Frame();
        var names = new List<string>();
        k.Gm.OpenDialogNames(names);
        Assert.Equal(new[] { "SleepDialog" }, names);

        k.Tap(k.Find("SleepDialog").Find("window/closeButton")!);
        k.Frame();
        Assert.False(k.Gm.IsSleepDialogActive);
        Assert.Equal(1, Time.TimeScale);
        // The idle count starts again from zero on closing; the small allowance covers the frame
        // run since.
        Assert.InRange(CommonData.sleepTime, 0, 0.1f);
        Assert.Null(k.Scene.Find("SleepDialog"));
    }

    /// <summary>
    /// The device model and the record are changed before the panel opens, because it sets up its
    /// rows from them at that point. The record passed to the callback is the live one, not a copy.
    /// </summary>
    private static (TutorialKit k, SettingPanel panel) OpenSettings(Action<StorageAll>? record = null, string? model = null)
    {
        var k = TutorialKit.InPlay();
        if (model != null) k.Platform.DeviceModel = model;
        record?.Invoke(CommonData._storageAll!);
        k.Gm.OpenSettingPanel();
        k.Frames(2);
        return (k, k.Gm.settingPanel!.GetComponent<SettingPanel>()!);
    }

    /// <summary>
    /// Takes the row's object, which must not be null and must carry a ToggleButton.
    /// </summary>
    private static ToggleButton Switch(SceneObject? row) => row!.GetComponent<ToggleButton>()!;

    [Fact]
    public void TheSwitchesShowTheRecordAndAreWrittenBackWhenThePanelCloses()
    {
        var (k, p) = OpenSettings(s => { s.isSettingBgm = 0; s.isSettingSe = 1; s.isSettingNotice = 0; s.isSettingVibration = 1; });
        Assert.False(Switch(p.bgmToggle).ToggleValue);
        Assert.True(Switch(p.seToggle).ToggleValue);
        Assert.False(Switch(p.noticeToggle).ToggleValue);
        Assert.True(Switch(p.vibrationToggle).ToggleValue);
        Assert.True(Switch(p.seToggle).onText!.Owner.ActiveSelf);
        Assert.False(Switch(p.bgmToggle).onText!.Owner.ActiveSelf);

        k.Tap(p.noticeToggle!.Find("switch")!);
        k.Tap(p.vibrationToggle!.Find("switch")!);
        // The tap has moved the switch but not the record, which still holds 0 until the panel
        // closes.
        Assert.Equal(0, CommonData._storageAll!.isSettingNotice);
        k.Gm.CloseSettingPanel();
        Assert.Equal(1, CommonData._storageAll.isSettingNotice);
        Assert.Equal(0, CommonData._storageAll.isSettingVibration);
    }

    [Fact]
    public void OnATabletTheVibrationSwitchIsHiddenAndItsSettingKept()
    {
        var (k, p) = OpenSettings(s => s.isSettingVibration = 1, model: "iPad13,4");
        Assert.False(p.vibrationToggle!.ActiveSelf);
        // The hidden switch is turned off in code, yet the record keeps its 1: closing the panel
        // does not write back a hidden row.
        Switch(p.vibrationToggle).SetItemToggle(false);
        k.Gm.CloseSettingPanel();
        Assert.Equal(1, CommonData._storageAll!.isSettingVibration);
    }

    [Fact]
    public void TurningSoundEffectsOffTheClickSoundsThenEveryEffectStopsNextFrame()
    {
        var (k, p) = OpenSettings();
        // A longer effect is started first so that there is something to see cut off. The list of
        // sounds is then cleared, leaving just what the tap causes.
        AudioManager.PlaySE("SE/se_015");
        k.ClearHeard();
        var sw = p.seToggle!.Find("switch")!;

        k.Tap(sw);
        Assert.Equal(new[] { "SE/se_001" }, k.Heard);
        Assert.Equal(1, CommonData._storageAll!.isSettingSe);   // the click frame: not applied yet
        Assert.True(AudioManager.IsPlaying("SE/se_015"));
        // The click is heard because effects are still on in the frame of the tap. The next frame
        // stores the 0 and stops both sounds, without playing another.
        k.Frame();
        Assert.Equal(0, CommonData._storageAll.isSettingSe);
        Assert.False(AudioManager.IsPlaying("SE/se_015"));
        Assert.False(AudioManager.IsPlaying("SE/se_001"));
        Assert.Equal(new[] { "SE/se_001" }, k.Heard);
    }

    [Fact]
    public void TurningSoundEffectsOnTheClickIsSilentThenThePanelPlaysTheButtonSoundOnce()
    {
        var (k, p) = OpenSettings(s => s.isSettingSe = 0);
        k.ClearHeard();
        // Effects are still off when the tap is handled, so the button makes no sound. The panel
        // plays it after applying the change, and three frames show that it does so once.
        k.Tap(p.seToggle!.Find("switch")!);
        Assert.Empty(k.Heard);
        k.Frames(3);
        Assert.Equal(new[] { "SE/se_001" }, k.Heard);
        Assert.Equal(1, CommonData._storageAll!.isSettingSe);
    }

    [Fact]
    public void TurningMusicOnWhileTheFeverMusicPlaysStartsTheIslandTheme()
    {
        var (k, p) = OpenSettings(s => s.isSettingBgm = 0);
        // The fever track is the last one asked for when the switch is turned on, so the check
        // shows that the panel picks the island theme and does not resume that track.
        AudioManager.PlayBGM("BGM/bgm_002");
        k.Tap(p.bgmToggle!.Find("switch")!);
        k.Frame();
        Assert.Equal("BGM/bgm_001", k.Audio.Music);
        Assert.False(AudioManager.IsPlaying("BGM/bgm_002"));
        Assert.Equal(1, CommonData._storageAll!.isSettingBgm);

        k.Tap(p.bgmToggle.Find("switch")!);
        k.Frame();
        Assert.Null(k.Audio.Music);
        Assert.Equal(0, CommonData._storageAll.isSettingBgm);
    }

    [Fact]
    public void TwoQuickSwitchesFinishTheFirstSlideAndStartTheSecondFromItsEnd()
    {
        var (k, p) = OpenSettings(s => s.isSettingNotice = 1);
        var t = Switch(p.noticeToggle);
        // On puts the handle at +handlePosX and off at -handlePosX, compared to two decimals.
        Assert.Equal(t.handlePosX, t.handle!.AnchoredPosition.X, 2);

        t.SwitchToggle();
        Assert.Same(t.offImage, t.backgroundImage!.Sprite);
        k.Frames(3);
        // After three frames the handle is at least one unit from either end, so the second switch
        // really comes in mid-slide.
        Assert.InRange(t.handle.AnchoredPosition.X, -t.handlePosX + 1, t.handlePosX - 1);
        t.SwitchToggle();
        // The unfinished slide is taken to its end at once, and the new one starts from there. The
        // background changes with the press, while the handle needs the 0.2 s below to arrive.
        Assert.Equal(-t.handlePosX, t.handle.AnchoredPosition.X, 2);
        Assert.Same(t.onImage, t.backgroundImage.Sprite);
        Assert.Equal(1, t.SetIndex);
        k.Seconds(0.2f);
        Assert.Equal(t.handlePosX, t.handle.AnchoredPosition.X, 2);
        Assert.True(t.onText!.Owner.ActiveSelf);
        Assert.False(t.offText!.Owner.ActiveSelf);
    }
}
