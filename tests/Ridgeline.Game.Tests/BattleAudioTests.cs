/*
 * Drives the voice player, its subtitles and the music through a GameWorld and checks what is
 * heard, shown and ducked. Make builds the whole rig, and each test then calls play methods and
 * steps frames, 60 of them to a second. The subtitle text equals the clip name, so Rig.Said tells
 * which line played last. Volumes, the time scale and the translate hook are static, so tests that
 * change them depend on a reset.
 */
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>The voice player's queue, ducking, drops and odds, and the music's track changes.</summary>
public class BattleAudioTests
{
    /// <summary>
    /// Make fills every field except Said, so a Rig is usable only once Make has returned it.
    /// </summary>
    private sealed class Rig
    {
        public interactive_sound_player Voice = null!;
        public AudioSource Source = null!;
        public voice_subtitles Subtitles = null!;
        public AudioSource Music = null!;
        public ingame_music Tracks = null!;
        public AudioClip A = null!, B = null!, C = null!, Long = null!;

        /// <summary>The text of the last line played (each fixture clip's text is its name).</summary>
        public string? Said => Subtitles.panel!.activeSelf ? Subtitles.label!.text : null;
    }

    /// <summary>
    /// Mono at 8000 samples a second, so 2 s gives 16000 samples; the frame counts in the tests
    /// rely on these exact lengths.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, (int)(seconds * 8000), 1, 8000, d => { for (int i = 0; i < d.Length; i++) d[i] = 0.1f; });

    private static Rig Make(GameWorld g)
    {
        // Both volumes are static and other tests change them (effects to 0, music to 0.2), so
        // each rig sets them again before anything is built.
        GameManager1.sound_volume = 1f;
        GameManager1.music_volume = 0.5f;
        return g.Build(() =>
        {
            var r = new Rig { A = Clip("a", 2f), B = Clip("b", 1f), C = Clip("c", 1f), Long = Clip("long", 3f) };
            var musicGo = new GameObject("music") { tag = "ingame_music" };
            r.Music = musicGo.AddComponent<AudioSource>();
            r.Music.playOnAwake = false;
            r.Music.loop = true;
            r.Tracks = musicGo.AddComponent<ingame_music>();
            r.Tracks.clip1 = Clip("calm", 10f);
            r.Tracks.clip2 = Clip("alarm", 10f);
            r.Music.clip = r.Tracks.clip1;

            var subGo = new GameObject("subtitles");
            var panel = new GameObject("band");
            panel.transform.SetParent(subGo.transform, false);
            r.Subtitles = subGo.AddComponent<voice_subtitles>();
            r.Subtitles.label = panel.AddComponent<Text>();
            r.Subtitles.panel = panel;
            // Lines are keyed by clip name. A clip missing here would leave Said unable to name
            // it.
            foreach (var n in new[] { "a", "b", "c", "long", "golden", "shot", "fire" }) r.Subtitles.lines[n] = n;

            var go = new GameObject("voice");
            r.Source = go.AddComponent<AudioSource>();
            r.Source.playOnAwake = false;
            r.Voice = go.AddComponent<interactive_sound_player>();
            r.Voice.subtitles = r.Subtitles;
            return r;
        });
    }

    [Fact]
    public void Queued_lines_wait_for_the_current_one_and_a_third_plays_at_once()
    {
        using var g = new GameWorld();
        var r = Make(g);
        g.Frames(2);
        r.Voice.generic_player(r.A);           // 2 s line, plays now
        g.Frames(60);                          // 1 s into it
        // The wait is the full length of the current clip counted from now, not the time that clip
        // has left. B arrives at frame 60 and is due 120 frames later, at frame 180; the checks
        // below fall at frames 174 and 184.
        r.Voice.generic_player(r.B);           // waits the whole 2 s from now
        r.Voice.generic_player(r.C);           // the queue is full: at once, over the others
        Assert.Equal(("c", true), (r.Said, r.Voice.is_queued));
        g.Frames(114);                         // 1.9 s after b arrived: still waiting (a would have ended at 1 s)
        Assert.True(r.Voice.is_queued);
        g.Frames(10);
        Assert.Equal(("b", false, r.B), (r.Said, r.Voice.is_queued, r.Voice.current_clip));
        Assert.Equal("interactive_sound", r.Voice.tag);
    }

