using System;
using System.Buffers.Binary;
using System.IO;

namespace Ridgeline.Platform;

/// <summary>
/// Writes 16-bit PCM to a WAV file as it comes. The header's sizes are written as the file grows
/// (at every <see cref="Flush"/>), so a file cut off by a crash is still readable up to the last
/// flush; <see cref="Dispose"/> writes the final sizes.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[16384];
    private int _buffered;
    private long _dataBytes;
    private bool _disposed;

    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Sample frames written so far.</summary>
    public long FramesWritten => (_dataBytes + _buffered) / (2 * Channels);

    public WavWriter(Stream stream, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (!stream.CanSeek || !stream.CanWrite) throw new ArgumentException("the WAV writer needs a seekable, writable stream", nameof(stream));
        _stream = stream;
        Channels = channels;
        SampleRate = sampleRate;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, 0);
        _stream.Write(header);
    }

    /// <summary>Opens (replacing) a file; logs one line and gives null when it cannot be created.</summary>
    public static WavWriter? Create(string path, int channels, int sampleRate)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new WavWriter(fs, channels, sampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Audio: cannot write the sound dump '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Appends interleaved float samples (clamped to -1..1).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_disposed) return;
        for (int i = 0; i < interleaved.Length; i++)
        {
            if (_buffered + 2 > _buffer.Length) Drain();
            float v = interleaved[i];
            if (!(v >= -1f)) v = v > 1f ? 1f : -1f;   // NaN counts as -1: heard as a click, never garbage
            else if (v > 1f) v = 1f;
            short s = (short)MathF.Round(v * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(_buffered, 2), s);
            _buffered += 2;
        }
    }

    /// <summary>Writes what is buffered and brings the header's sizes up to date.</summary>
    public void Flush()
    {
        if (_disposed) return;
        Drain();
        long end = _stream.Position;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, _dataBytes);
        _stream.Position = 0;
        _stream.Write(header);
        _stream.Position = end;
        _stream.Flush();
    }

    private void Drain()
    {
        if (_buffered == 0) return;
        _stream.Write(_buffer, 0, _buffered);
        _dataBytes += _buffered;
        _buffered = 0;
    }

    private void WriteHeader(Span<byte> h, long dataBytes)
    {
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }

    public void Dispose()
    {
        if (_disposed) return;
        try { Flush(); }
        finally
        {
            _disposed = true;
            _stream.Dispose();
        }
    }
}
