using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Audio;

/// <summary>The music sources of the scenes: the mission's calm and alarm tracks and the menu's track, at the player's music volume.</summary>
public static class MusicPlayer
{
    /// <summary>The mission's music object tagged "ingame_music": the calm track until the enemy is alarmed.</summary>
    public static ingame_music Mission()
    {
        var go = new GameObject("ingame_music") { tag = "ingame_music" };
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = MusicSynth.CalmTrack;
        var music = go.AddComponent<ingame_music>();
        music.clip1 = MusicSynth.CalmTrack;
        music.clip2 = MusicSynth.AlarmTrack;
        return music;
    }

    /// <summary>The menu's track, looping, following the music volume.</summary>
    public static GameObject Menu()
    {
        var go = new GameObject("menu_music");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.ignoreListenerPause = true;
        source.clip = MusicSynth.MenuTrack;
        go.AddComponent<ingame_music>().clip1 = MusicSynth.MenuTrack;
        return go;
    }

    /// <summary>
    /// The stored volumes, for a run that opens a mission straight from the command line without the
    /// menu that normally reads them: absent values become 0.5, as on a first launch.
    /// </summary>
    public static void LoadStoredVolumes()
    {
        if (!PlayerPrefs.HasKey(StoredKeys.sound_value)) PlayerPrefs.SetFloat(StoredKeys.sound_value, 0.5f);
        if (!PlayerPrefs.HasKey(StoredKeys.music_value)) PlayerPrefs.SetFloat(StoredKeys.music_value, 0.5f);
        GameManager1.sound_volume = SavedValues.GetFloat(StoredKeys.sound_value, 0.5f);
        GameManager1.music_volume = PlayerPrefs.GetFloat(StoredKeys.music_value);
    }
}
