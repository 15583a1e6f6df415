using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Audio;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Input;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.creatures;

/// <summary>
/// A walking dinosaur: a small state machine over the navigation grid that wanders, notices the hunter,
/// flees or charges and bites, stalks a prey animal or runs a waypoint path, and keeps its health bar
/// turned to the player. Damage and death live in the other half of this class.
/// </summary>
public sealed partial class AIbehaviour : Behaviour, ILevelCreature
{
    public enum AIType { Henrival = 0, Carnival = 1 }

    public enum AIstate
    {
        None = 0,
        Idle = 1,
        Walk = 2,
        Run = 3,
        Runaway = 4,
        Movetowardstarget = 5,
        Attak = 6,
        Hurt = 7,
        Dead = 8,
        Runtowardsreachpoint = 9,
    }

    public AIType _CurrentAItype = AIType.Henrival;
    public AIstate _CurrentAIstate = AIstate.Idle;
    public NavMeshAgent? _Agent;
    public Animator? _Anim;
    public float Idlespeed;
    public float Walkspeed = 2f;
    public float Runspeed = 4f;
    public bool Ishurt;
    public AIstate Previousstate = AIstate.None;
    public bool StateChanged;
    public bool Randomlocation;
    public Vector3 Initialpos;
    public Transform? Playerobj;
    public float Attackrange = 20f;
    public float Targetattackrange = 20f;
    public float Alertrange = 50f;
    public bool IsDead;
    public bool IsAlert;
    public int Camoffsetvalue = 5;
    public GameObject? Colliderobj;
    public GameObject? Targetobj;
    public GameObject? Headposition;
    public GameObject? Reachpoint;
    public bool Considerastarget;
    /// <summary>[0] movement loop, [1] attack, [2] hurt and death.</summary>
    public AudioClip?[] Allclips = Array.Empty<AudioClip?>();
    public AudioSource? Thisaudiosource;
    public Transform? Healthbartransform;
    public Healthbarfill? Healthbarimg;
    public bool IsIntrofinished;
    public readonly List<Transform> Allreachpointspath = new();
    public float nextActionTime;
    public float period = 0.5f;
    public Vector3 healthbarpos;
    public int pathcount;
    public bool Dontrunupdate;

    /// <summary>Species name for the trace ("Rex", "Tric" …); set by the template.</summary>
    public string SpeciesName = "";

    public const float BiteDamage = 10f;
    public const int PreyBiteDamage = 5;
    public const float IntroDelay = 5f;
    public const float PreyStartDelay = 6f;
    public const float PathStartDelay = 2f;
    public const float HurtRecovery = 0.5f;
    public const float WanderRadius = 50f;
    public const float FleeRadius = 100f;
    public const float SampleDistance = 10f;

    // trigger names, built once so state entries allocate nothing
    private static readonly string[] IdleTriggers = { "Idle1", "Idle2", "Idle3" };
    private static readonly string[] MoveTriggers = { "Move1", "Move2" };
    private static readonly string[] RunTriggers = { "Run1", "Run2" };
    private static readonly string[] AttackTriggers = { "Attack1", "Attack2" };
    private static readonly string[] DeadTriggers = { "Dead1", "Dead2" };
    private const string HurtTrigger = "Hurt";

    bool ILevelCreature.StateChanged { get => StateChanged; set => StateChanged = value; }
    GameObject? ILevelCreature.Healthbartransform => Healthbartransform?.GameObject;

    private bool _initialised;

    /// <summary>True once the creature's own initialisation has run.</summary>
    public bool HasStarted => _initialised;

