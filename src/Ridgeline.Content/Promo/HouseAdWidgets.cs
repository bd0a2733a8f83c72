/*
 * Builds the house-ad and rewarded-video widgets in code: each builder lays out its controls,
 * attaches the behaviour that runs them, fills that behaviour's public fields and connects the
 * presses. The ad widgets start from the shared set in PromoAssets.HouseAds, whose lists leave
 * slot 0 empty and match icon, name and link by index. The rewarded offers share RewardButton, and
 * those that confirm the reward also build a hidden RewardPanel first, so that the offer can be
 * given the panel to show. The house_ad_countdown behaviour holds back the interstitial's close
 * button until its seconds have run out.
 */
using System.Collections.Generic;
using Ridgeline.Content.Menus;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Promo;

/// <summary>
/// The house-ad screens every scene can carry: the full-screen interstitial, the banner bar, the
/// more-games area of icons, the rotating top-new-games tiles and the double-coins offer.
/// </summary>
public static class HouseAdWidgets
{
    /// <summary>
    /// The interstitial's order must stay above BannerOrder, because the canvas with the higher
    /// order is drawn on top and the full-screen ad has to cover the banner.
    /// </summary>
    public const int InterstitialOrder = 500;
    public const int BannerOrder = 400;
    private static readonly Color Bar = new(0.05f, 0.06f, 0.08f, 0.94f);

    /// <summary>The full-screen house interstitial; the panels tell it which banner follows it in a mission.</summary>
    public static Custom_Interstitial Interstitial(GameObject? levelStart = null, GameObject? pause = null, GameObject? victory = null, GameObject? fail = null)
    {
        var canvas = Ui.Canvas("custom interstitial", InterstitialOrder);
        var root = (RectTransform)canvas.transform;
        var inst = canvas.gameObject.AddComponent<Custom_Interstitial>();
        var built = PromoAssets.HouseAds();

        var bg = Ui.Rect(root, "inst_bg", UiAnchor.Stretch, Vector2.zero, Vector2.zero).gameObject.AddComponent<RawImage>();
        bg.color = Color.white;
        // Slot 1 is the first real picture, since slot 0 is left empty. A missing file makes the
        // slot null, and the white background then shows without a picture.
        bg.texture = built.Pictures[1];
        var open = bg.gameObject.AddComponent<Button>();
        open.targetGraphic = bg;
        open.onClick.AddListener(inst.open_game);

        // The tag is only a mark on the picture: with its raycast target off, the panel takes no
        // presses itself.
        var tag = Ui.Panel(bg, "ad tag", UiAnchor.TopLeft, new Vector2(18f, -16f), new Vector2(60f, 30f), MenuStyle.Gold);
        tag.raycastTarget = false;
        Ui.Text(tag, "text", "AD", UiAnchor.Stretch, Vector2.zero, Vector2.zero, 20, TextAnchor.MiddleCenter, Color.black, bold: true);

        // The close button and the timer share the same corner, offset and size, because one
        // replaces the other: the countdown hides the button while it runs, then shows it and
        // hides itself.
        var close = MenuStyle.Button(bg, "close", "X", UiAnchor.TopRight, new Vector2(-18f, -16f), new Vector2(56f, 56f), new Color(0f, 0f, 0f, 0.7f), inst.UI_Close_btn, 30);
        var timer = Ui.Panel(bg, "TimerImageObj", UiAnchor.TopRight, new Vector2(-18f, -16f), new Vector2(56f, 56f), new Color(0f, 0f, 0f, 0.7f));
        timer.raycastTarget = false;
        var seconds = Ui.Text(timer, "seconds", "3", UiAnchor.Stretch, Vector2.zero, Vector2.zero, 28, TextAnchor.MiddleCenter, Color.white, bold: true);
        // The countdown sits on the timer object itself, so hiding that object also stops the
        // counting.
        var countdown = timer.gameObject.AddComponent<house_ad_countdown>();
        countdown.seconds_text = seconds;
        countdown.close_button = close.gameObject;

        var privacy = Ui.Button(bg, "privacy", "AD CHOICES", UiAnchor.BottomLeft, new Vector2(14f, 10f), new Vector2(150f, 30f), new Color(0f, 0f, 0f, 0.45f), inst.open_privacy, 16);
        privacy.GetComponentInChildren<Text>()!.color = new Color(1f, 1f, 1f, 0.8f);

        // The behaviour was added before the controls so that their presses could refer to its
        // methods; only now do the controls exist to be handed back to it.
        inst.inst_bg = bg;
        inst.TimerImageObj = timer.gameObject;
        // Copies keep a change to this widget's lists out of the set that PromoAssets shares with
        // all its callers; the textures themselves are still shared. Pictures and links must keep
        // the same index, as inst_images[n] advertises the game at links[n].
        inst.inst_images = new List<Texture2D?>(built.Pictures);
        inst.links = new List<string?>(built.PictureLinks);
        inst.LevelStartPanel = levelStart;
        inst.PausePanel = pause;
        inst.VictoryPanel = victory;
        inst.FailPanel = fail;
        return inst;
    }

