using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

/// <summary>One sky of an environment: its gradient and clouds, and the colour of its light (ambient, fog and sun).</summary>
public sealed record SkyLook(string Name, Color Top, Color Horizon, Color Ground, float Clouds, float SunSize, Color Light);

/// <summary>
/// The look of an environment, read from its layout file: the set of skies a mission picks from and
/// how it picks ("sky_mode": random, random_after, public_seq or seq; "public_seq_array" per mission
/// number; "random_after_no"; "fog": use_fog or no_fog), and the decoration a slow machine sheds,
/// four lists of object paths under the environment's root ("Decoration/Scrub" is every "Scrub" in
/// every "Decoration"), the first list shed first.
/// </summary>
public sealed class EnvironmentLook
{
    public List<SkyLook> Skies = new();
    public start_effects Mode = start_effects.random;
    public List<int> PublicSeq = new();
    public int RandomAfterNo;
    public fog_checker Fog = fog_checker.use_fog;
    /// <summary>How strongly the skies' light colour lights the scene as ambient, and the sun's strength (the colour carries the tone).</summary>
    public float AmbientIntensity = 1f, SunIntensity = 1f;
    public List<string>[] Decoration = { new(), new(), new(), new() };

    public const string SkySetKey = "sky_set";
    public const string DecorationKey = "decoration_lists";

    /// <summary>Reads both parts from a layout's root object; a missing part stays empty, a bad one throws with what is wrong.</summary>
    public static EnvironmentLook Read(JsonElement root)
    {
        var look = new EnvironmentLook();
        if (root.TryGetProperty(SkySetKey, out var set)) look.ReadSkySet(set);
        if (root.TryGetProperty(DecorationKey, out var deco)) look.ReadDecoration(deco);
        return look;
    }

    private void ReadSkySet(JsonElement set)
    {
        if (set.ValueKind != JsonValueKind.Object) throw Bad($"{SkySetKey} must be an object");
        if (set.TryGetProperty("sky_mode", out var m))
            Mode = m.GetString() switch
            {
                "random" => start_effects.random,
                "random_after" => start_effects.random_after,
                "public_seq" => start_effects.public_seq,
                "seq" => start_effects.seq,
                var other => throw Bad($"{SkySetKey}.sky_mode \"{other}\" is not random, random_after, public_seq or seq"),
            };
        if (set.TryGetProperty("fog", out var f))
            Fog = f.GetString() switch
            {
                "use_fog" => fog_checker.use_fog,
                "no_fog" => fog_checker.no_fog,
                var other => throw Bad($"{SkySetKey}.fog \"{other}\" is not use_fog or no_fog"),
            };
        if (set.TryGetProperty("ambient_intensity", out var ai)) AmbientIntensity = Math.Clamp(Num(ai, $"{SkySetKey}.ambient_intensity"), 0f, 4f);
        if (set.TryGetProperty("sun_intensity", out var si)) SunIntensity = Math.Clamp(Num(si, $"{SkySetKey}.sun_intensity"), 0f, 8f);
        if (set.TryGetProperty("random_after_no", out var ra)) RandomAfterNo = Int(ra, $"{SkySetKey}.random_after_no");
        if (set.TryGetProperty("public_seq_array", out var seq))
        {
            int i = 0;
            foreach (var e in Items(seq, $"{SkySetKey}.public_seq_array")) PublicSeq.Add(Int(e, $"{SkySetKey}.public_seq_array[{i++}]"));
        }
        if (!set.TryGetProperty("skies", out var skies)) throw Bad($"{SkySetKey} has no skies");
        int k = 0;
        foreach (var s in Items(skies, $"{SkySetKey}.skies"))
        {
            string where = $"{SkySetKey}.skies[{k++}]";
            if (s.ValueKind != JsonValueKind.Object) throw Bad($"{where} must be an object");
            Skies.Add(new SkyLook(
                s.TryGetProperty("name", out var n) ? n.GetString() ?? where : where,
                Colour(Need(s, "top", where), where + ".top"),
                Colour(Need(s, "horizon", where), where + ".horizon"),
                Colour(Need(s, "ground", where), where + ".ground"),
                s.TryGetProperty("clouds", out var c) ? Clamp01(Num(c, where + ".clouds")) : 0.3f,
                s.TryGetProperty("sun_size", out var ss) ? Math.Clamp(Num(ss, where + ".sun_size"), 0f, 0.2f) : 0.04f,
                Colour(Need(s, "light", where), where + ".light")));
        }
        if (Skies.Count == 0) throw Bad($"{SkySetKey}.skies is empty");
        for (int i = 0; i < PublicSeq.Count; i++)
        {
            int v = PublicSeq[i];
            bool ok = v >= 0 && v < Skies.Count || (v == -1 && Mode == start_effects.public_seq);
            if (!ok) throw Bad($"{SkySetKey}.public_seq_array[{i}] is {v}, not one of the {Skies.Count} skies" + (v == -1 ? " (-1 means a random sky only in public_seq)" : ""));
        }
    }

