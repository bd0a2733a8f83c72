using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// One upgrade row of the shop (one stat of one weapon): the level bar (a fifth of its length per
/// level), the price of the next level or "UPGRADED", and the upgrade button.
/// </summary>
public class inventory : Behaviour
{
    /// <summary>"clipsize", "damage" or "stability".</summary>
    public string inventory_name = "";
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public Text? upgrade_price_text;
    public GameObject? upgrade_btn;
    public GameObject? not_enough_coinobj;
    public Image? bar_image;
    /// <summary>Entry k is the price of going to level k.</summary>
    public int[] upgrade_prices = System.Array.Empty<int>();
    private string weapon_name = "";
    private int next_invent_no;

    /// <summary>The stored key of this row.</summary>
    public string key => weapon_name;

    protected override void Awake()
    {
        weapon_name = "weapon_" + weapon_number.ToString(CultureInfo.InvariantCulture) + "_" + inventory_name;
        if (!PlayerPrefs.HasKey(weapon_name)) PlayerPrefs.SetInt(weapon_name, initial_value);
    }

    protected override void OnEnable() => fill();

    public void fill()
    {
        int level = SavedValues.GetInt(weapon_name);
        if (bar_image != null) bar_image.fillAmount = level * 0.2f;
        if (level < final_value)
        {
            if (upgrade_btn != null) upgrade_btn.SetActive(true);
            SetPrice(PriceOf(level + 1));
            next_invent_no = level + 1;
        }
        else
        {
            if (upgrade_btn != null) upgrade_btn.SetActive(false);
            if (upgrade_price_text != null) upgrade_price_text.text = Language_Changer_Manager.Tr("UPGRADED");
            next_invent_no = level;
        }
    }

    /// <summary>The price of level <paramref name="level"/>, or -1 when the table is too short (no upgrade is sold).</summary>
    private int PriceOf(int level)
    {
        if (level >= 0 && level < upgrade_prices.Length) return upgrade_prices[level];
        Debug.LogWarning($"inventory '{weapon_name}': no price for level {level}; the upgrade is not offered");
        return -1;
    }

    private void SetPrice(int price)
    {
        if (upgrade_price_text != null) upgrade_price_text.text = price >= 0 ? price.ToString(CultureInfo.InvariantCulture) : "—";
        if (price < 0 && upgrade_btn != null) upgrade_btn.SetActive(false);
    }

    public void upgrade_pressed()
    {
        int balance = SavedValues.GetInt(StoredKeys.total_coins);
        if (upgrade_price_text == null || !int.TryParse(upgrade_price_text.text, NumberStyles.None, CultureInfo.InvariantCulture, out int price))
            return;
        if (balance >= price)
        {
            PlayerPrefs.SetInt(weapon_name, next_invent_no);
            fill();
            PlayerPrefs.SetInt(StoredKeys.total_coins, balance - price);
            var shop = transform.root.Find("Weapon_Selection") ?? FindShopBelow(transform.root);
            if (shop != null) shop.gameObject.SendMessage("show_total_coins");
            play_fx.send("Buy");
        }
        else if (not_enough_coinobj != null) not_enough_coinobj.SetActive(true);
    }

    private static Transform? FindShopBelow(Transform root)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.name == "Weapon_Selection") return t;
        return null;
    }
}
