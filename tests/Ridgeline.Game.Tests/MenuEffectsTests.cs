/*
 * Checks the menu effects frame by frame: the loading screen, slide-in panels, pop-ups, button
 * sounds and the frame-rate meter. A test makes a GameWorld, builds a small rig in it through
 * g.Build, steps it with g.Frames and then reads the components. Unless a test passes its own
 * frame time, a frame lasts 1/60 s, and the expectations that depend on time rest on that.
 * Time.timeScale, GameManager1.sound_volume and the HUDFPS counters are static, so tests set them
 * before they step the world.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class MenuEffectsTests
{
    // ---- loading screen ----

    private const string Target = "menu_effects_target";

    /// <summary>
    /// The fields start out null and are filled by the build callback in Loading, which hands the
    /// rig out only after that callback has run.
    /// </summary>
    private sealed class LoadingRig
    {
        public loading_text Screen = null!;
        public Text Dots = null!, Percent = null!;
        public Image Bar = null!, Glow = null!;
        public GameObject Hidden = null!;
    }

    /// <summary>
    /// Builds the screen but starts no load; the test calls start_loading itself. progressPerFrame
    /// sets the pace of the simulated load: 1 makes it ready after one step, while 0.3 is still
    /// short of ready after one.
    /// </summary>
    private static LoadingRig Loading(GameWorld g, float progressPerFrame)
    {
        g.W.Scenes.AsyncProgressPerFrame = progressPerFrame;
        // The target has to be a registered scene for the switch to happen.
        // An_unknown_scene_is_logged_and_nothing_switches relies on a name that is not registered
        // here.
        SceneRegistry.Register(Target, () => new GameObject("arrived"));
        var r = new LoadingRig();
        g.Build(() =>
        {
            r.Hidden = new GameObject("menu");
            var root = new GameObject("loading");
            r.Dots = new GameObject("dots").AddComponent<Text>();
            r.Percent = new GameObject("percent").AddComponent<Text>();
            r.Bar = new GameObject("bar").AddComponent<Image>();
            r.Glow = new GameObject("glow").AddComponent<Image>();
            foreach (var c in new Component[] { r.Dots, r.Percent, r.Bar, r.Glow }) c.transform.SetParent(root.transform, false);
            // The dash marks a text as untouched, so a test that still reads "-" knows the screen
            // has written nothing to it.
            r.Dots.text = r.Percent.text = "-";
            r.Screen = root.AddComponent<loading_text>();
            r.Screen.loading_string = r.Dots;
            r.Screen.percentage_loaded = r.Percent;
            r.Screen.loading_bar = r.Bar;
            r.Screen.loading_bar_bg = r.Glow;
            // The leading null stands for an unset entry: the screen has to get past it to reach
            // the menu behind it.
            r.Screen.objs = new GameObject?[] { null, r.Hidden };
            return root;
        });
        return r;
    }

    private static bool Arrived() => SceneManager.GetActiveScene().name == Target;

    /// <summary>
    /// The whole sequence takes 1 + 15 + 1 = 17 frames. The loop stops at the switch, and its limit
    /// of 40 only keeps a load that never arrives from running on.
    /// </summary>
    [Fact]
    public void A_load_ready_at_once_shows_99_for_15_frames_then_100_and_switches()
    {
        using var g = new GameWorld();
        var r = Loading(g, 1f);
        r.Screen.start_loading(Target);
        var shown = new List<string>();
        var bars = new List<float>();
        for (int i = 0; i < 40 && !Arrived(); i++)
        {
            g.Frames(1);
            shown.Add(r.Percent.text);
            bars.Add(r.Bar.fillAmount);
        }

        var expected = new List<string> { "0%" };   // asked between frames: the routine's one-frame wait ends at the next
        for (int i = 0; i < 15; i++) expected.Add("99%");
        expected.Add("100%");
        Assert.Equal(expected, shown);
        Assert.True(Arrived());
        // While the text reads 99 % the bar stands at 0.98; it fills completely only in the frame
        // that shows 100 % and switches.
        Assert.Equal(0.98f, bars[^2]);
        Assert.Equal(1f, bars[^1]);
        Assert.Equal(1f, r.Glow.fillAmount);
    }

    /// <summary>
    /// The text divides progress by the 0.9 at which a load counts as ready and cuts off the
    /// fraction: 0.45 / 0.9 gives 50 %, and 0.6 / 0.9 = 0.667 gives 66 %, not 67 %. The bars show
    /// the raw progress instead, so 0.45 fills them to 0.45.
    /// </summary>
    [Theory]
    [InlineData(0.45f, "50%")]
    [InlineData(0.3f, "33%")]
    [InlineData(0.6f, "66%")]
    [InlineData(0.1f, "11%")]
    public void Progress_short_of_ready_shows_its_share_of_ready_in_whole_percent(float progress, string text)
    {
        using var g = new GameWorld();
        var r = Loading(g, progress);
        r.Screen.start_loading(Target);
        g.Frames(2);   // the first reading (0), then the reading after one step
        Assert.Equal(text, r.Percent.text);
        Assert.Equal(progress, r.Bar.fillAmount, 5);
        Assert.Equal(progress, r.Glow.fillAmount, 5);
        Assert.False(Arrived());
    }

    [Fact]
    public void A_second_load_through_a_surviving_screen_switches_as_soon_as_it_is_ready()
    {
        using var g = new GameWorld();
        var r = Loading(g, 1f);
        // The switch would otherwise take the screen away with its scene, and there would be
        // nothing left to load through a second time.
        Object.DontDestroyOnLoad(r.Screen.gameObject);
        r.Screen.start_loading(Target);
        // One frame more than the 17 that a first load needs.
        g.Frames(18);
        Assert.Equal(1, g.W.Scenes.LoadCount);

        // once loaded, the dots hold still
        string dots = r.Dots.text;
        // Running dots would change twice in 16 frames and, in a cycle of three texts, could not
        // be back where they started.
        g.Frames(16);
        Assert.Equal(dots, r.Dots.text);

        // shown again, the screen is not loaded any more, but its 99 % frames are used up
        r.Screen.gameObject.SetActive(false);
        r.Screen.gameObject.SetActive(true);
        r.Screen.start_loading(Target);
        // The reading of 0 still comes first; the next frame goes straight to 100 %, where a first
        // load would have spent 15 frames on 99 %.
        g.Frames(1);
        Assert.Equal("0%", r.Percent.text);
        g.Frames(1);
        Assert.Equal("100%", r.Percent.text);
        Assert.Equal(2, g.W.Scenes.LoadCount);
    }

    /// <summary>
    /// Frame 7 still has the rig's own dash. The texts then run through one, two and three dots,
    /// and the fourth change, at frame 32, wraps round to one.
    /// </summary>
    [Theory]
    [InlineData(7, "-")]
    [InlineData(8, ".")]
    [InlineData(16, "..")]
    [InlineData(24, "...")]
    [InlineData(32, ".")]
    public void Dots_change_every_eight_frames(int frames, string dots)
    {
        using var g = new GameWorld();
        var r = Loading(g, 0.3f);
        g.Frames(frames);
        Assert.Equal(dots, r.Dots.text);
    }

    [Fact]
    public void Showing_the_screen_hides_its_objects_and_skips_unset_entries()
    {
        using var g = new GameWorld();
        var r = Loading(g, 0.3f);
        Assert.False(r.Hidden.activeSelf);
        // The menu is switched back on by hand, so that hiding it again can only come from showing
        // the screen, and switching the screen off is seen to leave it alone.
        r.Hidden.SetActive(true);
        r.Screen.gameObject.SetActive(false);
        Assert.True(r.Hidden.activeSelf);
        r.Screen.gameObject.SetActive(true);
        Assert.False(r.Hidden.activeSelf);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_switches()
    {
        using var g = new GameWorld();
        var r = Loading(g, 1f);
        r.Screen.start_loading("no_such_menu_scene");
        g.Frames(30);
        Assert.True(g.W.Log.Contains("no_such_menu_scene"));
        Assert.Equal(0, g.W.Scenes.LoadCount);
        // The untouched dash shows that the display never started, not even with its first "0%".
        Assert.Equal("-", r.Percent.text);
    }

    // ---- slide-in ----

    private static readonly Vector3 Home = new(100f, 50f, 0f);

    /// <summary>
    /// Returns the slide with its follow-up object and the message log tagged "ingamegui". The
    /// unset second follow-up is there for the slide to skip; notify decides whether it reports to
    /// the screen.
    /// </summary>
    private static (curveMove slide, GameObject next, MenuMessageLog screen) Slide(GameWorld g, bool notify = false)
    {
        return g.Build(() =>
        {
            var screen = MenuFixtures.Screen();
            var next = new GameObject("next");
            var go = new GameObject("panel");
            go.transform.localPosition = Home;
            var m = go.AddComponent<curveMove>();
            m.next_obj = new GameObject?[] { next, null };
            m.effect_completed_msg = notify;
            return (m, next, screen);
        });
    }

    /// <summary>
    /// With timeScale at 0 the slide still advances, so it runs on frames here and not on scaled
    /// time. Frames 39 and 40 lie on either side of its end.
    /// </summary>
    [Theory]
    [InlineData(39, false)]
    [InlineData(40, true)]
    public void With_the_clock_stopped_a_slide_completes_in_40_frames(int frames, bool done)
    {
        using var g = new GameWorld();
        Time.timeScale = 0f;
        var (slide, _, _) = Slide(g);
        g.Frames(frames);
        // After 39 frames the panel is already home to two decimals, so its position cannot tell a
        // finished slide from an unfinished one. Moving it away and stepping once more can.
        Assert.Equal(Home.x, slide.transform.localPosition.x, 2);

        // a finished slide leaves the panel where it is put; an unfinished one keeps pulling it home
        slide.transform.localPosition = Vector3.zero;
        g.Frames(1);
        Assert.Equal(done, slide.transform.localPosition == Vector3.zero);
    }

    [Fact]
    public void Follow_ups_appear_at_40_percent_and_the_screen_hears_once_per_showing()
    {
        using var g = new GameWorld();
        Time.timeScale = 0f;
        var (slide, next, screen) = Slide(g, notify: true);
        // 16 of 40 frames is exactly 40 %, which is not yet enough; the follow-up and the message
        // both come with frame 17.
        g.Frames(16);
        Assert.False(next.activeSelf);
        Assert.Equal(0, screen.Count("success_effect_completed"));
        g.Frames(1);
        Assert.True(next.activeSelf);
        Assert.Equal(1, screen.Count("success_effect_completed"));
        // Runs well past the end of the slide at frame 40, to show that completing it sends no
        // second message.
        g.Frames(60);
        Assert.Equal(1, screen.Count("success_effect_completed"));

        // Showing the panel again rearms everything at once, before any frame runs: the follow-up
        // is hidden, the panel stands 200 to the left, and the message is due again after 17
        // frames.
        slide.gameObject.SetActive(false);
        slide.gameObject.SetActive(true);
        Assert.False(next.activeSelf);
        Assert.Equal(Home.x - 200f, slide.transform.localPosition.x, 3);
        g.Frames(17);
        Assert.True(next.activeSelf);
        Assert.Equal(2, screen.Count("success_effect_completed"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slide_jumps_aside_once_and_glides_home_on_the_running_clock(bool interfaceElement)
    {
        using var g = new GameWorld();
        var slide = g.Build(() =>
        {
            GameObject go;
            if (interfaceElement)
            {
                var canvas = Ui.Canvas("canvas");
                var rt = Ui.Rect(canvas, "panel", UiAnchor.Center, new Vector2(Home.x, Home.y), new Vector2(300f, 200f));
                go = rt.gameObject;
            }
            else
            {
                go = new GameObject("panel");
                go.transform.localPosition = Home;
            }
            return go.AddComponent<curveMove>();
        });
        // An interface element is placed by its anchored position and a plain object by its local
        // position, so each case is read in the coordinates it was set up in.
        Vector2 Where() => slide.transform is RectTransform rt ? rt.anchoredPosition : new Vector2(slide.transform.localPosition.x, slide.transform.localPosition.y);

        g.Frames(1);
        Assert.Equal(new Vector2(Home.x - 200f, Home.y), Where());
        // 31 frames in, the panel must be strictly between its start at -100 and home at 100. This
        // catches both a slide that jumps straight home and one that jumps aside again.
        g.Frames(30);
        Assert.InRange(Where().x, Home.x - 199f, Home.x - 0.001f);
        g.Frames(40);
        Assert.Equal(Home.x, Where().x, 3);
        Assert.Equal(Home.y, Where().y, 3);
    }

    // ---- pop-ups ----

    private static PopupScalingBase Pop(GameWorld g, bool early, GameObject next, float initial = 0.5f, float final = 2f)
    {
        // early picks popup_scaling_disable, which reveals its follow-ups half way; otherwise
        // popup_scaling reveals them at the end. Both are handled through PopupScalingBase. The
        // audio source does not play on awake, so the voices counted later come from the pop-up
        // itself.
        return g.Build(() =>
        {
            var go = new GameObject("popup");
            go.transform.position = new Vector3(3f, 4f, 0f);
            go.AddComponent<AudioSource>().playOnAwake = false;
            PopupScalingBase p = early ? go.AddComponent<popup_scaling_disable>() : go.AddComponent<popup_scaling>();
            p.initial_scale_factor = initial;
            p.final_scale_factor = final;
            p.next_obj = new GameObject?[] { next };
            return p;
        });
    }

    /// <summary>
    /// 33 steps of 0.03 make 0.99 and fall short, while 34 make 1.02; for half way, 16 steps make
    /// 0.48 and 17 make 0.51. The reveal is seen one frame after that many steps.
    /// </summary>
    [Theory]
    [InlineData(false, 35)]   // revealed once complete (34 steps of 0.03)
    [InlineData(true, 18)]    // revealed half way (17 steps)
    public void With_the_clock_stopped_a_pop_up_completes_and_reveals_its_follow_ups(bool early, int revealFrame)
    {
        using var g = new GameWorld();
        Time.timeScale = 0f;
        var next = new GameObject("next");
        var pop = Pop(g, early, next);
        g.Frames(1);
        Assert.InRange(pop.transform.localScale.x, 0.5f, 0.6f);
        // Together with the frame already run this stops one frame short of the reveal, so the
        // next step pins it to the exact frame.
        g.Frames(revealFrame - 2);
        Assert.False(next.activeSelf);
        g.Frames(1);
        Assert.True(next.activeSelf);
        g.Frames(40);
        Assert.Equal(new Vector3(2f, 2f, 2f), pop.transform.localScale);
    }

    /// <summary>
    /// voicesAtMark counts the voices after the second frame: popup_scaling has two by then,
    /// popup_scaling_disable one. With the volume at 0 there are none, yet the follow-ups and the
    /// end effect still come. The effect of popup_scaling appears at the pop-up's own x and y with
    /// z at -22, that of popup_scaling_disable at -22 on all three axes.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 2, 3f, 4f, -22f)]
    [InlineData(true, 0.5f, 1, -22f, -22f, -22f)]
    [InlineData(false, 0f, 0, 3f, 4f, -22f)]
    [InlineData(true, 0f, 0, -22f, -22f, -22f)]
    public void A_pop_up_in_time_with_its_sound_plays_respecting_the_effects_volume_and_makes_its_end_effect(
        bool early, float volume, int voicesAtMark, float ex, float ey, float ez)
    {
        using var g = new GameWorld();
        GameManager1.sound_volume = volume;
        var next = new GameObject("next");
        var pop = Pop(g, early, next);
        pop.is_sound_depended = true;
        pop.hit_sound = MenuFixtures.Level("hit", 0.1f);   // 0.1 s: the pop lasts six frames
        pop.sound_end_effect = new Template("spark", () => new GameObject("spark"));
        var mixer = g.W.GetSystem<AudioMixerSystem>();
        var sparks = new List<GameObject>();

        g.Frames(1);
        Assert.Equal(volume > 0f ? 1 : 0, mixer.activeVoices);
        g.Frames(1);
        Assert.Equal(voicesAtMark, mixer.activeVoices);

        // 90 frames are far more than the six the pop lasts, so an end effect made more than once
        // would show up in the count below.
        g.Frames(90);
        Assert.True(next.activeSelf);
        Assert.InRange(pop.transform.localScale.x, 1.95f, 2f);
        foreach (var o in g.W.Objects) if (o.name.StartsWith("spark", System.StringComparison.Ordinal) && !o.IsDestroyed) sparks.Add(o);
        Assert.Single(sparks);
        Assert.Equal(new Vector3(ex, ey, ez), sparks[0].transform.position);
    }

    // ---- button sounds ----

    [Theory]
    [InlineData("Click", 0.5f, 0.10f)]
    [InlineData("play_click_sound", 0.5f, 0.10f)]
    [InlineData("Play", 0.5f, 0.20f)]
    [InlineData("Buy", 0.5f, 0.30f)]
    [InlineData("Next", 0.5f, 0.40f)]
    [InlineData("Click", 0f, 0f)]
    [InlineData("Buy", -1f, 0f)]
    public void Each_button_message_plays_its_own_clip_at_double_volume_and_none_with_effects_off(string message, float volume, float heard)
    {
        using var g = new GameWorld();
        GameManager1.sound_volume = volume;
        var cam = g.Build(() =>
        {
            var go = new GameObject("camera") { tag = "MainCamera" };
            go.AddComponent<Camera>();
            // The only audio source built here sits on a child of the camera, while play_fx sits
            // on the camera itself.
            var speaker = new GameObject("speaker");
            speaker.transform.SetParent(go.transform, false);
            speaker.AddComponent<AudioSource>().playOnAwake = false;
            var fx = go.AddComponent<play_fx>();
            // Four different levels make the mix identify the clip. At volume 0.5 twice the level
            // is heard, so buy gives 0.15 × 2 = 0.30, and a second clip playing along would raise
            // the sum. Click and play_click_sound share one clip; a volume of zero or below gives
            // silence.
            fx.click_sound = MenuFixtures.Level("click", 0.05f);
            fx.play_sound = MenuFixtures.Level("play", 0.10f);
            fx.buy_sound = MenuFixtures.Level("buy", 0.15f);
            fx.next_sound = MenuFixtures.Level("next", 0.20f);
            return go;
        });
        g.Frames(1);
        play_fx.send(message);
        Assert.Equal(heard, MenuFixtures.MixedLevel(g.W), 4);
        Assert.Same(cam, Camera.main!.gameObject);
    }

    // ---- frame-rate measurement ----

    private static void ResetFrameRates() => HUDFPS.frame_rates = HUDFPS.frame_counter = 0;

    private static HUDFPS Meter(GameWorld g) => g.Build(() => new GameObject("fps").AddComponent<HUDFPS>());

    /// <summary>
    /// An interval is one second of the running clock: 120 frames of 1/60 s make two. At half speed
    /// the same two intervals take 240 frames, yet the rate stays at 60. The -1 in the last row
    /// stands for a null average, because an attribute cannot hold a null for a double.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 120, 2, 60.0)]
    [InlineData(1f / 30f, 1f, 60, 2, 30.0)]
    [InlineData(1f / 60f, 0.5f, 240, 2, 60.0)]   // slow motion still measures the real frame rate
    [InlineData(1f / 60f, 0f, 600, 0, -1.0)]     // a stopped clock measures nothing
    public void The_average_covers_whole_intervals_of_the_running_clock(float dt, float timeScale, int frames, int intervals, double average)
    {
        using var g = new GameWorld();
        ResetFrameRates();
        Meter(g);
        Time.timeScale = timeScale;
        g.Frames(frames, dt);
        Assert.Equal(intervals, HUDFPS.frame_counter);
        var got = HUDFPS.average_frame_rate();
        if (average < 0) Assert.Null(got);
        else Assert.Equal(average, got!.Value, 2);
    }

    [Fact]
    public void An_interval_with_an_instant_frame_is_left_out_and_nothing_becomes_NaN()
    {
        using var g = new GameWorld();
        ResetFrameRates();
        Assert.Null(HUDFPS.average_frame_rate());
        Meter(g);
        g.W.Step(0f);                 // no time passed: an infinite rate
        // These 60 frames only finish the interval that the zero-length frame spoiled, so nothing
        // is counted and the average stays null. The next 60 make the first clean interval.
        g.Frames(60);
        Assert.Equal(0, HUDFPS.frame_counter);
        Assert.Null(HUDFPS.average_frame_rate());
        Assert.False(double.IsNaN(HUDFPS.frame_rates));
        g.Frames(60);
        Assert.Equal(1, HUDFPS.frame_counter);
        Assert.Equal(60.0, HUDFPS.average_frame_rate()!.Value, 2);
    }

    /// <summary>
    /// The counters are static and outlive the world, and they are reset only before the first one.
    /// One interval at 60 and one at 30 average (60 + 30) / 2 = 45.
    /// </summary>
    [Fact]
    public void The_average_spans_every_mission_since_launch()
    {
        ResetFrameRates();
        using (var first = new GameWorld())
        {
            Meter(first);
            first.Frames(60, 1f / 60f);
        }
        using (var second = new GameWorld())
        {
            Meter(second);
            second.Frames(30, 1f / 30f);
        }
        Assert.Equal(2, HUDFPS.frame_counter);
        Assert.Equal(45.0, HUDFPS.average_frame_rate()!.Value, 2);
    }

    [Theory]
    [InlineData(true, 1f / 60f, "60.00 FPS", true)]
    [InlineData(true, 1f / 20f, "20.00 FPS", false)]
    [InlineData(false, 1f / 60f, "-", true)]
    public void A_development_build_shows_each_interval_coloured_and_a_release_build_hides_the_text(bool dev, float dt, string text, bool green)
    {
        using var g = new GameWorld();
        ResetFrameRates();
        Debug.isDebugBuild = dev;
        var label = g.Build(() =>
        {
            var go = new GameObject("fps");
            var t = go.AddComponent<Text>();
            t.text = "-";
            go.AddComponent<HUDFPS>();
            return t;
        });
        // Runs one second's worth of frames, 60 or 20, to complete one interval. Rounding comes
        // before the cast because the cast alone would cut a quotient just under 20 down to 19.
        g.Frames((int)System.MathF.Round(1f / dt), dt);
        Assert.Equal(text, label.text);
        Assert.Equal(dev, label.enabled);
        // The colour is checked only in a development build, so the last value of the release row
        // has no effect.
        if (dev) Assert.Equal(green ? Color.green : Color.yellow, label.color);
    }
}
