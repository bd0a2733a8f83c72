using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Decides when a shot becomes the golden bullet: exactly one living soldier is left. One instance
/// serves the whole game; the golden bullet's sounds read <see cref="is_sound_on"/>.
/// </summary>
public class bullet_manager : Singleton<bullet_manager>
{
    /// <summary>Kept for the designer; the kill camera deals a fixed amount of its own.</summary>
    public float bullet_damage_capacity = 100f;
    public bool is_sound_on = true;
    /// <summary>The tag of the actors counted for the golden bullet.</summary>
    public string enemy_tag = "enemy_soldier";

    private readonly List<GameObject> _found = new();

    public static bullet_manager Instance
    {
        get => mInstance;
        set => mInstance = value;
    }

    /// <summary>True exactly when one active object carries <see cref="enemy_tag"/>.</summary>
    public bool should_golden_bullet()
    {
        if (string.IsNullOrEmpty(enemy_tag)) return false;
        if (GameObject.FindWithTag(enemy_tag) is null) return false;
        GameObject.FindGameObjectsWithTag(enemy_tag, _found);
        bool last = _found.Count == 1;
        _found.Clear();
        return last;
    }

    public void set_enemy_tag(string value)
    {
        if (string.IsNullOrEmpty(value)) return;
        enemy_tag = value;
    }

    public void set_bullet_damage_capacity(float value) => bullet_damage_capacity = value;
}
