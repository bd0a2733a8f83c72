using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The world-space health bar over a clip-animated soldier. Its foreground is 3 local units wide and
/// shrinks toward its left end as the soldier's health (out of 100) drops.
/// </summary>
public class health_bar_controller : Behaviour
{
    /// <summary>The bar's foreground, scaled along its local x axis.</summary>
    public GameObject? fg_object;

    /// <summary>The soldier's new health, 0 to 100 (values outside are clamped).</summary>
    public void change_health(int health_value)
    {
        if (fg_object is null || !fg_object)
        {
            Debug.LogError($"health_bar_controller on '{name}': no foreground (fg_object) set; the bar is not updated");
            return;
        }
        float f = Mathf.Clamp01(health_value / 100f);
        var t = fg_object.transform;
        t.localScale = new Vector3(f, 1f, 1f);
        t.localPosition = new Vector3(-1.5f * (1f - f), 0f, 0f);
    }
}
