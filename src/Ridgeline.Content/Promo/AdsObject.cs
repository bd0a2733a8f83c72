using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Promo;

/// <summary>
/// The persistent ads object (tag "ads_obj"): the house-ad catalogue, the ad manager, the video-ad
/// layer and the ad counters, plus the release gate. The first scene makes it; a scene opened
/// directly (from the command line) makes it when none survived from an earlier scene.
/// </summary>
public static class AdsObject
{
    /// <summary>The ads object of this run, made now if there is none yet.</summary>
    public static GameObject Ensure()
    {
        var existing = GameObject.FindWithTag("ads_obj");
        if (existing is not null) return existing;
        var go = Build();
        // without the first scene's consent dialog this run, a stored answer still counts
        if (PlayerPrefs.HasKey(StoredKeys.PlayerConsent)) Initialise(go, PlayerPrefs.GetInt(StoredKeys.PlayerConsent) != 0);
        return go;
    }

    /// <summary>A new ads object; its catalogue starts downloading when it wakes.</summary>
    public static GameObject Build()
    {
        Reels.Install();
        var go = new GameObject("ads_obj") { tag = "ads_obj" };
        go.AddComponent<Get_Data_From_Server>();
        go.AddComponent<AdManager>();
        go.AddComponent<ReelnetAds>();
        go.AddComponent<Ads_Count_Analytics>();
        go.AddComponent<read_date>();
        return go;
    }

    /// <summary>Hands the player's consent to the video network and initialises it.</summary>
    public static void Initialise(GameObject ads, bool consent)
    {
        var data = new MetaData("gdpr");
        data.Set("consent", consent ? "true" : "false");
        Advertisement.SetMetaData(data);
        ads.GetComponent<AdManager>()?.InitializeAds();
    }
}
