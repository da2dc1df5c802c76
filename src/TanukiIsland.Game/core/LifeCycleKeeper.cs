namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's life cycle: going to the background and coming back, the sleep dialog after
/// idling, time the frames did not see, the notice while saves fail, and the save on quitting.
/// </summary>
public sealed class LifeCycleKeeper
{
    /// <summary>A wall-clock step this much longer than the frame's own time is time the game did not see.</summary>
    public const double UNSEEN_TIME_THRESHOLD = 5.0;

    private readonly GameManager _gm;

    public LifeCycleKeeper(GameManager gm) => _gm = gm;

    /// <summary>A system prompt (tracking, notices) has the game paused: no sleep dialog for that trip.</summary>
    public bool isAttAndNotificationPause;
    public bool IsSleepDialogActive { get; set; }
    /// <summary>Times the background rules have run in this run (the state dump shows it).</summary>
    public int BackgroundCount { get; private set; }

    // ---- idling and the sleep dialog ------------------------------------------------------------

    /// <summary>A touch resets the idle time.</summary>
    public static void ResetIdleOnTouch()
    {
        if (Input.TouchCount > 0 || Input.GetMouseButton(0)) CommonData.sleepTime = 0;
    }

    /// <summary>The sleep dialog after a minute without a touch (not before a trip to the background without an advert).</summary>
    public void IdleSleepCheck()
    {
        if (CommonData.sleepTime > Const.SLEEP_WAIT_TIME && !_gm.isAdMobPause) ShowSleepDialog();
    }

    /// <summary>The sleep dialog, one at a time: it shows the centre rectangle and pauses the game.</summary>
    public void ShowSleepDialog()
    {
        if (IsSleepDialogActive || _gm.sleepDialog == null) return;
        var where = _gm.dialogParent ?? _gm.mainCanvas;
        if (where == null) return;
        var o = _gm.Scene.Instantiate(_gm.sleepDialog, where.Transform);
        o.GetComponent<SleepDialog>()?.Init();
        IsSleepDialogActive = true;
    }

    // ---- background -----------------------------------------------------------------------------

    /// <summary>
    /// The engine's own pause report. The background observer turns the pause and focus reports into
    /// one change each way and runs the rules; it is told here too, in case it missed the report.
    /// </summary>
    public static void OnBackgroundChanged(bool paused) => ApplicationBackgroundObserver.Instance?.ChangeBackgroundStatus(paused);

    /// <summary>The app went to the background: save, schedule the notices, note whether an advert caused it, and sleep in normal play.</summary>
    public void OnAppBackground()
    {
        BackgroundCount++;
        if (CommonData._storageAll != null) CommonData.saveStorageData();
        Prefs.Save();
        _gm.ServiceKeeper.LocalPushNotice();
        _gm.AdvertKeeper.NoteBackground();
        var mode = _gm.animalSpawner?.CurrentMode ?? AnimalSpawner.SpawnMode.NONE;
        if (!_gm.IsMenuButton && _gm.CurrentState == GameManager.GameState.INGAME
            && mode != AnimalSpawner.SpawnMode.FEVER && mode != AnimalSpawner.SpawnMode.FEVERRESULT
            && Time.TimeScale != 0 && !_gm.isAdMobPause && !isAttAndNotificationPause)
            ShowSleepDialog();
    }

    /// <summary>The app came back: the notices go.</summary>
    public static void OnAppForeground() => ServiceKeeper.CancelLocalNotices();

    /// <summary>Quitting: the record and the preferences reach the disk.</summary>
    public static void OnQuit()
    {
        if (CommonData._storageAll != null) CommonData.saveStorageData();
        Prefs.Save();
    }

    // ---- time the frames did not see, and saves that did not happen -----------------------------

    private DateTime _lastWallClock;
    private double _lastFrameClock;
    private int _wallClockLoad = -1;

    /// <summary>
    /// The frame time is capped, so hours spent asleep or stopped show up only on the wall clock.
    /// When that moved much further than the frames did, the gap is credited like time with the
    /// game closed, once; a clock moved back credits nothing. A record just loaded has had its
    /// catch-up from the load, so the watch starts again from it.
    /// </summary>
    public void CatchUpUnseenTime()
    {
        var now = Platform.Now;
        double frames = Time.RealtimeSinceStartup;
        int load = CommonData._storageAll != null ? CommonData.loadGeneration : -1;
        if (load >= 0 && load == _wallClockLoad)
        {
            double gap = (now - _lastWallClock).TotalSeconds - (frames - _lastFrameClock);
            if (gap > UNSEEN_TIME_THRESHOLD) CommonData.ApplyGapCatchUp(gap, _gm.acornOneEnergyRecoverTime);
        }
        _wallClockLoad = load;
        _lastWallClock = now;
        _lastFrameClock = frames;
    }

    private SceneObject? _saveNotice;
    private string? _saveNoticeShown;

    /// <summary>Tells the player, with a small notice, while progress is not reaching the disk.</summary>
    public void ShowSaveProblem()
    {
        var problem = CommonData.SaveProblemText;
        if (problem == _saveNoticeShown) return;
        if (_saveNotice == null || _saveNotice.IsDestroyed)
        {
            if (problem == null || _gm.mainCanvas == null) return;
            _saveNotice = SaveNotice.Build(_gm.mainCanvas);
        }
        SaveNotice.Show(_saveNotice, problem);
        _saveNoticeShown = problem;
    }
}
