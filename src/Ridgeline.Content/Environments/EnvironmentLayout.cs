using System;
using System.Collections.Generic;
using Ridgeline.Content.Models;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

/// <summary>One structure of a layout, set on the ground at (x, z) and built by the kit entry named by <see cref="Kind"/>.</summary>
public sealed class StructureSpec
{
    public string Kind = "";
    /// <summary>Where it stands (x, z); for lines (walls, sandbags, fences, quays) the first end.</summary>
    public Vector2 At;
    /// <summary>The other end of a line.</summary>
    public Vector2? To;
    /// <summary>Turn about the vertical in degrees (0: the front faces -Z, towards the usual vantage point).</summary>
    public float Yaw;
    /// <summary>Width and depth, or one number (a side, a height): what it means is the kind's.</summary>
    public Vector2 Size;
    /// <summary>Height of towers, tanks, walls, chimneys; 0: the kind's own.</summary>
    public float Height;
    public int Floors = 1;
    /// <summary>Stalls of a market, crates in a stack, bag courses of a sandbag line.</summary>
    public int Count;
    /// <summary>Varies colours and details.</summary>
    public int Seed;
    /// <summary>A surface tag for its colliders instead of the kind's own (e.g. "metal").</summary>
    public string? Tag;
}

/// <summary>
/// A soldier's firing position: a blocker to crouch behind and pop up from, or a pillar (a building's
/// corner) to stand behind and step out from, to <see cref="StepOut"/>, to fire.
/// </summary>
public sealed class FiringPointSpec
{
    public Vector2 At;
    /// <summary>Where a soldier at a pillar steps out to fire; null for a blocker.</summary>
    public Vector2? StepOut;

    public bool IsPillar => StepOut is not null;
}

/// <summary>A point of a container: (x, z) on the ground or the water, and a height above it (helicopters fly).</summary>
public sealed class ContainerPoint
{
    public Vector2 At;
    public float Height;
    /// <summary>Speed of a vantage route at this waypoint; null: the route's own.</summary>
    public float? Speed;
    /// <summary>Waypoint flags of a vantage route: "interjection", "fail_level", "alert".</summary>
    public List<string> Flags = new();
}

/// <summary>
/// A tagged container of positions (spawn and end points of vehicles, their hover and wander routes):
/// an object carrying the tag, its points as children in order and, by its kind, what the game reads
/// from it (see <see cref="EnvironmentBuilder.ContainerKinds"/>).
/// </summary>
public sealed class ContainerSpec
{
    public string Tag = "";
    /// <summary>How the container is built; "list" (the default) adds a <c>class_of_trans</c> over the points.</summary>
    public string Kind = "list";
    public List<ContainerPoint> Points = new();
}

/// <summary>Where the player holds out: one of the environment's vantage points, picked by name per level.</summary>
public sealed class VantageSpec
{
    public string Name = "ridge";
    public Vector2 PlayerStart;
    /// <summary>Height of the vantage point above the ground or the water under it (a rooftop, a tower, a boat's deck, a helicopter).</summary>
    public float AboveGround;
    public Vector3 RotXLimits = new(-360f, 360f, 0f);
    public Vector3 RotYLimits = new(-360f, 360f, 0f);
    public bool IsStatic = true;
    public bool ShouldNotFog;
    /// <summary>What is built round the player: a vantage kind ("sandbag_nest", "none").</summary>
    public string Nest = "none";
}

/// <summary>One set of sky, sun, ambient light and haze.</summary>
public sealed class SkySpec
{
    public Color Zenith = new(0.38f, 0.58f, 0.84f), Horizon = new(0.88f, 0.81f, 0.68f), Below = new(0.74f, 0.64f, 0.50f);
    public float Clouds = 0.22f, SunSize = 0.035f;
    /// <summary>The sun's pitch and heading in degrees, its colour and strength.</summary>
    public float SunPitch = 30f, SunYaw = 58f, SunIntensity = 0.95f;
    public Color SunColor = new(1f, 0.86f, 0.66f);
    public Color AmbientSky = new(0.50f, 0.53f, 0.58f), AmbientEquator = new(0.56f, 0.48f, 0.39f), AmbientGround = new(0.42f, 0.34f, 0.26f);
    public Color FogColor = new(0.85f, 0.77f, 0.64f);
    public float FogDensity = 0.0021f;
    /// <summary>The one colour a mission's sky chooser lights with (ambient, fog, sun); null: <see cref="AmbientSky"/>.</summary>
    public Color? Light;
}

/// <summary>A decoration pass: scenery scattered or laid by its kind, switched off on weak machines with its list.</summary>
public sealed class DecorationSpec
{
    public string Kind = "";
    /// <summary>The optimizer list it joins (1 goes first, 4 last); 0: always kept.</summary>
    public int List;
    /// <summary>How many pieces to place (a cap: pieces that find no free spot are left out).</summary>
    public int Count;
    /// <summary>Smallest and largest piece.</summary>
    public float MinSize, MaxSize;
    /// <summary>Placed pieces (dunes, rows): x, z, half width, half depth, height, yaw.</summary>
    public List<float[]> Items = new();
    /// <summary>The kind's own numbers (spacing, heights, ...), by name.</summary>
    public Dictionary<string, float> Numbers = new();

    public float Number(string name, float fallback) => Numbers.TryGetValue(name, out var v) ? v : fallback;
}

