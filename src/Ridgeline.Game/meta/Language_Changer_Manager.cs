using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Xml;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The translated texts. One XML table per language ("Language" root with "ID" and "LANG", one child
/// element per text with its "key" attribute); table i of <see cref="languageFiles"/> is language
/// number i. Only the table of the language stored under "language_selected" is held in memory.
/// Language 5 is written right to left and comes back shaped for display. One manager lives for the
/// whole run; a second one made by a later scene removes itself.
/// </summary>
public class Language_Changer_Manager : Behaviour
{
    /// <summary>The language that is written right to left.</summary>
    public const int RightToLeftLanguage = 5;

    public List<TextAsset?> languageFiles = new();

    private static bool objCreated;
    private static Language_Changer_Manager? instance;

    private int Current_Language_Number;
    private readonly Dictionary<int, string> lang_dictionary = new();
    private readonly Dictionary<string, string> key_text_dictionary = new(StringComparer.Ordinal);

    /// <summary>The manager that serves lookups, or null when none is alive in this world.</summary>
    public static Language_Changer_Manager? Instance =>
        instance != null && instance.gameObject.world == World.CurrentOrNull ? instance : null;

    /// <summary>The number of the language whose table is loaded.</summary>
    public int loaded_language => Current_Language_Number;

    /// <summary>The name of the loaded language ("" when its table did not load).</summary>
    public string loaded_language_name => lang_dictionary.TryGetValue(Current_Language_Number, out var n) ? n : "";

    protected override void Awake()
    {
        // a manager from an earlier world (tests, a restarted game) no longer counts
        if (objCreated && Instance is not null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        objCreated = true;
        Load();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) { instance = null; objCreated = false; }
    }

    /// <summary>Loads the table of the language now stored under "language_selected".</summary>
    public void language_has_been_changed() => Load();

    private void Load()
    {
        Current_Language_Number = PlayerPrefs.GetInt(StoredKeys.language_selected, 0);
        lang_dictionary.Clear();
        key_text_dictionary.Clear();
        for (int i = 0; i < languageFiles.Count; i++)
        {
            if (i != Current_Language_Number) continue;
            var file = languageFiles[i];
            if (file is null)
            {
                Debug.LogWarning($"Language_Changer_Manager: no table for language {i}; texts keep their keys");
                return;
            }
            Parse(file);
        }
    }

    private void Parse(TextAsset file)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(file.text), settings)) doc.Load(reader);
            var root = doc.DocumentElement;
            if (root is null || root.Name != "Language")
            {
                Debug.LogWarning($"Language_Changer_Manager: table '{file.name}' has no \"Language\" root; texts keep their keys");
                return;
            }
            if (!int.TryParse(root.GetAttribute("ID"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Debug.LogWarning($"Language_Changer_Manager: table '{file.name}' has no number in its \"ID\"; texts keep their keys");
                return;
            }
            lang_dictionary[id] = root.GetAttribute("LANG");
            foreach (XmlNode node in root.ChildNodes)
            {
                if (node is not XmlElement e) continue;
                string key = e.GetAttribute("key");
                if (key.Length == 0) continue;
                if (!key_text_dictionary.TryAdd(key, e.InnerText))
                    Debug.LogWarning($"Language_Changer_Manager: table '{file.name}' has the key \"{key}\" twice; the first one is used");
            }
        }
        catch (XmlException e)
        {
            lang_dictionary.Clear();
            key_text_dictionary.Clear();
            Debug.LogWarning($"Language_Changer_Manager: table '{file.name}' is not readable XML ({e.Message}); texts keep their keys");
        }
    }

    /// <summary>
    /// The translation of <paramref name="key"/> in the stored language, shaped for display when that
    /// language is written right to left. A text the table does not have comes back as the key in a
    /// release build and as "Undefined" in a development build.
    /// </summary>
    public string GetText(string key)
    {
        Current_Language_Number = PlayerPrefs.GetInt(StoredKeys.language_selected, 0);
        if (lang_dictionary.ContainsKey(Current_Language_Number) && key_text_dictionary.TryGetValue(key, out var text))
            return Current_Language_Number == RightToLeftLanguage ? RightToLeftText.Shape(text) : text;
        return Debug.isDebugBuild ? "Undefined" : key;
    }

    /// <summary>True when the loaded table has a translation of <paramref name="key"/>.</summary>
    public bool HasText(string key) =>
        lang_dictionary.ContainsKey(Current_Language_Number) && key_text_dictionary.ContainsKey(key);

    /// <summary>
    /// The text to show for <paramref name="key"/>: its translation when a manager is alive and knows
    /// it, otherwise the key itself. For texts built in code (counts, prices, names).
    /// </summary>
    public static string Tr(string key)
    {
        var m = Instance;
        if (m is null) return key;
        return m.HasText(key) ? m.GetText(key) : key;
    }

    /// <summary>
    /// A translated pattern with its values filled in ("LEVEL {0}"); the values are put in before
    /// shaping, so numbers sit where the language puts them.
    /// </summary>
    public static string Format(string key, params object[] values)
    {
        var m = Instance;
        string pattern = m is not null && m.HasText(key) ? m.RawText(key) : key;
        string filled;
        try { filled = string.Format(CultureInfo.InvariantCulture, pattern, values); }
        catch (FormatException)
        {
            Debug.LogWarning($"Language_Changer_Manager: the text for \"{key}\" is not a usable pattern; the key is used");
            filled = string.Format(CultureInfo.InvariantCulture, key, values);
        }
        return m is not null && m.Current_Language_Number == RightToLeftLanguage ? RightToLeftText.Shape(filled) : filled;
    }

    private string RawText(string key) => key_text_dictionary.TryGetValue(key, out var t) ? t : key;
}
