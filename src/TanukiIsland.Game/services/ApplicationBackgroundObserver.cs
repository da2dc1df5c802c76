using TanukiIsland.Engine;

namespace TanukiIsland.Game.Services;

/// <summary>
/// Notices when the app goes to the background or comes back, from the engine's pause reports, and
/// hands each change once to the game. On the desktop only a minimised or hidden window is the
/// background: a window that merely loses focus is still watched from a corner of the screen, so
/// focus reports change nothing and the game keeps running as it is.
/// </summary>
public sealed class ApplicationBackgroundObserver : Component
{
    public const string ObjectName = "ApplicationBackgroundObserver";

    public static ApplicationBackgroundObserver? Instance { get; private set; }

    public bool isBackground;

    /// <summary>Declared for listeners; the game does not raise it.</summary>
    public event Action<bool> ChangedBackgroundStatus = delegate { };

    /// <summary>What going to the background runs (the game manager's background rules); replaced by tests.</summary>
    public Action? OnWentToBackground { get; set; }
    /// <summary>What coming back runs: every local notice of the app is removed.</summary>
    public Action? OnCameBack { get; set; }

    /// <summary>Makes the observer's object in the scene and remembers it (once per run, at start-up).</summary>
    public static ApplicationBackgroundObserver Initialize(Scene scene)
    {
        var o = scene.Create(ObjectName);
        var observer = o.AddComponent<ApplicationBackgroundObserver>();
        Instance = observer;
        return observer;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationPause(bool paused) => ChangeBackgroundStatus(paused);
    protected override void OnApplicationFocus(bool focused) { }

    public void ChangeBackgroundStatus(bool background)
    {
        if (background == isBackground) return;
        isBackground = background;
        if (!background)
        {
            DesktopControls.Instance?.NoteReturn();
            if (OnCameBack != null) OnCameBack();
            else LocalPushNotification.AllClear();
            return;
        }
        DesktopControls.Instance?.NoteBackground();
        if (OnWentToBackground != null) OnWentToBackground();
        else GameManager.instance?.OnAppBackground();
    }
}
