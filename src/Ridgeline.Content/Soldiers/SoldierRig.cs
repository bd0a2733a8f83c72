using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Soldiers;

/// <summary>The uniform a soldier wears.</summary>
public enum SoldierScheme
{
    DesertTan,
    Olive,
    Dark,
    /// <summary>Ochre and brown with a red scarf: reads against grey concrete and dark asphalt.</summary>
    CityKhaki,
}

/// <summary>
/// The soldier's skeleton: fourteen bones under the model's root, their names, paths and joint
/// positions (a figure about 1.9 m tall standing on its root, facing +Z). Clips, colliders and the
/// ragdoll all refer to the bones through <see cref="Path"/>.
/// </summary>
public static class SoldierRig
{
    public enum Bone
    {
        Hips, Spine, Chest, Head,
        UpperArmL, LowerArmL, HandL,
        UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL,
        UpperLegR, LowerLegR,
    }

    public const int BoneCount = 14;

    public const float HipsHeight = 1.0f;
    public const float UpperArmLength = 0.3f;
    public const float LowerArmLength = 0.27f;
    public const float UpperLegLength = 0.46f;
    public const float LowerLegLength = 0.46f;
    /// <summary>Height of the shoulder joints above the chest bone.</summary>
    public const float ShoulderHeight = 0.24f;
    public const float ShoulderHalfWidth = 0.2f;

    // name, parent (-1: the root), joint position in the parent's space
    private static readonly (string name, int parent, Vector3 joint)[] Layout =
    {
        ("Hips", -1, new Vector3(0f, HipsHeight, 0f)),
        ("Spine", (int)Bone.Hips, new Vector3(0f, 0.1f, 0f)),
        ("Chest", (int)Bone.Spine, new Vector3(0f, 0.22f, 0f)),
        ("Head", (int)Bone.Chest, new Vector3(0f, 0.3f, 0f)),
        ("UpperArmL", (int)Bone.Chest, new Vector3(-ShoulderHalfWidth, ShoulderHeight, 0f)),
        ("LowerArmL", (int)Bone.UpperArmL, new Vector3(0f, -UpperArmLength, 0f)),
        ("HandL", (int)Bone.LowerArmL, new Vector3(0f, -LowerArmLength, 0f)),
        ("UpperArmR", (int)Bone.Chest, new Vector3(ShoulderHalfWidth, ShoulderHeight, 0f)),
        ("LowerArmR", (int)Bone.UpperArmR, new Vector3(0f, -UpperArmLength, 0f)),
        ("HandR", (int)Bone.LowerArmR, new Vector3(0f, -LowerArmLength, 0f)),
        ("UpperLegL", (int)Bone.Hips, new Vector3(-0.1f, -0.04f, 0f)),
        ("LowerLegL", (int)Bone.UpperLegL, new Vector3(0f, -UpperLegLength, 0f)),
        ("UpperLegR", (int)Bone.Hips, new Vector3(0.1f, -0.04f, 0f)),
        ("LowerLegR", (int)Bone.UpperLegR, new Vector3(0f, -UpperLegLength, 0f)),
    };

    private static readonly string[] Paths = MakePaths();

    private static string[] MakePaths()
    {
        var p = new string[Layout.Length];
        for (int i = 0; i < Layout.Length; i++)
            p[i] = Layout[i].parent < 0 ? Layout[i].name : p[Layout[i].parent] + "/" + Layout[i].name;
        return p;
    }

    /// <summary>The bone's path from the model root, as clips name it ("Hips/Spine/Chest/Head").</summary>
    public static string Path(Bone b) => Paths[(int)b];

    public static string Name(Bone b) => Layout[(int)b].name;

    public static Bone? Parent(Bone b) => Layout[(int)b].parent < 0 ? null : (Bone)Layout[(int)b].parent;

    /// <summary>The joint's position in its parent bone's space (the root's for the hips).</summary>
    public static Vector3 Joint(Bone b) => Layout[(int)b].joint;

    /// <summary>Makes the bones under <paramref name="root"/> in their rest pose (arms hanging, legs straight).</summary>
    public static Transform[] BuildSkeleton(Transform root)
    {
        var bones = new Transform[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            var go = new GameObject(Layout[i].name);
            var parent = Layout[i].parent < 0 ? root : bones[Layout[i].parent];
            go.transform.SetParent(parent, false);
            go.transform.localPosition = Layout[i].joint;
            bones[i] = go.transform;
        }
        return bones;
    }

