/*
 * Builds the weapon shop under a canvas and returns its root switched off. Build makes the shared
 * parts, then WeaponEntry once per catalogue weapon, which in turn calls UpgradeRow for each stat
 * and TurningModel for the model standing in the world. The objects made are handed to components
 * such as weapon_selection, guns and inventory, which run the screen afterwards. When an entry is
 * enabled, shop_weapon_display shows its model and marks its tab. Weapon numbers start at 1, so
 * the arrays indexed by them are one longer than the catalogue and keep slot 0 null.
 */
using System.Globalization;
using Ridgeline.Content.Weapons;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>One weapon of the shop's catalogue.</summary>
public sealed record ShopWeapon(int Number, string Name, WeaponKind Kind, int Price, int[] UpgradePrices);

/// <summary>
/// The weapon shop: the weapon on display turns slowly in the valley on the left; the window on the
/// right shows its name, its three upgrade rows with level bars and prices, and buy, equip and play.
/// </summary>
public static class WeaponShop
{
    public const string PanelName = "Weapon_Selection";

    /// <summary>Every stat row starts at level 1 and can be raised to level 5.</summary>
    public const int FirstLevel = 1, LastLevel = 5;

    /// <summary>
    /// The stability (scope) row starts higher: at level 3 a new weapon's scope, the slider at its top,
    /// already shows a soldier's head at the far end of every field large enough to put the mark on.
    /// </summary>
    public const int ScopeStartLevel = 3;

    /// <summary>The level a stat row starts at on a new weapon.</summary>
    public static int StartLevel(string suffix) => suffix == "stability" ? ScopeStartLevel : FirstLevel;

    /// <summary>The catalogue: weapon n at index n − 1. Entry k of a price table buys level k.</summary>
    public static readonly ShopWeapon[] Catalogue =
    {
        new(1, "SNIPER RIFLE", WeaponKind.SniperRifle, 0, new[] { 0, 0, 60, 150, 300, 550 }),
        new(2, "SEMI-AUTO RIFLE", WeaponKind.SemiAutoRifle, 1000, new[] { 0, 0, 40, 100, 200, 350 }),
        new(3, "MACHINE GUN", WeaponKind.MachineGun, 2500, new[] { 0, 0, 100, 250, 500, 900 }),
    };

    /// <summary>
    /// The order here is the order of the rows from top to bottom. The suffix becomes the row's
    /// inventory_name and is what StartLevel compares, so renaming "stability" in one place only
    /// would make that row start at 1 instead of 3.
    /// </summary>
    public static readonly (string suffix, string label)[] Stats =
    {
        ("clipsize", "CLIP SIZE"), ("damage", "DAMAGE"), ("stability", "STABILITY"),
    };

