/*
 * Guards against light, fog and sky colours leaking from one scene into the next. Read gathers the
 * values into one record; the test takes it from a menu reached straight after launch, then again
 * from a menu reached by way of a night level left with the x-ray lens on, and demands that the
 * two be equal.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.level;

[Collection("World")]
public sealed class SceneLightingTests
{
    /// <summary>
    /// A record struct compares field by field, so one Assert.Equal covers all the values, with no
    /// tolerance for the floats.
    /// </summary>
    private readonly record struct Lighting(
        Vector4 Ambient, Vector3 SunDirection, Vector4 Sun, bool Fog, Vector4 FogColor, float FogEnd,
        Vector4 SkyTop, Vector4 SkyHorizon, Vector4 SkyTint);

    private static Lighting Read(World world)
    {
        var scene = RenderScene.Of(world);
        var env = scene.Environment;
        scene.GetSun(out var dir, out var sun);
        return new Lighting(env.AmbientLight, dir, sun, env.Fog, env.FogColor, env.FogEndDistance,
            env.Skybox.GetColor(Material.TopColorProperty), env.Skybox.GetColor(Material.HorizonColorProperty),
            env.Skybox.GetColor(Material.TintProperty));
    }

    [Fact]
    public void The_menu_after_the_night_forest_under_the_lens_is_lit_as_on_a_fresh_launch()
    {
        Lighting fresh;
        using (var first = new TestGame())
        {
            Assert.True(first.StepUntilScene(SceneCatalog.Menu));
            first.Step(2);
            fresh = Read(first.World);
        }

        using var game = new TestGame();
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        UIcontrol.Levelselected = 16;
        game.World.Scenes.LoadSceneImmediate(LevelCatalogue.SceneNameOfTheme(3));
        game.StepSeconds(1);
        // the lens tints the sky and the fog as well: leaving with it on must not leave them tinted
        Themehandler.Obj!.ChangetoXraymode();
        var night = Read(game.World);
        // Shows that the night level really changed the light; without this, the final comparison
        // could pass having tested nothing.
        Assert.NotEqual(fresh.Ambient, night.Ambient);
        Assert.NotEqual(fresh.Sun, night.Sun);

        UIcontrol.Obj!.Gohomeforpopups();
        Assert.True(game.StepUntilScene(SceneCatalog.Menu, 5));
        game.Step(2);
        Assert.Equal(fresh, Read(game.World));
    }
}
