using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

/// <summary>One building or prop of the village layout, placed on the ground at (x, z).</summary>
public sealed class VillageStructure
{
    public string Kind = "";
    /// <summary>Where it stands (x, z); for walls and sandbags the first end.</summary>
    public Vector2 At;
    /// <summary>The other end of a wall or a sandbag line.</summary>
    public Vector2? To;
    /// <summary>Turn about the vertical in degrees (0: the front faces the player's ridge).</summary>
    public float Yaw;
    /// <summary>Width and depth of houses and sheds; the side of the prayer hall; the height of palms and walls.</summary>
    public Vector2 Size;
    public int Floors = 1;
    /// <summary>Stalls per row of a market, crates in a stack, bag courses of a sandbag line.</summary>
    public int Count;
    /// <summary>Varies colours and details.</summary>
    public int Seed;
}

/// <summary>
/// A soldier's firing position: a blocker to crouch behind and pop up from, or a pillar (a building's
/// corner) to stand behind and step out from, to <see cref="StepOut"/>, to fire.
/// </summary>
public sealed class VillageFiringPoint
{
    public Vector2 At;
    /// <summary>Where a soldier at a pillar steps out to fire; null for a blocker.</summary>
    public Vector2? StepOut;

    public bool IsPillar => StepOut is not null;
}

/// <summary>
/// Where everything of the desert village goes: the player's vantage point and look limits, the first
/// enemies and their spawn points, the soldiers' wander and firing positions, the routes of each spawn
/// point (wander route, attack position, attack position of soldiers switched on later), and the
/// buildings and props.
/// Points are (x, z) on the ground; their height comes from the ground itself. The layout is read from
/// assets/levels/desert_village.json each time the environment is built, so a level can be changed
/// without rebuilding the game; a missing or broken file logs one line and the built-in layout is used.
/// </summary>
public sealed class VillageLayout
{
    public const string FileName = "desert_village.json";

    public Vector2 PlayerStart;
    /// <summary>Height of the vantage point above the ground under it (a rooftop, a tower).</summary>
    public float PlayerAboveGround;
    public Vector3 RotXLimits;
    public Vector3 RotYLimits;
    public List<int> LevelElements = new();
    public bool IsStatic = true;
    public bool ShouldNotFog;
    public List<Vector2> EnemySpawns = new();
    public List<Vector2> WanderPoints = new();
    public List<VillageFiringPoint> FiringPoints = new();
    /// <summary>Element i: the route walked by soldiers created at spawn point i, in walking order.</summary>
    public List<List<Vector2>> WanderRoutes = new();
    /// <summary>Element i: the attack route of spawn point i (its soldiers run to the first position).</summary>
    public List<List<Vector2>> AttackRoutes = new();
    /// <summary>Element i: the attack route of the soldiers the scene switches on later with spawn index i.</summary>
    public List<List<Vector2>> ActiveRoutes = new();
    public List<VillageStructure> Structures = new();
    /// <summary>The skies and the decoration lists.</summary>
    public EnvironmentLook Look = new();

    /// <summary>The kinds of structure the environment knows how to build.</summary>
    public static readonly string[] Kinds = { "house", "mosque", "market", "shed", "tower", "truck", "car", "wall", "sandbags", "barrel", "crates", "palm" };

    // ---- loading ----

    /// <summary>
    /// Reads the layout from <paramref name="path"/> (default: the file under the game's assets). Any
    /// problem — no file, unreadable, not JSON, a missing or wrong value — logs one line saying what and
    /// where, and the built-in layout comes back instead.
    /// </summary>
    public static VillageLayout Load(string? path = null)
    {
        path ??= FindFile();
        var text = Ridgeline.Content.Levels.LevelDataFile.Read(path, FileName, "Desert village layout", "using the built-in layout");
        if (text is null) return BuiltIn();
        try { return Parse(text); }
        catch (LayoutException e)
        {
            Debug.LogWarning($"Desert village layout: {path}: {e.Message}; using the built-in layout");
            return BuiltIn();
        }
    }

