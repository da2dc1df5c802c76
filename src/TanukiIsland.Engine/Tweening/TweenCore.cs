/*
 * Advances the clock of a tween and shows the value that belongs to each moment. Tick drives a
 * free-standing tween through its delay, Begin takes the start values, Forward walks across loop
 * ends and ReachEnd finishes. TweenerCore renders by blending two Vector4 values and writing the
 * result to a property or setter. SequenceCore renders by moving its children with DriveTo, so
 * nested timelines run on the same clock code. Callbacks can kill a tween in the middle of a step,
 * which is why Killed is read again after some of them.
 */
using System.Numerics;

namespace TanukiIsland.Engine.Tweening;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="TweenSequence"/> handle.
/// Time is kept as (loop index, time within the loop) so that endless loops never lose precision.
/// Killing bumps <see cref="Version"/>, which turns every handle to this use of the object stale
/// before the object goes back to its pool.
/// </summary>
internal abstract class TweenCore
{
    internal TweenSystem System = null!;
    /// <summary>
    /// Reset leaves this alone, so the number keeps rising across reuses and a handle from an
    /// earlier use does not match.
    /// </summary>
    internal int Version = 1;
    internal object? Target;
    /// <summary>
    /// Set by SequenceCore.AddTween. A tween with a parent is not killed at its end, because the
    /// sequence may rewind it and play it again.
    /// </summary>
    internal SequenceCore? Parent;

    // settings
    internal float Delay;
    internal float Duration;
    /// <summary>
    /// Negative means endless; 0 is treated as 1 by LoopCount and FullDuration.
    /// </summary>
    internal int Loops = 1;
    internal LoopMode LoopMode;
    internal Ease Ease;
    internal Func<float, float>? CustomEase;
    internal bool Unscaled;
    internal bool AutoKill = true;

    // state
    internal bool Started;   // has had its first frame (or was placed in a sequence)
    internal bool Begun;     // its delay is over and its start values are taken
    internal bool Paused, Complete, Killed;
    internal float DelayLeft;
    internal int LoopIndex;
    /// <summary>
    /// Seconds into the current loop. At the end it stays at Duration instead of wrapping to 0, so
    /// Elapsed for three loops of 2 seconds ends at 2 * 2 + 2 = 6.
    /// </summary>
    internal float Local;

    internal Action? OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill;

    internal bool Infinite => Loops < 0;
    /// <summary>
    /// An endless tween gets int.MaxValue, so Forward can compare loop indexes without a separate
    /// case.
    /// </summary>
    internal int LoopCount => Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Math.Max(1, Loops);
    internal float Elapsed => LoopIndex * Duration + Local;

    /// <summary>Takes the start values (when the delay is over).</summary>
    protected abstract void Capture();
    /// <summary>Shows the state at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    protected abstract void RenderAt(int loop, float local);
    /// <summary>A new loop starts after a finished one.</summary>
    protected virtual void BeginLoop(int loop) { }

    /// <summary>
    /// Loops count from 0, so under Yoyo the even ones run forward and the odd ones back.
    /// </summary>
    internal bool Forwards(int loop) => LoopMode != LoopMode.Yoyo || (loop & 1) == 0;

    /// <summary>
    /// A custom easing is not asked at or beyond the ends, so a tween still lands on its exact
    /// start and end whatever the function returns there.
    /// </summary>
    internal float EaseOf(float t) => CustomEase != null ? (t <= 0 ? 0 : t >= 1 ? 1 : CustomEase(t)) : Easing.Evaluate(Ease, t);

