using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Game.content.valley;

/// <summary>
/// Draws each piece of the valley floor in full detail near the viewer and at half detail farther off,
/// which keeps the triangles drawn per frame near the budget. The viewer is the main camera, or any
/// enabled camera while there is none (the intro view).
/// </summary>
public sealed class ValleyTerrainLod : Behaviour
{
    /// <summary>Pieces nearer than this (metres, on the ground) are drawn in full detail.</summary>
    public float DetailDistance = 85f;
    /// <summary>How far past the switch a piece must be before it changes back (no flicker at the line).</summary>
    public float Hysteresis = 8f;

    internal TerrainRenderer[] Near = Array.Empty<TerrainRenderer>();
    internal TerrainRenderer[] Far = Array.Empty<TerrainRenderer>();
    /// <summary>Ground rectangle of each piece: min x, min z, max x, max z.</summary>
    internal Vector4[] Rects = Array.Empty<Vector4>();
    private bool[] _detailed = Array.Empty<bool>();
    private bool _first = true;

    public override void Start() => Refresh();

    public override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (_detailed.Length != Near.Length) { _detailed = new bool[Near.Length]; _first = true; }
        if (!Viewer(out Vector3 eye, out float fov)) return;
        // through the scope the ground is magnified: detail reaches as far as the zoom brings it
        float zoom = MathF.Tan(Math.Clamp(fov, 1f, 170f) * MathX.Deg2Rad * 0.5f) / MathF.Tan(30f * MathX.Deg2Rad);
        for (int i = 0; i < Near.Length; i++)
        {
            Vector4 r = Rects[i];
            float dx = MathF.Max(0f, MathF.Max(r.X - eye.X, eye.X - r.Z));
            float dz = MathF.Max(0f, MathF.Max(r.Y - eye.Z, eye.Z - r.W));
            float d = MathF.Sqrt(dx * dx + dz * dz) * zoom;
            bool want = _detailed[i] ? d < DetailDistance + Hysteresis : d < DetailDistance - Hysteresis;
            if (!_first && want == _detailed[i]) continue;
            _detailed[i] = want;
            if (Near[i] != null) Near[i].Enabled = want;
            if (Far[i] != null) Far[i].Enabled = !want;
        }
        _first = false;
    }

    private static bool Viewer(out Vector3 eye, out float fov)
    {
        var main = Camera.Main;
        if (main != null) { eye = main.Transform.Position; fov = main.FieldOfView; return true; }
        var all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled && all[i].TargetTexture == null) { eye = all[i].Transform.Position; fov = all[i].FieldOfView; return true; }
        eye = default;
        fov = 60f;
        return false;
    }
}
