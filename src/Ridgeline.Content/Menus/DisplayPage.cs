using System;
using System.Collections.Generic;
using System.Globalization;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The display page of the settings panel: window mode, full-screen resolution, monitor, vertical
/// sync, frame cap, antialiasing and quality. Each row is a button that steps to the next choice; a
/// change is stored at once and the window takes it at its next frame.
/// </summary>
public static class DisplayPage
{
    public const string Name = "DISPLAY";
    public const string Window = "WINDOW", Windowed = "WINDOWED", Borderless = "BORDERLESS", FullScreen = "FULL SCREEN";
    public const string Resolution = "RESOLUTION", Native = "NATIVE";
    public const string Monitor = "MONITOR";
    public const string VerticalSync = "VERTICAL SYNC", On = "ON", Off = "OFF";
    public const string FrameCap = "FRAME CAP", Uncapped = "UNCAPPED";
    public const string Antialiasing = "ANTIALIASING", Auto = "AUTO";
    public const string Quality = "QUALITY", Low = "LOW", Medium = "MEDIUM", High = "HIGH";

    /// <summary>Puts the page into the settings panel.</summary>
    public static void Register() => SettingsTabs.Add(Name, Build, order: 30);

    public static void Build(RectTransform root)
    {
        var page = root.gameObject.AddComponent<display_page>();
        string[] titles = { Window, Resolution, Monitor, VerticalSync, FrameCap, Antialiasing, Quality };
        for (int i = 0; i < titles.Length; i++)
        {
            // seven rows in the page's upper 350 units, clear of the panel's back button
            float y = -2f - i * 50f;
            MenuStyle.Label(root, titles[i] + " Label", titles[i], UiAnchor.TopLeft, new Vector2(0f, y), new Vector2(340f, 44f), 22,
                TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true).raycastTarget = false;
            int row = i;
            var button = MenuStyle.Button(root, titles[i] + " Choice", "-", UiAnchor.TopLeft, new Vector2(380f, y), new Vector2(420f, 44f),
                MenuStyle.ButtonGrey, () => page.step(row), 22);
            page.values.Add(button.GetComponentInChildren<Text>()!);
        }
    }

    /// <summary>The full-screen resolutions to step through: the monitor's own (0 x 0) first.</summary>
    public static List<(int width, int height)> Resolutions()
    {
        var list = DisplaySettings.ResolutionsFor(Screen.monitorWidth, Screen.monitorHeight);
        if (list.Count > 0) list.RemoveAt(0);   // the monitor's own size is "native"
        list.Insert(0, (0, 0));
        return list;
    }

    /// <summary>The next choice after the current one in a row of the page.</summary>
    public static void Step(DisplaySettings s, int row)
    {
        switch (row)
        {
            case 0: s.Mode = (WindowMode)(((int)s.Mode + 1) % 3); break;
            case 1:
            {
                var list = Resolutions();
                int at = list.IndexOf((s.Width, s.Height));
                (s.Width, s.Height) = list[(at + 1) % list.Count];
                break;
            }
            case 2: s.Monitor = (s.Monitor + 1) % Math.Max(1, Screen.monitorCount); break;
            case 3: s.VSync = !s.VSync; break;
            case 4: s.FrameCap = Next(DisplaySettings.FrameCaps, s.FrameCap); break;
            case 5: s.Antialiasing = Next(AntialiasingOrder, s.Antialiasing); break;
            case 6: s.Quality = (QualityLevel)(((int)s.Quality + 1) % 3); break;
        }
    }

    private static readonly int[] AntialiasingOrder = { DisplaySettings.AntialiasingAuto, 0, 2, 4 };

    private static int Next(int[] choices, int now)
    {
        int at = Array.IndexOf(choices, now);
        return choices[(at + 1) % choices.Length];
    }

    /// <summary>What a row shows for the settings (translated where it is a word).</summary>
    public static string ValueOf(DisplaySettings s, int row) => row switch
    {
        0 => Language_Changer_Manager.Tr(s.Mode switch { WindowMode.Borderless => Borderless, WindowMode.Fullscreen => FullScreen, _ => Windowed }),
        1 => s.Width > 0 && s.Height > 0 ? s.Width.ToString(CultureInfo.InvariantCulture) + " \u00D7 " + s.Height.ToString(CultureInfo.InvariantCulture)
            : Language_Changer_Manager.Tr(Native),
        2 => (s.Monitor + 1).ToString(CultureInfo.InvariantCulture),
        3 => Language_Changer_Manager.Tr(s.VSync ? On : Off),
        4 => s.FrameCap == 0 ? Language_Changer_Manager.Tr(Uncapped) : s.FrameCap.ToString(CultureInfo.InvariantCulture) + " FPS",
        5 => s.Antialiasing switch
        {
            DisplaySettings.AntialiasingAuto => Language_Changer_Manager.Tr(Auto),
            0 => Language_Changer_Manager.Tr(Off),
            var n => n.ToString(CultureInfo.InvariantCulture) + "\u00D7",
        },
        _ => Language_Changer_Manager.Tr(s.Quality switch { QualityLevel.Low => Low, QualityLevel.Medium => Medium, _ => High }),
    };
}

/// <summary>The display page at work: shows the stored settings when opened, stores and hands on every change.</summary>
public class display_page : Behaviour
{
    public readonly List<Text> values = new();
    public DisplaySettings? settings;

    protected override void OnEnable()
    {
        settings = DisplaySettings.Load(World.Current.Prefs);
        refresh();
    }

    public void step(int row)
    {
        settings ??= DisplaySettings.Load(World.Current.Prefs);
        DisplayPage.Step(settings, row);
        settings.Save(World.Current.Prefs);
        DisplaySettings.PendingApply = settings.Clone();
        play_fx.send("Click");
        refresh();
    }

    public void refresh()
    {
        if (settings is null) return;
        for (int i = 0; i < values.Count; i++) values[i].text = DisplayPage.ValueOf(settings, i);
    }
}
