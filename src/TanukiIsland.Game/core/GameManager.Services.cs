using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

// The phone services' part of the game manager: adverts, analytics, notices, sleep and the background.
public sealed partial class GameManager
{
    public const string NOTICE_CHANNEL_ID = "LocalPushNotificationChannelId";
    public const string NOTICE_CHANNEL_NAME = "たぬきの島";
    public const string NOTICE_CHANNEL_DESCRIPTION = "通知の説明";
    public const string NOTICE_TITLE = "たぬきの島からのお知らせ";
    public const string NOTICE_ACORN = "どんぐりが満タンになりました！";
    public const string NOTICE_GOLD_LEAF = "金の葉っぱが島に出現中！レアなたぬきと出会えるかも！";
    public const string NOTICE_BALLOON = "気球が島に来ています。フィーバータイムのチャンス！";

    /// <summary>The advert wrapper, for the whole run (the scene attaches its network).</summary>
    public AdMob adMob = new();
    /// <summary>The analytics wrapper, made by the frame loop once the network is confirmed.</summary>
    public FBAnalytics? fbAnalytics;
    /// <summary>Makes the analytics service of this run (the data folder's file, the settings' collector).</summary>
    public Func<IAnalyticsService> analyticsServiceFactory = FileAnalyticsService.ForThisRun;
    /// <summary>The in-app review service (the scene gives our rating prompt).</summary>
    public IReviewService? reviewService;

    /// <summary>Times the background rules have run in this run (the state dump shows it).</summary>
    public int BackgroundCount { get; private set; }
    /// <summary>Menu closes that reached the advert decision in this run.</summary>
    public int MenuCloseCount { get; private set; }
    /// <summary>The review flow has been asked for in this run.</summary>
    public bool ReviewRequested { get; private set; }

    // ---- start-up --------------------------------------------------------------------------------

    /// <summary>Local notices scheduled when the game went to the background are cancelled at start.</summary>
    private void CancelLocalNotices() => LocalPushNotification.AllClear();

    /// <summary>Advert wrapper start-up with the main canvas' size.</summary>
    private void InitAdverts() => adMob.Init(mainCanvas?.Rect.SizeDelta ?? new System.Numerics.Vector2(1080, 1920));

    private void ShowBottomBanner() => adMob.DispBannerFooter();

    // ---- analytics ---------------------------------------------------------------------------------

    private void CreateAnalyticsIfMissing() => fbAnalytics ??= new FBAnalytics(analyticsServiceFactory());

    /// <summary>An event by its name: a fixed-name type (the start button's START) or a name built by the menu.</summary>
    private void AnalyticsLog(string name)
    {
        if (fbAnalytics == null) return;
        if (Enum.TryParse<FBAnalytics.TYPE>(name, out var type) && type != FBAnalytics.TYPE.NONE) fbAnalytics.GameLog(type, -1, -1);
        else fbAnalytics.LogCustom(name);
    }

    /// <summary>A game event with its numbers (−1 where the type takes none).</summary>
    public void GameLog(FBAnalytics.TYPE type, int p2 = -1, int p3 = -1) => fbAnalytics?.GameLog(type, p2, p3);

    // ---- adverts ----------------------------------------------------------------------------------------

    // The centre rectangle over the result dialogs and the sleep dialog.
    partial void ShowCenterRectangle() => adMob.DispBannerCenter();
    partial void HideCenterRectangle() => adMob.HiddenBannerCenter();
    partial void ShowSleepRectangle() => adMob.SleepDispBannerShow();
    partial void HideSleepRectangle() => adMob.HiddenBannerCenter();

    /// <summary>Logs the choice and asks for a rewarded video; with none ready, the advert-unavailable dialog opens.</summary>
    public void AnalyticsToAdMobCheck(FBAnalytics.TYPE analyticsType, AdMob.RewardType rewardType)
    {
        if (fbAnalytics == null) return;
        fbAnalytics.GameLog(analyticsType, -1, -1);
        adMob.rewardType = rewardType;
        if (adMob.DispRewarded()) SetSoundVolume(false);
        else if (cmCheckDialog != null) StartSequence(ConfirmationDialogOpen(cmCheckDialog));
    }

    /// <summary>The same, with the two kinds by name (as the confirmation dialogs' buttons give them).</summary>
    public void AnalyticsToAdMobCheck(string analyticsType, string rewardType)
    {
        if (!Enum.TryParse<FBAnalytics.TYPE>(analyticsType, out var a) || !Enum.TryParse<AdMob.RewardType>(rewardType, out var r))
        {
            Log.Warn($"unknown advert check {analyticsType}/{rewardType}");
            return;
        }
        AnalyticsToAdMobCheck(a, r);
    }

