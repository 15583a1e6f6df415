/*
 * Tests what a single shot does to whatever it hits: damage, effects, headshot count, trace line
 * and shooting window. Most tests place targets straight ahead in a WeaponRange, step once and
 * call fire on its resolver, which deals with the hit before returning, so results can be read
 * without another step. Results are spread over hit components, the static Finalbullet, UIcontrol
 * and raycastfire, and the effect pools of Poolmanager. Because of those statics the tests stay in
 * the World collection and do not run in parallel.
 */
using System.Text.Json;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Hosting;
using Dinoscope.Game.level;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.player.weapons;

[Collection("World")]
public sealed class ShotTests
{
    [Theory]
    [InlineData("Hitbox", "Body")]
    [InlineData("Head", "Neck")]
    public void A_shot_damages_the_nearest_body_part_and_records_its_creature(string tag, string name)
    {
        using var range = new WeaponRange();
        range.Resolver.Damagevalue = 35;
        var dino = new GameObject("Rex");
        // The creature stands away from its body part, so the recorded position can be told apart
        // as the parent's and not the part's.
        dino.Transform.Position = new System.Numerics.Vector3(0.5f, 0.2f, 6f);
        var near = range.Target(name, tag, 5f, parent: dino.Transform).AddComponent<Hitbox>();
        var far = range.Target("Tail", "Hitbox", 9f).AddComponent<Hitbox>();
        // It is nearer than both body parts, so it would take the hit if its layer were not
        // ignored.
        range.Target("Shield", "Untagged", 3f, layer: raycastfire.IgnoredLayer); // the player's own layer
        var lines = new List<string>();
        void Listen(string l) => lines.Add(l);
        Trace.Written += Listen;
        try
        {
            range.Step();
            // Written is a static event: the finally block must remove the listener even when the
            // shot throws, or it would go on collecting lines from later tests.
            range.Resolver.fire();
        }
        finally { Trace.Written -= Listen; }

        Assert.Equal(new[] { 35 }, near.Damage);
        Assert.Empty(far.Damage);
        Assert.Same(near.GameObject, Finalbullet.Hitobj);
        Assert.Equal(dino.Transform.Position, Finalbullet.Finalcharacterpos);
        Assert.Equal(0, UIcontrol.Noofheadshots); // not named "Head"
        // Single also demands that the shot wrote just one such line; its "hit" field carries the
        // tag and "object" the name.
        var shot = JsonDocument.Parse(Assert.Single(lines, l => l.Contains("\"shot\""))).RootElement;
        Assert.Equal(tag, shot.GetProperty("hit").GetString());
        Assert.Equal(name, shot.GetProperty("object").GetString());
    }

    [Fact]
    public void Flying_dinosaurs_layer_ten_and_surfaces_each_get_their_own_effect()
    {
        using var range = new WeaponRange();
        range.Resolver.Damagevalue = 20;
        range.Step();

        var bird = new GameObject("Pteranodon");
        var flyer = bird.AddComponent<Flyingdino>();
        var wing = range.Target("Wing", "Flyingdino", 5f, parent: bird.Transform);
        range.Resolver.fire();
        // The collider is on the wing but the component is on its parent, so the damage has to
        // travel up from the part that was hit.
        Assert.Equal(new[] { 20 }, flyer.Damage);
        // The next targets stand at the same distance, so each one is switched off before the next
        // shot.
        wing.SetActive(false);

        var holder = new GameObject("Holder");
        var check = holder.AddComponent<Parentcheck>();
        var crate = range.Target("Crate", "Untagged", 5f, layer: raycastfire.MessageLayer, parent: holder.Transform);
        range.Resolver.fire();
        Assert.Equal(1, check.Calls);
        crate.SetActive(false);

        range.Target("Rock", "Untagged", 5f);
        range.Resolver.fire();
        var pool = Poolmanager.Obj!.Allbulletobjects;
        Assert.Equal(2, pool[Poolmanager.Bloodeffect]!.Objectpool.Count(o => o.ActiveSelf)); // wing and layer ten
        // Three shots leave four active effects, two of each kind, so one shot can show both. No
        // step is made between the shots, so none has had time to end.
        Assert.Equal(2, pool[Poolmanager.Surfaceimpact]!.Objectpool.Count(o => o.ActiveSelf));
    }

    [Fact]
    public void A_head_scores_one_headshot_however_often_it_is_hit()
    {
        using var range = new WeaponRange();
        var head = range.Target("Head", "Head", 5f).AddComponent<Hitbox>();
        var other = range.Target("Head", "Hitbox", 5f);
        // Set half a unit behind the first head, it is reached only after that one is switched
        // off.
        other.Transform.Position += new System.Numerics.Vector3(0f, 0f, 0.5f);
        range.Step();
        range.Resolver.fire();
        range.Resolver.fire();
        Assert.Equal(1, UIcontrol.Noofheadshots);
        Assert.Equal(2, head.Damage.Count);
        // The first hit renames the object from "Head" to "Headshot", so the second still does
        // damage but no longer matches the name that is counted.
        Assert.Equal("Headshot", head.Name);

        // the count reads the name, the dispatch the tag
        head.GameObject.SetActive(false);
        range.Resolver.fire();
        // The second target is tagged "Hitbox" yet named "Head", and it raises the count from 1 to
        // 2.
        Assert.Equal(2, UIcontrol.Noofheadshots);
    }

    [Fact]
    public void The_eleventh_blood_effect_at_once_is_skipped_but_still_deals_its_damage()
    {
        using var range = new WeaponRange();
        var part = range.Target("Body", "Hitbox", 5f).AddComponent<Hitbox>();
        range.Step();
        // Without steps in between, all eleven effects are wanted at the same moment, one more
        // than the pool holds.
        for (int i = 0; i < 11; i++) range.Resolver.fire();
        Assert.Equal(11, part.Damage.Count);
        var blood = Poolmanager.Obj!.Allbulletobjects[Poolmanager.Bloodeffect]!.Objectpool;
        Assert.Equal(10, blood.Count);
        Assert.All(blood, b => Assert.True(b.ActiveSelf));

        // once they have played out they are reused, not added to
        range.StepSeconds(1.0);
        Assert.All(blood, b => Assert.False(b.ActiveSelf));
        range.Resolver.fire();
        Assert.Equal(10, blood.Count);
        // The first entry is active again while the pool still holds ten, so the shot took the
        // first free effect.
        Assert.True(blood[0].ActiveSelf);
    }

    [Fact]
    public void The_shooting_window_lasts_one_and_a_half_seconds_after_the_latest_shot()
    {
        using var range = new WeaponRange();
        range.StepSeconds(0.5);
        range.Resolver.fire();
        Assert.True(raycastfire.IsShooting);
        range.StepSeconds(1.0);
        range.Resolver.fire(); // restarts the window
        // The shots come at 0.5 s and 1.5 s, so at 2.9 s the first window would have run out but
        // the second has 0.1 s left; at 3.1 s it has closed.
        range.StepSeconds(1.4);
        Assert.True(raycastfire.IsShooting);
        range.StepSeconds(0.2);
        Assert.False(raycastfire.IsShooting);
    }
}
