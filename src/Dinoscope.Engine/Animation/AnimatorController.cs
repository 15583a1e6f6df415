using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition using it fires (or it is reset).</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Default value (bools and triggers: non-zero is true; ints are rounded).</summary>
    public float DefaultValue { get; }
}

public readonly struct AnimatorCondition
{
    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }
}

/// <summary>
/// A way from one state (or from any state) to another: all conditions must hold, and with an exit time
/// the source must have played at least that far (a looping source: each time it passes that point).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _owner;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to, float duration)
    {
        _owner = owner;
        From = from;
        Destination = to;
        Duration = duration;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState Destination { get; }
    /// <summary>Crossfade length in seconds.</summary>
    public float Duration { get; set; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }
    /// <summary>
    /// For transitions from any state: may it restart the state it leads to? Unset means only when it needs a
    /// trigger (a trigger is used up, a bool would restart the state every frame).
    /// </summary>
    public bool? CanTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        _owner.Touch();
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);
    public AnimatorTransition WhenBool(string parameter, bool value) => When(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);
    public AnimatorTransition WhenInt(string parameter, AnimatorConditionMode mode, int value) => When(parameter, mode, value);
    public AnimatorTransition WhenFloat(string parameter, AnimatorConditionMode mode, float value) => When(parameter, mode, value);

    /// <summary>Fires no earlier than the source's normalised time <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 1f;
        _owner.Touch();
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }
}

public sealed class AnimatorState
{
    private readonly AnimatorController _owner;
    internal readonly List<AnimatorTransition> TransitionList = new();

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip, float speed, bool? loop, int index)
    {
        _owner = owner;
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        LoopOverride = loop;
        Index = index;
    }

    public string Name { get; }
    public int Hash { get; }
    internal int Index { get; }
    public AnimationClip? Clip { get; set; }
    /// <summary>Playback speed of this state (multiplied by the animator's).</summary>
    public float Speed { get; set; }

    private string? _speedParameter;

    /// <summary>
    /// A float parameter whose value multiplies <see cref="Speed"/> while the state plays (a walk cycle that
    /// keeps pace with the ground speed); null for none.
    /// </summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value;
            _owner.Touch();
        }
    }
    /// <summary>Overrides the clip's own loop flag when set.</summary>
    public bool? LoopOverride { get; set; }
    public bool Loop => LoopOverride ?? Clip?.Loop ?? false;
    /// <summary>Seconds of one pass at speed 1 (one second for a state without a clip).</summary>
    public float Length => Clip?.Length ?? 1f;
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    public AnimatorTransition AddTransition(AnimatorState to, float duration = 0.15f)
    {
        var t = new AnimatorTransition(_owner, this, to, duration);
        TransitionList.Add(t);
        _owner.Touch();
        return t;
    }
}

