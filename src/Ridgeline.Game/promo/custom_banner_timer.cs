/*
 * Rotates house promotions in a banner that AdManager events show and hide. Enabling subscribes
 * the two handlers and has the three lists filled from the server object; showing starts a
 * coroutine that draws a slot every 3 seconds, and hiding stops it. The slot in rand_ ties
 * picture, name and link together, so the lists must stay aligned by index.
 */
using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;
using Random = Ridgeline.Platform.Random;

namespace Ridgeline.Game;

/// <summary>The house banner: a bar with one of the maker's games, a new one every 3 seconds.</summary>
public class custom_banner_timer : Behaviour
{
    public GameObject? banner_obj;
    public Image? icon;
    public Text? game_name;
    public List<Sprite?> game_images = new();
    public List<string?> game_names = new();
    public List<string?> games_links = new();
    private int rand_;
    private Get_Data_From_Server? server_script;
    private GameObject? ads_obj;

    public int shown_slot => rand_;

    protected override void Awake() => gameObject.tag = "custom_banner_timer";

    protected override void OnEnable()
    {
        ads_obj = HousePromotion.AdsObject();
        server_script = ads_obj?.GetComponent<Get_Data_From_Server>();
        AdManager.On_Show_Custom_Banner += on_btn_banner;
        AdManager.On_Hide_Custom_Banner += close_btn_banner;
        HousePromotion.CopyIcons(server_script, game_images, games_links, game_names);
    }

    protected override void OnDisable()
    {
        // Pairs with the subscriptions in OnEnable; without it the events would still reach a
        // disabled banner, and each new enable would add another call per event.
        AdManager.On_Show_Custom_Banner -= on_btn_banner;
        AdManager.On_Hide_Custom_Banner -= close_btn_banner;
    }

    protected override void Start()
    {
        if (HousePromotion.Online) return;
        StopAllCoroutines();
        banner_obj?.SetActive(false);
    }

    public void on_btn_banner()
    {
        // Ends a rotation already running, so a repeated show event does not leave two loops
        // changing the same banner.
        StopAllCoroutines();
        if (!HousePromotion.Online) { banner_obj?.SetActive(false); return; }
        rand_ = Random.Range(1, 17);
        StartCoroutine(assign_random_game());
    }

    public IEnumerator assign_random_game()
    {
        while (true)
        {
            banner_obj?.SetActive(true);
            // The upper bound is exclusive: slots 1 to 16 can come up, index 0 cannot.
            rand_ = Random.Range(1, 17);
            var picture = HousePromotion.At(game_images, rand_);
            // An empty slot leaves the previous picture and name up, and the loop tries another
            // slot after the wait.
            if (picture is not null)
            {
                if (icon is not null) icon.sprite = picture;
                if (game_name is not null) game_name.text = HousePromotion.At(game_names, rand_) ?? "";
            }
            yield return new WaitForSeconds(3f);
        }
    }

    public void close_btn_banner()
    {
        StopAllCoroutines();
        if (banner_obj is null) { if (Debug.isDebugBuild) Debug.Log("Banner obj not assigned"); return; }
        banner_obj.SetActive(false);
    }

    public void open_link() => HousePromotion.Open(HousePromotion.At(games_links, rand_));
}
