using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dinoscope.Engine.Physics;

/// <summary>A simulation shape that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex collider's shape, placed relative to the body that carries it.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    /// <summary>How far a fixed collider moved by its transform may wander before the broadphase must hear of it.</summary>
    public const float MoveSlack = 0.5f;

    public ColliderShape(RigidBodyShape inner, Vector3 translation, Quaternion rotation, Collider owner, float margin = 0f)
        : base(inner, translation, JMatrix.CreateFromQuaternion(rotation))
    {
        Owner = owner;
        Margin = margin;
    }

    public Collider Owner { get; }

    /// <summary>
    /// Extra room around the shape in its world box. With it, the box the broadphase holds still encloses the
    /// shape after small moves, so those need no re-insertion; narrow tests are exact either way.
    /// </summary>
    public float Margin { get; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        if (Margin <= 0f) return;
        var m = new JVector(Margin);
        box.Min -= m;
        box.Max += m;
    }

    /// <summary>The shape's tight world box at a body pose.</summary>
    public void TightBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) =>
        base.CalculateBoundingBox(orientation, position, out box);

    /// <summary>The shape's tight world box at its body's present pose.</summary>
    public JBoundingBox ExactBox()
    {
        var body = RigidBody;
        if (body == null) return WorldBoundingBox;
        base.CalculateBoundingBox(body.Orientation, body.Position, out var box);
        return box;
    }

    public void SetPose(Vector3 translation, Quaternion rotation)
    {
        Translation = translation;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
    }
}

internal static class ShapeBoxes
{
    /// <summary>A shape's tight world box, whatever room it keeps for the broadphase.</summary>
    public static JBoundingBox Exact(Shape shape) => shape is ColliderShape cs ? cs.ExactBox() : shape.WorldBoundingBox;
}

/// <summary>One triangle of a mesh or terrain collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(TriangleMesh mesh, int index, Collider owner) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}