    /// <summary>The layout file under assets/levels beside the game, in the working folder, or above the program (a source tree).</summary>
    public static string? FindFile() => Ridgeline.Content.Levels.LevelDataFile.Find(FileName);

    /// <summary>Thrown by <see cref="Parse"/> with a message that names the bad value.</summary>
    public sealed class LayoutException : Exception
    {
        public LayoutException(string message) : base(message) { }
    }

    /// <summary>The layout in a JSON text; a <see cref="LayoutException"/> says what is wrong with it.</summary>
    public static VillageLayout Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LayoutException($"not valid JSON (line {e.LineNumber + 1}: {FirstSentence(e.Message)})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LayoutException("the file must hold one JSON object");
            var l = new VillageLayout
            {
                PlayerStart = Point(Required(root, "player_start"), "player_start"),
                PlayerAboveGround = Optional(root, "player_above_ground") is { } pag ? Number(pag, "player_above_ground") : 0f,
                RotXLimits = Triple(Required(root, "rot_x_limits"), "rot_x_limits"),
                RotYLimits = Triple(Required(root, "rot_y_limits"), "rot_y_limits"),
                IsStatic = Optional(root, "is_static") is not { } st || Bool(st, "is_static"),
                ShouldNotFog = Optional(root, "should_not_fog") is { } nf && Bool(nf, "should_not_fog"),
            };
            var elements = Array(Required(root, "level_elements"), "level_elements");
            for (int i = 0; i < elements.Count; i++) l.LevelElements.Add(Integer(elements[i], $"level_elements[{i}]"));
            Points(Required(root, "array_enemy_pos"), "array_enemy_pos", l.EnemySpawns);
            Points(Required(root, "dest_wand"), "dest_wand", l.WanderPoints);
            ReadFiringPoints(Required(root, "dest_pos"), "dest_pos", l.FiringPoints);
            // added later: a file without them keeps the built-in routes
            VillageLayout? builtIn = null;
            VillageLayout Defaults() => builtIn ??= BuiltIn();
            if (Optional(root, "wander_routes") is { } wr) Routes(wr, "wander_routes", l.WanderRoutes);
            else l.WanderRoutes = Defaults().WanderRoutes;
            if (Optional(root, "attack_routes") is { } ar) Routes(ar, "attack_routes", l.AttackRoutes);
            else l.AttackRoutes = Defaults().AttackRoutes;
            if (Optional(root, "active_routes") is { } acr) Routes(acr, "active_routes", l.ActiveRoutes);
            else l.ActiveRoutes = Defaults().ActiveRoutes;
            var structures = Array(Required(root, "structures"), "structures");
            for (int i = 0; i < structures.Count; i++) l.Structures.Add(Structure(structures[i], $"structures[{i}]"));
            l.Look = EnvironmentLook.Read(root);
            string? problem = l.Problem();
            if (problem is not null) throw new LayoutException(problem);
            return l;
        }
    }

    /// <summary>The first thing that makes the layout unusable, or null.</summary>
    public string? Problem()
    {
        if (LevelElements.Count > 0 && EnemySpawns.Count == 0) return "array_enemy_pos is empty but level_elements lists enemies";
        if (RotXLimits.x < RotXLimits.y) return $"rot_x_limits upper {Num(RotXLimits.x)} is below the lower {Num(RotXLimits.y)}";
        if (RotYLimits.x < RotYLimits.y) return $"rot_y_limits upper {Num(RotYLimits.x)} is below the lower {Num(RotYLimits.y)}";
        var ground = DesertVillage.Playable;
        string? Outside(Vector2 p, string what) =>
            ground.Contains(p) ? null : $"{what} ({Num(p.x)}, {Num(p.y)}) lies outside the playable ground x {Num(ground.xMin)}..{Num(ground.xMax)}, z {Num(ground.yMin)}..{Num(ground.yMax)}";
        if (Outside(PlayerStart, "player_start") is { } a) return a;
        for (int i = 0; i < EnemySpawns.Count; i++) if (Outside(EnemySpawns[i], $"array_enemy_pos[{i}]") is { } s) return s;
        for (int i = 0; i < WanderPoints.Count; i++) if (Outside(WanderPoints[i], $"dest_wand[{i}]") is { } w) return w;
        for (int i = 0; i < FiringPoints.Count; i++)
        {
            if (Outside(FiringPoints[i].At, $"dest_pos[{i}]") is { } c) return c;
            if (FiringPoints[i].StepOut is { } so && Outside(so, $"dest_pos[{i}].step_out") is { } c2) return c2;
        }
        foreach (var (name, routes) in new[] { ("wander_routes", WanderRoutes), ("attack_routes", AttackRoutes), ("active_routes", ActiveRoutes) })
        {
            for (int i = 0; i < routes.Count; i++)
            {
                if (routes[i].Count == 0) return $"{name}[{i}] is empty: a route needs at least one position";
                for (int k = 0; k < routes[i].Count; k++) if (Outside(routes[i][k], $"{name}[{i}][{k}]") is { } r) return r;
            }
        }
        // every spawn point needs a wander route and an attack position, or its soldiers stand still
        if (WanderRoutes.Count < EnemySpawns.Count) return $"wander_routes has {WanderRoutes.Count} routes for {EnemySpawns.Count} spawn points";
        if (AttackRoutes.Count < EnemySpawns.Count) return $"attack_routes has {AttackRoutes.Count} routes for {EnemySpawns.Count} spawn points";
        for (int i = 0; i < Structures.Count; i++) if (Outside(Structures[i].At, $"structures[{i}]") is { } t) return t;
        return null;
    }

    private static VillageStructure Structure(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LayoutException($"{where} must be an object");
        var kindEl = Required(e, "kind", where);
        if (kindEl.ValueKind != JsonValueKind.String) throw new LayoutException($"{where}.kind must be a text");
        string kind = kindEl.GetString() ?? "";
        if (System.Array.IndexOf(Kinds, kind) < 0)
            throw new LayoutException($"{where}.kind \"{kind}\" is not one of {string.Join(", ", Kinds)}");
        var s = new VillageStructure { Kind = kind, At = Point(Required(e, "at", where), where + ".at") };
        if (Optional(e, "to") is { } to) s.To = Point(to, where + ".to");
        if ((kind == "wall" || kind == "sandbags") && s.To is null) throw new LayoutException($"{where} ({kind}) needs \"to\", its other end");
        if (Optional(e, "yaw") is { } yaw) s.Yaw = Number(yaw, where + ".yaw");
        if (Optional(e, "size") is { } size)
        {
            var parts = Array(size, where + ".size");
            if (parts.Count is < 1 or > 2) throw new LayoutException($"{where}.size needs one or two numbers");
            s.Size = new Vector2(Number(parts[0], where + ".size[0]"), parts.Count > 1 ? Number(parts[1], where + ".size[1]") : 0f);
            if (s.Size.x <= 0f || s.Size.y < 0f || (parts.Count > 1 && s.Size.y <= 0f)) throw new LayoutException($"{where}.size must be positive");
        }
        if (Optional(e, "floors") is { } floors)
        {
            s.Floors = Integer(floors, where + ".floors");
            if (s.Floors is < 1 or > 2) throw new LayoutException($"{where}.floors must be 1 or 2");
        }
        if (Optional(e, "count") is { } count)
        {
            s.Count = Integer(count, where + ".count");
            if (s.Count < 1) throw new LayoutException($"{where}.count must be at least 1");
        }
        if (Optional(e, "seed") is { } seed) s.Seed = Integer(seed, where + ".seed");
        return s;
    }

    // ---- reading values ----

    private static JsonElement Required(JsonElement obj, string name, string? where = null)
    {
        if (obj.TryGetProperty(name, out var v)) return v;
        throw new LayoutException(where is null ? $"\"{name}\" is missing" : $"{where}.{name} is missing");
    }

    private static JsonElement? Optional(JsonElement obj, string name) => obj.TryGetProperty(name, out var v) ? v : null;

    private static List<JsonElement> Array(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new LayoutException($"{where} must be a list");
        var r = new List<JsonElement>();
        foreach (var item in e.EnumerateArray()) r.Add(item);
        return r;
    }

    private static float Number(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e6)
            throw new LayoutException($"{where} must be a number");
        return (float)d;
    }

    private static int Integer(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) throw new LayoutException($"{where} must be a whole number");
        return i;
    }

    private static bool Bool(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.True) return true;
        if (e.ValueKind == JsonValueKind.False) return false;
        throw new LayoutException($"{where} must be true or false");
    }

    private static Vector2 Point(JsonElement e, string where)
    {
        var parts = e.ValueKind == JsonValueKind.Array ? Array(e, where) : null;
        if (parts is null || parts.Count != 2) throw new LayoutException($"{where} must be a point [x, z]");
        return new Vector2(Number(parts[0], where + "[0]"), Number(parts[1], where + "[1]"));
    }

    private static Vector3 Triple(JsonElement e, string where)
    {
        var parts = e.ValueKind == JsonValueKind.Array ? Array(e, where) : null;
        if (parts is null || parts.Count != 3) throw new LayoutException($"{where} must be three numbers [upper, lower, start]");
        return new Vector3(Number(parts[0], where + "[0]"), Number(parts[1], where + "[1]"), Number(parts[2], where + "[2]"));
    }

    private static void Points(JsonElement e, string where, List<Vector2> into)
    {
        var parts = Array(e, where);
        for (int i = 0; i < parts.Count; i++) into.Add(Point(parts[i], $"{where}[{i}]"));
    }

    private static void ReadFiringPoints(JsonElement e, string where, List<VillageFiringPoint> into)
    {
        var parts = Array(e, where);
        for (int i = 0; i < parts.Count; i++)
        {
            string at = $"{where}[{i}]";
            var item = parts[i];
            // a bare point is a blocker, as the first layout files had them
            if (item.ValueKind != JsonValueKind.Object)
            {
                into.Add(new VillageFiringPoint { At = Point(item, at) });
                continue;
            }
            var p = new VillageFiringPoint { At = Point(Required(item, "at", at), at + ".at") };
            string kind = "blocker";
            if (Optional(item, "kind") is { } k)
            {
                if (k.ValueKind != JsonValueKind.String) throw new LayoutException($"{at}.kind must be a text");
                kind = k.GetString() ?? "";
            }
            if (kind == "pillar")
            {
                if (Optional(item, "step_out") is not { } so) throw new LayoutException($"{at} (pillar) needs \"step_out\", where the soldier steps out to fire");
                p.StepOut = Point(so, at + ".step_out");
            }
            else if (kind != "blocker") throw new LayoutException($"{at}.kind \"{kind}\" is not blocker or pillar");
            into.Add(p);
        }
    }

    private static void Routes(JsonElement e, string where, List<List<Vector2>> into)
    {
        var parts = Array(e, where);
        for (int i = 0; i < parts.Count; i++)
        {
            var route = new List<Vector2>();
            Points(parts[i], $"{where}[{i}]", route);
            into.Add(route);
        }
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message.TrimEnd('.');
    }

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    // ---- writing ----

    /// <summary>The layout as the JSON text <see cref="Parse"/> reads (one point or structure per line).</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"player_start\": ").Append(P(PlayerStart)).Append(",\n");
        sb.Append("  \"player_above_ground\": ").Append(Num(PlayerAboveGround)).Append(",\n");
        sb.Append("  \"rot_x_limits\": ").Append(T(RotXLimits)).Append(",\n");
        sb.Append("  \"rot_y_limits\": ").Append(T(RotYLimits)).Append(",\n");
        sb.Append("  \"level_elements\": [").Append(string.Join(", ", LevelElements)).Append("],\n");
        sb.Append("  \"is_static\": ").Append(IsStatic ? "true" : "false").Append(",\n");
        sb.Append("  \"should_not_fog\": ").Append(ShouldNotFog ? "true" : "false").Append(",\n");
        PointList(sb, "array_enemy_pos", EnemySpawns);
        PointList(sb, "dest_wand", WanderPoints);
        sb.Append("  \"dest_pos\": [\n");
        for (int i = 0; i < FiringPoints.Count; i++)
        {
            var f = FiringPoints[i];
            sb.Append("    ");
            if (f.StepOut is { } so) sb.Append("{ \"at\": ").Append(P(f.At)).Append(", \"kind\": \"pillar\", \"step_out\": ").Append(P(so)).Append(" }");
            else sb.Append(P(f.At));
            sb.Append(i + 1 < FiringPoints.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n");
        RouteList(sb, "wander_routes", WanderRoutes);
        RouteList(sb, "attack_routes", AttackRoutes);
        RouteList(sb, "active_routes", ActiveRoutes);
        sb.Append("  \"structures\": [\n");
        for (int i = 0; i < Structures.Count; i++)
        {
            var s = Structures[i];
            sb.Append("    { \"kind\": \"").Append(s.Kind).Append("\", \"at\": ").Append(P(s.At));
            if (s.To is { } to) sb.Append(", \"to\": ").Append(P(to));
            if (s.Yaw != 0f) sb.Append(", \"yaw\": ").Append(Num(s.Yaw));
            if (s.Size.x > 0f) sb.Append(", \"size\": ").Append(s.Size.y > 0f ? P(s.Size) : "[" + Num(s.Size.x) + "]");
            if (s.Floors != 1) sb.Append(", \"floors\": ").Append(s.Floors);
            if (s.Count > 0) sb.Append(", \"count\": ").Append(s.Count);
            if (s.Seed != 0) sb.Append(", \"seed\": ").Append(s.Seed);
            sb.Append(" }").Append(i + 1 < Structures.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();

        static string P(Vector2 p) => "[" + Num(p.x) + ", " + Num(p.y) + "]";
        static string T(Vector3 t) => "[" + Num(t.x) + ", " + Num(t.y) + ", " + Num(t.z) + "]";
        static void PointList(StringBuilder sb, string name, List<Vector2> points)
        {
            sb.Append("  \"").Append(name).Append("\": [\n");
            for (int i = 0; i < points.Count; i++) sb.Append("    ").Append(P(points[i])).Append(i + 1 < points.Count ? ",\n" : "\n");
            sb.Append("  ],\n");
        }
        static void RouteList(StringBuilder sb, string name, List<List<Vector2>> routes)
        {
            sb.Append("  \"").Append(name).Append("\": [\n");
            for (int i = 0; i < routes.Count; i++)
            {
                sb.Append("    [");
                for (int k = 0; k < routes[i].Count; k++) sb.Append(k > 0 ? ", " : "").Append(P(routes[i][k]));
                sb.Append(i + 1 < routes.Count ? "],\n" : "]\n");
            }
            sb.Append("  ],\n");
        }
    }

    // ---- the built-in layout ----

    /// <summary>The village as designed: the same layout the shipped file holds.</summary>
    public static VillageLayout BuiltIn()
    {
        var l = new VillageLayout
        {
            PlayerStart = new Vector2(0f, -124f),
            RotXLimits = new Vector3(60f, -60f, 0f),
            RotYLimits = new Vector3(30f, -35f, 0f),
            LevelElements = { 0, 0, 1, 0 },
        };
        // the spawn points lie on the far half of the village, beyond its middle row, three in each of
        // four open lanes that lead south through it; index order takes a wave down every lane in turn
        float[] lanes = { -3.5f, 25.5f, 44.5f, -54f };
        float[,] spawnZ = { { 40f, 30f, 20f }, { 42f, 32f, 22f }, { 40f, 30f, 20f }, { 40f, 30f, 20f } };
        // each spawn point's wander route runs up its lane, down towards the front and back, three stops in walking order
        float[,,] routeZ =
        {
            { { 52f, 28f, 44f }, { 42f, 18f, 34f }, { 32f, 8f, 24f } },
            { { 54f, 30f, 46f }, { 44f, 20f, 36f }, { 34f, 10f, 26f } },
            { { 52f, 28f, 44f }, { 42f, 18f, 34f }, { 32f, 8f, 24f } },
            { { 52f, 28f, 44f }, { 42f, 18f, 34f }, { 32f, 8f, 24f } },
        };
        // the attack position of each spawn point: behind the cover at its lane's south end, in a straight run from the whole lane
        Vector2[,] attack =
        {
            { new(-5.5f, -2.2f), new(-3.5f, -2.2f), new(-1.5f, -2.2f) },
            { new(24.5f, -5.1f), new(26f, -5.1f), new(27.5f, -5.1f) },
            { new(44f, -5.9f), new(45.5f, -5.9f), new(47f, -5.9f) },
            { new(-59.2f, -2.75f), new(-57.6f, -2.75f), new(-56f, -2.75f) },
        };
        for (int k = 0; k < 3; k++)
        {
            for (int lane = 0; lane < 4; lane++)
            {
                float x = lanes[lane];
                l.EnemySpawns.Add(new Vector2(x, spawnZ[lane, k]));
                l.WanderRoutes.Add(new List<Vector2> { new(x, routeZ[lane, k, 0]), new(x, routeZ[lane, k, 1]), new(x, routeZ[lane, k, 2]) });
                l.AttackRoutes.Add(new List<Vector2> { attack[lane, k] });
            }
        }
        // soldiers the scene switches on later take the front-row cover
        foreach (var a in new Vector2[]
        {
            new(-6.5f, -36.25f), new(-9.5f, -36.25f), new(9f, -32.2f), new(15f, -32.2f), new(18f, -32.2f), new(-27f, 1.8f),
            new(-20f, 1.8f), new(48.5f, 26.75f), new(51.5f, 26.75f), new(2.5f, 65.9f), new(4f, 84.75f), new(0f, 84.75f),
        })
            l.ActiveRoutes.Add(new List<Vector2> { a });
        l.WanderPoints.AddRange(new Vector2[]
        {
            new(-30f, -8f), new(-14f, -6f), new(4f, -6f), new(18f, -11f), new(8f, 9f), new(16f, 9f),
            new(-6f, 24f), new(18f, 24f), new(-26f, 26f), new(0f, 50f), new(-6f, 62f), new(10f, 80f),
            new(-3.5f, 32f), new(25.5f, 30f), new(44.5f, 40f), new(-54f, 30f), new(-40f, 60f),
        });
        foreach (var c in new Vector2[]
        {
            new(-8f, -36.25f), new(12f, -32.2f), new(-4f, -8.5f), new(23f, -5.1f), new(1.5f, 47.75f),
            new(2f, 84.75f), new(-58.4f, -2.75f), new(50f, 26.75f), new(-24f, 1.8f),
        })
            l.FiringPoints.Add(new VillageFiringPoint { At = c });
        // building corners: wait beside the side wall, step out in front of the house to fire
        l.FiringPoints.Add(new VillageFiringPoint { At = new(-37.6f, -22f), StepOut = new(-37.5f, -27.5f) });
        l.FiringPoints.Add(new VillageFiringPoint { At = new(19.8f, -21.5f), StepOut = new(18f, -30.5f) });
        l.FiringPoints.Add(new VillageFiringPoint { At = new(26.8f, -17f), StepOut = new(26.5f, -25.5f) });
        l.FiringPoints.Add(new VillageFiringPoint { At = new(44.2f, 13f), StepOut = new(47f, 5f) });
        // and the end of a crate stack
        l.FiringPoints.Add(new VillageFiringPoint { At = new(47f, -10.4f), StepOut = new(44.2f, -10.6f) });
        var s = l.Structures;
        void Add(string kind, float x, float z, float yaw = 0f, float w = 0f, float d = 0f, int floors = 1, int count = 0, int seed = 0)
            => s.Add(new VillageStructure { Kind = kind, At = new Vector2(x, z), Yaw = yaw, Size = new Vector2(w, d), Floors = floors, Count = count, Seed = seed });
        void Line(string kind, float x0, float z0, float x1, float z1, float height = 0f, int count = 0, int seed = 0)
            => s.Add(new VillageStructure { Kind = kind, At = new Vector2(x0, z0), To = new Vector2(x1, z1), Size = new Vector2(height, 0f), Count = count, Seed = seed });

        // front row, facing the ridge
        Add("house", -44f, -20f, 0f, 10f, 8f, 1, seed: 1);
        Add("house", -27f, -25f, 4f, 8f, 7f, 2, seed: 2);
        Add("house", 14f, -24f, -3f, 9f, 7f, 1, seed: 3);
        Add("house", 32f, -19f, 0f, 8f, 8f, 2, seed: 4);
        Line("wall", 6f, -33f, 20f, -33f, 1.3f, seed: 21);
        Line("wall", 6f, -33f, 6f, -28.5f, 1.3f, seed: 22);
        Line("sandbags", -11f, -37f, -5f, -37f, count: 4, seed: 31);
        Line("sandbags", -11.3f, -36.6f, -11.3f, -34f, count: 3, seed: 32);
        Line("sandbags", -4.7f, -36.6f, -4.7f, -34f, count: 3, seed: 33);
        Add("barrel", -12.6f, -35.4f);
        // the main street and the middle row
        Add("crates", -4f, -10f, 0f, count: 3, seed: 41);
        Add("car", -34f, -7f, 80f, seed: 51);
        Add("house", -46f, 8f, 0f, 9f, 9f, 1, seed: 5);
        Add("mosque", -22f, 12f, 0f, 12f, seed: 6);
        Line("wall", -30f, 0.8f, -17f, 0.8f, 1.2f, seed: 23);
        Add("market", 12f, 9f, 0f, count: 4, seed: 7);
        Line("sandbags", 20f, -6f, 28.5f, -6f, count: 4, seed: 34);
        Line("sandbags", -7f, -3.2f, 0f, -3.2f, count: 4, seed: 37);
        Line("sandbags", 42.5f, -7f, 47.8f, -7f, count: 4, seed: 38);
        Add("barrel", 19.2f, -7f);
        Add("house", 38f, 12f, 0f, 10f, 7f, 1, seed: 8);
        Add("shed", 50f, -4f, -90f, 5f, 4f, seed: 9);
        Add("shed", 55f, 7f, -90f, 4f, 3f, seed: 10);
        Add("crates", 47f, -12f, 10f, count: 4, seed: 42);
        Add("barrel", 51.2f, -10.5f);
        Line("wall", -60f, -4f, -50f, -4f, 1.5f, seed: 25);
        // back row, the watch tower and the palms round the pond
        Add("house", -36f, 38f, 0f, 9f, 8f, 2, seed: 11);
        Add("house", -12f, 40f, 2f, 12f, 8f, 1, seed: 12);
        Add("house", 12f, 38f, 0f, 8f, 8f, 1, seed: 13);
        Add("house", 32f, 40f, -4f, 9f, 7f, 2, seed: 14);
        Add("tower", 50f, 31f, 20f, seed: 15);
        Line("sandbags", 47.5f, 26f, 53f, 26f, count: 4, seed: 35);
        Add("crates", 54f, 35f, -15f, count: 2, seed: 43);
        Add("palm", 58f, -25f, 0f, 7.5f, seed: 61);
        Add("palm", 59f, -39f, 0f, 6.5f, seed: 62);
        Add("palm", 76f, -22f, 0f, 8f, seed: 63);
        Add("palm", 79f, -38f, 0f, 7f, seed: 64);
        Add("palm", -38.5f, -12f, 0f, 6.5f, seed: 65);
        Add("palm", 18.5f, 30.5f, 0f, 7f, seed: 66);
        // the far side
        Add("house", -20f, 72f, 8f, 8f, 7f, 1, seed: 16);
        Add("house", 24f, 76f, -6f, 9f, 8f, 2, seed: 17);
        Add("truck", 4f, 64f, 90f, seed: 52);
        Add("barrel", 0.2f, 65.5f);
        Line("sandbags", -2f, 84f, 6f, 84f, count: 4, seed: 36);
        Line("sandbags", -1f, 47f, 4f, 47f, count: 4, seed: 39);
        Add("barrel", 7.4f, 84.6f);
        return l;
    }
}
