/*
 * Gathers the icon names used by images in a level and then in the menu, and checks that the icon
 * library has shapes for each.
 */
using Dinoscope.Engine.UI;
using Dinoscope.Game.Tests.level;

namespace Dinoscope.Game.Tests.content;

[Collection("World")]
public sealed class HudIconTests
{
    [Fact]
    public void Every_icon_the_level_and_the_menu_show_is_defined_with_shapes()
    {
        using var f = new LevelFixture(2);
        var names = new HashSet<string>();
        // Adds to the shared set, so it must run once before the menu replaces the level and once
        // after.
        void Collect()
        {
            foreach (var img in f.Game.World.FindObjectsOfType<Image>(includeInactive: true))
                if (img.Sprite is { Shape: SpriteShape.Icon } s) names.Add(s.IconName ?? s.Name);
        }
        Collect();
        f.Game.World.Scenes.LoadSceneImmediate("Menu");
        f.Game.Step();
        Collect();
        Assert.Contains("pause", names);
        foreach (var name in names)
        {
            Assert.True(IconLibrary.Contains(name), $"no icon '{name}'");
            Assert.NotEmpty(IconLibrary.Find(name)!.Shapes);
        }
        Assert.Null(IconLibrary.Find("no-such-icon"));
    }
}
