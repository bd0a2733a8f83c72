/*
 * Turns the JSON text of an environment layout into a checked EnvironmentLayout. Load takes the
 * text of a file, runs it through Parse, and falls back to BuiltIn, which sends the embedded copy
 * through the same Parse. Parse wraps ParseDocument, which walks the root object in a fixed order
 * and hands each section to its own reader together with a path such as "skies[1]". Those readers
 * lean on the small value readers at the end, which check kind and range and throw a
 * LayoutException carrying that path. Nothing is kept between calls: a failed parse simply drops
 * its half-filled layout.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Text.Json;
using Ridgeline.Content.Models;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

/// <summary>
/// Reads environment layout files (assets/levels/NAME.json). Every value is checked here, against its
/// range and against the kinds the builder knows; the first bad one is reported with where it is.
/// <see cref="Load"/> never fails: a missing or broken file logs one line and the layout built into the
/// game (the same file as it shipped) is used instead.
/// </summary>
public static class LayoutReader
{
    /// <summary>Thrown by <see cref="Parse"/> with a message that names the bad value.</summary>
    public sealed class LayoutException : Exception
    {
        public LayoutException(string message) : base(message) { }
    }

    /// <summary>
    /// The layout of environment <paramref name="id"/> from <paramref name="path"/> (default: its file
    /// under the game's assets); on any problem one warning "{label} layout: …; using the built-in
    /// layout" and the built-in copy.
    /// </summary>
    public static EnvironmentLayout Load(string id, string? path = null)
    {
        string fileName = id + ".json";
        path ??= Levels.LevelDataFile.Find(fileName);
        string label = Label(id);
        // A null text goes straight to the built-in copy with no warning from this method; the
        // catch below logs only for a text that was read and then refused.
        var text = Levels.LevelDataFile.Read(path, fileName, label + " layout", "using the built-in layout");
        if (text is not null)
        {
            // Only LayoutException leads to the fallback. A reader that reports a bad value with
            // another exception type would send it past this catch to the caller, unless Parse
            // converts it first, as it does with InvalidOperationException.
            try { return Parse(text, id); }
            catch (LayoutException e) { Debug.LogWarning($"{label} layout: {path}: {e.Message}; using the built-in layout"); }
        }
        // Reached both for a missing text and for a refused one. The fallback holds only while the
        // id names an embedded layout, because BuiltIn throws for an unknown one.
        return BuiltIn(id);
    }

    /// <summary>The layout as it shipped with the game (compiled in); throws when there is no such environment.</summary>
    public static EnvironmentLayout BuiltIn(string id)
    {
        // An unknown id is the caller's mistake, not a bad value in a file, so it gets
        // ArgumentException, which a catch of LayoutException lets through.
        var text = BuiltInText(id) ?? throw new ArgumentException($"no built-in layout \"{id}\"", nameof(id));
        // The shipped text passes the same checks as a file on disk, so narrowing a range or
        // adding a required value in this class also means checking the shipped layouts: there is
        // no further fallback behind this call.
        return Parse(text, id);
    }

    /// <summary>The shipped text of a layout, or null.</summary>
    public static string? BuiltInText(string id)
    {
        // The resource name has to match exactly, folder prefix included;
        // GetManifestResourceStream answers null for a name it does not find, which the next line
        // passes on to the caller.
        using var stream = typeof(LayoutReader).Assembly.GetManifestResourceStream("levels/" + id + ".json");
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>"desert_village" as "Desert village": how log lines name an environment.</summary>
    public static string Label(string id)
    {
        var s = id.Replace('_', ' ');
        // The length test guards s[0], which would throw on an empty id. Only the first letter is
        // raised, so "a_b_c" becomes "A b c".
        return s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
    }

    // ---- parsing ----

    public static EnvironmentLayout Parse(string json, string id = "")
    {
        // a text with a broken escape ("\uD800" alone) fails only when it is read, deep inside
        try { return ParseDocument(json, id); }
        catch (InvalidOperationException e) { throw new LayoutException($"a text in the file cannot be read ({FirstSentence(e.Message)})"); }
    }

    /// <summary>
    /// Fills the layout section by section and stops at the first bad value, so the order of the
    /// reads decides which of several mistakes is reported.
    /// </summary>
    private static EnvironmentLayout ParseDocument(string json, string id)
    {
        JsonDocument doc;
        try
        {
            // Comments and a comma after the last item are accepted here; with the parser's
            // default options either one is a JsonException.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LayoutException($"not valid JSON (line {e.LineNumber + 1}: {FirstSentence(e.Message)})");
        }
        // JsonElements are views into the document and stop working once it is disposed, so the
        // readers copy out strings, numbers and vectors, and no element may be stored in the
        // layout.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LayoutException("the file must hold one JSON object");
            // KeyOf is given the raw text, not the parsed values. The initializer also makes
            // "name" the first value checked after the root itself.
            var l = new EnvironmentLayout { Id = id, Name = Text(Required(root, "name"), "name"), ContentKey = EnvironmentLayout.KeyOf(id, json) };
            var terrain = Required(root, "terrain");
            // Required also proves that "terrain" is an object. ReadTerrain depends on that,
            // because Optional answers null on anything else and every setting would be skipped in
            // silence.
            l.TerrainKind = Choice(Required(terrain, "kind", "terrain"), "terrain.kind", EnvironmentBuilder.TerrainKinds.Keys);
            ReadTerrain(terrain, l.Terrain);
            var skies = Array(Required(root, "skies"), "skies");
            for (int i = 0; i < skies.Count; i++) l.Skies.Add(Sky(skies[i], $"skies[{i}]"));
            // Must follow the skies, since their count bounds the entries of "public_seq_array":
            // with 3 skies 0 to 2 pass and 3 throws. The result is null when the file has no
            // "sky_mode". A "mode" that is a number makes GetString throw
            // InvalidOperationException, which Parse turns into a LayoutException.
            l.SkyChoice = EnvironmentLook.Read(root, l.Skies.Count);
            if (Optional(root, "uniform") is { } u) l.Uniform = Choice(u, "uniform", EnvironmentBuilder.Uniforms.Keys);
            var vantages = Array(Required(root, "vantages"), "vantages");
            for (int i = 0; i < vantages.Count; i++) l.Vantages.Add(Vantage(vantages[i], $"vantages[{i}]"));

            var elements = Array(Required(root, "level_elements"), "level_elements");
            // The count is tested before any element is read, so an overlong list is reported as
            // such and not by a bad entry inside it.
            if (elements.Count > DataRanges.MaxFirstEnemies) throw new LayoutException($"level_elements lists {elements.Count}, more than {DataRanges.MaxFirstEnemies}");
            for (int i = 0; i < elements.Count; i++) l.LevelElements.Add(Integer(elements[i], $"level_elements[{i}]", DataRanges.FirstEnemyKind));
            Points(Required(root, "array_enemy_pos"), "array_enemy_pos", l.EnemySpawns);
            Points(Required(root, "dest_wand"), "dest_wand", l.WanderPoints);
            ReadFiringPoints(Required(root, "dest_pos"), "dest_pos", l.FiringPoints);
            Routes(Required(root, "wander_routes"), "wander_routes", l.WanderRoutes);
            Routes(Required(root, "attack_routes"), "attack_routes", l.AttackRoutes);
            Routes(Required(root, "active_routes"), "active_routes", l.ActiveRoutes);
            if (Optional(root, "containers") is { } cs)
            {
                var list = Array(cs, "containers");
                for (int i = 0; i < list.Count; i++) l.Containers.Add(Container(list[i], $"containers[{i}]"));
            }
            var structures = Array(Required(root, "structures"), "structures");
            if (structures.Count > MaxStructures) throw new LayoutException($"structures lists {structures.Count}, more than {MaxStructures}");
            for (int i = 0; i < structures.Count; i++) l.Structures.Add(Structure(structures[i], $"structures[{i}]"));
            if (Optional(root, "decoration") is { } ds)
            {
                var list = Array(ds, "decoration");
                for (int i = 0; i < list.Count; i++) l.Decorations.Add(Decoration(list[i], $"decoration[{i}]"));
            }
            // The bounds are the whole int range, so the only test left is that the seed is a
            // whole number that fits an int.
            if (Optional(root, "decoration_seed") is { } seed) l.DecorationSeed = Integer(seed, "decoration_seed", int.MinValue, int.MaxValue);
            // Comes last because it looks at the layout as a whole, after every section has been
            // filled. Null means no problem; otherwise its message is thrown like any other bad
            // value, so Load falls back in the same way.
            string? problem = l.Problem();
            if (problem is not null) throw new LayoutException(problem);
            return l;
        }
    }

    /// <summary>Caps that keep a mistyped file from building a city of millions.</summary>
    public const int MaxStructures = DataRanges.MaxStructures, MaxPoints = DataRanges.MaxPoints, MaxScatter = DataRanges.MaxScatter;

    /// <summary>
    /// Overwrites only the settings the file gives; a name that is absent leaves the value already
    /// in the terrain. The object is changed as the reading goes on, which is harmless because a
    /// throw discards the whole layout.
    /// </summary>
    private static void ReadTerrain(JsonElement e, ValleyTerrain t)
    {
        const string w = "terrain";
        if (Optional(e, "floor_center") is { } fc) t.villageCenter = Point(fc, w + ".floor_center");
        if (Optional(e, "floor_half_size") is { } fh) t.villageHalfSize = Positive(Point(fh, w + ".floor_half_size"), w + ".floor_half_size");
        if (Optional(e, "ridge_z") is { } rz) t.ridgeZ = Number(rz, w + ".ridge_z", -1000f, 1000f);
        if (Optional(e, "ridge_height") is { } rh) t.ridgeHeight = Number(rh, w + ".ridge_height", 0f, 300f);
        if (Optional(e, "side_hills") is { } sh)
        {
            // The two numbers are start and height, in that order, and share one range of 0 to
            // 1000. "back_hills" works the same way, and "mountains" takes three: start, base and
            // peaks.
            var p = Numbers(sh, w + ".side_hills", 2, 0f, 1000f);
            t.sideHillStart = p[0]; t.sideHillHeight = p[1];
        }
        if (Optional(e, "back_hills") is { } bh)
        {
            var p = Numbers(bh, w + ".back_hills", 2, 0f, 1000f);
            t.backHillStart = p[0]; t.backHillHeight = p[1];
        }
        if (Optional(e, "mountains") is { } m)
        {
            var p = Numbers(m, w + ".mountains", 3, 0f, 1000f);
            t.mountainStart = p[0]; t.mountainBase = p[1]; t.mountainPeaks = p[2];
        }
        if (Optional(e, "near_patch") is { } np) t.nearPatch = Area(np, w + ".near_patch");
        if (Optional(e, "fine_patch") is { } fp) t.finePatch = Area(fp, w + ".fine_patch");
        // Stands outside both ifs so that a file giving only one patch is still compared with the
        // other's existing value. The test is strict: with near_patch [-100, -100, 200, 200],
        // spanning -100 to 100, a fine patch [-99, -99, 198, 198] passes, while one starting at
        // -100 touches the edge and throws.
        if (!(t.finePatch.xMin > t.nearPatch.xMin && t.finePatch.xMax < t.nearPatch.xMax && t.finePatch.yMin > t.nearPatch.yMin && t.finePatch.yMax < t.nearPatch.yMax))
            throw new LayoutException("terrain.fine_patch must lie inside terrain.near_patch");
        if (Optional(e, "pond") is { } pond)
        {
            // Three cases differ here: no "pond" keeps the terrain's own, null removes it by
            // setting the radius to 0, and an object places one. An object cannot produce radius
            // 0, as its smallest allowed radius is 1.
            if (pond.ValueKind == JsonValueKind.Null) t.pondRadius = 0f;
            else
            {
                t.pondCenter = Point(Required(pond, "at", w + ".pond"), w + ".pond.at");
                t.pondRadius = Number(Required(pond, "radius", w + ".pond"), w + ".pond.radius", 1f, 200f);
                if (Optional(pond, "water_level") is { } wl) t.waterLevel = Number(wl, w + ".pond.water_level", -50f, 50f);
            }
        }
        if (Optional(e, "riverbed") is { } rb)
        {
            // Null removes the riverbed by emptying its path, while leaving the name out keeps the
            // terrain's own path. The widths and depths are left as they were.
            if (rb.ValueKind == JsonValueKind.Null) t.wadi = System.Array.Empty<Vector2>();
            else
            {
                string rw = w + ".riverbed";
                var path = new List<Vector2>();
                Points(Required(rb, "path", rw), rw + ".path", path);
                // One point has no direction or length, so it cannot make a course. An empty list
                // is refused too; null is the way to have no riverbed.
                if (path.Count < 2) throw new LayoutException($"{rw}.path needs at least two points");
                t.wadi = path.ToArray();
                if (Optional(rb, "half_width") is { } hw) t.wadiHalfWidth = Number(hw, rw + ".half_width", 0.5f, 200f);
                if (Optional(rb, "banks") is { } bk) t.wadiBanks = Number(bk, rw + ".banks", 0.5f, 100f);
                if (Optional(rb, "depth") is { } d) t.wadiDepth = Number(d, rw + ".depth", 0f, 50f);
                // Half the depth is the default near the pond, so this has to run after "depth" is
                // read and before "depth_near_pond". A depth of 4 gives 2, unless the file names
                // its own value, which then replaces it.
                t.wadiDepthNearPond = t.wadiDepth * 0.5f;
                if (Optional(rb, "depth_near_pond") is { } dn) t.wadiDepthNearPond = Number(dn, rw + ".depth_near_pond", 0f, 50f);
                if (Optional(rb, "water_level") is { } wl) t.riverWater = Number(wl, rw + ".water_level", -50f, 50f);
            }
        }
        if (Optional(e, "road") is { } road)
        {
            var path = new List<Vector2>();
            Points(road, w + ".road", path);
            // Unlike the riverbed, the road is removed with an empty list; null is refused by
            // Points because it is not a list. Only a single point is left to reject here.
            if (path.Count == 1) throw new LayoutException($"{w}.road needs at least two points (or none)");
            t.road = path.ToArray();
        }
        if (Optional(e, "snow_line") is { } sl) t.snowLine = Number(sl, w + ".snow_line", -100f, 1000f);
        if (Optional(e, "palette") is { } pal)
        {
            // EnumerateObject throws InvalidOperationException on anything but an object, and
            // Parse would then report it as a text that cannot be read, without naming the
            // palette.
            if (pal.ValueKind != JsonValueKind.Object) throw new LayoutException($"{w}.palette must be an object of colours");
            foreach (var role in pal.EnumerateObject())
            {
                // The colour is read before the role is looked up, so an unknown role with a bad
                // colour is reported for its colour first. If a role appears twice, the later one
                // wins.
                var c = Colour(role.Value, $"{w}.palette.{role.Name}");
                switch (role.Name)
                {
                    case "floor": t.Sand = c; break;
                    case "floor_light": t.PaleSand = c; break;
                    case "trodden": t.Packed = c; break;
                    case "slope": t.Ochre = c; break;
                    case "rock": t.Rock = c; break;
                    case "dark_rock": t.DarkRock = c; break;
                    case "mountain": t.Mountain = c; break;
                    case "riverbed": t.Gravel = c; break;
                    case "bank": t.Bank = c; break;
                    case "damp": t.Damp = c; break;
                    case "reeds": t.Reeds = c; break;
                    case "road": t.Track = c; break;
                    case "patches": t.Scrub = c; break;
                    case "snow": t.Snow = c; break;
                    default: throw new LayoutException($"{w}.palette.{role.Name} is not one of {string.Join(", ", PaletteRoles)}");
                }
            }
        }
    }

    /// <summary>
    /// Used in the message for an unknown role, and kept in step with the switch in ReadTerrain by
    /// hand: a role added only there would work but be missing from the list shown to whoever edits
    /// the file.
    /// </summary>
    public static readonly string[] PaletteRoles =
        { "floor", "floor_light", "trodden", "slope", "rock", "dark_rock", "mountain", "riverbed", "bank", "damp", "reeds", "road", "patches", "snow" };

    /// <summary>
    /// Every value is optional, so an empty object is a valid sky made entirely of SkySpec's
    /// defaults.
    /// </summary>
    private static SkySpec Sky(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LayoutException($"{where} must be an object");
        var s = new SkySpec();
        if (Optional(e, "zenith") is { } z) s.Zenith = Colour(z, where + ".zenith");
        if (Optional(e, "horizon") is { } h) s.Horizon = Colour(h, where + ".horizon");
        if (Optional(e, "below") is { } b) s.Below = Colour(b, where + ".below");
        if (Optional(e, "clouds") is { } c) s.Clouds = Number(c, where + ".clouds", 0f, 1f);
        if (Optional(e, "sun_size") is { } ss) s.SunSize = Number(ss, where + ".sun_size", 0f, 0.5f);
        if (Optional(e, "sun") is { } sun)
        {
            if (Optional(sun, "pitch") is { } p) s.SunPitch = Number(p, where + ".sun.pitch", -10f, 90f);
            if (Optional(sun, "yaw") is { } y) s.SunYaw = Number(y, where + ".sun.yaw", -360f, 360f);
            if (Optional(sun, "color") is { } col) s.SunColor = Colour(col, where + ".sun.color");
            if (Optional(sun, "intensity") is { } i) s.SunIntensity = Number(i, where + ".sun.intensity", 0f, 4f);
        }
        if (Optional(e, "ambient") is { } a)
        {
            var parts = Array(a, where + ".ambient");
            // The three ambient colours are given together or not at all. Their order is fixed:
            // the second one, called horizon in the message, goes to AmbientEquator.
            if (parts.Count != 3) throw new LayoutException($"{where}.ambient needs three colours: sky, horizon, ground");
            s.AmbientSky = Colour(parts[0], where + ".ambient[0]");
            s.AmbientEquator = Colour(parts[1], where + ".ambient[1]");
            s.AmbientGround = Colour(parts[2], where + ".ambient[2]");
        }
        if (Optional(e, "fog_color") is { } fc) s.FogColor = Colour(fc, where + ".fog_color");
        if (Optional(e, "fog_density") is { } fd) s.FogDensity = Number(fd, where + ".fog_density", 0f, 0.05f);
        // Light stays null when absent, and that matters: EnvironmentLook.Dress then uses
        // AmbientSky as the light colour of this sky.
        if (Optional(e, "light") is { } li) s.Light = Colour(li, where + ".light");
        return s;
    }

    /// <summary>
    /// The four required values are read in the order of the initializer, so the first missing one
    /// is the one reported. The rest are optional and keep VantageSpec's defaults.
    /// </summary>
    private static VantageSpec Vantage(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LayoutException($"{where} must be an object");
        var v = new VantageSpec
        {
            Name = Text(Required(e, "name", where), where + ".name"),
            PlayerStart = Point(Required(e, "player_start", where), where + ".player_start"),
            RotXLimits = Triple(Required(e, "rot_x_limits", where), where + ".rot_x_limits"),
            RotYLimits = Triple(Required(e, "rot_y_limits", where), where + ".rot_y_limits"),
        };
        if (Optional(e, "above_ground") is { } ag) v.AboveGround = Number(ag, where + ".above_ground", DataRanges.AboveGround);
        if (Optional(e, "is_static") is { } st) v.IsStatic = Bool(st, where + ".is_static");
        if (Optional(e, "should_not_fog") is { } nf) v.ShouldNotFog = Bool(nf, where + ".should_not_fog");
        // The allowed names are the keys of the builder's own table, so a nest added there is
        // accepted here without a change. The kinds of terrain, structure, container and
        // decoration are checked the same way.
        if (Optional(e, "nest") is { } n) v.Nest = Choice(n, where + ".nest", EnvironmentBuilder.Nests.Keys);
        return v;
    }

    private static ContainerSpec Container(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LayoutException($"{where} must be an object");
        // The tag may be any text that is not blank; there is no fixed list for it, unlike the tag
        // of a structure.
        var c = new ContainerSpec { Tag = Text(Required(e, "tag", where), where + ".tag") };
        if (Optional(e, "kind") is { } k) c.Kind = Choice(k, where + ".kind", EnvironmentBuilder.ContainerKinds.Keys);
        var points = Array(Required(e, "points", where), where + ".points");
        if (points.Count > MaxPoints) throw new LayoutException($"{where}.points lists {points.Count}, more than {MaxPoints}");
        for (int i = 0; i < points.Count; i++)
        {
            string at = $"{where}.points[{i}]";
            var item = points[i];
            var p = new ContainerPoint();
            // Each item chooses its own form, so one list may mix objects with plain number lists.
            if (item.ValueKind == JsonValueKind.Object)
            {
                // Passing -1 lets any length through Numbers, so that the next line can refuse a
                // wrong one with a message that shows the expected [x, z].
                var xz = Numbers(Required(item, "at", at), at + ".at", -1, -1e5f, 1e5f);
                if (xz.Length != 2) throw new LayoutException($"{at}.at must be a point [x, z]");
                p.At = new Vector2(xz[0], xz[1]);
                if (Optional(item, "height") is { } h) p.Height = Number(h, at + ".height", -50f, 1000f);
                if (Optional(item, "speed") is { } sp) p.Speed = Number(sp, at + ".speed", 0f, 200f);
                if (Optional(item, "flags") is { } fl)
                {
                    var flags = Array(fl, at + ".flags");
                    for (int f = 0; f < flags.Count; f++) p.Flags.Add(Choice(flags[f], $"{at}.flags[{f}]", WaypointFlags));
                }
            }
            else
            {
                // [x, z] on the surface, or [x, z, height above it]
                var n = Numbers(item, at, -1, -1e5f, 1e5f);
                // Two numbers leave the height at ContainerPoint's default and a third one sets
                // it: [10, 5, 2] becomes At (10, 5) with Height 2.
                if (n.Length is < 2 or > 3) throw new LayoutException($"{at} must be [x, z] or [x, z, height]");
                p.At = new Vector2(n[0], n[1]);
                if (n.Length == 3) p.Height = n[2];
            }
            c.Points.Add(p);
        }
        return c;
    }

    /// <summary>
    /// Names a point's "flags" may hold. Choice compares them exactly, so "Alert" is refused.
    /// </summary>
    public static readonly string[] WaypointFlags = { "interjection", "fail_level", "alert" };

    private static StructureSpec Structure(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LayoutException($"{where} must be an object");
        // Read first because later steps need it: Choice has proved that it is a key of
        // StructureKinds, so the lookup of IsLine below cannot miss.
        string kind = Choice(Required(e, "kind", where), where + ".kind", EnvironmentBuilder.StructureKinds.Keys);
        var s = new StructureSpec { Kind = kind, At = Point(Required(e, "at", where), where + ".at") };
        if (Optional(e, "to") is { } to) s.To = Point(to, where + ".to");
        // Only a line kind must have its other end. "to" is still read and stored for the other
        // kinds when a file gives it.
        if (EnvironmentBuilder.StructureKinds[kind].IsLine && s.To is null) throw new LayoutException($"{where} ({kind}) needs \"to\", its other end");
        if (Optional(e, "yaw") is { } yaw) s.Yaw = Number(yaw, where + ".yaw", DataRanges.Turn);
        if (Optional(e, "size") is { } size)
        {
            // The bounds are wide on purpose of the checks that follow: a size of -3 passes here
            // and is then refused with "must be positive", which says more than a range would.
            var parts = Numbers(size, where + ".size", -1, -1e6f, 1e6f);
            if (parts.Length is < 1 or > 2) throw new LayoutException($"{where}.size needs one or two numbers");
            s.Size = new Vector2(parts[0], parts.Length > 1 ? parts[1] : 0f);
            // A y of 0 stands for a second number that was not given, so it is allowed only when
            // there was just one: [6] becomes (6, 0) and passes, [6, 4] passes, and [6, 0] throws.
            if (s.Size.x <= 0f || s.Size.y < 0f || (parts.Length > 1 && s.Size.y <= 0f)) throw new LayoutException($"{where}.size must be positive");
            // y is tested even when it is the 0 of a one-number size, so StructureSize has to
            // include 0 or each such size would be refused.
            if (!DataRanges.StructureSize.Contains(s.Size.x) || !DataRanges.StructureSize.Contains(s.Size.y)) throw new LayoutException($"{where}.size is larger than {EnvironmentLayout.Num(DataRanges.StructureSize.Max)}");
        }
        if (Optional(e, "height") is { } height) s.Height = Number(height, where + ".height", DataRanges.StructureHeight);
        if (Optional(e, "floors") is { } floors) s.Floors = Integer(floors, where + ".floors", DataRanges.Floors);
        if (Optional(e, "count") is { } count) s.Count = Integer(count, where + ".count", DataRanges.StructureRepeats);
        if (Optional(e, "seed") is { } seed) s.Seed = Integer(seed, where + ".seed", int.MinValue, int.MaxValue);
        if (Optional(e, "tag") is { } tag) s.Tag = Choice(tag, where + ".tag", SurfaceTags);
        return s;
    }

    /// <summary>The tags a structure's colliders may carry instead of their kind's own.</summary>
    public static readonly string[] SurfaceTags = { "Untagged", "blocker", "wood", "metal", "sand", "water", "wall", "ground", "base" };

    /// <summary>
    /// Reads five fixed names, then treats each remaining property as a numeric setting of the
    /// kind. A misspelt name therefore throws here, whereas Structure or Vantage ignores names it
    /// does not look for.
    /// </summary>
    private static DecorationSpec Decoration(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LayoutException($"{where} must be an object");
        var d = new DecorationSpec { Kind = Choice(Required(e, "kind", where), where + ".kind", EnvironmentBuilder.DecorationKinds.Keys) };
        if (Optional(e, "list") is { } list) d.List = Integer(list, where + ".list", 0, 4);
        if (Optional(e, "count") is { } count) d.Count = Integer(count, where + ".count", 0, MaxScatter);
        if (Optional(e, "size") is { } size)
        {
            var p = Numbers(size, where + ".size", 2, 0.05f, 100f);
            // Equal ends are fine and give one fixed size: [2, 2] passes, [3, 2] throws.
            if (p[0] > p[1]) throw new LayoutException($"{where}.size: the smallest {EnvironmentLayout.Num(p[0])} is above the largest {EnvironmentLayout.Num(p[1])}");
            d.MinSize = p[0]; d.MaxSize = p[1];
        }
        if (Optional(e, "items") is { } items)
        {
            var parts = Array(items, where + ".items");
            if (parts.Count > MaxPoints) throw new LayoutException($"{where}.items lists {parts.Count}, more than {MaxPoints}");
            // Each item is a list of numbers of any length, even none. What the numbers mean, and
            // how many a kind needs, is not checked at this point.
            for (int i = 0; i < parts.Count; i++) d.Items.Add(Numbers(parts[i], $"{where}.items[{i}]", -1, -1e5f, 1e5f));
        }
        var kind = EnvironmentBuilder.DecorationKinds[d.Kind];
        foreach (var prop in e.EnumerateObject())
        {
            // These names were handled above. A new fixed name read in this method must be added
            // here as well, or the test below refuses it as an unknown setting.
            if (prop.Name is "kind" or "list" or "count" or "size" or "items") continue;
            // System.Array is written out because plain Array means this class's own method. The
            // match is exact, including case.
            if (System.Array.IndexOf(kind.Params, prop.Name) < 0)
                throw new LayoutException(kind.Params.Length == 0
                    ? $"{where}.{prop.Name}: a \"{d.Kind}\" takes no such value"
                    : $"{where}.{prop.Name}: a \"{d.Kind}\" takes only {string.Join(", ", kind.Params)}");
            // Assigning through the indexer lets a repeated name replace the earlier value where
            // Add would throw.
            d.Numbers[prop.Name] = Number(prop.Value, $"{where}.{prop.Name}", -1e5f, 1e5f);
        }
        return d;
    }

    // ---- reading values ----

    private static JsonElement Required(JsonElement obj, string name, string? where = null)
    {
        // A property that is present but null is returned as it is; the value reader that gets it
        // then refuses it as the wrong kind.
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v)) return v;
        if (obj.ValueKind != JsonValueKind.Object) throw new LayoutException($"{where ?? "the file"} must be an object");
        // Without a "where" the object is the file's root, so the name stands alone, as in "skies"
        // is missing; otherwise the path comes first, as in terrain.kind is missing.
        throw new LayoutException(where is null ? $"\"{name}\" is missing" : $"{where}.{name} is missing");
    }

    /// <summary>
    /// Answers null for a missing name and also for a parent that is not an object, so a caller
    /// that cares must check the parent itself. A JSON null counts as present, which is how "pond"
    /// and "riverbed" can be switched off.
    /// </summary>
    private static JsonElement? Optional(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) ? v : null;

    /// <summary>
    /// Copies the elements into a list so that callers can test Count before reading anything and
    /// use the index in their messages.
    /// </summary>
    private static List<JsonElement> Array(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new LayoutException($"{where} must be a list");
        var r = new List<JsonElement>();
        foreach (var item in e.EnumerateArray()) r.Add(item);
        return r;
    }

    private static string Text(JsonElement e, string where)
    {
        // The kind is tested first because GetString throws InvalidOperationException on a number
        // or an object. Blank text is refused, but accepted text is returned untrimmed.
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString())) throw new LayoutException($"{where} must be a text");
        return e.GetString()!;
    }

    private static string Choice(JsonElement e, string where, IEnumerable<string> allowed)
    {
        if (e.ValueKind != JsonValueKind.String) throw new LayoutException($"{where} must be a text");
        string v = e.GetString() ?? "";
        foreach (var a in allowed) if (a == v) return v;
        // Sorts a copy, so the message lists the names in a steady order whatever order the table
        // gives, and the table itself is left alone.
        var names = new List<string>(allowed);
        names.Sort(StringComparer.Ordinal);
        throw new LayoutException($"{where} \"{v}\" is not one of {string.Join(", ", names)}");
    }

    /// <summary>
    /// Reads a double and checks the range before narrowing to float. For a sun pitch of -10 to 90,
    /// 90 passes and 90.5 throws; a number too big for a double, such as 1e999, is refused as not
    /// being a number.
    /// </summary>
    private static float Number(JsonElement e, string where, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new LayoutException($"{where} must be a number");
        if (d < min || d > max) throw new LayoutException($"{where} {EnvironmentLayout.Num((float)d)} is outside {EnvironmentLayout.Num(min)}..{EnvironmentLayout.Num(max)}");
        return (float)d;
    }

    private static float Number(JsonElement e, string where, FloatRange range) => Number(e, where, range.Min, range.Max);

    private static int Integer(JsonElement e, string where, IntRange range) => Integer(e, where, range.Min, range.Max);

    private static int Integer(JsonElement e, string where, int min, int max)
    {
        // TryGetInt32 fails on a fraction such as 2.5 and on a value beyond int, so both are
        // reported as not whole numbers and nothing is rounded or wrapped.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) throw new LayoutException($"{where} must be a whole number");
        if (i < min || i > max) throw new LayoutException($"{where} {i} is outside {min}..{max}");
        return i;
    }

    /// <summary>
    /// Takes only the JSON literals; 1 and the text "true" both throw.
    /// </summary>
    private static bool Bool(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.True) return true;
        if (e.ValueKind == JsonValueKind.False) return false;
        throw new LayoutException($"{where} must be true or false");
    }

    /// <summary>A list of numbers, of exactly <paramref name="count"/> (or any count for -1), each in range.</summary>
    private static float[] Numbers(JsonElement e, string where, int count, float min, float max)
    {
        // A null list marks the wrong kind, so that it shares the message about the expected count
        // instead of the plainer one from Array.
        var parts = e.ValueKind == JsonValueKind.Array ? Array(e, where) : null;
        if (parts is null || (count >= 0 && parts.Count != count))
            throw new LayoutException(count >= 0 ? $"{where} must be a list of {count} numbers" : $"{where} must be a list of numbers");
        var r = new float[parts.Count];
        for (int i = 0; i < r.Length; i++) r[i] = Number(parts[i], $"{where}[{i}]", min, max);
        return r;
    }

    /// <summary>
    /// The second number is the world's z but lands in the vector's y, so every y of a ground point
    /// in this class is a z: [10, -5] becomes x 10, y -5.
    /// </summary>
    private static Vector2 Point(JsonElement e, string where)
    {
        var parts = e.ValueKind == JsonValueKind.Array ? Array(e, where) : null;
        if (parts is null || parts.Count != 2) throw new LayoutException($"{where} must be a point [x, z]");
        return new Vector2(Number(parts[0], where + "[0]", DataRanges.Coordinate), Number(parts[1], where + "[1]", DataRanges.Coordinate));
    }

    /// <summary>
    /// Returns its argument so that it can wrap Point in one expression. Zero in either part is
    /// refused too.
    /// </summary>
    private static Vector2 Positive(Vector2 v, string where)
    {
        if (v.x <= 0f || v.y <= 0f) throw new LayoutException($"{where} must be positive");
        return v;
    }

    private static Rect Area(JsonElement e, string where)
    {
        var p = Numbers(e, where, 4, -ValleyTerrain.FarExtent, ValleyTerrain.FarExtent);
        // The four numbers are a corner and its extent, not two corners: [-50, -40, 100, 80]
        // covers x from -50 to 50 and z from -40 to 40.
        if (p[2] < 20f || p[3] < 20f) throw new LayoutException($"{where}: width and depth must be at least 20");
        return new Rect(p[0], p[1], p[2], p[3]);
    }

    /// <summary>
    /// Upper, lower and start go to x, y and z of the vector in that order, each checked against
    /// the same Turn range.
    /// </summary>
    private static Vector3 Triple(JsonElement e, string where)
    {
        var parts = e.ValueKind == JsonValueKind.Array ? Array(e, where) : null;
        if (parts is null || parts.Count != 3) throw new LayoutException($"{where} must be three numbers [upper, lower, start]");
        return new Vector3(Number(parts[0], where + "[0]", DataRanges.Turn), Number(parts[1], where + "[1]", DataRanges.Turn), Number(parts[2], where + "[2]", DataRanges.Turn));
    }

    /// <summary>
    /// Channels run from 0 to 1, so a 0 to 255 colour is refused at its first channel above 1. A
    /// fourth number for alpha is refused as well.
    /// </summary>
    private static Color Colour(JsonElement e, string where)
    {
        var p = e.ValueKind == JsonValueKind.Array ? Array(e, where) : null;
        if (p is null || p.Count != 3) throw new LayoutException($"{where} must be a colour [r, g, b] (0..1 each)");
        return new Color(Number(p[0], where + "[0]", 0f, 1f), Number(p[1], where + "[1]", 0f, 1f), Number(p[2], where + "[2]", 0f, 1f));
    }

    /// <summary>
    /// Appends to the caller's list without clearing it. An empty list is accepted, so a caller
    /// that needs a minimum, like the riverbed or the road, has to test the count afterwards.
    /// </summary>
    private static void Points(JsonElement e, string where, List<Vector2> into)
    {
        var parts = Array(e, where);
        if (parts.Count > MaxPoints) throw new LayoutException($"{where} lists {parts.Count} points, more than {MaxPoints}");
        for (int i = 0; i < parts.Count; i++) into.Add(Point(parts[i], $"{where}[{i}]"));
    }

    private static void ReadFiringPoints(JsonElement e, string where, List<FiringPointSpec> into)
    {
        var parts = Array(e, where);
        if (parts.Count > MaxPoints) throw new LayoutException($"{where} lists {parts.Count} points, more than {MaxPoints}");
        for (int i = 0; i < parts.Count; i++)
        {
            string at = $"{where}[{i}]";
            var item = parts[i];
            // a bare point is a blocker
            if (item.ValueKind != JsonValueKind.Object)
            {
                into.Add(new FiringPointSpec { At = Point(item, at) });
                continue;
            }
            var p = new FiringPointSpec { At = Point(Required(item, "at", at), at + ".at") };
            // An object without "kind" is a blocker too, the same as a bare point.
            string kind = "blocker";
            if (Optional(item, "kind") is { } k)
            {
                if (k.ValueKind != JsonValueKind.String) throw new LayoutException($"{at}.kind must be a text");
                kind = k.GetString() ?? "";
            }
            if (kind == "pillar")
            {
                // A pillar without its second point cannot be used, so it throws. For a blocker
                // "step_out" is not read at all, even when the file has one.
                if (Optional(item, "step_out") is not { } so) throw new LayoutException($"{at} (pillar) needs \"step_out\", where the soldier steps out to fire");
                p.StepOut = Point(so, at + ".step_out");
            }
            else if (kind != "blocker") throw new LayoutException($"{at}.kind \"{kind}\" is not blocker or pillar");
            into.Add(p);
        }
    }

    /// <summary>
    /// MaxPoints limits the number of routes here and, through Points, the number of points in each
    /// one. An empty route passes these checks.
    /// </summary>
    private static void Routes(JsonElement e, string where, List<List<Vector2>> into)
    {
        var parts = Array(e, where);
        if (parts.Count > MaxPoints) throw new LayoutException($"{where} lists {parts.Count} routes, more than {MaxPoints}");
        for (int i = 0; i < parts.Count; i++)
        {
            var route = new List<Vector2>();
            Points(parts[i], $"{where}[{i}]", route);
            into.Add(route);
        }
    }

    private static string FirstSentence(string message)
    {
        // Library messages often go on with position details after the first sentence: "'x' is
        // invalid. LineNumber: 0" is cut to "'x' is invalid". Without a ". " inside, the whole
        // message is kept and only its closing full stops are dropped, so that it fits inside the
        // brackets of the caller's message.
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message.TrimEnd('.');
    }
}
