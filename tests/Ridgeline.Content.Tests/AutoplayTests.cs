using System.Text.RegularExpressions;
using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

/// <summary>The built-in player in the real mission scene, headless: it plays only through the input.</summary>
[Collection("mission scene")]
public class AutoplayTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Level 1 with an autoplay player, given the way the command line gives it.</summary>
    private static (World w, autoplay_player ap) Open(int seed = 4)
    {
        var w = new World(new WorldOptions { LogToConsole = false, Seed = seed });
        GameContent.RegisterAll();
        GameManager.level_no = 1;
        game_data.is_game_end = false;
        Time.timeScale = 1f;
        GameContent.Configure(w, 1, autoplay: true);
        try { w.SwitchScene(MissionScene.Name); }
        finally { autoplay_player.enabled_for_run = false; }
        var ap = Object.FindObjectOfType<autoplay_player>();
        Assert.NotNull(ap);
        return (w, ap!);
    }

    private static bool RunUntil(World w, float seconds, System.Func<bool> done)
    {
        for (float t = 0f; t < seconds; t += Dt)
        {
            w.Step(Dt);
            if (done()) return true;
        }
        return false;
    }

    private static InGameGUI Gui() => GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_starts_the_mission_and_kills_only_through_the_desktop_controls(bool controls)
    {
        var (w, ap) = Open();
        using var _ = w;
        var player = GameObject.FindWithTag("Player")!;
        var start = player.transform.position;
        // without the mouse-and-keyboard layer its input reaches nothing: no kill can happen
        if (!controls) player.GetComponent<desktop_controls>()!.enabled = false;

        Assert.True(RunUntil(w, 2f, () => Gui().Mode == 0), "START was not clicked");
        bool killed = RunUntil(w, 25f, () => GameManager.soldier_killed > 0);

        Assert.Equal(controls, killed);
        Assert.Equal(controls, Cursor.lockState == CursorLockMode.Locked);
        Assert.Equal(start, player.transform.position);
        if (!controls) return;
        Assert.True(ap.trigger_frames > 0);
        Assert.Equal(GameManager.soldier_killed, GameObject.FindGameObjectsWithTag("dead_soldier").Length);
    }

    [Fact]
    public void It_turns_at_a_hands_pace_and_eases_into_the_turn()
    {
        var (w, ap) = Open();
        using var __ = w;
        var look = GameObject.FindWithTag("Player")!.GetComponent<MouseLook>()!;
        Assert.True(RunUntil(w, 2f, () => Cursor.lockState == CursorLockMode.Locked));
        // what the hand asks of the look each frame (the look's targets; the shot's kick is not in them)
        float fastest = 0f, firstStep = -1f;
        float yaw = look.rotationXtemp, pitch = look.rotationYtemp;
        for (int i = 0; i < 60 * 10; i++)
        {
            w.Step(Dt);
            float rate = new Vector2(look.rotationXtemp - yaw, look.rotationYtemp - pitch).magnitude / Dt;
            if (firstStep < 0f && rate > 1f) firstStep = rate;
            fastest = Mathf.Max(fastest, rate);
            yaw = look.rotationXtemp;
            pitch = look.rotationYtemp;
        }
        Assert.True(GameManager.soldier_killed > 0, "nobody was shot in 10 s");
        // the look adds its own tremor to every drag: a few degrees a second on top of the hand
        Assert.InRange(fastest, 30f, ap.max_turn_rate + 5f);
        Assert.InRange(firstStep, 1f, ap.turn_acceleration * Dt + 5f);
    }

    private static readonly Regex Line = new(@"^mission 1 (won|lost) coins=(\d+) kills=(\d+) headshots=(\d+) helis=(\d+) humvees=(\d+) tanks=(\d+) frames=(\d+)$");

    [Fact]
    public void A_link_pressed_on_the_end_screen_is_logged_and_never_opened()
    {
        var (w, _) = Open();
        using var __ = w;
        links.rate_us_link = "https://example.org/rate";
        try
        {
            Assert.True(RunUntil(w, 2f, () => Gui().Mode == 0));
            GameObject.FindWithTag("Player")!.SendMessage("make_damage", 1000f);
            Assert.True(RunUntil(w, 30f, () => Gui().is_game_ended), "the mission did not end");
            // the rate prompt's button, as a click on it would press it
            Gui().rate_us_pressed();
            Assert.Equal(1, w.Log.Count("left unopened: https://example.org/rate"));
        }
        finally { Application.urlOpener = null; links.rate_us_link = ""; }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 3)]
    public void The_end_of_the_mission_gives_one_result_line_and_the_exit_code(bool win, int code)
    {
        var (w, ap) = Open();
        using var _ = w;
        Assert.True(RunUntil(w, 2f, () => Gui().Mode == 0));
        // a win is played out in full: every wave of the level's table shot down
        if (!win) GameObject.FindWithTag("Player")!.SendMessage("make_damage", 1000f);  // the soldiers' work

        Assert.True(RunUntil(w, 400f, () => Gui().is_game_ended), "the mission did not end");
        int ended = Time.frameCount;
        Assert.Null(ap.result_line);
        Assert.True(RunUntil(w, 2f, () => w.QuitRequested), "no quit was asked for");

        var m = Line.Match(ap.result_line!);
        Assert.True(m.Success, ap.result_line);
        Assert.Equal(win ? "won" : "lost", m.Groups[1].Value);
        Assert.Equal(code, w.QuitCode);
        Assert.Equal((ap.result_line, code), (autoplay_player.last_result_line, autoplay_player.last_exit_code));
        // the player sees the end on the frame it happens or on the next one
        Assert.InRange(int.Parse(m.Groups[8].Value), ended, ended + 1);
        Assert.True(Time.frameCount - ended >= ap.quit_after_frames - 1, "quit before the reward was stored");
        Assert.Equal(GameManager.soldier_killed, int.Parse(m.Groups[3].Value));
        Assert.Equal(Gui().total_coins, int.Parse(m.Groups[2].Value));
        Assert.Equal(win ? 2 : 1, PlayerPrefs.GetInt(StoredKeys.levels_unlocked, 1));
        if (!win) return;
        Assert.Empty(GameObject.FindGameObjectsWithTag("enemy_soldier"));
        Assert.True(GameManager.waves_completed);
    }

    [Theory]
    [InlineData(70f, 2, 1)]   // health 30: a kit is used
    [InlineData(20f, 2, 2)]   // health 80: no need
    [InlineData(70f, 0, 0)]   // no kit left: the store is not opened
    public void It_presses_H_for_a_medic_kit_when_low(float damage, int kits, int kitsLeft)
    {
        var (w, _) = Open();
        using var __ = w;
        Assert.True(RunUntil(w, 2f, () => Gui().Mode == 0));
        PlayerPrefs.SetInt(StoredKeys.medic_pack_count, kits);
        Gui().refresh_values();   // the store reads the stored count again
        GameObject.FindWithTag("Player")!.SendMessage("make_damage", damage);
        RunUntil(w, 1f, () => false);

        Assert.Equal(kitsLeft, Gui().total_medic_packs);
        Assert.Equal(kitsLeft < kits ? 100 : 100 - (int)damage, Gui().player_health);
        Assert.False(Gui().store_panel!.activeSelf);
    }
}
