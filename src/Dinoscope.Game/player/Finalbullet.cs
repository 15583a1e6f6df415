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

    private static readonly Vector3 ChaseOffset = new(0.02f, 0.05f, -0.2f);
    private float _flightTime;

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
        if (Source != null && Clips.Length > 0 && Clips[0] != null) Source.PlayOneShot(Clips[0]!);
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
                cam.LookAt(bullet.Position);
            }
            else if (Lookcharacternow)
            {
                Followcamera.FieldOfView = Math.Clamp(Followcamera.FieldOfView + 0.5f, 40f, 100f);
                if (Characterobj != null) cam.LookAt(Characterobj.Transform.Position);
                cam.Position = MathX.Lerp(cam.Position, desiredpos, dt);
            }
            else cam.LookAt(bullet.Position);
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
            if (Followcamera != null) Followcamera.FieldOfView = Math.Clamp(Followcamera.FieldOfView + 0.5f, 40f, 100f);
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
        Lookcharacternow = true;
        Characterobj = collider != null ? collider.Transform.Root.GameObject : null;
        if (Characterobj != null) desiredpos = Characterobj.Transform.Position + new Vector3(0f, SwingHeight, 0f);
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
            cam.Position += dino.Forward * offset;
        }
        desiredpos = dino.Position + new Vector3(0f, SwingHeight, 0f);
        if (Dinoscreamsoundsource != null) Dinoscreamsoundsource.Play();
    }

}

/// <summary>Hands the bullet's trigger contacts to the final-bullet camera on the rig.</summary>
public sealed class Finalbullettrigger : Behaviour, ITriggerHandler
{
    public Finalbullet? Owner;

    public void OnTriggerEnter(Collider other) => Owner?.OnTriggerEnter(other);
    public void OnTriggerExit(Collider other) { }
}
