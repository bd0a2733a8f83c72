/*
 * Builds the item store and its not-enough-coins panel as trees of interface objects, and connects
 * their buttons to the components that act on them. Build puts a store_selection on the root, then
 * calls Tab and GroupPage once per item group; GroupPage calls Card for each pack. After that,
 * control runs from the clicks: a tab passes its group number to the store, and a buy button
 * passes its own object, which carries the pack's price and item count. Group numbers and page
 * slots both count from 1, so array positions are shifted by one throughout. The returned
 * ItemStore is the caller's handle for opening the store.
 */
using System;
using System.Globalization;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>A pack on sale: how many items for how many coins.</summary>
public readonly record struct PackOffer(int Items, int Price);

/// <summary>The item store as built: the store panel and the not-enough-coins panel beside it.</summary>
public sealed class ItemStore
{
    public ItemStore(store_selection store, nec_selection notEnoughCoins)
    {
        Store = store;
        NotEnoughCoins = notEnoughCoins;
    }

    public store_selection Store { get; }
    public nec_selection NotEnoughCoins { get; }
    /// <summary>
    /// The object that carries the store component is the backdrop with the window inside it, so
    /// switching it shows or hides both together.
    /// </summary>
    public GameObject Panel => Store.gameObject;

    /// <summary>Opens the store on an item group (1 rockets, 2 medic kits, 3 air strikes) unless it is open already.</summary>
    public void Open(int group)
    {
        // An open store keeps the group it is showing: with medic kits on view, Open(1) changes
        // nothing.
        if (Panel.activeSelf) return;
        // The panel is activated before the group is chosen, so the requested group is applied
        // last and replaces whichever one was showing.
        Panel.SetActive(true);
        Store.button_item_clicked(group);
    }
}

/// <summary>
/// The item store panel, the same in the main menu and in a mission: a dimmed backdrop, a dark
/// rounded window that pops in, the coin balance, three tabs (rockets, medic kits, air strikes), each
/// with the count owned and two pages of three packs with buy buttons, and a close button. A short
/// balance opens the not-enough-coins panel built beside it.
/// </summary>
public static class ItemStorePanel
{
    public const string PanelName = "Item Store";
    public const string NotEnoughName = "Not Enough Coins";

    /// <summary>Item group numbers, as the HUD and the menus open them.</summary>
    public const int RocketsGroup = 1, MedicGroup = 2, AirStrikeGroup = 3;

    /// <summary>Packs per item group, two pages of three each.</summary>
    public static readonly PackOffer[] RocketPacks =
    {
        new(5, 150), new(12, 320), new(25, 600),
        new(50, 1100), new(100, 2000), new(200, 3600),
    };

    /// <summary>
    /// Array order is screen order: the first three packs fill page one from left to right, the
    /// next three page two. Larger packs cost less per item, here from 120 coins each for one down
    /// to 78 each for fifty (3900 / 50); keep that slope when changing a price.
    /// </summary>
    public static readonly PackOffer[] MedicPacks =
    {
        new(1, 120), new(3, 320), new(6, 600),
        new(12, 1100), new(25, 2100), new(50, 3900),
    };

    public static readonly PackOffer[] AirStrikePacks =
    {
        new(1, 250), new(3, 700), new(6, 1300),
        new(12, 2400), new(25, 4600), new(50, 8500),
    };

    /// <summary>
    /// The card offsets in GroupPage are laid out for three cards, so another number here needs new
    /// positions and widths there too.
    /// </summary>
    private const int PacksPerPage = 3;

    /// <summary>
    /// Holds what differs between the item groups, so that Tab, GroupPage and Card can serve them
    /// all without a case for each.
    /// </summary>
    private sealed class Group
    {
        public required string Title;
        public required string Unit;
        public required Sprite Icon;
        /// <summary>
        /// Selects which of the player's values the "YOU HAVE" label follows; it is handed to
        /// show_values as its type.
        /// </summary>
        public required value_type Count;
        public required PackOffer[] Packs;
        /// <summary>
        /// Takes the store and the clicked buy button as arguments, which lets the handlers be
        /// static and capture nothing. The button must carry the pack's purchase_meta.
        /// </summary>
        public required Action<store_selection, GameObject> Buy;
    }

