using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Physics;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (off by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>A set of layers 0–31 as bits; converts to and from int.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>The mask of exactly these layers; layers outside 0–31 are logged and skipped.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<int> layers)
    {
        int v = 0;
        foreach (int l in layers)
        {
            if (l < 0 || l > 31) { Log.Warn($"LayerMask: layer {l} is outside 0–31; skipped"); continue; }
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    /// <summary>Every layer but these (the shot masks use Except(31)).</summary>
    public static LayerMask Except(params ReadOnlySpan<int> layers) => new(~GetMask(layers).Value);

    public bool Contains(int layer) => layer >= 0 && layer <= 31 && (Value & (1 << layer)) != 0;

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}

/// <summary>What a ray cast met. Default (Collider null) when nothing was hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly GameObject? GameObject => Collider?.GameObject;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>Receives trigger contacts of the object's colliders (and of colliders under its rigid body).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other) { }
}

/// <summary>Receives contacts of dynamic rigid bodies with other colliders.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionExit(Collision collision) { }
}

/// <summary>Receives the colliders a character controller touched during a Move.</summary>
public interface IControllerHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}

/// <summary>
/// One contact of a rigid body as seen by a receiver. The engine reuses one instance per callback:
/// copy what you need, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Contact point in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Contact normal, pointing from the other collider toward the receiver.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the receiver relative to the other body at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>Which sides of a character capsule touched something during a Move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>A collider touched by a character controller's Move. Reused between callbacks: do not keep it.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController Controller { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; internal set; }
    /// <summary>Surface normal at the contact, pointing toward the capsule.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Direction of the whole Move (normalised; zero for an empty move).</summary>
    public Vector3 MoveDirection { get; internal set; }
    public float MoveLength { get; internal set; }
}

/// <summary>How a force changes a rigid body's motion.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (newtons) applied over one physics step, mass-dependent.</summary>
    Force,
    /// <summary>Continuous acceleration over one physics step, mass-independent.</summary>
    Acceleration,
    /// <summary>Instant momentum change (newton-seconds), mass-dependent.</summary>
    Impulse,
    /// <summary>Instant velocity change, mass-independent.</summary>
    VelocityChange,
}

/// <summary>Whether a body's rendered pose is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}
