/*
 * Drives the real mission scene and the menu pages frame by frame and checks what a desktop or
 * gamepad player would see: HUD, pause, cursor, kill camera, key hints and button focus. A test
 * opens a World, posts input to its InputState and steps the world, since a press or release is
 * acted on in the step that follows it. Level number, game-end flag, time scale and focus are set
 * through static members before the scene is switched to. The mission scene classes share one
 * xUnit collection, which keeps them from running in parallel over that state.
 */
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

/// <summary>The real mission scene as a desktop player meets it: focus, Esc, the kill camera.</summary>
[Collection("mission scene")]
public class DesktopPlayTests
{
    /// <summary>
    /// One frame at 60 frames a second, so 30 steps are half a second of play.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Returns mission 1 one frame after loading, still behind the start panel (Mode -1) until
    /// Start is called; with autoplay the built-in player starts it. The seed is fixed so that runs
    /// repeat. The caller owns the World and must dispose it.
    /// </summary>
    private static World Open(bool autoplay = false)
    {
        var w = new World(new WorldOptions { LogToConsole = false, Seed = 4 });
        GameContent.RegisterAll();
        GameManager.level_no = 1;
        game_data.is_game_end = false;
        Time.timeScale = 1f;
        Application.isFocused = true;
        GameContent.Configure(w, 1, autoplay);
        // The flag is static and only needed while the scene is set up. Clearing it in the finally
        // keeps a failed scene switch from leaving autoplay on for the next test.
        try { w.SwitchScene(MissionScene.Name); }
        finally { autoplay_player.enabled_for_run = false; }
        w.Step(Dt);
        return w;
    }

    private static InGameGUI Gui() => GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;

    /// <summary>
    /// Calls the starter directly instead of clicking the panel, then steps once so that the HUD
    /// reaches Mode 0, the state of play, before the test goes on.
    /// </summary>
    private static void Start(World w)
    {
        GameObject.Find("game_starter")!.GetComponent<game_starter>()!.start_the_game();
        w.Step(Dt);
    }

    /// <summary>
    /// Press and release get a frame each, so a tap costs two frames and the key is down in just
    /// one of them.
    /// </summary>
    private static void Tap(World w, KeyCode key)
    {
        var s = InputState.For(w);
        s.PressKey(key);
        w.Step(Dt);
        s.ReleaseKey(key);
        w.Step(Dt);
    }

    /// <summary>
    /// Steps before it asks, so a condition that already holds still costs one frame. The limit
    /// counts steps of Dt, not scaled game time, so it also runs out while the clock is slowed or
    /// stopped. Returns false when the time is used up.
    /// </summary>
    private static bool RunUntil(World w, float seconds, System.Func<bool> done)
    {
        for (float t = 0f; t < seconds; t += Dt)
        {
            w.Step(Dt);
            if (done()) return true;
        }
        return false;
    }

    /// <summary>
    /// Builds the world by hand because Open steps a frame, and that frame could hide a HUD that
    /// was wrongly up when the scene was built.
    /// </summary>
    [Fact]
    public void The_play_HUD_is_not_up_before_the_start_panel()
    {
        var w = new World(new WorldOptions { LogToConsole = false, Seed = 4 });
        using var _ = w;
        GameContent.RegisterAll();
        GameManager.level_no = 1;
        w.SwitchScene(MissionScene.Name);
        // built, not stepped: what a frame drawn now would show
        Assert.False(Gui().ingame_penel!.activeSelf);
        Assert.True(GameObject.Find("start_panel")!.activeSelf);
    }

