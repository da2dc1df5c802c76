namespace TanukiIsland.Engine.Tweening;

/// <summary>
/// Runs a scene's tweens once per frame, at the frame's "tweens and animations" step. Tween objects
/// come from pools and go back to them when a tween ends, so steady play allocates nothing.
/// A tween made during a frame takes its start values in that frame's step and starts counting time
/// from the next frame.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<TweenCore> _active = new(64);
    private readonly List<TweenCore> _dead = new(32);
    private readonly Stack<TweenerCore> _tweeners = new(64);
    private readonly Stack<SequenceCore> _sequences = new(8);

    /// <summary>The easing of new tweens (sequences start linear). Movement eases in and out unless told otherwise.</summary>
    public Ease DefaultEase { get; set; } = Ease.InOutQuad;

    /// <summary>The scene's tween system, registered on first use.</summary>
    public static TweenSystem For(Scene scene)
    {
        var s = scene.GetSystem<TweenSystem>();
        if (s == null)
        {
            s = new TweenSystem();
            scene.AddSystem(s);
        }
        return s;
    }

    /// <summary>Tweens and sequences playing on their own (those inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in _active) if (!c.Killed && c.Parent == null) n++;
            return n;
        }
    }

    public void Advance()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        // Tweens made by callbacks during this loop are appended and get their first frame in it.
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Killed || c.Parent != null) continue;
            if (c.TargetGone) { c.Kill(true); continue; }
            c.Tick(c.Unscaled ? udt : dt);
        }
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (!c.Killed && c.Parent == null) _active[w++] = c;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        Recycle();
    }

    private void Recycle()
    {
        // Killed objects wait here until they are out of the active list, then go back to their pools.
        for (int i = 0; i < _dead.Count; i++)
        {
            var c = _dead[i];
            c.Reset();
            if (c is TweenerCore t) _tweeners.Push(t);
            else if (c is SequenceCore s) _sequences.Push(s);
        }
        _dead.Clear();
    }

    internal void Bury(TweenCore c) => _dead.Add(c);

    internal TweenerCore RentTweener()
    {
        var c = _tweeners.Count > 0 ? _tweeners.Pop() : new TweenerCore();
        c.System = this;
        c.Ease = DefaultEase;
        _active.Add(c);
        return c;
    }

    internal SequenceCore RentSequence()
    {
        var c = _sequences.Count > 0 ? _sequences.Pop() : new SequenceCore();
        c.System = this;
        c.Ease = Ease.Linear;
        _active.Add(c);
        return c;
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/> (the object a tween writes to, or the one given with
    /// SetTarget; a scene object also matches the tweens of its transform and components), also inside
    /// sequences. With <paramref name="complete"/> they jump to their end first. Returns how many.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Killed || c.Parent != null) continue;
            if (c.Matches(target))
            {
                if (complete) c.CompleteNow();
                c.Kill(true);
                n++;
            }
            else if (c is SequenceCore s) n += s.KillMatching(target, complete);
        }
        return n;
    }

    /// <summary>Kills every tween of the scene.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Killed || c.Parent != null) continue;
            if (complete) c.CompleteNow();
            c.Kill(true);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var c in _active)
        {
            if (c.Killed || c.Parent != null) continue;
            if (c.Matches(target) || (c is SequenceCore s && s.HasMatching(target))) return true;
        }
        return false;
    }
}
