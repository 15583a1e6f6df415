/*
 * Checks the animals of the shipped levels: where they are placed, what they spawn and how runners
 * and waves behave. Some tests build the valley alone with BuildPopulatedValley and read its
 * CreateAI markers through Markers; others run a whole TestGame and read the creatures those
 * markers spawned through Spawned and SpawnedFlyers. SightPoint and InSight decide together
 * whether the hunter could see an animal from the start. The chosen level, the level handler and
 * the player are static, so a level must be selected before its scene is built, and the statics
 * then belong to the world built last.
 */
using Dinoscope.Game.content.species;
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content;
using Dinoscope.Game.content.valley;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;
using Dinoscope.Game.player;
using Bodypart = Dinoscope.Game.level.UIcontrol.LevelInfo.Bodyparttarget;

namespace Dinoscope.Game.Tests.content;

[Collection("World")]
public sealed class LevelCreaturesTests
{
    private const float EyeHeight = 1.6f;

    /// <summary>
    /// Levels are numbered from 1 and the list from 0, so level 1 is entry 0.
    /// </summary>
    private static UIcontrol.LevelInfo Catalogue(int level) => LevelCatalogue.Shipped.Levels[level - 1];

    /// <summary>Where a level's targets stand from its start: past a stone's throw, within the bot's shooting distance.</summary>
    private static (float Min, float Max) Band(int level) => (25f, LevelCatalogue.Shipped.Find(level)!.Bot.ShootingDistance + 10f);

