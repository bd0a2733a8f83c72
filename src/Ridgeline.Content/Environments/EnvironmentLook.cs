using System;
using System.Collections.Generic;
using System.Text.Json;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

/// <summary>
/// How a mission picks among its environment's skies, read from the layout's optional "sky_mode":
/// { "mode": random | random_after | public_seq | seq, "public_seq_array": [sky per mission number],
/// "random_after_no": N, "fog": use_fog | no_fog, "ambient_intensity", "sun_intensity" }. Each sky's
/// "light" colour (its ambient sky colour when not given) lights the scene as ambient, and tints the
/// fog and, in random_after, the sun; the two intensities scale that one colour for the ambient and
/// the sun. Without "sky_mode" the level's own sky stays.
/// </summary>
public sealed class EnvironmentLook
{
    public start_effects Mode = start_effects.random;
    public List<int> PublicSeq = new();
    public int RandomAfterNo;
    public fog_checker Fog = fog_checker.use_fog;
    public float AmbientIntensity = 1f, SunIntensity = 1f;

    public const string Key = "sky_mode";

    /// <summary>The choice in a layout's root object, or null when it has none; a bad one throws with what is wrong.</summary>
    public static EnvironmentLook? Read(JsonElement root, int skies)
    {
        if (!root.TryGetProperty(Key, out var set)) return null;
        if (set.ValueKind != JsonValueKind.Object) throw Bad($"{Key} must be an object");
        var look = new EnvironmentLook();
        if (set.TryGetProperty("mode", out var m))
            look.Mode = m.GetString() switch
            {
                "random" => start_effects.random,
                "random_after" => start_effects.random_after,
                "public_seq" => start_effects.public_seq,
                "seq" => start_effects.seq,
                var other => throw Bad($"{Key}.mode \"{other}\" is not random, random_after, public_seq or seq"),
            };
        if (set.TryGetProperty("fog", out var f))
            look.Fog = f.GetString() switch
            {
                "use_fog" => fog_checker.use_fog,
                "no_fog" => fog_checker.no_fog,
                var other => throw Bad($"{Key}.fog \"{other}\" is not use_fog or no_fog"),
            };
        if (set.TryGetProperty("ambient_intensity", out var ai)) look.AmbientIntensity = Math.Clamp(Num(ai, $"{Key}.ambient_intensity"), 0f, 4f);
        if (set.TryGetProperty("sun_intensity", out var si)) look.SunIntensity = Math.Clamp(Num(si, $"{Key}.sun_intensity"), 0f, 8f);
        if (set.TryGetProperty("random_after_no", out var ra)) look.RandomAfterNo = Int(ra, $"{Key}.random_after_no");
        if (set.TryGetProperty("public_seq_array", out var seq))
        {
            if (seq.ValueKind != JsonValueKind.Array) throw Bad($"{Key}.public_seq_array must be a list");
            int i = 0;
            foreach (var e in seq.EnumerateArray()) look.PublicSeq.Add(Int(e, $"{Key}.public_seq_array[{i++}]"));
        }
        // an empty sky list is the layout's own problem, reported by it
        for (int i = 0; skies > 0 && i < look.PublicSeq.Count; i++)
        {
            int v = look.PublicSeq[i];
            bool ok = v >= 0 && v < skies || (v == -1 && look.Mode == start_effects.public_seq);
            if (!ok) throw Bad($"{Key}.public_seq_array[{i}] is {v}, not one of the {skies} skies" + (v == -1 ? " (-1 means a random sky only in public_seq)" : ""));
        }
        return look;
    }

    public EnvironmentLook Clone()
    {
        var c = (EnvironmentLook)MemberwiseClone();
        c.PublicSeq = new List<int>(PublicSeq);
        return c;
    }

    /// <summary>Mission <paramref name="level"/> gets sky <paramref name="sky"/> whatever the mode was; the others keep theirs where the mode allows.</summary>
    public void PinSky(int level, int sky)
    {
        if (level < 0) return;
        // in public_seq, -1 entries draw a random sky as the random modes do
        if (Mode != start_effects.public_seq)
        {
            for (int i = 0; i < PublicSeq.Count; i++)
                if (Mode != start_effects.random_after || i > RandomAfterNo) PublicSeq[i] = -1;
            Mode = start_effects.public_seq;
        }
        while (PublicSeq.Count <= level) PublicSeq.Add(-1);
        PublicSeq[level] = sky;
    }

    /// <summary>Puts the sky chooser, with every sky of the layout, on the environment's root.</summary>
    public void Dress(GameObject root, IReadOnlyList<SkySpec> skies, Light? sun)
    {
        var meta = root.AddComponent<env_start_meta>();
        for (int i = 0; i < skies.Count; i++)
        {
            var s = skies[i];
            var m = Material.Sky(s.Zenith, s.Horizon, s.Below, $"{root.name} sky {i}");
            m.SetFloat("_Clouds", s.Clouds);
            m.SetFloat("_SunSize", s.SunSize);
            meta.skyboxes.Add(m);
            meta.ambient_color.Add(s.Light ?? s.AmbientSky);
        }
        meta.start_effects_type = Mode;
        meta.public_seq_array.AddRange(PublicSeq);
        meta.random_after_no = RandomAfterNo;
        meta.fog_value = Fog;
        meta.dir_light = sun;
        RenderSettings.ambientIntensity = AmbientIntensity;
        if (sun is not null) sun.intensity = SunIntensity;
    }

    private static LayoutReader.LayoutException Bad(string m) => new(m);

    private static float Num(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Bad($"{where} must be a number");

    private static int Int(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Bad($"{where} must be a whole number");
}