/// <summary>
/// A state machine description shared by every animator that plays it: parameters, states with their clips,
/// and transitions. Built in code, e.g.
/// <c>var walk = c.AddState("Walk", walkClip); c.AddAnyStateTransition(walk).WhenTrigger("Move1");</c>
/// The first state added is the default one.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    internal readonly List<AnimatorTransition> AnyStateList = new();

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateList;
    public AnimatorState? DefaultState { get; set; }
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        foreach (var p in _parameters)
            if (p.Name == name)
            {
                if (p.Type != type) Log.Warn($"controller '{Name}': parameter '{name}' already exists as {p.Type}");
                return p;
            }
        var created = new AnimatorParameter(name, type, defaultValue);
        _parameters.Add(created);
        Touch();
        return created;
    }

    public AnimatorController AddTrigger(string name) { AddParameter(name, AnimatorParameterType.Trigger); return this; }
    public AnimatorController AddBool(string name, bool value = false) { AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f); return this; }
    public AnimatorController AddInt(string name, int value = 0) { AddParameter(name, AnimatorParameterType.Int, value); return this; }
    public AnimatorController AddFloat(string name, float value = 0f) { AddParameter(name, AnimatorParameterType.Float, value); return this; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null)
    {
        foreach (var s in _states)
            if (s.Name == name)
            {
                Log.Warn($"controller '{Name}': state '{name}' already exists");
                return s;
            }
        var st = new AnimatorState(this, name, clip, float.IsFinite(speed) ? speed : 1f, loop, _states.Count);
        _states.Add(st);
        DefaultState ??= st;
        Touch();
        return st;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration = 0.15f)
    {
        var t = new AnimatorTransition(this, null, to, duration);
        AnyStateList.Add(t);
        Touch();
        return t;
    }

    // ---------------- compiled form ----------------

    internal sealed class CompiledCondition
    {
        public int Param;              // -1: unknown parameter, never true
        public AnimatorConditionMode Mode;
        public float Threshold;
        public bool IsTrigger;
    }

    internal sealed class CompiledTransition
    {
        public required AnimatorTransition Source;
        public int To;
        public CompiledCondition[] Conditions = Array.Empty<CompiledCondition>();
        public bool CanSelf;
    }

    internal sealed class Compiled
    {
        public int Version;
        public AnimatorParameter[] Parameters = Array.Empty<AnimatorParameter>();
        public Dictionary<int, int> ParamByHash = new();
        public Dictionary<int, int> StateByHash = new();
        public AnimatorState[] States = Array.Empty<AnimatorState>();
        public CompiledTransition[][] ByState = Array.Empty<CompiledTransition[]>();
        public CompiledTransition[] AnyState = Array.Empty<CompiledTransition>();
        /// <summary>Per state: the float parameter multiplying its speed, or -1.</summary>
        public int[] SpeedParam = Array.Empty<int>();
        public int DefaultState = -1;
        /// <summary>Names already warned about (shared by every animator of this controller).</summary>
        public HashSet<int> Warned = new();
    }

    private Compiled? _compiled;

    internal Compiled GetCompiled()
    {
        if (_compiled != null && _compiled.Version == Version) return _compiled;
        var c = new Compiled { Version = Version };
        c.Parameters = _parameters.ToArray();
        for (int i = 0; i < c.Parameters.Length; i++)
            if (!c.ParamByHash.TryAdd(c.Parameters[i].Hash, i))
                Log.Warn($"controller '{Name}': parameter '{c.Parameters[i].Name}' has the same hash as another; rename it");
        c.States = _states.ToArray();
        for (int i = 0; i < c.States.Length; i++) c.StateByHash.TryAdd(c.States[i].Hash, i);
        c.ByState = new CompiledTransition[c.States.Length][];
        for (int i = 0; i < c.States.Length; i++)
        {
            var list = c.States[i].TransitionList;
            c.ByState[i] = new CompiledTransition[list.Count];
            for (int k = 0; k < list.Count; k++) c.ByState[i][k] = CompileTransition(c, list[k]);
        }
        c.SpeedParam = new int[c.States.Length];
        for (int i = 0; i < c.States.Length; i++)
        {
            string? name = c.States[i].SpeedParameter;
            c.SpeedParam[i] = -1;
            if (name == null) continue;
            if (c.ParamByHash.TryGetValue(Animator.StringToHash(name), out int pi) && c.Parameters[pi].Type == AnimatorParameterType.Float)
                c.SpeedParam[i] = pi;
            else Log.Warn($"controller '{Name}': state '{c.States[i].Name}' takes its speed from '{name}', which is no float parameter");
        }
        c.AnyState = new CompiledTransition[AnyStateList.Count];
        for (int k = 0; k < AnyStateList.Count; k++) c.AnyState[k] = CompileTransition(c, AnyStateList[k]);
        c.DefaultState = DefaultState != null ? IndexOf(DefaultState) : (c.States.Length > 0 ? 0 : -1);
        _compiled = c;
        return c;
    }

    private int IndexOf(AnimatorState s)
    {
        for (int i = 0; i < _states.Count; i++) if (ReferenceEquals(_states[i], s)) return i;
        return -1;
    }

    private CompiledTransition CompileTransition(Compiled c, AnimatorTransition t)
    {
        var ct = new CompiledTransition { Source = t, To = IndexOf(t.Destination) };
        if (ct.To < 0) Log.Warn($"controller '{Name}': a transition leads to state '{t.Destination.Name}' of another controller");
        ct.Conditions = new CompiledCondition[t.Conditions.Count];
        bool hasTrigger = false;
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            var cond = t.Conditions[i];
            int p = c.ParamByHash.TryGetValue(Animator.StringToHash(cond.Parameter), out int pi) ? pi : -1;
            if (p < 0) Log.Warn($"controller '{Name}': a transition to '{t.Destination.Name}' tests unknown parameter '{cond.Parameter}'");
            bool trig = p >= 0 && c.Parameters[p].Type == AnimatorParameterType.Trigger;
            hasTrigger |= trig;
            ct.Conditions[i] = new CompiledCondition { Param = p, Mode = cond.Mode, Threshold = cond.Threshold, IsTrigger = trig };
        }
        ct.CanSelf = t.CanTransitionToSelf ?? hasTrigger;
        return ct;
    }
}
