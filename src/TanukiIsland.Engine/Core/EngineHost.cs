using System.Numerics;

namespace TanukiIsland.Engine.Core;

/// <summary>
/// Drives the engine for a host (the desktop window or the headless runner): resets the static
/// state, feeds input, runs frames, builds the draw list and forwards the app's life-cycle reports.
/// </summary>
public sealed class EngineHost
{
    public EngineHost(IPlatformHost platform, IFontMetrics? fonts = null)
    {
        ResetStatics();
        Platform.SetHost(platform);
        Fonts = fonts ?? new ApproximateFontMetrics();
        Scene = new Scene();
        Scene.Current = Scene;
        Scene.Events.UiRaycaster = new UiRaycaster();
        // Systems that advance in the frame's systems phase, registered up front so none is added mid-loop.
        TweenSystem.For(Scene);
        AnimatorSystem.For(Scene);
        SkeletonSystem.For(Scene);
        DrawList = new DrawList();
        Renderer = new SceneRenderer(DrawList, Scene.Camera, Fonts);
        Prefs.Load(platform.DataFolder);
    }

    public Scene Scene { get; }
    public DrawList DrawList { get; }
    public SceneRenderer Renderer { get; }
    public IFontMetrics Fonts { get; }
    /// <summary>Set when the game asked to quit (or the host did).</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Hooks the host or the game adds to the end of each frame (audio update, tools).</summary>
    public event Action<float>? AfterFrame;

    /// <summary>Returns every static holder of the engine to its program-start state.</summary>
    public static void ResetStatics()
    {
        Time.Reset();
        Input.Reset();
        Prefs.Reset();
        Resources.Reset();
        Platform.TargetFrameRate = 60;
        Platform.SplashFinished = true;
        Scene.Current = null;
        ResetHooks?.Invoke();
    }

    /// <summary>Other modules' static resets (audio, tweens), run by <see cref="ResetStatics"/>.</summary>
    public static event Action? ResetHooks;

    public void Frame(float dt, ReadOnlySpan<PointerSample> pointers, Vector2 mouse, float scroll = 0, bool back = false)
    {
        Input.Feed(pointers, mouse, scroll, back);
        Scene.Tick(dt);
        AfterFrame?.Invoke(Time.UnscaledDeltaTime);
    }

    public DrawList BuildDrawList()
    {
        Renderer.Build(Scene);
        return DrawList;
    }

    /// <summary>A key press, seen by the game on the next frame (<see cref="Input.GetKeyDown"/>).</summary>
    public void PressKey(GameKey key) => Input.QueueKey(key);

    public void Pause(bool paused) => Scene.SendApplicationPause(paused);
    public void Focus(bool focused) => Scene.SendApplicationFocus(focused);

    /// <summary>Runs the quit rules once (save, notices) and marks the host to stop.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Scene.SendApplicationQuit();
        Prefs.Save();
    }

    public void RequestQuit() => Quit();
}
