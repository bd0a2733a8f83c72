using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Content.Models;

/// <summary>
/// A model and the boxes that stand for it in physics, both in the model's own space, so that the
/// object that shows it can carry one box collider per part (a house and its upper storey, a tower's
/// legs and its cabin) instead of one box round everything.
/// </summary>
public sealed class SolidModel
{
    public readonly Mesh mesh;
    public readonly List<Bounds> boxes;

    public SolidModel(Mesh mesh, List<Bounds>? boxes = null)
    {
        this.mesh = mesh;
        this.boxes = boxes ?? new List<Bounds>();
    }

    /// <summary>The box from one corner to the opposite one.</summary>
    public static Bounds Between(Vector3 a, Vector3 b)
    {
        var r = new Bounds();
        r.SetMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        return r;
    }
}

/// <summary>Small colour helpers shared by the village models.</summary>
internal static class Tint
{
    /// <summary>The colour made lighter or darker, fully opaque.</summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    /// <summary>A steady pseudo-random value in 0..1 from a seed and a key.</summary>
    public static float Hash(int seed, int key)
    {
        uint h = (uint)seed * 2654435761u ^ (uint)key * 2246822519u;
        h ^= h >> 15; h *= 0x2c1b3c6du; h ^= h >> 12; h *= 0x297a2d39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    public static T Pick<T>(T[] from, int seed, int key) => from[(int)(Hash(seed, key) * from.Length) % from.Length];
}