    /// <summary>
    /// Builds the store and its not-enough-coins panel under <paramref name="parent"/> (a canvas or a
    /// full-screen area); both start hidden unless <paramref name="visible"/>.
    /// </summary>
    public static ItemStore Build(Component parent, bool visible = false)
    {
        var root = Ui.Panel(parent, PanelName, UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        // The component comes before the window because the close button, the tabs and the buy
        // buttons are all given handlers that refer to it.
        var store = root.gameObject.AddComponent<store_selection>();

        var window = MenuStyle.Panel(root, "Window", UiAnchor.Center, Vector2.zero, new Vector2(1080f, 640f), MenuStyle.PanelColor);
        MenuStyle.Pop(window.gameObject);

        MenuStyle.Label(window, "Title", "ITEM STORE", UiAnchor.TopLeft, new Vector2(40f, -24f), new Vector2(420f, 56f),
            40, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true, shadow: 0.7f);
        Ui.Panel(window, "Title Rule", UiAnchor.TopLeft, new Vector2(42f, -80f), new Vector2(120f, 4f), MenuStyle.Accent).raycastTarget = false;
        CoinBalance(window, UiAnchor.TopRight, new Vector2(-96f, -26f));
        MenuStyle.Button(window, "Close", "\u2715", UiAnchor.TopRight, new Vector2(-22f, -24f), new Vector2(58f, 58f),
            MenuStyle.ButtonRed, store.back_pressed, 28);

        // The order here is tied to the group constants: position plus one must equal
        // RocketsGroup, MedicGroup and AirStrikeGroup. Swapping two entries would make Open(2)
        // show the wrong items.
        var groups = new[]
        {
            new Group { Title = "ROCKETS", Unit = "ROCKETS", Icon = MenuStyle.RocketIcon, Count = value_type.rocket, Packs = RocketPacks,
                Buy = static (s, b) => s.buy_rocket_pack(b) },
            new Group { Title = "MEDIC KITS", Unit = "MEDIC KITS", Icon = MenuStyle.MedicIcon, Count = value_type.medic, Packs = MedicPacks,
                Buy = static (s, b) => s.buy_medic_pack(b) },
            new Group { Title = "AIR STRIKES", Unit = "AIR STRIKES", Icon = MenuStyle.AirStrikeIcon, Count = value_type.airstrike, Packs = AirStrikePacks,
                Buy = static (s, b) => s.buy_air_strike_pack(b) },
        };

        var body = Ui.Rect(window, "Groups", UiAnchor.Stretch, new Vector2(0f, -80f), new Vector2(-60f, -216f));
        for (int i = 0; i < groups.Length; i++)
        {
            // The store's two collections are filled at 1 to 3 and must accept those indexes as
            // soon as the component is added. Tabs are 320 wide and 340 apart, so the third runs
            // from 720 to 1040 and leaves the same margin of 40 in the 1080 window as the first.
            int no = i + 1;
            store.store_item_button[no] = Tab(window, store, groups[i], no, new Vector2(40f + i * 340f, -104f));
            store.store_item[no] = GroupPage(body, store, groups[i]);
            // Page and tab mark start in step on rockets, so a store built visible shows one group
            // even if Open is never called.
            bool first = no == RocketsGroup;
            store.store_item[no]!.SetActive(first);
            store.store_item_button[no]!.SetActive(first);
        }

        // Built under the same parent as the store and after it, not inside it: it comes later
        // among the siblings, and hiding the store does not hide it.
        var nec = NotEnoughCoins(parent);
        store.nec_panel = nec.gameObject;
        // The visible argument reaches the store panel alone; the not-enough-coins panel has
        // already been hidden by its own builder.
        root.gameObject.SetActive(visible);
        return new ItemStore(store, nec);
    }

    /// <summary>A coin icon and the coin balance, in a dark pill.</summary>
    public static show_values CoinBalance(Component parent, UiAnchor anchor, Vector2 position)
    {
        var pill = MenuStyle.Panel(parent, "Coins", anchor, position, new Vector2(230f, 56f), new Color(0.02f, 0.03f, 0.04f, 0.85f));
        pill.raycastTarget = false;
        MenuStyle.Icon(pill, "Coin", MenuStyle.CoinIcon, UiAnchor.Left, new Vector2(10f, 0f), new Vector2(42f, 42f));
        var text = MenuStyle.Label(pill, "Balance", "0", UiAnchor.Stretch, new Vector2(26f, 0f), new Vector2(-80f, 0f),
            30, TextAnchor.MiddleRight, MenuStyle.Gold, bold: true);
        var label = text.gameObject.AddComponent<show_values>();
        label.type = value_type.coins;
        label.text = text;
        return label;
    }

    /// <summary>A tab button; returns its "selected" mark, which the store switches with the group.</summary>
    private static GameObject Tab(Component window, store_selection store, Group group, int no, Vector2 position)
    {
        var button = MenuStyle.Button(window, group.Title + " Tab", "", UiAnchor.TopLeft, position, new Vector2(320f, 66f),
            MenuStyle.ButtonGrey, () => store.button_item_clicked(no));
        // The mark stretches over the whole button, so it is added before the icon and the label,
        // which then draw on top of it. That is also why the button's own text is empty.
        var selected = Ui.Image(button, "Selected", UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.ButtonShape, MenuStyle.ButtonAmber);
        selected.type = Image.Type.Sliced;
        // The mark covers the button and must let the pointer through to it.
        selected.raycastTarget = false;
        MenuStyle.Icon(button, "Icon", group.Icon, UiAnchor.Left, new Vector2(16f, 0f), new Vector2(46f, 46f));
        MenuStyle.Label(button, "Label", group.Title, UiAnchor.Stretch, new Vector2(30f, 0f), new Vector2(-80f, 0f),
            26, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true, shadow: 0.6f);
        // The store gets the mark and not the button, so deactivating it removes the highlight
        // while the tab stays visible and clickable.
        return selected.gameObject;
    }

    /// <summary>One item group: what the player owns, and the packs on two pages with a pager.</summary>
    private static GameObject GroupPage(Component body, store_selection store, Group group)
    {
        var area = Ui.Rect(body, group.Title, UiAnchor.Stretch, Vector2.zero, Vector2.zero);

        var owned = MenuStyle.Panel(area, "Owned", UiAnchor.Top, new Vector2(0f, 0f), new Vector2(360f, 48f), new Color(0.02f, 0.03f, 0.04f, 0.6f));
        owned.raycastTarget = false;
        MenuStyle.Label(owned, "Caption", "YOU HAVE", UiAnchor.Left, new Vector2(24f, 0f), new Vector2(170f, 40f),
            22, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        var count = MenuStyle.Label(owned, "Count", "0", UiAnchor.Right, new Vector2(-70f, 0f), new Vector2(110f, 40f),
            28, TextAnchor.MiddleRight, MenuStyle.TextLight, bold: true);
        var countLabel = count.gameObject.AddComponent<show_values>();
        countLabel.type = group.Count;
        countLabel.text = count;
        MenuStyle.Icon(owned, "Icon", group.Icon, UiAnchor.Right, new Vector2(-16f, 0f), new Vector2(40f, 40f));

        var pager = area.gameObject.AddComponent<StoreItemController>();
        // Division rounded up: 6 packs give (6 + 2) / 3 = 2 pages, 7 would give 3, and an empty
        // list gives none.
        int pages = (group.Packs.Length + PacksPerPage - 1) / PacksPerPage;
        // One slot more than there are pages, because pages are stored from 1; slot 0 stays null.
        pager.panels = new GameObject?[pages + 1];
        for (int p = 0; p < pages; p++)
        {
            var page = Ui.Rect(area, "Page " + (p + 1).ToString(CultureInfo.InvariantCulture), UiAnchor.Stretch, new Vector2(0f, -30f), new Vector2(-150f, -60f));
            for (int k = 0; k < PacksPerPage; k++)
            {
                int index = p * PacksPerPage + k;
                // A last page that is not full ends here: with five packs, page two would hold two
                // cards and leave its right place empty.
                if (index >= group.Packs.Length) break;
                // The middle card sits at the centre: k = 0, 1, 2 gives -290, 0 and 290. Cards are
                // 270 wide, which leaves gaps of 20.
                Card(page, store, group, group.Packs[index], new Vector2((k - 1) * 290f, 0f));
            }
            MenuStyle.Label(page, "Page Number", (p + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture),
                UiAnchor.Bottom, new Vector2(0f, 2f), new Vector2(160f, 30f), 20, TextAnchor.MiddleCenter, MenuStyle.TextDim, bold: true);
            // The first page alone starts active, since the pages lie on top of one another in the
            // same area.
            page.gameObject.SetActive(p == 0);
            pager.panels[p + 1] = page.gameObject;
        }
        // A single page gets no arrows, as there is nothing to turn to.
        if (pages > 1)
        {
            MenuStyle.Button(area, "Previous", "\u25C0", UiAnchor.Left, new Vector2(0f, -30f), new Vector2(62f, 120f),
                MenuStyle.ButtonGrey, () => { pager.Previous(); play_fx.send("Click"); }, 28);
            MenuStyle.Button(area, "Next", "\u25B6", UiAnchor.Right, new Vector2(0f, -30f), new Vector2(62f, 120f),
                MenuStyle.ButtonGrey, () => { pager.Next(); play_fx.send("Click"); }, 28);
        }
        return area.gameObject;
    }

    /// <summary>
    /// Builds one pack's card. The offer goes in twice: as text for the player, and as numbers on
    /// the buy button for the purchase handler.
    /// </summary>
    private static void Card(Component page, store_selection store, Group group, PackOffer offer, Vector2 position)
    {
        var card = MenuStyle.Panel(page, "Pack " + offer.Items.ToString(CultureInfo.InvariantCulture), UiAnchor.Center, position,
            new Vector2(270f, 290f), MenuStyle.CardColor);
        card.raycastTarget = false;
        MenuStyle.Icon(card, "Icon", group.Icon, UiAnchor.Top, new Vector2(0f, -16f), new Vector2(104f, 104f));
        MenuStyle.Label(card, "Amount", "\u00D7 " + offer.Items.ToString(CultureInfo.InvariantCulture), UiAnchor.Top, new Vector2(0f, -122f),
            new Vector2(240f, 52f), 44, TextAnchor.MiddleCenter, MenuStyle.Gold, bold: true, shadow: 0.7f);
        MenuStyle.Label(card, "Unit", group.Unit, UiAnchor.Top, new Vector2(0f, -172f), new Vector2(240f, 28f),
            20, TextAnchor.MiddleCenter, MenuStyle.TextDim, bold: true);

        // Declared before it is assigned because the click handler refers to the button being
        // created. The handler captures the variable, not its value at that moment, so by the time
        // of a click it holds the finished button.
        Button? buy = null;
        buy = MenuStyle.Button(card, "Buy", "", UiAnchor.Bottom, new Vector2(0f, 18f), new Vector2(220f, 62f),
            MenuStyle.ButtonGreen, () => group.Buy(store, buy!.gameObject));
        MenuStyle.Icon(buy, "Coin", MenuStyle.CoinIcon, UiAnchor.Left, new Vector2(18f, 0f), new Vector2(38f, 38f));
        var price = MenuStyle.Label(buy, "Price", offer.Price.ToString(CultureInfo.InvariantCulture), UiAnchor.Stretch, new Vector2(24f, 0f),
            new Vector2(-70f, 0f), 30, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true, shadow: 0.6f);
        // Sits on the very object that group.Buy receives, so the handler can find the pack's
        // numbers from the button alone. Moving it to the card would break that link.
        var meta = buy.gameObject.AddComponent<purchase_meta>();
        meta.price = offer.Price;
        meta.number_of_items = offer.Items;
        meta.text_label = price;
    }

    /// <summary>The panel a short balance opens, over the store (or over what the store left).</summary>
    private static nec_selection NotEnoughCoins(Component parent)
    {
        var root = Ui.Panel(parent, NotEnoughName, UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        var nec = root.gameObject.AddComponent<nec_selection>();
        var window = MenuStyle.Panel(root, "Window", UiAnchor.Center, Vector2.zero, new Vector2(620f, 340f), MenuStyle.PanelColor);
        MenuStyle.Pop(window.gameObject);
        MenuStyle.Icon(window, "Coin", MenuStyle.CoinIcon, UiAnchor.Top, new Vector2(0f, -26f), new Vector2(84f, 84f));
        MenuStyle.Label(window, "Title", "NOT ENOUGH COINS", UiAnchor.Top, new Vector2(0f, -118f), new Vector2(560f, 50f),
            36, TextAnchor.MiddleCenter, MenuStyle.Accent, bold: true, shadow: 0.7f);
        MenuStyle.Label(window, "Message", "Win missions to earn more coins, then come back.", UiAnchor.Top, new Vector2(0f, -172f),
            new Vector2(560f, 40f), 22, TextAnchor.MiddleCenter, MenuStyle.TextDim);
        MenuStyle.Button(window, "OK", "OK", UiAnchor.Bottom, new Vector2(0f, 28f), new Vector2(220f, 64f), MenuStyle.ButtonBlue,
            () => { play_fx.send("Click"); nec.ok_pressed(); }, 30);
        Promo.HouseAdWidgets.CoinGiftOffer(window);
        // Hidden as the last step, once its contents are in place, whatever the caller asked for
        // the store.
        root.gameObject.SetActive(false);
        return nec;
    }
}
