namespace TanukiIsland.Engine.PlatformApi;

/// <summary>The wall clock (local date and time). Injected so that tests and the runner can move it.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>The machine's own clock: the one place the game reads the real date and time.</summary>
public sealed class SystemClock : IClock
{
    /// <summary>Shared by code that runs before a host is set (tools, services built on their own).</summary>
    public static readonly SystemClock Instance = new();
#pragma warning disable RS0030 // the machine's clock itself
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock under the caller's control: frames leave it where it is (see FrameClock for one that runs with the frames).</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) { Now = start; }
    public DateTime Now { get; set; }
    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
