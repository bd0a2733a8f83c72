using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Effects;

/// <summary>
/// Small white pictures the effects are drawn with (particles, flashes, trails), tinted by their
/// particles' colours. Made once and shared.
/// </summary>
internal static class EffectTextures
{
    private static readonly Lazy<Texture2D> PuffTexture = new(() => Make("effect_puff", 64, 64, Puff));
    private static readonly Lazy<Texture2D> GlowTexture = new(() => Make("effect_glow", 64, 64, Glow));
    private static readonly Lazy<Texture2D> SparkTexture = new(() => Make("effect_spark", 16, 16, Spark));
    private static readonly Lazy<Texture2D> ChunkTexture = new(() => Make("effect_chunk", 16, 16, Chunk, FilterMode.Point));
    private static readonly Lazy<Texture2D> SplinterTexture = new(() => Make("effect_splinter", 32, 32, Splinter));
    private static readonly Lazy<Texture2D> StarTexture = new(() => Make("effect_star", 64, 64, Star));
    private static readonly Lazy<Texture2D> PetalTexture = new(() => Make("effect_petal", 32, 64, Petal));
    private static readonly Lazy<Texture2D> StreakTexture = new(() => Make("effect_streak", 8, 32, Streak));

    /// <summary>A lumpy soft ball: smoke and dust.</summary>
    public static Texture2D SoftPuff => PuffTexture.Value;
    /// <summary>A round glow falling off to nothing: fire, droplets, flames.</summary>
    public static Texture2D RoundGlow => GlowTexture.Value;
    /// <summary>A tight bright dot: sparks.</summary>
    public static Texture2D HotSpark => SparkTexture.Value;
    /// <summary>A hard-edged stone: debris and grit.</summary>
    public static Texture2D Debris => ChunkTexture.Value;
    /// <summary>A thin sliver: wood splinters.</summary>
    public static Texture2D Sliver => SplinterTexture.Value;
    /// <summary>A six-rayed star with a hot core: the muzzle flash seen head on.</summary>
    public static Texture2D FlashStar => StarTexture.Value;
    /// <summary>A flame tongue, base at the bottom: the muzzle flash seen from the side.</summary>
    public static Texture2D FlamePetal => PetalTexture.Value;
    /// <summary>Bright along the middle, fading to both edges: tracer trails.</summary>
    public static Texture2D TrailStreak => StreakTexture.Value;

    private static Texture2D Make(string name, int w, int h, Func<float, float, float> alpha, FilterMode filter = FilterMode.Bilinear)
    {
        var t = new Texture2D(w, h) { name = name, wrapMode = TextureWrapMode.Clamp, filterMode = filter };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(alpha(u, v))));
            }
        }
        t.Apply();
        return t;
    }

    private static float Radius(float u, float v) => MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;

    /// <summary>Smooth value noise on a small lattice, 0..1.</summary>
    private static float Noise(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static float Puff(float u, float v)
    {
        float r = Radius(u, v);
        float lumps = 0.6f * Noise(u * 5f, v * 5f, 3) + 0.4f * Noise(u * 11f, v * 11f, 7);
        float edge = r + (lumps - 0.5f) * 0.35f;
        float a = 1f - Mathf.Clamp01((edge - 0.3f) / 0.55f);
        float rim = Mathf.Clamp01((1f - r) / 0.2f);   // nothing at all by the quad's edge, so puffs never show their square
        return a * a * rim * (0.7f + 0.3f * lumps);
    }

    private static float Glow(float u, float v)
    {
        float a = 1f - Mathf.Clamp01(Radius(u, v));
        return a * a;
    }

    private static float Spark(float u, float v)
    {
        float r = Radius(u, v);
        float core = 1f - Mathf.Clamp01(r * 2.2f);
        float halo = 1f - Mathf.Clamp01(r);
        return MathF.Max(core, halo * halo * 0.5f);
    }

    private static float Chunk(float u, float v)
    {
        // an irregular pentagon-ish stone: distance to a wobbling rim
        float dx = u - 0.5f, dy = v - 0.5f;
        float a = MathF.Atan2(dy, dx);
        float rim = 0.36f + 0.07f * MathF.Sin(a * 3f + 1f) + 0.04f * MathF.Sin(a * 5f + 2f);
        return (rim - MathF.Sqrt(dx * dx + dy * dy)) * 16f + 0.5f;
    }

    private static float Splinter(float u, float v)
    {
        // a long thin sliver along the diagonal, pointed at both ends
        float along = (u + v - 1f) / 1.414f, across = (u - v) / 1.414f;
        float half = 0.06f * (1f - MathF.Abs(along) / 0.5f);
        return (half - MathF.Abs(across)) * 48f + 0.5f;
    }

    private static float Star(float u, float v)
    {
        float r = Radius(u, v);
        float a = MathF.Atan2(v - 0.5f, u - 0.5f);
        float rays = MathF.Pow(MathF.Abs(MathF.Cos(a * 3f)), 18f) * Mathf.Clamp01(1f - r);
        float core = 1f - Mathf.Clamp01(r * 2.4f);
        float halo = 1f - Mathf.Clamp01(r * 1.4f);
        return MathF.Max(MathF.Max(rays, core), halo * halo * 0.45f);
    }

    private static float Petal(float u, float v)
    {
        // a tongue of flame: widest a third of the way up, tapering to a soft tip, hottest at the base
        float width = 0.5f * MathF.Sin(MathF.PI * MathF.Pow(v, 0.7f)) + 0.02f;
        float across = MathF.Abs(u - 0.5f) / width;
        float body = 1f - Mathf.Clamp01(across);
        return body * body * (1f - 0.6f * v);
    }

    private static float Streak(float u, float v)
    {
        _ = u;
        float a = 1f - MathF.Abs(v * 2f - 1f);
        return a * a;
    }
}
