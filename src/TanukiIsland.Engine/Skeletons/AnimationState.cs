namespace TanukiIsland.Engine.Skeletons;

/// <summary>
/// Plays animations of one skeleton on numbered tracks. <see cref="Update"/> moves the tracks' time
/// on and raises their events; <see cref="Apply"/> poses a skeleton: bones start from the setup pose
/// each time and tracks are applied in ascending order, so a higher track overrides what it keys.
/// Slot attachments, colours and draw order keep whatever was set last (by a timeline or by code)
/// until something changes them or the slots are reset to the setup pose.
/// Track numbers may be any non-negative int; tracks are kept in a short sorted list.
/// <para>
/// Entries are reused: one that has ended (replaced, cleared, or followed by its queued successor)
/// serves a later <see cref="SetAnimation(int, SkeletonClip, bool)"/> or <see cref="AddAnimation(int, SkeletonClip, bool, float)"/>
/// once this state has been updated twice, or two frames have passed, since and no entry mixes out of it, so that starting
/// animations makes no garbage. Its handlers are dropped and its <see cref="TrackEntry.Version"/>
/// goes up when it is reused: whoever keeps an entry past its end compares the version (the waits
/// below do), and a wait on an entry that was reused behaves as on one that was replaced.
/// </para>
/// </summary>
public sealed class AnimationState
{
    private readonly List<Track> _tracks = new(2);
    /// <summary>Ended entries, oldest first, waiting to be reused.</summary>
    private readonly Queue<TrackEntry> _ended = new(4);
    /// <summary>How many times <see cref="Update"/> ran: an ended entry is reused two updates after its end.</summary>
    private long _updates;
    private const int ReuseAfterUpdates = 2;

    private sealed class Track
    {
        public Track(int index) { Index = index; }
        public readonly int Index;
        public TrackEntry? Current;
    }

    /// <summary>Ended entries a state starts with, so that its first animations (the one playing and the one replacing it) take no new ones.</summary>
    private const int SpareEntries = 2;
    /// <summary>Track 0, made with the state and taken by its first animation there.</summary>
    private Track? _firstTrack = new(0);

    public AnimationState(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        // A spare's animation does not matter: a reused entry takes the one it is asked for.
        if (data._animations.Values.FirstOrDefault() is not { } any) return;
        for (int i = 0; i < SpareEntries; i++)
            _ended.Enqueue(new TrackEntry(this, 0, any, false) { IsEnded = true, EndedAt = -ReuseAfterUpdates, EndedFrame = -ReuseAfterUpdates });
    }

    public SkeletonData Data { get; }
    /// <summary>Multiplies the time of every track.</summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>Mix duration given to new entries (0: no cross-fade).</summary>
    public float DefaultMix { get; set; }

    /// <summary>Raised for every entry of this state, after the entry's own event.</summary>
    public event Action<TrackEntry>? Start, Complete, End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>The entry playing on a track, or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => FindTrack(trackIndex)?.Current;

