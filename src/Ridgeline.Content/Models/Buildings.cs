using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Models;

/// <summary>
/// Low-poly buildings with vertex colours, each one mesh in its own space: the ground floor stands on
/// y = 0, the front (with the door) faces -Z.
/// </summary>
public static class Buildings
{
    public static readonly Color Glass = new(0.16f, 0.20f, 0.26f);
    public static readonly Color DoorWood = new(0.36f, 0.24f, 0.15f);
    public static readonly Color Frame = new(0.86f, 0.84f, 0.78f);
    public static readonly Color Concrete = new(0.62f, 0.60f, 0.56f);
    public static readonly Color Timber = new(0.48f, 0.34f, 0.22f);
    public static readonly Color DarkTimber = new(0.34f, 0.24f, 0.16f);

    /// <summary>
    /// A flat-roofed house: plinth, walls, a roof slab with a low parapet, a door with a small awning,
    /// windows with sills on every side, and something on the roof (a water tank or a vent box).
    /// <paramref name="floors"/> above one add a band between storeys and another row of windows.
    /// </summary>
    public static Mesh FlatRoofHouse(float width, float depth, float storeyHeight, int floors, Color wall, Color roof, Color trim, int seed = 0)
    {
        var b = new MeshBuilder();
        floors = Math.Max(1, floors);
        float height = storeyHeight * floors;
        float hw = width * 0.5f, hd = depth * 0.5f;

        b.AddBox(new Vector3(0, 0.15f, 0), new Vector3(width + 0.3f, 0.3f, depth + 0.3f), Concrete);
        b.AddBox(new Vector3(0, height * 0.5f + 0.15f, 0), new Vector3(width, height - 0.3f, depth), new BoxFaceColors(wall, roof, wall));
        // roof slab and parapet
        b.AddBox(new Vector3(0, height + 0.1f, 0), new Vector3(width + 0.35f, 0.2f, depth + 0.35f), new BoxFaceColors(trim, roof, trim));
        float pw = 0.22f, ph = 0.45f, py = height + 0.2f + ph * 0.5f;
        b.AddBox(new Vector3(0, py, -hd - 0.06f), new Vector3(width + 0.35f, ph, pw), trim);
        b.AddBox(new Vector3(0, py, hd + 0.06f), new Vector3(width + 0.35f, ph, pw), trim);
        b.AddBox(new Vector3(-hw - 0.06f, py, 0), new Vector3(pw, ph, depth + 0.1f), trim);
        b.AddBox(new Vector3(hw + 0.06f, py, 0), new Vector3(pw, ph, depth + 0.1f), trim);
        for (int f = 1; f < floors; f++)
            b.AddBox(new Vector3(0, storeyHeight * f, 0), new Vector3(width + 0.12f, 0.22f, depth + 0.12f), trim);

        // door, frame and awning on the front, a little off centre
        float doorX = (seed % 3 - 1) * width * 0.18f;
        b.AddBox(new Vector3(doorX, 1.2f, -hd - 0.03f), new Vector3(1.35f, 2.3f, 0.1f), Frame);
        b.AddBox(new Vector3(doorX, 1.15f, -hd - 0.07f), new Vector3(1.05f, 2.1f, 0.1f), DoorWood);
        b.AddBox(new Vector3(doorX + 0.35f, 1.15f, -hd - 0.13f), new Vector3(0.08f, 0.08f, 0.06f), new Color(0.8f, 0.7f, 0.3f));
        b.PushPlacement(new Vector3(doorX, 2.65f, -hd - 0.45f), Quaternion.Euler(-12f, 0, 0));
        b.AddBox(Vector3.zero, new Vector3(1.9f, 0.08f, 0.95f), new BoxFaceColors(trim * 0.9f, roof * 0.95f, trim * 0.7f));
        b.PopPlacement();
        b.AddBox(new Vector3(doorX, 0.38f, -hd - 0.5f), new Vector3(1.6f, 0.16f, 0.8f), Concrete * 0.95f);

        // windows
        for (int f = 0; f < floors; f++)
        {
            float wy = storeyHeight * f + storeyHeight * 0.58f;
            Windows(b, width, -hd, Vector3.back, Vector3.right, wy, f == 0 ? doorX : float.NaN, trim);
            Windows(b, width, hd, Vector3.forward, Vector3.left, wy, float.NaN, trim);
            Windows(b, depth, hw, Vector3.right, Vector3.forward, wy, float.NaN, trim);
            Windows(b, depth, -hw, Vector3.left, Vector3.back, wy, float.NaN, trim);
        }

        // on the roof
        float roofY = height + 0.2f;
        if (seed % 2 == 0)
        {
            var tank = new Vector3(hw * 0.45f, roofY, hd * 0.3f);
            for (int i = 0; i < 4; i++)
                b.AddCylinder(tank + new Vector3(i % 2 == 0 ? -0.45f : 0.45f, 0, i < 2 ? -0.45f : 0.45f), tank + new Vector3(i % 2 == 0 ? -0.45f : 0.45f, 0.8f, i < 2 ? -0.45f : 0.45f), 0.06f, DarkTimber, 5);
            b.AddCylinder(tank + new Vector3(0, 1.35f, 0), 0.7f, 1.1f, new Color(0.30f, 0.42f, 0.52f), 12);
        }
        else
        {
            b.AddBox(new Vector3(-hw * 0.4f, roofY + 0.35f, hd * 0.2f), new Vector3(1.2f, 0.7f, 0.9f), new Color(0.72f, 0.72f, 0.70f));
            b.AddBox(new Vector3(-hw * 0.4f, roofY + 0.36f, hd * 0.2f - 0.46f), new Vector3(0.8f, 0.5f, 0.04f), new Color(0.3f, 0.3f, 0.3f));
        }
        return b.ToMesh("House");
    }

