using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Content.Models;

/// <summary>
/// The buildings of a desert village: mud-brick houses with flat roofs and parapets, a domed prayer
/// hall with a minaret, market stalls under awnings, corrugated metal sheds and compound walls. Each is
/// one mesh in its own space standing on y = 0 with its front (door) facing -Z, and a footing that
/// reaches 0.7 below the floor so uneven ground never shows a gap. Openings are dark panels standing a
/// few centimetres proud of the wall inside a frame, which reads as a recess from the ridge and never
/// shares a plane with the wall behind it.
/// </summary>
public static class VillageBuildings
{
    public static readonly Color[] MudColors =
    {
        new(0.80f, 0.64f, 0.46f), new(0.74f, 0.57f, 0.40f), new(0.85f, 0.72f, 0.55f),
        new(0.71f, 0.55f, 0.42f), new(0.83f, 0.65f, 0.52f), new(0.90f, 0.87f, 0.80f),
    };
    public static readonly Color[] PaintColors =
    {
        new(0.20f, 0.40f, 0.60f), new(0.16f, 0.50f, 0.50f), new(0.28f, 0.46f, 0.30f), new(0.56f, 0.26f, 0.18f), new(0.36f, 0.25f, 0.17f),
    };
    public static readonly Color[] ClothColors =
    {
        new(0.74f, 0.20f, 0.16f), new(0.22f, 0.36f, 0.64f), new(0.88f, 0.64f, 0.22f), new(0.28f, 0.52f, 0.32f), new(0.62f, 0.26f, 0.46f), new(0.92f, 0.90f, 0.84f),
    };
    public static readonly Color Dark = new(0.12f, 0.10f, 0.09f);
    public static readonly Color Wood = new(0.47f, 0.34f, 0.22f);
    public static readonly Color DarkWood = new(0.32f, 0.23f, 0.16f);
    public static readonly Color Whitewash = new(0.91f, 0.88f, 0.81f);
    public static readonly Color Galvanised = new(0.60f, 0.63f, 0.64f);
    public static readonly Color Rust = new(0.56f, 0.31f, 0.19f);

    private const float Footing = 0.7f;
    private const float ParapetHeight = 0.5f;
    private const float ParapetThickness = 0.28f;

    // ---- houses ----

