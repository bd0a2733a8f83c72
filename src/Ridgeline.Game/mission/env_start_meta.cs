using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>How <see cref="env_start_meta"/> chooses the mission's sky.</summary>
public enum start_effects { random = 0, random_after = 1, public_seq = 2, seq = 3 }

/// <summary>Whether <see cref="env_start_meta"/> sets the fog.</summary>
public enum fog_checker { use_fog = 0, no_fog = 1 }

/// <summary>
/// Dresses the environment for the mission before play: one of its skies, with that sky's colour as
/// the ambient light (and the fog's and, in one mode, the sun's colour), and a fog density drawn from
/// a narrow range. <see cref="start_effects_type"/> says how the sky is chosen: at random, from
/// <see cref="public_seq_array"/> (a mission's entry, −1 for a random one), from the list up to
/// <see cref="random_after_no"/> and at random after it, or not at all.
/// </summary>
public class env_start_meta : Behaviour
{
    public List<Material?> skyboxes = new();
    /// <summary>The ambient light (and fog and sun colour) of the sky with the same index.</summary>
    public List<Color> ambient_color = new();
    /// <summary>The sky index of each mission number.</summary>
    public List<int> public_seq_array = new();
    /// <summary>The last mission that follows <see cref="public_seq_array"/> in <see cref="start_effects.random_after"/>.</summary>
    public int random_after_no;
    public start_effects start_effects_type;
    public fog_checker fog_value;
    public Light? dir_light;

    private float fog_intial_value = 0.002f;
    private float fog_final_value = 0.003f;

    /// <summary>The lowest fog density (an environment that asks for little fog gets it).</summary>
    public float lowest_fog => fog_intial_value;
    /// <summary>The highest fog density.</summary>
    public float highest_fog => fog_final_value;

    /// <summary>The sky chosen for this mission (-1 before the choice or in <see cref="start_effects.seq"/>).</summary>
    public int chosen_sky { get; private set; } = -1;

    /// <summary>The trilight ambient's horizon and ground, as parts of its sky colour.</summary>
    private const float EquatorShare = 0.85f, GroundShare = 0.62f;

    protected override void Start()
    {
        int level = GameManager.level_no;
        int i = skyboxes.Count > 0 ? Random.Range(0, skyboxes.Count) : 0;
        switch (start_effects_type)
        {
            case start_effects.public_seq:
                if (level >= 0 && level < public_seq_array.Count && public_seq_array[level] != -1) i = public_seq_array[level];
                ApplySky(i);
                if (fog_value == fog_checker.use_fog && TryColour(i, out var fogColour))
                {
                    RenderSettings.fogColor = fogColour;
                    RenderSettings.fogDensity = Random.Range(fog_intial_value, fog_final_value);
                }
                return;
            case start_effects.random_after:
                if (level <= random_after_no && level >= 0 && level < public_seq_array.Count)
                {
                    int entry = public_seq_array[level];
                    if (entry >= 0 && entry < skyboxes.Count) i = entry;
                    else Debug.LogWarning($"env_start_meta on '{name}': mission {level} asks for sky {entry}, which is not one of the {skyboxes.Count} skies; a random one is used");
                }
                ApplySky(i);
                if (dir_light is not null && TryColour(i, out var sunColour)) dir_light.color = sunColour;
                FogStep(i);
                return;
            case start_effects.random:
                ApplySky(i);
                FogStep(i);
                return;
            default:
                return;
        }
    }

    /// <summary>A fresh fog density in the range, when this environment uses fog.</summary>
    public void fog_settings()
    {
        if (fog_value == fog_checker.use_fog) RenderSettings.fogDensity = Random.Range(fog_intial_value, fog_final_value);
    }

    private void ApplySky(int i)
    {
        chosen_sky = i;
        if (i >= 0 && i < skyboxes.Count && skyboxes[i] is { } sky) RenderSettings.skybox = sky;
        if (!TryColour(i, out var c)) return;
        RenderSettings.ambientLight = c;
        if (RenderSettings.ambientMode == AmbientMode.Trilight)
        {
            RenderSettings.ambientEquatorColor = new Color(c.r * EquatorShare, c.g * EquatorShare, c.b * EquatorShare);
            RenderSettings.ambientGroundColor = new Color(c.r * GroundShare, c.g * GroundShare, c.b * GroundShare);
        }
    }

    private void FogStep(int i)
    {
        if (fog_value != fog_checker.use_fog) return;
        if (TryColour(i, out var c)) RenderSettings.fogColor = c;
        RenderSettings.fogDensity = Random.Range(fog_intial_value, fog_final_value);
        var env = GameObject.FindWithTag("env");
        var start = env is null ? null : env.GetComponent<array_start_pos>();
        if (start is not null && start.should_not_fog) RenderSettings.fogDensity = fog_intial_value;
    }

    private bool TryColour(int i, out Color c)
    {
        if (i >= 0 && i < ambient_color.Count) { c = ambient_color[i]; return true; }
        c = default;
        Debug.LogWarning($"env_start_meta on '{name}': sky {i} has no colour ({ambient_color.Count} colours); the light is left as it was");
        return false;
    }
}