    /// <summary>A row of windows on the wall <paramref name="offset"/> from the centre along <paramref name="normal"/>, about 2.4 m apart, leaving room for the door.</summary>
    private static void Windows(MeshBuilder b, float wallLength, float offset, Vector3 normal, Vector3 along, float y, float doorAt, Color trim)
    {
        int count = Math.Max(1, (int)((wallLength - 1f) / 2.4f));
        float spacing = wallLength / count;
        for (int i = 0; i < count; i++)
        {
            float u = -wallLength * 0.5f + spacing * (i + 0.5f);
            if (!float.IsNaN(doorAt) && MathF.Abs(u - doorAt) < 1.3f) continue;
            var c = normal * MathF.Abs(offset) + along * u + new Vector3(0, y, 0);
            var rot = Quaternion.LookRotation(-normal);   // the window's local -Z is the wall's outside
            b.PushPlacement(c, rot);
            b.AddBox(new Vector3(0, 0, -0.03f), new Vector3(1.15f, 1.25f, 0.1f), Frame);
            b.AddBox(new Vector3(0, 0.02f, -0.07f), new Vector3(0.95f, 1.05f, 0.08f), Glass);
            b.AddBox(new Vector3(0, 0.02f, -0.1f), new Vector3(0.06f, 1.05f, 0.04f), Frame);
            b.AddBox(new Vector3(0, -0.68f, -0.12f), new Vector3(1.3f, 0.1f, 0.26f), trim);
            b.PopPlacement();
        }
    }

