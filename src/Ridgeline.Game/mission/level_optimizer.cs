using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Switches decoration off on weak machines: before its first frame it reads the average frame rate of
/// the missions played so far and deactivates the objects of its lists, the first list first.
/// </summary>
public class level_optimizer : Behaviour
{
    public List<GameObject?> list1 = new();
    public List<GameObject?> list2 = new();
    public List<GameObject?> list3 = new();
    public List<GameObject?> list4 = new();

    /// <summary>List 1 to 4 by number.</summary>
    public List<GameObject?> Of(int list) => list switch { 1 => list1, 2 => list2, 3 => list3, _ => list4 };

    protected override void Start() => TurnOff();

    public void TurnOff()
    {
        float f = SavedValues.GetFloat(StoredKeys.level_end_total_fps, 60f);
        if (f > 55f && f < 57f) Off(list1);
        else if (f > 50f && f < 55f) { Off(list1); Off(list2); }
        else if (f < 45f) { Off(list1); Off(list2); Off(list3); Off(list4); }
    }

    private static void Off(List<GameObject?> list)
    {
        foreach (var go in list) go?.SetActive(false);
    }
}
