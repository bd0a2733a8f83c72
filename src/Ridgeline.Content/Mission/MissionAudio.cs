using Ridgeline.Content.Audio;
using Ridgeline.Content.Menus;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>
/// The mission's battle audio: the music object, the radio voice and battle-effect player with every
/// line and effect, and the subtitle line at the bottom of the screen.
/// </summary>
public static class MissionAudio
{
    public sealed record Built(interactive_sound_player Voice, ingame_music Music, voice_subtitles Subtitles);

    public static Built Build(Canvas canvas)
    {
        var music = MusicPlayer.Mission();
        var subtitles = Subtitles(canvas);

        var voiceGo = new GameObject("interactive_sound") { tag = "interactive_sound" };
        var voiceSource = voiceGo.AddComponent<AudioSource>();
        voiceSource.playOnAwake = false;
        var voice = voiceGo.AddComponent<interactive_sound_player>();
        voice.audio_player = voiceSource;
        voice.main_menu_music = music.gameObject;
        voice.subtitles = subtitles;
        VoiceLines.Fill(voice, subtitles);
        voice.fire_sound = GameSounds.EnemyFire;
        voice.rocket_sound = GameSounds.RocketLaunch;
        voice.barrel_blast = GameSounds.Explosion;
        voice.building_blast = GameSounds.BuildingBlast;
        voice.wood_hit = GameSounds.WoodImpact;
        return new Built(voice, music, subtitles);
    }

    /// <summary>The subtitle line: a dark band low in the middle of the screen, above the HUD's bottom row.</summary>
    public static voice_subtitles Subtitles(Canvas canvas)
    {
        var holder = Ui.Rect(canvas, "subtitles", UiAnchor.Bottom, new Vector2(0f, 176f), new Vector2(780f, 46f));
        var (band, text) = SubtitleBand(holder, Vector2.zero, 0f);
        // a line's English text is its key in the language tables
        voice_subtitles.translate ??= static (_, line) => Language_Changer_Manager.Tr(line);
        var subtitles = holder.gameObject.AddComponent<voice_subtitles>();
        subtitles.label = text;
        subtitles.panel = band;
        return subtitles;
    }

    /// <summary>The band and its text: filling <paramref name="parent"/> when <paramref name="width"/> is 0, otherwise that wide at the bottom of it.</summary>
    public static (GameObject band, Text text) SubtitleBand(Component parent, Vector2 at, float width)
    {
        var band = width > 0f
            ? MenuStyle.Panel(parent, "subtitle band", UiAnchor.Bottom, at, new Vector2(width, 46f), new Color(0.02f, 0.03f, 0.04f, 0.62f))
            : MenuStyle.Panel(parent, "subtitle band", UiAnchor.Stretch, Vector2.zero, Vector2.zero, new Color(0.02f, 0.03f, 0.04f, 0.62f));
        band.raycastTarget = false;
        var text = MenuStyle.Label(band, "subtitle", "", UiAnchor.Stretch, new Vector2(0f, 0f), new Vector2(-24f, 0f), 24, TextAnchor.MiddleCenter, MenuStyle.TextLight, shadow: 0.7f);
        text.raycastTarget = false;
        return (band.gameObject, text);
    }
}
