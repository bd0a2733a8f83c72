using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The mission's voice and battle-effect player on the object tagged "interactive_sound": radio voice
/// lines and battle effects as one-shots on its own sound source. A few voice lines go through a
/// one-deep queue so that they do not talk over each other, and the mission-accomplished line silences
/// the music while it plays. Nothing sounds while the effects volume is 0 or less. Every line it plays
/// is shown as a subtitle when <see cref="subtitles"/> knows its text.
/// </summary>
public class interactive_sound_player : Behaviour
{
    public List<AudioClip?> wave_sounds = new();
    public List<AudioClip?> kill_them_all = new();
    public List<AudioClip?> mission_accom = new();
    public List<AudioClip?> generic_mission_fail = new();
    public List<AudioClip?> you_are_spotted = new();
    public List<AudioClip?> golden_bullet = new();
    /// <summary>"N men left", entry N.</summary>
    public List<AudioClip?> mans_left = new();

    public AudioClip? fire_sound;
    public AudioClip? rocket_sound;
    public AudioClip? head_shot;
    public AudioClip? looser;
    public AudioClip? random_military_sound;
    public AudioClip? request_air_support;
    public AudioClip? under_heavy_fire;
    public AudioClip? spotted_sound;
    public AudioClip? barrel_blast;
    public AudioClip? building_blast;
    public AudioClip? wood_hit;

    public AudioClip? open_fire;
    public AudioClip? you_not_forjob;
    public AudioClip? you_are_notgood;
    public AudioClip? shoot_for_head;
    public AudioClip? try_again;
    public AudioClip? try_some_time;

    /// <summary>The player's own sound source (its object's, when not set).</summary>
    public AudioSource? audio_player;
    /// <summary>The object tagged "ingame_music", whose volume the mission-accomplished line takes down.</summary>
    public GameObject? main_menu_music;
    /// <summary>Volume scale of the voice lines.</summary>
    public float generic_vol = 0.3f;

    /// <summary>The subtitle line at the bottom of the screen; none shows no subtitles.</summary>
    public voice_subtitles? subtitles;

    public AudioClip? current_clip;
    public AudioClip? queued_clip;
    public bool is_queued;

    protected override void Awake()
    {
        tag = "interactive_sound";
    }

    protected override void Start()
    {
        if (audio_player == null) audio_player = GetComponent<AudioSource>();
        if (main_menu_music == null) main_menu_music = GameObject.FindWithTag("ingame_music");
    }

    // ---- the voice lines ----

    /// <summary>A new wave is on its way.</summary>
    public void play_wave_sound() => PlayRandom(wave_sounds, generic_vol);

    /// <summary>The mission starts.</summary>
    public void play_kill_them_all() => PlayRandom(kill_them_all, generic_vol);

    public void play_kill_em_all() => play_kill_them_all();

    /// <summary>The mission is won: the line at full volume with the music silent under it.</summary>
    public void play_mission_accomplished()
    {
        if (!Audible()) return;
        var clip = Pick(mission_accom);
        if (clip is null) return;
        var music = MusicSource();
        if (music is not null) music.volume = 0f;
        Play(clip, 1f);
        StartCoroutine(play_music_again(clip));
    }

    /// <summary>Brings the music back to full volume once the line has been said (game time).</summary>
    public IEnumerator play_music_again(AudioClip clip)
    {
        yield return new WaitForSeconds(clip.length);
        var music = MusicSource();
        if (music is not null) music.volume = 1f;
    }

    public void play_generic_mission_fail() => PlayRandom(generic_mission_fail, generic_vol);

    /// <summary>A soldier died.</summary>
    public void play_you_spotted() => PlayRandom(you_are_spotted, generic_vol);

    /// <summary>The golden bullet flies; said only over silence.</summary>
    public void play_golden_shot()
    {
        if (!Audible()) return;
        var source = Source();
        if (source is null || source.isPlaying) return;
        Play(Pick(golden_bullet), generic_vol);
    }

