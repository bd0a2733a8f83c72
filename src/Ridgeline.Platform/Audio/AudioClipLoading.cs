/*
 * Turns WAV and Ogg Vorbis data into clips of interleaved float samples. The path overloads read
 * the whole file and pass its bytes, with the file name minus extension as clip name, to the byte
 * overloads. Load picks a decoder by signature, while LoadWav and LoadOgg go straight to theirs.
 * Both decoders check channel count and sample rate before they allocate the sample array, and
 * both finish in FromInterleaved. Rejections pass through Fail or ReadFile, which log and return
 * null, so callers must test the result.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using NVorbis;

namespace Ridgeline.Platform;

/// <summary>
/// Reading sound files: RIFF WAVE with 8-bit unsigned or 16-bit signed PCM, and Ogg Vorbis; mono or
/// stereo, any rate. A file that cannot be read logs one line and gives null.
/// </summary>
public sealed partial class AudioClip
{
    /// <summary>Longest decoded sound we accept (ten minutes of 48 kHz stereo).</summary>
    private const long MaxDecodedValues = 10L * 60 * 48000 * 2;

    /// <summary>Loads a WAV or OGG file, told apart by its first bytes.</summary>
    public static AudioClip? Load(string path)
    {
        var bytes = ReadFile(path);
        return bytes is null ? null : Load(bytes, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Decodes WAV or OGG bytes, told apart by their first bytes.</summary>
    public static AudioClip? Load(byte[] bytes, string name)
    {
        // The length test must come first: the signature checks below index bytes 0 to 3 directly.
        if (bytes is null || bytes.Length < 4) return Fail(name, "the file is empty or too short to be a sound");
        if (bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F') return LoadWav(bytes, name);
        if (bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S') return LoadOgg(bytes, name);
        return Fail(name, "not a WAV (RIFF) or OGG file");
    }

    /// <summary>
    /// Skips the signature choice made by Load, so an Ogg file given here is refused as not being
    /// RIFF WAVE, whatever its extension.
    /// </summary>
    public static AudioClip? LoadWav(string path)
    {
        var bytes = ReadFile(path);
        return bytes is null ? null : LoadWav(bytes, Path.GetFileNameWithoutExtension(path));
    }

    public static AudioClip? LoadOgg(string path)
    {
        var bytes = ReadFile(path);
        return bytes is null ? null : LoadOgg(bytes, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Decodes a RIFF WAVE file held in memory.</summary>
    public static AudioClip? LoadWav(byte[] bytes, string name)
    {
        if (bytes is null || bytes.Length < 12) return Fail(name, "WAV file is shorter than its header");
        var b = bytes.AsSpan();
        if (!b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return Fail(name, "not a RIFF WAVE file");

        // -1 in format and dataAt means that chunk has not been seen; the checks after the loop
        // rely on it to tell a missing chunk from a bad one.
        int format = -1, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        int dataAt = -1, dataSize = 0;
        int pos = 12;
        // Walks the chunks in file order, each an 8-byte header (id, little-endian size) and a
        // body. Fewer than 8 leftover bytes end the walk without an error.
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            long remaining = b.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // Tests both the declared size and the bytes really present, since the reads below
                // reach body + 15.
                if (size < 16 || remaining < 16) return Fail(name, "WAV format chunk is cut short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                uint r = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(body + 4, 4));
                // A rate too large for int becomes 0, which the range check after the loop then
                // rejects.
                rate = r > int.MaxValue ? 0 : (int)r;
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // the extensible layout names the real format in the first two bytes of its sub-format
                if (format == 0xFFFE && size >= 40 && remaining >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Besides catching truncation, this keeps size within the array length, so the
                // cast to int below cannot overflow.
                if (size > remaining) return Fail(name, $"WAV data is cut short: the header promises {size} bytes, the file holds {remaining}");
                dataAt = body;
                dataSize = (int)size;
                // Stops only once the format is known. If the data chunk comes first, the walk
                // goes on to look for the format chunk behind it.
                if (format >= 0) break;
            }
            if (size > remaining) break;   // a damaged chunk after the data: what we have is enough
            // The break above bounds size, so this cast cannot go negative and move pos backwards.
            // A 5-byte body advances by 6.
            pos = body + (int)size + (int)(size & 1);   // chunks are padded to an even length
        }

        if (format < 0) return Fail(name, "WAV file has no format chunk");
        if (format != 1) return Fail(name, $"WAV format {FormatName(format, bits)} is not supported (only 8-bit and 16-bit PCM)");
        if (bits is not (8 or 16)) return Fail(name, $"WAV with {bits}-bit samples is not supported (only 8-bit and 16-bit PCM)");
        if (channels is not (1 or 2)) return Fail(name, $"WAV with {channels} channels is not supported (only mono and stereo)");
        if (rate is < 1000 or > 384000) return Fail(name, $"WAV sample rate {rate} Hz is out of range");
        if (dataAt < 0) return Fail(name, "WAV file has no data chunk");
        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        // For 16-bit stereo the frame is 2 * 2 = 4 bytes. The decoding below assumes tightly
        // packed samples, so any other declared block size is refused.
        if (blockAlign != frameBytes) return Fail(name, $"WAV block size {blockAlign} does not match {channels} channel(s) of {bits}-bit samples");
        // Integer division drops an incomplete last frame: 10 data bytes of 16-bit stereo give 2
        // frames, and 2 bytes are ignored.
        int frames = dataSize / frameBytes;
        if (frames == 0) return Fail(name, "WAV file holds no samples");

        var data = new float[frames * channels];
        var src = b.Slice(dataAt, frames * frameBytes);
        if (bits == 8)
        {
            // Unsigned bytes are centred on 128: 0 becomes -1, 128 becomes 0 and 255 becomes about
            // 0.992.
            for (int i = 0; i < data.Length; i++) data[i] = (src[i] - 128) / 128f;
        }
        else
        {
            // Dividing by 32768 maps -32768 to exactly -1 and keeps 32767 just below 1.
            for (int i = 0; i < data.Length; i++) data[i] = BinaryPrimitives.ReadInt16LittleEndian(src.Slice(i * 2, 2)) / 32768f;
        }
        return FromInterleaved(name, data, channels, rate);
    }

    /// <summary>Decodes an Ogg Vorbis file held in memory.</summary>
    public static AudioClip? LoadOgg(byte[] bytes, string name)
    {
        if (bytes is null || bytes.Length < 28) return Fail(name, "OGG file is shorter than one page");
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, false), true);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels is not (1 or 2)) return Fail(name, $"OGG with {channels} channels is not supported (only mono and stereo)");
            if (rate is < 1000 or > 384000) return Fail(name, $"OGG sample rate {rate} Hz is out of range");

            long expected = reader.TotalSamples * channels;
            // The stream's stated length only sizes the first buffer. When it is zero, negative or
            // over the limit, 48000 frames are allocated instead and the loop grows the buffer as
            // needed.
            var data = new float[expected > 0 && expected <= MaxDecodedValues ? expected : 48000 * channels];
            int count = 0;
            var chunk = new float[4096 * channels];
            while (true)
            {
                // n counts floats across all channels, not frames, as do count and data.Length.
                int n = reader.ReadSamples(chunk, 0, chunk.Length);
                if (n <= 0) break;
                if (count + n > data.Length)
                {
                    if ((long)data.Length * 2 > MaxDecodedValues) return Fail(name, "OGG sound is longer than ten minutes");
                    // Doubling keeps copies rare, but a small first buffer may need more: from 100
                    // values with 4096 read, count + n wins over 200.
                    Array.Resize(ref data, Math.Max(data.Length * 2, count + n));
                }
                Array.Copy(chunk, 0, data, count, n);
                count += n;
            }
            // Keeps whole frames only, so left and right stay paired.
            count -= count % channels;
            if (count == 0) return Fail(name, "OGG file holds no samples");
            // FromInterleaved receives no count, so unused space at the end must be cut off here.
            if (count != data.Length) Array.Resize(ref data, count);
            return FromInterleaved(name, data, channels, rate);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder reports damaged streams with a range of exception types
            return Fail(name, $"OGG file cannot be decoded: {e.Message}");
        }
    }

    /// <summary>
    /// Logs and returns null for the listed read failures, so the callers pass null on without
    /// logging again. Other exception types propagate.
    /// </summary>
    private static byte[]? ReadFile(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Audio: cannot read sound file '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Always returns null; the AudioClip? return type lets the decoders log and leave in a single
    /// return statement.
    /// </summary>
    private static AudioClip? Fail(string name, string reason)
    {
        Debug.LogError($"Audio: cannot load '{name}': {reason}");
        return null;
    }

    /// <summary>
    /// Only words the error message; acceptance is decided before it is called. bits matters for
    /// tag 3 alone, where 32 gives "32-bit float".
    /// </summary>
    private static string FormatName(int tag, int bits) => tag switch
    {
        2 => "ADPCM",
        3 => $"{bits}-bit float",
        6 => "A-law",
        7 => "mu-law",
        0x11 => "IMA ADPCM",
        0x55 => "MP3",
        _ => $"tag {tag}",
    };
}
