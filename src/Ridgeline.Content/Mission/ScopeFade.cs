using Ridgeline.Content.Hud;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>
/// The scope transition (the object tagged "fade"): a dark iris that closes and opens again around
/// the centre of the screen when the scope goes up or down.
/// </summary>
public static class ScopeFade
{
    public const string ClipName = "scope_fade";
    private const float Open = 7f, Closed = 0.35f;

    public static GameObject Build(Canvas canvas, GameObject? zoomPanel)
    {
        var iris = Ui.Rect(canvas, "fade", UiAnchor.Center, Vector2.zero, new Vector2(1280f, 1280f));
        iris.gameObject.tag = "fade";
        iris.localScale = new Vector3(Open, Open, 1f);
        var image = iris.gameObject.AddComponent<RawImage>();
        image.texture = HudTextures.ScopeMask;
        image.raycastTarget = false;

        var clip = new AnimationClip(ClipName, WrapMode.Once);
        clip.AddScaleKeys("", (0f, new Vector3(Open, Open, 1f)), (0.09f, new Vector3(Closed, Closed, 1f)), (0.26f, new Vector3(Open, Open, 1f)));
        // while the iris is closed, the scope picture comes up (or goes) behind it
        clip.AddEvent(0.09f, nameof(scope_panel_switch.swap_scope));
        var anim = iris.gameObject.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(clip, ClipName);
        var f = iris.gameObject.AddComponent<fade>();
        f.anim_name = ClipName;
        f.anim = anim;
        iris.gameObject.AddComponent<scope_panel_switch>().zoom_panel = zoomPanel;
        var rest = iris.gameObject.AddComponent<iris_rest>();
        rest.image = image;
        rest.anim = anim;
        image.enabled = false;
        return iris.gameObject;
    }
}

/// <summary>
/// Open, the iris is far larger than the screen and only its clear middle is on it: it is drawn only
/// while the transition runs, since blending a clear picture over every pixel still costs a frame's worth of fill.
/// </summary>
public class iris_rest : Behaviour
{
    public RawImage? image;
    public Animation? anim;

    protected override void LateUpdate()
    {
        if (image is null || anim is null) return;
        bool running = anim.isPlaying;
        if (image.enabled != running) image.enabled = running;
    }
}

/// <summary>Shows the scope picture while the weapon is zoomed, switched in the dark of the scope transition.</summary>
public class scope_panel_switch : Behaviour
{
    public GameObject? zoom_panel;

    public void swap_scope() => zoom_panel?.SetActive(Gun.Zooming);

    private Animation? _iris;

    protected override void Start() => _iris = GetComponent<Animation>();

    protected override void Update()
    {
        if (zoom_panel is null || !zoom_panel) return;
        // the weapon lowers its scope in several ways; never leave the picture up without it
        if (!Gun.Zooming && zoom_panel.activeSelf) zoom_panel.SetActive(false);
        // nor a magnified view without the scope picture (a transition cut short, the kill camera's
        // end): once no transition runs, the picture follows the scope
        else if (Gun.Zooming && !zoom_panel.activeSelf && !golden_effect_controller.is_golden_bullet
                 && (_iris is null || !_iris.isPlaying))
            zoom_panel.SetActive(true);
    }
}

/// <summary>
/// Desktop keys of a mission, from the player's bindings: pause (Esc) pauses and resumes, and skips
/// the kill camera while it runs, as do fire and the gamepad's confirm button; the air strike (T),
/// medic kit (H) and rockets (G) keys press their HUD buttons. The mission pauses by itself when the
/// window loses focus, and stays paused when it comes back.
/// </summary>
public class mission_keys : Behaviour
{
    private InGameGUI? _gui;
    private bool _wasFocused = true;
    private int _goldenSeen = -1;

    protected override void Start() => _gui = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();

