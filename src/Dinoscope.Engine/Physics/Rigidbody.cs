using System.Numerics;
using Dinoscope.Engine.Core;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// Puts an object under simulation. A dynamic body moves by gravity, forces and contacts and writes its pose
/// back to the transform after every physics step; the colliders on its object and children make up its
/// shape. A kinematic body is moved by its transform (or <see cref="MovePosition"/>) and only pushes and
/// triggers others.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.6f;
    private float _bounciness;
    private bool _continuous = true;
    private Vector3 _velocity, _angularVelocity;

    internal PhysicsSystem? Sys;
    internal JBody? Body;
    internal int Slot = -1;
    internal int SyncedVersion = int.MinValue;
    internal bool MassDirty = true;
    internal Vector3 PendingDv, PendingDw, PendingAngularImpulse;
    internal bool HasPendingMove, HasPendingRotation;
    internal Vector3 PendingPosition;
    internal Quaternion PendingRotation = Quaternion.Identity;
    // interpolation between the last two physics poses
    internal Vector3 PrevPos, CurPos;
    internal Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;
    internal bool PoseValid;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Warn($"Rigidbody on '{Name}': mass {value} must be positive; kept {_mass}"); return; }
            _mass = value;
            MassDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Kinematic bodies follow their transform and ignore forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Sys?.Sync.StructureChanged();
        }
    }

    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); ApplyMaterial(); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); ApplyMaterial(); } }
    public float Friction { get => _friction; set { _friction = Math.Clamp(value, 0f, 10f); ApplyMaterial(); } }
    /// <summary>Restitution of contacts, 0 (dead) to 1 (perfectly elastic).</summary>
    public float Bounciness { get => _bounciness; set { _bounciness = Math.Clamp(value, 0f, 1f); ApplyMaterial(); } }

    /// <summary>Continuous collision (on by default): small fast bodies such as cases would otherwise sink through thin terrain triangles.</summary>
    public bool ContinuousCollision { get => _continuous; set { _continuous = value; if (Body != null) Body.EnableCcd = value; } }

    /// <summary>True while this body is simulated (enabled, active, not kinematic).</summary>
    public bool IsSimulated => Body != null;

    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            if (!Collider.Finite(value)) { Log.Warn($"Rigidbody on '{Name}': velocity {value} is not a number; ignored"); return; }
            _velocity = value;
            if (Body != null) { Body.Velocity = value; Body.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!Collider.Finite(value)) { Log.Warn($"Rigidbody on '{Name}': angular velocity {value} is not a number; ignored"); return; }
            _angularVelocity = value;
            if (Body != null) { Body.AngularVelocity = value; Body.SetActivationState(true); }
        }
    }

    public Vector3 Position => Body != null ? (Vector3)Body.Position : Transform.Position;
    public Quaternion Rotation => Body != null ? (Quaternion)Body.Orientation : Transform.Rotation;

    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>World-space force, taking effect at the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Collider.Finite(force)) { Log.Warn($"Rigidbody on '{Name}': force {force} is not a number; ignored"); return; }
        if (_isKinematic) return;
        const float dt = Timing.Clock.FixedStep;
        PendingDv += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>World-space torque, taking effect at the next physics step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Collider.Finite(torque)) { Log.Warn($"Rigidbody on '{Name}': torque {torque} is not a number; ignored"); return; }
        if (_isKinematic) return;
        const float dt = Timing.Clock.FixedStep;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingDw += torque * dt; break;
            default: PendingDw += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Moves the body to a position at the next physics step (kinematic bodies sweep their triggers along the way).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Collider.Finite(position)) { Log.Warn($"Rigidbody on '{Name}': position {position} is not a number; ignored"); return; }
        PendingPosition = position;
        HasPendingMove = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        PendingRotation = Quaternion.Normalize(rotation);
        HasPendingRotation = true;
    }

    public override void OnEnable()
    {
        Sys = PhysicsSystem.Of(GameObject.World);
        Sys.Sync.AddBody(this);
    }

    public override void OnDisable()
    {
        Sys?.Sync.RemoveBody(this);
    }

    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    internal void ApplyMaterial()
    {
        if (Body == null) return;
        const float dt = Timing.Clock.FixedStep;
        Body.Damping = (_drag * dt / (1f + _drag * dt), _angularDrag * dt / (1f + _angularDrag * dt));
        Body.Friction = _friction;
        Body.Restitution = _bounciness;
    }

    /// <summary>Applies the stored velocities and settings to a freshly made simulation body.</summary>
    internal void InitBody(JBody body)
    {
        Body = body;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
        ApplyMaterial();
        MassDirty = true;
    }

    internal void ApplyMassIfDirty()
    {
        if (!MassDirty || Body == null) return;
        MassDirty = false;
        Body.SetMassInertia(_mass);
    }

    /// <summary>Angular velocity change of an angular impulse, through the body's world inertia.</summary>
    internal Vector3 AngularImpulseToVelocity(Vector3 impulse)
    {
        if (Body == null) return Vector3.Zero;
        Quaternion q = Body.Orientation;
        Vector3 local = Vector3.Transform(impulse, Quaternion.Conjugate(q));
        JVector jl = local;
        JVector w = JVector.Transform(jl, Body.InverseInertia);
        return Vector3.Transform((Vector3)w, q);
    }
}
