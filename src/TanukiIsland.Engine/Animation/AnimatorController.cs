namespace TanukiIsland.Engine.Animation;

/// <summary>
/// The states, bool parameters and transitions an <see cref="Animator"/> runs; shareable between
/// animators (every dialog can use one controller). Declare parameters and states before the
/// transitions that name them; a wrong name throws at once.
/// <code>
/// var c = new AnimatorController("dialog")
///     .Bool("dialogOpen")
///     .State("Closed", closedClip)          // the first state is the entry state
///     .State("Open", openClip)
///     .State("Close", closeClip)
///     .Transition("Closed", "Open", "dialogOpen", true)
///     .Transition("Close", "Open", "dialogOpen", true)
///     .Transition("Open", "Close", "dialogOpen", false);
/// </code>
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorParameter> _parameters = new();
    internal readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorTransition> _anyState = new();

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    /// <summary>The state an animator starts in (the first state added unless set).</summary>
    public AnimatorState? EntryState { get; private set; }

    public AnimatorController Bool(string name, bool defaultValue = false)
    {
        if (FindParameter(Animator.StringToHash(name)) >= 0) throw new ArgumentException($"controller '{Name}': parameter '{name}' is declared twice");
        _parameters.Add(new AnimatorParameter(name, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1)
    {
        if (FindState(name) != null) throw new ArgumentException($"controller '{Name}': state '{name}' is declared twice");
        var s = new AnimatorState(this, _states.Count, name, clip, speed);
        _states.Add(s);
        EntryState ??= s;
        return s;
    }

    public AnimatorController State(string name, AnimationClip? clip, float speed = 1) { AddState(name, clip, speed); return this; }

    public AnimatorController Entry(string state)
    {
        EntryState = FindState(state) ?? throw new ArgumentException($"controller '{Name}': no state '{state}'");
        return this;
    }

    /// <summary>A transition from <paramref name="from"/> (null: from any state) to <paramref name="to"/>; add its conditions on the result.</summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        var target = FindState(to) ?? throw new ArgumentException($"controller '{Name}': no state '{to}'");
        if (from == null)
        {
            var any = new AnimatorTransition(this, null, target);
            _anyState.Add(any);
            return any;
        }
        var source = FindState(from) ?? throw new ArgumentException($"controller '{Name}': no state '{from}'");
        var t = new AnimatorTransition(this, source, target);
        source._transitions.Add(t);
        return t;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when the bool <paramref name="parameter"/> equals <paramref name="value"/>;
    /// with <paramref name="exitTime"/> ≥ 0, only once the state's normalised time has reached it.</summary>
    public AnimatorController Transition(string from, string to, string parameter, bool value, float exitTime = -1)
    {
        var t = AddTransition(from, to).When(parameter, value);
        if (exitTime >= 0) t.WithExitTime(exitTime);
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> once the state's normalised time reaches <paramref name="exitTime"/>.</summary>
    public AnimatorController TransitionOnEnd(string from, string to, float exitTime = 1)
    {
        AddTransition(from, to).WithExitTime(exitTime);
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    internal int FindParameter(int hash)
    {
        for (int i = 0; i < _parameters.Count; i++) if (_parameters[i].Hash == hash) return i;
        return -1;
    }

    public override string ToString() => Name;
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, bool defaultValue) { Name = name; Hash = Animator.StringToHash(name); DefaultValue = defaultValue; }
    public string Name { get; }
    public int Hash { get; }
    public bool DefaultValue { get; }
    public override string ToString() => Name;
}

/// <summary>A state: a clip played at a speed, and the transitions that leave it (checked in the order added).</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorController controller, int index, string name, AnimationClip? clip, float speed)
    {
        Controller = controller; Index = index; Name = name; Clip = clip; Speed = speed; NameHash = Animator.StringToHash(name);
    }

    public AnimatorController Controller { get; }
    public int Index { get; }
    public string Name { get; }
    public int NameHash { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a transition from this state.</summary>
    public AnimatorTransition AddTransition(string to) => Controller.AddTransition(Name, to);

    public override string ToString() => Name;
}

/// <summary>
/// A switch to another state, taken (instantly, without blending) when every condition holds and,
/// with an exit time, once the current state's normalised time has reached it. A transition with
/// neither conditions nor exit time is taken when the state's clip has played once.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<(int Parameter, bool Value)> _conditions = new(1);

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        Controller = controller; From = from; To = to;
    }

    public AnimatorController Controller { get; }
    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }
    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }
    public int ConditionCount => _conditions.Count;

    public AnimatorTransition When(string parameter, bool value)
    {
        int p = Controller.FindParameter(Animator.StringToHash(parameter));
        if (p < 0) throw new ArgumentException($"controller '{Controller.Name}': no parameter '{parameter}'");
        _conditions.Add((p, value));
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any"} -> {To.Name}";
}