    /// <summary>
    /// The shooter is placed along the camera's own left, not a world axis, so the expected angle
    /// holds whichever way the mission makes the player face.
    /// </summary>
    [Fact]
    public void A_hit_in_the_mission_washes_the_view_see_through_and_the_arc_points_at_the_shooter()
    {
        using var w = Open();
        Start(w);
        var player = GameObject.FindWithTag("Player")!;
        var health = player.GetComponent<player_damage_controller>()!;
        var view = Camera.main!.transform;
        // a shot from the player's left
        player_damage_controller.Hurt(player.transform, 3f, player.transform.position - view.right * 50f);
        w.Step(Dt);
        var overlay = health.damage_shower_texture!;
        var marker = health.hit_direction_marker!;
        Assert.True(overlay.enabled && marker.enabled && marker.isActiveAndEnabled);
        // Bounded on both sides: the wash has to be noticeable, yet the field must stay visible
        // through it.
        Assert.InRange(overlay.color.a, 0.3f, 0.5f);
        Assert.True(marker.color.a > 0.5f);
        // A positive turn about z is counter-clockwise, so an arc that points up at 0 points left
        // at 90. DeltaAngle folds the angle into -180 to 180: a shooter on the right, at 270,
        // would give -90. The precision of 0 compares whole degrees.
        Assert.Equal(90f, Mathf.DeltaAngle(0f, marker.rectTransform.localEulerAngles.z), 0);
    }

    /// <summary>
    /// Nothing here sets the subtitles, so the test also expects a new world to start with them on.
    /// </summary>
    [Fact]
    public void The_pause_panels_subtitle_switch_names_its_state()
    {
        using var w = Open();
        Start(w);
        Tap(w, KeyCode.Escape);
        var go = GameObject.Find("subtitles")!;
        Assert.Equal("SUBTITLES ON", go.GetComponentInChildren<Text>()!.text);
    }

    /// <summary>
    /// Mode 0 is play and 1 is pause. The mode is checked together with the time scale because a
    /// pause has to stop the clock as well as show the panel.
    /// </summary>
    [Fact]
    public void Losing_focus_pauses_and_coming_back_does_not_resume()
    {
        using var w = Open();
        Start(w);
        Assert.Equal(0, Gui().Mode);
        Application.isFocused = false;
        w.Step(Dt);
        Assert.Equal((1, 0f), (Gui().Mode, Time.timeScale));
        Assert.True(Gui().pause_panel!.activeSelf);
        Application.isFocused = true;
        // Half a second with the focus back, so that a resume that came some frames late would be
        // caught too.
        for (int i = 0; i < 30; i++) w.Step(Dt);
        Assert.Equal((1, 0f), (Gui().Mode, Time.timeScale));
    }

    /// <summary>
    /// Mode -1 means the mission has not been started, so there is nothing to pause, and a pause
    /// panel would lie over the start panel.
    /// </summary>
    [Fact]
    public void Losing_focus_behind_the_start_panel_changes_nothing()
    {
        using var w = Open();
        Application.isFocused = false;
        w.Step(Dt);
        Application.isFocused = true;
        w.Step(Dt);
        Assert.Equal(-1, Gui().Mode);
        Assert.False(Gui().pause_panel!.activeSelf);
    }

    [Fact]
    public void Esc_lets_the_mouse_go_and_pauses_in_one_press_and_a_click_captures_it_again()
    {
        using var w = Open();
        Start(w);
        var s = InputState.For(w);
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.55f);
        s.PointerDown(centre);
        w.Step(Dt);
        s.PointerUp(centre);
        w.Step(Dt);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        // Both effects must come from this one press, because a second Esc resumes the mission, as
        // the next tap shows.
        Tap(w, KeyCode.Escape);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.Equal(1, Gui().Mode);

        Tap(w, KeyCode.Escape);
        Assert.Equal(0, Gui().Mode);
        s.PointerDown(centre);
        w.Step(Dt);
        s.PointerUp(centre);
        w.Step(Dt);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    /// <summary>Level 1 down to its last soldier, played by the built-in player until the golden bullet flies.</summary>
    private static World LastSoldierGolden()
    {
        var w = Open(autoplay: true);
        // No more soldiers may arrive: with the spawner off and the waves marked complete, the one
        // soldier spared below is the last kill of the mission.
        GameObject.FindWithTag("enemy_spawner")!.SetActive(false);
        GameManager.waves_completed = true;
        Assert.True(RunUntil(w, 3f, () => Gui().Mode == 0), "the mission did not start");
        var soldiers = GameObject.FindGameObjectsWithTag("enemy_soldier");
        // Kills all but the first soldier found; an object with the tag but no enemy_damage is
        // passed over. The step after it lets the scene take in the deaths before the built-in
        // player hunts the last one.
        foreach (var s in soldiers.Skip(1)) s.GetComponent<enemy_damage>()?.damage_is(10000f);
        w.Step(Dt);
        Assert.True(RunUntil(w, 40f, () => golden_effect_controller.is_golden_bullet), "no golden bullet in 40 s");
        return w;
    }