    /// <summary>
    /// Takes its numbers from the catalogue, so a level added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalogue.Shipped.Count; n++) d.Add(n);
        return d;
    }

    [Fact]
    public void Every_catalogue_level_has_its_theme_scene_a_start_and_enough_targets_to_reach_and_see()
    {
        var catalogue = LevelCatalogue.Shipped;
        var world = new World();
        SceneCatalog.RegisterAll(world.Scenes);
        var path = new List<Vector3>();
        foreach (var theme in catalogue.Records.Select(r => r.Theme).Distinct())
        {
            string scene = LevelCatalogue.SceneNameOfTheme(theme);
            Assert.True(world.Scenes.Exists(scene), $"no scene {scene} for theme {theme}");
            // Any level of the theme will do: the scene is loaded once per theme and is expected
            // to hold the sets of all that theme's levels.
            UIcontrol.Levelselected = catalogue.Records.First(r => r.Theme == theme).Number;
            world.Scenes.LoadSceneImmediate(scene);
            var grid = world.GetSystem<NavSystem>().Grid;
            Assert.NotNull(grid);
            var sets = LevelsHandler.Obj!.Alllevels;
            // An animal beyond the camera's far plane is not drawn, so it cannot count as seen
            // even with a clear line to it.
            float far = playercontroller.Obj!.mycamera!.GetComponent<Camera>()!.FarClipPlane;

            foreach (var record in catalogue.Records.Where(r => r.Theme == theme))
            {
                string level = $"level {record.Number}";
                // Throws if two sets carry the same name, and gives null if there is none, which
                // the next check reports.
                var set = sets.SingleOrDefault(o => o!.Name == "Level" + record.Number);
                Assert.True(set != null, $"{scene} has no set for {level}");
                var start = Assert.Single(set!.GetComponentsInChildren<Setplayerposition>(includeInactive: true)).Transform.Position;
                var eye = start + EyeHeight * Vector3.UnitY;
                int good = 0;
                // Inactive objects are included, because the sets of levels that were not selected
                // may be switched off.
                foreach (var m in set.GetComponentsInChildren<CreateAI>(includeInactive: true))
                {
                    // Each marker must find a model for its type, targets or not, in its own
                    // container or else in the shared one.
                    Assert.NotNull((m._Dinosaurscontainer ?? AIanimalcontainer.Shared).AllDinos[(int)m.CurrentAItype]);
                    if (m.CurrentAItargettype != CreateAI.Targettype.TargetAI) continue;
                    var p = m.Transform.Position;
                    // A path that ends short of the animal is not Complete, so that animal does
                    // not count as reached.
                    bool reached = grid!.FindPath(start, p, path) == NavPathStatus.Complete;
                    bool seen = Vector3.Distance(eye, p) < far && InSight(eye, SightPoint(m, p));
                    if (reached && seen) good++;
                }
                // The level needs this many good targets and no more, so a further target may
                // stand hidden or out of reach.
                Assert.True(good >= record.Info.Totaltarget, $"{level}: {good} targets can be reached and seen from the start; it needs {record.Info.Totaltarget}");
            }
        }
    }

    /// <summary>
    /// Builds the valley and its markers without stepping a frame, so the tests look at the
    /// placement itself. Populate needs the info that Build returns, and both run between
    /// BeginBuild and EndBuild.
    /// </summary>
    private static ValleyInfo BuildPopulatedValley()
    {
        UIcontrol.Levelselected = 1;
        var world = new World();
        world.BeginBuild();
        var info = ValleyBuilder.Build();
        LevelCreatures.Populate(info);
        world.EndBuild();
        return info;
    }

    /// <summary>
    /// The level's set and its creatures node must exist, or the lookup fails with a null
    /// reference. Markers in switched-off sets are found too.
    /// </summary>
    private static List<CreateAI> Markers(ValleyInfo info, int level) =>
        info.LevelSet(level)!.Transform.Find(LevelCreatures.CreaturesName)!.GameObject
            .GetComponentsInChildren<CreateAI>(includeInactive: true).ToList();

    /// <summary>
    /// Ground exactly at the margin above the water does not count as dry; it has to be higher.
    /// </summary>
    private static bool Dry(ValleyInfo info, Vector3 p) => info.HeightAt(p.X, p.Z) > info.WaterLevel + LevelCreatures.DryMargin;

    // terrain and solid props (trunks, rocks) between the hunter's eye and the animal's body
    private static bool InSight(Vector3 eye, Vector3 body)
    {
        // The ray ends 1 m before the body, so what the animal itself stands against does not hide
        // it: for a body 60 m away, the first 59 m must be free.
        Vector3 d = body - eye;
        // Clears the bit of the invisible layer, since a collider the player cannot see must not
        // count as cover. Triggers are ignored for the same reason.
        int mask = Physics.DefaultRaycastLayers & ~(1 << ValleyBuilder.InvisibleLayer);
        return !Physics.Raycast(eye, Vector3.Normalize(d), out _, d.Length() - 1f, mask, QueryTriggerInteraction.Ignore);
    }

    [Fact]
    public void Every_level_places_its_animals_on_dry_reachable_ground_in_sight_of_the_start()
    {
        var info = BuildPopulatedValley();
        var path = new List<Vector3>();
        for (int level = 1; level <= LevelCatalogue.Shipped.Count; level++)
        {
            if (LevelCatalogue.Shipped.Find(level)!.Theme != ValleyBuilder.Theme) continue; // the valley's levels only
            var entry = Catalogue(level);
            var markers = Markers(info, level);
            var start = info.LevelSets[level - 1].PlayerStart.Transform.Position;
            var (min, max) = Band(level);

            // There are at least as many markers as targets, and at most six animals; the rest are
            // animals that do not count.
            Assert.InRange(markers.Count, entry.Totaltarget, 6);
            Assert.Equal(entry.Totaltarget, markers.Count(m => m.CurrentAItargettype == CreateAI.Targettype.TargetAI));
            foreach (var m in markers)
            {
                var p = m.Transform.Position;
                string what = $"level {level} {m.GameObject.Name} at {p}";
                Assert.True(Dry(info, p), $"{what} stands in the lake");
                Assert.True(info.NavGrid.IsWalkable(p), $"{what} is off the walkable ground");
                // Compared to two decimals, so an animal neither floats over the ground nor sinks
                // into it.
                Assert.Equal(info.HeightAt(p.X, p.Z), p.Y, 2);
                Assert.Equal(NavPathStatus.Complete, info.NavGrid.FindPath(start, p, path));
                // Range and sight are asked only of targets that stay in place; animals that do
                // not count, and runners with a path, are left out.
                if (m.CurrentAItargettype != CreateAI.Targettype.TargetAI || m.Reachpoint != null) continue;
                // Measured on the ground plane, so a target on a hill is not counted as farther
                // away than it is on the map.
                float flat = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z));
                Assert.InRange(flat, min, max);
                Assert.True(InSight(start + EyeHeight * Vector3.UnitY, SightPoint(m, p)), $"{what} is hidden from the start");
            }

            // meat eaters join from level 5 on, and every later level with animals on the ground has one
            bool hunters = markers.Any(m => m.CurrentAIcatogery == CreateAI.AIcatogery.Carnivals);
            // Level 4 must have no meat eater and level 5 must have one; a level with flyers alone
            // is not checked.
            if (markers.Any(m => m.CurrentAItype != CreateAI.AItype.Ptera)) Assert.Equal(level >= 5, hunters);

            // a kill of an animal that does not count, by the part the level asks for, would spoil the level
            if (entry.Levelbodyparttarget != Bodypart.Other)
                Assert.All(markers, m => Assert.Equal(CreateAI.Targettype.TargetAI, m.CurrentAItargettype));
        }

        // level 6: two or three look-alikes among the targets, each close to one
        var six = Markers(info, 6);
        var decoys = six.Where(m => m.CurrentAItargettype == CreateAI.Targettype.NonTargetAI).ToList();
        Assert.InRange(decoys.Count, 2, 3);
        var targets = six.Except(decoys).ToList();
        foreach (var d in decoys)
        {
            Assert.Contains(targets, t => t.CurrentAItype == d.CurrentAItype);
            // The nearest target decides: a look-alike 20 m from one and 90 m from the others is
            // close enough.
            Assert.True(targets.Min(t => Vector3.Distance(t.Transform.Position, d.Transform.Position)) < 30f, $"{d.GameObject.Name} is far from every target");
        }
    }

    [Fact]
    public void Level_nines_runner_follows_the_meadow_loop_and_escapes_off_it()
    {
        var info = BuildPopulatedValley();
        var runners = Markers(info, 9).Where(m => m.Reachpoint != null).ToList();
        var runner = Assert.Single(runners);
        Assert.Equal(CreateAI.Targettype.TargetAI, runner.CurrentAItargettype);
        Assert.True(Markers(info, 9).Where(m => m != runner).All(m => m.Reachpoint == null));

        // The children of this object are the waypoints in running order; its own position is the
        // escape point.
        var path = runner.Reachpoint!;
        var waypoints = Enumerable.Range(0, path.ChildCount).Select(i => path.GetChild(i).Position).ToList();
        // it runs a stretch of the loop in the loop's own order, then leaves it
        int onLoop = 0;
        int last = -1;
        foreach (var w in waypoints)
        {
            // Gives the index of the loop point within 1 cm of the waypoint, or -1 once the path
            // has left the loop.
            int k = Enumerable.Range(0, info.RunnerLoop.Count).FirstOrDefault(i => Vector3.Distance(info.RunnerLoop[i], w) < 0.01f, -1);
            if (k < 0) break;
            // The remainder carries the order over the loop's end: with 12 points, 0 must follow
            // 11.
            if (last >= 0) Assert.Equal((last + 1) % info.RunnerLoop.Count, k);
            last = k;
            onLoop++;
        }
        Assert.True(onLoop >= 6, $"only {onLoop} waypoints on the loop");
        Assert.True(waypoints.Count - onLoop >= 2, "no way off the loop");

        // the escape point is checked only while the runner heads for a waypoint before the last, and it
        // must not lie where the runner passes earlier
        Vector3 escape = path.Position;
        // The leg from the third last to the second last waypoint, the one on which the runner
        // should meet the escape point.
        Vector3 a = waypoints[^3], b = waypoints[^2];
        // The length along the leg at which the escape point lies nearest. With a leg due east and
        // the escape point 8 m east and 1 m north of its start, this is 8 and the distance off the
        // leg is 1 m.
        float along = Vector3.Dot(escape - a, Vector3.Normalize(b - a));
        Vector3 onLeg = a + Vector3.Normalize(b - a) * along;
        Assert.True(Vector2.Distance(new(onLeg.X, onLeg.Z), new(escape.X, escape.Z)) < 2f, "the escape point is off the runner's leg");
        Assert.True(Vector3.Distance(escape, b) > 12f, "the runner would head for the last waypoint before it reaches the escape point");
        foreach (var w in waypoints.Take(waypoints.Count - 2))
            Assert.True(Vector3.Distance(w, escape) > 25f, $"the runner passes the escape point early, at {w}");
        Assert.True(Vector3.Distance(runner.Transform.Position, escape) > 25f);
    }

    /// <summary>Where the hunter sees a creature: a walker's body, a flyer's place in the sky above its marker.</summary>
    private static Vector3 SightPoint(CreateAI m, Vector3 p) =>
        p + (m.CurrentAItype == CreateAI.AItype.Ptera ? PteraArt.FlightHeight : 1.5f) * Vector3.UnitY;

    /// <summary>
    /// A marker that has spawned nothing, or a walker, yields null, and OfType drops the nulls. The
    /// list therefore holds the flyers that are out at the moment of the call.
    /// </summary>
    private static List<Flyingdino> SpawnedFlyers() =>
        LevelsHandler.Obj!.CurrentLevelSet!.GetComponentsInChildren<CreateAI>(includeInactive: true)
            .Select(m => m.Spawned?.GetComponent<Flyingdino>()).OfType<Flyingdino>().ToList();

    /// <summary>
    /// The same walk for the creatures on the ground; a flyer has another component and falls out
    /// here.
    /// </summary>
    private static List<AIbehaviour> Spawned() =>
        LevelsHandler.Obj!.CurrentLevelSet!.GetComponentsInChildren<CreateAI>(includeInactive: true)
            .Select(m => m.Spawned?.GetComponent<AIbehaviour>()).OfType<AIbehaviour>().ToList();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_started_level_has_its_targets_alive_registered_and_in_range_of_the_hunter(int level)
    {
        using var game = new TestGame(o => o.Level = level);
        Assert.True(game.StepUntilScene(LevelCatalogue.SceneNameOfTheme(LevelCatalogue.Shipped.Find(level)!.Theme)));
        // level 1's creatures come out when its lesson ends: here at once
        Dinoscope.Game.level.Tutorial.Obj?.Enabelallbuttons();
        game.StepSeconds(7.0, 1f / 30f);
        // a wave's animals come in one every 2 s after the first, each with its own intro
        int held = LevelCatalogue.Shipped.Find(level)!.Creatures.Count(c => c.Wave);
        if (held > 0) game.StepSeconds(Wavescript.Interval * held + AIbehaviour.IntroDelay, 1f / 30f);

        var all = Spawned();
        var flyers = SpawnedFlyers();
        var markers = LevelsHandler.Obj!.CurrentLevelSet!.GetComponentsInChildren<CreateAI>(includeInactive: true);
        // If a marker had spawned nothing, or something of neither kind, the sum would fall short.
        Assert.Equal(markers.Count, all.Count + flyers.Count);
        var ui = UIcontrol.Obj!;
        // Equal counts together with the check below mean the interface knows these creatures and
        // no leftover ones.
        Assert.Equal(all.Count, ui.AllAIbehaviours.Count);
        Assert.All(all, ai => Assert.Contains(ai, ui.AllAIbehaviours));
        Assert.Equal(flyers.Count, ui.Allflyingdinos.Count);
        Assert.All(flyers, fl => Assert.Contains(fl, ui.Allflyingdinos));
        Assert.Equal(all.Count + flyers.Count, UIcontrol.Noofdinosalive);

        var targets = all.Where(ai => ai.Considerastarget && !ai.IsDead).ToList();
        var flyingTargets = flyers.Where(fl => fl.Considerastarget && !fl.Isdead).ToList();
        // Walkers and flyers together have to make up the target count, as either kind can be a
        // target.
        Assert.Equal(Catalogue(level).Totaltarget, targets.Count + flyingTargets.Count);
        Assert.Equal(Catalogue(level).Totaltarget, UIcontrol.Leveltarget);

        var player = playercontroller.Obj!.Transform.Position;
        var (min, max) = Band(level);
        var grid = game.World.GetSystem<NavSystem>().Grid!;
        foreach (var t in targets)
        {
            var p = t.Transform.Position;
            // Looks for walkable ground within 1 m of the animal, since it has moved by now and
            // may stand between grid points.
            Assert.True(grid.SamplePosition(p, out var hit, 1f, NavGrid.WalkableArea), $"{t.SpeciesName} at {p} is off the walkable ground");
            Assert.InRange(Vector2.Distance(new(p.X, p.Z), new(player.X, player.Z)), min, max);
            Assert.Equal(Catalogue(level).Targethealthvalue, t.Initialhealth);
            // The waits above must outlast the intros, those of the wave's animals included.
            Assert.True(t.IsIntrofinished);
        }
        var sky = playercontroller.Obj!.Transform.Position;
        foreach (var fl in flyingTargets)
        {
            var p = fl.Transform.Position;
            // The flyer's agent moves on the ground below it, so the walkable check uses the
            // agent's position and the height check the body's.
            Assert.True(grid.SamplePosition(fl.dinoagent!.NextPosition, out _, 1f, NavGrid.WalkableArea), $"the flyer at {p} circles off the walkable ground");
            Assert.True(p.Y - grid.HeightAt(p.X, p.Z) > PteraArt.FlightHeight - 1f, $"the flyer at {p} is not up in the sky");
            Assert.Equal(Catalogue(level).Targethealthvalue, fl.Health);
            // A flyer circles, so it may come right over the hunter or drift up to 40 m past the
            // band; the lower bound is zero for that reason.
            Assert.InRange(Vector2.Distance(new(p.X, p.Z), new(sky.X, sky.Z)), 0f, max + 40f);
        }

        // where look-alikes share the ground, every target carries a mark above its bar and they do not
        bool mixed = all.Any(ai => !ai.Considerastarget);
        // The catalogue's flag must agree with what is on the ground: one walker that is no target
        // is enough to call for marks.
        Assert.Equal(LevelCatalogue.Shipped.Find(level)!.MarksTargets, mixed);
        foreach (var ai in all)
        {
            var mark = ai.Healthbartransform!.Find("Targetmark");
            if (mixed && ai.Considerastarget) Assert.True(mark != null && mark.GameObject.ActiveInHierarchy, $"{ai.SpeciesName} is not marked");
            else Assert.Null(mark);
        }
    }

    [Fact]
    public void A_wave_holds_its_animals_until_released_and_an_empty_ground_before_then_is_no_loss()
    {
        const int level = 18;
        using var game = new TestGame(o => o.Level = level);
        Assert.True(game.StepUntilScene(LevelCatalogue.SceneNameOfTheme(LevelCatalogue.Shipped.Find(level)!.Theme)));
        // Two frames are enough for the first animals to come out, and too few for the wave to
        // begin.
        game.Step(2);
        var set = LevelsHandler.Obj!.CurrentLevelSet!;
        var wave = Assert.Single(set.GetComponentsInChildren<Wavescript>(includeInactive: true));
        var held = wave.Allanimals.Select(a => a!.GetComponent<CreateAI>()!).ToList();
        Assert.Equal(LevelCatalogue.Shipped.Find(level)!.Creatures.Count(c => c.Wave), held.Count);
        Assert.All(held, m => Assert.Null(m.Spawned));
        var first = Spawned();
        Assert.Equal(2, first.Count);
        Assert.Equal(2, UIcontrol.Noofdinosalive);

        // both animals on the ground fall before the wave: the last-creature check finds the wave still to come
        foreach (var ai in first) ai.CheckHealth(10_000, (int)Hitbox.Bodypart.Otherpart);
        // The count of living animals is zero although the wave is still to come, which is the
        // very case the next check is about.
        Assert.Equal(0, UIcontrol.Noofdinosalive);
        // Asked of the last animal that fell, as if it had just died; the level must stay open.
        first[1].Checklevelfailcondition();
        Assert.False(UIcontrol.Obj!.Levelfinishedstatus);

        // The first delay and one interval for each held animal, so the last of them is out by the
        // end.
        game.StepSeconds(Wavescript.FirstDelay + Wavescript.Interval * held.Count, 1f / 30f);
        Assert.False(UIcontrol.Obj.Levelfinishedstatus);
        Assert.All(held, m => Assert.NotNull(m.Spawned));
        Assert.Equal(held.Count, UIcontrol.Noofdinosalive);
        Assert.Equal(held.Count, wave.count);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(19)]
    [InlineData(22)]
    public void Left_alone_a_runner_gets_away_well_inside_the_time_and_the_level_is_lost(int level)
    {
        using var game = new TestGame(o => o.Level = level);
        Assert.True(game.StepUntilScene(LevelCatalogue.SceneNameOfTheme(LevelCatalogue.Shipped.Find(level)!.Theme)));
        game.Step(2);
        // A path to follow is what marks the runner; Single also proves that the level has just
        // one.
        var runner = Spawned().Single(ai => ai.Reachpoint != null);
        double start = game.World.Clock.Time;
        // The loop below is bounded by the level's own time, so a runner that never escapes fails
        // the test and does not hang it.
        double limit = Catalogue(level).Leveltimervalue;
        while (!runner.Escaped && game.World.Clock.Time - start < limit) game.Step(1, 1f / 30f);
        Assert.True(runner.Escaped, $"the runner was still running after {limit} s");
        // The hunter gets at least 30 s, and the escape comes at least 20 s before the time runs
        // out, so the loss is due to the runner. With a limit of 120 s the range would be 30 to
        // 100.
        Assert.InRange(game.World.Clock.Time - start, 30.0, limit - 20.0);
        Assert.True(UIcontrol.Obj!.Levelfinishedstatus);
        Assert.Equal(UIcontrol.FailCaption, UIcontrol.Obj.Levelstatstext!.Value);
    }

    /// <summary>
    /// The shortest distance on the ground plane from a point to the closed loop, taken over its
    /// legs; height is left out. An empty loop gives infinity.
    /// </summary>
    private static float DistanceToLoop(IReadOnlyList<Vector3> loop, Vector3 p)
    {
        float best = float.PositiveInfinity;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i < loop.Count; i++)
        {
            // The remainder joins the last point to the first, so the closing leg is measured too.
            Vector2 a = new(loop[i].X, loop[i].Z), b = new(loop[(i + 1) % loop.Count].X, loop[(i + 1) % loop.Count].Z);
            // The share of the leg at which the point lies nearest, held to its ends. For a leg
            // from (0, 0) to (10, 0) and the point (4, 3) it is 40 / 100 = 0.4, so the nearest
            // spot is (4, 0) and the distance 3. Neighbouring loop points must differ, because the
            // leg's squared length is the divisor.
            float u = Math.Clamp(Vector2.Dot(q - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(a + (b - a) * u, q));
        }
        return best;
    }

    [Fact]
    public void Level_nines_runner_runs_along_the_loop_and_ignores_the_hunter()
    {
        using var game = new TestGame(o => o.Level = 9);
        Assert.True(game.StepUntilScene(Theme1Scene.Name));
        game.StepSeconds(6.0, 1f / 30f);
        var runner = Spawned().Single(ai => ai.Reachpoint != null);
        var loop = Theme1Scene.Valley!.RunnerLoop;
        Vector3 from = runner.Transform.Position;

        float travelled = 0f;
        Vector3 prev = from;
        for (int s = 0; s < 20; s++)
        {
            game.StepSeconds(1.0, 1f / 30f);
            var p = runner.Transform.Position;
            // Adds up straight lines between one-second samples, so a curve comes out slightly
            // shorter than the way really run.
            travelled += Vector3.Distance(prev, p);
            prev = p;
            // Before the first waypoint is reached the runner may still be on its way to the loop,
            // so the distance is checked after that. The time in the message counts the 6 s before
            // the loop and the second just run.
            if (runner.pathcount > 0) Assert.True(DistanceToLoop(loop, p) < 6f, $"runner left the loop at {p} after {s + 7} s");
        }
        Assert.Equal(AIbehaviour.AIstate.Runtowardsreachpoint, runner._CurrentAIstate);
        Assert.False(runner.IsAlert);
        // 70 % of full speed leaves room for turns and the straight-line sampling: at 5 m/s, 20 s
        // must bring more than 70 m.
        Assert.True(travelled > 0.7f * runner.Runspeed * 20f, $"runner covered only {travelled:F0} m in 20 s");
        Assert.True(runner.pathcount >= 2, $"runner reached only waypoint {runner.pathcount}");
    }
}
