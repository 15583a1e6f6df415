using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear to the sky of the render settings.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keep the picture, clear depth: drawn on top of earlier cameras (the gun).</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// A view into the world. Cameras draw in order of <see cref="Depth"/>, each only the layers of its
/// <see cref="CullingMask"/>, into its <see cref="Rect"/> of the screen or into <see cref="TargetTexture"/>.
/// Screen and viewport positions have their origin at the lower-left, y up; viewport coordinates are 0–1,
/// and the z of a screen or viewport point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fov = 60f, _near = 0.3f, _far = 1000f, _depth;
    private RenderScene? _scene;

    public Camera()
    {
        ColorAdjust = new ColorAdjust();
        DepthOfField = new DepthOfField();
    }

    /// <summary>Vertical field of view in degrees (1–179).</summary>
    public float FieldOfView
    {
        get => _fov;
        set
        {
            if (!float.IsFinite(value)) { Log.Warn($"camera '{SafeName}': field of view {value} ignored"); return; }
            _fov = Math.Clamp(value, 1f, 179f);
        }
    }

    public float NearClipPlane
    {
        get => _near;
        set { if (float.IsFinite(value) && value > 0f) _near = value; else Log.Warn($"camera '{SafeName}': near plane {value} ignored"); }
    }

    public float FarClipPlane
    {
        get => _far;
        set { if (float.IsFinite(value) && value > 0f) _far = value; else Log.Warn($"camera '{SafeName}': far plane {value} ignored"); }
    }

    /// <summary>Draw order: lower first, higher on top.</summary>
    public float Depth
    {
        get => _depth;
        set { _depth = value; if (_scene != null) _scene.CameraListVersion++; }
    }

    /// <summary>Bit per layer (bit n draws objects on layer n); -1 draws everything.</summary>
    public int CullingMask { get; set; } = -1;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Vector4 BackgroundColor { get; set; } = Colors.Rgb(0.19f, 0.30f, 0.47f);
    /// <summary>Part of the target drawn into, normalised: x, y of the lower-left corner, width, height.</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>False for a view the scene's fog should not reach (a map seen from high above).</summary>
    public bool UseFog { get; set; } = true;
    /// <summary>The colour filter (see-through and infrared looks).</summary>
    public ColorAdjust ColorAdjust { get; }
    public DepthOfField DepthOfField { get; }

    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    // ---- registry ----

    public static Camera? Main
    {
        get
        {
            if (!World.HasCurrent) return null;
            var cams = RenderScene.Current.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].IsActiveAndEnabled && cams[i].GameObject.Tag == MainCameraTag) return cams[i];
            return null;
        }
    }

    /// <summary>Enabled cameras of the current world.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderScene.Current.Cameras;

    public override void OnEnable()
    {
        _scene = RenderScene.Of(GameObject.World);
        RenderScene.Add(_scene.Cameras, this);
        _scene.CameraListVersion++;
    }

    public override void OnDisable()
    {
        if (_scene == null) return;
        _scene.Cameras.Remove(this);
        _scene.CameraListVersion++;
    }

    // ---- geometry ----

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public Vector2 TargetSize => TargetTexture != null
        ? new Vector2(TargetTexture.Width, TargetTexture.Height)
        : new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

    /// <summary>The pixel rectangle drawn into: x, y (lower-left), width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            Vector2 t = TargetSize;
            Vector4 r = Rect;
            float x0 = Math.Clamp(r.X, 0f, 1f), y0 = Math.Clamp(r.Y, 0f, 1f);
            float x1 = Math.Clamp(r.X + r.Z, 0f, 1f), y1 = Math.Clamp(r.Y + r.W, 0f, 1f);
            return new Vector4(MathF.Round(x0 * t.X), MathF.Round(y0 * t.Y),
                MathF.Max(1f, MathF.Round((x1 - x0) * t.X)), MathF.Max(1f, MathF.Round((y1 - y0) * t.Y)));
        }
    }

    public int PixelWidth => (int)PixelRect.Z;
    public int PixelHeight => (int)PixelRect.W;
    public float Aspect { get { var p = PixelRect; return p.Z / p.W; } }

    /// <summary>World to camera space: camera space has +Z forward, +X right, +Y up (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrix(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => Projection(_fov, Aspect, _near, _far);

    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 camToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camToWorld, out var view);
        return view;
    }

    /// <summary>
    /// Perspective for a camera looking along +Z (row-vector convention): clip z runs from -w at the near
    /// plane to +w at the far plane, as OpenGL expects; the picture keeps +X to the right.
    /// </summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float sy = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad * 0.5f);
        float sx = sy / MathF.Max(aspect, 1e-6f);
        float a = (far + near) / (far - near), b = -2f * far * near / (far - near);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>Viewport position (0–1, lower-left origin) with z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 eye = Vector3.Transform(world, WorldToCameraMatrix);
        float t = MathF.Tan(_fov * MathX.Deg2Rad * 0.5f);
        float z = MathF.Abs(eye.Z) < 1e-6f ? 1e-6f : eye.Z;
        float nx = eye.X / (z * t * Aspect), ny = eye.Y / (z * t);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, eye.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        Vector4 p = PixelRect;
        return new Vector3(p.X + v.X * p.Z, p.Y + v.Y * p.W, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = MathF.Tan(_fov * MathX.Deg2Rad * 0.5f);
        Vector3 eye = new((viewport.X * 2f - 1f) * viewport.Z * t * Aspect, (viewport.Y * 2f - 1f) * viewport.Z * t, viewport.Z);
        return Transform.Position + Vector3.Transform(eye, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Vector4 p = PixelRect;
        return new Vector3((screen.X - p.X) / p.Z, (screen.Y - p.Y) / p.W, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Vector4 p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Z, p.Y + viewport.Y * p.W, viewport.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Vector3 near = ViewportToWorldPoint(new Vector3(viewport, _near));
        Vector3 far = ViewportToWorldPoint(new Vector3(viewport, _near + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>The view volume, for culling (far plane limited to <paramref name="far"/> when given).</summary>
    public Frustum GetFrustum(float far = -1f)
    {
        float f = far > 0 ? MathF.Min(far, _far) : _far;
        return Frustum.FromViewProjection(WorldToCameraMatrix * Projection(_fov, Aspect, _near, MathF.Max(f, _near * 2f)));
    }

    private string SafeName { get { try { return GameObject.Name; } catch (InvalidOperationException) { return "?"; } } }
}

public enum ColorAdjustMode
{
    /// <summary>Brightness, contrast, saturation, hue, then tint.</summary>
    Grade,
    /// <summary>Brightness mapped onto a thermal palette (cold blue to hot white).</summary>
    Thermal,
}

/// <summary>
/// A colour filter over everything drawn so far on the camera's target when the camera finishes.
/// </summary>
public sealed class ColorAdjust
{
    public bool Enabled { get; set; }
    public ColorAdjustMode Mode { get; set; } = ColorAdjustMode.Grade;
    /// <summary>Multiplies the result.</summary>
    public Vector4 Tint { get; set; } = Colors.White;
    /// <summary>1 unchanged, 0 grey, above 1 more vivid.</summary>
    public float Saturation { get; set; } = 1f;
    /// <summary>1 unchanged; scales around mid grey.</summary>
    public float Contrast { get; set; } = 1f;
    /// <summary>1 unchanged; multiplies.</summary>
    public float Brightness { get; set; } = 1f;
    /// <summary>Degrees around the colour wheel.</summary>
    public float HueShift { get; set; }

    /// <summary>The see-through look: cold, desaturated, slightly contrasted, blue-green.</summary>
    public void UseXRayLook()
    {
        Mode = ColorAdjustMode.Grade;
        Saturation = 0.25f;
        Contrast = 1.25f;
        Brightness = 1.05f;
        HueShift = 0f;
        Tint = Colors.Rgb(0.55f, 0.95f, 1.0f);
    }

    /// <summary>The infrared look: a thermal palette.</summary>
    public void UseInfraredLook()
    {
        Mode = ColorAdjustMode.Thermal;
        Saturation = 1f;
        Contrast = 1.15f;
        Brightness = 1f;
        HueShift = 0f;
        Tint = Colors.White;
    }

    /// <summary>The filter applied to one colour (the shader does the same per pixel).</summary>
    public Vector3 Apply(Vector3 rgb)
    {
        Vector3 c = rgb * Brightness;
        c = (c - new Vector3(0.5f)) * Contrast + new Vector3(0.5f);
        float l = Vector3.Dot(c, new Vector3(0.299f, 0.587f, 0.114f));
        // the curve keeps ordinary scenery cool so warm bodies stand out
        if (Mode == ColorAdjustMode.Thermal) c = Thermal(MathF.Pow(Math.Clamp(l, 0f, 1f), 1.6f));
        else
        {
            c = new Vector3(l) + (c - new Vector3(l)) * Saturation;
            if (HueShift != 0f) c = RotateHue(c, HueShift);
        }
        c *= new Vector3(Tint.X, Tint.Y, Tint.Z);
        return Vector3.Clamp(c, Vector3.Zero, Vector3.One);
    }

    /// <summary>The thermal palette: black-blue, purple, red, orange, yellow, white.</summary>
    public static Vector3 Thermal(float t)
    {
        Span<Vector3> p = stackalloc Vector3[]
        {
            new(0.02f, 0.02f, 0.20f), new(0.35f, 0.05f, 0.55f), new(0.85f, 0.10f, 0.25f),
            new(1.00f, 0.50f, 0.05f), new(1.00f, 0.90f, 0.20f), new(1.00f, 1.00f, 0.95f),
        };
        float x = Math.Clamp(t, 0f, 1f) * (p.Length - 1);
        int i = Math.Min((int)x, p.Length - 2);
        return Vector3.Lerp(p[i], p[i + 1], x - i);
    }

    /// <summary>Hue rotation about the grey axis.</summary>
    public static Vector3 RotateHue(Vector3 c, float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        Vector3 k = new(0.57735f);
        // Rodrigues' rotation around (1,1,1)/sqrt(3)
        return c * cos + Vector3.Cross(k, c) * sin + k * Vector3.Dot(k, c) * (1f - cos);
    }
}

/// <summary>
/// Blur by distance from a focus: what is within <see cref="FocalSize"/> of the focus stays sharp.
/// </summary>
public sealed class DepthOfField
{
    public bool Enabled { get; set; }
    /// <summary>Distance kept sharp when there is no focus object.</summary>
    public float FocalDistance { get; set; } = 10f;
    /// <summary>Depth of the sharp zone around the focus, in world units.</summary>
    public float FocalSize { get; set; } = 2f;
    /// <summary>How fast blur grows outside the sharp zone (0–1).</summary>
    public float Aperture { get; set; } = 0.5f;
    /// <summary>The object kept in focus, if any.</summary>
    public Transform? Focus { get; set; }

    /// <summary>Distance in front of the camera that is in focus.</summary>
    public float FocusDistance(Camera camera)
    {
        if (Focus is not null && Focus.GameObject.IsAlive)
        {
            Vector3 d = Focus.Position - camera.Transform.Position;
            return MathF.Max(0.01f, Vector3.Dot(d, camera.Transform.Forward));
        }
        return FocalDistance;
    }

    /// <summary>Blur amount 0–1 at a distance in front of the camera.</summary>
    public float BlurAt(float distance, float focusDistance)
    {
        float off = MathF.Abs(distance - focusDistance) - FocalSize * 0.5f;
        if (off <= 0) return 0f;
        return Math.Clamp(off * Aperture / MathF.Max(1f, focusDistance), 0f, 1f);
    }
}
