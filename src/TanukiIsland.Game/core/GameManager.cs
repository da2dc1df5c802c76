using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The one scene-wide controller: start-up (connectivity, configuration, tables, save record,
/// island), the game state, the frame loop and the transitions between the title, play and the menu.
/// Every other component reaches it through <see cref="instance"/>.
/// </summary>
public sealed partial class GameManager : Component
{
    public enum GameState { NONE = 0, OP = 1, TITLE = 2, INGAME = 3, CLEAR = 4, ED = 5 }

    public static GameManager? instance;

    // ---- scene fields (set by the scene builder) ------------------------------------------
    public SceneObject? titlePanel, gamePanel, menuPanel, feverPanel;
    public SceneObject? gamePanelHeader, gamePanelFooter;
    public Prefab? feverDialog, healingDialog, tutorialDialog, communicatingCheckDialog, cmCheckDialog, tanukiDetailDialog, sleepDialog, loadDialog;
    public SceneObject? insLoadingDialog;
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
    public SceneObject?[] treeInstance = new SceneObject?[Const.TREE_MAX];
    public SceneObject?[] appleInstance = new SceneObject?[Const.TREE_MAX];
    public SceneObject?[] flowerInstance = new SceneObject?[Const.FLOWER_MAX];
    public SceneObject? pondInstance, stump1, stump2, stump3;

    // ---- run-time fields ------------------------------------------------------------------
    public SequenceHandle? animalSpawnCoru;
    public CanvasGroup? menuCanvasGroup;
    public FBRemoteConfig? fbRemoteConfig;
    public SceneObject? networkDialog;
    public IEnumerator? feverCorou;
    public bool isRunning;
    public bool isAdMobPause = true;
    public bool isAttAndNotificationPause;
    public bool isMenuInterstitial;
    public float interstitialTime;
    public bool isCalledOnce, isCalledOnce2, isCalledOnce3;
    public bool isRealNetwork;
    public bool isLoadOnce;
    public int oldIslandLevel = 1;
    public int isInitAfterFirstTanukiGot;
    public bool isInitInvitedTanukiGet;
    public bool isInterstitialLoadFaild;
    public float interstitialAdsLoadPenaltySec, rewardAdsLoadPenaltySec;
    private GameState gameState = GameState.NONE;
    /// <summary>An internet check is in flight; only one runs at a time.</summary>
    private bool isCheckingNetwork;

    public bool IsMenuButton { get; set; }
    public bool IsFBDataLoad { get; set; }
    public bool IsSleepDialogActive { get; set; }
    public bool IsTitle { get; set; }
    public bool IsInitDetailTanuki { get; set; }
    public bool IsAttAndNotificationPause => isAttAndNotificationPause;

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

    public GameState CurrentState { get => gameState; set => gameState = value; }

    /// <summary>The launch options of this run (seed, offline, …).</summary>
    public GameLaunchOptions Options { get; set; } = new();

    // ---- start-up ---------------------------------------------------------------------------

    protected override void Awake()
    {
        // 1. Singleton.
        if (instance == null) instance = this;
        else { Scene.Destroy(Owner); }
        // 2. Scheduled notices are cancelled at every start (the notice service comes with the background rules).
        CancelLocalNotices();
        // 3. Keep the screen awake while the game runs.
        Platform.SleepTimeout = -1;
    }

    protected override void Start()
    {
        if (instance != this) return;
        // 4. Without a network: the connection dialog, and the recovery continues with the remote read.
        if (!Utilties.IsNetworkReachability())
        {
            StartSequence(NetworkCheckDialog());
            return;
        }
        // 5. The loading dialog and the remote read.
        BeginRemoteRead();
        isRealNetwork = true;
    }

    private void BeginRemoteRead()
    {
        fbRemoteConfig = new FBRemoteConfig();
        MakeLoadingDialog();
        fbRemoteConfig.Init(InitGame);
    }

    private void MakeLoadingDialog()
    {
        if (loadDialog == null || mainCanvas == null) return;
        insLoadingDialog = Scene.Instantiate(loadDialog, (dialogParent ?? mainCanvas).Transform);
        insLoadingDialog.GetComponent<Loading>()?.Init();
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
        // 4. Adverts (the advert wrapper comes with the services).
        InitAdverts();
        // 5. Frame rate.
        Platform.TargetFrameRate = 60;
        Platform.VSync = false;
        // 6. Title.
        gameState = GameState.TITLE;
        // 7. Stumps are hidden until the island shows the usable ones.
        stump1 = Scene.FindWithTag("Stump1") ?? stump1;
        stump2 = Scene.FindWithTag("Stump2") ?? stump2;
        stump3 = Scene.FindWithTag("Stump3") ?? stump3;
        Utilties.ObjectActiveChange(stump1, false);
        Utilties.ObjectActiveChange(stump2, false);
        Utilties.ObjectActiveChange(stump3, false);
        // 8. The menu's canvas group.
        menuCanvasGroup = menuPanel?.GetComponent<CanvasGroup>();
        // 9. Fever particles off.
        feverParticle?.Stop(withChildren: true);
        // 10. With the opening seen: banner and the island theme at once.
        if (Prefs.HasKey("OpInit"))
        {
            ShowBottomBanner();
            if (CommonData._storageAll is { isSettingBgm: 1 }) AudioManager.PlayBGM("BGM/bgm_001", loop: true);
        }
        // 11-12. Island and lottery.
        makeIsland();
        CommonData.MakeLottey();
        // 13. Coins, exactly.
        CoinTextUpdate(Utilties.FormatNumber(CommonData._storageAll?.coin ?? 0));
        // 14. Light.
        if (globalLight != null) globalLight.Intensity = 1;
        // 15. Counters of this run.
        isInitAfterFirstTanukiGot = 0;
        oldIslandLevel = CommonData._storageAll?.islandLevel ?? 1;
        // 16. The first menu close of every run shows its advert.
        Prefs.DeleteKey("MenuAd");
    }

    // ---- frame loop -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (instance != this) return;
        CatchUpUnseenTime();
        ShowSaveProblem();
        if (Input.BackPressed) PressBackButton();
        // 1. Connectivity.
        if (!Utilties.IsNetworkReachability())
        {
            StartSequence(NetworkCheckDialog());
            isCalledOnce3 = false;
            isRealNetwork = false;
            ResetIdleOnTouch();
            return;
        }
        if (!isRealNetwork)
        {
            if (!isCheckingNetwork)
            {
                isCheckingNetwork = true;
                StartSequence(Utilties.CheckNetWork(FinishedCheckInternetAccess, 3000));
            }
            ResetIdleOnTouch();
            return;
        }
        // 2. Analytics wrapper (comes with the services).
        CreateAnalyticsIfMissing();
        // 3. Wait for the splash screen and the remote read (whose result is delivered here, on the main thread).
        fbRemoteConfig?.Poll();
        if (!Platform.SplashFinished || fbRemoteConfig == null || fbRemoteConfig.isReadState == FBRemoteConfig.READ_STATE.NONE)
        {
            ResetIdleOnTouch();
            return;
        }
        // 4. Once: data loaded, the start button usable.
        if (!isLoadOnce)
        {
            isLoadOnce = true;
            IsFBDataLoad = true;
            if (startButton != null && !startButton.Interactable) SetStartUsable(true);
        }
        // 5. Advert bookkeeping (comes with the services).
        AdvertBookkeeping();
        // 6. By state.
        switch (gameState)
        {
            case GameState.CLEAR:
                IsTitle = false;
                if (animalSpawnCoru != null) StopSequence(animalSpawnCoru);
                break;
            case GameState.INGAME:
                HandSpawnLevelToSpawner();
                IsTitle = false;
                TutorialAndFeverTriggers();
                PendingRewardBalloon();
                GoldLeafCountdown();
                CommonData.sleepTime += Time.DeltaTime;
                break;
            case GameState.TITLE:
                IsTitle = true;
                break;
        }
        // 7. A touch resets the idle time.
        ResetIdleOnTouch();
    }

    private static void ResetIdleOnTouch()
    {
        if (Input.TouchCount > 0 || Input.GetMouseButton(0)) CommonData.sleepTime = 0;
    }

    protected override void LateUpdate()
    {
        if (instance != this) return;
        if (gameState != GameState.INGAME || Time.TimeScale == 0) return;
        IdleSleepCheck();
        // (Not while the menu is opening: its fade-in starts from 0 after this step has run.)
        if (!IsMenuButton && menuCanvasGroup != null && menuCanvasGroup.Alpha <= 0 && menuPanel is { ActiveSelf: true }) menuPanel.SetActive(false);
    }

    // ---- time the frames did not see, and saves that did not happen -----------------------------

    /// <summary>A wall-clock step this much longer than the frame's own time is time the game did not see.</summary>
    public const double UNSEEN_TIME_THRESHOLD = 5.0;

    private DateTime _lastWallClock;
    private double _lastFrameClock;
    private int _wallClockLoad = -1;

    /// <summary>
    /// The frame time is capped, so hours spent asleep or stopped show up only on the wall clock.
    /// When that moved much further than the frames did, the gap is credited like time with the
    /// game closed, once; a clock moved back credits nothing. A record just loaded has had its
    /// catch-up from the load, so the watch starts again from it.
    /// </summary>
    private void CatchUpUnseenTime()
    {
        var now = Platform.Now;
        double frames = Time.RealtimeSinceStartup;
        int load = CommonData._storageAll != null ? CommonData.loadGeneration : -1;
        if (load >= 0 && load == _wallClockLoad)
        {
            double gap = (now - _lastWallClock).TotalSeconds - (frames - _lastFrameClock);
            if (gap > UNSEEN_TIME_THRESHOLD) CommonData.ApplyGapCatchUp(gap, acornOneEnergyRecoverTime);
        }
        _wallClockLoad = load;
        _lastWallClock = now;
        _lastFrameClock = frames;
    }

    private SceneObject? _saveNotice;
    private string? _saveNoticeShown;

    /// <summary>Tells the player, with a small notice, while progress is not reaching the disk.</summary>
    private void ShowSaveProblem()
    {
        var problem = CommonData.SaveProblemText;
        if (problem == _saveNoticeShown) return;
        if (_saveNotice == null || _saveNotice.IsDestroyed)
        {
            if (problem == null || mainCanvas == null) return;
            _saveNotice = SaveNotice.Build(mainCanvas);
        }
        SaveNotice.Show(_saveNotice, problem);
        _saveNoticeShown = problem;
    }

    /// <summary>Gold leaf countdown: runs only while no golden time runs and the countdown has not passed 0.</summary>
    private void GoldLeafCountdown()
    {
        var s = CommonData._storageAll;
        if (s == null || CommonData.goldenTime > 0 || s.goldLeafTime < 0) return;
        s.goldLeafTime -= Time.PausableDeltaTime;
        if (s.goldLeafTime <= 0 && s.animalWrap?.animals is { Length: > 1 } kinds)
        {
            var kind2 = kinds[1];
            if (kind2.isMeet == 1 && kind2.meetCount >= 1) StartGoldLeaf();
        }
    }

    // ---- connectivity ---------------------------------------------------------------------

    public IEnumerator NetworkCheckDialog()
    {
        if (networkDialog != null && !networkDialog.IsDestroyed) yield break;
        if (communicatingCheckDialog == null || mainCanvas == null) yield break;
        networkDialog = Scene.Instantiate(communicatingCheckDialog, (dialogParent ?? mainCanvas).Transform);
        var anim = networkDialog.GetComponentInChildren<Animator>(includeInactive: true);
        if (anim != null) animManager?.DialogPanelOpen(anim);
        AudioManager.PlaySE("SE/se_001");
        while (animManager != null && animManager.isTransition) yield return null;
        Time.TimeScale = 0;
    }

    public void NetWorkDialogRetry() => StartSequence(NetworkCheckDialog());

    public void FinishedCheckInternetAccess(bool isSuccess)
    {
        isCheckingNetwork = false;
        if (!isSuccess) { isRealNetwork = false; return; }
        bool dialogOpen = networkDialog != null && !networkDialog.IsDestroyed;
        if (isCalledOnce3) return;
        if (dialogOpen) networkDialog!.GetComponent<Dialog>()?.OnDialogCancel();
        else if (fbRemoteConfig != null)
        {
            // A check that succeeds after the player closed the connection dialog still confirms the network.
            isRealNetwork = true;
            return;
        }
        isCalledOnce3 = true;
        isRealNetwork = true;
        if (insLoadingDialog == null || insLoadingDialog.IsDestroyed)
        {
            if (fbRemoteConfig == null || fbRemoteConfig.isReadState == FBRemoteConfig.READ_STATE.NONE) MakeLoadingDialog();
        }
        if (fbRemoteConfig == null)
        {
            fbRemoteConfig = new FBRemoteConfig();
            fbRemoteConfig.Init(InitGame);
        }
    }

    // ---- title, play, menu -------------------------------------------------------------------

    public void OnStartButton()
    {
        AudioManager.PlaySE("SE/se_001");
        StartSequence(StartGame());
    }

    private bool Idle => animManager == null || !animManager.isTransition;

    private IEnumerator StartGame()
    {
        if (isRunning) yield break;
        isRunning = true;
        LogAnalytics("START");
        animManager?.TitiePanelAnimStart();
        while (!Idle) yield return null;
        gameState = GameState.INGAME;
        Utilties.ObjectActiveChange(gamePanel, true);
        animManager?.GamePanelAnimStart();
        if (startButton != null) SetStartUsable(false);
        while (!Idle) yield return null;
        StartSpawning();
        isRunning = false;
    }

    public void OnReStartButton()
    {
        StartSequence(ReStartGame());
        AfterFeverResultButtons();
    }

    private IEnumerator ReStartGame()
    {
        if (isRunning) yield break;
        isRunning = true;
        if (CommonData._storageAll is { isSettingBgm: 1 })
        {
            AudioManager.PlayBGM("BGM/bgm_001", loop: true);
            AudioManager.FadeInBGM("BGM/bgm_001", 1f);
        }
        gameState = GameState.INGAME;
        Utilties.ObjectActiveChange(gamePanel, true);
        animManager?.GamePanelAnimStart();
        while (!Idle) yield return null;
        NormalBonFireActive();
        animManager?.Light2DUp();
        while (!Idle) yield return null;
        SetSpawnModeNormal();
        isRunning = false;
    }

    public void OnBackTitleBtn()
    {
        // Not while the menu is open or opening: the title would come up under the open menu.
        if (Utilties.IsMultiTouch || IsMenuButton) return;
        _backTitle = StartSequence(BackTitle());
    }

    private IEnumerator BackTitle()
    {
        AudioManager.PlaySE("SE/se_001");
        animManager?.HeaderPanelClose();
        while (!Idle) yield return null;
        animManager?.FooterPanelClose();
        while (!Idle) yield return null;
        gameState = GameState.TITLE;
        Utilties.ObjectActiveChange(titlePanel, true);
        Utilties.ObjectActiveChange(gamePanel, false);
        if (animalSpawnCoru != null) StopSequence(animalSpawnCoru);
        StopSpawningToTitle();
        animManager?.TitiePanelAnimEnd();
        while (!Idle) yield return null;
        if (startButton != null) SetStartUsable(true);
    }

    // The menu's opening, its closing and the way back to the title, while they run.
    private SequenceHandle? _menuOpening, _menuClosing, _backTitle;

    public void OnMenuButton()
    {
        // Not on the way back to the title: the menu would open over the title.
        // Nor while the menu still closes: both would run at once and leave neither the menu nor the header and footer.
        if (Utilties.IsMultiTouch || IsMenuButton || gameState != GameState.INGAME || _backTitle is { IsRunning: true } || _menuClosing is { IsRunning: true }) return;
        AudioManager.PlaySE("SE/se_001");
        if (CommonData._storageAll is { baloonButtonReuseTime: > 0 }) LockCallBalloonButton();
        if (animManager != null) _menuOpening = StartSequence(animManager.OpenMenuPanel());
        IsMenuButton = true;
    }

    public void OnClosePanel()
    {
        if (Utilties.IsMultiTouch) return;
        // The opening, if it still runs, would show the menu and pause the game after this close.
        if (_menuOpening is { IsRunning: true }) StopSequence(_menuOpening);
        _menuOpening = null;
        Time.TimeScale = 1;
        AudioManager.PlaySE("SE/se_001");
        _menuClosing = StartSequence(MenuTutorialCorou());
        IsMenuButton = false;
    }

    private IEnumerator MenuTutorialCorou()
    {
        CommonData.MakeLottey();
        yield return StartSequence(CloseMenuPanel());
        MenuCloseTutorial();
        CommonData.saveStorageData();
    }

    private IEnumerator CloseMenuPanel()
    {
        animManager?.HeaderPanelOpen();
        while (!Idle) yield return null;
        animManager?.FooterPanelOpen();
        while (!Idle) yield return null;
        animManager?.MenuPanelClose();
        while (!Idle) yield return null;
        MenuCloseAdvertDecision();
    }

    // ---- coins ------------------------------------------------------------------------------------

    /// <summary>The largest number of coins a purse holds.</summary>
    public const long COIN_MAX = 999_999_995_904L;

    /// <summary>Adds coins: exact 64-bit arithmetic, kept within 0 and the cap, shown exactly.</summary>
    public void CoinAddition(long p) => SetCoins(SafeAdd(CommonData._storageAll?.coin ?? 0, p));

    public void CoinSubtract(long p) => SetCoins(SafeAdd(CommonData._storageAll?.coin ?? 0, -p));

    private static long SafeAdd(long a, long b)
    {
        long s = a + b;
        if (((a ^ s) & (b ^ s)) < 0) s = b > 0 ? long.MaxValue : long.MinValue;
        return s;
    }

    private void SetCoins(long s)
    {
        long v = Math.Clamp(s, 0, COIN_MAX);
        CoinTextUpdate(Utilties.FormatNumber(v));
        if (CommonData._storageAll != null) CommonData._storageAll.coin = v;
    }

    public void CoinTextUpdate(string str)
    {
        if (haveCoinText != null) haveCoinText.Value = str;
        if (menuCoinText != null) menuCoinText.Value = str;
    }

    /// <summary>Counts one paid visit towards the first balloon.</summary>
    public void ActionAfterInitialBoot()
    {
        int n = isInitAfterFirstTanukiGot, m = balloonAppearAnimalMeetCount;
        if (n > m) return;
        isInitAfterFirstTanukiGot = n + 1;
        if (n + 1 == m && CommonData._storageAll is { isBootBalloon: 0 } s) s.isBootBalloon = 1;
    }

    // ---- quit -----------------------------------------------------------------------------------

    protected override void OnApplicationQuit()
    {
        if (instance != this) return;
        if (CommonData._storageAll != null) CommonData.saveStorageData();
        Prefs.Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (instance != this) return;
        // The background rules save the record and the preferences once per trip.
        OnBackgroundChanged(paused);
    }

    /// <summary>The title's start button, usable or not, and looking so.</summary>
    internal void SetStartUsable(bool usable)
    {
        if (startButton == null) return;
        startButton.Interactable = usable;
        DisabledLook.Apply(startButton.TargetGraphic as Image, usable);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void LogAnalytics(string name) => AnalyticsLog(name);
}
