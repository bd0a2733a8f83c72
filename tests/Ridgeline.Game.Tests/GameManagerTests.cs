/*
 * Tests when GameManager declares a mission over and how it passes the outcome to InGameGUI after
 * a short delay. Mission puts both on one object beside a stub spawner that states the vehicle
 * quotas, then runs one frame. Tests set the static counters after that call, because the first
 * frame resets them.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class GameManagerTests
{
    private sealed class Quota : Behaviour, IVehicleQuota
    {
        public int humvees, helis;
        public int HumveesFor(int level) => humvees;
        public int HelisFor(int level) => helis;
    }

    /// <summary>
    /// Appends a word per call, so one string shows which voice lines played, how often and in what
    /// order.
    /// </summary>
    private sealed class Voice : Behaviour
    {
        public string lines = "";
        public void play_mission_accomplished() => lines += "won;";
        public void play_generic_mission_fail() => lines += "lost;";
    }

    private static (GameManager gm, InGameGUI gui) Mission(GameWorld g, int humvees = 0, int helis = 0)
    {
        var spawner = new GameObject("spawner") { tag = "enemy_spawner" }.AddComponent<Quota>();
        spawner.humvees = humvees; spawner.helis = helis;
        var go = new GameObject("gui") { tag = "ingamegui" };
        var gui = go.AddComponent<InGameGUI>();
        var gm = go.AddComponent<GameManager>();
        g.Frames(1);    // Start resets the counters
        return (gm, gui);
    }

    [Fact]
    public void No_win_before_the_last_wave_or_while_anyone_is_alive_or_vehicles_are_owed()
    {
        using var g = new GameWorld();
        var (gm, gui) = Mission(g, humvees: 1, helis: 0);
        var soldier = new GameObject("s") { tag = "enemy_soldier" };
        // Meets the quota of one at the outset, leaving the unfinished waves and the living
        // soldier to hold back the win.
        GameManager.humvee_destroyed = 1;
        g.Frames(30);
        Assert.False(gm.game_end_called);            // waves not through yet
        GameManager.waves_completed = true;
        g.Frames(30);
        Assert.False(gm.game_end_called);            // a soldier lives
        // Changing the tag is enough to stop him counting as alive; the object itself stays in the
        // scene.
        soldier.tag = "dead_soldier";
        var truck = new GameObject("t") { tag = "Enemy" };
        g.Frames(30);
        Assert.False(gm.game_end_called);            // a vehicle lives
        Object.Destroy(truck);
        GameManager.humvee_destroyed = 0;
        g.Frames(30);
        Assert.False(gm.game_end_called);            // the humvee quota is not met
        GameManager.humvee_destroyed = 1;
        // Six frames span a full interval of the win test, so it runs once whatever frame it last
        // ran on.
        g.Frames(6);
        Assert.True(gm.game_end_called);
        Assert.True(gm.is_game_status);
    }

    [Fact]
    public void The_win_test_runs_on_every_sixth_frame()
    {
        using var g = new GameWorld();
        var (gm, _) = Mission(g);
        GameManager.waves_completed = true;
        g.Frames(5);
        Assert.False(gm.game_end_called);
        g.Frames(1);
        Assert.True(gm.game_end_called);
    }

    [Fact]
    public void Win_and_loss_within_the_hand_off_make_one_end_with_the_first_voice_and_the_last_outcome()
    {
        using var g = new GameWorld();
        var (gm, gui) = Mission(g);
        var voice = new GameObject("voice") { tag = "interactive_sound" }.AddComponent<Voice>();
        gm.is_game_status = true;
        gm.call_game_end();
        gm.player_dead();
        gm.game_lost_called();
        Assert.Equal("won;", voice.lines);
        // 20 frames are about 0.33 s, and the 10 after them bring it to 0.5 s, past the 0.4 s
        // delay.
        g.Frames(20);
        Assert.False(gui.is_game_ended);             // 0.4 s have not passed
        g.Frames(10);
        Assert.True(gui.is_game_ended);
        Assert.False(gui.game_status);              // the outcome held at the hand-off
        Assert.True(gm.is_game_ended());
    }

    [Fact]
    public void A_stopped_clock_holds_the_hand_off()
    {
        using var g = new GameWorld();
        var (gm, gui) = Mission(g);
        gm.player_dead();
        Time.timeScale = 0f;
        // 120 frames would be 2 s of running time, so the delay must follow the scaled clock.
        // After release, 25 frames give about 0.42 s, just enough.
        g.Frames(120);
        Assert.False(gui.is_game_ended);
        Time.timeScale = 1f;
        g.Frames(25);
        Assert.True(gui.is_game_ended);
    }
}
