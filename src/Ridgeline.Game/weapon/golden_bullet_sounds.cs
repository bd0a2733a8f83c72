using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The golden bullet's sounds: the shot, the whoosh of the flight and the hit, played from a sound
/// object that leaves the bullet at the launch (so the hit still sounds after the bullet is gone) and
/// is removed 0.5 s after the hit. Silent when the game's sound is off or the player switched sound off.
/// </summary>
public class golden_bullet_sounds : Behaviour
{
    public AudioClip? bullet_fire_sound;
    public AudioClip? bullet_moving_sound;
    public AudioClip? bullet_hit_sound;
    public AudioSource? audio_player;

    /// <summary>How long the sound object stays after the hit.</summary>
    public const float RemoveAfterHit = 0.5f;

    private bool _warnedNoSource;

    protected override void Start()
    {
        if (!HasSource()) return;
        if (audio_player!.gameObject == gameObject)
        {
            Debug.LogError($"golden_bullet_sounds on '{name}': the sound source is on the bullet itself; its sounds end with the bullet");
            return;
        }
        audio_player.transform.SetParent(null, true);
    }

    public void play_fire_sound() => PlayOnce(bullet_fire_sound);

    public void play_moving_sound() => PlayOnce(bullet_moving_sound);

    public void play_hit_sound()
    {
        if (!bullet_manager.Instance.is_sound_on || !HasSource()) return;
        if (audio_player!.isPlaying) audio_player.Stop();
        audio_player.clip = null;
        audio_player.loop = false;
        if (!SoundSwitchedOff() && bullet_hit_sound is not null) audio_player.PlayOneShot(bullet_hit_sound, 1f);
        Destroy(audio_player.gameObject, RemoveAfterHit);
    }

    /// <summary>The source's main clip loops from now on.</summary>
    public void set_repeating()
    {
        if (HasSource()) audio_player!.loop = true;
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (!bullet_manager.Instance.is_sound_on || SoundSwitchedOff() || clip is null || !HasSource()) return;
        audio_player!.PlayOneShot(clip, 1f);
    }

    /// <summary>The player's sound-off setting.</summary>
    private static bool SoundSwitchedOff() => PlayerPrefs.GetString(StoredKeys.Sound) == "yes";

    private bool HasSource()
    {
        if (audio_player is not null && audio_player) return true;
        if (!_warnedNoSource)
        {
            _warnedNoSource = true;
            Debug.LogError($"golden_bullet_sounds on '{name}': no sound source (audio_player) set");
        }
        return false;
    }
}
