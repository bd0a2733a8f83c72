using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>Records the messages the look and zoom controls send to the object it sits on.</summary>
public sealed class LookMessages : Behaviour
{
    public int complete_tut_count;
    public int fade_in_count;
    public int now_move_count;
    public readonly List<int> do_not_move_ids = new();
    public readonly List<float> fov_values = new();

    public void complete_tut() => complete_tut_count++;
    public void fade_in() => fade_in_count++;
    public void do_not_move(int finger) => do_not_move_ids.Add(finger);
    public void now_move() => now_move_count++;
    public void fov_radial_slider_value(float v) => fov_values.Add(v);

    public float LastFov => fov_values.Count == 0 ? float.NaN : fov_values[^1];
}

/// <summary>
/// The player's rig as a mission builds it: the HUD object with the mission mode, an optional level
/// environment with look limits, the player (tagged "Player") turned by <see cref="MouseLook"/>, a child
/// "view" with <see cref="FPSController"/> and the main camera, and on request two weapons (entry 0 and
/// the rifle, tagged "gun"), the HUD's fire button and radial zoom slider, and the desktop controls.
/// The fire button's shots are counted by the tutorial object: the stored "tut" is 3, so every
/// <c>shoot_pressed</c> sends it <c>complete_tut</c>.
/// </summary>
public sealed class LookRig
{
    /// <summary>HUD layout (screen 1280×720): fire button and slider areas in pixels.</summary>
    public static readonly Vector2 FireButtonCentre = new(640f, 360f);     // 200×200 around it
    public static readonly Vector2 SliderCentre = new(1130f, 350f);        // x 1030..1230, y 100..600
    public static readonly Vector2 InTheView = new(200f, 650f);           // nothing of the HUD there

    public readonly GameWorld G;
    public readonly InputState Feed;
    public InGameGUI Gui = null!;
    public GameObject Player = null!;
    public MouseLook Look = null!;
    public FPSInputController Controller = null!;
    public GunHanddle Handdle = null!;
    public FPSController Motor = null!;
    public Camera Camera = null!;
    public LookMessages PlayerLog = null!;
    public LookMessages Tutorial = null!;
    public LookMessages Fade = null!;
    public Gun? Rifle;
    public LookMessages? GunLog;
    public continous_clicked? Fire;
    public radial_slider_zoom? Slider;
    public Image? SliderBar;
    public GameObject? Knob;
    public desktop_controls? Desktop;

    public int Shots => Tutorial.complete_tut_count;

    public sealed class Options
    {
        public Vector3? yawLimits;
        public Vector3? pitchLimits;
        public float fov = 60f;
        public int mode;
        public bool weapons;
        /// <summary>The rifle has an animation component, so its zoom and field-of-view rules run.</summary>
        public bool rifleModel = true;
        public bool hud;
        public bool desktop;
    }

    private LookRig(GameWorld g)
    {
        G = g;
        Feed = InputState.For(g.W);
    }