    /// <summary>
    /// A record struct compares by value, so a single Assert.Equal covers all six results. Clock is
    /// the time scale, and Flag tells whether the golden bullet is still marked as flying.
    /// </summary>
    public readonly record struct MissionEnd(bool Ended, bool Won, int Kills, float Clock, bool Flag, bool HudShown);

    /// <summary>
    /// The second wait has a condition that is never met, so it simply runs about 90 more frames.
    /// The snapshot then also shows a clock, flag or HUD that changes shortly after the end.
    /// </summary>
    private static MissionEnd Ending(World w)
    {
        Assert.True(RunUntil(w, 10f, () => Gui().is_game_ended), "the mission did not end");
        RunUntil(w, 1.5f, () => false);
        return new MissionEnd(Gui().is_game_ended, Gui().game_status, GameManager.soldier_killed, Time.timeScale,
            golden_effect_controller.is_golden_bullet, Gui().ingame_penel!.activeSelf);
    }

    /// <summary>
    /// None lets the kill camera run to its own end and the other three cut it short; all four
    /// cases must give the same MissionEnd.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.None)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Mouse0)]
    [InlineData(KeyCode.JoystickButton0)]
    public void The_kill_camera_hides_the_HUD_and_a_skip_lands_where_its_own_end_does(KeyCode skip)
    {
        using var w = LastSoldierGolden();
        // Read while the bullet is in flight, before the last kill is counted. The end must show
        // exactly one more, so a skip can neither lose that kill nor count it twice.
        int killsBefore = GameManager.soldier_killed;
        w.Step(Dt);
        Assert.False(Gui().ingame_penel!.activeSelf, "the HUD is hidden for the kill camera");
        if (skip != KeyCode.None)
        {
            Tap(w, skip);
            Assert.False(golden_effect_controller.is_golden_bullet);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(0, Gui().Mode == 1 ? 1 : 0);   // a skip is not a pause
        }
        var end = Ending(w);
        Assert.Equal(new MissionEnd(true, true, killsBefore + 1, 1f, false, false), end);
        // Catches exceptions that only reached the log, and puts their messages into the test's
        // failure text.
        Assert.False(w.Log.Recent.Any(e => e.Type == LogType.Exception), string.Join("\n", w.Log.Recent.Select(e => e.Message)));
    }
}