    /// <summary>One frame of a free-standing tween.</summary>
    internal void Tick(float dt)
    {
        // Pausing also freezes the delay, since this returns before DelayLeft is counted down.
        if (Paused || Complete || Killed) return;
        if (!Started)
        {
            // The frame a tween is made in only takes its start: time counts from the next frame.
            Started = true;
            DelayLeft = Delay;
            if (DelayLeft <= 0) Begin();
            return;
        }
        if (DelayLeft > 0)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0) return;
            // The part of the frame left after the delay goes to the tween: with 0.1 left and a
            // frame of 0.25, it plays 0.15.
            dt = -DelayLeft;
            DelayLeft = 0;
        }
        // Begun stays true after Restart, so a replay keeps the start values taken the first time
        // and does not call OnStart again.
        if (!Begun)
        {
            Begin();
            if (Complete || Killed) return;
        }
        if (dt > 0) Forward(dt);
    }

    private void Begin()
    {
        Begun = true;
        LoopIndex = 0;
        Local = 0;
        Capture();
        // Called after Capture, so a value changed by the callback is not taken as the start.
        Invoke(OnStart);
        if (Killed) return;
        // A tween without length goes straight to its end: with Loops at 3, LoopIndex becomes 2
        // and OnStepComplete is called once, not three times.
        if (Duration <= 0) { ReachEnd(); return; }
        RenderAt(0, 0);
    }

    /// <summary>Moves time forward by <paramref name="dt"/>, through loop ends, to the end at most.</summary>
    private void Forward(float dt)
    {
        float local = Local + dt;
        int last = LoopCount - 1;
        if (local >= Duration && LoopIndex < last)
        {
            // A frame that spans many loops skips the middle ones without showing them.
            double ahead = Math.Floor(local / (double)Duration) - 2;
            if (ahead > 0)
            {
                int skip = (int)Math.Min(ahead, (double)last - LoopIndex - 1);
                if (skip > 0) { LoopIndex += skip; local = (float)(local - skip * (double)Duration); BeginLoop(LoopIndex); }
            }
        }
        while (local >= Duration && LoopIndex < last)
        {
            // Shows the loop's exact end before leaving it, so a sequence plays the rest of its
            // timeline, callbacks included, and a Yoyo tween touches its turning point.
            RenderAt(LoopIndex, Duration);
            Invoke(OnStepComplete);
            if (Killed) return;
            local -= Duration;
            LoopIndex++;
            BeginLoop(LoopIndex);
        }
        // Only the last loop can get here with local at or past Duration; time beyond the end is
        // dropped.
        if (local >= Duration) { ReachEnd(); return; }
        Local = local;
        RenderAt(LoopIndex, local);
        Invoke(OnUpdate);
    }

    private void ReachEnd()
    {
        if (!Infinite) LoopIndex = LoopCount - 1;
        Local = Duration;
        RenderAt(LoopIndex, Duration);
        // Set before the callbacks, so they already see the tween as complete.
        Complete = true;
        Invoke(OnUpdate);
        Invoke(OnStepComplete);
        Invoke(OnComplete);
        if (Parent == null && AutoKill) Kill(true);
    }

    /// <summary>Jumps to the end (an endless tween ends its current loop), calling the completion callbacks.</summary>
    internal void CompleteNow()
    {
        if (Killed || Complete) return;
        // The delay is skipped, but Begin must still run: without it there would be no start
        // values to render from.
        if (!Begun)
        {
            Started = true;
            DelayLeft = 0;
            Begin();
            if (Complete || Killed) return;
        }
        // Endless tweens have an infinite FullDuration, which Forward cannot use. For the others,
        // adding the whole length to the current position reaches the end from anywhere, since
        // Forward stops there.
        if (Infinite) ReachEnd();
        else Forward(FullDuration);
    }

    /// <summary>Puts a tween that sits in a sequence at <paramref name="pos"/> seconds of its own time.</summary>
    internal void DriveTo(float pos)
    {
        if (Killed) return;
        if (!Begun)
        {
            if (pos < 0) return;
            // Start values are taken when the timeline first reaches the tween, so it continues
            // from wherever earlier items left the same value.
            Begin();
            if (Complete || Killed) return;
        }
        if (pos < 0) pos = 0;
        if (pos >= FullDuration)
        {
            // The extra Duration keeps rounding from leaving the tween just short of its end. With
            // three loops of 2 seconds at Elapsed 3, this moves it by 5, and Forward stops at 6.
            if (!Complete) Forward(FullDuration - Elapsed + Duration);
            return;
        }
        float now = Complete ? FullDuration : Elapsed;
        if (pos > now) { Forward(pos - Elapsed); return; }
        if (pos == now) return;
        // Backwards (a sequence rewinding or playing back): no callbacks.
        Complete = false;
        // For example, pos 5 with Duration 2 gives loop 2 and Local 1. The upper limit guards
        // against a division that rounds up to LoopCount.
        int loop = Duration > 0 ? Math.Min((int)(pos / Duration), LoopCount - 1) : 0;
        LoopIndex = loop;
        Local = pos - loop * Duration;
        RenderAt(loop, Local);
    }

    /// <summary>Plays again from the start, delay included (for tweens kept with auto-kill off).</summary>
    internal void Restart()
    {
        if (Killed) return;
        Paused = false;
        Complete = false;
        DelayLeft = Delay;
        if (!Begun) return;
        // Must come before RenderAt: a sequence sends its begun children back and resets its last
        // shown time here, so that RenderAt plays forward from the beginning.
        Rewind();
        LoopIndex = 0;
        Local = 0;
        RenderAt(0, 0);
    }

    protected virtual void Rewind() { }

    /// <summary>
    /// Killed is set first, so a second Kill from a callback does nothing. Version is raised before
    /// OnKill, which therefore sees its own handle as inactive. OnKill is read after Bury, and
    /// callers up the stack still read Killed, so Bury must not Reset the object at once.
    /// </summary>
    internal void Kill(bool callback)
    {
        if (Killed) return;
        Killed = true;
        Version++;
        KillChildren();
        System.Bury(this);
        if (callback) Invoke(OnKill);
    }

    protected virtual void KillChildren() { }

    internal bool TargetGone => IsGone(Target);

    /// <summary>
    /// A component also counts as gone when its owner is destroyed. Without a target, or with an
    /// object of another type, the tween is not stopped by this.
    /// </summary>
    internal static bool IsGone(object? t) => t switch
    {
        null => false,
        Component c => c.IsDestroyed || (c.Owner != null && c.Owner.IsDestroyed),
        Transform tr => tr.Owner.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    internal static SceneObject? OwnerOf(object? t) => t switch
    {
        Component c => c.Owner,
        Transform tr => tr.Owner,
        SceneObject o => o,
        _ => null,
    };

    /// <summary>
    /// A scene object also matches tweens on its components and transform. The reverse does not
    /// hold: passing a component finds only tweens on that very component.
    /// </summary>
    internal bool Matches(object target) =>
        ReferenceEquals(Target, target) || (target is SceneObject so && Target != null && OwnerOf(Target) == so);

    /// <summary>
    /// An exception is logged and swallowed, so the clock step that made the call carries on and
    /// the state stays consistent with the time played.
    /// </summary>
    protected void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Error($"tween callback failed: {e}"); }
    }

    /// <summary>Clears everything but the version and the system before the object goes back to its pool.</summary>
    internal virtual void Reset()
    {
        Target = null; Parent = null;
        Delay = 0; Duration = 0; Loops = 1; LoopMode = LoopMode.Restart; Ease = Ease.Linear; CustomEase = null;
        Unscaled = false; AutoKill = true;
        Started = Begun = Paused = Complete = Killed = false;
        DelayLeft = 0; LoopIndex = 0; Local = 0;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
    }
}

