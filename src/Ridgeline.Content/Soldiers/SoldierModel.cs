/*
 * Builds a soldier as a tree of bones, each carrying its own rigid mesh, so animating the bones
 * moves the body without skinning. Build creates the skeleton, then hangs on it the meshes, the
 * rifle and the tagged colliders, and adds rigid bodies and joints if asked. Colours come from a
 * scheme's SoldierColors and are baked into the meshes, so one white material per scheme serves
 * both body and rifle. Meshes and materials are made on first use, kept in static caches behind
 * one lock, and shared by all soldiers, so changing one changes every soldier that uses it.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Platform;
using Bone = Ridgeline.Content.Soldiers.SoldierRig.Bone;

namespace Ridgeline.Content.Soldiers;

/// <summary>The colours of one uniform.</summary>
public sealed class SoldierColors
{
    /// <summary>
    /// Base tones with components from 0 to 1. Tone and Shaded derive the lighter and darker shades
    /// from them when a mesh is made, so a change here has no effect on meshes already cached.
    /// </summary>
    public Color shirt, trousers, vest, pouches, helmet, boots, gloves, skin, scarf, strap;

    /// <summary>
    /// Gives a new set on each call; MeshFor asks for one only when a mesh is not yet cached.
    /// DesertTan has no case of its own and takes the last set, as would any scheme added without a
    /// case, instead of throwing.
    /// </summary>
    public static SoldierColors For(SoldierScheme scheme) => scheme switch
    {
        SoldierScheme.Olive => new SoldierColors
        {
            shirt = new Color(0.36f, 0.40f, 0.24f), trousers = new Color(0.30f, 0.34f, 0.20f),
            vest = new Color(0.25f, 0.29f, 0.17f), pouches = new Color(0.20f, 0.23f, 0.13f),
            helmet = new Color(0.27f, 0.31f, 0.18f), boots = new Color(0.14f, 0.11f, 0.08f),
            gloves = new Color(0.16f, 0.15f, 0.12f), skin = new Color(0.80f, 0.62f, 0.48f),
            scarf = new Color(0.40f, 0.42f, 0.30f), strap = new Color(0.16f, 0.17f, 0.11f),
        },
        SoldierScheme.Dark => new SoldierColors
        {
            shirt = new Color(0.22f, 0.23f, 0.25f), trousers = new Color(0.17f, 0.18f, 0.20f),
            vest = new Color(0.11f, 0.12f, 0.13f), pouches = new Color(0.08f, 0.085f, 0.09f),
            helmet = new Color(0.14f, 0.15f, 0.16f), boots = new Color(0.07f, 0.07f, 0.07f),
            gloves = new Color(0.06f, 0.06f, 0.06f), skin = new Color(0.55f, 0.40f, 0.30f),
            scarf = new Color(0.12f, 0.12f, 0.12f), strap = new Color(0.05f, 0.05f, 0.05f),
        },
        SoldierScheme.CityKhaki => new SoldierColors
        {
            shirt = new Color(0.72f, 0.52f, 0.22f), trousers = new Color(0.44f, 0.31f, 0.17f),
            vest = new Color(0.36f, 0.26f, 0.14f), pouches = new Color(0.28f, 0.20f, 0.11f),
            helmet = new Color(0.50f, 0.38f, 0.18f), boots = new Color(0.12f, 0.09f, 0.06f),
            gloves = new Color(0.20f, 0.15f, 0.10f), skin = new Color(0.78f, 0.58f, 0.42f),
            scarf = new Color(0.72f, 0.14f, 0.10f), strap = new Color(0.22f, 0.16f, 0.09f),
        },
        _ => new SoldierColors
        {
            shirt = new Color(0.74f, 0.64f, 0.46f), trousers = new Color(0.66f, 0.57f, 0.41f),
            vest = new Color(0.55f, 0.46f, 0.31f), pouches = new Color(0.46f, 0.38f, 0.25f),
            helmet = new Color(0.62f, 0.54f, 0.38f), boots = new Color(0.36f, 0.27f, 0.18f),
            gloves = new Color(0.30f, 0.25f, 0.18f), skin = new Color(0.72f, 0.53f, 0.38f),
            scarf = new Color(0.80f, 0.74f, 0.60f), strap = new Color(0.33f, 0.27f, 0.18f),
        },
    };
}

/// <summary>
/// The soldier's body: a mesh on each bone (uniform, vest with pouches, helmet, face, gloves, boots),
/// the rifle in the right hand with its muzzle and fire point, the hit colliders ("head" on the head
/// bone, "body" on the trunk and limbs) and the ragdoll (a kinematic body on each collider bone, tied
/// to its parent bone by a character joint). Meshes are made once per scheme and shared.
/// </summary>
public static class SoldierModel
{
    /// <summary>
    /// AddRifle nests these names: Rifle under the right hand, Muzzle under Rifle, and both
    /// FirePoint and MuzzleFlash under Muzzle. Code that looks the objects up by name or path
    /// depends on that nesting.
    /// </summary>
    public const string RifleName = "Rifle";
    public const string MuzzleName = "Muzzle";
    public const string FirePointName = "FirePoint";
    public const string MuzzleFlashName = "MuzzleFlash";

    /// <summary>The bones with a rigid body, a collider and (but for the hips) a joint to the parent body.</summary>
    public static readonly Bone[] RagdollBones =
    {
        Bone.Hips, Bone.Chest, Bone.Head,
        Bone.UpperArmL, Bone.LowerArmL, Bone.UpperArmR, Bone.LowerArmR,
        Bone.UpperLegL, Bone.LowerLegL, Bone.UpperLegR, Bone.LowerLegR,
    };

    /// <summary>
    /// Keyed by scheme and bone, because the colours are part of the mesh. Only bones that have a
    /// mesh get an entry.
    /// </summary>
    private static readonly Dictionary<(SoldierScheme, Bone), Mesh> Meshes = new();
    private static readonly Dictionary<SoldierScheme, Material> Materials = new();
    private static Mesh? _rifleMesh;
    /// <summary>
    /// Guards both dictionaries and the rifle mesh. Each getter checks and fills its cache inside
    /// the lock, so two threads asking at once still get the same object.
    /// </summary>
    private static readonly object Gate = new();

    /// <summary>Where the barrel ends, in the rifle's space.</summary>
    public static readonly Vector3 MuzzleInRifle = new(0f, 0.025f, 0.6f);

    /// <summary>
    /// Builds the model under a new root named <paramref name="name"/>: skeleton, meshes, rifle.
    /// With <paramref name="ragdoll"/> each collider bone gets a kinematic rigid body and a joint;
    /// without it the colliders stay bare, for a body that moves as one (the clip-animated soldier).
    /// </summary>
    public static GameObject Build(string name, SoldierScheme scheme, bool ragdoll)
    {
        var root = new GameObject(name);
        // The array is indexed by the Bone value, which is why the steps below can reach a bone
        // with a cast to int.
        var bones = SoldierRig.BuildSkeleton(root.transform);
        var mat = MaterialFor(scheme);
        for (int i = 0; i < SoldierRig.BoneCount; i++)
        {
            // Null means the bone has nothing to draw, so it gets neither filter nor renderer but
            // stays in the skeleton as a joint.
            var mesh = MeshFor(scheme, (Bone)i);
            if (mesh is null) continue;
            bones[i].gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
            bones[i].gameObject.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
        AddRifle(bones[(int)Bone.HandR], mat);
        // Runs whether or not there is a ragdoll, since hits need the colliders either way.
        // AddRagdoll then puts its bodies on the same bones.
        AddHitColliders(bones);
        if (ragdoll) AddRagdoll(bones);
        // while alive the physics world holds one capsule for the whole soldier; rays test the bones exactly
        root.AddComponent<HitZones>();
        return root;
    }

    private static Material MaterialFor(SoldierScheme scheme)
    {
        lock (Gate)
        {
            if (!Materials.TryGetValue(scheme, out var m))
            {
                // White leaves the colours baked into the meshes unchanged; the scheme shows only
                // in the material's name.
                m = Material.Lit(Color.white, "Soldier " + scheme);
                Materials[scheme] = m;
            }
            return m;
        }
    }

    private static Mesh? MeshFor(SoldierScheme scheme, Bone bone)
    {
        lock (Gate)
        {
            if (Meshes.TryGetValue((scheme, bone), out var m)) return m;
            m = MakeBoneMesh(SoldierColors.For(scheme), scheme, bone);
            // A null result is not stored, so a bone without a mesh goes through MakeBoneMesh
            // again on each build and gets null again.
            if (m is not null) Meshes[(scheme, bone)] = m;
            return m;
        }
    }

    /// <summary>
    /// Scales the brightness and caps each channel at 1, leaving alpha alone. Olive's shirt red of
    /// 0.36 becomes about 0.40 at k = 1.12 and about 0.25 at k = 0.7. There is no lower clamp, so k
    /// must not be negative.
    /// </summary>
    private static Color Tone(Color c, float k) => new(MathF.Min(1f, c.r * k), MathF.Min(1f, c.g * k), MathF.Min(1f, c.b * k), c.a);

    /// <summary>
    /// Fakes some light on flat boxes: the plain colour, one 12% brighter and one 30% darker, in
    /// the order BoxFaceColors takes them.
    /// </summary>
    private static BoxFaceColors Shaded(Color c) => new(c, Tone(c, 1.12f), Tone(c, 0.7f));

    /// <summary>
    /// Makes one bone's mesh in that bone's own space, in metres from its joint. Trunk and head
    /// parts build up along +Y while arms and legs hang along -Y, with +Z as the front. A shape
    /// given in another space would swing off the body as soon as the bone turns.
    /// </summary>
    private static Mesh? MakeBoneMesh(SoldierColors c, SoldierScheme scheme, Bone bone)
    {
        var b = new MeshBuilder();
        switch (bone)
        {
            case Bone.Hips:
                b.AddBox(new Vector3(0f, 0.0f, 0f), new Vector3(0.33f, 0.2f, 0.22f), Shaded(c.trousers));
                b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.35f, 0.05f, 0.24f), Shaded(c.strap));
                b.AddBox(new Vector3(0.17f, 0.04f, 0.03f), new Vector3(0.05f, 0.1f, 0.1f), Shaded(c.pouches));   // side pouch
                b.AddBox(new Vector3(-0.12f, 0.05f, -0.12f), new Vector3(0.09f, 0.09f, 0.05f), Shaded(c.pouches)); // canteen
                break;
            case Bone.Spine:
                b.AddBox(new Vector3(0f, 0.11f, 0f), new Vector3(0.3f, 0.24f, 0.2f), Shaded(c.shirt));
                break;
            case Bone.Chest:
                b.AddBox(new Vector3(0f, 0.13f, 0f), new Vector3(0.38f, 0.3f, 0.22f), Shaded(c.shirt));
                // plate carrier, front and back panels, and a row of magazine pouches
                b.AddBox(new Vector3(0f, 0.08f, 0.015f), new Vector3(0.36f, 0.3f, 0.25f), Shaded(c.vest));
                // Three pouches at x = -0.1, 0 and 0.1; at 0.085 wide they leave gaps of 0.015.
                // The vest's front lies at z = 0.14 and the pouches span 0.12 to 0.18, so they
                // sink in a little and no gap shows behind them.
                for (int i = -1; i <= 1; i++)
                    b.AddBox(new Vector3(i * 0.1f, 0.0f, 0.15f), new Vector3(0.085f, 0.12f, 0.06f), Shaded(c.pouches));
                b.AddBox(new Vector3(0.1f, 0.16f, 0.145f), new Vector3(0.08f, 0.06f, 0.04f), Shaded(c.pouches));    // radio
                b.AddBox(new Vector3(0f, 0.08f, -0.16f), new Vector3(0.28f, 0.26f, 0.08f), Shaded(c.pouches));     // back pack
                foreach (float s in new[] { -1f, 1f })
                {
                    b.AddBox(new Vector3(s * 0.11f, 0.25f, 0f), new Vector3(0.06f, 0.04f, 0.25f), Shaded(c.vest));   // shoulder straps
                    b.AddSphere(new Vector3(s * 0.2f, 0.23f, 0f), 0.075f, c.shirt, 6, 4, false);                   // shoulder
                }
                b.AddCylinder(new Vector3(0f, 0.3f, 0f), 0.075f, 0.06f, scheme == SoldierScheme.DesertTan ? c.scarf : c.shirt, 6);
                break;
            case Bone.Head:
                b.AddCylinder(new Vector3(0f, 0.03f, 0f), 0.055f, 0.08f, c.skin, 6);
                b.AddBox(new Vector3(0f, 0.15f, 0.01f), new Vector3(0.19f, 0.2f, 0.2f), Shaded(c.skin));
                b.AddBox(new Vector3(0f, 0.17f, 0.112f), new Vector3(0.15f, 0.035f, 0.02f), Shaded(new Color(0.07f, 0.07f, 0.08f)));   // eyes, goggles
                b.AddBox(new Vector3(0f, 0.155f, 0.12f), new Vector3(0.035f, 0.05f, 0.03f), Shaded(Tone(c.skin, 0.9f)));                 // nose
                if (scheme == SoldierScheme.DesertTan)
                    b.AddBox(new Vector3(0f, 0.085f, 0.02f), new Vector3(0.2f, 0.09f, 0.21f), Shaded(c.scarf));   // face scarf
                else
                    b.AddBox(new Vector3(0f, 0.085f, 0.1f), new Vector3(0.13f, 0.04f, 0.02f), Shaded(Tone(c.skin, 0.75f)));   // jaw shadow
                // Squashes the helmet sphere to 0.72 of its height and stretches it to 1.08 front
                // to back: the radius of 0.145 becomes about 0.104 up and 0.157 deep. The rim
                // below, at 0.158, just clears it.
                b.PushPlacement(new Vector3(0f, 0.225f, 0f), Quaternion.identity, new Vector3(1f, 0.72f, 1.08f));
                b.AddSphere(Vector3.zero, 0.145f, c.helmet, 10, 6, false);
                // Must match the push above, or the rim and the mount would be moved and squashed
                // along with the helmet.
                b.PopPlacement();
                b.AddCylinder(new Vector3(0f, 0.215f, 0f), 0.158f, 0.025f, Tone(c.helmet, 0.8f), 10);   // rim
                b.AddBox(new Vector3(0f, 0.27f, 0.13f), new Vector3(0.06f, 0.04f, 0.03f), Shaded(new Color(0.1f, 0.1f, 0.1f)));   // night-sight mount
                break;
            case Bone.UpperArmL:
            case Bone.UpperArmR:
                // Starts 0.01 above the joint so that the arm overlaps the shoulder and no gap
                // opens when it swings.
                b.AddCylinder(new Vector3(0f, 0.01f, 0f), new Vector3(0f, -0.29f, 0f), 0.058f, c.shirt, 6);
                // The sign of x mirrors the patch between the two arms; the cargo pocket on the
                // legs does the same.
                b.AddBox(new Vector3(bone == Bone.UpperArmL ? -0.05f : 0.05f, -0.1f, 0f), new Vector3(0.02f, 0.07f, 0.06f), Shaded(c.pouches));   // patch
                break;
            case Bone.LowerArmL:
            case Bone.LowerArmR:
                b.AddCylinder(new Vector3(0f, 0.01f, 0f), new Vector3(0f, -0.14f, 0f), 0.054f, Tone(c.shirt, 0.92f), 6);   // rolled sleeve
                b.AddCylinder(new Vector3(0f, -0.14f, 0f), new Vector3(0f, -0.26f, 0f), 0.042f, c.skin, 6);
                break;
            case Bone.HandL:
            case Bone.HandR:
                b.AddBox(new Vector3(0f, -0.05f, 0.005f), new Vector3(0.07f, 0.1f, 0.085f), Shaded(c.gloves));
                break;
            case Bone.UpperLegL:
            case Bone.UpperLegR:
                b.AddCylinder(new Vector3(0f, 0.02f, 0f), new Vector3(0f, -0.45f, 0f), 0.078f, c.trousers, 7);
                b.AddBox(new Vector3(bone == Bone.UpperLegL ? -0.075f : 0.075f, -0.22f, 0.01f), new Vector3(0.04f, 0.12f, 0.1f), Shaded(c.pouches));   // cargo pocket
                b.AddBox(new Vector3(0f, -0.44f, 0.06f), new Vector3(0.11f, 0.1f, 0.04f), Shaded(c.pouches));   // knee pad
                break;
            case Bone.LowerLegL:
            case Bone.LowerLegR:
                b.AddCylinder(new Vector3(0f, 0f, 0f), new Vector3(0f, -0.34f, 0f), 0.064f, c.trousers, 7);
                b.AddBox(new Vector3(0f, -0.37f, 0f), new Vector3(0.12f, 0.1f, 0.13f), Shaded(c.boots));
                // The foot spans y = -0.50 to -0.42, meeting the ankle box above it, and z =
                // -0.085 to 0.175, so most of it points forward.
                b.AddBox(new Vector3(0f, -0.46f, 0.045f), new Vector3(0.12f, 0.08f, 0.26f), Shaded(c.boots));
                break;
            default:
                // A bone without a case has no mesh; Build takes the null as a sign to skip it.
                return null;
        }
        return b.ToMesh("Soldier " + SoldierRig.Name(bone));
    }

    /// <summary>A stubby assault rifle along +Z, its origin at the pistol grip.</summary>
    public static Mesh RifleMesh()
    {
        lock (Gate)
        {
            if (_rifleMesh is not null) return _rifleMesh;
            var metal = new Color(0.12f, 0.12f, 0.13f);
            var wood = new Color(0.45f, 0.27f, 0.13f);
            var b = new MeshBuilder();
            b.AddBox(new Vector3(0f, 0.02f, 0.05f), new Vector3(0.05f, 0.07f, 0.3f), Shaded(metal));            // receiver
            b.AddBox(new Vector3(0f, 0.005f, -0.2f), new Vector3(0.042f, 0.09f, 0.22f), Shaded(wood));           // stock
            b.AddBox(new Vector3(0f, -0.045f, -0.01f), new Vector3(0.035f, 0.09f, 0.04f), Quaternion.Euler(-15f, 0f, 0f), Shaded(wood));   // grip
            b.AddBox(new Vector3(0f, -0.07f, 0.1f), new Vector3(0.035f, 0.14f, 0.06f), Quaternion.Euler(20f, 0f, 0f), Shaded(metal));      // magazine
            b.AddBox(new Vector3(0f, 0.01f, 0.28f), new Vector3(0.048f, 0.055f, 0.18f), Shaded(wood));           // handguard
            // The far end has to equal MuzzleInRifle, where AddRifle puts the muzzle; change both
            // together or flash and shots leave the barrel's tip.
            b.AddCylinder(new Vector3(0f, 0.025f, 0.35f), new Vector3(0f, 0.025f, 0.6f), 0.012f, metal, 6);     // barrel
            b.AddBox(new Vector3(0f, 0.065f, 0.02f), new Vector3(0.02f, 0.03f, 0.08f), Shaded(metal));           // sight
            _rifleMesh = b.ToMesh("Soldier rifle");
            return _rifleMesh;
        }
    }

    private static void AddRifle(Transform handR, Material mat)
    {
        var rifle = new GameObject(RifleName);
        // Passing false keeps local values as they are, so the pose set next is relative to the
        // hand and the rifle follows it.
        rifle.transform.SetParent(handR, false);
        rifle.transform.localPosition = ArmPose.RifleInHand;
        rifle.transform.localRotation = ArmPose.RifleTurnInHand;
        rifle.AddComponent<MeshFilter>().sharedMesh = RifleMesh();
        rifle.AddComponent<MeshRenderer>().sharedMaterial = mat;

        var muzzle = new GameObject(MuzzleName);
        muzzle.transform.SetParent(rifle.transform, false);
        muzzle.transform.localPosition = MuzzleInRifle;
        var fire = new GameObject(FirePointName);
        fire.transform.SetParent(muzzle.transform, false);
        // Sits 0.05 ahead of the muzzle, at z = 0.65 in the rifle's space, so just clear of the
        // barrel.
        fire.transform.localPosition = new Vector3(0f, 0f, 0.05f);
        var flash = Effects.EffectTemplates.MuzzleFlashObject(MuzzleFlashName, 0.35f, 0);
        flash.transform.SetParent(muzzle.transform, false);
        // Starts switched off, so a newly built soldier shows no flash until something activates
        // it.
        flash.SetActive(false);
    }

    /// <summary>The hit collider of each ragdoll bone: a sphere for the head, boxes for the trunk, capsules for the limbs.</summary>
    private static void AddHitColliders(Transform[] bones)
    {
        var head = bones[(int)Bone.Head].gameObject;
        head.tag = "head";
        var hs = head.AddComponent<SphereCollider>();
        hs.radius = 0.14f;
        hs.center = new Vector3(0f, 0.17f, 0.01f);

        var hips = bones[(int)Bone.Hips].gameObject;
        hips.tag = "body";
        var hb = hips.AddComponent<BoxCollider>();
        hb.size = new Vector3(0.3f, 0.24f, 0.22f);
        hb.center = new Vector3(0f, 0.02f, 0f);

        var chest = bones[(int)Bone.Chest].gameObject;
        chest.tag = "body";
        var cb = chest.AddComponent<BoxCollider>();
        // Spans y = -0.16 to 0.28 around the chest bone. The part below the bone covers the waist,
        // as Spine has a mesh but no collider.
        cb.size = new Vector3(0.34f, 0.44f, 0.26f);
        cb.center = new Vector3(0f, 0.06f, 0f);

        Limb(bones[(int)Bone.UpperArmL], SoldierRig.UpperArmLength, 0.055f);
        Limb(bones[(int)Bone.UpperArmR], SoldierRig.UpperArmLength, 0.055f);
        Limb(bones[(int)Bone.LowerArmL], SoldierRig.LowerArmLength, 0.045f);
        Limb(bones[(int)Bone.LowerArmR], SoldierRig.LowerArmLength, 0.045f);
        Limb(bones[(int)Bone.UpperLegL], SoldierRig.UpperLegLength, 0.075f);
        Limb(bones[(int)Bone.UpperLegR], SoldierRig.UpperLegLength, 0.075f);
        Limb(bones[(int)Bone.LowerLegL], SoldierRig.LowerLegLength + 0.02f, 0.065f);
        Limb(bones[(int)Bone.LowerLegR], SoldierRig.LowerLegLength + 0.02f, 0.065f);
    }

    /// <summary>
    /// Puts a capsule along a bone that hangs down its own -Y. Centring it half a length down makes
    /// it run from the joint to the far end: a length of 0.4 gives a centre at -0.2 and ends at 0
    /// and -0.4.
    /// </summary>
    private static void Limb(Transform bone, float length, float radius)
    {
        bone.gameObject.tag = "body";
        var c = bone.gameObject.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = length;
        c.center = new Vector3(0f, -length * 0.5f, 0f);
    }

    // bone, mass, swing limit, twist limit, twist axis in the bone's space
    private static readonly (Bone bone, float mass, float swing, float twist, Vector3 axis)[] Ragdoll =
    {
        (Bone.Hips, 12f, 0f, 0f, Vector3.up),
        (Bone.Chest, 14f, 30f, 25f, Vector3.up),
        (Bone.Head, 5f, 45f, 50f, Vector3.up),
        (Bone.UpperArmL, 2.5f, 95f, 45f, Vector3.down),
        (Bone.LowerArmL, 2f, 115f, 15f, Vector3.down),
        (Bone.UpperArmR, 2.5f, 95f, 45f, Vector3.down),
        (Bone.LowerArmR, 2f, 115f, 15f, Vector3.down),
        (Bone.UpperLegL, 8f, 75f, 25f, Vector3.down),
        (Bone.LowerLegL, 5f, 100f, 10f, Vector3.down),
        (Bone.UpperLegR, 8f, 75f, 25f, Vector3.down),
        (Bone.LowerLegR, 5f, 100f, 10f, Vector3.down),
    };

    /// <summary>Kinematic bodies on the collider bones, each joined to the nearest body above it.</summary>
    private static void AddRagdoll(Transform[] bones)
    {
        // Holds the bodies made so far, by bone index. The Ragdoll table must therefore list a
        // parent before its children: a child listed first would miss its parent and be joined to
        // a body further up, or to none. The table names the same bones as RagdollBones, and the
        // two must stay in step.
        var bodies = new Rigidbody?[SoldierRig.BoneCount];
        foreach (var (bone, mass, swing, twist, axis) in Ragdoll)
        {
            var go = bones[(int)bone].gameObject;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            // Kinematic bodies follow the animated bones and ignore forces; the joints take hold
            // once this is cleared.
            rb.isKinematic = true;
            rb.drag = 0.4f;
            // Only the arm bodies, at 2.5 and 2, are under 3 and get the stronger damping, which
            // calms the spin of light parts.
            rb.angularDrag = mass < 3f ? 3f : 2.5f;
            bodies[(int)bone] = rb;
            // Climbs past bones without a body until one with a body is found. The hips find none
            // and get no joint, so the zero limits in their row are never used.
            var parent = SoldierRig.Parent(bone);
            while (parent is { } p && bodies[(int)p] is null) parent = SoldierRig.Parent(p);
            if (parent is not { } pb) continue;
            var j = go.AddComponent<CharacterJoint>();
            j.connectedBody = bodies[(int)pb];
            j.axis = axis;
            j.swingLimit = swing;
            // One table value gives a symmetric range: the chest's 25 allows a twist from -25 to
            // 25 degrees.
            j.lowTwistLimit = -twist;
            j.highTwistLimit = twist;
        }
    }
}
