/*
 * Checks the per-level tables of waves, vehicles, places, vantages and skies, both as read from
 * the shipped JSON file and as built into the code. Tests that need changed data take the shipped
 * text through Edited, which alters its levels array, and write the result to a temporary file for
 * LevelTables.Load. Broken inputs are short commands in BrokenFiles that Mutated turns into file
 * text; the loader must answer them with one log line and the built-in tables. Table lists are
 * indexed by level number while the JSON array counts from 0, so levels[2] is level 3 and its
 * values land at index 3.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Ridgeline.Content.Levels;
using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Tests;

public class LevelTablesTests
{
    /// <summary>
    /// The names are handed to Get, where only "shipped" loads the file and any other text means
    /// the built-in tables.
    /// </summary>
    public static TheoryData<string> Tables => new() { "shipped", "built-in" };

    private static LevelTables Get(string which) => which == "shipped" ? LevelTables.Load() : LevelTables.BuiltIn();

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_level_has_waves_that_grow_from_a_light_start_to_a_heavy_finish(string which)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var t = Get(which);
        Assert.False(w.Log.Contains("Wave tables"));       // the shipped file read cleanly
        // A level number is used as the index itself, so 30 levels need lists of 31 entries, with
        // level 1 at index 1 and level 30 at index 30.
        int last = MissionScene.Levels;
        Assert.Equal(last, t.Levels);
        foreach (var list in new[] { t.number_of_waves, t.max_number_of_waves, t.number_of_helis, t.number_of_humvees, t.number_of_tank })
            Assert.Equal(last + 1, list.Count);

        Assert.Equal(2, t.number_of_waves[1]);
        Assert.InRange(t.max_number_of_waves[1], 4, 5);    // waves of up to 3-4 soldiers
        // the soldiers' health grows with the level; the waves grow too, but no further than a campaign
        // with upgraded weapons can still win: more and larger waves than at the start, up to six soldiers
        Assert.InRange(t.number_of_waves[last], 3, 6);
        Assert.InRange(t.max_number_of_waves[last], 7, Ridgeline.Platform.DataRanges.WaveSizeBound.Max);
        // Starts at 2 because it looks back one level. Equal neighbours pass, so a plateau is
        // fine; the growth itself comes from the end checks above, which ask for 2 waves at level
        // 1 and at least 3 at the last.
        for (int level = 2; level <= last; level++)
        {
            Assert.True(t.number_of_waves[level] >= t.number_of_waves[level - 1], $"fewer waves at level {level}");
            Assert.True(t.max_number_of_waves[level] >= t.max_number_of_waves[level - 1], $"smaller waves at level {level}");
        }
    }

    [Fact]
    public void The_shipped_file_holds_the_built_in_tables()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var shipped = LevelTables.Load();
        var builtIn = LevelTables.BuiltIn();
        Assert.NotNull(LevelTables.FindFile());
        // Lists are compared element by element, index 0 included, so a value changed in the file
        // has to be changed in the built-in tables as well.
        Assert.Equal(builtIn.number_of_waves, shipped.number_of_waves);
        Assert.Equal(builtIn.max_number_of_waves, shipped.max_number_of_waves);
        Assert.Equal(builtIn.number_of_helis.Concat(builtIn.number_of_humvees).Concat(builtIn.number_of_tank),
            shipped.number_of_helis.Concat(shipped.number_of_humvees).Concat(shipped.number_of_tank));
    }

    [Fact]
    public void Apply_gives_the_spawner_its_own_copies_that_the_quota_reads()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        // Entry 2 of the array is level 3, which is why the quotas are asked for level 3 below.
        // Both numbers are set by the test, so the result doesn't depend on what the shipped file
        // holds there.
        var file = Temp(Edited(levels => { levels[2]!["number_of_humvees"] = 3; levels[2]!["number_of_helis"] = 1; }));
        try
        {
            var tables = LevelTables.Load(file);
            var a = new GameObject("a").AddComponent<enemy_spawner>();
            var b = new GameObject("b").AddComponent<enemy_spawner>();
            tables.ApplyTo(a);
            tables.ApplyTo(b);
            // Writing through one spawner's list shows up sharing: if ApplyTo handed out the
            // table's own list, the 99 would also appear in b and in tables.
            a.number_of_waves[1] = 99;
            Assert.NotEqual(99, b.number_of_waves[1]);
            Assert.NotEqual(99, tables.number_of_waves[1]);
            Assert.Equal((3, 1), (b.HumveesFor(3), b.HelisFor(3)));
            Assert.Equal(tables.max_number_of_waves, b.max_number_of_waves);

            // The static Apply is given no tables or path, so this spawner is filled independently
            // of the edited file above.
            var shipped = new GameObject("c").AddComponent<enemy_spawner>();
            LevelTables.Apply(shipped);
            Assert.Equal(LevelTables.BuiltIn().number_of_waves, shipped.number_of_waves);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Each row pairs a file text, or a command for Mutated, with a piece of the log line it must
    /// cause. Commands count entries from 0 and messages count levels from 1: "drop:5" removes the
    /// sixth entry and the loader reports level 6, while "set:3.level=3" makes the fourth entry
    /// claim the number already held by the third.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "<missing>", "cannot read" },
        { "{ \"levels\": [ { \"level\": 1, ", "not valid JSON" },
        { "[1, 2, 3]", "one JSON object" },
        { "{ \"waves\": [] }", "\"levels\" is missing" },
        { "{ \"levels\": 3 }", "\"levels\" must be a list" },
        { "drop:5", "level 6 is missing" },
        { "set:0.level=31", "level 31 is outside 1..30" },
        { "set:3.level=3", "level 3 is listed twice" },
        { "set:1.number_of_waves=\"two\"", "level 2: number_of_waves must be a whole number" },
        { "set:1.number_of_waves=2.5", "level 2: number_of_waves must be a whole number" },
        { "set:4.number_of_waves=-1", "level 5: number_of_waves -1 is outside" },
        { "set:4.max_number_of_waves=0", "level 5: max_number_of_waves 0 is outside" },
        { "set:9.number_of_helis=500", "level 10: number_of_helis 500 is outside" },
        { "remove:0.number_of_tank", "level 1: \"number_of_tank\" is missing" },
        { "set:7=[]", "levels[7] must be an object" },
        { "set:2.environment=\"atlantis\"", "level 3: environment \"atlantis\" is not a place" },
        { "set:2.vantage=\"Roof Top\"", "level 3: vantage \"Roof Top\" may hold only" },
        { "set:2.armour=\"submarine\"", "level 3: armour \"submarine\" is not one of tank, boat" },
        { "set:2.vantage=7", "level 3: vantage must be a text" },
        { "set:2.environment=\"../secrets\"", "level 3: environment \"../secrets\" may hold only" },
        { "set:2.vantage=\"boat\"", "level 3: vantage \"boat\" is not one of desert_village's: ridge, helicopter" },
        { "set:3.sky=9", "level 4: sky 9 is outside -1..1" },
        { "set:3.fog=\"thick\"", "level 4: fog must be" },
    };

    [Fact]
    public void The_level_list_names_place_vantage_waves_and_vehicles_of_every_level()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        // Entry 6 is level 7, the row checked at lines[6] and at index 7 of the tables.
        var file = Temp(Edited(levels => { levels[6]!["vantage"] = "helicopter"; levels[6]!["armour"] = "boat"; }));
        try
        {
            var t = LevelTables.Load(file);
            // The callback supplies the vantage name for a level whose row has none. The made-up
            // suffix "_first" makes that fallback recognisable in the printed line.
            var lines = t.ListLines(place => place + "_first").ToList();
            Assert.Equal(MissionScene.Levels, lines.Count);
            // A null vantage is a legal row, printed here as "desert_village_first".
            Assert.Equal($"level 1 environment=desert_village vantage={t.vantage[1] ?? "desert_village_first"} waves={t.number_of_waves[1]} helis={t.number_of_helis[1]} humvees={t.number_of_humvees[1]} tanks={t.number_of_tank[1]}", lines[0]);
            Assert.StartsWith($"level 7 environment={t.environment[7]} vantage=helicopter ", lines[6]);
            Assert.Equal("boat", t.armour[7]);
            // vehicles come early and grow: none at level 1, every kind met by level 9, more at the end
            var b = LevelTables.BuiltIn();
            Assert.Equal(0, b.number_of_helis[1] + b.number_of_humvees[1] + b.number_of_tank[1]);
            foreach (var kind in new[] { b.number_of_helis, b.number_of_humvees, b.number_of_tank })
            {
                // GetRange takes a start and a count, so (1, 9) covers levels 1 to 9 and leaves
                // out index 0.
                Assert.True(kind.GetRange(1, 9).Exists(n => n > 0));
                // A kind that already stands high at level 6 need not grow further, as long as it
                // ends with two or more.
                Assert.True(kind[30] > kind[6] || kind[30] >= 2);
            }
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_campaign_tours_every_place_and_changes_place_every_few_levels_with_every_vantage_kind()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var t = LevelTables.Load();
        Assert.False(w.Log.Contains("Wave tables"));
        for (int level = 1; level <= t.Levels; level++)
        {
            var layout = Environments.LayoutReader.Load(t.environment[level]);
            // A vantage belongs to its place, so the name is looked up in that place's own layout;
            // null passes.
            Assert.True(t.vantage[level] is null || layout.Vantages.Exists(v => v.Name == t.vantage[level]), $"level {level}");
        }
        // every place is met in the first half, and none holds the player for more than three levels running
        foreach (var place in Environments.Places.Shipped)
            Assert.True(t.environment.IndexOf(place, 1) is >= 1 and <= 15, $"{place} first appears at level {t.environment.IndexOf(place, 1)}");
        // Looks back three levels, hence the start at 4. Levels 5, 6 and 7 in one place pass; if
        // level 8 is there too, the check fails at level 8.
        for (int level = 4; level <= t.Levels; level++)
            Assert.False(t.environment[level] == t.environment[level - 1] && t.environment[level] == t.environment[level - 2] && t.environment[level] == t.environment[level - 3], $"levels {level - 3}..{level} all in {t.environment[level]}");
        // the rooftop and the moving vantage points are part of the tour
        Assert.Contains("rooftop", t.vantage);
        Assert.Contains("boat", t.vantage);
        Assert.Contains("helicopter", t.vantage);
    }

    [Fact]
    public void A_level_s_row_dresses_its_environment_with_its_vantage_and_sky()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var t = LevelTables.Load();
        // The index found is the level number of the first boat row. With no such row it would be
        // -1 and the lookup below would throw, so this test needs a boat level in the shipped
        // file.
        int level = t.vantage.IndexOf("boat");
        var env = Object.Instantiate(Environments.Places.Template(t.environment[level], t.DressingOf(level)));
        var start = env.GetComponent<array_start_pos>()!;
        Assert.False(start.is_static);      // the boat sails its route
        var meta = env.GetComponent<env_start_meta>()!;
        // The sky is only checked when the row chooses one: the allowed range is -1..1, and at -1
        // nothing about the start effects is asserted.
        if (t.sky[level] >= 0)
        {
            Assert.Equal(start_effects.public_seq, meta.start_effects_type);
            Assert.Equal(t.sky[level], meta.public_seq_array[level]);
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_bad_tables_file_logs_one_line_and_the_built_in_tables_are_used(string content, string expected)
    {
        string path = Path.Combine(Path.GetTempPath(), $"waves-{Guid.NewGuid():N}.json");
        // For "<missing>" nothing is written, so the loader meets a path that doesn't exist. The
        // File.Delete at the end copes with that, as deleting an absent file doesn't throw.
        if (content != "<missing>") File.WriteAllText(path, Mutated(content));
        try
        {
            // A new world for each case starts with its own log, so the single line counted below
            // can only come from this load.
            using var w = new World(new WorldOptions { LogToConsole = false });
            var t = LevelTables.Load(path);
            var builtIn = LevelTables.BuiltIn();
            Assert.Equal(builtIn.number_of_waves, t.number_of_waves);
            Assert.Equal(builtIn.max_number_of_waves, t.max_number_of_waves);
            // Single fails on none as well as on two, so a loader that reports the same file twice
            // breaks this test.
            var line = Assert.Single(w.Log.Recent, e => e.Message.Contains("Wave tables", StringComparison.Ordinal));
            Assert.Equal(builtIn.environment, t.environment);
            Assert.Contains(expected, line.Message);
            Assert.Contains("built-in tables", line.Message);
        }
        finally { File.Delete(path); }
    }

    /// <summary>The shipped text with one level entry edited ("set:i.key=json", "set:i=json", "remove:i.key", "drop:i"), or the text as given.</summary>
    private static string Mutated(string how)
    {
        string[] verbs = { "set:", "remove:", "drop:" };
        var verb = verbs.FirstOrDefault(v => how.StartsWith(v, StringComparison.Ordinal));
        // Text that starts with none of the verbs is already a complete file, such as "[1, 2, 3]",
        // and goes out unchanged.
        if (verb is null) return how;
        string arg = how[verb.Length..];
        return Edited(levels =>
        {
            if (verb == "drop:") { levels.RemoveAt(int.Parse(arg)); return; }
            // Only the first '=' splits, and the dots are split on the left side alone, so a value
            // may contain both: "set:1.number_of_waves=2.5" gives the path "1", "number_of_waves"
            // and the value "2.5".
            var kv = arg.Split('=', 2);
            var path = kv[0].Split('.');
            int i = int.Parse(path[0]);
            if (verb == "remove:") { levels[i]!.AsObject().Remove(path[1]); return; }
            // The value is JSON, so a text needs its quotes in the command: "two" is written with
            // them, 2.5 without.
            var value = JsonNode.Parse(kv[1]);
            // A path of one part replaces the whole entry, as "set:7=[]" does; with two parts only
            // that key of the entry changes.
            if (path.Length == 1) levels[i] = value;
            else levels[i]![path[1]] = value;
        });
    }

    private static string Edited(Action<JsonArray> edit)
    {
        var text = File.ReadAllText(LevelTables.FindFile()!);
        // The parser rejects comments by default, so they are skipped here. They are also gone
        // from the returned text, which is written anew from the parsed tree.
        var root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(root["levels"]!.AsArray());
        return root.ToJsonString();
    }

    /// <summary>
    /// The caller owns the file and deletes it in a finally block. The GUID keeps tests that run at
    /// the same time from sharing a name.
    /// </summary>
    private static string Temp(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), $"waves-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, text);
        return path;
    }
}
