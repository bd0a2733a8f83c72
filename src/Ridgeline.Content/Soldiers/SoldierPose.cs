using System;
using Ridgeline.Platform;
using Bone = Ridgeline.Content.Soldiers.SoldierRig.Bone;

namespace Ridgeline.Content.Soldiers;

/// <summary>
/// A whole-body key pose: the hips' place under the root and every bone's local rotation. Clips are
/// made from a few of these at chosen times (<see cref="SoldierPose.Clip"/>), so every clip keys every
/// bone and nothing of an earlier clip lingers on a bone a later one leaves out.
/// </summary>
public sealed class SoldierPose
{
    public Vector3 hips = new(0f, SoldierRig.HipsHeight, 0f);
    public readonly Quaternion[] rotations = new Quaternion[SoldierRig.BoneCount];

    public SoldierPose()
    {
        for (int i = 0; i < rotations.Length; i++) rotations[i] = Quaternion.identity;
    }

    public SoldierPose Copy()
    {
        var p = new SoldierPose { hips = hips };
        Array.Copy(rotations, p.rotations, rotations.Length);
        return p;
    }

    /// <summary>Sets a bone's rotation from Euler angles in degrees.</summary>
    public SoldierPose Set(Bone b, float x, float y = 0f, float z = 0f)
    {
        rotations[(int)b] = Quaternion.Euler(x, y, z);
        return this;
    }

    public SoldierPose Set(Bone b, Quaternion q)
    {
        rotations[(int)b] = q;
        return this;
    }

    /// <summary>Turns a bone further, in its parent's space, on top of what it has.</summary>
    public SoldierPose Turn(Bone b, float x, float y = 0f, float z = 0f)
    {
        rotations[(int)b] = Quaternion.Euler(x, y, z) * rotations[(int)b];
        return this;
    }

    public SoldierPose Hips(float x, float y, float z)
    {
        hips = new Vector3(x, y, z);
        return this;
    }

    public SoldierPose Arms(in ArmPose a)
    {
        rotations[(int)Bone.UpperArmL] = a.upperL;
        rotations[(int)Bone.LowerArmL] = a.lowerL;
        rotations[(int)Bone.HandL] = a.handL;
        rotations[(int)Bone.UpperArmR] = a.upperR;
        rotations[(int)Bone.LowerArmR] = a.lowerR;
        rotations[(int)Bone.HandR] = a.handR;
        return this;
    }

    /// <summary>Legs: thigh and shin swing (positive x swings a hanging limb back) and spread for each side.</summary>
    public SoldierPose Legs(float thighL, float shinL, float thighR, float shinR, float spread = 3f)
    {
        Set(Bone.UpperLegL, thighL, 0f, -spread);
        Set(Bone.LowerLegL, shinL);
        Set(Bone.UpperLegR, thighR, 0f, spread);
        Set(Bone.LowerLegR, shinR);
        return this;
    }

    /// <summary>
    /// A clip from key poses (times in seconds): rotations of every bone and the hips' position, joined
    /// smoothly. The clip's length is its last key.
    /// </summary>
    public static AnimationClip Clip(string name, WrapMode wrap, params (float time, SoldierPose pose)[] keys)
    {
        var clip = new AnimationClip(name, wrap);
        var pos = new (float, Vector3)[keys.Length];
        for (int k = 0; k < keys.Length; k++) pos[k] = (keys[k].time, keys[k].pose.hips);
        clip.AddPositionKeys(SoldierRig.Path(Bone.Hips), KeyInterpolation.Smooth, pos);
        var rot = new (float, Quaternion)[keys.Length];
        for (int b = 0; b < SoldierRig.BoneCount; b++)
        {
            for (int k = 0; k < keys.Length; k++)
            {
                var q = keys[k].pose.rotations[b];
                // keep neighbouring keys in the same hemisphere so the turn goes the short way
                if (k > 0 && Quaternion.Dot(rot[k - 1].Item2, q) < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
                rot[k] = (keys[k].time, q);
            }
            clip.AddRotationKeys(SoldierRig.Path((Bone)b), rot);
        }
        return clip;
    }
}