    /// <summary>
    /// A mud-brick house of one or two storeys. A second storey covers the back of the roof and leaves
    /// a terrace at the front, reached by an outside stair; the seed picks colours, door, shutters and
    /// what stands on the roof.
    /// </summary>
    public static SolidModel MudHouse(float width, float depth, int floors, int seed)
    {
        var b = new MeshBuilder();
        width = MathF.Max(4f, width);
        depth = MathF.Max(4f, depth);
        var wall = Tint.Pick(MudColors, seed, 1);
        var roof = Tint.Shade(wall, 0.9f);
        var paint = Tint.Pick(PaintColors, seed, 2);
        float h1 = 3.1f + 0.5f * Tint.Hash(seed, 3);
        float hw = width * 0.5f, hd = depth * 0.5f;

        b.AddBox(new Vector3(0f, (0.2f - Footing) * 0.5f, 0f), new Vector3(width + 0.24f, 0.2f + Footing, depth + 0.24f), Tint.Shade(wall, 0.78f));
        b.AddBox(new Vector3(0f, h1 * 0.5f, 0f), new Vector3(width, h1, depth), new BoxFaceColors(wall, roof, wall));
        Parapet(b, Vector3.zero, width, depth, h1, Tint.Shade(wall, 1.03f), seed);
        BeamEnds(b, width, depth, h1 - 0.32f);

        float doorX = (Tint.Hash(seed, 4) - 0.5f) * (width - 3f);
        Door(b, new Vector3(doorX, 0f, -hd), 1.05f, 2.05f, Tint.Hash(seed, 5) < 0.5f ? Dark : paint);
        float wy = h1 * 0.56f;
        WindowRow(b, width, Vector3.back, hd, wy, doorX, paint, seed);
        WindowRow(b, width, Vector3.forward, hd, wy, float.NaN, paint, seed + 1);
        WindowRow(b, depth, Vector3.right, hw, wy, float.NaN, paint, seed + 2);
        WindowRow(b, depth, Vector3.left, hw, wy, float.NaN, paint, seed + 3);

        var boxes = new List<Bounds> { SolidModel.Between(new Vector3(-hw, 0f, -hd), new Vector3(hw, h1 + ParapetHeight, hd)) };

        if (floors >= 2)
        {
            float side = Tint.Hash(seed, 6) < 0.5f ? -1f : 1f;
            float w2 = width * 0.58f, d2 = depth * 0.6f, h2 = 2.9f;
            var c2 = new Vector3(side * (hw - ParapetThickness - w2 * 0.5f), h1, hd - ParapetThickness - d2 * 0.5f);
            b.AddBox(c2 + new Vector3(0f, h2 * 0.5f, 0f), new Vector3(w2, h2, d2), new BoxFaceColors(wall, roof, wall));
            Parapet(b, c2, w2, d2, h2, Tint.Shade(wall, 1.03f), seed + 7);
            b.PushPlacement(c2);
            Door(b, new Vector3(-side * w2 * 0.2f, 0f, -d2 * 0.5f), 0.95f, 1.95f, paint);
            WindowRow(b, w2, Vector3.back, d2 * 0.5f, h2 * 0.55f, -side * w2 * 0.2f, paint, seed + 8, 0.85f);
            WindowRow(b, d2, side > 0f ? Vector3.right : Vector3.left, w2 * 0.5f, h2 * 0.55f, float.NaN, paint, seed + 9, 0.85f);
            WindowRow(b, w2, Vector3.forward, d2 * 0.5f, h2 * 0.55f, float.NaN, paint, seed + 10, 0.85f);
            b.PopPlacement();
            // an outside stair up the other side wall to the terrace
            float sx = -side * (hw + 0.5f);
            int steps = (int)MathF.Ceiling(h1 / 0.3f);
            float run = 0.3f;
            float z0 = -hd + 0.5f;
            for (int i = 0; i < steps; i++)
            {
                float top = (i + 1) * h1 / steps;
                b.AddBox(new Vector3(sx, (top - 0.4f) * 0.5f, z0 + run * (i + 0.5f)), new Vector3(1f, top + 0.4f, run), Tint.Shade(wall, 0.95f));
            }
            boxes.Add(SolidModel.Between(c2 + new Vector3(-w2 * 0.5f, 0f, -d2 * 0.5f), c2 + new Vector3(w2 * 0.5f, h2 + ParapetHeight, d2 * 0.5f)));
            boxes.Add(SolidModel.Between(new Vector3(sx - 0.5f, 0f, z0), new Vector3(sx + 0.5f, h1 * 0.5f, z0 + run * steps)));
            RoofClutter(b, new Vector3(-side * hw * 0.35f, h1, -hd * 0.35f), seed);
        }
        else
        {
            RoofClutter(b, new Vector3(0f, h1, 0f), seed);
        }

        return new SolidModel(b.ToMesh(floors >= 2 ? "Mud house (two storeys)" : "Mud house"), boxes);
    }

    /// <summary>A low wall round the edge of a roof, with raised corners.</summary>
    private static void Parapet(MeshBuilder b, Vector3 at, float width, float depth, float roofY, Color color, int seed)
    {
        float t = ParapetThickness, ph = ParapetHeight;
        float y = roofY + ph * 0.5f;
        float hw = width * 0.5f, hd = depth * 0.5f;
        // front and back run the full width, the sides fit between them: no two pieces overlap
        b.AddBox(at + new Vector3(0f, y, -hd + t * 0.5f), new Vector3(width, ph, t), color);
        b.AddBox(at + new Vector3(0f, y, hd - t * 0.5f), new Vector3(width, ph, t), color);
        b.AddBox(at + new Vector3(-hw + t * 0.5f, y, 0f), new Vector3(t, ph, depth - 2f * t), color);
        b.AddBox(at + new Vector3(hw - t * 0.5f, y, 0f), new Vector3(t, ph, depth - 2f * t), color);
        float corner = 0.22f + 0.12f * Tint.Hash(seed, 20);
        for (int i = 0; i < 4; i++)
        {
            float sx = i % 2 == 0 ? -1f : 1f, sz = i < 2 ? -1f : 1f;
            b.AddBox(at + new Vector3(sx * (hw - 0.3f), roofY + ph + corner * 0.5f, sz * (hd - t * 0.5f)), new Vector3(0.6f, corner, t), color);
        }
        // a drain spout through the front parapet
        b.AddBox(at + new Vector3(hw * 0.5f, roofY + 0.12f, -hd - 0.25f), new Vector3(0.16f, 0.12f, 0.6f), DarkWood);
    }

    /// <summary>The ends of the roof beams poking out under the parapet on the front and back.</summary>
    private static void BeamEnds(MeshBuilder b, float width, float depth, float y)
    {
        int n = Math.Max(2, (int)(width / 0.9f));
        for (int i = 0; i < n; i++)
        {
            float x = -width * 0.5f + width * (i + 0.5f) / n;
            b.AddBox(new Vector3(x, y, -depth * 0.5f - 0.1f), new Vector3(0.16f, 0.16f, 0.4f), DarkWood);
            b.AddBox(new Vector3(x, y, depth * 0.5f + 0.1f), new Vector3(0.16f, 0.16f, 0.4f), DarkWood);
        }
    }

