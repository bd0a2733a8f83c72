using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The not-enough-coins panel a purchase opens when the balance is short: its OK button, its value
/// refresh and its record of the panel that opened it.
/// </summary>
public partial class nec_selection : Behaviour
{
    /// <summary>The main menu's cross-promotion area, shown again when the panel closes over the main menu.</summary>
    public GameObject? adv_panel;
    public GameObject? main_menu_panel;
    /// <summary>The panel that opened this one (only recorded: closing does not reopen it).</summary>
    public GameObject? prev_panel;
    /// <summary>The persistent ad object (tagged "ads_obj").</summary>
    public GameObject? ads_obj;

    protected override void Start()
    {
        ads_obj = GameObject.FindWithTag("ads_obj");
        OnStarted();
    }

    /// <summary>Before the first frame, after <see cref="ads_obj"/> is found: room for the panel's rewarded-video offer.</summary>
    partial void OnStarted();

    public void ok_pressed()
    {
        if (main_menu_panel != null && main_menu_panel.activeInHierarchy && adv_panel != null) adv_panel.SetActive(true);
        gameObject.SetActive(false);
    }

    public void set_prev_panel(GameObject setter_obj) => prev_panel = setter_obj;

    /// <summary>Refreshes every value label in the scene.</summary>
    public void show_val() => store_selection.refresh_all_labels();
}
