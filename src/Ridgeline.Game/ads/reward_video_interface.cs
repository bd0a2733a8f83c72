/*
 * Offers a reward for a video and pays it out. A press hides the offer and leaves this button with
 * the AdManager, which shows the video; when it has been watched through, ReelnetAds calls
 * VideoAdCompleted on the same button. Both ends read the kind from the public flags, so these
 * must not change in between. Rewards are mostly written to PlayerPrefs, after which the affected
 * panels or labels are refreshed.
 */
using System.Globalization;
using Ridgeline.Platform;
using Random = Ridgeline.Platform.Random;

namespace Ridgeline.Game;

/// <summary>
/// A button that offers a reward for watching a video: double coins, a coin gift, two more levels, a
/// weapon, or ammunition. The first kind flag set decides which; the reward is granted only when the
/// video network reports the video watched to the end.
/// </summary>
public class reward_video_interface : Behaviour
{
    public int CalledFromWeaponNumber;
    public GameObject? PanelForGetAmmo;
    public int num;
    public bool is_double_coins;
    public bool is_any_panel_to_enable;
    public bool random_coins_or_not;
    public int how_much_coins_to_give = 10;
    public int random_range_start;
    public int random_range_end = 10;
    public GameObject? panel_to_enable_for_reward;
    public Text? coins_text;
    private InGameGUI? ingameGUI_script;
    public GameObject? Ads_Obj;
    public bool IsUnlockLevels;
    public bool IsUnlockCarsOrWeapons;
    public bool IsGetAmmoButton;
    public GameObject? PanelToOffAfterAd_GetAmmo;
    public GameObject? WaveSystem;
    public GameObject? LevelSelection;

    private enum Kind { None, DoubleCoins, CoinGift, UnlockLevels, UnlockWeapon, GetAmmo }

    /// <summary>
    /// The order settles conflicts: with both is_double_coins and IsUnlockLevels set, the button
    /// counts as DoubleCoins.
    /// </summary>
    private Kind Which =>
        is_double_coins ? Kind.DoubleCoins :
        is_any_panel_to_enable ? Kind.CoinGift :
        IsUnlockLevels ? Kind.UnlockLevels :
        IsUnlockCarsOrWeapons ? Kind.UnlockWeapon :
        IsGetAmmoButton ? Kind.GetAmmo : Kind.None;

    private static bool Offline => Application.internetReachability == NetworkReachability.NotReachable;

    protected override void Start()
    {
        if (Offline) HideOffer();
    }

    protected override void OnEnable()
    {
        // Looked up on each enable, so the button finds the ad object present at that moment;
        // without an AdManager on it a later press requests nothing.
        Ads_Obj = GameObject.FindWithTag("ads_obj");
        if (Offline) { HideOffer(); return; }
        var ads = Manager;
        if (ads is null) return;
        if (IsUnlockLevels || IsUnlockCarsOrWeapons) ads.IsRewardedVideiLoaded_NotEnoughCoins();
        else if (IsGetAmmoButton && !ads.IsRewardedVideiLoaded_Victory()) PanelToOffAfterAd_GetAmmo?.SetActive(false);
    }

    private AdManager? Manager => Ads_Obj is null ? null : Ads_Obj.GetComponent<AdManager>();

    private void HideOffer()
    {
        // An ammunition offer hides its whole panel, other kinds just the button. The second test
        // matters when an earlier flag is set as well, as Which then gives that kind.
        if (IsGetAmmoButton && Which == Kind.GetAmmo) PanelToOffAfterAd_GetAmmo?.SetActive(false);
        else gameObject.SetActive(false);
    }

    /// <summary>
    /// Double coins and ammunition use the level-end placement, the other kinds the
    /// not-enough-coins one. The button may be inactive while the video plays; that is harmless to
    /// the payout, which reaches it through the stored reference.
    /// </summary>
    public void double_coins_pressed()
    {
        switch (Which)
        {
            case Kind.DoubleCoins:
                gameObject.SetActive(false);
                Request(victory: true);
                break;
            case Kind.CoinGift:
            case Kind.UnlockLevels:
            case Kind.UnlockWeapon:
                gameObject.SetActive(false);
                Request(victory: false);
                break;
            case Kind.GetAmmo:
                PanelToOffAfterAd_GetAmmo?.SetActive(false);
                Request(victory: true);
                break;
        }
    }

    private void Request(bool victory)
    {
        var ads = Manager;
        if (ads is null) return;
        // Must come before the show call, which clears the field again when no video is ready; set
        // afterwards, it would leave a stale button waiting for a reward.
        ads.DoubleCoinsButtonObj = gameObject;
        if (victory) ads.ShowRewardVideoAd_Victory();
        else ads.ShowRewardVideoAd_NotEnoughCoins();
    }

    public void VideoAdCompleted()
    {
        switch (Which)
        {
            case Kind.DoubleCoins:
                // Searched for at payout time; if no InGameGUI is found, no coins are added.
                ingameGUI_script = Object.FindObjectOfType<InGameGUI>();
                ingameGUI_script?.reward_video_add_coins();
                gameObject.SetActive(false);
                break;
            case Kind.CoinGift:
            {
                panel_to_enable_for_reward?.SetActive(true);
                int coins = random_coins_or_not ? Random.Range(random_range_start, random_range_end) : how_much_coins_to_give;
                if (coins_text is not null) coins_text.text = coins.ToString(CultureInfo.InvariantCulture);
                // Saved before the labels are refreshed, so that they can show the new total.
                PlayerPrefs.SetInt(StoredKeys.total_coins, PlayerPrefs.GetInt(StoredKeys.total_coins) + coins);
                store_selection.refresh_all_labels();
                break;
            }
            case Kind.UnlockLevels:
                // A player with nothing stored counts as having 1 level, so the first reward
                // stores 3.
                PlayerPrefs.SetInt(StoredKeys.levels_unlocked, PlayerPrefs.GetInt(StoredKeys.levels_unlocked, 1) + 2);
                panel_to_enable_for_reward?.SetActive(true);
                LevelSelection?.SetActive(false);
                break;
            case Kind.UnlockWeapon:
                // The weapon numbered num is both unlocked and made the current selection.
                PlayerPrefs.SetInt(StoredKeys.WeaponUnlocked(num), 1);
                PlayerPrefs.SetInt(StoredKeys.weapon_sel_1, num);
                RedrawWeaponShop();
                break;
        }
    }

    /// <summary>The weapon shop this button sits in is switched off and on, so it redraws with the new weapon.</summary>
    private void RedrawWeaponShop()
    {
        // Climbs from this button through its parents to the nearest object named
        // "Weapon_Selection"; renaming that object would stop the redraw, as the loop then ends at
        // the root without doing anything.
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.name != "Weapon_Selection") continue;
            t.gameObject.SetActive(false);
            t.gameObject.SetActive(true);
            return;
        }
    }

    public void panel_close_button() => panel_to_enable_for_reward?.SetActive(false);
    public void OffPanelIfAdGetAmmoNotAvailable() => PanelToOffAfterAd_GetAmmo?.SetActive(false);
    public void MakeEnemiesAllowAttack() { }
}