    [Fact]
    public void A_frozen_clock_holds_the_waiting_line_and_the_ducking()
    {
        using var g = new GameWorld();
        var r = Make(g);
        g.Frames(2);
        // Set to a value other than 1 so the end of the test can show that ducking returns to full
        // volume and not to the level before it.
        r.Music.volume = 0.4f;
        r.Voice.generic_player(r.A);
        r.Voice.generic_player(r.B);
        r.Voice.mission_accom.Add(r.Long);
        // The list holds one clip, so the choice is certain: the 3 s line, which ducks the music
        // for its whole length while B still waits.
        r.Voice.play_mission_accomplished();
        Assert.Equal(0f, r.Music.volume);
        // Frames go on running at time scale zero, so only timers on scaled time stand still.
        Time.timeScale = 0f;
        g.Frames(300);                         // five real seconds of pause
        Assert.True(r.Voice.is_queued);
        Assert.Equal(0f, r.Music.volume);
        Time.timeScale = 1f;
        g.Frames(126);                         // 2.1 s of play: the line has waited its 2 s
        Assert.False(r.Voice.is_queued);
        Assert.Equal(0f, r.Music.volume);
        g.Frames(60);                          // 3.1 s: the 3 s line is over, music back at full
        Assert.Equal(1f, r.Music.volume);
        Assert.Equal(0.5f, r.Music.userVolume); // the player's setting still scales it
    }

    [Fact]
    public void Golden_shot_is_dropped_while_anything_sounds_on_the_source()
    {
        using var g = new GameWorld();
        var r = Make(g);
        r.Voice.golden_bullet.Add(Clip("golden", 1f));
        r.Voice.head_shot = Clip("shot", 0.5f);
        g.Frames(2);
        r.Voice.play_head_shot();
        // Dropped, not queued: the line is heard further down only because it is asked for again
        // once the 0.5 s head shot has ended.
        r.Voice.play_golden_shot();
        Assert.Equal("shot", r.Said);
        g.Frames(45);                          // the head shot is over
        r.Voice.play_golden_shot();
        Assert.Equal("golden", r.Said);
    }

    [Fact]
    public void Enemy_fire_sounds_on_about_one_call_in_three()
    {
        // A fixed seed makes the random draws, and so the count, repeat from run to run.
        using var g = new GameWorld(seed: 7);
        var r = Make(g);
        // No frame runs inside the loop, so every shot of a round is still sounding when the
        // voices are counted.
        r.Voice.fire_sound = Clip("fire", 5f);
        g.Frames(2);
        var mixer = g.W.GetSystem<AudioMixerSystem>();
        // The music already holds a voice, so this baseline is taken off each round's count.
        int music = mixer.activeVoices;
        int heard = 0;
        for (int round = 0; round < 60; round++)
        {
            for (int k = 0; k < 30; k++) r.Voice.play_fire_sound();
            heard += mixer.activeVoices - music;
            r.Source.enabled = false;          // silences the round's shots
            r.Source.enabled = true;
        }
        // 60 rounds of 30 calls make 1800, of which a third is 600; the margin accepts 525 to 675,
        // nearly four standard deviations either way.
        Assert.InRange(heard, 1800 / 3 - 75, 1800 / 3 + 75);
    }