    // ---- initialisation ----
    public override void Start()
    {
        if (_initialised) return;
        RegisterHitboxes();
        _initialised = true;
        Initialpos = Transform.Position;
        if (playercontroller.Obj != null) Playerobj = playercontroller.Obj.Transform;
        var ui = UIcontrol.Obj;
        if (ui != null && !ui.AllAIbehaviours.Contains(this)) ui.AllAIbehaviours.Add(this);

        InitialiseDamage();

        if (UIcontrol.Brainshot || UIcontrol.Lungshot || UIcontrol.Heartshot) Runspeed += Runspeed * -0.1f;

        Healthbartransform?.GameObject.SetActive(false);
        IsIntrofinished = false;
        if (UIcontrol.Levelselected == 1) Showhealthbarnow();
        else Invoke(nameof(Showhealthbarnow), IntroDelay);

        UIcontrol.Noofdinosalive++;

        if (Targetobj != null) Invoke(nameof(Setwalktowardstarget), PreyStartDelay);
        if (Reachpoint != null)
        {
            var rp = Reachpoint.Transform;
            for (int i = 0; i < rp.ChildCount; i++) Allreachpointspath.Add(rp.GetChild(i));
            Invoke(nameof(RuntowardsReachpoint), PathStartDelay);
        }

        InitialiseWeakpoints();
    }

    // hitboxes built switched off never woke; sort them in now, before anything reads the sets
    private void RegisterHitboxes()
    {
        foreach (var hb in GameObject.GetComponentsInChildren<Hitbox>(includeInactive: true))
            if (ReferenceEquals(hb._AIplayerbehaivour, this)) hb.Register();
    }

    public override void OnDestroy()
    {
        UIcontrol.Obj?.AllAIbehaviours.Remove(this);
    }

    // ---- scheduled state changes ----
    public void Setwalkstate() => _CurrentAIstate = AIstate.Walk;
    public void Setwalktowardstarget() => _CurrentAIstate = AIstate.Movetowardstarget;
    public void RuntowardsReachpoint() => _CurrentAIstate = AIstate.Runtowardsreachpoint;
    public void CheckPreviousstate() => _CurrentAIstate = _CurrentAItype == AIType.Carnival ? AIstate.Attak : AIstate.Runaway;

    public void Alertnow()
    {
        if (Ishurt) return;
        Ishurt = true;
        _CurrentAIstate = _CurrentAItype == AIType.Carnival ? AIstate.Attak : AIstate.Runaway;
    }

    /// <summary>The one-time alert; creatures on a waypoint path are never alerted.</summary>
    public void CheckDinoalert()
    {
        if (IsAlert || IsDead || Reachpoint != null) return;
        IsAlert = true;
        _CurrentAIstate = _CurrentAItype == AIType.Henrival ? AIstate.Runaway : AIstate.Run;
    }

    public void CheckDistancebetweenplayer()
    {
        if (Playerobj != null && checkDistancebetweenplayer() < Alertrange) CheckDinoalert();
    }

    public float checkDistancebetweenplayer() =>
        Playerobj != null ? Vector3.Distance(Transform.Position, Playerobj.Position) : float.PositiveInfinity;

    // ---- random destinations ----

    /// <summary>
    /// A walkable point within <paramref name="radius"/> of the creature along its own axes. A try that finds
    /// no walkable ground near its candidate tries again nearer; when nothing is found the creature's own
    /// place is the answer (it stays where it is rather than heading for the world's origin).
    /// </summary>
    public Vector3 RandomNavmeshLocation(float radius)
    {
        var here = Transform.Position;
        for (int i = 0; i < SearchTries; i++)
        {
            float r = radius * Nearer(i);
            var candidate = here + Transform.Forward * Rng.Range(-r, r) + Transform.Right * Rng.Range(-r, r);
            if (Sample(candidate, out var p)) return p;
        }
        return here;
    }

    /// <summary>
    /// Where a frightened creature runs: a walkable point on the far side of it from the hunter, up to
    /// <paramref name="radius"/> away and at first within 35° of straight away. A try that finds no walkable
    /// ground, or ground no farther from the hunter than the creature stands now, tries a nearer point at a
    /// wider angle; a point closer than <see cref="FleeMinRun"/> is no flight (it would count as reached at
    /// once). When none fits (backed into a corner) the creature's own place is the answer and it tries
    /// again shortly.
    /// </summary>
    public Vector3 RandomNavmeshLocationAwayfromplayer(float radius) => RandomNavmeshLocationAwayfromplayer(radius, 0f);

