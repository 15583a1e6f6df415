/*
 * Sets creatures in a small game world and checks how they change between idling, walking,
 * fleeing, charging and following a path. Each test builds a HuntFixture from a level number and
 * one Marker per creature, sometimes with a callback that alters the markers or the scene first.
 * It then picks a creature by its marker's index with Dino, advances the game with Step,
 * StepSeconds or StepUntil, and reads the creature's state back. Effects that belong to a state's
 * entry show only after a further step, so several tests step once more before looking at the
 * animator or the agent.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;
using Dinoscope.Game.player;
using static Dinoscope.Game.creatures.AIbehaviour;

namespace Dinoscope.Game.Tests.creatures;

/// <summary>
/// The tests touch static state such as UIcontrol.Noofdinosalive, Tutorials.Patharrow and
/// raycastfire._instance. xUnit runs the classes of one collection one after another, which keeps
/// two worlds from writing to it at the same time.
/// </summary>
[Collection("World")]
public sealed class BehaviourTests
{
    /// <summary>
    /// Measured from the origin this lies beyond level 1's alert range of 50, so a creature placed
    /// here stays calm until the test provokes it.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, 80f);

    /// <summary>Steps frame by frame until the condition holds; false when the time runs out.</summary>
    private static bool StepUntil(HuntFixture f, Func<bool> done, double seconds)
    {
        // The limit is counted in unscaled time, so a change of the game's time scale does not
        // stretch or shorten the wait.
        double end = f.Game.World.Clock.UnscaledTime + seconds;
        while (f.Game.World.Clock.UnscaledTime < end)
        {
            // The step comes before the check, so a condition that already holds on entry still
            // costs one frame.
            f.Game.Step();
            if (done()) return true;
        }
        // Answers when the time was zero or has run out. The condition may thus be evaluated twice
        // on the same frame, so a condition that records something must bear being repeated.
        return done();
    }

    /// <summary>
    /// The change to Idle needs a remaining distance between 2 and 5. A walk of 12 passes through
    /// that band on its way, while one of 1.5 starts below it and ends without ever being in it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]   // within 2: the remaining distance never lies between 2 and 5
    [InlineData(12f, true)]
    public void A_walk_turns_idle_only_when_it_nears_a_destination_farther_than_2(float distance, bool turnsIdle)
    {
        using var f = new HuntFixture(1, new Marker(Far));
        var dino = f.Dino(0);
        Assert.True(dino.IsIntrofinished);                     // level 1: at once
        // Idling has already timed the next walk. Left running, that timer would fire within the
        // 10 seconds below and disturb the walk set up by hand.
        dino.CancelInvoke(nameof(AIbehaviour.Setwalkstate));
        // The start point is moved and not the creature, so the way home is exactly as long as the
        // case asks for.
        dino.Initialpos = dino.Transform.Position + new Vector3(distance, 0f, 0f);
        dino.Randomlocation = true;                            // the walk goes back to its start point
        dino._CurrentAIstate = AIstate.Walk;

        bool idle = StepUntil(f, () => dino._CurrentAIstate == AIstate.Idle, 10);
        Assert.Equal(turnsIdle, idle);
        if (!turnsIdle)
        {
            Assert.Equal(AIstate.Walk, dino._CurrentAIstate);
            Assert.True(Vector3.Distance(dino.Transform.Position, dino.Initialpos) < 0.6f);   // it arrived and stands in Walk
        }
        else Assert.InRange(dino._Agent!.RemainingDistance, 2f, 5f);
    }

    [Fact]
    public void Idle_and_walk_alternate_between_a_random_point_and_the_start()
    {
        using var f = new HuntFixture(1, new Marker(Far));
        var dino = f.Dino(0);
        var start = dino.Initialpos;
        // The extra tenth of a second covers the longest idle of 5 s plus the frame in which the
        // change is noticed.
        Assert.True(StepUntil(f, () => dino._CurrentAIstate == AIstate.Walk, 5.1));   // 3–5 s of idling
        // Gives the new state one frame to act on the animator and the agent, which are read next.
        f.Game.Step();
        Assert.StartsWith("Move", dino._Anim!.CurrentState.Name);
        Assert.True(dino.Randomlocation);                                            // first a random point
        Assert.Equal(dino.Walkspeed, dino._Agent!.Speed);
        // Waiting for Walk alone would succeed at once, as the creature is already walking.
        // Randomlocation turning false marks the second walk, so the 60 s must cover the way out
        // and another idle.
        Assert.True(StepUntil(f, () => dino._CurrentAIstate == AIstate.Walk && !dino.Randomlocation, 60));
        Assert.True(Vector3.Distance(dino._Agent.Destination, start) < 0.01f);      // then home
    }

    [Fact]
    public void An_alerted_plant_eater_flees_for_good_and_is_never_re_alerted_or_calmed()
    {
        // With the lessons on, a plant eater of level 1 runs only a short way and calms down
        // again, as the lesson test below shows. Fleeing for good can be seen only without them.
        using var f = new HuntFixture(1, new Marker(Far)).Withoutlessons();
        var dino = f.Dino(0);
        f.Game.StepSeconds(0.5);
        Assert.Equal(AIstate.Idle, dino._CurrentAIstate);
        Assert.True(dino.IsInvoking(nameof(AIbehaviour.Setwalkstate)));     // idling, the walk already timed
        f.Player.Teleport(new Vector3(0f, 0.05f, 40f), Quaternion.Identity); // inside the alert range of 50
        // The proximity check runs every half second, so 0.6 s contains at least one check
        // wherever in its period the teleport fell.
        f.Game.StepSeconds(0.6);
        Assert.True(dino.IsAlert);
        Assert.Equal(AIstate.Runaway, dino._CurrentAIstate);
        Assert.False(dino.IsInvoking(nameof(AIbehaviour.Setwalkstate)));    // the idle timer cannot pull it back

        var destinations = new HashSet<Vector3>();
        // The state is checked on each of the 2400 frames, so a single frame of calm between two
        // flights would fail the test.
        for (int i = 0; i < 40 * 60; i++)
        {
            f.Game.Step();
            Assert.Equal(AIstate.Runaway, dino._CurrentAIstate);
            // A set keeps one entry per distinct point, so running on toward the same destination
            // adds nothing and a second entry proves that a new one was chosen.
            destinations.Add(dino._Agent!.Destination);
        }
        Assert.True(destinations.Count > 1);           // a fresh point whenever it gets close
        Assert.True(dino.IsAlert);

        // None makes a second alert visible. Had the state stayed Runaway, an alert that set
        // Runaway again could not be told from one that was ignored.
        dino._CurrentAIstate = AIstate.None;          // a second alert source changes nothing
        HuntFixture.Shoot(f.Part(0, "Torso"), 1);
        dino.CheckDinoalert();
        f.Game.Step();
        Assert.Equal(AIstate.None, dino._CurrentAIstate);
    }

    /// <summary>
    /// Level 1's lesson: a hit sends the plant eater off a short way, never beyond its leash, and it calms
    /// down; the next hit sends it off again; each time it stops, the path arrow leads to where it stands.
    /// Calm, it strolls within the leash as well.
    /// </summary>
    [Fact]
    public void A_lesson_plant_eater_bolts_a_short_way_within_its_leash_calms_down_and_the_arrow_finds_it()
    {
        var arrow = new Arrow();
        // The arrow goes in through the setup callback, so it is already in place when the fixture
        // is ready and the first hit lands.
        using var f = new HuntFixture(1, _ => Tutorials.Patharrow = arrow, new Marker(Far));
        var dino = f.Dino(0);
        Tutorial.Obj!.count = 8;                                   // the lesson has handed the controls over
        Assert.Equal(Tutorials.LessonLeash, Tutorials.Creatureleash);
        var start = dino.Initialpos;
        float farthest = 0f;
        for (int hit = 1; hit <= 2; hit++)
        {
            // Taken anew for each hit, because the second bolt begins where the first one ended.
            // The leash is measured from the fixed start point instead.
            var from = dino.Transform.Position;
            HuntFixture.Shoot(f.Part(0, "Torso"), 35);
            f.Game.Step();
            Assert.Equal(AIstate.Runaway, dino._CurrentAIstate);
            // The condition also tracks the greatest distance from the start on each frame, so an
            // overshoot in the middle of the run is caught even if the creature comes back before
            // it stops.
            Assert.True(StepUntil(f, () =>
            {
                farthest = MathF.Max(farthest, Vector3.Distance(dino.Transform.Position, start));
                return dino._CurrentAIstate != AIstate.Runaway;
            }, 20), $"still running after hit {hit}");
            Assert.Equal(AIstate.Idle, dino._CurrentAIstate);
            Assert.True(Vector3.Distance(dino.Transform.Position, from) > 3f, $"hit {hit} did not send it off");
            // The newest entry must belong to this hit, and the count that follows shows that each
            // stop led the arrow exactly once: one entry after the first hit, two after the
            // second.
            Assert.Equal((dino.Transform, Tutorials.DaylightTrail), arrow.Led[^1]);
            Assert.Equal(hit, arrow.Led.Count);
        }
        // calm again, it strolls about, within its leash too
        var walked = new HashSet<AIstate>();
        for (int i = 0; i < 40 * 60; i++)
        {
            f.Game.Step();
            walked.Add(dino._CurrentAIstate);
            farthest = MathF.Max(farthest, Vector3.Distance(dino.Transform.Position, start));
        }
        Assert.Contains(AIstate.Walk, walked);
        Assert.DoesNotContain(AIstate.Runaway, walked);
        // Covers both bolts and the stroll afterwards, with 1 unit of tolerance on top of the
        // leash.
        Assert.InRange(farthest, 0f, Tutorials.LessonLeash + 1f);
        Assert.False(dino.IsDead);
    }

    /// <summary>
    /// Keeps the calls in order and draws nothing, so a test can check the latest target as well as
    /// how often the arrow was sent.
    /// </summary>
    private sealed class Arrow : IPatharrow
    {
        public readonly List<(Transform, int)> Led = new();
        public void Leadto(Transform creature, int materialindex) => Led.Add((creature, materialindex));
    }

    [Fact]
    public void An_alerted_meat_eater_charges_bites_through_its_attack_clip_and_a_hit_does_not_send_it_back_to_running()
    {
        // At 30 the creature starts inside level 1's alert range of 50, so it charges without a
        // shot being fired.
        using var f = new HuntFixture(1, new Marker(new Vector3(0f, 0f, 30f), CreateAI.AItype.Rex, CreateAI.AIcatogery.Carnivals));
        var dino = f.Dino(0);
        Assert.True(StepUntil(f, () => dino._CurrentAIstate == AIstate.Run, 1));
        Assert.True(StepUntil(f, () => dino._CurrentAIstate == AIstate.Attak, 20));
        Assert.True(dino.checkDistancebetweenplayer() <= dino.Attackrange);
        // The attack stops the agent on the following frame, not in the one where the state
        // changes.
        f.Game.Step();
        Assert.True(dino._Agent!.IsStopped);

        float before = f.Player.hitpoints;
        f.Game.StepSeconds(BoxBody.AttackSeconds * 2.05);
        // The window is a little longer than two passes of the attack clip. Depending on where in
        // the clip it opens, it takes in one to three strikes of 10 each.
        Assert.InRange(before - f.Player.hitpoints, 10f, 30f);   // 10 per strike, two or so passes of the clip

        HuntFixture.Shoot(f.Part(0, "Torso"), 1);                 // a hit is no new alert
        f.Game.Step();
        Assert.Equal(AIstate.Attak, dino._CurrentAIstate);
    }

    [Fact]
    public void The_proximity_check_runs_every_half_second_until_the_alert_and_never_after()
    {
        using var f = new HuntFixture(1, new Marker(Far));
        var dino = f.Dino(0);
        f.Game.StepSeconds(3);
        float now = (float)f.Game.World.Clock.Time;
        Assert.InRange(dino.nextActionTime, now - 0.05f, now + dino.period);   // caught up with the clock, half a second apart

        HuntFixture.Shoot(f.Part(0, "Torso"), 1);
        // Read right after the shot without a step between, since the hit alerts the creature
        // inside the call. Six more periods then pass, so a schedule still running would show a
        // later time.
        float frozen = dino.nextActionTime;
        f.Game.StepSeconds(3);
        Assert.Equal(frozen, dino.nextActionTime);
    }

    [Fact]
    public void A_shot_nearby_alerts_creatures_within_25_and_only_those()
    {
        // Level 2's alert range is only 10, so the hunter himself cannot be what alerts either
        // creature.
        using var f = new HuntFixture(2, new Marker(Far), new Marker(new Vector3(0f, 0f, 60f)));
        // The component is added while the object is inactive and already in position, so it
        // starts at the activation below. The two steps of 0.1 s then bracket its delay: nothing
        // after the first, the alert by the end of the second.
        var muzzle = new GameObject("Impact");
        muzzle.Transform.Position = new Vector3(0f, 0f, 90f);
        muzzle.SetActive(false);
        muzzle.AddComponent<CheckDinosalertonshoot>();
        muzzle.SetActive(true);
        f.Game.StepSeconds(0.1);
        Assert.False(f.Dino(0).IsAlert);
        f.Game.StepSeconds(0.1);
        Assert.True(f.Dino(0).IsAlert);    // 10 away
        Assert.False(f.Dino(1).IsAlert);   // 30 away
    }

    [Fact]
    public void Waypoint_runners_follow_their_path_to_its_end_and_ignore_every_alert()
    {
        var points = new[] { new Vector3(0f, 0f, 100f), new Vector3(20f, 0f, 100f), new Vector3(40f, 0f, 100f) };
        using var f = new HuntFixture(2, markers =>
        {
            // The path object is itself the reach point, and a runner that comes to it leaves the
            // valley, as the next test shows. It stands off the route here so that the runner gets
            // to the last waypoint.
            var path = new GameObject("Path");
            path.Transform.Position = new Vector3(60f, 0f, 60f);
            foreach (var p in points) new GameObject("Point", path.Transform).Transform.Position = p;
            markers[0].Reachpoint = path.Transform;
        }, new Marker(new Vector3(0f, 0f, 80f), CreateAI.AItype.Rap, CreateAI.AIcatogery.Carnivals));
        var dino = f.Dino(0);
        Assert.Equal(AIstate.Runtowardsreachpoint, dino._CurrentAIstate);
        Assert.Equal(3, dino.Allreachpointspath.Count);
        HuntFixture.Shoot(f.Part(0, "Torso"), 1);
        dino.CheckDinoalert();
        Assert.False(dino.IsAlert);

        // The state becomes None as soon as the last waypoint, index 2, is the one being run to.
        // That is not the arrival, so the distance is waited for separately.
        Assert.True(StepUntil(f, () => dino._CurrentAIstate == AIstate.None, 30));
        Assert.Equal(2, dino.pathcount);
        Assert.True(StepUntil(f, () => Vector3.Distance(dino.Transform.Position, points[2]) < 0.6f, 20));   // it walks on to the end
        Assert.False(dino.IsAlert);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_runner_reaching_its_reach_point_leaves_the_valley_and_a_target_that_gets_away_fails_the_level(bool target)
    {
        using var f = new HuntFixture(9, markers =>
        {
            var path = new GameObject("Path");
            path.Transform.Position = new Vector3(0f, 0f, 50f);   // on the leg toward the last waypoint but one
            foreach (float z in new[] { 40f, 70f, 100f }) new GameObject("Point", path.Transform).Transform.Position = new Vector3(0f, 0f, z);
            markers[0].Reachpoint = path.Transform;
        },
            new Marker(new Vector3(0f, 0f, 30f), CreateAI.AItype.Para, Target: target ? CreateAI.Targettype.TargetAI : CreateAI.Targettype.NonTargetAI),
            new Marker(new Vector3(-60f, 0f, 60f), CreateAI.AItype.Dilo, CreateAI.AIcatogery.Carnivals, Target: CreateAI.Targettype.NonTargetAI));
        // The other creature stays behind and keeps the valley from being empty. Without it the
        // level could fail by the rule of the last creature, and the case of the ordinary runner
        // would prove nothing.
        var runner = f.Dino(0);
        Assert.Equal(2, UIcontrol.Noofdinosalive);

        Assert.True(StepUntil(f, () => runner.Escaped, 30));
        Assert.False(runner.GameObject.ActiveSelf);
        // It starts at 30, passes the waypoint at 40 and heads for 70, but vanishes on the way,
        // close to the reach point at 50.
        Assert.InRange(runner.Transform.Position.Z, 40f, 52f);
        Assert.Equal(1, UIcontrol.Noofdinosalive);
        Assert.Single(f.TraceEvents("escape"));
        Assert.Equal(target, f.Ui.Levelfinishedstatus);
        if (target) Assert.Equal(UIcontrol.FailCaption, f.Ui.Levelstatstext!.Value);
        // Longer than the 6.5 s after which an empty valley fails the level, so a late or repeated
        // outcome would be counted too.
        f.Game.StepSeconds(7);
        Assert.Equal(target ? 1 : 0, f.TraceEvents("outcome").Count);
    }

    [Theory]
    [InlineData("Untagged")]   // dust on a rock
    [InlineData("Water")]      // a splash
    [InlineData("Hitbox")]     // blood on another animal
    public void A_shot_landing_near_a_creature_alerts_it_a_moment_later_and_only_it(string tag)
    {
        // level 2: they notice the hunter himself only within 10
        using var f = new HuntFixture(2,
            new Marker(new Vector3(0f, 0f, 60f)),       // moved onto the line of fire below
            new Marker(new Vector3(-14f, 0f, 4f)));     // near the hunter, far from where the shot lands
        var rifle = raycastfire._instance!;
        var at = rifle.Transform.Position + rifle.Transform.Forward * 40f;
        // The box stands across the line of fire and carries the tag under test, so the shot ends
        // here and the tag decides what kind of impact it makes.
        var hit = new GameObject("Struck") { Tag = tag };
        hit.Transform.Position = at;
        hit.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);
        // Moved 6 aside and 2 along Z, about 6.3 from the impact. That is well within its hearing
        // of 25, yet beside the line of fire, so the bullet does not strike the creature itself.
        var near = f.Dino(0);
        near.Transform.Position = new Vector3(at.X + 6f, 0f, at.Z + 2f);
        // About 14.6 from the origin, so outside level 2's alert range of 10 and also more than 25
        // from the impact. An alert here would mean that the shot was heard from the muzzle.
        var far = f.Dino(1);

        rifle.fire();
        f.Game.StepSeconds(0.1);
        Assert.False(near.IsAlert);
        f.Game.StepSeconds(0.1);
        Assert.True(near.IsAlert);
        Assert.Equal(AIstate.Runaway, near._CurrentAIstate);
        Assert.False(far.IsAlert);
    }

    /// <summary>
    /// A minimal animal to hunt. Its attack ranges differ for each index, 3, 4, 5 and so on, so a
    /// hunter that looked up the wrong species would get a visibly wrong range.
    /// </summary>
    private sealed class Prey : Behaviour, IRescueanimal
    {
        public List<AIbehaviour> AllAIplayers { get; } = new();
        public float[] Attackrangesarray { get; } = Enumerable.Range(0, 13).Select(i => 3f + i).ToArray();
        public int Bitten;
        public void CheckHealth(int Damagevalue) => Bitten += Damagevalue;
    }

    [Theory]
    [InlineData(2, 10f)]
    [InlineData(5, 10f)]
    [InlineData(4, 50f)]
    public void Markers_set_up_diet_prey_path_health_and_alert_range_for_the_level(int level, float alertrange)
    {
        // Filled in by the setup callback, which has to run before the creatures read their
        // markers.
        Prey? prey = null;
        using var f = new HuntFixture(level, markers =>
        {
            var animal = new GameObject("Goat");
            animal.Transform.Position = new Vector3(30f, 0f, 90f);
            prey = animal.AddComponent<Prey>();
            var path = new GameObject("Path");
            new GameObject("Point", path.Transform).Transform.Position = new Vector3(-40f, 0f, 100f);
            markers[0].Targetanimal = animal.Transform;                                    // a hunter
            markers[1].Targetanimal = animal.Transform;                                    // a plant eater ignores prey
            markers[2].Targetanimal = animal.Transform;                                    // the path wins
            markers[2].Reachpoint = path.Transform;
        },
            new Marker(new Vector3(20f, 0f, 80f), CreateAI.AItype.Rex, CreateAI.AIcatogery.Carnivals),
            new Marker(new Vector3(-20f, 0f, 80f), CreateAI.AItype.Anky, CreateAI.AIcatogery.Henrivals, CreateAI.Behaviourtype.Run),
            new Marker(new Vector3(0f, 0f, 100f), CreateAI.AItype.Rap, CreateAI.AIcatogery.Carnivals, Target: CreateAI.Targettype.NonTargetAI));

        var hunter = f.Dino(0);
        Assert.Equal(AIstate.Movetowardstarget, hunter._CurrentAIstate);
        Assert.Equal(AIType.Carnival, hunter._CurrentAItype);
        Assert.Same(prey!.GameObject, hunter.Targetobj);
        // The range comes from the prey's table, indexed by the hunter's species, and the hunter
        // also enters itself in the prey's list.
        Assert.Equal(3f + (int)CreateAI.AItype.Rex, hunter.Targetattackrange);
        Assert.Contains(hunter, prey.AllAIplayers);
        Assert.True(hunter.Considerastarget);

        // The marker names a prey as well, but for a plant eater the Run behaviour decides: it
        // starts out fleeing and has no target.
        var grazer = f.Dino(1);
        Assert.Equal(AIstate.Runaway, grazer._CurrentAIstate);
        Assert.Null(grazer.Targetobj);
        Assert.Equal(AIType.Henrival, grazer._CurrentAItype);

        // Given both a prey and a path, it takes the path. Being marked NonTargetAI also keeps it
        // from counting toward the level's target.
        var runner = f.Dino(2);
        Assert.Equal(AIstate.Runtowardsreachpoint, runner._CurrentAIstate);
        Assert.NotNull(runner.Reachpoint);
        Assert.False(runner.Considerastarget);

        // Health is a setting of the level and not of the species, so the three different animals
        // must all start with the same value.
        int health = f.Ui.CurrentLevel.Targethealthvalue;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(health, f.Dino(i).Initialhealth);
            Assert.Equal(alertrange, f.Dino(i).Alertrange);
        }
        Assert.Equal(3, f.Ui.AllAIbehaviours.Count);
        Assert.Equal(3, UIcontrol.Noofdinosalive);
    }

    [Fact]
    public void The_continue_page_freezes_creatures_and_resuming_reruns_their_state_entry_but_never_wakes_the_dead()
    {
        using var f = new HuntFixture(1, new Marker(Far), new Marker(new Vector3(60f, 0f, 60f)));
        var live = f.Dino(0);
        var dead = f.Dino(1);
        while (!dead.IsDead) HuntFixture.Shoot(f.Part(1, "Torso"), 100);
        f.Game.Step(5);
        f.Ui.ShowResuemPage();
        Assert.True(live.Dontrunupdate);
        Assert.False(live._Agent!.Enabled);
        Assert.False(live._Anim!.Enabled);
        // Clearing this flag while frozen is what makes the state's entry run again after the page
        // is closed.
        Assert.False(live.StateChanged);

        // Idle is set by hand so that the entry to expect is known: it times Setwalkstate, which
        // is checked at the end.
        live._CurrentAIstate = AIstate.Idle;
        f.Ui.Resumegame();
        Assert.False(live.Dontrunupdate);
        Assert.True(live._Agent.Enabled);
        // Resuming switches the agents back on, but a dead creature must be passed over or its
        // body would start moving again.
        Assert.False(dead._Agent!.Enabled);
        f.Game.Step();
        Assert.True(live.StateChanged);          // the entry ran again
        Assert.True(live.IsInvoking(nameof(AIbehaviour.Setwalkstate)));
    }

    [Fact]
    public void Health_bars_turn_to_face_the_player()
    {
        // Placed to the side along X, so the bar really has to turn: one that merely looked along
        // Z would score about 0 in the dot product below.
        using var f = new HuntFixture(1, new Marker(new Vector3(70f, 0f, 0f)));
        var bar = f.Dino(0).Healthbartransform!;
        Assert.True(bar.GameObject.ActiveSelf);
        f.Game.StepSeconds(4);
        var toPlayer = Vector3.Normalize(f.Player.Transform.Position - bar.Position);
        // A dot product of 0.95 allows about 18 degrees between the bar's forward direction and
        // the player.
        Assert.True(Vector3.Dot(bar.Forward, toPlayer) > 0.95f);
    }
}
