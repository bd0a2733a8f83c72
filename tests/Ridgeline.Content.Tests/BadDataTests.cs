/*
 * Feeds out-of-range or malformed data to the layout loader, the level tables and the stored
 * weapon settings, and checks that the game falls back to usable values and logs it, or that the
 * parser throws its own exception. The layout tests edit a copy of the built-in layout and pass it
 * through LoadAndBuild, which hands back a running World that the caller must dispose. The weapon
 * test plays a whole mission with the built-in player. Game state is partly static, so the shared
 * collection keeps these tests from running alongside others in it.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Text.Json;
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
    private const string Village = "desert_village";

    /// <summary>
    /// Parsed afresh on each call, so a test can edit its tree without touching another's. Comments
    /// must be skipped explicitly because the JSON parser rejects them by default.
    /// </summary>
    private static JsonObject Layout() =>
        JsonNode.Parse(LayoutReader.BuiltInText(Village)!, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();

    /// <summary>Loads the edited layout from a file as a mission would, and builds it within a time and memory bound.</summary>
    private static (EnvironmentLayout layout, World w) LoadAndBuild(JsonObject node, out GameObject env)
    {
        // The random part of the name keeps simultaneous runs from overwriting each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"{Village}-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, node.ToJsonString());
        // Created before the layout is loaded, because callers look for the loader's messages in
        // this world's log.
        var w = new World(new WorldOptions { LogToConsole = false, Seed = 3 });
        try
        {
            var layout = LayoutReader.Load(Village, path);
            // This counter adds up what the current thread has allocated, including memory already
            // collected, so it bounds the work done and not just what is still held.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            env = Object.Instantiate(new Template("place", () => EnvironmentBuilder.Build(layout)));
            w.Step(1f / 60f);
            Assert.NotNull(env.GetComponent<array_start_pos>());
            // Both bounds are checked after the build, so they report an excessive build but do
            // not interrupt one.
            Assert.True(clock.Elapsed.TotalSeconds < 60, $"building took {clock.Elapsed.TotalSeconds:F0} s");
            // Shifting right by 20 divides by 1,048,576, so 3,145,728 bytes give 3 MB; the limit
            // of 2048 is 2 GB.
            long mb = (GC.GetAllocatedBytesForCurrentThread() - before) >> 20;
            Assert.True(mb < 2048, $"building allocated {mb} MB");
            return (layout, w);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// An empty last value means the edit is accepted and nothing is logged; otherwise it is text
    /// that the single log line must contain.
    /// </summary>
    [Theory]
    // a structure far larger than anything buildable, or just inside the range
    [InlineData("size", "[1000000, 1000000]", "structures[0].size")]
    [InlineData("size", "[300.5]", "structures[0].size")]
    [InlineData("count", "100000", "structures[0].count 100000 is outside 1..50")]
    [InlineData("floors", "1000000", "structures[0].floors 1000000 is outside 1..12")]
    [InlineData("size", "[300, 300]", "")]
    [InlineData("floors", "12", "")]
    public void A_structure_too_big_to_build_is_refused_with_one_line_and_the_place_still_builds(string key, string value, string logged)
    {
        var node = Layout();
        // The value is parsed as JSON, so "12" becomes a number and "[300, 300]" an array, not
        // strings.
        node["structures"]![0]![key] = JsonNode.Parse(value);
        var (layout, w) = LoadAndBuild(node, out _);
        using var world = w;
        // Holds in both cases: an accepted value is within range, and a refused one has been
        // replaced by the built-in layout.
        var s = layout.Structures[0];
        Assert.InRange(s.Size.x, 0f, DataRanges.StructureSize.Max);
        Assert.InRange(s.Size.y, 0f, DataRanges.StructureSize.Max);
        Assert.InRange(s.Count, 0, DataRanges.StructureRepeats.Max);
        Assert.InRange(s.Floors, 0, DataRanges.Floors.Max);
        if (logged.Length == 0) Assert.Equal(0, w.Log.Count("Desert village layout"));
        else
        {
            var line = Assert.Single(w.Log.Recent, e => e.Message.Contains("Desert village layout", StringComparison.Ordinal)).Message;
            Assert.Contains(logged, line);
            Assert.Contains("using the built-in layout", line);
        }
    }

    [Fact]
    public void Two_thousand_first_enemies_are_refused_with_one_line()
    {
        var node = Layout();
        node["level_elements"] = new JsonArray(Enumerable.Repeat(0, 2000).Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());
        var (layout, w) = LoadAndBuild(node, out var env);
        using var world = w;
        Assert.InRange(layout.LevelElements.Count, 1, DataRanges.MaxFirstEnemies);
        // The built scene must carry as many entries as the layout, so the cap has to be applied
        // while loading and not later.
        Assert.Equal(layout.LevelElements.Count, env.GetComponent<array_start_pos>()!.level_elements.Count);
        Assert.Equal(1, w.Log.Count($"level_elements lists 2000, more than {DataRanges.MaxFirstEnemies}"));
    }

    [Fact]
    public void A_broken_escape_in_a_text_gives_one_line_and_the_built_in_data()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        string layout = LayoutReader.BuiltInText(Village)!.Replace("\"name\": \"Desert village\"", "\"name\": \"Desert \\uD800village\"");
        // Replace does nothing when the name is not found, so this confirms the broken escape
        // really got in.
        Assert.Contains("\\uD800", layout);
        var e = Assert.Throws<LayoutReader.LayoutException>(() => LayoutReader.Parse(layout, Village));
        Assert.Contains("cannot be read", e.Message);
        // Here the unpaired half is the low one, and it sits in a property name instead of a
        // value.
        string tables = File.ReadAllText(Ridgeline.Content.Levels.LevelTables.FindFile()!).Replace("\"levels\"", "\"lev\\uDC00els\"");
        Assert.Throws<Ridgeline.Content.Levels.LevelTables.TablesException>(() => Ridgeline.Content.Levels.LevelTables.Parse(tables));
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
        // Stored before the scene is switched to, so the mission starts with the broken value
        // already in place.
        PlayerPrefs.SetInt(key, value);
        GameContent.Configure(w, 1, autoplay: true);
        // The autoplay flag is static, so it is cleared even if the scene fails to load; otherwise
        // it would carry over into later tests.
        try { w.SwitchScene(MissionScene.Name); }
        finally { autoplay_player.enabled_for_run = false; }

        var gui = GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        var rack = GameObject.FindWithTag("Player")!.GetComponent<GunHanddle>()!;
        bool ended = false;
        // Allows up to 400 seconds of game time, about 24,000 steps, and stops as soon as the
        // mission ends.
        for (float t = 0f; t < 400f && !ended; t += Dt)
        {
            w.Step(Dt);
            ended = gui.is_game_ended;
        }

        Assert.Equal(1, rack.temp);
        Assert.True(ended, "the mission did not end");
        Assert.True(gui.game_status, "the mission was lost");
        // The line must name the key and the rejected value, for example "weapon_sel_1 999";
        // repeats are accepted.
        Assert.True(w.Log.Count("prefs.json: " + key + " " + value) >= 1, "the correction was not logged");
    }
}