/// <summary>
/// Everything of one environment, as read from its layout file: the terrain and its shape, the skies,
/// the soldiers' uniform, the vantage points, the first enemies and their spawn points, the soldiers'
/// pools and routes, the vehicles' containers, the structures and the decoration. Points are (x, z);
/// their height comes from the ground (or the water) itself. The file format is described at the top of
/// <see cref="EnvironmentBuilder"/>; <see cref="LayoutReader"/> reads it.
/// </summary>
public sealed class EnvironmentLayout
{
    /// <summary>The file's own name (e.g. "desert_village"): what the level table calls it.</summary>
    public string Id = "";
    /// <summary>The place's name as the player reads it.</summary>
    public string Name = "";
    /// <summary>
    /// Names this file's content as built by this build of the game: what is made from it alone (the
    /// terrain's meshes, the navigation grid) is made once and used again while the key is the same.
    /// Empty for a layout made in code: that is built afresh every time.
    /// </summary>
    public string ContentKey = "";

    /// <summary>The key of a layout's text: a changed file, or another build of the game, gets another.</summary>
    public static string KeyOf(string id, string json) =>
        BuildCache.KeyOf(id.Length > 0 ? id : "layout", json + "\n" + typeof(EnvironmentLayout).Assembly.ManifestModule.ModuleVersionId);
    public string TerrainKind = "valley";
    public ValleyTerrain Terrain = new();
    public List<SkySpec> Skies = new();
    /// <summary>How a mission picks among <see cref="Skies"/>; null: the level's own sky stays.</summary>
    public EnvironmentLook? SkyChoice;
    /// <summary>The soldiers' uniform colours in this place.</summary>
    public string Uniform = "olive";
    public List<VantageSpec> Vantages = new();
    public List<int> LevelElements = new();
    public List<Vector2> EnemySpawns = new();
    public List<Vector2> WanderPoints = new();
    public List<FiringPointSpec> FiringPoints = new();
    /// <summary>Element i: the route walked by soldiers created at spawn point i, in walking order.</summary>
    public List<List<Vector2>> WanderRoutes = new();
    /// <summary>Element i: the attack route of spawn point i (its soldiers run to the first position).</summary>
    public List<List<Vector2>> AttackRoutes = new();
    /// <summary>Element i: the attack route of the soldiers the scene switches on later with spawn index i.</summary>
    public List<List<Vector2>> ActiveRoutes = new();
    public List<ContainerSpec> Containers = new();
    public List<StructureSpec> Structures = new();
    public List<DecorationSpec> Decorations = new();
    /// <summary>Seeds the decoration's scatter, so a place looks the same every time.</summary>
    public int DecorationSeed = 1;

    /// <summary>The ground that has a collider, less a margin: every point of a layout must lie on it.</summary>
    public Rect Playable => Inset(Terrain.nearPatch, 5f);

    private static Rect Inset(Rect r, float by) => new(r.xMin + by, r.yMin + by, r.width - 2f * by, r.height - 2f * by);

    /// <summary>The vantage point of that name, or the first one when the name is unknown or null.</summary>
    public VantageSpec Vantage(string? name)
    {
        if (name is not null)
            foreach (var v in Vantages)
                if (v.Name == name) return v;
        return Vantages[0];
    }

    /// <summary>The first thing that makes the layout unusable, or null.</summary>
    public string? Problem()
    {
        if (Vantages.Count == 0) return "vantages is empty: the player needs somewhere to stand";
        if (Skies.Count == 0) return "skies is empty";
        if (LevelElements.Count > 0 && EnemySpawns.Count == 0) return "array_enemy_pos is empty but level_elements lists enemies";
        if (EnemySpawns.Count == 0) return "array_enemy_pos is empty: the waves need spawn points";
        var ground = Playable;
        string? Outside(Vector2 p, string what) =>
            ground.Contains(p) ? null : $"{what} ({Num(p.x)}, {Num(p.y)}) lies outside the playable ground x {Num(ground.xMin)}..{Num(ground.xMax)}, z {Num(ground.yMin)}..{Num(ground.yMax)}";
        for (int i = 0; i < Vantages.Count; i++)
        {
            var v = Vantages[i];
            if (v.RotXLimits.x < v.RotXLimits.y) return $"vantages[{i}].rot_x_limits upper {Num(v.RotXLimits.x)} is below the lower {Num(v.RotXLimits.y)}";
            if (v.RotYLimits.x < v.RotYLimits.y) return $"vantages[{i}].rot_y_limits upper {Num(v.RotYLimits.x)} is below the lower {Num(v.RotYLimits.y)}";
            if (Outside(v.PlayerStart, $"vantages[{i}].player_start") is { } a) return a;
            for (int k = 0; k < i; k++) if (Vantages[k].Name == v.Name) return $"vantages[{i}]: the name \"{v.Name}\" is used twice";
        }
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
        for (int i = 0; i < Containers.Count; i++)
        {
            var c = Containers[i];
            if (c.Points.Count == 0) return $"containers[{i}] (\"{c.Tag}\") has no points";
            for (int k = 0; k < c.Points.Count; k++)
            {
                // vehicles come in from beyond the field: their points may lie anywhere on the terrain
                var p = c.Points[k].At;
                if (MathF.Abs(p.x) > ValleyTerrain.FarExtent || MathF.Abs(p.y) > ValleyTerrain.FarExtent)
                    return $"containers[{i}].points[{k}] ({Num(p.x)}, {Num(p.y)}) lies beyond the terrain";
            }
        }
        for (int i = 0; i < Structures.Count; i++) if (Outside(Structures[i].At, $"structures[{i}]") is { } t) return t;
        return null;
    }

    internal static string Num(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
