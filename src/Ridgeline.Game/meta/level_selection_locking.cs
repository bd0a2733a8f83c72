using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The open and locked marks of the 30 level buttons of the mission the menu shows.</summary>
public class level_selection_locking : Behaviour
{
    public int mission_selected = 1;
    public int levels_unlocked = 1;
    /// <summary>Entries 1 to 30 (entry 0 holds no level).</summary>
    public GameObject?[] unlocked_levels = new GameObject?[31];
    public GameObject?[] locked_levels = new GameObject?[31];

    /// <summary>How many levels of mission <paramref name="mission"/> are open for a stored "levels_unlocked".</summary>
    public static int open_in_mission(int levelsUnlocked, int mission)
    {
        int a = levelsUnlocked;
        int b = a / mission_sel_locking.levels_in_mission;
        if (b == mission) return a % mission_sel_locking.levels_in_mission;
        if (b < mission) return 0;
        return a;
    }

    protected override void OnEnable()
    {
        levels_unlocked = PlayerPrefs.GetInt(StoredKeys.levels_unlocked);
        mission_selected = main_menu_1.mission_no;
        int a = open_in_mission(levels_unlocked, mission_selected);
        for (int i = 1; i <= 30; i++)
        {
            if (i < unlocked_levels.Length && unlocked_levels[i] != null) unlocked_levels[i]!.SetActive(a >= i);
            if (i < locked_levels.Length && locked_levels[i] != null) locked_levels[i]!.SetActive(a < i);
        }
        play_fx.send("Click");
    }
}
