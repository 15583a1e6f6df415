using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Animation;

/// <summary>A local position and rotation of one bone.</summary>
public struct Pose
{
    public Vector3 Position;
    public Quaternion Rotation;

    public Pose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>How key values relate to the bone.</summary>
public enum CurveSpace
{
    /// <summary>Keys are offsets from the bone's rest pose: position added, rotation applied in the rest frame.</summary>
    Additive,
    /// <summary>Keys are the bone's local position and rotation themselves.</summary>
    Absolute,
}

public enum KeyInterpolation
{
    Linear,
    /// <summary>Eases in and out of every key (smoothstep between keys).</summary>
    Smooth,
}

/// <summary>
/// The motion of one bone over a clip: keyed rotations (slerped) and positions (lerped) at normalised times
/// 0–1, or a procedural sampler. The bone is found by its path under the animated object ("Neck/Head") or,
/// for a plain name, anywhere below it.
/// </summary>
public sealed class BoneCurve
{
    private readonly List<float> _rotTimes = new();
    private readonly List<Quaternion> _rotKeys = new();
    private readonly List<float> _posTimes = new();
    private readonly List<Vector3> _posKeys = new();
    private float[] _rt = Array.Empty<float>(), _pt = Array.Empty<float>();
    private Quaternion[] _rk = Array.Empty<Quaternion>();
    private Vector3[] _pk = Array.Empty<Vector3>();
    private bool _dirty;

    public BoneCurve(string bonePath) => BonePath = bonePath ?? "";

    public string BonePath { get; }
    public CurveSpace Space { get; set; } = CurveSpace.Additive;
    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;

    /// <summary>Procedural motion: normalised time to pose. Used instead of keys when set.</summary>
    public Func<float, Pose>? Sampler { get; private set; }
    private bool _samplerPosition, _samplerRotation;

    public bool HasRotation => Sampler != null ? _samplerRotation : _rotKeys.Count > 0;
    public bool HasPosition => Sampler != null ? _samplerPosition : _posKeys.Count > 0;
    public int RotationKeyCount => _rotKeys.Count;
    public int PositionKeyCount => _posKeys.Count;

    /// <summary>A rotation key from Euler angles in degrees (pitch, yaw, roll) at normalised time t.</summary>
    public BoneCurve Rot(float t, float x, float y, float z) => Rot(t, MathX.Euler(x, y, z));

    public BoneCurve Rot(float t, Vector3 euler) => Rot(t, MathX.Euler(euler));

    public BoneCurve Rot(float t, Quaternion rotation)
    {
        Insert(_rotTimes, _rotKeys, ClampTime(t), Quaternion.Normalize(rotation));
        return this;
    }

    public BoneCurve Pos(float t, float x, float y, float z) => Pos(t, new Vector3(x, y, z));

    public BoneCurve Pos(float t, Vector3 position)
    {
        Insert(_posTimes, _posKeys, ClampTime(t), position);
        return this;
    }

    /// <summary>
    /// A sine swing of the rotation over one cycle of the clip: euler(t) = center + amplitude × sin(2π(t + phase)),
    /// keyed at <paramref name="samples"/> points. Legs, tails and heads of walk cycles are built from these.
    /// </summary>
    public BoneCurve Swing(Vector3 amplitude, float phase = 0f, Vector3 center = default, int samples = 8, int cycles = 1)
    {
        samples = Math.Max(4, samples) * Math.Max(1, cycles);
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples;
            float s = MathF.Sin(2f * MathF.PI * (t * Math.Max(1, cycles) + phase));
            Rot(t, center + amplitude * s);
        }
        return this;
    }

    /// <summary>A sine bob of the position over the clip, like <see cref="Swing"/>.</summary>
    public BoneCurve Bob(Vector3 amplitude, float phase = 0f, Vector3 center = default, int samples = 8, int cycles = 1)
    {
        samples = Math.Max(4, samples) * Math.Max(1, cycles);
        for (int i = 0; i <= samples; i++)
        {
            float t = i / (float)samples;
            float s = MathF.Sin(2f * MathF.PI * (t * Math.Max(1, cycles) + phase));
            Pos(t, center + amplitude * s);
        }
        return this;
    }

    /// <summary>Motion computed by code; <paramref name="position"/>/<paramref name="rotation"/> say which channels it drives.</summary>
    public BoneCurve Procedural(Func<float, Pose> sampler, bool position = false, bool rotation = true)
    {
        Sampler = sampler;
        _samplerPosition = position;
        _samplerRotation = rotation;
        return this;
    }

    public BoneCurve InSpace(CurveSpace space)
    {
        Space = space;
        return this;
    }

    public BoneCurve Smooth()
    {
        Interpolation = KeyInterpolation.Smooth;
        return this;
    }

