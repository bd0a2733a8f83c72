using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The loading screen: a full-screen dark panel with the game's title, "LOADING" with animated dots,
/// a bar with a soft glow behind it, the percentage and a tip line. It starts hidden; a menu shows it
/// and calls <see cref="loading_text.start_loading"/>.
/// </summary>
public static class LoadingScreen
{
    public const string PanelName = "Loading Screen";
    public const string CanvasName = "Loading Canvas";

    /// <summary>Above every other menu canvas.</summary>
    public const int SortingOrder = 100;

    private static readonly string[] Tips =
    {
        "Aim for the head: every head shot pays a bonus.",
        "Short of health? A medic kit brings you back.",
        "An air strike clears every vehicle at once.",
        "Rockets make short work of humvees and tanks.",
    };

    /// <summary>The loading screen on a canvas of its own that draws over everything else.</summary>
    public static loading_text BuildOnOwnCanvas(string title = "RIDGELINE SNIPER", bool visible = false, params GameObject?[] hideWhileLoading)
    {
        var canvas = Ui.Canvas(CanvasName, SortingOrder);
        return Build(canvas, title, visible, hideWhileLoading);
    }

    /// <summary>
    /// The loading screen under <paramref name="parent"/> (it fills its parent).
    /// <paramref name="hideWhileLoading"/> are hidden whenever the screen is shown.
    /// </summary>
    public static loading_text Build(Component parent, string title = "RIDGELINE SNIPER", bool visible = false, params GameObject?[] hideWhileLoading)
    {
        var root = Ui.Panel(parent, PanelName, UiAnchor.Stretch, Vector2.zero, Vector2.zero, new Color(0.03f, 0.04f, 0.05f, 0.97f));
        // a lighter band across the middle, so the screen is not a flat black
        var band = new Color(0.10f, 0.12f, 0.15f, 0.95f);
        MenuStyle.Shade(root, "Band (upper)", new UiAnchor(new Vector2(0f, 0.5f), new Vector2(1f, 0.82f), new Vector2(0.5f, 0.5f)),
            Vector2.zero, Vector2.zero, band, fromTop: false);
        MenuStyle.Shade(root, "Band (lower)", new UiAnchor(new Vector2(0f, 0.18f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f)),
            Vector2.zero, Vector2.zero, band, fromTop: true);

        var titleText = MenuStyle.Label(root, "Title", title, UiAnchor.Center, new Vector2(0f, 130f), new Vector2(1100f, 90f),
            68, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true, shadow: 0.8f);
        titleText.resizeTextForBestFit = true;
        titleText.resizeTextMaxSize = 68;
        Ui.Panel(root, "Title Rule", UiAnchor.Center, new Vector2(0f, 76f), new Vector2(220f, 4f), MenuStyle.Accent).raycastTarget = false;

        MenuStyle.Label(root, "Loading", "LOADING", UiAnchor.Center, new Vector2(-14f, 20f), new Vector2(200f, 40f),
            28, TextAnchor.MiddleRight, MenuStyle.TextDim, bold: true);
        var dots = MenuStyle.Label(root, "Dots", "...", UiAnchor.Center, new Vector2(116f, 20f), new Vector2(60f, 40f),
            28, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);

        // the track, the bar's pale trail (the bar's background) and the bar itself, over it
        const float barWidth = 720f, barHeight = 22f;
        var track = MenuStyle.Panel(root, "Bar Track", UiAnchor.Center, new Vector2(0f, -36f), new Vector2(barWidth + 12f, barHeight + 12f),
            new Color(0.20f, 0.22f, 0.25f, 1f));
        track.raycastTarget = false;
        var glow = Ui.Panel(track, "Bar Trail", UiAnchor.Center, Vector2.zero, new Vector2(barWidth, barHeight),
            new Color(MenuStyle.Accent.r, MenuStyle.Accent.g, MenuStyle.Accent.b, 0.35f));
        MakeFilled(glow);
        var bar = Ui.Panel(track, "Bar", UiAnchor.Center, new Vector2(0f, 2f), new Vector2(barWidth, barHeight - 8f), MenuStyle.Accent);
        MakeFilled(bar);

        var percent = MenuStyle.Label(root, "Percentage", "0%", UiAnchor.Center, new Vector2(0f, -82f), new Vector2(200f, 40f),
            30, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true);

        var tip = Tips[Random.Range(0, Tips.Length)];
        MenuStyle.Label(root, "Tip", tip, UiAnchor.Bottom, new Vector2(0f, 48f), new Vector2(1000f, 36f),
            22, TextAnchor.MiddleCenter, MenuStyle.TextDim);

        var screen = root.gameObject.AddComponent<loading_text>();
        screen.loading_string = dots;
        screen.percentage_loaded = percent;
        screen.loading_bar = bar;
        screen.loading_bar_bg = glow;
        screen.objs = hideWhileLoading;
        root.gameObject.SetActive(visible);
        return screen;
    }

    private static void MakeFilled(Image img)
    {
        img.raycastTarget = false;
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillOrigin = (int)Image.OriginHorizontal.Left;
        img.fillAmount = 0f;
    }
}
