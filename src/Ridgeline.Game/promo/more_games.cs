using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Rotating promotion panels: each visit shows the next one.</summary>
public class more_games : Behaviour
{
    public List<GameObject?> games_panels = new();
    public static int counter;
    private bool shownThisActivation;

    protected override void OnEnable()
    {
        Rotate();
        shownThisActivation = true;
    }

    protected override void Start()
    {
        // the first activation already turned the panels once
        if (!shownThisActivation) Rotate();
    }

    protected override void OnDisable() => shownThisActivation = false;

    private void Rotate()
    {
        if (games_panels.Count == 0) return;
        if (counter >= games_panels.Count) counter = 0;
        foreach (var p in games_panels) p?.SetActive(false);
        games_panels[counter]?.SetActive(true);
        counter += 1;
    }
}