    /// <summary>Rotation at normalised time t (already wrapped or clamped into 0–1).</summary>
    internal Quaternion SampleRotation(float t, bool loop)
    {
        Bake();
        int n = _rk.Length;
        if (n == 1) return _rk[0];
        Locate(_rt, t, loop, out int a, out int b, out float f);
        if (Interpolation == KeyInterpolation.Smooth) f = f * f * (3f - 2f * f);
        return Quaternion.Slerp(_rk[a], _rk[b], f);
    }

    internal Vector3 SamplePosition(float t, bool loop)
    {
        Bake();
        int n = _pk.Length;
        if (n == 1) return _pk[0];
        Locate(_pt, t, loop, out int a, out int b, out float f);
        if (Interpolation == KeyInterpolation.Smooth) f = f * f * (3f - 2f * f);
        return Vector3.Lerp(_pk[a], _pk[b], f);
    }

    /// <summary>The two keys around t and the fraction between them; a loop wraps from the last key to the first.</summary>
    private static void Locate(float[] times, float t, bool loop, out int a, out int b, out float f)
    {
        int n = times.Length;
        if (t <= times[0])
        {
            if (loop && times[0] > 0f)
            {
                a = n - 1;
                b = 0;
                float span = 1f - times[n - 1] + times[0];
                f = span > 0f ? (t + 1f - times[n - 1]) / span : 0f;
                return;
            }
            a = b = 0;
            f = 0f;
            return;
        }
        if (t >= times[n - 1])
        {
            if (loop && times[n - 1] < 1f)
            {
                a = n - 1;
                b = 0;
                float span = 1f - times[n - 1] + times[0];
                f = span > 0f ? (t - times[n - 1]) / span : 0f;
                return;
            }
            a = b = n - 1;
            f = 0f;
            return;
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        a = lo;
        b = hi;
        float d = times[b] - times[a];
        f = d > 0f ? (t - times[a]) / d : 0f;
    }

    private void Bake()
    {
        if (!_dirty) return;
        _rt = _rotTimes.ToArray();
        _rk = _rotKeys.ToArray();
        _pt = _posTimes.ToArray();
        _pk = _posKeys.ToArray();
        _dirty = false;
    }

    private void Insert<T>(List<float> times, List<T> keys, float t, T value)
    {
        int i = times.Count;
        while (i > 0 && times[i - 1] > t) i--;
        if (i > 0 && times[i - 1] == t)
        {
            keys[i - 1] = value; // same time: the later key wins
        }
        else
        {
            times.Insert(i, t);
            keys.Insert(i, value);
        }
        _dirty = true;
    }

    private float ClampTime(float t)
    {
        if (float.IsFinite(t) && t >= 0f && t <= 1f) return t;
        Log.Warn($"key time {t} on bone '{BonePath}' is outside 0–1; clamped");
        return float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f;
    }

    /// <summary>Samples keys once so the first frame does not copy them.</summary>
    internal void Prepare() => Bake();
}

/// <summary>An operation called by name on the animated object when its clip passes <see cref="NormalizedTime"/>.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float normalizedTime, string functionName, object? argument = null)
    {
        NormalizedTime = normalizedTime;
        FunctionName = functionName;
        Argument = argument;
    }

    public float NormalizedTime { get; }
    public string FunctionName { get; }
    public object? Argument { get; }
}

/// <summary>
/// A named, procedural motion: bone curves over normalised time 0–1 spread over <see cref="Length"/> seconds,
/// and events. Clips are shared data: many animators play the same clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = 1f;

    public AnimationClip(string name, float length = 1f, bool loop = false)
    {
        Name = name ?? "";
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length
    {
        get => _length;
        set
        {
            if (float.IsFinite(value) && value >= 0.001f) _length = value;
            else
            {
                Log.Warn($"clip '{Name}' length {value} is not usable; using 0.001 s");
                _length = 0.001f;
            }
        }
    }
    public bool Loop { get; set; }
    public IReadOnlyList<BoneCurve> Curves => _curves;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    /// <summary>Bumped when curves are added, so players bind the new bones.</summary>
    internal int Version { get; private set; }

    /// <summary>The curve of a bone, created on first use.</summary>
    public BoneCurve Bone(string bonePath)
    {
        foreach (var c in _curves)
            if (c.BonePath == bonePath) return c;
        var curve = new BoneCurve(bonePath);
        _curves.Add(curve);
        Version++;
        return curve;
    }

    /// <summary>Adds an event; the operation is sent to every component of the animated object.</summary>
    public AnimationClip AddEvent(float normalizedTime, string functionName, object? argument = null)
    {
        if (string.IsNullOrEmpty(functionName))
        {
            Log.Warn($"clip '{Name}': an event without an operation name was ignored");
            return this;
        }
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f || normalizedTime > 1f)
        {
            Log.Warn($"clip '{Name}': event '{functionName}' at {normalizedTime} moved into 0–1");
            normalizedTime = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f;
        }
        int i = _events.Count;
        while (i > 0 && _events[i - 1].NormalizedTime > normalizedTime) i--;
        _events.Insert(i, new AnimationEvent(normalizedTime, functionName, argument));
        return this;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s{(Loop ? ", loop" : "")})";
}
