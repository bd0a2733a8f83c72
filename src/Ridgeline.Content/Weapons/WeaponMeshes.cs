using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Weapons;

/// <summary>Colours of the weapons and the player's hands.</summary>
internal static class WeaponPalette
{
    public static readonly Color Wood = new(0.50f, 0.30f, 0.14f);
    public static readonly Color WoodDark = new(0.36f, 0.20f, 0.09f);
    public static readonly Color WoodLight = new(0.60f, 0.38f, 0.18f);
    public static readonly Color Blued = new(0.13f, 0.14f, 0.17f);
    public static readonly Color Steel = new(0.30f, 0.31f, 0.33f);
    public static readonly Color SteelDark = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Polymer = new(0.12f, 0.12f, 0.13f);
    public static readonly Color Gunmetal = new(0.20f, 0.21f, 0.22f);
    public static readonly Color Olive = new(0.32f, 0.36f, 0.21f);
    public static readonly Color OliveDark = new(0.22f, 0.25f, 0.15f);
    public static readonly Color Tan = new(0.62f, 0.54f, 0.38f);
    public static readonly Color Rubber = new(0.07f, 0.07f, 0.07f);
    public static readonly Color Lens = new(0.10f, 0.22f, 0.32f);
    public static readonly Color LensGlint = new(0.45f, 0.66f, 0.78f);
    public static readonly Color Brass = new(0.82f, 0.63f, 0.26f);
    public static readonly Color Glove = new(0.21f, 0.19f, 0.16f);
    public static readonly Color Sleeve = new(0.31f, 0.34f, 0.23f);
    public static readonly Color SleeveDark = new(0.24f, 0.27f, 0.18f);
    public static readonly Color Warning = new(0.80f, 0.66f, 0.18f);
}

/// <summary>How a hand holds on: under a fore-end, or round an upright grip with the finger on the trigger.</summary>
internal enum HandHold { Support, Grip, Fist }

/// <summary>
/// The procedural meshes of the weapon models, each in the space of the bone it hangs from. The
/// barrel runs along +Z, +Y is up and +X is the right-hand side (bolt handle, ejection port).
/// </summary>
internal static class WeaponMeshes
{
    private static readonly Quaternion AlongZ = Quaternion.Euler(90f, 0f, 0f);   // a lathe's +Y onto +Z

