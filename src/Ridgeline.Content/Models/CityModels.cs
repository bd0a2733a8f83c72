using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Content.Models;

/// <summary>
/// The city's buildings and street furniture, each standing on y = 0 in its own space with its front
/// towards -Z: flat-roofed storey blocks with parapets and their roof clutter (stair housings, water
/// tanks, air-conditioning units, aerials), parked cars and the distant towers of the skyline.
/// </summary>
public static class CityModels
{
    /// <summary>Height of one storey of a city block.</summary>
    public const float Storey = 3.2f;
    /// <summary>Thickness of the roof slab over the top storey.</summary>
    public const float RoofSlab = 0.2f;
    /// <summary>How high a parapet stands over the roof: a sentry behind it shows from the chest up.</summary>
    public const float ParapetHeight = 0.9f;
    /// <summary>The low parapet of a one-storey shop, which has nothing on its roof.</summary>
    public const float LowParapetHeight = 0.45f;
    public const float ParapetThickness = 0.25f;

    public static readonly Color Asphalt = new(0.22f, 0.22f, 0.23f);
    public static readonly Color Paving = new(0.60f, 0.59f, 0.56f);
    public static readonly Color Kerb = new(0.70f, 0.69f, 0.66f);
    public static readonly Color Marking = new(0.88f, 0.86f, 0.78f);
    private static readonly Color Glass = new(0.22f, 0.30f, 0.36f);
    private static readonly Color LitGlass = new(0.55f, 0.62f, 0.64f);
    private static readonly Color RoofFelt = new(0.36f, 0.35f, 0.34f);
    private static readonly Color Metal = new(0.58f, 0.60f, 0.62f);
    private static readonly Color DarkMetal = new(0.25f, 0.26f, 0.28f);

    /// <summary>Facades: pale render, grey concrete, brick, sandstone, and a tiled blue-grey.</summary>
    private static readonly Color[] Facades =
    {
        new(0.80f, 0.77f, 0.70f), new(0.62f, 0.62f, 0.60f), new(0.62f, 0.36f, 0.28f), new(0.78f, 0.68f, 0.52f), new(0.52f, 0.58f, 0.63f),
    };
    private static readonly Color[] Awnings = { new(0.70f, 0.18f, 0.14f), new(0.16f, 0.40f, 0.30f), new(0.20f, 0.30f, 0.55f), new(0.85f, 0.60f, 0.15f) };
    private static readonly Color[] CarPaints =
    {
        new(0.72f, 0.12f, 0.10f), new(0.15f, 0.28f, 0.55f), new(0.85f, 0.85f, 0.82f), new(0.12f, 0.12f, 0.13f), new(0.86f, 0.66f, 0.12f), new(0.35f, 0.45f, 0.38f),
    };

    /// <summary>Top of the roof slab of a block of <paramref name="floors"/> storeys.</summary>
    public static float RoofTop(int floors) => Storey * Math.Max(1, floors) + RoofSlab;

