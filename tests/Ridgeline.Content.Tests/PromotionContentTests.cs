/*
 * Checks the promotion content in two ways: the built-in house ads are read straight from
 * PromoAssets, and the mission scene is opened directly to see that its ads object, panels and
 * advertisement reels are in place. Each test uses its own headless world.
 */
using System.Linq;
using Ridgeline.Content;
using Ridgeline.Content.Mission;
using Ridgeline.Content.Promo;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

[Collection("mission scene")]
public class PromotionContentTests
{
    [Fact]
    public void The_built_in_house_ads_fill_every_slot()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var built = PromoAssets.HouseAds();
        // Slots are numbered from 1, so index 0 is not checked; the pictures below follow the same
        // rule.
        for (int i = 1; i <= 16; i++)
        {
            Assert.NotNull(built.Icons[i]);
            Assert.StartsWith(Get_Data_From_Server.StorePrefix + "com.ridgeline.", built.Links[i]);
            Assert.False(string.IsNullOrWhiteSpace(built.Names[i]));
        }
        for (int n = 1; n <= 5; n++)
        {
            Assert.NotNull(built.Pictures[n]);
            Assert.NotNull(built.PictureLinks[n]);
        }
    }

    [Fact]
    public void A_mission_opened_directly_gets_the_ads_object_and_its_promotion_screens()
    {
        using var w = new World(new WorldOptions { LogToConsole = false, Seed = 3 });
        // Static, so it is set before the scene is built and put back to null in the finally
        // block, or later tests would inherit it.
        Get_Data_From_Server.promo_url_override = "";
        try
        {
            GameContent.RegisterAll();
            GameManager.level_no = 1;
            Time.timeScale = 1f;
            // the scene as built, before its first frame places the level's place
            w.SwitchScene(MissionScene.Name);
            var ads = GameObject.FindWithTag("ads_obj");
            Assert.NotNull(ads);
            Assert.NotNull(ads!.GetComponent<AdManager>());
            Assert.NotNull(ads.GetComponent<ReelnetAds>());
            var gui = GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
            Assert.NotNull(gui.adv_obj);
            Assert.NotNull(gui.more_game_panal);
            Assert.NotNull(gui.level_success_panel!.GetComponent<ILevelCompleteAnalytics>());
            Assert.NotNull(gui.level_fail_panel!.GetComponent<level_fail_analytics>());
            // Passing true includes inactive objects, needed because the panel may be hidden at
            // this point. Single also fails on a second offer.
            var offer = gui.level_success_panel.GetComponentsInChildren<reward_video_interface>(true).Single();
            Assert.True(offer.is_double_coins);
            Assert.Single(Object.FindObjectsOfType<Custom_Interstitial>(true));
            Assert.Equal(2, Advertisement.Network.Reels.Count);
            // Flattens the shots of both reels, so one missing picture in either fails.
            Assert.All(Advertisement.Network.Reels.SelectMany(r => r.Shots), s => Assert.NotNull(s.Picture));
        }
        finally { Get_Data_From_Server.promo_url_override = null; }
    }

}
