/*
 * Tests the platform's audio: loading WAV and Ogg Vorbis clips, mixing sources, and the
 * synthesised sounds. Input is built in code, with WavBytes and TinyVorbis writing file bytes for
 * the loaders, and AudioRig.Constant making clips of one value so that an expected peak is plain
 * arithmetic. A test makes a World or an AudioRig first, then game objects and clips, and reads
 * the world's log to check what failures report. In rig tests time moves for the sounds when the
 * test pulls frames through Mix or MixInto, while World.Step serves object lifetime.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;
using Ridgeline.Platform;
using Xunit.Abstractions;

namespace Ridgeline.Platform.Tests;

/// <summary>A quiet world whose mixer the test pulls by hand, as the host does.</summary>
public sealed class AudioRig : IDisposable
{
    public const int Rate = AudioMixerSystem.SampleRate;
    public readonly World W = new(new WorldOptions { LogToConsole = false });
    public readonly AudioMixerSystem Mixer;
    /// <summary>
    /// Interleaved stereo for one second, so a block passed to Mix must not exceed Rate frames.
    /// Blocks are written from the start, so after Mix it holds just the last block.
    /// </summary>
    public readonly float[] Buffer = new float[Rate * 2];
    /// <summary>
    /// Peaks of the latest Mix call only, since Mix clears them before it pulls.
    /// </summary>
    public float PeakL, PeakR;

    public AudioRig()
    {
        Mixer = W.GetSystem<AudioMixerSystem>();
        // With this set, World.Step leaves playback where it is, so a test can step the world
        // between two mixes without shifting the sample count.
        Mixer.drivenByHost = true;
    }

    /// <summary>Pulls <paramref name="frames"/> frames in blocks of a 60 Hz frame; returns the peak of both channels.</summary>
    public float Mix(int frames, int block = 735)
    {
        PeakL = PeakR = 0f;
        while (frames > 0)
        {
            // The last block is cut to what remains, so exactly the requested number of frames is
            // pulled: Mix(1000) mixes 735 and then 265.
            int n = Math.Min(block, frames);
            Mixer.MixInto(Buffer, n);
            for (int i = 0; i < n; i++)
            {
                // Frame i has its left sample at 2i and its right sample at 2i + 1. The absolute
                // value lets a negative swing count towards the peak.
                PeakL = MathF.Max(PeakL, MathF.Abs(Buffer[2 * i]));
                PeakR = MathF.Max(PeakR, MathF.Abs(Buffer[2 * i + 1]));
            }
            frames -= n;
        }
        return MathF.Max(PeakL, PeakR);
    }

    public AudioSource Source(AudioClip? clip = null, string name = "speaker")
    {
        // No world is passed here, yet the source is heard through this rig's mixer, so the rig
        // has to be built before its sources.
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>A clip holding one value throughout: what the mixer outputs is then exactly its gain.</summary>
    public static AudioClip Constant(float value, int frames, int frequency = Rate, int channels = 1)
        => AudioClip.Create("constant", frames, channels, frequency, d => Array.Fill(d, value));

    public void Dispose() => W.Dispose();
}

/// <summary>Builds WAV files byte by byte, independent of the game's own writer.</summary>
public static class WavBytes
{
    /// <summary>
    /// The values are 16-bit whatever the depth asked for, interleaved by channel. Only 8 and 16
    /// bits give a consistent file, because the data size is computed from the depth while the loop
    /// below writes either one byte or two. Without the odd chunk the header takes 44 bytes, which
    /// the patched offsets in BadWavs rely on.
    /// </summary>
    public static byte[] Pcm(int bits, int channels, int rate, short[] values, bool oddChunkBeforeData = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytesPerSample = bits / 8;
        int dataBytes = values.Length * bytesPerSample;
        w.Write("RIFF"u8.ToArray());
        w.Write(0);   // fixed below
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        // Format tag 1 means integer PCM; BadWavs turns it into 3 for floating point.
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bytesPerSample);
        w.Write((short)(channels * bytesPerSample));
        w.Write((short)bits);
        if (oddChunkBeforeData)
        {
            w.Write("LIST"u8.ToArray());
            // The declared size is 5 and leaves out the pad byte, as RIFF requires. A reader that
            // skips exactly 5 bytes lands on the pad and misses the data chunk, which is what this
            // option checks.
            w.Write(5);
            w.Write("INFOx"u8.ToArray());
            w.Write((byte)0);   // pad to even
        }
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        foreach (var v in values)
        {
            // 8-bit WAV samples are unsigned around 128. The shift keeps the high byte, so -32768
            // becomes 0, 0 becomes 128 and 16384 becomes 192.
            if (bits == 8) w.Write((byte)((v >> 8) + 128));
            else w.Write(v);
        }
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size at offset 4 leaves out the first eight bytes and is known only once the
        // chunks are written. 500 mono 16-bit samples make 1044 bytes, so 1036 is stored.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>A sine of <paramref name="freq"/> Hz, interleaved, the right channel (if any) at half level.</summary>
    public static short[] Sine(int frames, int channels, int rate, float freq)
    {
        var v = new short[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            // The 0.8 level keeps the peak near 26213, well inside a short, and gives the encoder
            // test a known peak to look for.
            float s = MathF.Sin(2f * MathF.PI * freq * i / rate) * 0.8f;
            v[i * channels] = (short)(s * 32767);
            if (channels == 2) v[i * channels + 1] = (short)(s * 0.5f * 32767);
        }
        return v;
    }
}

/// <summary>
/// Covers what a loaded clip contains, what a bad file reports, and how sample data is read and
/// written by frame offset.
/// </summary>
public class AudioClipLoadingTests
{
    private static World QuietWorld() => new(new WorldOptions { LogToConsole = false });

    /// <summary>
    /// Rows cross both depths, mono and stereo, several rates and the odd-sized extra chunk, so a
    /// mistake in one header field shows up as a wrong count, rate or sample.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 22050, false)]
    [InlineData(8, 2, 44100, true)]
    [InlineData(16, 1, 44100, true)]
    [InlineData(16, 2, 11025, false)]
    [InlineData(16, 2, 48000, true)]
    public void Wav_round_trip_keeps_samples_channels_and_rate(int bits, int channels, int rate, bool oddChunk)
    {
        using var w = QuietWorld();
        const int frames = 500;
        var values = WavBytes.Sine(frames, channels, rate, 441f);
        var clip = AudioClip.LoadWav(WavBytes.Pcm(bits, channels, rate, values, oddChunk), "tone");

        Assert.NotNull(clip);
        Assert.Equal(frames, clip!.samples);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(frames / (float)rate, clip.length, 5);
        var data = new float[frames * channels];
        Assert.True(clip.GetData(data, 0));
        // Dropping the low byte for 8 bits loses at most 255 / 32768, just under 1 / 128. For 16
        // bits one step is allowed, and the small extra term covers float rounding.
        float tolerance = bits == 8 ? 1f / 128f + 1e-4f : 1f / 32768f + 1e-6f;
        for (int i = 0; i < data.Length; i++) Assert.True(MathF.Abs(data[i] - values[i] / 32768f) <= tolerance, $"sample {i}: {data[i]} vs {values[i] / 32768f}");
        // A good load must leave no line in the log, which is what gives the single line of a bad
        // load its meaning.
        Assert.Empty(w.Log.Recent);
    }

    public static IEnumerable<object[]> BadWavs()
    {
        // 200 mono 16-bit samples give 444 bytes: a 44-byte header and 400 of data. The cases
        // below cut this array or patch a clone, so that one case doesn't spoil the next.
        var good = WavBytes.Pcm(16, 1, 44100, WavBytes.Sine(200, 1, 44100, 440f));
        // 344 bytes remain while the data chunk still declares 400.
        yield return new object[] { "truncated data", good[..(good.Length - 100)], "cut short" };
        // Ten bytes end inside the word WAVE, before the 12-byte RIFF header is complete.
        yield return new object[] { "cut inside the header", good[..10], "shorter than its header" };
        yield return new object[] { "garbage", Encoding.ASCII.GetBytes("this is not a sound file at all, honest"), "not a RIFF WAVE" };
        // The RIFF header takes 12 bytes and the fmt chunk 24, so cutting at 36 leaves a whole
        // format description with no data chunk after it.
        yield return new object[] { "no data chunk", good[..36], "no data chunk" };
        var floatWav = (byte[])good.Clone();
        // Offset 20 is the format tag, 34 the bits per sample and 32 the block size. Fields are
        // little-endian and these values are small, so patching the low byte is enough.
        floatWav[20] = 3; floatWav[34] = 32; floatWav[32] = 4;
        yield return new object[] { "32-bit float", floatWav, "32-bit float" };
        var pcm24 = (byte[])good.Clone();
        pcm24[34] = 24; pcm24[32] = 3;
        yield return new object[] { "24-bit PCM", pcm24, "24-bit" };
        var six = (byte[])good.Clone();
        // Six channels of two bytes make a block of 12. Keeping the block size consistent means
        // the channel count is the reason for refusal, not the block size.
        six[22] = 6; six[32] = 12;
        yield return new object[] { "six channels", six, "6 channels" };
        var badAlign = (byte[])good.Clone();
        // One 16-bit channel needs a block of 2, so 7 contradicts the other fields.
        badAlign[32] = 7;
        yield return new object[] { "block size", badAlign, "block size" };
    }

    /// <summary>
    /// The loader must return null rather than throw, and log exactly one line that gives the
    /// reason. The case's description doubles as the clip name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadWavs))]
    public void Bad_wav_gives_null_and_one_log_line(string what, byte[] bytes, string reason)
    {
        using var w = QuietWorld();
        Assert.Null(AudioClip.LoadWav(bytes, what));
        Assert.Single(w.Log.Recent);
        Assert.Contains("Audio: cannot load", w.Log.Recent[0].Message);
        Assert.Contains(reason, w.Log.Recent[0].Message);
    }

    [Fact]
    public void Load_tells_formats_apart_and_reports_unreadable_files()
    {
        using var w = QuietWorld();
        // The random suffix keeps concurrent runs out of each other's folder, and the finally
        // block removes it even when an assertion throws.
        var dir = Path.Combine(Path.GetTempPath(), "ridgeline-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "tone.wav");
            File.WriteAllBytes(path, WavBytes.Pcm(16, 2, 44100, WavBytes.Sine(300, 2, 44100, 440f)));
            var clip = AudioClip.Load(path);
            Assert.NotNull(clip);
            // The clip is named after the file without its folder or extension.
            Assert.Equal("tone", clip!.name);
            Assert.Equal(300, clip.samples);

            Assert.Null(AudioClip.Load(Path.Combine(dir, "missing.ogg")));
            Assert.True(w.Log.Contains("cannot read sound file"));
            Assert.Null(AudioClip.Load(new byte[] { 1, 2, 3, 4, 5, 6 }, "junk"));
            Assert.True(w.Log.Contains("not a WAV (RIFF) or OGG file"));
            // The right first four bytes send the data to the Ogg decoder, and the noise after
            // them must make it fail. The fixed seed gives the same noise on each run.
            var fakeOgg = new byte[200];
            "OggS"u8.CopyTo(fakeOgg);
            new System.Random(3).NextBytes(fakeOgg.AsSpan(4));
            Assert.Null(AudioClip.Load(fakeOgg, "fake"));
            Assert.True(w.Log.Contains("Audio: cannot load 'fake'"));
            // Three failed loads and one good one: each failure adds one line and the good load
            // adds none.
            Assert.Equal(3, w.Log.Recent.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Get_and_set_data_wrap_round_and_reject_bad_offsets()
    {
        using var w = QuietWorld();
        // Offsets count frames, not floats. After the first write frame 0 holds 1, 2 and frame 3
        // holds 7, 8. The second write puts 9, 10 in frame 3 and wraps 11, 12 into frame 0, so six
        // floats read from frame 2 are 5, 6, 9, 10, 11, 12.
        var clip = AudioClip.Create("ramp", 4, 2, 44100);
        Assert.True(clip.SetData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 0));
        Assert.True(clip.SetData(new float[] { 9, 10, 11, 12 }, 3));   // frame 3 then wraps to frame 0
        var got = new float[6];
        Assert.True(clip.GetData(got, 2));
        Assert.Equal(new float[] { 5, 6, 9, 10, 11, 12 }, got);
        // The clip has frames 0 to 3, so an offset equal to its length is already outside, as is
        // -1. Both calls return false and log a line.
        Assert.False(clip.GetData(got, 4));
        Assert.False(clip.SetData(got, -1));
        Assert.Equal(2, w.Log.Count("outside the clip"));
    }
}

/// <summary>
/// Writes the smallest valid Ogg Vorbis stream: real headers (one codebook, a floor with no
/// partitions, an empty residue) and audio packets that mark every channel unused, so it decodes
/// to exact silence of a known length. Lets the Vorbis path be tested without an encoder.
/// </summary>
public static class TinyVorbis
{
    /// <summary>
    /// Must stay in step with the 0x88 byte in the identification header, which stores the block
    /// sizes as powers of two. Each packet after the first yields half a block.
    /// </summary>
    public const int BlockSize = 256;

    /// <summary>A stream of <paramref name="packets"/> short blocks: (packets - 1) * 128 frames.</summary>
    public static byte[] Silence(int channels, int rate, int packets)
    {
        // The identification packet comes to 30 bytes. Its page adds a 27-byte header and one
        // lacing byte, so the second page starts at byte 58, an offset the damaged-stream test
        // depends on.
        var ident = new List<byte> { 1 };
        ident.AddRange("vorbis"u8.ToArray());
        ident.AddRange(BitConverter.GetBytes(0));         // version
        ident.Add((byte)channels);
        ident.AddRange(BitConverter.GetBytes(rate));
        ident.AddRange(new byte[12]);                      // bit rates: unset
        ident.Add(0x88);                                   // both block sizes 2^8
        ident.Add(1);                                      // framing

        var comment = new List<byte> { 3 };
        comment.AddRange("vorbis"u8.ToArray());
        var vendor = "ridgeline test"u8.ToArray();
        comment.AddRange(BitConverter.GetBytes(vendor.Length));
        comment.AddRange(vendor);
        comment.AddRange(BitConverter.GetBytes(0));
        comment.Add(1);

        // The setup header is a run of bit fields with no byte alignment, so one wrong width
        // shifts everything after it. Many counts are stored less one, which is why a 0 below
        // often stands for one item.
        var bits = new BitPacker();
        foreach (var c in "\u0005vorbis") bits.Write(c, 8);
        bits.Write(0, 8);                                  // one codebook
        // The codebook's sync pattern, then its dimension count of 1 and its entry count of 2.
        bits.Write(0x564342, 24); bits.Write(1, 16); bits.Write(2, 24);
        bits.Write(0, 1); bits.Write(0, 1);                // not ordered, not sparse
        // Lengths are stored less one. Two one-bit codes fill the code tree exactly, so the
        // decoder sees neither a gap nor an overlap.
        bits.Write(0, 5); bits.Write(0, 5);                // two entries, one bit each
        bits.Write(0, 4);                                  // no vector lookup
        bits.Write(0, 6); bits.Write(0, 16);               // one (unused) time transform
        bits.Write(0, 6); bits.Write(1, 16);               // one floor, type 1
        // The range of 2^7 is 128, half of the 256-sample block, so it matches the number of
        // spectrum values.
        bits.Write(0, 5); bits.Write(0, 2); bits.Write(7, 4);   // no partitions, multiplier 1, range 2^7
        bits.Write(0, 6); bits.Write(0, 16);               // one residue, type 0
        // Begin and end are both 0, so the residue covers no values. The rest is partition size
        // and class count, each stored less one, and class book 0.
        bits.Write(0, 24); bits.Write(0, 24); bits.Write(0, 24); bits.Write(0, 6); bits.Write(0, 8);
        bits.Write(0, 3); bits.Write(0, 1);                // cascade: no books
        bits.Write(0, 6); bits.Write(0, 16);               // one mapping, type 0
        bits.Write(0, 1); bits.Write(0, 1); bits.Write(0, 2);   // one submap, no coupling
        bits.Write(0, 8); bits.Write(0, 8); bits.Write(0, 8);   // submap: floor 0, residue 0
        bits.Write(0, 6);                                  // one mode
        // The mode uses the short block, window and transform type 0, and mapping 0.
        bits.Write(0, 1); bits.Write(0, 16); bits.Write(0, 16); bits.Write(0, 8);
        bits.Write(1, 1);                                  // framing
        var setup = bits.ToArray();

        var audio = new List<byte[]>();
        // The first bit, 0, marks an audio packet. With a single mode no bits are spent choosing
        // it, and then one bit per channel says whether it has a floor, so one zero byte covers
        // the one or two channels used here.
        for (int i = 0; i < packets; i++) audio.Add(new byte[] { 0 });   // audio packet, every channel unused

        using var ms = new MemoryStream();
        // Vorbis wants the identification header alone on the first page and audio starting on a
        // fresh page, hence three pages. Flag 0x02 marks the start of the stream and 0x04 its end.
        WritePage(ms, 0x02, 0, 0, new List<byte[]> { ident.ToArray() });
        WritePage(ms, 0x00, 0, 1, new List<byte[]> { comment.ToArray(), setup });
        // The granule position is the total number of frames. The first packet yields nothing
        // because it has no earlier block to overlap with, so 101 packets give 100 * 128 = 12800.
        WritePage(ms, 0x04, (packets - 1) * (BlockSize / 2), 2, audio);
        return ms.ToArray();
    }

    /// <summary>
    /// Puts whole packets on a single page. A page holds at most 255 lacing values, and each
    /// one-byte audio packet uses one, so a stream made here must stay at 255 packets or fewer.
    /// </summary>
    private static void WritePage(Stream s, byte flags, long granule, int sequence, List<byte[]> packets)
    {
        var lacing = new List<byte>();
        var body = new List<byte>();
        foreach (var p in packets)
        {
            int left = p.Length;
            // A packet is stored as runs of 255 closed by a smaller value: 300 bytes become 255,
            // 45. A length of exactly 255 becomes 255, 0, since without the closing 0 the packet
            // would seem to go on.
            while (left >= 255) { lacing.Add(255); left -= 255; }
            lacing.Add((byte)left);
            body.AddRange(p);
        }
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(flags);
        page.AddRange(BitConverter.GetBytes(granule));
        // The serial is the same on all pages, which ties them to one logical stream.
        page.AddRange(BitConverter.GetBytes(0x52494447));   // stream serial
        page.AddRange(BitConverter.GetBytes(sequence));
        page.AddRange(new byte[4]);                          // checksum, filled below
        page.Add((byte)lacing.Count);
        page.AddRange(lacing);
        page.AddRange(body);
        var bytes = page.ToArray();
        // The checksum covers the whole page with its own four bytes at zero, so it has to be
        // computed last. The field sits at 22, after 4 + 1 + 1 + 8 + 4 + 4 bytes.
        BitConverter.GetBytes(Crc(bytes)).CopyTo(bytes, 22);
        s.Write(bytes);
    }

    /// <summary>
    /// Ogg's CRC starts at 0, takes the highest bit first and has no final inversion, so the CRC-32
    /// used by zip gives a different result and can't stand in for it.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint crc = 0;
        foreach (byte b in data)
        {
            crc ^= (uint)b << 24;
            for (int i = 0; i < 8; i++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }

    /// <summary>Vorbis packs fields from the lowest bit of each byte up.</summary>
    private sealed class BitPacker
    {
        private readonly List<byte> _bytes = new();
        /// <summary>
        /// The next free bit in the last byte, 0 to 7. At 0 the last byte is full or there is none
        /// yet, so Write appends one before setting a bit.
        /// </summary>
        private int _bit;

        /// <summary>
        /// Takes the low bits of the value, lowest first, and carries on across byte borders.
        /// Writing 5 in 3 bits and then 1 in 1 bit sets bits 0, 2 and 3, giving 0x0D.
        /// </summary>
        public void Write(long value, int count)
        {
            for (int i = 0; i < count; i++)
            {
                if (_bit == 0) _bytes.Add(0);
                if (((value >> i) & 1) != 0) _bytes[^1] |= (byte)(1 << _bit);
                _bit = (_bit + 1) & 7;
            }
        }

        /// <summary>
        /// Unused high bits of the last byte stay zero.
        /// </summary>
        public byte[] ToArray() => _bytes.ToArray();
    }
}

/// <summary>
/// Covers Vorbis decoding with the hand-built silent stream, with damaged copies of it, and with
/// real encoder output where the tool is installed.
/// </summary>
public class OggLoadingTests
{
    private readonly ITestOutputHelper _out;
    public OggLoadingTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// The expected lengths are 100 * 128 = 12800 and 39 * 128 = 4992 frames. Silence must decode
    /// to exactly 0, so the peak is compared without tolerance.
    /// </summary>
    [Theory]
    [InlineData(1, 22050, 101)]
    [InlineData(2, 44100, 40)]
    public void A_hand_built_vorbis_stream_decodes_to_its_length(int channels, int rate, int packets)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var clip = AudioClip.LoadOgg(TinyVorbis.Silence(channels, rate, packets), "tiny");
        Assert.NotNull(clip);
        Assert.Equal(channels, clip!.channels);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal((packets - 1) * TinyVorbis.BlockSize / 2, clip.samples);
        Assert.Equal(0f, clip.Peak());
        Assert.Empty(w.Log.Recent);
    }

    /// <summary>
    /// The 40-byte cut falls inside the 58-byte first page. The wipe begins where the second page
    /// does and removes its 29-byte page header and the first 11 bytes of the comment packet, so
    /// the setup can't be reached in order.
    /// </summary>
    [Fact]
    public void A_damaged_vorbis_stream_gives_null_and_one_log_line()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var bytes = TinyVorbis.Silence(1, 44100, 20);
        Assert.Null(AudioClip.LoadOgg(bytes[..40], "cut"));
        var noSetup = TinyVorbis.Silence(1, 44100, 20);
        Array.Clear(noSetup, 58, 40);   // wipe the headers' page contents after the first page
        Assert.Null(AudioClip.LoadOgg(noSetup, "wiped"));
        Assert.Equal(2, w.Log.Count("Audio: cannot load"));
        Assert.Equal(2, w.Log.Recent.Count);
    }

    /// <summary>
    /// Without the encoder this returns early and counts as passed, leaving only a note in the test
    /// output.
    /// </summary>
    [Fact]
    public void Ogg_made_by_an_encoder_on_this_machine_decodes()
    {
        string? encoder = FindOnPath("oggenc");
        if (encoder is null)
        {
            _out.WriteLine("SKIPPED: oggenc is not installed (Debian package vorbis-tools); the Vorbis decoding path is covered by the hand-built stream test");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "ridgeline-ogg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var wav = Path.Combine(dir, "tone.wav");
            var ogg = Path.Combine(dir, "tone.ogg");
            const int rate = 44100, frames = 44100;
            File.WriteAllBytes(wav, WavBytes.Pcm(16, 2, rate, WavBytes.Sine(frames, 2, rate, 441f)));
            // The paths are quoted because the temporary folder may contain spaces.
            var psi = new ProcessStartInfo(encoder, $"-Q -q 4 -o \"{ogg}\" \"{wav}\"") { RedirectStandardError = true, RedirectStandardOutput = true };
            using (var p = Process.Start(psi)!)
            {
                Assert.True(p.WaitForExit(30000), "oggenc did not finish");
                Assert.Equal(0, p.ExitCode);
            }
            using var w = new World(new WorldOptions { LogToConsole = false });
            var clip = AudioClip.Load(ogg);
            Assert.NotNull(clip);
            Assert.Equal(2, clip!.channels);
            Assert.Equal(rate, clip.frequency);
            // Vorbis loses sample accuracy but not length, so the frame count is compared exactly
            // while the signal is checked by ranges below.
            Assert.Equal(frames, clip.samples);
            var data = new float[clip.samples * 2];
            clip.GetData(data, 0);
            // 441 Hz: 882 zero crossings a second on the left; the right is at half the level
            int crossings = 0;
            float peakL = 0, peakR = 0;
            for (int i = 1; i < frames; i++)
            {
                // A crossing is counted when the sign differs between neighbouring left samples,
                // which tests the pitch without depending on phase or exact values.
                if ((data[2 * i - 2] < 0) != (data[2 * i] < 0)) crossings++;
                peakL = MathF.Max(peakL, MathF.Abs(data[2 * i]));
                peakR = MathF.Max(peakR, MathF.Abs(data[2 * i + 1]));
            }
            Assert.InRange(crossings, 870, 894);
            // The source peaks at 0.8 on the left. The ratio of the two peaks also shows that the
            // channels weren't swapped or merged.
            Assert.InRange(peakL, 0.7f, 0.9f);
            Assert.InRange(peakR / peakL, 0.45f, 0.55f);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Returns the first match in PATH order, or null. An unset PATH becomes one empty entry, which
    /// the length check skips so that the current folder isn't searched by accident.
    /// </summary>
    private static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>
/// Expected peaks are the clip value times the volumes in force, summed over the sounds playing, as
/// long as the limiter stays idle. Lengths are checked at the last frame and the one before it.
/// </summary>
public class AudioMixerTests
{
    /// <summary>
    /// 0.5 from the clip times 0.8 from the source is 0.4, so a scale of 0.25 gives 0.1. A flat
    /// mono sound reaches both sides equally.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void One_shot_volume_scale_scales_the_mixed_peak(float scale)
    {
        using var rig = new AudioRig();
        var s = rig.Source();
        s.volume = 0.8f;
        s.PlayOneShot(AudioRig.Constant(0.5f, 2000), scale);
        Assert.Equal(0.4f * scale, rig.Mix(1000), 4);
        Assert.Equal(rig.PeakL, rig.PeakR, 5);
    }

    /// <summary>
    /// Two voices of 0.3 sum to 0.6, which the limiter must leave alone. Five more raise the sum to
    /// 2.1, and the peak covers the block where the jump happens, so an overshoot there fails too.
    /// The lower bound catches a limiter that turns the mix down too far.
    /// </summary>
    [Fact]
    public void One_shots_overlap_and_the_limiter_holds_the_sum()
    {
        using var rig = new AudioRig();
        var s = rig.Source();
        var clip = AudioRig.Constant(0.3f, 4000);
        s.PlayOneShot(clip);
        s.PlayOneShot(clip);
        Assert.Equal(0.6f, rig.Mix(500), 4);
        for (int i = 0; i < 5; i++) s.PlayOneShot(clip);   // 2.1 in all
        float peak = rig.Mix(2000);
        Assert.InRange(peak, 0.9f, AudioMixerSystem.LimiterThreshold + 1e-4f);
        Assert.Equal(7, rig.Mixer.activeVoices);
    }

    /// <summary>
    /// Expected frames are 1000 * 44100 / frequency / pitch. At 22050 Hz and pitch 2 the two
    /// factors cancel, leaving 1000.
    /// </summary>
    [Theory]
    [InlineData(44100, 1f, 1000)]
    [InlineData(44100, 2f, 500)]
    [InlineData(22050, 1f, 2000)]
    [InlineData(22050, 2f, 1000)]
    [InlineData(44100, 0.5f, 2000)]
    public void Playing_lasts_the_clip_resampled_by_rate_and_pitch(int frequency, float pitch, int expectedFrames)
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(0.5f, 1000, frequency));
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        // Stopping one frame short and then mixing a single frame pins the end to the exact
        // sample.
        rig.Mix(expectedFrames - 1);
        Assert.True(s.isPlaying, "ended early");
        rig.Mix(1);
        Assert.False(s.isPlaying, "still playing after the clip's length");
        Assert.Equal(0f, rig.Mix(100));
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(0.5f, 1000));
        s.loop = true;
        s.Play();
        rig.Mix(10_250);
        Assert.True(s.isPlaying);
        // 10250 frames are ten full passes of 1000 and 250 more.
        Assert.Equal(250, s.timeSamples);
        Assert.Equal(0.5f, rig.Mix(735), 4);
        for (int i = 0; i < 735; i++) Assert.Equal(0.5f, rig.Buffer[2 * i], 4);   // no gap at the seam
        // The clip now stands at 985, so clearing the loop flag lets it run its last 15 frames and
        // then end.
        s.loop = false;
        rig.Mix(1000);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Stop_ends_the_main_clip_while_one_shots_play_on()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(0.5f, 44100));
        s.loop = true;
        s.Play();
        s.PlayOneShot(AudioRig.Constant(0.25f, 2000));
        rig.Mix(500);
        // The looping clip would not end by itself, so from here on isPlaying can be true only
        // because of the one-shot. Its 2000 frames are used up by the mixes of 500, 500 and 1000.
        s.Stop();
        Assert.True(s.isPlaying, "the one-shot still plays");
        Assert.Equal(0.25f, rig.Mix(500), 4);
        rig.Mix(1000);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    /// <summary>
    /// Both sounds last 3000 frames and 1000 are heard before the pause. The 5000 silent frames
    /// must not count, so 1999 more leave them playing at 0.5 + 0.25, and one further frame ends
    /// both.
    /// </summary>
    [Fact]
    public void Pause_holds_every_sound_where_it_is()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(0.5f, 3000));
        s.Play();
        s.PlayOneShot(AudioRig.Constant(0.25f, 3000));
        rig.Mix(1000);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, rig.Mix(5000));
        Assert.Equal(1000, s.timeSamples);
        s.UnPause();
        Assert.True(s.isPlaying);
        Assert.Equal(0.75f, rig.Mix(1999), 4);
        Assert.True(s.isPlaying);
        rig.Mix(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Listener_volume_and_pause_apply_to_the_whole_mix()
    {
        using var rig = new AudioRig();
        var music = rig.Source(AudioRig.Constant(0.5f, 44100));
        var menu = rig.Source(AudioRig.Constant(0.2f, 44100), "menu");
        menu.ignoreListenerPause = true;
        music.Play();
        menu.Play();
        AudioListener.volume = 0.5f;
        // (0.5 + 0.2) * 0.5 is 0.35. While paused only the menu source is left, at 0.2 * 0.5 =
        // 0.1, and the music stays at frame 735 until the pause is lifted.
        Assert.Equal(0.35f, rig.Mix(735), 4);
        AudioListener.pause = true;
        Assert.Equal(0.1f, rig.Mix(735), 4);
        Assert.True(music.isPlaying);
        Assert.Equal(735, music.timeSamples);
        AudioListener.pause = false;
        Assert.Equal(0.35f, rig.Mix(735), 4);
    }

    [Fact]
    public void A_3d_sound_fades_with_distance_and_pans_toward_its_side()
    {
        using var rig = new AudioRig();
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        ears.transform.position = new Vector3(0, 0, 0);
        var s = rig.Source(AudioRig.Constant(0.5f, 44100));
        s.spatialBlend = 1f;
        s.minDistance = 5f;
        // At the minimum distance the sound has its full level, and straight ahead neither side is
        // favoured, so both channels read 0.5.
        s.transform.position = new Vector3(0, 0, 5);   // straight ahead, at the near distance
        s.Play();
        rig.Mix(735);
        Assert.Equal(0.5f, rig.PeakL, 3);
        Assert.Equal(0.5f, rig.PeakR, 3);
        s.transform.position = new Vector3(0, 0, 20);  // four times as far: a quarter
        rig.Mix(735);                                  // (gains glide to a new value over one block)
        // Mix clears the peaks, so this second call measures only the settled gain. With one call
        // the louder start of the glide would be the peak. At distance 20 the level is 0.5 * 5 /
        // 20 = 0.125.
        rig.Mix(735);
        Assert.Equal(0.125f, rig.PeakR, 3);
        s.transform.position = new Vector3(20, 0, 0);  // to the right
        rig.Mix(735);
        rig.Mix(735);
        // The distance is still 20, so the right side must stay near 0.125 while the left falls
        // below half of it.
        Assert.True(rig.PeakR > 0.12f && rig.PeakL < rig.PeakR * 0.5f, $"left {rig.PeakL} right {rig.PeakR}");
        s.spatialBlend = 0f;                           // flat again: distance no longer counts
        rig.Mix(735);
        rig.Mix(735);
        Assert.Equal(0.5f, rig.PeakL, 3);
    }

    [Fact]
    public void Unheard_the_sounds_move_on_and_end_as_when_they_are_mixed()
    {
        // pitched, resampled, stereo, looping, delayed and far-off sounds, and more one-shots than there
        // are voices: every frame each source plays or stops at the same sample whether mixed or not
        string Run(bool discard)
        {
            using var rig = new AudioRig();
            // The one difference between the two runs. The output may be thrown away, but
            // positions, endings and the choice of voice to take must come out the same.
            rig.Mixer.outputDiscarded = discard;
            var listener = new GameObject("ears").AddComponent<AudioListener>();
            var sources = new List<AudioSource>();
            for (int k = 0; k < 6; k++)
            {
                var src = rig.Source(AudioRig.Constant(0.2f, 3000 + 700 * k, k % 2 == 0 ? 44100 : 22050, k == 3 ? 2 : 1), "s" + k);
                // Pitches run from 0.6 to 1.85 in steps of 0.25, which puts read positions between
                // samples, where a shortcut for unheard sounds could drift from the mixed path.
                src.pitch = 0.6f + 0.25f * k;
                src.loop = k == 4;
                src.spatialBlend = k == 5 ? 1f : 0f;
                src.transform.position = new Vector3(40f * k, 0, 0);
                if (k == 2) src.PlayDelayed(0.03f); else src.Play();
                sources.Add(src);
            }
            var gun = rig.Source(name: "gun");
            // 60000 frames outlast the 40 * 735 = 29400 mixed here, so no shot ends by itself. Two
            // shots a frame make 80, which forces voices to be taken.
            var shot = AudioRig.Constant(0.3f, 60000);
            var log = new StringBuilder();
            for (int frame = 0; frame < 40; frame++)
            {
                // Volumes change on each frame, so the quietest voice changes too and the
                // discarded run must keep its levels up to date.
                for (int k = 0; k < sources.Count; k++) sources[k].volume = 0.02f + 0.5f * (1f + MathF.Sin(frame * 0.4f + k));
                gun.PlayOneShot(shot, 0.2f + 0.02f * (frame % 7));
                gun.PlayOneShot(shot, 0.9f - 0.03f * (frame % 5));
                rig.Mix(735);
                foreach (var src in sources) log.Append(src.isPlaying ? src.timeSamples.ToString() : "-").Append(' ');
                log.Append(gun.isPlaying).Append(' ').Append(rig.Mixer.activeVoices).Append(' ').Append(rig.Mixer.voicesStolen).Append('\n');
            }
            return log.ToString();
        }
        string heard = Run(discard: false);
        // Guards the comparison below: two runs that never filled the voices would match without
        // testing how one is taken.
        Assert.Contains(" 64 ", heard);   // every voice busy: some had to give way
        Assert.Equal(heard, Run(discard: true));
    }

    [Fact]
    public void When_every_voice_is_busy_the_quietest_is_taken()
    {
        using var rig = new AudioRig();
        var quiet = rig.Source(name: "quiet");
        quiet.volume = 0.01f;
        var loud = rig.Source(name: "loud");
        var clip = AudioRig.Constant(0.01f, 44100);
        quiet.PlayOneShot(clip);
        // Counting from 1 leaves room for the quiet shot, so the voices are exactly full.
        for (int i = 1; i < AudioMixerSystem.MaxVoices; i++) loud.PlayOneShot(clip);
        rig.Mix(100);
        Assert.Equal(AudioMixerSystem.MaxVoices, rig.Mixer.activeVoices);
        var late = rig.Source(name: "late");
        late.PlayOneShot(clip);
        // Nothing is mixed after the late shot, so the voice has to be taken inside PlayOneShot
        // itself.
        Assert.Equal(AudioMixerSystem.MaxVoices, rig.Mixer.activeVoices);
        Assert.Equal(1, rig.Mixer.voicesStolen);
        Assert.False(quiet.isPlaying);
        Assert.True(loud.isPlaying);
        Assert.True(late.isPlaying);
    }

    [Fact]
    public void Play_on_awake_and_deactivation()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Constant(0.5f, 44100);
        AudioSource? awake = null, silent = null;
        // The builder stores its components in the outer variables, which lets the test look at
        // the sources after Instantiate.
        var t = new Template("speakers", () =>
        {
            var root = new GameObject("speakers");
            awake = root.AddComponent<AudioSource>();
            awake.clip = clip;
            var child = new GameObject("quiet one");
            child.transform.SetParent(root.transform, false);
            silent = child.AddComponent<AudioSource>();
            silent.clip = clip;
            silent.playOnAwake = false;
            return root;
        });
        var go = Object.Instantiate(t);
        Assert.True(awake!.isPlaying);
        Assert.False(silent!.isPlaying);
        go.SetActive(false);
        Assert.False(awake.isPlaying);
        // Deactivating must free the voice at once, with no mix in between.
        Assert.Equal(0, rig.Mixer.activeVoices);
        go.SetActive(true);   // enabled again: plays again from the start
        Assert.True(awake.isPlaying);
        Object.Destroy(go);
        // Destroy is followed by a step before the check, because the object's removal is
        // completed by the world's step.
        rig.W.Step(1f / 60f);
        Assert.Equal(0, rig.Mixer.activeVoices);
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_done()
    {
        using var rig = new AudioRig();
        AudioSource.PlayClipAtPoint(AudioRig.Constant(0.5f, 1000), new Vector3(3, 0, 4), 0.5f);
        var go = GameObject.Find("One shot audio");
        Assert.NotNull(go);
        Assert.Equal(new Vector3(3, 0, 4), go!.transform.position);
        Assert.Equal(0.25f, rig.Mix(999), 4);   // no listener: heard flat, at its volume
        // After 999 of 1000 frames a step must leave the object alone. One more frame ends the
        // clip, and the next step removes it.
        rig.W.Step(1f / 60f);
        Assert.NotNull(GameObject.Find("One shot audio"));
        rig.Mix(1);
        rig.W.Step(1f / 60f);
        Assert.Null(GameObject.Find("One shot audio"));
        // The variable still holds a C# reference, so this passes only because the platform's
        // equality reports a destroyed object as null.
        Assert.True(go == null);
    }

    [Fact]
    public void Without_a_host_sounds_advance_on_real_time_even_with_the_clock_stopped()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.clip = AudioRig.Constant(0.5f, 22050);   // half a second
        w.Time.timeScale = 0f;
        s.Play();
        // drivenByHost is not set here, so steps advance the sound by real time although timeScale
        // is 0. 29 steps of 1/60 s reach 0.483 s. Two more reach 0.517 s, past the half-second
        // end, which avoids a check right on the boundary where rounding would decide.
        for (int i = 0; i < 29; i++) w.Step(1f / 60f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.47f, 0.49f);
        w.Step(1f / 60f);
        w.Step(1f / 60f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_without_a_clip_or_on_a_disabled_source_logs_and_does_nothing()
    {
        using var rig = new AudioRig();
        var s = rig.Source();
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.isPlaying);
        s.clip = AudioRig.Constant(0.5f, 100);
        s.enabled = false;
        s.Play();
        Assert.False(s.isPlaying);
        // One line each for Play without a clip, PlayOneShot with null and Play on the disabled
        // source.
        Assert.Equal(3, rig.W.Log.Count("AudioSource on 'speaker'"));
    }

    [Fact]
    public void Mixing_allocates_nothing_once_running()
    {
        using var rig = new AudioRig();
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var wind = rig.Source(SoundSynth.WindLoop(2f));
        wind.loop = true;
        wind.Play();
        var gun = rig.Source(name: "gun");
        gun.spatialBlend = 1f;
        gun.transform.position = new Vector3(10, 0, 30);
        var shot = SoundSynth.Gunshot();
        gun.PlayOneShot(shot, 0.7f);
        // One shot and one block run before measuring, so first-use allocations are not counted
        // against the steady state.
        rig.Mix(735);
        long allocated = Allocations.Least(() =>
        {
            for (int frame = 0; frame < 100; frame++)
            {
                // New shots are started inside the measured part as well, so starting a voice has
                // to be free of allocation too.
                if (frame % 20 == 0) gun.PlayOneShot(shot, 0.7f);
                rig.Mixer.MixInto(rig.Buffer, 735);
            }
        });
        Assert.Equal(0, allocated);
        Assert.True(wind.isPlaying && gun.isPlaying);
        _ = ears;
    }

    [Fact]
    public void The_wav_dump_has_the_mixed_length_and_peak()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(0.5f, 30000));
        s.volume = 0.6f;
        s.Play();
        var ms = new MemoryStream();
        var dump = new WavWriter(ms, 2, AudioMixerSystem.SampleRate);
        for (int frame = 0; frame < 60; frame++)   // one second of 60 Hz frames
        {
            rig.Mixer.MixInto(rig.Buffer, 735);
            // The rig's buffer is a second long, so only the 735 stereo frames just mixed are
            // passed on.
            dump.Write(rig.Buffer.AsSpan(0, 735 * 2));
            if (frame == 30)
            {
                dump.Flush();   // a dump cut off after a flush still reads as a whole file
                var partial = AudioClip.LoadWav(ms.ToArray(), "partial");
                // Blocks 0 to 30 are 31 blocks, or 22785 frames. The flush must bring the sizes in
                // the header up to date and still let later writes follow on, which the final
                // count of 60 * 735 = 44100 confirms.
                Assert.Equal(31 * 735, partial!.samples);
            }
        }
        dump.Flush();
        var clip = AudioClip.LoadWav(ms.ToArray(), "dump");
        Assert.NotNull(clip);
        Assert.Equal(44100, clip!.samples);
        Assert.Equal(2, clip.channels);
        // 0.5 from the clip times the volume of 0.6.
        Assert.Equal(0.3f, clip.Peak(), 3);
        var data = new float[clip.samples * 2];
        clip.GetData(data, 0);
        Assert.Equal(0.3f, data[2 * 29999], 3);   // the clip's last frame
        Assert.Equal(0f, data[2 * 30000]);         // then silence
        dump.Dispose();
    }
}

public class SoundSynthTests
{
    /// <summary>
    /// Each row gives the expected clip name, a factory, the shortest and longest length in
    /// seconds, and whether the sound loops. A factory is passed rather than a clip so the test can
    /// make the sound twice. Methods with optional arguments, such as Gunshot, need a lambda
    /// because they don't convert to Func directly.
    /// </summary>
    public static IEnumerable<object[]> Sounds()
    {
        yield return new object[] { "gunshot", (Func<AudioClip>)(() => SoundSynth.Gunshot()), 1.0f, 3f, false };
        yield return new object[] { "gunshot_sniper", (Func<AudioClip>)(() => SoundSynth.Gunshot(true)), 1.5f, 3f, false };
        yield return new object[] { "bolt_cycle", (Func<AudioClip>)(() => SoundSynth.BoltCycle()), 0.4f, 1.2f, false };
        yield return new object[] { "reload", (Func<AudioClip>)(() => SoundSynth.Reload()), 0.8f, 2f, false };
        yield return new object[] { "shell_casing", (Func<AudioClip>)(() => SoundSynth.ShellCasing()), 0.3f, 1.5f, false };
        yield return new object[] { "explosion", (Func<AudioClip>)(() => SoundSynth.Explosion()), 2f, 6f, false };
        yield return new object[] { "ui_click", (Func<AudioClip>)SoundSynth.UiClick, 0.01f, 0.2f, false };
        yield return new object[] { "buy_chime", (Func<AudioClip>)SoundSynth.BuyChime, 0.5f, 2f, false };
        yield return new object[] { "next_whoosh", (Func<AudioClip>)(() => SoundSynth.NextWhoosh()), 0.2f, 1f, false };
        yield return new object[] { "wind_loop", (Func<AudioClip>)(() => SoundSynth.WindLoop()), 2f, 30f, true };
        yield return new object[] { "jet_flyby", (Func<AudioClip>)(() => SoundSynth.JetFlyby()), 3f, 12f, false };
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_audible_clean_and_the_same_every_time(string name, Func<AudioClip> make, float minSeconds, float maxSeconds, bool loops)
    {
        var a = make();
        var b = make();
        Assert.Equal(name, a.name);
        Assert.InRange(a.length, minSeconds, maxSeconds);
        var da = new float[a.samples * a.channels];
        var db = new float[b.samples * b.channels];
        a.GetData(da, 0);
        b.GetData(db, 0);
        // Exact equality, sample by sample: any randomness in a sound must come from a fixed seed.
        Assert.Equal(da, db);
        double sum = 0;
        foreach (var v in da)
        {
            Assert.True(float.IsFinite(v));
            sum += v * (double)v;
        }
        Assert.InRange(a.Peak(), 0.3f, 1f);
        // The root mean square catches a sound that passes the peak check through a single spike
        // but is otherwise near silence.
        Assert.True(Math.Sqrt(sum / da.Length) > 0.01, "too quiet to hear");
        // a sound that ends must not stop on a step that would click
        if (!loops) Assert.True(MathF.Abs(da[^1]) < 0.01f, $"last sample {da[^1]}");
    }

    [Fact]
    public void The_wind_loop_has_no_seam()
    {
        var wind = SoundSynth.WindLoop(4f);
        var d = new float[wind.samples * 2];
        wind.GetData(d, 0);
        // the step from the last frame back to the first is like the steps around it; two unrelated
        // moments of the wind would differ by about its whole level
        int n = wind.samples;
        for (int c = 0; c < 2; c++)
        {
            float local = 0f;
            for (int i = 1; i < 200; i++)
            {
                // Collects the largest step between neighbouring frames among the first 200 and,
                // on the next line, the last 200. That gives a measure of normal movement near the
                // seam for this channel.
                local = MathF.Max(local, MathF.Abs(d[2 * i + c] - d[2 * i - 2 + c]));
                local = MathF.Max(local, MathF.Abs(d[2 * (n - i) + c] - d[2 * (n - i - 1) + c]));
            }
            // In a loop the last frame is followed by the first, so this is the step heard at the
            // wrap. Up to one and a half times the largest nearby step is accepted.
            float seam = MathF.Abs(d[c] - d[2 * (n - 1) + c]);
            Assert.True(seam <= 1.5f * local, $"channel {c}: seam {seam} vs steps nearby up to {local}");
        }
        Assert.True(wind.length > 3.9f && wind.channels == 2);
    }
}
