using Ridgeline.Platform;

namespace Ridgeline.Content;

/// <summary>Everything the game is made of: its scenes and how a world is set up for them.</summary>
public static class GameContent
{
    public const string Version = "0.1.0";
    public const string MissionScene = "assult_scene";
    public const string SandboxScene = "sandbox";

    /// <summary>The scene the game opens on.</summary>
    public static string FirstScene => SandboxScene;

    public static bool HasMissionScene => SceneRegistry.Contains(MissionScene);

    private static bool _registered;

    public static void RegisterAll()
    {
        if (_registered) return;
        _registered = true;
        SceneRegistry.Register(SandboxScene, Sandbox.SandboxScene.Build);
    }

    /// <summary>Settings that come from the command line (the chosen mission).</summary>
    public static void Configure(World world, int? level)
    {
        _ = world; _ = level;
    }
}
