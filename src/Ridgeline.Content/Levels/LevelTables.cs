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
    /// <summary>The place each level is played in (a layout under assets/levels).</summary>
    public readonly List<string> environment = new();
    /// <summary>The vantage of the place the level is held from; null: the place's first.</summary>
    public readonly List<string?> vantage = new();
    /// <summary>What the level's tank spawn points release: "tank" on land, "boat" on water.</summary>
    public readonly List<string> armour = new();
    /// <summary>The sky set of each level, an index into the place's skies; -1: the place's own sky choice.</summary>
    public readonly List<int> sky = new();
    /// <summary>Whether a level's haze is drawn ("use_fog"), left clear ("no_fog"), or as the place has it (null).</summary>
    public readonly List<string?> fog = new();

    public const string DefaultEnvironment = "desert_village";
    public static readonly string[] ArmourKinds = { "tank", "boat" };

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
            environment.Add(DefaultEnvironment);
            vantage.Add(null);
            armour.Add(ArmourKinds[0]);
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
        // a text with a broken escape ("\uD800" alone) fails only when it is read, deep inside
        try { return ParseDocument(json); }
        catch (InvalidOperationException e) { throw new TablesException($"a text in the file cannot be read ({FirstSentence(e.Message)})"); }
    }

    private static LevelTables ParseDocument(string json)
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
                if (OptionalName(entry, "environment", where) is { } env)
                {
                    if (!Environments.Places.Exists(env)) throw new TablesException($"{where}: environment \"{env}\" is not a place of the game");
                    t.environment[level] = env;
                }
                t.vantage[level] = OptionalName(entry, "vantage", where);
                ReadLook(entry, where, t, level);
                if (OptionalName(entry, "armour", where) is { } armour)
                {
                    if (System.Array.IndexOf(ArmourKinds, armour) < 0) throw new TablesException($"{where}: armour \"{armour}\" is not one of {string.Join(", ", ArmourKinds)}");
                    t.armour[level] = armour;
                }
                i++;
            }
            for (int level = 1; level <= count; level++)
                if (!seen[level]) throw new TablesException($"level {level} is missing (every level 1..{count} needs an entry)");
            return t;
        }
    }

    /// <summary>
    /// What the level asks of its place: a vantage it has, one of its skies (or -1) and a fog setting
    /// ("use_fog" or "no_fog"). The place's layout is read once per table.
    /// </summary>
    private static void ReadLook(JsonElement entry, string where, LevelTables t, int level)
    {
        var layout = PlaceLayout(t.environment[level]);
        if (t.vantage[level] is { } name && !layout.Vantages.Exists(x => x.Name == name))
            throw new TablesException($"{where}: vantage \"{name}\" is not one of {t.environment[level]}'s: {string.Join(", ", layout.Vantages.ConvertAll(x => x.Name))}");
        if (entry.TryGetProperty("sky", out _))
            t.sky[level] = Integer(entry, "sky", where, new IntRange(-1, layout.Skies.Count - 1));
        if (OptionalName(entry, "fog", where) is { } fog)
        {
            if (fog is not ("use_fog" or "no_fog")) throw new TablesException($"{where}: fog must be \"use_fog\" or \"no_fog\"");
            t.fog[level] = fog;
        }
    }

    [ThreadStatic] private static Dictionary<string, Environments.EnvironmentLayout>? _layouts;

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

    /// <summary>An optional name (lower-case letters, digits and '_'), or null when the entry leaves it out.</summary>
    private static string? OptionalName(JsonElement obj, string name, string where)
    {
        if (!obj.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) throw new TablesException($"{where}: {name} must be a text");
        var v = e.GetString() ?? "";
        if (v.Length == 0 || v.Length > 64) throw new TablesException($"{where}: {name} must be a name of 1 to 64 characters");
        foreach (char c in v)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_')) throw new TablesException($"{where}: {name} \"{v}\" may hold only a-z, 0-9 and _");
        return v;
    }

    // ---- the level list ----

    /// <summary>
    /// One line per level for players and tools, e.g.
    /// "level 12 environment=harbour vantage=boat waves=3 helis=1 humvees=1 tanks=2"; a level without a
    /// vantage of its own names its place's first. Boats count as tanks, as they do in the mission.
    /// </summary>
    public IEnumerable<string> ListLines(Func<string, string>? defaultVantage = null)
    {
        for (int level = 1; level <= Levels; level++)
        {
            string place = environment[level];
            string view = vantage[level] ?? defaultVantage?.Invoke(place) ?? "default";
            yield return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"level {level} environment={place} vantage={view} waves={number_of_waves[level]} helis={number_of_helis[level]} humvees={number_of_humvees[level]} tanks={number_of_tank[level]}");
        }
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
