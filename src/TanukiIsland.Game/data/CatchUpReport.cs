namespace TanukiIsland.Game.Data;

/// <summary>
/// What the last offline catch-up credited: the time the game was away (closed, or not running its
/// frames) and what that time gave back. Written where the catch-up is applied; read by whatever tells
/// the player about it. Nothing here is credited again.
/// </summary>
public sealed record CatchUpReport(double AwaySeconds, int AcornsBefore, int AcornsAfter, bool FromLoad)
{
    public int AcornsGained => Math.Max(0, AcornsAfter - AcornsBefore);

    /// <summary>The last catch-up applied in this run, or null when none was.</summary>
    public static CatchUpReport? Last { get; private set; }

    /// <summary>Raised on the main thread each time a catch-up has been applied.</summary>
    public static event Action<CatchUpReport>? Applied;

    public static void Publish(CatchUpReport report)
    {
        Last = report;
        Applied?.Invoke(report);
    }

    public static void Reset()
    {
        Last = null;
        Applied = null;
    }
}