    /// <summary>A doorway on the wall whose outer face is at <paramref name="bottomCenter"/>.z (front wall, facing -Z).</summary>
    private static void Door(MeshBuilder b, Vector3 bottomCenter, float width, float height, Color leaf)
    {
        var c = bottomCenter;
        b.AddBox(c + new Vector3(0f, height * 0.5f, -0.05f), new Vector3(width, height, 0.1f), leaf);
        float f = 0.16f;
        var frame = Tint.Shade(Wood, 0.95f);
        b.AddBox(c + new Vector3(0f, height + f * 0.5f, -0.08f), new Vector3(width + 2f * f + 0.3f, f, 0.16f), frame);
        b.AddBox(c + new Vector3(-(width + f) * 0.5f, height * 0.5f, -0.07f), new Vector3(f, height, 0.14f), frame);
        b.AddBox(c + new Vector3((width + f) * 0.5f, height * 0.5f, -0.07f), new Vector3(f, height, 0.14f), frame);
        b.AddBox(c + new Vector3(0f, 0.08f, -0.35f), new Vector3(width + 0.5f, 0.16f, 0.5f), Tint.Shade(Whitewash, 0.7f));
    }

    /// <summary>
    /// Windows along one wall: <paramref name="normal"/> is the wall's outward direction and
    /// <paramref name="offset"/> its distance from the centre; <paramref name="skipAt"/> leaves room for a door.
    /// </summary>
    private static void WindowRow(MeshBuilder b, float wallLength, Vector3 normal, float offset, float y, float skipAt, Color paint, int seed, float scale = 1f)
    {
        int count = Math.Max(1, (int)((wallLength - 1f) / 2.9f));
        float spacing = wallLength / count;
        for (int i = 0; i < count; i++)
        {
            float u = -wallLength * 0.5f + spacing * (i + 0.5f);
            if (!float.IsNaN(skipAt) && MathF.Abs(u - skipAt) < 1.4f) continue;
            if (Tint.Hash(seed, 30 + i) < 0.18f) continue;   // a blank stretch of wall now and then
            // the window's own -Z is the wall's outside
            var rot = Quaternion.LookRotation(-normal);
            var along = rot * Vector3.right;
            b.PushPlacement(normal * offset + along * u + new Vector3(0f, y, 0f), rot);
            float w = 0.72f * scale, h = 0.82f * scale;
            b.AddBox(new Vector3(0f, 0f, -0.05f), new Vector3(w, h, 0.1f), Dark);
            b.AddBox(new Vector3(0f, h * 0.5f + 0.08f, -0.08f), new Vector3(w + 0.4f, 0.14f, 0.16f), Wood);
            b.AddBox(new Vector3(0f, -h * 0.5f - 0.05f, -0.07f), new Vector3(w + 0.16f, 0.1f, 0.14f), Tint.Shade(Whitewash, 0.8f));
            if (Tint.Hash(seed, 50 + i) < 0.45f)
            {
                var shutter = Tint.Shade(paint, 0.9f + 0.2f * Tint.Hash(seed, 60 + i));
                b.AddBox(new Vector3(-w * 0.5f - w * 0.26f, 0f, -0.07f), new Vector3(w * 0.5f, h, 0.06f), shutter);
                b.AddBox(new Vector3(w * 0.5f + w * 0.26f, 0f, -0.07f), new Vector3(w * 0.5f, h, 0.06f), shutter);
            }
            b.PopPlacement();
        }
    }