    /// <summary>The house banner: a bar at the bottom with one game's icon and name, changing every 3 s.</summary>
    public static custom_banner_timer Banner()
    {
        var canvas = Ui.Canvas("custom banner", BannerOrder);
        // The timer goes on the canvas and not on the bar, because the bar is switched off below;
        // the canvas stays active, so the behaviour on it can still run and bring the bar up.
        var timer = canvas.gameObject.AddComponent<custom_banner_timer>();
        var built = PromoAssets.HouseAds();
        var bar = MenuStyle.Panel(canvas, "banner_obj", UiAnchor.Bottom, new Vector2(0f, 8f), new Vector2(560f, 82f), Bar);
        var press = bar.gameObject.AddComponent<Button>();
        press.targetGraphic = bar;
        press.onClick.AddListener(timer.open_link);
        // Game 1 fills the bar at first. Its icon may be null and its name falls back to an empty
        // text when the built-in files could not be read.
        var icon = Ui.Image(bar, "icon", UiAnchor.Left, new Vector2(10f, 0f), new Vector2(66f, 66f), built.Icons[1], Color.white);
        icon.raycastTarget = false;
        var name = MenuStyle.Label(bar, "game_name", built.Names[1] ?? "", UiAnchor.Left, new Vector2(90f, 10f), new Vector2(300f, 36f), 26, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
        MenuStyle.Label(bar, "by", "FREE ON THE STORE", UiAnchor.Left, new Vector2(90f, -18f), new Vector2(300f, 24f), 15, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        var play = MenuStyle.Button(bar, "play", "PLAY", UiAnchor.Right, new Vector2(-12f, 0f), new Vector2(120f, 54f), MenuStyle.ButtonGreen, timer.open_link, 24);
        var tag = Ui.Panel(bar, "ad tag", UiAnchor.TopRight, new Vector2(-140f, -6f), new Vector2(30f, 18f), MenuStyle.Gold);
        tag.raycastTarget = false;
        Ui.Text(tag, "text", "AD", UiAnchor.Stretch, Vector2.zero, Vector2.zero, 12, TextAnchor.MiddleCenter, Color.black, bold: true);
        // The bar starts hidden, and the timer gets it as banner_obj to control when it is seen.
        bar.gameObject.SetActive(false);

        timer.banner_obj = bar.gameObject;
        timer.icon = icon;
        timer.game_name = name;
        // The three lists run in parallel, 17 slots each with slot 0 empty, so one index must
        // select icon, name and link together.
        timer.game_images = new List<Sprite?>(built.Icons);
        timer.game_names = new List<string?>(built.Names);
        timer.games_links = new List<string?>(built.Links);
        return timer;
    }

    /// <summary>
    /// The more-games area: four icons of the maker's games, each cycling through the catalogue, and
    /// the top-new-game button. It retries missing downloads whenever it is shown, and stays hidden offline.
    /// </summary>
    public static RectTransform MoreGamesArea(Component parent, string name, UiAnchor anchor, Vector2 position)
    {
        var built = PromoAssets.HouseAds();
        var card = MenuStyle.Panel(parent, name, anchor, position, new Vector2(232f, 430f), MenuStyle.PanelColor);
        card.gameObject.AddComponent<ServerCalling>();
        card.gameObject.AddComponent<hide_when_offline>();
        MenuStyle.Label(card, "title", "MORE GAMES", UiAnchor.Top, new Vector2(0f, -12f), new Vector2(220f, 36f), 24, TextAnchor.MiddleCenter, MenuStyle.Gold, bold: true);
        for (int i = 0; i < 4; i++)
        {
            // The remainder picks the column and the half picks the row: i = 0 to 3 gives (-56,
            // 82), (56, 82), (-56, -62) and (56, -62). With tiles 104 wide, centres 112 apart
            // leave a gap of 8.
            var at = new Vector2(i % 2 == 0 ? -56f : 56f, i < 2 ? 82f : -62f);
            var tile = Ui.Rect(card, "icon " + (i + 1), UiAnchor.Center, at, new Vector2(104f, 136f));
            // Starting slots are spread five apart so that the four tiles begin on different
            // games: i = 0 to 3 gives 1, 6, 11 and 16. Slot 16 is the last one in the 17-entry
            // lists, so a fifth tile would need another step.
            var face = Ui.Image(tile, "icon", UiAnchor.Top, Vector2.zero, new Vector2(100f, 100f), built.Icons[1 + i * 5], Color.white);
            var button = face.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            var label = MenuStyle.Label(tile, "name", built.Names[1 + i * 5] ?? "", UiAnchor.Bottom, new Vector2(0f, 2f), new Vector2(116f, 30f), 13, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true);
            var ad = tile.gameObject.AddComponent<native_icon_ad>();
            ad.icon = face;
            ad.game_name = label;
            // Each tile gets its own copies, so the four tiles can't disturb one another's lists
            // or the shared set.
            ad.game_images = new List<Sprite?>(built.Icons);
            ad.game_names = new List<string?>(built.Names);
            ad.games_links = new List<string?>(built.Links);
            button.onClick.AddListener(ad.open_link);
        }
        // No press handler is passed here, because the behaviour that handles it is placed on this
        // very button and so can only be connected afterwards.
        var top = MenuStyle.Button(card, "top new game", "TOP NEW GAME", UiAnchor.Bottom, new Vector2(0f, 14f), new Vector2(204f, 50f), MenuStyle.ButtonBlue, null, 20);
        var topNew = top.gameObject.AddComponent<Top_new_games>();
        top.onClick.AddListener(topNew.open_top_new_game);
        return (RectTransform)card.transform;
    }

    /// <summary>Rotating tiles, one featured game per visit, for the pause screen.</summary>
    public static more_games TopNewGames(Component parent, string name, UiAnchor anchor, Vector2 position)
    {
        var built = PromoAssets.HouseAds();
        var card = MenuStyle.Panel(parent, name, anchor, position, new Vector2(232f, 300f), MenuStyle.PanelColor);
        MenuStyle.Label(card, "title", "TOP NEW GAMES", UiAnchor.Top, new Vector2(0f, -12f), new Vector2(220f, 36f), 22, TextAnchor.MiddleCenter, MenuStyle.Gold, bold: true);
        var opener = card.gameObject.AddComponent<open_adv_games>();
        var rotation = card.gameObject.AddComponent<more_games>();
        // These are fixed slots of the built-in list, and each must lie between 1 and 16. The
        // three panels are stretched over the same area of the card, so they overlap unless the
        // rotation shows just one of them.
        foreach (int slot in new[] { 3, 7, 12 })
        {
            var panel = Ui.Rect(card, "featured " + slot, UiAnchor.Stretch, new Vector2(0f, -20f), new Vector2(0f, -60f));
            var icon = Ui.Image(panel, "icon", UiAnchor.Top, new Vector2(0f, -6f), new Vector2(128f, 128f), built.Icons[slot], Color.white);
            var button = icon.gameObject.AddComponent<Button>();
            button.targetGraphic = icon;
            // Declared inside the loop so that each panel's two handlers capture their own
            // package; a variable shared by the loop would send every tile to the last game.
            string package = PackageOf(built.Links[slot]);
            button.onClick.AddListener(() => opener.open_link(package));
            MenuStyle.Label(panel, "name", built.Names[slot] ?? "", UiAnchor.Top, new Vector2(0f, -140f), new Vector2(220f, 30f), 20, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true);
            var get = MenuStyle.Button(panel, "get", "GET IT FREE", UiAnchor.Bottom, new Vector2(0f, 6f), new Vector2(180f, 44f), MenuStyle.ButtonGreen, () => opener.open_link(package), 18);
            rotation.games_panels.Add(panel.gameObject);
        }
        return rotation;
    }

    /// <summary>The rewarded-video offer of the success screen: watch a video, get the mission's coins again.</summary>
    public static reward_video_interface DoubleCoinsButton(Component parent, Vector2 position)
    {
        var button = MenuStyle.Button(parent, "double coins", "", UiAnchor.Center, position, new Vector2(440f, 44f), MenuStyle.ButtonAmber, null, 20);
        MenuStyle.Icon(button, "coin", MenuStyle.CoinIcon, UiAnchor.Left, new Vector2(10f, 0f), new Vector2(32f, 32f));
        MenuStyle.Label(button, "label", "WATCH A VIDEO: COINS x2", UiAnchor.Stretch, new Vector2(20f, 0f), new Vector2(-50f, 0f), 20, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true);
        var reward = button.gameObject.AddComponent<reward_video_interface>();
        // This flag is what tells the shared reward behaviour which reward to give; this offer
        // sets no panel or amount.
        reward.is_double_coins = true;
        button.onClick.AddListener(reward.double_coins_pressed);
        return reward;
    }

    /// <summary>A rewarded-video offer of the kind <paramref name="kind"/> sets up on it.</summary>
    public static reward_video_interface RewardButton(Component parent, string name, string label, UiAnchor anchor, Vector2 position, Vector2 size,
        int fontSize, System.Action<reward_video_interface> kind)
    {
        // The button's own caption is left empty because a separate label is added beside the
        // icon. The handler is null until the reward behaviour exists on the button.
        var button = MenuStyle.Button(parent, name, "", anchor, position, size, MenuStyle.ButtonAmber, null, fontSize);
        // The icon keeps 8 units free above and below: a height of 46 gives an icon of 30. The
        // label below then shifts by 15 and shrinks by 46, so it starts at 38, where the icon
        // ends, and stops 8 short of the right edge. A height of 16 or less would leave no icon.
        float icon = size.y - 16f;
        MenuStyle.Icon(button, "video", MenuStyle.CoinIcon, UiAnchor.Left, new Vector2(8f, 0f), new Vector2(icon, icon));
        MenuStyle.Label(button, "label", label, UiAnchor.Stretch, new Vector2(icon * 0.5f, 0f), new Vector2(-icon - 16f, 0f), fontSize, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true);
        var reward = button.gameObject.AddComponent<reward_video_interface>();
        // The caller's setup runs here, before the press is connected and before this method
        // returns, so it must use the behaviour passed to it and not the returned one.
        kind(reward);
        // Despite its name, double_coins_pressed is the press handler for each kind of offer; the
        // fields set by the caller tell them apart.
        button.onClick.AddListener(() => { play_fx.send("Click"); reward.double_coins_pressed(); });
        return reward;
    }

    /// <summary>The panel a granted reward shows: a title, an optional amount, and OK.</summary>
    public static GameObject RewardPanel(Component parent, string name, string title, bool withAmount, out Text? amount, out Button ok)
    {
        var back = Ui.Panel(parent, name, UiAnchor.Stretch, Vector2.zero, Vector2.zero, new Color(0f, 0f, 0f, 0.55f));
        var card = MenuStyle.Panel(back, "card", UiAnchor.Center, Vector2.zero, new Vector2(460f, 250f), MenuStyle.PanelColor);
        MenuStyle.Label(card, "title", title, UiAnchor.Top, new Vector2(0f, -26f), new Vector2(420f, 50f), 32, TextAnchor.MiddleCenter, MenuStyle.Gold, bold: true);
        // The amount stays null unless withAmount is true, so a caller that asks for no amount
        // must not expect a text to fill.
        amount = null;
        if (withAmount)
        {
            MenuStyle.Icon(card, "coin", MenuStyle.CoinIcon, UiAnchor.Center, new Vector2(-70f, 4f), new Vector2(52f, 52f));
            amount = MenuStyle.Label(card, "amount", "0", UiAnchor.Center, new Vector2(30f, 4f), new Vector2(160f, 60f), 44, TextAnchor.MiddleLeft, MenuStyle.Gold, bold: true);
        }
        // OK does nothing yet: the caller must connect it, because closing goes through a reward
        // behaviour that is made after this panel.
        ok = MenuStyle.Button(card, "OK", "OK", UiAnchor.Bottom, new Vector2(0f, 24f), new Vector2(200f, 60f), MenuStyle.ButtonGreen, null, 28);
        // The panel starts hidden, and the offer receives it as panel_to_enable_for_reward.
        back.gameObject.SetActive(false);
        return back.gameObject;
    }

    /// <summary>The not-enough-coins panel's offer: a video for a coin gift.</summary>
    public static void CoinGiftOffer(Component window)
    {
        // The panel comes first, since the setup below hands both it and its amount text to the
        // reward.
        var panel = RewardPanel(window, "coin gift", "FREE COINS!", true, out var amount, out var ok);
        var reward = RewardButton(window, "coin gift offer", "WATCH A VIDEO: +50 COINS", UiAnchor.Bottom, new Vector2(0f, 96f), new Vector2(380f, 34f), 17, r =>
        {
            r.is_any_panel_to_enable = true;
            // The 50 is also written in the offer's label, so the two must change together.
            r.how_much_coins_to_give = 50;
            r.panel_to_enable_for_reward = panel;
            r.coins_text = amount;
        });
        // This can only be connected now, because the reward it closes through was returned by the
        // call above.
        ok.onClick.AddListener(() => { play_fx.send("Click"); reward.panel_close_button(); });
    }

    /// <summary>The level selection's offer: a video opens two more levels.</summary>
    public static void UnlockLevelsOffer(Component window, Canvas canvas, GameObject levelSelection)
    {
        // the panel sits beside the level selection, which the reward hides so that it redraws
        var panel = RewardPanel(canvas, "levels unlocked", "2 MORE LEVELS OPEN!", false, out _, out var ok);
        // The reward gets the level selection as well as the panel, because it hides the
        // selection; the OK handler below therefore has to switch it on again after closing the
        // panel.
        var reward = RewardButton(window, "unlock levels offer", "VIDEO: +2 LEVELS", UiAnchor.Bottom, new Vector2(0f, 28f), new Vector2(216f, 66f), 18, r =>
        {
            r.IsUnlockLevels = true;
            r.panel_to_enable_for_reward = panel;
            r.LevelSelection = levelSelection;
        });
        // back to the (redrawn) level selection
        ok.onClick.AddListener(() => { play_fx.send("Click"); reward.panel_close_button(); levelSelection.SetActive(true); });
    }

    /// <summary>A locked weapon's offer: a video makes weapon <paramref name="number"/> owned and equipped.</summary>
    public static void UnlockWeaponOffer(Component locked, int number)
        => RewardButton(locked, "unlock weapon offer", "WATCH A VIDEO: UNLOCK", UiAnchor.TopRight, new Vector2(-24f, -82f), new Vector2(310f, 46f), 17, r =>
        {
            // Only the flag and the weapon number are set, so this offer has no reward panel of
            // its own.
            r.IsUnlockCarsOrWeapons = true;
            r.num = number;
        });

    /// <summary>
    /// Cuts the store prefix off a link, so that the prefix followed by "abc" gives "abc". The
    /// comparison is exact, including case; a null link or one with another beginning gives an
    /// empty string, not null.
    /// </summary>
    private static string PackageOf(string? storeAddress)
        => storeAddress is not null && storeAddress.StartsWith(Get_Data_From_Server.StorePrefix, System.StringComparison.Ordinal)
            ? storeAddress.Substring(Get_Data_From_Server.StorePrefix.Length) : "";
}

/// <summary>The interstitial's countdown: the close button appears once it has run out (real time).</summary>
public sealed class house_ad_countdown : Behaviour
{
    public Text? seconds_text;
    public GameObject? close_button;
    public float seconds = 3f;
    private float left;
    private int shown = -1;

    /// <summary>
    /// Each activation starts a full countdown again and hides the close button, so an interstitial
    /// shown a second time makes the player wait once more. Setting shown to -1 makes the first
    /// update write its number even if the text still holds an old one.
    /// </summary>
    protected override void OnEnable()
    {
        left = seconds;
        shown = -1;
        close_button?.SetActive(false);
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown moving while the game is paused with a time scale of
        // zero.
        left -= Time.unscaledDeltaTime;
        // Rounding up shows whole seconds still to wait: 2.98 gives 3, 2.0 gives 2 and 0.4 gives
        // 1, so 0 is not shown while time remains. The text is rewritten only when that number
        // changes.
        int s = (int)System.MathF.Ceiling(left);
        if (s != shown && seconds_text is not null) { shown = s; seconds_text.text = s.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        if (left > 0f) return;
        close_button?.SetActive(true);
        // Switching itself off ends the updates and uncovers the close button in the same corner;
        // the next activation goes through OnEnable again.
        gameObject.SetActive(false);
    }
}
