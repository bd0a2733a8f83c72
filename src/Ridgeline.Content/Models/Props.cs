using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Models;

/// <summary>Low-poly scenery pieces with vertex colours, standing on y = 0 in their own space.</summary>
public static class Props
{
    public static readonly Color Bark = new(0.40f, 0.28f, 0.18f);
    public static readonly Color PineGreen = new(0.20f, 0.38f, 0.22f);
    public static readonly Color LeafGreen = new(0.33f, 0.52f, 0.22f);
    public static readonly Color Stone = new(0.55f, 0.53f, 0.50f);
    public static readonly Color CrateWood = new(0.66f, 0.50f, 0.30f);
    public static readonly Color Canvas = new(0.62f, 0.56f, 0.40f);

    private static float Hash(int seed, int k)
    {
        uint h = (uint)seed * 2654435761u ^ (uint)k * 40503u;
        h ^= h >> 15; h *= 0x2c1b3c6du; h ^= h >> 12;
        return (h & 0xFFFF) / 65535f;
    }

    /// <summary>A fir: a short trunk under three stacked cones.</summary>
    public static void AddPine(MeshBuilder b, Vector3 at, float height, int seed)
    {
        float k = 0.9f + 0.2f * Hash(seed, 1);
        var green = PineGreen * (0.85f + 0.3f * Hash(seed, 2));
        green.a = 1f;
        // no caps: the ground hides the trunk's foot and the branches its top
        b.AddCylinder(at, at + new Vector3(0, height * 0.3f, 0), height * 0.045f, Bark, 5, caps: false);
        float y = height * 0.18f;
        for (int i = 0; i < 3; i++)
        {
            float r = height * (0.30f - i * 0.07f) * k;
            float h = height * (0.42f - i * 0.06f);
            b.AddCone(at + new Vector3(0, y, 0), r, h, green * (1f + i * 0.06f), 7, cap: i == 0);
            y += h * 0.55f;
        }
    }

    /// <summary>A broadleaf tree: a trunk and a faceted crown of two or three blobs.</summary>
    public static void AddBroadleaf(MeshBuilder b, Vector3 at, float height, int seed)
    {
        var green = LeafGreen * (0.85f + 0.3f * Hash(seed, 3));
        green.a = 1f;
        b.AddCylinder(at, at + new Vector3(0, height * 0.55f, 0), height * 0.06f, Bark, 5, caps: false);
        float r = height * 0.3f;
        b.AddSphere(at + new Vector3(0, height * 0.68f, 0), r, green, 7, 4, smooth: false);
        b.AddSphere(at + new Vector3(r * 0.55f, height * 0.58f, r * 0.2f), r * 0.7f, green * 0.92f, 5, 3, smooth: false);
        if (Hash(seed, 4) > 0.4f)
            b.AddSphere(at + new Vector3(-r * 0.5f, height * 0.62f, -r * 0.3f), r * 0.65f, green * 1.06f, 5, 3, smooth: false);
    }

    /// <summary>A boulder: a squashed faceted ball.</summary>
    public static void AddRock(MeshBuilder b, Vector3 at, float size, int seed)
    {
        var scale = new Vector3(1f + 0.4f * Hash(seed, 5), 0.55f + 0.3f * Hash(seed, 6), 0.8f + 0.4f * Hash(seed, 7)) * size;
        b.PushPlacement(at + new Vector3(0, scale.y * 0.3f, 0), Quaternion.Euler(0, Hash(seed, 8) * 360f, Hash(seed, 9) * 20f), scale);
        var c = Stone * (0.85f + 0.25f * Hash(seed, 10));
        c.a = 1f;
        b.AddSphere(Vector3.zero, 0.5f, c, 6, 4, smooth: false);
        b.PopPlacement();
    }

