using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.creatures;

/// <summary>
/// The damage model: which hitboxes are live per level and vision mode, health loss per body part, the kill
/// bookkeeping, the death and the creature's part in the level's outcome.
/// </summary>
public sealed partial class AIbehaviour
{
    public enum AIbodypart { Other = 0, Brain = 1, Lungs = 2, Heart = 3, Weakpoint = 4 }

    public int Health = 100;
    public int Initialhealth;
    public AIbodypart ThisAIbodypart = AIbodypart.Other;
    public int weakpointcount;
    public readonly List<GameObject> Allotherbodyparts = new();
    public readonly List<GameObject> Mainbodyparts = new();
    public List<GameObject> AllWeakpoints = new();
    public Renderer[] Allbodyparts = Array.Empty<Renderer>();
    public Material?[] Defaultmaterial = Array.Empty<Material?>();
    public Material?[] Xraymaterail = Array.Empty<Material?>();

    /// <summary>
    /// Objects shown only in the see-through view (the glowing organs); the target organ's own visual is
    /// shown by its hitbox object being switched on.
    /// </summary>
    public GameObject?[] Xrayonlyobjects = Array.Empty<GameObject?>();

    /// <summary>The hitbox of the latest hit; the kill trace names the head from it.</summary>
    public Hitbox? LastHitbox { get; internal set; }

    public const float WrongOrganFailDelay = 5f;
    public const float LastCreatureFailDelay = 6.5f;
    public const int OrganMultiplier = 100;

    // each renderer keeps its own normal set; a body made of several meshes would otherwise take the first's
    private Material?[][] _normalSets = Array.Empty<Material?[]>();

    private static bool OrganLevel => UIcontrol.Brainshot || UIcontrol.Lungshot || UIcontrol.Heartshot;

    private void InitialiseDamage()
    {
        if (Allbodyparts.Length > 0 && Allbodyparts[0] != null)
        {
            Defaultmaterial = (Material?[])Allbodyparts[0].SharedMaterials.Clone();
            _normalSets = new Material?[Allbodyparts.Length][];
            for (int i = 0; i < Allbodyparts.Length; i++)
                _normalSets[i] = Allbodyparts[i] != null ? (Material?[])Allbodyparts[i].SharedMaterials.Clone() : Array.Empty<Material?>();
        }
        Applynormalmaterial();
        Initialhealth = Health;
        if (Initialhealth <= 0)
        {
            Log.Warn($"creature '{GameObject.Name}' starts with health {Initialhealth}; using 100");
            Health = Initialhealth = 100;
        }
    }

    private void InitialiseWeakpoints()
    {
        if (!UIcontrol.Weakpointshot) return;
        Shownextweakpart();
        SetAll(Allotherbodyparts, false);
        SetAll(Mainbodyparts, false);
    }

    // ---- a hit ----
    public void CheckHealth(int Damage, int bodypart)
    {
        if (IsDead) return;
        if (bodypart == (int)Hitbox.Bodypart.Weakpoint)
        {
            Health -= (int)MathF.Ceiling(Initialhealth / 3f);
            weakpointcount++;
            Shownextweakpart();
        }
        else Health -= Damage;

        CheckDinoalert();
        // every hit sends a lesson's plant eater off again, a short way (it calmed down after the last one)
        if (Health > 0 && _CurrentAItype == AIType.Henrival && Reachpoint == null && Tutorials.Creatureleash > 0f)
        {
            _CurrentAIstate = AIstate.Runaway;
            StateChanged = false;   // a fresh bolt even when the last has only just ended
        }
        if (bodypart == (int)Hitbox.Bodypart.Otherpart && OrganLevel && UIcontrol.Obj != null)
            Messages.Call(UIcontrol.Obj, "Showinfraredhlepnow");
        if (Healthbarimg != null) Healthbarimg.FillAmount = Initialhealth > 0 ? (float)Health / Initialhealth : 0f;
        if (Health > 0) return;

        IsDead = true;
        switch ((Hitbox.Bodypart)bodypart)
        {
            case Hitbox.Bodypart.Heart:
                ThisAIbodypart = AIbodypart.Heart;
                UIcontrol.Noofheartshots++;
                break;
            case Hitbox.Bodypart.Lungs:
                ThisAIbodypart = AIbodypart.Lungs;
                UIcontrol.Nooflungshots++;
                SetAll(Mainbodyparts, false);
                Tutorials.LungKill();
                break;
            case Hitbox.Bodypart.Brain:
                ThisAIbodypart = AIbodypart.Brain;
                UIcontrol.NoofBrainshots++;
                break;
            case Hitbox.Bodypart.Weakpoint:
                ThisAIbodypart = AIbodypart.Weakpoint;
                UIcontrol.Noofweakpointshots++;
                break;
            default:
                ThisAIbodypart = AIbodypart.Other;
                Tutorials.OrdinaryKill();
                break;
        }
        Deadstate();
        Healthbartransform?.GameObject.SetActive(false);
    }

