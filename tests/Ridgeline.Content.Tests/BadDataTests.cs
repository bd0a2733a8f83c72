using System;
using System.Diagnostics;
using System.Linq;
using System.Text.Json.Nodes;
using Ridgeline.Content.Environments;
using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Tests;

/// <summary>Values that pass the loaders' syntax but would break a mission: each is held to its range or cap.</summary>
[Collection("mission scene")]
public class BadDataTests
{
    private static JsonObject Layout() => JsonNode.Parse(VillageLayout.BuiltIn().ToJson())!.AsObject();

    [Theory]
    // a structure's size, yaw or repeat count far outside anything buildable
    [InlineData("size", "[1000000, 1000000]", "structures[0].size[0] 1000000 is outside 0.2..40; 40 is used")]
    [InlineData("size", "[40.5]", "structures[0].size[0] 40.5 is outside 0.2..40; 40 is used")]
    [InlineData("count", "100000", "structures[0].count 100000 is outside 1..12; 12 is used")]
    [InlineData("yaw", "99999", "structures[0].yaw 99999 is outside -720..720; 720 is used")]
    public void A_structure_too_big_to_build_is_held_to_its_range_and_the_village_still_builds(string key, string value, string logged)
    {
        var node = Layout();
        var first = node["structures"]![0]!.AsObject();
        first[key] = JsonNode.Parse(value);
        // the first structure is a house: its size and yaw apply; a count is read for every kind
        using var w = new World(new WorldOptions { LogToConsole = false, Seed = 3 });
        var layout = VillageLayout.Parse(node.ToJsonString());
        var s = layout.Structures[0];
        Assert.InRange(s.Size.x, 0f, DataRanges.StructureSize.Max);
        Assert.InRange(s.Size.y, 0f, DataRanges.StructureSize.Max);
        Assert.InRange(s.Count, 0, DataRanges.StructureRepeats.Max);
        Assert.Equal(1, w.Log.Count("desert_village.json: " + logged));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var env = Object.Instantiate(new Template("village", () => DesertVillage.Build(layout)));
        w.Step(1f / 60f);
        Assert.NotNull(env.GetComponent<array_start_pos>());
        Assert.True(clock.Elapsed.TotalSeconds < 60, $"building took {clock.Elapsed.TotalSeconds:F0} s");
        long mb = (GC.GetAllocatedBytesForCurrentThread() - before) >> 20;
        Assert.True(mb < 2048, $"building allocated {mb} MB");
    }

    [Fact]
    public void Two_thousand_first_enemies_are_cut_to_the_cap_with_one_line()
    {
        var node = Layout();
        node["level_elements"] = new JsonArray(Enumerable.Repeat(0, 2000).Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());
        using var w = new World(new WorldOptions { LogToConsole = false });
        var layout = VillageLayout.Parse(node.ToJsonString());
        Assert.Equal(DataRanges.MaxFirstEnemies, layout.LevelElements.Count);
        Assert.Equal(1, w.Log.Count($"desert_village.json: level_elements has 2000 entries; only the first {DataRanges.MaxFirstEnemies} are used"));
    }

    [Theory]
    [InlineData("array_enemy_pos", DataRanges.MaxSpawnPoints)]
    [InlineData("dest_wand", DataRanges.MaxPositions)]
    [InlineData("dest_pos", DataRanges.MaxPositions)]
    public void Long_position_lists_keep_their_first_entries(string key, int cap)
    {
        var node = Layout();
        var list = new JsonArray();
        for (int i = 0; i < cap + 500; i++) list.Add(new JsonArray(i % 40, 10));
        node[key] = list;
        if (key == "array_enemy_pos")
        {
            // every spawn point still needs its routes
            node["wander_routes"] = new JsonArray(Enumerable.Range(0, cap).Select(_ => (JsonNode?)new JsonArray(new JsonArray(0, 10))).ToArray());
            node["attack_routes"] = new JsonArray(Enumerable.Range(0, cap).Select(_ => (JsonNode?)new JsonArray(new JsonArray(0, 0))).ToArray());
        }
        using var w = new World(new WorldOptions { LogToConsole = false });
        var layout = VillageLayout.Parse(node.ToJsonString());
        int count = key switch { "array_enemy_pos" => layout.EnemySpawns.Count, "dest_wand" => layout.WanderPoints.Count, _ => layout.FiringPoints.Count };
        Assert.Equal(cap, count);
        Assert.Equal(1, w.Log.Count($"desert_village.json: {key} has {cap + 500} entries"));
    }

    // ---- saved values that would leave the player without a usable weapon ----

    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData("weapon_sel_1", 999)]
    [InlineData("weapon_sel_1", 7)]          // a weapon number the rack does not have
    [InlineData("weapon_1_clipsize", 0)]
    [InlineData("weapon_1_clipsize", -3)]
    public void A_mission_with_a_broken_saved_weapon_is_still_played_to_its_end(string key, int value)
    {
        using var w = new World(new WorldOptions { LogToConsole = false, Seed = 4 });
        GameContent.RegisterAll();
        GameManager.level_no = 1;
        game_data.is_game_end = false;
        Time.timeScale = 1f;
        PlayerPrefs.SetInt(key, value);
        GameContent.Configure(w, 1, autoplay: true);
        try { w.SwitchScene(MissionScene.Name); }
        finally { autoplay_player.enabled_for_run = false; }

        var gui = GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        var rack = GameObject.FindWithTag("Player")!.GetComponent<GunHanddle>()!;
        bool ended = false;
        for (float t = 0f; t < 400f && !ended; t += Dt)
        {
            w.Step(Dt);
            ended = gui.is_game_ended;
        }

        Assert.Equal(1, rack.temp);
        Assert.True(ended, "the mission did not end");
        Assert.True(gui.game_status, "the mission was lost");
        Assert.True(w.Log.Count("prefs.json: " + key + " " + value) >= 1, "the correction was not logged");
    }
}