    /// <summary>
    /// Everything is made while the root is active, and the root goes off last. The store, loading
    /// and levels objects must exist before the call, because references to them are stored in the
    /// shop component.
    /// </summary>
    public static GameObject Build(Canvas canvas, main_menu_1 menu, ItemStore store, loading_text loading, GameObject levels)
    {
        var root = Ui.Rect(canvas, PanelName, UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        // Added before any button, since the tabs, arrows, buy and play buttons below bind to its
        // methods.
        var shop = root.gameObject.AddComponent<weapon_selection>();
        MenuStyle.Shade(root, "Top Shade", UiAnchor.StretchTop, Vector2.zero, new Vector2(0f, 160f), new Color(0f, 0f, 0f, 0.5f), fromTop: true);
        MenuStyle.Label(root, "Title", "WEAPON SHOP", UiAnchor.TopLeft, new Vector2(36f, -24f), new Vector2(600f, 56f),
            40, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true, shadow: 0.7f);

        var coins = MenuStyle.Panel(root, "Coins", UiAnchor.TopRight, new Vector2(-28f, -22f), new Vector2(230f, 56f), new Color(0.02f, 0.03f, 0.04f, 0.85f));
        coins.raycastTarget = false;
        MenuStyle.Icon(coins, "Coin", MenuStyle.CoinIcon, UiAnchor.Left, new Vector2(10f, 0f), new Vector2(42f, 42f));
        // A stretched size is relative to the parent: -80 leaves the text 150 of the pill's 230,
        // and the shift of 26 moves it clear of the coin.
        shop.total_coins_text = MenuStyle.Label(coins, "Balance", "0", UiAnchor.Stretch, new Vector2(26f, 0f), new Vector2(-80f, 0f),
            30, TextAnchor.MiddleRight, MenuStyle.Gold, bold: true);
        // The offset of 272 is the coin pill's margin of 28 plus its width of 230 plus a gap of
        // 14; widening the pill means moving this button.
        MenuStyle.Button(root, "Store", "STORE", UiAnchor.TopRight, new Vector2(-272f, -22f), new Vector2(170f, 56f), MenuStyle.ButtonAmber,
            () => { play_fx.send("Click"); menu.store_open(ItemStorePanel.RocketsGroup); }, 24);

        // weapon tabs along the top
        var tabsRoot = Ui.Rect(root, "Weapon Tabs", UiAnchor.TopLeft, new Vector2(36f, -94f), new Vector2(660f, 58f));
        var tabs = tabsRoot.gameObject.AddComponent<store_item_open>();
        // With three weapons each array has four slots, so a weapon's number is its index. Just
        // the first array is filled below; the other two keep null in every slot.
        tabs.items = new GameObject?[Catalogue.Length + 1];
        tabs.items_button = new GameObject?[Catalogue.Length + 1];
        tabs.items_upgrade = new GameObject?[Catalogue.Length + 1];
        for (int i = 0; i < Catalogue.Length; i++)
        {
            // A local copy per turn of the loop, because the click handler captures it. Had the
            // handler captured i, every tab would see the value i has after the loop, 3.
            var w = Catalogue[i];
            // Tabs are 210 wide and 220 apart, starting at 0, 220 and 440; the third ends at 650,
            // inside the 660 of the tab strip, so a fourth needs more room.
            var tab = MenuStyle.Button(tabsRoot, "Tab " + w.Number.ToString(CultureInfo.InvariantCulture), w.Name, UiAnchor.TopLeft, new Vector2(i * 220f, 0f),
                new Vector2(210f, 54f), MenuStyle.ButtonGrey, () => shop.next_weapon_btn_click(w.Number), 18);
            var mark = Ui.Panel(tab, "Selected", UiAnchor.StretchBottom, Vector2.zero, new Vector2(-20f, 5f), MenuStyle.Accent);
            mark.raycastTarget = false;
            // Stored under the weapon's number, the same number shop_weapon_display passes to
            // item_clicked.
            tabs.items[w.Number] = mark.gameObject;
        }

        var window = MenuStyle.Panel(root, "Window", UiAnchor.Right, new Vector2(-28f, -30f), new Vector2(560f, 520f), MenuStyle.PanelColor);
        shop.guns = new GameObject?[Catalogue.Length + 1];
        // Looked up once for all the models; it may be null, and TurningModel then uses a fixed
        // place.
        var camera = Camera.main;
        foreach (var w in Catalogue)
            shop.guns[w.Number] = WeaponEntry(window, shop, tabs, w, store, camera);

        // browsing arrows either side of the turning weapon, and the way back
        MenuStyle.Button(root, "Previous", "\u25C0", UiAnchor.Left, new Vector2(36f, -30f), new Vector2(70f, 90f), MenuStyle.ButtonGrey, shop.prev_weapon_btn_click, 34);
        MenuStyle.Button(root, "Next", "\u25B6", UiAnchor.Left, new Vector2(574f, -30f), new Vector2(70f, 90f), MenuStyle.ButtonGrey, shop.next_weapon_btn_click, 34);
        MenuStyle.Button(root, "Back", "BACK", UiAnchor.BottomLeft, new Vector2(36f, 30f), new Vector2(200f, 66f), MenuStyle.ButtonGrey, shop.back_pressed, 26);

        shop.loading_panel = loading.gameObject;
        // This same object also goes to every upgrade row, so a purchase and an upgrade share one
        // notice.
        shop.not_enough_coinobj = store.NotEnoughCoins.gameObject;
        shop.level_sel_panel = levels;
        shop.store_panel = store.Panel;
        // hidden once built (the builders style labels they can find, which must be active then)
        foreach (var g in shop.guns) if (g != null) g.SetActive(false);
        // Each entry was switched off by itself just above, so showing the root alone shows no
        // weapon: one entry of shop.guns has to be switched on as well.
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Makes one weapon's page. The owned and the locked group both fill the page and both are left
    /// active here; the guns component receives the two objects, and showing one without the other
    /// is up to it.
    /// </summary>
    private static GameObject WeaponEntry(Component window, weapon_selection shop, store_item_open tabs, ShopWeapon w, ItemStore store, Camera? camera)
    {
        string number = w.Number.ToString(CultureInfo.InvariantCulture);
        var entry = Ui.Rect(window, "Weapon " + number, UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        var gun = entry.gameObject.AddComponent<guns>();
        gun.this_weapon_no = w.Number;
        // The model is not a child of the entry but stands in the world, so hiding the entry would
        // not hide it. This component ties the two together.
        var display = entry.gameObject.AddComponent<shop_weapon_display>();
        display.number = w.Number;
        display.tabs = tabs;
        display.model = TurningModel(w, camera);

        MenuStyle.Label(entry, "Name", w.Name, UiAnchor.TopLeft, new Vector2(32f, -22f), new Vector2(500f, 50f), 34, TextAnchor.MiddleLeft, MenuStyle.Gold, bold: true, shadow: 0.7f);
        Ui.Panel(entry, "Name Rule", UiAnchor.TopLeft, new Vector2(34f, -74f), new Vector2(100f, 4f), MenuStyle.Accent).raycastTarget = false;

        // owned: the upgrade rows, equip / equipped and play
        var owned = Ui.Rect(entry, "Unlocked", UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        for (int s = 0; s < Stats.Length; s++)
            UpgradeRow(owned, w, Stats[s].suffix, Stats[s].label, s, store);
        // Added before its buttons are made, because the equip button binds to its btn_equip
        // method.
        var buttons = entry.gameObject.AddComponent<equip_weapon_buttons>();
        buttons.equip_btn_obj = MenuStyle.Button(owned, "Equip", "EQUIP", UiAnchor.BottomLeft, new Vector2(32f, 28f), new Vector2(230f, 72f), MenuStyle.ButtonBlue,
            buttons.btn_equip, 28).gameObject;
        // Same corner, offset and size as the equip button, and made after it, so it would cover
        // that button if both were shown.
        var equipped = MenuStyle.Panel(owned, "Equipped", UiAnchor.BottomLeft, new Vector2(32f, 28f), new Vector2(230f, 72f), new Color(0.12f, 0.30f, 0.16f, 0.95f));
        MenuStyle.Label(equipped, "Label", "EQUIPPED", UiAnchor.Stretch, Vector2.zero, Vector2.zero, 26, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true);
        buttons.equiped_btn_obj = equipped.gameObject;
        buttons.play_button = MenuStyle.Button(owned, "Play", "PLAY", UiAnchor.BottomRight, new Vector2(-32f, 28f), new Vector2(230f, 72f), MenuStyle.ButtonGreen,
            shop.next_pressed, 34).gameObject;
        gun.unlocked_obj = owned.gameObject;

        // locked: the price and the buy button
        var locked = Ui.Rect(entry, "Locked", UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        MenuStyle.Icon(locked, "Lock", MenuStyle.LockIcon, UiAnchor.Center, new Vector2(0f, 70f), new Vector2(120f, 120f));
        MenuStyle.Label(locked, "Locked", "LOCKED", UiAnchor.Center, new Vector2(0f, -20f), new Vector2(400f, 50f), 32, TextAnchor.MiddleCenter, MenuStyle.TextDim, bold: true);
        var pricePill = MenuStyle.Panel(locked, "Price", UiAnchor.Center, new Vector2(0f, -84f), new Vector2(240f, 60f), new Color(0.02f, 0.03f, 0.04f, 0.85f));
        pricePill.raycastTarget = false;
        MenuStyle.Icon(pricePill, "Coin", MenuStyle.CoinIcon, UiAnchor.Left, new Vector2(12f, 0f), new Vector2(44f, 44f));
        // The buy button passes this label itself to buy_weapon, not the number, so a change to
        // how the amount is written has to be checked against that method.
        var price = MenuStyle.Label(pricePill, "Amount", w.Price.ToString(CultureInfo.InvariantCulture), UiAnchor.Stretch, new Vector2(26f, 0f), new Vector2(-84f, 0f),
            32, TextAnchor.MiddleRight, MenuStyle.Gold, bold: true);
        MenuStyle.Button(locked, "Buy", "BUY", UiAnchor.Bottom, new Vector2(0f, 28f), new Vector2(300f, 76f), MenuStyle.ButtonGreen, () => shop.buy_weapon(price), 34);
        // Placed inside the locked group, so the offer disappears with it.
        Promo.HouseAdWidgets.UnlockWeaponOffer(locked, w.Number);
        gun.locked_obj = locked.gameObject;
        return entry.gameObject;
    }

    /// <summary>
    /// Builds one stat row and sets up its inventory component, which gets the level range, the
    /// prices and the objects to update.
    /// </summary>
    private static void UpgradeRow(Component owned, ShopWeapon w, string suffix, string label, int row, ItemStore store)
    {
        // Rows start at -100, -204 and -308 and are 92 high, so the last ends at -400. The bottom
        // buttons reach up to -420 in the 520 high window, which leaves 20 free and no room for a
        // fourth row.
        float y = -100f - row * 104f;
        var rowRoot = Ui.Rect(owned, label, UiAnchor.TopLeft, new Vector2(32f, y), new Vector2(496f, 92f));
        MenuStyle.Label(rowRoot, "Label", label, UiAnchor.TopLeft, Vector2.zero, new Vector2(300f, 34f), 22, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
        // Five levels of 44 make the width of 220. The notches, 2 wide, start at 43, 87, 131 and
        // 175, each centred on the border between two levels.
        var track = Ui.Panel(rowRoot, "Bar Track", UiAnchor.TopLeft, new Vector2(0f, -44f), new Vector2(220f, 22f), new Color(0.16f, 0.18f, 0.21f, 1f));
        track.raycastTarget = false;
        // Made before the notches, so that they are drawn over the filled part.
        var bar = Ui.Image(track, "Bar", UiAnchor.Stretch, Vector2.zero, Vector2.zero, null, MenuStyle.Accent);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.raycastTarget = false;
        // a notch per level on the track
        for (int k = 1; k < 5; k++)
            Ui.Panel(track, "Notch", UiAnchor.TopLeft, new Vector2(k * 44f - 1f, 0f), new Vector2(2f, 22f), new Color(0f, 0f, 0f, 0.55f)).raycastTarget = false;

        var inv = rowRoot.gameObject.AddComponent<inventory>();
        inv.inventory_name = suffix;
        inv.weapon_number = w.Number;
        inv.initial_value = StartLevel(suffix);
        inv.final_value = LastLevel;
        // The three rows of a weapon share this one array with the catalogue, so writing to an
        // entry would change the price everywhere. By the table's rule a new sniper rifle's damage
        // goes to level 2 for 60, while its stability, starting at 3, goes to level 4 for 300.
        inv.upgrade_prices = w.UpgradePrices;
        inv.bar_image = bar;
        inv.not_enough_coinobj = store.NotEnoughCoins.gameObject;
        MenuStyle.Icon(rowRoot, "Coin", MenuStyle.CoinIcon, UiAnchor.TopLeft, new Vector2(232f, -38f), new Vector2(32f, 32f));
        // Starts empty, which price_coin_follow takes as no price, so the coin stays hidden until
        // a number is written.
        inv.upgrade_price_text = MenuStyle.Label(rowRoot, "Price", "", UiAnchor.TopLeft, new Vector2(268f, -36f), new Vector2(140f, 36f), 22,
            TextAnchor.MiddleLeft, MenuStyle.Gold, bold: true);
        // The lookup depends on the icon above being named "Coin"; under another name nothing is
        // found and this line throws.
        inv.upgrade_price_text.gameObject.AddComponent<price_coin_follow>().coin = rowRoot.Find("Coin")!.gameObject;
        inv.upgrade_btn = MenuStyle.Button(rowRoot, "Upgrade", "UPGRADE", UiAnchor.TopRight, new Vector2(0f, -30f), new Vector2(150f, 52f), MenuStyle.ButtonGreen,
            inv.upgrade_pressed, 20).gameObject;
    }

    /// <summary>A slowly turning model of the weapon, in the valley left of the shop window.</summary>
    private static GameObject TurningModel(ShopWeapon w, Camera? camera)
    {
        var pivot = new GameObject("Shop model " + w.Number.ToString(CultureInfo.InvariantCulture));
        // A point 2.6 in front of the camera, 1.05 to its left and slightly below its middle,
        // worked out once: the model does not follow if the camera moves later.
        var at = camera != null ? camera.transform.TransformPoint(new Vector3(-1.05f, -0.05f, 2.6f)) : new Vector3(0f, 16f, -43f);
        pivot.transform.position = at;
        var parts = WeaponModels.Build(w.Kind, hands: false, layer: 0);
        var model = parts.Root.transform;
        model.SetParent(pivot.transform, false);
        model.localRotation = Quaternion.Euler(0f, 90f, 0f);
        var renderers = new System.Collections.Generic.List<MeshRenderer>();
        // Inactive parts are included, so they count towards the box that centres the model.
        parts.Root.GetComponentsInChildren(true, renderers);
        if (renderers.Count > 0)
        {
            var box = renderers[0].bounds;
            foreach (var r in renderers) box.Encapsulate(r.bounds);
            // Moves the middle of the joint box onto the pivot, so the weapon turns about its own
            // centre instead of swinging round it. If the middle lies 0.3 to the right of the
            // pivot, the model moves 0.3 to the left.
            model.position += at - box.center;
        }
        // Done after the centring: the middle already lies on the pivot, so scaling about the
        // pivot leaves it there.
        pivot.transform.localScale = new Vector3(1.35f, 1.35f, 1.35f);
        var turn = pivot.AddComponent<turntable>();
        turn.degrees_per_second = 28f;
        // Stays hidden until the entry's shop_weapon_display is enabled.
        pivot.SetActive(false);
        return pivot;
    }
}

/// <summary>Shows the weapon's turning model and marks its tab while its shop entry is on display.</summary>
public class shop_weapon_display : Behaviour
{
    public int number;
    public GameObject? model;
    public store_item_open? tabs;

    /// <summary>
    /// The fields are assigned after the component is added, so the null checks let an earlier
    /// enable pass without effect.
    /// </summary>
    protected override void OnEnable()
    {
        if (model != null) model.SetActive(true);
        if (tabs != null) tabs.item_clicked(number);
    }

    /// <summary>
    /// Puts away just the model; the tab marks are left until another entry comes on and calls
    /// item_clicked.
    /// </summary>
    protected override void OnDisable()
    {
        if (model != null) model.SetActive(false);
    }
}

/// <summary>Turns its object about the vertical axis on real time (the shop also turns on a stopped clock).</summary>
public class turntable : Behaviour
{
    public float degrees_per_second = 30f;

    /// <summary>
    /// Multiplying from the left turns about the world's vertical axis, however the object is
    /// tilted. At the shop's 28 degrees per second a full turn takes about 13 seconds.
    /// </summary>
    protected override void Update() =>
        transform.rotation = Quaternion.Euler(0f, degrees_per_second * Time.unscaledDeltaTime, 0f) * transform.rotation;
}

/// <summary>Hides the coin beside an upgrade price once the row shows "UPGRADED" (no number left to pay).</summary>
public class price_coin_follow : Behaviour
{
    public GameObject? coin;
    private Text? _text;

    protected override void Start() => _text = GetComponent<Text>();

    /// <summary>
    /// Runs after the Updates of the frame, so a price written in one of them is followed in the
    /// same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_text == null || coin == null) return;
        // "150" counts as a price; "UPGRADED" and an empty text do not.
        bool number = _text.text.Length > 0 && char.IsDigit(_text.text[0]);
        if (coin.activeSelf != number) coin.SetActive(number);
        var rt = (RectTransform)transform;
        // 268 is the price's place set in UpgradeRow and 232 is the coin's, so a text without a
        // coin moves into the gap. Change these numbers together with that row.
        float x = number ? 268f : 232f;
        if (rt.anchoredPosition.x != x) rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.y);
    }
}
