using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The first scene: the consent question on the first launch, then a short bar while the main menu
/// loads behind it. It also makes the persistent ad object (tag "ads_obj") that lives for the run.
/// </summary>
public static class PreloadingScene
{
    public const string SceneName = "preloading";
    public const string DialogName = "dialog";
    public const string LoadingName = "loading_panel";

    /// <summary>The bar's length in seconds: the menu is ready long before, so it only has to be seen.</summary>
    public const float BarSeconds = 1f;

    /// <summary>A fresh development build starts with 20 coins instead of 999999 (for trial runs of the economy).</summary>
    public static bool LowCoinsInDevelopment;

    public static void Register() => SceneRegistry.Register(SceneName, Build);

    public static void Build()
    {
        Time.timeScale = 1f;
        var camera = MenuBackdrop.Build();
        ClickSounds.AddTo(camera);
        // the first scene makes the persistent ads object; it starts once the consent is settled
        var ads = GameObject.FindWithTag("ads_obj") ?? Promo.AdsObject.Build();

        var canvas = Ui.Canvas("Preloading");
        MenuStyle.Shade(canvas, "Top Shade", UiAnchor.StretchTop, Vector2.zero, new Vector2(0f, 230f), new Color(0f, 0f, 0f, 0.55f), fromTop: true);
        var title = MenuStyle.Label(canvas, "Title", "Ridgeline Sniper", UiAnchor.Top, new Vector2(0f, -26f), new Vector2(1000f, 92f),
            72, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true, shadow: 0f);
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.7f);
        outline.effectDistance = new Vector2(2f, 2f);

        var holder = new GameObject("preloadingscene");
        var pre = holder.AddComponent<preloadingscene>();
        pre.can_show_direct_rate_us = true;
        pre.doNotIncreaseCoins = LowCoinsInDevelopment;
        pre.ads_obj = ads;
        pre.date_checker = ads;

        // the consent question
        var dialog = Ui.Panel(canvas, DialogName, UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        var window = MenuStyle.Panel(dialog, "Window", UiAnchor.Center, new Vector2(0f, -30f), new Vector2(860f, 420f), MenuStyle.PanelColor);
        MenuStyle.Pop(window.gameObject);
        MenuStyle.Label(window, "Title", "BEFORE YOU PLAY", UiAnchor.Top, new Vector2(0f, -28f), new Vector2(800f, 56f),
            40, TextAnchor.MiddleCenter, MenuStyle.Accent, bold: true, shadow: 0.7f);
        MenuStyle.Label(window, "Question",
            "Ridgeline Sniper is free to play and shows ads. May we use your device's advertising ID to show you ads that suit you? You can play either way.",
            UiAnchor.Top, new Vector2(0f, -96f), new Vector2(760f, 180f), 26, TextAnchor.MiddleCenter, MenuStyle.TextLight);
        MenuStyle.Button(window, "Agree", "AGREE", UiAnchor.Bottom, new Vector2(140f, 34f), new Vector2(250f, 76f), MenuStyle.ButtonGreen,
            () => pre.yes_consent(1), 30);
        MenuStyle.Button(window, "Decline", "DECLINE", UiAnchor.Bottom, new Vector2(-140f, 34f), new Vector2(250f, 76f), MenuStyle.ButtonGrey,
            () => pre.yes_consent(0), 30);
        dialog.gameObject.SetActive(false);
        pre.dialog = dialog.gameObject;

        // the bar
        var loading = Ui.Rect(canvas, LoadingName, UiAnchor.Bottom, new Vector2(0f, 90f), new Vector2(700f, 90f));
        MenuStyle.Label(loading, "Loading", "LOADING", UiAnchor.Top, Vector2.zero, new Vector2(400f, 40f), 28, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true);
        var track = MenuStyle.Panel(loading, "Bar Track", UiAnchor.Bottom, new Vector2(0f, 8f), new Vector2(700f, 28f), new Color(0.02f, 0.03f, 0.04f, 0.8f));
        var bar = Ui.Image(track, "Bar", UiAnchor.Stretch, Vector2.zero, new Vector2(-8f, -8f), null, MenuStyle.Accent);
        bar.fillMethod = Image.FillMethod.Horizontal;
        var percent = MenuStyle.Label(loading, "Percentage", "0%", UiAnchor.TopRight, Vector2.zero, new Vector2(120f, 40f), 24, TextAnchor.MiddleRight, MenuStyle.Gold, bold: true);
        var fake = loading.gameObject.AddComponent<fake_loading>();
        fake.timeToLoad = BarSeconds;
        fake.buttonToLoad = bar;
        fake.PercentageText = percent;
        fake.preloadingscene_script = pre;
        loading.gameObject.SetActive(false);
        pre.loading_panel = loading.gameObject;
    }
}