    /// <summary>Starts an animation on a track at once, replacing (and ending) what played there and anything queued.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
        => SetAnimation(trackIndex, FindClip(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, SkeletonClip animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var track = GetOrAddTrack(trackIndex);
        var old = track.Current;
        var entry = NewEntry(trackIndex, animation, loop);
        track.Current = entry;
        if (old != null)
        {
            old.MixingFrom = null;
            entry.MixingFrom = old.HasStarted ? old : null;
            EndChain(old);
        }
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one of the track. With <paramref name="delay"/> ≤ 0 it
    /// starts when the previous one ends (for a looping one: at the end of its current loop) plus
    /// the delay; with a positive delay, that many seconds after the previous one started.
    /// On an empty track it starts at once.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay = 0)
        => AddAnimation(trackIndex, FindClip(animationName), loop, delay);

    public TrackEntry AddAnimation(int trackIndex, SkeletonClip animation, bool loop, float delay = 0)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var track = GetOrAddTrack(trackIndex);
        if (track.Current == null) return SetAnimation(trackIndex, animation, loop);
        var last = track.Current;
        while (last.Next != null) last = last.Next;
        var entry = NewEntry(trackIndex, animation, loop);
        if (delay <= 0)
        {
            float dur = last.AnimationEnd - last.AnimationStart;
            float end = dur;
            if (last.Loop && dur > 0 && last == track.Current) end = (MathF.Floor(last.TrackTime / dur) + 1) * dur;
            delay = Math.Max(0, end + delay);
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Stops a track: its entry and those queued after it end.</summary>
    public void ClearTrack(int trackIndex)
    {
        var track = FindTrack(trackIndex);
        if (track?.Current == null) return;
        var old = track.Current;
        track.Current = null;
        old.MixingFrom = null;
        EndChain(old);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(_tracks[i].Index);
    }

    /// <summary>Moves every track on by <paramref name="delta"/> seconds (times the scales) and raises the events that fall in that time.</summary>
    public void Update(float delta)
    {
        _updates++;
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var track = _tracks[i];
            var entry = track.Current;
            if (entry == null) continue;
            UpdateEntry(track, entry, delta);
        }
    }

    /// <summary>Poses the skeleton from the tracks (bones from the setup pose, then each track in order).</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i].Current;
            if (entry == null) continue;
            float alpha = 1;
            var from = entry.MixingFrom;
            if (from != null && entry.MixDuration > 0 && entry.MixTime < entry.MixDuration)
            {
                from.Animation.Apply(skeleton, from.AnimationTime, 1, discrete: false);
                alpha = entry.MixTime / entry.MixDuration;
            }
            entry.Animation.Apply(skeleton, entry.AnimationTime, alpha, discrete: true);
        }
    }

    // ---- stepping ------------------------------------------------------------------------

    private void UpdateEntry(Track track, TrackEntry entry, float delta)
    {
        if (!entry.HasStarted)
        {
            entry.HasStarted = true;
            entry.RaiseStart();
            Start?.Invoke(entry);
            if (track.Current != entry) return;
        }
        bool fresh = !entry.HasAdvanced;
        entry.HasAdvanced = true;
        float from = entry.TrackTime;
        float to = from + delta * entry.TimeScale;
        entry.TrackTime = to;

        var mixing = entry.MixingFrom;
        if (mixing != null)
        {
            entry.MixTime += delta;
            mixing.TrackTime += delta * mixing.TimeScale;
            if (entry.MixTime >= entry.MixDuration) entry.MixingFrom = null;
        }

        if (!RaiseCrossed(track, entry, from, to, fresh)) return;

        var next = entry.Next;
        if (next != null && entry.TrackTime >= next.Delay)
        {
            float leftover = entry.TrackTime - next.Delay;
            entry.Next = null;
            track.Current = next;
            entry.MixingFrom = null;
            next.MixingFrom = entry;
            EndOne(entry);
            if (track.Current == next) UpdateEntry(track, next, entry.TimeScale != 0 ? leftover / entry.TimeScale : 0);
        }
    }

    /// <summary>Raises the events keyed in (from, to] of track time (from 0 inclusive on the first step) and the
    /// completions passed. Returns false when a handler replaced or cleared the entry.</summary>
    private bool RaiseCrossed(Track track, TrackEntry entry, float from, float to, bool fresh)
    {
        float start = entry.AnimationStart, dur = entry.AnimationEnd - start;
        var events = entry.Animation._events;

        if (!entry.Loop || dur <= 0)
        {
            float hi = Math.Min(to, Math.Max(dur, 0));
            if (events.Count > 0 && !RaiseEvents(track, entry, events, start, from, hi, fresh)) return false;
            bool complete = entry.Loop ? to > from || fresh : entry.CompleteCount == 0 && to >= dur;
            if (complete && !RaiseComplete(track, entry)) return false;
            return true;
        }

        long loopFrom = fresh ? 0 : (long)MathF.Floor(from / dur);
        long loopTo = (long)MathF.Floor(to / dur);
        if (loopTo - loopFrom > 1000) loopFrom = loopTo - 1000;   // a huge step: raise at most this many loops
        for (long k = loopFrom; k <= loopTo; k++)
        {
            float baseTime = k * dur;
            bool inclusive = fresh || k > loopFrom;
            float lo = k == loopFrom ? from - baseTime : 0;
            float hi = k == loopTo ? to - baseTime : dur;
            if (events.Count > 0 && !RaiseEvents(track, entry, events, start, lo, hi, inclusive)) return false;
            if (k < loopTo && !RaiseComplete(track, entry)) return false;
        }
        return true;
    }

