using System;
using Ridgeline.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ridgeline.Game.Tests;

/// <summary>A quiet world for one game test; the game's statics are reset so tests do not leak.</summary>
public sealed class GameWorld : IDisposable
{
    public readonly World W;

    public GameWorld(int seed = 1)
    {
        W = new World(new WorldOptions { LogToConsole = false, Seed = seed });
        GameManager.level_no = 0;
        GameManager.humvee_destroyed = GameManager.heli_destroyed = GameManager.tank_destroyed = GameManager.soldier_killed = 0;
        GameManager.waves_completed = false;
        GameManager1.sound_volume = GameManager1.music_volume = 0f;
        GameManager1.make_weapon_selection = false;
        game_data.is_game_end = false;
        game_data.Instance = null!;
        golden_effect_controller.is_golden_bullet = false;
    }

    public void Frames(int n, float dt = 1f / 60f) { for (int i = 0; i < n; i++) W.Step(dt); }

    /// <summary>Builds objects as a recipe would: designer values are set before anything wakes.</summary>
    public T Build<T>(Func<T> recipe)
    {
        W.BeginBuild();
        try { return recipe(); }
        finally { W.EndBuild(); }
    }

    public void Dispose() => W.Dispose();
}
