using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Xml;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The language tables under assets/languages and the one persistent language manager that serves
/// them. Every scene gets the manager, and every label whose authored text is a key of the English
/// table gets a <see cref="Langauge_Changer_UI_Text"/>, so menus, HUD and panels follow the chosen
/// language without each screen wiring it.
/// </summary>
public static class LanguageTables
{
    public const string ManagerName = "Language_Changer_Manager";
    public const int English = 1;

    /// <summary>The languages in their numbers' order, as the language chooser offers them.</summary>
    public static readonly (int number, string name)[] Languages =
    {
        (1, "English"), (2, "Français"), (3, "Deutsch"), (4, "Español"), (5, "العربية"),
        (6, "Русский"), (7, "Português"), (8, "Türkçe"),
    };

    private static readonly object Lock = new();
    private static List<TextAsset?>? _files;
    private static HashSet<string>? _keys;

    /// <summary>The folder assets/languages beside the game, in the working folder, or above either.</summary>
    public static string? Folder()
    {
        foreach (var root in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "languages");
                if (Directory.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>
    /// The tables by language number. Entry 0 (the game before a language has been chosen) is the
    /// English table under number 0.
    /// </summary>
    public static IReadOnlyList<TextAsset?> Files
    {
        get { lock (Lock) return _files ??= LoadFiles(); }
    }

    /// <summary>True when <paramref name="text"/> is one of the translated texts' keys.</summary>
    public static bool IsKey(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        lock (Lock)
        {
            if (_keys is null) { _files ??= LoadFiles(); }
            return _keys!.Contains(text);
        }
    }

    /// <summary>Reads the tables again (tests and tools that write them).</summary>
    public static void Reload()
    {
        lock (Lock) { _files = null; _keys = null; }
    }

    private static List<TextAsset?> LoadFiles()
    {
        var files = new List<TextAsset?>();
        _keys = new HashSet<string>(StringComparer.Ordinal);
        var folder = Folder();
        if (folder is null)
        {
            Debug.LogWarning("Languages: assets/languages was not found; every text shows as authored");
            return files;
        }
        string[] paths;
        try { paths = Directory.GetFiles(folder, "*.xml"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Languages: cannot list {folder} ({e.Message}); every text shows as authored");
            return files;
        }
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var text = SafeFile.ReadText(path, DataRanges.LanguageFileBytes, out var problem);
            if (text is null)
            {
                Debug.LogWarning($"Languages: cannot read {path} ({problem}); that language is left out");
                continue;
            }
            var root = ReadRoot(text, path);
            if (root is null) continue;
            if (!int.TryParse(root.GetAttribute("ID"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || !DataRanges.LanguageNumber.Contains(id))
            {
                Debug.LogWarning($"Languages: {path} has no language number from {DataRanges.LanguageNumber} in its \"ID\"; it is left out");
                continue;
            }
            while (files.Count <= id) files.Add(null);
            files[id] = new TextAsset(Path.GetFileNameWithoutExtension(path), text);
            if (id == English)
            {
                foreach (XmlNode node in root.ChildNodes)
                    if (node is XmlElement e && e.GetAttribute("key") is { Length: > 0 } key) _keys.Add(key);
                root.SetAttribute("ID", "0");
                files[0] = new TextAsset("default", root.OwnerDocument.OuterXml);
            }
        }
        if (files.Count <= English || files[English] is null)
            Debug.LogWarning("Languages: there is no English table (ID 1); texts show as authored");
        return files;
    }

    private static XmlElement? ReadRoot(string text, string path)
    {
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            var doc = new XmlDocument { XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc.Load(reader);
            if (doc.DocumentElement is { Name: "Language" } root) return root;
            Debug.LogWarning($"Languages: {path} has no \"Language\" root; it is left out");
        }
        catch (XmlException e)
        {
            Debug.LogWarning($"Languages: {path} is not readable XML ({e.Message}); it is left out");
        }
        return null;
    }

    /// <summary>The manager of this run, made (and kept across scenes) on first need.</summary>
    public static Language_Changer_Manager EnsureManager()
    {
        var live = Language_Changer_Manager.Instance;
        if (live is not null) return live;
        // the tables are a designer value: they must be in place before the manager wakes
        var world = World.Current;
        world.BeginBuild();
        try
        {
            var manager = new GameObject(ManagerName).AddComponent<Language_Changer_Manager>();
            manager.languageFiles = new List<TextAsset?>(Files);
            return manager;
        }
        finally { world.EndBuild(); }
    }

    /// <summary>Gives every label of the scene whose text is a key its translator.</summary>
    public static void TranslateScene()
    {
        EnsureManager();
        foreach (var text in Ridgeline.Platform.Object.FindObjectsOfType<Text>(includeInactive: true))
            Attach(text);
    }

    /// <summary>Gives one label its translator when its text is a key (and it has none yet).</summary>
    public static void Attach(Text text)
    {
        if (!IsKey(text.text) || text.GetComponent<Langauge_Changer_UI_Text>() != null) return;
        text.gameObject.AddComponent<Langauge_Changer_UI_Text>();
    }

    /// <summary>The translation of a key, or the key when there is none (texts built in code).</summary>
    public static string Tr(string key) => Language_Changer_Manager.Tr(key);

    /// <summary>Hooks the tables into every scene load.</summary>
    public static void Install()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode) => TranslateScene();
}