/// <summary>What a tweener writes to.</summary>
internal enum TweenProperty : byte
{
    /// <summary>
    /// Goes through Getter and Setter instead of a property of Target.
    /// </summary>
    Custom,
    Position, PositionX, PositionY,
    LocalPosition, LocalX, LocalY,
    Anchored, AnchoredX, AnchoredY,
    Scale, ScaleX, ScaleY,
    Rotation,
    WorldColor, WorldAlpha,
    GraphicColor, GraphicAlpha,
    GroupAlpha,
    /// <summary>
    /// Writes nothing: the tween only passes time and calls its callbacks.
    /// </summary>
    None,
}

/// <summary>
/// Read and Write use this only for Custom, to choose the delegate type they cast to. Getter and
/// Setter must match it, or the cast throws.
/// </summary>
internal enum TweenValueKind : byte { Float, Vector2, Vector3, Color }

/// <summary>A tween of one value, kept as up to four floats (x, y, z, w or r, g, b, a).</summary>
internal sealed class TweenerCore : TweenCore
{
    internal TweenProperty Property;
    internal TweenValueKind Kind;
    internal Delegate? Getter, Setter;
    /// <summary>
    /// The value as requested; Capture works out from it which ends the tween really runs between.
    /// </summary>
    internal Vector4 EndValue;
    internal bool Relative, IsFrom;
    private Vector4 _start, _end;

    /// <summary>
    /// With a current value of 10 and EndValue 4, a plain tween runs 10 to 4, a relative one 10 to
    /// 14, a From tween 4 to 10, and a relative From tween 14 to 10.
    /// </summary>
    protected override void Capture()
    {
        var now = Read();
        if (IsFrom)
        {
            _end = now;
            _start = Relative ? now + EndValue : EndValue;
        }
        else
        {
            _start = now;
            _end = Relative ? now + EndValue : EndValue;
        }
    }

