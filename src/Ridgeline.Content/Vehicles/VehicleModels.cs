/*
 * Builds the meshes of two helicopters, a humvee, a tank, a patrol boat and a car, with their
 * separate rotors, wheel, gun and turret, and loose wreck panels. Each builder method fills its
 * own MeshBuilder with simple solids, given by centre and full size or by end points, and returns
 * the finished mesh, so the methods can be called in any order. Colours pass through the Paint
 * argument, which leaves them alone or scorches them by a numeric key. Moving parts are modelled
 * round their own origin, and the caller has to place and turn them.
 */
using System;
using Ridgeline.Content.Models;
using Ridgeline.Platform;

namespace Ridgeline.Content.Vehicles;

/// <summary>
/// The vehicles' low-poly meshes with vertex colours, nose along +Z, wheels or skids on y = 0. Each
/// model is built from parts so the moving ones (rotors, wheels, turrets, guns) can be objects of their
/// own; <see cref="Paint.Burnt"/> turns the same parts into a wreck's blackened metal.
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// These are base colours: a wreck's shade is worked out from them in Paint.Of, so changing one
    /// shifts the burnt look as well, though far less.
    /// </summary>
    public static readonly Color Olive = new(0.33f, 0.36f, 0.24f);
    public static readonly Color OliveDark = new(0.22f, 0.24f, 0.16f);
    public static readonly Color Sand = new(0.71f, 0.62f, 0.44f);
    public static readonly Color SandDark = new(0.52f, 0.45f, 0.32f);
    public static readonly Color Gunmetal = new(0.17f, 0.18f, 0.19f);
    public static readonly Color Glass = new(0.13f, 0.18f, 0.24f);
    public static readonly Color Rubber = new(0.09f, 0.09f, 0.09f);
    public static readonly Color Hull = new(0.78f, 0.79f, 0.77f);
    public static readonly Color HullStripe = new(0.15f, 0.27f, 0.38f);
    public static readonly Color Star = new(0.85f, 0.16f, 0.12f);

    /// <summary>How a model is coloured: as built, or burnt out.</summary>
    public readonly struct Paint
    {
        /// <summary>
        /// A default Paint leaves this false and so equals New.
        /// </summary>
        public readonly bool burnt;
        public Paint(bool burnt) { this.burnt = burnt; }
        public static Paint New => new(false);
        public static Paint Burnt => new(true);

        /// <summary>The colour as this paint shows it: a wreck is soot black with a little of the old colour and rust.</summary>
        public Color Of(Color c, int key = 0)
        {
            // An unburnt colour comes back untouched, alpha included, and the key has no effect;
            // the burnt result below has its alpha forced to 1.
            if (!burnt) return c;
            // k is the share of the old colour's brightness that survives, r the share of rust
            // mixed in. The key feeds both, under different seeds, so darkness and rust vary
            // separately. If both hashes were 0.5, k would be 0.24 and r 0.175, turning Olive into
            // about (0.12, 0.10, 0.06).
            float k = 0.18f + 0.12f * Tint.Hash(7, key);
            var rust = new Color(0.30f, 0.16f, 0.09f);
            float r = Tint.Hash(11, key) * 0.35f;
            return new Color(c.r * k * (1 - r) + rust.r * r, c.g * k * (1 - r) + rust.g * r, c.b * k * (1 - r) + rust.b * r, 1f);
        }
    }

    // ---- attack helicopter (about 14 m rotor to tail) ----

    /// <summary>The body of the attack helicopter: tandem cockpit, engines, stub wings with pods, tail boom, fin and skids.</summary>
    public static Mesh AttackHelicopterBody(Paint p)
    {
        var b = new MeshBuilder();
        // The keys differ between the colours of all the models here, so that parts don't scorch
        // in step; a new colour needs a number not yet used to keep that so.
        var body = p.Of(Olive, 1); var dark = p.Of(OliveDark, 2); var glass = p.Of(Glass, 3); var metal = p.Of(Gunmetal, 4);
        b.AddBox(new Vector3(0f, 1.45f, 0.2f), new Vector3(1.2f, 1.5f, 5.2f), new BoxFaceColors(body, body, dark));      // fuselage
        // The boxes overlap by 0.1 to leave no gap: the fuselage ends at z = 2.8, the nose runs
        // from 2.7 to 3.6 and the sensor starts at 3.5.
        b.AddBox(new Vector3(0f, 1.25f, 3.15f), new Vector3(1.0f, 1.1f, 0.9f), body);                                    // nose
        b.AddBox(new Vector3(0f, 1.05f, 3.75f), new Vector3(0.7f, 0.7f, 0.5f), dark);                                    // sensor nose
        b.AddBox(new Vector3(0f, 2.35f, 1.7f), new Vector3(0.95f, 0.55f, 2.3f), new BoxFaceColors(glass, glass, glass));  // canopy, two seats
        b.AddBox(new Vector3(0f, 2.66f, 1.7f), new Vector3(0.18f, 0.08f, 2.2f), metal);                                  // canopy frame
        b.AddBox(new Vector3(-0.85f, 2.3f, -0.5f), new Vector3(0.6f, 0.6f, 2.2f), dark);                                 // engines
        b.AddBox(new Vector3(0.85f, 2.3f, -0.5f), new Vector3(0.6f, 0.6f, 2.2f), dark);
        // Starts on the engine box's rear face, at -0.5 - 1.1 = -1.6, and sticks out 0.3 behind
        // it.
        b.AddCylinder(new Vector3(-0.85f, 2.3f, -1.6f), new Vector3(-0.85f, 2.3f, -1.9f), 0.22f, metal, 8);             // exhausts
        b.AddCylinder(new Vector3(0.85f, 2.3f, -1.6f), new Vector3(0.85f, 2.3f, -1.9f), 0.22f, metal, 8);
        b.AddBox(new Vector3(0f, 2.3f, -0.3f), new Vector3(0.6f, 0.5f, 1.4f), body);                                    // mast fairing
        // The taper is built along its own y axis, so the placement turns up into back. The boom
        // then runs from z = -2.3, just inside the fuselage's rear at -2.4, to -8.7. The pop has
        // to come before the fin, or the later parts would be laid out in the boom's turned frame.
        b.PushPlacement(new Vector3(0f, 1.65f, -2.3f), Quaternion.FromToRotation(Vector3.up, Vector3.back));
        b.AddTaper(Vector3.zero, 0.55f, 0.25f, 6.4f, body, 8, false);                                                    // tail boom
        b.PopPlacement();
        b.AddBox(new Vector3(0f, 2.4f, -8.3f), new Vector3(0.16f, 1.9f, 1.1f), body);                                    // fin
        b.AddBox(new Vector3(0f, 1.6f, -7.4f), new Vector3(2.6f, 0.1f, 0.7f), dark);                                     // tailplane
        // Spans x from -2.65 to -0.55, so the root sits 0.05 inside the fuselage side at -0.6.
        b.AddBox(new Vector3(-1.6f, 1.4f, 0.4f), new Vector3(2.1f, 0.12f, 0.9f), dark);                                  // stub wings
        b.AddBox(new Vector3(1.6f, 1.4f, 0.4f), new Vector3(2.1f, 0.12f, 0.9f), dark);
        // s mirrors the parts across x = 0; only x is multiplied by it, so both sides stay alike.
        foreach (float s in new[] { -1f, 1f })
        {
            b.AddCylinder(new Vector3(s * 1.55f, 1.15f, 1.3f), new Vector3(s * 1.55f, 1.15f, -0.6f), 0.22f, metal, 8);   // rocket pods
            b.AddCylinder(new Vector3(s * 2.45f, 1.15f, 1.1f), new Vector3(s * 2.45f, 1.15f, -0.4f), 0.16f, metal, 8);
            // A centre at half the height, 0.04 of 0.08, puts the underside exactly on y = 0.
            b.AddBox(new Vector3(s * 0.6f, 0.04f, 0.4f), new Vector3(0.1f, 0.08f, 4.2f), metal);                            // skids
            // The strut runs from y = 0.03, inside the skid, to 0.73, inside the fuselage whose
            // underside is at 0.7.
            b.AddBox(new Vector3(s * 0.6f, 0.38f, 1.6f), new Vector3(0.08f, 0.7f, 0.08f), metal);
            b.AddBox(new Vector3(s * 0.6f, 0.38f, -0.8f), new Vector3(0.08f, 0.7f, 0.08f), metal);
        }
        // At 1.22 wide against the fuselage's 1.2, the band stands 0.01 out on each side; at equal
        // widths the faces would coincide and flicker.
        b.AddBox(new Vector3(0f, 1.9f, -1.8f), new Vector3(1.22f, 0.06f, 0.3f), p.Of(Star, 5));                          // a red band
        return b.ToMesh("Attack helicopter");
    }

    /// <summary>Four main rotor blades and the hub, turning about y at the origin.</summary>
    public static Mesh MainRotor(Paint p, float radius = 6.8f, int blades = 4)
    {
        var b = new MeshBuilder();
        var blade = p.Of(new Color(0.12f, 0.12f, 0.12f), 6);
        b.AddCylinder(new Vector3(0f, 0f, 0f), 0.3f, 0.35f, p.Of(Gunmetal, 7), 8);
        // With no blades the loop is skipped, nothing is divided by zero, and only the hub is
        // left.
        for (int i = 0; i < blades; i++)
        {
            // The 360f makes the division a float one, so counts that don't divide 360 still space
            // evenly: 7 blades stand about 51.4 degrees apart.
            var rot = Quaternion.Euler(0f, i * 360f / blades, 0f);
            // The centre is turned as well as the box, half a radius out, so each blade reaches
            // from the axis to the radius. Blade 1 of 4 is centred on (3.4, 0.1, 0) and ends at x
            // = 6.8.
            b.AddBox(rot * new Vector3(0f, 0.1f, radius * 0.5f), new Vector3(0.45f, 0.06f, radius), rot, blade);
        }
        return b.ToMesh("Main rotor");
    }

    /// <summary>A two-bladed tail rotor turning about x.</summary>
    public static Mesh TailRotor(Paint p, float radius = 1.3f)
    {
        var b = new MeshBuilder();
        var blade = p.Of(new Color(0.14f, 0.14f, 0.14f), 8);
        b.AddCylinder(new Vector3(-0.08f, 0f, 0f), new Vector3(0.08f, 0f, 0f), 0.12f, p.Of(Gunmetal, 9), 6);
        // Each bar spans the full diameter, 2.6 by default, and the two cross at the hub in the
        // y-z plane, so four tips are seen.
        b.AddBox(Vector3.zero, new Vector3(0.05f, radius * 2f, 0.22f), blade);
        b.AddBox(Vector3.zero, new Vector3(0.05f, 0.22f, radius * 2f), blade);
        return b.ToMesh("Tail rotor");
    }

    /// <summary>A gun on a turning mount, its barrel along +Z.</summary>
    public static Mesh Gun(Paint p, float length = 1.4f, float bore = 0.07f, bool twin = false)
    {
        var b = new MeshBuilder();
        var metal = p.Of(Gunmetal, 10);
        // The housing ends at z = 0.4 and the barrels start at 0.3 inside it. length is measured
        // from the mount's origin, not along the barrel: 1.4 gives a barrel of 1.1 with its muzzle
        // at z = 1.4, and a length of 0.4 or less would show none.
        b.AddBox(new Vector3(0f, 0f, 0.1f), new Vector3(0.32f, 0.3f, 0.6f), metal);
        if (twin)
        {
            // bore is a radius, so the default 0.07 leaves 0.04 between the barrels; above 0.09
            // they would run into each other.
            b.AddCylinder(new Vector3(-0.09f, 0f, 0.3f), new Vector3(-0.09f, 0f, length), bore, metal, 6);
            b.AddCylinder(new Vector3(0.09f, 0f, 0.3f), new Vector3(0.09f, 0f, length), bore, metal, 6);
        }
        else b.AddCylinder(new Vector3(0f, 0f, 0.3f), new Vector3(0f, 0f, length), bore, metal, 6);
        return b.ToMesh("Gun");
    }

    // ---- the hovering (transport) helicopter ----

    /// <summary>A fat transport helicopter in desert paint with an open side door.</summary>
    public static Mesh TransportHelicopterBody(Paint p)
    {
        var b = new MeshBuilder();
        var body = p.Of(Sand, 12); var dark = p.Of(SandDark, 13); var glass = p.Of(Glass, 14); var metal = p.Of(Gunmetal, 15);
        // FlightSandbox gives its helicopter a box collider with this same centre and size.
        b.AddBox(new Vector3(0f, 1.5f, 0f), new Vector3(2.4f, 2.2f, 6.0f), new BoxFaceColors(body, body, dark));
        b.AddBox(new Vector3(0f, 1.25f, 3.4f), new Vector3(2.2f, 1.7f, 0.9f), body);
        b.AddBox(new Vector3(0f, 2.0f, 3.65f), new Vector3(2.0f, 0.9f, 0.6f), glass);                                   // windscreen
        // No hole is cut: the doorway is a near-black slab reaching x = 1.23, just proud of the
        // side wall at 1.2.
        b.AddBox(new Vector3(1.21f, 1.5f, 0.6f), new Vector3(0.04f, 1.3f, 1.6f), p.Of(new Color(0.05f, 0.05f, 0.05f), 16)); // the open door
        b.AddBox(new Vector3(-1.21f, 1.9f, 0.6f), new Vector3(0.04f, 0.5f, 2.6f), glass);                               // windows
        b.AddBox(new Vector3(0f, 2.85f, -0.4f), new Vector3(1.5f, 0.55f, 2.6f), dark);                                  // engine housing
        // Runs from z = -2.7 to -7.3, its front end 0.3 inside the fuselage, whose rear face is at
        // -3.
        b.AddBox(new Vector3(0f, 1.9f, -5.0f), new Vector3(0.55f, 0.6f, 4.6f), body);                                   // tail boom
        b.AddBox(new Vector3(0f, 2.7f, -7.1f), new Vector3(0.14f, 1.6f, 0.9f), body);                                   // fin
        b.AddBox(new Vector3(0f, 1.9f, -6.4f), new Vector3(2.2f, 0.08f, 0.55f), dark);
        foreach (float s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 1.0f, 0.04f, 0.3f), new Vector3(0.1f, 0.08f, 4.6f), metal);
            b.AddBox(new Vector3(s * 1.0f, 0.25f, 1.6f), new Vector3(0.08f, 0.45f, 0.08f), metal);
            b.AddBox(new Vector3(s * 1.0f, 0.25f, -1.0f), new Vector3(0.08f, 0.45f, 0.08f), metal);
        }
        b.AddBox(new Vector3(-1.22f, 1.4f, -1.6f), new Vector3(0.04f, 0.5f, 0.5f), p.Of(Star, 17));                   // markings
        return b.ToMesh("Transport helicopter");
    }

    // ---- humvee (4.6 m) ----

    public static Mesh HumveeBody(Paint p)
    {
        var b = new MeshBuilder();
        var paint = p.Of(Sand, 20); var dark = p.Of(SandDark, 21); var glass = p.Of(Glass, 22); var metal = p.Of(Gunmetal, 23);
        // The underside is at 0.85 - 0.35 = 0.5. The wheels are not in this mesh, since they have
        // to turn on their own.
        b.AddBox(new Vector3(0f, 0.85f, 0f), new Vector3(2.15f, 0.7f, 4.6f), new BoxFaceColors(paint, paint, dark));    // lower body
        b.AddBox(new Vector3(0f, 1.32f, 1.55f), new Vector3(2.0f, 0.28f, 1.4f), paint);                                // bonnet
        b.AddBox(new Vector3(0f, 1.2f, 2.32f), new Vector3(1.7f, 0.45f, 0.08f), metal);                                // grille
        b.AddBox(new Vector3(0f, 1.65f, -0.35f), new Vector3(2.0f, 0.95f, 2.4f), new BoxFaceColors(paint, paint, dark)); // cab
        // The cab's front face is at z = 0.85, so the glass shows 0.035 in front of it; the side
        // windows stand out in the same way.
        b.AddBox(new Vector3(0f, 1.75f, 0.86f), new Vector3(1.8f, 0.5f, 0.05f), glass);                                // windscreen
        b.AddBox(new Vector3(-1.01f, 1.75f, -0.35f), new Vector3(0.04f, 0.45f, 2.0f), glass);
        b.AddBox(new Vector3(1.01f, 1.75f, -0.35f), new Vector3(0.04f, 0.45f, 2.0f), glass);
        b.AddBox(new Vector3(0f, 1.3f, -1.95f), new Vector3(2.0f, 0.3f, 0.7f), dark);                                 // cargo deck
        b.AddCylinder(new Vector3(0f, 2.12f, -0.5f), 0.55f, 0.16f, metal, 10);                                         // gun ring
        b.AddBox(new Vector3(0f, 2.35f, -0.2f), new Vector3(0.9f, 0.5f, 0.06f), dark);                                 // gun shield
        foreach (float s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 1.05f, 0.95f, 1.45f), new Vector3(0.2f, 0.12f, 1.4f), dark);                        // fenders
            b.AddBox(new Vector3(s * 1.05f, 0.95f, -1.45f), new Vector3(0.2f, 0.12f, 1.4f), dark);
            // The lamp colour skips Paint.Of, so a wreck's lamps take the already scorched metal
            // instead of a darkened yellow.
            b.AddBox(new Vector3(s * 0.75f, 1.2f, 2.33f), new Vector3(0.25f, 0.14f, 0.04f), p.burnt ? metal : new Color(0.95f, 0.92f, 0.75f)); // lamps
        }
        return b.ToMesh("Humvee");
    }

    /// <summary>A wheel turning about x at the origin.</summary>
    public static Mesh Wheel(Paint p, float radius = 0.48f, float width = 0.38f)
    {
        var b = new MeshBuilder();
        // Tyre, hub and spoke are 1, 1.04 and 1.08 times the width, so each shows in front of the
        // one before on both sides. The origin is the axle: to stand on the ground, the wheel has
        // to be placed one radius above it.
        b.AddCylinder(new Vector3(-width * 0.5f, 0f, 0f), new Vector3(width * 0.5f, 0f, 0f), radius, p.Of(Rubber, 24), 12);
        b.AddCylinder(new Vector3(-width * 0.52f, 0f, 0f), new Vector3(width * 0.52f, 0f, 0f), radius * 0.5f, p.Of(SandDark, 25), 8);
        // a light spoke so the turn can be seen
        b.AddBox(Vector3.zero, new Vector3(width * 1.08f, radius * 0.9f, 0.1f), p.Of(Sand, 26));
        return b.ToMesh("Wheel");
    }

    // ---- tank (7.5 m with the gun) ----

    public static Mesh TankHull(Paint p)
    {
        var b = new MeshBuilder();
        var paint = p.Of(Olive, 30); var dark = p.Of(OliveDark, 31); var track = p.Of(new Color(0.12f, 0.12f, 0.11f), 32); var metal = p.Of(Gunmetal, 33);
        // The top is at 1.15 + 0.375 = 1.525; the turret is a mesh of its own, and its box starts
        // 0.075 above its origin.
        b.AddBox(new Vector3(0f, 1.15f, 0f), new Vector3(2.6f, 0.75f, 6.6f), new BoxFaceColors(paint, paint, dark));   // hull
        b.AddBox(new Vector3(0f, 1.25f, 3.45f), new Vector3(2.5f, 0.5f, 0.5f), Quaternion.Euler(-35f, 0f, 0f), paint);    // glacis
        b.AddBox(new Vector3(0f, 1.35f, -3.35f), new Vector3(2.6f, 0.6f, 0.2f), dark);
        foreach (float s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 1.55f, 0.55f, 0f), new Vector3(0.62f, 1.0f, 6.9f), track);                         // tracks
            b.AddBox(new Vector3(s * 1.6f, 1.15f, 0f), new Vector3(0.75f, 0.1f, 7.0f), dark);                           // track guards
            // Five steps of 1.04 carry the wheels from z = -2.6 to 2.6, evenly about the middle.
            // They are thin discs outside the track's outer face at 1.86 and belong to the hull
            // mesh, so they can't turn.
            for (int i = 0; i < 6; i++)
                b.AddCylinder(new Vector3(s * 1.88f, 0.45f, -2.6f + i * 1.04f), new Vector3(s * 1.92f, 0.45f, -2.6f + i * 1.04f), 0.36f, metal, 10); // road wheels
        }
        return b.ToMesh("Tank hull");
    }

    /// <summary>The turret with its gun, turning about y at the origin; the muzzle is at (0, 0.55, <see cref="TankMuzzle"/>).</summary>
    public static Mesh TankTurret(Paint p)
    {
        var b = new MeshBuilder();
        var paint = p.Of(Olive, 34); var dark = p.Of(OliveDark, 35); var metal = p.Of(Gunmetal, 36);
        b.AddBox(new Vector3(0f, 0.45f, -0.2f), new Vector3(2.3f, 0.75f, 3.0f), new BoxFaceColors(paint, paint, dark));
        b.AddBox(new Vector3(0f, 0.4f, 1.45f), new Vector3(1.7f, 0.6f, 0.5f), Quaternion.Euler(-25f, 0f, 0f), paint);
        b.AddCylinder(new Vector3(0.55f, 0.95f, -0.6f), 0.35f, 0.3f, dark, 10);                                       // hatch
        // The barrel starts inside the sloped front block and rises slightly, from y = 0.5 to 0.55
        // at the muzzle, so a muzzle point has to use 0.55.
        b.AddCylinder(new Vector3(0f, 0.5f, 1.3f), new Vector3(0f, 0.55f, TankMuzzle), 0.1f, metal, 8);               // gun
        // Placed back from the muzzle, at z = 4.3 to 4.8, so it moves along when TankMuzzle
        // changes.
        b.AddCylinder(new Vector3(0f, 0.55f, TankMuzzle - 0.9f), new Vector3(0f, 0.55f, TankMuzzle - 0.4f), 0.15f, metal, 8); // fume extractor
        b.AddBox(new Vector3(0f, 0.5f, -1.85f), new Vector3(2.0f, 0.5f, 0.4f), dark);                                 // bustle
        return b.ToMesh("Tank turret");
    }

    /// <summary>
    /// Distance along z in the turret's own space. The barrel's root stays at 1.3, so this sets how
    /// far it reaches; at less than 2.2 the fume extractor would begin behind that root.
    /// </summary>
    public const float TankMuzzle = 5.2f;

    // ---- armed patrol boat (10 m) ----

    public static Mesh BoatHull(Paint p)
    {
        var b = new MeshBuilder();
        var hull = p.Of(Hull, 40); var stripe = p.Of(HullStripe, 41); var deck = p.Of(new Color(0.45f, 0.44f, 0.40f), 42); var glass = p.Of(Glass, 43);
        // Half the beam; box, bow corners and stripe all use it, so the width can be changed here
        // without opening a seam.
        float w = 1.4f;
        // the hull: a box aft and a wedge of a bow, the waterline at y = 0
        b.AddBox(new Vector3(0f, 0.35f, -1.2f), new Vector3(2 * w, 1.3f, 6.6f), new BoxFaceColors(hull, deck, stripe));
        var bowTip = new Vector3(0f, 1.0f, 5.2f);
        // These four corners repeat the hull box's front face: z = -1.2 + 3.3 = 2.1, y = 0.35 -
        // 0.65 = -0.3 and 0.35 + 0.65 = 1.0. If the box moves or changes height or length, they
        // have to follow, or the bow comes away from it.
        var l0 = new Vector3(-w, -0.3f, 2.1f); var r0 = new Vector3(w, -0.3f, 2.1f);
        var l1 = new Vector3(-w, 1.0f, 2.1f); var r1 = new Vector3(w, 1.0f, 2.1f);
        var keel = new Vector3(0f, -0.3f, 4.6f);
        b.AddTriangle(l0, l1, bowTip, hull); b.AddTriangle(l0, bowTip, keel, hull);
        // The corners are listed in mirrored order to the left side's, so both sides wind the same
        // way as seen from outside; swapping two would turn a face round.
        b.AddTriangle(r1, r0, bowTip, hull); b.AddTriangle(r0, keel, bowTip, hull);
        b.AddTriangle(l1, r1, bowTip, deck);
        b.AddBox(new Vector3(0f, 0.55f, -1.2f), new Vector3(2 * w + 0.02f, 0.18f, 6.6f), stripe);                   // the stripe
        // Stands on the deck at y = 1.0 with its roof at 2.2, the same figure as
        // vantage_setup.BoatDeckHeight, which the boat's offset under the player is worked out
        // from.
        b.AddBox(new Vector3(0f, 1.6f, -1.0f), new Vector3(2.0f, 1.2f, 2.4f), hull);                                 // wheelhouse
        b.AddBox(new Vector3(0f, 1.85f, 0.21f), new Vector3(1.8f, 0.55f, 0.05f), glass);
        // The mast's foot is sunk 0.4 into the wheelhouse, and its top at 2.8 is where the
        // crossbar is centred.
        b.AddBox(new Vector3(0f, 2.3f, -1.2f), new Vector3(0.1f, 1.0f, 0.1f), p.Of(Gunmetal, 44));                   // mast
        b.AddBox(new Vector3(0f, 2.8f, -1.2f), new Vector3(0.9f, 0.08f, 0.08f), p.Of(Gunmetal, 45));
        b.AddCylinder(new Vector3(0f, 1.05f, 2.6f), 0.5f, 0.12f, p.Of(Gunmetal, 46), 10);                            // gun ring on the bow
        return b.ToMesh("Patrol boat");
    }

    // ---- ambient car (4.2 m) ----

    public static readonly Color[] CarColors =
    {
        new(0.86f, 0.86f, 0.84f), new(0.62f, 0.12f, 0.10f), new(0.18f, 0.30f, 0.50f), new(0.80f, 0.66f, 0.22f), new(0.30f, 0.31f, 0.32f),
    };

    public static Mesh CarBody(Paint p, int seed)
    {
        var b = new MeshBuilder();
        // seed chooses only the paint, not the shape. The pick is made before Of, so a wreck still
        // carries a trace of its own colour.
        var paint = p.Of(Tint.Pick(CarColors, seed, 1), 50); var glass = p.Of(Glass, 51); var dark = p.Of(new Color(0.12f, 0.12f, 0.12f), 52);
        b.AddBox(new Vector3(0f, 0.62f, 0f), new Vector3(1.75f, 0.6f, 4.2f), new BoxFaceColors(paint, paint, dark));
        b.AddBox(new Vector3(0f, 1.18f, -0.25f), new Vector3(1.6f, 0.55f, 2.1f), new BoxFaceColors(glass, paint, dark));
        // The roof plate, from y = 1.445 to 1.495, is sunk 0.01 into the cabin's top.
        b.AddBox(new Vector3(0f, 1.47f, -0.25f), new Vector3(1.5f, 0.05f, 1.7f), paint);
        b.AddBox(new Vector3(0f, 0.5f, 2.12f), new Vector3(1.7f, 0.22f, 0.06f), dark);                                 // bumpers
        b.AddBox(new Vector3(0f, 0.5f, -2.12f), new Vector3(1.7f, 0.22f, 0.06f), dark);
        foreach (float s in new[] { -1f, 1f })
        {
            // As on the humvee, the lamps skip Of: a wreck's front and rear lamps both take the
            // scorched dark colour.
            b.AddBox(new Vector3(s * 0.6f, 0.72f, 2.11f), new Vector3(0.3f, 0.12f, 0.04f), p.burnt ? dark : new Color(0.95f, 0.93f, 0.8f));
            b.AddBox(new Vector3(s * 0.6f, 0.72f, -2.11f), new Vector3(0.3f, 0.12f, 0.04f), p.burnt ? dark : new Color(0.8f, 0.1f, 0.08f));
        }
        return b.ToMesh("Car");
    }

    /// <summary>A loose panel thrown from a wreck.</summary>
    public static Mesh Panel(Paint p, Vector3 size, Color c, int key) => new MeshBuilder().AddBox(Vector3.zero, size, p.Of(c, key)).ToMesh("Panel");

    /// <summary>
    /// Gives the same numbers Paint.Of draws on: with seed 7 or 11 and a part's key, a caller gets
    /// the hash behind that part's darkness or rust.
    /// </summary>
    internal static float Hash(int seed, int key) => Tint.Hash(seed, key);
}
