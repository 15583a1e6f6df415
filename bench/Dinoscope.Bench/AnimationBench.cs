/*
 * Times one world step while thirty creatures walk and animate. Setup bakes the shared navigation
 * map, builds one animator controller for the whole herd and gives each creature a bone hierarchy,
 * an agent, an animator and a Wanderer that ties the two together. It then steps the world until
 * the herd is under way. Frame keeps stepping that same world, so positions, paths and animation
 * state carry on from one measured call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dinoscope.Engine.Animation;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;

namespace Dinoscope.Bench;

/// <summary>
/// One 60 Hz frame of 30 wandering creatures: each walks on a navigation agent over the 256 m map (a new
/// path whenever it arrives) and plays a 15-bone walk cycle on a state machine animator, with a step event.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    public const int Creatures = 30;
    private World _world = null!;

    /// <summary>
    /// A parent must come before its children, because Setup looks each parent up in the hierarchy
    /// built so far. The paths must also match those the clips in Controller animate.
    /// </summary>
    private static readonly string[] BonePaths =
    {
        "Body", "Body/Neck1", "Body/Neck1/Neck2", "Body/Neck1/Neck2/Head", "Body/Neck1/Neck2/Head/Jaw",
        "Body/Tail1", "Body/Tail1/Tail2", "Body/Tail1/Tail2/Tail3", "Body/Tail1/Tail2/Tail3/Tail4",
        "Body/LegFL", "Body/LegFR", "Body/LegBL", "Body/LegBR", "Body/LegBL/FootL", "Body/LegBR/FootR",
    };

    private sealed class Wanderer : Behaviour
    {
        public NavMeshAgent Agent = null!;
        public Animator Anim = null!;
        public Vector3[] Goals = Array.Empty<Vector3>();
        public int Next;
        public int Steps;

        /// <summary>
        /// Goals must not be empty: the index and the modulo both depend on its length. Next wraps,
        /// so with eight goals index 7 is followed by 0.
        /// </summary>
        public override void Update()
        {
            if (Agent.RemainingDistance < 1f)
            {
                Agent.SetDestination(Goals[Next]);
                Next = (Next + 1) % Goals.Length;
                Anim.SetTrigger("Move1");
            }
            // The last argument is the same 1/60 s that Frame passes to Step, so the two must
            // change together.
            Anim.SetFloat("speed", Agent.Velocity.Length(), 0.5f, 1f / 60f);
        }

        /// <summary>
        /// The walk clip's events carry this method's name as a string, so a rename has to be made
        /// in both places.
        /// </summary>
        public void Footstep() => Steps++;
    }

    private static AnimatorController Controller()
    {
        var walk = new AnimationClip("walk", 1.1f, loop: true);
        walk.Bone("Body").Bob(new Vector3(0f, 0.05f, 0f), 0f, default, 8, 2);
        walk.Bone("Body/Neck1").Swing(new Vector3(4f, 0f, 0f), 0.1f);
        walk.Bone("Body/Neck1/Neck2").Swing(new Vector3(3f, 2f, 0f), 0.2f);
        walk.Bone("Body/Neck1/Neck2/Head").Swing(new Vector3(-5f, 3f, 0f), 0.3f);
        walk.Bone("Body/Neck1/Neck2/Head/Jaw").Rot(0f, 0f, 0f, 0f).Rot(0.5f, 8f, 0f, 0f).Rot(1f, 0f, 0f, 0f);
        walk.Bone("Body/Tail1").Swing(new Vector3(0f, 10f, 0f));
        walk.Bone("Body/Tail1/Tail2").Swing(new Vector3(0f, 12f, 0f), 0.1f);
        walk.Bone("Body/Tail1/Tail2/Tail3").Swing(new Vector3(0f, 14f, 0f), 0.2f);
        walk.Bone("Body/Tail1/Tail2/Tail3/Tail4").Swing(new Vector3(0f, 16f, 0f), 0.3f);
        // The last arguments pair the legs diagonally: LegFL and LegBR share 0, LegFR and LegBL
        // share 0.5, half a cycle apart. Each foot differs from its own leg by the same quarter
        // cycle: 0.25 against 0.5, and 0.75 against 0 counted as 1.
        walk.Bone("Body/LegFL").Swing(new Vector3(25f, 0f, 0f), 0f);
        walk.Bone("Body/LegFR").Swing(new Vector3(25f, 0f, 0f), 0.5f);
        walk.Bone("Body/LegBL").Swing(new Vector3(25f, 0f, 0f), 0.5f);
        walk.Bone("Body/LegBR").Swing(new Vector3(25f, 0f, 0f), 0f);
        walk.Bone("Body/LegBL/FootL").Swing(new Vector3(15f, 0f, 0f), 0.25f);
        walk.Bone("Body/LegBR/FootR").Swing(new Vector3(15f, 0f, 0f), 0.75f);
        walk.AddEvent(0.25f, "Footstep").AddEvent(0.75f, "Footstep");
        var idle = new AnimationClip("idle", 2f, loop: true);
        idle.Bone("Body/Neck1/Neck2/Head").Swing(new Vector3(3f, 6f, 0f));
        idle.Bone("Body/Tail1").Swing(new Vector3(0f, 4f, 0f));

        var c = new AnimatorController("creature");
        c.AddTrigger("Move1").AddTrigger("Idle1").AddFloat("speed");
        var idleState = c.AddState("Idle", idle);
        var walkState = c.AddState("Walk", walk);
        // Wanderer sets Move1 at every new goal, often while Walk is already playing; this setting
        // keeps that from entering Walk again.
        c.AddAnyStateTransition(walkState, 0.2f).WhenTrigger("Move1").CanTransitionToSelf = false;
        c.AddAnyStateTransition(idleState, 0.2f).WhenTrigger("Idle1");
        return c;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.GetSystem<NavSystem>().Grid = NavigationBench.BuildMap();
        var controller = Controller();
        // The fixed seed repeats the same herd on every run. Adding or reordering draws below
        // changes all later positions, speeds and goals.
        var rng = new Random(7);
        for (int i = 0; i < Creatures; i++)
        {
            var root = new GameObject($"creature{i}");
            root.Transform.Position = new Vector3(20f + (float)rng.NextDouble() * 216f, 0f, 20f + (float)rng.NextDouble() * 216f);
            foreach (var path in BonePaths)
            {
                // For "Body/Neck1/Neck2" the cut is 10, giving parent "Body/Neck1" and name
                // "Neck2". "Body" has no slash, so the cut is -1, the parent is the root and the
                // slice from 0 keeps the whole name.
                int cut = path.LastIndexOf('/');
                var parent = cut < 0 ? root.Transform : root.Transform.Find(path[..cut])!;
                var bone = new GameObject(path[(cut + 1)..], parent);
                bone.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.4f);
            }
            var agent = root.AddComponent<NavMeshAgent>();
            agent.Speed = 2f + (float)rng.NextDouble() * 2f;
            var anim = root.AddComponent<Animator>();
            anim.Controller = controller;
            var w = root.AddComponent<Wanderer>();
            w.Agent = agent;
            w.Anim = anim;
            w.Goals = new Vector3[8];
            for (int g = 0; g < w.Goals.Length; g++)
                w.Goals[g] = new Vector3(10f + (float)rng.NextDouble() * 236f, 0f, 10f + (float)rng.NextDouble() * 236f);
        }
        // warm up: paths planned, lists grown, the first re-targets done
        for (int i = 0; i < 600; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
