using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>
/// Many tiny glowing points (fireflies, sparks) drawn as one batch of camera-facing diamonds: one draw
/// for the whole cloud instead of an object per point. The owner moves the points in place each frame.
/// </summary>
public sealed class MoteCloud : Renderer
{
    private RenderScene? _scene;
    private Vector3[] _positions = Array.Empty<Vector3>();
    private float[] _sizes = Array.Empty<float>();
    private Bounds _bounds;

    /// <summary>Colour of every mote, times the material's colour.</summary>
    public Vector4 Color { get; set; } = Colors.White;

    public int Count => _positions.Length;

    /// <summary>Nearer than this (metres) a mote is not drawn; it grows back to its size by <see cref="NearFadeEnd"/>.</summary>
    public float NearFadeStart { get; set; }
    public float NearFadeEnd { get; set; }

    /// <summary>The most of the view's height one mote may cover (0: no limit), however near it is or however far the view is zoomed.</summary>
    public float MaxScreenShare { get; set; }

    /// <summary>Makes room for <paramref name="count"/> motes, all hidden until placed.</summary>
    public void Resize(int count)
    {
        _positions = new Vector3[Math.Max(0, count)];
        _sizes = new float[_positions.Length];
    }

    /// <summary>Places mote <paramref name="i"/> in world space; a size of 0 hides it.</summary>
    public void Set(int i, Vector3 position, float size)
    {
        _positions[i] = position;
        _sizes[i] = size;
    }

    public Vector3 GetPosition(int i) => _positions[i];
    public float GetSize(int i) => _sizes[i];

    /// <summary>
    /// The size mote <paramref name="i"/> is drawn at, <paramref name="distance"/> metres from a camera of this
    /// vertical field of view (degrees): 0 near the eye, and never more than <see cref="MaxScreenShare"/> of the view.
    /// </summary>
    public float DrawnSize(int i, float distance, float fieldOfView)
    {
        float s = _sizes[i];
        if (s <= 0f) return 0f;
        if (distance < NearFadeStart) return 0f;
        if (NearFadeEnd > NearFadeStart && distance < NearFadeEnd)
        {
            float k = (distance - NearFadeStart) / (NearFadeEnd - NearFadeStart);
            s *= k * k * (3f - 2f * k);
        }
        if (MaxScreenShare > 0f)
        {
            // the size is half the diamond's height
            float view = 2f * distance * MathF.Tan(Math.Clamp(fieldOfView, 0.1f, 179f) * MathX.Deg2Rad * 0.5f);
            s = MathF.Min(s, MaxScreenShare * view * 0.5f);
        }
        return s;
    }

    public override Bounds WorldBounds => _bounds;

    public override void OnEnable()
    {
        _scene = RenderScene.Of(GameObject.World);
        RenderScene.Add(_scene.Motes, this);
    }

    public override void OnDisable() => _scene?.Motes.Remove(this);

    /// <summary>Bounds of what was placed this frame, for culling.</summary>
    public override void LateUpdate()
    {
        if (_positions.Length == 0) { _bounds = new Bounds { Center = Transform.Position }; return; }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float pad = 0f;
        for (int i = 0; i < _positions.Length; i++)
        {
            if (_sizes[i] <= 0f) continue;
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
            pad = MathF.Max(pad, _sizes[i]);
        }
        if (min.X > max.X) { _bounds = new Bounds { Center = Transform.Position }; return; }
        _bounds = Bounds.FromMinMax(min - new Vector3(pad), max + new Vector3(pad));
    }
}
