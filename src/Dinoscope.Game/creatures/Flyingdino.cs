/*
 * Runs a flyer as a small state machine stepped in FixedUpdate: circling until the first hit, then
 * fleeing, each state doing its entry work once while StateChanged is false. CheckHealth takes the
 * hits and, when health runs out, calls Diestatefunc directly, which counts a target's kill,
 * retires the map icon and passes on to Showdeadanim. That swaps agent steering for physics and
 * queues the push, the possible level completion and the last-creature check that finally hides
 * the object. The static counters on UIcontrol outlive the flyer, so one Start must pair with one
 * death.
 */
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.level;

namespace Dinoscope.Game.creatures;

/// <summary>
/// A flying dinosaur: it circles the map on an agent whose body floats high above the ground, flies off
/// faster once hit, and on its death drops out of the sky under physics and is switched off a few seconds
/// later. It has no body parts or health bar: every hit hands it the gun's damage as it stands.
/// </summary>
public sealed class Flyingdino : Behaviour, IFlyingdino, ILevelCreature
{
    public enum dinotstate { flyaroundstate = 0, Flyaway = 1, Deadstate = 2 }

    public const string MoveTrigger = "Move", RunTrigger = "Run", DieTrigger = "Die";
    public const string HitTag = "Flyingdino";
    public const float ScaleMin = 0.65f, ScaleMax = 0.9f;
    public const float WanderRadius = 100f, SampleRange = 50f;
    public const float CompleteDelay = 4f, LastCreatureCheckDelay = 6.5f, PushDelay = 0.1f;
    public const float FallMass = 500f, FallPush = 25f;

    public Animator? Flyingdinoanim;
    public dinotstate Currentdinostate;
    public bool Isdead;
    public int Health { get; set; } = 100;
    public NavMeshAgent? dinoagent;
    /// <summary>
    /// False means the current state has not yet done its entry work; setting it back to false is
    /// how a change of state restarts the animation and speed.
    /// </summary>
    public bool StateChanged { get; set; }
    public float Normalspeed = 5f;
    public float Runspeed = 8f;
    public Rigidbody? thisrigidbody;
    public Collider? Thiscollider;
    public bool Considerastarget { get; set; }
    public Material?[] Infraredmat = Array.Empty<Material?>();
    public Material?[] Defaultmat = Array.Empty<Material?>();
    public Renderer[] Dinomesh = Array.Empty<Renderer>();
    public bool Isalerted;
    public string SpeciesName = "Ptera";

    /// <summary>A flyer shows no health bar.</summary>
    public GameObject? Healthbartransform => null;

    private bool _initialised;

    public override void Start()
    {
        // A second run would add one to Noofdinosalive again, and the single decrement at death
        // could then not bring it back to zero.
        if (_initialised) return;
        _initialised = true;
        Currentdinostate = dinotstate.flyaroundstate;
        float s = Rng.Range(ScaleMin, ScaleMax);
        Transform.LocalScale = new Vector3(s, s, s);
        if (Thiscollider != null) Thiscollider.Enabled = false;
        if (thisrigidbody != null) thisrigidbody.IsKinematic = true;
        if (Dinomesh.Length > 0 && Dinomesh[0] != null) Defaultmat = (Material?[])Dinomesh[0].SharedMaterials.Clone();
        Isdead = false;
        var ui = UIcontrol.Obj;
        if (ui != null && !ui.Allflyingdinos.Contains(this)) ui.Allflyingdinos.Add(this);
        if (dinoagent != null) dinoagent.SetDestination(Transform.Position);
        UIcontrol.Noofdinosalive++;
    }

    public override void FixedUpdate()
    {
        if (Isdead || UIcontrol.Dontrunupdatenow || UIcontrol.Isresumepageopened) return;
        switch (Currentdinostate)
        {
            case dinotstate.flyaroundstate: Flyaroundstatefunc(); break;
            case dinotstate.Flyaway: Flyawaystatefunc(); break;
            case dinotstate.Deadstate: Diestatefunc(); break;
        }
    }

    private void Flyaroundstatefunc()
    {
        if (!StateChanged)
        {
            Enter(MoveTrigger, Normalspeed);
            StateChanged = true;
        }
        if (dinoagent == null || !dinoagent.Enabled) return;
        float left = dinoagent.RemainingDistance;
        // Arrival test: with 0.6 left and not exactly on the destination it picks a new point,
        // with 1 or more it flies on. Negative distances are ignored.
        if (left >= 0f && left < 1f && Transform.Position != dinoagent.Destination) Changepos();
    }

    private void Flyawaystatefunc()
    {
        if (!StateChanged)
        {
            Enter(RunTrigger, Runspeed);
            StateChanged = true;
        }
        if (dinoagent == null || !dinoagent.Enabled) return;
        float left = dinoagent.RemainingDistance;
        // a new far point before braking into the old one keeps it on the move
        if (left > 2f && left < 5f && Transform.Position != dinoagent.Destination)
            dinoagent.SetDestination(RandomNavmeshLocation(WanderRadius));
    }

    private void Enter(string trigger, float speed)
    {
        if (Flyingdinoanim != null)
        {
            // Reset first, trigger second: the other way round the reset could wipe the trigger
            // just set.
            Flyingdinoanim.Rebind();
            Flyingdinoanim.SetTrigger(trigger);
        }
        if (dinoagent != null) dinoagent.Speed = speed;
    }

    public void Changepos()
    {
        if (dinoagent != null && dinoagent.Enabled) dinoagent.SetDestination(RandomNavmeshLocation(WanderRadius));
    }

