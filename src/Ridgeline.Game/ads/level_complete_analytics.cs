/*
 * Sends a level-complete event on each call of push_level_complete_data, which looks for the
 * account component again if Start has not found it, and sends nothing without one.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>On the success panel: reports the first completion of a level.</summary>
public class level_complete_analytics : Behaviour, ILevelCompleteAnalytics
{
    public Get_Data_From_Server? server_script;

    protected override void Start() => server_script ??= LevelAnalytics.Server();

    public void push_level_complete_data(int level_no)
    {
        server_script ??= LevelAnalytics.Server();
        if (server_script is null) return;
        Analytics.CustomEvent(server_script.account_name_is + "_Level_Complete", LevelAnalytics.Level(level_no));
    }
}
