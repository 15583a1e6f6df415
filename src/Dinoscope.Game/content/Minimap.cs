using System.Numerics;
using Dinoscope.Engine.Navigation;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Dinoscope.Game.level;

namespace Dinoscope.Game.content;

/// <summary>What a creature's map icon says about it.</summary>
public enum MapIconKind
{
    /// <summary>A creature that counts toward the level.</summary>
    Target,
    /// <summary>A look-alike or any creature that does not count.</summary>
    Other,
    /// <summary>An animal the hunter protects.</summary>
    Protected,
}

/// <summary>
/// The round radar in the HUD's top-left corner: the map camera looks straight down from above the player and
/// draws only the map layer (the player's arrow and one disc per creature) into a texture, shown cut to a circle.
/// </summary>
public static class Minimap
{
    public const string TextureKey = "level:minimap";
    public const int TextureSize = 320;
    /// <summary>
    /// Wide enough that an icon held on the 58-unit rim by the clamp still shows whole from the camera's
    /// 100 units up: the ground circle in view has a radius of 100·tan(32°) ≈ 62.5.
    /// </summary>
    public const float CameraFieldOfView = 64f;
    /// <summary>Icons are built this small and scaled up on the map, as the icon component asks.</summary>
    public const float IconScale = 70f;
    public const float Diameter = 176f;
    /// <summary>Where the map's square starts, from the HUD's top-left corner: just under the info panel.</summary>
    public const float Left = 30f, Top = 20f + HudBuilder.InfoHeight + 16f;

    public static readonly Vector4 Background = Colors.Rgb(0.06f, 0.10f, 0.09f);
    public static readonly Vector4 TargetColor = Colors.Rgb(0.93f, 0.27f, 0.20f);
    public static readonly Vector4 OtherColor = Colors.Rgb(0.66f, 0.68f, 0.64f);
    public static readonly Vector4 ProtectedColor = Colors.Rgb(0.40f, 0.86f, 0.42f);

    /// <summary>Sets the player's map camera up to draw the radar into the minimap's texture.</summary>
    public static void SetUpCamera(Camera cam)
    {
        cam.FieldOfView = CameraFieldOfView;
        cam.NearClipPlane = 10f;
        cam.FarClipPlane = 400f; // as far as the other cameras of the rig, though only the map layer is drawn
        cam.CullingMask = Layers.MapView;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Background;
        cam.UseFog = false;
        cam.TargetTexture = new RenderTexture(TextureSize, TextureSize, TextureKey);
        cam.Depth = -1;
        cam.Enabled = false; // the minimap switches it on while it is shown
    }

    /// <summary>The HUD's map root under <paramref name="hud"/>; becomes the controller's <c>Mapset</c>.</summary>
    public static GameObject Build(UIcontrol ui, Transform hud)
    {
        var root = Ui.Node("Mapset", hud);
        // below the kill panel, above the stick: the corner nothing else uses
        RectTransform.Of(root).Place(Ui.TopLeft, new Vector2(Left, -Top), new Vector2(Diameter, Diameter));
        var back = Ui.Box("Back", root.Transform, Ui.Center, Vector2.Zero, new Vector2(Diameter, Diameter), HudBuilder.Glass, Sprite.Circle());
        back.RaycastTarget = false;
        var mapGo = Ui.Node("Map", root.Transform);
        RectTransform.Of(mapGo).Place(Ui.Center, Vector2.Zero, new Vector2(Diameter - 10, Diameter - 10));
        var raw = mapGo.AddComponent<RawImage>();
        raw.TextureKey = TextureKey;
        raw.Circular = true;
        raw.RaycastTarget = false;
        var inner = Ui.Box("Rangering", root.Transform, Ui.Center, Vector2.Zero, new Vector2(Diameter * 0.5f, Diameter * 0.5f),
            UIColor.Hex("#F4F1E826"), Sprite.Ring(1.5f));
        inner.RaycastTarget = false;
        var rim = Ui.Box("Rim", root.Transform, Ui.Center, Vector2.Zero, new Vector2(Diameter - 4, Diameter - 4), HudBuilder.ButtonRim, Sprite.Ring(3f));
        rim.RaycastTarget = false;
        root.AddComponent<Mapcanvasref>();
        root.SetActive(false);
        ui.Mapset = root;
        return root;
    }

    private static readonly Mesh?[] IconMeshes = new Mesh?[3];
    private static Material? _iconMaterial;

    static Minimap() => GameStatics.Register(() => { Array.Clear(IconMeshes); _iconMaterial = null; });

    /// <summary>A creature's map icon: a flat disc with a rim, on the map layer, in icon units.</summary>
    public static GameObject Icon(MapIconKind kind, string name)
    {
        var mesh = IconMeshes[(int)kind] ??= IconMesh(kind);
        _iconMaterial ??= new Material("Mapicon", ShaderKind.Unlit) { DoubleSided = true };
        var icon = MeshRenderer.Create(name, mesh, _iconMaterial).GameObject;
        icon.Layer = Layers.Map;
        return icon;
    }

