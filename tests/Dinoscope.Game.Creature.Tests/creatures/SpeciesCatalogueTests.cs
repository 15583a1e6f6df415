/*
 * Checks what a hunt gets from the shared animal container: twelve species spawned from markers
 * must carry the hitboxes, clips, materials and behaviour type the game relies on, and a spawned
 * meat eater must hurt the player. Both tests build a HuntFixture from markers and read creatures
 * back with f.Dino by marker index, so the order of the marker array matters. SpinUntil steps the
 * game until a condition holds or its time runs out.
 */
using System.Numerics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;
using static Dinoscope.Game.creatures.AIbehaviour;

namespace Dinoscope.Game.Tests.creatures;

[Collection("World")]
public sealed class SpeciesCatalogueTests
{
    [Fact]
    public void Every_walking_species_comes_wired_for_the_hunt()
    {
        // The index i below is at once the enum value, the marker index and the slot in
        // AllAIbehaviours, so renumbering the enum changes what the checks at the end of the loop
        // mean.
        var species = Enumerable.Range(0, 12).Select(i => (CreateAI.AItype)i).ToArray();
        var markers = species.Select((s, i) => new Marker(new Vector3(-100f + 18f * i, 0f, 90f), s, CreateAI.AIcatogery.None)).ToArray();
        using var f = new HuntFixture(2, AIanimalcontainer.Shared, null, markers);
        Assert.Equal("Ptera", AIanimalcontainer.Shared.AllDinos[(int)CreateAI.AItype.Ptera]!.Name);   // the flyer is built apart, by its own art
        for (int i = 0; i < species.Length; i++)
        {
            var dino = f.Dino(i);
            string what = species[i].ToString();
            Assert.Equal(what, dino.SpeciesName);
            Assert.Same(dino, f.Ui.AllAIbehaviours[i]);
            var boxes = dino.GameObject.GetComponentsInChildren<Hitbox>(includeInactive: true);
            Assert.All(boxes, h => Assert.Same(dino, h._AIplayerbehaivour));
            var head = Assert.Single(boxes, h => h.CompareTag("Head"));
            Assert.Equal("Head", head.Name);
            Assert.Equal(3, boxes.Count(h => h.Damagemultiplier == 100));
            Assert.Equal(3, dino.Mainbodyparts.Count);
            Assert.True(dino.Allotherbodyparts.Count >= 4, what);
            Assert.NotEmpty(dino.AllWeakpoints);
            Assert.All(boxes, h => Assert.True(h.CompareTag("Hitbox") || h.CompareTag("Head")));
            Assert.Equal(Dinoscope.Game.content.Layers.Player, dino.Colliderobj!.Layer);
            Assert.NotNull(dino.Headposition);
            Assert.Equal(3, dino.Allclips.Length);
            Assert.All(dino.Allclips, Assert.NotNull);
            // The markers ask for no category, so the type has to come from the species. Values 4,
            // 5, 6, 8, 9 and 10 must be Carnival; 7 lies among them and is Henrival.
            Assert.Equal(i is 4 or 5 or 6 or 8 or 9 or 10 ? AIType.Carnival : AIType.Henrival, dino._CurrentAItype);
        }

        // the lens puts the see-through set on every slot and back
        var rex = f.Dino((int)CreateAI.AItype.Rex);
        // ToArray keeps a copy, so the last check compares with the starting materials even if the
        // swap writes into the same collection.
        var normal = rex.Allbodyparts[0].SharedMaterials.ToArray();
        f.Ui.ChangeallAItoxraymode();
        Assert.All(rex.Allbodyparts, r => Assert.Equal(rex.Xraymaterail, r.SharedMaterials));
        f.Ui.ChangeallAItonormalmode();
        Assert.Equal(normal, rex.Allbodyparts[0].SharedMaterials);
    }

    [Fact]
    public void A_real_meat_eater_bites_the_player_through_its_attack_clip()
    {
        using var f = new HuntFixture(1, AIanimalcontainer.Shared, null,
            new Marker(new Vector3(0f, 0f, 25f), CreateAI.AItype.Rap, CreateAI.AIcatogery.Carnivals));
        var rap = f.Dino(0);
        Assert.True(SpinUntil(f, () => rap._CurrentAIstate == AIstate.Attak, 20));
        float before = f.Player.hitpoints;
        Assert.True(SpinUntil(f, () => f.Player.hitpoints < before, 6));
        // SpinUntil stops on the first frame with fewer hitpoints, so an exact match means one
        // bite landed.
        Assert.Equal(before - AIbehaviour.BiteDamage, f.Player.hitpoints);
    }

    /// <summary>
    /// Steps before it tests, so the starting state alone never satisfies it. The limit is in
    /// unscaled seconds.
    /// </summary>
    private static bool SpinUntil(HuntFixture f, Func<bool> done, double seconds)
    {
        double end = f.Game.World.Clock.UnscaledTime + seconds;
        while (f.Game.World.Clock.UnscaledTime < end)
        {
            f.Game.Step();
            if (done()) return true;
        }
        return false;
    }
}
