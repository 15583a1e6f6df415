using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Animation;

/// <summary>Which parts of a bone any clip of a player drives.</summary>
[Flags]
internal enum BoneChannels : byte
{
    None = 0,
    Position = 1,
    Rotation = 2,
}

/// <summary>A clip's curves mapped to the bones of one rig.</summary>
internal sealed class ClipBinding
{
    public required AnimationClip Clip;
    public int Version;
    public int[] Bones = Array.Empty<int>();
}

/// <summary>One pose per bone of a rig.</summary>
internal sealed class PoseBuffer
{
    public Vector3[] Pos = Array.Empty<Vector3>();
    public Quaternion[] Rot = Array.Empty<Quaternion>();
    public float[] Weight = Array.Empty<float>();

    public void EnsureSize(int n)
    {
        if (Pos.Length >= n) return;
        int size = Math.Max(n, Pos.Length * 2);
        Array.Resize(ref Pos, size);
        Array.Resize(ref Rot, size);
        Array.Resize(ref Weight, size);
    }
}

/// <summary>
/// The bones a player animates under its object, found once by path (or by name anywhere below) when a clip
/// is bound, with the rest pose each had then. Frames only index arrays.
/// </summary>
internal sealed class BoneRig
{
    private readonly Transform _root;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<string> _paths = new();
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private readonly string _owner;
    private HashSet<string>? _warned;

    public Transform?[] Bones = Array.Empty<Transform?>();
    public Vector3[] RestPos = Array.Empty<Vector3>();
    public Quaternion[] RestRot = Array.Empty<Quaternion>();
    public BoneChannels[] Channels = Array.Empty<BoneChannels>();
    public int Count => _paths.Count;

    public BoneRig(Transform root, string owner)
    {
        _root = root;
        _owner = owner;
    }

    public ClipBinding Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var b) && b.Version == clip.Version) return b;
        b ??= new ClipBinding { Clip = clip };
        var curves = clip.Curves;
        b.Bones = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            c.Prepare();
            int bone = AddPath(c.BonePath);
            b.Bones[i] = bone;
            if (bone < 0) continue;
            if (c.HasPosition) Channels[bone] |= BoneChannels.Position;
            if (c.HasRotation) Channels[bone] |= BoneChannels.Rotation;
        }
        b.Version = clip.Version;
        _bindings[clip] = b;
        return b;
    }

    private int AddPath(string path)
    {
        if (_index.TryGetValue(path, out int i)) return i;
        i = _paths.Count;
        _paths.Add(path);
        _index[path] = i;
        int n = i + 1;
        Array.Resize(ref Bones, n);
        Array.Resize(ref RestPos, n);
        Array.Resize(ref RestRot, n);
        Array.Resize(ref Channels, n);
        RestRot[i] = Quaternion.Identity;
        Resolve(i);
        return i;
    }

    private void Resolve(int i)
    {
        var t = Find(_paths[i]);
        Bones[i] = t;
        if (t != null)
        {
            RestPos[i] = t.LocalPosition;
            RestRot[i] = t.LocalRotation;
        }
        else
        {
            _warned ??= new HashSet<string>(StringComparer.Ordinal);
            if (_warned.Add(_paths[i])) Log.Warn($"'{_owner}': no bone '{_paths[i]}' to animate; that curve is skipped");
        }
    }

    private Transform? Find(string path)
    {
        if (path.Length == 0 || path == ".") return _root;
        if (path.Contains('/')) return _root.Find(path);
        return _root.Find(path) ?? _root.FindDeep(path);
    }

    /// <summary>Looks again for bones that were missing or have been destroyed.</summary>
    public void ResolveMissing()
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            var t = Bones[i];
            if (t == null || t.GameObject == null) Resolve(i);
        }
    }

    /// <summary>Starts every bone at its rest pose.</summary>
    public void FillRest(PoseBuffer dst)
    {
        dst.EnsureSize(Count);
        Array.Copy(RestPos, dst.Pos, Count);
        Array.Copy(RestRot, dst.Rot, Count);
        Array.Clear(dst.Weight, 0, Count);
    }

    /// <summary>Writes a clip's pose at normalised time t (wrapped or clamped into 0–1) over the buffer.</summary>
    public void Sample(ClipBinding b, float t, bool loop, PoseBuffer dst)
    {
        if (b.Version != b.Clip.Version) b = Bind(b.Clip);
        var curves = b.Clip.Curves;
        var bones = b.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            int bone = bones[i];
            if (bone < 0) continue;
            var c = curves[i];
            bool additive = c.Space == CurveSpace.Additive;
            if (c.Sampler != null)
            {
                Pose p;
                try { p = c.Sampler(t); }
                catch (Exception e)
                {
                    FaultWatch.Report(e, "bone sampler " + c.BonePath, on: _owner);
                    continue;
                }
                if (c.HasPosition) dst.Pos[bone] = additive ? RestPos[bone] + p.Position : p.Position;
                if (c.HasRotation) dst.Rot[bone] = additive ? RestRot[bone] * Quaternion.Normalize(p.Rotation) : Quaternion.Normalize(p.Rotation);
                continue;
            }
            if (c.HasPosition)
            {
                var v = c.SamplePosition(t, loop);
                dst.Pos[bone] = additive ? RestPos[bone] + v : v;
            }
            if (c.HasRotation)
            {
                var q = c.SampleRotation(t, loop);
                dst.Rot[bone] = additive ? RestRot[bone] * q : q;
            }
        }
    }

    /// <summary>Marks the bones a clip drives (weights for the legacy mixer).</summary>
    public static void Touch(ClipBinding b, PoseBuffer dst, float weight)
    {
        var bones = b.Bones;
        for (int i = 0; i < bones.Length; i++)
            if (bones[i] >= 0) dst.Weight[bones[i]] = weight;
    }

    /// <summary>Puts the pose on the bones; <paramref name="onlyWeighted"/> skips bones no clip touched.</summary>
    public void Apply(PoseBuffer src, bool onlyWeighted)
    {
        for (int i = 0; i < Count; i++)
        {
            var t = Bones[i];
            if (t is null || t.GameObject.DestroyedFlag) continue;
            if (onlyWeighted && src.Weight[i] <= 0f) continue;
            var ch = Channels[i];
            bool pos = (ch & BoneChannels.Position) != 0 && t.LocalPosition != src.Pos[i];
            bool rot = (ch & BoneChannels.Rotation) != 0 && t.LocalRotation != src.Rot[i];
            if (!pos && !rot) continue;
            if (!t.ChangedInBatch) _changed.Add(t);
            t.SetLocalUnmarked(src.Pos[i], src.Rot[i], pos, rot);
        }
        // the whole skeleton is told once, not bone by bone
        Transform.MarkBatch(_changed);
    }

    private readonly List<Transform> _changed = new();

    /// <summary>Puts every animated bone back at its rest pose.</summary>
    public void RestoreRest()
    {
        for (int i = 0; i < Count; i++)
        {
            var t = Bones[i];
            if (t is null || t.GameObject.DestroyedFlag) continue;
            var ch = Channels[i];
            if ((ch & BoneChannels.Position) != 0) t.LocalPosition = RestPos[i];
            if ((ch & BoneChannels.Rotation) != 0) t.LocalRotation = RestRot[i];
        }
    }

    /// <summary>Fades from one pose into another: into = from·(1−w) + into·w, per bone.</summary>
    public void Mix(PoseBuffer from, PoseBuffer into, float w)
    {
        for (int i = 0; i < Count; i++)
        {
            into.Pos[i] = Vector3.Lerp(from.Pos[i], into.Pos[i], w);
            into.Rot[i] = Nlerp(from.Rot[i], into.Rot[i], w);
        }
    }

    /// <summary>Copies the first Count poses.</summary>
    public void Copy(PoseBuffer from, PoseBuffer to)
    {
        to.EnsureSize(Count);
        Array.Copy(from.Pos, to.Pos, Count);
        Array.Copy(from.Rot, to.Rot, Count);
    }

    internal static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var q = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        float len = q.Length();
        return len > 1e-8f ? Quaternion.Multiply(q, 1f / len) : a;
    }
}

