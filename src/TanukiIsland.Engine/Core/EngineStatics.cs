namespace TanukiIsland.Engine.Core;

/// <summary>
/// The engine's static holders in the registry, in the order a start resets them. A new static
/// holder of the engine goes here: its reset, or why it lives as long as the process.
/// </summary>
internal static class EngineStatics
{
    internal static void Register()
    {
        StaticState.Register(typeof(Time), Time.Reset);
        StaticState.Register(typeof(Input), Input.Reset);
        StaticState.Register(typeof(Prefs), Prefs.Reset);
        StaticState.Register(typeof(Resources), Resources.Reset);
        // The host and those who listen for vibrations are the host's: it sets them up once.
        StaticState.Register(typeof(Platform), () =>
        {
            Platform.TargetFrameRate = 60;
            Platform.VSync = false;
            Platform.SplashFinished = true;
            Platform.SleepTimeout = 0;
        });
        StaticState.Register(typeof(Scene), () => Scene.Current = null);
        // The output (the host's device) and the cues (the game registers them at every boot) stay.
        StaticState.Register(typeof(AudioManager), AudioManager.Reset);
        // After the manager: the defaults are pushed into it.
        StaticState.Register(typeof(AudioOptions), AudioOptions.Reset);

        StaticState.ProcessWide(typeof(StaticState), "the registry itself");
        StaticState.ProcessWide(typeof(Log), "the host's sink, and the error count and recent errors that the runner and the tests take marks against across restarts");
        StaticState.ProcessWide(typeof(PendingIo), "real requests in flight outlive a restart: the runner waits for them whichever run started them");
        StaticState.ProcessWide(typeof(BoundedFile), "whether this machine's C library offers stat, found on first use");
        StaticState.ProcessWide(typeof(Component), "serial numbers stay unique across restarts");
        StaticState.ProcessWide(typeof(Collider2D), "collider ids stay unique across restarts");
        StaticState.ProcessWide(typeof(HeadlessRunner), "the game the runner starts and the state fields it writes itself, installed once by the host");
    }
}
