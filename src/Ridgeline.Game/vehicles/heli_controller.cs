using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The enemy attack helicopter. It flies to its post on the "heli_dest_pos" list (the one of its spawn
/// index, or a random one), turns to the player, opens fire with its mounted gun and hovers there until
/// it is shot down: an explosion, the blast sound and a burning wreck take its place.
/// </summary>
public class heli_controller : Behaviour
{
    /// <summary>Turn toward the post per frame while flying (a fixed share, not scaled by time).</summary>
    public const float FlyTurn = 0.03f;
    /// <summary>Turn toward the player per frame after arriving.</summary>
    public const float AimTurn = 0.06f;

    public int total_health = 2000;
    public int speed = 20;
    public int my_pos_id = -1;
    public Vector3 temp_target;
    public Transform? player;
    public bool flying = true;
    public bool need_rotation;
    public bool start_moving;
    public int counter;
    public bool is_destroyed;
    /// <summary>The mounted gun (an <see cref="enemy_weapon_controller"/>).</summary>
    public GameObject? weapon;
    public Template? air_strike_explosion;
    public Template? destroyed_heli_template;

    /// <summary>Named message from the spawner: the index of the spawn point, also the index of the post.</summary>
    public void my_spawn_id(int id) => my_pos_id = id;

    protected override void Start()
    {
        var p = GameObject.FindWithTag("Player");
        player = p is not null ? p.transform : null;
        var posts = GameObject.FindWithTag("heli_dest_pos")?.GetComponent<class_of_trans>();
        int count = posts is null ? 0 : posts.trasn.Length;
        if (count == 0)
        {
            Debug.LogError($"heli_controller on '{name}': no post on the object tagged \"heli_dest_pos\"; it hovers where it is");
            temp_target = transform.position;
        }
        else
        {
            if (my_pos_id == -1 || my_pos_id >= count) my_pos_id = Random.Range(0, count);
            var post = posts!.trasn[my_pos_id];
            temp_target = post != null ? post.position : transform.position;
        }
        flying = true;
        total_health = 2000;
    }

    protected override void Update()
    {
        if (flying)
        {
            transform.rotation = Quaternion.Slerp(transform.rotation, RoutePoints.Facing(transform.position, temp_target, transform.rotation), FlyTurn);
            transform.position += transform.forward * (speed * Time.deltaTime);
            need_rotation = true;
            counter++;
            if (counter >= 7 && Vector3.Distance(transform.position, temp_target) < 2f) flying = false;
            return;
        }
        if (!need_rotation || player is null || !player) return;
        var look = RoutePoints.Facing(transform.position, player.position, transform.rotation);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, AimTurn);
        var to = (player.position - transform.position).normalized;
        if (Vector3.Dot(transform.forward, to) <= 1f)
        {
            transform.rotation = look;
            need_rotation = false;
            if (weapon is not null)
            {
                start_moving = true;
                weapon.SendMessage("start_firing");
            }
        }
    }

    /// <summary>A hit: below 0 the helicopter is shot down (0 itself survives).</summary>
    public void damage_is(float amount)
    {
        if (is_destroyed) return;
        total_health -= (int)amount;
        if (total_health >= 0) return;
        is_destroyed = true;
        GameManager.heli_destroyed += 1;
        if (air_strike_explosion is not null) Instantiate(air_strike_explosion, transform.position, Quaternion.identity);
        GameObject.FindWithTag("interactive_sound")?.SendMessage("barrel_shot_sound");
        if (destroyed_heli_template is not null) Instantiate(destroyed_heli_template, transform.position, transform.rotation);
        Destroy(gameObject);
    }

    /// <summary>Removes the helicopter at once, counted, with no explosion, wreck or sound.</summary>
    public void explode()
    {
        if (is_destroyed) return;
        is_destroyed = true;
        GameManager.heli_destroyed += 1;
        Destroy(gameObject);
    }
}