    /// <summary>A random walkable point around the flyer, or the world's origin when none lies near the pick.</summary>
    public Vector3 RandomNavmeshLocation(float radius)
    {
        // Both offsets run from -radius to radius along the flyer's own axes, so picks fill a
        // square: with 100, a corner lies about 141 away.
        var candidate = Transform.Position + Transform.Forward * Rng.Range(-radius, radius) + Transform.Right * Rng.Range(-radius, radius);
        return NavMesh.SamplePosition(candidate, out var hit, SampleRange, 1) ? hit.Position : Vector3.Zero;
    }

    /// <summary>A shot hit the flyer with this much damage.</summary>
    public void CheckHealth(int Damagevalue)
    {
        if (Isdead) return;
        if (!Isalerted)
        {
            Isalerted = true;
            Currentdinostate = dinotstate.Flyaway;
            // the fleeing flight starts at once: faster, with its own wingbeat
            StateChanged = false;
        }
        // Health is not clamped: three hits of 40 on 100 give 60, 20 and -20, and the third one
        // kills.
        Health -= Damagevalue;
        Trace.Event("flyerhit", w =>
        {
            w.WriteString("species", SpeciesName);
            w.WriteNumber("damage", Damagevalue);
            w.WriteNumber("health", Health);
        });
        if (Health <= 0)
        {
            // Set before the death steps, so FixedUpdate stops steering and no further hit can
            // start them again.
            Isdead = true;
            Diestatefunc();
        }
    }

    public void Diestatefunc()
    {
        // The count rises before Showdeadanim compares it with Leveltarget, so this very kill can
        // complete the level.
        if (Considerastarget)
        {
            UIcontrol.Noofdinoskilled++;
            UIcontrol.Obj?.Settarget();
        }
        var map = GetComponent<CheckMapobject>();
        if (map != null)
        {
            map.DontChecknow = true;
            map.Iconobj?.SetActive(false);
            map.Enabled = false;
        }
        Trace.Event("kill", w =>
        {
            w.WriteString("species", SpeciesName);
            w.WriteString("part", "Other");
            w.WriteBoolean("counted", Considerastarget);
            w.WriteNumber("level", UIcontrol.Levelselected);
            w.WriteBoolean("target", Considerastarget);
        });
        Showdeadanim();
    }

    public void Showdeadanim()
    {
        // Queued here but run 0.1 seconds later, when the code below has already made the body
        // dynamic; a kinematic body would not take the push.
        Invoke(nameof(Applyforce), PushDelay);
        if (thisrigidbody != null)
        {
            thisrigidbody.Interpolation = RigidbodyInterpolation.Interpolate;
            var av = thisrigidbody.AngularVelocity;
            thisrigidbody.AngularVelocity = new Vector3(av.X, 1f, av.Z);
        }
        if (Flyingdinoanim != null)
        {
            Flyingdinoanim.Rebind();
            Flyingdinoanim.SetTrigger(DieTrigger);
        }
        // The agent goes off before the body turns dynamic, so the two do not both move the flyer.
        if (dinoagent != null) dinoagent.Enabled = false;
        if (Thiscollider != null) Thiscollider.Enabled = true;
        if (thisrigidbody != null)
        {
            thisrigidbody.IsKinematic = false;
            // a body that went dynamic takes its spin only now
            var av = thisrigidbody.AngularVelocity;
            thisrigidbody.AngularVelocity = new Vector3(av.X, 1f, av.Z);
        }
        var ui = UIcontrol.Obj;
        // With a target of 3, the third counted kill hides the controls and stops shooting at
        // once, while the completion call waits 4 seconds.
        if (UIcontrol.Leveltarget == UIcontrol.Noofdinoskilled && ui != null)
        {
            ui.Allcontrols?.SetActive(false);
            ui.Invoke(nameof(UIcontrol.ShowLevelComplete), CompleteDelay);
            UIcontrol.Enableshoot = false;
        }
        UIcontrol.Noofdinosalive--;
        // At 6.5 seconds this falls after a completion queued above for 4, so a won level is not
        // judged as failed.
        Invoke(nameof(Checklevelfailcondition), LastCreatureCheckDelay);
    }

    public void Applyforce()
    {
        if (thisrigidbody == null) return;
        thisrigidbody.Mass = FallMass;
        thisrigidbody.AddRelativeForce(-FallPush * Transform.Up, ForceMode.VelocityChange);
    }

    public void Checklevelfailcondition()
    {
        var ui = UIcontrol.Obj;
        // Fails the level only when the alive count is used up, Wavescript reports no animals
        // held, and completion is neither reached nor pending; the flyer is switched off in either
        // case.
        if (UIcontrol.Noofdinosalive <= 0 && !Wavescript.Holdsanimals() && ui != null && !ui.Levelfinishedstatus && !ui.Completeisonitsway) ui.ShowLevelFail();
        Disableit();
    }

    public void Disableit() => GameObject.SetActive(false);

    public void EnableInfraredmaterialsnow() => SetMaterials(Infraredmat);

    public void EnableDefaultmaterialsnow() => SetMaterials(Defaultmat);

    private void SetMaterials(Material?[] set)
    {
        foreach (var r in Dinomesh)
        {
            if (r == null) continue;
            var mats = r.SharedMaterials;
            // Slots beyond the end of the set keep their material, so an empty set changes nothing
            // and one entry on a three-slot mesh replaces the first.
            for (int j = 0; j < mats.Length; j++)
                if (j < set.Length) mats[j] = set[j];
            r.SharedMaterials = mats;
        }
    }

    public void Enableallcomponents()
    {
        // A dead flyer must not get its agent back, or it would be steered during the fall.
        if (Isdead) return;
        if (dinoagent != null) dinoagent.Enabled = true;
    }

    public void Disbleallcomponents()
    {
        if (dinoagent != null) dinoagent.Enabled = false;
    }
}
