using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Content.Hud;

/// <summary>
/// The two full-screen overlays the weapon switches between: the scope view (<c>zoom_panel</c>: black
/// all round a circular opening with a soft rim, a faint lens tint, a mil-dot reticle with range marks)
/// and the normal view (<c>non_zoom_panel</c>: a light vignette). Neither catches the pointer.
/// </summary>
public static class ScopeOverlay
{
    public const string ZoomPanelName = "zoom_panel";
    public const string NonZoomPanelName = "non_zoom_panel";
    /// <summary>The tag the scope panel carries (it is looked up by it).</summary>
    public const string ZoomPanelTag = "zoom_panel";

    /// <summary>Spacing of the reticle's dots as a fraction of the mask's side (one mil).</summary>
    public const float MilSpacing = 0.032f;

    private static readonly Color ReticleInk = new(0.02f, 0.02f, 0.02f, 1f);
    private static readonly Color LensTint = new(0.62f, 0.86f, 0.8f, 1f);

    /// <summary>
    /// The scope overlay, filling <paramref name="parent"/>: a square mask as tall as the panel with the
    /// reticle in it and black bars beside it, kept square by <see cref="ScopeLayout"/>. Active as
    /// built; the weapon hides it until it zooms.
    /// </summary>
    public static GameObject ZoomPanel(RectTransform parent)
    {
        var root = Ui.Rect(parent, ZoomPanelName, UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        root.gameObject.tag = ZoomPanelTag;
        var square = Ui.Rect(root, "scope", UiAnchor.Center, Vector2.zero, new Vector2(720f, 720f));

        var lens = Ui.Image(square, "lens", UiAnchor.Stretch, Vector2.zero, Vector2.zero, Sprite.Create(HudTextures.ScopeLens), LensTint);
        lens.raycastTarget = false;
        BuildReticle(Ui.Rect(square, "reticle", UiAnchor.Stretch, Vector2.zero, Vector2.zero));
        var mask = Ui.Image(square, "mask", UiAnchor.Stretch, Vector2.zero, Vector2.zero, Sprite.Create(HudTextures.ScopeMask), Color.white);
        mask.raycastTarget = false;

        var layout = root.gameObject.AddComponent<ScopeLayout>();
        layout.square = square;
        layout.left = Bar(root, "bar left");
        layout.right = Bar(root, "bar right");
        layout.top = Bar(root, "bar top");
        layout.bottom = Bar(root, "bar bottom");
        layout.Fit();
        return root.gameObject;
    }

    /// <summary>The normal view's overlay, filling <paramref name="parent"/>: corners darkened a little.</summary>
    public static GameObject NonZoomPanel(RectTransform parent)
    {
        var root = Ui.Rect(parent, NonZoomPanelName, UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        var vignette = Ui.Image(root, "vignette", UiAnchor.Stretch, Vector2.zero, Vector2.zero, Sprite.Create(HudTextures.Vignette), Color.white);
        vignette.raycastTarget = false;
        return root.gameObject;
    }

    private static RectTransform Bar(RectTransform root, string name)
    {
        var img = Ui.Panel(root, name, UiAnchor.StretchLeft, Vector2.zero, Vector2.zero, Color.black);
        img.raycastTarget = false;
        return img.rectTransform;
    }

    /// <summary>
    /// A duplex mil-dot reticle laid out in fractions of the mask, so it scales with it: heavy posts
    /// from the rim, fine cross-hairs with four dots each way, a lit centre dot, and range marks under
    /// the centre for 300 to 600 metres.
    /// </summary>
    private static void BuildReticle(RectTransform r)
    {
        const float post = 0.16f, heavy = 4.5f, fine = 1.4f;
        // heavy posts, running under the mask's rim
        Line(r, "post left", new Vector2(0f, 0.5f), new Vector2(0.5f - post, 0.5f), heavy, horizontal: true);
        Line(r, "post right", new Vector2(0.5f + post, 0.5f), new Vector2(1f, 0.5f), heavy, horizontal: true);
        Line(r, "post top", new Vector2(0.5f, 0.5f + post), new Vector2(0.5f, 1f), heavy, horizontal: false);
        Line(r, "post bottom", new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f - post), heavy, horizontal: false);
        // fine cross
        Line(r, "hair horizontal", new Vector2(0.5f - post, 0.5f), new Vector2(0.5f + post, 0.5f), fine, horizontal: true);
        Line(r, "hair vertical", new Vector2(0.5f, 0.5f - post), new Vector2(0.5f, 0.5f + post), fine, horizontal: false);
        for (int k = 1; k <= 4; k++)
        {
            float o = MilSpacing * k;
            Dot(r, new Vector2(0.5f - o, 0.5f), 4.5f, ReticleInk);
            Dot(r, new Vector2(0.5f + o, 0.5f), 4.5f, ReticleInk);
            Dot(r, new Vector2(0.5f, 0.5f + o), 4.5f, ReticleInk);
            Dot(r, new Vector2(0.5f, 0.5f - o), 4.5f, ReticleInk);
            // range marks between the lower dots, longer for nearer ranges
            float y = 0.5f - o + MilSpacing * 0.5f;
            float w = 0.05f - 0.007f * k;
            Line(r, "range " + k, new Vector2(0.5f - w * 0.5f, y), new Vector2(0.5f + w * 0.5f, y), fine, horizontal: true);
            var label = Ui.Text(r, "range label " + k, (2 + k).ToString(CultureInfo.InvariantCulture), UiAnchor.At(0.5f + w * 0.5f, y),
                new Vector2(4f, 0f), new Vector2(24f, 16f), 12, TextAnchor.MiddleLeft, ReticleInk);
            label.rectTransform.pivot = new Vector2(0f, 0.5f);
        }
        Dot(r, new Vector2(0.5f, 0.5f), 3.2f, new Color(1f, 0.12f, 0.08f, 1f));
    }

    private static void Line(RectTransform parent, string name, Vector2 from, Vector2 to, float thickness, bool horizontal)
    {
        var img = Ui.Panel(parent, name, new UiAnchor(from, to, new Vector2(0.5f, 0.5f)), Vector2.zero,
            horizontal ? new Vector2(0f, thickness) : new Vector2(thickness, 0f), ReticleInk);
        img.raycastTarget = false;
    }

    private static void Dot(RectTransform parent, Vector2 at, float size, Color colour)
    {
        var img = Ui.Image(parent, "dot", UiAnchor.At(at.x, at.y), Vector2.zero, new Vector2(size, size), HudTextures.Disc, colour);
        img.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        img.raycastTarget = false;
    }
}