/// <summary>Something the animation system advances once per frame.</summary>
internal interface IAnimationPlayer
{
    int Slot { get; set; }
    void Tick(float deltaTime);
    /// <summary>False once the player has left the pass that was firing (state change, stop, disable).</summary>
    bool StillInPass(int serial);
}

/// <summary>Fires a clip's events whose times fall in a stretch of unwrapped normalised time.</summary>
internal static class ClipEvents
{
    private const int MaxLoopsPerFrame = 32;

    /// <summary>
    /// Events in (from, to] — [from, to] when <paramref name="includeStart"/> (a pass that just began).
    /// A looping clip fires each event once per loop crossed; a one-shot clip only in its first pass.
    /// Stops as soon as a receiver moved the player out of this pass.
    /// </summary>
    public static void Fire(AnimationClip clip, bool loop, double from, double to, bool includeStart,
        GameObject target, IAnimationPlayer player, int serial)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from) return;
        if (!loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double t = events[i].NormalizedTime;
                if (!InRange(t, from, to, includeStart)) continue;
                Send(target, events[i]);
                if (!player.StillInPass(serial)) return;
            }
            return;
        }
        long k0 = (long)Math.Floor(from), k1 = (long)Math.Floor(to);
        if (k1 - k0 > MaxLoopsPerFrame) k0 = k1 - MaxLoopsPerFrame;
        for (long k = k0; k <= k1; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double t = k + (double)events[i].NormalizedTime;
                if (!InRange(t, from, to, includeStart)) continue;
                Send(target, events[i]);
                if (!player.StillInPass(serial)) return;
            }
        }
    }

    private static bool InRange(double t, double from, double to, bool includeStart) =>
        (t > from || (includeStart && t >= from)) && t <= to;

    private static void Send(GameObject target, AnimationEvent e)
    {
        if (target.DestroyedFlag) return;
        target.SendMessage(e.FunctionName, e.Argument);
    }
}

/// <summary>Advances every enabled animator and clip player once per frame, after the behaviours' Update.</summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly List<IAnimationPlayer?> _players = new();
    private bool _holes;

    public int PlayerCount
    {
        get
        {
            int n = 0;
            foreach (var p in _players) if (p != null) n++;
            return n;
        }
    }

    internal void Add(IAnimationPlayer p)
    {
        if (p.Slot >= 0) return;
        p.Slot = _players.Count;
        _players.Add(p);
    }

    internal void Remove(IAnimationPlayer p)
    {
        if (p.Slot < 0 || p.Slot >= _players.Count || !ReferenceEquals(_players[p.Slot], p)) return;
        _players[p.Slot] = null;
        p.Slot = -1;
        _holes = true;
    }

    public void Update()
    {
        float dt = Timing.GameTime.DeltaTime;
        int n = _players.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _players[i];
            if (p == null) continue;
            try { p.Tick(dt); }
            catch (Exception e) { FaultWatch.Report(e, "Tick", p.GetType()); }
        }
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _players.Count; r++)
        {
            var p = _players[r];
            if (p == null) continue;
            p.Slot = w;
            _players[w++] = p;
        }
        _players.RemoveRange(w, _players.Count - w);
        _holes = false;
    }
}
