/*
 * Checks how the hunt reaches tutorials, flyers and animals to protect when all it knows of them
 * is an interface. Small behaviours implement those interfaces and record what they are told; each
 * test plugs one in where the game looks for it, such as Tutorials.Basic, the Ui's tutorial
 * reference, a spawn template or a hitbox. The test then reloads, uses the lens, spawns or fires,
 * and reads the records. Two tests also destroy the collaborator first, to show that the game
 * carries on without it.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;
using Dinoscope.Game.player;
using Dinoscope.Game.Tests.creatures;
using Dinoscope.Game.Tests.player.weapons;

namespace Dinoscope.Game.Tests.level;

/// <summary>Tutorials, flyers and animals to protect are reached through what others need of them.</summary>
[Collection("World")]
public sealed class CollaboratorTests
{
    /// <summary>
    /// The test sets count to choose the step the tutorial is at, and Shown keeps every index
    /// passed to Enabletexts in order, so an unwanted call shows up as well as a missing one.
    /// </summary>
    private sealed class BasicTutorial : Behaviour, IBasictutorial
    {
        public int count { get; set; }
        public Graphic? Shootbtn { get; set; }
        public readonly List<int> Shown = new();
        public void Enabletexts(int indexvalue) => Shown.Add(indexvalue);
    }

    private sealed class InfraredTutorial : Behaviour, IInfraredtutorial
    {
        public int Count { get; set; }
        public GameObject?[] Alltexts { get; set; } = Array.Empty<GameObject?>();
        public int ZoomShown;
        public void ShowZoomButton() => ZoomShown++;
    }

    /// <summary>
    /// Starts a reload the way play does, by running the magazine dry and letting frames pass until
    /// the rifle reacts.
    /// </summary>
    private static void ReloadOnce(WeaponRange range, genericShooter rifle)
    {
        range.Step();
        rifle.currentammo = 0;
        // isreloading is static, so it is read from the type and not from this rifle. The
        // 240-frame cap turns a reload that never starts into a failed assertion.
        for (int i = 0; i < 240 && !genericShooter.isreloading; i++) range.Step();
        Assert.True(genericShooter.isreloading);
    }

    /// <summary>
    /// From step 2 the reload sets count to 3, shows text 3 and stops the shoot button taking
    /// raycasts. From step 1 the count, the texts and the button all stay as they were.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true)]    // waiting for the reload: on to the reload step
    [InlineData(1, 1, false)]   // another step: left alone
    public void A_reload_moves_the_basic_tutorial_on_only_from_its_reload_step(int step, int after, bool moved)
    {
        using var range = new WeaponRange();
        var rifle = range.Gun<genericShooter>(0);
        var button = new GameObject("Shootbtn").AddComponent<Image>();
        var tutorial = new GameObject("Tutorial").AddComponent<BasicTutorial>();
        tutorial.count = step;
        tutorial.Shootbtn = button;
        Tutorials.Basic = tutorial;

        ReloadOnce(range, rifle);
        Assert.Equal(after, tutorial.count);
        Assert.Equal(moved ? new[] { 3 } : Array.Empty<int>(), tutorial.Shown);
        Assert.Equal(!moved, button.RaycastTarget);
    }

    [Fact]
    public void A_destroyed_tutorial_is_absent_and_a_reload_goes_on_without_it()
    {
        using var range = new WeaponRange();
        var rifle = range.Gun<genericShooter>(0);
        var tutorial = new GameObject("Tutorial").AddComponent<BasicTutorial>();
        tutorial.count = 2;
        Tutorials.Basic = tutorial;
        // The static reference is not cleared by hand: after the destroy, reading Tutorials.Basic
        // has to give null by itself.
        EngineObject.DestroyImmediate(tutorial.GameObject);
        Assert.Null(Tutorials.Basic);
        ReloadOnce(range, rifle);
        // The destroyed behaviour is still a readable C# object, so a count still at 2 proves that
        // the reload did not write to it.
        Assert.Equal(2, tutorial.count);
    }

    [Fact]
    public void The_lens_shows_the_infrared_tutorials_zoom_step_and_its_recharge_hint()
    {
        using var f = new HuntFixture(3, new Marker(new Vector3(0f, 0f, 40f)));
        var hint = new GameObject("Rechargehint");
        hint.SetActive(false);
        var tutorial = new GameObject("Infraredtutorial").AddComponent<InfraredTutorial>();
        // The recharge hint is the entry at index 5; the five before it are left null because this
        // path needs none of them.
        tutorial.Alltexts = new GameObject?[] { null, null, null, null, null, hint };
        f.Ui._Infraredtutorialref = tutorial;

        // at step 1 the lens brings the zoom step; the lens running out shows the recharge hint
        tutorial.Count = 1;
        f.Ui.EnableXraylensnow();
        Assert.Equal(1, tutorial.ZoomShown);
        // Half a second beyond the lens's running time makes sure it has run out, which is when
        // the hint appears.
        f.Game.StepSeconds(UIcontrol.XrayLensSeconds + 0.5);
        Assert.True(hint.ActiveSelf);
        // A full recharge takes the lens time divided by the recharge rate; with the same half
        // second of margin the hint must be gone.
        f.Game.StepSeconds(UIcontrol.XrayLensSeconds / UIcontrol.XrayRechargeRate + 0.5);
        Assert.False(hint.ActiveSelf);

        // at any other step the lens leaves the tutorial where it is
        tutorial.Count = 2;
        f.Ui.EnableXraylensnow();
        // The total is still 1 from the first use, so the second use, at step 2, added no call.
        Assert.Equal(1, tutorial.ZoomShown);
    }

    /// <summary>
    /// Health starts at 1 and Considerastarget at false, so the values checked later are ones the
    /// spawn wrote through the interface.
    /// </summary>
    private sealed class Flyer : Behaviour, IFlyingdino
    {
        public bool Considerastarget { get; set; }
        public int Health { get; set; } = 1;
        public void CheckHealth(int Damagevalue) { }
    }

    [Fact]
    public void A_flyer_marker_sets_up_the_flyer_through_its_interface()
    {
        var container = new AIanimalcontainer();
        // Templates are looked up by the number of the animal type, so the factory has to sit at
        // the Ptera index for the marker to spawn it.
        container.AllDinos[(int)CreateAI.AItype.Ptera] = new Creaturetemplate("Ptera", _ =>
        {
            var go = new GameObject("Ptera");
            go.AddComponent<Flyer>();
            return go;
        });
        using var f = new HuntFixture(8, container, null, new Marker(new Vector3(0f, 10f, 40f), CreateAI.AItype.Ptera));
        var flyer = f.Markers[0].Spawned!.GetComponent<Flyer>()!;
        Assert.True(flyer.Considerastarget);
        // Levels counts from zero, so level 8 of the fixture is entry 7.
        Assert.Equal(LevelCatalogue.Shipped.Levels[7].Targethealthvalue, flyer.Health);
    }

    private sealed class Calf : Behaviour, IRescueanimal
    {
        public List<AIbehaviour> AllAIplayers { get; } = new();
        public float[] Attackrangesarray { get; } = new float[13];
        public readonly List<int> Hits = new();
        public void CheckHealth(int Damagevalue) => Hits.Add(Damagevalue);
    }

    private sealed class CalfHitbox : Behaviour, IRescueanimalhitbox
    {
        public IRescueanimal? _Rescueanimalref { get; set; }
    }

    [Fact]
    public void A_shot_on_an_animal_to_protect_reaches_the_animal_through_its_hitbox()
    {
        using var range = new WeaponRange();
        range.Resolver.Damagevalue = 60;
        range.Step();
        var calf = new GameObject("Calf").AddComponent<Calf>();
        var box = range.Target("Calfbody", "Rescueanimal", 5f);
        // The hitbox is an object apart from the calf and holds only a reference to it, so the
        // shot has to follow that reference to do harm.
        box.AddComponent<CalfHitbox>()._Rescueanimalref = calf;
        range.Resolver.fire();
        // The hit is compared with Rescueanimaldamage, not with the resolver's Damagevalue of 60
        // set above.
        Assert.Equal(new[] { raycastfire.Rescueanimaldamage }, calf.Hits);

        // an animal already gone takes nothing, and the shot goes on without a fault
        EngineObject.DestroyImmediate(calf.GameObject);
        // Only the calf is destroyed. Its hitbox still stands in the line of fire with a reference
        // to a dead object, which the shot must notice.
        range.Resolver.fire();
        Assert.Single(calf.Hits);
    }
}
