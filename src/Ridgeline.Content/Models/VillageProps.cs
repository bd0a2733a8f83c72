/*
 * Builds village props as meshes out of boxes, cylinders and spheres gathered in a MeshBuilder.
 * The methods that return a SolidModel start their own builder, work in the prop's local space and
 * pair the finished mesh with a hand-sized list of bounds. The Add methods for scrub, boulders and
 * reeds append to a builder the caller owns and leave finishing the mesh to it. Dune and PondWater
 * return a bare mesh in world coordinates. Variation comes from Tint.Hash, called with the seed
 * and an index, and no state is kept between calls. Placements work as a stack, so a push needs
 * its matching pop before pieces in the outer space are added.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Content.Models;

/// <summary>
/// Props of a desert village, each standing on y = 0 in its own space: a rusty pickup wreck and a
/// burnt-out car, red explosive drums, sandbag walls, crate stacks, date palms, dry scrub, sandstone
/// boulders, reeds, telegraph poles, and the pond's water and the dunes, which follow the ground.
/// </summary>
public static class VillageProps
{
    /// <summary>
    /// Base tones: sandbags, boulders and dunes pass theirs through Tint.Shade to vary it by piece,
    /// while Water is used as it stands.
    /// </summary>
    public static readonly Color Canvas = new(0.72f, 0.64f, 0.46f);
    public static readonly Color Sandstone = new(0.72f, 0.53f, 0.38f);
    public static readonly Color DuneSand = new(0.93f, 0.81f, 0.60f);
    public static readonly Color BarrelRed = new(0.74f, 0.13f, 0.09f);
    public static readonly Color Water = new(0.28f, 0.45f, 0.46f);
    private static readonly Color Tyre = new(0.11f, 0.10f, 0.10f);
    private static readonly Color Burnt = new(0.16f, 0.14f, 0.13f);

    // ---- wrecks ----

    /// <summary>A rusted pickup truck with a wheel gone, sunk on one corner; its nose points along +Z.</summary>
    public static SolidModel TruckWreck(int seed)
    {
        var b = new MeshBuilder();
        var rust = Tint.Shade(VillageBuildings.Rust, 0.85f + 0.2f * Tint.Hash(seed, 1));
        var rust2 = Tint.Shade(new Color(0.46f, 0.27f, 0.17f), 1f);
        // Index 2 is separate from the index 1 used for the rust shade, so the paint choice does
        // not follow from how dark the rust is.
        var paint = Tint.Hash(seed, 2) < 0.5f ? new Color(0.50f, 0.57f, 0.55f) : new Color(0.74f, 0.70f, 0.60f);
        // sunk on the front-left corner where the wheel is missing
        b.PushPlacement(new Vector3(0f, 0f, 0f), Quaternion.Euler(-2.5f, 0f, 5f));
        // AddBox takes a centre and full sizes, so the chassis runs from y = 0.47 to 0.77.
        // Everything up to the first PopPlacement inherits the tilt pushed above.
        b.AddBox(new Vector3(0f, 0.62f, 0f), new Vector3(1.7f, 0.3f, 4.9f), rust2);                          // chassis
        b.AddBox(new Vector3(0f, 1.05f, 2.0f), new Vector3(1.85f, 0.62f, 1.3f), new BoxFaceColors(paint, rust, rust2)); // bonnet
        b.AddBox(new Vector3(0f, 1.1f, 2.66f), new Vector3(1.8f, 0.5f, 0.06f), Burnt);                        // grille
        b.AddBox(new Vector3(0f, 1.32f, 0.75f), new Vector3(1.9f, 1.15f, 1.25f), new BoxFaceColors(paint, rust, rust2)); // cab
        b.AddBox(new Vector3(0f, 2.0f, 0.7f), new Vector3(1.8f, 0.2f, 1.1f), rust);                           // cab roof
        // The cab's front face is at z = 0.75 + 0.625 = 1.375 and this thin slab reaches 1.415.
        // That small step keeps the dark panel in front of the paint instead of buried in it; the
        // side windows stand proud of the cab in the same way.
        b.AddBox(new Vector3(0f, 1.62f, 1.39f), new Vector3(1.6f, 0.55f, 0.05f), VillageBuildings.Dark);      // windscreen gone
        b.AddBox(new Vector3(-0.97f, 1.6f, 0.72f), new Vector3(0.05f, 0.5f, 0.9f), VillageBuildings.Dark);
        b.AddBox(new Vector3(0.97f, 1.6f, 0.72f), new Vector3(0.05f, 0.5f, 0.9f), VillageBuildings.Dark);
        // the bed
        b.AddBox(new Vector3(0f, 0.86f, -1.25f), new Vector3(1.9f, 0.14f, 2.5f), rust2);
        b.AddBox(new Vector3(-0.92f, 1.15f, -1.25f), new Vector3(0.07f, 0.5f, 2.5f), rust);
        b.AddBox(new Vector3(0.92f, 1.15f, -1.25f), new Vector3(0.07f, 0.5f, 2.5f), paint);
        b.AddBox(new Vector3(0f, 1.15f, -0.04f), new Vector3(1.9f, 0.5f, 0.07f), rust);
        // wheels: three left, the front left on the ground beside it
        AddWheel(b, new Vector3(0.95f, 0.42f, 1.85f));
        AddWheel(b, new Vector3(0.95f, 0.42f, -1.5f));
        AddWheel(b, new Vector3(-0.95f, 0.42f, -1.5f));
        // The hub mirrors the x and z of the front wheel at +X, but sits at 0.55 instead of 0.42.
        b.AddCylinder(new Vector3(-0.95f, 0.55f, 1.85f), new Vector3(-0.75f, 0.55f, 1.85f), 0.08f, rust2, 6);   // the bare hub
        // The tilt ends here, so the loose wheel and the tailgate are placed relative to level
        // ground and not to the leaning truck.
        b.PopPlacement();
        b.PushPlacement(new Vector3(-2.0f, 0.13f, 2.9f), Quaternion.Euler(0f, 30f, 0f));
        b.AddCylinder(new Vector3(-0.13f, 0f, 0f), new Vector3(0.13f, 0f, 0f), 0.42f, Tyre, 12);
        b.PopPlacement();
        b.PushPlacement(new Vector3(0.2f, 0.06f, -3.3f), Quaternion.Euler(0f, 12f, 0f));
        b.AddBox(Vector3.zero, new Vector3(1.8f, 0.07f, 0.5f), rust);   // the tailgate, fallen off
        b.PopPlacement();
        // One upright box stands for the whole truck and ignores its lean. Its top of 2.1 is the
        // untilted roof height, 2.0 + 0.1. The loose wheel and the fallen tailgate lie outside it.
        var boxes = new List<Bounds> { SolidModel.Between(new Vector3(-1.0f, 0f, -2.6f), new Vector3(1.0f, 2.1f, 2.7f)) };
        return new SolidModel(b.ToMesh("Truck wreck"), boxes);
    }

    /// <summary>
    /// The sign of x tells which way is outward. For a wheel at x = 0.95 the tyre spans 0.81 to
    /// 1.09 and the hub 1.07 to 1.11, so the hub shows 0.02 beyond the tyre; at negative x the same
    /// offsets are mirrored.
    /// </summary>
    private static void AddWheel(MeshBuilder b, Vector3 at)
    {
        float s = at.x > 0f ? 1f : -1f;
        b.AddCylinder(at - new Vector3(0.14f * s, 0f, 0f), at + new Vector3(0.14f * s, 0f, 0f), 0.42f, Tyre, 12);
        b.AddCylinder(at + new Vector3(0.12f * s, 0f, 0f), at + new Vector3(0.16f * s, 0f, 0f), 0.22f, new Color(0.42f, 0.36f, 0.30f), 8);
    }

    /// <summary>A burnt-out car on its rims, nose along +Z.</summary>
    public static SolidModel CarWreck(int seed)
    {
        var b = new MeshBuilder();
        var body = Tint.Hash(seed, 1) < 0.5f ? Tint.Shade(VillageBuildings.Rust, 0.75f) : new Color(0.36f, 0.30f, 0.27f);
        b.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(1.75f, 0.55f, 4.2f), new BoxFaceColors(body, Tint.Shade(body, 0.85f), Burnt));
        // The cabin spans z = -1.2 to 0.7, set back from the middle of the body, and the dark
        // windscreen added after it reaches 0.745 so that it shows in front.
        b.PushPlacement(new Vector3(0f, 1.08f, -0.25f), Quaternion.identity);
        b.AddBox(Vector3.zero, new Vector3(1.6f, 0.5f, 1.9f), new BoxFaceColors(Burnt, Tint.Shade(body, 0.7f), Burnt));
        b.PopPlacement();
        b.AddBox(new Vector3(0f, 1.08f, 0.72f), new Vector3(1.5f, 0.42f, 0.05f), VillageBuildings.Dark);
        for (int i = 0; i < 4; i++)
        {
            // The low bit of i picks the side and i < 2 picks the rear, so 0 and 1 are the rear
            // pair at -X and +X, and 2 and 3 the front pair.
            float sx = i % 2 == 0 ? -1f : 1f, sz = i < 2 ? -1f : 1f;
            var at = new Vector3(sx * 0.8f, 0.3f, sz * 1.35f);
            // With radius 0.3 and centre height 0.3 the rim just touches y = 0. On the +X side it
            // runs from 0.7 to 0.88, ending a hair outside the body's half width of 0.875.
            b.AddCylinder(at - new Vector3(0.1f * sx, 0f, 0f), at + new Vector3(0.08f * sx, 0f, 0f), 0.3f, new Color(0.30f, 0.26f, 0.22f), 10);
        }
        var boxes = new List<Bounds> { SolidModel.Between(new Vector3(-0.9f, 0f, -2.1f), new Vector3(0.9f, 1.35f, 2.1f)) };
        return new SolidModel(b.ToMesh("Car wreck"), boxes);
    }

    // ---- cover ----

    /// <summary>A red fuel drum with a pale hazard band, about 0.9 high and 0.6 across.</summary>
    public static SolidModel ExplosiveBarrel()
    {
        var b = new MeshBuilder();
        // This overload takes a centre, a radius and a height for an upright cylinder, so the drum
        // stands from y = 0 to 0.92.
        b.AddCylinder(new Vector3(0f, 0.46f, 0f), 0.3f, 0.92f, BarrelRed, 14);
        var ring = Tint.Shade(BarrelRed, 0.7f);
        // The rings (0.315) and the pale band (0.308) have radii slightly above the drum's 0.3, so
        // they cover its side and do not share a surface with it. Their heights do not overlap:
        // the band lies from 0.39 to 0.55, between the two rings.
        b.AddCylinder(new Vector3(0f, 0.24f, 0f), 0.315f, 0.05f, ring, 14);
        b.AddCylinder(new Vector3(0f, 0.70f, 0f), 0.315f, 0.05f, ring, 14);
        b.AddCylinder(new Vector3(0f, 0.47f, 0f), 0.308f, 0.16f, new Color(0.95f, 0.82f, 0.22f), 14);
        b.AddCylinder(new Vector3(0.14f, 0.94f, 0.05f), 0.06f, 0.05f, new Color(0.30f, 0.30f, 0.30f), 6);
        var boxes = new List<Bounds> { SolidModel.Between(new Vector3(-0.32f, 0f, -0.32f), new Vector3(0.32f, 0.96f, 0.32f)) };
        return new SolidModel(b.ToMesh("Explosive barrel"), boxes);
    }

    /// <summary>
    /// A straight sandbag wall along local X, <paramref name="length"/> long and
    /// <paramref name="courses"/> bags high, each course offset by half a bag.
    /// </summary>
    public static SolidModel SandbagWall(float length, int courses, int seed)
    {
        var b = new MeshBuilder();
        // The floor of 0.7 leaves room for one bag of 0.62, and the clamp on courses keeps the
        // per-course shrinking of bags within a small range.
        length = MathF.Max(0.7f, length);
        courses = Math.Clamp(courses, 1, 5);
        const float bagL = 0.62f, bagH = 0.25f, bagD = 0.42f;
        for (int c = 0; c < courses; c++)
        {
            float inset = c * 0.03f;
            // The bag count is rounded and the bags are then stretched to fill the course exactly.
            // A length of 3 gives 3 / 0.62 = 4.84, so 5 bags of step 0.6 in the bottom course. The
            // inset narrows higher courses by 0.03 at both ends.
            int n = Math.Max(1, (int)MathF.Round((length - inset * 2f) / bagL));
            float step = (length - inset * 2f) / n;
            float offset = c % 2 == 0 ? 0f : step * 0.5f;
            // Odd courses are shifted by half a step, so they hold one bag fewer; otherwise the
            // last bag would hang past the end of the wall.
            int count = c % 2 == 0 ? n : n - 1;
            for (int i = 0; i < count; i++)
            {
                float x = -length * 0.5f + inset + offset + step * (i + 0.5f);
                // A course takes a block of 64 hash indices, and the bases 0, 500 and 900 keep
                // shade, yaw and sideways shift independent. From 64 bags in one course on, its
                // indices run into those of the next course.
                var shade = Tint.Shade(Canvas, 0.85f + 0.25f * Tint.Hash(seed, c * 64 + i));
                float yaw = (Tint.Hash(seed, 500 + c * 64 + i) - 0.5f) * 8f;
                // Courses rise by 0.23 while a bag is 0.25 high, so each bag sinks 0.02 into the
                // course below and no gap shows. Taking 0.5 off the hash centres the jitter: a
                // hash of 0.5 leaves the bag in line.
                b.PushPlacement(new Vector3(x, bagH * 0.5f + c * (bagH - 0.02f), (Tint.Hash(seed, 900 + c * 64 + i) - 0.5f) * 0.06f), Quaternion.Euler(0f, yaw, 0f));
                b.AddBox(Vector3.zero, new Vector3(step - 0.04f, bagH, bagD - c * 0.03f), shade);
                // A smaller, slightly lighter pad centred on the bag's top face, so half of its
                // 0.04 height shows and breaks up the flat box.
                b.AddBox(new Vector3(0f, bagH * 0.5f, 0f), new Vector3(step - 0.16f, 0.04f, bagD - 0.12f - c * 0.03f), Tint.Shade(shade, 1.05f));
                b.PopPlacement();
            }
        }
        // Matches the top pad exactly: one course gives 0.23 + 0.04 = 0.27, which is the bag's
        // 0.25 plus the 0.02 of pad above it.
        float top = courses * (bagH - 0.02f) + 0.04f;
        var boxes = new List<Bounds> { SolidModel.Between(new Vector3(-length * 0.5f, 0f, -bagD * 0.5f), new Vector3(length * 0.5f, top, bagD * 0.5f)) };
        return new SolidModel(b.ToMesh("Sandbag wall"), boxes);
    }

    /// <summary>A few crates stacked: two or three on the ground, one more on top.</summary>
    public static SolidModel CrateStack(int count, int seed)
    {
        var b = new MeshBuilder();
        count = Math.Clamp(count, 1, 6);
        // One crate mesh serves the whole stack; only the transform and the tint differ per copy.
        var crate = Props.Crate(1f);
        var boxes = new List<Bounds>();
        // The first three crates go on the ground and the rest on top, so the clamp to 6 also
        // limits the upper layer to three.
        int ground = Math.Min(count, 3);
        for (int i = 0; i < count; i++)
        {
            bool top = i >= ground;
            int k = top ? i - ground : i;
            // Both rows are centred on x = 0. With five crates the ground row stands at -1.06, 0
            // and 1.06, and the two upper ones at -0.525 and 0.525, bridging the joints below.
            float x = top ? (k - (count - ground - 1) * 0.5f) * 1.05f : (k - (ground - 1) * 0.5f) * 1.06f;
            float yaw = (Tint.Hash(seed, i) - 0.5f) * (top ? 30f : 10f);
            var at = new Vector3(x, top ? 1f : 0f, (Tint.Hash(seed, 10 + i) - 0.5f) * 0.2f);
            b.AddMesh(crate, Matrix.TRS(at, Quaternion.Euler(0f, yaw, 0f), Vector3.one), Tint.Shade(Color.white, 0.85f + 0.2f * Tint.Hash(seed, 20 + i)));
            // One box per crate, raised by half the crate's height because the crate's origin is
            // at its base. The box stays axis-aligned and does not follow the yaw; the extra 0.1
            // in width allows for some of the turn.
            boxes.Add(new Bounds(at + new Vector3(0f, 0.5f, 0f), new Vector3(1.1f, 1f, 1.1f)));
        }
        return new SolidModel(b.ToMesh("Crates"), boxes);
    }

    // ---- plants and stones ----

    /// <summary>A date palm: a leaning ringed trunk and a crown of drooping fronds.</summary>
    public static SolidModel Palm(float height, int seed)
    {
        var b = new MeshBuilder();
        height = MathF.Max(3f, height);
        float lean = 0.08f + 0.1f * Tint.Hash(seed, 1);
        float dir = Tint.Hash(seed, 2) * MathF.Tau;
        var leanDir = new Vector3(MathF.Cos(dir), 0f, MathF.Sin(dir));
        const int segments = 7;
        // Centre line of the trunk for t from 0 at the ground to 1 at the crown. The sideways
        // shift grows with t squared, so the trunk leaves the ground upright and bends further up:
        // with height 8 and lean 0.1 it is 0.2 off at the middle and 0.8 at the top.
        Vector3 Trunk(float t) => leanDir * (lean * height * t * t) + new Vector3(0f, height * t, 0f);
        var bark = new Color(0.50f, 0.40f, 0.28f);
        for (int i = 0; i < segments; i++)
        {
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
            float r = Mathf.Lerp(0.24f, 0.15f, t0);
            // The first segment starts 0.3 below the ground so the base stays covered on uneven
            // terrain. The others overlap the next by 0.02, and the stepped radius with
            // alternating shade makes the rings.
            b.AddCylinder(Trunk(t0) - new Vector3(0f, i == 0 ? 0.3f : 0f, 0f), Trunk(t1) + new Vector3(0f, 0.02f, 0f), r, Tint.Shade(bark, i % 2 == 0 ? 1f : 0.86f), 7, true);
        }
        var top = Trunk(1f);
        Color[] greens = { new(0.30f, 0.45f, 0.20f), new(0.38f, 0.52f, 0.24f), new(0.46f, 0.54f, 0.27f) };
        int fronds = 9;
        for (int f = 0; f < fronds; f++)
        {
            // Nine fronds stand 40 degrees apart, and the jitter is scaled to less than that gap.
            // The hash index blocks below are 10 apart, so with more than ten fronds one block
            // would run into the next.
            float yaw = f * 360f / fronds + Tint.Hash(seed, 10 + f) * 25f;
            var green = Tint.Pick(greens, seed, 20 + f);
            float length = height * (0.32f + 0.08f * Tint.Hash(seed, 30 + f));
            b.PushPlacement(top, Quaternion.Euler(0f, yaw, 0f));
            var at = Vector3.zero;
            // A frond is three straight pieces that first rise from the crown, then level off and
            // finally hang down.
            float[] pitch = { -30f, 8f, 38f };
            for (int s = 0; s < 3; s++)
            {
                float len = length / 3f;
                // The extra pitch is indexed by frond and not by piece, so the whole frond tips
                // together and keeps its bend.
                var rot = Quaternion.Euler(pitch[s] + Tint.Hash(seed, 40 + f) * 10f, 0f, 0f);
                var d = rot * Vector3.forward;
                float w = Mathf.Lerp(0.7f, 0.25f, s / 2f);
                b.PushPlacement(at + d * (len * 0.5f), rot);
                b.AddBox(Vector3.zero, new Vector3(w, 0.04f, len), Tint.Shade(green, 1f - 0.08f * s));
                b.AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(0.06f, 0.04f, len), Tint.Shade(green, 0.7f));
                b.PopPlacement();
                // Moves on to the end of this piece. Boxes are placed by their centre, hence the
                // half length above, and the next piece starts where this one stops.
                at += d * len;
            }
            b.PopPlacement();
        }
        var dates = new Color(0.46f, 0.27f, 0.13f);
        for (int i = 0; i < 3; i++)
        {
            // A step of 2.1 radians is close to a third of a turn, which spreads the three date
            // clusters around the trunk.
            float a = i * 2.1f + dir;
            b.AddSphere(top + new Vector3(MathF.Cos(a) * 0.28f, -0.3f, MathF.Sin(a) * 0.28f), 0.13f, dates, 5, 3, false);
        }
        var mid = Trunk(0.5f);
        // A single box around the trunk that widens with the lean and leaves the crown's spread
        // out. For a top 0.8 off along X it is centred at 0.2 and 1.25 wide, from -0.425 to 0.825.
        var boxes = new List<Bounds> { new(new Vector3(mid.x, height * 0.5f, mid.z), new Vector3(0.45f + MathF.Abs(top.x), height, 0.45f + MathF.Abs(top.z))) };
        return new SolidModel(b.ToMesh("Date palm"), boxes);
    }

    /// <summary>A clump of dry scrub: a few squashed, faceted balls.</summary>
    public static void AddScrub(MeshBuilder b, Vector3 at, float size, int seed)
    {
        Color[] tones = { new(0.56f, 0.54f, 0.34f), new(0.50f, 0.47f, 0.30f), new(0.62f, 0.56f, 0.36f), new(0.44f, 0.44f, 0.28f) };
        // The cast drops the fraction: a hash of 0.3 gives two balls and 0.7 gives three.
        int n = 2 + (int)(Tint.Hash(seed, 1) * 2f);
        for (int i = 0; i < n; i++)
        {
            float a = Tint.Hash(seed, 10 + i) * MathF.Tau;
            float r = size * 0.35f * Tint.Hash(seed, 20 + i);
            var p = at + new Vector3(MathF.Cos(a) * r, size * 0.22f, MathF.Sin(a) * r);
            float s = size * (0.45f + 0.3f * Tint.Hash(seed, 30 + i));
            // The sphere has radius 0.5, so the scale is its real width and the ball is 0.6 of
            // that in height. The yaw reuses the position angle, with 57 as a rough
            // radians-to-degrees factor.
            b.PushPlacement(p, Quaternion.Euler(0f, a * 57f, 0f), new Vector3(s, s * 0.6f, s));
            b.AddSphere(Vector3.zero, 0.5f, Tint.Pick(tones, seed, 40 + i), 5, 3, false);
            b.PopPlacement();
        }
    }

    /// <summary>A sandstone boulder, a third of it under the ground.</summary>
    public static void AddBoulder(MeshBuilder b, Vector3 at, float size, int seed)
    {
        var scale = new Vector3(1f + 0.5f * Tint.Hash(seed, 1), 0.55f + 0.35f * Tint.Hash(seed, 2), 0.8f + 0.5f * Tint.Hash(seed, 3)) * size;
        // The centre is lifted by 0.2 of the scaled height while the sphere reaches 0.5 of it
        // downwards. Before the small tilt, a boulder 1.5 high therefore spans -0.45 to 1.05,
        // relative to the given point.
        b.PushPlacement(at + new Vector3(0f, scale.y * 0.2f, 0f), Quaternion.Euler(Tint.Hash(seed, 4) * 14f, Tint.Hash(seed, 5) * 360f, Tint.Hash(seed, 6) * 14f), scale);
        var c = Tint.Shade(Sandstone, 0.8f + 0.3f * Tint.Hash(seed, 7));
        if (Tint.Hash(seed, 8) < 0.3f) c = Tint.Shade(new Color(0.60f, 0.52f, 0.46f), 0.9f + 0.2f * Tint.Hash(seed, 9));
        b.AddSphere(Vector3.zero, 0.5f, c, 7, 5, false);
        b.PopPlacement();
    }

    /// <summary>A tuft of reeds at the water's edge.</summary>
    public static void AddReeds(MeshBuilder b, Vector3 at, int seed)
    {
        for (int i = 0; i < 7; i++)
        {
            // One angle sets both the root's position and the lean of the tip, so the reeds splay
            // outwards from the middle of the tuft.
            float a = Tint.Hash(seed, i) * MathF.Tau, r = 0.4f * Tint.Hash(seed, 10 + i);
            var p = at + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float h = 1.1f + 0.9f * Tint.Hash(seed, 20 + i);
            var tip = p + new Vector3(MathF.Cos(a) * 0.25f, h, MathF.Sin(a) * 0.25f);
            // The root starts 0.2 below the given point so the stem does not end above sloping
            // ground.
            b.AddCylinder(p - new Vector3(0f, 0.2f, 0f), tip, 0.03f, Tint.Shade(new Color(0.52f, 0.56f, 0.30f), 0.85f + 0.3f * Tint.Hash(seed, 30 + i)), 3, false);
        }
    }

    /// <summary>A wooden telegraph pole with a cross-arm along Z carrying three insulators.</summary>
    public static SolidModel TelegraphPole(float height, int seed)
    {
        var b = new MeshBuilder();
        var wood = Tint.Shade(VillageBuildings.DarkWood, 0.9f + 0.2f * Tint.Hash(seed, 1));
        // The pole starts 0.5 underground and drifts 0.03 along X towards its top, for a slight
        // lean.
        b.AddCylinder(new Vector3(0f, -0.5f, 0f), new Vector3(0.03f, height, 0f), 0.12f, wood, 6);
        b.AddBox(new Vector3(0f, height - 0.45f, 0f), new Vector3(0.12f, 0.12f, 1.6f), wood);
        for (int i = -1; i <= 1; i++)
            b.AddCylinder(new Vector3(0f, height - 0.38f, i * 0.65f), new Vector3(0f, height - 0.25f, i * 0.65f), 0.04f, new Color(0.85f, 0.85f, 0.80f), 5);
        // Only the post is boxed; the cross-arm, reaching 0.8 to either side along Z, is left out.
        var boxes = new List<Bounds> { SolidModel.Between(new Vector3(-0.15f, 0f, -0.15f), new Vector3(0.15f, height, 0.15f)) };
        return new SolidModel(b.ToMesh("Telegraph pole"), boxes);
    }

    // ---- ground-following pieces ----

    /// <summary>
    /// A dune: a drift of sand heaped on the ground, with a gentle windward back and a steeper lee
    /// face. Built in world space over the ground of <paramref name="terrain"/>; its rim sinks just below
    /// the ground so it never shares a surface with it.
    /// </summary>
    public static Mesh Dune(ValleyTerrain terrain, Vector2 center, Vector2 halfSize, float height, float yaw, int seed)
    {
        var rot = Quaternion.Euler(0f, yaw, 0f);
        var inv = Quaternion.Inverse(rot);
        // Half the side of a square, world-aligned grid. It is taken from the larger half size so
        // that the heap fits whatever the yaw, with 15 percent to spare for the fading edge.
        float reach = MathF.Max(halfSize.x, halfSize.y) * 1.15f;
        float Bell(float x, float z)
        {
            var local = inv * new Vector3(x - center.x, 0f, z - center.y);
            // Local coordinates in units of the half sizes, so both halfSize components must be
            // nonzero.
            float u = local.x / halfSize.x, v = local.z / halfSize.y;
            // a crescent: a long windward back (-v), and the lee (+v) scooped out between two horns
            float vv = v > 0f ? v * 1.5f : v;
            float ridge = 1f + 0.12f * ValleyTerrain.Noise(local.x * 0.2f + seed, 0.3f);
            // The squeezed lee side falls off faster: on the centre line at v = -0.5 the heap is
            // about 0.58, at v = 0.5 only about 0.29.
            float heap = MathF.Exp(-(u * u + vv * vv) * 2.2f);
            float dv = v - 0.55f;
            // The hollow is centred at v = 0.55 and fades faster along u than the heap does, which
            // leaves the sand standing as horns at the sides. At its centre the scoop (0.75)
            // exceeds the heap (about 0.22), so the clamp below is what stops it from digging
            // under the terrain.
            float scoop = 0.75f * MathF.Exp(-(u * u * 2.5f + dv * dv * 5f) * 1.6f);
            return height * ridge * MathF.Max(0f, heap - scoop);
        }
        // Lowering the sheet by 0.18 hides it wherever the heap is thinner than that. At v = -1.15
        // on the centre line the heap is down to about 0.055, so a dune of height 2 adds only
        // about 0.11 there and stays buried.
        float Surface(float x, float z) => terrain.GroundHeight(x, z) + Bell(x, z) - 0.18f;
        // Cells are about 1.6 wide, with at least four per side. A reach of 11.5 gives 23 / 1.6,
        // cut to 14 cells and so 15 grid lines; the loop below therefore includes i == cells to
        // land on the far edge.
        int cells = Math.Max(4, (int)(reach * 2f / 1.6f));
        var xs = new float[cells + 1];
        var zs = new float[cells + 1];
        for (int i = 0; i <= cells; i++)
        {
            xs[i] = center.x - reach + 2f * reach * i / cells;
            zs[i] = center.y - reach + 2f * reach * i / cells;
        }
        Color Sand(TerrainSample s)
        {
            // Noise lightens the sand and slope darkens it; the darkening stops growing at a slope
            // of 30, where it reaches 0.12.
            float k = 0.94f + 0.1f * s.noise - MathF.Min(0.12f, s.slope * 0.004f);
            return Tint.Shade(DuneSand, k);
        }
        var b = new MeshBuilder();
        // Height and colour are handed over as functions, which AddTerrain applies to the grid
        // given by xs and zs.
        b.AddTerrain(Surface, xs, zs, Sand);
        return b.ToMesh("Dune");
    }

    /// <summary>Still water: a flat disc at the pond's water level, reaching under its banks.</summary>
    public static Mesh PondWater(Vector2 center, float radius, float level, int segments = 28)
    {
        var b = new MeshBuilder();
        var c = new Vector3(center.x, level, center.y);
        for (int i = 0; i < segments; i++)
        {
            // A fan of triangles around the centre. The end angle uses the same formula as the
            // next start angle, so neighbours meet without a crack. At least three segments are
            // needed to enclose an area, and zero adds no triangles.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = c + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = c + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            // wound so the face looks up
            if (Mesh.FaceNormal(c, p0, p1).y > 0f) b.AddTriangle(c, p0, p1, Water);
            else b.AddTriangle(c, p1, p0, Water);
        }
        return b.ToMesh("Pond");
    }
}