    /// <summary>As above; with a <paramref name="leash"/> above 0 the point also lies within it of <see cref="Initialpos"/>.</summary>
    public Vector3 RandomNavmeshLocationAwayfromplayer(float radius, float leash)
    {
        if (Playerobj == null) return RandomNavmeshLocation(radius);
        var here = Transform.Position;
        var hunter = Playerobj.Position;
        var away = new Vector2(here.X - hunter.X, here.Z - hunter.Z);
        if (away.LengthSquared() < 1e-4f) away = new Vector2(Playerobj.Forward.X, Playerobj.Forward.Z);
        if (away.LengthSquared() < 1e-8f) away = Vector2.UnitY;
        away = Vector2.Normalize(away);
        float now = FlatDistance(here, hunter);
        for (int i = 0; i < SearchTries; i++)
        {
            float spread = (FleeSpread + FleeWidening * i) * MathX.Deg2Rad;
            float turn = Rng.Range(-spread, spread);
            // nearer each time, but never so near that it could not be a run
            float reach = MathF.Max(radius * Nearer(i), 2f * FleeMinRun) * Rng.Range(0.5f, 1f);
            float c = MathF.Cos(turn), sn = MathF.Sin(turn);
            var dir = new Vector2(away.X * c - away.Y * sn, away.X * sn + away.Y * c);
            var candidate = new Vector3(here.X + dir.X * reach, here.Y, here.Z + dir.Y * reach);
            if (!Sample(candidate, out var p) || FlatDistance(p, hunter) < now + FleeGain || FlatDistance(p, here) < FleeMinRun) continue;
            if (leash > 0f && FlatDistance(p, Initialpos) > leash) continue;
            TraceFlee(here, hunter, p);
            return p;
        }
        return here;
    }

    /// <summary>Tries of a destination search; each one nearer than the last.</summary>
    public const int SearchTries = 8;
    /// <summary>Half-angle of the first flee try, and how much each further try widens it (degrees).</summary>
    public const float FleeSpread = 35f, FleeWidening = 10f;
    /// <summary>A flee destination ends at least this much farther from the hunter than the creature stands.</summary>
    public const float FleeGain = 1f;
    /// <summary>The shortest flight: beyond the distance at which a destination counts as nearly reached.</summary>
    public const float FleeMinRun = 6f;

    private static float Nearer(int attempt) => MathF.Pow(0.6f, attempt);

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // on the grid baked for this body, so the point is one it can stand on
    private bool Sample(Vector3 candidate, out Vector3 point)
    {
        var grid = _Agent?.WalkingGrid ?? (_Agent != null ? NavMesh.GridFor(_Agent.Radius) : NavMesh.Grid);
        if (grid != null && grid.SamplePosition(candidate, out var hit, SampleDistance, NavGrid.WalkableArea))
        {
            point = hit.Position;
            return true;
        }
        point = candidate;
        return false;
    }

    private void TraceFlee(Vector3 from, Vector3 hunter, Vector3 to) =>
        Trace.Event("flee", w =>
        {
            w.WriteString("species", SpeciesName);
            WritePoint(w, "from", from);
            WritePoint(w, "to", to);
            WritePoint(w, "hunter", hunter);
        });

