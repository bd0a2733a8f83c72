using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// What the panel entry effects share: where an element sits (an interface element by its anchored
/// position, anything else by its local position, so a window resize does not throw the target off)
/// and the progress marks, which allow for the rounding of a float summed frame by frame (40 steps of
/// 0.025 must count as complete).
/// </summary>
internal static class InterfaceEffect
{
    private const float Slack = 1e-4f;

    public static bool Reached(float progress, float mark) => progress >= mark - Slack;

    public static Vector3 GetPosition(Transform t)
    {
        if (t is RectTransform rt)
        {
            var a = rt.anchoredPosition;
            return new Vector3(a.x, a.y, rt.localPosition.z);
        }
        return t.localPosition;
    }

    public static void SetPosition(Transform t, Vector3 p)
    {
        if (t is RectTransform rt)
        {
            rt.anchoredPosition = new Vector2(p.x, p.y);
            var lp = rt.localPosition;
            if (lp.z != p.z) rt.localPosition = new Vector3(lp.x, lp.y, p.z);
            return;
        }
        t.localPosition = p;
    }

    public static void SetAll(GameObject?[] objects, bool active)
    {
        foreach (var o in objects)
            if (o != null) o.SetActive(active);
    }

    /// <summary>The curve's value, or the progress itself when no curve is set.</summary>
    public static float Evaluate(AnimationCurve? curve, float t) => curve is null || curve.length == 0 ? t : curve.Evaluate(t);
}
