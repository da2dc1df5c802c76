using System.Collections;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The one scene-wide controller: it holds the scene's wiring, the game state and the frame loop,
/// and is the façade every other component reaches through <see cref="instance"/>.
/// </summary>
/// <remarks>
/// Each responsibility lives in a class of its own named <c>…Keeper</c>, made here with this
/// manager and held in the property of the same name: the adverts, the island, the main screen's
/// numbers and buttons, fever time, the tutorials, the opening and ending, the dialogs, the back
/// key, the screens, the connection, the outside services and the life cycle. The members below
/// keep the names the game, the runner and stored scripts use and forward to their keeper.
/// </remarks>
public sealed class GameManager : Component
{
    public enum GameState { NONE = 0, OP = 1, TITLE = 2, INGAME = 3, CLEAR = 4, ED = 5 }

    public static GameManager? instance;

    public GameManager()
    {
        AdvertKeeper = new AdvertKeeper(this);
        IslandKeeper = new IslandKeeper(this);
        HudKeeper = new HudKeeper(this);
        FeverKeeper = new FeverKeeper(this);
        TutorialKeeper = new TutorialKeeper(this);
        PresentationKeeper = new PresentationKeeper(this);
        DialogKeeper = new DialogKeeper(this);
        BackKeyKeeper = new BackKeyKeeper(this);
        ScreenKeeper = new ScreenKeeper(this);
        ConnectionKeeper = new ConnectionKeeper(this);
        ServiceKeeper = new ServiceKeeper(this);
        LifeCycleKeeper = new LifeCycleKeeper(this);
    }

    public AdvertKeeper AdvertKeeper { get; }
    public IslandKeeper IslandKeeper { get; }
    public HudKeeper HudKeeper { get; }
    public FeverKeeper FeverKeeper { get; }
    public TutorialKeeper TutorialKeeper { get; }
    public PresentationKeeper PresentationKeeper { get; }
    public DialogKeeper DialogKeeper { get; }
    public BackKeyKeeper BackKeyKeeper { get; }
    public ScreenKeeper ScreenKeeper { get; }
    public ConnectionKeeper ConnectionKeeper { get; }
    public ServiceKeeper ServiceKeeper { get; }
    public LifeCycleKeeper LifeCycleKeeper { get; }

    // ---- scene fields (set by the scene builder) ------------------------------------------
    public SceneObject? titlePanel, gamePanel, menuPanel, feverPanel;
    public SceneObject? gamePanelHeader, gamePanelFooter;
    public Prefab? feverDialog, healingDialog, tutorialDialog, communicatingCheckDialog, cmCheckDialog, tanukiDetailDialog, sleepDialog, loadDialog;
    public SceneObject? dialogParent, mainCanvas;
    public Text? menuCoinText;
    /// <summary>The header's coin text (the header's own component comes with the main screen).</summary>
    public Text? haveCoinText;
    public ParticleSystem? feverParticle;
    public GlobalLight? globalLight;
    public Button? startButton;
    public SpriteAtlas? itemAtlas, charaAtlas;
    public AnimManager? animManager;
    public Prefab? testOpAnim;
    /// <summary>Template of the ending sequence.</summary>
    public Prefab? edAnimation;
    /// <summary>The settings panel (placed in the scene, hidden until opened).</summary>
    public SceneObject? settingPanel;
    /// <summary>The spawner of the island's tanukis.</summary>
    public AnimalSpawner? animalSpawner;
    /// <summary>The header's and the footer's components.</summary>
    public GamePanelHeader? panelHeader;
    public GamePanelFooter? panelFooter;
    /// <summary>The in-game panel with its help overlay.</summary>
    public GamePanel? panel;
    public FeverBalloon? feverBalloon;
    public GoldLeaf? goldLeaf;
    /// <summary>The fever panel's component.</summary>
    public FeverPanel? feverPanelComponent;
    /// <summary>The main screen's menu button badge, the menu's status strip and tabs.</summary>
    public MenuBadge? menuBadge;
    public MenuStatus? menuStatus;
    public MenuTabs? menuTabs;

    // ---- game state -----------------------------------------------------------------------
    private GameState gameState = GameState.NONE;
    public GameState CurrentState { get => gameState; set => gameState = value; }
    /// <summary>The spawner's running sequence (normal play's, or the fever's once it starts).</summary>
    public SequenceHandle? animalSpawnCoru;
    public CanvasGroup? menuCanvasGroup;
    /// <summary>The remote read has been seen done once: the start button became usable.</summary>
    public bool isLoadOnce;
    public bool IsMenuButton { get; set; }
    public bool IsFBDataLoad { get; set; }
    public bool IsTitle { get; set; }

