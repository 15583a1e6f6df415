using Dinoscope.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Dinoscope.Engine.Physics;

/// <summary>
/// Lets small bodies fall onto a patch of triangles in a world of their own, once per run, so the contact
/// code they go through is compiled before a level needs it: otherwise the first ejected case to land
/// stalls its frame.
/// </summary>
internal static class PhysicsWarmup
{
    private static int _done;

    public static void Run()
    {
        if (Interlocked.Exchange(ref _done, 1) != 0) return;
        var world = new JWorld();
        try
        {
            world.SubstepCount = 2;
            world.Gravity = new JVector(0f, -9.81f, 0f);
            var verts = new[] { new JVector(-2, 0, -2), new JVector(2, 0, -2), new JVector(-2, 0, 2), new JVector(2, 0, 2) };
            var mesh = new TriangleMesh(verts, new[] { 0, 3, 1, 0, 2, 3 }, true);
            var ground = world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            for (int i = 0; i < 2; i++) ground.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
            RigidBodyShape[] falling = { new CapsuleShape(0.02f, 0.04f), new SphereShape(0.05f), new BoxShape(0.05f, 0.05f, 0.1f) };
            for (int i = 0; i < falling.Length; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(falling[i]);
                b.Position = new JVector(-1f + i, 0.15f, 0.3f * i);
                b.Orientation = JQuaternion.CreateRotationX(0.4f * (i + 1));
            }
            for (int s = 0; s < 40; s++) world.Step(0.02f, false);
        }
        catch (Exception e)
        {
            Log.Warn($"physics warm-up failed: {e.Message}");
        }
        finally
        {
            world.Dispose();
        }
    }
}
