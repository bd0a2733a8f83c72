/*
 * Sends a level-start event only when the current level equals the stored next one: with 3 stored,
 * level 3 reports and stores 4, while levels 2 and 5 send nothing.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Reports each level's first start once, in the order the levels are first reached.</summary>
public class level_Start_analytics : Behaviour
{
    public Get_Data_From_Server? server_script;

    protected override void Start()
    {
        server_script = LevelAnalytics.Server();
        int level = GameManager.level_no;
        // Level 0 becomes 1.
        if (level <= 0) { GameManager.level_no = level + 1; level = GameManager.level_no; }
        int next = PlayerPrefs.GetInt(StoredKeys.level_start_count, 1);
        if (next != level || server_script is null) return;
        Analytics.CustomEvent(server_script.account_name_is + "_Level_Start", LevelAnalytics.Level(next));
        PlayerPrefs.SetInt(StoredKeys.level_start_count, next + 1);
    }
}
