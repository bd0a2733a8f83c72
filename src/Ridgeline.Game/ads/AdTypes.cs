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

/// <summary>Advertising start-up on the persistent ad object: the consent answer and initialisation.</summary>
public interface IAdStartup
{
    /// <summary>Hands the video-ad network one consent entry (category "gdpr", entry "consent", "true" or "false").</summary>
    void SetConsentMetaData(string category, string key, string value);
    void InitializeAds();
}

/// <summary>The release gate: opens the ads once the release date has passed outside the excluded country.</summary>
public interface IReleaseGate
{
    int expected_year { get; set; }
    void Check_For_Release();
}
