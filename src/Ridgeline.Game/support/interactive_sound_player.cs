using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The mission's voice and battle-effect player on the object tagged "interactive_sound".</summary>
public partial class interactive_sound_player : Behaviour
{
    /// <summary>The player's own sound source (its object's, when not set).</summary>
    public AudioSource? audio_player;
    public AudioClip? head_shot;
    public AudioClip? wood_hit;

    /// <summary>A head shot by the player's gun.</summary>
    public void play_head_shot() => PlayEffect(head_shot);

    /// <summary>A player bullet on wood, sand, a blocker or a barrel.</summary>
    public void wood_hit_sound() => PlayEffect(wood_hit);

    private void PlayEffect(AudioClip? clip)
    {
        if (GameManager1.sound_volume <= 0f) return;
        if (audio_player == null) audio_player = GetComponent<AudioSource>();
        if (audio_player == null || clip is null) return;
        audio_player.PlayOneShot(clip, 1f);
    }
}
