using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Levels;

/// <summary>
/// The enemy spawner's per-level tables: waves per level, the bound of a wave's random size and the
/// vehicles of each kind. Read from assets/levels/waves.json each time a mission scene is built, so the
/// difficulty can be tuned without rebuilding the game; a missing or broken file logs one line and the
/// built-in tables are used. Lists are indexed by the mission number; entry 0 is not a level and is 0.
/// </summary>
public sealed class LevelTables
{
    public const string FileName = "waves.json";

    public readonly List<int> number_of_waves = new();
    public readonly List<int> max_number_of_waves = new();
    public readonly List<int> number_of_helis = new();
    public readonly List<int> number_of_humvees = new();
    public readonly List<int> number_of_tank = new();

    /// <summary>Levels covered (1..Levels).</summary>
    public int Levels => number_of_waves.Count - 1;

    private LevelTables(int levels)
    {
        for (int i = 0; i <= levels; i++)
        {
            number_of_waves.Add(0);
            max_number_of_waves.Add(0);
            number_of_helis.Add(0);
            number_of_humvees.Add(0);
            number_of_tank.Add(0);
        }
    }

    /// <summary>Reads the shipped tables and gives the spawner its own copies of them.</summary>
    public static void Apply(enemy_spawner spawner) => Load().ApplyTo(spawner);

    /// <summary>Gives the spawner copies of these tables as its designer lists.</summary>
    public void ApplyTo(enemy_spawner spawner)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        spawner.number_of_waves = new List<int>(number_of_waves);
        spawner.max_number_of_waves = new List<int>(max_number_of_waves);
        spawner.number_of_helis = new List<int>(number_of_helis);
        spawner.number_of_humvees = new List<int>(number_of_humvees);
        spawner.number_of_tank = new List<int>(number_of_tank);
    }

    // ---- loading ----

    /// <summary>
    /// Reads the tables from <paramref name="path"/> (default: the file under the game's assets). Any
    /// problem — no file, unreadable, not JSON, a missing, repeated or out-of-range value, a level left
    /// out — logs one line saying what and where, and the built-in tables come back instead.
    /// </summary>
    public static LevelTables Load(string? path = null)
    {
        path ??= FindFile();
        var text = Ridgeline.Content.Levels.LevelDataFile.Read(path, FileName, "Wave tables", "using the built-in tables");
        if (text is null) return BuiltIn();
        try { return Parse(text); }
        catch (TablesException e)
        {
            Debug.LogWarning($"Wave tables: {path}: {e.Message}; using the built-in tables");
            return BuiltIn();
        }
    }

    /// <summary>The tables file under assets/levels beside the game, in the working folder, or above either (a source tree).</summary>
    public static string? FindFile() => Ridgeline.Content.Levels.LevelDataFile.Find(FileName);

    /// <summary>Thrown by <see cref="Parse"/> with a message that names the bad value.</summary>
    public sealed class TablesException : Exception
    {
        public TablesException(string message) : base(message) { }
    }

    /// <summary>
    /// The tables in a JSON text: <c>{ "levels": [ { "level": 1, "number_of_waves": 2, ... }, ... ] }</c>
    /// with one entry for every level 1..<see cref="MissionScene.Levels"/>. A <see cref="TablesException"/>
    /// says what is wrong with it.
    /// </summary>
    public static LevelTables Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TablesException($"not valid JSON (line {e.LineNumber + 1}: {FirstSentence(e.Message)})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new TablesException("the file must hold one JSON object");
            if (!root.TryGetProperty("levels", out var levels)) throw new TablesException("\"levels\" is missing");
            if (levels.ValueKind != JsonValueKind.Array) throw new TablesException("\"levels\" must be a list");

            int count = MissionScene.Levels;
            var t = new LevelTables(count);
            var seen = new bool[count + 1];
            int i = 0;
            foreach (var entry in levels.EnumerateArray())
            {
                string where = $"levels[{i}]";
                if (entry.ValueKind != JsonValueKind.Object) throw new TablesException($"{where} must be an object");
                int level = Integer(entry, "level", where, new IntRange(1, count));
                if (seen[level]) throw new TablesException($"{where}: level {level} is listed twice");
                seen[level] = true;
                where = $"level {level}";
                t.number_of_waves[level] = Integer(entry, "number_of_waves", where, DataRanges.Waves);
                t.max_number_of_waves[level] = Integer(entry, "max_number_of_waves", where, DataRanges.WaveSizeBound);
                t.number_of_helis[level] = Integer(entry, "number_of_helis", where, DataRanges.Vehicles);
                t.number_of_humvees[level] = Integer(entry, "number_of_humvees", where, DataRanges.Vehicles);
                t.number_of_tank[level] = Integer(entry, "number_of_tank", where, DataRanges.Vehicles);
                i++;
            }
            for (int level = 1; level <= count; level++)
                if (!seen[level]) throw new TablesException($"level {level} is missing (every level 1..{count} needs an entry)");
            return t;
        }
    }

    private static int Integer(JsonElement obj, string name, string where, IntRange range)
    {
        if (!obj.TryGetProperty(name, out var e)) throw new TablesException($"{where}: \"{name}\" is missing");
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v)) throw new TablesException($"{where}: {name} must be a whole number");
        if (!range.Contains(v)) throw new TablesException($"{where}: {name} {v} is outside {range}");
        return v;
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message.TrimEnd('.');
    }

    // ---- the built-in tables ----

    // index = mission number; the shipped file holds the same values
    private static readonly int[] BuiltInWaves =
        { 0, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 5, 5, 5, 5, 5 };
    private static readonly int[] BuiltInWaveSizeBound =
        { 0, 5, 6, 6, 7, 8, 8, 9, 10, 11, 11, 12, 13, 13, 14, 15, 15, 16, 17, 17, 18, 19, 19, 20, 21, 22, 22, 23, 24, 24, 25 };

    /// <summary>
    /// The tables as designed: two waves of two to four soldiers at level 1, growing to five waves of
    /// mostly ten at level 30; no vehicles yet.
    /// </summary>
    public static LevelTables BuiltIn()
    {
        int count = MissionScene.Levels;
        var t = new LevelTables(count);
        for (int level = 1; level <= count; level++)
        {
            int i = Math.Min(level, BuiltInWaves.Length - 1);
            t.number_of_waves[level] = BuiltInWaves[i];
            t.max_number_of_waves[level] = BuiltInWaveSizeBound[i];
        }
        return t;
    }
}
