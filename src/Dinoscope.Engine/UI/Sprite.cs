using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.UI;

/// <summary>How a sprite's picture is made: our HUD is vector-drawn, so most sprites are shapes.</summary>
public enum SpriteShape
{
    /// <summary>A plain filled rectangle.</summary>
    Rect,
    RoundedRect,
    Circle,
    /// <summary>A circle outline of <see cref="Sprite.Thickness"/> pixels (at reference scale).</summary>
    Ring,
    /// <summary>A named vector icon content registered in <see cref="IconLibrary"/> ("crosshair", "pause", "gun"...).</summary>
    Icon,
    /// <summary>A picture: a texture the backend loads by key, or pixels given here.</summary>
    Texture,
}

/// <summary>
/// A picture an image shows. Backend-neutral: it names a shape, an icon or a texture, and the backend
/// decides how to draw it. Pixel data, when present, is RGBA8 rows from the top.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteShape shape = SpriteShape.Rect)
    {
        Name = name;
        Shape = shape;
    }

    public string Name { get; }
    private SpriteShape _shape;
    private float _cornerRadius, _thickness = 4f;
    private string? _iconName, _textureKey;
    private Vector2 _nativeSize;

    public SpriteShape Shape { get => _shape; set => Set(ref _shape, value); }
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get => _cornerRadius; set => Set(ref _cornerRadius, value); }
    /// <summary>Line width of a ring, or of an outlined icon, in canvas units.</summary>
    public float Thickness { get => _thickness; set => Set(ref _thickness, value); }
    /// <summary>The icon's name for <see cref="SpriteShape.Icon"/>.</summary>
    public string? IconName { get => _iconName; set => Set(ref _iconName, value); }
    /// <summary>The backend's key for a texture (a file name, a render texture's name).</summary>
    public string? TextureKey { get => _textureKey; set => Set(ref _textureKey, value); }
    public byte[]? Pixels { get; private set; }
    public int PixelWidth { get; private set; }
    public int PixelHeight { get; private set; }
    /// <summary>Size the picture was authored at; used to keep the aspect ratio. Zero when it has none.</summary>
    public Vector2 NativeSize { get => _nativeSize; set => Set(ref _nativeSize, value); }
    /// <summary>Bumped when the pixels change, so the backend knows to upload them again.</summary>
    public int Version { get; private set; }
    /// <summary>Bumped by every change that alters the picture: the pixels, the shape and its measures.</summary>
    public int DrawVersion { get; private set; }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        DrawVersion++;
    }

    public float Aspect => NativeSize.Y > 0f ? NativeSize.X / NativeSize.Y : 0f;

    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            Log.Warn($"sprite '{Name}': pixel data does not match {width}x{height}; ignored");
            return;
        }
        Pixels = rgba;
        PixelWidth = width;
        PixelHeight = height;
        Shape = SpriteShape.Texture;
        if (NativeSize == Vector2.Zero) NativeSize = new Vector2(width, height);
        Version++;
        DrawVersion++;
    }

    /// <summary>Lets go of the pixels of a picture nobody shows any more (a replaced download); the size is kept.</summary>
    public void ReleasePixels()
    {
        if (Pixels == null) return;
        Pixels = null;
        Version++;
        DrawVersion++;
    }

    public static Sprite Solid(string name = "Solid") => new(name, SpriteShape.Rect);
    public static Sprite RoundedRect(float cornerRadius, string name = "RoundedRect") =>
        new(name, SpriteShape.RoundedRect) { CornerRadius = cornerRadius };
    public static Sprite Circle(string name = "Circle") => new(name, SpriteShape.Circle) { NativeSize = new Vector2(1f, 1f) };
    public static Sprite Ring(float thickness, string name = "Ring") =>
        new(name, SpriteShape.Ring) { Thickness = thickness, NativeSize = new Vector2(1f, 1f) };
    public static Sprite Icon(string iconName) => new(iconName, SpriteShape.Icon) { IconName = iconName };
    public static Sprite FromTexture(string key, int width = 0, int height = 0) =>
        new(key, SpriteShape.Texture) { TextureKey = key, NativeSize = new Vector2(width, height) };

    public override string ToString() => $"Sprite({Name}, {Shape})";
}

/// <summary>
/// Sprites by resource path ("Gunsimages/3"). Content registers pictures or factories at start; game code
/// loads them by path, and a missing path is logged once and gives null.
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> Loaded = new();
    private static readonly Dictionary<string, Func<Sprite>> Factories = new();
    private static readonly HashSet<string> Missing = new();

    public static void Register(string path, Sprite sprite)
    {
        lock (Loaded) Loaded[path] = sprite;
    }

    /// <summary>Registers a factory that runs on the first load of the path.</summary>
    public static void Register(string path, Func<Sprite> factory)
    {
        lock (Loaded) { Factories[path] = factory; Loaded.Remove(path); }
    }

    public static Sprite? Load(string path)
    {
        Func<Sprite>? factory;
        lock (Loaded)
        {
            if (Loaded.TryGetValue(path, out var s)) return s;
            if (!Factories.TryGetValue(path, out factory))
            {
                if (Missing.Add(path)) Log.Warn($"no sprite at '{path}'");
                return null;
            }
        }
        Sprite made;
        try { made = factory(); }
        catch (Exception e)
        {
            Log.Error($"sprite factory for '{path}' failed: {e.Message}");
            return null;
        }
        lock (Loaded) Loaded[path] = made;
        return made;
    }

    public static bool Contains(string path)
    {
        lock (Loaded) return Loaded.ContainsKey(path) || Factories.ContainsKey(path);
    }
}
