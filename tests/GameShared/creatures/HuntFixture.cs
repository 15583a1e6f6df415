/*
 * Sets up a small creature hunt that a test drives frame by frame, and the box-shaped body its
 * creatures wear. Constructing HuntFixture starts a headless game, selects the level and loads a
 * registered scene, whose builder lays the ground, the navigation grid, the level core and one
 * CreateAI per requested Marker. By default the markers draw on BoxBody.Catalogue, which hands out
 * bodies, stats and one shared animator controller. A test then steps Game, reaches creatures by
 * marker index and reads back trace lines. The current level, HUD and player are statics of the
 * game, so Ui and Player follow whichever run is current.
 */
using System.Numerics;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.creatures;

/// <summary>Where one creature marker stands and what it asks for.</summary>
public sealed record Marker(
    Vector3 Position,
    CreateAI.AItype Species = CreateAI.AItype.Tric,
    CreateAI.AIcatogery Diet = CreateAI.AIcatogery.Henrivals,
    CreateAI.Behaviourtype Start = CreateAI.Behaviourtype.Idle,
    CreateAI.Targettype Target = CreateAI.Targettype.TargetAI);

/// <summary>
/// A hunt on flat ground: the real level controller, HUD and player at the origin facing +Z, a navigation
/// grid over the ground, and creatures spawned by real markers from a catalogue of box bodies.
/// </summary>
public sealed class HuntFixture : IDisposable
{
    public const string SceneName = "Huntfixture";
    /// <summary>
    /// Half the side of the navigation grid: it covers -120 to 120 on both axes, 8 units inside the
    /// terrain's edge at 128.
    /// </summary>
    public const float Half = 120f;

    private readonly List<string> _trace = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; a second lambda
    /// with the same body would not match it.
    /// </summary>
    private readonly Action<string> _listen;
    private readonly Marker[] _markers;
    private readonly AIanimalcontainer _container;
    private readonly Action<List<CreateAI>>? _extra;
    /// <summary>
    /// Filled while the scene is built, in the order the markers were passed, so index i here is
    /// the i-th constructor argument.
    /// </summary>
    public readonly List<CreateAI> Markers = new();

    public HuntFixture(int level, params Marker[] markers) : this(level, null, markers) { }

    public HuntFixture(int level, Action<List<CreateAI>>? extra, params Marker[] markers) : this(level, BoxBody.Catalogue, extra, markers) { }

    /// <summary>
    /// Build reads the three fields set first, so they must be assigned before the scene loads. The
    /// listener is added once the game is up, so trace lines written during launch are not
    /// collected.
    /// </summary>
    public HuntFixture(int level, AIanimalcontainer container, Action<List<CreateAI>>? extra, params Marker[] markers)
    {
        _container = container;
        _markers = markers;
        _extra = extra;
        Game = new TestGame();
        _listen = line => { lock (_trace) _trace.Add(line); };
        Trace.Written += _listen;
        Game.World.Scenes.Register(SceneName, _ => Build());
        // This is static and must hold the level before the load, because the scene's build
        // creates the level core.
        UIcontrol.Levelselected = level;
        Game.World.Scenes.LoadSceneImmediate(SceneName);
        Game.Step(2);
    }

    public TestGame Game { get; }
    public UIcontrol Ui => UIcontrol.Obj!;
    public playercontroller Player => playercontroller.Obj!;

    /// <summary>
    /// Takes level 1's lessons away, for tests of how creatures behave in an ordinary hunt (level 1 keeps
    /// its health bars at once and its timer that never fails).
    /// </summary>
    public HuntFixture Withoutlessons()
    {
        // The destruction is immediate so that the leash can be checked in the same call, without
        // stepping a frame.
        if (Tutorial.Obj is { } basic) EngineObject.DestroyImmediate(basic.GameObject);
        if (Controlstutorial.Obj is { } controls) EngineObject.DestroyImmediate(controls.GameObject);
        Assert.Equal(0f, Tutorials.Creatureleash);
        return this;
    }

    /// <summary>The creature of marker <paramref name="i"/>.</summary>
    public AIbehaviour Dino(int i) => Markers[i].Spawned!.GetComponent<AIbehaviour>()!;

    /// <summary>
    /// First throws when nothing matches. "Head" also matches by tag, since a box body's head
    /// object is named "Skull"; inactive hitboxes are searched too.
    /// </summary>
    public Hitbox Part(int dino, string name) =>
        Dino(dino).GameObject.GetComponentsInChildren<Hitbox>(includeInactive: true).First(h => h.Name == name || (name == "Head" && h.CompareTag("Head")));

    /// <summary>What the shot resolver does to a hitbox it hits: the operation by name, with the gun's damage.</summary>
    public static void Shoot(Hitbox hitbox, int damage) => Assert.True(Messages.Call(hitbox, "Assigndamage", damage));

    public List<string> TraceEvents(string ev)
    {
        // Matches the raw text, so the event must be written as "ev":"name" without spaces. The
        // list is a copy made under the lock, and later events do not change it.
        lock (_trace) return _trace.Where(l => l.Contains($"\"ev\":\"{ev}\"")).ToList();
    }