    private bool RaiseEvents(Track track, TrackEntry entry, List<SkeletonEvent> events, float start, float lo, float hi, bool inclusive)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            float t = e.Time - start;
            if (t > hi) break;
            if (t < lo || (t == lo && !inclusive)) continue;
            entry.RaiseEvent(e);
            Event?.Invoke(entry, e);
            if (track.Current != entry) return false;
        }
        return true;
    }

    private bool RaiseComplete(Track track, TrackEntry entry)
    {
        entry.CompleteCount++;
        entry.RaiseComplete();
        Complete?.Invoke(entry);
        return track.Current == entry;
    }

    private void EndChain(TrackEntry first)
    {
        for (var e = first; e != null;)
        {
            var next = e.Next;
            e.Next = null;
            EndOne(e);
            e = next;
        }
    }

    private void EndOne(TrackEntry e)
    {
        if (e.IsEnded) return;
        e.IsEnded = true;
        e.RaiseEnd();
        End?.Invoke(e);
        e.EndedAt = _updates;
        e.EndedFrame = Time.FrameCount;
        _ended.Enqueue(e);
    }

    // ---- lookups -------------------------------------------------------------------------

    private TrackEntry NewEntry(int trackIndex, SkeletonClip animation, bool loop)
    {
        if (_ended.Count > 0 && _ended.Peek() is var old && (old.EndedAt + ReuseAfterUpdates <= _updates || old.EndedFrame + ReuseAfterUpdates <= Time.FrameCount) && !MixesOutOf(old))
        {
            _ended.Dequeue();
            old.Reuse(trackIndex, animation, loop);
            old.MixDuration = DefaultMix;
            return old;
        }
        return new TrackEntry(this, trackIndex, animation, loop) { MixDuration = DefaultMix };
    }

    /// <summary>Whether a playing entry still fades out of <paramref name="e"/>, which must then not be reused yet.</summary>
    private bool MixesOutOf(TrackEntry e)
    {
        for (int i = 0; i < _tracks.Count; i++)
            for (var c = _tracks[i].Current; c != null; c = c.Next)
                if (c.MixingFrom == e) return true;
        return false;
    }

    private SkeletonClip FindClip(string name)
        => Data.FindAnimation(name) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no animation '{name}'", nameof(name));

    private Track? FindTrack(int index)
    {
        for (int i = 0; i < _tracks.Count; i++) if (_tracks[i].Index == index) return _tracks[i];
        return null;
    }

    private Track GetOrAddTrack(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "track numbers are not negative");
        int at = 0;
        for (; at < _tracks.Count; at++)
        {
            if (_tracks[at].Index == index) return _tracks[at];
            if (_tracks[at].Index > index) break;
        }
        Track t;
        if (_firstTrack != null && _firstTrack.Index == index) { t = _firstTrack; _firstTrack = null; }
        else t = new Track(index);
        _tracks.Insert(at, t);
        return t;
    }
}

