/*
 * Drives the main menu through its public button methods and simulated key presses, then checks
 * which panels are showing and what their labels say. The scene tests create a World, register the
 * content, switch to the menu scene and step some frames before looking for anything. The stored
 * language decides the opening panel: with one set the main panel shows, without one the language
 * choice does. The last test needs no scene and checks which addresses LinksFile.Fill lets into a
 * links component.
 */
using System.Text.Json;
using Ridgeline.Content.Menus;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

/// <summary>The main-menu scene as the game builds it: its panels, Esc going back one panel, and a language change.</summary>
[Collection("mission scene")]
public class MainMenuSceneTests
{
    private static void Step(World w, int frames = 1) { for (int i = 0; i < frames; i++) w.Step(1f / 60f); }

    /// <summary>
    /// Shown means that Find returns the object, so the negative checks rely on Find passing over
    /// hidden panels.
    /// </summary>
    private static bool Shown(string name) => GameObject.Find(name) is not null;

    /// <summary>
    /// The key is down for one frame and up for the next, so that calling this twice makes two
    /// separate presses rather than one held key.
    /// </summary>
    private static void Escape(World w)
    {
        var input = InputState.For(w);
        input.PressKey(KeyCode.Escape);
        Step(w);
        input.ReleaseKey(KeyCode.Escape);
        Step(w);
    }

    [Fact]
    public void Esc_goes_back_one_panel_and_on_the_menu_offers_to_leave()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        GameContent.RegisterAll();
        // Must be stored before the scene is switched to, or the menu would open on the language
        // choice.
        PlayerPrefs.SetInt("language_selected", 1);
        w.SwitchScene(MainMenuScene.SceneName);
        Step(w, 2);
        var menu = Ridgeline.Platform.Object.FindObjectOfType<main_menu_1>()!;
        Assert.True(Shown(MainMenuScene.MainName));

        menu.setting_btn_pressed();
        Step(w);
        Assert.True(menu.setting_menu_panel!.activeInHierarchy);
        Escape(w);
        Assert.False(menu.setting_menu_panel.activeInHierarchy);
        Assert.True(Shown(MainMenuScene.MainName));

        menu.play_btn_presssed();
        menu.level_btn_pressed(1);
        Step(w);
        Assert.True(menu.Weapon_Selection!.activeInHierarchy);
        Escape(w);                                  // the shop goes back to the levels
        Assert.True(Shown(MainMenuScene.LevelsName));
        Escape(w);
        Assert.True(Shown(MainMenuScene.MainName));
        Assert.False(Shown(MainMenuScene.HeaderName));

        Escape(w);                                  // on the menu: the leave prompt, not a quit
        Assert.True(menu.rate_us_panel!.activeInHierarchy);
        Assert.False(w.QuitRequested);
        // A second Esc takes back the prompt; it must not count as a yes to leaving.
        Escape(w);
        Assert.False(menu.rate_us_panel.activeInHierarchy);
        Assert.False(w.QuitRequested);
    }

    [Fact]
    public void Choosing_arabic_on_the_first_start_translates_the_menu_right_to_left()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        GameContent.RegisterAll();
        w.SwitchScene(MainMenuScene.SceneName);
        Step(w, 2);
        Assert.True(Shown(MainMenuScene.LanguagesName));
        Assert.False(Shown(MainMenuScene.MainName));
        var menu = Ridgeline.Platform.Object.FindObjectOfType<main_menu_1>()!;
        menu.language_selection_panel(Language_Changer_Manager.RightToLeftLanguage);
        Step(w);
        var play = GameObject.Find(MainMenuScene.MainName + "/Play")!.GetComponentInChildren<Text>()!;
        // The label holds shaped text, so the expected word goes through Shape too; the plain word
        // isn't what is compared.
        Assert.Equal(RightToLeftText.Shape("العب"), play.text);
        // the other screens follow when they are shown
        menu.weapon_button_pressed();
        Step(w);
        var shopTitle = menu.Weapon_Selection!.transform.Find("Title")!.GetComponent<Text>()!;
        Assert.Equal(RightToLeftText.Shape("متجر الأسلحة"), shopTitle.text);
    }

    [Theory]
    [InlineData("https://example.org/game", "https://example.org/game")]
    [InlineData("javascript:alert(1)", "")]
    [InlineData("file:///etc/passwd", "")]
    [InlineData("example.org/no-scheme", "")]
    public void The_links_file_takes_only_web_addresses(string address, string taken)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var holder = new GameObject("links");
        w.BeginBuild();
        var l = holder.AddComponent<links>();
        w.EndBuild();
        // Serialize adds the quotes and escapes to the address. The "12x" is a second bad value,
        // refused in each case.
        using var doc = JsonDocument.Parse("{\"android_app_link\": " + JsonSerializer.Serialize(address) + ", \"ios_rate_app\": \"12x\"}");
        LinksFile.Fill(l, doc.RootElement.Clone());
        Assert.Equal(taken, l.android_app_link);
        Assert.Equal("", l.ios_rate_app);
        // The message must appear just when the address was refused. In the https case it must be
        // absent although "12x" was refused, so that refusal can't use the same words.
        Assert.Equal(taken.Length == 0, w.Log.Contains("is not an http or https address"));
    }
}