    /// <summary>
    /// Shows an interstitial of <paramref name="type"/> (the fever result's and the menu's): muted while it shows;
    /// when none is ready, marked finished and failed so that the frame loop lets the game go on at once.
    /// </summary>
    public bool ShowInterstitial(AdMob.InterstitialType type)
    {
        adMob.interstitialType = type;
        if (adMob.DispInterstitial())
        {
            SetSoundVolume(false);
            return true;
        }
        isInterstitialLoadFaild = true;
        adMob.isInterstitialFinish = true;
        return false;
    }

    /// <summary>Reload penalties, rewarded-video and interstitial results, the menu advert timer.</summary>
    private void AdvertBookkeeping()
    {
        adMob.Poll();
        // 1-2. After a failed load, one new attempt every reloadSec of unscaled time.
        if (adMob.InterstitialAdsLoadFaildCount > 0 && !AdsReloadSec.interstitialReloadPermit)
        {
            interstitialAdsLoadPenaltySec += Time.UnscaledDeltaTime;
            if (interstitialAdsLoadPenaltySec >= AdsReloadSec.reloadSec)
            {
                AdsReloadSec.interstitialReloadPermit = true;
                adMob.AdsInterstitialReload();
                interstitialAdsLoadPenaltySec = 0;
            }
        }
        if (adMob.RewardAdsLoadFaildCount > 0 && !AdsReloadSec.rewardReloadPermit)
        {
            rewardAdsLoadPenaltySec += Time.UnscaledDeltaTime;
            if (rewardAdsLoadPenaltySec >= AdsReloadSec.reloadSec)
            {
                AdsReloadSec.rewardReloadPermit = true;
                adMob.AdsRewardReload();
                rewardAdsLoadPenaltySec = 0;
            }
        }
        // 3. A rewarded video closed: the sound comes back.
        if (adMob.TakeRewardClose())
        {
            SetSoundVolume(true);
            isAdMobPause = true;
        }
        // 4. It played to its end: the reward.
        if (adMob.TakeRewardComplete())
        {
            GrantReward(adMob.rewardType);
            adMob.rewardType = AdMob.RewardType.NONE;
        }
        // 5-6. An interstitial closed, or none could be shown.
        if (adMob.isInterstitialFinish)
        {
            if (!isInterstitialLoadFaild)
            {
                adMob.isInterstitialFinish = false;
                if (adMob.interstitialType == AdMob.InterstitialType.MENU_FINISH) ShowReviewDialog();
                SetSoundVolume(true);
            }
            else
            {
                adMob.isInterstitialFinish = false;
                isInterstitialLoadFaild = false;
            }
            IsMenuButton = false;
            adMob.interstitialType = AdMob.InterstitialType.NONE;
        }
        // 7. The menu advert timer also runs while the menu has the game paused.
        if (isMenuInterstitial) interstitialTime += Time.PausableDeltaTime;
    }

    private void GrantReward(AdMob.RewardType type)
    {
        switch (type)
        {
            case AdMob.RewardType.ACORN_HEAL:
                panelFooter?.acronNumHeal?.ImmediateAcronNumHealButtonActiveChange(false);
                break;
            case AdMob.RewardType.FEVER_IMMEDUATE:
                panelHeader?.ImmediateFeverButtonActiveChange(false);
                if (CommonData._storageAll is { } s) s.isRewordBalloonGet = 1;
                feverBalloon?.Init();
                break;
        }
    }

    /// <summary>The interstitial or the review request after the menu closes.</summary>
    private void MenuCloseAdvertDecision()
    {
        MenuCloseCount++;
        if (!Prefs.HasKey("MenuAd"))
        {
            ShowMenuInterstitial();
            CryptoPlayerPrefs.SetInt("MenuAd", 1);
            isMenuInterstitial = true;
        }
        else if (interstitialTime >= interstitialRedrawInterval)
        {
            ShowMenuInterstitial();
            interstitialTime = 0;
        }
        else
        {
            ShowReviewDialog();
            IsMenuButton = false;
        }
    }

    private void ShowMenuInterstitial()
    {
        ShowInterstitial(AdMob.InterstitialType.MENU_FINISH);
        adMob.HiddenBannerCenter();
    }

    // ---- sound around adverts -----------------------------------------------------------------------------

    /// <summary>Sound on (true) or off (false) around an advert; the output is restarted first.</summary>
    public void SetSoundVolume(bool fg)
    {
        AudioManager.RestartOutput();
        var s = CommonData._storageAll;
        bool bgm = s is { isSettingBgm: 1 }, se = s is { isSettingSe: 1 };
        if (fg)
        {
            AudioManager.MasterVolume = 1;
            if (bgm)
            {
                AudioManager.PlayBGM("BGM/bgm_001", loop: true);
                AudioManager.BgmBaseVolume = 1;
                AudioManager.FadeInBGM("BGM/bgm_001", 0.7f);
            }
        }
        else
        {
            AudioManager.MasterVolume = 0;
            if (bgm) AudioManager.BgmBaseVolume = 0;
        }
        if (se) AudioManager.SeBaseVolume = fg ? 1 : 0;
    }

