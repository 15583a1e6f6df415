using System.Numerics;
using Dinoscope.Engine.Core;

namespace Dinoscope.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Vertex colour × colour × texture, lit by the sun with ambient, fogged.</summary>
    Standard,
    /// <summary>Colour × texture, no light; still fogged.</summary>
    Unlit,
    /// <summary>Like Standard, alpha-blended and drawn after opaque geometry, back to front.</summary>
    Transparent,
    /// <summary>See-through rim glow: bright at grazing angles, faint face-on; additive.</summary>
    XRay,
    /// <summary>Translucent water with a gentle moving wave.</summary>
    Water,
    /// <summary>The sky gradient (top, horizon, bottom colours × "_Tint").</summary>
    Sky,
    /// <summary>Additive, unlit: glows, muzzle flashes, trails.</summary>
    Additive,
}

/// <summary>
/// Surface settings shared by every renderer that uses the instance (see <see cref="Renderer.SharedMaterial"/>).
/// Named properties follow the usual names: "_Color", "_Tint", "_EmissionColor", "_MainTex".
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintProperty = "_Tint";
    public const string EmissionProperty = "_EmissionColor";
    public const string MainTexProperty = "_MainTex";
    public const string TopColorProperty = "_TopColor";
    public const string HorizonColorProperty = "_HorizonColor";
    public const string BottomColorProperty = "_BottomColor";

    private static int _nextId;
    private readonly Dictionary<string, Vector4> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 Scale, Vector2 Offset)> _st = new(StringComparer.Ordinal);
    private ShaderKind _shader;

    public Material(string name = "Material", ShaderKind shader = ShaderKind.Standard)
    {
        Name = name;
        _shader = shader;
        _colors[ColorProperty] = Colors.White;
        _st[MainTexProperty] = (Vector2.One, Vector2.Zero);
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A copy with its own settings (what a renderer's per-object material is made of).</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        _shader = source._shader;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._st) _st[kv.Key] = kv.Value;
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; set; }
    /// <summary>Unique per instance; the backend and batching key on it.</summary>
    public int Id { get; }
    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public ShaderKind Shader
    {
        get => _shader;
        set { _shader = value; Version++; }
    }

    /// <summary>Draw order bucket: below 2500 opaque, from 2500 blended. -1 takes the shader's default.</summary>
    public int RenderQueue { get; set; } = -1;
    /// <summary>Both faces drawn (leaves, flat cards, water seen from below).</summary>
    public bool DoubleSided { get; set; }

    public int EffectiveQueue => RenderQueue >= 0 ? RenderQueue : _shader switch
    {
        ShaderKind.Transparent or ShaderKind.Water or ShaderKind.XRay or ShaderKind.Additive => 3000,
        ShaderKind.Sky => 1000,
        _ => 2000,
    };

    public bool IsTransparent => EffectiveQueue >= 2500;

    public Vector4 Color
    {
        get => _colors[ColorProperty];
        set => SetColor(ColorProperty, value);
    }

    public float Alpha
    {
        get => Color.W;
        set { var c = Color; c.W = Math.Clamp(value, 0f, 1f); Color = c; }
    }

    public Texture2D? MainTexture
    {
        get => _textures.TryGetValue(MainTexProperty, out var t) ? t : null;
        set => SetTexture(MainTexProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    /// <summary>Light the surface gives off itself (added after lighting; unaffected by shade).</summary>
    public Vector4 EmissionColor
    {
        get => GetColor(EmissionProperty);
        set => SetColor(EmissionProperty, value);
    }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Vector4 value)
    {
        if (!IsFinite(value))
        {
            Log.Warn($"material '{Name}': colour {name} = {value} is not finite; ignored");
            return;
        }
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour, or black with no alpha when unset (the "_Tint" of a sky defaults to white).</summary>
    public Vector4 GetColor(string name)
    {
        if (_colors.TryGetValue(name, out var c)) return c;
        return name == TintProperty ? Colors.White : Vector4.Zero;
    }

    public bool TryGetColor(string name, out Vector4 value) => _colors.TryGetValue(name, out value);

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warn($"material '{Name}': {name} = {value} is not finite; ignored");
            return;
        }
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var f) ? f : fallback;

    public void SetTexture(string name, Texture2D? texture)
    {
        _textures[name] = texture;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureScale(string name, Vector2 scale)
    {
        if (!float.IsFinite(scale.X) || !float.IsFinite(scale.Y))
        {
            Log.Warn($"material '{Name}': texture scale {scale} is not finite; ignored");
            return;
        }
        _st[name] = (scale, GetTextureOffset(name));
        Version++;
    }

    public Vector2 GetTextureScale(string name) => _st.TryGetValue(name, out var st) ? st.Scale : Vector2.One;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y)) return;
        _st[name] = (GetTextureScale(name), offset);
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => _st.TryGetValue(name, out var st) ? st.Offset : Vector2.Zero;

    /// <summary>Copies every setting of another material into this one (keeps this instance's identity).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        _shader = other._shader;
        _colors.Clear(); foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        _floats.Clear(); foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        _textures.Clear(); foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        _st.Clear(); foreach (var kv in other._st) _st[kv.Key] = kv.Value;
        RenderQueue = other.RenderQueue;
        DoubleSided = other.DoubleSided;
        Version++;
    }

    private static bool IsFinite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);

    public override string ToString() => $"Material({Name}, {_shader})";

    // ---- common materials ----

    public static Material Lit(string name, Vector4 color) => new(name) { Color = color };
    public static Material Unlit(string name, Vector4 color) => new(name, ShaderKind.Unlit) { Color = color };

    public static Material Transparent(string name, Vector4 color) => new(name, ShaderKind.Transparent) { Color = color };

    /// <summary>A sky: gradient from bottom through horizon to top, multiplied by "_Tint".</summary>
    public static Material Sky(string name, Vector4 top, Vector4 horizon, Vector4 bottom)
    {
        var m = new Material(name, ShaderKind.Sky);
        m.SetColor(TopColorProperty, top);
        m.SetColor(HorizonColorProperty, horizon);
        m.SetColor(BottomColorProperty, bottom);
        m.SetColor(TintProperty, Colors.White);
        return m;
    }

    /// <summary>The see-through look: a coloured rim glow.</summary>
    public static Material XRay(string name, Vector4 rimColor, float power = 2f)
    {
        var m = new Material(name, ShaderKind.XRay) { Color = rimColor };
        m.SetFloat("_RimPower", power);
        return m;
    }
}
