using System.Numerics;
using Dinoscope.Engine.Rendering;
using Dinoscope.Game.content.valley;

namespace Dinoscope.Game.content.themes;

/// <summary>Sky gradient, fog and light of a theme, in the normal and the X-ray view.</summary>
public sealed record ThemeLook(
    Vector4 SkyTop, Vector4 SkyHorizon, Vector4 SkyBottom,
    Vector4 FogColor, float FogStart, float FogEnd,
    Vector4 Ambient,
    /// <summary>Sun (or moon) height above the horizon and compass bearing, degrees.</summary>
    float SunPitch, float SunYaw, Vector4 SunColor, float SunIntensity,
    Vector4 XrayFogColor, Vector4 XraySkyTint, Vector4 XrayGround, Vector4 XrayGroundEmission,
    /// <summary>Colour tinted props take in the X-ray view.</summary>
    Vector4 XrayProps,
    /// <summary>Colour tinted props take in the normal view (null: white). A dark theme keeps its props' own
    /// colours mid-toned and darkens them here, so the X-ray view can light them up.</summary>
    Vector4? Props = null,
    /// <summary>Glow tinted props take in the X-ray view (null: none).</summary>
    Vector4? XrayPropsGlow = null);

/// <summary>What a raised or sunk feature of the ground is.</summary>
public enum GroundFeatureKind
{
    /// <summary>A rounded rise.</summary>
    Hill,
    /// <summary>A flat-topped table with cliff sides.</summary>
    Mesa,
    /// <summary>A straight sunk channel from Center to To, Radius its half width, Height its (negative) depth.</summary>
    Channel,
}

public sealed record GroundFeature(GroundFeatureKind Kind, Vector2 Center, float Radius, float Height, Vector2 To = default);

/// <summary>
/// Colours of the ground facets: low (at or under the water), two ground colours mixed by patches, steep
/// ground, and the banded rock of high cliffs (two colours alternating every <see cref="BandHeight"/> m).
/// </summary>
public sealed record GroundPalette(Vector4 Low, Vector4 GroundA, Vector4 GroundB, Vector4 Path, Vector4 Steep, Vector4 BandA, Vector4 BandB, float BandHeight, float PatchScale);

/// <summary>How the heightmap is shaped: a rolling floor, the features, and ridges that close the map; the shadows the sun casts are painted into the ground.</summary>
public sealed record TerrainShape(int Seed, float Floor, float Rolling, float RollingScale, float Detail, float RimHeight, float RimStart,
    IReadOnlyList<GroundFeature> Features, GroundPalette Palette,
    /// <summary>How much ground in the shadow of higher ground (from the theme's sun) is darkened, 0–1.</summary>
    float Shadow = 0f);

/// <summary>Where a prop set likes to stand.</summary>
public enum PropGround { Flat, Slope, Anywhere, Wet, Shallows, Dry }

/// <summary>
/// A kind of prop scattered over the theme: its mesh, how thickly and where it grows, its size range, the
/// trunk radius that blocks the player and the creatures (0 for none), and whether it is ground cover
/// (thinned by the quality preset) or tinted in the X-ray view.
/// </summary>
public sealed record PropSet(string Name, Func<Mesh> Mesh, float Spacing, float Chance, PropGround Ground,
    float MinScale, float MaxScale, float Blocker, float MaxDistance, bool Cover = false, bool Tinted = true,
    /// <summary>Extra acceptance by place (0–1); null for everywhere alike.</summary>
    Func<float, float, float>? Clusters = null, bool DoubleSided = false, float Sink = 0f,
    /// <summary>Drawn unlit: it glows in the dark.</summary>
    bool Glow = false,
    /// <summary>Floats on the water surface instead of standing on the ground.</summary>
    bool OnWater = false,
    /// <summary>A plainer mesh of the same outline drawn past <see cref="LodDistance"/>; null for none.</summary>
    Func<Mesh>? Lod = null, float LodDistance = 55f);

public sealed record ThemePlace(string Name, ValleyPlaceKind Kind, Vector2 At, float Radius);

/// <summary>Ambience clip parameters (wind, birds, insects, 0–1).</summary>
public sealed record ThemeAmbience(int Seed, float Wind, float Birds, float Insects);

/// <summary>
/// One theme: its scene name, look, ground, water (or none), props, ambience, the runner loop and the named
/// places; <see cref="Extras"/> adds what only this theme has (fireflies, haze) to the built world.
/// A theme with <see cref="Builder"/> set builds its world by hand (the valley). <see cref="Skyline"/> is
/// the dark outline a locked mission card shows of it.
/// </summary>
public sealed record ThemeRecord(
    int Number,
    string Title,
    ThemeLook Look,
    TerrainShape? Terrain,
    float? WaterLevel,
    Vector4 WaterColor,
    float WaterAlpha,
    IReadOnlyList<PropSet> Props,
    ThemeAmbience Ambience,
    IReadOnlyList<Vector2> RunnerLoop,
    IReadOnlyList<ThemePlace> Places,
    Action<ThemeWorldParts>? Extras = null,
    Func<ValleyInfo>? Builder = null,
    /// <summary>The line under the level number while the intro view flies over the world.</summary>
    string Scouting = "SCOUTING THE GROUND…",
    /// <summary>
    /// The world's landmark seen from afar, as a locked mission card shows it: the top edge of a dark shape,
    /// left to right, in a unit square ([-1, 1], y up), filled down to the bottom edge.
    /// </summary>
    IReadOnlyList<Vector2>? Skyline = null)
{
    public string SceneName => Dinoscope.Game.level.LevelCatalogue.SceneNameOfTheme(Number);
    /// <summary>Index of this theme's ambience clip in the level controller's list.</summary>
    public int Themeindex => Number - 1;
}