    /// <summary>Finds a bone of a built soldier, or null (with a log line) when the model has none.</summary>
    public static Transform? Find(GameObject soldier, Bone b)
    {
        var t = soldier.transform.Find(Path(b));
        if (t is null) Debug.LogWarning($"SoldierRig: '{soldier.name}' has no bone '{Path(b)}'");
        return t;
    }
}

/// <summary>
/// How the arms hold the rifle: the local rotations of both arms' three bones for a rifle placed in the
/// chest's space. The rifle is fixed to the right hand; the right arm reaches its grip and the left its
/// handguard by a two-bone solve done once per pose when the clips are made.
/// </summary>
public readonly struct ArmPose
{
    public readonly Quaternion upperL, lowerL, handL, upperR, lowerR, handR;

    public ArmPose(Quaternion upperL, Quaternion lowerL, Quaternion handL, Quaternion upperR, Quaternion lowerR, Quaternion handR)
    {
        this.upperL = upperL; this.lowerL = lowerL; this.handL = handL;
        this.upperR = upperR; this.lowerR = lowerR; this.handR = handR;
    }

    /// <summary>The rifle's place in the right hand's space (its grip in the palm).</summary>
    public static readonly Vector3 RifleInHand = new(0f, -0.07f, 0.01f);
    /// <summary>The rifle's turn in the right hand's space: its barrel runs on along the forearm.</summary>
    public static readonly Quaternion RifleTurnInHand = Quaternion.Euler(90f, 0f, 0f);
    /// <summary>Where the left hand's wrist takes the rifle, in the rifle's space (under the handguard).</summary>
    public static readonly Vector3 SupportWrist = new(-0.03f, -0.1f, 0.2f);

    /// <summary>
    /// Arms holding the rifle with its grip at <paramref name="grip"/> and turned by
    /// <paramref name="rifle"/> (chest space; the identity points the barrel straight ahead).
    /// <paramref name="freeLeft"/> leaves the left arm in the given rotations instead of on the handguard.
    /// </summary>
    public static ArmPose Holding(Vector3 grip, Quaternion rifle, (Quaternion upper, Quaternion lower)? freeLeft = null)
    {
        var shoulderR = SoldierRig.Joint(SoldierRig.Bone.UpperArmR);
        var shoulderL = SoldierRig.Joint(SoldierRig.Bone.UpperArmL);
        var hand = rifle * Quaternion.Inverse(RifleTurnInHand);
        var wristR = grip - hand * RifleInHand;
        var (uR, lR) = TwoBone(shoulderR, wristR, new Vector3(0.8f, -1f, -0.2f));
        var hR = Quaternion.Inverse(uR * lR) * hand;

        Quaternion uL, lL;
        if (freeLeft is { } free) (uL, lL) = free;
        else (uL, lL) = TwoBone(shoulderL, grip + rifle * SupportWrist, new Vector3(-0.5f, -1f, 0f));
        // palm up under the handguard
        var hL = Quaternion.Inverse(uL * lL) * rifle * Quaternion.Euler(80f, 0f, 0f);
        return new ArmPose(uL, lL, hL, uR, lR, hR);
    }

    /// <summary>
    /// Upper and lower limb rotations (each in its parent's space, rest along -Y) that put the end of a
    /// two-bone limb from <paramref name="root"/> at <paramref name="target"/>, bending towards
    /// <paramref name="pole"/>. A target out of reach gets the limb stretched towards it.
    /// </summary>
    public static (Quaternion upper, Quaternion lower) TwoBone(Vector3 root, Vector3 target, Vector3 pole)
    {
        float a = SoldierRig.UpperArmLength, b = SoldierRig.LowerArmLength;
        var d = target - root;
        float len = d.magnitude;
        var dir = len > 1e-5f ? d / len : Vector3.down;
        len = Math.Clamp(len, MathF.Abs(a - b) + 0.01f, (a + b) * 0.999f);
        float cosA = Math.Clamp((a * a + len * len - b * b) / (2f * a * len), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var side = pole - dir * Vector3.Dot(pole, dir);
        if (side.sqrMagnitude < 1e-8f) side = Vector3.Cross(dir, Vector3.right);
        side = side.normalized;
        var elbowDir = dir * cosA + side * sinA;
        var upper = Quaternion.FromToRotation(Vector3.down, elbowDir);
        var elbow = root + elbowDir * a;
        var end = root + dir * len;
        var lowerDirInUpper = Quaternion.Inverse(upper) * (end - elbow).normalized;
        var lower = Quaternion.FromToRotation(Vector3.down, lowerDirInUpper);
        return (upper, lower);
    }
}
