/*
 * Start resolves the end point and sets the navigation agent going, and Update polls the distance
 * until the humvee may stop and its weapon is told to fire. Hits through damage and the direct
 * explode call both end in Wreck, which counts the loss and removes the object. The is_destroyed
 * flag lets that happen only once.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A humvee that drives to its end point over the navigation mesh and stops a random 5 to 14 units
/// short of it, then opens fire. It takes damage through <see cref="damage"/>.
/// </summary>
public class humvee_controller : Behaviour
{
    public class_of_trans? start_pos_script;
    public class_of_trans? end_pos_script;
    public NavMeshAgent? agent;
    public int max_start_pos;
    public int max_end_pos;
    public bool is_moving;
    public Vector3 target_point;
    public int counter;
    public float stopping_distance;
    public bool is_destroyed;
    public int total_health = 100;
    public int my_pos_id = -1;
    public GameObject? weapon;
    public Template? destroyed_car;
    public Template? air_strike_explosion;

    /// <summary>
    /// Must arrive before Start, which uses the id as the index of the end point.
    /// </summary>
    public void set_spawn_id(int id) => my_pos_id = id;

    protected override void Start()
    {
        is_destroyed = false;
        start_pos_script = GameObject.FindWithTag("humvee_spawn_pos")?.GetComponent<class_of_trans>();
        end_pos_script = GameObject.FindWithTag("humvee_end_pos")?.GetComponent<class_of_trans>();
        max_start_pos = start_pos_script is null ? 0 : start_pos_script.trasn.Length;
        max_end_pos = end_pos_script is null ? 0 : end_pos_script.trasn.Length;
        agent = GetComponent<NavMeshAgent>();
        if (agent is null || max_end_pos == 0)
        {
            Debug.LogError($"humvee_controller on '{name}': {(agent is null ? "no navigation agent" : "no end point on \"humvee_end_pos\"")}; the humvee stays where it is");
            return;
        }
        // With 3 end points, id 2 is kept, while id 3 or the unset -1 becomes a random index from
        // 0 to 2.
        if (my_pos_id == -1 || my_pos_id >= max_end_pos) my_pos_id = Random.Range(0, max_end_pos);
        var end = end_pos_script!.trasn[my_pos_id];
        // An empty slot makes the humvee its own target, so it counts as arrived at the first
        // distance test.
        target_point = end != null ? end.position : transform.position;
        agent.SetDestination(target_point);
        agent.speed = Random.Range(7f, 9f);
        is_moving = true;
        stopping_distance = Random.Range(5, 15);
    }

    protected override void Update()
    {
        if (!is_moving) return;
        if (++counter < 5) return;
        counter = 0;
        // Straight-line distance, not the length of the remaining path.
        if (Vector3.Distance(transform.position, target_point) > stopping_distance) return;
        agent?.Stop();
        is_moving = false;
        weapon?.SendMessage("start_firing");
    }

    public void damage(int amount)
    {
        if (is_destroyed) return;
        total_health -= amount;
        // Exactly 0 survives: from 100, two hits of 50 leave it alive and the next positive hit
        // wrecks it.
        if (total_health >= 0) return;
        Wreck(true);
    }

    public void explode()
    {
        if (is_destroyed) return;
        Wreck(false);
    }

    private void Wreck(bool blast)
    {
        // Set before Destroy, which removes the object only at the end of the frame, so a second
        // hit in that frame is not counted.
        is_destroyed = true;
        GameManager.humvee_destroyed += 1;
        if (destroyed_car is not null) Instantiate(destroyed_car, transform.position, Quaternion.Euler(transform.localEulerAngles));
        if (blast && air_strike_explosion is not null) Instantiate(air_strike_explosion, transform.position, Quaternion.identity);
        Destroy(gameObject);
    }
}