    /// <summary>The launch options of this run (seed, offline, …).</summary>
    public GameLaunchOptions Options { get; set; } = new();

    /// <summary>No panel is moving.</summary>
    internal bool Idle => animManager == null || !animManager.isTransition;

    // ---- remote-tuned values ------------------------------------------------------------------
    /// <summary>
    /// The remote-tuned values (<see cref="TuningTable"/>): 0 until start-up copies them, except
    /// the interstitial spacing, which holds 100. The properties below read and write them by name.
    /// </summary>
    public Tuning tuning = new Tuning().With(TuningTable.InterstitialRedrawInterval, 100);
    public float interstitialRedrawInterval { get => tuning.Float(TuningTable.InterstitialRedrawInterval); set => tuning.Set(TuningTable.InterstitialRedrawInterval, value); }
    public int balloonAppearAnimalMeetCount { get => tuning.Int(TuningTable.BalloonAppearAnimalMeetCount); set => tuning.Set(TuningTable.BalloonAppearAnimalMeetCount, value); }
    public float balloonNaturalReuseTime { get => tuning.Float(TuningTable.BalloonNaturalReuseTime); set => tuning.Set(TuningTable.BalloonNaturalReuseTime, value); }
    public float balloonRewardButtonReuseTime { get => tuning.Float(TuningTable.BalloonRewardButtonReuseTime); set => tuning.Set(TuningTable.BalloonRewardButtonReuseTime, value); }
    public float feverTime { get => tuning.Float(TuningTable.FeverTime); set => tuning.Set(TuningTable.FeverTime, value); }
    public float goldLeafReuseTime { get => tuning.Float(TuningTable.GoldLeafReuseTime); set => tuning.Set(TuningTable.GoldLeafReuseTime, value); }
    public float goldenTime { get => tuning.Float(TuningTable.GoldenTime); set => tuning.Set(TuningTable.GoldenTime, value); }
    public int acornOneEnergyRecoverTime { get => tuning.Int(TuningTable.AcornOneEnergyRecoverTime); set => tuning.Set(TuningTable.AcornOneEnergyRecoverTime, value); }
    public float acornRewardButtonReuseTime { get => tuning.Float(TuningTable.AcornRewardButtonReuseTime); set => tuning.Set(TuningTable.AcornRewardButtonReuseTime, value); }
    public float acornNaturalDecreaseLevel1 { get => tuning.Float(TuningTable.AcornNaturalDecreaseLevel1); set => tuning.Set(TuningTable.AcornNaturalDecreaseLevel1, value); }
    public float acornNaturalDecreaseLevel2 { get => tuning.Float(TuningTable.AcornNaturalDecreaseLevel2); set => tuning.Set(TuningTable.AcornNaturalDecreaseLevel2, value); }
    public float acornNaturalDecreaseLevel3 { get => tuning.Float(TuningTable.AcornNaturalDecreaseLevel3); set => tuning.Set(TuningTable.AcornNaturalDecreaseLevel3, value); }
    public float acornNaturalDecreaseLevel4 { get => tuning.Float(TuningTable.AcornNaturalDecreaseLevel4); set => tuning.Set(TuningTable.AcornNaturalDecreaseLevel4, value); }
    public float acornNaturalDecreaseLevel5 { get => tuning.Float(TuningTable.AcornNaturalDecreaseLevel5); set => tuning.Set(TuningTable.AcornNaturalDecreaseLevel5, value); }

    // ---- start-up ---------------------------------------------------------------------------

    protected override void Awake()
    {
        // 1. Singleton.
        if (instance == null) instance = this;
        else { Scene.Destroy(Owner); }
        // 2. Scheduled notices are cancelled at every start.
        ServiceKeeper.CancelLocalNotices();
        // 3. Keep the screen awake while the game runs.
        Platform.SleepTimeout = -1;
    }

    protected override void Start()
    {
        if (instance != this) return;
        // 4-5. The loading dialog and the remote read; without a network the connection dialog first.
        ConnectionKeeper.Begin();
    }

