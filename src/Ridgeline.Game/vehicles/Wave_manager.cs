using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// On the root of an environment (tagged "env") whose enemies stand pre-placed in groups: places the
/// environment's watch towers, and switches on the next group each time the player's moving vantage
/// point sets out for a waypoint, or each time a next wave is asked for.
/// </summary>
public class Wave_manager : Behaviour
{
    /// <summary>Pre-placed enemy groups, inactive in the scene, switched on in order.</summary>
    public List<GameObject?> wave = new();
    /// <summary>Watch towers to place.</summary>
    public List<Template?> tower = new();
    /// <summary>Where towers may stand (position and rotation).</summary>
    public List<Transform?> tower_pos = new() { null, null, null };
    /// <summary>Markers kept with the environment; the behaviour does not use them.</summary>
    public List<GameObject?> level_fail_gizmo = new();

    /// <summary>Next group to switch on.</summary>
    public int wave_count;
    /// <summary>A group may be switched on.</summary>
    public bool have_wave = true;
    /// <summary>Groups switched on by <see cref="enable_next_wave"/>.</summary>
    public int gizmo_counter;

    protected override void Start()
    {
        int i = Random.Range(0, tower_pos.Count);
        foreach (var t in tower)
        {
            if (t is not null && i < tower_pos.Count)
            {
                var at = tower_pos[i];
                if (at != null) Instantiate(t, at.position, at.rotation);
                else Debug.LogError($"Wave_manager on '{name}': tower_pos[{i}] is empty; tower {t.name} is not placed");
                i++;
            }
            if (i >= tower_pos.Count) i = 0;
        }
    }

    /// <summary>The vantage point set out for a new waypoint: switch on the next group.</summary>
    public void show_enemy()
    {
        if (wave_count >= wave.Count) return;
        var group = wave[wave_count];
        if (group == null) return;
        group.SetActive(true);
        have_wave = true;
        wave_count++;
    }

    /// <summary>A next wave is asked for: switch on the next group, or report that none is left.</summary>
    public void enable_next_wave()
    {
        if (wave.Count == 0 || wave_count >= wave.Count)
        {
            GameManager.waves_completed = true;
            return;
        }
        var group = wave[wave_count];
        // an empty entry blocks the sequence: later requests do nothing
        if (group == null || !have_wave) return;
        group.SetActive(true);
        wave_count++;
        var voice = GameObject.FindWithTag("interactive_sound");
        if (voice is not null) voice.SendMessage("play_wave_sound");
        gizmo_counter++;
        var player = GameObject.FindWithTag("Player");
        if (player is not null) player.SendMessage("increase_speed");
    }
}