    protected override void RenderAt(int loop, float local)
    {
        if (Property == TweenProperty.None) return;
        float t = Duration > 0 ? local / Duration : 1f;
        // Time is mirrored before easing, so a backward loop retraces the forward curve instead of
        // easing afresh from the other side.
        if (!Forwards(loop)) t = 1f - t;
        float e = EaseOf(t);
        // The ends are written as stored, because start + (end - start) can differ from end by
        // rounding. Eased values outside 0..1 are not clamped, which lets Back and Elastic shapes
        // overshoot.
        Write(e == 1f ? _end : e == 0f ? _start : _start + (_end - _start) * e);
    }

    private Vector4 Read()
    {
        switch (Property)
        {
            case TweenProperty.Custom:
                return Kind switch
                {
                    TweenValueKind.Float => new Vector4(((Func<float>)Getter!)(), 0, 0, 0),
                    TweenValueKind.Vector2 => new Vector4(((Func<Vector2>)Getter!)(), 0, 0),
                    TweenValueKind.Vector3 => new Vector4(((Func<Vector3>)Getter!)(), 0),
                    _ => ToV4(((Func<Color>)Getter!)()),
                };
            case TweenProperty.Position: return new Vector4(((Transform)Target!).Position, 0);
            case TweenProperty.PositionX: return new Vector4(((Transform)Target!).Position.X, 0, 0, 0);
            // Single values travel in X whichever axis they belong to; Write puts v.X back into
            // the Y axis to match.
            case TweenProperty.PositionY: return new Vector4(((Transform)Target!).Position.Y, 0, 0, 0);
            case TweenProperty.LocalPosition: return new Vector4(((Transform)Target!).LocalPosition, 0);
            case TweenProperty.LocalX: return new Vector4(((Transform)Target!).LocalPosition.X, 0, 0, 0);
            case TweenProperty.LocalY: return new Vector4(((Transform)Target!).LocalPosition.Y, 0, 0, 0);
            case TweenProperty.Anchored: return new Vector4(((RectTransform)Target!).AnchoredPosition, 0, 0);
            case TweenProperty.AnchoredX: return new Vector4(((RectTransform)Target!).AnchoredPosition.X, 0, 0, 0);
            case TweenProperty.AnchoredY: return new Vector4(((RectTransform)Target!).AnchoredPosition.Y, 0, 0, 0);
            case TweenProperty.Scale: return new Vector4(((Transform)Target!).LocalScale, 0);
            case TweenProperty.ScaleX: return new Vector4(((Transform)Target!).LocalScale.X, 0, 0, 0);
            case TweenProperty.ScaleY: return new Vector4(((Transform)Target!).LocalScale.Y, 0, 0, 0);
            case TweenProperty.Rotation: return new Vector4(((Transform)Target!).LocalRotation, 0, 0, 0);
            case TweenProperty.WorldColor: return ToV4(((WorldRenderer)Target!).Color);
            case TweenProperty.WorldAlpha: return new Vector4(((WorldRenderer)Target!).Color.A, 0, 0, 0);
            case TweenProperty.GraphicColor: return ToV4(((Graphic)Target!).Color);
            case TweenProperty.GraphicAlpha: return new Vector4(((Graphic)Target!).Color.A, 0, 0, 0);
            case TweenProperty.GroupAlpha: return new Vector4(((IAlphaTarget)Target!).Alpha, 0, 0, 0);
            default: return default;
        }
    }

