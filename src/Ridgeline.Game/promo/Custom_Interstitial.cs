/*
 * Shows a full-screen picture when AdManager raises On_Show_Custom_Interstitial, hiding the
 * network banner first. Start fills slots 1 and 2 from the download catalogue and decides
 * IsInGame; Show_Custom_Interstitial draws a slot, and the buttons end in Close, which hides the
 * picture and asks AdManager for the banner that BannerAfterClosing picks. A show request made
 * offline turns into a Close.
 */
using System.Collections.Generic;
using Ridgeline.Platform;
using Random = Ridgeline.Platform.Random;

namespace Ridgeline.Game;

/// <summary>
/// The full-screen house interstitial: one of five pictures of the maker's games (the first two
/// replaced by downloaded ones), opened by the ad manager's event and closed by its buttons, after
/// which it asks for the banner that suits the panel on screen.
/// </summary>
public class Custom_Interstitial : Behaviour
{
    public RawImage? inst_bg;
    public List<Texture2D?> inst_images = new();
    public List<string?> links = new();
    public GameObject? TimerImageObj;
    public GameObject? LevelStartPanel;
    public GameObject? PausePanel;
    public GameObject? VictoryPanel;
    public GameObject? FailPanel;
    public bool IsInGame;
    public string? SelectedLink;
    /// <summary>
    /// Static, so it outlives this component; Awake clears a value left by an earlier instance.
    /// </summary>
    public static bool custom_ins_started;
    public GameObject? ads_obj;
    public Get_Data_From_Server? server_obj;

    protected override void Awake()
    {
        ads_obj = HousePromotion.AdsObject();
        custom_ins_started = false;
        Close();
    }

    protected override void Start()
    {
        TakeCatalogue();
        HousePromotion.Grow(inst_images, 6);
        HousePromotion.Grow(links, 6);
        if (server_obj is not null)
            for (int i = 1; i <= 2; i++)
            {
                // Slots the catalogue has not filled by now keep their built-in picture and link.
                var picture = HousePromotion.At(server_obj.Selected_Inst_images, i);
                if (picture is null) continue;
                inst_images[i] = picture;
                // The link is replaced even by null, so a downloaded picture never keeps the
                // built-in game's link.
                links[i] = HousePromotion.At(server_obj.Selected_inst_links, i);
            }
        // Read once here; it is true only if all four panels are assigned, which the ! operators
        // in BannerAfterClosing depend on.
        IsInGame = LevelStartPanel is not null && PausePanel is not null && VictoryPanel is not null && FailPanel is not null
            && (LevelStartPanel.activeSelf || PausePanel.activeSelf || VictoryPanel.activeSelf || FailPanel.activeSelf);
    }

    protected override void OnEnable()
    {
        TakeCatalogue();
        // The event is static and would hold on to this object, so OnDisable has to remove the
        // handler again.
        AdManager.On_Show_Custom_Interstitial += Show_Custom_Interstitial;
        if (!HousePromotion.Online) Close();
    }

    protected override void OnDisable() => AdManager.On_Show_Custom_Interstitial -= Show_Custom_Interstitial;

    private void TakeCatalogue()
    {
        ads_obj = HousePromotion.AdsObject();
        server_obj = ads_obj?.GetComponent<Get_Data_From_Server>();
    }

    public void Show_Custom_Interstitial()
    {
        if (!HousePromotion.Online) { Close(); return; }
        TimerImageObj?.SetActive(true);
        custom_ins_started = true;
        ads_obj?.GetComponent<AdManager>()?.HideBanner();
        int a = Random.Range(1, 6);
        var picture = HousePromotion.At(inst_images, a);
        var link = HousePromotion.At(links, a);
        // Picture and link change together or not at all: if slot 3 has a picture but no link, the
        // background and SelectedLink from before stay in use.
        if (picture is not null && !string.IsNullOrEmpty(link))
        {
            if (inst_bg is not null) inst_bg.texture = picture;
            SelectedLink = link;
        }
        inst_bg?.gameObject.SetActive(true);
    }

    public void open_game()
    {
        HousePromotion.Open(SelectedLink);
        UI_Close_btn();
    }

    public void open_privacy()
    {
        Application.OpenURL(HousePromotion.AdNetworkPrivacyPage);
        UI_Close_btn();
    }

    public void UI_Close_btn()
    {
        custom_ins_started = false;
        Close();
    }

    /// <summary>The banner that suits the screen under the interstitial.</summary>
    public BANNERTYPE BannerAfterClosing()
    {
        if (!IsInGame) return BANNERTYPE.SimpleBanner;
        // The order of the tests is the priority: with the start and pause panels both active,
        // LevelLoadBanner wins.
        if (LevelStartPanel!.activeSelf) return BANNERTYPE.LevelLoadBanner;
        if (PausePanel!.activeSelf) return BANNERTYPE.PauseBanner;
        if (VictoryPanel!.activeSelf || FailPanel!.activeSelf) return BANNERTYPE.LevelEndBanner;
        return BANNERTYPE.SimpleBanner;
    }

    private void Close()
    {
        inst_bg?.gameObject.SetActive(false);
        if (ads_obj is null) return;
        ads_obj.GetComponent<AdManager>()?.ShowBanner(BannerAfterClosing());
    }
}