    /// <summary>
    /// A flat-roofed block of storeys: shopfronts with awnings on the ground floor, a band of windows on
    /// every storey above, floor lines, the roof slab and a parapet all round (a low one on a one-storey
    /// shop). With <paramref name="clutter"/>, and more than one storey,
    /// the back half of the roof carries a stair housing, a water tank on legs, air-conditioning units and
    /// an aerial; the front half is kept clear (a sentry is posted there on a rooftop post). Physics: the
    /// body up to the roof, the four parapets and the larger roof clutter as boxes of their own.
    /// </summary>
    public static SolidModel StoreyBlock(float width, float depth, int floors, int seed, bool clutter)
    {
        floors = Math.Max(1, floors);
        var b = new MeshBuilder();
        var wall = Tint.Pick(Facades, seed, 1);
        var trim = Tint.Shade(wall, 0.82f);
        float hw = width * 0.5f, hd = depth * 0.5f;
        float parapetHeight = floors > 1 ? ParapetHeight : LowParapetHeight;
        float body = Storey * floors, roof = body + RoofSlab, top = roof + parapetHeight;
        var boxes = new List<Bounds> { SolidModel.Between(new Vector3(-hw, 0f, -hd), new Vector3(hw, roof, hd)) };

        b.AddBox(new Vector3(0f, body * 0.5f, 0f), new Vector3(width, body, depth), new BoxFaceColors(wall, RoofFelt, wall));
        b.AddBox(new Vector3(0f, body + RoofSlab * 0.5f, 0f), new Vector3(width + 0.3f, RoofSlab, depth + 0.3f), new BoxFaceColors(trim, RoofFelt, trim));
        // the parapet: a low wall round the roof with a coping, each side its own box in physics
        float py = roof + parapetHeight * 0.5f, t = ParapetThickness;
        (Vector3 at, Vector3 size)[] parapet =
        {
            (new Vector3(0f, py, -hd + t * 0.5f), new Vector3(width, parapetHeight, t)),
            (new Vector3(0f, py, hd - t * 0.5f), new Vector3(width, parapetHeight, t)),
            (new Vector3(-hw + t * 0.5f, py, 0f), new Vector3(t, parapetHeight, depth - 2f * t)),
            (new Vector3(hw - t * 0.5f, py, 0f), new Vector3(t, parapetHeight, depth - 2f * t)),
        };
        foreach (var (at, size) in parapet)
        {
            b.AddBox(at, size, new BoxFaceColors(wall, Tint.Shade(trim, 1.1f), wall));
            boxes.Add(new Bounds(at, size));
        }
        b.AddBox(new Vector3(0f, top + 0.04f, -hd + t * 0.5f), new Vector3(width + 0.1f, 0.08f, t + 0.1f), trim);
        b.AddBox(new Vector3(0f, top + 0.04f, hd - t * 0.5f), new Vector3(width + 0.1f, 0.08f, t + 0.1f), trim);
        for (int f = 1; f < floors; f++)
            b.AddBox(new Vector3(0f, Storey * f, 0f), new Vector3(width + 0.12f, 0.18f, depth + 0.12f), trim);

        // the ground floor: shopfronts and a door on the front, plain windows round the other sides
        var awning = Tint.Pick(Awnings, seed, 2);
        int shops = Math.Max(1, (int)(width / 4.5f));
        for (int i = 0; i < shops; i++)
        {
            float x = -hw + width * (i + 0.5f) / shops, w = width / shops - 1.1f;
            b.AddFacingQuad(new Vector3(x, 1.45f, -hd - 0.03f), Vector3.back, Vector3.up, w, 2.3f, i == shops / 2 ? DarkMetal : LitGlass);
            b.PushPlacement(new Vector3(x, 2.75f, -hd - 0.5f), Quaternion.Euler(-18f, 0f, 0f));
            b.AddBox(Vector3.zero, new Vector3(w + 0.3f, 0.07f, 1.0f), new BoxFaceColors(awning, awning, Tint.Shade(awning, 0.6f)));
            b.PopPlacement();
        }
        // windows on every storey above, on all four sides
        for (int f = floors > 1 ? 1 : 0; f < floors; f++)
        {
            float y = Storey * f + Storey * 0.55f;
            Windows(b, width, new Vector3(0f, y, -hd - 0.02f), Vector3.back, Vector3.right, seed, f);
            Windows(b, width, new Vector3(0f, y, hd + 0.02f), Vector3.forward, Vector3.left, seed, f + 7);
            Windows(b, depth, new Vector3(-hw - 0.02f, y, 0f), Vector3.left, Vector3.back, seed, f + 13);
            Windows(b, depth, new Vector3(hw + 0.02f, y, 0f), Vector3.right, Vector3.forward, seed, f + 19);
        }
        if (clutter && floors > 1) RoofClutter(b, boxes, hw, hd, roof, seed);
        return new SolidModel(b.ToMesh("Storey block"), boxes);
    }

    private static void Windows(MeshBuilder b, float length, Vector3 middle, Vector3 normal, Vector3 along, int seed, int row)
    {
        int count = Math.Max(1, (int)((length - 1f) / 2.6f));
        float spacing = length / count;
        for (int i = 0; i < count; i++)
        {
            var at = middle + along * (-length * 0.5f + spacing * (i + 0.5f));
            var glass = Tint.Hash(seed, row * 31 + i) < 0.18f ? LitGlass : Glass;
            b.AddFacingQuad(at, normal, Vector3.up, spacing * 0.62f, Storey * 0.48f, glass);
        }
    }

