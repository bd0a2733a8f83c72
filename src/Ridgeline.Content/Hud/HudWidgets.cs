using System.Collections.Generic;
using System.Globalization;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Hud;

/// <summary>A HUD button: its object, the button, its face and (when it has one) its icon.</summary>
public sealed record HudButton(GameObject Root, Button Button, Image Face, Image? Icon);

/// <summary>
/// The radial zoom slider: <see cref="Root"/> catches the press (put <c>radial_slider_zoom</c> on it),
/// <see cref="Bar"/> is its radially filled <c>_bar</c>, <see cref="Knob"/> its <c>button</c>, which
/// turns about the arc's centre (its own origin).
/// </summary>
public sealed record RadialZoomSlider(GameObject Root, Image Track, Image Bar, GameObject Knob);

/// <summary>The zoom-step buttons with the sprites their <c>ZoomInOut</c> shows at start.</summary>
public sealed record ZoomStepButtons(HudButton ZoomIn, HudButton ZoomOut, Sprite ZoomInSprite, Sprite ZoomOutSprite);

/// <summary>
/// The cartridge display (<c>clip_size_panel</c>): <see cref="Bullets"/> for <c>clip_size_manager</c>
/// (element 0 is the holder strip, which the display leaves alone; 1 to n are the cartridges) and
/// <see cref="FiredBulletAnim"/>, the spent case that flips away when shown and hides itself again.
/// </summary>
public sealed record CartridgeDisplay(GameObject Panel, List<GameObject?> Bullets, GameObject FiredBulletAnim);

/// <summary>The weapon-switch button (<c>but</c>) and its two faces (<c>rocket_sprite</c>, <c>gunner_sprite</c>).</summary>
public sealed record SwitchButton(HudButton Button, Sprite RocketSprite, Sprite GunnerSprite);

/// <summary>The start panel: "MISSION" and its number (<c>level_show_text</c>) over a big "START" button.</summary>
public sealed record StartPanel(GameObject Root, Text MissionLabel, Text MissionNumber, Button StartButton);

/// <summary>Every in-mission widget of <see cref="HudWidgets.BuildHud"/>.</summary>
public sealed record HudSet(
    GameObject NonZoomPanel,
    GameObject ZoomPanel,
    Image Crosshair,
    HudButton FireButton,
    RadialZoomSlider ZoomSlider,
    ZoomStepButtons ZoomSteps,
    CartridgeDisplay Cartridges,
    SwitchButton Switch,
    GameObject HeadShotMarker,
    StartPanel StartPanel);

/// <summary>
/// The in-mission widgets on the 1280×720 reference canvas, each built under a parent element and
/// returned for wiring. Positions are from the corners and edges they hang on; everything that only
/// shows something leaves the pointer to what lies under it.
/// </summary>
public static class HudWidgets
{
    /// <summary>Radius of the zoom arc (its outer edge is at the picture's edge).</summary>
    public const float ArcRadius = 165f;
    /// <summary>Where the arc's centre sits: from the right edge and the middle of the screen.</summary>
    public static readonly Vector2 ArcCentre = new(-255f, 40f);

    private static readonly Color Light = new(1f, 1f, 1f, 1f);

    /// <summary>Builds them all under a full-screen parent, in drawing order (overlays first, the start panel last, on top).</summary>
    public static HudSet BuildHud(RectTransform parent, int mission)
    {
        var nonZoom = ScopeOverlay.NonZoomPanel(parent);
        var zoom = ScopeOverlay.ZoomPanel(parent);
        var cross = Crosshair(parent);
        var cartridges = CartridgeDisplay(parent);
        var slider = ZoomSlider(parent);
        var steps = ZoomStepButtons(parent);
        var sw = WeaponSwitchButton(parent);
        var fire = FireButton(parent);
        var head = HeadShotMarker(parent);
        var start = StartPanel(parent, mission);
        return new HudSet(nonZoom, zoom, cross, fire, slider, steps, cartridges, sw, head, start);
    }

