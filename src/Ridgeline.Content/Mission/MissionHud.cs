/*
 * Builds the mission's screens and stores their objects in the fields of InGameGUI, whose methods
 * the buttons call. Build creates things from back to front, since later siblings are drawn over
 * earlier ones: scope overlays, play HUD, start panel, end screens, questions, store. Widgets used
 * in play hang under one rect, so they can be hidden together. The private helpers make the
 * repeated pieces, and the screens and questions they build start hidden. What the caller needs
 * beyond the gui's fields comes back in the Built record.
 */
using System;
using Ridgeline.Content.Hud;
using Ridgeline.Content.Menus;
using Ridgeline.Content.Promo;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>
/// The mission's screens on one canvas: the in-play HUD (scope overlays, aim mark, fire button, zoom
/// arc and steps, cartridges, weapon switch, health, kills, support buttons, pause), the start panel,
/// and the pause, success, failure, rate, share and store panels, wired to <see cref="InGameGUI"/>.
/// </summary>
public static class MissionHud
{
    /// <summary>
    /// Start is the same object as Widgets.StartPanel. Loading has a canvas of its own and is not
    /// under Canvas.
    /// </summary>
    public sealed record Built(Canvas Canvas, RectTransform Play, HudSet Widgets, StartPanel Start, Image DamageOverlay, Image HitMarker,
        continous_clicked FireButton, radial_slider_zoom ZoomSlider, ItemStore Store, loading_text Loading);

    /// <summary>
    /// Shared background of the health, kills and enemies-left plates; slightly see-through so the
    /// scene shows behind them.
    /// </summary>
    private static readonly Color Card = new(0.06f, 0.08f, 0.10f, 0.9f);

    /// <summary>Language-table keys of the hints built with the keys bound now.</summary>
    public const string StartHint = "{0} FIRE   {1} SCOPE   {2}/{3} ZOOM   {4} PAUSE";
    /// <summary>
    /// The placeholders are filled in the order of the actions given to key_hint.On; here {0} is
    /// the pause action. As the text is also the lookup key, rewording it means changing the
    /// language tables too.
    /// </summary>
    public const string PauseHint = "{0} RESUME";
    public const string SkipHint = "{0} SKIP";

