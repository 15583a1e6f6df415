using System.Numerics;
using Dinoscope.Desktop.UiDrawing;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;
using Dinoscope.Engine.UI;
using Raylib_cs;
using Transform = Dinoscope.Engine.Core.Transform;
using UiImage = Dinoscope.Engine.UI.Image;

namespace Dinoscope.Game.Tests.Desktop;

/// <summary>
/// Every kind of UI element, in every degenerate state a game can put it in (a group scaled to zero or
/// mirrored, a zero-sized rectangle, an empty, full or NaN fill, turned, clipped to nothing), drawn by the
/// real UI drawer into a real window. Runs in its own process under a virtual display; prints each error
/// the drawer logs and exits 1 when there was any.
/// </summary>
internal static class UiGallery
{
    public const string Command = "ui-gallery";

    private static readonly float[] Fills = { 0f, 1f, float.NaN, 0.37f };
    private static readonly float[] Scales = { 0f, 1f, -1f };
    private static readonly Vector2[] Sizes = { Vector2.Zero, new(0f, 40f), new(48f, 48f) };

    public static int Run(TextWriter stdout)
    {
        var errors = new List<string>();
        Log.Written += (level, line) => { if (level >= LogLevel.Error) lock (errors) errors.Add(line); };

        if (!ShotWindow.Open(stdout, 640, 360, "ui gallery")) return 3;
        var ui = new UiRenderer();
        try
        {
            Screen.Width = Raylib.GetRenderWidth();
            Screen.Height = Raylib.GetRenderHeight();
            var world = new World();
            int graphics = Build(world);
            world.Step(1f / 60f);
            for (int frame = 0; frame < 3; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.DarkGray);
                ui.Draw(world, Screen.Width, Screen.Height);
                Raylib.EndDrawing();
            }
            stdout.WriteLine($"drew {graphics} graphics");
        }
        finally
        {
            ui.Unload();
            Raylib.CloseWindow();
        }
        lock (errors)
        {
            foreach (var e in errors) stdout.WriteLine($"error: {e}");
            return errors.Count == 0 ? 0 : 1;
        }
    }

    private const string EveryShape = "gallery-every-shape";

    /// <summary>An icon of every kind of shape, degenerate ones too (a zero-length line, a dot of a ring, an empty fan).</summary>
    private static VectorIcon EveryShapeIcon()
    {
        Span<Vector2> ring = stackalloc Vector2[] { new(0.5f, 0f), new(0f, 0.5f), new(-0.5f, 0f) };
        return new VectorIcon()
            .Tri(new(-1f, -1f), new(1f, -1f), new(0f, 1f))
            .Quad(new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f))
            .Line(-0.8f, 0f, 0.8f, 0f, 0.1f)
            .Line(0.2f, 0.2f, 0.2f, 0.2f, 0.1f)
            .Disc(0f, 0f, 0.3f)
            .Ring(Vector2.Zero, 0.6f, 0.1f, 30f, 300f)
            .Ring(Vector2.Zero, 0f, 0f)
            .Sector(Vector2.Zero, 0.4f, 90f, 90f)
            .Fan(Vector2.Zero, ring)
            .Fan(Vector2.Zero, ReadOnlySpan<Vector2>.Empty)
            .Polyline(ring, 0.05f);
    }

    /// <summary>The pictures an image can show: every shape, an icon that exists and one that does not, pixels, a missing texture.</summary>
    private static Sprite?[] Sprites()
    {
        var pixels = new Sprite("Pixels");
        pixels.SetPixels(2, 2, new byte[16]);
        return new Sprite?[]
        {
            null, Sprite.Solid(), Sprite.RoundedRect(12f), Sprite.Circle(), Sprite.Ring(6f), Sprite.Ring(float.NaN, "NanRing"),
            Sprite.Icon(EveryShape), Sprite.Icon("no-such-icon"), pixels, Sprite.FromTexture("no-such-texture", 4, 3),
        };
    }

    private static int Build(World world)
    {
        IconLibrary.Register(EveryShape, EveryShapeIcon());
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -5f);

        var screen = UIFactory.CreateCanvas("Screen");
        var inWorld = UIFactory.CreateCanvas("World", 1, RenderMode.WorldSpace);
        inWorld.WorldCamera = cam.GetComponent<Camera>();
        inWorld.Transform.LocalScale = new Vector3(0.01f);

        int count = 0;
        foreach (var canvas in new[] { screen, inWorld })
        {
            foreach (float scale in Scales)
            foreach (bool turned in new[] { false, true })
            foreach (bool masked in new[] { false, true })
            {
                var group = UIFactory.CreateRect($"Group{scale}{turned}{masked}", canvas.Transform);
                group.Transform.LocalScale = new Vector3(scale, scale, 1f);
                if (turned) group.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
                if (masked)
                {
                    // a mask with no area clips everything inside it away
                    group.GameObject.AddComponent<RectMask>();
                    group.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 0f);
                }
                foreach (var size in Sizes) count += Fill(group.Transform, size, $"{canvas.Name} scale {scale}{(turned ? " turned" : "")}{(masked ? " masked" : "")} {size.X}x{size.Y}");
            }
        }
        return count;
    }

    /// <summary>One of every element at one size under <paramref name="parent"/>, named by where it is; returns how many.</summary>
    private static int Fill(Transform parent, Vector2 size, string where)
    {
        int count = 0;
        foreach (var sprite in Sprites())
        {
            Place(UIFactory.CreateImage($"{where}: {sprite?.Name} simple", parent, UIColor.White, sprite), size);
            Place(UIFactory.CreateImage($"{where}: {sprite?.Name} aspect", parent, UIColor.White, sprite), size).PreserveAspect = true;
            count += 2;
            foreach (var method in new[] { FillMethod.Horizontal, FillMethod.Vertical, FillMethod.Radial360 })
            foreach (float fill in Fills)
            foreach (int origin in new[] { 0, 3 })
            {
                var img = Place(UIFactory.CreateImage($"{where}: {sprite?.Name} {method} fill {fill} from {origin}", parent, UIColor.White, sprite), size);
                img.Type = ImageType.Filled;
                img.FillMethod = method;
                img.FillOrigin = origin;
                img.FillClockwise = origin == 0;
                img.FillAmount = fill;
                count++;
            }
        }
        var raw = UIFactory.CreateImage($"{where}: plain", parent).GameObject;
        var rawImage = new GameObject($"{where}: raw", parent).AddComponent<RawImage>();
        rawImage.TextureKey = "no-such-camera";
        Place(rawImage, size);
        Place(raw.GetComponent<UiImage>()!, size);
        count += 2;
        foreach (bool decorated in new[] { false, true })
        {
            var text = UIFactory.CreateText($"{where}: text{(decorated ? " decorated" : "")}", parent, "Two words\nand a line that wraps", 24);
            text.Bold = decorated;
            text.Outline = decorated;
            text.Shadow = decorated;
            Place(text, size);
            count++;
        }
        return count;
    }

    private static T Place<T>(T g, Vector2 size) where T : Graphic
    {
        g.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return g;
    }
}
