using System.Numerics;
using System.Text.Json;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;

namespace Dinoscope.Game.player;

/// <summary>
/// The shot resolver on the ray-firer object (the aiming point, looking where the crosshair points): one
/// straight ray per bullet, and whatever it meets first decides the effect — a creature's body part takes
/// the gun's damage, a plain surface shows dust. It also colours the crosshair red over a creature and
/// keeps the short "just fired" window the player's walk reads.
/// </summary>
public sealed partial class raycastfire
{
    public const float RayLength = 1000f;
    /// <summary>How long a shot keeps <see cref="IsShooting"/> set.</summary>
    public const float ShootingWindow = 1.5f;
    /// <summary>Layer whose objects send a plain "CheckHealth" up their parents instead of taking damage.</summary>
    public const int MessageLayer = 10;
    /// <summary>Layer no shot ever hits (the player's own body, ejected cases).</summary>
    public const int IgnoredLayer = 31;
    /// <summary>Damage an animal to protect takes from any gun.</summary>
    public const int Rescueanimaldamage = 10;

    public static raycastfire? _instance;

    public int projectilecount = 1;
    public int Damagevalue = 10;
    public int layerMask = LayerMask.Except(IgnoredLayer);
    public UIcontrol? _UIcontrolref;
    public Poolmanager? _poolmanagerref;
    public Image? Crosshairimg;
    public Camera? Cam;
    public Camera? Weakpointcamera;
    public float timeval, Maxtimeval;
    public RaycastHit hit;

    // copied in by the rifle; the ray has no scatter, a fixed length and no push
    public float inaccuracy = 0.1f, damage = 50f, range = 100f, force = 500f;

    private static readonly Vector4 Overcreature = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Overnothing = new(1f, 1f, 1f, 1f);

    private readonly Action<Utf8JsonWriter> _writeShot;
    private string _shotTag = "none", _shotObject = "";

    private static readonly bool ResetRegistered = RegisterReset();

    private static bool RegisterReset()
    {
        GameStatics.Register(() => { _instance = null; IsShooting = false; });
        return true;
    }

    public raycastfire()
    {
        _ = ResetRegistered;
        _writeShot = WriteShot;
    }

    public override void Awake()
    {
        _instance = this;
        IsShooting = false;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public override void Start()
    {
        var pc = playercontroller.Obj;
        if (pc != null)
        {
            Damagevalue = pc.Assignweapondamagevalue;
            Cam ??= pc.mycamera?.GetComponent<Camera>();
            Weakpointcamera ??= pc.Weakpointcamera?.GetComponent<Camera>();
        }
        _UIcontrolref = UIcontrol.Obj;
        _poolmanagerref = Poolmanager.Obj;
        layerMask = LayerMask.Except(IgnoredLayer);
        if (_UIcontrolref != null) Crosshairimg = _UIcontrolref.Crosshair;
    }

    public override void Update()
    {
        if (UIcontrol.Dontrunupdatenow) return;

        bool overCreature = false;
        if (Physics.Raycast(Transform.Position, Transform.Forward, out hit, RayLength, layerMask))
        {
            string tag = hit.Collider!.Tag;
            overCreature = tag == "Hitbox" || tag == "Head" || tag == "Flyingdino";
        }
        if (Crosshairimg != null) Crosshairimg.Color = overCreature ? Overcreature : Overnothing;

        // the window runs on frame time, so a pause holds it
        if (IsShooting)
        {
            timeval += GameTime.DeltaTime;
            if (timeval > Maxtimeval)
            {
                IsShooting = false;
                timeval = 0f;
            }
        }

        if (UIcontrol.Weakpointshot && Cam != null && Weakpointcamera != null) Weakpointcamera.FieldOfView = Cam.FieldOfView;
    }

    /// <summary>One trigger pull: <see cref="projectilecount"/> rays, then the "just fired" window.</summary>
    public void fire()
    {
        for (int i = 0; i < projectilecount; i++) firebullet();
        IsShooting = true;
        timeval = GameTime.Time;
        Maxtimeval = timeval + ShootingWindow;
    }

    /// <summary>One ray straight along the aim, resolved against what it meets first.</summary>
    public void firebullet()
    {
        if (!Physics.Raycast(Transform.Position, Transform.Forward, out hit, RayLength, layerMask))
        {
            TraceShot("none", "");
            return;
        }
        var col = hit.Collider!;
        var obj = col.GameObject;
        string tag = obj.Tag;
        TraceShot(tag, obj.Name);

        if (obj.Layer == MessageLayer)
        {
            obj.SendMessageUpwards("CheckHealth");
            PlaceEffect(Poolmanager.Bloodeffect, activate: false);
            return;
        }
        switch (tag)
        {
            case "Hitbox":
            case "Head":
                PlaceEffect(Poolmanager.Bloodeffect, activate: false);
                // the record comes first: the damage may start the final-bullet camera, which reads it at once
                Finalbullet.Finalcharacterpos = obj.Transform.Root.Position;
                Finalbullet.Hitobj = obj;
                var part = obj.GetComponent<IShotHitbox>();
                if (part != null)
                {
                    UIcontrol.Obj?.Hitmark?.Show(part.Vital);
                    part.Assigndamage(Damagevalue);
                }
                if (obj.Name == "Head")
                {
                    UIcontrol.Obj?.Headshotobj?.SetActive(true);
                    UIcontrol.Noofheadshots++;
                    obj.Name = "Headshot";
                }
                break;
            case "Flyingdino":
                PlaceEffect(Poolmanager.Bloodeffect, activate: false);
                var flyer = obj.Transform.Root.GameObject.GetComponent<IFlyingdino>();
                if (flyer != null)
                {
                    UIcontrol.Obj?.Hitmark?.Show(false);
                    flyer.CheckHealth(Damagevalue);
                }
                break;
            case GameObject.Untagged:
                PlaceEffect(Poolmanager.Surfaceimpact, activate: true);
                PlaceEffect(Poolmanager.Surfaceimpact, activate: true);
                break;
            case "Water":
                PlaceEffect(Poolmanager.Watersplash, activate: true);
                break;
            case "Rescueanimal":
                var animal = obj.GetComponent<IRescueanimalhitbox>()?._Rescueanimalref;
                if (animal is not EngineObject { IsAlive: false }) animal?.CheckHealth(Rescueanimaldamage);
                break;
        }
    }

    private void PlaceEffect(int entry, bool activate)
    {
        var pool = _poolmanagerref;
        if (pool == null) return;
        var fx = pool.GetPoolobject(entry);
        if (fx == null) return;
        if (activate) fx.SetActive(true);
        fx.Transform.SetPositionAndRotation(hit.Point, UpAlong(hit.Normal));
    }

    /// <summary>The rotation that carries the world up axis onto <paramref name="normal"/>.</summary>
    public static Quaternion UpAlong(Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var n = Vector3.Normalize(normal);
        float d = Vector3.Dot(MathX.Up, n);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(MathX.Right, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(MathX.Up, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    private void TraceShot(string tag, string objectName)
    {
        _shotTag = tag;
        _shotObject = objectName;
        Trace.Event("shot", _writeShot);
    }

    private void WriteShot(Utf8JsonWriter w)
    {
        w.WriteNumber("gun", playercontroller.Gunindexvalue);
        w.WriteString("hit", _shotTag);
        w.WriteString("object", _shotObject);
    }
}
