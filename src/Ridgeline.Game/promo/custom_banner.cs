/*
 * Keeps at most one of its banners active: ShowRandom hides the whole set before activating a
 * random entry, and closing hides them all.
 */
using System.Collections.Generic;
using Ridgeline.Platform;
using Random = Ridgeline.Platform.Random;

namespace Ridgeline.Game;

/// <summary>A set of promotion banners, one shown at random, with links to the maker's games.</summary>
public class custom_banner : Behaviour
{
    public List<GameObject?> banners = new();
    public GameObject? ads_Object;

    protected override void OnEnable()
    {
        gameObject.tag = "custom_banner";
        if (HousePromotion.Online) ShowRandom();
        ads_Object = HousePromotion.AdsObject();
        HideAll();
    }

    public void more_game_pressed_1() => Application.OpenURL(links.more_games_link1);
    /// <summary>
    /// Stray spaces and line feeds are removed first, since StoreAddress refuses an id that
    /// contains them.
    /// </summary>
    public void open_link(string package_id) => HousePromotion.Open(Get_Data_From_Server.StoreAddress(Get_Data_From_Server.clean(package_id)));

    public void on_btn_banner()
    {
        if (HousePromotion.Online) ShowRandom();
    }

    public void close_btn_banner() => HideAll();

    private void HideAll()
    {
        foreach (var b in banners) b?.SetActive(false);
    }

    private void ShowRandom()
    {
        HideAll();
        // An empty set has no valid index to draw, so it stops here; drawing a null entry below
        // leaves nothing shown.
        if (banners.Count == 0) return;
        banners[Random.Range(0, banners.Count)]?.SetActive(true);
    }
}
