using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The golden bullet's trail: at the launch it turns fully transparent and then fades in to half
/// opacity over about 0.7 s of game time, through the trail material's "_TintColor".
/// </summary>
public class fade_in_out : Behaviour
{
    public const string TintProperty = "_TintColor";
    /// <summary>Opacity gained per second of game time, and where the fade stops.</summary>
    public const float FadeRate = 0.7f;
    public const float FadeStop = 0.5f;

    /// <summary>The trail's renderer.</summary>
    public Renderer? render_to_fade;
    public bool is_fade_out;
    public Color start_color;
    public Color end_color;

    private bool _warnedNoRenderer;

    public void fade_out()
    {
        if (render_to_fade is null || !render_to_fade)
        {
            if (!_warnedNoRenderer)
            {
                _warnedNoRenderer = true;
                Debug.LogError($"fade_in_out on '{name}': no trail renderer (render_to_fade) set");
            }
            return;
        }
        is_fade_out = true;
        start_color = render_to_fade.material.GetColor(TintProperty);
        end_color = start_color;
        end_color.a = 0f;
        render_to_fade.material.SetColor(TintProperty, end_color);
    }

    /// <summary>The trail never fades back in from outside; kept so senders of the message find it.</summary>
    public void fade_in()
    {
    }

    protected override void Update()
    {
        if (!is_fade_out) return;
        if (render_to_fade is null || !render_to_fade)
        {
            is_fade_out = false;
            return;
        }
        end_color.a = Mathf.MoveTowards(end_color.a, 1f, FadeRate * Time.deltaTime);
        render_to_fade.material.SetColor(TintProperty, end_color);
        if (end_color.a >= FadeStop) is_fade_out = false;
    }
}
