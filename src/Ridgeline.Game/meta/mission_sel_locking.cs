using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The open and locked marks of the three missions, from "levels_unlocked".</summary>
public class mission_sel_locking : Behaviour
{
    public static int levels_in_mission = 30;

    public int levels_unlocked = 1;
    public Text? obj_text;
    public GameObject?[] mission_unlocked = new GameObject?[3];
    public GameObject?[] mission_locked = new GameObject?[3];

    /// <summary>Mission <paramref name="m"/> (from 0) is open once "levels_unlocked" / 30 reaches it.</summary>
    public static bool is_open(int m, int levelsUnlocked) => levelsUnlocked / levels_in_mission >= m;

    protected override void OnEnable()
    {
        levels_unlocked = PlayerPrefs.GetInt(StoredKeys.levels_unlocked);
        for (int m = 0; m <= 2; m++)
        {
            bool open = is_open(m, levels_unlocked);
            if (m < mission_unlocked.Length && mission_unlocked[m] != null) mission_unlocked[m]!.SetActive(open);
            if (m < mission_locked.Length && mission_locked[m] != null) mission_locked[m]!.SetActive(!open);
            play_fx.send("Click");
        }
    }
}
