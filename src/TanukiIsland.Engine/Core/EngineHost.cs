using System.Numerics;

namespace TanukiIsland.Engine.Core;

/// <summary>
/// Drives the engine for a host (the desktop window or the headless runner): resets the engine's
/// static state, feeds input, runs frames (with the audio update, and a <see cref="FrameClock"/>
/// moved on), builds the draw list and forwards the app's life-cycle reports.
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

    /// <summary>Returns every static holder of the engine to its program-start state (the registry's engine step).</summary>
    public static void ResetStatics() => StaticState.Reset(StaticState.Layer.Engine);

    /// <summary>
    /// One frame of <paramref name="dt"/> real seconds: a <see cref="FrameClock"/> of the host moves
    /// on by them, the input is fed, the scene ticks, and the audio manager advances its delays and
    /// fades by the frame's unscaled time.
    /// </summary>
    public void Frame(float dt, ReadOnlySpan<PointerSample> pointers, Vector2 mouse, float scroll = 0, bool back = false)
    {
        if (Platform.Clock is FrameClock clock) clock.Move(dt);
        Input.Feed(pointers, mouse, scroll, back);
        Scene.Tick(dt);
        AudioManager.Update(Time.UnscaledDeltaTime);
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
