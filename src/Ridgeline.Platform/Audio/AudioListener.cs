namespace Ridgeline.Platform;

/// <summary>
/// The ears of the scene, usually on the main camera: 3D sounds fade and pan from where it stands.
/// The statics set the current world's master volume and pause.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private AudioMixerSystem? _mixer;

    private static AudioMixerSystem CurrentMixer => World.Current.GetSystem<AudioMixerSystem>();

    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public static float volume
    {
        get => CurrentMixer.masterVolume;
        set => CurrentMixer.masterVolume = value;
    }

    /// <summary>Holds every sound except those of sources that ignore the listener's pause.</summary>
    public static bool pause
    {
        get => CurrentMixer.paused;
        set => CurrentMixer.paused = value;
    }

    protected internal override void OnEnable()
    {
        _mixer ??= gameObject.world.GetSystem<AudioMixerSystem>();
        _mixer.AddListener(this);
    }

    protected internal override void OnDisable() => _mixer?.RemoveListener(this);
}
