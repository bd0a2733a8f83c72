/*
 * Checks the translation tables and how a scene's labels get translated. The first test parses
 * each language's XML and holds it against the English table, whose keys are the English texts
 * themselves. The second stores a language choice, installs the tables and switches scene, then
 * reads the labels.
 */
using System.Collections.Generic;
using System.Text.RegularExpressions;
using System.Xml;
using Ridgeline.Content.Menus;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

[Collection("mission scene")]
public class LanguageContentTests
{
    /// <summary>
    /// Reads one table into key and text, with its language number from the root's ID attribute.
    /// Nodes that are not elements, such as XML comments, are skipped, and a key that appears twice
    /// fails the test by name.
    /// </summary>
    private static Dictionary<string, string> Texts(TextAsset file, out int id)
    {
        var doc = new XmlDocument();
        doc.LoadXml(file.text);
        id = int.Parse(doc.DocumentElement!.GetAttribute("ID"));
        var texts = new Dictionary<string, string>();
        foreach (XmlNode n in doc.DocumentElement.ChildNodes)
            if (n is XmlElement e) Assert.True(texts.TryAdd(e.GetAttribute("key"), e.InnerText), $"{file.name}: \"{e.GetAttribute("key")}\" twice");
        return texts;
    }

    [Fact]
    public void Every_language_translates_every_text_and_keeps_the_placeholders()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        LanguageTables.Reload();
        var files = LanguageTables.Files;
        // Reload must have logged nothing under this prefix.
        Assert.False(w.Log.Contains("Languages:"));
        var english = Texts(files[1]!, out int enId);
        Assert.Equal(1, enId);
        foreach (var (number, name) in LanguageTables.Languages)
        {
            var file = files[number];
            Assert.True(file is not null, name + " has no table");
            var texts = Texts(file!, out int id);
            Assert.Equal(number, id);
            // Keys are unique within a table, so an equal count together with the check below that
            // each key is an English one proves that both tables have the same keys.
            Assert.Equal(english.Count, texts.Count);
            foreach (var (key, text) in texts)
            {
                Assert.True(english.ContainsKey(key), $"{name}: \"{key}\" is not an English text");
                Assert.False(string.IsNullOrWhiteSpace(text), $"{name}: \"{key}\" is empty");
                // The key carries the placeholders of the English text. A text with {0} and {1}
                // needs two in its translation, in whatever order the language wants.
                Assert.Equal(Regex.Matches(key, @"\{\d\}").Count, Regex.Matches(text, @"\{\d\}").Count);
            }
        }
        // before a language is chosen the game speaks English
        var fallback = Texts(files[0]!, out int zero);
        // Table 0 has an ID of its own but must match English entry for entry.
        Assert.Equal(0, zero);
        Assert.Equal(english, fallback);
        // the right-to-left table really is written right to left
        Assert.True(RightToLeftText.HasRightToLeft(Texts(files[Language_Changer_Manager.RightToLeftLanguage]!, out _)["PLAY"]));
    }

    [Fact]
    public void A_scene_gets_the_manager_and_only_labels_that_are_keys_get_translated()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        // Stored before the scene is switched to, so that the labels come up in German.
        PlayerPrefs.SetInt("language_selected", 3);
        SceneRegistry.Register("language_scene", () =>
        {
            var canvas = Ui.Canvas("c");
            Ui.Text(canvas, "play", "PLAY", UiAnchor.Center, Vector2.zero, new Vector2(100f, 40f), 20);
            Ui.Text(canvas, "count", "0", UiAnchor.Center, Vector2.zero, new Vector2(100f, 40f), 20);
            var hidden = Ui.Text(canvas, "hidden", "BACK", UiAnchor.Center, Vector2.zero, new Vector2(100f, 40f), 20);
            hidden.gameObject.SetActive(false);
        });
        // Installed before the switch, because the scene itself creates no manager and the test
        // expects to find one.
        LanguageTables.Install();
        w.SwitchScene("language_scene");
        Assert.NotNull(Language_Changer_Manager.Instance);
        Assert.Equal("SPIELEN", GameObject.Find("play")!.GetComponent<Text>()!.text);
        Assert.Equal("0", GameObject.Find("count")!.GetComponent<Text>()!.text);
        // "0" is not a key, so the label gets no translating component and code that writes
        // numbers into it is left undisturbed.
        Assert.Null(GameObject.Find("count")!.GetComponent<Langauge_Changer_UI_Text>());
        // The argument includes inactive objects, which is needed to reach the hidden label. Its
        // text is checked once it is switched on, as for a panel opened later.
        var hidden = Ridgeline.Platform.Object.FindObjectsOfType<Text>(true);
        var back = System.Array.Find(hidden, t => t.name == "hidden")!;
        back.gameObject.SetActive(true);
        Assert.Equal("ZURÜCK", back.text);
    }
}