    [Fact]
    public void Nothing_plays_queues_or_ducks_at_effects_volume_zero()
    {
        using var g = new GameWorld();
        var r = Make(g);
        g.Frames(2);
        GameManager1.sound_volume = 0f;
        // A clip is present, so the silence comes from the volume and not from an empty list.
        r.Voice.mission_accom.Add(r.Long);
        r.Voice.generic_player(r.A);
        r.Voice.generic_player(r.B);
        r.Voice.play_mission_accomplished();
        // The list is empty, so 9 would be reported as out of range at any other volume; the
        // missing message shows that the volume is checked first.
        r.Voice.play_mans_left(9);
        Assert.Equal((false, false, 1f, (AudioClip?)null), (r.Source.isPlaying, r.Voice.is_queued, r.Music.volume, r.Voice.current_clip));
        Assert.DoesNotContain(g.W.Log.Recent, e => e.Message.Contains("mans left"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(1)]                            // an empty entry
    public void Men_left_outside_the_list_or_empty_is_reported(int no)
    {
        using var g = new GameWorld();
        var r = Make(g);
        r.Voice.mans_left.Add(r.A);
        // The list is now a clip at 0 and an empty entry at 1, so -1 and 2 fall just outside
        // either end.
        r.Voice.mans_left.Add(null);
        g.Frames(2);
        r.Voice.play_mans_left(no);
        Assert.Contains(g.W.Log.Recent, e => e.Message == "check mans left array! there is a problem");
        Assert.False(r.Source.isPlaying);
        // A valid index still plays after the report, so a bad call leaves the player usable.
        r.Voice.play_mans_left(0);
        Assert.Equal("a", r.Said);
    }

    [Fact]
    public void Music_starts_calm_and_change_music_restarts_the_alarm_track_even_when_it_plays()
    {
        using var g = new GameWorld();
        var r = Make(g);
        g.Frames(2);
        Assert.Equal((true, "calm"), (r.Music.isPlaying, r.Music.clip!.name));
        r.Tracks.change_music(2);
        // Two seconds of play move the track past 1.5 s; without them a restart could not be told
        // from a track that just keeps going.
        g.Frames(120);
        Assert.Equal("alarm", r.Music.clip!.name);
        Assert.True(r.Music.time > 1.5f);
        r.Tracks.change_music(2);
        Assert.Equal(("alarm", true), (r.Music.clip!.name, r.Music.time < 0.05f));
        r.Tracks.change_music(1);
        Assert.Equal("calm", r.Music.clip!.name);
        GameManager1.music_volume = 0.2f;
        // One frame is enough for a changed setting to reach the source, with no call to the music
        // component.
        g.Frames(1);
        Assert.Equal(0.2f, r.Music.userVolume);
    }

    [Fact]
    public void Subtitles_show_while_the_line_sounds_and_not_when_switched_off()
    {
        using var g = new GameWorld();
        var r = Make(g);
        g.Frames(2);
        Assert.False(r.Subtitles.panel!.activeSelf);
        r.Voice.play_head_shot();              // no clip: nothing shown
        r.Voice.generic_player(r.B);
        Assert.Equal("b", r.Said);
        Time.timeScale = 0f;                   // subtitles run on real time, as the sound does
        // 85 frames are about 1.4 s against a 1 s line, so the panel has had time to close
        // although scaled time stands still.
        g.Frames(60 + 25);
        Assert.False(r.Subtitles.panel.activeSelf);

        PlayerPrefs.SetInt(StoredKeys.subtitles, 0);
        // No clip is set yet, so this call must do nothing; the same call after the assignment
        // plays.
        r.Voice.play_try_again();
        r.Voice.try_again = r.C;
        r.Voice.play_try_again();
        Assert.False(r.Subtitles.panel.activeSelf);
        // Switching subtitles off hides the text only: the line itself still played.
        Assert.Equal(r.C, r.Voice.current_clip);

        PlayerPrefs.SetInt(StoredKeys.subtitles, 1);
        // The hook receives the clip name as key along with the text. It is static, so the finally
        // block clears it, or later tests would read translated lines.
        voice_subtitles.translate = (key, text) => key == "c" ? "ce" : text;
        try
        {
            r.Voice.head_shot = r.C;
            r.Voice.play_head_shot();
            Assert.Equal("ce", r.Said);
        }
        finally { voice_subtitles.translate = null; }
    }
}
