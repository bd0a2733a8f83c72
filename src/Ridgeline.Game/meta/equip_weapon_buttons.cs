/*
 * Shows whether the weapon on this object is the equipped one, by comparing game_data's number
 * with that of the guns component beside it. Pressing equip stores nothing here: it messages the
 * shop's weapon_selection object, then compares again.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The equip / equipped / play buttons of a weapon on display in the shop.</summary>
public class equip_weapon_buttons : Behaviour
{
    public GameObject? equip_btn_obj;
    public GameObject? equiped_btn_obj;
    public GameObject? play_button;
    public GameObject? store_tut_panel;
    private int my_weapon_no = -1;
    private int weapon_no;

    protected override void Start() => Refresh();
    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        weapon_no = game_data.Instance.ist_weapon_no;
        var gun = GetComponent<guns>();
        // Without a guns component the number is -1, which marks that there is no weapon to match.
        my_weapon_no = gun is not null ? gun.this_weapon_no : -1;
        bool equipped = weapon_no == my_weapon_no;
        if (equiped_btn_obj != null) equiped_btn_obj.SetActive(equipped);
        if (equip_btn_obj != null) equip_btn_obj.SetActive(!equipped);
        if (play_button != null) play_button.SetActive(equipped);
    }

    public void btn_equip()
    {
        var shop = Object.FindObjectOfType<weapon_selection>();
        if (shop is not null) shop.gameObject.SendMessage("set_game_data_values");
        // Must follow the message, so that the buttons reflect the number the shop has just set.
        Refresh();
        play_fx.send("Click");
    }
}
