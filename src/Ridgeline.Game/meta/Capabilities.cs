namespace Ridgeline.Game;

/// <summary>Hands the game's share text to the platform's share sheet.</summary>
public interface IShareSheet
{
    void share_game();
}

/// <summary>The rate-or-more-games button, reconfigured after the player answers the rate question.</summary>
public interface IRateUsCheck
{
    void Do_Rate_Us_Things();
}

/// <summary>Reports a completed mission to the analytics service.</summary>
public interface ILevelCompleteAnalytics
{
    void push_level_complete_data(int mission);
}
