using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The thin layer over the platform's video-ad network: initialisation with the game's account, the
/// ready checks and shows of its placements, and the finish callback that grants a pending reward.
/// </summary>
public class ReelnetAds : Behaviour, IVideoAdListener
{
    public bool TestingMode;
    public string GameId = "4810472";
    public string InitPlacementId_MainMenu = "menu_interstitial";
    public string InitPlacementId_GameEnd = "game_end_interstitial";
    public string InitPlacementId_LevelStart = "level_start_interstitial";
    public string RewardVideoPlacementId_LevelEnd = "rewarded_level_end";
    public string RewardVideoPlacementId_NotEnoughCoins = "rewarded_not_enough_coins";

    public void InitializeReelnetAds()
    {
        TestingMode = Debug.isDebugBuild;
        Advertisement.AddListener(this);
        Advertisement.Initialize(GameId, TestingMode, new[]
        {
            new VideoPlacement(InitPlacementId_MainMenu, true),
            new VideoPlacement(InitPlacementId_GameEnd, true),
            new VideoPlacement(InitPlacementId_LevelStart, true),
            new VideoPlacement(RewardVideoPlacementId_LevelEnd, false),
            new VideoPlacement(RewardVideoPlacementId_NotEnoughCoins, false),
        });
    }

    public bool IsPlacementReady(string placement) => Advertisement.IsReady(placement);

    public void ShowPlacement(string placement) => Advertisement.Show(placement);

    private bool IsRewarded(string placement) => placement == RewardVideoPlacementId_LevelEnd || placement == RewardVideoPlacementId_NotEnoughCoins;

    public void OnVideoAdFinish(string placementId, ShowResult result)
    {
        // only a rewarded placement settles the pending reward: watched through, it pays; skipped or
        // failed, the offer is dropped so no later video pays it by mistake
        if (!IsRewarded(placementId)) return;
        var manager = GetComponent<AdManager>();
        if (manager?.DoubleCoinsButtonObj is not { } button) return;
        manager.DoubleCoinsButtonObj = null;
        if (result == ShowResult.Finished) button.GetComponent<reward_video_interface>()?.VideoAdCompleted();
    }

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdError(string message) { }
    public void OnVideoAdStart(string placementId) { }

    protected override void OnDestroy() => Advertisement.RemoveListener(this);
}
