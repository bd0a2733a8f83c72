using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The damage value a physical projectile of the player carries to the soldier it touches.
/// </summary>
public interface IProjectileDamage
{
    int damage_value { get; }
}

/// <summary>
/// The clip-animated soldier, in one component: health with a health bar, a firing clip that loops
/// and fires one bullet per loop, death by clip, and the optional parachute descent. A paratrooper
/// starts 50 units above its landing point, comes down on every fifth frame and starts firing 0.5 s
/// after it lands; an ordinary one waits in its opening clip until the alarm (start_shooting).
/// Clips by index in <see cref="animations"/>: 4 death, 5 firing loop, 6 death by explosion, 7 opening.
/// It carries the tag "enemy_soldier" and counts its kill like every soldier; it is removed 4 s after
/// it dies.
/// </summary>
public class enemy_controller : Behaviour
{
    public const int DeathClip = 4;
    public const int FiringClip = 5;
    public const int ExplosionDeathClip = 6;
    public const int OpeningClip = 7;
    /// <summary>How far above its landing point a paratrooper starts.</summary>
    public const float DropHeight = 50f;
    /// <summary>Descent step per second of frame time, taken on every fifth frame only.</summary>
    public const float DescentSpeed = 45f;
    /// <summary>Reach of a neighbour's blast, and what it costs.</summary>
    public const float BlastRadius = 15f;
    public const int BlastDamage = 100;
    /// <summary>A projectile above this damage also blasts every other soldier.</summary>
    public const int HeavyProjectile = 80;
    /// <summary>What a projectile that carries no damage value costs.</summary>
    public const int DefaultProjectileDamage = 50;
    public const float RemoveDelay = 4f;

    public int health_value = 100;
    public bool is_dead;
    public bool is_soldier_dead;
    public bool is_running;
    public bool is_paratrooper;
    /// <summary>Clip names by index (see the class notes).</summary>
    public string[] animations = System.Array.Empty<string>();
    /// <summary>The clip player.</summary>
    public Animation? anim;
    public string current_animation = "";
    public Vector3 player_pos;
    /// <summary>The main camera: centre of the random aim.</summary>
    public Transform? cam_transform;
    public Vector3 target_point;
    /// <summary>Enemy bullet template (carries enemy_bullet_mover).</summary>
    public Template? bullet;
    public Transform? bullet_fire_pos;
    /// <summary>Blood effect at each hit.</summary>
    public Template? blood;
    public Transform? blood_ins_pos;
    public Template? air_strike_explosion;
    public GameObject? arrow_ptr;
    /// <summary>The health bar object (receives change_health).</summary>
    public GameObject? health_dis_contrl;
    public GameObject? parachute_obj;
    public InGameGUI? gui_script;
    public int bullet_count;
    public int counter;
    public int my_pos_id;

    private Rigidbody? _body;
    private bool _landing;
    private readonly List<GameObject> _soldiers = new();

    protected override void Awake()
    {
        if (!is_paratrooper) return;
        target_point = transform.position - new Vector3(0f, 0.3f, 0f);
        transform.position += new Vector3(0f, DropHeight, 0f);
    }

    protected override void Start()
    {
        var player = GameObject.FindWithTag("Player");
        if (player is not null) player_pos = player.transform.position;
        else Debug.LogError($"enemy_controller on '{name}': no Player object; the soldier aims at the origin");
        var cam = Camera.main;
        if (cam is not null) cam_transform = cam.transform;
        var hud = GameObject.FindWithTag("ingamegui");
        gui_script = hud is not null ? hud.GetComponent<InGameGUI>() : null;
        if (gui_script is null) Debug.LogError($"enemy_controller on '{name}': no InGameGUI on an \"ingamegui\" object; the soldier does not wait for play");

        is_running = true;
        if (!is_paratrooper) target_point = Vector3.zero;
        if (anim is null) Debug.LogError($"enemy_controller on '{name}': no clip player (anim) set; the soldier does not animate or fire");
        if (animations.Length <= OpeningClip) Debug.LogError($"enemy_controller on '{name}': {animations.Length} clip names set, 8 are needed");
        current_animation = Clip(OpeningClip);
        PlayClip(current_animation, 0.01f);

        if (GameManager.level_no <= 9 && arrow_ptr is not null && arrow_ptr) arrow_ptr.SetActive(true);
        transform.rotation = Quaternion.Euler(0f, Random.Range(0, 360), 0f);
        _body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (is_dead)
        {
            if (is_paratrooper) Fall();
            return;
        }
        if (gui_script is not null && gui_script && gui_script.Mode != 0) return;

        if (is_running)
        {
            counter++;
            if (counter >= 5)
            {
                counter = 0;
                if (is_paratrooper) Descend();
            }
        }
        else
        {
            Face(player_pos);
        }

        if (anim is null || !anim || current_animation.Length == 0 || anim.IsPlaying(current_animation)) return;
        anim.CrossFade(current_animation, 0.01f);
        if (current_animation == Clip(FiringClip) && !golden_effect_controller.is_golden_bullet) Fire();
    }

    private void Descend()
    {
        transform.position = Vector3.MoveTowards(transform.position, target_point, DescentSpeed * Time.deltaTime);
        Face(player_pos);
        if (_landing || Vector3.Distance(transform.position, target_point) > 0.2f) return;
        // one landing: the check keeps passing on every fifth frame until the routine clears is_running
        _landing = true;
        StartCoroutine("start_shooting_paraTrooper");
        if (parachute_obj is not null && parachute_obj) parachute_obj.SetActive(false);
    }

