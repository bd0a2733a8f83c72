using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The blast of the player's rocket, on the object tagged "rocket_damage_controller". Where a rocket
/// lands it shows the explosion and, a frame later, kills the soldiers closer than
/// <see cref="min_explode_distance"/> and wounds those closer than <see cref="max_explode_distance"/>.
/// </summary>
public class rocket_damage_controller : Behaviour
{
    public const float KillDamage = 1500f;
    public const float WoundDamage = 50f;

    public Template? explosion;
    public float min_explode_distance;
    public float max_explode_distance = 15f;

    private readonly List<GameObject> _soldiers = new();

    /// <summary>A rocket landed where <paramref name="at"/> stands.</summary>
    public void rocket_hit(Transform at)
    {
        if (at is null || !at)
        {
            Debug.LogError("rocket_damage_controller: rocket_hit without a position");
            return;
        }
        rocket_hit(at.position);
    }

    /// <summary>A rocket landed at <paramref name="position"/>.</summary>
    public void rocket_hit(Vector3 position)
    {
        transform.position = position;
        if (explosion is not null) Instantiate(explosion, position, Quaternion.identity);
        else Debug.Log("rocket_damage_controller: no explosion template");
        StartCoroutine(check_and_strike(position));
    }

    /// <summary>One frame after the impact: damage by distance to it.</summary>
    public IEnumerator check_and_strike(Vector3 blast)
    {
        yield return null;
        GameObject.FindGameObjectsWithTag("enemy_soldier", _soldiers);
        for (int i = 0; i < _soldiers.Count; i++)
        {
            var s = _soldiers[i];
            if (s is null || !s) continue;
            float d = Vector3.Distance(s.transform.position, blast);
            if (d < min_explode_distance) s.SendMessage("damage_is", KillDamage, SendMessageOptions.RequireReceiver);
            else if (d < max_explode_distance) s.SendMessage("damage_is", WoundDamage, SendMessageOptions.DontRequireReceiver);
        }
        _soldiers.Clear();
    }
}
