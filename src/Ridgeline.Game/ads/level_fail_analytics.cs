using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>On the failure panel: every failure is reported.</summary>
public class level_fail_analytics : Behaviour
{
    protected override void OnEnable() => Analytics.CustomEvent("Level_Fail", LevelAnalytics.Level(GameManager.level_no));
}
