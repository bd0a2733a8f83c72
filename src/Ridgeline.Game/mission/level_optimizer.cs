using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Sheds decoration on a slow machine: from the average frame rate of the missions so far (stored at
/// each mission's end), it switches off <see cref="list1"/> first and, the slower the machine,
/// <see cref="list2"/> to <see cref="list4"/> too.
/// </summary>
public class level_optimizer : Behaviour
{
    public List<GameObject?> list1 = new();
    public List<GameObject?> list2 = new();
    public List<GameObject?> list3 = new();
    public List<GameObject?> list4 = new();

    /// <summary>The average a first run starts from.</summary>
    public const float FirstRunFrameRate = 60f;

    protected override void Start() => TurnOff();

    /// <summary>How many of the lists (from the first) are switched off at an average frame rate of <paramref name="f"/>.</summary>
    public static int lists_to_switch_off(float f)
    {
        if (f > 55f && f < 57f) return 1;
        if (f > 50f && f < 55f) return 2;
        if (f < 45f) return 4;
        return 0;
    }

    public void TurnOff()
    {
        float f = PlayerPrefs.GetFloat(StoredKeys.level_end_total_fps, FirstRunFrameRate);
        int n = lists_to_switch_off(f);
        if (n >= 1) Off(list1);
        if (n >= 2) Off(list2);
        if (n >= 3) Off(list3);
        if (n >= 4) Off(list4);
        if (n > 0) Debug.Log($"level_optimizer: average {f:F1} fps, {n} decoration list(s) switched off");
    }

    private static void Off(List<GameObject?> list)
    {
        foreach (var o in list) o?.SetActive(false);
    }
}
