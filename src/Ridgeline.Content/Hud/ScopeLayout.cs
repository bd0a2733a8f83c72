using Ridgeline.Platform;

namespace Ridgeline.Content.Hud;

/// <summary>
/// Keeps the scope overlay's round mask square and as large as its panel allows, whatever the screen's
/// shape, and fills the rest of the panel with black bars. Runs only when the panel's size changes.
/// </summary>
public sealed class ScopeLayout : Behaviour
{
    public RectTransform? square;
    public RectTransform? left, right, top, bottom;

    private Vector2 _laidFor = new(-1f, -1f);

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Lays the mask and the bars out for the panel's current size.</summary>
    public void Fit()
    {
        if (transform is not RectTransform panel || square is null) return;
        var size = panel.rect.size;
        if (size == _laidFor) return;
        _laidFor = size;
        float side = Mathf.Min(size.x, size.y);
        Ui.Place(square, UiAnchor.Center, Vector2.zero, new Vector2(side, side));
        // a unit of overlap so no seam shows where a bar meets the mask
        float sideBars = Mathf.Max(0f, (size.x - side) * 0.5f) + 1f;
        float endBars = Mathf.Max(0f, (size.y - side) * 0.5f) + 1f;
        if (left is not null) Ui.Place(left, UiAnchor.StretchLeft, Vector2.zero, new Vector2(sideBars, 0f));
        if (right is not null) Ui.Place(right, UiAnchor.StretchRight, Vector2.zero, new Vector2(sideBars, 0f));
        if (top is not null) Ui.Place(top, UiAnchor.StretchTop, Vector2.zero, new Vector2(0f, endBars));
        if (bottom is not null) Ui.Place(bottom, UiAnchor.StretchBottom, Vector2.zero, new Vector2(0f, endBars));
    }
}