    /// <summary>The remote configuration has been read: tables, tuning, save record, adverts, the island.</summary>
    public void InitGame()
    {
        var rc = fbRemoteConfig!;
        // 1. Tables: animals, items, islands; an empty remote text falls back to the built-in one.
        rc.LoadTables();
        // 2. Tuning values (the reader has already given a missing or unusable value its built-in meaning).
        tuning = rc.tuning;
        // 3. The save record with its offline catch-up.
        CommonData.loadStorageData(acornOneEnergyRecoverTime);
        // 4. Adverts.
        AdvertKeeper.Init();
        // 5. Frame rate.
        Platform.TargetFrameRate = 60;
        Platform.VSync = false;
        // 6. Title.
        gameState = GameState.TITLE;
        // 7. Stumps are hidden until the island shows the usable ones.
        IslandKeeper.FindAndHideStumps();
        // 8. The menu's canvas group.
        menuCanvasGroup = menuPanel?.GetComponent<CanvasGroup>();
        // 9. Fever particles off.
        feverParticle?.Stop(withChildren: true);
        // 10. With the opening seen: banner and the island theme at once.
        if (Prefs.HasKey("OpInit"))
        {
            AdvertKeeper.ShowBottomBanner();
            if (CommonData._storageAll is { isSettingBgm: 1 }) AudioManager.PlayBGM(CuePath.IslandMusic, loop: true);
        }
        // 11-12. Island and lottery.
        IslandKeeper.MakeIsland();
        CommonData.MakeLottey();
        // 13. Coins, exactly.
        HudKeeper.CoinTextUpdate(Utilties.FormatNumber(CommonData._storageAll?.coin ?? 0));
        // 14. Light.
        if (globalLight != null) globalLight.Intensity = 1;
        // 15. Counters of this run.
        HudKeeper.isInitAfterFirstTanukiGot = 0;
        ServiceKeeper.oldIslandLevel = CommonData._storageAll?.islandLevel ?? 1;
        // 16. The first menu close of every run shows its advert.
        Prefs.DeleteKey("MenuAd");
    }

