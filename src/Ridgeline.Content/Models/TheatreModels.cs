/*
 * Builds low-poly scenery meshes with vertex colours and pairs them with the axis-aligned boxes
 * that stand for them in physics. Most methods fill a fresh MeshBuilder with primitives, turn it
 * into a Mesh and return it in a SolidModel; Block and Fir lean on Buildings and Props for their
 * shapes, and AddSnowMound draws into a builder the caller owns. No state is kept between calls:
 * variation comes from hashing the seed with a small key for each choice, so equal arguments
 * repeat the same choices. The boxes are worked out by hand beside the mesh, not measured from it,
 * so a change to a shape's size has to be made in both. Each PushPlacement is matched by a
 * PopPlacement before the next part is drawn in model space.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Content.Models;

/// <summary>
/// Buildings and props of the other theatres, each standing on y = 0 in its own space with its front
/// towards -Z: concrete blocks, corrugated warehouses, timber huts and log cabins with pitched roofs,
/// shipping containers, a harbour crane, storage tanks, flare stacks, pipe racks, concrete walls, fences,
/// tents, firs, lamp posts, a radar dome, a quay and a moored boat.
/// </summary>
public static class TheatreModels
{
    public static readonly Color Concrete = new(0.63f, 0.62f, 0.59f);
    public static readonly Color DarkConcrete = new(0.45f, 0.45f, 0.44f);
    public static readonly Color Steel = new(0.50f, 0.53f, 0.56f);
    public static readonly Color Dark = new(0.12f, 0.12f, 0.13f);
    public static readonly Color Snow = new(0.93f, 0.95f, 0.98f);
    public static readonly Color Log = new(0.45f, 0.31f, 0.19f);
    public static readonly Color Canvas = new(0.42f, 0.45f, 0.30f);

    /// <summary>
    /// Tint.Pick scales a hash by the array length, so 0.6 with four entries gives index 2. Adding,
    /// removing or reordering entries therefore recolours models already placed with a given seed.
    /// </summary>
    private static readonly Color[] BlockWalls = { new(0.78f, 0.74f, 0.66f), new(0.70f, 0.68f, 0.64f), new(0.76f, 0.66f, 0.56f), new(0.62f, 0.66f, 0.68f) };
    private static readonly Color[] SheetColors = { new(0.33f, 0.50f, 0.52f), new(0.62f, 0.36f, 0.24f), new(0.58f, 0.60f, 0.60f), new(0.40f, 0.46f, 0.34f) };
    private static readonly Color[] ContainerColors = { new(0.70f, 0.18f, 0.12f), new(0.15f, 0.33f, 0.60f), new(0.85f, 0.52f, 0.12f), new(0.20f, 0.48f, 0.30f), new(0.82f, 0.80f, 0.74f) };

    /// <summary>
    /// Wraps a single box in the list SolidModel expects. Between sorts the corners per axis, so
    /// swapped corners still give a valid box.
    /// </summary>
    private static List<Bounds> Box(Vector3 min, Vector3 max) => new() { SolidModel.Between(min, max) };

    // ---- buildings ----

    /// <summary>A flat-roofed concrete block of one or more storeys (3 m each) with windows all round.</summary>
    public static SolidModel Block(float width, float depth, int floors, int seed, Color? wall = null)
    {
        // An explicit wall colour wins; otherwise the seed picks one. The two other tones passed
        // to the house are shaded from it, so they follow either choice.
        var w = wall ?? Tint.Pick(BlockWalls, seed, 1);
        var mesh = Buildings.FlatRoofHouse(width, depth, 3f, floors, w, Tint.Shade(w, 0.78f), Tint.Shade(w, 0.88f), seed);
        // Repeats the 3 m storey handed to FlatRoofHouse, so the two must change together. Zero or
        // negative floors count as one here, which keeps the box from collapsing.
        float h = 3f * Math.Max(1, floors);
        // The box is 0.15 m wider than the walls on each side and ends 0.65 m above the last
        // storey: 6.65 m for two floors.
        return new SolidModel(mesh, Box(new Vector3(-width * 0.5f - 0.15f, 0f, -depth * 0.5f - 0.15f), new Vector3(width * 0.5f + 0.15f, h + 0.65f, depth * 0.5f + 0.15f)));
    }

    /// <summary>A corrugated-metal warehouse with a shallow gable roof and a roller door in its front.</summary>
    public static SolidModel Warehouse(float width, float depth, float height, int seed, Color? sheet = null, Color? roof = null)
    {
        var b = new MeshBuilder();
        var c = sheet ?? Tint.Pick(SheetColors, seed, 1);
        var r = roof ?? Tint.Shade(Steel, 0.9f);
        float hw = width * 0.5f, hd = depth * 0.5f;
        b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(width + 0.3f, 0.4f, depth + 0.3f), DarkConcrete);
        b.AddBox(new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth), new BoxFaceColors(c, r, c));
        // ribs on the long sides and the back
        for (int side = 0; side < 3; side++)
        {
            // Covers left, right and back only; the front at -Z is left out because the doors and
            // windows go there.
            var normal = side switch { 0 => Vector3.left, 1 => Vector3.right, _ => Vector3.forward };
            float len = side == 2 ? width : depth, off = side == 2 ? hd : hw;
            // Looking against the normal turns local -Z outwards and lays local X along the wall,
            // so the same rib box serves all three sides.
            var rot = Quaternion.LookRotation(-normal);
            // Rounding down and then dividing the full length evenly keeps the ribs symmetrical:
            // 12 m gives 13 ribs about 0.92 m apart, the outer ones half a pitch from the corners.
            // A wall under 0.9 m gives zero, and the loop, with its division, never runs.
            int ribs = (int)(len / 0.9f);
            for (int i = 0; i < ribs; i++)
            {
                float u = -len * 0.5f + len * (i + 0.5f) / ribs;
                b.PushPlacement(normal * off + rot * new Vector3(u, height * 0.5f, 0f), rot);
                // Centred 0.04 m out and 0.08 m thick, so the rib's back lies flush with the wall
                // face.
                b.AddBox(new Vector3(0f, 0f, -0.04f), new Vector3(0.1f, height - 0.1f, 0.08f), Tint.Shade(c, 0.86f));
                b.PopPlacement();
            }
        }
        // the gable: two roof slopes over the width
        float rise = MathF.Min(2f, width * 0.12f);
        // The pitch follows from the rise over half the width: 20 m wide gives a rise of 2 m over
        // 10 m, about 11.3 degrees.
        float slope = MathF.Atan2(rise, hw) * Mathf.Rad2Deg;
        // The length of the slope plus 0.3 m. The slab is centred on the slope, so half of the
        // extra closes the ridge and half hangs over the eaves.
        float slab = MathF.Sqrt(hw * hw + rise * rise) + 0.3f;
        foreach (float s in new[] { -1f, 1f })
        {
            // The centre is midway between eaves and ridge. The sign of the angle makes each slab
            // fall away from the ridge on its own side.
            b.PushPlacement(new Vector3(s * hw * 0.5f, height + rise * 0.5f, 0f), Quaternion.Euler(0f, 0f, -s * slope));
            b.AddBox(Vector3.zero, new Vector3(slab, 0.12f, depth + 0.5f), r);
            b.PopPlacement();
        }
        b.AddTriangle(new Vector3(-hw, height, -hd - 0.01f), new Vector3(0f, height + rise, -hd - 0.01f), new Vector3(hw, height, -hd - 0.01f), c);
        // The corners run in the opposite order to the front gable's, so that each triangle faces
        // away from the building.
        b.AddTriangle(new Vector3(hw, height, hd + 0.01f), new Vector3(0f, height + rise, hd + 0.01f), new Vector3(-hw, height, hd + 0.01f), c);
        // roller door, a small door and a band of high windows on the front
        float doorW = MathF.Min(width * 0.45f, 6f), doorH = MathF.Min(height - 0.8f, 4.5f);
        // Shifted left of the middle to leave wall for the small door at the right.
        b.AddBox(new Vector3(-hw * 0.2f, doorH * 0.5f, -hd - 0.05f), new Vector3(doorW, doorH, 0.1f), new Color(0.55f, 0.56f, 0.55f));
        // One slat for every full 0.35 m of door: a 4.5 m door gets 12, the highest at 4.05 m.
        for (int i = 0; i < (int)(doorH / 0.35f); i++)
            b.AddBox(new Vector3(-hw * 0.2f, 0.2f + i * 0.35f, -hd - 0.11f), new Vector3(doorW, 0.05f, 0.03f), new Color(0.42f, 0.43f, 0.43f));
        b.AddBox(new Vector3(hw * 0.6f, 1.05f, -hd - 0.05f), new Vector3(0.95f, 2.1f, 0.1f), Dark);
        b.AddBox(new Vector3(0f, height - 0.7f, -hd - 0.05f), new Vector3(width * 0.8f, 0.5f, 0.08f), Buildings.Glass);
        // One box up to the ridge, so the empty wedges above the roof slopes are solid too. The
        // plinth's rim and the roof overhang lie outside it.
        return new SolidModel(b.ToMesh("Warehouse"), Box(new Vector3(-hw, 0f, -hd), new Vector3(hw, height + rise, hd)));
    }

    /// <summary>A timber hut or log cabin with a pitched roof (snow on it when <paramref name="roof"/> is white), a door and windows.</summary>
    public static SolidModel Hut(float width, float depth, int floors, int seed, Color wall, Color roof, bool logs)
    {
        var b = new MeshBuilder();
        // Storeys are 2.6 m, with at least one. The window loop repeats both the 2.6 and the
        // minimum, so change them together.
        float hw = width * 0.5f, hd = depth * 0.5f, height = 2.6f * Math.Max(1, floors);
        b.AddBox(new Vector3(0f, 0.15f, 0f), new Vector3(width + 0.3f, 0.5f, depth + 0.3f), DarkConcrete);
        // The walls are lifted 0.2 m, so they end at height + 0.2, which is the value the roof
        // later uses as its base.
        b.AddBox(new Vector3(0f, height * 0.5f + 0.2f, 0f), new Vector3(width, height, depth), new BoxFaceColors(wall, Tint.Shade(wall, 0.8f), wall));
        if (logs)
        {
            // the log courses, and their ends crossing at the corners
            for (float y = 0.45f; y < height; y += 0.38f)
            {
                // The course's height serves as the hash key, so all four logs of a course share
                // one shade while the courses differ. A single storey has six courses, with keys
                // 4, 8, 12, 15, 19 and 23.
                var shade = Tint.Shade(wall, 0.85f + 0.1f * Tint.Hash(seed, (int)(y * 10f)));
                b.AddBox(new Vector3(0f, y, -hd - 0.06f), new Vector3(width + 0.5f, 0.1f, 0.12f), shade);
                b.AddBox(new Vector3(0f, y, hd + 0.06f), new Vector3(width + 0.5f, 0.1f, 0.12f), shade);
                // Side logs sit half a course (0.19 m) above the front and back ones, so the ends,
                // each reaching 0.25 m past the wall, alternate at the corners instead of running
                // through each other.
                b.AddBox(new Vector3(-hw - 0.06f, y + 0.19f, 0f), new Vector3(0.12f, 0.1f, depth + 0.5f), shade);
                b.AddBox(new Vector3(hw + 0.06f, y + 0.19f, 0f), new Vector3(0.12f, 0.1f, depth + 0.5f), shade);
            }
        }
        else
        {
            // Upright battens on the front only, one per full 0.6 m: a 5 m front gets 8, starting
            // 0.3 m in from the left corner.
            for (int i = 0; i < (int)(width / 0.6f); i++)
                b.AddBox(new Vector3(-hw + 0.3f + i * 0.6f, height * 0.5f + 0.2f, -hd - 0.04f), new Vector3(0.06f, height, 0.06f), Tint.Shade(wall, 0.8f));
        }
        // The ridge runs along X, so the rise is taken from the depth, unlike the warehouse. A
        // depth of 5 m gives a rise of 0.9 m and a pitch of about 19.8 degrees.
        float rise = MathF.Min(1.2f, depth * 0.18f), top = height + 0.2f;
        float slope = MathF.Atan2(rise, hd) * Mathf.Rad2Deg;
        float slab = MathF.Sqrt(hd * hd + rise * rise) + 0.5f;
        foreach (float s in new[] { -1f, 1f })
        {
            // A positive turn about X lowers +Z, whereas a positive turn about Z raises +X; that
            // is why the sign here is the reverse of the warehouse's.
            b.PushPlacement(new Vector3(0f, top + rise * 0.5f, s * hd * 0.5f), Quaternion.Euler(s * slope, 0f, 0f));
            b.AddBox(Vector3.zero, new Vector3(width + 0.7f, 0.18f, slab), new BoxFaceColors(Tint.Shade(roof, 0.8f), roof, Tint.Shade(roof, 0.6f)));
            b.PopPlacement();
        }
        b.AddTriangle(new Vector3(-hw, top, -hd + 0.01f), new Vector3(-hw, top + rise, 0f), new Vector3(-hw, top, hd - 0.01f), wall);
        b.AddTriangle(new Vector3(hw, top, hd - 0.01f), new Vector3(hw, top + rise, 0f), new Vector3(hw, top, -hd + 0.01f), wall);
        // door and windows on the front, a chimney
        float doorX = (seed % 3 - 1) * width * 0.2f;
        // A seed with remainder 0, 1 or 2 by three puts the door left, in the middle or right. Its
        // face is 0.15 m out from the wall, just beyond the logs at 0.12 m, so they don't cover
        // it.
        b.AddBox(new Vector3(doorX, 1.25f, -hd - 0.1f), new Vector3(1.1f, 2.1f, 0.1f), Buildings.DoorWood);
        for (int f = 0; f < Math.Max(1, floors); f++)
            for (float x = -hw + 1.4f; x < hw - 0.8f; x += 2.6f)
            {
                // Half a door and half a window frame make 1 m, so this limit leaves at least 0.3
                // m between them. Only the ground floor skips: an 8 m hut with its door in the
                // middle loses the centre one of three windows there and keeps it upstairs.
                if (f == 0 && MathF.Abs(x - doorX) < 1.3f) continue;
                b.AddBox(new Vector3(x, 1.6f + f * 2.6f, -hd - 0.1f), new Vector3(0.9f, 0.9f, 0.08f), Buildings.Frame);
                // Stands 0.03 m further out than the frame; level with it or behind it, the pane
                // would be hidden, as the frame is a solid box.
                b.AddBox(new Vector3(x, 1.6f + f * 2.6f, -hd - 0.14f), new Vector3(0.7f, 0.7f, 0.06f), Buildings.Glass);
            }
        // At 0.3 of the half depth the slope has reached 0.7 of the rise, which is the chimney's
        // centre. It therefore starts inside the roof and ends 0.3 of the rise above the ridge,
        // outside the collision box.
        b.AddBox(new Vector3(hw * 0.5f, top + rise * 0.7f, hd * 0.3f), new Vector3(0.6f, rise * 1.2f, 0.6f), new Color(0.46f, 0.40f, 0.36f));
        return new SolidModel(b.ToMesh(logs ? "Log cabin" : "Hut"), Box(new Vector3(-hw - 0.15f, 0f, -hd - 0.15f), new Vector3(hw + 0.15f, top + rise, hd + 0.15f)));
    }

    /// <summary>A ridge tent of canvas on poles, open at the front.</summary>
    public static SolidModel Tent(float width, float depth, int seed)
    {
        var b = new MeshBuilder();
        var c = Tint.Shade(Canvas, 0.9f + 0.2f * Tint.Hash(seed, 1));
        float hw = width * 0.5f, hd = depth * 0.5f, h = MathF.Min(2.6f, width * 0.6f);
        // No overhang is added here: the canvas runs exactly from the ground to the ridge. A 4 m
        // wide tent is 2.4 m high, with slabs about 3.12 m long at 50 degrees.
        float slope = MathF.Atan2(h, hw) * Mathf.Rad2Deg, slab = MathF.Sqrt(hw * hw + h * h);
        foreach (float s in new[] { -1f, 1f })
        {
            b.PushPlacement(new Vector3(s * hw * 0.5f, h * 0.5f, 0f), Quaternion.Euler(0f, 0f, -s * slope));
            b.AddBox(Vector3.zero, new Vector3(slab, 0.06f, depth), new BoxFaceColors(c, Tint.Shade(c, 1.05f), Tint.Shade(c, 0.7f)));
            b.PopPlacement();
        }
        b.AddTriangle(new Vector3(hw, 0f, hd), new Vector3(0f, h, hd), new Vector3(-hw, 0f, hd), Tint.Shade(c, 0.9f));
        // The opening is only a dark triangle, narrower at the foot than the tent.
        b.AddTriangle(new Vector3(-hw * 0.6f, 0f, -hd), new Vector3(0f, h, -hd), new Vector3(hw * 0.6f, 0f, -hd), Dark);
        b.AddCylinder(new Vector3(0f, 0f, -hd - 0.1f), new Vector3(0f, h + 0.2f, -hd - 0.1f), 0.05f, Buildings.DarkTimber, 5);
        // The whole tent is one solid box, so nothing can walk in through the painted opening.
        return new SolidModel(b.ToMesh("Tent"), Box(new Vector3(-hw, 0f, -hd), new Vector3(hw, h, hd)));
    }

    /// <summary>A radar station: a white dome on a concrete drum.</summary>
    public static SolidModel RadarDome(float radius, int seed)
    {
        var b = new MeshBuilder();
        float drum = 3.2f;
        b.AddCylinder(new Vector3(0f, drum * 0.5f, 0f), radius * 0.9f, drum, Concrete, 16);
        // A full ball centred on the drum's top edge; its lower part sinks into the drum, and
        // being wider it bulges over the rim.
        b.AddSphere(new Vector3(0f, drum, 0f), radius, new Color(0.90f, 0.91f, 0.92f), 16, 8, smooth: false);
        b.AddBox(new Vector3(0f, 1.05f, -radius * 0.9f), new Vector3(1.1f, 2.1f, 0.3f), Dark);
        // Close to the square inscribed in the dome's circle, so the corners just reach it while
        // the flat sides fall short of the drum. With a radius of 5 m the box face is at 3.5 m and
        // the drum's at 4.5 m.
        float s = radius * 0.7f;
        return new SolidModel(b.ToMesh("Radar dome"), Box(new Vector3(-s, 0f, -s), new Vector3(s, drum + radius * 0.8f, s)));
    }

    // ---- harbour ----

    /// <summary>A shipping container (6 m, ribbed doors at the back), <paramref name="tiers"/> high.</summary>
    public static SolidModel ShippingContainers(int tiers, int seed)
    {
        var b = new MeshBuilder();
        const float l = 6.1f, w = 2.45f, h = 2.6f;
        for (int t = 0; t < tiers; t++)
        {
            // Colours use keys from 10 and twists keys from 20, so the two choices stay
            // independent for up to ten tiers.
            var c = Tint.Pick(ContainerColors, seed, 10 + t);
            // Upper containers are turned by up to 3 degrees either way; the lowest stays square
            // to the model's axes.
            float y = t * h, twist = (Tint.Hash(seed, 20 + t) - 0.5f) * (t > 0 ? 6f : 0f);
            b.PushPlacement(new Vector3(0f, y, 0f), Quaternion.Euler(0f, twist, 0f));
            b.AddBox(new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, l), new BoxFaceColors(c, Tint.Shade(c, 0.9f), Tint.Shade(c, 0.6f)));
            for (int i = 0; i < 14; i++)
            {
                // Fourteen ribs have thirteen gaps, hence the 13: they run from -2.75 to 2.75 m,
                // so the first and last are 0.3 m from the ends.
                float z = -l * 0.5f + 0.3f + i * (l - 0.6f) / 13f;
                b.AddBox(new Vector3(-w * 0.5f - 0.03f, h * 0.5f, z), new Vector3(0.06f, h - 0.2f, 0.12f), Tint.Shade(c, 0.82f));
                b.AddBox(new Vector3(w * 0.5f + 0.03f, h * 0.5f, z), new Vector3(0.06f, h - 0.2f, 0.12f), Tint.Shade(c, 0.82f));
            }
            b.AddBox(new Vector3(0f, h * 0.5f, l * 0.5f + 0.03f), new Vector3(0.04f, h - 0.1f, 0.06f), Tint.Shade(c, 0.6f));
            b.PopPlacement();
        }
        // The box ignores the small twists, so corners of turned containers can poke slightly out
        // of it.
        return new SolidModel(b.ToMesh("Shipping container"), Box(new Vector3(-w * 0.5f, 0f, -l * 0.5f), new Vector3(w * 0.5f, h * tiers, l * 0.5f)));
    }

    /// <summary>A dockside gantry crane: four legs on rails, a machinery house and a boom reaching out over the water (-Z).</summary>
    public static SolidModel Crane(float height, int seed)
    {
        var b = new MeshBuilder();
        var paint = Tint.Hash(seed, 1) < 0.5f ? new Color(0.85f, 0.55f, 0.12f) : new Color(0.72f, 0.18f, 0.14f);
        // Half the distance between the legs across and along, so the legs stand 9 m by 10 m
        // apart.
        const float sx = 4.5f, sz = 5f;
        var boxes = new List<Bounds>();
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -sx : sx, z = i < 2 ? -sz : sz;
            b.AddBox(new Vector3(x, height * 0.5f, z), new Vector3(0.7f, height, 0.7f), paint);
            // Each leg gets its own box and nothing else does: the space between the legs stays
            // passable, and the beams, house, boom and cable have no collision.
            boxes.Add(new Bounds(new Vector3(x, height * 0.5f, z), new Vector3(0.7f, height, 0.7f)));
        }
        b.AddBox(new Vector3(0f, height, 0f), new Vector3(sx * 2f + 1f, 1f, sz * 2f + 1f), paint);
        b.AddBox(new Vector3(-sx, height * 0.4f, 0f), new Vector3(0.4f, 0.4f, sz * 2f), paint);
        b.AddBox(new Vector3(sx, height * 0.4f, 0f), new Vector3(0.4f, 0.4f, sz * 2f), paint);
        b.AddBox(new Vector3(0f, height + 2f, sz * 0.4f), new Vector3(5f, 3f, 4f), new BoxFaceColors(new Color(0.85f, 0.85f, 0.82f), paint, paint));
        // Reaches from z = -25 to -3, so it overlaps the portal by 2 m and projects 20 m past the
        // front legs.
        b.AddBox(new Vector3(0f, height + 1.2f, -sz - 9f), new Vector3(1.6f, 1.2f, 22f), paint);
        b.AddBox(new Vector3(0f, height + 0.2f, -sz - 14f), new Vector3(1.2f, 0.4f, 1.2f), Dark);
        b.AddCylinder(new Vector3(0f, height, -sz - 14f), new Vector3(0f, height * 0.55f, -sz - 14f), 0.04f, Dark, 4);
        return new SolidModel(b.ToMesh("Crane"), boxes);
    }

    /// <summary>A concrete quay along local X: its top a little above the water, with bollards and a kerb.</summary>
    public static SolidModel Quay(float length, float width, float depth, int seed)
    {
        var b = new MeshBuilder();
        // Sunk so that its top is at 0.25 m whatever the depth; a depth of 3 m spans -2.75 to 0.25
        // m. The box below repeats these figures.
        b.AddBox(new Vector3(0f, -depth * 0.5f + 0.25f, 0f), new Vector3(length, depth, width), new BoxFaceColors(DarkConcrete, Concrete, DarkConcrete));
        b.AddBox(new Vector3(0f, 0.35f, -width * 0.5f + 0.2f), new Vector3(length, 0.2f, 0.3f), new Color(0.80f, 0.70f, 0.20f));
        // Bollards start 3 m from one end and follow every 8 m along the -Z edge. A length of 24 m
        // gets three, at -9, -1 and 7; 4 m or less gets none.
        for (float x = -length * 0.5f + 3f; x < length * 0.5f - 1f; x += 8f)
            b.AddCylinder(new Vector3(x, 0.25f, -width * 0.5f + 0.8f), new Vector3(x, 0.85f, -width * 0.5f + 0.8f), 0.22f, Dark, 8);
        return new SolidModel(b.ToMesh("Quay"), Box(new Vector3(-length * 0.5f, -depth + 0.25f, -width * 0.5f), new Vector3(length * 0.5f, 0.25f, width * 0.5f)));
    }

    /// <summary>A small workboat: a hull, a wheelhouse and a mast; it floats with its waterline at y = 0.</summary>
    public static SolidModel Boat(float length, int seed)
    {
        var b = new MeshBuilder();
        var hull = Tint.Hash(seed, 1) < 0.5f ? new Color(0.18f, 0.30f, 0.45f) : new Color(0.55f, 0.16f, 0.12f);
        float w = length * 0.3f;
        b.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(w, 1.4f, length * 0.8f), new BoxFaceColors(hull, new Color(0.55f, 0.45f, 0.32f), Dark));
        // A square block turned 45 degrees makes the pointed bow: its side corners almost meet the
        // hull's sides and its tip lies about 0.6 of the length ahead. The bow thus points to +Z,
        // with the wheelhouse aft of the middle.
        b.PushPlacement(new Vector3(0f, 0.3f, length * 0.45f), Quaternion.Euler(0f, 45f, 0f));
        b.AddBox(Vector3.zero, new Vector3(w * 0.7f, 1.4f, w * 0.7f), hull);
        b.PopPlacement();
        b.AddBox(new Vector3(0f, 1.8f, -length * 0.15f), new Vector3(w * 0.8f, 1.6f, length * 0.25f), new BoxFaceColors(new Color(0.9f, 0.9f, 0.88f), new Color(0.7f, 0.7f, 0.7f), Dark));
        b.AddCylinder(new Vector3(0f, 2.6f, length * 0.1f), new Vector3(0f, 5.5f, length * 0.1f), 0.08f, Dark, 5);
        // Ends at half the length and at the wheelhouse roof, so the tip of the bow and the mast
        // are outside it.
        return new SolidModel(b.ToMesh("Boat"), Box(new Vector3(-w * 0.5f, -1f, -length * 0.5f), new Vector3(w * 0.5f, 2.6f, length * 0.5f)));
    }

    // ---- refinery ----

    /// <summary>A storage tank: a banded steel drum under a low cone roof, with a stair winding up its side.</summary>
    public static SolidModel StorageTank(float radius, float height, int seed)
    {
        var b = new MeshBuilder();
        var c = Tint.Hash(seed, 1) < 0.6f ? new Color(0.86f, 0.86f, 0.83f) : new Color(0.62f, 0.66f, 0.60f);
        b.AddCylinder(new Vector3(0f, 0.2f, 0f), radius + 0.6f, 0.4f, DarkConcrete, 20);
        b.AddCylinder(new Vector3(0f, height * 0.5f, 0f), radius, height, c, 20);
        // Bands sit strictly below the top, so a 10 m tank has them at 2.5, 5 and 7.5 m. They need
        // no caps because the tank wall fills them.
        for (float y = 2.5f; y < height; y += 2.5f)
            b.AddCylinder(new Vector3(0f, y, 0f), radius + 0.05f, 0.12f, Tint.Shade(c, 0.8f), 20, caps: false);
        b.AddCone(new Vector3(0f, height, 0f), radius + 0.15f, radius * 0.2f, Tint.Shade(c, 0.92f), 20);
        for (int i = 0; i < 10; i++)
        {
            // Angle 0 is the front (-Z) and negative angles lead towards -X, so the stair climbs
            // from the left side round almost to the front. On a 10 m tank the treads rise from
            // 0.5 to 9.5 m.
            float a = -1.6f + i * 0.16f, y = 0.5f + i * height / 10f;
            // Turning by -a lays the tread's X along the wall, so it spans from 0.05 to 0.95 m out
            // from the steel.
            b.AddBox(new Vector3(MathF.Sin(a) * (radius + 0.5f), y, -MathF.Cos(a) * (radius + 0.5f)), new Vector3(1f, 0.08f, 0.9f), Quaternion.Euler(0f, -a * Mathf.Rad2Deg, 0f), Steel);
        }
        b.AddBox(new Vector3(0f, height * 0.4f, -radius - 0.02f), new Vector3(radius * 0.9f, height * 0.25f, 0.04f), new Color(0.75f, 0.18f, 0.12f));
        // A compromise between the circle and its enclosing square: the faces lie 0.14 of the
        // radius inside the wall, while the corners stick out to about 1.22 of it.
        float s = radius * 0.86f;
        return new SolidModel(b.ToMesh("Storage tank"), Box(new Vector3(-s, 0f, -s), new Vector3(s, height + radius * 0.2f, s)));
    }

    /// <summary>A flare stack or chimney: a tall banded pipe on a plinth with a flame at its top when <paramref name="flame"/>.</summary>
    public static SolidModel Stack(float height, bool flame, int seed)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1f, 2.4f), DarkConcrete);
        for (int i = 0; i < 8; i++)
        {
            // Both ends come from the same formula, so each segment begins where the last ended.
            // The first stands on the 1 m plinth; a 25 m stack has 3 m segments.
            float y0 = 1f + (height - 1f) * i / 8f, y1 = 1f + (height - 1f) * (i + 1) / 8f;
            // Each segment is 0.02 m narrower than the one below, and only the topmost is capped,
            // where the pipe's end is open to view.
            b.AddCylinder(new Vector3(0f, y0, 0f), new Vector3(0f, y1, 0f), 0.55f - i * 0.02f, i % 2 == 0 ? new Color(0.78f, 0.22f, 0.16f) : new Color(0.92f, 0.92f, 0.90f), 10, caps: i == 7);
        }
        if (flame)
        {
            b.AddCone(new Vector3(0f, height, 0f), 0.9f, 3.2f, new Color(1f, 0.62f, 0.12f), 8);
            b.AddCone(new Vector3(0f, height, 0f), 0.5f, 2f, new Color(1f, 0.92f, 0.55f), 8);
        }
        // Uses the plinth's footprint for the full height, so it is wider than the pipe. The flame
        // is above it and has no collision.
        return new SolidModel(b.ToMesh("Stack"), Box(new Vector3(-1.2f, 0f, -1.2f), new Vector3(1.2f, height, 1.2f)));
    }

    /// <summary>A pipe rack along local X: steel portal frames every 5 m carrying three pipes about 3.5 m up.</summary>
    public static SolidModel PipeRack(float length, int seed)
    {
        var b = new MeshBuilder();
        var boxes = new List<Bounds>();
        const float h = 3.5f;
        // The extra 0.01 absorbs rounding in the repeated addition, so a 20 m rack keeps its fifth
        // frame at the far end. Other lengths end short: 12 m has frames at -6, -1 and 4.
        for (float x = -length * 0.5f; x <= length * 0.5f + 0.01f; x += 5f)
        {
            foreach (float z in new[] { -1.2f, 1.2f })
            {
                b.AddBox(new Vector3(x, h * 0.5f, z), new Vector3(0.25f, h, 0.25f), Steel);
                boxes.Add(new Bounds(new Vector3(x, h * 0.5f, z), new Vector3(0.25f, h, 0.25f)));
            }
            b.AddBox(new Vector3(x, h, 0f), new Vector3(0.25f, 0.25f, 2.7f), Steel);
        }
        Color[] pipes = { new(0.85f, 0.75f, 0.20f), new(0.55f, 0.57f, 0.58f), new(0.25f, 0.45f, 0.62f) };
        for (int i = 0; i < 3; i++)
        {
            // The middle pipe is thicker, 0.30 against 0.22 m in radius. Adding r to the height
            // below rests all three at the same level, just above the cross beams.
            float z = -0.8f + i * 0.8f, r = 0.22f + 0.08f * (i % 2);
            b.AddCylinder(new Vector3(-length * 0.5f - 0.3f, h + 0.15f + r, z), new Vector3(length * 0.5f + 0.3f, h + 0.15f + r, z), r, pipes[i], 8);
        }
        // One box holds all the pipes from 3.35 to 4.3 m up, which leaves the way underneath open
        // between the posts.
        boxes.Add(SolidModel.Between(new Vector3(-length * 0.5f, h - 0.15f, -1.3f), new Vector3(length * 0.5f, h + 0.8f, 1.3f)));
        return new SolidModel(b.ToMesh("Pipe rack"), boxes);
    }

    // ---- walls, fences, props ----

    /// <summary>A wall of precast concrete panels along local X, with posts between them.</summary>
    public static SolidModel ConcreteWall(float length, float height, int seed)
    {
        var b = new MeshBuilder();
        const float t = 0.3f;
        // Panels are stretched or squeezed from 3 m to fill the length exactly: 10 m gives three
        // of about 3.33 m, and short walls still get one.
        int panels = Math.Max(1, (int)MathF.Round(length / 3f));
        float pl = length / panels;
        for (int i = 0; i < panels; i++)
        {
            float x = -length * 0.5f + pl * (i + 0.5f);
            var c = Tint.Shade(Concrete, 0.92f + 0.12f * Tint.Hash(seed, i));
            b.AddBox(new Vector3(x, height * 0.5f, 0f), new Vector3(pl - 0.06f, height, t), c);
            // The post stands on the panel's left edge and covers the 0.06 m joint to its
            // neighbour, so there are as many posts as panels, the first at the wall's left end.
            b.AddBox(new Vector3(x - pl * 0.5f, height * 0.5f + 0.05f, 0f), new Vector3(0.35f, height + 0.1f, t + 0.12f), DarkConcrete);
        }
        return new SolidModel(b.ToMesh("Concrete wall"), Box(new Vector3(-length * 0.5f, 0f, -t * 0.5f), new Vector3(length * 0.5f, height, t * 0.5f)));
    }

    /// <summary>A palisade of logs laid along local X on short posts, a course or three high.</summary>
    public static SolidModel LogWall(float length, float height, int seed)
    {
        var b = new MeshBuilder();
        const float r = 0.2f;
        // The height is met only to the nearest 0.4 m course, with at least one: 1.2 m gives
        // three.
        int courses = Math.Max(1, (int)MathF.Round(height / (r * 2f)));
        for (int i = 0; i < courses; i++)
        {
            var c = Tint.Shade(Log, 0.85f + 0.2f * Tint.Hash(seed, i));
            // Courses are 0.38 m apart for logs 0.4 m thick, so they overlap slightly and leave no
            // gap. The skew tilts each log by up to 0.045 m at its ends, in opposite directions.
            float y = r + i * r * 1.9f, skew = (Tint.Hash(seed, 10 + i) - 0.5f) * 0.3f;
            b.AddCylinder(new Vector3(-length * 0.5f - 0.2f, y, skew * 0.3f), new Vector3(length * 0.5f + 0.2f, y, -skew * 0.3f), r, c, 7);
        }
        // Derived from the courses rather than the requested height, so posts and box fit the logs
        // actually laid; three courses give 1.24 m.
        float top = courses * r * 1.9f + 0.1f;
        for (float x = -length * 0.5f; x <= length * 0.5f + 0.01f; x += 2.5f)
            foreach (float z in new[] { -0.28f, 0.28f })
                b.AddCylinder(new Vector3(x, 0f, z), new Vector3(x, top + 0.2f, z), 0.09f, Buildings.DarkTimber, 5);
        return new SolidModel(b.ToMesh("Log wall"), Box(new Vector3(-length * 0.5f, 0f, -0.3f), new Vector3(length * 0.5f, top, 0.3f)));
    }

    /// <summary>A wire fence along local X: posts every 3 m and strands between; nothing to hide behind.</summary>
    public static SolidModel Fence(float length, float height, int seed)
    {
        var b = new MeshBuilder();
        for (float x = -length * 0.5f; x <= length * 0.5f + 0.01f; x += 3f)
            b.AddCylinder(new Vector3(x, 0f, 0f), new Vector3(x, height, 0f), 0.05f, Steel, 5);
        // Dividing by 4.2 instead of 4 keeps the top strand just below the post tops: at 2.1 m the
        // strands are at 0.5, 1, 1.5 and 2 m.
        for (int i = 1; i <= 4; i++)
            b.AddCylinder(new Vector3(-length * 0.5f, height * i / 4.2f, 0f), new Vector3(length * 0.5f, height * i / 4.2f, 0f), 0.012f, Dark, 3, false);
        // An empty list, so the fence stops nothing.
        return new SolidModel(b.ToMesh("Fence"), new List<Bounds>());
    }

    /// <summary>A fir standing alone, with a collider round its trunk.</summary>
    public static SolidModel Fir(float height, int seed, bool snowy)
    {
        var b = new MeshBuilder();
        Props.AddPine(b, Vector3.zero, height, seed);
        if (snowy)
            for (int i = 0; i < 3; i++)
                b.AddCone(new Vector3(0f, height * (0.18f + 0.23f * i) + height * 0.3f, 0f), height * (0.14f - i * 0.03f), height * 0.12f, Snow, 7);
        // A fixed 0.6 m square up to 0.6 of the height; the branches can be walked through.
        return new SolidModel(b.ToMesh("Fir"), Box(new Vector3(-0.3f, 0f, -0.3f), new Vector3(0.3f, height * 0.6f, 0.3f)));
    }

    /// <summary>A street or dock lamp on a steel pole.</summary>
    public static SolidModel LampPost(float height, int seed)
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 0f, 0f), new Vector3(0f, height, 0f), 0.09f, Steel, 6);
        b.AddBox(new Vector3(0f, height, -0.5f), new Vector3(0.12f, 0.12f, 1.1f), Steel);
        // Only a pale box at the end of the arm towards -Z; no light source is created here.
        b.AddBox(new Vector3(0f, height - 0.12f, -1f), new Vector3(0.35f, 0.15f, 0.5f), new Color(1f, 0.94f, 0.75f));
        // Covers the pole alone, leaving the arm and lamp without collision.
        return new SolidModel(b.ToMesh("Lamp post"), Box(new Vector3(-0.12f, 0f, -0.12f), new Vector3(0.12f, height, 0.12f)));
    }

    /// <summary>A low drift of snow heaped against something, or a rock; a small rounded mound.</summary>
    public static void AddSnowMound(MeshBuilder b, Vector3 at, float size, int seed)
    {
        // The ball below has radius 0.5, so this scale is its full size: 2 gives 2.8 by 0.9 by 2
        // m. It is centred on the given point, so only the upper half, 0.45 m here, shows above
        // level ground. No box is made for it.
        b.PushPlacement(at, Quaternion.Euler(0f, Tint.Hash(seed, 1) * 360f, 0f), new Vector3(size * 1.4f, size * 0.45f, size));
        b.AddSphere(Vector3.zero, 0.5f, Tint.Shade(Snow, 0.96f + 0.05f * Tint.Hash(seed, 2)), 7, 4, smooth: false);
        b.PopPlacement();
    }
}