    /// <summary>
    /// A timber watch tower: four splayed legs with cross braces, a plank platform with a railing, a
    /// pyramid roof on corner posts and a ladder up the front. Returns the height of the roof's tip.
    /// </summary>
    public static Mesh WatchTower(float platformHeight, out float roofTop)
    {
        var b = new MeshBuilder();
        float baseHalf = 2.2f, topHalf = 1.6f, legR = 0.16f;
        float h = platformHeight;
        for (int i = 0; i < 4; i++)
        {
            float sx = i % 2 == 0 ? -1f : 1f, sz = i < 2 ? -1f : 1f;
            b.AddCylinder(new Vector3(sx * baseHalf, -0.3f, sz * baseHalf), new Vector3(sx * topHalf, h, sz * topHalf), legR, DarkTimber, 6);
            b.AddBox(new Vector3(sx * baseHalf, 0.2f, sz * baseHalf), new Vector3(0.7f, 0.4f, 0.7f), Concrete);
        }
        // braces on each side: an X in every storey of the frame
        int storeys = Math.Max(1, (int)(h / 3.2f));
        for (int s = 0; s < storeys; s++)
        {
            float y0 = h * s / storeys, y1 = h * (s + 1) / storeys;
            float r0 = Mathf.Lerp(baseHalf, topHalf, y0 / h), r1 = Mathf.Lerp(baseHalf, topHalf, y1 / h);
            for (int side = 0; side < 4; side++)
            {
                Vector3 Corner(float r, float y, int k)
                {
                    // corners of the square ring at height y, in order round the tower
                    return k switch
                    {
                        0 => new Vector3(-r, y, -r),
                        1 => new Vector3(r, y, -r),
                        2 => new Vector3(r, y, r),
                        _ => new Vector3(-r, y, r),
                    };
                }
                var a0 = Corner(r0, y0, side); var b0 = Corner(r0, y0, (side + 1) % 4);
                var a1 = Corner(r1, y1, side); var b1 = Corner(r1, y1, (side + 1) % 4);
                b.AddCylinder(a0, b1, 0.07f, Timber, 4);
                b.AddCylinder(b0, a1, 0.07f, Timber, 4);
                b.AddCylinder(a1, b1, 0.08f, Timber, 4);
            }
        }
        // platform
        float ph = 0.25f, half = topHalf + 0.5f;
        b.AddBox(new Vector3(0, h + ph * 0.5f, 0), new Vector3(half * 2f, ph, half * 2f), new BoxFaceColors(DarkTimber, Timber * 1.08f, DarkTimber));
        // railing: posts and two rails, with a plank wall below on three sides
        float top = h + ph;
        for (int side = 0; side < 4; side++)
        {
            var dir = side switch { 0 => Vector3.back, 1 => Vector3.right, 2 => Vector3.forward, _ => Vector3.left };
            var along = Vector3.Cross(Vector3.up, dir);
            var mid = dir * (half - 0.08f);
            b.AddCylinder(mid - along * half + new Vector3(0, top, 0), mid - along * half + new Vector3(0, top + 1.1f, 0), 0.07f, DarkTimber, 4);
            b.AddCylinder(mid - along * half + new Vector3(0, top + 1.05f, 0), mid + along * half + new Vector3(0, top + 1.05f, 0), 0.05f, Timber, 4);
            b.AddCylinder(mid - along * half + new Vector3(0, top + 0.55f, 0), mid + along * half + new Vector3(0, top + 0.55f, 0), 0.04f, Timber, 4);
            if (side != 0)
            {
                b.PushPlacement(mid + new Vector3(0, top + 0.3f, 0), Quaternion.LookRotation(-dir));
                b.AddBox(Vector3.zero, new Vector3(half * 2f, 0.6f, 0.06f), Timber * 0.92f);
                b.PopPlacement();
            }
        }
        // roof on four corner posts
        float roofBase = top + 2.3f;
        for (int i = 0; i < 4; i++)
        {
            float sx = i % 2 == 0 ? -1f : 1f, sz = i < 2 ? -1f : 1f;
            b.AddCylinder(new Vector3(sx * (half - 0.1f), top, sz * (half - 0.1f)), new Vector3(sx * (half - 0.1f), roofBase, sz * (half - 0.1f)), 0.08f, DarkTimber, 4);
        }
        float roofH = 1.5f;
        b.AddTaper(new Vector3(0, roofBase, 0), (half + 0.55f) * MathF.Sqrt(2f), 0f, roofH, new Color(0.55f, 0.27f, 0.20f), 4, false, 45f);
        roofTop = roofBase + roofH;
        // ladder up the front
        float lx = 0.45f, lz = -topHalf - 0.35f;
        b.AddCylinder(new Vector3(-lx, 0f, lz - 0.9f), new Vector3(-lx, top + 0.9f, lz), 0.05f, Timber, 4);
        b.AddCylinder(new Vector3(lx, 0f, lz - 0.9f), new Vector3(lx, top + 0.9f, lz), 0.05f, Timber, 4);
        int rungs = (int)(top / 0.4f);
        for (int i = 1; i < rungs; i++)
        {
            float t = i / (float)rungs;
            float y = t * (top + 0.9f);
            float z = lz - 0.9f + 0.9f * t;
            b.AddCylinder(new Vector3(-lx, y, z), new Vector3(lx, y, z), 0.035f, Timber, 4);
        }
        return b.ToMesh("Watch tower");
    }
}