    public static Color Tone(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), c.a);

    /// <summary>Top a little lighter, underside darker: reads as shape without textures.</summary>
    private static BoxFaceColors Faces(Color c) => new(c, Tone(c, 1.18f), Tone(c, 0.72f)) { front = Tone(c, 1.05f), back = Tone(c, 0.9f) };

    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color c) => b.AddBox(center, size, Faces(c));

    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Vector3 euler, Color c)
        => b.AddBox(center, size, Quaternion.Euler(euler), Faces(c));

    /// <summary>A round bar along Z.</summary>
    public static void TubeZ(MeshBuilder b, float x, float y, float z0, float z1, float r, Color c, int segments = 12, bool caps = true)
        => b.AddCylinder(new Vector3(x, y, z0), new Vector3(x, y, z1), r, c, segments, caps);

    /// <summary>A cone frustum along Z from radius r0 at z0 to r1 at z1 (z1 above z0).</summary>
    public static void TaperZ(MeshBuilder b, float x, float y, float z0, float z1, float r0, float r1, Color c, int segments = 12)
    {
        b.PushPlacement(new Vector3(x, y, z0), AlongZ);
        b.AddTaper(Vector3.zero, r0, r1, z1 - z0, c, segments, smooth: true);
        b.PopPlacement();
    }

    /// <summary>A glass disc facing along +Z (front lens) or -Z (eyepiece), with a glint.</summary>
    private static void Lens(MeshBuilder b, float x, float y, float z, float r, bool facingForward)
    {
        float dz = facingForward ? 0.001f : -0.001f;
        TubeZ(b, x, y, MathF.Min(z, z + dz), MathF.Max(z, z + dz), r, WeaponPalette.Lens, 16);
        var n = facingForward ? Vector3.forward : Vector3.back;
        b.AddFacingQuad(new Vector3(x - r * 0.35f, y + r * 0.35f, z + dz * 2f), n, Vector3.up, r * 0.35f, r * 0.22f, WeaponPalette.LensGlint);
    }

    /// <summary>A rifle scope along Z: eyepiece at zBack, objective at zFront.</summary>
    private static void Scope(MeshBuilder b, float y, float zBack, float zFront, float tube, float bell, Color body)
    {
        float len = zFront - zBack;
        float ocularLen = len * 0.2f, objectiveLen = len * 0.28f;
        // eyepiece: rubber ring, ocular bell narrowing to the tube
        TubeZ(b, 0f, y, zBack, zBack + 0.018f, bell * 0.86f, WeaponPalette.Rubber, 16);
        TaperZ(b, 0f, y, zBack + 0.018f, zBack + ocularLen, bell * 0.82f, tube, body, 16);
        TubeZ(b, 0f, y, zBack + ocularLen, zFront - objectiveLen, tube, body, 16, caps: false);
        // objective bell and its sun-shade
        TaperZ(b, 0f, y, zFront - objectiveLen, zFront - objectiveLen * 0.45f, tube, bell, body, 16);
        TubeZ(b, 0f, y, zFront - objectiveLen * 0.45f, zFront, bell, Tone(body, 0.8f), 16);
        Lens(b, 0f, y, zBack, bell * 0.62f, facingForward: false);
        Lens(b, 0f, y, zFront, bell * 0.84f, facingForward: true);
        // turrets: elevation on top, windage on the right
        float zt = zBack + ocularLen + (len - ocularLen - objectiveLen) * 0.45f;
        b.AddCylinder(new Vector3(0f, y + tube, zt), new Vector3(0f, y + tube + 0.024f, zt), tube * 0.62f, Tone(body, 1.15f), 10);
        b.AddCylinder(new Vector3(tube, y, zt), new Vector3(tube + 0.022f, y, zt), tube * 0.58f, Tone(body, 1.15f), 10);
        b.AddCylinder(new Vector3(0f, y + tube + 0.024f, zt), new Vector3(0f, y + tube + 0.027f, zt), tube * 0.48f, WeaponPalette.Steel, 10);
    }

    /// <summary>A scope ring with its base, from the receiver top up round the tube.</summary>
    private static void ScopeMount(MeshBuilder b, float yBase, float yTube, float z, float tube)
    {
        Box(b, new Vector3(0f, (yBase + yTube) * 0.5f, z), new Vector3(tube * 1.5f, yTube - yBase, 0.016f), WeaponPalette.SteelDark);
        TubeZ(b, 0f, yTube, z - 0.009f, z + 0.009f, tube * 1.14f, WeaponPalette.SteelDark, 14);
    }

    private static void TriggerGroup(MeshBuilder b, float y, float z)
    {
        var metal = WeaponPalette.SteelDark;
        Box(b, new Vector3(0f, y - 0.03f, z), new Vector3(0.008f, 0.005f, 0.07f), metal);            // guard bow
        Box(b, new Vector3(0f, y - 0.015f, z + 0.034f), new Vector3(0.008f, 0.032f, 0.005f), metal); // guard front
        Box(b, new Vector3(0f, y - 0.012f, z + 0.006f), new Vector3(0.005f, 0.024f, 0.006f), new Vector3(-15f, 0f, 0f), WeaponPalette.Steel);
    }

    // ---- the bolt-action rifle ----

    public static Mesh SniperBody()
    {
        var b = new MeshBuilder();
        var wood = WeaponPalette.Wood;
        // butt stock: pad, body, cheek riser, wrist into the pistol grip
        Box(b, new Vector3(0f, -0.052f, -0.395f), new Vector3(0.044f, 0.138f, 0.022f), WeaponPalette.Rubber);
        Box(b, new Vector3(0f, -0.035f, -0.29f), new Vector3(0.042f, 0.1f, 0.2f), wood);
        Box(b, new Vector3(0f, -0.088f, -0.3f), new Vector3(0.04f, 0.05f, 0.18f), new Vector3(-9f, 0f, 0f), WeaponPalette.Wood);
        Box(b, new Vector3(0f, 0.026f, -0.25f), new Vector3(0.036f, 0.03f, 0.2f), WeaponPalette.WoodLight);
        Box(b, new Vector3(0f, -0.02f, -0.14f), new Vector3(0.038f, 0.07f, 0.16f), new Vector3(-8f, 0f, 0f), wood);
        Box(b, new Vector3(0f, -0.01f, -0.06f), new Vector3(0.034f, 0.058f, 0.08f), wood);
        Box(b, new Vector3(0f, -0.072f, -0.045f), new Vector3(0.032f, 0.1f, 0.045f), new Vector3(18f, 0f, 0f), WeaponPalette.WoodDark);
        // fore-end under the barrel, slimming at its tip
        Box(b, new Vector3(0f, -0.012f, 0.17f), new Vector3(0.046f, 0.05f, 0.34f), wood);
        Box(b, new Vector3(0f, -0.008f, 0.375f), new Vector3(0.04f, 0.04f, 0.07f), WeaponPalette.WoodLight);
        Box(b, new Vector3(0f, -0.038f, 0.30f), new Vector3(0.03f, 0.008f, 0.016f), WeaponPalette.SteelDark);   // sling stud
        // receiver and barrel
        TubeZ(b, 0f, 0.02f, -0.05f, 0.19f, 0.021f, WeaponPalette.Blued, 14);
        Box(b, new Vector3(0f, 0.042f, 0.07f), new Vector3(0.022f, 0.006f, 0.22f), WeaponPalette.SteelDark);     // scope base rail
        TaperZ(b, 0f, 0.02f, 0.19f, 0.885f, 0.014f, 0.0105f, WeaponPalette.Blued, 12);
        // muzzle brake with ports
        TubeZ(b, 0f, 0.02f, 0.885f, 0.95f, 0.017f, WeaponPalette.SteelDark, 12);
        Box(b, new Vector3(0f, 0.02f, 0.905f), new Vector3(0.036f, 0.012f, 0.01f), WeaponPalette.Rubber);
        Box(b, new Vector3(0f, 0.02f, 0.93f), new Vector3(0.036f, 0.012f, 0.01f), WeaponPalette.Rubber);
        TriggerGroup(b, -0.005f, -0.005f);
        // the big scope on two rings
        Scope(b, 0.078f, -0.12f, 0.33f, 0.019f, 0.034f, WeaponPalette.Blued);
        ScopeMount(b, 0.045f, 0.078f, 0.0f, 0.019f);
        ScopeMount(b, 0.045f, 0.078f, 0.16f, 0.019f);
        return b.ToMesh("Sniper rifle");
    }

    /// <summary>The bolt: body and shroud along the receiver, the handle out to the right with its knob.</summary>
    public static Mesh SniperBolt()
    {
        var b = new MeshBuilder();
        TubeZ(b, 0f, 0f, -0.165f, -0.135f, 0.016f, WeaponPalette.Blued, 12);           // shroud at the receiver's back
        TubeZ(b, 0f, 0f, -0.135f, 0.02f, 0.0125f, WeaponPalette.Steel, 12);            // the body, shown when drawn back
        b.AddCylinder(new Vector3(0.01f, 0f, -0.01f), new Vector3(0.056f, -0.022f, -0.012f), 0.0055f, WeaponPalette.Steel, 8);
        b.AddSphere(new Vector3(0.062f, -0.026f, -0.012f), 0.012f, WeaponPalette.SteelDark, 10, 6);
        return b.ToMesh("Sniper bolt");
    }

    public static Mesh SniperMagazine()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, -0.02f, 0f), new Vector3(0.03f, 0.05f, 0.075f), WeaponPalette.SteelDark);
        Box(b, new Vector3(0f, -0.047f, 0f), new Vector3(0.034f, 0.008f, 0.08f), WeaponPalette.Blued);
        return b.ToMesh("Sniper magazine");
    }

    // ---- the semi-automatic rifle ----

    public static Mesh SemiAutoBody()
    {
        var b = new MeshBuilder();
        var dark = WeaponPalette.Polymer;
        var metal = WeaponPalette.Gunmetal;
        // stock on a buffer tube
        Box(b, new Vector3(0f, -0.045f, -0.35f), new Vector3(0.042f, 0.13f, 0.02f), WeaponPalette.Rubber);
        Box(b, new Vector3(0f, -0.03f, -0.265f), new Vector3(0.04f, 0.1f, 0.16f), dark);
        Box(b, new Vector3(0f, 0.025f, -0.25f), new Vector3(0.034f, 0.022f, 0.13f), Tone(dark, 1.2f));
        TubeZ(b, 0f, 0.012f, -0.2f, -0.06f, 0.016f, metal, 12);
        // receiver, rail with ribs, ejection port cover
        Box(b, new Vector3(0f, 0.004f, 0.055f), new Vector3(0.046f, 0.062f, 0.24f), metal);
        Box(b, new Vector3(0f, -0.035f, 0.075f), new Vector3(0.04f, 0.022f, 0.12f), Tone(metal, 0.85f));   // magazine well
        Box(b, new Vector3(0f, 0.04f, 0.09f), new Vector3(0.024f, 0.01f, 0.43f), WeaponPalette.SteelDark);
        for (int i = 0; i < 12; i++)
            Box(b, new Vector3(0f, 0.047f, -0.1f + i * 0.035f), new Vector3(0.026f, 0.005f, 0.012f), metal);
        Box(b, new Vector3(0.0235f, 0.012f, 0.055f), new Vector3(0.002f, 0.02f, 0.055f), WeaponPalette.SteelDark);
        // pistol grip and trigger
        Box(b, new Vector3(0f, -0.07f, -0.03f), new Vector3(0.03f, 0.095f, 0.042f), new Vector3(20f, 0f, 0f), dark);
        TriggerGroup(b, -0.028f, 0.0f);
        // handguard with vents, barrel, gas block, flash hider
        Box(b, new Vector3(0f, 0.0f, 0.30f), new Vector3(0.05f, 0.056f, 0.24f), dark);
        for (int i = 0; i < 5; i++)
            Box(b, new Vector3(0.0252f, 0.004f, 0.215f + i * 0.042f), new Vector3(0.002f, 0.016f, 0.026f), WeaponPalette.Rubber);
        TubeZ(b, 0f, 0.005f, 0.42f, 0.81f, 0.0105f, WeaponPalette.SteelDark, 12);
        Box(b, new Vector3(0f, 0.012f, 0.46f), new Vector3(0.026f, 0.03f, 0.03f), metal);
        TubeZ(b, 0f, 0.005f, 0.81f, 0.885f, 0.0145f, WeaponPalette.Rubber, 8);
        // compact scope
        Scope(b, 0.072f, -0.06f, 0.2f, 0.016f, 0.026f, WeaponPalette.Polymer);
        ScopeMount(b, 0.045f, 0.072f, 0.0f, 0.016f);
        ScopeMount(b, 0.045f, 0.072f, 0.12f, 0.016f);
        return b.ToMesh("Semi-automatic rifle");
    }

    /// <summary>The side charging handle: a slide and a round knob.</summary>
    public static Mesh SemiAutoBolt()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(-0.003f, 0f, -0.01f), new Vector3(0.006f, 0.01f, 0.04f), WeaponPalette.SteelDark);
        b.AddCylinder(new Vector3(0f, 0f, 0f), new Vector3(0.016f, 0f, 0f), 0.006f, WeaponPalette.Steel, 8);
        b.AddCylinder(new Vector3(0.014f, 0f, 0f), new Vector3(0.022f, 0f, 0f), 0.009f, WeaponPalette.SteelDark, 10);
        return b.ToMesh("Charging handle");
    }

    /// <summary>A curved box magazine hanging from its top.</summary>
    public static Mesh SemiAutoMagazine()
    {
        var b = new MeshBuilder();
        var c = WeaponPalette.Polymer;
        Box(b, new Vector3(0f, -0.035f, 0f), new Vector3(0.026f, 0.07f, 0.064f), c);
        Box(b, new Vector3(0f, -0.095f, 0.012f), new Vector3(0.026f, 0.06f, 0.064f), new Vector3(-14f, 0f, 0f), c);
        Box(b, new Vector3(0f, -0.128f, 0.022f), new Vector3(0.03f, 0.012f, 0.07f), new Vector3(-18f, 0f, 0f), WeaponPalette.Rubber);
        Box(b, new Vector3(0.0135f, -0.04f, 0f), new Vector3(0.002f, 0.05f, 0.04f), Tone(c, 1.4f));
        return b.ToMesh("Rifle magazine");
    }

    // ---- the machine gun ----

    public static Mesh MachineGunBody()
    {
        var b = new MeshBuilder();
        var metal = WeaponPalette.Gunmetal;
        var dark = WeaponPalette.SteelDark;
        // receiver and motor housing
        Box(b, new Vector3(0f, 0f, 0.05f), new Vector3(0.085f, 0.095f, 0.22f), metal);
        Box(b, new Vector3(0f, 0.05f, 0.05f), new Vector3(0.06f, 0.008f, 0.2f), dark);
        TubeZ(b, 0f, 0f, -0.13f, -0.06f, 0.042f, dark, 14);
        TubeZ(b, 0f, 0f, -0.145f, -0.13f, 0.03f, metal, 14);
        for (int i = 0; i < 4; i++)
            TubeZ(b, 0f, 0f, -0.12f + i * 0.016f, -0.114f + i * 0.016f, 0.045f, metal, 14);
        // carry handle with a rear and a front sight
        Box(b, new Vector3(0f, 0.098f, 0.06f), new Vector3(0.018f, 0.014f, 0.17f), dark);
        Box(b, new Vector3(0f, 0.075f, -0.02f), new Vector3(0.016f, 0.04f, 0.016f), dark);
        Box(b, new Vector3(0f, 0.075f, 0.14f), new Vector3(0.016f, 0.04f, 0.016f), dark);
        Box(b, new Vector3(0f, 0.112f, -0.01f), new Vector3(0.02f, 0.014f, 0.006f), WeaponPalette.Steel);
        Box(b, new Vector3(0f, 0.114f, 0.13f), new Vector3(0.004f, 0.018f, 0.006f), WeaponPalette.Steel);
        // rear pistol grip, trigger and the upright front grip
        Box(b, new Vector3(0f, -0.08f, -0.05f), new Vector3(0.032f, 0.1f, 0.045f), new Vector3(16f, 0f, 0f), WeaponPalette.Polymer);
        TriggerGroup(b, -0.045f, -0.005f);
        Box(b, new Vector3(0f, -0.062f, 0.25f), new Vector3(0.05f, 0.02f, 0.07f), metal);
        Box(b, new Vector3(0f, -0.11f, 0.255f), new Vector3(0.03f, 0.09f, 0.036f), WeaponPalette.Polymer);
        // barrel shroud ring at the front of the receiver and the belt chute from the box
        TubeZ(b, 0f, -0.005f, 0.16f, 0.185f, 0.05f, dark, 18);
        b.AddBox(new Vector3(-0.05f, -0.015f, 0.06f), new Vector3(0.02f, 0.05f, 0.05f), Quaternion.Euler(0f, 0f, 20f), Faces(WeaponPalette.OliveDark));
        return b.ToMesh("Machine gun");
    }

    /// <summary>Six barrels round the spin axis (local Z) with their clamps and a front ring.</summary>
    public static Mesh MachineGunBarrels()
    {
        var b = new MeshBuilder();
        const int barrels = 6;
        const float radius = 0.03f, length = 0.62f;
        TubeZ(b, 0f, 0f, 0f, length - 0.02f, 0.012f, WeaponPalette.SteelDark, 8);
        for (int i = 0; i < barrels; i++)
        {
            float a = MathF.Tau * i / barrels;
            float x = MathF.Cos(a) * radius, y = MathF.Sin(a) * radius;
            TubeZ(b, x, y, 0.01f, length, 0.0085f, i % 2 == 0 ? WeaponPalette.Blued : WeaponPalette.Gunmetal, 8);
            TubeZ(b, x, y, length - 0.001f, length + 0.001f, 0.0045f, WeaponPalette.Rubber, 8);   // the bore
        }
        TubeZ(b, 0f, 0f, 0.02f, 0.06f, 0.044f, WeaponPalette.Gunmetal, 6);
        TubeZ(b, 0f, 0f, 0.32f, 0.35f, 0.043f, WeaponPalette.Gunmetal, 6);
        TubeZ(b, 0f, 0f, length - 0.06f, length - 0.035f, 0.042f, WeaponPalette.SteelDark, 6);
        return b.ToMesh("Barrel cluster");
    }

    public static Mesh MachineGunLever()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0.006f, 0f, 0f), new Vector3(0.012f, 0.018f, 0.03f), WeaponPalette.SteelDark);
        Box(b, new Vector3(0.018f, 0f, -0.01f), new Vector3(0.014f, 0.026f, 0.012f), WeaponPalette.Steel);
        return b.ToMesh("Cocking lever");
    }

    /// <summary>The ammunition box on the left side, with a stencil band and a latch.</summary>
    public static Mesh AmmoBox()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, -0.03f, 0f), new Vector3(0.07f, 0.11f, 0.14f), WeaponPalette.Olive);
        Box(b, new Vector3(0f, 0.028f, 0f), new Vector3(0.074f, 0.01f, 0.145f), WeaponPalette.OliveDark);
        Box(b, new Vector3(-0.0355f, -0.03f, 0f), new Vector3(0.002f, 0.02f, 0.12f), WeaponPalette.Warning);
        Box(b, new Vector3(-0.036f, 0.005f, 0.04f), new Vector3(0.004f, 0.02f, 0.02f), WeaponPalette.SteelDark);
        // cartridges of the belt showing at the top
        for (int i = 0; i < 4; i++)
            b.AddCylinder(new Vector3(0.02f, 0.036f, -0.03f + i * 0.02f), new Vector3(0.045f, 0.04f, -0.03f + i * 0.02f), 0.005f, WeaponPalette.Brass, 6);
        return b.ToMesh("Ammunition box");
    }

    // ---- the rocket launcher ----

    public static Mesh LauncherBody()
    {
        var b = new MeshBuilder();
        var olive = WeaponPalette.Olive;
        const float y = 0.05f;
        // the tube with its flared ends, bands and a shoulder pad
        TaperZ(b, 0f, y, -0.5f, -0.4f, 0.058f, 0.047f, WeaponPalette.OliveDark, 16);
        TubeZ(b, 0f, y, -0.4f, 0.58f, 0.047f, olive, 16, caps: false);
        TaperZ(b, 0f, y, 0.58f, 0.64f, 0.047f, 0.056f, WeaponPalette.OliveDark, 16);
        TubeZ(b, 0f, y, 0.639f, 0.641f, 0.04f, WeaponPalette.Rubber, 16);                      // the dark mouth
        TubeZ(b, 0f, y, -0.501f, -0.499f, 0.05f, WeaponPalette.Rubber, 16);
        foreach (float z in new[] { -0.28f, 0.08f, 0.44f })
            TubeZ(b, 0f, y, z, z + 0.025f, 0.05f, WeaponPalette.OliveDark, 16);
        Box(b, new Vector3(0f, y - 0.045f, -0.16f), new Vector3(0.06f, 0.03f, 0.16f), WeaponPalette.Rubber);
        Box(b, new Vector3(0.048f, y, 0.2f), new Vector3(0.003f, 0.02f, 0.18f), WeaponPalette.Warning);
        // grip unit with trigger, and the front grip
        Box(b, new Vector3(0f, y - 0.06f, 0.03f), new Vector3(0.04f, 0.03f, 0.11f), WeaponPalette.Gunmetal);
        Box(b, new Vector3(0f, -0.06f, 0.015f), new Vector3(0.03f, 0.085f, 0.04f), new Vector3(14f, 0f, 0f), WeaponPalette.Polymer);
        TriggerGroup(b, -0.01f, 0.04f);
        Box(b, new Vector3(0f, y - 0.058f, 0.29f), new Vector3(0.036f, 0.025f, 0.06f), WeaponPalette.Gunmetal);
        Box(b, new Vector3(0f, -0.06f, 0.29f), new Vector3(0.028f, 0.075f, 0.034f), WeaponPalette.Polymer);
        // optical sight on the left with its bracket
        Box(b, new Vector3(-0.056f, y + 0.02f, 0.1f), new Vector3(0.02f, 0.012f, 0.05f), WeaponPalette.SteelDark);
        Box(b, new Vector3(-0.066f, y + 0.046f, 0.1f), new Vector3(0.032f, 0.04f, 0.08f), WeaponPalette.Gunmetal);
        TubeZ(b, -0.066f, y + 0.048f, 0.14f, 0.17f, 0.015f, WeaponPalette.SteelDark, 12);
        Lens(b, -0.066f, y + 0.048f, 0.17f, 0.012f, facingForward: true);
        TubeZ(b, -0.066f, y + 0.048f, 0.04f, 0.06f, 0.016f, WeaponPalette.Rubber, 12);
        Lens(b, -0.066f, y + 0.048f, 0.04f, 0.011f, facingForward: false);
        return b.ToMesh("Rocket launcher");
    }

    /// <summary>The flip-up front sight: a post frame that folds about its hinge (local X).</summary>
    public static Mesh LauncherSight()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, 0.014f, 0f), new Vector3(0.03f, 0.028f, 0.004f), WeaponPalette.SteelDark);
        Box(b, new Vector3(0f, 0.03f, 0f), new Vector3(0.004f, 0.012f, 0.004f), WeaponPalette.Steel);
        Box(b, new Vector3(0f, -0.002f, 0f), new Vector3(0.036f, 0.006f, 0.012f), WeaponPalette.Gunmetal);
        return b.ToMesh("Flip sight");
    }

    /// <summary>
    /// The rocket along +Z: warhead ahead of the origin (what shows at the tube's mouth), motor and fins
    /// behind it. Shared by the loaded rocket and the flying one.
    /// </summary>
    public static Mesh Rocket(bool withFins)
    {
        var b = new MeshBuilder();
        // motor inside the tube, then a warhead wider than the tube: a bulging cone with a nose probe
        TubeZ(b, 0f, 0f, -0.3f, 0.0f, 0.034f, WeaponPalette.OliveDark, 12);
        TaperZ(b, 0f, 0f, 0.0f, 0.05f, 0.034f, 0.068f, WeaponPalette.Olive, 14);
        TubeZ(b, 0f, 0f, 0.05f, 0.1f, 0.068f, WeaponPalette.Olive, 14);
        TaperZ(b, 0f, 0f, 0.1f, 0.21f, 0.068f, 0.022f, WeaponPalette.Olive, 14);
        TaperZ(b, 0f, 0f, 0.21f, 0.27f, 0.014f, 0.006f, WeaponPalette.SteelDark, 8);
        TubeZ(b, 0f, 0f, 0.06f, 0.072f, 0.0695f, WeaponPalette.Warning, 14);
        if (withFins)
        {
            for (int i = 0; i < 4; i++)
            {
                float a = 45f + 90f * i;
                b.PushPlacement(new Vector3(0f, 0f, -0.27f), Quaternion.Euler(0f, 0f, a));
                Box(b, new Vector3(0.05f, 0f, 0f), new Vector3(0.04f, 0.003f, 0.06f), WeaponPalette.SteelDark);
                b.PopPlacement();
            }
            TaperZ(b, 0f, 0f, -0.33f, -0.3f, 0.024f, 0.034f, WeaponPalette.SteelDark, 12);
        }
        return b.ToMesh(withFins ? "Rocket (flying)" : "Rocket");
    }

    // ---- hands ----

    /// <summary>
    /// A gloved hand with its forearm running from the wrist to <paramref name="elbow"/> (hand space;
    /// the elbow is out of view). A support hand cups a fore-end from below with the fingers up its
    /// right side; a grip hand closes round an upright grip with the index finger forward on the trigger.
    /// </summary>
    public static Mesh Hand(HandHold hold, Vector3 elbow, bool left)
    {
        var b = new MeshBuilder();
        var glove = WeaponPalette.Glove;
        var knuckle = Tone(glove, 1.25f);
        float side = left ? -1f : 1f;
        Vector3 wrist;
        switch (hold)
        {
            case HandHold.Support:
                Box(b, new Vector3(0f, -0.012f, 0f), new Vector3(0.066f, 0.03f, 0.085f), glove);              // palm under
                Box(b, new Vector3(0.036f, 0.014f, 0.006f), new Vector3(0.016f, 0.05f, 0.078f), knuckle);     // fingers up the right
                Box(b, new Vector3(-0.036f, 0.006f, 0.018f), new Vector3(0.014f, 0.034f, 0.05f), glove);      // thumb up the left
                wrist = new Vector3(-0.006f, -0.026f, -0.05f);
                break;
            case HandHold.Grip:
                Box(b, new Vector3(side * 0.004f, 0f, 0f), new Vector3(0.058f, 0.075f, 0.056f), glove);       // fist round the grip
                Box(b, new Vector3(side * 0.03f, -0.002f, 0.02f), new Vector3(0.01f, 0.07f, 0.022f), knuckle);
                Box(b, new Vector3(0f, 0.03f, 0.045f), new Vector3(0.014f, 0.015f, 0.04f), knuckle);          // index finger forward
                Box(b, new Vector3(-side * 0.028f, 0.034f, 0.004f), new Vector3(0.014f, 0.015f, 0.05f), glove); // thumb over the top
                wrist = new Vector3(side * 0.01f, 0.012f, -0.04f);
                break;
            default:
                Box(b, new Vector3(0f, 0f, 0f), new Vector3(0.06f, 0.07f, 0.06f), glove);
                Box(b, new Vector3(0f, 0.0f, 0.032f), new Vector3(0.05f, 0.06f, 0.014f), knuckle);
                wrist = new Vector3(0f, 0f, -0.04f);
                break;
        }
        // cuff and sleeve
        var dir = (elbow - wrist).normalized;
        b.AddCylinder(wrist - dir * 0.005f, wrist + dir * 0.03f, 0.031f, glove, 10);
        b.AddCylinder(wrist + dir * 0.03f, wrist + dir * 0.07f, 0.039f, WeaponPalette.SleeveDark, 10);
        b.AddCylinder(wrist + dir * 0.07f, elbow, 0.042f, WeaponPalette.Sleeve, 10);
        return b.ToMesh(left ? "Left hand" : "Right hand");
    }
}
