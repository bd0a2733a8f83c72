using System;
using System.Collections.Generic;
using System.IO;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Promo;

/// <summary>
/// The house ads built into the game (assets/promo: the maker's game list, its 16 icons and five
/// full-screen pictures) and the stills of the game's own video-ad reels (assets/reels). Read once
/// per run; a missing file leaves its slots empty with one log line.
/// </summary>
public static class PromoAssets
{
    public sealed record BuiltIn(List<Sprite?> Icons, List<string?> Names, List<string?> Links, List<Texture2D?> Pictures, List<string?> PictureLinks);

    // worlds side by side (tests) share the pictures: read them once, under the lock
    private static readonly object Gate = new();
    private static BuiltIn? _builtIn;
    private static readonly Dictionary<string, Texture2D?> ReelStills = new();

    /// <summary>A file under assets/ beside the game, in the working folder, or above either (a source tree).</summary>
    public static string? Find(string relative)
    {
        foreach (var root in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", relative);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    private static Texture2D? Picture(string relative)
    {
        var path = Find(relative);
        if (path is null) { Debug.LogWarning($"House ads: assets/{relative} is missing; that slot stays empty"); return null; }
        return Texture2D.LoadFromFile(path);
    }

    public static BuiltIn HouseAds()
    {
        lock (Gate) return _builtIn ??= LoadHouseAds();
    }

    private static BuiltIn LoadHouseAds()
    {
        var icons = Slots<Sprite>(17);
        var names = Slots<string>(17);
        var links = Slots<string>(17);
        var pictures = Slots<Texture2D>(6);
        var pictureLinks = Slots<string>(6);

        if (Picture(Path.Combine("promo", "icons.jpg")) is { } atlas) Get_Data_From_Server.CutIcons(atlas, icons);
        var listPath = Find(Path.Combine("promo", "games.txt"));
        string? text = null;
        try { if (listPath is not null) text = File.ReadAllText(listPath); }
        catch (IOException e) { Debug.LogWarning($"House ads: cannot read {listPath} ({e.Message})"); }
        var list = Get_Data_From_Server.ParseList(text, out var problem);
        if (list is null) Debug.LogWarning($"House ads: the built-in game list is not usable ({problem})");
        else
        {
            for (int i = 1; i <= 16; i++) { names[i] = list.Names[i]; links[i] = list.Links[i]; }
            // picture n of the built-in set shows the game of list slot 6 + n (see tools/make_promo_site.py)
            for (int n = 1; n <= 5; n++) pictureLinks[n] = BuiltInPictureGame(list, n);
        }
        for (int n = 1; n <= 5; n++) pictures[n] = Picture(Path.Combine("promo", "inst", n + ".jpg"));
        return new BuiltIn(icons, names, links, pictures, pictureLinks);
    }

    // the built-in pictures advertise list games 7, 9, 14, 2 and 11, in that order
    private static readonly int[] BuiltInPictureSlots = { 0, 7, 9, 14, 2, 11 };

    private static string? BuiltInPictureGame(Get_Data_From_Server.GameList list, int n) => list.Links[BuiltInPictureSlots[n]];

    private static List<T?> Slots<T>(int n) where T : class
    {
        var l = new List<T?>(n);
        for (int i = 0; i < n; i++) l.Add(null);
        return l;
    }

    /// <summary>A still of the reels, or null (the reel then plays its captions over black).</summary>
    public static Texture2D? ReelStill(string name)
    {
        lock (Gate)
        {
            if (ReelStills.TryGetValue(name, out var t)) return t;
            t = Picture(Path.Combine("reels", name + ".jpg"));
            ReelStills[name] = t;
            return t;
        }
    }
}
