using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The enemy humvee. The spawner creates it at a humvee spawn point and sends it set_spawn_id; it
/// drives straight to the end point of that index with its wheels turning and its gun silent, stops
/// within <see cref="distance_check"/> of it and lets the gun fire at the player until it is destroyed.
/// <see cref="AssignPosition"/> sends it back (and forth again) after a 5 s halt.
/// </summary>
public class Humvee_Mover : Behaviour
{
    /// <summary>Turn toward the next point per frame (a fixed share, not scaled by time).</summary>
    public const float Turn = 0.03f;

    public int total_health = 500;
    public int speed = 15;
    public float distance_check = 2f;
    public bool canProceed = true;
    public bool can_shoot;
    public bool is_forward = true;
    public int my_pos_id;
    public Transform? nextposition;
    public class_of_trans? start_pos;
    public class_of_trans? end_pos;
    /// <summary>The wheel spinners; stopped on arrival.</summary>
    public List<rotate> tires = new();
    /// <summary>The mounted gun.</summary>
    public GameObject? weapon;
    public enemy_weapon_controller? weapon_script;
    public Template? air_strike_explosion;
    public Template? Destroyed_Humvee;
    public bool is_destroyed;

    private readonly WaitForSeconds _halt = new(5f);

    /// <summary>Named message from the spawner, right after the copy is made: the first trip begins.</summary>
    public void set_spawn_id(int id)
    {
        my_pos_id = id;
        is_forward = true;
        FindLists();
        nextposition = Point(end_pos, my_pos_id, "humvee_end_pos");
        canProceed = true;
    }

    protected override void Start()
    {
        is_destroyed = false;
        speed = 4;
        FindLists();
        weapon_script = weapon is not null ? weapon.GetComponent<enemy_weapon_controller>() : null;
        if (weapon_script is null) Debug.LogError($"Humvee_Mover on '{name}': no enemy_weapon_controller on its weapon; the humvee cannot fire");
        total_health = 2000;
    }

    protected override void Update()
    {
        if (!canProceed) return;
        SetGun(false);
        if (nextposition is null || !nextposition) return;
        var target = nextposition.position;
        transform.position = Vector3.MoveTowards(transform.position, target, speed * Time.deltaTime);
        var flat = new Vector3(target.x, transform.position.y, target.z);
        transform.rotation = Quaternion.Slerp(transform.rotation, RoutePoints.Facing(transform.position, flat, transform.rotation), Turn);
        if (Vector3.Distance(transform.position, target) >= distance_check) return;
        for (int i = 0; i < tires.Count; i++) if (tires[i] is not null) tires[i].enabled = false;
        SetGun(true);
        canProceed = false;
    }

    /// <summary>The return trip (or the next trip out), after a 5 s halt.</summary>
    public void AssignPosition()
    {
        FindLists();
        if (is_forward)
        {
            nextposition = Point(start_pos, my_pos_id, "humvee_spawn_pos");
            is_forward = false;
        }
        else
        {
            nextposition = Point(end_pos, my_pos_id, "humvee_end_pos");
            is_forward = true;
        }
        StartCoroutine(MoveWithDelay());
    }

    public IEnumerator MoveWithDelay()
    {
        yield return _halt;
        SetGun(false);
        canProceed = true;
    }

    /// <summary>A hit: below 0 the humvee is destroyed (0 itself survives).</summary>
    public void damage_is(float amount)
    {
        if (is_destroyed) return;
        total_health -= (int)amount;
        if (total_health >= 0) return;
        GameObject.FindWithTag("interactive_sound")?.SendMessage("barrel_shot_sound");
        is_destroyed = true;
        GameManager.humvee_destroyed += 1;
        if (air_strike_explosion is not null)
        {
            if (Destroyed_Humvee is not null) Instantiate(Destroyed_Humvee, transform.position, Quaternion.identity).transform.rotation = transform.rotation;
            Instantiate(air_strike_explosion, transform.position, Quaternion.identity);
        }
        Destroy(gameObject);
    }

    /// <summary>Removes the humvee at once, uncounted, with no wreck or sound.</summary>
    public void explode()
    {
        if (is_destroyed) return;
        is_destroyed = true;
        Destroy(gameObject);
    }

    private void SetGun(bool on)
    {
        can_shoot = on;
        if (weapon_script is not null) weapon_script.can_fire = on;
    }

    private void FindLists()
    {
        if (start_pos is null) start_pos = GameObject.FindWithTag("humvee_spawn_pos")?.GetComponent<class_of_trans>();
        if (end_pos is null) end_pos = GameObject.FindWithTag("humvee_end_pos")?.GetComponent<class_of_trans>();
    }

    private Transform? Point(class_of_trans? list, int index, string tag)
    {
        if (list is not null && index >= 0 && index < list.trasn.Length && list.trasn[index] != null) return list.trasn[index];
        Debug.LogError($"Humvee_Mover on '{name}': no point {index} on the object tagged \"{tag}\"; the humvee stays where it is");
        return null;
    }
}
