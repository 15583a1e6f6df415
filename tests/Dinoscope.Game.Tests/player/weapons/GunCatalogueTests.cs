/*
 * Checks the gun catalogue, its validator and the factory that builds guns from records. Broken
 * copies of the first record must be reported with the right fault, and numbers outside the
 * catalogue must throw. The last test gives records other numbers to show that model, handling and
 * sound come from the record's contents and not from its index.
 */
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.player;

namespace Dinoscope.Game.Tests.player.weapons;

[Collection("World")]
public sealed class GunCatalogueTests
{
    [Fact]
    public void The_shipped_guns_are_sound_and_numbered_even_for_rifles_odd_for_sniper_guns()
    {
        var guns = GunCatalogue.All;
        Assert.Empty(GunCatalogue.Check(guns));
        // Comparing the two conditions checks both directions: an odd gun must be a sniper gun,
        // and a sniper gun must be odd.
        Assert.All(guns, g => Assert.Equal(g.Index % 2 == 1, g.Class == GunClass.Sniper));
        Assert.Equal(guns.Count, guns.Select(g => g.Name).Distinct().Count());
    }

    /// <summary>
    /// Each row holds a label for the failure message, a change to apply to the first gun, and a
    /// fragment of the expected problem. The with expression makes a changed copy, so the
    /// catalogue's own record stays as it is.
    /// </summary>
    public static TheoryData<string, Func<GunInfo, GunInfo>, string> BrokenGuns() => new()
    {
        { "a sniper gun on an even number", g => g with { Class = GunClass.Sniper }, "even numbers are ordinary rifles" },
        { "an assault rifle with a telescopic sight", g => g with { Class = GunClass.Assault }, "assault rifles a red dot" },
        { "a scope without glass", g => g with { Scope = g.Scope with { ObjectiveRadius = 0f } }, "telescopic sight needs" },
        { "a gun listed out of order", g => g with { Index = 7 }, "says it is gun 7" },
        { "a scoped view wider than the hip", g => g with { ScopedFov = 80f }, "fields of view" },
    };

    [Theory]
    [MemberData(nameof(BrokenGuns))]
    public void A_broken_gun_record_is_named_with_its_fault(string what, Func<GunInfo, GunInfo> breakIt, string expected)
    {
        var list = GunCatalogue.All.ToList();
        // ToList copied the list, so replacing an entry here does not reach the shared catalogue.
        list[0] = breakIt(list[0]);
        var problems = GunCatalogue.Check(list);
        Assert.True(problems.Any(p => p.Contains(expected)), $"{what}: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void An_unknown_gun_number_is_an_error_not_another_gun()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GunCatalogue.Get(GunCatalogue.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => GunCatalogue.Get(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => GunFactory.Build(GunCatalogue.Count));
    }

    /// <summary>
    /// The vertex total serves as a cheap fingerprint of a model's shape. Inactive parts count too,
    /// and a renderer without a mesh adds zero.
    /// </summary>
    private static int Vertices(GameObject gun) =>
        gun.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh?.VertexCount ?? 0);

    [Fact]
    public void Model_handling_and_sound_follow_the_record_whatever_its_number()
    {
        using var range = new WeaponRange();
        var heavy = GunCatalogue.Get(3);
        var plain = GunCatalogue.Get(1);
        // the heavy rifle's record under another number is still the heavy rifle, and the other way round
        var moved = GunFactory.Build(heavy with { Index = 5 });
        // Both new numbers are odd like the old ones, so the records still fit the numbering rule
        // for their class.
        var swapped = GunFactory.Build(plain with { Index = 3 });
        Assert.Equal(Vertices(GunFactory.Build(heavy)), Vertices(moved));
        Assert.Equal(Vertices(GunFactory.Build(plain)), Vertices(swapped));
        // Without this difference the two equalities above would prove nothing.
        Assert.NotEqual(Vertices(moved), Vertices(swapped));

        var movedRifle = moved.GetComponent<genericShooter>()!;
        Assert.Equal((heavy.FireDelay, heavy.Reserve, heavy.AmmoToReload), (movedRifle.DelayForShoot, movedRifle.ammo, movedRifle.ammoToReload));
        Assert.NotNull(movedRifle.boltSound);
        // Taking number 3 does not bring the heavy rifle's bolt sound with it.
        Assert.Null(GunFactory.Build(GunCatalogue.Get(0) with { Index = 3 }).GetComponent<genericShooter>()!.boltSound);
        Assert.NotNull(GunFactory.Build(GunCatalogue.Get(2) with { Index = 4 }).GetComponent<GenericShooter_Assault>());

        // a heavy report is longer than the same class's ordinary one
        Assert.True(GunSounds.Shot(heavy with { Index = 5 }).Length > GunSounds.Shot(plain with { Index = 5 }).Length);
    }
}
