using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>
/// The desktop's own habits around play: the sound options (read once at start), the M key that
/// mutes and unmutes everything with a short notice, the pause menu Esc opens, and the welcome-back
/// panel after a start or a return with more than a few minutes away.
/// </summary>
public sealed class DesktopControls : Component
{
    public const string ObjectName = "desktopControls";
    /// <summary>Time away that earns a welcome-back panel.</summary>
    public const double WelcomeBackMinSeconds = 180;
    /// <summary>How long the mute notice shows, the last part fading.</summary>
    public const float ToastSeconds = 1.4f, ToastFade = 0.4f;
    /// <summary>Frames after a return before its numbers are read, so that a catch-up of the gap lands first.</summary>
    public const int ReturnSettleFrames = 3;

    public static DesktopControls? Instance { get; private set; }

    public PauseMenu? pauseMenu;
    public Text? muteToast;
    public Prefab? welcomeBackDialog;

    private float _toastLeft;
    private CatchUpReport? _seenReport;
    private DateTime? _backgroundAt;
    private int _backgroundAcorns;
    private DateTime _returnAt;
    private int _settle;
    private WelcomeBackNews? _pending;
    private SceneObject? _welcome;
    private readonly List<string> _dialogs = new();

    /// <summary>The panel waiting for a moment it may show in, if any.</summary>
    public WelcomeBackNews? PendingWelcome => _pending;
    public WelcomeBackDialog? WelcomeShowing => _welcome is { IsDestroyed: false } o ? o.GetComponent<WelcomeBackDialog>() : null;

    protected override void Awake()
    {
        Instance = this;
        AudioOptions.Load(Platform.HasHost ? Platform.DataFolder : null);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(GameKey.M)) ToggleMute();
        TickToast(Time.UnscaledDeltaTime);
        TrackWelcomeBack();
    }

    // ---- mute ----------------------------------------------------------------------------------------

    public void ToggleMute()
    {
        AudioOptions.Muted = !AudioOptions.Muted;
        ShowToast(AudioOptions.Muted ? "ミュート" : "ミュート解除");
    }

    private void ShowToast(string text)
    {
        var plate = muteToast?.Owner.Transform.Parent?.Owner;
        if (muteToast == null || plate == null) return;
        muteToast.Value = text;
        plate.Transform.SetAsLastSibling();
        plate.SetActive(true);
        if (plate.GetComponent<CanvasGroup>() is { } g) g.Alpha = 1;
        _toastLeft = ToastSeconds;
    }

    private void TickToast(float dt)
    {
        if (_toastLeft <= 0) return;
        var plate = muteToast?.Owner.Transform.Parent?.Owner;
        _toastLeft -= dt;
        if (plate == null) return;
        if (_toastLeft <= 0) { plate.SetActive(false); return; }
        if (plate.GetComponent<CanvasGroup>() is { } g) g.Alpha = Math.Clamp(_toastLeft / ToastFade, 0, 1);
    }

    // ---- pause menu -------------------------------------------------------------------------------------

    public bool PauseMenuOpen => pauseMenu is { IsOpen: true };

    // ---- welcome back -----------------------------------------------------------------------------------

    /// <summary>The app went to the background: what it had then is what the return is measured against.</summary>
    public void NoteBackground()
    {
        if (!Platform.HasHost) return;
        _backgroundAt = Platform.Now;
        _backgroundAcorns = CommonData._storageAll?.acornEnergy ?? 0;
        _settle = 0;
    }

    /// <summary>The app came back; the numbers are read a few frames on.</summary>
    public void NoteReturn()
    {
        if (_backgroundAt == null || !Platform.HasHost) return;
        _returnAt = Platform.Now;
        _settle = ReturnSettleFrames;
    }

    private void TrackWelcomeBack()
    {
        var report = CatchUpReport.Last;
        if (report != null && !ReferenceEquals(report, _seenReport))
        {
            _seenReport = report;
            // A gap caught up around a return is part of what the return measures.
            if ((report.FromLoad || (_settle == 0 && _backgroundAt == null)) && report.AwaySeconds >= WelcomeBackMinSeconds)
                _pending = WelcomeBackNews.Now(report.AwaySeconds, report.AcornsGained);
        }
        if (_settle > 0 && --_settle == 0 && _backgroundAt is { } at)
        {
            _backgroundAt = null;
            double away = (_returnAt - at).TotalSeconds;
            int acorns = CommonData._storageAll?.acornEnergy ?? _backgroundAcorns;
            if (away >= WelcomeBackMinSeconds) _pending = WelcomeBackNews.Now(away, acorns - _backgroundAcorns);
        }
        if (_pending != null && CanShowWelcome()) ShowWelcome(_pending);
    }

    /// <summary>Never over the opening, the ending, a tutorial, a fever, a transition or another dialog (the sleep dialog aside).</summary>
    private bool CanShowWelcome()
    {
        var gm = GameManager.instance;
        if (gm == null || welcomeBackDialog == null || WelcomeShowing != null) return false;
        if (gm.CurrentState is not (GameManager.GameState.TITLE or GameManager.GameState.INGAME)) return false;
        if (gm.IsOpeningPlaying || gm.IsEndingPlaying) return false;
        if (gm.animalSpawner?.CurrentMode is AnimalSpawner.SpawnMode.FEVER or AnimalSpawner.SpawnMode.FEVERRESULT) return false;
        if (AnimManager.instance is { isTransition: true }) return false;
        if (PauseMenuOpen || gm.settingPanel is { ActiveSelf: true }) return false;
        _dialogs.Clear();
        gm.OpenDialogNames(_dialogs);
        foreach (var d in _dialogs) if (d != "SleepDialog") return false;
        return Owner.Scene?.FindComponent<TutorialDialog>() is not { Owner.IsDestroyed: false };
    }

    private void ShowWelcome(WelcomeBackNews news)
    {
        var gm = GameManager.instance!;
        var where = gm.dialogParent ?? gm.mainCanvas;
        if (where == null || welcomeBackDialog == null) return;
        _pending = null;
        _welcome = Scene.Instantiate(welcomeBackDialog, where.Transform);
        _welcome.Transform.SetAsLastSibling();
        _welcome.GetComponent<WelcomeBackDialog>()?.Init(news);
        AudioManager.PlaySE(CuePath.Reward);
    }
}
