using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A pager that shows one of several panels at a time: panels 1 to the last in turn (index 0 is never
/// shown), wrapping round both ways. It opens on panel 1.
/// </summary>
public class StoreItemController : Behaviour
{
    /// <summary>The pages; index 0 holds no page.</summary>
    public GameObject?[] panels = System.Array.Empty<GameObject?>();
    public int counter;

    protected override void Start() => Next();

    public void Next()
    {
        InterfaceEffect.SetAll(panels, false);
        counter++;
        if (counter >= panels.Length) counter = 1;
        Show();
    }

    public void Previous()
    {
        InterfaceEffect.SetAll(panels, false);
        int old = counter;
        counter--;
        if (old == 1 || counter < 0) counter = panels.Length - 1;
        Show();
    }

    private void Show()
    {
        if (counter >= 1 && counter < panels.Length && panels[counter] != null) panels[counter]!.SetActive(true);
    }
}