    // ---- review -------------------------------------------------------------------------------------------

    /// <summary>Once in a run that began at island level 1: the review flow after the first island level-up.</summary>
    public void ShowReviewDialog()
    {
        var level = CommonData._storageAll?.islandLevel ?? 1;
        if (oldIslandLevel != 1 || level <= 1) return;
        StartSequence(RequestReviewAndroid());
        oldIslandLevel = level;
    }

    public IEnumerator RequestReviewAndroid()
    {
        ReviewRequested = true;
        if (reviewService == null) yield break;
        Task<ReviewInfo> request;
        try { request = reviewService.RequestReviewFlowAsync(); }
        catch (Exception) { yield break; }
        while (!request.IsCompleted) yield return null;
        if (!request.IsCompletedSuccessfully) yield break;
        Task launch;
#pragma warning disable RS0030 // the request has completed: this reads its outcome, it does not wait
        try { launch = reviewService.LaunchReviewFlowAsync(request.Result); }
#pragma warning restore RS0030
        catch (Exception) { yield break; }
        while (!launch.IsCompleted) yield return null;
    }

    // ---- sleep, background, notices -------------------------------------------------------------------------

    /// <summary>The sleep dialog after a minute without a touch (not before a trip to the background without an advert).</summary>
    private void IdleSleepCheck()
    {
        if (CommonData.sleepTime > Const.SLEEP_WAIT_TIME && !isAdMobPause) ShowSleepDialog();
    }

    /// <summary>
    /// The engine's own pause report. The background observer turns the pause and focus reports into
    /// one change each way and runs the rules; it is told here too, in case it missed the report.
    /// </summary>
    private void OnBackgroundChanged(bool paused) => ApplicationBackgroundObserver.Instance?.ChangeBackgroundStatus(paused);

    /// <summary>The app went to the background: save, schedule the notices, note whether an advert caused it, and sleep in normal play.</summary>
    public void OnAppBackground()
    {
        BackgroundCount++;
        if (CommonData._storageAll != null) CommonData.saveStorageData();
        Prefs.Save();
        LocalPushNotice();
        isAdMobPause = adMob.rewardType != AdMob.RewardType.NONE || adMob.interstitialType != AdMob.InterstitialType.NONE;
        if (adMob.interstitialType != AdMob.InterstitialType.NONE) adMob.interstitialType = AdMob.InterstitialType.NONE;
        var mode = animalSpawner?.CurrentMode ?? AnimalSpawner.SpawnMode.NONE;
        if (!IsMenuButton && gameState == GameState.INGAME
            && mode != AnimalSpawner.SpawnMode.FEVER && mode != AnimalSpawner.SpawnMode.FEVERRESULT
            && Time.TimeScale != 0 && !isAdMobPause && !isAttAndNotificationPause)
            ShowSleepDialog();
    }

    /// <summary>The app came back: the notices go.</summary>
    public void OnAppForeground() => LocalPushNotification.AllClear();

    /// <summary>Registers the channel, cancels every notice and schedules the ones that are more than a minute away.</summary>
    public void LocalPushNotice()
    {
        LocalPushNotification.RegisterChannel(NOTICE_CHANNEL_ID, NOTICE_CHANNEL_NAME, NOTICE_CHANNEL_DESCRIPTION);
        LocalPushNotification.AllClear();
        var s = CommonData._storageAll;
        if (s == null) return;
        // The settings' notice switch: off, nothing is scheduled.
        if (s.isSettingNotice == 0) return;
        int acorn = acornOneEnergyRecoverTime * (Const.ACORN_ENERGY_MAX - s.acornEnergy);
        if (acorn > Const.LOCAL_NOTICE_LIMIT_SECOUND)
            LocalPushNotification.AddSchedule(NOTICE_TITLE, NOTICE_ACORN, 1, acorn, NOTICE_CHANNEL_ID, 1);
        if (s.goldLeafTime > Const.LOCAL_NOTICE_LIMIT_SECOUND)
            LocalPushNotification.AddSchedule(NOTICE_TITLE, NOTICE_GOLD_LEAF, 1, (int)s.goldLeafTime, NOTICE_CHANNEL_ID, 2);
        if (s.baloonNaturalReuseTime > Const.LOCAL_NOTICE_LIMIT_SECOUND)
            LocalPushNotification.AddSchedule(NOTICE_TITLE, NOTICE_BALLOON, 1, (int)s.baloonNaturalReuseTime, NOTICE_CHANNEL_ID, 3);
    }
}
