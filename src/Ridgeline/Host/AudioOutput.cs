using System;
using System.IO;
using Raylib_cs;
using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>
/// Sends the world's mixed sound to the sound device (or nowhere) and to an optional WAV dump.
/// <para>With a device, the mix feeds a raylib audio stream of two ~33 ms halves (about 67 ms of
/// latency), topped up every frame as the device plays them out. Without one — headless, or no
/// device could be opened — the mixer is pulled for exactly each frame's duration, fractions of a
/// sample carried over, so sounds advance and end just as they would with a device.</para>
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private const int Rate = AudioMixerSystem.SampleRate;
    /// <summary>Frames in each half of the device stream's double buffer.</summary>
    private const int StreamFrames = 1470;
    /// <summary>Largest block pulled from the mixer at once when there is no device.</summary>
    private const int ChunkFrames = 2048;
    /// <summary>A frame longer than this (a stall, a debugger) does not pull more sound than this.</summary>
    private const float LongestFrame = 5f;
    private const float DumpFlushSeconds = 1f;

    private readonly World _world;
    private readonly AudioMixerSystem _mixer;
    private readonly float[] _buffer = new float[Math.Max(StreamFrames, ChunkFrames) * 2];
    private WavWriter? _dump;
    private readonly string? _dumpPath;
    private AudioStream _stream;
    private bool _device;
    private double _owedFrames;
    private float _sinceFlush;
    private bool _disposed;

    public AudioOutput(World world, string? dumpPath, bool useDevice)
    {
        _world = world;
        _mixer = world.GetSystem<AudioMixerSystem>();
        _mixer.drivenByHost = true;
        if (dumpPath is not null)
        {
            _dump = WavWriter.Create(dumpPath, 2, Rate);
            if (_dump is not null)
            {
                _dumpPath = Path.GetFullPath(dumpPath);
                world.Log.Write(LogType.Log, $"Audio: writing the mix to {_dumpPath}", world.Time.frameCount);
            }
        }
        if (useDevice) _device = OpenDevice();
        _mixer.outputDiscarded = !_device && _dump is null;
    }

    /// <summary>True when sound goes to a real device.</summary>
    public bool HasDevice => _device;

    /// <summary>Silence without changing any volume (the window is in the background).</summary>
    public bool Muted { get => _mixer.muted; set => _mixer.muted = value; }

    private bool OpenDevice()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                _world.Log.Write(LogType.Warning, "Audio: no sound device could be opened; the game runs silent", _world.Time.frameCount);
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            _stream = Raylib.LoadAudioStream(Rate, 32, 2);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                _world.Log.Write(LogType.Warning, "Audio: the sound device would not take a stream; the game runs silent", _world.Time.frameCount);
                Raylib.CloseAudioDevice();
                return false;
            }
            Raylib.PlayAudioStream(_stream);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _world.Log.Write(LogType.Warning, $"Audio: the sound library could not be loaded ({e.Message}); the game runs silent", _world.Time.frameCount);
            return false;
        }
    }

    /// <summary>Called once per frame after the world's step.</summary>
    public void Update(float realDeltaTime)
    {
        if (_disposed) return;
        _world.MakeCurrent();
        if (float.IsNaN(realDeltaTime) || realDeltaTime < 0f) realDeltaTime = 0f;
        if (_device)
        {
            // each processed half is refilled; the device's own pace decides how much sound passes
            for (int halves = 0; halves < 2 && Raylib.IsAudioStreamProcessed(_stream); halves++)
            {
                Pull(StreamFrames);
                fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, StreamFrames);
            }
        }
        else
        {
            _owedFrames += MathF.Min(realDeltaTime, LongestFrame) * (double)Rate;
            int frames = (int)_owedFrames;
            _owedFrames -= frames;
            while (frames > 0)
            {
                int n = Math.Min(frames, ChunkFrames);
                Pull(n);
                frames -= n;
            }
        }

        if (_dump is not null && (_sinceFlush += realDeltaTime) >= DumpFlushSeconds)
        {
            _sinceFlush = 0f;
            DumpSafely(static d => d.Flush());
        }
    }

    private void Pull(int frames)
    {
        _mixer.MixInto(_buffer, frames);
        if (_dump is not null)
        {
            var span = _buffer.AsSpan(0, frames * 2);
            try { _dump.Write(span); }
            catch (IOException e) { DropDump(e); }
        }
    }

    private void DumpSafely(Action<WavWriter> action)
    {
        if (_dump is null) return;
        try { action(_dump); }
        catch (IOException e) { DropDump(e); }
    }

    private void DropDump(IOException e)
    {
        _world.Log.Write(LogType.Error, $"Audio: the sound dump {_dumpPath} could not be written ({e.Message}); it stops here", _world.Time.frameCount);
        try { _dump?.Dispose(); } catch (IOException) { }
        _dump = null;
        _mixer.outputDiscarded = !_device;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_device)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
            _device = false;
        }
        if (_dump is not null)
        {
            long frames = _dump.FramesWritten;
            DumpSafely(static d => d.Dispose());
            if (_dump is not null)
                _world.Log.Write(LogType.Log, $"Audio: wrote {frames / (double)Rate:0.00} s of sound to {_dumpPath}", _world.Time.frameCount);
            _dump = null;
        }
    }
}
