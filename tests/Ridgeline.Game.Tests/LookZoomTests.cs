/*
 * Drives the player's view in a simulated game world and checks how drags, limits, field of view,
 * kick, breath and the zoom controls change it. A test opens a GameWorld, builds a LookRig in it
 * (often through Rig or Desktop), feeds it fingers, mouse or keys, runs frames and reads the
 * fields of the look, motor, slider and weapon. Input takes effect when a frame runs, so the
 * number and order of frames is part of what is tested. The sensitivity, the zoom state on Gun and
 * the clip size are reached through static members rather than through the rig, which is why some
 * tests set them before they begin.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class LookZoomTests
{
    // the tremor adds at most a few thousandths of a degree per step
    private const float Tremor = 0.02f;

    /// <summary>
    /// The limit vectors are read as x = maximum, y = minimum, z = starting angle: (120, -120, 30)
    /// allows -120° to 120° and starts at 30°. Null gives the rig no level limits, so the view's
    /// own clamps stay. Mode 0 is play; the other modes used here stop the view from turning.
    /// </summary>
    private static LookRig Rig(GameWorld g, Vector3? yaw = null, Vector3? pitch = null, float fov = 60f, int mode = 0)
        => LookRig.Create(g, new LookRig.Options { yawLimits = yaw, pitchLimits = pitch, fov = fov, mode = mode });

    // ---------------------------------------------------------------- the look

    [Fact]
    public void The_level_limits_place_the_view_at_its_starting_yaw_and_hold_it_within_them()
    {
        using var g = new GameWorld();
        var rig = Rig(g, yaw: new Vector3(120f, -120f, 30f), pitch: new Vector3(20f, -10f, 0f));
        var look = rig.Look;

        // rotationXtemp is the target that input moves and rotationX the eased value that follows
        // it. Both must begin at 30, or the view would swing in from another angle on the first
        // frames.
        Assert.Equal(30f, look.rotationX);
        Assert.Equal(30f, look.rotationXtemp);
        Assert.Equal(30f, rig.Player.transform.localEulerAngles.y, 3);
        Assert.Equal((-120f, 120f, -10f, 20f), (look.minimumX, look.maximumX, look.minimumY, look.maximumY));

        // 3000 px at 0.1°/px would be 300° to the right and 300° up
        rig.Drag(1, new Vector2(100f, 100f), new Vector2(3000f, 3000f));
        // The target is clamped as the drag is applied: 30 + 300 = 330 is cut to 120, and 0 + 300
        // to 20.
        Assert.Equal(120f, look.rotationXtemp);
        Assert.Equal(20f, look.rotationYtemp);
        rig.G.Frames(60);
        // The eased angle only approaches its target, so after 60 frames it is asked to be within
        // one degree below the limit and not equal to it.
        Assert.InRange(look.rotationX, 119f, 120f);
        Assert.InRange(look.rotationY, 19f, 20f);
        rig.Up(1);

        // -7000 px are -700° at this rate, enough to pass from the upper limits to beyond the
        // lower ones in a single drag: 120 - 700 = -580 is cut to -120, and 20 - 700 to -10.
        rig.Drag(1, new Vector2(3500f, 3500f), new Vector2(-7000f, -7000f));
        Assert.Equal(-120f, look.rotationXtemp);
        Assert.Equal(-10f, look.rotationYtemp);
    }

    /// <summary>
    /// Whether the view is free depends on the span between the limits: 360 - (-360) = 720 and 180
    /// - (-180) = 360 turn on without end, while 300 - (-50) = 350 leaves a gap of 10° and so stops
    /// at 300. The expected yaw is the unwrapped sum of the drag, 1000 + 6.
    /// </summary>
    [Theory]
    // a view free all the way round (the helicopter circling the place) keeps turning lap after lap
    [InlineData(360f, -360f, 1, 1006f)]
    [InlineData(360f, -360f, -1, -1006f)]
    [InlineData(180f, -180f, 1, 1006f)]
    // a view held to part of the circle still stops at its limit
    [InlineData(300f, -50f, 1, 300f)]
    public void A_view_free_all_the_way_round_turns_on_past_a_whole_turn(float max, float min, int way, float expectedYaw)
    {
        using var g = new GameWorld();
        // The 0.1°/px of the drag below holds for sensitivity 1 at the default field of view of
        // 60, and the setting is static, so it is fixed here.
        MouseLook.sensitivity = 1f;
        var rig = Rig(g, yaw: new Vector3(max, min, 0f));
        // one long drag the same way at 0.1°/px: 1000° in steps of 5°, then 6° more slowly so the view settles
        var at = new Vector2(600f, 650f);
        // Move also runs a frame, so the loops spread the turn over 260 frames. One huge move
        // would not show whether the angle survives crossing the ends of its range lap by lap.
        rig.Down(1, at);
        for (int i = 0; i < 200; i++) rig.Move(1, at += new Vector2(way * 50f, 0f));
        for (int i = 0; i < 60; i++) rig.Move(1, at += new Vector2(way * 1f, 0f));
        // The yaw comes from the forward vector, which has no memory of laps: Atan2(x, z) is 0
        // along +z, 90 along +x and stays within ±180. DeltaAngle then compares modulo 360, so
        // 1006 matches a measured yaw near -74 (1006 - 3 × 360).
        var f = rig.Player.transform.forward;
        float yaw = Mathf.Atan2(f.x, f.z) * Mathf.Rad2Deg;
        // the hand's tremor adds up to a few degrees over the drag
        Assert.InRange(Mathf.DeltaAngle(expectedYaw, yaw), -5f, 5f);
        // A free view must wrap its target back into the range and not let it grow with the laps;
        // a target of 1006 would pass the check above but not this one.
        Assert.InRange(rig.Look.rotationXtemp, min, max);
    }

    [Fact]
    public void Limits_given_the_wrong_way_round_are_swapped_with_a_log_line()
    {
        using var g = new GameWorld();
        var rig = Rig(g, yaw: new Vector3(-50f, 50f, 10f));
        // Here x = -50 is given as the maximum and y = 50 as the minimum. The look must end with
        // minimum -50 and maximum 50.
        Assert.True(g.W.Log.Contains("yaw limits are the wrong way round"));
        Assert.Equal((-50f, 50f), (rig.Look.x_min_limit, rig.Look.x_max_limit));
        // -2000 px are -200°, so from the start at 10 the target would reach -190. It stopping at
        // -50 shows that the swapped values are really used for clamping.
        rig.Drag(1, new Vector2(100f, 100f), new Vector2(-2000f, 0f));
        Assert.Equal(-50f, rig.Look.rotationXtemp);
    }

    [Fact]
    public void Without_a_level_the_view_keeps_its_own_clamps()
    {
        using var g = new GameWorld();
        var rig = Rig(g);
        // With no level limits the yaw may run a whole turn either way and the pitch 60° up or
        // down.
        Assert.Equal((-360f, 360f, -60f, 60f), (rig.Look.x_min_limit, rig.Look.x_max_limit, rig.Look.y_min_limit, rig.Look.y_max_limit));
        rig.Drag(1, new Vector2(100f, 100f), new Vector2(100f, 0f));
        Assert.InRange(rig.Look.rotationXtemp, 35f + 10f - Tremor, 35f + 10f + Tremor);   // 35 is the default start
    }

    /// <summary>
    /// The expected turn is 10 px × field of view / 600 × sensitivity: 10 × 60 / 600 = 1°, 10 × 6 /
    /// 600 = 0.1°, and 1° doubled by sensitivity 2. A narrow scope thus turns slowly enough to aim.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 1f)]
    [InlineData(6f, 1f, 0.1f)]
    [InlineData(60f, 2f, 2f)]     // the player's sensitivity setting multiplies
    public void A_drag_turns_the_view_in_proportion_to_the_field_of_view(float fov, float sensitivity, float degreesPer10px)
    {
        using var g = new GameWorld();
        var rig = Rig(g, fov: fov);
        MouseLook.sensitivity = sensitivity;
        rig.Down(1, new Vector2(300f, 300f));
        // The baseline is read after the press, so whatever the starting angle and the press frame
        // contributed drops out of the differences.
        float yaw = rig.Look.rotationXtemp, pitch = rig.Look.rotationYtemp;

        rig.Move(1, new Vector2(310f, 300f));
        Assert.InRange(rig.Look.rotationXtemp - yaw, degreesPer10px - Tremor, degreesPer10px + Tremor);
        // A sideways move may leave only the tremor in the pitch. The next move keeps x at 310 and
        // changes y alone, to measure the other axis by itself.
        Assert.InRange(rig.Look.rotationYtemp - pitch, -Tremor, Tremor);

        rig.Move(1, new Vector2(310f, 310f));
        Assert.InRange(rig.Look.rotationYtemp - pitch, degreesPer10px - Tremor, degreesPer10px + Tremor);
    }

    [Fact]
    public void Dragging_up_and_right_turns_the_view_up_and_to_the_right()
    {
        using var g = new GameWorld();
        // Starting at yaw 0 the view looks along +z, so a positive forward.x means right and a
        // positive forward.y means up.
        var rig = Rig(g, yaw: new Vector3(360f, -360f, 0f));
        rig.Down(1, new Vector2(300f, 300f));
        // Twenty moves of 10 px on each axis make 200 px, or 20°. With sin 20° = 0.34, both
        // components should come out above 0.3, and the threshold of 0.2 leaves room for easing
        // and tremor.
        for (int i = 1; i <= 20; i++) rig.Move(1, new Vector2(300f + 10f * i, 300f + 10f * i));
        g.Frames(60);
        var forward = rig.Player.transform.forward;
        Assert.True(forward.x > 0.2f, $"forward {forward}");
        Assert.True(forward.y > 0.2f, $"forward {forward}");
    }

    /// <summary>
    /// Modes other than 0 are not play. The rig still gets its starting yaw, but input and clamping
    /// wait until the mode is 0.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(2)]
    public void Outside_play_the_view_is_placed_but_neither_turns_nor_clamps(int mode)
    {
        using var g = new GameWorld();
        var rig = Rig(g, yaw: new Vector3(120f, -120f, 30f), mode: mode);
        Assert.Equal(30f, rig.Look.rotationX);     // placed on the first frame all the same

        rig.Drag(1, new Vector2(100f, 100f), new Vector2(200f, 0f));
        Assert.Equal(30f, rig.Look.rotationXtemp);
        // Writes the target directly, far past the limit of 120, because a drag cannot move it in
        // these modes. That it is still 500 after three frames shows the clamp is not running.
        rig.Look.set_xtemp(500f);
        g.Frames(3);
        Assert.Equal(500f, rig.Look.rotationXtemp);

        // The first frame of play clamps the leftover target: 500 becomes 120.
        rig.Gui.Mode = 0;
        g.Frames(1);
        Assert.Equal(120f, rig.Look.rotationXtemp);
    }

    [Fact]
    public void Holding_the_fire_button_fires_every_frame_and_its_sliding_finger_turns_the_view()
    {
        using var g = new GameWorld();
        var rig = LookRig.Create(g, new LookRig.Options { hud = true });
        rig.Down(1, LookRig.FireButtonCentre);
        float yaw = rig.Look.rotationXtemp;
        int shots = rig.Shots;

        // Each move runs one frame and so gives one shot. The finger ends 300 px from the button's
        // centre, yet it stays bound to the button it pressed.
        for (int i = 1; i <= 10; i++) rig.Move(1, LookRig.FireButtonCentre + new Vector2(30f * i, 0f));   // slides off the button
        Assert.Equal(shots + 10, rig.Shots);
        // The same 300 px turn the view by 300 × 0.1 = 30°. The tremor allowance is multiplied by
        // ten because it can add up over ten frames.
        Assert.InRange(rig.Look.rotationXtemp - yaw, 30f - 10 * Tremor, 30f + 10 * Tremor);

        int clicks = 0;
        // clickSound is static, so the old handler is kept and put back in the finally block, even
        // when an assertion throws.
        var sound = Button.clickSound;
        Button.clickSound = _ => clicks++;
        try
        {
            rig.Up(1);
            // The count is read again after the release, so the five idle frames are compared with
            // a settled number.
            shots = rig.Shots;
            g.Frames(5);
            Assert.Equal(shots, rig.Shots);
            rig.Down(1, LookRig.FireButtonCentre);
            rig.Up(1);
            Assert.Equal(0, clicks);         // letting go of the fire button is not a click
        }
        finally { Button.clickSound = sound; }
    }

    [Fact]
    public void The_fire_button_without_a_player_controller_logs_once_per_press()
    {
        using var g = new GameWorld();
        var rig = LookRig.Create(g, new LookRig.Options { hud = true });
        // DestroyImmediate removes the controller at once, before the press. The button is then
        // held for ten frames, and the single log line shows that the message is tied to the press
        // and not to the frame.
        Object.DestroyImmediate(rig.Controller);
        rig.Down(1, LookRig.FireButtonCentre);
        g.Frames(10);
        rig.Up(1);
        Assert.Equal(1, g.W.Log.Count("FPSInputController is not found on the player object"));
    }

    // ---------------------------------------------------------------- the radial zoom slider

    [Fact]
    public void The_slider_measures_every_drag_from_its_first_touch_and_tells_the_weapon()
    {
        using var g = new GameWorld();
        var rig = LookRig.Create(g, new LookRig.Options { hud = true });
        // The weapon is not handed to the rig. It carries the tag "gun", and LastFov records the
        // value that reached it.
        var gun = new GameObject("gun") { tag = "gun" }.AddComponent<LookMessages>();
        var slider = rig.Slider!;

        rig.Down(1, new Vector2(1130f, 400f));
        Assert.True(slider.touch_start);
        Assert.Equal(400f, slider.start_pos_val);
        int finger = slider.slider_finger_id;
        // On the press the slider reports its finger's id to the player once. After the release a
        // single now_move call is counted and slider_finger_id returns to -1, so a finger claimed
        // is also given back.
        Assert.Equal(new[] { finger }, rig.PlayerLog.do_not_move_ids);

        // The value is the drop as a share of the first touch's height above the bottom of the
        // screen, not of the slider's length: 100 × (400 - 300) / 400 = 25. final_change keeps the
        // raw 100 px.
        rig.Move(1, new Vector2(1130f, 300f));                     // 100 px down from 400: 25 %
        Assert.Equal(25f, slider._value, 3);
        Assert.Equal(25f, gun.LastFov, 3);
        Assert.Equal(100f, slider.final_change, 3);
        // The full scale covers an arc of 155° out of 360, so 25 % fills 0.25 × 155 / 360 = 0.1076
        // of the circle. The knob turns by the same arc clockwise, -38.75°; DeltaAngle brings the
        // Euler reading of 321.25° back to that.
        float fill = 0.25f * 155f / 360f;
        Assert.Equal(fill, rig.SliderBar!.fillAmount, 4);
        Assert.Equal(-360f * fill, Mathf.DeltaAngle(0f, rig.Knob!.transform.localEulerAngles.z), 2);

        rig.Up(1);
        Assert.Equal(-1, slider.slider_finger_id);
        Assert.False(slider.can_save_value);
        Assert.Equal(1, rig.PlayerLog.now_move_count);

        // a later drag that starts lower: the first touch's height still counts
        rig.Down(1, new Vector2(1130f, 200f));
        Assert.Equal(400f, slider.start_pos_val);
        rig.Move(1, new Vector2(1130f, 199f));
        // Measured from the kept height of 400, y = 199 gives (400 - 199) / 400 = 50.25 %. Had the
        // second touch at 200 become the new origin, the value would be only 0.5 %.
        Assert.Equal(100f * 201f / 400f, slider._value, 3);
        Assert.Equal(100f * 201f / 400f, gun.LastFov, 3);
        rig.Up(1);
    }

    [Fact]
    public void A_drag_above_the_first_touch_gives_the_weapon_a_negative_value_and_leaves_the_knob()
    {
        using var g = new GameWorld();
        var rig = LookRig.Create(g, new LookRig.Options { hud = true });
        var gun = new GameObject("gun") { tag = "gun" }.AddComponent<LookMessages>();
        // Puts the knob and bar at a non-zero position first, (400 - 360) / 400 = 10 %, so that
        // staying put can be told from being reset to 0.
        rig.Drag(1, new Vector2(1130f, 400f), new Vector2(0f, -40f));     // 10 %
        var knob = rig.Knob!.transform.localRotation;
        float fill = rig.SliderBar!.fillAmount;

        // Above the first touch the formula turns negative: (400 - 450) / 400 = -12.5 %. The
        // weapon and _value receive it, but the display ignores values below 0.
        rig.Move(1, new Vector2(1130f, 450f));
        Assert.Equal(-12.5f, gun.LastFov, 3);
        Assert.Equal(-12.5f, rig.Slider!._value, 3);
        Assert.Equal(fill, rig.SliderBar.fillAmount);
        Assert.True(knob == rig.Knob.transform.localRotation);
    }

    [Fact]
    public void A_finger_elsewhere_does_not_move_the_slider_until_the_slider_is_pressed()
    {
        using var g = new GameWorld();
        var rig = LookRig.Create(g, new LookRig.Options { hud = true });
        // The drag begins outside the slider, so it must neither start a measurement nor claim the
        // finger.
        rig.Drag(1, LookRig.InTheView, new Vector2(0f, -100f));
        Assert.False(rig.Slider!.touch_start);
        Assert.Equal(0f, rig.Slider._value);
        Assert.Empty(rig.PlayerLog.do_not_move_ids);
    }

    /// <summary>
    /// The display accepts 0 ≤ v &lt; 100: 0 is drawn, 100 is not. A refused value leaves the last
    /// drawn one in place.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(99.9f, true)]
    [InlineData(100f, false)]
    [InlineData(150f, false)]
    [InlineData(-0.1f, false)]
    public void The_slider_display_shows_only_values_from_0_up_to_100(float v, bool shown)
    {
        using var g = new GameWorld();
        var rig = LookRig.Create(g, new LookRig.Options { hud = true });
        // Draws 50 first, so a refused value shows as the old fill of 0.2153 and a knob angle of
        // -77.5°, while an accepted one moves both.
        rig.Slider!.value_change(50f);
        rig.Slider.value_change(v);
        float expected = (shown ? v : 50f) / 100f * 155f / 360f;
        Assert.Equal(expected, rig.SliderBar!.fillAmount, 4);
        Assert.Equal(-360f * expected, Mathf.DeltaAngle(0f, rig.Knob!.transform.localEulerAngles.z), 2);
    }

    // ---------------------------------------------------------------- zoom steps, cartridges

    [Fact]
    public void The_zoom_step_buttons_go_from_0_to_3_and_back_to_0_and_no_further()
    {
        using var g = new GameWorld();
        var sprite = Sprite.Create(new Texture2D(4, 4));
        var canvas = Ui.Canvas("hud");
        var zoomIn = Ui.Panel(canvas, "in", UiAnchor.Center, Vector2.zero, new Vector2(60f, 60f), Color.white).gameObject.AddComponent<ZoomInOut>();
        zoomIn.guiBtn = zoomIn.GetComponent<Image>();
        zoomIn.imgSimple = sprite;
        // The second button has no image and no sprite, so stepping must work without the graphics
        // the first one has.
        var zoomOut = new GameObject("out").AddComponent<ZoomInOut>();
        zoomOut.btnType = ZoomInOut.ButtonType.zoomOut;
        Gun.IndexZoom = 0;
        g.Frames(1);
        Assert.Same(sprite, zoomIn.guiBtn!.sprite);

        var seen = new List<int>();
        // Four presses each way go one beyond the range of 0 to 3. The fourth repeats 3, then 0,
        // so the step stops at its ends and does not wrap round.
        for (int i = 0; i < 4; i++) { zoomIn.ButtonPressedAction(); seen.Add(Gun.IndexZoom); }
        for (int i = 0; i < 4; i++) { zoomOut.ButtonPressedAction(); seen.Add(Gun.IndexZoom); }
        Assert.Equal(new[] { 1, 2, 3, 3, 2, 1, 0, 0 }, seen);
    }

    [Fact]
    public void Level_5_cartridges_after_the_first_shot_show_icons_1_to_4_and_the_spent_effect()
    {
        using var g = new GameWorld();
        // The clip size is set before the panel is built, since the panel takes its count of 5
        // from there.
        game_data.Instance.ist_clip_size = 5;
        var (panel, icons, spent) = g.Build(() =>
        {
            var p = new GameObject("clip").AddComponent<clip_size_manager>();
            var list = new List<GameObject?>();
            // Six icons are made for five cartridges, so that the list index equals the cartridge
            // number. Index 0 counts for nothing, and its state must come through the messages
            // untouched.
            for (int i = 0; i <= 5; i++)
            {
                var icon = new GameObject("icon" + i);
                icon.transform.SetParent(p.transform, false);
                list.Add(icon);
            }
            list[0]!.SetActive(false);      // icon 0 is the scene's business
            var anim = new GameObject("spent");
            anim.SetActive(false);
            p.bullets = list;
            p.fired_bullet_anim = anim;
            return (p, list, anim);
        });
        g.Frames(1);
        Assert.Equal(5, panel.last_time_bullets);
        Assert.All(icons.GetRange(1, 5), i => Assert.True(i!.activeSelf));
        Assert.False(spent.activeSelf);

        // The message is found by its name, so the string must match the panel's method. Four left
        // of five switches off icon 5 and shows the spent effect.
        panel.gameObject.SendMessage("set_bullet_active", 4);
        Assert.Equal(new[] { false, true, true, true, true, false }, icons.ConvertAll(i => i!.activeSelf));
        Assert.True(spent.activeSelf);

        // The effect is switched off by hand here; if it were on afterwards, only the next message
        // could have done it. A full count of 5 brings icon 5 back without the effect.
        spent.SetActive(false);
        panel.gameObject.SendMessage("set_bullet_active", 5);     // the bolt refilled the clip
        Assert.True(icons[5]!.activeSelf);
        Assert.False(spent.activeSelf);
    }

    // ---------------------------------------------------------------- kick, sway, breath

    [Fact]
    public void A_kick_pitches_the_view_up_and_dies_away_by_a_twentieth_per_frame()
    {
        using var g = new GameWorld();
        var rig = Rig(g);
        var motor = rig.Motor;
        // The decay runs before the view is placed, so the first frame already shows 10 × 0.95 =
        // 9.5°, and forward.y is sin 9.5° = 0.165.
        motor.stunY = 10f;
        g.Frames(1);
        Assert.Equal(9.5f, motor.stunY, 4);
        Assert.Equal(System.MathF.Sin(9.5f * Mathf.Deg2Rad), motor.transform.forward.y, 3);
        g.Frames(19);
        // 1 + 19 frames have run by now: 10 × 0.95^20 = 3.585.
        Assert.Equal(10f * System.MathF.Pow(0.95f, 20), motor.stunY, 3);
    }

    [Fact]
    public void A_held_breath_settles_by_a_tenth_per_frame_and_stills_the_zoomed_sway()
    {
        using var g = new GameWorld();
        var rig = Rig(g);
        var motor = rig.Motor;
        motor.Noise = true;
        g.Frames(30);
        Assert.NotEqual(0f, motor.rotationXtemp);      // zoomed: the hand trembles

        // Sets the target to 0. The value then moves a tenth of the remaining way per frame, 1 →
        // 0.9 → 0.81, and after 200 frames 0.9^200 is far below the bound of 1e-6.
        motor.Holdbreath(0f);
        g.Frames(1);
        Assert.Equal(0.9f, motor.breathHolderVal, 4);
        g.Frames(199);
        Assert.True(motor.breathHolderVal < 1e-6f);
        float yaw = motor.rotationXtemp;
        g.Frames(30);
        // The noise itself keeps running while the yaw stands still, so the breath value scales
        // the noise on its way to the rotation and does not stop it. Only switching Noise off sets
        // the deltas to zero.
        Assert.NotEqual(0f, motor.noisedeltaX);
        Assert.Equal(yaw, motor.rotationXtemp, 4);

        motor.Noise = false;
        g.Frames(1);
        Assert.Equal((0f, 0f), (motor.noisedeltaX, motor.noisedeltaY));
    }

    [Fact]
    public void The_camera_roll_settles_in_the_physics_step_and_the_weapon_camera_follows_HideGun()
    {
        using var g = new GameWorld();
        var rig = Rig(g);
        var motor = rig.Motor;
        var gunView = new GameObject("gun view").AddComponent<Camera>();
        motor.GunView = gunView;
        // The argument is whether the weapon camera is on, the reverse of what the method's name
        // suggests: false hides the weapon, true shows it.
        motor.HideGun(false);
        Assert.False(gunView.enabled);
        motor.HideGun(true);
        Assert.True(gunView.enabled);

        motor.CameraForceRotation(new Vector3(0f, 0f, 20f));
        g.Frames(6);
        float roll = Mathf.DeltaAngle(0f, rig.Camera.transform.localEulerAngles.z);
        Assert.True(roll > 0.5f, $"roll {roll}");
        // With the six frames above, 66 frames have run. At 60 per second that is 1.1 s, or 55
        // steps, which leaves 20 × 0.94^55 = 0.67°.
        g.Frames(60);                                   // about 55 physics steps of 0.02 s: 20 × 0.94^55
        Assert.InRange(motor.localCameraRotationOffset.z, 0.5f, 1.2f);
        g.Frames(300);
        Assert.InRange(Mathf.DeltaAngle(0f, rig.Camera.transform.localEulerAngles.z), -0.05f, 0.05f);
    }

    [Fact]
    public void A_turn_across_north_is_a_small_rotation_step_for_the_weapon_sway()
    {
        using var g = new GameWorld();
        var rig = Rig(g);
        // The look writes the player's rotation itself, so it is switched off to let the angles
        // set by hand stand.
        rig.Look.enabled = false;
        rig.Player.transform.localRotation = Quaternion.Euler(0f, 359f, 0f);
        // Two frames at 359° make that the previous rotation as well. Plain subtraction to 1°
        // would then give -358; the sway must see the short way round, +2.
        g.Frames(2);
        rig.Player.transform.localRotation = Quaternion.Euler(0f, 1f, 0f);
        g.Frames(1);
        Assert.Equal(2f, rig.Motor.rotationDif.y, 2);
    }

    // ---------------------------------------------------------------- the zoom slider of the input controller

    [Fact]
    public void The_input_controllers_slider_zooms_in_at_0_05_and_out_back_at_0_05()
    {
        using var g = new GameWorld();
        var rig = LookRig.Create(g, new LookRig.Options { weapons = true });
        var canvas = Ui.Canvas("hud");
        var slider = Ui.Slider(canvas, "zoom", UiAnchor.Center, Vector2.zero, new Vector2(200f, 30f));
        rig.Controller.zoom_slider = slider;

        // The rows depend on each other, because the same 0.05 acts by state: not zoomed, 0.05 or
        // more zooms in; zoomed, 0.05 or less zooms out. The fade count rises with a change of
        // state and not with a mere move of the slider, as 0.5 and 0.06 show.
        var steps = new (float value, bool zoomed, int fades)[]
        {
            (0.04f, false, 0), (0.05f, true, 1), (0.5f, true, 1), (0.06f, true, 1), (0.05f, false, 2), (0f, false, 2), (0.3f, true, 3),
        };
        foreach (var (value, zoomed, fades) in steps)
        {
            slider.value = value;
            g.Frames(1);
            Assert.True(zoomed == Gun.Zooming, $"at {value}");
            Assert.Equal(fades, rig.Fade.fade_in_count);
        }

        rig.Gui.Mode = 1;                    // paused: the slider does nothing
        slider.value = 0f;
        g.Frames(2);
        Assert.True(Gun.Zooming);
        Assert.Equal(3, rig.Fade.fade_in_count);
    }

    // ---------------------------------------------------------------- desktop

    private static LookRig Desktop(GameWorld g, bool rifleModel = true)
        => LookRig.Create(g, new LookRig.Options { hud = true, weapons = true, desktop = true, rifleModel = rifleModel });

    [Fact]
    public void A_click_in_the_view_locks_the_pointer_without_firing_and_Esc_or_a_pause_lets_it_go()
    {
        using var g = new GameWorld();
        var rig = Desktop(g);
        rig.Feed.PointerDown(LookRig.FireButtonCentre);      // on the HUD: no lock, the button fires
        g.Frames(3);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(rig.Shots > 0);
        rig.Feed.PointerUp();
        g.Frames(1);

        // Read after the button has been released, so the shots it fired are not charged to the
        // click in the view.
        int shots = rig.Shots;
        rig.Feed.PointerDown(LookRig.InTheView);
        g.Frames(5);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.Equal(shots, rig.Shots);                       // the locking click does not fire
        rig.Feed.PointerUp();
        g.Frames(1);

        rig.Feed.PressKey(KeyCode.Escape);
        g.Frames(1);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        rig.Feed.ReleaseKey(KeyCode.Escape);

        rig.LockPointer();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        rig.Gui.Mode = 1;
        g.Frames(1);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        rig.Feed.PointerDown(LookRig.InTheView);              // paused: a click does not lock
        g.Frames(2);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void The_held_left_button_of_a_locked_pointer_fires_every_frame_until_released()
    {
        using var g = new GameWorld();
        var rig = Desktop(g);
        rig.LockPointer();
        int shots = rig.Shots;

        rig.Feed.PressMouse(0);
        g.Frames(10);
        // The press may count from this frame or the next, so ten frames give nine or ten shots.
        Assert.InRange(rig.Shots - shots, 9, 10);
        Assert.True(rig.Fire!.IsHeld);

        // the weapon hides the fire button while it works the bolt; held on, firing resumes after
        rig.Fire.gameObject.SetActive(false);
        // One frame lets the hiding take effect before the count is read. The mouse button stays
        // down throughout, so the shots after the button returns come from the old press.
        g.Frames(1);
        shots = rig.Shots;
        g.Frames(3);
        Assert.Equal(shots, rig.Shots);
        rig.Fire.gameObject.SetActive(true);
        g.Frames(5);
        Assert.InRange(rig.Shots - shots, 4, 5);

        rig.Feed.ReleaseMouse(0);
        g.Frames(1);
        shots = rig.Shots;
        g.Frames(5);
        Assert.Equal(shots, rig.Shots);
        Assert.False(rig.Fire.IsHeld);
    }

    [Fact]
    public void Locked_mouse_movement_turns_the_view_as_a_scaled_finger_drag_with_or_without_the_button()
    {
        using var g = new GameWorld();
        var rig = Desktop(g);
        rig.LockPointer();
        float scale = rig.Desktop!.mouse_look_scale;
        // The finger's rate of field of view / 600 per pixel, times the mouse scale. At a field of
        // view of 60 that is 0.1° × scale, so 40 px turn the view by 4° × scale.
        float perPixel = rig.Camera.fieldOfView / 600f * scale;

        float yaw = rig.Look.rotationXtemp;
        rig.Feed.MoveMouseBy(new Vector2(40f, 0f));
        g.Frames(1);
        Assert.InRange(rig.Look.rotationXtemp - yaw, 40f * perPixel - Tremor, 40f * perPixel + Tremor);

        rig.Feed.PressMouse(0);                          // the pointer's finger is down now: counted once
        g.Frames(1);
        yaw = rig.Look.rotationXtemp;
        rig.Feed.MoveMouseBy(new Vector2(40f, 0f));
        g.Frames(1);
        Assert.InRange(rig.Look.rotationXtemp - yaw, 40f * perPixel - Tremor, 40f * perPixel + Tremor);
        rig.Feed.ReleaseMouse(0);
        g.Frames(1);

        rig.Gui.Mode = 1;
        yaw = rig.Look.rotationXtemp;
        rig.Feed.MoveMouseBy(new Vector2(40f, 0f));
        g.Frames(1);
        // Exact equality, with no tremor allowance: in a pause not even the hand's tremor moves
        // the target.
        Assert.Equal(yaw, rig.Look.rotationXtemp);
    }

    [Fact]
    public void Without_the_lock_a_drag_with_the_button_held_turns_the_view_as_a_finger()
    {
        using var g = new GameWorld();
        var rig = Desktop(g);
        // With locking off, the held pointer counts as an ordinary finger and mouse_look_scale
        // plays no part: 10 px × 0.1 = 1°.
        rig.Desktop!.lock_pointer = false;
        rig.Feed.PointerDown(LookRig.InTheView);
        g.Frames(1);
        float yaw = rig.Look.rotationXtemp;
        rig.Feed.PointerMove(LookRig.InTheView + new Vector2(10f, 0f));
        g.Frames(1);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.InRange(rig.Look.rotationXtemp - yaw, 1f - Tremor, 1f + Tremor);
    }

    /// <summary>
    /// The field of view is 40 - slider × range. Stability 1 has a range of 25, so 40 - 0.5 × 25 =
    /// 27.5 and 40 - 0.99 × 25 = 15.25; stability 3 has 35, so 40 - 0.99 × 35 = 5.35.
    /// </summary>
    [Theory]
    // a new weapon (stability 1) at half and at the top of the slider
    [InlineData(0.5f, 1, 27.5f)]
    [InlineData(0.99f, 1, 15.25f)]
    [InlineData(0.99f, 3, 5.35f)]
    // from stability 4 the range spans the whole 40 degrees: the top of the slider stops at the narrowest view
    [InlineData(1f, 4, Gun.NarrowestFieldOfView)]
    [InlineData(0.99f, 5, Gun.NarrowestFieldOfView)]
    public void The_scope_narrows_with_the_slider_and_the_stability_level_but_never_to_nothing(float slider, int stability, float fov)
    {
        Assert.Equal(fov, Gun.ZoomedFieldOfView(slider, Gun.ZoomRange(stability)), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]      // a weapon without a model never takes the slider: the controls lower the scope
    public void The_right_button_raises_the_scope_at_half_the_slider_and_lowers_it_again(bool rifleModel)
    {
        using var g = new GameWorld();
        var rig = Desktop(g, rifleModel);
        // A short click toggles the scope: it stays up after the release, and the next click
        // lowers it. The frames after each release give the scope and the slider time to follow.
        rig.Feed.PressMouse(1);
        g.Frames(1);
        rig.Feed.ReleaseMouse(1);
        g.Frames(5);
        Assert.True(Gun.Zooming);
        Assert.Equal(50f, rig.Slider!._value);
        Assert.Equal(50f, rig.GunLog!.LastFov);
        if (rifleModel) Assert.Equal(40f - 0.5f * 25f, rig.Camera.fieldOfView, 3);   // zoom level 1: range 25

        rig.Feed.PressMouse(1);
        g.Frames(1);
        rig.Feed.ReleaseMouse(1);
        g.Frames(10);
        Assert.False(Gun.Zooming);
        Assert.Equal(0f, rig.Slider._value);
        Assert.Equal(0f, rig.GunLog.LastFov);
    }

    [Fact]
    public void The_wheel_moves_the_slider_raising_the_scope_when_it_turns_in()
    {
        using var g = new GameWorld();
        var rig = Desktop(g);
        var slider = rig.Slider!;
        // One notch is worth 10, and each row goes on from the last: 0, 10, 30, then 30 + 200
        // capped at 99, 99 - 50 = 49, and 49 - 100 held at 0. The cap keeps the value below 100,
        // which the slider's display refuses. Reaching 0 lowers the scope.
        var notches = new (float wheel, float value, bool zoomed)[]
        {
            (-1f, 0f, false), (1f, 10f, true), (2f, 30f, true), (20f, 99f, true), (-5f, 49f, true), (-10f, 0f, false),
        };
        foreach (var (wheel, value, zoomed) in notches)
        {
            rig.Feed.Scroll(new Vector2(0f, wheel));
            g.Frames(3);
            Assert.Equal(value, slider._value, 3);
            Assert.Equal(value, rig.GunLog!.LastFov, 3);
            Assert.True(zoomed == Gun.Zooming, $"after {wheel}");
        }
    }

    [Fact]
    public void Keys_step_the_zoom_switch_the_weapon_and_hold_the_breath_only_while_playing()
    {
        using var g = new GameWorld();
        var rig = Desktop(g);
        // A frame with the key down and one with it up make a complete press, so that tapping the
        // same key again counts as a new one.
        void Tap(KeyCode k) { rig.Feed.PressKey(k); g.Frames(1); rig.Feed.ReleaseKey(k); g.Frames(1); }

        // The fourth tap meets the upper end at 3. Q then steps down to 2, and the keys 1 and 2 go
        // to their own step from there.
        for (int i = 0; i < 4; i++) Tap(KeyCode.E);
        Assert.Equal(3, Gun.IndexZoom);
        Tap(KeyCode.Q);
        Tap(KeyCode.Alpha1);
        Assert.Equal(1, Gun.IndexZoom);
        Tap(KeyCode.Alpha2);
        Assert.Equal(2, Gun.IndexZoom);

        Assert.Equal(1, rig.Handdle.GunIndex);
        Tap(KeyCode.Tab);
        Assert.Equal(0, rig.Handdle.GunIndex);
        Tap(KeyCode.X);
        Assert.Equal(1, rig.Handdle.GunIndex);

        rig.Feed.PressKey(KeyCode.Space);
        g.Frames(1);
        // Holding the key sets the breath target to 0, the still hand, and releasing it sets the
        // target back to 1. The value itself eases towards it over later frames.
        Assert.Equal(0f, rig.Motor.breathHolderValtarget);
        rig.Feed.ReleaseKey(KeyCode.Space);
        g.Frames(1);
        Assert.Equal(1f, rig.Motor.breathHolderValtarget);

        Assert.Equal(0, Gun.IndexZoom);          // showing a weapon resets the zoom step
        rig.Gui.Mode = 1;
        Tap(KeyCode.E);
        Tap(KeyCode.Tab);
        Assert.Equal((0, 1), (Gun.IndexZoom, rig.Handdle.GunIndex));
    }
}
