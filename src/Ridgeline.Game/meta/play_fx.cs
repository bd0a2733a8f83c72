using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The button sounds on the main camera. Buttons send it "Click", "play_click_sound", "Play", "Buy" or
/// "Next"; each plays its clip once on the camera's sound source at volume scale 2, and nothing plays
/// while the effects volume is 0 or less. The source may sit on a child of the camera: a "Play"
/// message to the camera also reaches a sound source on the camera object itself, which would start
/// its own clip.
/// </summary>
public class play_fx : Behaviour
{
    public AudioClip? click_sound;
    public AudioClip? play_sound;
    public AudioClip? buy_sound;
    public AudioClip? next_sound;

    private AudioSource? source;

    protected override void Awake()
    {
        source = GetComponentInChildren<AudioSource>();
    }

    public void Click() => PlayClip(click_sound, "Click");
    public void play_click_sound() => PlayClip(click_sound, "play_click_sound");
    public void Play() => PlayClip(play_sound, "Play");
    public void Buy() => PlayClip(buy_sound, "Buy");
    public void Next() => PlayClip(next_sound, "Next");

    private void PlayClip(AudioClip? clip, string message)
    {
        if (GameManager1.sound_volume <= 0f) return;
        if (source == null) source = GetComponentInChildren<AudioSource>();
        if (source == null)
        {
            Debug.LogWarning($"play_fx on '{name}': no audio source to play \"{message}\" on");
            return;
        }
        if (clip is null)
        {
            Debug.LogWarning($"play_fx on '{name}': no clip set for \"{message}\"");
            return;
        }
        source.PlayOneShot(clip, 2f);
    }

    /// <summary>Sends one of the button-sound messages to the main camera, if there is one.</summary>
    public static void send(string message)
    {
        var cam = Camera.main;
        if (cam != null) cam.SendMessage(message);
    }
}
