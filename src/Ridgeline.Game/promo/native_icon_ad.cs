/*
 * Rotates promoted games through a menu icon while its object is enabled. OnEnable hides the
 * object when offline; otherwise it has the lists filled from the catalogue, unless
 * server_games_off keeps them as they were set, and starts the coroutine. Each pass stores its
 * slot in rand_, which open_link uses to find the matching link.
 */
using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;
using Random = Ridgeline.Platform.Random;

namespace Ridgeline.Game;

/// <summary>A menu icon of the maker's games, a new one every 3 seconds; it stops on an empty slot.</summary>
public class native_icon_ad : Behaviour
{
    public bool server_games_off;
    public Image? icon;
    public Text? game_name;
    public List<Sprite?> game_images = new();
    public List<string?> game_names = new();
    public List<string?> games_links = new();
    private int rand_;
    private Get_Data_From_Server? server_script;

    public int shown_slot => rand_;

    protected override void OnEnable()
    {
        if (!HousePromotion.Online) { gameObject.SetActive(false); return; }
        server_script = HousePromotion.Catalogue();
        if (!server_games_off) HousePromotion.CopyIcons(server_script, game_images, games_links, game_names);
        StartCoroutine(assign_random_game());
    }

    public IEnumerator assign_random_game()
    {
        while (true)
        {
            rand_ = Random.Range(1, 17);
            var picture = HousePromotion.At(game_images, rand_);
            // Ends the rotation until the object is enabled again; the icon keeps what it last
            // showed.
            if (picture is null) yield break;
            if (icon is not null)
            {
                icon.sprite = picture;
                if (game_name is not null) game_name.text = HousePromotion.At(game_names, rand_) ?? "";
            }
            yield return new WaitForSeconds(3f);
        }
    }

    public void open_link() => HousePromotion.Open(HousePromotion.At(games_links, rand_));
    public void open_sponsored_link() => Application.OpenURL(HousePromotion.AdNetworkPrivacyPage);

    /// <summary>
    /// Re-enabling starts a new loop, so the old one must end here.
    /// </summary>
    protected override void OnDisable() => StopAllCoroutines();
    protected override void OnDestroy() => StopAllCoroutines();
}