/// <summary>The controls page and the hints in the mission scene.</summary>
[Collection("mission scene")]
public class ControlsPageTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Stops one frame after loading with the start panel up, because its list of controls is part
    /// of what is tested.
    /// </summary>
    private static World Open()
    {
        var w = new World(new WorldOptions { LogToConsole = false, Seed = 4 });
        GameContent.RegisterAll();
        GameManager.level_no = 1;
        game_data.is_game_end = false;
        Time.timeScale = 1f;
        Application.isFocused = true;
        w.SwitchScene(MissionScene.Name);
        w.Step(Dt);
        return w;
    }

    private static void Tap(World w, KeyCode key)
    {
        var s = InputState.For(w);
        s.PressKey(key);
        w.Step(Dt);
        s.ReleaseKey(key);
        w.Step(Dt);
    }

    /// <summary>
    /// Hidden texts are searched as well, but a name that starts with "key" must be active in the
    /// hierarchy. First throws if nothing matches, so a missing label fails the test.
    /// </summary>
    private static string Shown(string name)
    {
        // the start panel's hints and the pause panel's share a name: the one on screen is meant
        var t = Object.FindObjectsOfType<Text>(includeInactive: true).First(x => x.name == name && (!name.StartsWith("key", System.StringComparison.Ordinal) || x.gameObject.activeInHierarchy));
        return t.text;
    }

    [Fact]
    public void A_key_rebound_on_the_page_is_what_the_hints_name_and_what_the_mission_answers()
    {
        using var w = Open();
        var page = Object.FindObjectOfType<Ridgeline.Content.Menus.controls_page>(includeInactive: true)!;
        // mission 1's start panel lists the controls: in words while the defaults are bound
        string support = "keys " + System.Array.IndexOf(Ridgeline.Content.Hud.ControlHints.Order, Ridgeline.Content.Hud.ControlAction.Support);
        // The label's name is built from the place of Support in ControlHints.Order, so it follows
        // a reordering. The air strike key comes first: binding it to V later turns this into "V
        // H  G".
        Assert.Equal("T  H  G", Shown(support));

        page.Open();
        w.Step(Dt);
        page.begin_rebind(GameAction.air_strike);
        w.Step(Dt);
        Assert.Equal("PRESS A KEY", page.rows.First(r => r.Action == GameAction.air_strike).Label.text);
        Tap(w, KeyCode.V);
        Assert.Equal(KeyCode.V, key_bindings.KeyOf(GameAction.air_strike));
        Assert.Equal("V", page.rows.First(r => r.Action == GameAction.air_strike).Label.text);

        // Esc while waiting keeps the old key and leaves the page open
        page.begin_rebind(GameAction.pause);
        Tap(w, KeyCode.Escape);
        Assert.Equal(KeyCode.Escape, key_bindings.KeyOf(GameAction.pause));
        Assert.True(page.gameObject.activeSelf);
        page.begin_rebind(GameAction.pause);
        Tap(w, KeyCode.P);
        Tap(w, KeyCode.Escape);                 // now Esc closes the page
        Assert.False(page.gameObject.activeSelf);

        Assert.Equal("V  H  G", Shown(support));
        GameObject.Find("game_starter")!.GetComponent<game_starter>()!.start_the_game();
        w.Step(Dt);
        w.Step(Dt);
        Assert.Equal("V", Shown("air strike key"));
        var gui = GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        Tap(w, KeyCode.Escape);                 // no longer the pause key
        Assert.Equal(0, gui.Mode);
        Tap(w, KeyCode.P);
        Assert.Equal(1, gui.Mode);
        Assert.Contains("P RESUME", Shown("key hints"));
        // Puts the defaults back, since other tests count on them, such as Esc for pause.
        key_bindings.ResetAll();
    }

    /// <summary>
    /// The press of the middle button is bound in its own frame, but the same button's release then
    /// counts as a click on the row and asks for a rebind again. That second request has to be
    /// ignored, or the page would wait for another key.
    /// </summary>
    [Fact]
    public void Clicking_a_row_and_binding_the_mouse_button_does_not_start_another_wait()
    {
        using var w = Open();
        var page = Object.FindObjectOfType<Ridgeline.Content.Menus.controls_page>(includeInactive: true)!;
        page.Open();
        w.Step(Dt);
        page.begin_rebind(GameAction.scope);
        var s = InputState.For(w);
        s.PressMouse(2);
        w.Step(Dt);
        page.begin_rebind(GameAction.scope);    // the release's click on the same row
        s.ReleaseMouse(2);
        w.Step(Dt);
        Assert.Equal(KeyCode.Mouse2, key_bindings.KeyOf(GameAction.scope));
        Assert.Null(page.waiting);
        key_bindings.ResetAll();
    }
}

public class KillCameraClearanceTests
{
    /// <summary>
    /// With radius 0.6 and height 1.95, a camera 0.2 from the axis at height 1.5 is inside and
    /// moves out along x to 0.6, keeping its height. On the axis there is no side to choose, so it
    /// goes to z -0.6, against the view. At height 2.5 it is above the soldier and stays.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1.5f, 0f, 0.6f, 1.5f, 0f)]      // inside the body at chest height: out to the side it was on
    [InlineData(0f, 1.5f, 0f, 0f, 1.5f, -0.6f)]       // on the axis: backed off against the way it looks (+z)
    [InlineData(1f, 1.5f, 0f, 1f, 1.5f, 0f)]          // already clear
    [InlineData(0.2f, 2.5f, 0f, 0.2f, 2.5f, 0f)]      // above the head
    public void The_kill_camera_is_kept_out_of_the_soldier(float x, float y, float z, float ex, float ey, float ez)
    {
        var p = Ridgeline.Content.Golden.KillCameraClearance.Clear(new Vector3(x, y, z), Vector3.zero, 0.6f, 1.95f, Vector3.forward);
        Assert.Equal(ex, p.x, 3);
        Assert.Equal(ey, p.y, 3);
        Assert.Equal(ez, p.z, 3);
    }
}