    /// <summary>The aiming mark at the centre: white (the weapon tints it red over an enemy).</summary>
    public static Image Crosshair(RectTransform parent)
    {
        var img = Ui.Image(parent, "crosshair", UiAnchor.Center, Vector2.zero, new Vector2(44f, 44f), HudTextures.Crosshair, Color.white);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>The big round fire button at the bottom right, with a cartridge on it.</summary>
    public static HudButton FireButton(RectTransform parent) => FireButton<Button>(parent);

    /// <summary>The fire button made as <typeparamref name="TButton"/> (the game's held-fire button type).</summary>
    public static HudButton FireButton<TButton>(RectTransform parent) where TButton : Button, new()
    {
        var face = Ui.Image(parent, "shoot_btn", UiAnchor.BottomRight, new Vector2(-48f, 44f), new Vector2(176f, 176f), HudTextures.FireButton, Light);
        var button = face.gameObject.AddComponent<TButton>();
        button.targetGraphic = face;
        var icon = Ui.Image(face, "bullet", UiAnchor.Center, new Vector2(0f, 2f), new Vector2(40f, 120f), HudTextures.Cartridge, Light);
        icon.rectTransform.localRotation = Quaternion.Euler(0f, 0f, -30f);
        icon.raycastTarget = false;
        return new HudButton(face.gameObject, button, face, icon);
    }

    /// <summary>
    /// The radial zoom slider on the right: a 155° arc from its top end clockwise, its fill, and the
    /// knob riding the arc. A press anywhere on the arc's half of the circle counts.
    /// </summary>
    public static RadialZoomSlider ZoomSlider(RectTransform parent)
    {
        float d = ArcRadius * 2f;
        var root = Ui.Rect(parent, "zoom_slider", UiAnchor.Right, ArcCentre, new Vector2(d, d));
        root.pivot = new Vector2(0.5f, 0.5f);
        root.anchoredPosition = ArcCentre;
        // the press area: the right half of the circle, where the arc runs
        var hit = Ui.Panel(root, "press area", new UiAnchor(new Vector2(0.42f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f)),
            Vector2.zero, Vector2.zero, new Color(1f, 1f, 1f, 0f));
        hit.raycastTarget = true;

        var track = Ui.Image(root, "track", UiAnchor.Stretch, Vector2.zero, Vector2.zero, HudTextures.ArcTrack, new Color(0.05f, 0.06f, 0.07f, 0.55f));
        track.raycastTarget = false;
        var bar = Ui.Image(root, "_bar", UiAnchor.Stretch, Vector2.zero, Vector2.zero, HudTextures.ArcBar, new Color(1f, 0.7f, 0.2f, 0.95f));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Radial360;
        bar.fillOrigin = (int)Image.Origin360.Top;
        bar.fillClockwise = true;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;

        // the knob turns with its pivot at the arc's centre; its picture sits out on the band
        var pivot = Ui.Rect(root, "button", UiAnchor.Center, Vector2.zero, Vector2.zero);
        float band = (HudTextures.ArcInner + HudTextures.ArcOuter) * 0.5f * ArcRadius;
        var knob = Ui.Image(pivot, "knob", UiAnchor.Center, new Vector2(0f, band), new Vector2(54f, 54f), HudTextures.Knob, Light);
        knob.raycastTarget = false;

        var label = Ui.Text(root, "zoom label", "ZOOM", UiAnchor.Center, new Vector2(ArcRadius * 0.42f, -ArcRadius * 0.02f),
            new Vector2(90f, 24f), 16, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.8f), bold: true);
        label.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(1.5f, -1.5f);
        return new RadialZoomSlider(root.gameObject, track, bar, pivot.gameObject);
    }

    /// <summary>The zoom-step buttons, "+" above "−", inside the curve of the zoom arc.</summary>
    public static ZoomStepButtons ZoomStepButtons(RectTransform parent)
    {
        var plus = RoundButton(parent, "zoom_in", HudTextures.ZoomIn, ArcCentre + new Vector2(-ArcRadius * 0.1f, 46f));
        var minus = RoundButton(parent, "zoom_out", HudTextures.ZoomOut, ArcCentre + new Vector2(-ArcRadius * 0.1f, -46f));
        return new ZoomStepButtons(plus, minus, HudTextures.ZoomIn, HudTextures.ZoomOut);
    }

    private static HudButton RoundButton(RectTransform parent, string name, Sprite sprite, Vector2 fromRightMiddle)
    {
        var face = Ui.Image(parent, name, UiAnchor.Right, fromRightMiddle, new Vector2(64f, 64f), sprite, Light);
        face.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        return new HudButton(face.gameObject, button, face, null);
    }

    /// <summary>
    /// The cartridge display at the bottom left: a dark strip holding <paramref name="cartridges"/>
    /// upright cartridges, and the spent case that flips off its right end after a shot.
    /// </summary>
    public static CartridgeDisplay CartridgeDisplay(RectTransform parent, int cartridges = 6)
    {
        if (cartridges < 1)
        {
            Debug.LogError($"HudWidgets.CartridgeDisplay: {cartridges} cartridges asked for; showing 1");
            cartridges = 1;
        }
        const float step = 32f, iconW = 22f, iconH = 66f;
        float width = 20f + cartridges * step + 40f;
        var panel = Ui.Rect(parent, "clip_size_panel", UiAnchor.BottomLeft, new Vector2(24f, 24f), new Vector2(width, 90f));
        var strip = Ui.Image(panel, "holder", UiAnchor.Stretch, Vector2.zero, Vector2.zero, HudTextures.Panel, new Color(0.04f, 0.05f, 0.06f, 0.55f));
        strip.type = Image.Type.Sliced;
        strip.raycastTarget = false;
        var bullets = new List<GameObject?>(cartridges + 1) { strip.gameObject };
        for (int i = 0; i < cartridges; i++)
        {
            var icon = Ui.Image(panel, "bullet " + (i + 1).ToString(CultureInfo.InvariantCulture), UiAnchor.Left,
                new Vector2(16f + i * step, 0f), new Vector2(iconW, iconH), HudTextures.Cartridge, Light);
            icon.raycastTarget = false;
            bullets.Add(icon.gameObject);
        }
        var spent = Ui.Image(panel, "fired_bullet_anim", UiAnchor.Left, new Vector2(16f + cartridges * step, 0f),
            new Vector2(iconW, iconH * 0.78f), HudTextures.SpentCartridge, Light);
        spent.raycastTarget = false;
        spent.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        spent.rectTransform.anchoredPosition = new Vector2(16f + cartridges * step + iconW * 0.5f, 0f);
        spent.gameObject.AddComponent<SpentCartridgeToss>().image = spent;
        spent.gameObject.SetActive(false);
        return new CartridgeDisplay(panel.gameObject, bullets, spent.gameObject);
    }

