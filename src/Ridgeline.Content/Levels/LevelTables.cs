using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Levels;

/// <summary>
/// The level table: for every mission its place and vantage point, its sky and fog, the waves (how many
/// and the bound of a wave's random size) and the vehicles of each kind. Read from
/// assets/levels/waves.json each time a mission scene is built, so the campaign can be tuned without
/// rebuilding the game; a missing or broken file logs one line and the built-in table (the file as it
/// shipped) is used. Lists are indexed by the mission number; entry 0 is not a level.
/// </summary>
public sealed class LevelTables
{
    public const string FileName = "waves.json";

    public readonly List<int> number_of_waves = new();
    public readonly List<int> max_number_of_waves = new();
    public readonly List<int> number_of_helis = new();
    public readonly List<int> number_of_humvees = new();
    public readonly List<int> number_of_tank = new();
    /// <summary>The place of each level (a layout under assets/levels).</summary>
    public readonly List<string> environment = new();
    /// <summary>The vantage point of each level, by its name in the place's layout; null: the place's first.</summary>
    public readonly List<string?> vantage = new();
    /// <summary>The sky set of each level, an index into the place's skies; -1: the place's own sky choice.</summary>
    public readonly List<int> sky = new();
    /// <summary>Whether a level's haze is drawn ("use_fog"), left clear ("no_fog"), or as the place has it (null).</summary>
    public readonly List<string?> fog = new();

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
            environment.Add(Environments.Places.DesertVillage);
            vantage.Add(null);
            sky.Add(-1);
            fog.Add(null);
        }
    }

    /// <summary>What the level asks of its environment.</summary>
    public Environments.EnvironmentBuilder.Dressing DressingOf(int level) => new()
    {
        Vantage = vantage[level],
        Sky = sky[level] >= 0 ? sky[level] : null,
        Fog = fog[level],
        Level = level,
    };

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
            _layouts = null;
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
                ReadPlace(entry, where, t, level);
                i++;
            }
            for (int level = 1; level <= count; level++)
                if (!seen[level]) throw new TablesException($"level {level} is missing (every level 1..{count} needs an entry)");
            return t;
        }
    }

    /// <summary>
    /// The place fields of one level: "environment" (a place that exists), "vantage" (one of its
    /// vantage points), "sky" (one of its skies, or -1) and "fog" ("use_fog" or "no_fog"); all optional.
    /// </summary>
    private static void ReadPlace(JsonElement entry, string where, LevelTables t, int level)
    {
        if (entry.TryGetProperty("environment", out var env))
        {
            string id = env.ValueKind == JsonValueKind.String ? env.GetString() ?? "" : throw new TablesException($"{where}: environment must be a text");
            if (!Environments.Places.Exists(id)) throw new TablesException($"{where}: environment \"{id}\" is not a place (no assets/levels/{id}.json)");
            t.environment[level] = id;
        }
        var layout = PlaceLayout(t.environment[level]);
        if (entry.TryGetProperty("vantage", out var v))
        {
            string name = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : throw new TablesException($"{where}: vantage must be a text");
            if (!layout.Vantages.Exists(x => x.Name == name))
                throw new TablesException($"{where}: vantage \"{name}\" is not one of {t.environment[level]}'s: {string.Join(", ", layout.Vantages.ConvertAll(x => x.Name))}");
            t.vantage[level] = name;
        }
        if (entry.TryGetProperty("sky", out _))
        {
            t.sky[level] = Integer(entry, "sky", where, new IntRange(-1, layout.Skies.Count - 1));
        }
        if (entry.TryGetProperty("fog", out var f))
        {
            string fog = f.ValueKind == JsonValueKind.String ? f.GetString() ?? "" : "";
            if (fog is not ("use_fog" or "no_fog")) throw new TablesException($"{where}: fog must be \"use_fog\" or \"no_fog\"");
            t.fog[level] = fog;
        }
    }

    [ThreadStatic] private static Dictionary<string, Environments.EnvironmentLayout>? _layouts;

    /// <summary>A place's layout as the table checks it (read once per table read).</summary>
    private static Environments.EnvironmentLayout PlaceLayout(string id)
    {
        _layouts ??= new Dictionary<string, Environments.EnvironmentLayout>();
        if (!_layouts.TryGetValue(id, out var l)) _layouts[id] = l = Environments.LayoutReader.Load(id);
        return l;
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

    // ---- the built-in table ----

    /// <summary>The table as it shipped with the game (the file, compiled in).</summary>
    public static LevelTables BuiltIn()
    {
        using var stream = typeof(LevelTables).Assembly.GetManifestResourceStream("levels/" + FileName)
            ?? throw new InvalidOperationException("the built-in level table is missing from the game");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }
}
