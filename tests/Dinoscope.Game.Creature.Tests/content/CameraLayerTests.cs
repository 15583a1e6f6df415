using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content;

namespace Dinoscope.Game.Tests.content;

[Collection("World")]
public sealed class CameraLayerTests
{
    // the layers that belong to one camera alone; the UI is drawn by the canvas, never by a 3D camera
    private static readonly (int Layer, string? Owner)[] OwnedLayers =
    {
        (Layers.Map, "Mapcamera"),
        (Layers.Weapon, "Weaponcamera"),
        (Layers.Weakpoint, "Weakpointcamera"),
        (Layers.UI, null),
    };

    [Fact]
    public void Every_camera_of_a_level_draws_only_its_own_layers_and_the_intro_flyover_shows_no_map_icon()
    {
        using var game = new TestGame(o => o.Level = 2);
        game.Step();
        var cameras = game.World.FindObjectsOfType<Camera>(includeInactive: true);
        // intro, main, weapon, weak point, map and the final bullet's chase camera
        Assert.True(cameras.Count >= 6, $"only {cameras.Count} cameras in the level");

        foreach (var cam in cameras)
            foreach (var (layer, owner) in OwnedLayers)
                Assert.True(cam.DrawsLayer(layer) == (cam.Name == owner),
                    $"camera '{cam.Name}' {(cam.DrawsLayer(layer) ? "draws" : "does not draw")} layer {layer}");

        // the player's map icon is in the world but only the map camera sees it
        var icons = game.World.FindObjectsOfType<MeshRenderer>(includeInactive: true).Where(r => r.Name == "Playericon").ToList();
        var icon = Assert.Single(icons);
        var intro = cameras.Single(c => c.Name == "Introcam");
        Assert.True(intro.IsActiveAndEnabled, "the intro camera should be showing the flyover");
        Assert.False(intro.DrawsLayer(icon.GameObject.Layer));
    }
}
