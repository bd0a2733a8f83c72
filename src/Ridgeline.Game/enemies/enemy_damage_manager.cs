using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A plain destructible: a float health pool, and its object is removed when it runs out.</summary>
public class enemy_damage_manager : Behaviour
{
    public float total_health = 100f;

    /// <summary>Takes the whole amount (no rounding); at 0 or below the object goes at once.</summary>
    public void damage_is(float damage_amount)
    {
        if (!float.IsFinite(damage_amount))
        {
            Debug.LogError($"enemy_damage_manager on '{name}': damage {damage_amount} is not a number; ignored");
            return;
        }
        total_health -= damage_amount;
        if (total_health <= 0f) Destroy(gameObject);
    }
}
