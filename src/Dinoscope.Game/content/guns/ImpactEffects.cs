using System.Numerics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.creatures;
using Dinoscope.Game.player;

namespace Dinoscope.Game.content.guns;

/// <summary>
/// The pooled hit effects: blood on creatures, a dust puff on the ground, a splash on water. Each is a few
/// small crossed quads thrown out along the hit normal; they switch themselves off when played. Each
/// alerts the dinosaurs within hearing of where it lands.
/// </summary>
public static class ImpactEffects
{
    public const int PoolSize = 10;

    private static Material? _material;
    private static Mesh? _blood, _dust, _splash;

    private static Material EffectMaterial => _material ??= new Material("Impactbits") { DoubleSided = true };

    public static Template Blood { get; } = new("Bloodeffect", () => Build("Bloodeffect", _blood ??= Bit(Colors.Rgb(0.55f, 0.03f, 0.03f), Colors.Rgb(0.35f, 0.01f, 0.02f), 0.035f),
        bits: 7, life: 0.5f, speed: 2.4f, spread: 0.8f, gravity: 9f, drag: 1f, start: 1f, end: 0.5f));

    public static Template Dust { get; } = new("Surfaceimpact", () => Build("Surfaceimpact", _dust ??= Bit(Colors.Rgb(0.55f, 0.48f, 0.38f), Colors.Rgb(0.42f, 0.36f, 0.28f), 0.05f),
        bits: 5, life: 0.7f, speed: 1.2f, spread: 0.9f, gravity: 0.6f, drag: 2.5f, start: 0.6f, end: 1.8f));

    public static Template Splash { get; } = new("Watersplash", () => Build("Watersplash", _splash ??= Bit(Colors.Rgb(0.85f, 0.93f, 1f), Colors.Rgb(0.6f, 0.78f, 0.9f), 0.06f),
        bits: 8, life: 0.8f, speed: 3.2f, spread: 0.35f, gravity: 9.8f, drag: 0.3f, start: 1f, end: 0.4f));

    /// <summary>A pool object with the game's effect entries: 0 blood, 1 unused, 2 surface, 3 water.</summary>
    public static Poolmanager BuildPool(Transform? parent = null)
    {
        var go = new GameObject("Poolmanager", parent);
        var pool = go.AddComponent<Poolmanager>();
        pool.Allbulletobjects = new Poolmanager.TypeofBullets?[]
        {
            new() { Objecttoinstantiate = Blood, Maximumvalue = PoolSize },
            new() { Objecttoinstantiate = null, Maximumvalue = 0 },
            new() { Objecttoinstantiate = Dust, Maximumvalue = PoolSize },
            new() { Objecttoinstantiate = Splash, Maximumvalue = PoolSize },
        };
        return pool;
    }

    private static GameObject Build(string name, Mesh bit, int bits, float life, float speed, float spread, float gravity,
        float drag, float start, float end)
    {
        var root = new GameObject(name);
        var fx = root.AddComponent<ImpactEffect>();
        // where a bullet lands, the animals close by hear it: a miss is what sends a herd running
        root.AddComponent<CheckDinosalertonshoot>();
        var ts = new Transform[bits];
        for (int i = 0; i < bits; i++)
        {
            var r = MeshRenderer.Create("Bit", bit, EffectMaterial, root.Transform);
            float s = 0.7f + 0.6f * ((i * 37) % 10) / 10f;
            r.Transform.LocalScale = new Vector3(s, s, s);
            ts[i] = r.Transform;
        }
        fx.Bits = ts;
        fx.Lifetime = life;
        fx.Speed = speed;
        fx.Spread = spread;
        fx.Gravity = gravity;
        fx.Drag = drag;
        fx.StartSize = start;
        fx.EndSize = end;
        return root;
    }

    /// <summary>Two crossed quads: a speck that reads from any side.</summary>
    private static Mesh Bit(Vector4 light, Vector4 dark, float size)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        b.Color = light;
        b.Quad(new Vector3(-h, -h, 0f), new Vector3(-h, h, 0f), new Vector3(h, h, 0f), new Vector3(h, -h, 0f));
        b.Color = dark;
        b.Quad(new Vector3(0f, -h, -h), new Vector3(0f, h, -h), new Vector3(0f, h, h), new Vector3(0f, -h, h));
        return b.ToMesh("Impactbit");
    }
}
