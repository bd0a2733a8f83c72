using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The first mission's three instruction panels — look around, zoom, shoot — with their progress in
/// the stored "tut". The tutorial is retired: its first activation stores 100, so it never starts by
/// itself; the step operations still move "tut" on when a scene's buttons call them. The desktop
/// controls are shown on the start and pause panels instead.
/// </summary>
public class tutorial : Behaviour
{
    public GameObject? move_tut_panel;
    public GameObject? zoom_btn_panel;
    public GameObject? shoot_tut_panel;

    /// <summary>While set, the player's moving vantage point stands still.</summary>
    public static bool is_tut_running;

    protected override void Start()
    {
        PlayerPrefs.SetInt(StoredKeys.tut, 100);
        if (PlayerPrefs.GetInt(StoredKeys.tut) != 0) return;
        move_tut_panel?.SetActive(true);
        PlayerPrefs.SetInt(StoredKeys.tut, 1);
        is_tut_running = true;
    }

    public void move_tut() { }

    public void Zoom_tut()
    {
        move_tut_panel?.SetActive(false);
        zoom_btn_panel?.SetActive(true);
        PlayerPrefs.SetInt(StoredKeys.tut, 2);
    }

    public void zoom_move_tut()
    {
        PlayerPrefs.SetInt(StoredKeys.tut, 3);
        zoom_btn_panel?.SetActive(false);
        shoot_tut_panel?.SetActive(true);
    }

    public void complete_tut()
    {
        PlayerPrefs.SetInt(StoredKeys.tut, 5);
        shoot_tut_panel?.SetActive(false);
        is_tut_running = false;
        gameObject.SetActive(false);
    }
}
