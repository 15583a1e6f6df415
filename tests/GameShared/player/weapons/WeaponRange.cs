using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.player.weapons;

/// <summary>
/// A firing range on a fresh world: flat ground, an aim camera with the ray-firer and the effect pool,
/// and whatever gun and targets a test puts up. The rifle finds its camera and ray-firer itself.
/// </summary>
public sealed class WeaponRange : IDisposable
{
    public const float Frame = 1f / 60f;

    public WeaponRange()
    {
        GameStatics.ResetAll();
        World = new World();
        var ground = new GameObject("Ground");
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.SetHeights(new float[33 * 33], 33, 33, 4f);
        terrain.Origin = new Vector3(-64f, 0f, -64f);

        CameraObject = new GameObject("Maincamera") { Tag = Camera.MainCameraTag };
        CameraObject.Transform.Position = new Vector3(0f, 1.6f, 0f);
        Camera = CameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        Resolver = GunFactory.BuildShotRig(CameraObject.Transform);
        Shots = Resolver.GameObject.AddComponent<ShotLog>();
    }

    public World World { get; }
    public GameObject CameraObject { get; }
    public Camera Camera { get; }
    public raycastfire Resolver { get; }
    public ShotLog Shots { get; }

    public T Gun<T>(int index) where T : RifleController
    {
        var gun = GunFactory.Build(index);
        gun.Transform.SetParent(CameraObject.Transform, false);
        return gun.GetComponent<T>()!;
    }

    /// <summary>A box collider straight ahead of the camera at <paramref name="distance"/>.</summary>
    public GameObject Target(string name, string tag, float distance, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Tag = tag, Layer = layer };
        go.Transform.Position = CameraObject.Transform.Position + new Vector3(0f, 0f, distance);
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        return go;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void StepSeconds(double seconds)
    {
        double end = World.Clock.Time + seconds;
        while (World.Clock.Time < end - 1e-9) World.Step(Frame);
    }

    public void Dispose()
    {
        UIcontrol.Enableshoot = UIcontrol.Enablezoom = false;
        GameStatics.ResetAll();
    }
}

/// <summary>Sits on the ray-firer next to the resolver and notes the game time of every "fire" it hears.</summary>
public sealed class ShotLog : Behaviour
{
    public readonly List<double> Times = new();
    public void fire() => Times.Add(World.Current.Clock.Time);
}

// Stand-ins for the creature parts the resolver reaches through their interfaces.
public sealed class Hitbox : Behaviour, Dinoscope.Game.creatures.IShotHitbox
{
    public readonly List<int> Damage = new();
    public void Assigndamage(int applieddamagevalue) => Damage.Add(applieddamagevalue);
}

public sealed class Flyingdino : Behaviour, Dinoscope.Game.creatures.IFlyingdino
{
    public readonly List<int> Damage = new();
    public bool Considerastarget { get; set; }
    public int Health { get; set; } = 100;
    public void CheckHealth(int Damage) => this.Damage.Add(Damage);
}

public sealed class Parentcheck : Behaviour
{
    public int Calls;
    public void CheckHealth() => Calls++;
}
