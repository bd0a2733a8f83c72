using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The strip along the bottom of the screen (clear of the HUD and the menu's panels) that a second copy of the game on the same data folder shows
/// for the whole run: it plays, but its progress is not saved (the first copy's is kept as it is).
/// </summary>
public static class SecondCopyNotice
{
    public const string Key = "ANOTHER COPY OF THE GAME IS RUNNING: PROGRESS IS NOT SAVED";
    public const string ObjectName = "Second copy notice";
    private const int SortingOrder = 900;

    /// <summary>Puts the strip up (kept across scenes) when this copy cannot save; null when it can.</summary>
    public static GameObject? ShowIfNeeded(World world)
    {
        if (!world.Prefs.IsReadOnly) return null;
        var canvas = Ui.Canvas(ObjectName, SortingOrder);
        var strip = Ui.Panel(canvas, "Strip", UiAnchor.Bottom, new Vector2(0f, 10f), new Vector2(600f, 30f), new Color(0.45f, 0.08f, 0.05f, 0.85f));
        strip.raycastTarget = false;
        var label = MenuStyle.Label(strip, "Text", Key, UiAnchor.Stretch, Vector2.zero, new Vector2(-20f, 0f), 16, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true);
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 16;
        Object.DontDestroyOnLoad(canvas.gameObject);
        return canvas.gameObject;
    }
}
