using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>What the house-ad presenters share: the connection test, the catalogue and the links they open.</summary>
internal static class HousePromotion
{
    /// <summary>The privacy page of the video-ad network the house ads name.</summary>
    public const string AdNetworkPrivacyPage = "https://ridgeline-sniper.example/privacy/video-ads";

    public static bool Online => Application.internetReachability != NetworkReachability.NotReachable;

    public static GameObject? AdsObject() => GameObject.FindWithTag("ads_obj");

    public static Get_Data_From_Server? Catalogue() => AdsObject()?.GetComponent<Get_Data_From_Server>();

    public static T? At<T>(List<T?> list, int i) where T : class => i >= 0 && i < list.Count ? list[i] : null;

    /// <summary>Copies the downloaded icons 1–16 (with their links and names) over the built-in ones.</summary>
    public static void CopyIcons(Get_Data_From_Server? server, List<Sprite?> images, List<string?> links, List<string?> names)
    {
        if (server is null) return;
        Grow(images, 17); Grow(links, 17); Grow(names, 17);
        for (int i = 1; i <= 16; i++)
        {
            var icon = At(server.native_images, i);
            if (icon is null) continue;
            images[i] = icon;
            links[i] = At(server.native_links, i);
            names[i] = At(server.native_names, i);
        }
    }

    public static void Grow<T>(List<T?> list, int n) where T : class
    {
        while (list.Count < n) list.Add(null);
    }

    public static void Open(string? link)
    {
        if (string.IsNullOrEmpty(link)) { Debug.Log("House ads: this slot has no link"); return; }
        Application.OpenURL(link);
    }
}
