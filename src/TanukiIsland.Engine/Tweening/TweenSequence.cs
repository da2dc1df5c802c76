namespace TanukiIsland.Engine.Tweening;

/// <summary>
/// A handle to a timeline of tweens, intervals and callbacks that plays as one tween.
/// <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/> starts it with the
/// item added last, <see cref="Insert"/> at a given time. A tween's own delay moves its start later.
/// The timeline is built in the frame the sequence is made: once the sequence has started playing
/// it is fixed, and a tween offered to it later is refused (with a warning) and plays on its own.
/// The tweens inside are driven by the sequence: their start values are taken when the sequence
/// reaches them, and their own update mode, pause and loops beyond one endless loop do not apply.
/// </summary>
public readonly struct TweenSequence : IWait, IEquatable<TweenSequence>
{
    internal readonly SequenceCore? Core;
    internal readonly int Version;

    internal TweenSequence(SequenceCore core) { Core = core; Version = core.Version; }

    private SequenceCore? Live => Core != null && Core.Version == Version ? Core : null;

    public static implicit operator Tween(TweenSequence s) => s.Core == null ? default : new Tween(s.Core, s.Version);

    public bool IsActive => Live != null;
    public bool IsPlaying => Live is { } c && !c.Paused && !c.Complete;
    public bool IsComplete => Live is { } c && c.Complete;
    /// <summary>Seconds of one pass through the timeline.</summary>
    public float Duration => Live?.Duration ?? 0;
    public float TotalDuration => Live?.FullDuration ?? 0;
    public float Elapsed => Live?.Elapsed ?? 0;

    bool IWait.KeepWaiting => Live is { } c && !c.Complete;
    public IWait WaitForCompletion() => this;

    // ---- building ------------------------------------------------------------------------------

    public TweenSequence Append(Tween tween)
    {
        if (Accept(tween, out var child)) Core!.AddTween(Core.Duration, child!);
        return this;
    }

    /// <summary>Starts the tween together with the item added last.</summary>
    public TweenSequence Join(Tween tween)
    {
        if (Accept(tween, out var child)) Core!.AddTween(Core.LastAt, child!);
        return this;
    }

    public TweenSequence Insert(float at, Tween tween)
    {
        if (Accept(tween, out var child)) Core!.AddTween(Math.Max(0, at), child!);
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        if (Building is { } c) c.AddInterval(seconds);
        return this;
    }

    public TweenSequence AppendCallback(Action callback)
    {
        if (Building is { } c) c.AddCallback(c.Duration, callback);
        return this;
    }

    public TweenSequence InsertCallback(float at, Action callback)
    {
        if (Building is { } c) c.AddCallback(Math.Max(0, at), callback);
        return this;
    }

    private SequenceCore? Building
    {
        get
        {
            var c = Live;
            if (c == null || c.Started || c.Parent != null)
            {
                Log.Warn("a sequence can only be built before it starts playing");
                return null;
            }
            return c;
        }
    }

    private bool Accept(Tween tween, out TweenCore? child)
    {
        child = tween.Live;
        var seq = Live;
        if (seq == null || child == null)
        {
            Log.Warn("a sequence or tween that is no longer active cannot be combined");
            return false;
        }
        if (!seq.CanAdd(child, out var why))
        {
            // Tweens offered to a playing sequence one after another: say it once.
            if (!(seq.Started && seq.WarnedLate)) Log.Warn($"tween not added to the sequence: {why}");
            if (seq.Started) seq.WarnedLate = true;
            return false;
        }
        return true;
    }

    // ---- settings, callbacks and control (as on a tween) -------------------------------------------

    private Tween AsTween => this;

    public TweenSequence SetDelay(float seconds) { AsTween.SetDelay(seconds); return this; }
    public TweenSequence SetEase(Ease ease) { AsTween.SetEase(ease); return this; }
    public TweenSequence SetLoops(int loops, LoopMode mode = LoopMode.Restart) { AsTween.SetLoops(loops, mode); return this; }
    public TweenSequence SetUpdate(bool unscaled) { AsTween.SetUpdate(unscaled); return this; }
    public TweenSequence SetAutoKill(bool autoKill) { AsTween.SetAutoKill(autoKill); return this; }
    public TweenSequence SetTarget(object target) { AsTween.SetTarget(target); return this; }
    public TweenSequence OnStart(Action callback) { AsTween.OnStart(callback); return this; }
    public TweenSequence OnUpdate(Action callback) { AsTween.OnUpdate(callback); return this; }
    public TweenSequence OnStepComplete(Action callback) { AsTween.OnStepComplete(callback); return this; }
    public TweenSequence OnComplete(Action callback) { AsTween.OnComplete(callback); return this; }
    public TweenSequence OnKill(Action callback) { AsTween.OnKill(callback); return this; }
    public TweenSequence Pause() { AsTween.Pause(); return this; }
    public TweenSequence Play() { AsTween.Play(); return this; }
    public TweenSequence Restart() { AsTween.Restart(); return this; }
    public void Kill(bool complete = false) => AsTween.Kill(complete);
    public void Complete() => AsTween.Complete();

    public bool Equals(TweenSequence other) => Core == other.Core && Version == other.Version;
    public override bool Equals(object? obj) => obj is TweenSequence t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(TweenSequence a, TweenSequence b) => a.Equals(b);
    public static bool operator !=(TweenSequence a, TweenSequence b) => !a.Equals(b);
}
