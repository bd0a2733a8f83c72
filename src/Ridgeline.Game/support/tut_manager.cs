using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The early missions' hint helper on the object tagged "tut_manager": the mission start sends it
/// <c>custom_start</c>; it remembers the main camera and, on the first three missions, goes over the
/// living soldiers for the enemy hint (which shows nothing).
/// </summary>
public class tut_manager : Behaviour
{
    public bool should_show_help;
    public GameObject? main_camera_obj;
    public Texture2D? circle_tex;
    public Texture2D? circle_texR;
    public GameObject? enemy_hint_obj;

    private readonly List<GameObject> _soldiers = new();

    /// <summary>Soldiers the last hint pass went over.</summary>
    public int hinted_soldiers { get; private set; }

    public void custom_start()
    {
        var cam = Camera.main;
        main_camera_obj = cam is not null ? cam.gameObject : GameObject.FindWithTag("MainCamera");
        if (GameManager.level_no <= 3) show_enemy_hints();
    }

    public void stop_help()
    {
        should_show_help = false;
        gameObject.SetActive(false);
    }

    private void show_enemy_hints()
    {
        GameObject.FindGameObjectsWithTag("enemy_soldier", _soldiers);
        hinted_soldiers = _soldiers.Count;
        _soldiers.Clear();
    }
}