    /// <summary>A wooden crate with a darker frame round its edges.</summary>
    public static Mesh Crate(float size)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f, t = size * 0.08f;
        b.AddBox(new Vector3(0, h, 0), new Vector3(size, size, size), new BoxFaceColors(CrateWood, CrateWood * 1.05f, CrateWood * 0.8f));
        var frame = CrateWood * 0.7f;
        frame.a = 1f;
        for (int i = 0; i < 4; i++)
        {
            float sx = i % 2 == 0 ? -1f : 1f, sz = i < 2 ? -1f : 1f;
            b.AddBox(new Vector3(sx * (h - t * 0.4f), h, sz * (h - t * 0.4f)), new Vector3(t, size + 0.01f, t), frame);
        }
        for (int y = 0; y < 2; y++)
        {
            float py = y == 0 ? t * 0.4f : size - t * 0.4f;
            b.AddBox(new Vector3(0, py, -h + t * 0.4f), new Vector3(size + 0.01f, t, t), frame);
            b.AddBox(new Vector3(0, py, h - t * 0.4f), new Vector3(size + 0.01f, t, t), frame);
            b.AddBox(new Vector3(-h + t * 0.4f, py, 0), new Vector3(t, t, size + 0.01f), frame);
            b.AddBox(new Vector3(h - t * 0.4f, py, 0), new Vector3(t, t, size + 0.01f), frame);
        }
        // a diagonal plank on the front and back
        foreach (float z in new[] { -h - 0.01f, h + 0.01f })
        {
            b.PushPlacement(new Vector3(0, h, z), Quaternion.Euler(0, 0, 45f));
            b.AddBox(Vector3.zero, new Vector3(size * 1.25f, t, t * 0.5f), frame);
            b.PopPlacement();
        }
        return b.ToMesh("Crate");
    }

    /// <summary>An oil drum with two rings.</summary>
    public static void AddBarrel(MeshBuilder b, Vector3 at, Color color)
    {
        b.AddCylinder(at + new Vector3(0, 0.45f, 0), 0.3f, 0.9f, color, 12);
        var ring = color * 0.75f;
        ring.a = 1f;
        b.AddCylinder(at + new Vector3(0, 0.28f, 0), 0.315f, 0.05f, ring, 12);
        b.AddCylinder(at + new Vector3(0, 0.62f, 0), 0.315f, 0.05f, ring, 12);
    }

    /// <summary>A curved wall of sandbags, two or three courses high, along an arc.</summary>
    public static void AddSandbags(MeshBuilder b, Vector3 center, float radius, float fromDeg, float toDeg, int courses)
    {
        float bag = 0.62f;
        for (int c = 0; c < courses; c++)
        {
            float offset = c % 2 == 0 ? 0f : 0.5f;
            float arc = (toDeg - fromDeg) * Mathf.Deg2Rad * radius;
            int n = Math.Max(1, (int)(arc / bag));
            for (int i = 0; i < n; i++)
            {
                float t = (i + offset) / n;
                if (t > 1f) continue;
                float a = (fromDeg + (toDeg - fromDeg) * t) * Mathf.Deg2Rad;
                var p = center + new Vector3(MathF.Sin(a) * radius, 0.13f + c * 0.24f, MathF.Cos(a) * radius);
                var shade = Canvas * (0.9f + 0.15f * Hash(i, c));
                shade.a = 1f;
                b.AddBox(p, new Vector3(0.6f, 0.26f, 0.36f), Quaternion.Euler(0, a * Mathf.Rad2Deg + 90f, 0), shade);
            }
        }
    }

    /// <summary>A post-and-rail fence from one point to another.</summary>
    public static void AddFence(MeshBuilder b, Vector3 from, Vector3 to, Color wood)
    {
        var d = to - from;
        float len = d.magnitude;
        int posts = Math.Max(1, (int)(len / 2.5f));
        for (int i = 0; i <= posts; i++)
        {
            var p = from + d * (i / (float)posts);
            b.AddBox(p + new Vector3(0, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f), wood * 0.85f);
        }
        b.AddCylinder(from + new Vector3(0, 0.95f, 0), to + new Vector3(0, 0.95f, 0), 0.05f, wood, 4);
        b.AddCylinder(from + new Vector3(0, 0.5f, 0), to + new Vector3(0, 0.5f, 0), 0.05f, wood, 4);
    }

    /// <summary>
    /// A flag cloth of <paramref name="columns"/> × <paramref name="rows"/> cells hanging from its left
    /// edge at x = 0, in the XY plane; two stripes. Its vertices are moved every frame to make it wave.
    /// </summary>
    public static Mesh FlagCloth(float width, float height, int columns, int rows, Color top, Color bottom)
    {
        var mesh = MeshBuilder.Plane(width, height, columns, rows, Color.white);
        // the plane lies in XZ facing up: stand it in XY with its hoist at x = 0
        var v = mesh.vertices;
        var c = new Color32[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            v[i] = new Vector3(p.x + width * 0.5f, p.z, 0f);
            c[i] = p.z >= 0f ? top : bottom;
        }
        mesh.vertices = v;
        mesh.colors32 = c;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.MarkDynamic();
        mesh.name = "Flag";
        return mesh;
    }
}
