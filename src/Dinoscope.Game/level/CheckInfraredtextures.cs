using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.level;

/// <summary>
/// A prop whose colour follows the view: it sets the main colour of its renderer's shared material, so
/// every object drawn with that material changes with it. On an object of instanced props (a whole stand
/// of trees) it tints their material the same way.
/// </summary>
public sealed class CheckInfraredtextures : Behaviour
{
    public Vector4 Normalmaterialcolor = Colors.White;
    public Vector4 Infraredmaterialcolor = Colors.Rgb(0.45f, 0.7f, 0.85f);
    public MeshRenderer? Thismeshrenderer;
    public InstancedProps? Thisprops;
    /// <summary>Glow in the X-ray view, for props of a dark world that colour alone cannot light; null leaves the glow alone.</summary>
    public Vector4? Infraredemission;

    public override void Start()
    {
        Thismeshrenderer = GetComponent<MeshRenderer>();
        if (Thismeshrenderer == null) Thisprops = GetComponent<InstancedProps>();
        Changetonormalcolor();
        UIcontrol.Obj?.Allinfraredobjects.Add(this);
    }

    public override void OnDestroy()
    {
        UIcontrol.Obj?.Allinfraredobjects.Remove(this);
    }

    public void ChangetoInfraredcolor() => SetColor(Infraredmaterialcolor, Infraredemission);

    public void Changetonormalcolor() => SetColor(Normalmaterialcolor, Infraredemission.HasValue ? Vector4.Zero : null);

    private void SetColor(Vector4 color, Vector4? glow)
    {
        var m = Thismeshrenderer != null ? Thismeshrenderer.SharedMaterial : Thisprops?.Material;
        if (m == null) return;
        m.Color = color;
        if (glow is Vector4 g) m.EmissionColor = g;
    }
}