    private static void WritePoint(System.Text.Json.Utf8JsonWriter w, string name, Vector3 p)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(MathF.Round(p.X, 2));
        w.WriteNumberValue(MathF.Round(p.Y, 2));
        w.WriteNumberValue(MathF.Round(p.Z, 2));
        w.WriteEndArray();
    }

    // ---- bites, called by the attack clips at the strike ----
    public void Applydamagetoplayer()
    {
        if (Playerobj == null || checkDistancebetweenplayer() > Attackrange) return;
        var player = Playerobj.GameObject.GetComponent<playercontroller>();
        player?.DamagePlayer(BiteDamage);
    }

    public void ApplydamagetoTargetanimal()
    {
        if (Targetobj == null) return;
        var prey = Targetobj.GetComponent<IRescueanimal>();
        if (prey == null) return;
        if (!prey.AllAIplayers.Contains(this)) prey.AllAIplayers.Add(this);
        prey.CheckHealth(PreyBiteDamage);
    }

    // ---- freezing ----
    public void Disablecompnents()
    {
        Dontrunupdate = true;
        if (_Agent != null) _Agent.Enabled = false;
        if (_Anim != null) _Anim.Enabled = false;
    }

    public void Enablecompnents()
    {
        if (IsDead) return;
        Dontrunupdate = false;
        if (_Agent != null) _Agent.Enabled = true;
        if (_Anim != null) _Anim.Enabled = true;
    }

    public void Showhealthbarnow()
    {
        Healthbartransform?.GameObject.SetActive(true);
        IsIntrofinished = true;
    }

    // ---- the frame ----
    public override void LateUpdate()
    {
        if (IsDead || Dontrunupdate || !IsIntrofinished || UIcontrol.Isresumepageopened
            || (_Agent != null && !_Agent.Enabled) || UIcontrol.DontrunAIbehavoiur)
            return;

        if (DevMode.Enabled && Input.GetKeyDown(Key.LeftControl))
        {
            _CurrentAIstate = AIstate.Runaway;
            CancelInvoke(nameof(Setwalkstate));
        }

        if (Previousstate != _CurrentAIstate)
        {
            StateChanged = false;
            Previousstate = _CurrentAIstate;
        }

        if (!IsAlert && GameTime.Time > nextActionTime)
        {
            nextActionTime += period;
            CheckDistancebetweenplayer();
        }

        switch (_CurrentAIstate)
        {
            case AIstate.Idle: Idlestate(); break;
            case AIstate.Walk: Walkstate(); break;
            case AIstate.Run: Runstate(); break;
            case AIstate.Runaway: RunAwaystate(); break;
            case AIstate.Movetowardstarget: Walktowardstargetstate(); break;
            case AIstate.Attak: Attackstate(); break;
            case AIstate.Hurt: Hurtstate(); break;
            case AIstate.Runtowardsreachpoint: Runtowardstargetstate(); break;
        }

        TurnHealthbar();
    }

    private void TurnHealthbar()
    {
        if (Healthbartransform == null || Playerobj == null) return;
        var d = Playerobj.Position - Healthbartransform.Position;
        if (d.LengthSquared() < 1e-8f) return;
        healthbarpos = Vector3.Normalize(d);
        Healthbartransform.Rotation = MathX.Lerp(Healthbartransform.Rotation, MathX.LookRotation(healthbarpos), 2f * GameTime.DeltaTime);
    }

    // ---- state handlers ----
    public void Idlestate()
    {
        if (StateChanged) return;
        Trigger(IdleTriggers);
        if (_Agent != null)
        {
            _Agent.Speed = Idlespeed;
            _Agent.SetDestination(Transform.Position);
        }
        Invoke(nameof(Setwalkstate), Rng.Range(3f, 5f));
        Thisaudiosource?.Stop();
        StateChanged = true;
    }

    public void Walkstate()
    {
        if (!StateChanged)
        {
            _Anim?.Rebind();
            Trigger(MoveTriggers);
            if (Randomlocation)
            {
                SetDestination(Initialpos);
                Randomlocation = false;
            }
            else
            {
                float leash = Tutorials.Creatureleash;
                if (leash <= 0f) SetDestination(RandomNavmeshLocation(WanderRadius));
                else
                {
                    // a lesson's creature strolls within its leash; a point beyond it is a walk home instead
                    var p = RandomNavmeshLocation(MathF.Min(WanderRadius, leash));
                    SetDestination(FlatDistance(p, Initialpos) <= leash ? p : Initialpos);
                }
                Randomlocation = true;
            }
            if (_Agent != null) _Agent.Speed = Walkspeed;
            PlayClip(0, loop: true);
            StateChanged = true;
        }
        if (NearingDestination()) _CurrentAIstate = AIstate.Idle;
    }

    public void Runstate()
    {
        if (!StateChanged)
        {
            CancelInvoke(nameof(Setwalkstate));
            if (_Agent != null)
            {
                _Agent.Enabled = true;
                _Agent.IsStopped = false;
            }
            Trigger(RunTriggers);
            if (_Agent != null) _Agent.Speed = Runspeed;
            PlayClip(0, loop: true);
            StateChanged = true;
        }
        if (Targetobj == null)
        {
            if (Playerobj != null) Chase(Playerobj.Position);
            if (checkDistancebetweenplayer() <= Attackrange) _CurrentAIstate = AIstate.Attak;
        }
        else
        {
            Chase(Targetobj.Transform.Position);
            if (Vector3.Distance(HeadPoint, Targetobj.Transform.Position) < Targetattackrange) _CurrentAIstate = AIstate.Attak;
        }
    }

    public void RunAwaystate()
    {
        float leash = Tutorials.Creatureleash;
        if (!StateChanged)
        {
            CancelInvoke(nameof(Setwalkstate));
            Trigger(RunTriggers);
            if (_Agent != null) _Agent.Speed = Runspeed;
            SetDestination(leash > 0f ? RandomNavmeshLocationAwayfromplayer(leash, leash) : RandomNavmeshLocationAwayfromplayer(FleeRadius));
            PlayClip(0, loop: true);
            StateChanged = true;
            _boltFrom = GameTime.Time;
        }
        if (leash > 0f)
        {
            // a lesson's creature runs one short way, then calms down where it is (cornered by its leash, at once)
            bool stuck = _Agent != null && _Agent.RemainingDistance <= 2f && GameTime.Time >= _boltFrom + period;
            if (NearingDestination() || stuck) Settle();
            return;
        }
        // it keeps fleeing for good: a fresh far-off point whenever it gets close
        if (NearingDestination()) SetDestination(RandomNavmeshLocationAwayfromplayer(FleeRadius));
        // one that found nowhere farther to go, or ran out of path, looks again every little while (from
        // the frame after its entry on: in the frame of the alert the entry has not run yet)
        else if (_Agent != null && Previousstate == AIstate.Runaway && _Agent.RemainingDistance <= 2f && GameTime.Time >= _fleeRetryAt)
        {
            _fleeRetryAt = GameTime.Time + period;
            SetDestination(RandomNavmeshLocationAwayfromplayer(FleeRadius));
        }
    }

    private double _fleeRetryAt, _boltFrom;

    private void Settle()
    {
        _CurrentAIstate = AIstate.Idle;
        Tutorials.Creaturesettled(this);
    }

    public void Walktowardstargetstate()
    {
        if (Targetobj == null) return;
        if (!StateChanged)
        {
            CancelInvoke(nameof(Setwalkstate));
            Trigger(MoveTriggers);
            if (Randomlocation)
            {
                SetDestination(Initialpos);
                Randomlocation = false;
            }
            else
            {
                SetDestination(Targetobj.Transform.Position);
                Randomlocation = true;
            }
            if (_Agent != null) _Agent.Speed = Walkspeed;
            StateChanged = true;
        }
        if (Vector3.Distance(Targetobj.Transform.Position, HeadPoint) < Targetattackrange) _CurrentAIstate = AIstate.Attak;
    }

    public void Attackstate()
    {
        if (!StateChanged)
        {
            Trigger(AttackTriggers);
            if (_Agent != null)
            {
                _Agent.Speed = 0f;
                _Agent.IsStopped = true;
            }
            PlayClip(1, loop: false);
            StateChanged = true;
        }

        Vector3 facing;
        if (Targetobj == null)
        {
            if (checkDistancebetweenplayer() > Attackrange)
            {
                if (_Agent != null) _Agent.IsStopped = false;
                _CurrentAIstate = AIstate.Run;
                return;
            }
            if (Playerobj == null) return;
            facing = Playerobj.Position - Transform.Position;
        }
        else
        {
            var prey = Targetobj.Transform.Position;
            if (Vector3.Distance(HeadPoint, prey) > Targetattackrange)
            {
                if (_Agent != null) _Agent.IsStopped = false;
                _CurrentAIstate = AIstate.Run;
                return;
            }
            if (_Agent != null) _Agent.IsStopped = true;
            facing = prey - Transform.Position;
        }

        if (facing.LengthSquared() < 1e-8f) return;
        float yaw = MathX.ToEuler(MathX.LookRotation(facing)).Y;
        var own = Transform.EulerAngles;
        var goal = MathX.Euler(own.X, yaw, own.Z);
        Transform.Rotation = MathX.Slerp(Transform.Rotation, goal, 2f * GameTime.DeltaTime);
    }

    public void Hurtstate()
    {
        if (StateChanged) return;
        Trigger(HurtTrigger);
        if (_Agent != null)
        {
            _Agent.Speed = 0f;
            _Agent.IsStopped = true;
        }
        Invoke(nameof(CheckPreviousstate), HurtRecovery);
        PlayClip(2, loop: true);
        StateChanged = true;
    }

    public void Runtowardstargetstate()
    {
        if (Reachpoint == null) return;
        if (!StateChanged)
        {
            CancelInvoke(nameof(Setwalkstate));
            Trigger(RunTriggers[0]);
            if (pathcount < Allreachpointspath.Count) SetDestination(Allreachpointspath[pathcount].Position);
            if (_Agent != null) _Agent.Speed = Runspeed;
            StateChanged = true;
        }

        int last = Allreachpointspath.Count - 1;
        if (pathcount < last && Vector3.Distance(Transform.Position, Allreachpointspath[pathcount].Position) < 10f)
        {
            pathcount++;
            SetDestination(Allreachpointspath[pathcount].Position);
            // the agent walks on to the last waypoint by itself
            if (pathcount == last) _CurrentAIstate = AIstate.None;
        }
        // the reach point is where the runner gets away
        if (Vector3.Distance(Reachpoint.Transform.Position, HeadPoint) < Targetattackrange) Escapenow();
    }

    // ---- helpers ----
    private Vector3 HeadPoint => Headposition != null ? Headposition.Transform.Position : Transform.Position;

    /// <summary>Strictly between 2 and 5 from the end of the path: a destination within 2 never counts.</summary>
    private bool NearingDestination()
    {
        if (_Agent == null) return false;
        float r = _Agent.RemainingDistance;
        return r > 2f && r < 5f && Transform.Position != _Agent.Destination;
    }

    private Vector3 _chased = new(float.NaN);

    // a chase follows a moving target; planning again only once it has moved a little keeps a pack of
    // chasers from searching the grid every frame
    private void Chase(Vector3 target)
    {
        if (!(Vector3.DistanceSquared(target, _chased) < ChaseReplan * ChaseReplan) || !HasPathTo())
        {
            _chased = target;
            SetDestination(target);
        }
    }

    private const float ChaseReplan = 0.5f;

    private bool HasPathTo() => _Agent == null || _Agent.HasPath;

    private void SetDestination(Vector3 p)
    {
        if (_Agent != null && _Agent.Enabled) _Agent.SetDestination(p);
    }

    private void Trigger(string[] names) => Trigger(names[Rng.Range(0, names.Length)]);

    private void Trigger(string name)
    {
        if (_Anim != null && _Anim.Controller != null) _Anim.SetTrigger(name);
    }

    private void PlayClip(int index, bool loop)
    {
        if (Thisaudiosource == null || index >= Allclips.Length || Allclips[index] == null) return;
        Thisaudiosource.Clip = Allclips[index];
        Thisaudiosource.Loop = loop;
        Thisaudiosource.Play();
    }
}

/// <summary>What a hunter needs of its prey animal (an animal the player must protect).</summary>
public interface IRescueanimal
{
    /// <summary>The hunters that have this animal as prey.</summary>
    List<AIbehaviour> AllAIplayers { get; }
    /// <summary>The distance at which each species (by <see cref="CreateAI.AItype"/>) bites this animal.</summary>
    float[] Attackrangesarray { get; }
    void CheckHealth(int Damagevalue);
}