    private void Write(Vector4 v)
    {
        switch (Property)
        {
            case TweenProperty.Custom:
                switch (Kind)
                {
                    case TweenValueKind.Float: ((Action<float>)Setter!)(v.X); break;
                    case TweenValueKind.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
                    case TweenValueKind.Vector3: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
                    default: ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
                }
                break;
            case TweenProperty.Position: ((Transform)Target!).Position = new Vector3(v.X, v.Y, v.Z); break;
            // The vector is read again for each write and only one axis replaced, so another tween
            // can move the other axes at the same time.
            case TweenProperty.PositionX: { var t = (Transform)Target!; var p = t.Position; p.X = v.X; t.Position = p; break; }
            case TweenProperty.PositionY: { var t = (Transform)Target!; var p = t.Position; p.Y = v.X; t.Position = p; break; }
            case TweenProperty.LocalPosition: ((Transform)Target!).LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalX: { var t = (Transform)Target!; var p = t.LocalPosition; p.X = v.X; t.LocalPosition = p; break; }
            case TweenProperty.LocalY: { var t = (Transform)Target!; var p = t.LocalPosition; p.Y = v.X; t.LocalPosition = p; break; }
            case TweenProperty.Anchored: ((RectTransform)Target!).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.AnchoredX: { var r = (RectTransform)Target!; var p = r.AnchoredPosition; p.X = v.X; r.AnchoredPosition = p; break; }
            case TweenProperty.AnchoredY: { var r = (RectTransform)Target!; var p = r.AnchoredPosition; p.Y = v.X; r.AnchoredPosition = p; break; }
            case TweenProperty.Scale: ((Transform)Target!).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.ScaleX: { var t = (Transform)Target!; var s = t.LocalScale; s.X = v.X; t.LocalScale = s; break; }
            case TweenProperty.ScaleY: { var t = (Transform)Target!; var s = t.LocalScale; s.Y = v.X; t.LocalScale = s; break; }
            case TweenProperty.Rotation: ((Transform)Target!).LocalRotation = v.X; break;
            case TweenProperty.WorldColor: ((WorldRenderer)Target!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.WorldAlpha: { var r = (WorldRenderer)Target!; r.Color = r.Color.WithAlpha(v.X); break; }
            case TweenProperty.GraphicColor: ((Graphic)Target!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.GraphicAlpha: { var g = (Graphic)Target!; g.Color = g.Color.WithAlpha(v.X); break; }
            case TweenProperty.GroupAlpha: ((IAlphaTarget)Target!).Alpha = v.X; break;
        }
    }

    internal static Vector4 ToV4(Color c) => new(c.R, c.G, c.B, c.A);

    internal override void Reset()
    {
        base.Reset();
        Property = TweenProperty.None; Kind = TweenValueKind.Float;
        // Also lets go of whatever the delegates captured, so a pooled object does not keep it
        // alive.
        Getter = Setter = null;
        EndValue = default; _start = _end = default;
        Relative = IsFrom = false;
    }
}

/// <summary>
/// A timeline of tweens and callbacks. Items are kept sorted by start time (stable), so that when
/// several items write the same value the later one wins, as it does while playing.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    /// <summary>
    /// Holds either a callback or a child with the version it had when added. The version shows
    /// whether the child has been killed since, even if its object now serves another tween.
    /// </summary>
    private struct Item
    {
        public float Start;
        public TweenCore? Core;
        public int Version;
        public Action? Callback;
    }

    private Item[] _items = new Item[8];
    private int _count;
    /// <summary>
    /// Where the latest item was placed, before its own delay is added.
    /// </summary>
    private float _lastAt;
    private float _tau = -1f;   // timeline time last shown; below 0 before the first
    internal bool WarnedLate;

    private bool Live(in Item it) => it.Core != null && it.Core.Version == it.Version && !it.Core.Killed;

    /// <summary>
    /// Returns true exactly when why stays null. A nested sequence may not grow because its parent
    /// has already counted its length; this also rules out longer circles, since a sequence held by
    /// another cannot take in its holder.
    /// </summary>
    internal bool CanAdd(TweenCore child, out string? why)
    {
        why = null;
        if (Killed) why = "the sequence is no longer active";
        else if (Parent != null) why = "a sequence inside another sequence cannot grow";
        else if (child == this) why = "a sequence cannot hold itself";
        else if (child.Killed) why = "the tween is no longer active";
        else if (child.Parent != null) why = "the tween is already in a sequence";
        else if (child.Started) why = "the tween has already started";
        else if (Started) why = "the sequence has started playing and its timeline is fixed";
        return why == null;
    }

    internal void AddTween(float at, TweenCore child)
    {
        if (child.Infinite)
        {
            // An endless child would make the length of the sequence infinite.
            Log.Warn("an endless tween in a sequence plays one loop");
            child.Loops = 1;
        }
        child.Parent = this;
        child.Started = true;
        _lastAt = at;
        // The delay becomes part of the start time: placed at 2 with delay 0.5 and length 1, the
        // child runs from 2.5 to 3.5. DriveTo does not look at delays, so one set after this point
        // has no effect.
        float start = at + Math.Max(0, child.Delay);
        child.Delay = 0;
        Insert(new Item { Start = start, Core = child, Version = child.Version });
        Grow(start + child.FullDuration);
    }

    internal void AddCallback(float at, Action callback)
    {
        _lastAt = at;
        Insert(new Item { Start = at, Callback = callback });
        Grow(at);
    }

    internal void AddInterval(float seconds)
    {
        // Points at the old end, so an item placed at LastAt runs alongside the interval rather
        // than after it.
        _lastAt = Duration;
        Grow(Duration + Math.Max(0, seconds));
    }

    internal float LastAt => _lastAt;

    private void Grow(float end)
    {
        if (end > Duration) Duration = end;
    }

    private void Insert(Item item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        int i = _count;
        // Only strictly later items move up, so one with an equal start goes behind those already
        // there.
        while (i > 0 && _items[i - 1].Start > item.Start) { _items[i] = _items[i - 1]; i--; }
        _items[i] = item;
        _count++;
    }

    /// <summary>
    /// Children take their own start values in DriveTo. The time goes below 0 so that a callback at
    /// 0 still counts as not yet passed.
    /// </summary>
    protected override void Capture() { _tau = -1f; }

    protected override void RenderAt(int loop, float local)
    {
        float tau = Forwards(loop) ? local : Duration - local;
        // Easing bends the timeline as a whole: with Duration 4 and InQuad, local 2 shows time 1.
        // Where the eased time falls, Render takes its backward branch.
        if (Duration > 0 && (Ease != Ease.Linear || CustomEase != null)) tau = EaseOf(tau / Duration) * Duration;
        Render(_tau, tau);
        _tau = tau;
    }

    protected override void BeginLoop(int loop)
    {
        // Yoyo needs no rewind, because its next loop continues from the end it has just shown.
        if (LoopMode == LoopMode.Restart) Rewind();
    }

    protected override void Rewind()
    {
        // Back to the start of the timeline in reverse order, so that the earliest item decides the values.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var it = ref _items[i];
            // Children that have not begun are left out, since DriveTo(0) would begin them and
            // take their start values too early.
            if (it.Callback == null && Live(it) && it.Core!.Begun) it.Core.DriveTo(0);
        }
        _tau = -1f;
    }

