using System;

namespace Ridgeline.Platform;

/// <summary>What a drawn surface needs of the world shader; each combination is its own program.</summary>
[Flags]
public enum ShaderFeatures
{
    None = 0,
    /// <summary>Sun and sky light, worked out per vertex unless <see cref="PerPixel"/>.</summary>
    Lit = 1,
    /// <summary>Light worked out per pixel: point lights reach the surface, or its back side is shown.</summary>
    PerPixel = 2,
    /// <summary>The material's texture is sampled; without it the vertex colours are all there is.</summary>
    Textured = 4,
    /// <summary>The scene's fog covers it.</summary>
    Fog = 8,
}

/// <summary>
/// Picks the world shader's variant for a surface. On a software renderer every pixel pays for every
/// line of the shader, so a surface gets only what it shows: a plain vertex-coloured, sunlit wall in
/// fog is lit per vertex and samples no texture, and the full per-pixel path is kept for what a point
/// light reaches and for two-sided surfaces (their back faces turn the normal round per pixel).
/// </summary>
public static class ShaderVariants
{
    /// <summary>Size of a table indexed by <see cref="ShaderFeatures"/>.</summary>
    public const int Count = 16;

    public static ShaderFeatures For(Material material, bool sceneFog, bool pointLightsReach)
    {
        var f = ShaderFeatures.None;
        if (material.mainTexture is not null) f |= ShaderFeatures.Textured;
        if (sceneFog && !material.ignoreFog) f |= ShaderFeatures.Fog;
        if (material.lit)
        {
            f |= ShaderFeatures.Lit;
            if (pointLightsReach || material.doubleSided) f |= ShaderFeatures.PerPixel;
        }
        return f;
    }

    /// <summary>True for the combinations <see cref="For"/> can give (per-pixel light only on a lit surface).</summary>
    public static bool IsUsed(ShaderFeatures f) => (f & ShaderFeatures.PerPixel) == 0 || (f & ShaderFeatures.Lit) != 0;

    /// <summary>True when a point light's sphere of reach touches the box.</summary>
    public static bool Reaches(in Bounds box, Vector3 lightPosition, float range)
        => box.SqrDistance(lightPosition) <= range * range;
}
