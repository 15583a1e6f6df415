using System.Numerics;
using Dinoscope.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it collides with and slides along colliders and terrain,
/// climbs slopes up to <see cref="SlopeLimit"/> and steps of <see cref="StepOffset"/>, and is held back by
/// anything steeper. It is not pushed by forces; the caller owns gravity and jumping. Touched colliders are
/// reported to <see cref="IControllerHitHandler"/> behaviours on the controller's object.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.08f;
    private bool _warnedInactive;

    internal readonly List<Collider> HitColliders = new(8);
    internal readonly List<(Vector3 Point, Vector3 Normal)> HitData = new(8);
    private static readonly ControllerColliderHit SharedHit = new();

    public float Radius { get => _radius; set { _radius = MathF.Max(0.01f, value); Invalidate(); } }
    /// <summary>End-to-end height, caps included.</summary>
    public float Height { get => _height; set { _height = MathF.Max(0.02f, value); Invalidate(); } }
    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit { get => _slopeLimit; set => _slopeLimit = Math.Clamp(value, 0f, 90f); }
    /// <summary>Tallest ledge of an obstacle the capsule walks up onto.</summary>
    public float StepOffset { get => _stepOffset; set => _stepOffset = MathF.Max(0f, value); }
    /// <summary>Distance within which surfaces count as touched (grounded, hit reports).</summary>
    public float SkinWidth { get => _skinWidth; set => _skinWidth = Math.Clamp(value, 0.001f, 1f); }

    /// <summary>Whether the last Move ended touching walkable ground.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>Actual motion of the last Move divided by the step time.</summary>
    public Vector3 Velocity { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }

    internal override bool IsController => true;
    internal override bool SupportsCompound => false;
    internal override bool Upright => true;

    /// <summary>Scaled radius and half segment (centre to cap centre) of the capsule.</summary>
    internal void Dimensions(out float radius, out float halfSegment, out Vector3 offset)
    {
        Vector3 s = Abs(Transform.LossyScale);
        radius = _radius * MathF.Max(s.X, s.Z);
        float h = MathF.Max(_height * s.Y, 2f * radius);
        halfSegment = h * 0.5f - radius;
        offset = _center * s;
    }

    internal override RigidBodyShape? BuildConvex(Vector3 absScale, out Vector3 offset, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        Dimensions(out float r, out float half, out offset);
        if (half <= 1e-4f) return new SphereShape(r);
        return new CapsuleShape(r, half * 2f);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/>, resolving contacts along the way. Returns which sides touched
    /// something. A disabled controller does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || Sys == null)
        {
            if (!_warnedInactive)
            {
                _warnedInactive = true;
                Log.Warn($"CharacterController on '{Name}': Move called while disabled; ignored");
            }
            return CollisionFlags.None;
        }
        if (!Finite(motion))
        {
            Log.Warn($"CharacterController on '{Name}': motion {motion} is not a number; ignored");
            return CollisionFlags.None;
        }
        Vector3 start = Transform.Position;
        var flags = Sys.Characters.Move(this, motion, IsGrounded, out Vector3 end);
        Transform.Position = end;
        float dt = Timing.GameTime.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        ReportHits(motion);
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (units per second) along the ground, with gravity; returns grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Timing.GameTime.DeltaTime;
        _fallSpeed = IsGrounded ? -1f : _fallSpeed - 9.81f * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + new Vector3(0f, _fallSpeed * dt, 0f));
        return IsGrounded;
    }

    private float _fallSpeed;

    private void ReportHits(Vector3 motion)
    {
        if (HitColliders.Count == 0) return;
        float len = motion.Length();
        Vector3 dir = len > 1e-9f ? motion / len : Vector3.Zero;
        var comps = GameObject.ComponentList;
        for (int h = 0; h < HitColliders.Count; h++)
        {
            var other = HitColliders[h];
            if (other == null) continue;
            var hit = SharedHit;
            hit.Controller = this;
            hit.Collider = other;
            hit.Point = HitData[h].Point;
            hit.Normal = HitData[h].Normal;
            hit.MoveDirection = dir;
            hit.MoveLength = len;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IControllerHitHandler handler && comps[i] is Behaviour b && b.IsActiveAndEnabled)
                {
                    try { handler.OnControllerColliderHit(hit); }
                    catch (Exception e) { FaultWatch.Report(e, "OnControllerColliderHit", comps[i].GetType(), GameObject.Name); }
                }
            }
        }
        HitColliders.Clear();
        HitData.Clear();
        // the shared hit must not keep this scene's objects alive after it is gone
        SharedHit.Controller = null!;
        SharedHit.Collider = null!;
    }
}
