namespace Ridgeline.Game;

/// <summary>The banner every screen asks the ad manager for.</summary>
public enum BANNERTYPE
{
    LevelSelectionBanner = 0,
    LevelLoadBanner = 1,
    PauseBanner = 2,
    LevelEndBanner = 3,
    SimpleBanner = 4,
    NoBanner = 5,
}

/// <summary>The full-screen ad every screen asks the ad manager for.</summary>
public enum INTERSTITIALTYPE
{
    SettingsInterstitial = 0,
    ExitInterstitial = 1,
    LevelStartInterstitial = 2,
    PauseInterstitial = 3,
    LevelEndInterstitial = 4,
    SimpleInterstitial = 5,
}

/// <summary>What the screens ask of the ad manager on the persistent object tagged "ads_obj".</summary>
public interface IAdManager
{
    void ShowBanner(BANNERTYPE type);
    void HideBanner();
    void ShowInterstitial(INTERSTITIALTYPE type, bool dateChecker);
}