    // ---- frame loop -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (instance != this) return;
        LifeCycleKeeper.CatchUpUnseenTime();
        LifeCycleKeeper.ShowSaveProblem();
        if (Input.BackPressed) BackKeyKeeper.PressBackButton();
        // 1. Connectivity.
        if (!ConnectionKeeper.Confirmed())
        {
            LifeCycleKeeper.ResetIdleOnTouch();
            return;
        }
        // 2. Analytics wrapper.
        ServiceKeeper.CreateAnalyticsIfMissing();
        // 3. Wait for the splash screen and the remote read (whose result is delivered here, on the main thread).
        var rc = fbRemoteConfig;
        rc?.Poll();
        if (!Platform.SplashFinished || rc == null || rc.isReadState == FBRemoteConfig.READ_STATE.NONE)
        {
            LifeCycleKeeper.ResetIdleOnTouch();
            return;
        }
        // 4. Once: data loaded, the start button usable.
        if (!isLoadOnce)
        {
            isLoadOnce = true;
            IsFBDataLoad = true;
            if (startButton != null && !startButton.Interactable) ScreenKeeper.SetStartUsable(true);
        }
        // 5. Advert bookkeeping.
        AdvertKeeper.Bookkeeping();
        // 6. By state.
        switch (gameState)
        {
            case GameState.CLEAR:
                IsTitle = false;
                if (animalSpawnCoru != null) StopSequence(animalSpawnCoru);
                break;
            case GameState.INGAME:
                IslandKeeper.HandSpawnLevelToSpawner();
                IsTitle = false;
                TutorialKeeper.FirstPlayTutorial();
                FeverKeeper.StartWaitingFever();
                HudKeeper.PendingRewardBalloon();
                HudKeeper.GoldLeafCountdown();
                CommonData.sleepTime += Time.DeltaTime;
                break;
            case GameState.TITLE:
                IsTitle = true;
                break;
        }
        // 7. A touch resets the idle time.
        LifeCycleKeeper.ResetIdleOnTouch();
    }

    protected override void LateUpdate()
    {
        if (instance != this) return;
        if (gameState != GameState.INGAME || Time.TimeScale == 0) return;
        LifeCycleKeeper.IdleSleepCheck();
        // (Not while the menu is opening: its fade-in starts from 0 after this step has run.)
        if (!IsMenuButton && menuCanvasGroup != null && menuCanvasGroup.Alpha <= 0 && menuPanel is { ActiveSelf: true }) menuPanel.SetActive(false);
    }

    // ---- quit, pause, destroy -------------------------------------------------------------------

    protected override void OnApplicationQuit()
    {
        if (instance != this) return;
        LifeCycleKeeper.OnQuit();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (instance != this) return;
        // The background rules save the record and the preferences once per trip.
        LifeCycleKeeper.OnBackgroundChanged(paused);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ==== forwards: the names the game's parts, the runner and the tests use ======================

    // ---- adverts ----
    public AdMob adMob { get => AdvertKeeper.adMob; set => AdvertKeeper.adMob = value; }
    public bool isAdMobPause { get => AdvertKeeper.isAdMobPause; set => AdvertKeeper.isAdMobPause = value; }
    public bool isMenuInterstitial { get => AdvertKeeper.isMenuInterstitial; set => AdvertKeeper.isMenuInterstitial = value; }
    public float interstitialTime { get => AdvertKeeper.interstitialTime; set => AdvertKeeper.interstitialTime = value; }
    public bool isInterstitialLoadFaild { get => AdvertKeeper.isInterstitialLoadFaild; set => AdvertKeeper.isInterstitialLoadFaild = value; }
    public float interstitialAdsLoadPenaltySec { get => AdvertKeeper.interstitialAdsLoadPenaltySec; set => AdvertKeeper.interstitialAdsLoadPenaltySec = value; }
    public float rewardAdsLoadPenaltySec { get => AdvertKeeper.rewardAdsLoadPenaltySec; set => AdvertKeeper.rewardAdsLoadPenaltySec = value; }
    public int MenuCloseCount => AdvertKeeper.MenuCloseCount;
    public void AnalyticsToAdMobCheck(FBAnalytics.TYPE analyticsType, AdMob.RewardType rewardType) => AdvertKeeper.RequestRewarded(analyticsType, rewardType);
    public void AnalyticsToAdMobCheck(string analyticsType, string rewardType) => AdvertKeeper.RequestRewarded(analyticsType, rewardType);
    public bool ShowInterstitial(AdMob.InterstitialType type) => AdvertKeeper.ShowInterstitial(type);
    public void SetSoundVolume(bool fg) => AdvertKeeper.SetSoundVolume(fg);
    /// <summary>The centre rectangle advert under the menu's result dialogs.</summary>
    public void DispBannerCenter() => AdvertKeeper.ShowCenterRectangle();
    /// <summary>The sleep dialog's centre rectangle advert.</summary>
    public void SleepDispBannerShow() => AdvertKeeper.ShowSleepRectangle();
    public void HiddenBannerCenter() => AdvertKeeper.HideCenterRectangle();

    // ---- the island ----
    public SceneObject?[] treeInstance { get => IslandKeeper.treeInstance; set => IslandKeeper.treeInstance = value; }
    public SceneObject?[] appleInstance { get => IslandKeeper.appleInstance; set => IslandKeeper.appleInstance = value; }
    public SceneObject?[] flowerInstance { get => IslandKeeper.flowerInstance; set => IslandKeeper.flowerInstance = value; }
    public SceneObject? pondInstance { get => IslandKeeper.pondInstance; set => IslandKeeper.pondInstance = value; }
    public SceneObject? stump1 { get => IslandKeeper.stump1; set => IslandKeeper.stump1 = value; }
    public SceneObject? stump2 { get => IslandKeeper.stump2; set => IslandKeeper.stump2 = value; }
    public SceneObject? stump3 { get => IslandKeeper.stump3; set => IslandKeeper.stump3 = value; }
    public bool isInitInvitedTanukiGet { get => IslandKeeper.isInitInvitedTanukiGet; set => IslandKeeper.isInitInvitedTanukiGet = value; }
    public void makeIsland() => IslandKeeper.MakeIsland();
    public void StumpUpdate() => IslandKeeper.StumpUpdate();
    public void IsNewlyInvitedTanukiWithMet(AnimalData data) => IslandKeeper.PresentNewlyInvited(data);
    public void IsPopTableUpdate() => IslandKeeper.RebuildLotteryAfterInvite();

    // ---- the main screen ----
    public const long COIN_MAX = HudKeeper.COIN_MAX;
    public const string SettingsInFeverHint = HudKeeper.SettingsInFeverHint;
    public const string AcornFullHint = HudKeeper.AcornFullHint;
    public int isInitAfterFirstTanukiGot { get => HudKeeper.isInitAfterFirstTanukiGot; set => HudKeeper.isInitAfterFirstTanukiGot = value; }
    public void CoinAddition(long p) => HudKeeper.CoinAddition(p);
    public void CoinSubtract(long p) => HudKeeper.CoinSubtract(p);
    public void CoinTextUpdate(string str) => HudKeeper.CoinTextUpdate(str);
    public void ActionAfterInitialBoot() => HudKeeper.CountVisitTowardsFirstBalloon();
    public void OnHeaderSettingButton() => HudKeeper.OnHeaderSettingButton();
    public void OnImmediateFeverButton() => HudKeeper.OnImmediateFeverButton();
    public void OnAcornHealingButton() => HudKeeper.OnAcornHealingButton();
    public bool IsFooterAcornHolding => HudKeeper.IsFooterAcornHolding;

    // ---- fever time ----
    public IEnumerator? feverCorou { get => FeverKeeper.feverCorou; set => FeverKeeper.feverCorou = value; }
    public bool isCalledOnce2 { get => FeverKeeper.isCalledOnce2; set => FeverKeeper.isCalledOnce2 = value; }
    public bool IsFeverRunning => FeverKeeper.IsFeverRunning;
    public bool IsFeverBusy => FeverKeeper.IsFeverBusy;
    /// <summary>The landed firewood bundle was tapped (called by the balloon).</summary>
    public void OnFeverFireWood() => FeverKeeper.FireWoodTapped();
    public IEnumerator StartFeverTime() => FeverKeeper.StartFeverTime();
    /// <summary>Called by the spawner when the fever timer reaches the fever time.</summary>
    public void FeverTimeOver(AnimalSpawner spawner) => FeverKeeper.TimeOver();
    public IEnumerator FeverTimeEnd() => FeverKeeper.FeverTimeEnd();

    // ---- tutorials ----
    public bool isCalledOnce { get => TutorialKeeper.isCalledOnce; set => TutorialKeeper.isCalledOnce = value; }
    public bool IsInitDetailTanuki { get => TutorialKeeper.IsInitDetailTanuki; set => TutorialKeeper.IsInitDetailTanuki = value; }
    public IEnumerator StartTutorial(TutorialDialog.TutorialType type) => TutorialKeeper.StartTutorial(type);
    /// <summary>The gold leaf asks for its tutorial.</summary>
    public void RequestGoldLeafTutorial() => TutorialKeeper.GoldLeafTutorial();
    public void ItemTutorialStart() => TutorialKeeper.ItemTutorial();

    // ---- opening and ending ----
    public SceneObject? opAnimObject { get => PresentationKeeper.opAnimObject; set => PresentationKeeper.opAnimObject = value; }
    public SceneObject? edAnimObject { get => PresentationKeeper.edAnimObject; set => PresentationKeeper.edAnimObject = value; }
    public bool IsOpeningPlaying => PresentationKeeper.IsOpeningPlaying;
    public bool IsEndingPlaying => PresentationKeeper.IsEndingPlaying;
    public bool IsEndingDue => PresentationKeeper.IsEndingDue;
    public void OPAnimeInitialize() => PresentationKeeper.OpeningAfterLoading();
    public void OnEndOpAnime(SceneObject? opening) => PresentationKeeper.OpeningEnded(opening);
    public void OpeningKeySave() => PresentationKeeper.OpeningKeySave();
    public SceneObject? PlayEnding() => PresentationKeeper.PlayEnding();
    public bool TryPlayEnding() => PresentationKeeper.TryPlayEnding();

    // ---- dialogs and the back key ----
    public IEnumerator ConfirmationDialogOpen(Prefab template) => DialogKeeper.ConfirmationDialogOpen(template);
    public void CMDialogRetry() => DialogKeeper.Open(cmCheckDialog);
    public void OpenDialogNames(List<string> into) => DialogKeeper.OpenDialogNames(into);
    public void OpenSettingPanel() => DialogKeeper.OpenSettingPanel();
    public void CloseSettingPanel() => DialogKeeper.CloseSettingPanel();
    public bool PressBackButton() => BackKeyKeeper.PressBackButton();

    // ---- screens ----
    public bool isRunning { get => ScreenKeeper.isRunning; set => ScreenKeeper.isRunning = value; }
    public void OnStartButton() => ScreenKeeper.OnStartButton();
    public void OnReStartButton() => ScreenKeeper.OnReStartButton();
    public void OnBackTitleBtn() => ScreenKeeper.OnBackTitleBtn();
    public void OnMenuButton() => ScreenKeeper.OnMenuButton();
    public void OnClosePanel() => ScreenKeeper.OnClosePanel();
    internal void SetStartUsable(bool usable) => ScreenKeeper.SetStartUsable(usable);

    // ---- connection ----
    public FBRemoteConfig? fbRemoteConfig { get => ConnectionKeeper.fbRemoteConfig; set => ConnectionKeeper.fbRemoteConfig = value; }
    public SceneObject? networkDialog { get => ConnectionKeeper.networkDialog; set => ConnectionKeeper.networkDialog = value; }
    public SceneObject? insLoadingDialog { get => ConnectionKeeper.insLoadingDialog; set => ConnectionKeeper.insLoadingDialog = value; }
    public bool isRealNetwork { get => ConnectionKeeper.isRealNetwork; set => ConnectionKeeper.isRealNetwork = value; }
    public bool isCalledOnce3 { get => ConnectionKeeper.isCalledOnce3; set => ConnectionKeeper.isCalledOnce3 = value; }
    public IEnumerator NetworkCheckDialog() => ConnectionKeeper.NetworkCheckDialog();
    public void NetWorkDialogRetry() => StartSequence(ConnectionKeeper.NetworkCheckDialog());
    public void FinishedCheckInternetAccess(bool isSuccess) => ConnectionKeeper.FinishedCheckInternetAccess(isSuccess);

    // ---- outside services ----
    public const string NOTICE_CHANNEL_ID = ServiceKeeper.NOTICE_CHANNEL_ID;
    public const string NOTICE_CHANNEL_NAME = ServiceKeeper.NOTICE_CHANNEL_NAME;
    public const string NOTICE_CHANNEL_DESCRIPTION = ServiceKeeper.NOTICE_CHANNEL_DESCRIPTION;
    public const string NOTICE_TITLE = ServiceKeeper.NOTICE_TITLE;
    public const string NOTICE_ACORN = ServiceKeeper.NOTICE_ACORN;
    public const string NOTICE_GOLD_LEAF = ServiceKeeper.NOTICE_GOLD_LEAF;
    public const string NOTICE_BALLOON = ServiceKeeper.NOTICE_BALLOON;
    public FBAnalytics? fbAnalytics { get => ServiceKeeper.fbAnalytics; set => ServiceKeeper.fbAnalytics = value; }
    public Func<IAnalyticsService> analyticsServiceFactory { get => ServiceKeeper.analyticsServiceFactory; set => ServiceKeeper.analyticsServiceFactory = value; }
    public IReviewService? reviewService { get => ServiceKeeper.reviewService; set => ServiceKeeper.reviewService = value; }
    public int oldIslandLevel { get => ServiceKeeper.oldIslandLevel; set => ServiceKeeper.oldIslandLevel = value; }
    public bool ReviewRequested => ServiceKeeper.ReviewRequested;
    public void GameLog(FBAnalytics.TYPE type, int p2 = -1, int p3 = -1) => ServiceKeeper.GameLog(type, p2, p3);
    public void ShowReviewDialog() => ServiceKeeper.ShowReviewDialog();
    public IEnumerator RequestReviewAndroid() => ServiceKeeper.RequestReview();
    public void LocalPushNotice() => ServiceKeeper.LocalPushNotice();

    // ---- life cycle ----
    public const double UNSEEN_TIME_THRESHOLD = LifeCycleKeeper.UNSEEN_TIME_THRESHOLD;
    public bool isAttAndNotificationPause { get => LifeCycleKeeper.isAttAndNotificationPause; set => LifeCycleKeeper.isAttAndNotificationPause = value; }
    public bool IsAttAndNotificationPause => LifeCycleKeeper.isAttAndNotificationPause;
    public bool IsSleepDialogActive { get => LifeCycleKeeper.IsSleepDialogActive; set => LifeCycleKeeper.IsSleepDialogActive = value; }
    public int BackgroundCount => LifeCycleKeeper.BackgroundCount;
    public void ShowSleepDialog() => LifeCycleKeeper.ShowSleepDialog();
    public void OnAppBackground() => LifeCycleKeeper.OnAppBackground();
    public void OnAppForeground() => LifeCycleKeeper.OnAppForeground();
}