    protected override void Update()
    {
        if (_gui is null || _gui.is_game_ended) return;
        if (Ridgeline.Content.Menus.controls_page.is_open) { _wasFocused = Application.isFocused; return; }   // its keys are its own
        bool focused = Application.isFocused;
        bool lostFocus = _wasFocused && !focused;
        _wasFocused = focused;

        if (!golden_effect_controller.is_golden_bullet) _goldenSeen = -1;
        else if (_gui.Mode == 0)
        {
            // the press that fired the golden bullet is not a skip: only presses after its first frame
            if (_goldenSeen < 0) _goldenSeen = Time.frameCount;
            bool skip = lostFocus || (Time.frameCount > _goldenSeen && SkipPressed());
            if (skip) golden_effect_controller.skip_running();
            if (!lostFocus) return;
        }
        if (lostFocus && _gui.Mode == 0)
        {
            _gui.paused_btn_pressed();
            return;
        }
        if (key_bindings.Down(GameAction.pause) && CloseStore()) return;
        if (key_bindings.Down(GameAction.pause) || (_gui.Mode == 1 && Input.GetKeyDown(PadButton.Back)))
        {
            if (_gui.Mode == 0) _gui.paused_btn_pressed();
            else if (_gui.Mode == 1) _gui.resume_pressed();
        }
        if (_gui.Mode != 0) return;
        if (key_bindings.Down(GameAction.air_strike)) _gui.air_strike_pressed();
        if (key_bindings.Down(GameAction.medic_kit)) _gui.medi_kit_pressed();
        if (key_bindings.Down(GameAction.rockets)) _gui.buy_rockets();
        // development builds: mark every wave as released, so clearing the field wins the mission
        if (Debug.isDebugBuild && Input.GetKeyDown(KeyCode.F9))
        {
            GameManager.waves_completed = true;
            Debug.Log("mission keys: every wave marked as released");
        }
    }

    /// <summary>Esc goes back one panel: an open not-enough-coins notice or item store closes first.</summary>
    private bool CloseStore()
    {
        if (_gui is null) return false;
        if (_gui.not_enough_panel != null && _gui.not_enough_panel.activeInHierarchy)
        {
            _gui.not_enough_panel.GetComponent<nec_selection>()?.ok_pressed();
            return true;
        }
        if (_gui.store_panel != null && _gui.store_panel.activeInHierarchy)
        {
            _gui.store_panel.GetComponent<store_selection>()?.back_pressed();
            return true;
        }
        return false;
    }

    /// <summary>What skips the kill camera: the pause key, the fire key or button, or the gamepad's confirm.</summary>
    private static bool SkipPressed()
        => key_bindings.Down(GameAction.pause) || key_bindings.Down(GameAction.fire) || Input.GetKeyDown(PadButton.Confirm);
}

/// <summary>
/// Clears the screen for the kill camera: the in-play HUD (fire button, zoom arc, aim mark, support
/// buttons) is hidden while the golden bullet runs and comes back after it, unless the mission ended
/// meanwhile (its end screen has the screen then).
/// </summary>
public class kill_camera_hud : Behaviour
{
    public GameObject? play_panel;
    public InGameGUI? gui;
    /// <summary>Shown while the kill camera runs: how to skip it.</summary>
    public GameObject? skip_hint;
    /// <summary>Other readouts hidden with the HUD (the frame-rate meter).</summary>
    public GameObject? also_hidden;
    private bool _hidden;

    protected override void LateUpdate()
    {
        if (play_panel is null || !play_panel) return;
        bool running = golden_effect_controller.is_golden_bullet;
        if (skip_hint is not null && skip_hint && skip_hint.activeSelf != running) skip_hint.SetActive(running);
        if (also_hidden is not null && also_hidden && also_hidden.activeSelf == running) also_hidden.SetActive(!running);
        if (running)
        {
            if (!play_panel.activeSelf) return;
            play_panel.SetActive(false);
            _hidden = true;
            return;
        }
        if (!_hidden) return;
        _hidden = false;
        bool stillPlaying = gui is null || (gui.Mode == 0 && !gui.is_game_ended);
        if (stillPlaying) play_panel.SetActive(true);
    }
}
