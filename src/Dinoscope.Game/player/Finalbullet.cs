using System.Collections;
using System.Numerics;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;

namespace Dinoscope.Game.player;

/// <summary>
/// The kill replayed: the player's cameras go dark, a chase camera follows a spinning bullet from the
/// muzzle to the dinosaur in slow motion, the bullet curves onto the body part the shot hit, and on arrival
/// the camera swings up above the falling dinosaur; the complete screen follows six seconds later.
/// </summary>
public sealed partial class Finalbullet : Behaviour, ITriggerHandler
{
    public Rigidbody? Bulletobj;
    public GameObject? Bullettransform;
    public Camera? Maincamera, Weaponcamera;
    public Camera? Followcamera;
    public GameObject?[] Allweapons = Array.Empty<GameObject?>();
    public AudioClip?[] Clips = Array.Empty<AudioClip?>();
    public AudioSource? Source, Dinoscreamsoundsource;
    public GameObject? Fireparticle;
    public DepthOfField? Depthoffieldref;

    public float speed = 0.5f;
    public float distance;
    public bool Movenow;
    public bool Lookcharacternow;
    public GameObject? Characterobj;
    public Vector3 desiredpos;
    public Vector3 currentdir;
    public int layerMask = LayerMask.Except(31);
    public RaycastHit hit;

    public const float SlowMotion = 0.15f;
    public const float CompleteDelay = 6f;
    public const float SwingHeight = 8f;
    /// <summary>Game seconds of flight after which the bullet is taken to its target anyway.</summary>
    public const float LongestFlight = 12f;

    /// <summary>
    /// Where the chase camera rides, in the bullet's frame: behind, a little above and to the right, so the
    /// bullet's flank and the target beyond it are both in the picture.
    /// </summary>
    public static readonly Vector3 ChaseOffset = new(0.17f, 0.06f, -0.2f);
    /// <summary>How far the chase camera turns from the bullet toward the target (0 the bullet, 1 the target).</summary>
    public const float FrameTowardTarget = 0.5f;
    /// <summary>
    /// The widest the chase camera opens while the bullet flies: wide enough for the bullet and its target,
    /// narrow enough that the target stays a creature and not a speck, and that the low view over the valley
    /// costs no more to draw than a hunting frame. The swing above the body opens to 100.
    /// </summary>
    public const float FlightFieldOfView = 60f;
    /// <summary>Least room, in metres, between the swinging camera and the falling body.</summary>
    public const float SwingClearance = 1.5f;

    private float _flightTime;
    private TrailRenderer? _trail;
    private readonly List<MeshRenderer> _bodyParts = new();
    private bool _bodyKnown;

    public override void OnEnable() => Begin();

    public override void OnDisable() => Hitobj = null;