    // ---- death bookkeeping and the level decision ----
    public void Deadstate()
    {
        bool counted = false;
        if (Considerastarget)
        {
            counted = KillMatchesTarget();
            if (counted) UIcontrol.Noofdinoskilled++;
            UIcontrol.Obj?.Settarget();
        }
        TraceKill(counted);

        Colliderobj?.SetActive(false);
        Leavemap();

        if (UIcontrol.Leveltarget == UIcontrol.Noofdinoskilled)
        {
            if (_Agent != null)
            {
                _Agent.IsStopped = true;
                _Agent.Speed = 0f;
                _Agent.Enabled = false;
            }
            if (_Anim != null) _Anim.Enabled = false;

            int organCount;
            bool partTarget = true;
            if (UIcontrol.Brainshot) organCount = UIcontrol.NoofBrainshots;
            else if (UIcontrol.Heartshot) organCount = UIcontrol.Noofheartshots;
            else if (UIcontrol.Lungshot) organCount = UIcontrol.Nooflungshots;
            else if (UIcontrol.Weakpointshot) organCount = UIcontrol.Noofweakpointshots;
            else { organCount = 0; partTarget = false; }

            if (!partTarget || organCount == UIcontrol.Leveltarget)
            {
                // the final bullet plays the death when it arrives
                playercontroller.Obj?.Enablefinalbulletnow();
                return;
            }
            Log.Debug("Show level fail");
            Showdeadanim();
            UIcontrol.Obj?.Invoke(nameof(UIcontrol.ShowLevelFail), WrongOrganFailDelay);
            return;
        }
        Showdeadanim();
    }

    private bool KillMatchesTarget()
    {
        if (UIcontrol.Brainshot) return ThisAIbodypart == AIbodypart.Brain;
        if (UIcontrol.Lungshot) return ThisAIbodypart == AIbodypart.Lungs;
        if (UIcontrol.Heartshot) return ThisAIbodypart == AIbodypart.Heart;
        if (UIcontrol.Weakpointshot) return ThisAIbodypart == AIbodypart.Weakpoint;
        return true;
    }

    // ---- death presentation ----
    private bool _deathShown;

    public void Showdeadanim()
    {
        // the final bullet and the wrong-organ path can both ask; the body falls and is uncounted once
        if (_deathShown) return;
        _deathShown = true;
        if (_Agent != null) _Agent.Enabled = false;
        if (_Anim != null)
        {
            _Anim.Enabled = true;
            _Anim.Rebind();
        }
        Trigger(DeadTriggers);
        StateChanged = true;
        PlayClip(2, loop: false);
        Healthbartransform?.GameObject.SetActive(false);
        UIcontrol.Noofdinosalive--;
        Invoke(nameof(Checklevelfailcondition), LastCreatureFailDelay);
        if (AllWeakpoints.Count > 0) Hideallweakpoints();
        Trace.Event("death", w =>
        {
            w.WriteString("species", SpeciesName);
            w.WriteNumber("alive", UIcontrol.Noofdinosalive);
        });
    }

    /// <summary>The last creature standing: nobody left to hunt and the level still running.</summary>
    public void Checklevelfailcondition()
    {
        var ui = UIcontrol.Obj;
        // once the target is met the final bullet is on its way to the complete screen: an empty valley then is a win
        var player = playercontroller.Obj;
        if (player != null && player.Finalbulletnow) return;
        if (UIcontrol.Noofdinosalive <= 0 && !Wavescript.Holdsanimals() && ui != null && !ui.Levelfinishedstatus && !ui.Completeisonitsway) ui.ShowLevelFail();
    }

    private void Leavemap()
    {
        var map = GetComponent<CheckMapobject>();
        if (map == null) return;
        map.DontChecknow = true;
        map.Iconobj?.SetActive(false);
        map.Enabled = false;
    }

    /// <summary>Set once a waypoint runner has got away (it is then gone from the valley).</summary>
    public bool Escaped { get; private set; }

