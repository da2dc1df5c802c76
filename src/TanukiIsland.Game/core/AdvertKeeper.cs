namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's adverts: the wrapper's start-up and banners, rewarded videos and their
/// rewards, interstitials and the menu's advert timer, the reload penalties after failed loads,
/// and the sound that goes off while an advert shows.
/// </summary>
public sealed class AdvertKeeper
{
    private readonly GameManager _gm;

    public AdvertKeeper(GameManager gm) => _gm = gm;

    /// <summary>The advert wrapper, for the whole run (the scene attaches its network).</summary>
    public AdMob adMob = new();
    /// <summary>The last trip to the background was an advert's (or none has happened yet): no sleep dialog for it.</summary>
    public bool isAdMobPause = true;
    /// <summary>The menu's advert timer runs (from the first menu close of the run on).</summary>
    public bool isMenuInterstitial;
    public float interstitialTime;
    /// <summary>The last interstitial asked for could not be shown.</summary>
    public bool isInterstitialLoadFaild;
    public float interstitialAdsLoadPenaltySec, rewardAdsLoadPenaltySec;

    /// <summary>Menu closes that reached the advert decision in this run.</summary>
    public int MenuCloseCount { get; private set; }

    /// <summary>Advert wrapper start-up with the main canvas' size.</summary>
    public void Init() => adMob.Init(_gm.mainCanvas?.Rect.SizeDelta ?? new System.Numerics.Vector2(1080, 1920));

    public void ShowBottomBanner() => adMob.DispBannerFooter();

    /// <summary>The centre rectangle over the result dialogs.</summary>
    public void ShowCenterRectangle() => adMob.DispBannerCenter();

    /// <summary>The centre rectangle over the sleep dialog.</summary>
    public void ShowSleepRectangle() => adMob.SleepDispBannerShow();

    /// <summary>Hides the centre rectangle, whichever dialog it was under.</summary>
    public void HideCenterRectangle() => adMob.HiddenBannerCenter();

    /// <summary>Logs the choice and asks for a rewarded video; with none ready, the advert-unavailable dialog opens.</summary>
    public void RequestRewarded(FBAnalytics.TYPE analyticsType, AdMob.RewardType rewardType)
    {
        var analytics = _gm.fbAnalytics;
        if (analytics == null) return;
        analytics.GameLog(analyticsType, -1, -1);
        adMob.rewardType = rewardType;
        if (adMob.DispRewarded()) SetSoundVolume(false);
        else _gm.DialogKeeper.Open(_gm.cmCheckDialog);
    }

    /// <summary>The same, with the two kinds by name (as the confirmation dialogs' buttons give them).</summary>
    public void RequestRewarded(string analyticsType, string rewardType)
    {
        if (!Enum.TryParse<FBAnalytics.TYPE>(analyticsType, out var a) || !Enum.TryParse<AdMob.RewardType>(rewardType, out var r))
        {
            Log.Warn($"unknown advert check {analyticsType}/{rewardType}");
            return;
        }
        RequestRewarded(a, r);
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

    /// <summary>Reload penalties, rewarded-video and interstitial results, the menu advert timer (once a frame).</summary>
    public void Bookkeeping()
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
                if (adMob.interstitialType == AdMob.InterstitialType.MENU_FINISH) _gm.ServiceKeeper.ShowReviewDialog();
                SetSoundVolume(true);
            }
            else
            {
                adMob.isInterstitialFinish = false;
                isInterstitialLoadFaild = false;
            }
            _gm.IsMenuButton = false;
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
                _gm.panelFooter?.acronNumHeal?.ImmediateAcronNumHealButtonActiveChange(false);
                break;
            case AdMob.RewardType.FEVER_IMMEDUATE:
                _gm.panelHeader?.ImmediateFeverButtonActiveChange(false);
                if (CommonData._storageAll is { } s) s.isRewordBalloonGet = 1;
                _gm.feverBalloon?.Init();
                break;
        }
    }

    /// <summary>The interstitial or the review request after the menu closes.</summary>
    public void MenuCloseDecision()
    {
        MenuCloseCount++;
        if (!Prefs.HasKey("MenuAd"))
        {
            ShowMenuInterstitial();
            CryptoPlayerPrefs.SetInt("MenuAd", 1);
            isMenuInterstitial = true;
        }
        else if (interstitialTime >= _gm.interstitialRedrawInterval)
        {
            ShowMenuInterstitial();
            interstitialTime = 0;
        }
        else
        {
            _gm.ServiceKeeper.ShowReviewDialog();
            _gm.IsMenuButton = false;
        }
    }

    private void ShowMenuInterstitial()
    {
        ShowInterstitial(AdMob.InterstitialType.MENU_FINISH);
        adMob.HiddenBannerCenter();
    }

    /// <summary>Whether an advert is showing or asked for, so that a trip to the background is the advert's.</summary>
    public bool AdvertUnderway => adMob.rewardType != AdMob.RewardType.NONE || adMob.interstitialType != AdMob.InterstitialType.NONE;

    /// <summary>The game went to the background: notes whether an advert took it there; an interstitial counts once.</summary>
    public void NoteBackground()
    {
        isAdMobPause = AdvertUnderway;
        if (adMob.interstitialType != AdMob.InterstitialType.NONE) adMob.interstitialType = AdMob.InterstitialType.NONE;
    }

    /// <summary>Sound on (true) or off (false) around an advert; the output is restarted first.</summary>
    public static void SetSoundVolume(bool fg)
    {
        AudioManager.RestartOutput();
        var s = CommonData._storageAll;
        bool bgm = s is { isSettingBgm: 1 }, se = s is { isSettingSe: 1 };
        if (fg)
        {
            AudioManager.MasterVolume = 1;
            if (bgm)
            {
                AudioManager.PlayBGM(CuePath.IslandMusic, loop: true);
                AudioManager.BgmBaseVolume = 1;
                AudioManager.FadeInBGM(CuePath.IslandMusic, 0.7f);
            }
        }
        else
        {
            AudioManager.MasterVolume = 0;
            if (bgm) AudioManager.BgmBaseVolume = 0;
        }
        if (se) AudioManager.SeBaseVolume = fg ? 1 : 0;
    }
}