    private void Begin()
    {
        var player = playercontroller.Obj;
        // the rig flies free of the player from here on
        if (Transform.Parent != null) Transform.SetParent(null, true);
        if (Maincamera != null) Maincamera.Enabled = false;
        if (Weaponcamera != null) Weaponcamera.Enabled = false;
        int gun = playercontroller.Gunindexvalue;
        foreach (var w in Allweapons) w?.SetActive(false);
        if (gun >= 0 && gun < Allweapons.Length) Allweapons[gun]?.SetActive(true);
        if (Followcamera != null)
        {
            Followcamera.Enabled = true;
            Followcamera.FieldOfView = 15f;
        }
        if (Bulletobj != null) Bulletobj.IsKinematic = true; // flown by hand; physics only reports what it touches
        Invoke(nameof(Enablemovenow), 0.1f);
        distance = player != null ? Vector3.Distance(player.Transform.Position, Finalcharacterpos) : 30f;
        // the whole rig is active by now, its sound source included
        if (Source != null && Clips.Length > 0 && Clips[0] != null) Source.PlayOneShot(Clips[0]!);
        _bodyParts.Clear();
        _bodyKnown = false;
        _trail = Bulletobj?.GetComponent<TrailRenderer>();
        if (_trail != null)
        {
            _trail.Clear();
            _trail.Emitting = true;
        }
        layerMask = LayerMask.Except(31);
        GameTime.TimeScale = SlowMotion;
        Invoke(nameof(Enabletimescalenow), 0.3f);
        if (Followcamera != null) Followcamera.FieldOfView = 40f;
        if (Bulletobj != null) Bulletobj.Interpolation = RigidbodyInterpolation.Interpolate;
        Invoke(nameof(DisableShootparticle), 3f);
        UIcontrol.Dontrunupdatenow = true;
        var ui = UIcontrol.Obj;
        if (ui != null)
        {
            ui.ChangeallAItonormalmode();
            ui.DisEngageallAgents();
            ui.HideallAIshealthbars();
            ui.Hidealldinosweakpoints();
            if (ui.Ambiencesource != null) ui.Ambiencesource.Mute = true;
        }
        if (Followcamera != null)
        {
            bool tinted = Weaponcamera != null && Weaponcamera.ColorAdjust.Enabled;
            if (tinted) Followcamera.ColorAdjust.UseXRayLook();
            Followcamera.ColorAdjust.Enabled = tinted;
            Depthoffieldref ??= Followcamera.DepthOfField;
        }
        if (Depthoffieldref != null) Depthoffieldref.Enabled = false;
        Trace.Event("finalbullet", w =>
        {
            w.WriteNumber("distance", Math.Round(distance, 2));
            w.WriteString("target", Hitobj?.Name ?? "none");
        });
    }

    public void Enablemovenow()
    {
        Movenow = true;
        if (Depthoffieldref != null) Depthoffieldref.Enabled = true;
    }

    public void Enabletimescalenow() => GameTime.TimeScale = 1f;

    public void DisableShootparticle() => Fireparticle?.SetActive(false);

    /// <summary>The fastest the bullet may fly: 5 for targets nearer than 50, else a tenth further per 8 units.</summary>
    public static float SpeedCap(float distance) => distance / 10f < 5f ? 5f : distance / 8f;