/// <summary>
/// One animation playing (or queued) on a track. <see cref="Complete"/> is raised once when a
/// non-looping entry reaches its end (it then holds its last pose) and once per loop for a
/// looping one; <see cref="End"/> when the entry is replaced or its track cleared.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState state, int trackIndex, SkeletonClip animation, bool loop)
    {
        State = state; TrackIndex = trackIndex; Animation = animation; Loop = loop;
        AnimationEnd = animation.Duration;
    }

    /// <summary>Makes an ended entry a fresh one for another animation: every field as a new entry has, no handlers.</summary>
    internal void Reuse(int trackIndex, SkeletonClip animation, bool loop)
    {
        Version++;
        TrackIndex = trackIndex; Animation = animation; Loop = loop;
        TimeScale = 1;
        MixDuration = 0; MixTime = 0; MixingFrom = null;
        TrackTime = 0; AnimationStart = 0; AnimationEnd = animation.Duration;
        Delay = 0; Next = null;
        CompleteCount = 0; IsEnded = false;
        HasStarted = HasAdvanced = false;
        EndedAt = 0;
        EndedFrame = 0;
        Start = Complete = End = null;
        Event = null;
    }

    public AnimationState State { get; }
    public int TrackIndex { get; private set; }
    public SkeletonClip Animation { get; private set; }
    /// <summary>Goes up each time the state reuses this entry for a new animation (see <see cref="AnimationState"/>).</summary>
    public int Version { get; private set; }
    /// <summary>The state's update count when the entry ended.</summary>
    internal long EndedAt;
    internal long EndedFrame;
    public bool Loop { get; set; }
    /// <summary>Speed of this entry (1.5 plays half as fast again).</summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>Seconds over which this entry fades in over the previous one; 0 cuts at once.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    /// <summary>The entry being faded out under this one, while the mix runs.</summary>
    public TrackEntry? MixingFrom { get; internal set; }
    /// <summary>Seconds this entry has played (its own time scale applied), not wrapped by loops.</summary>
    public float TrackTime { get; set; }
    public float AnimationStart { get; set; }
    public float AnimationEnd { get; set; }
    /// <summary>For a queued entry: the previous entry's track time at which this one starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>The entry queued after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The time in the animation now: wrapped for a looping entry, held at the end for one that is not.</summary>
    public float AnimationTime
    {
        get
        {
            float dur = AnimationEnd - AnimationStart;
            if (dur <= 0) return AnimationStart;
            if (Loop) return AnimationStart + (TrackTime % dur + dur) % dur;
            return AnimationStart + Math.Clamp(TrackTime, 0, dur);
        }
    }

    /// <summary>How many times the entry has completed (loops, for a looping one).</summary>
    public int CompleteCount { get; internal set; }
    public bool IsComplete => CompleteCount > 0;
    /// <summary>Replaced, or its track cleared.</summary>
    public bool IsEnded { get; internal set; }
    internal bool HasStarted, HasAdvanced;

    /// <summary><see cref="Start"/> comes with the entry's first update; <see cref="End"/> at once when it is replaced or cleared.</summary>
    public event Action<TrackEntry>? Start, Complete, End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{TrackIndex}:{Animation.Name}";
}

/// <summary>
/// Waits until a track entry completes: for a non-looping entry, until it has reached its end
/// (at once if it already has); for a looping one, until the end of the loop running when the
/// wait began. An entry replaced before completing keeps the wait holding, unless
/// <c>endsWhenInterrupted</c> is set. A null entry does not wait.
/// </summary>
public sealed class WaitForTrack : IWait
{
    private readonly TrackEntry? _entry;
    private readonly int _target, _version;
    private readonly bool _endsWhenInterrupted;

    public WaitForTrack(TrackEntry? entry, bool endsWhenInterrupted = false)
    {
        _entry = entry;
        _endsWhenInterrupted = endsWhenInterrupted;
        _target = entry == null ? 0 : entry.Loop ? entry.CompleteCount + 1 : 1;
        _version = entry?.Version ?? 0;
    }

    public bool KeepWaiting => Holds(_entry, _version, _target, _endsWhenInterrupted);

    /// <summary>
    /// The rule of every wait on a track entry: it holds until the entry has completed <paramref name="target"/>
    /// times; an entry that ended first (or was reused since) holds it, unless <paramref name="endsWhenInterrupted"/>.
    /// </summary>
    public static bool Holds(TrackEntry? entry, int version, int target, bool endsWhenInterrupted)
    {
        if (entry == null) return false;
        if (entry.Version != version) return !endsWhenInterrupted;
        return entry.CompleteCount < target && !(endsWhenInterrupted && entry.IsEnded);
    }
}
