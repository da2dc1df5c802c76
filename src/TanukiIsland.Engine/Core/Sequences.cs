using System.Collections;

namespace TanukiIsland.Engine.Core;

/// <summary>Something a sequence can wait on: it keeps waiting while <see cref="KeepWaiting"/> is true.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits scaled seconds: holds while the time scale is 0.</summary>
public sealed class WaitSeconds : IWait, IAdvancingWait
{
    private float _left;
    public WaitSeconds(float seconds) { _left = seconds; }
    public bool KeepWaiting => _left > 0;
    void IAdvancingWait.Advance() => _left -= Time.DeltaTime;
}

/// <summary>Waits seconds of real time, running on while the game is paused.</summary>
public sealed class WaitRealSeconds : IWait, IAdvancingWait
{
    private float _left;
    public WaitRealSeconds(float seconds) { _left = seconds; }
    public bool KeepWaiting => _left > 0;
    void IAdvancingWait.Advance() => _left -= Time.UnscaledDeltaTime;
}

public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : IWait
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => _condition();
}

/// <summary>Waits for the end of the current frame's updates: resumes in the same frame, after the late-frame calls.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

internal interface IAdvancingWait { void Advance(); }

/// <summary>A running sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class SequenceHandle : IWait
{
    internal readonly Stack<IEnumerator> Stack = new(4);
    internal object? Current;      // the wait being held
    internal bool FirstFrame;      // waits on time start counting from the next frame
    internal SequenceHandle(Component owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }
    public Component Owner { get; private set; }
    /// <summary>Started with <see cref="SequenceRunner.Run"/>: nobody holds it, so it is reused once it has ended.</summary>
    internal bool Pooled;

    internal void Reuse(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Clear();
        Stack.Push(routine);
        Current = null;
        FirstFrame = false;
        IsRunning = true;
    }
    public bool IsRunning { get; internal set; } = true;
    public bool KeepWaiting => IsRunning;
}

/// <summary>Runs the scene's sequences once per frame, after the per-frame calls.</summary>
public sealed class SequenceRunner
{
    private readonly List<SequenceHandle> _running = new(64);
    private readonly List<SequenceHandle> _added = new(16);
    /// <summary>Ended handles of sequences started with <see cref="Run"/>, for the next such start.</summary>
    private readonly Stack<SequenceHandle> _spare = new(16);
    private bool _iterating;

    public int Count => _running.Count + _added.Count;

    internal SequenceHandle Start(Component owner, IEnumerator routine) => Begin(new SequenceHandle(owner, routine));

    /// <summary>
    /// Starts a sequence that nobody needs to wait for or stop by its handle (it still stops with its
    /// owner). Its handle is the runner's own and serves a later start once the sequence has ended, so a
    /// sequence started this way for each event makes no garbage of its own.
    /// </summary>
    public void Run(Component owner, IEnumerator routine)
    {
        SequenceHandle h;
        if (_spare.Count > 0) { h = _spare.Pop(); h.Reuse(owner, routine); }
        else h = new SequenceHandle(owner, routine) { Pooled = true };
        Begin(h);
        if (!h.IsRunning) Release(h);
    }

    private SequenceHandle Begin(SequenceHandle h)
    {
        var owner = h.Owner;
        if (!owner.IsActiveAndEnabled && !owner.Owner.ActiveInHierarchy)
        {
            Log.Warn($"a sequence cannot start on inactive '{owner.Owner.Name}'");
            h.IsRunning = false;
            return h;
        }
        // Run at once to the first wait.
        Step(h, fresh: true);
        if (h.IsRunning) (_iterating ? _added : _running).Add(h);
        return h;
    }

    private void Release(SequenceHandle h)
    {
        if (!h.Pooled) return;
        h.Stack.Clear();
        h.Current = null;
        _spare.Push(h);
    }

    internal void Stop(SequenceHandle h) { h.IsRunning = false; h.Stack.Clear(); h.Current = null; }

    internal void StopAll(Component owner)
    {
        foreach (var h in _running) if (h.Owner == owner) Stop(h);
        foreach (var h in _added) if (h.Owner == owner) Stop(h);
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var h in _running) if (h.Owner.Owner == obj) Stop(h);
        foreach (var h in _added) if (h.Owner.Owner == obj) Stop(h);
    }

    internal void Clear() { foreach (var h in _running) Stop(h); foreach (var h in _added) Stop(h); _running.Clear(); _added.Clear(); _spare.Clear(); }

    /// <summary>Resumes every sequence whose wait has ended. Waits on end of frame are resumed by <see cref="ResumeEndOfFrame"/>.</summary>
    internal void Resume()
    {
        _iterating = true;
        for (int i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning) continue;
            if (!h.Owner.IsActiveAndEnabled && !h.Owner.Owner.ActiveInHierarchy) { Stop(h); continue; }
            if (h.Current is WaitEndOfFrame) continue;
            if (h.Current is IAdvancingWait aw && !h.FirstFrame) aw.Advance();
            h.FirstFrame = false;
            if (h.Current is IWait w && w.KeepWaiting) continue;
            Step(h, fresh: false);
        }
        _iterating = false;
        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        _iterating = true;
        for (int i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (h.IsRunning && h.Current is WaitEndOfFrame) Step(h, fresh: false);
        }
        _iterating = false;
        Compact();
    }

    private void Compact()
    {
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (h.IsRunning) _running[kept++] = h;
            else Release(h);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void Step(SequenceHandle h, bool fresh)
    {
        h.Current = null;
        while (h.Stack.Count > 0 && h.IsRunning)
        {
            var top = h.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"sequence on '{h.Owner.Owner.Name}' failed: {e}");
                Stop(h);
                return;
            }
            if (!h.IsRunning) return;
            if (!moved) { h.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    h.Current = null; h.FirstFrame = false; return;   // next frame
                case IEnumerator nested:
                    h.Stack.Push(nested); continue;
                case SequenceHandle other:
                    if (!other.IsRunning) continue;
                    h.Current = other; return;
                case IAdvancingWait:
                    h.Current = y; h.FirstFrame = true; return;
                case IWait w:
                    if (!w.KeepWaiting) continue;
                    h.Current = y; return;
                case WaitEndOfFrame:
                    h.Current = y; return;
                default:
                    h.Current = null; return; // unknown yields wait one frame
            }
        }
        if (h.Stack.Count == 0) h.IsRunning = false;
    }
}
