/*
 * Keeps a stored counter per ad kind and sends it as an analytics event named after the account
 * and the kind. The small LevelAnalytics helper finds the account's component and builds the level
 * data for the level events too.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Counts every ad shown per kind and reports it with the running count before this one.</summary>
public class Ads_Count_Analytics : Behaviour
{
    public Get_Data_From_Server? server_script;

    public void Push_Ad_Data(string Ad_is)
    {
        server_script ??= LevelAnalytics.Server();
        // Without the account component the ad is neither reported nor counted.
        if (server_script is null) return;
        (string key, string suffix) = Ad_is switch
        {
            "admob" => (StoredKeys.Admob_ad_count, "_For_Admob"),
            "reelnet" => (StoredKeys.Reelnet_ad_count, "_For_Reelnet"),
            "home" => (StoredKeys.Home_ad_count, "_For_Home"),
            "reward" => (StoredKeys.Reward_ad_count, "_For_Reward"),
            _ => ("", ""),
        };
        if (key.Length == 0) return;
        // The first ad of a kind reports 1 and stores 2 for the next.
        int n = PlayerPrefs.GetInt(key, 1);
        Analytics.CustomEvent(server_script.account_name_is + suffix, new Dictionary<string, object> { ["_Ad_count"] = n });
        PlayerPrefs.SetInt(key, n + 1);
    }
}

internal static class LevelAnalytics
{
    public static Get_Data_From_Server? Server() => GameObject.FindWithTag("ads_obj")?.GetComponent<Get_Data_From_Server>();

    public static Dictionary<string, object> Level(int n) => new() { ["level_number"] = n };
}
