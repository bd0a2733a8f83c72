/*
 * Decides which ad answers a screen's request. ShowInterstitial maps the request to a priority
 * list and a placement, and Walk shows the first entry that can serve it: a ready video through
 * the ReelnetAds component on the same object, or a static event that the house ads subscribe to.
 * Rewarded videos go straight to their placement, and the button waiting in DoubleCoinsButtonObj
 * is paid later by the finish callback in ReelnetAds. Network videos that are shown are counted
 * through Ads_Count_Analytics.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Every ad request of the game, on the persistent object tagged "ads_obj". Interstitials walk a
/// fixed priority list: a ready network video first where the list says "Reelnet", the game's own
/// house interstitial otherwise. Typed banners stay with the banner network while it is available;
/// the house banner answers the plain ones. Nothing is requested without a network connection.
/// </summary>
public class AdManager : Behaviour, IAdManager
{
    public delegate void Show_Custom_Interstitial();
    public delegate void Hide_Custom_Banner();
    public delegate void Show_Custom_Banner();

    public bool NativeFound;
    public static bool IsBannerOnScreen;
    public bool IsAdmobAvailable = true;
    private readonly string[] MainMenuInitPriority = { "Reelnet", "Server" };
    private readonly string[] LevelLoadInitPriority = { "Admob", "Server" };
    private readonly string[] LevelEndInitPriority = { "Reelnet", "Server" };
    private readonly string[] PauseInitPriority = { "Reelnet", "Server" };

    /// <summary>
    /// These events are static, so subscribers outlive any one manager until they unsubscribe or
    /// ResetEvents runs; raising one with no subscriber does nothing.
    /// </summary>
    public static event Show_Custom_Interstitial? On_Show_Custom_Interstitial;
    public static event Hide_Custom_Banner? On_Hide_Custom_Banner;
    public static event Show_Custom_Banner? On_Show_Custom_Banner;

    /// <summary>The rewarded-video button waiting for its reward.</summary>
    public GameObject? DoubleCoinsButtonObj;

    private ReelnetAds? Reelnet => GetComponent<ReelnetAds>();
    private static bool Online => Application.internetReachability != NetworkReachability.NotReachable;

    public void InitializeAds()
    {
        if (Reelnet is { } r) r.InitializeReelnetAds();
        else Debug.LogWarning("AdManager: no ReelnetAds beside it; no video ads");
    }

    public void ShowInterstitial(INTERSTITIALTYPE Pr_InitType, bool DateChecker)
    {
        if (!Online) return;
        // Only callers that pass DateChecker are held back by the release gate.
        if (DateChecker && !read_date.dev_release) return;
        var r = Reelnet;
        switch (Pr_InitType)
        {
            case INTERSTITIALTYPE.SettingsInterstitial:
            case INTERSTITIALTYPE.ExitInterstitial:
                Walk(MainMenuInitPriority, r?.InitPlacementId_MainMenu, false); break;
            case INTERSTITIALTYPE.LevelStartInterstitial:
                Walk(LevelLoadInitPriority, r?.InitPlacementId_LevelStart, true); break;
            case INTERSTITIALTYPE.PauseInterstitial:
                Walk(PauseInitPriority, r?.InitPlacementId_LevelStart, false); break;
            case INTERSTITIALTYPE.LevelEndInterstitial:
                Walk(LevelEndInitPriority, r?.InitPlacementId_GameEnd, false); break;
            default:
                show_custom_inst(); break;
        }
    }

    /// <summary>
    /// Shows at most one ad. With { "Reelnet", "Server" } a ready placement is shown and ends the
    /// walk; a missing component, null placement or unready video moves on to "Server", which
    /// raises the house interstitial. For the level start list "Admob" is skipped, so "Server"
    /// answers.
    /// </summary>
    private void Walk(string[] priority, string? placement, bool levelStartList)
    {
        foreach (var entry in priority)
        {
            if (entry == "Reelnet")
            {
                var r = Reelnet;
                if (r is not null && placement is not null && r.IsPlacementReady(placement))
                {
                    r.ShowPlacement(placement);
                    Count("reelnet");
                    return;
                }
                continue;
            }
            if (entry == "Admob" && levelStartList) continue;
            show_custom_inst();
            return;
        }
    }

    public void ShowBanner(BANNERTYPE Pr_BannerType)
    {
        // Offline the call ends before HideBanner, so a banner already showing is left alone.
        if (!Online) return;
        HideBanner();
        // Relies on the enum's order: the four screen banners, 0 to 3, sort below SimpleBanner at
        // 4. While IsAdmobAvailable is true they stop here, after the house banner was told to
        // hide.
        if (IsAdmobAvailable && Pr_BannerType < BANNERTYPE.SimpleBanner) return;
        On_Show_Custom_Banner?.Invoke();
    }

    public void HideBanner()
    {
        IsBannerOnScreen = false;
        On_Hide_Custom_Banner?.Invoke();
    }

    public bool IsRewardedVideiLoaded_Victory() => Online && Reelnet is { } r && r.IsPlacementReady(r.RewardVideoPlacementId_LevelEnd);
    public bool IsRewardedVideiLoaded_NotEnoughCoins() => Online && Reelnet is { } r && r.IsPlacementReady(r.RewardVideoPlacementId_NotEnoughCoins);

    /// <summary>
    /// The caller must set DoubleCoinsButtonObj first. If no video can be shown the button is
    /// forgotten here, since otherwise the next rewarded video to finish would pay it.
    /// </summary>
    public void ShowRewardVideoAd_Victory()
    {
        if (IsRewardedVideiLoaded_Victory()) { Reelnet!.ShowPlacement(Reelnet!.RewardVideoPlacementId_LevelEnd); Count("reward"); }
        else DoubleCoinsButtonObj = null;
    }

    public void ShowRewardVideoAd_NotEnoughCoins()
    {
        if (IsRewardedVideiLoaded_NotEnoughCoins()) { Reelnet!.ShowPlacement(Reelnet!.RewardVideoPlacementId_NotEnoughCoins); Count("reward"); }
        else DoubleCoinsButtonObj = null;
    }

    public static void show_custom_inst() => On_Show_Custom_Interstitial?.Invoke();

    public void SHOW_Init() => Walk(LevelEndInitPriority, Reelnet?.InitPlacementId_GameEnd, false);
    public void SHOW_Banner_Test() => ShowBanner(BANNERTYPE.LevelSelectionBanner);

    /// <summary>
    /// The kind must be one that Push_Ad_Data knows; without the counter component nothing is
    /// recorded.
    /// </summary>
    private void Count(string kind) => GetComponent<Ads_Count_Analytics>()?.Push_Ad_Data(kind);

    /// <summary>Forgets every subscriber (a new run in the same process, as tests make).</summary>
    public static void ResetEvents()
    {
        On_Show_Custom_Interstitial = null;
        On_Hide_Custom_Banner = null;
        On_Show_Custom_Banner = null;
        IsBannerOnScreen = false;
    }
}
