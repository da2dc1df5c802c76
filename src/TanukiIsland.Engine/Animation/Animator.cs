using System.Globalization;

namespace TanukiIsland.Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>A component that takes named animation events (from animator clips and skeleton timelines) raised on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>A snapshot of an animator's current state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length)
    {
        State = state; NormalizedTime = normalizedTime; Length = length;
    }

    public AnimatorState? State { get; }
    public string? Name => State?.Name;
    public int NameHash => State?.NameHash ?? 0;
    /// <summary>1 when the state's clip has played once; keeps counting beyond (2 = twice).</summary>
    public float NormalizedTime { get; }
    public float Length { get; }
    public bool Loop => State?.Clip?.Loop ?? false;
    public bool IsName(string name) => State != null && State.Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one current state whose clip writes its
/// properties every frame, bool parameters, and transitions on them. Setting a parameter takes a
/// transition whose conditions now hold at once (the new state starts at normalised time 0, so a
/// caller that reads <see cref="NormalizedTime"/> right after sees the new state); exit-time
/// transitions are taken as the time passes. A finished non-looping clip writes its last values
/// once and then leaves the properties alone. Advanced once per frame, in the systems phase, by the
/// scene's <see cref="AnimatorSystem"/> (scaled time, or unscaled with <see cref="UpdateMode"/>);
/// an inactive or disabled animator stands still and keeps its state and parameters.
/// Clip events go to <see cref="ClipEvent"/> and to the object's <see cref="IAnimationEventReceiver"/>s.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private bool[] _values = Array.Empty<bool>();
    private AnimatorState? _state;
    private float _time;
    private bool _fresh, _endWritten;
    private SceneObject?[]?[] _targets = Array.Empty<SceneObject?[]?>();
    private AnimatorSystem? _system;

    public AnimatorController? Controller
    {
        get => _controller;
        set { _controller = value; Rebind(); }
    }

    public bool HasController => _controller != null;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>Multiplies the frame time.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>Raised for each clip event passed, before the object's receivers.</summary>
    public event Action<Animator, string>? ClipEvent;

    /// <summary>The stable number of a parameter or state name (32-bit FNV-1a of its characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- parameters ----------------------------------------------------------------------

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int hash, bool value) => SetBool(hash, value, null);

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int hash) => GetBool(hash, null);

    private void SetBool(int hash, bool value, string? name)
    {
        if (_controller == null) return;
        int i = _controller.FindParameter(hash);
        if (i < 0) { Log.Warn($"animator on '{Owner?.Name}': no parameter '{name ?? hash.ToString(CultureInfo.InvariantCulture)}'"); return; }
        if (_values[i] == value) return;
        _values[i] = value;
        if (Owner?.Scene != null && IsActiveAndEnabled) TryTransition();
    }

    private bool GetBool(int hash, string? name)
    {
        if (_controller == null) return false;
        int i = _controller.FindParameter(hash);
        if (i < 0) { Log.Warn($"animator on '{Owner?.Name}': no parameter '{name ?? hash.ToString(CultureInfo.InvariantCulture)}'"); return false; }
        return _values[i];
    }

    // ---- state -----------------------------------------------------------------------------

    public AnimatorState? CurrentState => _state;
    public string? CurrentStateName => _state?.Name;
    public bool IsInState(string name) => _state != null && _state.Name == name;
    /// <summary>Seconds the current state has played (its speed applied).</summary>
    public float StateTime => _state == null ? 0 : _time;

    /// <summary>
    /// The current state's time over its clip's length: 1 when the clip has played once, counting on
    /// beyond for looping and non-looping clips alike. A state without a clip (or with an empty one)
    /// counts as played at once (1 and up).
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            if (_state == null) return 0;
            float len = _state.Clip?.Length ?? 0;
            return len > 0 ? _time / len : 1 + _time;
        }
    }

    public AnimatorStateInfo GetCurrentStateInfo() => new(_state, NormalizedTime, _state?.Clip?.Length ?? 0);

    /// <summary>Jumps to a state (without transitions) at a normalised time.</summary>
    public void Play(string state, float normalizedTime = 0)
    {
        if (_controller == null) return;
        var s = _controller.FindState(state) ?? throw new ArgumentException($"controller '{_controller.Name}' has no state '{state}'");
        Enter(s, normalizedTime);
    }

    /// <summary>Back to the entry state with the parameters' default values; child paths are looked up again.</summary>
    public void Rebind()
    {
        _state = null;
        _targets = Array.Empty<SceneObject?[]?>();
        if (_controller == null) { _values = Array.Empty<bool>(); return; }
        _values = new bool[_controller._parameters.Count];
        for (int i = 0; i < _values.Length; i++) _values[i] = _controller._parameters[i].DefaultValue;
        _targets = new SceneObject?[_controller._states.Count][];
        if (_controller.EntryState != null) Enter(_controller.EntryState, 0);
    }

    /// <summary>Moves the current state on by <paramref name="delta"/> seconds: events, clip values, then exit-time transitions.</summary>
    public void Step(float delta)
    {
        if (_controller == null || _state == null) return;
        if (_values.Length != _controller._parameters.Count || _targets.Length != _controller._states.Count) GrowToController();
        TryTransition();
        var state = _state;
        float from = _time;
        bool fresh = _fresh;
        _fresh = false;
        _time += delta * state.Speed;
        var clip = state.Clip;
        if (clip != null)
        {
            if (clip._events.Count > 0 && !RaiseEvents(state, clip, from, _time, fresh)) return;
            Write(state, clip);
        }
        TryTransition();
    }

    private void Write(AnimatorState state, AnimationClip clip)
    {
        float len = clip.Length;
        float t;
        if (clip.Loop && len > 0) t = _time % len;
        else
        {
            if (_time >= len)
            {
                if (_endWritten) return;
                _endWritten = true;
            }
            t = Math.Min(_time, len);
        }
        var targets = TargetsOf(state, clip);
        var tracks = clip._tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = targets[i];
            if (target == null) continue;
            if (target.IsDestroyed)
            {
                target = targets[i] = tracks[i].Resolve(Owner);
                if (target == null) continue;
            }
            tracks[i].Apply(target, t);
        }
    }

    private SceneObject?[] TargetsOf(AnimatorState state, AnimationClip clip)
    {
        var arr = _targets[state.Index];
        if (arr == null || arr.Length != clip._tracks.Count)
        {
            arr = new SceneObject?[clip._tracks.Count];
            for (int i = 0; i < arr.Length; i++)
            {
                arr[i] = clip._tracks[i].Resolve(Owner);
                if (arr[i] == null) Log.Warn($"animator on '{Owner.Name}': clip '{clip.Name}' finds no '{clip._tracks[i].Path}'");
            }
            _targets[state.Index] = arr;
        }
        return arr;
    }

    /// <summary>Raises the clip events in (from, to] (from 0 inclusive right after entering). False when a handler changed the state.</summary>
    private bool RaiseEvents(AnimatorState state, AnimationClip clip, float from, float to, bool fresh)
    {
        float len = clip.Length;
        if (!clip.Loop || len <= 0)
            return RaiseRange(state, clip, from, Math.Min(to, Math.Max(len, 0)), fresh);
        long k0 = fresh ? 0 : (long)MathF.Floor(from / len), k1 = (long)MathF.Floor(to / len);
        if (k1 - k0 > 100) k0 = k1 - 100;
        for (long k = k0; k <= k1; k++)
        {
            float b = k * len;
            float lo = k == k0 ? from - b : 0, hi = k == k1 ? to - b : len;
            if (!RaiseRange(state, clip, lo, hi, fresh || k > k0)) return false;
        }
        return true;
    }

    private bool RaiseRange(AnimatorState state, AnimationClip clip, float lo, float hi, bool inclusive)
    {
        var events = clip._events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > hi) break;
            if (e.Time < lo || (e.Time == lo && !inclusive)) continue;
            Raise(e.Name);
            if (_state != state || IsDestroyed) return false;
        }
        return true;
    }

    private void Raise(string name)
    {
        ClipEvent?.Invoke(this, name);
        var comps = Owner._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimationEventReceiver r && comps[i].Enabled && !comps[i].IsDestroyed) r.OnAnimationEvent(name);
    }

    /// <summary>Takes the first transition (from any state first, then from the current one) that holds now.</summary>
    private bool TryTransition()
    {
        if (_controller == null || _state == null) return false;
        var any = _controller._anyState;
        for (int i = 0; i < any.Count; i++)
            if (Holds(any[i]) && (any[i].To != _state || any[i].CanTransitionToSelf)) { Enter(any[i].To, 0); return true; }
        var own = _state._transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) { Enter(own[i].To, 0); return true; }
        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime ? NormalizedTime < t.ExitTime : t._conditions.Count == 0 && NormalizedTime < 1) return false;
        var c = t._conditions;
        for (int i = 0; i < c.Count; i++)
            if (_values[c[i].Parameter] != c[i].Value) return false;
        return true;
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        float len = state.Clip?.Length ?? 0;
        _time = len > 0 ? normalizedTime * len : 0;
        _fresh = true;
        _endWritten = false;
    }

    private void GrowToController()
    {
        var c = _controller!;
        if (_values.Length < c._parameters.Count)
        {
            int old = _values.Length;
            Array.Resize(ref _values, c._parameters.Count);
            for (int i = old; i < _values.Length; i++) _values[i] = c._parameters[i].DefaultValue;
        }
        if (_targets.Length < c._states.Count) Array.Resize(ref _targets, c._states.Count);
    }

    protected internal override void Awake()
    {
        _system = AnimatorSystem.For(Scene);
        _system.Register(this);
    }

    protected internal override void OnDestroy() => _system?.Unregister();
}

/// <summary>
/// Advances the scene's animators once per frame in the systems phase (added by the first animator
/// that wakes; find it with <c>scene.GetSystem&lt;AnimatorSystem&gt;()</c>).
/// </summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> _animators = new(32);
    private bool _dirty;
    private static readonly Predicate<Animator> IsGone = static a => a.IsDestroyed;

    public static AnimatorSystem For(Scene scene)
    {
        var s = scene.GetSystem<AnimatorSystem>();
        if (s == null) { s = new AnimatorSystem(); scene.AddSystem(s); }
        return s;
    }

    public int Count => _animators.Count;

    internal void Register(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Unregister() => _dirty = true;

    public void Advance()
    {
        int n = _animators.Count;   // animators made during this phase start next frame
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a.IsDestroyed) { _dirty = true; continue; }
            if (!a.IsActiveAndEnabled) continue;
            float dt = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            a.Step(dt * a.Speed);
        }
        if (_dirty) { _animators.RemoveAll(IsGone); _dirty = false; }
    }
}
