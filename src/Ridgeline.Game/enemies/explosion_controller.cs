using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The blast of an enemy rocket, on the rocket's own object. <see cref="show_explosion"/> leaves the
/// explosion effect where the rocket is; <see cref="Active"/> does the same and removes the rocket.
/// A rocket blows up once: asking again (the contact sends both messages) adds no second blast.
/// </summary>
public class explosion_controller : Behaviour
{
    /// <summary>The explosion effect left where the rocket blows up.</summary>
    public Template? explosion;
    /// <summary>Seconds of game time the effect stays before it is removed; 0 leaves it to itself.</summary>
    public float explosion_life = 3f;
    /// <summary>The effect has been shown.</summary>
    public bool exploded;

    /// <summary>Leaves the explosion effect at the rocket's position (once).</summary>
    public void show_explosion()
    {
        if (exploded) return;
        exploded = true;
        if (explosion is null)
        {
            Debug.LogError("explosion_controller on " + name + ": no explosion effect set, the rocket blows up unseen");
            return;
        }
        var blast = Instantiate(explosion, transform.position, Quaternion.identity);
        if (explosion_life > 0f) Destroy(blast, explosion_life);
    }

    /// <summary>The rocket explodes and is removed.</summary>
    public void Active()
    {
        show_explosion();
        Destroy(gameObject);
    }

    /// <summary>
    /// A rocket told to blow up on contact is removed by its explosion component; one made without it
    /// would hang in the air, so it is logged and removed here.
    /// </summary>
    internal static void RemoveIfMissing(Behaviour rocket)
    {
        if (rocket.GetComponent<explosion_controller>() is not null) return;
        Debug.LogError(rocket.GetType().Name + " on " + rocket.name + ": the rocket has no explosion_controller; removed without a blast");
        Destroy(rocket.gameObject);
    }
}