    public override void LateUpdate()
    {
        float dt = GameTime.DeltaTime;
        var bullet = Bulletobj != null ? Bulletobj.Transform : Transform;
        if (Followcamera != null)
        {
            var cam = Followcamera.Transform;
            if (Movenow && !Lookcharacternow)
            {
                cam.LocalPosition = MathX.Lerp(cam.LocalPosition, ChaseOffset, dt);
                FrameBulletAndTarget(cam, bullet);
            }
            else if (Lookcharacternow)
            {
                Followcamera.FieldOfView = Math.Clamp(Followcamera.FieldOfView + 0.5f, 40f, 100f);
                bool body = BodyBounds(out var box);
                var pos = MathX.Lerp(cam.Position, desiredpos, dt);
                if (body) pos = KeepClear(pos, box);
                cam.Position = pos;
                if (body) cam.LookAt(box.Center);
                else if (Characterobj != null) cam.LookAt(Characterobj.Transform.Position);
            }
            else FrameBulletAndTarget(cam, bullet);
        }

        if (!Lookcharacternow && Movenow
            && Physics.Raycast(bullet.Position, bullet.Forward, out hit, 1f, layerMask) && hit.Collider != null)
        {
            Arrive(hit.Collider, hit.Point);
        }

        if (Movenow && !Lookcharacternow)
        {
            bullet.Position += bullet.Forward * speed * 2.5f * dt;
            speed = Math.Clamp(speed + 0.03f, 2f, SpeedCap(distance));
            if (Followcamera != null) Followcamera.FieldOfView = Math.Clamp(Followcamera.FieldOfView + 0.5f, 40f, FlightFieldOfView);
            if (Depthoffieldref != null && Depthoffieldref.Enabled)
            {
                // sharp from the bullet to the target, soft beyond it
                Depthoffieldref.Focus = Bullettransform?.Transform ?? bullet;
                Depthoffieldref.FocalSize = 2f * Vector3.Distance(bullet.Position, TargetPoint(bullet)) + 4f;
            }
            Bullettransform?.Transform.Rotate(new Vector3(0f, 0f, 50f));
            if (Hitobj != null)
            {
                var to = Hitobj.Transform.Position - bullet.Position;
                if (to.LengthSquared() > 1e-8f)
                {
                    currentdir = Vector3.Normalize(to);
                    bullet.Rotation = MathX.Lerp(bullet.Rotation, MathX.LookRotation(currentdir, MathX.Up), 2f * dt);
                }
            }
            // a bullet that circles a dodging target must still land: the level has to end
            _flightTime += dt;
            if (_flightTime > LongestFlight)
            {
                var target = Hitobj?.GetComponent<Collider>();
                if (target != null) Arrive(target, Hitobj!.Transform.Position);
                else Arrive(null, bullet.Position);
            }
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (Lookcharacternow || !Movenow) return;
        if (!other.CompareTag(Hitbox.HitboxTag) && !other.CompareTag(Hitbox.HeadTag)) return;
        Arrive(other, other.Transform.Position);
    }

    public void OnTriggerExit(Collider other) { }

    private void Arrive(Collider? collider, Vector3 point)
    {
        if (Lookcharacternow) return;
        var box = collider != null && (collider.CompareTag(Hitbox.HitboxTag) || collider.CompareTag(Hitbox.HeadTag))
            ? collider.GetComponent<Hitbox>() : null;
        if (box != null && box._AIplayerbehaivour != null)
        {
            var dino = box._AIplayerbehaivour;
            dino.Showdeadanim();
            StartCoroutine(Swing(dino.Transform, dino.Camoffsetvalue));
            UIcontrol.Obj?.ChangeallAItonormalmode();
            if (Followcamera != null) Followcamera.ColorAdjust.Enabled = false;
            int gun = playercontroller.Gunindexvalue;
            if (gun >= 0 && gun < Allweapons.Length) Allweapons[gun]?.SetActive(false);
            var fx = Poolmanager.Obj?.GetPoolobject(0);
            if (fx != null) fx.Transform.Position = point;
            if (Followcamera != null) Followcamera.FieldOfView = 40f;
            if (Depthoffieldref != null)
            {
                Depthoffieldref.FocalSize = 5f;
                Depthoffieldref.Focus = collider!.Transform;
            }
            if (Source != null && Clips.Length > 1 && Clips[1] != null) Source.PlayOneShot(Clips[1]!);
        }
        if (Bulletobj != null) Bulletobj.IsKinematic = true;
        if (_trail != null) _trail.Emitting = false;
        Lookcharacternow = true;
        Characterobj = collider != null ? collider.Transform.Root.GameObject : null;
        if (Characterobj != null) desiredpos = SwingTarget(Characterobj.Transform);
        Bullettransform?.SetActive(false);
        UIcontrol.Obj?.Invoke(nameof(UIcontrol.ShowLevelComplete), CompleteDelay);
        Trace.Event("arrival", w =>
        {
            w.WriteString("object", collider?.GameObject.Name ?? "none");
            w.WriteBoolean("creature", box != null);
        });
    }

    private IEnumerator Swing(Transform dino, int offset)
    {
        yield return new WaitForSeconds(0.1f);
        if (Followcamera != null)
        {
            var cam = Followcamera.Transform;
            cam.SetParent(null, true);
            var pos = cam.Position + dino.Forward * offset;
            if (BodyBounds(out var box)) pos = KeepClear(pos, box);
            cam.Position = pos;
        }
        desiredpos = SwingTarget(dino);
        if (Dinoscreamsoundsource != null) Dinoscreamsoundsource.Play();
    }

}

public sealed partial class Finalbullet
{
    /// <summary>Where the bullet is going: the body part it homes in on, else the creature, else straight on.</summary>
    private static Vector3 TargetPoint(Transform bullet)
    {
        if (Hitobj != null && Hitobj.IsAlive) return Hitobj.Transform.Position;
        if (Finalcharacterpos != Vector3.Zero) return Finalcharacterpos;
        return bullet.Position + bullet.Forward * 30f;
    }