    /// <summary>A stair housing, a water tank on legs, air-conditioning units and an aerial on the back half of the roof.</summary>
    private static void RoofClutter(MeshBuilder b, List<Bounds> boxes, float hw, float hd, float roof, int seed)
    {
        float back = hd - 0.5f;
        // the stair housing with its door
        var stairs = new Vector3(-hw * 0.45f, roof, back - 1.6f);
        var size = new Vector3(MathF.Min(3.2f, hw * 0.8f), 2.4f, 2.6f);
        b.AddBox(stairs + new Vector3(0f, size.y * 0.5f, 0f), size, new BoxFaceColors(new Color(0.66f, 0.65f, 0.62f), RoofFelt, RoofFelt));
        b.AddFacingQuad(stairs + new Vector3(0f, 1.0f, -size.z * 0.5f - 0.02f), Vector3.back, Vector3.up, 0.9f, 1.9f, DarkMetal);
        boxes.Add(new Bounds(stairs + new Vector3(0f, size.y * 0.5f, 0f), size));
        // a water tank on four legs
        var tank = new Vector3(hw * 0.45f, roof, back - 1.3f);
        for (int i = 0; i < 4; i++)
        {
            var leg = tank + new Vector3(i % 2 == 0 ? -0.7f : 0.7f, 0f, i < 2 ? -0.7f : 0.7f);
            b.AddCylinder(leg, leg + new Vector3(0f, 1.3f, 0f), 0.07f, DarkMetal, 5);
        }
        var tankColor = Tint.Hash(seed, 5) < 0.5f ? new Color(0.42f, 0.32f, 0.24f) : new Color(0.70f, 0.72f, 0.72f);
        b.AddCylinder(tank + new Vector3(0f, 2.2f, 0f), 1.0f, 1.8f, tankColor, 12);
        b.AddCone(tank + new Vector3(0f, 3.1f, 0f), 1.05f, 0.5f, Tint.Shade(tankColor, 0.8f), 12);
        boxes.Add(SolidModel.Between(tank + new Vector3(-1f, 1.3f, -1f), tank + new Vector3(1f, 3.4f, 1f)));
        // air-conditioning units with their fan grilles, in a row across the middle of the roof
        int units = 2 + (int)(Tint.Hash(seed, 6) * 3f);
        for (int i = 0; i < units; i++)
        {
            var at = new Vector3(-hw * 0.6f + i * MathF.Min(1.8f, hw * 1.2f / units), roof + 0.4f, 0.8f);
            b.AddBox(at, new Vector3(1.1f, 0.8f, 0.8f), new BoxFaceColors(Metal, Tint.Shade(Metal, 1.1f), Metal));
            b.AddCylinder(at + new Vector3(0f, 0.41f, 0f), 0.3f, 0.02f, DarkMetal, 8);
        }
        // an aerial mast with cross bars, and a dish on some roofs
        var mast = new Vector3(hw - 1.2f, roof, back - 0.3f);
        float mh = 3.5f + 2.5f * Tint.Hash(seed, 7);
        b.AddCylinder(mast, mast + new Vector3(0f, mh, 0f), 0.05f, DarkMetal, 5);
        for (int i = 0; i < 3; i++)
            b.AddBox(mast + new Vector3(0f, mh - 0.4f - i * 0.6f, 0f), new Vector3(1.2f - i * 0.25f, 0.04f, 0.04f), DarkMetal);
        if (Tint.Hash(seed, 8) < 0.5f)
        {
            b.PushPlacement(new Vector3(-hw + 1.4f, roof + 0.9f, 0.4f), Quaternion.Euler(-35f, 200f, 0f));
            b.AddCylinder(Vector3.zero, 0.55f, 0.08f, new Color(0.85f, 0.85f, 0.83f), 10);
            b.PopPlacement();
            b.AddCylinder(new Vector3(-hw + 1.4f, roof, 0.4f), new Vector3(-hw + 1.4f, roof + 0.8f, 0.4f), 0.05f, DarkMetal, 5);
        }
    }