    /// <summary>What stands on a roof: a water tank, a dish, a pile of brushwood, washing on a line.</summary>
    private static void RoofClutter(MeshBuilder b, Vector3 at, int seed)
    {
        float r = Tint.Hash(seed, 70);
        if (r < 0.35f)
        {
            var tank = Tint.Hash(seed, 71) < 0.5f ? new Color(0.16f, 0.17f, 0.19f) : Rust;
            b.AddBox(at + new Vector3(0.8f, 0.2f, 0.6f), new Vector3(1.1f, 0.4f, 1.1f), DarkWood);
            b.AddCylinder(at + new Vector3(0.8f, 0.92f, 0.6f), 0.52f, 1.05f, tank, 10);
        }
        else if (r < 0.6f)
        {
            b.AddCylinder(at + new Vector3(-0.6f, 0f, 0.9f), at + new Vector3(-0.6f, 1.1f, 0.9f), 0.05f, new Color(0.7f, 0.7f, 0.7f), 5);
            b.PushPlacement(at + new Vector3(-0.6f, 1.25f, 0.75f), Quaternion.Euler(-55f, 160f, 0f));
            b.AddCylinder(Vector3.zero, 0.45f, 0.06f, new Color(0.86f, 0.86f, 0.84f), 10);
            b.PopPlacement();
        }
        else
        {
            for (int i = 0; i < 5; i++)
            {
                float a = i * 0.37f;
                b.AddCylinder(at + new Vector3(-1.2f + 0.1f * i, 0.12f + 0.08f * (i % 2), -0.6f), at + new Vector3(0.4f + 0.1f * i, 0.12f + 0.08f * (i % 2), -0.6f + a), 0.07f, Tint.Shade(Wood, 0.8f + 0.1f * (i % 3)), 4);
            }
        }
        if (Tint.Hash(seed, 72) < 0.55f)
        {
            // washing on a line between two poles
            var p0 = at + new Vector3(-1.5f, 0f, 1.4f);
            var p1 = at + new Vector3(1.6f, 0f, 1.4f);
            b.AddCylinder(p0, p0 + new Vector3(0f, 1.7f, 0f), 0.04f, DarkWood, 4);
            b.AddCylinder(p1, p1 + new Vector3(0f, 1.7f, 0f), 0.04f, DarkWood, 4);
            b.AddCylinder(p0 + new Vector3(0f, 1.65f, 0f), p1 + new Vector3(0f, 1.65f, 0f), 0.015f, DarkWood, 3);
            for (int i = 0; i < 4; i++)
            {
                float x = -1.15f + i * 0.75f;
                b.AddBox(at + new Vector3(x, 1.3f, 1.4f), new Vector3(0.5f, 0.65f, 0.04f), Tint.Pick(ClothColors, seed, 80 + i));
            }
        }
    }

    // ---- the prayer hall ----