    private void Build()
    {
        var ground = new GameObject("Ground");
        var terrain = ground.AddComponent<TerrainCollider>();
        // 65 samples 4 apart span 64 * 4 = 256 units, so an origin of -128 centres the ground on
        // the player.
        terrain.SetHeights(new float[65 * 65], 65, 65, 4f);
        terrain.Origin = new Vector3(-128f, 0f, -128f);
        World.Current.GetSystem<NavSystem>().Grid = NavGrid.Bake(NavBakeSettings.Covering(-Half, -Half, Half, Half), (_, _) => 0f);
        LevelScene.BuildCore(new Vector3(0f, 0.05f, 0f));
        var container = _container;
        for (int i = 0; i < _markers.Length; i++)
        {
            var m = _markers[i];
            var go = new GameObject("Marker" + i);
            go.Transform.Position = m.Position;
            var c = go.AddComponent<CreateAI>();
            c.CurrentAItype = m.Species;
            c.CurrentAIcatogery = m.Diet;
            c.Currentbehaviourtype = m.Start;
            c.CurrentAItargettype = m.Target;
            c._Dinosaurscontainer = container;
            Markers.Add(c);
        }
        _extra?.Invoke(Markers);   // markers set up further before they start
    }

    public void Dispose()
    {
        // Unsubscribing first keeps shutdown events out of the trace, and the static event no
        // longer holds this fixture.
        Trace.Written -= _listen;
        Game.Dispose();
    }
}

/// <summary>A dinosaur made of boxes: torso, head, organs inside them, two weak points on the flank.</summary>
public static class BoxBody
{
    public static readonly AIanimalcontainer Catalogue = AIanimalcontainer.Walking(Build);

    public static readonly Material Skin = new("Skin");
    public static readonly Material See = new("See", ShaderKind.XRay);

    /// <summary>
    /// Each species gets the same boxes and stats: species only names the root, and seed is not
    /// read.
    /// </summary>
    public static (CreatureParts, CreatureStats) Build(CreateAI.AItype species, int seed)
    {
        var root = new GameObject(species.ToString());
        var torso = Box("Torso", root.Transform, new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 1.5f, 3f));
        var tail = Box("Tail", root.Transform, new Vector3(0f, 1.5f, -2.5f), new Vector3(0.5f, 0.5f, 2f));
        var head = Box("Skull", root.Transform, new Vector3(0f, 2.2f, 2f), new Vector3(0.8f, 0.8f, 0.8f));
        var brain = Box("Brain", head.Transform, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
        // Organ positions are relative to their parent box. The lungs sit at height 1.5 + 0.2 =
        // 1.7 and reach from 1.4 to 2.0, inside the torso's 0.75 to 2.25.
        var lungs = Box("Lungs", torso.Transform, new Vector3(0f, 0.2f, 0.5f), new Vector3(0.8f, 0.6f, 0.8f));
        var heart = Box("Heart", torso.Transform, new Vector3(0f, -0.2f, 0.6f), new Vector3(0.3f, 0.3f, 0.3f));
        var weak = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            // The box spans x 0.65 to 0.95 while the torso's side is at 0.75, so it sticks out 0.2
            // and a shot from +X meets it before the torso. The two stand at z -0.5 and 0.5.
            var w = Box("Weakpoint" + i, root.Transform, new Vector3(0.8f, 1.5f, -0.5f + i), new Vector3(0.3f, 0.3f, 0.3f));
            new GameObject("Marker", w.Transform).Layer = Layers.Weakpoint;
            weak.Add(w);
        }
        // The mesh is empty: the body draws nothing but still has a renderer to list beside its
        // x-ray material.
        var skin = MeshRenderer.Create("Skin", new MeshBuilder().ToMesh(), Skin, root.Transform);
        var bar = new GameObject("Baranchor", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        var parts = new CreatureParts
        {
            Root = root,
            Controller = Controller(),
            Head = head,
            Brain = brain,
            Lungs = lungs,
            Heart = heart,
            BodyParts = { torso, tail },
            Weakpoints = weak,
            Renderers = new Renderer[] { skin },
            XrayMaterials = new Material?[] { See },
            HealthbarAnchor = bar.Transform,
            HeadPoint = head.Transform,
            BodyRadius = 0.6f,
            BodyHeight = 2f,
        };
        var stats = new CreatureStats { Walkspeed = 2f, Runspeed = 6f, Attackrange = 4f, Targetattackrange = 4f };
        return (parts, stats);
    }

    private static GameObject Box(string name, Transform parent, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public const float AttackSeconds = 1f;

    /// <summary>
    /// Built on first use and then shared by all box bodies, so a change to it reaches later tests
    /// as well.
    /// </summary>
    private static AnimatorController? _controller;

    /// <summary>Every trigger the behaviour sets, each into a state of its own name; the bite lands halfway through an attack.</summary>
    public static AnimatorController Controller()
    {
        if (_controller != null) return _controller;
        var c = new AnimatorController("box");
        string[] states = { "Idle1", "Idle2", "Idle3", "Move1", "Move2", "Run1", "Run2", "Attack1", "Attack2", "Hurt", "Dead1", "Dead2" };
        AnimatorState? first = null;
        foreach (var s in states)
        {
            // Only the two Dead clips play once; attack clips loop like the idle and movement
            // ones.
            var clip = new AnimationClip(s, s.StartsWith("Attack") ? AttackSeconds : 1f, loop: !s.StartsWith("Dead"));
            if (s.StartsWith("Attack")) clip.AddEvent(0.5f, "Applydamagetoplayer");
            var st = c.AddState(s, clip);
            first ??= st;
            c.AddTrigger(s);
            // Transitions start from any state, so a trigger needs no particular state before it.
            c.AddAnyStateTransition(st, 0.1f).WhenTrigger(s);
        }
        c.DefaultState = first;
        return _controller = c;
    }
}
