namespace TanukiIsland.Engine.Core;

/// <summary>
/// A wall clock that runs with the frames: <see cref="EngineHost.Frame"/> moves it on by each
/// frame's real seconds, so a headless host's clock keeps pace with the game's time without the
/// host stepping it. Jumps (time away, a clock set by hand) go through <see cref="Move"/> and
/// <see cref="Set"/>. The seconds are summed and turned into ticks once, so thousands of frames do
/// not drift; at either end of the calendar the clock stops there, as a real one would have to.
/// </summary>
public sealed class FrameClock : IClock
{
    private DateTime _base;
    private double _seconds;

    public FrameClock(DateTime start)
    {
        _base = start;
        Now = start;
    }

    public DateTime Now { get; private set; }

    /// <summary>Seconds moved on since the clock was made or last set (frames and jumps).</summary>
    public double Seconds => _seconds;

    /// <summary>Shows <paramref name="now"/> and counts on from there.</summary>
    public void Set(DateTime now)
    {
        _base = now;
        _seconds = 0;
        Now = now;
    }

    /// <summary>Moves the clock by <paramref name="seconds"/> (negative allowed); false, and no move, when it would leave the calendar.</summary>
    public bool TryMove(double seconds)
    {
        double total = _seconds + seconds;
        double ticks = Math.Round(total * TimeSpan.TicksPerSecond);
        double target = _base.Ticks + ticks;
        if (!(target >= DateTime.MinValue.Ticks && target <= DateTime.MaxValue.Ticks)) return false;
        _seconds = total;
        Now = new DateTime(Math.Clamp(_base.Ticks + (long)ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), _base.Kind);
        return true;
    }

    /// <summary>Moves the clock by <paramref name="seconds"/>; past an end of the calendar it stays at that end.</summary>
    public void Move(double seconds)
    {
        if (!TryMove(seconds)) Now = seconds >= 0 ? DateTime.MaxValue : DateTime.MinValue;
    }
}
