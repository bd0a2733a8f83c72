using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The player's fire and zoom input on the player object (tagged "Player"): the fire button calls
/// <see cref="shoot_pressed"/> every frame it is held, the weapon asks for a zoom toggle with the
/// message <see cref="zoom_pressed"/>, and while the mission plays the zoom slider past 0.05 zooms in
/// and back to 0.05 or below zooms out, each time with the fade of the scope transition.
/// </summary>
public class FPSInputController : Behaviour
{
    /// <summary>The weapon handler on this object.</summary>
    public GunHanddle? gunHanddle;
    /// <summary>The zoom slider widget, value 0 to 1.</summary>
    public Slider? zoom_slider;
    /// <summary>The slider is past its threshold and the zoom was turned on by it.</summary>
    public bool called;
    public InGameGUI? gui_script;

    private bool _reportedNoHanddle;

    protected override void Start()
    {
        if (gunHanddle is null || !gunHanddle) gunHanddle = GetComponent<GunHanddle>();
        gui_script = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
    }

    protected override void Update()
    {
        if (gui_script is null || !gui_script) gui_script = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
        if (gui_script is not null && gui_script.Mode != 0) return;
        if (zoom_slider is null || !zoom_slider) return;

        float value = zoom_slider.value;
        // the weapon lowers its own scope when the slider comes back down, so each toggle here only
        // goes the way the slider asks: a second toggle would raise the scope again
        if (value >= 0.05f && !called)
        {
            called = true;
            if (!Gun.Zooming) Handdle()?.Zoom();
            FadeIn();
        }
        else if (value <= 0.05f && called)
        {
            called = false;
            if (Gun.Zooming) Handdle()?.Zoom();
            FadeIn();
        }
    }

    /// <summary>The fire button is held: one shot if the weapon is ready; finishes the firing lesson.</summary>
    public void shoot_pressed()
    {
        Handdle()?.Shoot();
        if (PlayerPrefs.GetInt(StoredKeys.tut) == 3)
            GameObject.FindWithTag("tutorial")?.SendMessage("complete_tut");
    }

    /// <summary>Sent upwards by the weapon: toggles the zoom.</summary>
    public void zoom_pressed()
    {
        Handdle()?.Zoom();
    }

    private GunHanddle? Handdle()
    {
        if (gunHanddle is not null && gunHanddle) return gunHanddle;
        gunHanddle = GetComponent<GunHanddle>();
        if (gunHanddle is null && !_reportedNoHanddle)
        {
            _reportedNoHanddle = true;
            Debug.LogError("FPSInputController: no GunHanddle on the player object; fire and zoom do nothing");
        }
        return gunHanddle;
    }

    private static void FadeIn() => GameObject.FindWithTag("fade")?.SendMessage("fade_in");
}
