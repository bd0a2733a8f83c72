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
        return iris.gameObject;
    }
}

/// <summary>Shows the scope picture while the weapon is zoomed, switched in the dark of the scope transition.</summary>
public class scope_panel_switch : Behaviour
{
    public GameObject? zoom_panel;

    public void swap_scope() => zoom_panel?.SetActive(Gun.Zooming);

    protected override void Update()
    {
        // the weapon lowers its scope in several ways; never leave the picture up without it
        if (!Gun.Zooming && zoom_panel is not null && zoom_panel.activeSelf) zoom_panel.SetActive(false);
    }
}

/// <summary>Desktop keys of a mission: Esc pauses and resumes; T, H and G call an air strike, use a medic kit and open the rockets.</summary>
public class mission_keys : Behaviour
{
    private InGameGUI? _gui;

    protected override void Start() => _gui = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();

    protected override void Update()
    {
        if (_gui is null || _gui.is_game_ended) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (_gui.Mode == 0) _gui.paused_btn_pressed();
            else if (_gui.Mode == 1) _gui.resume_pressed();
        }
        if (_gui.Mode != 0) return;
        if (Input.GetKeyDown(KeyCode.T)) _gui.air_strike_pressed();
        if (Input.GetKeyDown(KeyCode.H)) _gui.medi_kit_pressed();
        if (Input.GetKeyDown(KeyCode.G)) _gui.buy_rockets();
        // development builds: mark every wave as released, so clearing the field wins the mission
        if (Debug.isDebugBuild && Input.GetKeyDown(KeyCode.F9))
        {
            GameManager.waves_completed = true;
            Debug.Log("mission keys: every wave marked as released");
        }
    }
}
