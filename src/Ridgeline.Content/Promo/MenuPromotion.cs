using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Promo;

/// <summary>The main menu's promotion: the more-games area (its "adv_panel"), the house interstitial and banner.</summary>
public static class MenuPromotion
{
    public const string AreaName = "adv_panel";

    public static RectTransform Add(RectTransform menu)
    {
        AdsObject.Ensure();
        var area = HouseAdWidgets.MoreGamesArea(menu, AreaName, UiAnchor.Left, new Vector2(18f, -10f));
        HouseAdWidgets.Interstitial();
        HouseAdWidgets.Banner();
        return area;
    }
}
