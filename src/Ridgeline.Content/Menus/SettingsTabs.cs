using System;
using System.Collections.Generic;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The pages of the settings panel. Each page has a name (a translated text shown on its tab) and a
/// builder that fills the page's root; the panel shows one tab per page, in order. Add a page once at
/// start-up, before the menu scene is built:
/// <code>SettingsTabs.Add("CONTROLS", root => ControlsPage.Build(root), order: 20);</code>
/// Adding a page under a name that is already there replaces it.
/// </summary>
public static class SettingsTabs
{
    /// <summary>The game's own page: volumes, look sensitivity and language.</summary>
    public const string GamePage = "GAME";

    public sealed record Page(string Name, int Order, Action<Ridgeline.Platform.RectTransform> Build);

    private static readonly object Lock = new();
    private static readonly List<Page> All = new() { new Page(GamePage, 0, SettingsPanel.BuildGamePage) };

    /// <summary>Adds (or replaces) a page; lower orders come first, equal orders in the order added.</summary>
    public static void Add(string name, Action<Ridgeline.Platform.RectTransform> build, int order = 100)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a settings page needs a name", nameof(name));
        ArgumentNullException.ThrowIfNull(build);
        lock (Lock)
        {
            int i = All.FindIndex(p => p.Name == name);
            var page = new Page(name, order, build);
            if (i >= 0) All.RemoveAt(i);
            int at = All.FindIndex(p => p.Order > order);
            if (at < 0) All.Add(page); else All.Insert(at, page);
        }
    }

    /// <summary>The pages in the order their tabs are shown.</summary>
    public static IReadOnlyList<Page> Pages
    {
        get { lock (Lock) return All.ToArray(); }
    }
}