    public static LookRig Create(GameWorld g, Options? o = null)
    {
        o ??= new Options();
        MouseLook.sensitivity = 1f;
        Gun.Zooming = false;
        Gun.IndexZoom = 0;
        PlayerPrefs.SetInt(StoredKeys.tut, 3);
        var rig = new LookRig(g);
        g.Build(() =>
        {
            var hudObject = new GameObject("ingamegui") { tag = "ingamegui" };
            rig.Gui = hudObject.AddComponent<InGameGUI>();
            rig.Tutorial = new GameObject("tutorial") { tag = "tutorial" }.AddComponent<LookMessages>();
            rig.Fade = new GameObject("fade") { tag = "fade" }.AddComponent<LookMessages>();

            if (o.yawLimits is not null || o.pitchLimits is not null)
            {
                var env = new GameObject("env") { tag = "env" }.AddComponent<array_start_pos>();
                if (o.yawLimits is { } x) env.rot_x_limits = x;
                if (o.pitchLimits is { } y) env.rot_y_limits = y;
            }

            rig.Player = new GameObject("player") { tag = "Player" };
            rig.Look = rig.Player.AddComponent<MouseLook>();
            rig.Controller = rig.Player.AddComponent<FPSInputController>();
            rig.Handdle = rig.Player.AddComponent<GunHanddle>();
            rig.PlayerLog = rig.Player.AddComponent<LookMessages>();

            var view = new GameObject("view");
            view.transform.SetParent(rig.Player.transform, false);
            view.transform.localPosition = new Vector3(0f, 1.6f, 0f);
            rig.Motor = view.AddComponent<FPSController>();
            var cam = new GameObject("camera") { tag = "MainCamera" };
            cam.transform.SetParent(view.transform, false);
            rig.Camera = cam.AddComponent<Camera>();
            rig.Camera.fieldOfView = o.fov;

            if (o.weapons)
            {
                var launcher = new GameObject("launcher");
                launcher.transform.SetParent(rig.Player.transform, false);
                var rifle = new GameObject("rifle") { tag = "gun" };
                rifle.transform.SetParent(rig.Player.transform, false);
                rig.Rifle = rifle.AddComponent<Gun>();
                rig.Rifle.ZoomFOVLists = new List<float> { 10f, 20f, 30f, 40f };
                if (o.rifleModel) rifle.AddComponent<Animation>();
                rig.GunLog = rifle.AddComponent<LookMessages>();
                rig.Handdle.Guns = new List<Gun> { launcher.AddComponent<Gun>(), rig.Rifle };
                rig.Handdle.FPScamera = rig.Camera;
            }

            if (o.desktop) rig.Desktop = rig.Player.AddComponent<desktop_controls>();
            return rig;
        });

        rig.Gui.Mode = o.mode;
        if (o.hud) rig.BuildHud();
        g.Frames(1);    // Start, and the view's first placement (made whatever the mode)
        return rig;
    }

    private void BuildHud()
    {
        UISystem.For(G.W).SetScreenSize(1280f, 720f);
        var canvas = Ui.Canvas("hud");
        var fireImage = Ui.Panel(canvas, "fire", UiAnchor.Center, Vector2.zero, new Vector2(200f, 200f), Color.red);
        Fire = fireImage.gameObject.AddComponent<continous_clicked>();

        var area = Ui.Panel(canvas, "zoom", UiAnchor.BottomRight, new Vector2(-50f, 100f), new Vector2(200f, 500f), new Color(1f, 1f, 1f, 0.2f));
        SliderBar = Ui.Panel(area, "bar", UiAnchor.Center, Vector2.zero, new Vector2(180f, 180f), Color.white);
        SliderBar.type = Image.Type.Filled;
        SliderBar.raycastTarget = false;
        var knob = Ui.Panel(area, "knob", UiAnchor.Center, Vector2.zero, new Vector2(40f, 40f), Color.black);
        knob.raycastTarget = false;
        Knob = knob.gameObject;
        Slider = area.gameObject.AddComponent<radial_slider_zoom>();
        Slider._bar = SliderBar;
        Slider.button = Knob;
    }

    // ---- fingers: what is fed shows in the next frame ----

    public void Down(int finger, Vector2 at) { Feed.BeginTouch(finger, at); G.Frames(1); }
    public void Move(int finger, Vector2 to) { Feed.MoveTouch(finger, to); G.Frames(1); }
    public void Up(int finger) { Feed.EndTouch(finger); G.Frames(1); }

    /// <summary>A finger goes down at <paramref name="from"/>, then moves by <paramref name="by"/> in one frame.</summary>
    public void Drag(int finger, Vector2 from, Vector2 by)
    {
        Down(finger, from);
        Move(finger, from + by);
    }

    /// <summary>Locks the pointer the desktop way: a click in the view, released.</summary>
    public void LockPointer()
    {
        Feed.PointerDown(InTheView);
        G.Frames(1);
        Feed.PointerUp();
        G.Frames(1);
    }
}
