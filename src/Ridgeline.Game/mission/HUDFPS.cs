using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Measures the frame rate: the average of every interval (one second by default) since the program
/// started, across missions, feeds the end-of-mission record that tunes the next level's decoration.
/// A development build also shows each interval's rate on its text.
/// </summary>
public class HUDFPS : Behaviour
{
    public double updateInterval = 1.0;
    /// <summary>Sum of the instantaneous frame rates of this interval.</summary>
    private double accum;
    private double frames;
    private double timeleft;

    /// <summary>Sum of the interval averages since the program started.</summary>
    public static double frame_rates;
    /// <summary>Number of intervals since the program started.</summary>
    public static double frame_counter;

    private Text? label;

    protected override void Start()
    {
        label = GetComponent<Text>();
        if (!Debug.isDebugBuild)
        {
            if (label != null) label.enabled = false;
        }
        else if (label == null)
        {
            Debug.LogWarning($"HUDFPS on '{name}': no text to show the frame rate on");
        }
        timeleft = updateInterval;
    }

    protected override void Update()
    {
        float scale = Time.timeScale;
        if (scale <= 0f) return;
        double dt = Time.deltaTime;
        timeleft -= dt;
        accum += scale / dt;
        frames += 1;
        if (timeleft > 0) return;

        double a = accum / frames;
        if (Debug.isDebugBuild && label != null)
        {
            label.text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", a);
            label.color = a >= 30 ? Color.green : Color.yellow;
        }
        if (double.IsFinite(a))
        {
            frame_rates += a;
            frame_counter += 1;
        }
        timeleft = updateInterval;
        accum = 0;
        frames = 0;
    }

    /// <summary>
    /// The average frame rate of every interval measured since the program started, or null when no
    /// interval has been measured yet (the caller then has nothing to store).
    /// </summary>
    public static double? average_frame_rate() => frame_counter > 0 ? frame_rates / frame_counter : null;
}