    /// <summary>
    /// A whitewashed hall with crenellated parapets, a dome on an eight-sided drum and a minaret at its
    /// front right corner: the tallest thing in the village and the first landmark the eye finds.
    /// </summary>
    public static SolidModel Mosque(float size, int seed)
    {
        var b = new MeshBuilder();
        size = MathF.Max(8f, size);
        float h = 5.6f, hs = size * 0.5f;
        var wall = Whitewash;
        var trim = new Color(0.80f, 0.74f, 0.62f);
        var dome = new Color(0.24f, 0.56f, 0.56f);
        var gold = new Color(0.86f, 0.70f, 0.30f);

        b.AddBox(new Vector3(0f, (0.35f - Footing) * 0.5f, 0f), new Vector3(size + 0.5f, 0.35f + Footing, size + 0.5f), trim);
        b.AddBox(new Vector3(0f, h * 0.5f, 0f), new Vector3(size, h, size), new BoxFaceColors(wall, Tint.Shade(wall, 0.92f), wall));
        Parapet(b, Vector3.zero, size, size, h, wall, seed);
        // merlons along the parapet
        int n = (int)(size / 1.1f);
        for (int i = 1; i < n; i++)
        {
            float u = -hs + size * i / n;
            b.AddBox(new Vector3(u, h + ParapetHeight + 0.15f, -hs + ParapetThickness * 0.5f), new Vector3(0.4f, 0.3f, ParapetThickness), wall);
            b.AddBox(new Vector3(u, h + ParapetHeight + 0.15f, hs - ParapetThickness * 0.5f), new Vector3(0.4f, 0.3f, ParapetThickness), wall);
        }
        b.AddBox(new Vector3(0f, h - 0.5f, -hs - 0.04f), new Vector3(size, 0.25f, 0.08f), dome);   // a painted band

        // arched doorway in a raised frame, arched windows on the sides
        Arch(b, new Vector3(0f, 0f, -hs), 1.8f, 2.6f, trim, Dark);
        for (int i = -1; i <= 1; i += 2)
        {
            Arch(b, new Vector3(i * hs * 0.55f, 1.5f, -hs), 0.7f, 1.1f, trim, Dark);
            foreach (var normal in new[] { Vector3.left, Vector3.right, Vector3.forward })
            {
                var rot = Quaternion.LookRotation(-normal);
                b.PushPlacement(normal * hs + rot * new Vector3(i * hs * 0.45f, 1.5f, 0f), rot);
                Arch(b, Vector3.zero, 0.7f, 1.1f, trim, Dark);
                b.PopPlacement();
            }
        }

        // drum and dome
        float drumR = size * 0.3f, drumH = 1.4f;
        b.AddTaper(new Vector3(0f, h - 0.1f, 0f), drumR, drumR, drumH + 0.1f, wall, 8, false, 22.5f);
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45f + 22.5f + 22.5f) * Mathf.Deg2Rad;
            float inR = drumR * MathF.Cos(22.5f * Mathf.Deg2Rad);
            var normal = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var rot = Quaternion.LookRotation(-normal);
            b.PushPlacement(normal * inR + new Vector3(0f, h + 0.35f, 0f), rot);
            Arch(b, Vector3.zero, 0.42f, 0.55f, null, Dark);
            b.PopPlacement();
        }
        float domeR = drumR * 0.9f;
        float domeBase = h + drumH;
        b.PushPlacement(new Vector3(0f, domeBase, 0f), Quaternion.identity, new Vector3(1f, 1.15f, 1f));
        b.AddSphere(Vector3.zero, domeR, dome, 18, 12, true);
        b.PopPlacement();
        float domeTop = domeBase + domeR * 1.15f;
        b.AddCylinder(new Vector3(0f, domeTop - 0.1f, 0f), new Vector3(0f, domeTop + 1.2f, 0f), 0.06f, gold, 5);
        b.AddSphere(new Vector3(0f, domeTop + 0.5f, 0f), 0.2f, gold, 8, 5, true);
        b.AddSphere(new Vector3(0f, domeTop + 0.9f, 0f), 0.13f, gold, 8, 5, true);

        // the minaret
        var m = new Vector3(hs + 1.2f, 0f, -hs + 1.2f);
        float baseH = 7f, shaftTop = 16.5f;
        b.AddBox(m + new Vector3(0f, (baseH - Footing) * 0.5f, 0f), new Vector3(2.6f, baseH + Footing, 2.6f), new BoxFaceColors(wall, trim, wall));
        b.AddBox(m + new Vector3(0f, baseH + 0.1f, 0f), new Vector3(2.9f, 0.2f, 2.9f), trim);
        foreach (var normal in new[] { Vector3.back, Vector3.right, Vector3.forward })
        {
            var rot = Quaternion.LookRotation(-normal);
            b.PushPlacement(m + normal * 1.3f + new Vector3(0f, 4.2f, 0f), rot);
            Arch(b, Vector3.zero, 0.35f, 0.8f, null, Dark);
            b.PopPlacement();
        }
        b.AddTaper(m + new Vector3(0f, baseH + 0.2f, 0f), 1.1f, 0.95f, shaftTop - baseH - 0.2f, wall, 8, false, 22.5f);
        b.AddTaper(m + new Vector3(0f, shaftTop - 2.2f, 0f), 1.05f, 1.7f, 0.5f, trim, 8, false, 22.5f);
        b.AddTaper(m + new Vector3(0f, shaftTop - 1.7f, 0f), 1.7f, 1.7f, 0.7f, wall, 8, false, 22.5f);
        b.AddTaper(m + new Vector3(0f, shaftTop, 0f), 0.8f, 0.8f, 1.6f, wall, 8, false, 22.5f);
        for (int i = 0; i < 4; i++)
        {
            float a = (i * 90f + 45f) * Mathf.Deg2Rad;
            var normal = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.PushPlacement(m + normal * 0.74f + new Vector3(0f, shaftTop + 0.6f, 0f), Quaternion.LookRotation(-normal));
            Arch(b, Vector3.zero, 0.3f, 0.55f, null, Dark);
            b.PopPlacement();
        }
        b.AddTaper(m + new Vector3(0f, shaftTop + 1.6f, 0f), 1.05f, 0f, 2.3f, dome, 8, false, 22.5f);
        b.AddCylinder(m + new Vector3(0f, shaftTop + 3.8f, 0f), m + new Vector3(0f, shaftTop + 4.6f, 0f), 0.05f, gold, 5);

        var boxes = new List<Bounds>
        {
            SolidModel.Between(new Vector3(-hs, 0f, -hs), new Vector3(hs, h + ParapetHeight, hs)),
            SolidModel.Between(new Vector3(-drumR, h, -drumR), new Vector3(drumR, domeTop, drumR)),
            SolidModel.Between(m + new Vector3(-1.3f, 0f, -1.3f), m + new Vector3(1.3f, baseH + 0.2f, 1.3f)),
            SolidModel.Between(m + new Vector3(-1.0f, baseH, -1.0f), m + new Vector3(1.0f, shaftTop + 3.9f, 1.0f)),
        };
        return new SolidModel(b.ToMesh("Prayer hall"), boxes);
    }

    /// <summary>
    /// An arched opening on a wall facing -Z whose bottom centre is <paramref name="bottom"/>: a dark
    /// panel with a round head, in an optional raised frame.
    /// </summary>
    private static void Arch(MeshBuilder b, Vector3 bottom, float width, float height, Color? frame, Color inside)
    {
        float r = width * 0.5f;
        if (frame is { } f)
        {
            float fr = r + 0.22f;
            b.AddBox(bottom + new Vector3(0f, height * 0.5f, -0.03f), new Vector3(width + 0.44f, height, 0.06f), f);
            b.AddCylinder(bottom + new Vector3(0f, height, 0f), bottom + new Vector3(0f, height, -0.06f), fr, f, 14);
        }
        b.AddBox(bottom + new Vector3(0f, height * 0.5f, -0.06f), new Vector3(width, height, 0.12f), inside);
        b.AddCylinder(bottom + new Vector3(0f, height, 0f), bottom + new Vector3(0f, height, -0.12f), r, inside, 12);
    }

    // ---- market ----

    /// <summary>
    /// Two facing rows of market stalls along x across a paved aisle (the model's origin is the aisle's
    /// middle): wooden counters with goods, poles and bright awnings, some striped.
    /// </summary>
    public static SolidModel Market(int stallsPerRow, float aisle, int seed)
    {
        var b = new MeshBuilder();
        stallsPerRow = Math.Clamp(stallsPerRow, 1, 8);
        float stallW = 2.8f, gap = 0.5f;
        float rowLen = stallsPerRow * stallW + (stallsPerRow - 1) * gap;
        var boxes = new List<Bounds>();
        int k = 0;
        for (int row = 0; row < 2; row++)
        {
            float zFront = row == 0 ? -aisle * 0.5f : aisle * 0.5f;
            var facing = row == 0 ? Quaternion.Euler(0f, 180f, 0f) : Quaternion.identity;
            for (int i = 0; i < stallsPerRow; i++, k++)
            {
                float x = -rowLen * 0.5f + stallW * 0.5f + i * (stallW + gap);
                // each stall's own -Z faces the aisle
                var at = new Vector3(x, 0f, zFront + (row == 0 ? -1f : 1f) * 0.9f);
                b.PushPlacement(at, facing);
                Stall(b, stallW, seed * 31 + k);
                b.PopPlacement();
                var lo = at + new Vector3(-stallW * 0.5f, 0f, -0.9f);
                var hi = at + new Vector3(stallW * 0.5f, 2.9f, 0.9f);
                boxes.Add(SolidModel.Between(lo, hi));
            }
        }
        // a well at one end of the aisle
        var well = new Vector3(rowLen * 0.5f + 2.2f, 0f, 0f);
        var stone = new Color(0.66f, 0.58f, 0.48f);
        b.AddTaper(well + new Vector3(0f, -0.3f, 0f), 1.0f, 1.0f, 1.1f, stone, 10, false);
        b.AddTaper(well + new Vector3(0f, 0.78f, 0f), 0.8f, 0.8f, 0.04f, new Color(0.10f, 0.12f, 0.13f), 10, false);
        b.AddCylinder(well + new Vector3(-0.9f, 0.5f, 0f), well + new Vector3(-0.9f, 2.3f, 0f), 0.07f, DarkWood, 5);
        b.AddCylinder(well + new Vector3(0.9f, 0.5f, 0f), well + new Vector3(0.9f, 2.3f, 0f), 0.07f, DarkWood, 5);
        b.AddCylinder(well + new Vector3(-1.0f, 2.2f, 0f), well + new Vector3(1.0f, 2.2f, 0f), 0.08f, Wood, 5);
        b.AddCylinder(well + new Vector3(0f, 2.2f, 0f), well + new Vector3(0f, 1.3f, 0f), 0.01f, DarkWood, 3);
        b.AddCylinder(well + new Vector3(0f, 1.1f, 0f), 0.16f, 0.3f, Wood, 8);
        boxes.Add(SolidModel.Between(well + new Vector3(-1.0f, 0f, -1.0f), well + new Vector3(1.0f, 1.1f, 1.0f)));
        return new SolidModel(b.ToMesh("Market"), boxes);
    }

    private static void Stall(MeshBuilder b, float width, int seed)
    {
        float hw = width * 0.5f;
        var wood = Tint.Shade(Wood, 0.85f + 0.25f * Tint.Hash(seed, 1));
        // counter at the front, a back board
        b.AddBox(new Vector3(0f, 0.45f, -0.45f), new Vector3(width - 0.2f, 0.9f, 0.8f), new BoxFaceColors(wood, Tint.Shade(wood, 1.1f), wood));
        b.AddBox(new Vector3(0f, 0.9f, 0.78f), new Vector3(width - 0.2f, 1.8f, 0.08f), Tint.Shade(wood, 0.8f));
        // goods on the counter
        Color[] goods =
        {
            new(0.92f, 0.55f, 0.14f), new(0.80f, 0.18f, 0.14f), new(0.50f, 0.68f, 0.22f), new(0.94f, 0.82f, 0.28f), new(0.55f, 0.30f, 0.40f),
        };
        for (int i = 0; i < 4; i++)
        {
            float x = -hw + 0.5f + i * (width - 1f) / 3f;
            var good = Tint.Pick(goods, seed, 10 + i);
            b.AddBox(new Vector3(x, 1.0f, -0.5f), new Vector3(0.5f, 0.2f, 0.42f), new BoxFaceColors(Tint.Shade(Wood, 0.7f), good, Wood));
        }
        // sacks in front
        for (int i = 0; i < 2; i++)
        {
            var sack = Tint.Shade(new Color(0.72f, 0.62f, 0.44f), 0.9f + 0.2f * Tint.Hash(seed, 20 + i));
            float x = (i == 0 ? -1f : 1f) * (hw - 0.45f);
            b.PushPlacement(new Vector3(x, 0.32f, -1.1f), Quaternion.identity, new Vector3(1f, 1.3f, 1f));
            b.AddSphere(Vector3.zero, 0.3f, sack, 7, 5, false);
            b.PopPlacement();
        }
        // poles and the awning, sloping down towards the aisle
        float front = 2.35f, back = 2.85f, depth = 2.1f;
        b.AddCylinder(new Vector3(-hw + 0.08f, 0f, -0.95f), new Vector3(-hw + 0.08f, front, -0.95f), 0.06f, DarkWood, 5);
        b.AddCylinder(new Vector3(hw - 0.08f, 0f, -0.95f), new Vector3(hw - 0.08f, front, -0.95f), 0.06f, DarkWood, 5);
        b.AddCylinder(new Vector3(-hw + 0.08f, 0f, 0.85f), new Vector3(-hw + 0.08f, back, 0.85f), 0.06f, DarkWood, 5);
        b.AddCylinder(new Vector3(hw - 0.08f, 0f, 0.85f), new Vector3(hw - 0.08f, back, 0.85f), 0.06f, DarkWood, 5);
        float tilt = MathF.Atan2(back - front, 1.8f) * Mathf.Rad2Deg;
        b.PushPlacement(new Vector3(0f, (front + back) * 0.5f + 0.06f, -0.05f), Quaternion.Euler(-tilt, 0f, 0f));
        var cloth = Tint.Pick(ClothColors, seed, 2);
        if (Tint.Hash(seed, 3) < 0.45f)
        {
            var second = Tint.Hash(seed, 4) < 0.5f ? ClothColors[5] : Tint.Shade(cloth, 0.6f);
            int stripes = 5;
            for (int s = 0; s < stripes; s++)
            {
                float x = -hw - 0.1f + (width + 0.2f) * (s + 0.5f) / stripes;
                b.AddBox(new Vector3(x, 0f, 0f), new Vector3((width + 0.2f) / stripes, 0.05f, depth), s % 2 == 0 ? cloth : second);
            }
        }
        else
        {
            b.AddBox(Vector3.zero, new Vector3(width + 0.2f, 0.05f, depth), cloth);
        }
        // a valance hanging at the front edge
        b.AddBox(new Vector3(0f, -0.15f, -depth * 0.5f + 0.02f), new Vector3(width + 0.2f, 0.3f, 0.04f), Tint.Shade(cloth, 0.85f));
        b.PopPlacement();
    }

    // ---- metal sheds ----

    /// <summary>A shed of corrugated sheets, partly rusted, with a sloping roof and an open front.</summary>
    public static SolidModel MetalShed(float width, float depth, int seed)
    {
        var b = new MeshBuilder();
        width = MathF.Max(2.5f, width);
        depth = MathF.Max(2f, depth);
        float hFront = 2.7f, hBack = 2.2f;
        float hw = width * 0.5f, hd = depth * 0.5f;
        var sheet = Tint.Hash(seed, 1) < 0.5f ? Galvanised : new Color(0.50f, 0.58f, 0.62f);
        b.AddBox(new Vector3(0f, (0.1f - 0.4f) * 0.5f, 0f), new Vector3(width + 0.1f, 0.5f, depth + 0.1f), new Color(0.55f, 0.53f, 0.50f));
        b.AddBox(new Vector3(0f, hBack * 0.5f, 0f), new Vector3(width, hBack, depth), new BoxFaceColors(sheet, Tint.Shade(sheet, 0.8f), sheet));
        // the gable strip up to the sloping roof on the front
        b.AddBox(new Vector3(0f, hBack + (hFront - hBack) * 0.5f, -hd + 0.5f), new Vector3(width, hFront - hBack, 1f), sheet);
        // ribs on the sides and back; some sheets rusted
        for (int side = 0; side < 3; side++)
        {
            var normal = side switch { 0 => Vector3.left, 1 => Vector3.right, _ => Vector3.forward };
            float len = side == 2 ? width : depth;
            float off = side == 2 ? hd : hw;
            var rot = Quaternion.LookRotation(-normal);
            int ribs = (int)(len / 0.42f);
            for (int i = 0; i < ribs; i++)
            {
                float u = -len * 0.5f + len * (i + 0.5f) / ribs;
                bool rusty = Tint.Hash(seed, 10 + side * 40 + i / 3) < 0.3f;
                b.PushPlacement(normal * off + rot * new Vector3(u, hBack * 0.5f, 0f), rot);
                b.AddBox(new Vector3(0f, 0f, -0.03f), new Vector3(0.08f, hBack - 0.05f, 0.06f), rusty ? Rust : Tint.Shade(sheet, 1.06f));
                b.PopPlacement();
            }
        }
        // an open front: a dark doorway and one rusty sheet leaning beside it
        b.AddBox(new Vector3(-hw * 0.25f, 1.0f, -hd - 0.04f), new Vector3(width * 0.45f, 2.0f, 0.08f), Dark);
        b.PushPlacement(new Vector3(hw * 0.45f, 1.0f, -hd - 0.35f), Quaternion.Euler(-12f, 8f, 0f));
        b.AddBox(Vector3.zero, new Vector3(1.0f, 2.0f, 0.05f), Rust);
        b.PopPlacement();
        // the sloping roof, overhanging
        float slope = MathF.Atan2(hFront - hBack, depth) * Mathf.Rad2Deg;
        b.PushPlacement(new Vector3(0f, (hFront + hBack) * 0.5f + 0.05f, 0f), Quaternion.Euler(slope, 0f, 0f));
        int strips = (int)(width / 0.5f);
        for (int i = 0; i < strips; i++)
        {
            float x = -hw - 0.15f + (width + 0.3f) * (i + 0.5f) / strips;
            var c = Tint.Hash(seed, 200 + i / 2) < 0.45f ? Rust : Tint.Shade(Rust, 0.8f + 0.3f * Tint.Hash(seed, 300 + i));
            b.AddBox(new Vector3(x, (i % 2) * 0.03f, 0f), new Vector3((width + 0.3f) / strips, 0.05f, depth + 0.5f), c);
        }
        b.PopPlacement();
        return new SolidModel(b.ToMesh("Metal shed"), new List<Bounds> { SolidModel.Between(new Vector3(-hw, 0f, -hd), new Vector3(hw, hFront, hd)) });
    }

    // ---- walls ----

    /// <summary>
    /// A compound wall along local X from -length/2 to +length/2: mud-brick panels of slightly
    /// different heights under a rounded cap, with buttresses now and then.
    /// </summary>
    public static SolidModel MudWall(float length, float height, int seed)
    {
        var b = new MeshBuilder();
        length = MathF.Max(1f, length);
        float t = 0.45f;
        var wall = Tint.Pick(MudColors, seed, 1);
        int panels = Math.Max(1, (int)MathF.Round(length / 3f));
        float pl = length / panels;
        var boxes = new List<Bounds>();
        b.AddBox(new Vector3(0f, (0.15f - Footing) * 0.5f, 0f), new Vector3(length + 0.1f, 0.15f + Footing, t + 0.14f), Tint.Shade(wall, 0.8f));
        for (int i = 0; i < panels; i++)
        {
            float x = -length * 0.5f + pl * (i + 0.5f);
            float h = height + (Tint.Hash(seed, 10 + i) - 0.5f) * 0.5f;
            if (Tint.Hash(seed, 30 + i) < 0.12f) h *= 0.6f;   // a stretch fallen down
            var shade = Tint.Shade(wall, 0.94f + 0.1f * Tint.Hash(seed, 20 + i));
            b.AddBox(new Vector3(x, h * 0.5f, 0f), new Vector3(pl, h, t), new BoxFaceColors(shade, Tint.Shade(shade, 1.05f), shade));
            b.AddBox(new Vector3(x, h + 0.06f, 0f), new Vector3(pl - 0.04f, 0.12f, t + 0.08f), Tint.Shade(shade, 1.08f));
            if (i > 0 && i % 2 == 0)
                b.AddBox(new Vector3(x - pl * 0.5f, h * 0.4f, 0f), new Vector3(0.5f, h * 0.8f, t + 0.3f), Tint.Shade(shade, 0.95f));
            boxes.Add(SolidModel.Between(new Vector3(x - pl * 0.5f, 0f, -t * 0.5f), new Vector3(x + pl * 0.5f, h + 0.12f, t * 0.5f)));
        }
        return new SolidModel(b.ToMesh("Compound wall"), boxes);
    }
}
