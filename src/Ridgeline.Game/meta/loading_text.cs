using System.Collections;
using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The loading screen: loads the next scene in the background, shows a percentage, a bar and
/// animated dots, and holds the new scene back until the bar has visibly reached its end (a finished
/// load shows "99%" for 15 frames before the switch).
/// </summary>
public class loading_text : Behaviour
{
    /// <summary>The animated dots.</summary>
    public Text? loading_string;
    /// <summary>Objects hidden while the screen shows; entries may be unset.</summary>
    public GameObject?[] objs = System.Array.Empty<GameObject?>();
    public Text? percentage_loaded;
    public Image? loading_bar;
    public Image? loading_bar_bg;

    private int changer;
    private int looper;
    private int counter;
    /// <summary>Activation of the new scene has been allowed.</summary>
    private bool loaded;
    private bool next_pressed;

    /// <summary>The load reports this while the new scene is ready and held back.</summary>
    private const float ReadyProgress = 0.9f;

    private static readonly string[] Percents = MakePercents();

    protected override void OnEnable()
    {
        loaded = false;
        foreach (var o in objs)
            if (o != null) o.SetActive(false);
    }

    protected override void Update()
    {
        looper++;
        if (looper <= 7) return;
        changer++;
        looper = 0;
        if (loaded || loading_string == null) return;
        switch (changer % 3)
        {
            case 0: loading_string.text = "..."; break;
            case 1: loading_string.text = "."; break;
            default: loading_string.text = ".."; break;
        }
    }

    /// <summary>Begins loading <paramref name="scene_name"/> in the background.</summary>
    public void start_loading(string scene_name)
    {
        if (string.IsNullOrEmpty(scene_name))
        {
            Debug.LogError("loading_text: start_loading was given no scene name; nothing is loaded");
            return;
        }
        StartCoroutine(AsynchronousLoad(scene_name));
    }

    /// <summary>Loads the scene that is open now again, through the same screen.</summary>
    public void start_loading_loaded() => start_loading(SceneManager.GetActiveScene().name);

    public void onlick_next_pressed()
    {
        if (loaded) next_pressed = true;
    }

    /// <summary>True once the player pressed "next" on a finished load (nothing reads it).</summary>
    public bool is_next_pressed => next_pressed;

    private IEnumerator AsynchronousLoad(string scene)
    {
        yield return null;
        var op = SceneManager.LoadSceneAsync(scene);
        if (op is null) yield break;   // the scene manager has logged the unknown name
        op.allowSceneActivation = false;
        while (!op.isDone && !loaded)
        {
            float p = op.progress;
            SetBars(p);
            if (p != ReadyProgress)
            {
                ShowPercent((int)(Mathf.Clamp01(p / ReadyProgress) * 100f));
            }
            else if (counter <= 14)
            {
                SetBars(0.98f);
                counter++;
                ShowPercent(99);
            }
            else
            {
                loaded = true;
                ShowPercent(100);
                SetBars(1f);
                op.allowSceneActivation = true;
            }
            yield return null;
        }
    }

    private void SetBars(float fill)
    {
        if (loading_bar != null) loading_bar.fillAmount = fill;
        if (loading_bar_bg != null) loading_bar_bg.fillAmount = fill;
    }

    private void ShowPercent(int percent)
    {
        if (percentage_loaded != null) percentage_loaded.text = Percents[System.Math.Clamp(percent, 0, 100)];
    }

    private static string[] MakePercents()
    {
        var s = new string[101];
        for (int i = 0; i <= 100; i++) s[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return s;
    }
}
