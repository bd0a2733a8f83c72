using System;

namespace Ridgeline.Platform;

/// <summary>How a 3D sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>minDistance / distance: natural, loud close up and a long quiet tail.</summary>
    Logarithmic,
    /// <summary>Full volume at minDistance down to silence at maxDistance.</summary>
    Linear,
}

/// <summary>
/// Plays sounds from an object: one main clip (<see cref="Play"/>, which may loop) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>). Sounds run on real time, so they go on while
/// the game clock is stopped.
/// <para><see cref="Stop"/> ends the main clip only; one-shots already started play to their end.
/// <see cref="Pause"/> holds every sound of the source, one-shots included, until
/// <see cref="UnPause"/> or <see cref="Play"/>. Disabling the source, deactivating its object or
/// destroying it silences everything at once.</para>
/// <para>With <see cref="playOnAwake"/> set, the clip starts each time the source becomes enabled
/// (first when its object wakes).</para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The main clip. Changing it takes effect at the next <see cref="Play"/>.</summary>
    public AudioClip? clip;
    public bool loop;
    /// <summary>A muted source keeps playing (and its time runs on) without being heard.</summary>
    public bool mute;
    public bool playOnAwake = true;
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> holds everything else (menu sounds).</summary>
    public bool ignoreListenerPause;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    private float _volume = 1f;
    private float _userVolume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _panStereo;
    private double _pendingSeconds;   // where the next Play starts when time was set while stopped
    [KeptWhenReused] private AudioMixerSystem? _mixer;

    internal AudioMixerSystem.Voice? _main;
    internal int _oneShots;
    internal bool _paused;
    internal bool _destroyWhenSilent;

    public float volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// A second volume, 0 to 1, multiplied with <see cref="volume"/>: the player's setting for this kind
    /// of sound (music, say), kept apart so that the game can fade or silence <see cref="volume"/>
    /// without losing the setting.
    /// </summary>
    public float userVolume { get => _userVolume; set => _userVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback rate: 2 plays an octave up in half the time. 0 to 3.</summary>
    public float pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f); }

    /// <summary>0: a flat 2D sound; 1: placed in the world, faded and panned from the listener.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Left (-1) to right (1) for the 2D part of the sound.</summary>
    public float panStereo { get => _panStereo; set => _panStereo = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f); }

    /// <summary>True while any sound of this source plays: the main clip or a one-shot.</summary>
    public bool isPlaying => !_paused && (_main is not null || _oneShots > 0);

    /// <summary>Seconds into the main clip. Set while stopped, it is where the next Play starts.</summary>
    public float time
    {
        get
        {
            if (_main is { } v) return (float)(Math.Max(v.position, 0.0) / v.clip!.frequency);
            return (float)_pendingSeconds;
        }
        set
        {
            double s = float.IsNaN(value) ? 0.0 : Math.Max(0.0, value);
            if (_main is { } v)
            {
                var c = v.clip!;
                v.position = Math.Min(s * c.frequency, c.samples - 1);
            }
            else _pendingSeconds = s;
        }
    }

    /// <summary>Sample frames into the main clip.</summary>
    public int timeSamples
    {
        get
        {
            if (_main is { } v) return (int)Math.Max(v.position, 0.0);
            return clip is null ? 0 : (int)(_pendingSeconds * clip.frequency);
        }
        set
        {
            int f = Math.Max(0, value);
            if (_main is { } v) v.position = Math.Min(f, v.clip!.samples - 1);
            else _pendingSeconds = clip is null ? 0.0 : f / (double)clip.frequency;
        }
    }

    private AudioMixerSystem Mixer => _mixer ??= gameObject.world.GetSystem<AudioMixerSystem>();

    /// <summary>Starts the main clip from the beginning (or from a time set while stopped).</summary>
    public void Play() => StartMain(0.0);

    /// <summary>Starts the main clip after <paramref name="delay"/> seconds of real time; it counts as playing meanwhile.</summary>
    public void PlayDelayed(float delay) => StartMain(float.IsNaN(delay) ? 0.0 : Math.Max(0.0, delay));

    private void StartMain(double delaySeconds)
    {
        if (clip is null) { Debug.LogWarning($"AudioSource on '{name}': Play() has no clip to play"); return; }
        if (!CanPlay("Play")) return;
        var m = Mixer;
        if (_main is not null) m.Release(_main);
        _paused = false;
        double start = Math.Min(_pendingSeconds * clip.frequency, clip.samples - 1);
        _pendingSeconds = 0.0;
        _main = m.Start(this, clip, true, 1f, start, (int)(delaySeconds * AudioMixerSystem.SampleRate));
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever the source is playing, at volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) { Debug.LogWarning($"AudioSource on '{name}': PlayOneShot() was given no clip"); return; }
        if (!CanPlay("PlayOneShot")) return;
        if (float.IsNaN(volumeScale) || volumeScale <= 0f) return;
        Mixer.Start(this, oneShot, false, volumeScale, 0.0, 0);
    }

    /// <summary>Ends the main clip; one-shots play on to their end.</summary>
    public void Stop()
    {
        _pendingSeconds = 0.0;
        if (_main is not null) Mixer.Release(_main);
    }

    /// <summary>Holds every sound of the source where it is.</summary>
    public void Pause() => _paused = true;

    public void UnPause() => _paused = false;

    /// <summary>Plays a clip once at a point in the world from a temporary object that removes itself when done.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) { Debug.LogWarning("AudioSource.PlayClipAtPoint was given no clip"); return; }
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.volume = volume;
        s.spatialBlend = 1f;
        s._destroyWhenSilent = true;
        s.Play();
    }

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled) return true;
        Debug.LogWarning($"AudioSource on '{name}': {what}() ignored, the source is disabled or its object inactive");
        return false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        _paused = false;
        _mixer?.ReleaseAll(this);
    }

    protected internal override void OnDetached()
    {
        _mixer?.ReleaseAll(this);
    }
}