    private void Render(float from, float to)
    {
        if (to >= from)
        {
            for (int i = 0; i < _count && !Killed; i++)
            {
                ref var it = ref _items[i];
                // Items are sorted by start, so all the rest are later too.
                if (it.Start > to) break;
                if (it.Callback != null)
                {
                    // Fires when its start lies after from and up to to: a step from 1 to 2 runs a
                    // callback at 2 but not one at 1, which the step before has run.
                    if (from < it.Start) Invoke(it.Callback);
                    continue;
                }
                if (!Live(it)) continue;
                var c = it.Core!;
                if (c.TargetGone) { c.Kill(true); continue; }
                // Also called for children whose time is over, so one that ends within this step
                // still completes; one already complete is left alone and does not overwrite later
                // items.
                c.DriveTo(to - it.Start);
            }
        }
        else
        {
            // Runs in reverse so that the earliest item has the last word on a shared value.
            // Callbacks are passed over, and children starting after the new time go back to their
            // own beginning.
            for (int i = _count - 1; i >= 0 && !Killed; i--)
            {
                ref var it = ref _items[i];
                if (it.Callback != null || !Live(it)) continue;
                var c = it.Core!;
                if (!c.Begun) continue;
                if (c.TargetGone) { c.Kill(true); continue; }
                c.DriveTo(Math.Max(0, to - it.Start));
            }
        }
    }

    protected override void KillChildren()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            // Children go without their OnKill when the whole sequence is killed. The Live check
            // spares an object that has since been reused by another tween.
            if (it.Callback == null && Live(it)) it.Core!.Kill(false);
        }
    }

    /// <summary>Kills the items that tween <paramref name="target"/>; returns how many.</summary>
    internal int KillMatching(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            if (it.Callback != null || !Live(it)) continue;
            var c = it.Core!;
            // A nested sequence that matches is killed as a whole and counts once; only one that
            // does not match is searched inside. The timeline keeps its length, so a killed item
            // leaves a gap.
            if (c.Matches(target))
            {
                if (complete && !c.Complete) c.DriveTo(c.FullDuration);
                c.Kill(true);
                n++;
            }
            else if (c is SequenceCore s) n += s.KillMatching(target, complete);
        }
        return n;
    }

    internal bool HasMatching(object target)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            if (it.Callback != null || !Live(it)) continue;
            if (it.Core!.Matches(target) || (it.Core is SequenceCore s && s.HasMatching(target))) return true;
        }
        return false;
    }

    internal override void Reset()
    {
        base.Reset();
        // Drops the references to children and callbacks but keeps the array, so the next use
        // starts with the room already grown.
        Array.Clear(_items, 0, _count);
        _count = 0;
        _lastAt = 0;
        _tau = -1f;
        WarnedLate = false;
    }
}
