/*
 * Runs one coroutine while the widget is enabled, drawing a random index every 2 seconds and
 * showing that game's picture and name. The package id goes into pkg_id, from which open_link
 * builds the store address when called. Disabling stops the coroutine and enabling starts a new
 * one.
 */
using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;
using Random = Ridgeline.Platform.Random;

namespace Ridgeline.Game;

/// <summary>A promotion widget cycling through its built-in games every 2 seconds.</summary>
public class custom_ad_static : Behaviour
{
    public GameObject? icon;
    public Text? game_name;
    public List<Sprite?> game_images = new();
    public List<string?> game_names = new();
    public List<string?> games_links = new();
    private string pkg_id = "";

    public string shown_package => pkg_id;

    protected override void OnEnable() => StartCoroutine(assign_random_game());

    public IEnumerator assign_random_game()
    {
        while (true)
        {
            // An empty list ends the routine; enabling the widget again restarts it.
            if (game_images.Count == 0 || game_names.Count == 0 || games_links.Count == 0)
            {
                if (Debug.isDebugBuild) Debug.Log("Check Arrays lengths");
                yield break;
            }
            // The index is bounded by the images alone. At returns null past the end of a shorter
            // list and that part keeps its value: with 5 images and 3 names, index 4 leaves the
            // name unchanged.
            int a = Random.Range(0, game_images.Count);
            var picture = HousePromotion.At(game_images, a);
            var image = icon?.GetComponent<Image>();
            if (picture is null) { if (Debug.isDebugBuild) Debug.Log(a + " index of images is null"); }
            else if (image is not null) image.sprite = picture;
            var name = HousePromotion.At(game_names, a);
            if (string.IsNullOrEmpty(name)) { if (Debug.isDebugBuild) Debug.Log(a + " index of games name is null"); }
            else if (game_name is not null) game_name.text = name;
            var link = HousePromotion.At(games_links, a);
            if (string.IsNullOrEmpty(link)) { if (Debug.isDebugBuild) Debug.Log(a + " index of games link is null"); }
            else pkg_id = link;
            yield return new WaitForSeconds(2f);
        }
    }

    /// <summary>
    /// StoreAddress gives empty text for a malformed id, and Open then only logs.
    /// </summary>
    public void open_link() => HousePromotion.Open(Get_Data_From_Server.StoreAddress(pkg_id));
    public void open_sponsored_link() => Application.OpenURL(HousePromotion.AdNetworkPrivacyPage);

    protected override void OnDisable() => StopAllCoroutines();
    protected override void OnDestroy() => StopAllCoroutines();
}
