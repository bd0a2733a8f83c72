using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>Bits for the parts of a bone's local transform a clip animates.</summary>
internal static class PoseChannels
{
    public const byte Position = 1;
    public const byte Rotation = 2;
    public const byte Scale = 4;
    public const byte All = 7;
}

/// <summary>A bone's local placement.</summary>
internal struct BonePose
{
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;

    public BonePose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
    }

    public static BonePose Of(Transform t) => new(t._localPosition, t._localRotation, t._localScale);
}

/// <summary>Weighted sums of bone placements, with a weight per channel.</summary>
internal struct BoneAccum
{
    public Vector3 position;
    public float positionWeight;
    public float rx, ry, rz, rw;
    public float rotationWeight;
    public Vector3 scale;
    public float scaleWeight;

    public void Add(in BonePose p, byte channels, float w)
    {
        if ((channels & PoseChannels.Position) != 0)
        {
            position += p.position * w;
            positionWeight += w;
        }
        if ((channels & PoseChannels.Rotation) != 0)
        {
            AddRotation(p.rotation, w);
            rotationWeight += w;
        }
        if ((channels & PoseChannels.Scale) != 0)
        {
            scale += p.scale * w;
            scaleWeight += w;
        }
    }

    /// <summary>Adds a rotation on the same side of the sphere as what is summed already.</summary>
    public void AddRotation(Quaternion q, float w)
    {
        if (rx * q.x + ry * q.y + rz * q.z + rw * q.w < 0f) w = -w;
        rx += q.x * w; ry += q.y * w; rz += q.z * w; rw += q.w * w;
    }

    public readonly Quaternion Rotation
    {
        get
        {
            var q = new Quaternion(rx, ry, rz, rw);
            return q.normalized;
        }
    }

    /// <summary>The weighted mean of each channel that received weight; other channels keep fallback.</summary>
    public readonly BonePose Resolve(in BonePose fallback)
    {
        var r = fallback;
        if (positionWeight > 0f) r.position = position / positionWeight;
        if (rotationWeight > 0f) r.rotation = Rotation;
        if (scaleWeight > 0f) r.scale = scale / scaleWeight;
        return r;
    }
}

/// <summary>Bone paths of a player, each bound to a transform under the animated root.</summary>
internal sealed class RigBinding
{
    private readonly List<string> _paths = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, (int version, int[] map)> _clipMaps = new();

    public int Count => _paths.Count;
    public string Path(int i) => _paths[i];

    public int IndexOf(string path)
    {
        if (_index.TryGetValue(path, out int i)) return i;
        i = _paths.Count;
        _paths.Add(path);
        _index[path] = i;
        return i;
    }

    /// <summary>Bone index for each track of the clip (made once per clip version).</summary>
    public int[] Map(AnimationClip clip)
    {
        if (_clipMaps.TryGetValue(clip, out var m) && m.version == clip.version) return m.map;
        var map = new int[clip.trackCount];
        for (int i = 0; i < map.Length; i++) map[i] = IndexOf(clip.TrackPath(i));
        _clipMaps[clip] = (clip.version, map);
        return map;
    }

    public void Clear()
    {
        _paths.Clear();
        _index.Clear();
        _clipMaps.Clear();
    }

    /// <summary>The transform at a bone path under root, or null (logged) when there is none.</summary>
    public static Transform? FindBone(Transform root, string path, string owner)
    {
        if (path.Length == 0) return root;
        var t = root.Find(path);
        if (t is null) Debug.LogWarning($"{owner}: no bone '{path}' under '{root.gameObject.name}'; that track is skipped");
        return t;
    }

    /// <summary>Writes the given channels of a pose to a bone, marking it moved only if something changed.</summary>
    public static void Write(Transform bone, byte channels, in BonePose pose)
    {
        bool changed = false;
        if ((channels & PoseChannels.Position) != 0 && !bone._localPosition.Equals(pose.position))
        {
            bone._localPosition = pose.position;
            changed = true;
        }
        if ((channels & PoseChannels.Rotation) != 0)
        {
            var q = pose.rotation.normalized;
            if (!bone._localRotation.Equals(q))
            {
                bone._localRotation = q;
                changed = true;
            }
        }
        if ((channels & PoseChannels.Scale) != 0 && !bone._localScale.Equals(pose.scale))
        {
            bone._localScale = pose.scale;
            changed = true;
        }
        if (changed) bone.MarkDirty();
    }
}

/// <summary>Work buffers for posing, shared by every player of a world (posing runs one player at a time).</summary>
internal sealed class PoseScratch
{
    public BonePose[] temp = Array.Empty<BonePose>();
    public byte[] tempMask = Array.Empty<byte>();
    public BoneAccum[] accum = Array.Empty<BoneAccum>();
    public BoneAccum[] total = Array.Empty<BoneAccum>();
    public BonePose[] layer = Array.Empty<BonePose>();
    public byte[] layerMask = Array.Empty<byte>();
    public BonePose[] result = Array.Empty<BonePose>();
    public Vector3[] remaining = Array.Empty<Vector3>();   // per bone: weight left for position, rotation, scale

    public void Ensure(int n)
    {
        if (temp.Length >= n) return;
        int size = Math.Max(n, temp.Length * 2);
        temp = new BonePose[size];
        tempMask = new byte[size];
        accum = new BoneAccum[size];
        total = new BoneAccum[size];
        layer = new BonePose[size];
        layerMask = new byte[size];
        result = new BonePose[size];
        remaining = new Vector3[size];
    }
}
