using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>How a transparent surface mixes with what is behind it.</summary>
public enum BlendMode { Alpha, Additive }

/// <summary>
/// How a surface looks: a colour (multiplied with the vertex colours), an optional texture, lit or
/// unlit, opaque or transparent, and named float and colour values that the host and the game read
/// ("_Color" is the main colour, "_Rotation" turns a sky, "_TintColor" tints effects).
/// </summary>
public sealed class Material : Object
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private bool _transparent;
    private int? _renderQueue;

    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureScale = Vector2.one;
    public Vector2 mainTextureOffset = Vector2.zero;
    /// <summary>Unlit surfaces show their colour as it is (still fogged): glows, sky parts, effects.</summary>
    public bool lit = true;
    /// <summary>Both sides are drawn (flags, leaves, thin panels).</summary>
    public bool doubleSided;
    /// <summary>Fog leaves it alone (distant sky props, interface-like effects).</summary>
    public bool ignoreFog;
    public BlendMode blendMode = BlendMode.Alpha;

    public Material(string name = "Material") { this.name = name; }

    public Material(Color color, string name = "Material") : this(name) { this.color = color; }

    /// <summary>A copy with the same values (renderers make one when a script asks for its own material).</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        lit = source.lit;
        doubleSided = source.doubleSided;
        ignoreFog = source.ignoreFog;
        blendMode = source.blendMode;
        _transparent = source._transparent;
        _renderQueue = source._renderQueue;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
    }

    /// <summary>Drawn after the opaque world, back to front, without writing depth.</summary>
    public bool transparent
    {
        get => _transparent;
        set => _transparent = value;
    }

    /// <summary>Draw order: below 2500 opaque, from 2500 transparent. Defaults follow <see cref="transparent"/>.</summary>
    public int renderQueue
    {
        get => _renderQueue ?? (_transparent ? TransparentQueue : OpaqueQueue);
        set => _renderQueue = value;
    }

    /// <summary>True when the host draws it with the transparent pass.</summary>
    public bool isTransparentQueue => _transparent || renderQueue >= 2500;

    // ---- named values ----

    public bool HasProperty(string property)
        => property == ColorProperty || property == MainTextureProperty || _floats.ContainsKey(property) || _colors.ContainsKey(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property)
    {
        if (_floats.TryGetValue(property, out var v)) return v;
        return 0f;
    }

    public bool TryGetFloat(string property, out float value) => _floats.TryGetValue(property, out value);

    public void SetInt(string property, int value) => _floats[property] = value;
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty) { color = value; return; }
        _colors[property] = value;
    }

    public Color GetColor(string property)
    {
        if (property == ColorProperty) return color;
        if (_colors.TryGetValue(property, out var c)) return c;
        return Color.clear;
    }

    public bool TryGetColor(string property, out Color value)
    {
        if (property == ColorProperty) { value = color; return true; }
        return _colors.TryGetValue(property, out value);
    }

    public void SetTexture(string property, Texture2D? texture)
    {
        if (property == MainTextureProperty) mainTexture = texture;
        else Debug.LogWarning($"Material '{name}': only {MainTextureProperty} holds a texture, not '{property}'");
    }

    public Texture2D? GetTexture(string property) => property == MainTextureProperty ? mainTexture : null;

    /// <summary>The colour that tints effects: "_TintColor" when set, otherwise the main colour.</summary>
    public Color tintColor => _colors.TryGetValue("_TintColor", out var t) ? t : color;

    // ---- ready-made looks ----

    /// <summary>A lit opaque surface in one colour (vertex colours still apply).</summary>
    public static Material Lit(Color color, string name = "Lit") => new(color, name);

    /// <summary>An unlit surface.</summary>
    public static Material Unlit(Color color, string name = "Unlit") => new(color, name) { lit = false };

    /// <summary>A see-through surface.</summary>
    public static Material Transparent(Color color, bool lit = false, string name = "Transparent")
        => new(color, name) { lit = lit, transparent = true };

    /// <summary>A glow that adds light to what is behind it (muzzle flashes, tracers).</summary>
    public static Material Additive(Color color, string name = "Additive")
        => new(color, name) { lit = false, transparent = true, blendMode = BlendMode.Additive, ignoreFog = true };

    /// <summary>
    /// A gradient sky: top, horizon and ground colours, a sun disc size and a turn about the vertical
    /// ("_Rotation", degrees).
    /// </summary>
    public static Material Sky(Color top, Color horizon, Color ground, string name = "Sky")
    {
        var m = new Material(name) { lit = false };
        m.SetColor("_SkyTint", top);
        m.SetColor("_HorizonColor", horizon);
        m.SetColor("_GroundColor", ground);
        m.SetFloat("_Rotation", 0f);
        m.SetFloat("_SunSize", 0.04f);
        m.SetFloat("_Clouds", 0.5f);
        return m;
    }
}
