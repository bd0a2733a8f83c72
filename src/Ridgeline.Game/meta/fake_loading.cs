/*
 * Runs a bar on elapsed time alone; no loading work is measured. Enabling turns timeToLoad from a
 * duration into a running clock, Update advances it and paints the bar and percentage, and once
 * the duration is passed now_start is called on the next script.
 */
using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The first scene's timed bar: it fills over <see cref="timeToLoad"/> seconds, then the menu is shown.</summary>
public class fake_loading : Behaviour
{
    public Text? PercentageText;
    /// <summary>The bar's duration in seconds (then the time elapsed).</summary>
    public float timeToLoad = 5f;
    public Image? buttonToLoad;
    private bool canRun = true;
    private float originalTime;
    public preloadingscene? preloadingscene_script;

    protected override void OnEnable()
    {
        if (buttonToLoad != null)
        {
            buttonToLoad.type = Image.Type.Filled;
            buttonToLoad.fillAmount = 0f;
        }
        canRun = true;
        // The duration has to be saved before the field is zeroed, or the bar would be full on the
        // first frame.
        originalTime = timeToLoad;
        timeToLoad = 0f;
    }

    protected override void Update()
    {
        if (!canRun) return;
        timeToLoad += Time.deltaTime;
        // A duration of zero or less counts as full and avoids the division. With 2 of 5 seconds
        // gone, fill is 0.4 and the text "40%".
        float fill = originalTime > 0f ? Mathf.Clamp01(timeToLoad / originalTime) : 1f;
        if (buttonToLoad != null) buttonToLoad.fillAmount = fill;
        if (PercentageText != null) PercentageText.text = Percent((int)(fill * 100f));
        if (timeToLoad > originalTime)
        {
            // Stops further updates, so now_start is called once per enabling.
            canRun = false;
            if (preloadingscene_script != null) preloadingscene_script.now_start();
        }
    }

    /// <summary>
    /// Built once, so the text written each frame needs no new string.
    /// </summary>
    private static readonly string[] Percents = BuildPercents();

    private static string[] BuildPercents()
    {
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return p;
    }

    private static string Percent(int v) => Percents[v < 0 ? 0 : v > 100 ? 100 : v];
}