    /// <summary>
    /// The gui must exist already, because its methods are bound to buttons here. The mission
    /// number goes to the start panel and decides between the full controls card and a single line
    /// of keys.
    /// </summary>
    public static Built Build(InGameGUI gui, int mission)
    {
        var canvas = Ui.Canvas("HUD Canvas", 10);
        var root = (RectTransform)canvas.transform;

        // scope overlays sit under everything else of the HUD
        var nonZoom = ScopeOverlay.NonZoomPanel(root);
        var zoom = ScopeOverlay.ZoomPanel(root);
        // Starts with alpha 0, so it is invisible until someone raises it through the Built
        // record.
        var damage = Ui.Image(root, "damage overlay", UiAnchor.Stretch, Vector2.zero, Vector2.zero, null, new Color(0.75f, 0.05f, 0.02f, 0f));
        // The image covers the whole screen; as a raycast target it would catch presses wherever
        // nothing lies above it.
        damage.raycastTarget = false;
        // where the last hit came from: an arc round the middle of the screen, turned towards it
        var hitMarker = Ui.Image(root, "hit direction", UiAnchor.Center, Vector2.zero, new Vector2(520f, 520f), HudTextures.HitArc, Color.white);
        hitMarker.raycastTarget = false;
        // The image is disabled but its object stays active, so showing the arc means enabling the
        // Image itself.
        hitMarker.enabled = false;

        // Parent of all the widgets used in play. It becomes gui.ingame_penel, so switching it off
        // hides them together and leaves the panels under root alone.
        var play = Ui.Rect(root, "ingame_penel", UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        var cross = HudWidgets.Crosshair(play);
        var cartridges = HudWidgets.CartridgeDisplay(play);
        var slider = HudWidgets.ZoomSlider(play);
        var steps = HudWidgets.ZoomStepButtons(play);
        var sw = HudWidgets.WeaponSwitchButton(play);
        var fire = HudWidgets.FireButton<continous_clicked>(play);
        var head = HudWidgets.HeadShotMarker(play);
        // The start panel has to be made later to lie on top, so its place holds null until the
        // record is replaced below. Nothing in between may read widgets.StartPanel.
        var widgets = new HudSet(nonZoom, zoom, cross, fire, slider, steps, cartridges, sw, head, null!);

        // the look and fire controls
        var radial = slider.Root.AddComponent<radial_slider_zoom>();
        // the value a touch drag moves (no picture of its own: the arc shows it)
        var zoomValue = Ui.Rect(slider.Root.transform, "zoom_value", UiAnchor.Center, Vector2.zero, Vector2.zero).gameObject.AddComponent<Slider>();
        // It merely holds a value, so it must not react to input. Being not interactable also
        // keeps pad_navigator from choosing it, since Reachable rejects such controls.
        zoomValue.interactable = false;
        radial.zoom_value = zoomValue;
        // The drag component gets the visible bar and knob here, while its value lives in the
        // hidden slider.
        radial._bar = slider.Bar;
        radial.button = slider.Knob;
        AddZoomStep(steps.ZoomIn, steps.ZoomInSprite, ZoomInOut.ButtonType.zoomIn);
        AddZoomStep(steps.ZoomOut, steps.ZoomOutSprite, ZoomInOut.ButtonType.zoomOut);
        // Sits on the cartridge panel and is handed the cartridge pictures it works with.
        var clips = cartridges.Panel.AddComponent<clip_size_manager>();
        clips.bullets = cartridges.Bullets;
        clips.fired_bullet_anim = cartridges.FiredBulletAnim;
        // The press goes straight to the gui, which also gets the button's face and the two
        // pictures for it below.
        sw.Button.Button.onClick.AddListener(gui.switch_gun);
        gui.but = sw.Button.Face;
        gui.rocket_sprite = sw.RocketSprite;
        gui.gunner_sprite = sw.GunnerSprite;

        // health, kills and the support items
        var healthBack = MenuStyle.Panel(play, "health", UiAnchor.TopLeft, new Vector2(20f, -18f), new Vector2(300f, 44f), Card);
        var bar = Ui.Image(healthBack, "health_img", UiAnchor.Left, new Vector2(56f, 0f), new Vector2(180f, 16f), null, new Color(0.35f, 0.85f, 0.35f));
        // A filled image shows the amount through its fill, so the bar keeps its 180 width at any
        // health.
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        Ui.Image(healthBack, "health icon", UiAnchor.Left, new Vector2(10f, 0f), new Vector2(34f, 34f), MenuStyle.MedicIcon, Color.white);
        gui.health_img = bar;
        gui.health_value_count = MenuStyle.Label(healthBack, "health_value_count", "100", UiAnchor.Right, new Vector2(-10f, 0f), new Vector2(56f, 36f), 24, TextAnchor.MiddleRight, bold: true);

        // Starts 18 from the top and is 44 high, so it ends at 62; the enemies-left plate below
        // begins at 66. Making this one taller means moving that one.
        var kills = MenuStyle.Panel(play, "kills", UiAnchor.Top, new Vector2(0f, -18f), new Vector2(200f, 44f), Card);
        MenuStyle.Label(kills, "kills label", "KILLS", UiAnchor.Left, new Vector2(14f, 0f), new Vector2(90f, 36f), 20, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        gui.enemies_killed_count = MenuStyle.Label(kills, "enemies_killed_count", "0", UiAnchor.Right, new Vector2(-16f, 0f), new Vector2(80f, 36f), 28, TextAnchor.MiddleRight, MenuStyle.Gold, bold: true);
        // what is left: the enemies alive now and the wave being fought
        var left = MenuStyle.Panel(play, "enemies left", UiAnchor.Top, new Vector2(0f, -66f), new Vector2(300f, 36f), Card);
        MenuStyle.Label(left, "left label", "LEFT", UiAnchor.Left, new Vector2(12f, 0f), new Vector2(80f, 30f), 18, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        var leftCount = MenuStyle.Label(left, "enemies_left_count", "0", UiAnchor.Left, new Vector2(92f, 0f), new Vector2(50f, 30f), 22, TextAnchor.MiddleLeft, MenuStyle.Gold, bold: true);
        MenuStyle.Label(left, "wave label", "WAVE", UiAnchor.Right, new Vector2(-70f, 0f), new Vector2(90f, 30f), 18, TextAnchor.MiddleRight, MenuStyle.TextDim, bold: true);
        var waveCount = MenuStyle.Label(left, "wave_count", "0/0", UiAnchor.Right, new Vector2(-10f, 0f), new Vector2(56f, 30f), 22, TextAnchor.MiddleRight, Color.white, bold: true);
        // Holds the two labels made above; "0" and "0/0" are just their starting texts.
        var counter = left.gameObject.AddComponent<enemies_left_counter>();
        counter.left_count = leftCount;
        counter.wave_count = waveCount;

        // The three support buttons are 84 high and 100 apart (120, 20, -80), which leaves gaps of
        // 16.
        gui.airstrikebtn = SupportButton(play, "air strike", MenuStyle.AirStrikeIcon, new Vector2(20f, 120f), GameAction.air_strike, gui.air_strike_pressed, out var strikes);
        gui.air_strike_count = strikes;
        // The returned button is not kept, since the gui is given just the count for this item.
        SupportButton(play, "medic kit", MenuStyle.MedicIcon, new Vector2(20f, 20f), GameAction.medic_kit, gui.medi_kit_pressed, out var medics);
        gui.medi_kit_count = medics;
        var rocketButton = SupportButton(play, "rockets", MenuStyle.RocketIcon, new Vector2(20f, -80f), GameAction.rockets, gui.buy_rockets, out var rockets);
        gui.rocket_count = rockets;
        // Despite its name this field gets the whole rocket button, not a label; the number itself
        // is in rocket_count.
        gui.rocket_count_left = rocketButton;
        gui.out_of_rockets = Banner(play, "out_of_rockets", "OUT OF ROCKETS", new Vector2(0f, -120f), MenuStyle.ButtonRed);
        // Shares its place with the rockets banner and is made after it, so it would cover that
        // one if both were shown.
        gui.healthpanel = Banner(play, "healthpanel", "HEALTH IS ALREADY HIGH", new Vector2(0f, -120f), MenuStyle.ButtonBlue);
        gui.cross = cross.gameObject;

        MenuStyle.Button(play, "pause", "II", UiAnchor.TopRight, new Vector2(-20f, -18f), new Vector2(64f, 56f), MenuStyle.ButtonGrey, gui.paused_btn_pressed, 28);

        // start panel on top of the HUD, with the keys a first-time player needs
        var start = HudWidgets.StartPanel(root, mission);
        // Fills the gap left above. The record is copied, not changed, so the result has to be
        // assigned back.
        widgets = widgets with { StartPanel = start };
        // the first missions teach the desktop controls where the touch tutorial used to be; later ones
        // keep one line of the main keys
        if (mission <= ControlHints.FirstMissions) ControlHints.Card(start.Root.transform, "controls", UiAnchor.Center, new Vector2(0f, -230f));
        else
        {
            // Starts empty, because key_hint writes the text from the keys bound at the time.
            var startHint = MenuStyle.Label(start.Root.transform, "key hints", "", UiAnchor.Center, new Vector2(0f, -170f), new Vector2(1000f, 40f), 22, TextAnchor.MiddleCenter, MenuStyle.TextLight);
            startHint.raycastTarget = false;
            // The actions must stay in the order of StartHint's placeholders: {0} fire, {1} scope,
            // {2} and {3} the zoom steps, {4} pause.
            key_hint.On(startHint, StartHint, GameAction.fire, GameAction.scope, GameAction.zoom_in, GameAction.zoom_out, GameAction.pause);
        }

        // screens that leave the play
        gui.ingame_penel = play.gameObject;
        // The handlers in this panel read gui fields that are assigned further down, such as
        // more_game_panal; that works because they look at them when they run, not when they are
        // bound.
        gui.pause_panel = PausePanel(root, gui);
        gui.level_success_panel = SuccessPanel(root, gui);
        gui.level_fail_panel = FailPanel(root, gui);
        gui.rate_us_check_panel = Question(root, "rate_us_check_panel", "ENJOYING RIDGELINE SNIPER?", "YES", () => gui.yes_or_no(1), "NO", () => gui.yes_or_no(0));
        // The later button hides the panel through the gui's field, as the panel does not exist
        // yet while its own buttons are being described.
        gui.rate_us_panel = Question(root, "rate_us_panel", "RATE US IF YOU LIKE THE GAME", "RATE", gui.rate_us_pressed, "LATER", () => gui.rate_us_panel?.SetActive(false));
        // With no second answer the box gets one centred button.
        gui.share_added_coins = Question(root, "share_added_coins", "100 COINS ADDED", "OK", gui.ok_pressed_share_added_coins, null, null);
        gui.doubled_panel = Question(root, "doubled_panel", "REWARD DOUBLED!", "OK", gui.ok_pressed_doubled, null, null);
        // house promotion beside the pause and end screens
        gui.adv_obj = HouseAdWidgets.MoreGamesArea(root, "adv_obj", UiAnchor.Right, new Vector2(-24f, 0f)).gameObject;
        gui.adv_obj.SetActive(false);
        gui.more_game_panal = HouseAdWidgets.TopNewGames(root, "more_game_panal", UiAnchor.Left, new Vector2(24f, 0f)).gameObject;

        // Made after the other panels of this canvas, so an open store covers them, including the
        // failure screen whose button leads to it.
        var store = ItemStorePanel.Build(root, visible: false);
        gui.store_panel = store.Panel;
        gui.not_enough_panel = store.NotEnoughCoins.gameObject;
        // Not a child of root, so hiding the HUD canvas leaves the loading screen alone.
        var loading = LoadingScreen.BuildOnOwnCanvas("RIDGELINE SNIPER", false);
        gui.loading_obj = loading.gameObject;
        // The cast relies on the type argument given to HudWidgets.FireButton above; changing one
        // without the other throws here.
        return new Built(canvas, play, widgets, start, damage, hitMarker, (continous_clicked)fire.Button, radial, store, loading);
    }

    /// <summary>
    /// Turns a plain HUD button into a zoom step. The component sits on the button's root and gets
    /// the face and picture to work with, while the press arrives through the button's click event.
    /// </summary>
    private static void AddZoomStep(HudButton b, Sprite sprite, ZoomInOut.ButtonType type)
    {
        var step = b.Root.AddComponent<ZoomInOut>();
        step.btnType = type;
        step.guiBtn = b.Face;
        step.imgSimple = sprite;
        b.Button.onClick.AddListener(step.ButtonPressedAction);
    }

    /// <summary>
    /// Makes a square button with an icon, a count in the lower right corner and a key plate in the
    /// upper left. It returns the button's object and hands out the count label, which the gui
    /// keeps. Child names are built from the given name, such as "rockets count".
    /// </summary>
    private static GameObject SupportButton(RectTransform parent, string name, Sprite icon, Vector2 at, GameAction key, Action onClick, out Text count)
    {
        var face = MenuStyle.Button(parent, name, "", UiAnchor.Left, at, new Vector2(84f, 84f), new Color(0.08f, 0.1f, 0.12f, 0.8f), onClick);
        // Raised by 6 to leave room for the count, and no raycast target, so a press on the
        // picture lands on the button.
        Ui.Image(face, "icon", UiAnchor.Center, new Vector2(0f, 6f), new Vector2(54f, 54f), icon, Color.white).raycastTarget = false;
        count = MenuStyle.Label(face, name + " count", "0", UiAnchor.BottomRight, new Vector2(-6f, 2f), new Vector2(50f, 26f), 20, TextAnchor.LowerRight, MenuStyle.Gold, bold: true);
        // the key bound now (or the gamepad's button), in a small plate on the button's corner
        var plate = MenuStyle.Panel(face, name + " key plate", UiAnchor.TopLeft, new Vector2(3f, -3f), new Vector2(46f, 28f), new Color(0f, 0f, 0f, 0.6f));
        plate.raycastTarget = false;
        var keyLabel = MenuStyle.Label(plate, name + " key", "", UiAnchor.Stretch, Vector2.zero, Vector2.zero, 20, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true);
        keyLabel.raycastTarget = false;
        // No format is given, unlike the hint lines, because the small plate has room for the key
        // alone.
        key_hint.On(keyLabel, null, key);
        return face.gameObject;
    }

    /// <summary>
    /// Makes a notice that starts hidden. It takes no presses, so it does not block what lies
    /// beneath while it is shown.
    /// </summary>
    private static GameObject Banner(RectTransform parent, string name, string text, Vector2 at, Color color)
    {
        // The colour's own alpha is replaced by 0.85, whatever the caller passes.
        var panel = MenuStyle.Panel(parent, name, UiAnchor.Center, at, new Vector2(420f, 52f), new Color(color.r, color.g, color.b, 0.85f));
        panel.raycastTarget = false;
        MenuStyle.Label(panel, "text", text, UiAnchor.Stretch, Vector2.zero, Vector2.zero, 24, bold: true);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Makes a hidden full-screen backdrop with a titled card in the middle. It returns the
    /// backdrop, which is what gets shown and hidden, and hands out the card. Children of the card
    /// move and hide with it; children of the backdrop stay. Unlike a banner, the backdrop is not
    /// taken out of raycasts.
    /// </summary>
    private static RectTransform Screen(RectTransform root, string name, string title, Color titleColor, out RectTransform card)
    {
        var back = Ui.Panel(root, name, UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        var c = MenuStyle.Panel(back, "card", UiAnchor.Center, Vector2.zero, new Vector2(560f, 420f), MenuStyle.PanelColor);
        MenuStyle.Label(c, "title", title, UiAnchor.Top, new Vector2(0f, -30f), new Vector2(520f, 70f), 44, color: titleColor, bold: true);
        card = (RectTransform)c.transform;
        // Switched off before the callers add their content, so searches among the children must
        // include inactive objects.
        back.gameObject.SetActive(false);
        return (RectTransform)back.transform;
    }

    /// <summary>
    /// The pause screen has two views in one place, the card with its buttons and the list of
    /// controls; ShowControls swaps them.
    /// </summary>
    private static GameObject PausePanel(RectTransform root, InGameGUI gui)
    {
        var panel = Screen(root, "pause_panel", "PAUSED", MenuStyle.TextLight, out var card);
        MenuStyle.Button(card, "resume", "RESUME", UiAnchor.Center, new Vector2(0f, 40f), new Vector2(300f, 64f), MenuStyle.ButtonGreen, gui.resume_pressed);
        MenuStyle.Button(card, "restart", "RESTART", UiAnchor.Center, new Vector2(0f, -40f), new Vector2(300f, 64f), MenuStyle.ButtonBlue, gui.restart_btn_pressed);
        MenuStyle.Button(card, "home", "HOME", UiAnchor.Center, new Vector2(0f, -120f), new Vector2(300f, 64f), MenuStyle.ButtonGrey, gui.home_btn_pressed);

        // the controls again, in place of the card, and the subtitle switch
        var controls = ControlHints.Card(panel, "controls", UiAnchor.Center, new Vector2(0f, 20f));
        var back = MenuStyle.Button(controls, "back", "BACK", UiAnchor.Bottom, new Vector2(0f, -70f), new Vector2(200f, 56f), MenuStyle.ButtonGreen, null, 24);
        controls.gameObject.SetActive(false);
        // Keeps exactly one of the two views active, with the promotion panels following the card.
        // Those panels are created in Build after this method returns, so their fields are read at
        // each call and may still be null.
        void ShowControls(bool on)
        {
            controls.gameObject.SetActive(on);
            card.gameObject.SetActive(!on);
            // the house games' side panels would cover the card's columns
            gui.more_game_panal?.SetActive(!on);
            // Build leaves adv_obj off, so the ShowControls(false) that runs when the pause opens
            // is what turns it on here.
            gui.adv_obj?.SetActive(!on);
        }
        back.onClick.AddListener(() => ShowControls(false));
        // the pause opens on its buttons again, whatever was showing when play resumed
        panel.gameObject.AddComponent<Ridgeline.Content.Hud.ControlHintCard.OnShow>().shown = () => ShowControls(false);
        // Belongs to the backdrop and not the card, so it stays while the controls are shown. The
        // card's lower edge is at -210 and this button's upper edge at -224. The subtitle button
        // mirrors it at 130, which leaves 20 between the two.
        MenuStyle.Button(panel, "show controls", "CONTROLS", UiAnchor.Center, new Vector2(-130f, -250f), new Vector2(240f, 52f), MenuStyle.ButtonGrey, () => ShowControls(true), 22);
        // the card lists the keys; its page changes them
        var page = ControlsPage.Build(root);
        // Returns to the card first, so closing the key page leads back to the pause buttons and
        // not to the list.
        MenuStyle.Button(controls, "change keys", "CHANGE KEYS", UiAnchor.Bottom, new Vector2(240f, -70f), new Vector2(220f, 56f), MenuStyle.ButtonBlue, () => { ShowControls(false); page.Open(); }, 22);
        var hint = MenuStyle.Label(card, "key hints", "", UiAnchor.Bottom, new Vector2(0f, 22f), new Vector2(520f, 30f), 20, TextAnchor.MiddleCenter, MenuStyle.TextDim);
        hint.raycastTarget = false;
        key_hint.On(hint, PauseHint, GameAction.pause);
        // Has no click action of its own; the subtitle_toggle added below is given the label.
        var toggle = MenuStyle.Button(panel, "subtitles", " ", UiAnchor.Center, new Vector2(130f, -250f), new Vector2(240f, 52f), MenuStyle.ButtonGrey, null, 22);
        var sw = toggle.gameObject.AddComponent<subtitle_toggle>();
        sw.label = toggle.GetComponentInChildren<Text>(true);   // the panel is built hidden
        return panel.gameObject;
    }

    /// <summary>
    /// Builds the results card, the share offer and the level badge. The gui gets the value labels,
    /// and the components added here drive the entrance.
    /// </summary>
    private static GameObject SuccessPanel(RectTransform root, InGameGUI gui)
    {
        var panel = Screen(root, "level_success_panel", "MISSION COMPLETE", MenuStyle.Gold, out var card);
        // Rows are 44 high and 50 apart (60, 10, -40), which leaves gaps of 6.
        Row(card, "coins", "COINS", 60f, out var coins);
        Row(card, "kills", "KILLS", 10f, out var kills);
        Row(card, "heads", "HEAD SHOTS", -40f, out var heads);
        gui.game_end_total_coins = coins;
        gui.game_end_enimies_killed_count = kills;
        gui.game_end_headshot_count = heads;
        // The same label as game_end_total_coins, so whatever is written through either field
        // appears in the COINS row.
        gui.double_coins_text = coins;
        // the card slides up; at 40 % of the way the buttons and offers appear and the screen is told
        var buttons = Ui.Rect(card, "buttons", UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        // Three buttons of 160, placed 180 apart, take 520 of the card's 560.
        MenuStyle.Button(buttons, "home", "HOME", UiAnchor.Bottom, new Vector2(-180f, 36f), new Vector2(160f, 60f), MenuStyle.ButtonGrey, gui.home_btn_pressed);
        MenuStyle.Button(buttons, "restart", "RESTART", UiAnchor.Bottom, new Vector2(0f, 36f), new Vector2(160f, 60f), MenuStyle.ButtonBlue, gui.restart_btn_pressed);
        MenuStyle.Button(buttons, "next", "NEXT", UiAnchor.Bottom, new Vector2(180f, 36f), new Vector2(160f, 60f), MenuStyle.ButtonGreen, gui.next_button_pressed);
        HouseAdWidgets.DoubleCoinsButton(buttons, new Vector2(0f, -88f));
        var slide = card.gameObject.AddComponent<curveMove>();
        slide.curve = MenuStyle.EaseOut();
        slide.quickSlideDistance = new Vector3(0f, -260f, 0f);
        slide.speed = 2.2f;
        slide.effect_completed_msg = true;
        // The buttons and the coin offer hang under one rect, so a single entry brings them all
        // in. A button placed directly on the card would not wait for the slide.
        slide.next_obj = new GameObject?[] { buttons.gameObject };

        // the share offer under the card: shown with the screen, taken away when it is not its turn
        var share = MenuStyle.Panel(panel, "share_us_panel", UiAnchor.Center, new Vector2(0f, -262f), new Vector2(560f, 84f), MenuStyle.PanelColor);
        MenuStyle.Label(share, "text", "SHARE THE GAME FOR 100 COINS", UiAnchor.Left, new Vector2(24f, 0f), new Vector2(330f, 60f), 20, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
        MenuStyle.Button(share, "share", "SHARE", UiAnchor.Right, new Vector2(-78f, 0f), new Vector2(150f, 56f), MenuStyle.ButtonGreen, gui.share_game, 22);
        MenuStyle.Button(share, "close", "\u2715", UiAnchor.Right, new Vector2(-14f, 0f), new Vector2(56f, 56f), MenuStyle.ButtonGrey, gui.share_close_btn, 24);
        // Made on the backdrop and not the card, so the offer does not slide along and can be
        // closed by itself.
        gui.share_us_panel = share.gameObject;
        Menus.MainMenuScene.BuildShareSheet(panel, new Vector2(0f, -150f));

        var badge = MenuStyle.Panel(panel, "level_obj", UiAnchor.Center, new Vector2(0f, 250f), new Vector2(260f, 56f), new Color(MenuStyle.Gold.r, MenuStyle.Gold.g, MenuStyle.Gold.b, 0.95f));
        // The level number is read while the panel is built, not when the mission is won, so a
        // later change of level_no does not reach this text.
        MenuStyle.Label(badge, "level", Language_Changer_Manager.Format("LEVEL {0}", GameManager.level_no), UiAnchor.Stretch, Vector2.zero, Vector2.zero, 28,
            TextAnchor.MiddleCenter, new Color(0.15f, 0.1f, 0.02f, 1f), bold: true, shadow: 0f);
        // Starts hidden; Success_animator receives the badge and the fanfare for the entrance.
        badge.gameObject.SetActive(false);
        var entrance = panel.gameObject.AddComponent<Success_animator>();
        entrance.level_obj = badge.gameObject;
        // Reading the value here makes the fanfare while the panel is built, so the work does not
        // fall into the moment of victory.
        entrance.sound = SuccessSound.Value;
        panel.gameObject.AddComponent<level_complete_analytics>();
        return panel.gameObject;
    }

    /// <summary>
    /// Made at the first success panel and kept in a static field, so later missions reuse the same
    /// clip.
    /// </summary>
    private static readonly Lazy<AudioClip> SuccessSound = new(SoundSynth.SuccessFanfare);

    /// <summary>
    /// Same button places as the success card, with the store instead of the next mission. The
    /// buttons sit directly on the card, as there is no slide to wait for.
    /// </summary>
    private static GameObject FailPanel(RectTransform root, InGameGUI gui)
    {
        var panel = Screen(root, "level_fail_panel", "MISSION FAILED", new Color(1f, 0.45f, 0.35f), out var card);
        MenuStyle.Label(card, "hint", "Stock up on medic kits and air strikes in the store.", UiAnchor.Center, new Vector2(0f, 40f), new Vector2(500f, 60f), 22, color: MenuStyle.TextDim);
        MenuStyle.Button(card, "home", "HOME", UiAnchor.Bottom, new Vector2(-180f, 36f), new Vector2(160f, 60f), MenuStyle.ButtonGrey, gui.home_btn_pressed);
        MenuStyle.Button(card, "restart", "RESTART", UiAnchor.Bottom, new Vector2(0f, 36f), new Vector2(160f, 60f), MenuStyle.ButtonBlue, gui.restart_btn_pressed);
        MenuStyle.Button(card, "buy", "STORE", UiAnchor.Bottom, new Vector2(180f, 36f), new Vector2(160f, 60f), MenuStyle.ButtonAmber, gui.buy_button_pressed);
        panel.gameObject.AddComponent<level_fail_analytics>();
        return panel.gameObject;
    }

    /// <summary>
    /// One line of the results: the label runs from -230 to 10 and the value from 30 to 230 about
    /// the card's middle. The value shows "0" until something is written through the label handed
    /// out.
    /// </summary>
    private static void Row(RectTransform card, string name, string label, float y, out Text value)
    {
        MenuStyle.Label(card, name + " label", label, UiAnchor.Center, new Vector2(-110f, y), new Vector2(240f, 44f), 28, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        value = MenuStyle.Label(card, name, "0", UiAnchor.Center, new Vector2(130f, y), new Vector2(200f, 44f), 34, TextAnchor.MiddleRight, MenuStyle.Gold, bold: true);
    }

    /// <summary>
    /// Makes a hidden question box. If no is null there is one centred button and onNo is ignored;
    /// otherwise the two stand at -110 and 110, 40 apart. Neither button is given anything but the
    /// caller's action, so that action has to close the box, as the later button of the rating
    /// panel does.
    /// </summary>
    private static GameObject Question(RectTransform root, string name, string text, string yes, Action onYes, string? no, Action? onNo)
    {
        var back = Ui.Panel(root, name, UiAnchor.Stretch, Vector2.zero, Vector2.zero, new Color(0f, 0f, 0f, 0.45f));
        var card = MenuStyle.Panel(back, "card", UiAnchor.Center, Vector2.zero, new Vector2(520f, 240f), MenuStyle.PanelColor);
        MenuStyle.Label(card, "text", text, UiAnchor.Top, new Vector2(0f, -40f), new Vector2(480f, 80f), 28, bold: true);
        if (no is null)
            MenuStyle.Button(card, "yes", yes, UiAnchor.Bottom, new Vector2(0f, 30f), new Vector2(180f, 60f), MenuStyle.ButtonGreen, onYes);
        else
        {
            MenuStyle.Button(card, "yes", yes, UiAnchor.Bottom, new Vector2(-110f, 30f), new Vector2(180f, 60f), MenuStyle.ButtonGreen, onYes);
            MenuStyle.Button(card, "no", no, UiAnchor.Bottom, new Vector2(110f, 30f), new Vector2(180f, 60f), MenuStyle.ButtonGrey, onNo);
        }
        back.gameObject.SetActive(false);
        return back.gameObject;
    }
}
