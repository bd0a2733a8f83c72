/*
 * Checks how texts are looked up, formatted and shaped for the chosen language, and what appears
 * when a table, a text or the manager is missing. Tests build small XML tables in memory, hand
 * them to a Language_Changer_Manager and compare the results of GetText, Format or a label. The
 * choice lives in PlayerPrefs under "language_selected", but the manager loads its table when
 * built and again only on language_has_been_changed, so the order of storing and loading decides
 * which language a test sees.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class LanguageTests
{
    /// <summary>
    /// Writes keys and texts into the XML as they are, without escaping, so callers must not pass
    /// characters such as &amp; or &lt;, or a quote in a key.
    /// </summary>
    private static TextAsset Table(int id, string name, params (string key, string text)[] texts)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append($"<Language ID=\"{id}\" LANG=\"{name}\">");
        foreach (var (k, t) in texts) sb.Append($"<text key=\"{k}\">{t}</text>");
        sb.Append("</Language>");
        return new TextAsset(name, sb.ToString());
    }

    /// <summary>Tables 0 (default), 1 (English), 2 (French, missing one text) and 5 (Arabic, missing one text).</summary>
    private static Language_Changer_Manager Manager(GameWorld g, string name = "languages") => g.Build(() =>
    {
        var m = new GameObject(name).AddComponent<Language_Changer_Manager>();
        // Each table sits at the position equal to its ID; the nulls hold places 3 and 4 so that
        // Arabic stays at 5.
        m.languageFiles = new List<TextAsset?>
        {
            Table(0, "Default", ("PLAY", "PLAY"), ("BACK", "BACK")),
            Table(1, "English", ("PLAY", "PLAY"), ("BACK", "BACK")),
            Table(2, "Français", ("PLAY", "JOUER")),
            null, null,
            Table(5, "العربية", ("PLAY", "العب")),
        };
        return m;
    });

    /// <summary>
    /// The Arabic result is in display order: the last letter comes first, and each letter is
    /// replaced by the form it takes beside its neighbours. A missing text skips this step, so the
    /// key BACK comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "PLAY", false, "PLAY")]        // nothing chosen yet: language 0
    [InlineData(1, "BACK", false, "BACK")]
    [InlineData(2, "PLAY", false, "JOUER")]
    [InlineData(2, "BACK", false, "BACK")]           // missing in a release build: the key
    [InlineData(2, "BACK", true, "Undefined")]       // missing in a development build
    [InlineData(5, "PLAY", false, "\uFE90\uFECC\uFEDF\uFE8D")]   // Arabic comes back shaped
    [InlineData(5, "BACK", false, "BACK")]           // missing Arabic text: the key, unshaped
    [InlineData(4, "PLAY", false, "PLAY")]           // a language without a table
    public void Looks_up_texts_with_fallbacks(int? language, string key, bool development, string expected)
    {
        using var g = new GameWorld();
        // Stored before the manager is built, because a choice made afterwards is not seen until a
        // reload. A null row stores nothing, to test the default.
        if (language is int n) PlayerPrefs.SetInt("language_selected", n);
        Debug.isDebugBuild = development;
        var m = Manager(g);
        Assert.Equal(expected, m.GetText(key));
    }

    [Fact]
    public void Choosing_a_language_takes_effect_after_the_tables_reload()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("language_selected", 1);
        var m = Manager(g);
        PlayerPrefs.SetInt("language_selected", 2);
        Assert.Equal("PLAY", m.GetText("PLAY"));      // the English table is still the one loaded
        m.language_has_been_changed();
        Assert.Equal("JOUER", m.GetText("PLAY"));
        Assert.Equal("Français", m.loaded_language_name);
    }

    [Fact]
    public void One_manager_serves_the_run_and_a_second_removes_itself()
    {
        using var g = new GameWorld();
        var first = Manager(g, "first");
        var second = Manager(g, "second");
        // The second manager removes itself, and a frame passes before the check. The variable
        // still holds a reference, so the test uses ==, which treats a destroyed object as null.
        g.Frames(1);
        Assert.Same(first, Language_Changer_Manager.Instance);
        Assert.True(second == null);
        SceneRegistry.Register("language_empty", () => { });
        // Switching to an empty scene shows that the first manager outlives the scene it was built
        // in.
        g.W.SwitchScene("language_empty");
        Assert.Same(first, Language_Changer_Manager.Instance);
    }

    [Fact]
    public void A_label_keeps_its_key_and_translates_again_on_every_activation()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("language_selected", 2);
        var m = Manager(g);
        var label = g.Build(() =>
        {
            var go = new GameObject("label");
            // The label's key is taken from this text, so it is filled in before the translating
            // component is added.
            go.AddComponent<Text>().text = "PLAY";
            go.AddComponent<Langauge_Changer_UI_Text>();
            return go;
        });
        var text = label.GetComponent<Text>()!;
        Assert.Equal("JOUER", text.text);
        PlayerPrefs.SetInt("language_selected", 1);
        m.language_has_been_changed();
        // Switching off and on triggers the new translation. It must start from the kept key:
        // looking up the shown "JOUER" would find nothing in the English table and leave the
        // French word standing.
        label.SetActive(false);
        label.SetActive(true);
        Assert.Equal("PLAY", text.text);
        Assert.Equal("PLAY", label.GetComponent<Langauge_Changer_UI_Text>()!.key);
    }

    [Fact]
    public void Without_a_manager_labels_keep_their_text_and_code_gets_the_key()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("language_selected", 2);
        var label = g.Build(() =>
        {
            var go = new GameObject("label");
            go.AddComponent<Text>().text = "PLAY";
            go.AddComponent<Langauge_Changer_UI_Text>();
            return go;
        });
        Assert.Equal("PLAY", label.GetComponent<Text>()!.text);
        // Format is static and works without a manager: the key itself serves as the pattern, so
        // {0} is still filled even though French is selected.
        Assert.Equal("LEVEL 3", Language_Changer_Manager.Format("LEVEL {0}", 3));
    }

    [Fact]
    public void Patterns_fill_values_before_shaping()
    {
        using var g = new GameWorld();
        var m = g.Build(() =>
        {
            var mm = new GameObject("languages").AddComponent<Language_Changer_Manager>();
            // The second French pattern asks for {1} while callers pass a single value, so it
            // cannot be filled. Format then logs it and fills the key instead, giving "BROKEN 7".
            mm.languageFiles = new List<TextAsset?> { null, null, Table(2, "Français", ("LEVEL {0}", "NIVEAU {0}"), ("BROKEN {0}", "CASSÉ {1}")),
                null, null, Table(5, "العربية", ("LEVEL {0}", "المرحلة {0}")) };
            return mm;
        });
        PlayerPrefs.SetInt("language_selected", 2);
        m.language_has_been_changed();
        Assert.Equal("NIVEAU 7", Language_Changer_Manager.Format("LEVEL {0}", 7));
        Assert.Equal("BROKEN 7", Language_Changer_Manager.Format("BROKEN {0}", 7));
        Assert.True(g.W.Log.Contains("is not a usable pattern"));
        PlayerPrefs.SetInt("language_selected", 5);
        m.language_has_been_changed();
        // The value goes in before the letters are put in display order, so the number moves to
        // the left of the word while its digits still read 12, not 21.
        Assert.Equal("12 \uFE94\uFEE0\uFEA3\uFEAE\uFEE4\uFEDF\uFE8D", Language_Changer_Manager.Format("LEVEL {0}", 12));
    }

    /// <summary>
    /// The rows cover an unclosed root, a wrong root name, a missing ID and a document type
    /// declaration. The last is refused as unreadable, so its entity is never expanded into a text.
    /// </summary>
    [Theory]
    [InlineData("<Language ID=\"1\" LANG=\"English\"><text key=\"PLAY\">PLAY</text>", "is not readable XML")]
    [InlineData("<Lang ID=\"1\"><text key=\"PLAY\">PLAY</text></Lang>", "has no \"Language\" root")]
    [InlineData("<Language LANG=\"English\"><text key=\"PLAY\">PLAY</text></Language>", "has no number in its \"ID\"")]
    [InlineData("<!DOCTYPE Language [<!ENTITY x \"boom\">]><Language ID=\"1\" LANG=\"E\"><text key=\"PLAY\">&x;</text></Language>", "is not readable XML")]
    public void A_bad_table_is_logged_and_texts_keep_their_keys(string xml, string logged)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("language_selected", 1);
        var m = g.Build(() =>
        {
            var mm = new GameObject("languages").AddComponent<Language_Changer_Manager>();
            mm.languageFiles = new List<TextAsset?> { null, new TextAsset("broken", xml) };
            return mm;
        });
        // Checked before any lookup, which shows that the table is read, and its fault logged,
        // while the manager is being built.
        Assert.True(g.W.Log.Contains(logged));
        Assert.Equal("PLAY", m.GetText("PLAY"));
    }
}
