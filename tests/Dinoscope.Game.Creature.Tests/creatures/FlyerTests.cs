/*
 * Puts live pterosaurs through play to pin how they circle, flee when wounded, drop when killed,
 * and feed the level's win or loss. The tests build a HuntFixture from a level number and markers,
 * run Play to get past the level's start, then step game time around calls such as CheckHealth and
 * read the result. Two delays shape the step lengths: a winning kill completes the level after 4
 * s, and a dead flyer runs its own check for an empty map after 6.5 s. The counters on UIcontrol
 * are static, so sharing the "World" collection, whose tests xUnit runs one after another, keeps
 * tests from disturbing each other's counts.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.species;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.creatures;

/// <summary>The pterosaur as the levels spawn it: real template, real level controller, flat ground.</summary>
[Collection("World")]
public sealed class FlyerTests
{
    /// <summary>
    /// The target kind decides whether a kill counts: the default raises Noofdinoskilled, while
    /// NonTargetAI lowers only the number alive.
    /// </summary>
    private static Marker Ptera(float x, float z, CreateAI.Targettype target = CreateAI.Targettype.TargetAI) =>
        new(new Vector3(x, 0f, z), CreateAI.AItype.Ptera, CreateAI.AIcatogery.None, CreateAI.Behaviourtype.Move, target);

    /// <summary>
    /// The index is the marker's place in the fixture's argument list, walking creatures included.
    /// The marker must already have spawned a flyer, since both lookups are taken as non-null.
    /// </summary>
    private static Flyingdino Flyer(HuntFixture f, int i) => f.Markers[i].Spawned!.GetComponent<Flyingdino>()!;

    /// <summary>Starts play as a level does: the HUD and controls come up 5 s in.</summary>
    private static void Play(HuntFixture f) => f.Game.StepSeconds(5.5);

    [Fact]
    public void A_flyer_circles_high_above_the_ground_from_where_it_was_placed()
    {
        using var f = new HuntFixture(11, Ptera(0f, 60f), Ptera(40f, 60f));
        var fly = Flyer(f, 0);
        Assert.Equal(2, UIcontrol.Noofdinosalive);
        Assert.Equal(new[] { fly, Flyer(f, 1) }, f.Ui.Allflyingdinos.Cast<Flyingdino>());
        Assert.InRange(fly.Transform.LocalScale.X, Flyingdino.ScaleMin, Flyingdino.ScaleMax);
        Assert.Equal(fly.Transform.LocalScale.X, fly.Transform.LocalScale.Y);
        // Alive, the flyer is moved by its agent, so its body is kinematic and this collider is
        // off; death reverses both.
        Assert.True(fly.thisrigidbody!.IsKinematic);
        Assert.False(fly.Thiscollider!.Enabled);
        // The catalogue is indexed from zero, so level 11 is entry 10. The later tests rely on
        // this value being 100.
        Assert.Equal(LevelCatalogue.Shipped.Levels[10].Targethealthvalue, fly.Health);

        Play(f);
        var start = fly.Transform.Position;
        f.Game.StepSeconds(20);
        var now = fly.Transform.Position;
        // This measures displacement rather than path length, and with height flattened out, so
        // bobbing up and down on the spot could not pass.
        Assert.True(Vector3.Distance(MathX.Flat(start), MathX.Flat(now)) > 20f, $"{start} -> {now}");
        Assert.InRange(now.Y, PteraArt.FlightHeight - 0.5f, PteraArt.FlightHeight + 0.5f);
        Assert.Equal(Flyingdino.dinotstate.flyaroundstate, fly.Currentdinostate);
        Assert.Equal(Flyingdino.MoveTrigger, fly.Flyingdinoanim!.CurrentState.Name);
        Assert.Equal(fly.Normalspeed, fly.dinoagent!.Speed);
    }

    [Fact]
    public void A_shot_ray_from_the_ground_meets_a_volume_the_shot_resolver_hands_to_the_flyer()
    {
        using var f = new HuntFixture(11, Ptera(0f, 60f));
        Play(f);
        var fly = Flyer(f, 0);
        var p = fly.Transform.Position;
        var eye = new Vector3(p.X, 1.6f, p.Z - 40f);
        // The ray is aimed from eye height, 40 units back, at the flyer's own position, so a hit
        // volume has to cover that point for the shot to land.
        Assert.True(Physics.Raycast(eye, Vector3.Normalize(p - eye), out var hit, 200f));
        Assert.Equal(Flyingdino.HitTag, hit.Collider!.Tag);
        // Follows the route from a hit to its owner: from the collider to its root object, then to
        // the IFlyingdino there. A volume parented under some other root would break it.
        Assert.Same(fly, hit.Collider.Transform.Root.GameObject.GetComponent<IFlyingdino>());
    }

    [Fact]
    public void A_flyer_hit_but_not_killed_flies_off_faster_with_its_fleeing_wingbeat_and_still_counts_alive()
    {
        using var f = new HuntFixture(11, Ptera(0f, 60f));
        Play(f);
        var fly = Flyer(f, 0);
        // 100 - 35 leaves 65, which wounds without killing.
        fly.CheckHealth(35);
        f.Game.Step(2);
        Assert.True(fly.Isalerted);
        Assert.False(fly.Isdead);
        Assert.Equal(65, fly.Health);
        Assert.Equal(Flyingdino.dinotstate.Flyaway, fly.Currentdinostate);
        Assert.Equal(fly.Runspeed, fly.dinoagent!.Speed);
        Assert.Equal(Flyingdino.RunTrigger, fly.Flyingdinoanim!.CurrentState.Name);
        // Being wounded touches neither counter; the number alive falls only on death.
        Assert.Equal(1, UIcontrol.Noofdinosalive);
        Assert.Equal(0, UIcontrol.Noofdinoskilled);
        Assert.True(fly.thisrigidbody!.IsKinematic);

        // a second hit takes health only; it keeps fleeing through the sky
        fly.CheckHealth(35);
        // 65 - 35 = 30, read straight after the call because health drops inside CheckHealth, with
        // no frame needed.
        Assert.Equal(30, fly.Health);
        var at = fly.Transform.Position;
        f.Game.StepSeconds(15);
        Assert.Equal(Flyingdino.dinotstate.Flyaway, fly.Currentdinostate);
        Assert.True(Vector3.Distance(at, fly.Transform.Position) > 20f);
        Assert.InRange(fly.Transform.Position.Y, PteraArt.FlightHeight - 0.5f, PteraArt.FlightHeight + 0.5f);
    }

    [Fact]
    public void The_kill_that_meets_the_target_hides_the_controls_at_once_and_completes_4_seconds_later_without_the_final_bullet()
    {
        using var f = new HuntFixture(11, Ptera(0f, 60f), Ptera(40f, 60f));
        Play(f);
        Assert.True(f.Ui.Allcontrols!.ActiveSelf);
        Flyer(f, 0).CheckHealth(100);
        Assert.Equal(1, UIcontrol.Noofdinoskilled);
        Assert.True(f.Ui.Allcontrols.ActiveSelf);              // one of two: play goes on
        // The gap must exceed 2.5 s (6.5 - 4) for the first flyer's check to run before the win
        // completes. With a shorter gap the check would come after completion and the case would
        // go untested.
        f.Game.StepSeconds(3);

        var last = Flyer(f, 1);
        UIcontrol.Enableshoot = true;                           // the trigger still held
        // 40 + 60 adds up to exactly 100, so the kill falls on the second hit and zero health
        // already counts as dead.
        last.CheckHealth(40);
        last.CheckHealth(60);
        Assert.Equal(2, UIcontrol.Noofdinoskilled);
        Assert.Equal("2 / 2", f.Ui.Targettext!.Value);
        Assert.False(f.Ui.Allcontrols.ActiveSelf);
        Assert.False(UIcontrol.Enableshoot);
        // A flyer's winning kill starts no final bullet, unlike a walking creature's, so
        // completion hangs on the 4 s delay alone.
        Assert.False(f.Player.Finalbulletnow);
        Assert.Equal(0, UIcontrol.Noofdinosalive);

        // the first flyer's own 6.5 s check runs 3.5 s into this wait with nothing left alive: the level
        // is won and its complete screen on the way, so that is no failure
        f.Game.StepSeconds(3.9);
        // 3.9 s stops just short of the 4 s delay; the next step reaches 4.1 s, so the two checks
        // bracket the moment of completion.
        Assert.False(f.Ui.Levelfinishedstatus);
        Assert.Empty(f.TraceEvents("outcome"));
        f.Game.StepSeconds(0.2);
        Assert.True(f.Ui.Levelfinishedstatus);
        Assert.Equal(UIcontrol.CompleteCaption, f.Ui.Levelstatstext!.Value);

        // the last flyer's own check runs 6.5 s after its death: it only switches it off
        Assert.True(last.GameObject.ActiveSelf);
        // Brings the time since the last death to 3.9 + 0.2 + 2.5 = 6.6 s, just past its 6.5 s
        // check.
        f.Game.StepSeconds(2.5);
        Assert.False(last.GameObject.ActiveSelf);
        Assert.Contains("\"result\":\"complete\"", Assert.Single(f.TraceEvents("outcome")));
    }

    [Fact]
    public void A_won_flyer_level_stays_won_while_the_rate_popup_holds_its_complete_screen()
    {
        using var f = new HuntFixture(11, Ptera(0f, 60f), Ptera(40f, 60f));
        var ads = Dinoscope.Game.ads.AdManager.instance!;
        Dinoscope.Game.platform.Reachability.IsAvailable = true;
        // The popup list holds level numbers counted from 1, the same number the fixture is given.
        ads.RatingPopInLevels.Add(11);
        Play(f);
        Flyer(f, 0).CheckHealth(500);
        f.Game.StepSeconds(1);
        var fly = Flyer(f, 1);
        fly.CheckHealth(500);
        Assert.Equal(0, UIcontrol.Noofdinosalive);
        // the complete screen is asked for 4 s on; the rate popup opens over it and is left unanswered
        // past the flyer's own 6.5 s check, and past the end of the level's time
        f.Game.StepSeconds(Flyingdino.CompleteDelay + ads.PopUpDelayTime + 0.2);
        Assert.True(Dinoscope.Game.services.RatePopHandler.instance!.IsShowing);
        // Leaves half a second on the level timer, so it runs out during the next step while the
        // popup is still open. That expiry must open neither the continue page nor a fail screen.
        f.Ui.Leveltimervalue = 0.5f;
        f.Game.StepSeconds(Flyingdino.LastCreatureCheckDelay);
        Assert.False(fly.GameObject.ActiveSelf);
        Assert.False(f.Ui.Levelfinishedstatus);
        Assert.False(UIcontrol.Isresumepageopened);
        // The win is not recorded while the popup is up; closing it below releases the complete
        // screen and the single outcome event.
        Assert.Empty(f.TraceEvents("outcome"));

        Dinoscope.Game.services.RatePopHandler.instance.ThankYouClick();
        f.Game.Step();
        Assert.Equal(UIcontrol.CompleteCaption, f.Ui.Levelstatstext!.Value);
        var outcome = Assert.Single(f.TraceEvents("outcome"));
        Assert.Contains("\"result\":\"complete\"", outcome);
        Assert.DoesNotContain("\"reward\":0,", outcome);
    }

    [Fact]
    public void The_last_flyer_killed_without_meeting_the_target_fails_the_level_6_5_seconds_after_its_death()
    {
        using var f = new HuntFixture(11, Ptera(0f, 60f, CreateAI.Targettype.NonTargetAI));
        Play(f);
        var fly = Flyer(f, 0);
        fly.CheckHealth(500);
        // The two counters part here: nothing was killed toward the target, yet nothing is left
        // alive. That pair is what the delayed check turns into a failure.
        Assert.Equal(0, UIcontrol.Noofdinoskilled);
        Assert.Equal(0, UIcontrol.Noofdinosalive);
        Assert.True(f.Ui.Allcontrols!.ActiveSelf);
        // Stops 0.1 s before the 6.5 s check, and the next step ends 0.1 s after it. The same
        // check both fails the level and switches the flyer off.
        f.Game.StepSeconds(6.4);
        Assert.False(f.Ui.Levelfinishedstatus);
        Assert.True(fly.GameObject.ActiveSelf);
        f.Game.StepSeconds(0.2);
        Assert.True(f.Ui.Levelfinishedstatus);
        Assert.Equal(UIcontrol.FailCaption, f.Ui.Levelstatstext!.Value);
        Assert.False(fly.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_killed_flyer_drops_under_physics_ignores_later_hits_and_loses_its_map_icon()
    {
        // The second flyer stays alive, so the first one's death leaves the map occupied and the
        // level still running.
        using var f = new HuntFixture(11, Ptera(0f, 60f), Ptera(40f, 60f));
        Play(f);
        var fly = Flyer(f, 0);
        var icon = new GameObject("Icon");
        var map = fly.GetComponent<CheckMapobject>()!;
        // Gives the map component an icon of the test's own, so that its being switched off on
        // death can be observed.
        map.Iconobj = icon;
        float y = fly.Transform.Position.Y;
        // 100 - 120 = -20: health is not clamped at zero, which lets the later hit show that it
        // changed nothing.
        fly.CheckHealth(120);
        Assert.True(fly.Isdead);
        Assert.False(fly.thisrigidbody!.IsKinematic);
        Assert.True(fly.Thiscollider!.Enabled);
        // With the agent off and the body no longer kinematic, nothing holds the flyer at flight
        // height and physics can pull it down.
        Assert.False(fly.dinoagent!.Enabled);
        Assert.True(map.DontChecknow);
        Assert.False(map.Enabled);
        Assert.False(icon.ActiveSelf);

        f.Game.StepSeconds(0.2);
        Assert.Equal(Flyingdino.FallMass, fly.thisrigidbody.Mass);
        Assert.Equal(Flyingdino.DieTrigger, fly.Flyingdinoanim!.CurrentState.Name);
        f.Game.StepSeconds(1);
        Assert.True(fly.Transform.Position.Y < y - 5f, $"{y} -> {fly.Transform.Position.Y}");

        fly.CheckHealth(50);
        // Still -20 rather than -70, and the kill count and kill trace stay at one, so a hit on a
        // dead flyer has no effect at all.
        Assert.Equal(-20, fly.Health);
        Assert.Equal(1, UIcontrol.Noofdinoskilled);
        Assert.Single(f.TraceEvents("kill"));

        // a continue page after the death leaves it down
        fly.Enableallcomponents();
        Assert.False(fly.dinoagent.Enabled);
    }

    [Theory]
    [InlineData(5)]   // brain shots asked for
    [InlineData(8)]   // weak points asked for
    public void A_flyer_kill_counts_toward_a_level_that_asks_for_an_organ_or_weak_points(int level)
    {
        // The second marker is a walking creature that keeps the map from being empty when the
        // flyer's 6.5 s check runs, so the 7 s step below must not end the level.
        using var f = new HuntFixture(level, Ptera(0f, 60f), new Marker(new Vector3(60f, 0f, 60f)));
        Play(f);
        Flyer(f, 0).CheckHealth(1000);
        Assert.Equal(1, UIcontrol.Noofdinoskilled);
        // The kill is credited without any organ or weak-point hit being recorded; the sum is zero
        // only if both counters are, as neither goes negative.
        Assert.Equal(0, UIcontrol.NoofBrainshots + UIcontrol.Noofweakpointshots);
        f.Game.StepSeconds(7);
        Assert.False(f.Ui.Levelfinishedstatus);   // the walking creature still lives
    }

    [Fact]
    public void The_lens_view_puts_the_flyer_in_its_hot_material_and_takes_it_off_again()
    {
        using var f = new HuntFixture(11, Ptera(0f, 60f));
        Play(f);
        var fly = Flyer(f, 0);
        Assert.True(fly.Dinomesh.Length >= 5);   // body and two joints per wing
        f.Ui.ChangeallAItoxraymode();
        // Assert.Same compares references, so the renderers must carry the one shared material
        // itself and not an equal copy.
        Assert.All(fly.Dinomesh, r => Assert.Same(PteraArt.Infrared, r.SharedMaterials[0]));
        f.Ui.ChangeallAItonormalmode();
        Assert.All(fly.Dinomesh, r => Assert.Same(PteraArt.Skin, r.SharedMaterials[0]));
    }

    [Fact]
    public void The_continue_page_holds_a_flyer_and_play_releases_it_in_its_circling_state()
    {
        using var f = new HuntFixture(11, Ptera(0f, 60f));
        Play(f);
        var fly = Flyer(f, 0);
        f.Game.StepSeconds(2);
        f.Ui.ShowResuemPage();
        Assert.False(fly.dinoagent!.Enabled);
        Assert.False(fly.StateChanged);
        var held = fly.Transform.Position;
        f.Game.StepSeconds(1);
        // Exact equality is intended: with its agent disabled the flyer must not drift at all
        // during the held second.
        Assert.Equal(held, fly.Transform.Position);
        f.Ui.Resumegame();
        f.Game.StepSeconds(3);
        Assert.True(fly.dinoagent.Enabled);
        Assert.True(fly.StateChanged);
        Assert.NotEqual(held, fly.Transform.Position);
    }

    [Theory]
    [InlineData(true)]    // a walking kill first, the flyer's kill meets the target 3 s later
    [InlineData(false)]   // the flyer first, then the walking kill meets it and the final bullet flies
    public void An_earlier_death_checking_for_an_empty_map_while_the_win_is_on_its_way_is_no_failure(bool flyerLast)
    {
        using var f = new HuntFixture(2, new Marker(new Vector3(0f, 0f, 80f)), Ptera(40f, 60f));
        Play(f);
        var dino = f.Dino(0);
        // Shoots the torso until the walker dies, so the test does not depend on that creature's
        // health or on how much damage a torso hit does.
        void KillWalker() { while (!dino.IsDead) HuntFixture.Shoot(f.Part(0, "Torso"), 60); }
        if (flyerLast) KillWalker(); else Flyer(f, 1).CheckHealth(1000);
        f.Game.StepSeconds(3);
        if (flyerLast) Flyer(f, 1).CheckHealth(1000); else KillWalker();
        Assert.Equal(2, UIcontrol.Noofdinoskilled);
        Assert.Equal(!flyerLast, f.Player.Finalbulletnow);
        // 3 + 3.8 = 6.8 s after the first death is past its check, while 3.8 s after the second is
        // still short of the 4 s completion. The check therefore meets an empty map before the win
        // is shown.
        f.Game.StepSeconds(3.8);                            // past the first death's 6.5 s check
        Assert.DoesNotContain(f.TraceEvents("outcome"), e => e.Contains("\"result\":\"fail\""));
        if (flyerLast)
        {
            // Reaches 4.3 s after the flyer's winning kill, past the 4 s delay. The other case is
            // left out because its ending runs through the final bullet instead.
            f.Game.StepSeconds(0.5);
            Assert.Equal(UIcontrol.CompleteCaption, f.Ui.Levelstatstext!.Value);
        }
    }
}
