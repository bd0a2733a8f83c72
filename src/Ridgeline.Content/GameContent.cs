using Ridgeline.Platform;

namespace Ridgeline.Content;

/// <summary>Everything the game is made of: its scenes and how a world is set up for them.</summary>
public static class GameContent
{
    public const string Version = "0.1.0";
    public const string MissionScene = "assult_scene";
    public const string SandboxScene = "sandbox";

    /// <summary>The scene the game opens on.</summary>
    public static string FirstScene => Menus.PreloadingScene.SceneName;

    public static bool HasMissionScene => SceneRegistry.Contains(MissionScene);

    /// <summary>Missions that can be played: 1 to this.</summary>
    public static int MissionCount => Mission.MissionScene.Levels;

    private static bool _registered;
    private static readonly object RegisterLock = new();

    /// <summary>One line per level: its place, vantage, waves and vehicles, from the level table (a table problem is written to the error stream).</summary>
    public static System.Collections.Generic.IEnumerable<string> LevelList()
    {
        var table = Levels.LevelTables.Load();
        var firstVantage = new System.Collections.Generic.Dictionary<string, string>();
        return table.ListLines(place =>
        {
            if (!firstVantage.TryGetValue(place, out var name))
                firstVantage[place] = name = Environments.LayoutReader.Load(place).Vantage(null).Name;
            return name;
        });
    }

    public static void RegisterAll()
    {
        // tests build worlds on several threads at once: the second caller waits for the first to finish
        lock (RegisterLock)
        {
            if (_registered) return;
            _registered = true;
            Menus.SettingsTabs.Add(Menus.ControlsPage.Title, root => Menus.ControlsPage.BuildTab(root), order: 20);
            Menus.LanguageTables.Install();
            Menus.SubtitlesPage.Register();
            SceneRegistry.Register(SandboxScene, Sandbox.SandboxScene.Build);
            Menus.PreloadingScene.Register();
            Menus.MainMenuScene.Register();
            Mission.MissionScene.Register();
            Environments.Places.Register();
            Weapons.WeaponPreview.Register();
            Soldiers.SoldierPreview.Register();
            Menus.DisplayPage.Register();
            Vehicles.VehiclePreview.Register();
        Vehicles.FlightSandbox.Register();
        }
    }

    /// <summary>Settings that come from the command line (the chosen mission, the built-in player).</summary>
    public static void Configure(World world, int? level, bool autoplay = false, bool stay = false)
    {
        Mission.autoplay_player.stay_for_run = stay;
        if (level is not null) Ridgeline.Game.GameManager.level_no = level.Value;
        Mission.autoplay_player.enabled_for_run = autoplay;
        if (autoplay) Mission.autoplay_player.Install(world);
        Menus.SecondCopyNotice.ShowIfNeeded(world);
    }
}
