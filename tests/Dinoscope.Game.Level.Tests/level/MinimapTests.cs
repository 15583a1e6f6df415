/*
 * Checks the minimap, the path arrow and the timed release of a wave by running the real game and
 * reading its objects after a number of frames. The first test calls CheckMapobject.Mapposition on
 * bare vectors; the later map tests use that same function to work out where an icon should stand,
 * so they rest on it being right. The game keeps its current objects in static fields such as
 * UIcontrol.Obj and World.Current, so the class joins the "World" collection, whose tests xUnit
 * does not run in parallel with one another. Each fixture is disposed at the end of its test.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content;
using Dinoscope.Game.creatures;
using Dinoscope.Game.level;
using Dinoscope.Game.player;
using Dinoscope.Game.Tests.creatures;

namespace Dinoscope.Game.Tests.level;

/// <summary>
/// Sharing the collection name with the other scene tests keeps them from running at the same time
/// and overwriting the static game state they all use.
/// </summary>
[Collection("World")]
public sealed class MinimapTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// expectedOffset is the distance along the ground from the point below the camera to the icon.
    /// In the second case the line to the creature is sqrt(200² + 100²) = 223.6 long, so the icon
    /// stands at 200 × 58 / 223.6 = 51.877. In the third it is sqrt(30² + 100²) = 104.4 long, which
    /// gives 30 × 58 / 104.4 = 16.666.
    /// </summary>
    [Theory]
    // a creature 30 units from a low map camera: its own place
    [InlineData(0f, 18f, 0f, 24f, 3f, 0f, 24f)]
    // 200 units out under the game's camera 100 up: held on the 58-unit range, in its direction
    [InlineData(10f, 100f, 10f, 10f, 0f, 210f, 51.8774f)]
    // the camera's height counts: 30 units along the ground is already past the range from 100 up
    [InlineData(0f, 100f, 0f, -30f, 0f, 0f, 16.6662f)]
    public void An_icon_stands_at_its_creature_within_range_and_on_the_range_beyond(
        float cx, float cy, float cz, float x, float y, float z, float expectedOffset)
    {
        var cam = new Vector3(cx, cy, cz);
        var creature = new Vector3(x, y, z);
        var icon = CheckMapobject.Mapposition(cam, creature);

        // The icon lies on the ground plane whatever the creature's height; the first case has its
        // creature at height 3 to show it.
        Assert.Equal(0f, icon.Y);
        var offset = new Vector2(icon.X - cx, icon.Z - cz);
        var toward = Vector2.Normalize(new Vector2(x - cx, z - cz));
        Assert.Equal(expectedOffset, offset.Length(), 3);
        // Both vectors have length 1, so their dot product is the cosine of the angle between
        // them; this close to 1 the icon lies in the creature's direction and not merely at the
        // right distance.
        Assert.True(Vector2.Dot(Vector2.Normalize(offset), toward) > 0.9999f);
        // held on the range: what is left of the camera-to-creature line is 58 long
        float full = new Vector3(x - cx, -cy, z - cz).Length();
        // Shortening the line scales height and ground offset alike, so the height left is cy ×
        // offset / ground distance. For the second case that is 100 × 51.877 / 200 = 25.94, and
        // sqrt(51.877² + 25.94²) gives back 58.
        if (full > CheckMapobject.MapRange)
            Assert.Equal(CheckMapobject.MapRange, new Vector3(offset.X, cy * offset.Length() / new Vector2(x - cx, z - cz).Length(), offset.Y).Length(), 3);
    }

    [Fact]
    public void The_map_shows_with_the_controls_and_marks_each_creature_by_kind_where_the_map_camera_sees_it()
    {
        // One target stands near the start and one non-target about 155.6 units from the origin
        // (110 × √2), so a single run covers an icon at its creature's place, an icon held on the
        // range, and two kinds of icon.
        using var f = new HuntFixture(2,
            new Marker(new Vector3(0f, 0f, 30f)),
            new Marker(new Vector3(-110f, 0f, -110f), Target: CreateAI.Targettype.NonTargetAI));
        var mapcam = f.Player.MapCamera!.GetComponent<Camera>()!;
        f.Game.StepSeconds(2);
        Assert.False(mapcam.Enabled);              // the intro pays nothing for the map
        Assert.False(f.Ui.Mapset!.ActiveSelf);
        f.Game.StepSeconds(4);
        Assert.True(f.Ui.Mapset.ActiveSelf);
        Assert.Same(Mapcanvasref.Obj!.GameObject, f.Ui.Mapset);
        Assert.True(mapcam.Enabled);
        Assert.Equal(Minimap.TextureKey, mapcam.TargetTexture!.Key);
        // The map camera must skip the default layer and draw the icons' layer, otherwise the
        // world itself would be painted into the map texture.
        Assert.False(mapcam.DrawsLayer(Layers.Default));

        var near = f.Dino(0).GetComponent<CheckMapobject>()!;
        var far = f.Dino(1).GetComponent<CheckMapobject>()!;
        foreach (var m in new[] { near, far })
        {
            var icon = m.Iconobj!;
            // Without a parent the icon takes no position, turn or scale from its creature, so its
            // transform holds exactly what the map code wrote and can be compared in world space.
            Assert.Null(icon.Transform.Parent);
            Assert.Equal(Layers.Map, icon.Layer);
            Assert.True(mapcam.DrawsLayer(icon.Layer));
            Assert.Equal(new Vector3(Minimap.IconScale), icon.Transform.LocalScale);
            // The expected place is computed from the map camera's position in this same frame,
            // because a far icon shifts whenever the camera does.
            var want = CheckMapobject.Mapposition(mapcam.Transform.Position, m.Transform.Position);
            Assert.True(Vector3.Distance(want, icon.Transform.Position) < Eps, $"{m.Name}: {icon.Transform.Position} vs {want}");
        }
        // the far one sits on the range; the two kinds look different
        var cam = mapcam.Transform.Position;
        var farIcon = far.Iconobj!.Transform.Position;
        Assert.True(new Vector2(farIcon.X - cam.X, farIcon.Z - cam.Z).Length() > 45f);
        // The kinds are told apart by mesh reference, which works because icons of one kind share
        // one mesh object.
        Assert.NotSame(near.Iconobj!.GetComponent<MeshRenderer>()!.Mesh, far.Iconobj!.GetComponent<MeshRenderer>()!.Mesh);
        // where icons crowd, the one nearest the map camera is drawn: the animal to protect, then targets
        float Top(MapIconKind k) => Minimap.Icon(k, "probe").GetComponent<MeshRenderer>()!.Mesh!.Bounds.Max.Y;
        Assert.True(Top(MapIconKind.Protected) > Top(MapIconKind.Target), "a target's icon covers the protected animal's");
        Assert.True(Top(MapIconKind.Target) > Top(MapIconKind.Other), "a look-alike's icon covers a target's");

        // the map goes with the controls under the final bullet and the outcome screens
        f.Ui.Mapset.SetActive(false);
        // No frame is stepped after hiding the map, so switching the map object off has to disable
        // its camera at once.
        Assert.False(mapcam.Enabled);
    }

    [Fact]
    public void The_animal_to_protect_has_its_green_icon_on_the_map_until_it_dies()
    {
        using var game = new TestGame(o => o.Level = 29);
        game.StepSeconds(6);
        // Single fails on none as well as on several, so the level must hold exactly one animal to
        // protect; the cast also checks its type.
        var animal = (Rescueanimal)Assert.Single(UIcontrol.Obj!.Allrescueanimals);
        var map = animal.GetComponent<CheckMapobject>();
        Assert.NotNull(map);
        var icon = map!.Iconobj!;
        Assert.True(icon.ActiveSelf);
        Assert.Equal(Layers.Map, icon.Layer);
        // A freshly made probe icon of the protected kind has to carry the very same mesh object,
        // which identifies the kind without looking at colours.
        Assert.Same(Minimap.Icon(MapIconKind.Protected, "probe").GetComponent<MeshRenderer>()!.Mesh, icon.GetComponent<MeshRenderer>()!.Mesh);
        var mapcam = playercontroller.Obj!.MapCamera!.GetComponent<Camera>()!;
        var want = CheckMapobject.Mapposition(mapcam.Transform.Position, animal.Transform.Position);
        Assert.True(Vector3.Distance(want, icon.Transform.Position) < Eps, $"{icon.Transform.Position} vs {want}");

        // The damage is meant to kill in one call, and the icon must be gone when that call
        // returns, with no frame in between.
        animal.CheckHealth(1000);
        Assert.False(icon.ActiveSelf);
    }

    [Fact]
    public void A_dead_creatures_icon_goes_and_stays_put_while_the_living_ones_follow_the_player()
    {
        using var f = new HuntFixture(2, new Marker(new Vector3(0f, 0f, 40f)), new Marker(new Vector3(30f, 0f, 40f)));
        f.Game.StepSeconds(6);
        var dead = f.Dino(0);
        var deadMap = dead.GetComponent<CheckMapobject>()!;
        var liveMap = f.Dino(1).GetComponent<CheckMapobject>()!;
        var head = f.Part(0, "Head");
        while (!dead.IsDead) HuntFixture.Shoot(head, 500);
        f.Game.Step(2);
        // Both places are noted after the kill and before the player moves, so the later
        // comparison shows only what the move did to each icon.
        var deadAt = deadMap.Iconobj!.Transform.Position;
        var liveAt = liveMap.Iconobj!.Transform.Position;

        // The teleport takes the player about 89 units from the dead creature and 106 from the
        // living one, both past the 58-unit range. An icon still being updated would therefore
        // have to shift, which is what makes the dead one's unchanged place meaningful.
        f.Player.Teleport(new Vector3(-40f, 0.05f, -40f), Quaternion.Identity);
        f.Game.StepSeconds(0.5);

        Assert.True(deadMap.DontChecknow);
        Assert.False(deadMap.Enabled);
        Assert.False(deadMap.Iconobj.ActiveSelf);
        Assert.Equal(deadAt, deadMap.Iconobj.Transform.Position);
        Assert.True(liveMap.Iconobj!.ActiveSelf);
        Assert.NotEqual(liveAt, liveMap.Iconobj.Transform.Position);
    }

    [Fact]
    public void Showing_the_path_arrow_again_starts_it_afresh_from_where_the_player_now_stands()
    {
        using var f = new HuntFixture(2, new Marker(new Vector3(0f, 0f, 60f)));
        f.Game.StepSeconds(6);
        UIcontrol.DontrunAIbehavoiur = true;       // the creature stands still, as in the tutorials
        var arrow = Navigatetowardsplayervehicle.Obj!;
        Assert.False(arrow.GameObject.ActiveSelf);  // hidden until a tutorial asks for it
        var target = f.Dino(0).Transform;

        // The argument picks the trail material, as the check on Allmats[1] shows, and the result
        // tells whether a living creature was found to lead to.
        Assert.True(arrow.Leadtofirstlivingcreature(1));
        Assert.Same(target, arrow.AIDinosaur);
        f.Game.StepSeconds(1.5);
        float startGap = Vector3.Distance(f.Player.Transform.Position, target.Position);
        Assert.True(Vector3.Distance(arrow.Transform.Position, target.Position) < startGap - 8f);
        Assert.Same(arrow.Allmats[1], arrow.Thistrail!.SharedMaterial);
        // The texture repeats 1.5 times per unit of distance, so the pattern keeps its size on a
        // short or a long path.
        Assert.Equal(new Vector2(arrow.dist * 1.5f, 1f), arrow.Allmats[1]!.GetTextureScale(Material.MainTexProperty));
        Assert.Equal(startGap, arrow.dist, 1);
        Assert.True(arrow.Thistrail.PositionCount > 3);

        var moved = new Vector3(-30f, 0.05f, 10f);
        f.Player.Teleport(moved, Quaternion.Identity);
        f.Game.Step();
        // Leadto is called while the arrow is still out near the creature from its first run. It
        // must return to the player within the call, since its place is read before another frame
        // passes.
        arrow.Leadto(target, 0);
        var at = arrow.Transform.Position;
        Assert.True(new Vector2(at.X - moved.X, at.Z - moved.Z).Length() < 0.01f);
        f.Game.StepSeconds(0.3);
        // the old trail is gone: whatever it shows now begins at the player
        for (int i = 0; i < arrow.Thistrail.PositionCount; i++)
        {
            var p = arrow.Thistrail.GetPosition(i);
            // A point left over from the first run would lie far from the new start, while 0.3
            // seconds of travel stays within 6 units of it.
            Assert.True(new Vector2(p.X - moved.X, p.Z - moved.Z).Length() < 6f, $"trail point {p}");
        }
        Assert.Same(arrow.Allmats[0], arrow.Thistrail.SharedMaterial);
        f.Game.StepSeconds(1.5);
        Assert.True(Vector3.Distance(arrow.Transform.Position, target.Position) < Vector3.Distance(moved, target.Position) - 8f);
    }

    [Fact]
    public void The_level_3_lesson_leads_with_the_scenes_own_path_arrow()
    {
        using var f = new LevelFixture(3);
        var arrow = Navigatetowardsplayervehicle.Obj;
        Assert.NotNull(arrow);
        // The tutorial code reaches the arrow through two references, the shared one and the
        // lesson's own; both must be the scene's object or the lesson would lead with an arrow
        // nobody sees.
        Assert.Same(arrow, Tutorials.Patharrow);
        Assert.Same(arrow, Infraredtutorialscript.Obj!.Showpathobj);
        Assert.False(arrow!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_wave_releases_its_animals_one_by_one_and_a_second_showing_carries_on()
    {
        using var f = new HuntFixture(2);
        var world = World.Current;
        // The holder, the animals and the wave are made inside one build, and the array is filled
        // in before EndBuild; right after it, with no frame stepped, the animals must already be
        // off.
        world.BeginBuild();
        var holder = new GameObject("Wave");
        var animals = new GameObject?[3];
        for (int i = 0; i < animals.Length; i++) animals[i] = new GameObject("Animal" + i);
        var wave = holder.AddComponent<Wavescript>();
        wave.Allanimals = animals;
        world.EndBuild();
        Assert.All(animals, a => Assert.False(a!.ActiveSelf));

        int Shown() => animals.Count(a => a!.ActiveSelf);
        // The first animal is due 6 seconds after the wave appears: none is out at 5.9 and one at
        // 6.1.
        f.Game.StepSeconds(5.9);
        Assert.Equal(0, Shown());
        f.Game.StepSeconds(0.2);
        Assert.Equal(1, Shown());
        Assert.True(animals[0]!.ActiveSelf);
        // Hiding the holder stops the release, so three more seconds bring no animal, and the one
        // already out stays.
        holder.SetActive(false);
        f.Game.StepSeconds(3);
        Assert.Equal(1, Shown());
        holder.SetActive(true);                     // count is kept: the next animal, 6 s on
        f.Game.StepSeconds(6.1);
        Assert.Equal(2, Shown());
        Assert.True(animals[1]!.ActiveSelf);
        // After the second animal the third follows within 2 seconds; the 6-second wait belongs to
        // each showing of the wave, not to each animal.
        f.Game.StepSeconds(2);
        Assert.Equal(3, Shown());
        Assert.Equal(3, wave.count);
    }
}
