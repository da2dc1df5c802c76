using System.Diagnostics;

namespace TanukiIsland.Engine.Core;

/// <summary>
/// Real input and output the game is waiting on (a configuration read, an internet check, an upload):
/// the code that starts such a request tracks it here with its own time-out. A window's loop never
/// looks at this, since real time passes there anyway; the headless runner, whose frames cost next to
/// nothing, waits here in real time before each frame so that a script behaves the same whether the
/// server answers in a millisecond or in five seconds.
/// </summary>
public static class PendingIo
{
    private static readonly object Gate = new();
    private static readonly List<(long id, TimeSpan deadline)> Open = new();
    /// <summary>Real, steady time for the time-outs (the wall clock may jump).</summary>
    private static readonly Stopwatch Elapsed = Stopwatch.StartNew();
    private static long _nextId;

    /// <summary>How many tracked requests are still running.</summary>
    public static int Count { get { lock (Gate) return Open.Count; } }

    /// <summary>
    /// Tracks <paramref name="task"/> until it completes; <paramref name="timeout"/> is the time-out the
    /// request itself honours (a waiter gives up on it a little after that). Returns the task.
    /// </summary>
    public static T Track<T>(T task, TimeSpan timeout) where T : Task
    {
        if (task.IsCompleted) return task;
        long id;
        lock (Gate)
        {
            id = ++_nextId;
            var span = timeout <= TimeSpan.Zero || timeout > MaxWait ? MaxWait : timeout;
            Open.Add((id, Elapsed.Elapsed + span));
        }
        task.ContinueWith(static (_, state) => Finish((long)state!), id, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>The longest a request is waited for, whatever time-out it names.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(60);
    /// <summary>What a waiter adds to a request's own time-out before it gives up on it.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Blocks until no tracked request is running, or until each of those still running is past its
    /// time-out and the grace. Returns how long it waited.
    /// </summary>
    public static TimeSpan WaitIdle()
    {
        var started = Elapsed.Elapsed;
        lock (Gate)
        {
            while (Open.Count > 0)
            {
                var latest = TimeSpan.MinValue;
                foreach (var o in Open) if (o.deadline > latest) latest = o.deadline;
                var left = latest + Grace - Elapsed.Elapsed;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(Gate, left);
            }
        }
        return Elapsed.Elapsed - started;
    }

    /// <summary>Forgets every tracked request (a new run starts).</summary>
    public static void Reset()
    {
        lock (Gate) { Open.Clear(); Monitor.PulseAll(Gate); }
    }

    private static void Finish(long id)
    {
        lock (Gate)
        {
            Open.RemoveAll(o => o.id == id);
            Monitor.PulseAll(Gate);
        }
    }
}