    private void ReadDecoration(JsonElement deco)
    {
        var lists = Items(deco, DecorationKey);
        if (lists.Count > 4) throw Bad($"{DecorationKey} holds {lists.Count} lists; there are four at most");
        for (int i = 0; i < lists.Count; i++)
        {
            int k = 0;
            foreach (var p in Items(lists[i], $"{DecorationKey}[{i}]"))
            {
                var path = p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                if (string.IsNullOrWhiteSpace(path)) throw Bad($"{DecorationKey}[{i}][{k}] must be an object path");
                Decoration[i].Add(path);
                k++;
            }
        }
    }

    // ---- dressing a built environment ----

    /// <summary>
    /// Puts the sky chooser (with the sky set, the sun and the fog mode) and the decoration shedder on
    /// the environment's root. A decoration path that matches nothing logs once.
    /// </summary>
    public void Dress(GameObject root, Light? sun)
    {
        if (Skies.Count > 0)
        {
            var meta = root.AddComponent<env_start_meta>();
            foreach (var s in Skies)
            {
                meta.skyboxes.Add(SkyMaterial(s));
                meta.ambient_color.Add(s.Light);
            }
            meta.start_effects_type = Mode;
            meta.public_seq_array.AddRange(PublicSeq);
            meta.random_after_no = RandomAfterNo;
            meta.fog_value = Fog;
            meta.dir_light = sun;
            RenderSettings.ambientIntensity = AmbientIntensity;
            if (sun is not null) sun.intensity = SunIntensity;
        }
        var opt = root.AddComponent<level_optimizer>();
        var lists = new[] { opt.list1, opt.list2, opt.list3, opt.list4 };
        for (int i = 0; i < 4; i++)
            foreach (var path in Decoration[i])
            {
                int before = lists[i].Count;
                Collect(root.transform, path, lists[i]);
                if (lists[i].Count == before) Debug.LogWarning($"{root.name}: decoration \"{path}\" (list {i + 1}) matches nothing in the environment");
            }
    }

    /// <summary>The sky material of a look.</summary>
    public static Material SkyMaterial(SkyLook s)
    {
        var m = Material.Sky(s.Top, s.Horizon, s.Ground, s.Name);
        m.SetFloat("_Clouds", s.Clouds);
        m.SetFloat("_SunSize", s.SunSize);
        return m;
    }

    /// <summary>Every object at <paramref name="path"/> (names split by '/') below <paramref name="root"/>.</summary>
    public static void Collect(Transform root, string path, List<GameObject?> into)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var level = new List<Transform> { root };
        foreach (var n in names)
        {
            var next = new List<Transform>();
            foreach (var t in level)
                for (int c = 0; c < t.childCount; c++)
                    if (t.GetChild(c).name == n) next.Add(t.GetChild(c));
            level = next;
        }
        if (names.Length == 0) return;
        foreach (var t in level) into.Add(t.gameObject);
    }

    // ---- reading ----

    private static VillageLayout.LayoutException Bad(string m) => new(m);

    private static JsonElement Need(JsonElement o, string name, string where) =>
        o.TryGetProperty(name, out var v) ? v : throw Bad($"{where} has no {name}");

    private static List<JsonElement> Items(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Bad($"{where} must be a list");
        var r = new List<JsonElement>();
        foreach (var x in e.EnumerateArray()) r.Add(x);
        return r;
    }

    private static float Num(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Bad($"{where} must be a number");

    private static int Int(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Bad($"{where} must be a whole number");

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    private static Color Colour(JsonElement e, string where)
    {
        var items = Items(e, where);
        if (items.Count != 3) throw Bad($"{where} must be [r, g, b]");
        float r = Num(items[0], where), g = Num(items[1], where), b = Num(items[2], where);
        if (r < 0f || r > 1f || g < 0f || g > 1f || b < 0f || b > 1f)
            throw Bad($"{where} ({r.ToString(CultureInfo.InvariantCulture)}, {g.ToString(CultureInfo.InvariantCulture)}, {b.ToString(CultureInfo.InvariantCulture)}) must lie in 0..1");
        return new Color(r, g, b);
    }
}
