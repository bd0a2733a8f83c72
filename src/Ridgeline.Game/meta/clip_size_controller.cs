/*
 * Paints a weapon's stored clip-size level each time the row is enabled; a level that changes
 * while the row is visible shows only after the next enabling. Awake must come first, since it
 * sets the name that Key is built from and stores the starting level.
 */
using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A display-only clip-size row: the level as a row of blips and the price of the next level.</summary>
public class clip_size_controller : Behaviour
{
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public Text? upgrade_price_text;
    public GameObject? upgrade_btn;
    /// <summary>Index 0 holds no blip.</summary>
    public GameObject?[] blips = System.Array.Empty<GameObject?>();
    public int[] upgrade_prices = System.Array.Empty<int>();
    private string weapon_name = "";

    private string Key => "weapon_" + weapon_name + "_clipsize";

    protected override void Awake()
    {
        weapon_name = weapon_number.ToString(CultureInfo.InvariantCulture);
        // Only an absent key is filled, so a level already bought survives.
        if (!PlayerPrefs.HasKey(Key)) PlayerPrefs.SetInt(Key, initial_value);
    }

    protected override void OnEnable()
    {
        int level = SavedValues.GetInt(Key);
        for (int j = 1; j < blips.Length; j++)
            if (blips[j] != null) blips[j]!.SetActive(j <= level);
        // Prices are indexed by the level being bought: at level 1 the row shows
        // upgrade_prices[2], so the table needs three entries. A shorter table hides the button
        // just as the final level does.
        if (level < final_value && level + 1 < upgrade_prices.Length)
        {
            if (upgrade_btn != null) upgrade_btn.SetActive(true);
            if (upgrade_price_text != null) upgrade_price_text.text = upgrade_prices[level + 1].ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (upgrade_btn != null) upgrade_btn.SetActive(false);
            if (upgrade_price_text != null) upgrade_price_text.text = "";
        }
    }
}
