using System.Numerics;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.player;

/// <summary>
/// Bullet holes: answers the rifle's "fire" with a scattered ray and leaves a decal where it meets plain
/// ground or rock. It does no damage; the shot resolver does that.
/// </summary>
public sealed class RayCastFire_Assault : Behaviour
{
    public static RayCastFire_Assault? myScript;

    public int projectilecount = 1;
    public float inaccuracy = 0.1f;
    public Template? impactnormal;
    public RaycastHit hit;

    /// <summary>Holes kept in the world at once; a new hole reuses the oldest.</summary>
    public int Maximumdecals = 48;
    public const float Range = 500f;

    // made when the level starts and reused oldest first: a hit never builds an object
    private GameObject?[] _decals = Array.Empty<GameObject?>();
    private int _nextDecal;

    static RayCastFire_Assault() => Game.GameStatics.Register(() => myScript = null);

    public override void Awake()
    {
        myScript = this;
        impactnormal ??= BulletHole;
    }

    public override void Start()
    {
        if (impactnormal == null || Maximumdecals <= 0) return;
        _decals = new GameObject?[Maximumdecals];
        for (int i = 0; i < _decals.Length; i++) _decals[i] = MakeDecal();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(myScript, this)) myScript = null;
    }

    public void fire()
    {
        for (int i = 0; i < projectilecount; i++) firebullet();
    }

    public void firebullet()
    {
        var t = Transform;
        float r1 = Rng.Range(-inaccuracy, inaccuracy);
        float r2 = Rng.Range(-inaccuracy, inaccuracy);
        var dir = t.Forward + t.Up * r1 + t.Right * r2;
        if (!Physics.Raycast(t.Position, dir, out hit, Range, Physics.DefaultRaycastLayers)) return;
        if (hit.Collider == null || !hit.Collider.CompareTag(Engine.Core.GameObject.Untagged) || impactnormal == null) return;

        var decal = NextDecal();
        if (decal == null) return;
        decal.Transform.SetParent(null, true);
        decal.Transform.SetPositionAndRotation(hit.Point + hit.Normal * 0.02f,
            MathX.LookRotation(hit.Normal, MathF.Abs(hit.Normal.Y) > 0.9f ? MathX.Forward : MathX.Up));
        decal.Transform.SetParent(hit.Transform, true);
        decal.SetActive(true);
    }

    /// <summary>The oldest hole, or a new one where the scene took the old one away with its surface.</summary>
    private GameObject? NextDecal()
    {
        if (_decals.Length == 0) return MakeDecal(active: true);
        int i = _nextDecal;
        _nextDecal = (_nextDecal + 1) % _decals.Length;
        var d = _decals[i];
        if (d == null) _decals[i] = d = MakeDecal();
        return d;
    }

    private GameObject? MakeDecal(bool active = false)
    {
        if (impactnormal == null) return null;
        var decal = active ? impactnormal.Instantiate() : impactnormal.InstantiateInactive();
        decal.Name = "BulletShot";
        RenderScene.Current.Preload(decal);
        return decal;
    }

    private static Mesh? _mesh;
    private static Material? _material;

    /// <summary>A small dark scorch facing along +Z.</summary>
    public static readonly Template BulletHole = new("BulletShot", () =>
    {
        var go = new GameObject("BulletShot");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = _mesh ??= HoleMesh();
        r.SharedMaterial = _material ??= new Material("Bullethole", ShaderKind.Unlit) { Color = Colors.Rgb(0.09f, 0.08f, 0.07f, 0.9f) };
        return go;
    });

    private static Mesh HoleMesh()
    {
        var b = new MeshBuilder();
        const int n = 7;
        const float rad = 0.05f;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var p0 = new Vector3(MathF.Cos(a0) * rad, MathF.Sin(a0) * rad, 0f);
            var p1 = new Vector3(MathF.Cos(a1) * rad, MathF.Sin(a1) * rad, 0f);
            b.TriangleFacing(Vector3.Zero, p0, p1, new Vector3(0, 0, 1));
        }
        return b.ToMesh("Bullethole");
    }
}
