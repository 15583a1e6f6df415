using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.player;

/// <summary>Where the player starts; acts when its object (often a level's object set) starts.</summary>
public sealed class Setplayerposition : Behaviour
{
    public override void Start()
    {
        var p = playercontroller.Obj;
        if (p == null) return;
        p.Teleport(Transform.Position, Transform.Rotation);
    }
}

/// <summary>Where the intro camera starts.</summary>
public sealed class Setintrocampos : Behaviour
{
    public override void Start()
    {
        var cam = Introcam.Obj;
        if (cam == null) return;
        cam.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }
}

/// <summary>The camera that shows the valley before the player's cameras come on; it drifts slowly meanwhile.</summary>
public sealed class Introcam : Behaviour
{
    public static Introcam? Obj;

    static Introcam() => Game.GameStatics.Register(() => Obj = null);
    /// <summary>Degrees per second the intro view pans.</summary>
    public float Panspeed = 4f;

    public override void Awake() => Obj = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    public override void Update()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || !cam.Enabled) return;
        Transform.Rotate(new Vector3(0f, Panspeed * GameTime.DeltaTime, 0f), inWorldSpace: true);
    }
}

/// <summary>Keeps a target (a health bar) turned toward the player and tracks where it is on screen.</summary>
public sealed class Worldtoscreenpoint : Behaviour
{
    public Transform? target;
    public Camera? cam;
    public Vector3 screenPos;
    public Vector3 healthbarpos;
    public GameObject? Playerobj;

    public override void Start()
    {
        var p = playercontroller.Obj;
        if (p == null) return;
        cam = p.mycamera?.GetComponent<Camera>();
        Playerobj = p.GameObject;
    }

    public override void Update()
    {
        if (cam == null || target == null || Playerobj == null) return;
        screenPos = cam.WorldToScreenPoint(target.Position);
        healthbarpos = Playerobj.Transform.Position - target.Position;
        if (healthbarpos.LengthSquared() < 1e-8f) return;
        healthbarpos = Vector3.Normalize(healthbarpos);
        target.Rotation = MathX.Lerp(target.Rotation, MathX.LookRotation(healthbarpos, MathX.Up), 2f * GameTime.DeltaTime);
    }
}

/// <summary>Turns its own object toward the player, after everything else has moved.</summary>
public sealed class Lookplayer : Behaviour
{
    public Vector3 healthbarpos;
    public GameObject? Playerobj;

    public override void Start() => Playerobj = playercontroller.Obj?.GameObject;

    public override void LateUpdate()
    {
        if (Playerobj == null) return;
        healthbarpos = Playerobj.Transform.Position - Transform.Position;
        if (healthbarpos.LengthSquared() < 1e-8f) return;
        healthbarpos = Vector3.Normalize(healthbarpos);
        Transform.Rotation = MathX.Lerp(Transform.Rotation, MathX.LookRotation(healthbarpos, MathX.Up), 2f * GameTime.DeltaTime);
    }
}