public class ControlsTabTests
{
    [Fact]
    public void The_settings_panel_has_a_controls_tab_with_every_action_and_setting()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        GameContent.RegisterAll();
        Assert.Contains(Ridgeline.Content.Menus.SettingsTabs.Pages, p => p.Name == Ridgeline.Content.Menus.ControlsPage.Title);
        var canvas = Ui.Canvas("test canvas");
        w.BeginBuild();
        // EndBuild is in a finally so that the world leaves its building state even if the panel
        // throws.
        try { Ridgeline.Content.Menus.SettingsPanel.Build(canvas, () => { }); }
        finally { w.EndBuild(); }
        w.Step(1f / 60f);
        var page = Object.FindObjectOfType<Ridgeline.Content.Menus.controls_page>(includeInactive: true)!;
        // Inside the settings panel the page is a tab, not a popup, and it needs one row for each
        // bindable action.
        Assert.False(page.popup);
        Assert.Equal(key_bindings.Count, page.rows.Count);
        Assert.NotNull(page.sensitivity);
        Assert.NotNull(page.field_of_view);
        Assert.NotNull(page.ui_scale);
        Assert.NotNull(page.invert_y);
        Assert.False(w.Log.Recent.Any(e => e.Type is LogType.Error or LogType.Exception), string.Join("\n", w.Log.Recent.Select(e => e.Message)));
    }
}

public class PadNavigationTests
{
    [Fact]
    public void The_dpad_walks_the_buttons_on_top_and_confirm_presses_the_framed_one()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        // Collects names in the order of the presses, so the check shows both which button confirm
        // fired and that it fired once.
        var pressed = new List<string>();
        var canvas = Ui.Canvas("menu");
        foreach (var (name, y) in new[] { ("top", 200f), ("middle", 0f), ("bottom", -200f) })
            Ridgeline.Content.Menus.MenuStyle.Button(canvas, name, name.ToUpperInvariant(), UiAnchor.Center, new Vector2(0f, y), new Vector2(300f, 80f),
                Color.white, () => pressed.Add(name));
        // a screen on top covers the bottom button: it cannot be reached
        Ui.Panel(canvas, "cover", UiAnchor.Bottom, new Vector2(0f, 0f), new Vector2(1280f, 200f), Color.black);
        var nav = Ridgeline.Content.Menus.pad_navigator.Install();
        var s = InputState.For(w);
        void Tap(KeyCode k) { s.PressKey(k); w.Step(1f / 60f); s.ReleaseKey(k); w.Step(1f / 60f); }

        w.Step(1f / 60f);
        Tap(PadButton.Down);                 // the first press shows the frame on the top button
        Assert.Equal("top", nav.selected!.name);
        Tap(PadButton.Down);
        Assert.Equal("middle", nav.selected!.name);
        Tap(PadButton.Down);                 // the bottom one is covered: the frame stays
        Assert.Equal("middle", nav.selected!.name);
        Tap(PadButton.Confirm);
        Assert.Equal(new List<string> { "middle" }, pressed);

        // the mouse in use again: the frame goes, and confirm presses nothing
        s.MoveMouseBy(new Vector2(5f, 0f));
        w.Step(1f / 60f);
        // Moving the mouse is enough to change the device in use, with no click needed, and the
        // frame belongs to the pad only.
        Assert.Equal(InputDevice.KeyboardMouse, s.lastDevice);
        Assert.False(nav.transform.Find("frame")!.gameObject.activeSelf);
    }
}
