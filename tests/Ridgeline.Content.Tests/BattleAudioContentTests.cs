/*
 * Checks the audio content and the skies, first as data and then inside running scenes. The data
 * tests ask the voice list, the music synthesiser and the layout reader directly; the scene tests
 * open a mission, the subtitles page or the main menu, step a frame or two and read the resulting
 * components. Level number, game-end flag, alarm flag and key bindings are static, so a test sets
 * them before use or puts them back afterwards. The two classes that open full scenes share one
 * xUnit collection, which keeps them from running in parallel with each other.
 */
using System;
using System.Linq;
using Ridgeline.Content.Audio;
using Ridgeline.Content.Environments;
using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

/// <summary>The voice lines, the music tracks and the village's skies and decoration as the game ships them.</summary>
public class BattleAudioContentTests
{
    [Fact]
    public void Every_voice_line_has_a_clip_a_player_can_hear()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        // An empty list would let the loop below pass without checking a clip.
        Assert.NotEmpty(VoiceLines.Lines);
        foreach (var l in VoiceLines.Lines)
        {
            var clip = VoiceLines.Clip(l.Clip);
            Assert.True(clip is not null, $"{l.Clip}.ogg does not load");
            // One channel means mono; the null check above has to come first, since the clip is
            // dereferenced from here on.
            Assert.Equal(1, clip!.channels);
            Assert.InRange(clip.length, 0.6f, 8f);
            // The peak is the test for silence: a clip that loads with a proper length but holds
            // only faint samples stays under 0.3 and fails.
            Assert.True(clip.Peak() > 0.3f, $"{l.Clip} is nearly silent");
        }
    }

    [Fact]
    public void The_mission_voice_player_has_every_list_filled_and_a_subtitle_for_each_line()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var player = new GameObject("p").AddComponent<interactive_sound_player>();
        var subtitles = new GameObject("s").AddComponent<voice_subtitles>();
        // Fill writes to both components: the clips go into the player's fields and the matching
        // texts into the subtitles, so the checks below read one from the other.
        VoiceLines.Fill(player, subtitles);
        var lists = new[] { player.wave_sounds, player.kill_them_all, player.mission_accom, player.generic_mission_fail, player.you_are_spotted, player.golden_bullet };
        Assert.All(lists, l => Assert.True(l.Count >= 2 && l.All(c => c is not null)));
        // Counts only the filled slots, so null entries in mans_left are tolerated as long as
        // exactly six clips are there.
        Assert.Equal(6, player.mans_left.Count(c => c is not null));
        var singles = new[] { player.head_shot, player.looser, player.random_military_sound, player.request_air_support, player.under_heavy_fire, player.spotted_sound,
            player.open_fire, player.you_not_forjob, player.you_are_notgood, player.shoot_for_head, player.try_again, player.try_some_time };
        // The subtitle is looked up by the clip itself, so a clip without a text registered under
        // it fails even though the player could play it.
        Assert.All(singles, c => Assert.True(c is not null && subtitles.text_for(c) is { Length: > 0 }));
    }

    /// <summary>
    /// A row is clip, speaker and text parted by tabs. In the first case row b stops after its
    /// second field, so 1 of 2 rows stays; the last case shows that Windows line ends cost no rows.
    /// </summary>
    [Theory]
    [InlineData("a\thq\tHello\nb\thq\n", 1)]                 // a line without its text is left out
    [InlineData("# note\na\thq\tHello\na\thq\tAgain\n", 1)]   // a repeated clip is left out
    [InlineData("a\thq\tHello\r\nb\tenemy\tThere\r\n", 2)]
    public void Voice_list_parsing_keeps_the_good_lines(string text, int kept)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        Assert.Equal(kept, VoiceLines.Parse(text).Count);
    }

    [Fact]
    public void Music_tracks_last_a_minute_and_loop_without_a_seam()
    {
        foreach (var clip in new[] { MusicSynth.CalmTrack, MusicSynth.AlarmTrack, MusicSynth.MenuTrack })
        {
            // The length is checked before the samples are read, and the message names the track
            // because three share this loop.
            Assert.True(clip.length >= 60f, $"{clip.name} lasts {clip.length} s");
            var d = new float[clip.samples];
            clip.GetData(d, 0);
            // The sum of squares is a double because it adds up a minute or more of small values,
            // where a float would lose precision.
            double sum = 0;
            var steps = new float[d.Length - 1];
            for (int i = 0; i + 1 < d.Length; i++) { steps[i] = MathF.Abs(d[i + 1] - d[i]); sum += d[i] * d[i]; }
            // Sorting turns the steps between neighbouring samples into a ranking, so the seam can
            // be compared with what the track does anyway instead of with a fixed limit.
            Array.Sort(steps);
            // When the track loops, the last sample is followed by the first, so this difference
            // is the one step that the loop above does not contain.
            float seam = MathF.Abs(d[0] - d[^1]);
            // The limit is the step at the 99.9 % mark: of 1,000,000 sorted steps it is the one
            // near index 999,000, so only about a thousand are larger. A seam above it would stand
            // out as a click.
            Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"{clip.name}: the loop jumps {seam} at its seam");
            // The largest magnitude may pass MusicSynth.Peak by 0.0001 only, which leaves room for
            // float rounding.
            Assert.InRange(d.Max(MathF.Abs), 0.2f, MusicSynth.Peak + 1e-4f);
            // This is the root mean square, the average level; it catches a track that has one
            // loud peak but is otherwise faint.
            Assert.True(Math.Sqrt(sum / d.Length) > 0.03, $"{clip.name} is too quiet");
        }
    }

    [Fact]
    public void The_village_offers_its_skies_to_the_mission()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var layout = LayoutReader.Load(Places.DesertVillage);
        Assert.True(layout.Skies.Count >= 3);
        Assert.Equal(start_effects.random_after, layout.SkyChoice!.Mode);
        w.BeginBuild();
        GameObject env;
        // EndBuild must follow BeginBuild even when the build throws, hence the finally.
        try { env = EnvironmentBuilder.Build(layout); }
        finally { w.EndBuild(); }
        var meta = env.GetComponent<env_start_meta>()!;
        Assert.Equal(layout.Skies.Count, meta.skyboxes.Count);
        // Compares element by element, so the colours must stand in the order of the skies; a sky
        // without a Light of its own supplies its AmbientSky instead.
        Assert.Equal(layout.Skies.Select(s => s.Light ?? s.AmbientSky), meta.ambient_color);
    }

    /// <summary>
    /// Each row pairs a faulty sky_mode with the path its message must name. In the fourth, entry 1
    /// is blamed and not the -1 before it: with 3 passed to Read, index 3 lies just past 0 to 2.
    /// Under random_after the -1 itself is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"mode\":\"sunny\"}", "sky_mode.mode")]
    [InlineData("{\"fog\":\"thick\"}", "sky_mode.fog")]
    [InlineData("{\"mode\":\"random_after\",\"public_seq_array\":[-1]}", "public_seq_array[0]")]
    [InlineData("{\"mode\":\"public_seq\",\"public_seq_array\":[-1, 3]}", "public_seq_array[1]")]
    [InlineData("{\"random_after_no\":\"three\"}", "random_after_no")]
    public void A_bad_sky_mode_says_what_is_wrong(string set, string mentions)
    {
        using var doc = System.Text.Json.JsonDocument.Parse("{\"sky_mode\":" + set + "}");
        // Assert.Throws wants exactly this exception type, so a JSON or cast error escaping from
        // Read would fail the test.
        var e = Assert.Throws<LayoutReader.LayoutException>(() => EnvironmentLook.Read(doc.RootElement, 3));
        Assert.Contains(mentions, e.Message);
    }
}