    /// <summary>
    /// A waypoint runner whose head reaches its reach point has got away: it leaves the valley, and the level
    /// is lost as when the last creature is gone, at once if it was a target (it can no longer be taken down).
    /// </summary>
    public void Escapenow()
    {
        if (IsDead || Escaped) return;
        Escaped = true;
        _CurrentAIstate = AIstate.None;
        UIcontrol.Noofdinosalive--;
        Healthbartransform?.GameObject.SetActive(false);
        Leavemap();
        Trace.Event("escape", w =>
        {
            w.WriteString("species", SpeciesName);
            w.WriteBoolean("target", Considerastarget);
            w.WriteNumber("alive", UIcontrol.Noofdinosalive);
        });
        GameObject.SetActive(false);

        var ui = UIcontrol.Obj;
        var player = playercontroller.Obj;
        if (ui == null || ui.Levelfinishedstatus || (player != null && player.Finalbulletnow)) return;
        if (Considerastarget || UIcontrol.Noofdinosalive <= 0 && !Wavescript.Holdsanimals()) ui.ShowLevelFail();
    }

    // ---- weak points ----
    public void Shownextweakpart()
    {
        if (weakpointcount >= AllWeakpoints.Count) return;
        for (int i = 0; i < AllWeakpoints.Count; i++) AllWeakpoints[i]?.SetActive(false);
        AllWeakpoints[weakpointcount]?.SetActive(true);
    }

    public void Hideallweakpoints()
    {
        for (int i = 0; i < AllWeakpoints.Count; i++)
        {
            var w = AllWeakpoints[i];
            if (w != null && w.Transform.ChildCount > 0) w.Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    // ---- vision modes ----
    public void Applynormalmaterial()
    {
        for (int i = 0; i < Allbodyparts.Length; i++)
        {
            var r = Allbodyparts[i];
            if (r == null) continue;
            var set = i < _normalSets.Length && _normalSets[i].Length > 0 ? _normalSets[i] : Defaultmaterial;
            ApplySet(r, set);
        }
        SetAll(Xrayonlyobjects, false);
        if (UIcontrol.Weakpointshot) return;
        SetAll(Allotherbodyparts, true);
        SetAll(Mainbodyparts, false);
    }

    public void Applyxraymaterial()
    {
        for (int i = 0; i < Allbodyparts.Length; i++)
            if (Allbodyparts[i] != null) ApplySet(Allbodyparts[i], Xraymaterail);
        SetAll(Xrayonlyobjects, true);
        if (UIcontrol.Weakpointshot) return;
        SetAll(Allotherbodyparts, false);
        Hitbox.Bodypart organ = UIcontrol.Brainshot ? Hitbox.Bodypart.Brain
            : UIcontrol.Lungshot ? Hitbox.Bodypart.Lungs
            : UIcontrol.Heartshot ? Hitbox.Bodypart.Heart
            : Hitbox.Bodypart.Otherpart;
        for (int i = 0; i < Mainbodyparts.Count; i++)
        {
            var o = Mainbodyparts[i];
            if (o == null) continue;
            var hb = o.GetComponent<Hitbox>();
            o.SetActive(organ != Hitbox.Bodypart.Otherpart && hb != null && hb.Thisbodypart == organ);
        }
    }

    /// <summary>Level 3: outside the see-through view nothing of the body can be hit.</summary>
    public void DissbleOnlyMainbodyparts()
    {
        SetAll(AllWeakpoints, false);
        SetAll(Allotherbodyparts, false);
    }

    /// <summary>Slot j of the renderer takes set[j]; slots the set lacks keep what they have.</summary>
    private static void ApplySet(Renderer r, Material?[] set)
    {
        if (set.Length == 0) return;
        var mats = r.SharedMaterials;
        if (mats.Length == 0) mats = new Material?[1];
        var copy = (Material?[])mats.Clone();
        for (int j = 0; j < copy.Length; j++)
            if (j < set.Length && set[j] != null) copy[j] = set[j];
        r.SharedMaterials = copy;
    }

    private static void SetAll(List<GameObject> objects, bool on)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o != null && o.ActiveSelf != on) o.SetActive(on);
        }
    }

    private static void SetAll(GameObject?[] objects, bool on)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (o != null && o.ActiveSelf != on) o.SetActive(on);
        }
    }

    // ---- trace ----
    private void TraceKill(bool counted)
    {
        string part = ThisAIbodypart switch
        {
            AIbodypart.Brain => "Brain",
            AIbodypart.Lungs => "Lungs",
            AIbodypart.Heart => "Heart",
            AIbodypart.Weakpoint => "Weakpoint",
            _ => LastHitbox != null && LastHitbox.CompareTag("Head") ? "Head" : "Other",
        };
        Trace.Event("kill", w =>
        {
            w.WriteString("species", SpeciesName);
            w.WriteString("part", part);
            w.WriteBoolean("counted", counted);
            w.WriteNumber("level", UIcontrol.Levelselected);
            w.WriteBoolean("target", Considerastarget);
        });
    }
}