    /// <summary>A parked saloon car in one of the street colours, windows and wheels, about 4.3 long.</summary>
    public static SolidModel ParkedCar(int seed)
    {
        var b = new MeshBuilder();
        var paint = Tint.Pick(CarPaints, seed, 1);
        b.AddBox(new Vector3(0f, 0.6f, 0f), new Vector3(1.75f, 0.6f, 4.3f), new BoxFaceColors(paint, Tint.Shade(paint, 0.92f), DarkMetal));
        b.AddBox(new Vector3(0f, 1.15f, -0.15f), new Vector3(1.55f, 0.5f, 2.1f), new BoxFaceColors(Glass, paint, Glass));
        b.AddBox(new Vector3(0f, 1.42f, -0.15f), new Vector3(1.5f, 0.05f, 1.9f), paint);
        b.AddBox(new Vector3(0f, 0.5f, -2.16f), new Vector3(1.6f, 0.18f, 0.06f), DarkMetal);
        b.AddBox(new Vector3(0f, 0.5f, 2.16f), new Vector3(1.6f, 0.18f, 0.06f), DarkMetal);
        foreach (float sx in new[] { -0.6f, 0.6f })
        {
            b.AddBox(new Vector3(sx, 0.72f, -2.16f), new Vector3(0.3f, 0.14f, 0.04f), new Color(0.95f, 0.93f, 0.80f));
            b.AddBox(new Vector3(sx, 0.72f, 2.16f), new Vector3(0.3f, 0.12f, 0.04f), new Color(0.75f, 0.10f, 0.08f));
        }
        for (int i = 0; i < 4; i++)
        {
            float sx = i % 2 == 0 ? -1f : 1f, sz = i < 2 ? -1f : 1f;
            var at = new Vector3(sx * 0.82f, 0.32f, sz * 1.35f);
            b.AddCylinder(at - new Vector3(0.1f * sx, 0f, 0f), at + new Vector3(0.08f * sx, 0f, 0f), 0.32f, new Color(0.08f, 0.08f, 0.08f), 10);
        }
        return new SolidModel(b.ToMesh("Parked car"), new List<Bounds> { SolidModel.Between(new Vector3(-0.9f, 0f, -2.15f), new Vector3(0.9f, 1.45f, 2.15f)) });
    }

    /// <summary>A tower of the distant skyline: a box of storeys with window bands, a roof plant room and sometimes a mast.</summary>
    public static void AddSkylineTower(MeshBuilder b, Vector3 at, float width, float depth, float height, float yaw, int seed)
    {
        var wall = Tint.Pick(Facades, seed, 3);
        b.PushPlacement(at, Quaternion.Euler(0f, yaw, 0f));
        b.AddBox(new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth), new BoxFaceColors(wall, RoofFelt, wall));
        // dark bands of glass every storey or two, on the four sides
        float step = Storey * (Tint.Hash(seed, 4) < 0.5f ? 1f : 2f);
        for (float y = Storey * 1.5f; y < height - 1.5f; y += step)
        {
            b.AddFacingQuad(new Vector3(0f, y, -depth * 0.5f - 0.05f), Vector3.back, Vector3.up, width * 0.86f, Storey * 0.45f, Glass);
            b.AddFacingQuad(new Vector3(0f, y, depth * 0.5f + 0.05f), Vector3.forward, Vector3.up, width * 0.86f, Storey * 0.45f, Glass);
            b.AddFacingQuad(new Vector3(-width * 0.5f - 0.05f, y, 0f), Vector3.left, Vector3.up, depth * 0.86f, Storey * 0.45f, Glass);
            b.AddFacingQuad(new Vector3(width * 0.5f + 0.05f, y, 0f), Vector3.right, Vector3.up, depth * 0.86f, Storey * 0.45f, Glass);
        }
        b.AddBox(new Vector3(0f, height + 1.2f, 0f), new Vector3(width * 0.5f, 2.4f, depth * 0.5f), Tint.Shade(wall, 0.8f));
        if (Tint.Hash(seed, 5) < 0.35f)
            b.AddCylinder(new Vector3(0f, height + 2.4f, 0f), new Vector3(0f, height + 12f, 0f), 0.25f, DarkMetal, 5);
        b.PopPlacement();
    }
}