/// <summary>The mission scene's music, voice and subtitles, and its skies per mission.</summary>
[Collection("mission scene")]
public class MissionAudioSceneTests
{
    /// <summary>
    /// Opens the mission for a level and runs one frame. The preferences and static fields are set
    /// before the scene switch, so that the scene's scripts find them when they start; the fixed
    /// seed makes random choices repeatable. The caller owns the returned world and disposes of it.
    /// </summary>
    private static World Open(int level, Action? prefs = null)
    {
        var w = new World(new WorldOptions { LogToConsole = false, Seed = 4 });
        GameContent.RegisterAll();
        prefs?.Invoke();
        // These are static and keep what an earlier test left in them, so each opening sets them
        // again.
        GameManager.level_no = level;
        game_data.is_game_end = false;
        Time.timeScale = 1f;
        w.SwitchScene(MissionScene.Name);
        w.Step(1f / 60f);
        return w;
    }

    [Fact]
    public void Mission_one_starts_with_calm_music_and_kill_them_all_under_its_subtitle()
    {
        using var w = Open(1);
        var music = GameObject.FindWithTag("ingame_music")!.GetComponent<AudioSource>()!;
        Assert.Equal((true, MusicSynth.CalmTrack), (music.isPlaying, music.clip));
        Assert.Equal(0.5f, music.userVolume);
        Assert.Equal(0, GameObject.FindWithTag("env")!.GetComponent<env_start_meta>()!.chosen_sky);
        GameObject.FindObjectOfType<game_starter>()!.start_the_game();
        w.Step(1f / 60f);
        var subtitles = GameObject.FindObjectOfType<voice_subtitles>()!;
        Assert.True(subtitles.panel!.activeSelf);
        // Goes back from the text on screen to its voice line, and First throws if no line has
        // that text. Only the start of the clip name is compared, so any variant of the line will
        // do.
        Assert.StartsWith("kill_them_all", VoiceLines.Lines.First(l => l.Text == subtitles.label!.text).Clip);
        Assert.Equal(100, PlayerPrefs.GetInt(StoredKeys.tut));
        Assert.DoesNotContain(w.Log.Recent, e => e.Message == "tut_manager not found");

        // the first hit alarms the enemy and the battle music takes over
        var guns = Ridgeline.Platform.Object.FindObjectsOfType<Gun>(true);
        Assert.NotEmpty(guns);
        Assert.All(guns, g => Assert.Same(music.gameObject, g.ingame_music));
        // One gun is enough: all of them hold the same music object, so its alarm changes the
        // track for the whole scene.
        guns[0].alarm_enemies();
        Assert.Equal((MusicSynth.AlarmTrack, true), (music.clip, music.isPlaying));
        // The flag is static and would otherwise leave the next mission test already alarmed.
        Gun.flag_alarmed = false;
    }

