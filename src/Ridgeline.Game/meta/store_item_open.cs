/*
 * Switches three parallel arrays by one shared index, the weapon number: item_clicked hides what
 * they hold, then shows the entry at that number in each.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Tabs that show the panels of one weapon number at a time (the equipped one first).</summary>
public class store_item_open : Behaviour
{
    public GameObject?[] items = new GameObject?[3];
    public GameObject?[] items_upgrade = new GameObject?[3];
    public GameObject?[] items_button = new GameObject?[3];

    protected override void Start() => item_clicked(game_data.Instance.ist_weapon_no);

    public void item_clicked(int no)
    {
        Off(items);
        Off(items_button);
        Off(items_upgrade);
        On(items, no);
        On(items_button, no);
        On(items_upgrade, no);
    }

    private static void Off(GameObject?[] list)
    {
        foreach (var o in list) if (o != null) o.SetActive(false);
    }

    private static void On(GameObject?[] list, int i)
    {
        // A number outside the array, or an empty slot, shows nothing: with three slots, 3 leaves
        // that list hidden.
        if (i >= 0 && i < list.Length && list[i] != null) list[i]!.SetActive(true);
    }
}
