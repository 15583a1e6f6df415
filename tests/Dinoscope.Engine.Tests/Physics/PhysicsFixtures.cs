/*
 * Builds simple physics scenes and records the contacts they produce. The builders create an
 * object, place it, attach one collider and return that collider, so a test can compare it with a
 * hit or reach its object to add more. They take no world: the tests construct a World before
 * calling them, then advance it through Run or World.Step. A ContactLog attached to an object
 * collects callbacks as names in arrival order for later asserts.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;

namespace Dinoscope.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class Fixture
{
    public const float Frame = 1f / 60f;

    public static void Run(World world, float seconds)
    {
        // Rounds up, so a part frame becomes a whole one: 0.5 s gives 30 steps, and zero seconds
        // gives none.
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, string tag = GameObject.Untagged, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer, Tag = tag };
        go.Transform.Position = position;
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, CapsuleDirection dir)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = dir;
        return c;
    }

    /// <summary>A terrain of n × n samples, cell size 1, sample (0,0) at (ox, 0, oz), heights from f(x, z) in world units.</summary>
    public static TerrainCollider Terrain(int n, Func<float, float, float> height, float ox = 0f, float oz = 0f, string tag = GameObject.Untagged)
    {
        var go = new GameObject("Terrain") { Tag = tag };
        go.Transform.Position = new Vector3(ox, 0f, oz);
        var t = go.AddComponent<TerrainCollider>();
        // Stored row by row with x running fastest, so sample (2, 1) of a 33-wide grid sits at
        // index 35. The height function receives world x and z, offset included.
        var h = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                h[x + z * n] = height(ox + x, oz + z);
        t.SetHeights(h, n, n, 1f);
        return t;
    }
}

/// <summary>Counts trigger and collision callbacks on its object.</summary>
internal sealed class ContactLog : Behaviour, ITriggerHandler, ICollisionHandler, IControllerHitHandler
{
    public readonly List<string> Enters = new();
    public readonly List<string> Exits = new();
    public readonly List<string> Collisions = new();
    public readonly List<string> CollisionExits = new();
    public readonly List<string> ControllerHits = new();
    /// <summary>
    /// Overwritten by each collision enter, so it holds the newest normal only and stays zero until
    /// one arrives.
    /// </summary>
    public Vector3 LastNormal;

    public void OnTriggerEnter(Collider other) => Enters.Add(other.GameObject.Name);
    public void OnTriggerExit(Collider other) => Exits.Add(other.GameObject.Name);
    public void OnCollisionEnter(Collision c) { Collisions.Add(c.GameObject.Name); LastNormal = c.Normal; }
    public void OnCollisionExit(Collision c) => CollisionExits.Add(c.GameObject.Name);
    /// <summary>
    /// Records the collider's tag, where the other lists record object names.
    /// </summary>
    public void OnControllerColliderHit(ControllerColliderHit hit) => ControllerHits.Add(hit.Collider.Tag);
}