    private void Fall()
    {
        if (parachute_obj is not null && parachute_obj && parachute_obj.activeSelf) parachute_obj.SetActive(false);
        if (_body is null || !_body) return;
        if (_body.isKinematic || !_body.useGravity)
        {
            _body.isKinematic = false;
            _body.useGravity = true;
        }
    }

    /// <summary>Turns about the vertical only, so a soldier below or above the player stays upright.</summary>
    private void Face(Vector3 point)
    {
        var d = point - transform.position;
        d.y = 0f;
        if (d.sqrMagnitude < 1e-6f) return;
        transform.rotation = Quaternion.LookRotation(d);
    }

    private void Fire()
    {
        if (bullet is null)
        {
            Debug.LogError($"enemy_controller on '{name}': no bullet template set; the shot is skipped");
            return;
        }
        var from = bullet_fire_pos is not null && bullet_fire_pos ? bullet_fire_pos.position : transform.position;
        var shot = Instantiate(bullet, from, Quaternion.identity);
        var centre = cam_transform is not null && cam_transform ? cam_transform.position : player_pos;
        var aim = centre + new Vector3(Random.Range(-2, 2), Random.Range(-1.5f, 0.5f), 0f);
        bullet_count++;
        if (bullet_count % 5 == 0) aim = player_pos;
        var mover = shot.GetComponent<enemy_bullet_mover>();
        if (mover is not null) mover.target = aim;
        else Debug.LogError($"enemy_controller on '{name}': the bullet template has no enemy_bullet_mover");
    }

    /// <summary>Landed: fire from half a second later.</summary>
    private IEnumerator start_shooting_paraTrooper()
    {
        yield return new WaitForSeconds(0.5f);
        is_running = false;
        current_animation = Clip(FiringClip);
    }

    /// <summary>The alarm: leave the opening clip and fire from the next frame. A paratrooper ignores it.</summary>
    public void start_shooting()
    {
        if (is_paratrooper || is_dead) return;
        is_running = false;
        current_animation = Clip(FiringClip);
    }

    public void my_spawn_id(int id)
    {
        my_pos_id = id;
    }

    // ---- hits ----

    public void damage_is(float damage_done)
    {
        if (is_soldier_dead) return;
        if (!float.IsFinite(damage_done))
        {
            Debug.LogError($"enemy_controller on '{name}': damage {damage_done} is not a number; ignored");
            return;
        }
        Hurt((int)damage_done);
        if (health_value <= 0) Kill(DeathClip, 0.01f);
    }

    public void damage()
    {
        if (is_soldier_dead) return;
        Hurt(200);
        Debug.Log("damage is called " + health_value);
        if (health_value <= 0) Kill(DeathClip, 0.01f);
    }

    /// <summary>A neighbour's blast at <paramref name="point"/>: 100 within 15, and the body turns dynamic.</summary>
    public void explode(Vector3 point)
    {
        if (is_soldier_dead || Vector3.Distance(transform.position, point) > BlastRadius) return;
        if (_body is not null && _body)
        {
            _body.isKinematic = false;
            _body.useGravity = true;
        }
        Hurt(BlastDamage);
        if (health_value > 0) return;
        var s = Clip(ExplosionDeathClip);
        if (anim is not null && anim && anim[s] is { } state) state.speed = 0.8f;
        Kill(ExplosionDeathClip, 0.01f);
    }

    public void die_with_air_strike()
    {
        if (is_soldier_dead) return;
        Hurt(1000);
        if (health_value > 0) return;
        if (air_strike_explosion is not null) Instantiate(air_strike_explosion, transform.position, Quaternion.identity);
        Kill(DeathClip, 0.01f);
    }

    /// <summary>The player's physical projectile. Its damage lands even on a dead body (not counted again).</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Bullet")) return;
        var carried = other.gameObject.GetComponentInParent<IProjectileDamage>(true);
        int amount = carried?.damage_value ?? DefaultProjectileDamage;
        if (amount > HeavyProjectile) BlastNeighbours();
        Hurt(amount);
        if (health_value > 0 || is_soldier_dead) return;
        if (anim is not null && anim) anim.Stop();
        Kill(DeathClip, 0.1f);
        other.gameObject.SendMessage("Active");
    }

    private void BlastNeighbours()
    {
        GameObject.FindGameObjectsWithTag("enemy_soldier", _soldiers);
        var here = transform.position;
        for (int i = 0; i < _soldiers.Count; i++)
            if (_soldiers[i] != gameObject) _soldiers[i].SendMessage("explode", here);
        _soldiers.Clear();
    }

    /// <summary>Lowers the health, tells the bar and shows blood.</summary>
    private void Hurt(int amount)
    {
        health_value -= amount;
        if (health_dis_contrl is not null && health_dis_contrl) health_dis_contrl.SendMessage("change_health", health_value);
        if (blood is null) return;
        var at = blood_ins_pos is not null && blood_ins_pos ? blood_ins_pos.position : transform.position;
        Instantiate(blood, at, Quaternion.identity);
    }

    private void Kill(int clip, float fade)
    {
        is_dead = true;
        current_animation = Clip(clip);
        PlayClip(current_animation, fade);
        died_actions();
    }

    private void died_actions()
    {
        is_soldier_dead = true;
        gameObject.tag = "dead_soldier";
        GameManager.soldier_killed++;
        var hud = GameObject.FindWithTag("ingamegui");
        if (hud is not null) hud.SendMessage("update_soldier_killed");
        else Debug.LogError($"enemy_controller on '{name}': no \"ingamegui\" object; the kill is not shown");
        Destroy(gameObject, RemoveDelay);
    }

    private string Clip(int index) => index < animations.Length ? animations[index] ?? "" : "";

    private void PlayClip(string clip, float fade)
    {
        if (anim is null || !anim || clip.Length == 0) return;
        anim.CrossFade(clip, fade);
    }
}