    /// <summary>The weapon-switch button left of the fire button, showing the rocket face first.</summary>
    public static SwitchButton WeaponSwitchButton(RectTransform parent)
    {
        var face = Ui.Image(parent, "switch_btn", UiAnchor.BottomRight, new Vector2(-250f, 52f), new Vector2(112f, 112f), HudTextures.RocketSwitch, Light);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        return new SwitchButton(new HudButton(face.gameObject, button, face, null), HudTextures.RocketSwitch, HudTextures.GunnerSwitch);
    }

    /// <summary>"HEADSHOT" with a red target mark above the crosshair; hidden until shown, then it pops and hides itself.</summary>
    public static GameObject HeadShotMarker(RectTransform parent)
    {
        var root = Ui.Rect(parent, "head_shot", UiAnchor.Center, new Vector2(0f, 140f), new Vector2(380f, 84f));
        var mark = Ui.Image(root, "mark", UiAnchor.Left, new Vector2(0f, 0f), new Vector2(72f, 72f), HudTextures.HeadShotMark, Light);
        mark.raycastTarget = false;
        var text = Ui.Text(root, "label", "HEADSHOT", UiAnchor.Left, new Vector2(82f, 0f), new Vector2(300f, 70f), 48,
            TextAnchor.MiddleLeft, new Color(1f, 0.3f, 0.16f, 1f), bold: true);
        var outline = text.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.85f);
        outline.effectDistance = new Vector2(2f, 2f);
        root.gameObject.AddComponent<PopupMarker>();
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// The start panel over the whole screen: the world dimmed behind a card with "MISSION" and the
    /// mission's number, and a big green "START" button under it.
    /// </summary>
    public static StartPanel StartPanel(RectTransform parent, int mission)
    {
        var root = Ui.Panel(parent, "start_panel", UiAnchor.Stretch, Vector2.zero, Vector2.zero, new Color(0f, 0f, 0f, 0.5f));
        root.raycastTarget = true;   // the world behind waits for the start
        var card = Ui.Image(root, "card", UiAnchor.Center, new Vector2(0f, 30f), new Vector2(560f, 300f), HudTextures.FramedPanel,
            new Color(0.12f, 0.14f, 0.12f, 0.92f));
        card.type = Image.Type.Sliced;
        // a language written right to left puts the number before the word, on its left
        bool rtl = PlayerPrefs.GetInt(StoredKeys.language_selected, 0) == Language_Changer_Manager.RightToLeftLanguage;
        var label = Ui.Text(card, "mission label", "MISSION", UiAnchor.Center, new Vector2(rtl ? 60f : -60f, 70f), new Vector2(320f, 80f), 60,
            rtl ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, new Color(0.95f, 0.9f, 0.75f, 1f), bold: true);
        label.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
        var number = Ui.Text(card, "level_show_text", mission.ToString(CultureInfo.InvariantCulture), UiAnchor.Center, new Vector2(rtl ? -186f : 186f, 70f),
            new Vector2(140f, 80f), 68, rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, new Color(1f, 0.72f, 0.22f, 1f), bold: true);
        number.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
        Ui.Panel(card, "rule", UiAnchor.Center, new Vector2(0f, 18f), new Vector2(440f, 3f), new Color(1f, 0.72f, 0.22f, 0.8f)).raycastTarget = false;

        var start = Ui.Image(card, "start_button", UiAnchor.Center, new Vector2(0f, -70f), new Vector2(320f, 104f), HudTextures.FramedPanel,
            new Color(0.3f, 0.7f, 0.28f, 1f));
        start.type = Image.Type.Sliced;
        var button = start.gameObject.AddComponent<Button>();
        button.targetGraphic = start;
        var caption = Ui.Text(start, "Text", "START", UiAnchor.Stretch, Vector2.zero, Vector2.zero, 52, TextAnchor.MiddleCenter, Color.white, bold: true);
        var outline = caption.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.05f, 0.2f, 0.05f, 0.9f);
        outline.effectDistance = new Vector2(1.5f, 1.5f);
        return new StartPanel(root.gameObject, label, number, button);
    }
}