    public void play_head_shot() => PlayAt(head_shot, 1f);

    /// <summary>Enemy gunfire: one call in three is heard, so a fire fight does not drown everything.</summary>
    public void play_fire_sound()
    {
        if (!Audible()) return;
        if (Random.Range(0, 3) != 0) return;
        Play(fire_sound, 1f);
    }

    public void play_rocket_sound() => PlayAt(rocket_sound, 1f);
    public void play_request_air_support() => PlayAt(request_air_support, 1f);
    public void barrel_shot_sound() => PlayAt(barrel_blast, 1f);
    public void building_blast_sound() => PlayAt(building_blast, 1f);

    /// <summary>A player bullet on wood, sand, a blocker or a barrel.</summary>
    public void wood_hit_sound() => PlayAt(wood_hit, 1f);

    public void play_looser() => PlayAt(looser, 1f);
    public void play_random_military_sound() => PlayAt(random_military_sound, 1f);

    /// <summary>"N men left".</summary>
    public void play_mans_left(int no)
    {
        if (!Audible()) return;
        if (no < 0 || no >= mans_left.Count || mans_left[no] is null)
        {
            Debug.Log("check mans left array! there is a problem");
            return;
        }
        Play(mans_left[no], generic_vol);
    }

    public void play_open_fire() => generic_player(open_fire);
    public void play_youare_notforjob() => generic_player(you_not_forjob);
    public void play_youare_notgood() => generic_player(you_are_notgood);
    public void play_shoot_for_head() => generic_player(shoot_for_head);
    public void play_try_again() => generic_player(try_again);
    public void try_some_othertime() => generic_player(try_some_time);

    public void play_under_heavyfire()
    {
        generic_player(you_not_forjob);
        PlayAt(under_heavy_fire, 1f);
    }

    public void play_spotted_sound()
    {
        generic_player(spotted_sound);
        PlayAt(spotted_sound, 1f);
    }

    // ---- the queue ----

    /// <summary>
    /// A queued voice line: while the current one still sounds and nothing waits, it waits the whole
    /// length of the current line (from now); otherwise it plays at once.
    /// </summary>
    public void generic_player(AudioClip? clip)
    {
        if (!Audible()) return;
        var source = Source();
        if (current_clip is not null && source is not null && source.isPlaying && !is_queued)
        {
            queued_clip = clip;
            is_queued = true;
            StartCoroutine(play_queued(current_clip.length));
            return;
        }
        current_clip = clip;
        Play(clip, generic_vol);
    }

    public IEnumerator play_queued(float time_to_wait)
    {
        yield return new WaitForSeconds(time_to_wait);
        is_queued = false;
        current_clip = queued_clip;
        Play(queued_clip, generic_vol);
    }

    // ---- playing ----

    private static bool Audible() => GameManager1.sound_volume > 0f;

    private void PlayRandom(List<AudioClip?> clips, float scale)
    {
        if (!Audible()) return;
        Play(Pick(clips), scale);
    }

    private void PlayAt(AudioClip? clip, float scale)
    {
        if (!Audible()) return;
        Play(clip, scale);
    }

    private static AudioClip? Pick(List<AudioClip?> clips) => clips.Count == 0 ? null : clips[Random.Range(0, clips.Count)];

    private void Play(AudioClip? clip, float scale)
    {
        var source = Source();
        if (source is null || clip is null) return;
        source.PlayOneShot(clip, scale);
        if (subtitles is not null && subtitles) subtitles.show_line(clip);
    }

    private AudioSource? Source()
    {
        if (audio_player == null) audio_player = GetComponent<AudioSource>();
        return audio_player;
    }

    private AudioSource? MusicSource()
    {
        if (main_menu_music == null) main_menu_music = GameObject.FindWithTag("ingame_music");
        return main_menu_music == null ? null : main_menu_music.GetComponent<AudioSource>();
    }
}