    private static Mesh IconMesh(MapIconKind kind)
    {
        // where icons crowd, the one that matters most lies nearest the map camera and so on top:
        // the animal to protect, then targets, then the rest
        var (fill, rim, radius, lift) = kind switch
        {
            MapIconKind.Target => (TargetColor, Colors.Rgb(1f, 0.96f, 0.9f), 0.07f, 0f),
            MapIconKind.Protected => (ProtectedColor, Colors.Rgb(1f, 0.96f, 0.9f), 0.07f, 0.02f),
            _ => (OtherColor, Colors.Rgb(0.18f, 0.2f, 0.2f), 0.05f, -0.02f),
        };
        var b = new MeshBuilder { Color = rim };
        Disc(b, radius * 1.3f, lift);
        b.Color = fill;
        Disc(b, radius, lift + 0.003f);
        return b.ToMesh("Mapicon" + kind);
    }

    // flat, facing the sky: all the map camera ever sees of an icon
    private static void Disc(MeshBuilder b, float radius, float y)
    {
        const int Segments = 18;
        var c = new Vector3(0f, y, 0f);
        for (int i = 0; i < Segments; i++)
        {
            float a0 = MathF.Tau * i / Segments, a1 = MathF.Tau * (i + 1) / Segments;
            b.TriangleFacing(c, new Vector3(MathF.Cos(a0) * radius, y, MathF.Sin(a0) * radius),
                new Vector3(MathF.Cos(a1) * radius, y, MathF.Sin(a1) * radius), Vector3.UnitY);
        }
    }

    /// <summary>
    /// The player's arrow, flat in the map group's own plane (its z axis is the view direction, seen from
    /// above): a notched arrowhead with a dark edge, so it reads against the discs.
    /// </summary>
    public static Mesh PlayerArrow()
    {
        var b = new MeshBuilder { Color = Colors.Rgb(0.1f, 0.1f, 0.1f) };
        Arrowhead(b, 1.25f, 0f);
        b.Color = Colors.Rgb(0.98f, 0.80f, 0.28f);
        Arrowhead(b, 1f, -0.3f);
        return b.ToMesh("Playericon");
    }

    private static void Arrowhead(MeshBuilder b, float s, float lift)
    {
        // the map group looks down the world's y axis: its local -z faces the camera
        var tip = new Vector3(0f, 5.5f * s, lift);
        var left = new Vector3(-4f * s, -4f * s, lift);
        var notch = new Vector3(0f, -1.8f * s, lift);
        var right = new Vector3(4f * s, -4f * s, lift);
        b.Triangle(tip, left, notch);
        b.Triangle(tip, notch, right);
    }

    /// <summary>
    /// One chevron per repeat, pointing along the trail toward its head (u = 0), over a faint band so the
    /// path still reads between the chevrons. Black is nothing under additive blending.
    /// </summary>
    private static Texture2D Chevrons()
    {
        const int W = 64, H = 32;
        var tex = new Texture2D("Pathchevrons", W, H);
        for (int y = 0; y < H; y++)
        {
            float across = MathF.Abs(y + 0.5f - H * 0.5f) / (H * 0.5f);
            for (int x = 0; x < W; x++)
            {
                float tipAt = 14f + across * 26f;
                float d = MathF.Abs(x + 0.5f - tipAt);
                float on = Math.Clamp((7f - d) / 2f, 0f, 1f);
                float edge = across > 0.9f ? 0f : 1f;
                float v = MathF.Max(on, 0.12f) * edge;
                tex.SetPixel(x, y, new Vector4(v, v, v, v));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The tutorials' path arrow: an invisible walker with a glowing trail of chevrons.</summary>
    public static Navigatetowardsplayervehicle BuildPathArrow()
    {
        var go = new GameObject("Showpath");
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 14f;
        agent.Acceleration = 40f;
        agent.AngularSpeed = 720f;
        agent.Radius = 0.3f;
        agent.BaseOffset = 0.25f;
        agent.Avoidance = false;
        agent.StoppingDistance = 3f;
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 8f;
        trail.StartWidth = 0.9f;
        trail.EndWidth = 0.9f;
        trail.MinVertexDistance = 0.4f;
        trail.StartColor = Colors.Rgb(1f, 1f, 1f, 1f);
        trail.EndColor = Colors.Rgb(0.55f, 0.55f, 0.55f, 0.55f);
        var arrow = go.AddComponent<Navigatetowardsplayervehicle>();
        arrow.Thisagent = agent;
        arrow.Thistrail = trail;
        // 0 for the lens tutorial's thermal look, 1 for the daylight controls tutorial
        // the arrow sets each material's repeat from the distance, so every material has its own texture scale
        var chevrons = Chevrons();
        arrow.Allmats = new Material?[]
        {
            new Material("Pathtrailwarm", ShaderKind.Additive) { Color = Colors.Rgb(0.85f, 0.4f, 0.14f), MainTexture = chevrons },
            new Material("Pathtrail", ShaderKind.Additive) { Color = Colors.Rgb(0.8f, 0.62f, 0.22f), MainTexture = chevrons },
        };
        trail.SharedMaterial = arrow.Allmats[1];
        return arrow;
    }
}
