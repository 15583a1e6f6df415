/*
 * Tests the gun records from the embedded file through to the models and sounds built from them.
 * Parse turns the file's text into records and Check returns the problems in a list of records, so
 * a fault can be planted in a copy while the shared catalogue stays as it is. GunFactory builds
 * game objects from a record or a number, and the later tests compare these by mesh, controller
 * and sound. Tests that build models open a WeaponRange first and hold it until the method ends.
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
        // The comparison works both ways: an odd number must be a sniper gun, and a sniper gun
        // must have an odd number.
        Assert.All(guns, g => Assert.Equal(g.Index % 2 == 1, g.Class == GunClass.Sniper));
        Assert.Equal(guns.Count, guns.Select(g => g.Name).Distinct().Count());
    }

    /// <summary>
    /// Each row gives a label for the failure message, a change made to gun 0, and a piece of the
    /// problem text that must result. The changes rely on gun 0 being a free, ordinary rifle:
    /// making it a Sniper, for example, breaks the numbering rule because 0 is even.
    /// </summary>
    public static TheoryData<string, Func<GunInfo, GunInfo>, string> BrokenGuns() => new()
    {
        { "a sniper gun on an even number", g => g with { Class = GunClass.Sniper }, "even numbers are ordinary rifles" },
        { "an assault rifle with a telescopic sight", g => g with { Class = GunClass.Assault }, "assault rifles a red dot" },
        { "a scope without glass", g => g with { Scope = g.Scope with { ObjectiveRadius = 0f } }, "telescopic sight needs" },
        { "a gun listed out of order", g => g with { Index = 7 }, "says it is gun 7" },
        { "a scoped view wider than the hip", g => g with { ScopedFov = 80f }, "fields of view" },
        { "an ordinary rifle shown as fit for infrared", g => g with { Shown = g.Shown with { Infrared = true } }, "ENABLE for infrared exactly on the sniper guns" },
        { "a twin of another gun", g => g with { Name = "TWIN", Look = GunCatalogue.Get(16).Look, Scope = GunCatalogue.Get(16).Scope }, "looks exactly like gun" },
        { "another gun's scope picture", g => g with { Scope = g.Scope with { Ink = GunCatalogue.Get(6).Scope.Ink, Reticle = GunCatalogue.Get(6).Scope.Reticle } }, "same scope picture as gun" },
        { "the first gun for sale", g => g with { Price = 100 }, "gun 0 is free" },
    };

    [Theory]
    [MemberData(nameof(BrokenGuns))]
    public void A_broken_gun_record_is_named_with_its_fault(string what, Func<GunInfo, GunInfo> breakIt, string expected)
    {
        var list = GunCatalogue.All.ToList();
        // ToList copies the list and the row's "with" expression makes a new record, so the shared
        // catalogue keeps its own gun 0.
        list[0] = breakIt(list[0]);
        var problems = GunCatalogue.Check(list);
        // One change may break several rules at once, so the expected text only has to appear in
        // some problem, not be the only one.
        Assert.True(problems.Any(p => p.Contains(expected)), $"{what}: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void An_unknown_gun_number_is_an_error_not_another_gun()
    {
        // Numbers run from 0 to Count - 1, so Count is the first one past the end and -1 the last
        // one before the start.
        Assert.Throws<ArgumentOutOfRangeException>(() => GunCatalogue.Get(GunCatalogue.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => GunCatalogue.Get(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => GunFactory.Build(GunCatalogue.Count));
    }

    [Fact]
    public void A_broken_gun_file_is_refused_with_every_problem_listed_at_once()
    {
        string text;
        using (var s = typeof(GunCatalogue).Assembly.GetManifestResourceStream(GunCatalogue.ResourceName)!)
        using (var r = new StreamReader(s)) text = r.ReadToEnd();
        // The untouched text must parse first; otherwise the exceptions below could come from the
        // file itself and not from the planted faults.
        Assert.Equal(GunCatalogue.Size, GunCatalogue.Parse(text).Count);

        // three faults in three guns: a typo in a name, a field of the wrong type, a field nobody reads
        string broken = text
            .Replace("\"frame\": \"Lever\"", "\"frame\": \"lever\"")
            .Replace("\"gun\": 7, \"name\": \"STILLWATER .308\", \"class\": \"Sniper\", \"price\": 4800", "\"gun\": 7, \"name\": \"STILLWATER .308\", \"class\": \"Sniper\", \"price\": \"4800\"")
            .Replace("\"sound\": {\"heavyReport\": true}", "\"sound\": {\"heavyReport\": true, \"echo\": 2}");
        // Replace leaves the text as it was when it finds no match, so the search strings above
        // must agree with the gun file to the letter, spaces included. If gun 7's name or price
        // changes in the file, its search string has to change too.
        var e = Assert.Throws<GunCatalogueException>(() => GunCatalogue.Parse(broken));
        // All three messages are looked for in the one exception, which shows that parsing goes on
        // after the first fault.
        Assert.Contains("frame 'lever' is not one of", e.Message);
        Assert.Contains("STILLWATER .308): \"price\" must be a whole number", e.Message);
        Assert.Contains("unknown field \"echo\"", e.Message);
        // and a file of the wrong length is refused, whatever its guns are like
        var shortFile = Assert.Throws<GunCatalogueException>(() => GunCatalogue.Parse("{ \"guns\": [] }"));
        Assert.Contains("there are 0 guns", shortFile.Message);
    }

    /// <summary>
    /// Boils a gun down to its vertex count and a hash of its vertex positions and colours, taken
    /// in the order the renderers are found. Where a part sits on the gun is not included, so two
    /// guns differing only in part placement would match. HashCode is seeded per process: compare
    /// signatures within one run and do not store them.
    /// </summary>
    private static (int, int) Signature(GameObject gun)
    {
        var h = new HashCode();
        int n = 0;
        foreach (var r in gun.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // A renderer may have no mesh; it then adds nothing to the signature.
            if (r.Mesh == null) continue;
            foreach (var p in r.Mesh.Positions) h.Add(p);
            foreach (var c in r.Mesh.Colors) h.Add(c);
            n += r.Mesh.VertexCount;
        }
        return (n, h.ToHashCode());
    }

    [Fact]
    public void Every_gun_is_a_model_of_its_own_and_every_family_has_guns()
    {
        using var range = new WeaponRange();
        var seen = new Dictionary<(int, int), int>();
        foreach (var g in GunCatalogue.All)
        {
            var sig = Signature(GunFactory.Build(g));
            // On a match, twin receives the number of the gun stored earlier under the same
            // signature, so the message can name both.
            Assert.False(seen.TryGetValue(sig, out int twin), $"gun {g.Index} is built the same as gun {twin}");
            seen[sig] = g.Index;
        }
        // each frame is a family of outlines: all of them are in the shop, and frames differ in shape, not only in paint
        Assert.Equal(Enum.GetValues<GunFrame>().Length, GunCatalogue.All.Select(g => g.Look.Frame).Distinct().Count());
        // Takes the first gun of each frame and counts the vertices of its "Body" part alone, so
        // paint, scope or other parts cannot make two frames look different.
        var bodyVertices = GunCatalogue.All.GroupBy(g => g.Look.Frame)
            .Select(f => GunFactory.Build(f.First()).GetComponentsInChildren<MeshRenderer>(true).First(r => r.Name == "Body").Mesh!.VertexCount);
        // Some frames may share a vertex count, but at least five different counts must appear.
        // The query is lazy: it builds the guns once for the count and again for the message.
        Assert.True(bodyVertices.Distinct().Count() >= 5, string.Join(",", bodyVertices));
    }

    [Fact]
    public void The_model_for_show_is_the_carried_gun_without_controller_hands_or_flash()
    {
        using var range = new WeaponRange();
        var shown = GunFactory.BuildModel(9);
        // Passing true searches inactive objects as well, so a controller that is merely switched
        // off would also fail the test.
        Assert.Null(shown.GetComponentInChildren<RifleController>(true));
        var visible = shown.GetComponentsInChildren<MeshRenderer>().Select(r => r.Name).ToHashSet();
        Assert.Contains("Body", visible);
        Assert.DoesNotContain("Hands", visible);
        Assert.DoesNotContain("Flash", visible);
        // The carried gun is searched with inactive parts included, the shown model without, so
        // the "Body" of the model must be active to be found.
        var carried = GunFactory.Build(9).GetComponentsInChildren<MeshRenderer>(true).First(r => r.Name == "Body").Mesh!;
        Assert.Equal(carried.Positions, shown.GetComponentsInChildren<MeshRenderer>().First(r => r.Name == "Body").Mesh!.Positions);
    }

    /// <summary>
    /// Adds up the vertices of all the gun's renderers, inactive ones included, counting a missing
    /// mesh as 0.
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
        // The numbers are crossed: gun 3's record goes under 5 and gun 1's under 3. A factory that
        // chose parts by number would give the swapped gun the heavy model.
        var swapped = GunFactory.Build(plain with { Index = 3 });
        Assert.Equal(Vertices(GunFactory.Build(heavy)), Vertices(moved));
        Assert.Equal(Vertices(GunFactory.Build(plain)), Vertices(swapped));
        // Without this the two equalities above would also hold if the two guns simply had the
        // same number of vertices.
        Assert.NotEqual(Vertices(moved), Vertices(swapped));

        var movedRifle = moved.GetComponent<genericShooter>()!;
        Assert.Equal((heavy.FireDelay, heavy.Reserve, heavy.AmmoToReload), (movedRifle.DelayForShoot, movedRifle.ammo, movedRifle.ammoToReload));
        Assert.NotNull(movedRifle.boltSound);
        // Gun 0's record gets no bolt sound even under number 3, the number of the heavy rifle
        // that has one.
        Assert.Null(GunFactory.Build(GunCatalogue.Get(0) with { Index = 3 }).GetComponent<genericShooter>()!.boltSound);
        Assert.NotNull(GunFactory.Build(GunCatalogue.Get(6) with { Index = 4 }).GetComponent<GenericShooter_Assault>());

        // a heavy report is longer than the same class's ordinary one
        Assert.True(GunSounds.Shot(heavy with { Index = 5 }).Length > GunSounds.Shot(plain with { Index = 5 }).Length);
    }
}
