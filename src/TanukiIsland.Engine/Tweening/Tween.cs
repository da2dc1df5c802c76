namespace TanukiIsland.Engine.Tweening;

/// <summary>
/// A handle to a running tween: a value moving from where it is to an end value over a duration.
/// Handles are small values; once the tween has ended (completed with auto-kill, or killed) every
/// handle to it is inactive and its calls do nothing, even after the tween's object has been reused.
/// <c>default(Tween)</c> is a handle to no tween. Settings are meant to be chained right after the
/// tween is made; yield a handle (or <see cref="WaitForCompletion"/>) from a sequence to wait for the end.
/// </summary>
public readonly struct Tween : IWait, IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core) { Core = core; Version = core.Version; }
    internal Tween(TweenCore core, int version) { Core = core; Version = version; }

    internal TweenCore? Live => Core != null && Core.Version == Version ? Core : null;

    /// <summary>Not yet ended: playing, paused, in its delay, or completed and kept (auto-kill off).</summary>
    public bool IsActive => Live != null;
    /// <summary>Active, not paused and not at its end (its delay counts as playing).</summary>
    public bool IsPlaying => Live is { } c && !c.Paused && !c.Complete;
    /// <summary>At its end; only seen on tweens kept with <see cref="SetAutoKill"/>(false), others end at once.</summary>
    public bool IsComplete => Live is { } c && c.Complete;
    /// <summary>Whether it is part of a sequence (the sequence then drives it).</summary>
    public bool IsInSequence => Live is { } c && c.Parent != null;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => Live?.Duration ?? 0;
    /// <summary>Seconds of all loops without the delay; infinity for endless loops.</summary>
    public float TotalDuration => Live?.FullDuration ?? 0;
    /// <summary>Seconds played, all loops, without the delay.</summary>
    public float Elapsed => Live?.Elapsed ?? 0;
    public int CompletedLoops => Live is { } c ? (c.Complete ? c.LoopIndex + 1 : c.LoopIndex) : 0;
    public object? Target => Live?.Target;

    bool IWait.KeepWaiting => Live is { } c && !c.Complete;

    /// <summary>A wait that ends when the tween completes or is killed.</summary>
    public IWait WaitForCompletion() => this;

    // ---- settings ----------------------------------------------------------------------------

    /// <summary>Seconds before it starts (its start values are taken when the delay is over).</summary>
    public Tween SetDelay(float seconds) { if (Live is { } c && !c.Begun) { c.Delay = seconds; if (c.Started) c.DelayLeft = seconds; } return this; }
    public Tween SetEase(Ease ease) { if (Live is { } c) { c.Ease = ease; c.CustomEase = null; } return this; }
    /// <summary>A custom easing: progress 0..1 in, eased progress out.</summary>
    public Tween SetEase(Func<float, float> ease) { if (Live is { } c) c.CustomEase = ease; return this; }
    /// <summary>Plays <paramref name="loops"/> times (−1: endlessly).</summary>
    public Tween SetLoops(int loops, LoopMode mode = LoopMode.Restart) { if (Live is { } c && c.Parent == null) { c.Loops = loops == 0 ? 1 : loops; c.LoopMode = mode; } return this; }
    /// <summary>With <paramref name="unscaled"/> it runs on real time, also while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaled) { if (Live is { } c) c.Unscaled = unscaled; return this; }
    /// <summary>The end value is an offset from the value the tween starts at.</summary>
    public Tween SetRelative(bool relative = true) { if (Live is TweenerCore c && !c.Begun) c.Relative = relative; return this; }
    /// <summary>Plays from the given value to the current one instead (the given value relative with <paramref name="relative"/>).</summary>
    public Tween From(bool relative = false) { if (Live is TweenerCore c && !c.Begun) { c.IsFrom = true; c.Relative = relative; } return this; }
    /// <summary>With false the tween stays active at its end, so that it can be restarted; kill it when done.</summary>
    public Tween SetAutoKill(bool autoKill) { if (Live is { } c) c.AutoKill = autoKill; return this; }
    /// <summary>Ties the tween to an object: it stops when that object is destroyed and <see cref="Tweens.KillAll(object, bool)"/> finds it.</summary>
    public Tween SetTarget(object target) { if (Live is { } c) c.Target ??= target; return this; }

    // ---- callbacks (each replaces the previous one) ----------------------------------------------

    public Tween OnStart(Action callback) { if (Live is { } c) c.OnStart = callback; return this; }
    /// <summary>Called every frame the value changes.</summary>
    public Tween OnUpdate(Action callback) { if (Live is { } c) c.OnUpdate = callback; return this; }
    /// <summary>Called at the end of every loop.</summary>
    public Tween OnStepComplete(Action callback) { if (Live is { } c) c.OnStepComplete = callback; return this; }
    /// <summary>Called once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action callback) { if (Live is { } c) c.OnComplete = callback; return this; }
    /// <summary>Called when the tween ends for any reason: completion, a kill, or its target destroyed.</summary>
    public Tween OnKill(Action callback) { if (Live is { } c) c.OnKill = callback; return this; }

    // ---- control ------------------------------------------------------------------------------

    public Tween Pause() { if (Live is { } c && c.Parent == null) c.Paused = true; return this; }
    public Tween Play() { if (Live is { } c) c.Paused = false; return this; }
    /// <summary>Back to the start and playing again, delay included.</summary>
    public Tween Restart() { if (Live is { } c && c.Parent == null) c.Restart(); return this; }

    /// <summary>Ends the tween where it is (or, with <paramref name="complete"/>, at its end with the completion callbacks).</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete && c.Parent == null) c.CompleteNow();
        c.Kill(true);
    }

    /// <summary>Jumps to the end and calls the completion callbacks; an endless tween ends its current loop.</summary>
    public void Complete()
    {
        if (Live is { } c && c.Parent == null) c.CompleteNow();
    }

    public bool Equals(Tween other) => Core == other.Core && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