    [Fact]
    public void The_controls_card_names_the_keys_bound_now()
    {
        using var w = Open(1);
        var card = GameObject.Find("start_panel")!.GetComponentInChildren<Ridgeline.Content.Hud.ControlHintCard>()!;
        // The card's labels follow ControlHints.Order, so the position in that array is also the
        // index of the label.
        int reload = System.Array.IndexOf(Ridgeline.Content.Hud.ControlHints.Order, Ridgeline.Content.Hud.ControlAction.Reload);
        Assert.Equal("R", card.keys[reload].text);
        try
        {
            Assert.True(key_bindings.Rebind(GameAction.reload, KeyCode.F));
            // No frame is stepped between the rebinding and this check, so the label has to change
            // during the Rebind call itself.
            Assert.Equal("F", card.keys[reload].text);
        }
        finally { key_bindings.ResetAll(); }
    }

    /// <summary>
    /// The sky index is the level less one: level 2 gets sky 1 and level 3 sky 2, as level 1 gets
    /// sky 0 in the test above.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void The_first_missions_follow_the_village_sky_list(int level, int sky)
    {
        // Subtitles are switched off before the scene opens; the last check then shows that
        // starting the game leaves the panel hidden.
        using var w = Open(level, () => PlayerPrefs.SetInt(StoredKeys.subtitles, 0));
        var meta = GameObject.FindWithTag("env")!.GetComponent<env_start_meta>()!;
        Assert.Equal(sky, meta.chosen_sky);
        Assert.Same(meta.skyboxes[sky], RenderSettings.skybox);
        GameObject.FindObjectOfType<game_starter>()!.start_the_game();
        w.Step(1f / 60f);
        Assert.False(GameObject.FindObjectOfType<voice_subtitles>()!.panel!.activeSelf);
    }
}

/// <summary>The settings page that switches the subtitles.</summary>
public class SubtitlesPageTests
{
    [Fact]
    public void The_page_is_a_settings_tab_and_its_switch_stores_the_setting_and_hides_the_sample()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        GameContent.RegisterAll();
        Assert.Contains(Menus.SettingsTabs.Pages, p => p.Name == Menus.SubtitlesPage.Name);
        w.BeginBuild();
        try { Menus.SubtitlesPage.Build((RectTransform)Ui.Canvas("c").transform); }
        finally { w.EndBuild(); }
        w.Step(1f / 60f);
        var toggle = Ridgeline.Platform.Object.FindObjectOfType<subtitle_toggle>()!;
        var sample = GameObject.Find("subtitle band")!;
        Assert.Equal(("SUBTITLES ON", true), (toggle.label!.text, sample.activeSelf));
        Assert.Equal("Kill them all!", sample.GetComponentInChildren<Text>()!.text);

        toggle.GetComponent<Button>()!.onClick.Invoke();
        // The default passed to GetInt is 1, so reading 0 proves that the click really stored the
        // setting. The label and the sample change within the click, without a frame in between.
        Assert.Equal((0, "SUBTITLES OFF", false), (PlayerPrefs.GetInt(StoredKeys.subtitles, 1), toggle.label.text, sample.activeSelf));
        toggle.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal((1, true), (PlayerPrefs.GetInt(StoredKeys.subtitles, 1), sample.activeSelf));
    }
}

/// <summary>The menu's own music.</summary>
[Collection("mission scene")]
public class MenuMusicTests
{
    [Fact]
    public void The_main_menu_loops_its_track_at_the_music_volume()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        GameContent.RegisterAll();
        // Stored before the scene is entered so the music can pick it up; 0.3 also differs from
        // the 0.5 the mission music shows.
        PlayerPrefs.SetFloat(StoredKeys.music_value, 0.3f);
        w.SwitchScene(Menus.MainMenuScene.SceneName);
        w.Step(1f / 60f);
        w.Step(1f / 60f);
        var source = GameObject.Find("menu_music")!.GetComponent<AudioSource>()!;
        Assert.Equal((MusicSynth.MenuTrack, true, true), (source.clip, source.loop, source.isPlaying));
        Assert.Equal(0.3f, source.userVolume);
    }
}
