using System;

namespace Ridgeline.Platform;

/// <summary>
/// A sound held in memory as float samples from -1 to 1, interleaved when it has two channels.
/// <see cref="samples"/> counts sample frames (one value per channel), as the offsets of
/// <see cref="GetData"/> and <see cref="SetData"/> do.
/// </summary>
public sealed partial class AudioClip : Object
{
    internal float[] _data;

    /// <summary>Sample frames in the clip (a stereo frame is two values).</summary>
    public int samples { get; }
    public int channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    /// <summary>Seconds.</summary>
    public float length => samples / (float)frequency;

    private AudioClip(string name, int samples, int channels, int frequency, float[] data)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        _data = data;
    }

    /// <summary>
    /// A silent clip of <paramref name="lengthSamples"/> frames; <paramref name="fill"/>, when given,
    /// receives the whole interleaved sample array once to write the sound into.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, Action<float[]>? fill = null)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip needs at least one sample frame");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip's frequency is 1000 to 384000 frames a second");
        if ((long)lengthSamples * channels > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "the clip is too long");
        var clip = new AudioClip(name, lengthSamples, channels, frequency, new float[lengthSamples * channels]);
        fill?.Invoke(clip._data);
        return clip;
    }

    /// <summary>Wraps decoded samples without copying them (loaders and the synthesiser).</summary>
    internal static AudioClip FromInterleaved(string name, float[] data, int channels, int frequency)
        => new(name, data.Length / channels, channels, frequency, data);

    /// <summary>
    /// Copies samples out of the clip, starting at frame <paramref name="offsetSamples"/> and wrapping
    /// round to the start when the array is longer than the rest of the clip.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data is null || !CheckOffset(offsetSamples, "GetData")) return false;
        int total = _data.Length;
        int at = offsetSamples * channels;
        int done = 0;
        while (done < data.Length)
        {
            int n = Math.Min(data.Length - done, total - at);
            Array.Copy(_data, at, data, done, n);
            done += n;
            at = 0;
        }
        return true;
    }

    /// <summary>
    /// Writes samples into the clip from frame <paramref name="offsetSamples"/>, wrapping round to the
    /// start; values outside -1..1 are kept (the mixer's limiter deals with loud sums).
    /// </summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data is null || !CheckOffset(offsetSamples, "SetData")) return false;
        int total = _data.Length;
        int at = offsetSamples * channels;
        int done = 0;
        int count = Math.Min(data.Length, total);   // more than the clip holds would overwrite itself
        while (done < count)
        {
            int n = Math.Min(count - done, total - at);
            Array.Copy(data, done, _data, at, n);
            done += n;
            at = 0;
        }
        return true;
    }

    private bool CheckOffset(int offsetSamples, string what)
    {
        if (offsetSamples >= 0 && offsetSamples < samples) return true;
        Debug.LogError($"AudioClip '{name}'.{what}: offset {offsetSamples} is outside the clip's {samples} sample frames");
        return false;
    }

    /// <summary>The largest absolute sample value (level checks and tests).</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (var v in _data) { float a = MathF.Abs(v); if (a > p) p = a; }
        return p;
    }
}
