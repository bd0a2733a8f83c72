using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Pages of level buttons: the page of the newest open level first, then one page per press.</summary>
public class levelsbuttonsselections : Behaviour
{
    /// <summary>Entry 0 holds no page.</summary>
    public GameObject?[] panels = System.Array.Empty<GameObject?>();
    public int i = 1;

    protected override void Start()
    {
        foreach (var p in panels) if (p != null) p.SetActive(false);
        int unlocked = PlayerPrefs.GetInt(StoredKeys.levels_unlocked);
        int shown = unlocked >= 1 && unlocked <= 15 ? 1 : unlocked >= 16 && unlocked <= 30 ? 2 : 0;
        if (shown == 0) return;
        Show(shown);
        // the first press turns to the page after the one on screen, not to the same page again
        i = shown + 1 < panels.Length ? shown + 1 : 1;
    }

    private void Show(int page)
    {
        if (page < panels.Length && panels[page] != null) panels[page]!.SetActive(true);
    }

    /// <summary>Turns to the next page, from the last back to the first; every press changes the page.</summary>
    public void nextpanel()
    {
        if (i >= panels.Length || i < 1) i = 1;
        if (i < panels.Length)
        {
            foreach (var p in panels) if (p != null) p.SetActive(false);
            Show(i);
            i++;
        }
        play_fx.send("Click");
    }
}
