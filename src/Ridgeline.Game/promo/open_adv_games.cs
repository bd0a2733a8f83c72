using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Buttons that open a promoted game's store page by its package id.</summary>
public class open_adv_games : Behaviour
{
    public void open_link(string package_id)
    {
        if (Application.platform == RuntimePlatform.IPhonePlayer)
        {
            Debug.Log("House ads: store pages by number are not opened on this platform");
            return;
        }
        // every desktop opens the store's web page
        HousePromotion.Open(Get_Data_From_Server.StoreAddress(Get_Data_From_Server.clean(package_id)));
    }
}
