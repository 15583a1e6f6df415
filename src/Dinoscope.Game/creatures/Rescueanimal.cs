using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.creatures;

/// <summary>
/// A harmless animal the hunter must keep alive: meat eaters set on it as prey walk up and bite it, and
/// the hunter's own stray shots hurt it too. Its death fails the level two seconds later.
/// </summary>
public sealed class Rescueanimal : Behaviour, IRescueanimal, ILevelCreature
{
    public const string HurtTrigger = "Hurt", DeadTrigger = "Dead";
    public const float HealthbarDelay = 5f;
    public const float FailDelay = 2f;

    public Animator? _Anim;
    public int Health = 100;
    public bool IsDead;
    /// <summary>Per hunter species (by <see cref="CreateAI.AItype"/>): how close its head comes before it bites.</summary>
    public float[] Attackrangesarray { get; set; } = Array.Empty<float>();
    public List<AIbehaviour> AllAIplayers { get; } = new();
    public Transform? Healthbartransform;
    public Healthbarfill? Healthbarimg;
    public int Initialhealth;
    public GameObject? Playerobj;
    public Vector3 healthbarpos;

    /// <summary>Which of the protected species this is, for the trace and the bot.</summary>
    public string SpeciesName = "";

    public bool StateChanged { get; set; }
    GameObject? ILevelCreature.Healthbartransform => Healthbartransform?.GameObject;

    private bool _registered;

    public override void Start()
    {
        if (_registered) return;
        _registered = true;
        UIcontrol.Obj?.Allrescueanimals.Add(this);
        Initialhealth = Health;
        if (playercontroller.Obj != null) Playerobj = playercontroller.Obj.GameObject;
        Healthbartransform?.GameObject.SetActive(false);
        Invoke(nameof(Showhealthbarnow), HealthbarDelay);
    }

    public override void LateUpdate()
    {
        if (UIcontrol.Dontrunupdatenow || Healthbartransform == null || Playerobj == null) return;
        var d = Playerobj.Transform.Position - Healthbartransform.Position;
        if (d.LengthSquared() < 1e-8f) return;
        healthbarpos = Vector3.Normalize(d);
        Healthbartransform.Rotation = MathX.Lerp(Healthbartransform.Rotation, MathX.LookRotation(healthbarpos), 2f * GameTime.DeltaTime);
    }

    public void Showhealthbarnow()
    {
        if (Healthbartransform != null && !IsDead) Healthbartransform.GameObject.SetActive(true);
    }

    public void Enableallcomponents()
    {
        if (_Anim != null) _Anim.Enabled = true;
    }

    public void Disableallcomponents()
    {
        if (_Anim != null) _Anim.Enabled = false;
    }

    /// <summary>A bite (5) or a stray shot (10).</summary>
    public void CheckHealth(int Damagevalue)
    {
        if (IsDead) return;
        Health -= Damagevalue;
        // a zero start would divide by nothing; such an animal shows an empty bar
        if (Healthbarimg != null) Healthbarimg.FillAmount = Initialhealth > 0 ? Health / (float)Initialhealth : 0f;
        Trigger(HurtTrigger);
        var blood = Poolmanager.Obj?.GetPoolobject(Poolmanager.Bloodeffect);
        if (blood != null) blood.Transform.Position = Transform.Position;
        Trace.Event("rescueanimal", w =>
        {
            w.WriteString("species", SpeciesName);
            w.WriteNumber("health", Health);
            w.WriteNumber("damage", Damagevalue);
        });
        if (Health > 0) return;

        IsDead = true;
        Trigger(DeadTrigger);
        Healthbartransform?.GameObject.SetActive(false);
        if (GetComponent<CheckMapobject>() is { } map)
        {
            map.DontChecknow = true;
            map.Iconobj?.SetActive(false);
            map.Enabled = false;
        }
        CancelInvoke(nameof(Showhealthbarnow));

        // the hunters that were after it turn on the player; one that already died, or chases
        // something else, is left as it is
        foreach (var hunter in AllAIplayers)
        {
            if (hunter == null || hunter.Targetobj != GameObject) continue;
            hunter.Targetobj = null;
            if (hunter.IsDead || hunter._Agent == null) continue;
            hunter._Agent.IsStopped = false;
            hunter._CurrentAIstate = AIbehaviour.AIstate.Attak;
        }

        var obstacle = GameObject.GetComponent<NavMeshObstacle>();
        if (obstacle != null) obstacle.Enabled = false;

        var ui = UIcontrol.Obj;
        if (ui == null) return;
        ui.Allrescueanimals.Remove(this);
        ui.Chopperalertmessageobj?.SetActive(true);
        ui.Allcontrols?.SetActive(false);
        ui.Invoke(nameof(UIcontrol.ShowLevelFail), FailDelay);
    }

    private void Trigger(string name)
    {
        if (_Anim != null && _Anim.Controller != null) _Anim.SetTrigger(name);
    }
}

/// <summary>An invisible hit volume of an animal to protect; shots reach the animal through it.</summary>
public sealed class Rescueanimalhitbox : Behaviour, IRescueanimalhitbox
{
    public const string RescueTag = "Rescueanimal";

    public Rescueanimal? Animal;
    public IRescueanimal? _Rescueanimalref => Animal;

    public override void OnEnable()
    {
        var r = GameObject.GetComponent<Renderer>();
        if (r != null) r.Enabled = false;
    }
}
