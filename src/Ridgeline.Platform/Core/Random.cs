using System;

namespace Ridgeline.Platform;

/// <summary>
/// A small, fast, seedable generator (xoshiro128**). The same seed replays the same mission on every
/// machine and runtime, which System.Random does not promise.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) { Reseed(seed); }

    public void Reseed(int seed)
    {
        // splitmix32 spreads the seed over the state so nearby seeds give unrelated sequences
        uint z = (uint)seed;
        _s0 = SplitMix(ref z); _s1 = SplitMix(ref z); _s2 = SplitMix(ref z); _s3 = SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static uint SplitMix(ref uint z)
    {
        z += 0x9E3779B9u;
        uint r = z;
        r = (r ^ (r >> 16)) * 0x85EBCA6Bu;
        r = (r ^ (r >> 13)) * 0xC2B2AE35u;
        return r ^ (r >> 16);
    }

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t; _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform float in [0, 1] — both ends included.</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Whole number from min up to but not including max; min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // rejection sampling keeps the draw exactly uniform
        ulong limit = (0x1_0000_0000UL / span) * span;
        ulong r;
        do r = NextUInt(); while (r >= limit);
        return (int)((long)min + (long)(r % span));
    }

    /// <summary>Float from min to max, both included (either order).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}

/// <summary>The game's random numbers, drawn from the current world's seeded source.</summary>
public static class Random
{
    private static RandomSource Source => World.Current.Random;

    public static void InitState(int seed) => Source.Reseed(seed);
    public static float value => Source.Value();
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);

    public static Vector3 insideUnitSphere
    {
        get
        {
            var s = Source;
            while (true)
            {
                var v = new Vector3(s.Range(-1f, 1f), s.Range(-1f, 1f), s.Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float m = v.magnitude;
                if (m > 1e-4f) return v / m;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            var s = Source;
            while (true)
            {
                var v = new Vector2(s.Range(-1f, 1f), s.Range(-1f, 1f));
                if (v.sqrMagnitude <= 1f) return v;
            }
        }
    }

    public static Quaternion rotation
    {
        get
        {
            var s = Source;
            // uniform rotation from three uniforms
            float u1 = s.Value(), u2 = s.Value() * 2f * MathF.PI, u3 = s.Value() * 2f * MathF.PI;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }
}
