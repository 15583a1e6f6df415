using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;

namespace Dinoscope.Engine.Tests.Physics;

public sealed class TerrainMeshSharingTests
{
    // a raised square in the middle and one sample that is not a number (flattened to 0)
    private static float[] Heights(int n, float lift)
    {
        var h = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                h[x + z * n] = lift + (Math.Abs(x - 8) <= 3 && Math.Abs(z - 8) <= 3 ? 2f : 0f);
        h[0] = float.NaN;
        return h;
    }

    private static TerrainCollider Collider(float[] h, int n)
    {
        var t = new GameObject("Terrain").AddComponent<TerrainCollider>();
        t.SetHeights(h, n, n, 1f);
        return t;
    }

    [Fact]
    public void A_mesh_made_ahead_is_taken_by_the_collider_given_those_heights_and_only_by_it()
    {
        var world = new World();
        const int n = 17;
        var prepared = Heights(n, 0.37f);
        TerrainCollider.PrepareMesh(prepared, n, n, 1f);
        var first = Collider(prepared, n);
        var again = Collider((float[])prepared.Clone(), n);
        var other = Collider(Heights(n, 5.21f), n);

        Assert.NotNull(first.ContactMesh);
        Assert.Same(first.ContactMesh, again.ContactMesh);
        Assert.NotSame(first.ContactMesh, other.ContactMesh);

        // the one that took the shared mesh collides with its heights: a ball comes to rest on the raised square
        first.GameObject.SetActive(false);
        other.GameObject.SetActive(false);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(8f, 6f, 8f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<Rigidbody>();
        Fixture.Run(world, 3f);
        Assert.InRange(ball.Transform.Position.Y, 0.37f + 2f + 0.3f - 0.1f, 0.37f + 2f + 0.3f + 0.1f);
    }
}
