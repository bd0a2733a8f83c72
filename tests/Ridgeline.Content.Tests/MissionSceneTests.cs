/*
 * Drives the game headless, in worlds built per test and advanced by hand in steps of a sixtieth
 * of a second. The mission tests register the content, set the static level state, switch to the
 * scene and run one step before they look anything up by tag or name. They then act through
 * simulated pointer and keys, or by messaging components directly, and read the outcome from the
 * interface, the player's damage and the log. The last test needs no mission: it builds the scope
 * iris on a bare canvas.
 */
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

/// <summary>The real mission scene, played headless through the same input a person gives it.</summary>
[Collection("mission scene")]
public class MissionSceneTests
{
    /// <summary>
    /// The level number and end flag are static, so they are set here rather than left to whatever
    /// ran before, and ahead of the switch so that the scene is built with them. The single step
    /// runs the first frame.
    /// </summary>
    private static World Open(int level)
    {
        var w = new World(new WorldOptions { LogToConsole = false, Seed = 4 });
        GameContent.RegisterAll();
        GameManager.level_no = level;
        game_data.is_game_end = false;
        Time.timeScale = 1f;
        w.SwitchScene(MissionScene.Name);
        w.Step(1f / 60f);
        return w;
    }

    /// <summary>
    /// Press and release each get their own step, so the interface sees the button go down in one
    /// frame and up in the next, both at the centre of the widget.
    /// </summary>
    private static void Click(World w, GameObject widget)
    {
        var r = ((RectTransform)widget.transform).GetScreenRect();
        var input = InputState.For(w);
        input.PointerDown(r.center);
        w.Step(1f / 60f);
        input.PointerUp(r.center);
        w.Step(1f / 60f);
    }

    [Fact]
    public void Mission_opens_frozen_on_the_ridge_with_its_first_enemies_and_start_releases_it()
    {
        using var w = Open(1);
        var gui = GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        // Mode and time scale are compared as a pair: -1 with time at 0 before the start, 0 with
        // time at 1 in play, 1 with time at 0 when paused.
        Assert.Equal((-1, 0f), (gui.Mode, Time.timeScale));
        var env = GameObject.FindWithTag("env")!.GetComponent<array_start_pos>()!;
        Assert.Equal(env.player_start_pos, GameObject.FindWithTag("Player")!.transform.position);
        int sentries = Environments.EnvironmentBuilder.TowerPosts(env.gameObject).Count;
        Assert.True(sentries >= 1);
        // Sentries on the tower posts come on top of the listed first enemies: four level elements
        // and one post would make five soldiers.
        Assert.Equal(env.level_elements.Count + sentries, GameObject.FindGameObjectsWithTag("enemy_soldier").Length);

        var start = GameObject.Find("start_panel")!;
        Click(w, start.transform.Find("card/START")?.gameObject ?? start.GetComponentsInChildren<Button>()[0].gameObject);
        Assert.Equal((0, 1f), (gui.Mode, Time.timeScale));
        Assert.False(start.activeSelf);
        Assert.NotNull(GameObject.Find("ingame_penel"));
        Assert.False(w.Log.Recent.Any(e => e.Type is LogType.Exception or LogType.Error), string.Join("\n", w.Log.Recent.Select(e => e.Message)));
    }

    [Fact]
    public void Escape_pauses_and_resumes()
    {
        using var w = Open(2);
        // The start panel has to be dismissed first, because the mission opens in mode -1 and not
        // in play.
        Click(w, GameObject.Find("start_panel")!.GetComponentsInChildren<Button>()[0].gameObject);
        var gui = GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        var input = InputState.For(w);
        input.PressKey(KeyCode.Escape);
        w.Step(1f / 60f);
        input.ReleaseKey(KeyCode.Escape);
        w.Step(1f / 60f);
        Assert.Equal((1, 0f), (gui.Mode, Time.timeScale));
        Assert.True(gui.pause_panel!.activeSelf);
        input.PressKey(KeyCode.Escape);
        w.Step(1f / 60f);
        // The key was released a frame earlier, so this second press counts as a new one.
        input.ReleaseKey(KeyCode.Escape);
        w.Step(1f / 60f);
        Assert.Equal((0, 1f), (gui.Mode, Time.timeScale));
    }
}

[Collection("mission scene")]
public class MissionBattleTests
{
    [Fact]
    public void Alarmed_soldiers_take_cover_and_their_bursts_hurt_the_player()
    {
        using var w = new World(new WorldOptions { LogToConsole = false, Seed = 4 });
        GameContent.RegisterAll();
        GameManager.level_no = 1;
        game_data.is_game_end = false;
        w.SwitchScene(Mission.MissionScene.Name);
        w.Step(1f / 60f);
        GameObject.Find("game_starter")!.GetComponent<game_starter>()!.start_the_game();
        w.Step(1f / 60f);
        // the alarm the player's first hit raises
        Gun.flag_alarmed = true;
        foreach (var s in GameObject.FindGameObjectsWithTag("enemy_soldier")) s.SendMessage("start_shooting");
        var health = GameObject.FindWithTag("Player")!.GetComponent<player_damage_controller>()!;
        // At most 2400 steps, which is 40 seconds of game time, ending early at the first damage.
        for (int i = 0; i < 60 * 40 && health.overall_damage <= 0f; i++) w.Step(1f / 60f);
        Assert.True(health.overall_damage > 0f, "no soldier's bullet reached the player in 40 s");
        var shown = GameObject.Find("health_value_count")!.GetComponent<Text>()!.text;
        // The cast drops the fraction: 100 health less 7.5 damage must read 92.
        Assert.Equal(((int)(health.health - health.overall_damage)).ToString(), shown);
        Assert.False(w.Log.Recent.Any(e => e.Type == LogType.Exception), string.Join("\n", w.Log.Recent.Select(e => e.Message)));
    }
}

public class ScopeFadeTests
{
    [Fact]
    public void The_open_iris_is_drawn_only_while_the_transition_runs_and_still_swaps_the_scope_picture()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var canvas = Ui.Canvas("hud");
        var panel = new GameObject("scope picture");
        panel.SetActive(false);
        var iris = ScopeFade.Build(canvas, panel);
        var image = iris.GetComponent<RawImage>()!;
        w.Step(1f / 60f);
        Assert.False(image.enabled, "the iris at rest covers the screen with its clear middle");
        Assert.DoesNotContain(image, canvas.graphics);

        // A static flag, so the finally block clears it even when an assertion fails.
        Gun.Zooming = true;
        try
        {
            iris.SendMessage("fade_in");
            w.Step(1f / 60f);
            Assert.True(image.enabled, "the closing iris is not shown");
            // Half a second of frames, by which time the transition must be over.
            for (int i = 0; i < 30; i++) w.Step(1f / 60f);
            Assert.True(panel.activeSelf, "the scope picture did not come up behind the iris");
            Assert.False(image.enabled, "the iris stayed drawn once open again");
        }
        finally { Gun.Zooming = false; }
    }
}