    /// <summary>
    /// Turns the chase camera part of the way from the bullet toward its target, so the bullet sits off to one
    /// side of the picture and what it is flying at is in view ahead of it.
    /// </summary>
    private static void FrameBulletAndTarget(Transform cam, Transform bullet)
    {
        var toBullet = bullet.Position - cam.Position;
        var toTarget = TargetPoint(bullet) - cam.Position;
        if (toBullet.LengthSquared() < 1e-10f || toTarget.LengthSquared() < 1e-10f) { cam.LookAt(bullet.Position); return; }
        var look = Vector3.Lerp(Vector3.Normalize(toBullet), Vector3.Normalize(toTarget), FrameTowardTarget);
        if (look.LengthSquared() < 1e-8f) look = toTarget;
        cam.Rotation = MathX.LookRotation(Vector3.Normalize(look), MathX.Up);
    }

    /// <summary>The box round the body of the creature the bullet met, as it lies now.</summary>
    private bool BodyBounds(out Bounds box)
    {
        box = default;
        if (Characterobj == null || !Characterobj.IsAlive) return false;
        if (!_bodyKnown)
        {
            _bodyKnown = true;
            _bodyParts.Clear();
            Characterobj.GetComponentsInChildren(_bodyParts, includeInactive: false);
        }
        bool any = false;
        for (int i = 0; i < _bodyParts.Count; i++)
        {
            var r = _bodyParts[i];
            if (r == null || !r.IsActiveAndEnabled || r.Mesh == null) continue;
            var b = r.WorldBounds;
            if (!any) { box = b; any = true; }
            else box.Encapsulate(b);
        }
        return any;
    }

    /// <summary>Room kept round a body: more for a big one.</summary>
    private static float Clearance(in Bounds box) => SwingClearance + 0.1f * MathF.Max(box.Size.X, MathF.Max(box.Size.Y, box.Size.Z));

    /// <summary>
    /// Above the creature: <see cref="SwingHeight"/> over its root, and never lower than the top of its body
    /// plus the clearance (or half its length, so a long body fits the picture): a tall animal is looked
    /// down on and not looked out of.
    /// </summary>
    private Vector3 SwingTarget(Transform dino)
    {
        var p = dino.Position + new Vector3(0f, SwingHeight, 0f);
        if (BodyBounds(out var box))
        {
            float length = MathF.Max(box.Size.X, box.Size.Z);
            p.Y = MathF.Max(p.Y, box.Max.Y + MathF.Max(Clearance(box), 0.5f * length));
        }
        return p;
    }

    /// <summary>A point inside the body's box (grown by the clearance) moved out through its nearest side or top.</summary>
    private static Vector3 KeepClear(Vector3 p, in Bounds body)
    {
        float c = Clearance(body);
        var min = body.Min - new Vector3(c);
        var max = body.Max + new Vector3(c);
        if (p.X <= min.X || p.X >= max.X || p.Y <= min.Y || p.Y >= max.Y || p.Z <= min.Z || p.Z >= max.Z) return p;
        // never out through the bottom: that is the ground
        float up = max.Y - p.Y, west = p.X - min.X, east = max.X - p.X, south = p.Z - min.Z, north = max.Z - p.Z;
        float best = MathF.Min(up, MathF.Min(MathF.Min(west, east), MathF.Min(south, north)));
        if (best == up) p.Y = max.Y;
        else if (best == west) p.X = min.X;
        else if (best == east) p.X = max.X;
        else if (best == south) p.Z = min.Z;
        else p.Z = max.Z;
        return p;
    }
}

/// <summary>Hands the bullet's trigger contacts to the final-bullet camera on the rig.</summary>
public sealed class Finalbullettrigger : Behaviour, ITriggerHandler
{
    public Finalbullet? Owner;

    public void OnTriggerEnter(Collider other) => Owner?.OnTriggerEnter(other);
    public void OnTriggerExit(Collider other) { }
}
