/*
 * Checks the display settings page: that each row cycles through its choices, that a choice is
 * stored and passed on, and that the settings panel lists the page. Rows are addressed by index,
 * the same one in DisplayPage.Step, ValueOf and the page's values. The tests write static Screen
 * fields and DisplaySettings.PendingApply, so they share the mission scene's collection and do not
 * run beside it.
 */
using System.Collections.Generic;
using System.IO;
using Ridgeline.Content.Menus;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

[Collection("mission scene")]
public class DisplayPageTests
{
    /// <summary>
    /// A count of 0 means it is taken from DisplayPage.Resolutions(), which has to be called after
    /// the monitor size is set.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]   // windowed, borderless, full screen
    [InlineData(1, 0)]   // the monitor's own size and the common ones that fit
    [InlineData(2, 2)]   // two monitors
    [InlineData(3, 2)]
    [InlineData(4, 5)]   // 30, 60, 120, 144, uncapped
    [InlineData(5, 4)]   // auto, off, 2x, 4x
    [InlineData(6, 3)]
    public void Every_row_steps_through_its_choices_and_comes_back(int row, int choices)
    {
        Screen.monitorCount = 2;
        Screen.monitorWidth = 1920;
        Screen.monitorHeight = 1080;
        if (choices == 0) choices = DisplayPage.Resolutions().Count;
        var s = new DisplaySettings();
        var start = DisplayPage.ValueOf(s, row);
        var seen = new HashSet<string> { start };
        // The start value counts as the first choice. With 5 choices, four steps must each show
        // something new and the fifth must return to the start, so a wrong count fails either way.
        for (int i = 1; i < choices; i++)
        {
            DisplayPage.Step(s, row);
            Assert.True(seen.Add(DisplayPage.ValueOf(s, row)), $"row {row} showed a choice twice");
        }
        DisplayPage.Step(s, row);
        Assert.Equal(start, DisplayPage.ValueOf(s, row));
    }

    [Fact]
    public void A_choice_on_the_page_is_stored_and_handed_to_the_window()
    {
        // An empty data directory makes the page start from the defaults, HIGH quality and VSync
        // on.
        var dir = Directory.CreateTempSubdirectory("ridgeline-display-page-").FullName;
        using var w = new World(new WorldOptions { LogToConsole = false, DataDir = dir });
        w.MakeCurrent();
        DisplaySettings.PendingApply = null;
        SceneRegistry.Register("display_page_scene", () =>
        {
            var canvas = Ui.Canvas("c");
            DisplayPage.Build(Ui.Rect(canvas, "page", UiAnchor.Stretch, Vector2.zero, Vector2.zero));
        });
        w.SwitchScene("display_page_scene");
        w.Step(1f / 60f);
        var page = Ridgeline.Platform.Object.FindObjectOfType<display_page>()!;
        Assert.Equal("HIGH", page.values[6].text);
        page.step(6);
        Assert.Equal("LOW", page.values[6].text);
        Assert.Equal("low", w.Prefs.GetString(DisplaySettings.QualityKey));
        Assert.Equal(QualityLevel.Low, DisplaySettings.PendingApply!.Quality);
        page.step(3);
        // The fallback is 1, so a key that was never written reads as on and fails.
        Assert.Equal(0, w.Prefs.GetInt(DisplaySettings.VSyncKey, 1));
        Assert.False(DisplaySettings.PendingApply!.VSync);
        // The second change must still carry the first: what is handed over is the full settings,
        // not just the last row changed.
        Assert.Equal(QualityLevel.Low, DisplaySettings.PendingApply.Quality);
        DisplaySettings.PendingApply = null;
    }

    [Fact]
    public void The_settings_panel_has_a_display_tab()
    {
        GameContent.RegisterAll();
        Assert.Contains(SettingsTabs.Pages, p => p.Name == DisplayPage.Name);
    }
}
