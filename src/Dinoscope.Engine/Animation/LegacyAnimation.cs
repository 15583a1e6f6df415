using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Animation;

public enum WrapMode
{
    /// <summary>The player's mode, else the clip's loop flag (loop or once).</summary>
    Default,
    /// <summary>Play one pass, then stop (the bones keep the last pose).</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Play one pass and hold the last pose; still playing.</summary>
    ClampForever,
}

/// <summary>One clip of a <see cref="LegacyAnimation"/> and how it is playing.</summary>
public sealed class AnimationState
{
    private float _speed = 1f, _time;

    internal AnimationState(string name, AnimationClip clip, ClipBinding binding)
    {
        Name = name;
        Clip = clip;
        Binding = binding;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    internal ClipBinding Binding;

    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Seconds into the clip (keeps growing over loops).</summary>
    public float Time
    {
        get => _time;
        set => _time = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Passes played: 0–1 over the first pass.</summary>
    public float NormalizedTime
    {
        get => _time / Clip.Length;
        set => Time = value * Clip.Length;
    }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length => Clip.Length;
    public WrapMode WrapMode { get; set; } = WrapMode.Default;
    public bool Enabled { get; internal set; }
    public float Weight { get; internal set; }
    internal float TargetWeight, FadeRate;
    internal bool Fresh;
}

/// <summary>
/// The clip player: named clips played, crossfaded and stopped by code (a rifle's fire, reload and ready
/// motions). <see cref="Play(string)"/> does not rewind a clip that is already playing, and starts a stopped
/// one from its <see cref="AnimationState.Time"/> (0 unless set). A clip played once stops by itself at its
/// end, and its time goes back to 0. Events fire as with the animator: once per pass.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IAnimationPlayer
{
    private readonly List<AnimationState> _states = new();
    private readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);
    private BoneRig? _rig;
    private readonly PoseBuffer _pose = new(), _tmp = new();
    private int _serial;
    private HashSet<string>? _warned;

    int IAnimationPlayer.Slot { get; set; } = -1;

    /// <summary>The default clip, played by <see cref="Play()"/> and at start when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; }
    public WrapMode WrapMode { get; set; } = WrapMode.Default;
    public bool FireEvents { get; set; } = true;

    public int ClipCount => _states.Count;
    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>The state of a clip by name, or null (logged once).</summary>
    public AnimationState? this[string name] => Find(name);

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying()
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Enabled) return true;
        return false;
    }

    public bool IsPlaying(string name) => _byName.TryGetValue(name, out var s) && s.Enabled;

    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        _rig ??= new BoneRig(Transform, GameObject.Name);
        if (_byName.TryGetValue(name, out var existing))
        {
            if (ReferenceEquals(existing.Clip, clip)) return existing;
            RemoveClip(name);
        }
        var s = new AnimationState(name, clip, _rig.Bind(clip));
        _states.Add(s);
        _byName[name] = s;
        return s;
    }

    public void RemoveClip(string name)
    {
        if (!_byName.Remove(name, out var s)) return;
        _states.Remove(s);
        _serial++;
    }

    public float GetClipLength(string name) => Find(name)?.Length ?? 0f;

    public override void Start()
    {
        _rig?.ResolveMissing();
        if (PlayAutomatically && Clip != null) Play();
    }

    public override void OnEnable() => GameObject.World.GetSystem<AnimationSystem>().Add(this);

    public override void OnDisable() => GameObject.World.FindSystem<AnimationSystem>()?.Remove(this);

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (Clip == null)
        {
            Warn("(default)", "has no default clip to play");
            return false;
        }
        if (!_byName.ContainsKey(Clip.Name)) AddClip(Clip);
        return Play(Clip.Name);
    }

    /// <summary>Plays a clip alone: every other clip stops.</summary>
    public bool Play(string name)
    {
        var s = Find(name);
        if (s == null) return false;
        bool changed = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (ReferenceEquals(o, s) || !o.Enabled) continue;
            StopState(o);
            changed = true;
        }
        if (!s.Enabled)
        {
            s.Enabled = true;
            s.Fresh = true;
            changed = true;
        }
        s.Weight = s.TargetWeight = 1f;
        s.FadeRate = 0f;
        if (changed) _serial++;
        return true;
    }

    /// <summary>Fades the clip in and every other clip out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!(fadeLength > 0f) || !float.IsFinite(fadeLength))
        {
            Play(name);
            return;
        }
        var s = Find(name);
        if (s == null) return;
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (ReferenceEquals(o, s) || !o.Enabled) continue;
            o.TargetWeight = 0f;
            o.FadeRate = MathF.Max(o.Weight, 1e-3f) / fadeLength;
        }
        if (!s.Enabled)
        {
            s.Enabled = true;
            s.Fresh = true;
            s.Weight = 0f;
        }
        s.TargetWeight = 1f;
        s.FadeRate = 1f / fadeLength;
        _serial++;
    }

    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
        _serial++;
    }

    public void Stop(string name)
    {
        if (!_byName.TryGetValue(name, out var s)) return;
        StopState(s);
        _serial++;
    }

    public void Rewind(string name)
    {
        if (_byName.TryGetValue(name, out var s)) s.Time = 0f;
    }

    /// <summary>Puts the current pose on the bones now, without advancing time.</summary>
    public void Sample() => PoseBones();

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
        s.Weight = s.TargetWeight = 0f;
        s.FadeRate = 0f;
    }

    private WrapMode WrapOf(AnimationState s)
    {
        if (s.WrapMode != WrapMode.Default) return s.WrapMode;
        if (WrapMode != WrapMode.Default) return WrapMode;
        return s.Clip.Loop ? WrapMode.Loop : WrapMode.Once;
    }

    bool IAnimationPlayer.StillInPass(int serial) => serial == _serial && IsActiveAndEnabled && !DestroyedFlag;

    void IAnimationPlayer.Tick(float deltaTime)
    {
        if (deltaTime == 0f || _states.Count == 0) return;
        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            if (s.FadeRate > 0f)
            {
                s.Weight = Core.MathX.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * deltaTime);
                if (s.TargetWeight <= 0f && s.Weight <= 0f)
                {
                    StopState(s);
                    continue;
                }
                if (s.Weight == s.TargetWeight) s.FadeRate = 0f;
            }
            any = true;
            double prev = s.Time / (double)s.Length;
            s.Time += deltaTime * s.Speed;
            double cur = s.Time / (double)s.Length;
            var wrap = WrapOf(s);
            bool looping = wrap == WrapMode.Loop || wrap == WrapMode.PingPong;
            if (FireEvents && s.TargetWeight > 0f && cur >= prev)
            {
                int serial = _serial;
                ClipEvents.Fire(s.Clip, looping, prev, looping ? cur : Math.Min(cur, 1.0), s.Fresh, GameObject, this, serial);
                if (serial != _serial || !IsActiveAndEnabled) return; // a receiver changed what plays; next frame poses it
            }
            s.Fresh = false;
        }
        if (!any) return;
        PoseBones();
        // one-shot clips that reached their end stop now, after their last pose went on
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Enabled && WrapOf(s) == WrapMode.Once && s.NormalizedTime >= 1f)
            {
                StopState(s);
                _serial++;
            }
        }
    }

    private void PoseBones()
    {
        var rig = _rig;
        if (rig == null || rig.Count == 0) return;
        rig.FillRest(_pose);
        _tmp.EnsureSize(rig.Count);
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled || s.Weight <= 0f) continue;
            var b = s.Binding;
            if (b.Version != s.Clip.Version) s.Binding = b = rig.Bind(s.Clip);
            rig.FillRest(_tmp);
            rig.Sample(b, SampleTime(s), WrapOf(s) == WrapMode.Loop, _tmp);
            var bones = b.Bones;
            for (int k = 0; k < bones.Length; k++)
            {
                int bone = bones[k];
                if (bone < 0) continue;
                float acc = _pose.Weight[bone] + s.Weight;
                float f = s.Weight / acc;
                _pose.Pos[bone] = System.Numerics.Vector3.Lerp(_pose.Pos[bone], _tmp.Pos[bone], f);
                _pose.Rot[bone] = BoneRig.Nlerp(_pose.Rot[bone], _tmp.Rot[bone], f);
                _pose.Weight[bone] = acc;
            }
        }
        rig.Apply(_pose, onlyWeighted: true);
    }

    private float SampleTime(AnimationState s)
    {
        double n = s.Time / (double)s.Length;
        switch (WrapOf(s))
        {
            case WrapMode.Loop:
                return (float)(n - Math.Floor(n));
            case WrapMode.PingPong:
                double k = Math.Floor(n);
                double f = n - k;
                return (float)(((long)k & 1) == 0 ? f : 1.0 - f);
            default:
                return (float)Math.Clamp(n, 0.0, 1.0);
        }
    }

    private AnimationState? Find(string name)
    {
        if (name != null && _byName.TryGetValue(name, out var s)) return s;
        Warn(name ?? "(null)", "has no clip by that name");
        return null;
    }

    private void Warn(string name, string what)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name)) Log.Warn($"clip player on '{GameObject.Name}' {what}: '{name}'");
    }
}
