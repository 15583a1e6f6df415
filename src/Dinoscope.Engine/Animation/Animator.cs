/*
 * Runs a state machine over compiled controller data and writes the resulting pose to a bone rig.
 * Bind builds tables that run parallel to the compiled arrays, so state and parameter indexes hold
 * only until the next bind; calls that look up a state or parameter go through EnsureCompiled
 * first, which binds again when the controller's version has changed. Tick then drives a frame in
 * a fixed order: transitions, time, clip events, fade, pose. Jump and FadeTo are the two ways into
 * a state, and both bump a serial number by which a running event pass can tell that its state was
 * left.
 */
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Animation;

/// <summary>What an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, int hash, float normalizedTime, float length, float speed, bool loop)
    {
        Name = name;
        NameHash = hash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }
    public int NameHash { get; }
    /// <summary>Passes played: 0.5 is halfway through the first pass, 2.25 a quarter into the third loop.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass at this state's speed.</summary>
    public float Length { get; }
    /// <summary>
    /// State speed × speed parameter × animator speed; negative when playing backwards.
    /// </summary>
    public float Speed { get; }
    public bool Loop { get; }
    /// <summary>
    /// Compares hashes, not text. A default value, as returned when nothing is bound, has hash 0
    /// and a null name.
    /// </summary>
    public bool IsName(string name) => Animator.StringToHash(name) == NameHash;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones under its object. Each frame (after the behaviours'
/// Update, in scaled time × <see cref="Speed"/>) it takes at most one transition — from any state first, then
/// from the current state — advances the current state, fires the clip events it passed, and crossfades the
/// bone poses. Events belong to the state that is playing: each fires once per pass of its clip (once per
/// loop), including when one frame jumps over it, and never after a transition has left the state.
/// Parameters are found by hash, so setting them by name allocates nothing.
/// </summary>
public sealed class Animator : Behaviour, IAnimationPlayer
{
    private struct ParamValue
    {
        public float F;
        public int I;
        public bool B;
        /// <summary>
        /// Rate of change carried between damped SetFloat calls; a plain SetFloat zeroes it.
        /// </summary>
        public float Velocity;
    }

    private AnimatorController? _controller;
    /// <summary>
    /// _state, _from, _values and _stateClips index into this object's arrays, so Bind must replace
    /// them together with it.
    /// </summary>
    private AnimatorController.Compiled? _c;
    private ParamValue[] _values = Array.Empty<ParamValue>();
    private BoneRig? _rig;
    /// <summary>
    /// Parallel to the compiled states; null for a state without a clip, which then shows the rest
    /// pose.
    /// </summary>
    private ClipBinding?[] _stateClips = Array.Empty<ClipBinding?>();
    /// <summary>
    /// _cur keeps the last pose shown, _src is scratch space for the outgoing state, and _snap
    /// holds the frozen pose of an interrupted fade.
    /// </summary>
    private readonly PoseBuffer _cur = new(), _src = new(), _snap = new();

    private int _state = -1;
    /// <summary>
    /// Both count passes, not seconds, and are not wrapped. _prevAdvance is the time before the
    /// last advance, so the pair spans what the last frame covered.
    /// </summary>
    private double _time, _prevAdvance;
    /// <summary>
    /// True from entering a state until its first advance is done, so that a point lying exactly on
    /// the start time still counts.
    /// </summary>
    private bool _fresh;
    private int _from = -1;
    private double _fromTime;
    /// <summary>
    /// The fade starts from _snap instead of a running state. _from is -1 while this is set.
    /// </summary>
    private bool _fromSnapshot;
    /// <summary>
    /// Seconds, scaled by the animator's speed but not by the state's.
    /// </summary>
    private float _fadeT, _fadeLen;
    private int _serial;
    private float _speed = 1f;

    int IAnimationPlayer.Slot { get; set; } = -1;

    /// <summary>Playback speed of the whole machine.</summary>
    public float Speed
    {
        get => _speed;
        // Zero freezes the machine and negative values play backwards; NaN and infinities become
        // 1.
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Keep state and parameters while disabled (the alternative resets them on enable).</summary>
    public bool KeepStateOnDisable { get; set; } = true;
    public bool FireEvents { get; set; } = true;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Assigning binds even when it is the same controller, so state and parameters start
            // over.
            _controller = value;
            Bind();
        }
    }

    public bool IsInTransition => _from >= 0 || _fromSnapshot;

    public AnimatorStateInfo CurrentState => GetCurrentAnimatorStateInfo(0);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (_c == null || _state < 0) return default;
        var s = _c.States[_state];
        float sp = StateSpeed(_state) * _speed;
        // The absolute value keeps the length positive in reverse: a 1 s state at combined speed
        // -0.25 reports 4 s. At speed 0 a pass never ends, hence infinity.
        return new AnimatorStateInfo(s.Name, s.Hash, (float)_time, sp != 0f ? s.Length / MathF.Abs(sp) : float.PositiveInfinity, sp, s.Loop);
    }

    /// <summary>The name's stable hash (FNV-1a over its characters); use it to skip hashing every frame.</summary>
    public static int StringToHash(string name)
    {
        // The hash relies on 32-bit wraparound, so it must stay unchecked even in a checked build.
        // Null hashes like the empty string.
        unchecked
        {
            uint h = 2166136261;
            if (name != null)
                foreach (char ch in name)
                {
                    // Low byte first, then the high byte, so characters that differ only in the
                    // high byte still hash differently. Changing the order changes the hash of
                    // each non-empty name.
                    h = (h ^ (byte)ch) * 16777619;
                    h = (h ^ (byte)(ch >> 8)) * 16777619;
                }
            return (int)h;
        }
    }

    // ---------------- lifecycle ----------------

    public override void OnEnable()
    {
        if (!KeepStateOnDisable && _controller != null) Rebind();
        GameObject.World.GetSystem<AnimationSystem>().Add(this);
    }

    public override void OnDisable()
    {
        GameObject.World.FindSystem<AnimationSystem>()?.Remove(this);
    }

    private void Bind()
    {
        // State is dropped before the null check, so an animator without a controller is left
        // idle: Tick returns early and the bones stay as they are.
        _c = null;
        _state = -1;
        _from = -1;
        _fromSnapshot = false;
        // Tells an event pass in progress that its state is gone, even when no new controller
        // follows.
        _serial++;
        if (_controller == null) return;
        _c = _controller.GetCompiled();
        _rig ??= new BoneRig(Transform, GameObject.Name);
        _stateClips = new ClipBinding?[_c.States.Length];
        for (int i = 0; i < _c.States.Length; i++)
            _stateClips[i] = _c.States[i].Clip != null ? _rig.Bind(_c.States[i].Clip!) : null;
        _values = new ParamValue[_c.Parameters.Length];
        ResetParameters();
        // Gives _cur a valid pose before the first Tick; two CrossFade calls in a row would
        // otherwise snapshot an unfilled buffer.
        _rig.FillRest(_cur);
        Jump(_c.DefaultState, 0.0);
    }

    private bool EnsureCompiled()
    {
        if (_controller == null) return false;
        if (_c == null || _c.Version != _controller.Version)
        {
            // the controller was edited after binding: bind again, keeping the playing state if it still exists
            string? playing = _c != null && _state >= 0 ? _c.States[_state].Name : null;
            // Bind also returns the parameters to their defaults. The old state is looked up by
            // name because indexes may have shifted, and it restarts at time 0; if it is gone, the
            // default state chosen by Bind stays.
            Bind();
            if (playing != null && _c!.StateByHash.TryGetValue(StringToHash(playing), out int s)) Jump(s, 0.0);
        }
        return _c != null;
    }

    private void ResetParameters()
    {
        var ps = _c!.Parameters;
        for (int i = 0; i < ps.Length; i++)
        {
            float d = ps[i].DefaultValue;
            // Fills each form of the value at once: a default of 2.6 gives F = 2.6, I = 3, B =
            // true.
            _values[i] = new ParamValue { F = d, I = (int)MathF.Round(d), B = d != 0f };
            // A trigger starts unset whatever its default value is.
            if (ps[i].Type == AnimatorParameterType.Trigger) _values[i].B = false;
        }
    }

    /// <summary>Back to the default state with default parameters and the bones at rest.</summary>
    public void Rebind()
    {
        if (!EnsureCompiled()) return;
        ResetParameters();
        _rig!.ResolveMissing();
        _rig.RestoreRest();
        _rig.FillRest(_cur);
        Jump(_c!.DefaultState, 0.0);
    }

    // ---------------- playing ----------------

    /// <summary>Switches to the state at once (no blend), at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!EnsureCompiled()) { WarnNoController("Play"); return; }
        int s = FindState(stateName);
        // Times beyond one pass are accepted: 2.25 starts a quarter into the third loop. An
        // unknown name leaves the current state playing.
        if (s >= 0) Jump(s, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>Fades into the state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        if (!EnsureCompiled()) { WarnNoController("CrossFade"); return; }
        int s = FindState(stateName);
        // A non-finite duration becomes 0, which FadeTo treats as an immediate switch.
        if (s >= 0) FadeTo(s, float.IsFinite(duration) ? duration : 0f, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    public bool HasState(string stateName) => EnsureCompiled() && _c!.StateByHash.ContainsKey(StringToHash(stateName));

    private int FindState(string name)
    {
        if (_c!.StateByHash.TryGetValue(StringToHash(name), out int s)) return s;
        // Warned also records parameter hashes. The complement gives states a different key, so a
        // missing state and a missing parameter of the same name are each reported once.
        if (_c.Warned.Add(~StringToHash(name))) Log.Warn($"animator on '{GameObject.Name}': no state '{name}'");
        return -1;
    }

    private void Jump(int state, double t)
    {
        _from = -1;
        _fromSnapshot = false;
        _state = state;
        // Equal times mean nothing has been covered yet, so an exit point before the start is not
        // counted as passed.
        _time = _prevAdvance = t;
        _fresh = true;
        _serial++;
    }

    private void FadeTo(int state, float duration, double t)
    {
        // Past this check _fadeLen is above zero, which Pose needs for its division.
        if (duration <= 0f || _state < 0)
        {
            Jump(state, t);
            return;
        }
        if (IsInTransition)
        {
            // interrupted mid-fade: fade on from the pose shown last frame
            _rig!.Copy(_cur, _snap);
            _fromSnapshot = true;
            _from = -1;
        }
        else
        {
            // The outgoing state keeps its own clock and goes on moving during the fade. These
            // must be saved before _state and _time are overwritten below.
            _from = _state;
            _fromTime = _time;
            _fromSnapshot = false;
        }
        _state = state;
        _time = _prevAdvance = t;
        _fresh = true;
        _fadeT = 0f;
        _fadeLen = duration;
        _serial++;
    }

    /// <summary>
    /// The serial changes on each jump, fade or bind, so re-entering the same state also ends the
    /// pass.
    /// </summary>
    bool IAnimationPlayer.StillInPass(int serial) => serial == _serial && IsActiveAndEnabled && !DestroyedFlag;

    void IAnimationPlayer.Tick(float deltaTime)
    {
        if (!EnsureCompiled() || _state < 0) return;
        float step = deltaTime * _speed;
        // With no time step nothing is evaluated, so triggers set while paused wait until time
        // moves again.
        if (step == 0f) return;

        // Runs before the advance: conditions see the time reached last frame, and a state entered
        // here already moves in this frame. The state must be read only afterwards.
        EvaluateTransitions();

        var st = _c!.States[_state];
        double prev = _time;
        // Converts seconds to passes: a 0.1 s step at state speed 2 over a 0.5 s clip adds 0.4.
        _time += step * StateSpeed(_state) / st.Length;
        _prevAdvance = prev;
        int serial = _serial;
        // The time comparison keeps events silent while the state runs backwards.
        if (FireEvents && st.Clip != null && _time >= prev)
            ClipEvents.Fire(st.Clip, st.Loop, prev, _time, _fresh, GameObject, this, serial);
        // If a receiver switched state, the flag now belongs to the new state and must stay set.
        if (_serial == serial) _fresh = false;
        if (_c == null || _state < 0 || !IsActiveAndEnabled) return; // a receiver unbound or disabled us

        if (IsInTransition)
        {
            // The absolute value lets a fade complete in reverse playback too. At animator speed 2
            // a 0.4 s fade takes 0.2 s.
            _fadeT += MathF.Abs(step);
            if (_from >= 0)
            {
                var fs = _c.States[_from];
                _fromTime += step * StateSpeed(_from) / fs.Length;
            }
            // Dropping the source before Pose makes this frame show the new state alone.
            if (_fadeT >= _fadeLen)
            {
                _from = -1;
                _fromSnapshot = false;
            }
        }
        Pose();
    }

    /// <summary>The state's own speed times its speed parameter, if it has one.</summary>
    private float StateSpeed(int state)
    {
        var st = _c!.States[state];
        int p = _c.SpeedParam[state];
        // A parameter value of 0 holds the state still, and a negative one reverses it.
        return p < 0 ? st.Speed : st.Speed * _values[p].F;
    }

    private void Pose()
    {
        var rig = _rig!;
        if (rig.Count == 0) return;
        // Starting from rest gives bones the clip does not drive a defined pose instead of last
        // frame's.
        rig.FillRest(_cur);
        var st = _c!.States[_state];
        var b = _stateClips[_state];
        if (b != null) rig.Sample(b, SampleTime(_time, st.Loop), st.Loop, _cur);
        if (IsInTransition)
        {
            // Share of the new state: 0.1 s into a 0.4 s fade gives 0.25.
            float w = Math.Clamp(_fadeT / _fadeLen, 0f, 1f);
            if (_fromSnapshot) rig.Mix(_snap, _cur, w);
            else
            {
                rig.FillRest(_src);
                var fs = _c.States[_from];
                var fb = _stateClips[_from];
                if (fb != null) rig.Sample(fb, SampleTime(_fromTime, fs.Loop), fs.Loop, _src);
                rig.Mix(_src, _cur, w);
            }
        }
        // _cur must hold the mixed result here, since an interrupting fade copies it as the pose
        // last shown.
        rig.Apply(_cur, onlyWeighted: false);
    }

    /// <summary>
    /// Looping keeps the fraction, so 2.25 gives 0.25 and -0.25 gives 0.75; otherwise the ends are
    /// held.
    /// </summary>
    private static float SampleTime(double t, bool loop) =>
        loop ? (float)(t - Math.Floor(t)) : (float)Math.Clamp(t, 0.0, 1.0);

    private void EvaluateTransitions()
    {
        var any = _c!.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            // Without the self check, a bool condition that stays true would restart the state on
            // each tick.
            if (t.To < 0 || (t.To == _state && !t.CanSelf)) continue;
            if (Holds(t)) { Take(t); return; }
        }
        var own = _c.ByState[_state];
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (t.To < 0) continue;
            // Array order is priority: the first transition that holds wins and the rest are not
            // looked at.
            if (Holds(t)) { Take(t); return; }
        }
    }

    private bool Holds(AnimatorController.CompiledTransition t)
    {
        var src = t.Source;
        // Exit time is measured on the playing state, for any-state transitions as well. With
        // neither exit time nor conditions, a transition holds at once.
        if (src.HasExitTime && !ExitReached(src.ExitTime)) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
            if (!Holds(conds[i])) return false;
        return true;
    }

    private bool ExitReached(float exit)
    {
        bool loop = _c!.States[_state].Loop;
        // Here the exit is a threshold on total passes and stays reached: 2.5 means halfway
        // through the third loop.
        if (!loop || exit >= 1f) return _time >= exit;
        // a looping state reaches its exit point once per loop
        double from = _prevAdvance, to = _time;
        // Finds the first exit point at or after the last frame's start. With exit 0.75 and a
        // frame from 1.7 to 1.8, k is 1 and t is 1.75, so it holds. The next frame starts at 1.8,
        // t becomes 2.75, and it does not hold until that point is crossed.
        long k = (long)Math.Ceiling(from - exit);
        if (k < 0) k = 0;
        double t = exit + k;
        // A point exactly on the start was already counted by the frame that ended there, so it
        // moves one loop on, unless the state has just been entered.
        if (t == from && !_fresh) t += 1.0;
        return t <= to && (t > from || _fresh);
    }

    private bool Holds(AnimatorController.CompiledCondition c)
    {
        // An unresolved parameter blocks the whole transition.
        if (c.Param < 0) return false;
        ref var v = ref _values[c.Param];
        switch (_c!.Parameters[c.Param].Type)
        {
            case AnimatorParameterType.Bool:
            case AnimatorParameterType.Trigger:
                // For Equals and NotEqual any non-zero threshold means true. Greater and Less do
                // not hold on a bool or trigger.
                return c.Mode switch
                {
                    AnimatorConditionMode.If => v.B,
                    AnimatorConditionMode.IfNot => !v.B,
                    AnimatorConditionMode.Equals => v.B == (c.Threshold != 0f),
                    AnimatorConditionMode.NotEqual => v.B != (c.Threshold != 0f),
                    _ => false,
                };
            case AnimatorParameterType.Int:
                // The threshold is rounded, so 2.6 compares as 3.
                int th = (int)MathF.Round(c.Threshold);
                return c.Mode switch
                {
                    AnimatorConditionMode.Greater => v.I > th,
                    AnimatorConditionMode.Less => v.I < th,
                    AnimatorConditionMode.Equals => v.I == th,
                    AnimatorConditionMode.NotEqual => v.I != th,
                    AnimatorConditionMode.If => v.I != 0,
                    AnimatorConditionMode.IfNot => v.I == 0,
                    _ => false,
                };
            default:
                // Equality allows a difference below 0.00001, because damped or computed floats
                // rarely match exactly.
                return c.Mode switch
                {
                    AnimatorConditionMode.Greater => v.F > c.Threshold,
                    AnimatorConditionMode.Less => v.F < c.Threshold,
                    AnimatorConditionMode.Equals => MathF.Abs(v.F - c.Threshold) < 1e-5f,
                    AnimatorConditionMode.NotEqual => MathF.Abs(v.F - c.Threshold) >= 1e-5f,
                    AnimatorConditionMode.If => v.F != 0f,
                    AnimatorConditionMode.IfNot => v.F == 0f,
                    _ => false,
                };
        }
    }

    private void Take(AnimatorController.CompiledTransition t)
    {
        var conds = t.Conditions;
        // Only the taken transition consumes its triggers; others stay set for later frames. Param
        // is a valid index here, since Holds rejects negative ones.
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].IsTrigger) _values[conds[i].Param].B = false;
        FadeTo(t.To, t.Source.Duration, t.Source.Offset);
    }

    // ---------------- parameters ----------------

    private int Param(int hash, string? name, AnimatorParameterType wanted)
    {
        // Must come before the lookup: it may bind again, and the returned index has to fit the
        // current _values. On -1, setters do nothing and getters return false or zero.
        if (!EnsureCompiled())
        {
            WarnNoController(name ?? "a parameter");
            return -1;
        }
        if (_c!.ParamByHash.TryGetValue(hash, out int i))
        {
            var type = _c.Parameters[i].Type;
            // Bool and Trigger share the B field, so either may be used as the other without a
            // warning.
            bool fits = type == wanted
                        || (wanted == AnimatorParameterType.Bool && type == AnimatorParameterType.Trigger)
                        || (wanted == AnimatorParameterType.Trigger && type == AnimatorParameterType.Bool);
            // A mismatch only warns, once per parameter and requested type; the index is still
            // returned and the value gets converted.
            if (!fits && _c.Warned.Add(hash ^ (int)wanted * 7919))
                Log.Warn($"animator on '{GameObject.Name}': parameter '{_c.Parameters[i].Name}' is a {type}, used as a {wanted}");
            return i;
        }
        if (_c.Warned.Add(hash))
            Log.Warn($"animator on '{GameObject.Name}': no parameter {(name != null ? $"'{name}'" : $"with hash {hash}")}");
        return -1;
    }

    private void Store(int i, float f)
    {
        ref var v = ref _values[i];
        // Converts to the declared type: 2.6 becomes 3 in an Int and true in a Bool or Trigger.
        switch (_c!.Parameters[i].Type)
        {
            case AnimatorParameterType.Float: v.F = f; break;
            case AnimatorParameterType.Int: v.I = (int)MathF.Round(f); break;
            default: v.B = f != 0f; break;
        }
    }

    private float Read(int i)
    {
        ref var v = ref _values[i];
        return _c!.Parameters[i].Type switch
        {
            AnimatorParameterType.Float => v.F,
            AnimatorParameterType.Int => v.I,
            _ => v.B ? 1f : 0f,
        };
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int hash) => SetTrigger(hash, null);
    private void SetTrigger(int hash, string? name)
    {
        int i = Param(hash, name, AnimatorParameterType.Trigger);
        // Stays set until a transition that tests it is taken, ResetTrigger clears it, or the
        // parameters are reset.
        if (i >= 0) Store(i, 1f);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int hash) => ResetTrigger(hash, null);
    private void ResetTrigger(int hash, string? name)
    {
        int i = Param(hash, name, AnimatorParameterType.Trigger);
        if (i >= 0) Store(i, 0f);
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int hash, bool value) => SetBool(hash, value, null);
    private void SetBool(int hash, bool value, string? name)
    {
        int i = Param(hash, name, AnimatorParameterType.Bool);
        if (i >= 0) Store(i, value ? 1f : 0f);
    }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int hash) => GetBool(hash, null);
    private bool GetBool(int hash, string? name)
    {
        int i = Param(hash, name, AnimatorParameterType.Bool);
        return i >= 0 && Read(i) != 0f;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);
    private void SetInteger(int hash, int value, string? name)
    {
        int i = Param(hash, name, AnimatorParameterType.Int);
        if (i < 0) return;
        // Avoids the trip through float, which cannot hold every large int: 16777217 would come
        // back as 16777216.
        if (_c!.Parameters[i].Type == AnimatorParameterType.Int) _values[i].I = value;
        else Store(i, value);
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int hash) => GetInteger(hash, null);
    private int GetInteger(int hash, string? name)
    {
        int i = Param(hash, name, AnimatorParameterType.Int);
        if (i < 0) return 0;
        return _c!.Parameters[i].Type == AnimatorParameterType.Int ? _values[i].I : (int)MathF.Round(Read(i));
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);
    private void SetFloat(int hash, float value, string? name)
    {
        int i = Param(hash, name, AnimatorParameterType.Float);
        if (i < 0) return;
        // Keeps NaN and infinities out of the conditions and speed factors.
        if (!float.IsFinite(value)) value = 0f;
        Store(i, value);
        // A later damped call then starts from standstill instead of the speed of an earlier
        // motion.
        _values[i].Velocity = 0f;
    }

    /// <summary>
    /// Moves the float toward <paramref name="value"/> smoothly: <paramref name="dampTime"/> is roughly how long
    /// it takes to get there, <paramref name="deltaTime"/> how much time this call covers.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        SetFloat(StringToHash(name), value, dampTime, deltaTime, name);

    public void SetFloat(int hash, float value, float dampTime, float deltaTime) =>
        SetFloat(hash, value, dampTime, deltaTime, null);

    private void SetFloat(int hash, float value, float dampTime, float deltaTime, string? name)
    {
        int i = Param(hash, name, AnimatorParameterType.Float);
        if (i < 0) return;
        if (!float.IsFinite(value)) value = 0f;
        // Must be a ref: damping writes both value and velocity back into the array slot.
        ref var v = ref _values[i];
        // Only floats can be damped; other types take the value at once. The negated comparison
        // also catches a NaN dampTime.
        if (_c!.Parameters[i].Type != AnimatorParameterType.Float || !(dampTime > 0f) || !float.IsFinite(deltaTime))
        {
            Store(i, value);
            return;
        }
        if (deltaTime <= 0f) return;
        v.F = MathX.SmoothDamp(v.F, value, ref v.Velocity, dampTime, deltaTime);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int hash) => GetFloat(hash, null);
    private float GetFloat(int hash, string? name)
    {
        int i = Param(hash, name, AnimatorParameterType.Float);
        return i >= 0 ? Read(i) : 0f;
    }

    /// <summary>
    /// Unlike the getters, this asks without logging a warning for an unknown name.
    /// </summary>
    public bool HasParameter(string name) => EnsureCompiled() && _c!.ParamByHash.ContainsKey(StringToHash(name));

    private bool _warnedNoController;

    private void WarnNoController(string what)
    {
        // One warning per animator, whichever call came first; assigning a controller does not
        // re-arm it.
        if (_warnedNoController) return;
        _warnedNoController = true;
        Log.Warn($"animator on '{GameObject.Name}' has no controller; {what} ignored");
    }
}
