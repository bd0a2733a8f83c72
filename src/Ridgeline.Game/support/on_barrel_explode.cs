using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// An explosive barrel or a destructible building of the environment, tagged "explosion_barrel". A
/// bullet sets a barrel off at once; a building takes 15 bullets. A rocket blasts either at once. The
/// blast leaves its debris and fire behind, kills the soldiers within 6 units, alarms every soldier of
/// the level, plays the blast sound, switches the music to the alarm track and removes the object.
/// </summary>
public class on_barrel_explode : Behaviour
{
    public const float HitDamage = 100f;
    public const float WoundDamage = 50f;
    public const int AlarmMusic = 2;

    /// <summary>What the blast leaves behind (debris, fire); one blast check runs per entry.</summary>
    public List<Template?> destroy_templates = new() { null, null };
    /// <summary>The effect of every bullet hit.</summary>
    public Template? barrel_explosion;
    public bool is_building;

    private float health = 1500f;
    private float min_explode_distance = 6f;
    private float max_explode_distance = 6f;
    private bool blasted;
    private readonly List<GameObject> _soldiers = new();

    /// <summary>Health left: a building blasts when it reaches 0.</summary>
    public float Health => health;

    /// <summary>True from the moment of the blast until the object is gone.</summary>
    public bool Blasted => blasted;

    protected override void Start()
    {
        transform.SetParent(null, true);
    }

    /// <summary>A player bullet arrived.</summary>
    public void explode_barrel()
    {
        if (blasted) return;
        if (barrel_explosion is not null) Instantiate(barrel_explosion, transform.position, Quaternion.identity);
        health -= HitDamage;
        if (!is_building || health <= 0f) Blast();
    }

    /// <summary>A player rocket arrived: the blast at once, barrel or building.</summary>
    public void explode_barrel_rocket()
    {
        if (blasted) return;
        Blast();
    }

    private void Blast()
    {
        blasted = true;
        var at = transform.position;
        if (destroy_templates is null || destroy_templates.Count == 0)
        {
            Debug.LogError("on_barrel_explode: " + name + " has no destroy_templates; it blasts and leaves nothing");
            StartCoroutine(check_and_strike());
            return;
        }
        for (int i = 0; i < destroy_templates.Count; i++)
        {
            var t = destroy_templates[i];
            if (t is not null) Instantiate(t, at, Quaternion.identity);
            else Debug.Log("on_barrel_explode: entry " + i + " of destroy_templates of " + name + " is empty");
            StartCoroutine(check_and_strike());
        }
    }

    /// <summary>One frame after the blast: the soldiers near it die, every soldier is alarmed.</summary>
    public IEnumerator check_and_strike()
    {
        yield return null;
        var at = transform.position;
        string death = is_building ? "die_with_building" : "die_with_barrel_explosion";
        GameObject.FindGameObjectsWithTag("enemy_soldier", _soldiers);
        for (int i = 0; i < _soldiers.Count; i++)
        {
            var s = _soldiers[i];
            if (s is null || !s) continue;
            float d = Vector3.Distance(s.transform.position, at);
            if (d < min_explode_distance) s.SendMessage(death);
            else if (d < max_explode_distance) s.SendMessage("damage_is", WoundDamage, SendMessageOptions.RequireReceiver);
            s.SendMessage("start_shooting");
        }
        _soldiers.Clear();
        GameObject.FindWithTag("interactive_sound")?.SendMessage(is_building ? "building_blast_sound" : "barrel_shot_sound");
        GameObject.FindWithTag("ingame_music")?.SendMessage("change_music", AlarmMusic);
        Destroy(gameObject);
    }
}
