using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The mission's music on the object tagged "ingame_music": its source's track starts with the scene,
/// and <see cref="change_music"/> with 2 switches to the alarm track when the enemy is alarmed. The
/// player's music volume scales the source through its user volume, so the mission-accomplished line
/// can silence and restore the source's own volume without touching the setting.
/// </summary>
public class ingame_music : Behaviour
{
    /// <summary>The calm track.</summary>
    public AudioClip? clip1;
    /// <summary>The alarm track.</summary>
    public AudioClip? clip2;

    private AudioSource? source;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source is not null) source.userVolume = GameManager1.music_volume;
    }

    protected override void Start()
    {
        if (source is null)
        {
            Debug.LogWarning($"ingame_music on '{name}': no audio source to play the music on");
            return;
        }
        source.Play();
    }

    protected override void Update()
    {
        if (source is not null) source.userVolume = GameManager1.music_volume;
    }

    /// <summary>1 the calm track, anything else the alarm track; played from its start even when it is the one playing.</summary>
    public void change_music(int i)
    {
        if (source is null) return;
        source.Stop();
        source.clip = i == 1 ? clip1 : clip2;
        source.Play();
    }
}
