/*
 * Fills a links component from the first links.json found, going upwards from the program's folder
 * and then from the working folder. AddTo adds the component, Read finds and parses the file, and
 * Fill checks and copies the values. A missing or unreadable file costs only a warning: Read gives
 * null and Fill leaves the component as it was.
 */
using System;
using System.IO;
using System.Text.Json;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The game's external links from assets/links.json: the store pages, the maker's other games and the
/// privacy policy. Only absolute http and https addresses are taken; anything else is logged and left
/// empty, so its button opens nothing.
/// </summary>
public static class LinksFile
{
    public const string FileName = "links.json";

    public static links AddTo(GameObject holder)
    {
        // The build bracket lets the values be in place before the component wakes; the finally
        // closes it even if filling throws.
        var world = World.Current;
        world.BeginBuild();
        try
        {
            var l = holder.AddComponent<links>();
            Fill(l, Read());
            return l;
        }
        finally { world.EndBuild(); }
    }

    private static JsonElement? Read()
    {
        foreach (var root in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
            {
                var path = Path.Combine(dir.FullName, "assets", FileName);
                if (!File.Exists(path)) continue;
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(path));
                    // The document is disposed on return, which would make its elements unusable,
                    // so a detached copy is handed out.
                    return doc.RootElement.Clone();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
                {
                    Debug.LogWarning($"Links: {path} cannot be read ({e.Message}); the link buttons open nothing");
                    // A broken file ends the search; folders further up are not tried.
                    return null;
                }
            }
        Debug.LogWarning("Links: assets/links.json was not found; the link buttons open nothing");
        return null;
    }

    /// <summary>Copies the file's values into the component, checking every address.</summary>
    public static void Fill(links l, JsonElement? file)
    {
        if (file is not { ValueKind: JsonValueKind.Object } f) return;
        string Get(string name, bool isLink = true)
        {
            // A missing name or a value that is not a string gives an empty text without a
            // warning.
            if (!f.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return "";
            string s = v.GetString() ?? "";
            if (!isLink || IsWebLink(s)) return s;
            Debug.LogWarning($"Links: \"{name}\" is not an http or https address; it is left empty");
            return "";
        }
        // Only the exact text "amazon" selects that store; anything else, a missing entry
        // included, means android.
        l.plate_form = Get("plate_form", isLink: false) == "amazon" ? game_for.amazon : game_for.android;
        l.android_app_link = Get("android_app_link");
        l.android_more_games = Get("android_more_games");
        l.amazon_app_link = Get("amazon_app_link");
        l.amazon_more_games = Get("amazon_more_games");
        // These two are app ids, so they skip the address check and must be all digits instead.
        l.ios_rate_app = Digits(Get("ios_rate_app", isLink: false));
        l.ios_more_app = Digits(Get("ios_more_app", isLink: false));
        // The name in the file, privacy_link, differs from the field's.
        l.privacy_page = Get("privacy_link");
    }

    public static bool IsWebLink(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    private static string Digits(string s)
    {
        // One other character rejects the whole id: "12a" becomes empty. An empty text passes
        // without a warning.
        foreach (char c in s) if (c is < '0' or > '9') { Debug.LogWarning($"Links: the app id '{s}' is not a number; it is left empty"); return ""; }
        return s;
    }
}
