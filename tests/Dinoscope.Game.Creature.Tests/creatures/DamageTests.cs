/*
 * Checks what a hit costs a creature, which kills count toward the level's target, and how the
 * level ends afterwards. Tests shoot a named hitbox through HuntFixture.Shoot and then read the
 * creature's health, the static counters of UIcontrol and the trace events. Organs become hittable
 * only after ChangeallAItoxraymode, so that call comes before an organ shot. The timed endings are
 * tested by stepping to just before and just after the moment they are due.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Physics;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.creatures;

[Collection("World")]
public sealed class DamageTests
{
    private static readonly Vector3 Far = new(0f, 0f, 80f);

    [Theory]
    [InlineData(8, 300, 1, 100)]     // weak-point level: a third of the starting health, whatever the gun
    [InlineData(8, 300, 5000, 100)]
    [InlineData(8, 100, 40, 34)]     // ⌈100/3⌉
    [InlineData(8, 250, 40, 84)]     // ⌈250/3⌉
    public void A_weak_point_hit_takes_a_third_of_the_starting_health_rounded_up(int level, int health, int gun, int loss)
    {
        using var f = new HuntFixture(level, new Marker(Far));
        var dino = f.Dino(0);
        // Both values change together, because the loss is worked out from the starting health and
        // not from what is left.
        if (health != dino.Initialhealth)
        {
            dino.Health = dino.Initialhealth = health;
        }
        var first = f.Part(0, "Weakpoint0");
        Assert.True(first.GameObject.ActiveSelf);                      // the first weak point is offered
        Assert.False(f.Part(0, "Weakpoint1").GameObject.ActiveSelf);
        Assert.False(f.Part(0, "Torso").GameObject.ActiveSelf);          // nothing else can be hit

        // The gun's damage must not matter: 1 and 5000 both take 100 from a creature that started
        // with 300.
        HuntFixture.Shoot(first, gun);
        Assert.Equal(health - loss, dino.Health);
        Assert.Equal(1, dino.weakpointcount);
        Assert.False(first.GameObject.ActiveSelf);                     // the next one is shown
        var second = f.Part(0, "Weakpoint1");
        Assert.True(second.GameObject.ActiveSelf);

        HuntFixture.Shoot(second, gun);
        // With 100 health each hit takes 34, so two hits leave 32 and the creature lives.
        Assert.False(dino.IsDead);
        HuntFixture.Shoot(second, gun);                                // the last one stays shown and takes the rest
        Assert.True(dino.IsDead);
        // Health is not held at zero: in the same example the third hit brings it to -2.
        Assert.Equal(health - 3 * loss, dino.Health);
        Assert.Equal(AIbehaviour.AIbodypart.Weakpoint, dino.ThisAIbodypart);
        // Three weak-point hits were made but the counter stands at 1, so it moves with the kill
        // and not with each hit.
        Assert.Equal(1, UIcontrol.Noofweakpointshots);
    }

    [Theory]
    [InlineData(5, "Brain", 1, 100)]
    [InlineData(7, "Lungs", 1, 100)]
    [InlineData(10, "Heart", 2, 200)]
    [InlineData(5, "Torso", 7, 7)]
    [InlineData(5, "Head", 7, 7)]
    public void Organ_hits_are_a_hundred_times_the_guns_damage_and_others_just_the_damage(int level, string part, int gun, int loss)
    {
        using var f = new HuntFixture(level, new Marker(Far));
        var dino = f.Dino(0);
        int before = dino.Health;
        var hitbox = f.Part(0, part);
        // The multiplier explains the expected losses: a gun of 2 on the heart takes 200, a gun of
        // 7 on the torso takes 7.
        Assert.Equal(part is "Torso" or "Head" ? 1 : 100, hitbox.Damagemultiplier);
        Assert.Contains(hitbox.GameObject, part is "Torso" or "Head" ? dino.Allotherbodyparts : dino.Mainbodyparts);

        if (part is not ("Torso" or "Head")) f.Ui.ChangeallAItoxraymode();   // organs are reached through the lens
        Assert.True(hitbox.GameObject.ActiveInHierarchy);
        HuntFixture.Shoot(hitbox, gun);
        Assert.Equal(before - loss, dino.Health);
        Assert.True(dino.IsAlert);                                     // the first hit alerts
        // The bar shows the remaining share of the starting health, compared to four decimals
        // because it is a float.
        Assert.Equal(dino.Health / (float)dino.Initialhealth, dino.Healthbarimg!.FillAmount, 4);
    }

    [Theory]
    // level, counts towards the target, killing part, counted
    [InlineData(2, true, "Torso", true)]
    [InlineData(2, false, "Torso", false)]
    [InlineData(5, true, "Brain", true)]
    [InlineData(5, true, "Torso", false)]      // organ level: an ordinary kill counts for nothing
    [InlineData(5, false, "Brain", false)]
    [InlineData(10, true, "Head", false)]
    public void Only_target_creatures_killed_by_the_levels_part_are_counted(int level, bool target, string part, bool counted)
    {
        // The second creature stays alive, so the counters can be told apart: one death lowers the
        // number alive to 1, whether or not it counts as a kill.
        using var f = new HuntFixture(level,
            new Marker(Far, CreateAI.AItype.Rex, Target: target ? CreateAI.Targettype.TargetAI : CreateAI.Targettype.NonTargetAI),
            new Marker(new Vector3(60f, 0f, 60f)));
        // Without this wait the counter's first text would appear later and look like a change
        // caused by the kill.
        f.Game.StepSeconds(1.2);   // the kill counter is written at 1 s
        var dino = f.Dino(0);
        Assert.Equal(2, UIcontrol.Noofdinosalive);
        string text = f.Ui.Targettext!.Value;
        var hitbox = f.Part(0, part);
        if (part is "Brain" or "Heart" or "Lungs") f.Ui.ChangeallAItoxraymode();
        while (!dino.IsDead) HuntFixture.Shoot(hitbox, 500);

        Assert.Equal(counted ? 1 : 0, UIcontrol.Noofdinoskilled);
        if (!counted) Assert.Equal(text, f.Ui.Targettext.Value);
        else Assert.Equal("1 / " + UIcontrol.Leveltarget, f.Ui.Targettext.Value);
        Assert.Equal(1, UIcontrol.Noofdinosalive);
        // A dead creature is withdrawn whether the kill counted or not: no colliders to hit, no
        // health bar and no mark on the map.
        Assert.False(dino.Colliderobj!.ActiveSelf);
        Assert.False(dino.Healthbartransform!.GameObject.ActiveSelf);
        Assert.False(dino.GetComponent<CheckMapobject>()!.Enabled);
        // On the brain level a kill by an ordinary hit brings up the hint to use the infrared
        // view.
        if (level == 5 && part == "Torso") Assert.True(f.Ui.Useinfraredhelp!.ActiveSelf);

        var kill = Assert.Single(f.TraceEvents("kill"));
        Assert.Contains("\"species\":\"Rex\"", kill);
        // Ordinary body parts share the name Other in the trace, while the head and the organs
        // keep their own.
        Assert.Contains($"\"part\":\"{(part == "Torso" ? "Other" : part)}\"", kill);
        Assert.Contains($"\"counted\":{(counted ? "true" : "false")}", kill);
        Assert.Contains($"\"level\":{level}", kill);
    }

    [Fact]
    public void An_extra_brain_kill_on_the_brain_level_fails_it_5_seconds_after_the_target_is_met()
    {
        // The first creature is no target, which lets the brain counter run ahead of the kill
        // counter: 1 and 0, then 2 and 1, then 3 and 2.
        using var f = new HuntFixture(5,
            new Marker(Far, Target: CreateAI.Targettype.NonTargetAI),
            new Marker(new Vector3(60f, 0f, 60f)),
            new Marker(new Vector3(-60f, 0f, 60f)));
        f.Ui.ChangeallAItoxraymode();
        HuntFixture.Shoot(f.Part(0, "Brain"), 10);   // does not count, but the brain counter moves
        HuntFixture.Shoot(f.Part(1, "Brain"), 10);
        Assert.Equal(1, UIcontrol.Noofdinoskilled);
        HuntFixture.Shoot(f.Part(2, "Brain"), 10);   // target met, but 3 brain kills for a target of 2
        Assert.Equal(2, UIcontrol.Noofdinoskilled);
        Assert.Equal(3, UIcontrol.NoofBrainshots);
        // Meeting the target is not enough for the final bullet. The 3 brain kills must also match
        // the target of 2, and here they do not.
        Assert.False(f.Player.Finalbulletnow);

        // The two waits bracket the 5 s. All three creatures are dead by now, but the rule of the
        // last creature needs 6.5 s, so a failure at 5.1 s comes from the extra brain kill.
        f.Game.StepSeconds(4.9);
        Assert.False(f.Ui.Levelfinishedstatus);
        f.Game.StepSeconds(0.2);
        Assert.True(f.Ui.Levelfinishedstatus);
        Assert.Equal(UIcontrol.FailCaption, f.Ui.Levelstatstext!.Value);
        Assert.Contains("\"result\":\"fail\"", Assert.Single(f.TraceEvents("outcome")));
    }

    [Fact]
    public void Meeting_the_target_with_the_right_organ_starts_the_final_bullet_and_the_creature_keeps_standing()
    {
        // Both creatures are targets and both die by the brain, so kills and brain kills reach 2
        // together.
        using var f = new HuntFixture(5, new Marker(Far), new Marker(new Vector3(60f, 0f, 60f)));
        f.Ui.ChangeallAItoxraymode();
        HuntFixture.Shoot(f.Part(0, "Brain"), 10);
        HuntFixture.Shoot(f.Part(1, "Brain"), 10);
        var last = f.Dino(1);
        Assert.True(f.Player.Finalbulletnow);
        Assert.Equal(1, UIcontrol.Noofdinosalive);           // the last one falls only when the bullet arrives
        Assert.False(last._Agent!.Enabled);
        Assert.False(last._Anim!.Enabled);

        // Outlasts the 6.5 s check begun by the first creature's death. The one still standing
        // counts as alive, so that check finds nothing to fail.
        f.Game.StepSeconds(8);
        Assert.False(f.Ui.Levelfinishedstatus);              // no fail by the last-creature rule meanwhile
        // The test makes the call that ends the bullet's flight itself. Only now does the number
        // alive drop to 0.
        last.Showdeadanim();                                 // the bullet arrives
        Assert.Equal(0, UIcontrol.Noofdinosalive);
        f.Game.Step();
        Assert.StartsWith("Dead", last._Anim.CurrentState.Name);
    }

    [Fact]
    public void An_empty_valley_while_the_final_bullet_flies_is_no_failure()
    {
        using var f = new HuntFixture(5, new Marker(Far), new Marker(new Vector3(60f, 0f, 60f)));
        f.Ui.ChangeallAItoxraymode();
        HuntFixture.Shoot(f.Part(0, "Brain"), 10);           // the first falls; its 6.5 s check is running
        // The first check is due 6.5 s after the first death, so it comes 4.5 s after the second
        // shot, when the valley is already empty.
        f.Game.StepSeconds(2);
        HuntFixture.Shoot(f.Part(1, "Brain"), 10);           // the target is met: the final bullet starts
        f.Dino(1).Showdeadanim();                            // and arrives: nothing is left alive
        Assert.Equal(0, UIcontrol.Noofdinosalive);
        // Also passes the 6.5 s counted from the second creature's fall, in case that one starts a
        // check of its own.
        f.Game.StepSeconds(9);                               // past the first creature's 6.5 s check
        Assert.DoesNotContain(f.TraceEvents("outcome"), e => e.Contains("\"result\":\"fail\""));
    }

    [Fact]
    public void The_last_creature_standing_fails_the_level_6_5_seconds_after_its_death_animation_starts()
    {
        // The only creature is no target, so killing it empties the valley without meeting the
        // level's target.
        using var f = new HuntFixture(1, new Marker(Far, Target: CreateAI.Targettype.NonTargetAI));
        var dino = f.Dino(0);
        while (!dino.IsDead) HuntFixture.Shoot(f.Part(0, "Torso"), 60);
        Assert.Equal(0, UIcontrol.Noofdinosalive);
        // The death animation begins on this step and the 6.5 s run from there. The waits of 6.4
        // and 0.2 s lie on either side of that moment.
        f.Game.Step();
        Assert.StartsWith("Dead", dino._Anim!.CurrentState.Name);
        Assert.False(dino._Agent!.Enabled);

        f.Game.StepSeconds(6.4);
        Assert.False(f.Ui.Levelfinishedstatus);
        f.Game.StepSeconds(0.2);
        Assert.True(f.Ui.Levelfinishedstatus);
        Assert.Equal(UIcontrol.FailCaption, f.Ui.Levelstatstext!.Value);

        // later hits on the body change nothing
        int h = dino.Health;
        // A dead creature ignores hits, so its health stays where the killing shot left it.
        HuntFixture.Shoot(f.Part(0, "Torso"), 60);
        Assert.Equal(h, dino.Health);
    }

    [Theory]
    // level, view (as started, through the lens, after the lens ran out), the hitboxes a shot can find
    [InlineData(2, "start", "Skull Tail Torso")]
    [InlineData(2, "lens", "")]
    [InlineData(2, "after", "Skull Tail Torso")]
    [InlineData(5, "start", "Skull Tail Torso")]
    [InlineData(5, "lens", "Brain")]
    [InlineData(5, "after", "Skull Tail Torso")]
    [InlineData(8, "start", "Weakpoint0")]
    [InlineData(8, "lens", "Weakpoint0")]
    [InlineData(3, "start", "")]
    [InlineData(3, "lens", "Lungs")]
    [InlineData(3, "after", "")]
    public void Each_level_and_view_leaves_only_its_own_hitboxes_live(int level, string view, string live)
    {
        using var f = new HuntFixture(level, new Marker(Far));
        f.Game.StepSeconds(1.2);   // level 3 hides the body after its first second
        // The case "after" goes through the lens first and then back, so it checks that switching
        // back restores what the lens had hidden.
        if (view != "start") f.Ui.ChangeallAItoxraymode();
        if (view == "after") f.Ui.ChangeallAItonormalmode();
        // The head goes by its tag and appears as Skull, the others by name. Ordinal sorting gives
        // a fixed order, so the whole list can be compared as one string.
        var active = f.Dino(0).GameObject.GetComponentsInChildren<Hitbox>()
            .Select(h => h.CompareTag("Head") ? "Skull" : h.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(live, string.Join(' ', active));

        // and a ray through the body finds exactly those
        var dino = f.Dino(0);
        // Three heights send the ray through different parts of the body. A ray that meets no
        // hitbox is let pass, but one that does must meet a hitbox from the live list.
        foreach (var y in new[] { 1.3f, 1.5f, 2.2f })
        {
            // Starts 10 to the left and runs to the right across the body, 0.6 ahead of the
            // creature's position, with layer 31 left out.
            var from = new Vector3(-10f, y, dino.Transform.Position.Z + 0.6f);
            if (Physics.Raycast(from, MathX.Right, out var hit, 20f, ~(1 << 31)) && hit.Collider!.GetComponent<Hitbox>() is { } hb)
                Assert.Contains(hb.CompareTag("Head") ? "Skull" : hb.Name, live);
        }
    }

    [Fact]
    public void Hideallweakpoints_hides_the_markers_the_player_aims_at()
    {
        using var f = new HuntFixture(8, new Marker(Far));
        // The hitbox carries its visible marker as its first child, and it is the marker that is
        // checked before and after hiding.
        var weak = f.Part(0, "Weakpoint0").GameObject;
        Assert.True(weak.Transform.GetChild(0).GameObject.ActiveSelf);
        f.Ui.Hidealldinosweakpoints();
        Assert.False(weak.Transform.GetChild(0).GameObject.ActiveSelf);
    }
}
