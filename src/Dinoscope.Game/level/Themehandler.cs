using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.level;

/// <summary>
/// Switches the landscape between the normal and the X-ray look: the terrain's material, the sky's tint
/// and, when the scene has fog, the fog colour. One per level scene.
/// </summary>
public sealed class Themehandler : Behaviour
{
    public static Themehandler? Obj;

    static Themehandler() => GameStatics.Register(() => Obj = null);

    public TerrainRenderer? Themeterrain;
    /// <summary>Further pieces of the same ground drawn separately (levels of detail); they follow Themeterrain.</summary>
    public TerrainRenderer?[] Themeterrainparts = Array.Empty<TerrainRenderer?>();
    public Material? Normalmaterial;
    public Material? Xraymaterial;
    /// <summary>Sky tint in the normal and the X-ray view.</summary>
    public Vector4 Normalcolor = Colors.White;
    public Vector4 Xraycolor = Colors.Rgb(0.35f, 0.55f, 0.75f);
    public Vector4 Noramlfogcolor = Colors.Rgb(0.76f, 0.84f, 0.9f);
    public Vector4 Xraymodefogcolor = Colors.Rgb(0.1f, 0.2f, 0.28f);

    public override void Awake()
    {
        Obj = this;
        Sky?.SetColor(Material.TintProperty, Normalcolor);
    }

    public override void Start() => Changetonormalmode();

    public override void OnDestroy()
    {
        if (ReferenceEquals(Obj, this)) Obj = null;
    }

    public void Changetonormalmode() => Apply(Normalmaterial, Normalcolor, Noramlfogcolor);

    public void ChangetoXraymode() => Apply(Xraymaterial, Xraycolor, Xraymodefogcolor);

    private RenderEnvironment Environment => RenderScene.Of(GameObject.World).Environment;

    private Material? Sky => Environment.Skybox;

    private void Apply(Material? terrainMaterial, Vector4 skyTint, Vector4 fog)
    {
        if (terrainMaterial != null)
        {
            if (Themeterrain != null) Themeterrain.MaterialTemplate = terrainMaterial;
            foreach (var part in Themeterrainparts)
                if (part != null) part.MaterialTemplate = terrainMaterial;
        }
        Sky?.SetColor(Material.TintProperty, skyTint);
        var env = Environment;
        if (env.Fog) env.FogColor = fog;
    }
}
