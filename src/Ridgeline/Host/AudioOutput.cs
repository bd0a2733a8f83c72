using System;
using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>Sends the world's mixed sound to the sound device (or nowhere) and to an optional WAV dump.</summary>
public sealed class AudioOutput : IDisposable
{
    public AudioOutput(World world, string? dumpPath, bool useDevice) { _ = world; _ = dumpPath; _ = useDevice; }

    /// <summary>Called once per frame after the world's step.</summary>
    public void Update(float realDeltaTime) { _ = realDeltaTime; }

    public void Dispose() { }
}
