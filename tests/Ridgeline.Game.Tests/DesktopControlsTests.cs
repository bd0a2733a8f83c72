/*
 * Checks that key bindings and desktop settings survive a restart, refuse bad values and drive the
 * on-screen hints, and that the gamepad stick follows its response curve. Binding tests open a
 * World on a temporary folder, and opening a second one on the same folder after the first is
 * disposed stands for the next run of the game. The binding and settings classes are static and
 * work on the open World, so one must be open before they are used.
 */
using System;
using System.IO;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>The desktop player's bindings and settings, kept in the preference store.</summary>
public class KeyBindingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder and no
    /// stored binding carries over.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ridgeline-bind-").FullName;

    /// <summary>
    /// A folder that cannot be deleted because of an I/O error must not fail a test that has
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private World Open() => new(new WorldOptions { LogToConsole = false, DataDir = _dir });

    /// <summary>
    /// The press becomes visible to Down and to the hints only through the step that follows it.
    /// </summary>
    private static void Press(World w, KeyCode key)
    {
        var s = InputState.For(w);
        s.PressKey(key);
        w.Step(1f / 60f);
    }

    [Fact]
    public void A_rebinding_is_stored_and_read_back_in_the_next_run()
    {
        using (var w = Open())
        {
            Assert.Equal(KeyCode.T, key_bindings.KeyOf(GameAction.air_strike));
            Assert.True(key_bindings.Rebind(GameAction.air_strike, KeyCode.B));
        }
        using (var w = Open())
        {
            Assert.Equal(KeyCode.B, key_bindings.KeyOf(GameAction.air_strike));
            Press(w, KeyCode.B);
            Assert.True(key_bindings.Down(GameAction.air_strike));
            Assert.False(key_bindings.Down(GameAction.medic_kit));
        }
    }

    [Fact]
    public void Taking_another_actions_key_swaps_the_two_so_none_is_left_unbound()
    {
        using var w = Open();
        // H is the medic kit's default key. The medic kit takes over T, the key the air strike
        // gives up.
        key_bindings.Rebind(GameAction.air_strike, KeyCode.H);
        Assert.Equal(KeyCode.H, key_bindings.KeyOf(GameAction.air_strike));
        Assert.Equal(KeyCode.T, key_bindings.KeyOf(GameAction.medic_kit));
    }

    [Fact]
    public void Reset_brings_back_every_default_and_clears_the_store()
    {
        using (var w = Open())
        {
            key_bindings.Rebind(GameAction.reload, KeyCode.F);
            key_bindings.Rebind(GameAction.fire, KeyCode.LeftControl);
            key_bindings.ResetAll();
            Assert.Equal(KeyCode.R, key_bindings.KeyOf(GameAction.reload));
            Assert.False(PlayerPrefs.HasKey("bind_reload"));
        }
        // A second run also sees the default, so the reset reached the store and not just the
        // bindings in memory.
        using (var w = Open()) Assert.Equal(KeyCode.Mouse0, key_bindings.KeyOf(GameAction.fire));
    }

    [Theory]
    [InlineData(KeyCode.F11)]             // the window's full-screen key
    [InlineData(KeyCode.F12)]             // its screenshot key
    [InlineData(KeyCode.JoystickButton0)] // gamepad buttons are fixed
    [InlineData(KeyCode.None)]
    public void Keys_the_window_keeps_cannot_be_bound(KeyCode key)
    {
        using var w = Open();
        // A refusal returns false and leaves the old key in place, as the next check shows.
        Assert.False(key_bindings.Rebind(GameAction.pause, key));
        Assert.Equal(KeyCode.Escape, key_bindings.KeyOf(GameAction.pause));
    }

    [Theory]
    [InlineData("not a key")]
    [InlineData("f11")]
    [InlineData("")]
    public void A_damaged_stored_binding_logs_one_line_and_keeps_the_default(string stored)
    {
        // Writes the raw string past the checks in Rebind and saves it for the next run. "f11"
        // names a real key, but one that may not be bound, so loading has to apply the same ban.
        using (var w = Open()) { PlayerPrefs.SetString("bind_medic_kit", stored); PlayerPrefs.Save(); }
        using (var w = Open())
        {
            Assert.Equal(KeyCode.H, key_bindings.KeyOf(GameAction.medic_kit));
            // Read twice on purpose: the log must still hold a single line for this binding
            // afterwards.
            Assert.Equal(KeyCode.H, key_bindings.KeyOf(GameAction.medic_kit));
            Assert.Equal(1, w.Log.Count("\"bind_medic_kit\""));
        }
    }

    [Fact]
    public void A_hint_names_the_key_bound_now_or_the_gamepad_button_once_the_pad_is_used()
    {
        using var w = Open();
        Assert.Equal("T", key_bindings.Hint(GameAction.air_strike));
        key_bindings.Rebind(GameAction.air_strike, KeyCode.Mouse3);
        // Mouse buttons count from zero in KeyCode but from one in the hint, so Mouse3 reads M4.
        Assert.Equal("M4", key_bindings.Hint(GameAction.air_strike));
        Assert.Equal("Esc", key_bindings.Hint(GameAction.pause));

        Press(w, PadButton.Confirm);
        Assert.Equal(InputDevice.Gamepad, Input.State.lastDevice);
        Assert.Equal("D-Up", key_bindings.Hint(GameAction.air_strike));
        Assert.Equal("Menu", key_bindings.Hint(GameAction.pause));
        // The last device used decides the hint, so one key press brings back the rebound name.
        Press(w, KeyCode.W);
        Assert.Equal("M4", key_bindings.Hint(GameAction.air_strike));
    }

    [Fact]
    public void Settings_are_kept_in_range_and_sensitivity_is_the_games_own_sen_value()
    {
        using var w = Open();
        desktop_settings.sensitivity = 5f;
        Assert.Equal(desktop_settings.MaxSensitivity, PlayerPrefs.GetFloat(StoredKeys.sen_value));
        Assert.Equal(desktop_settings.MaxSensitivity, MouseLook.sensitivity);
        // Written straight to the store, past the setter, so it is the getter that must lift 10 to
        // the minimum.
        PlayerPrefs.SetFloat(desktop_settings.FieldOfViewKey, 10f);
        Assert.Equal(desktop_settings.MinFieldOfView, desktop_settings.field_of_view);
        desktop_settings.ui_scale = 1.25f;
        Assert.Equal(1.25f, CanvasScaler.userScale);
        // The scale and the sensitivity live in static members that outlast this World, so both
        // are put back for later tests.
        desktop_settings.ui_scale = 1f;
        MouseLook.sensitivity = 1f;
    }
}

public class GamepadLookTests
{
    /// <summary>
    /// The zone is 0.15 wide and the rest is stretched to 0..1 before squaring: (0.575 - 0.15) /
    /// 0.85 = 0.5, and 0.5 squared is 0.25. The sign survives the squaring, so -1 stays -1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]        // inside the dead zone: rest
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]          // full over: full speed
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0.575f, 0f, 0.25f)]   // half way past the zone: a quarter (squared for fine aim)
    public void The_stick_has_a_dead_zone_and_a_fine_middle(float x, float y, float expectedX)
    {
        var v = desktop_controls.StickResponse(x, y);
        Assert.Equal(expectedX, v.x, 3);
        Assert.Equal(0f, v.y, 3);
    }
}
