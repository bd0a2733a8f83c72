using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// An enemy bullet or rocket. The shooter creates it at the muzzle and writes <see cref="target"/>; it
/// flies there in a straight line at 150 units a second and is removed on arrival or 5 s after its
/// first frame, whichever comes first. Its trigger volume hurts the player (tag "Player") on the way by
/// the named message make_damage: a bullet by <see cref="damage"/> and flies on, a rocket by 4 and
/// explodes. A rocket that reaches its target point explodes there and, one time in four, hurts the
/// player by 4 wherever the player is.
/// </summary>
public class enemy_bullet_mover : Behaviour
{
    public const float Speed = 150f;
    public const float LifeTime = 5f;
    /// <summary>A rocket's hurt, on contact and as splash on arrival.</summary>
    public const float RocketDamage = 4f;
    /// <summary>What a boat-mounted shooter's bullet deals, whatever the level.</summary>
    public const float BoatBulletDamage = 3f;

    /// <summary>Where the projectile flies; (0, 0, 0) means nowhere, and it stays put.</summary>
    public Vector3 target;
    /// <summary>Damage of a bullet hit; set from the level before the first frame.</summary>
    public float damage = 2f;
    public bool is_rocket;
    /// <summary>Bullet of a boat-mounted shooter: aims at the player's aim points and deals 3.</summary>
    public bool on_boat;
    /// <summary>The player object, receiver of a rocket's splash damage.</summary>
    public GameObject? player;

    private bool _spent;
    private Vector3 _launchedFrom;

    protected override void Awake()
    {
        transform.LookAt(target);
    }

    protected override void Start()
    {
        _launchedFrom = transform.position;
        player = GameObject.FindWithTag("Player");
        if (!is_rocket) damage = BulletDamageFor(GameManager.level_no);
        if (on_boat) AimAtPlayerAimPoint();
        transform.LookAt(target);
        Destroy(gameObject, LifeTime);
    }

    /// <summary>A soldier's bullet: half the mission number, 3 at least and 6 at most.</summary>
    public static float BulletDamageFor(int level) => Mathf.Clamp(level / 2, 3, 6);

    protected override void Update()
    {
        if (_spent || target == Vector3.zero) return;
        if (transform.position == target)
        {
            Arrived();
            return;
        }
        transform.position = Vector3.MoveTowards(transform.position, target, Speed * Time.deltaTime);
        transform.LookAt(target);
    }

    private void Arrived()
    {
        _spent = true;
        if (is_rocket)
        {
            SendMessage("show_explosion");
            if (Random.Range(1, 5) == 3 && player)
            {
                camera_shake.shake_main_camera();
                player_damage_controller.Hurt(player!.transform, RocketDamage, _launchedFrom);
            }
        }
        Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent || !other.CompareTag("Player")) return;
        if (on_boat) damage = BoatBulletDamage;
        if (is_rocket)
        {
            _spent = true;
            player_damage_controller.Hurt(other.transform, RocketDamage, _launchedFrom);
            camera_shake.shake_main_camera();
            SendMessage("show_explosion");
            SendMessage("Active");
            explosion_controller.RemoveIfMissing(this);
            return;
        }
        // a bullet hurts and flies on to its target point
        player_damage_controller.Hurt(other.transform, damage, _launchedFrom);
    }

    /// <summary>Boat shooters fire at one of the aim points around the player, chosen at random.</summary>
    private void AimAtPlayerAimPoint()
    {
        var health = player ? player!.GetComponent<player_damage_controller>() : null;
        if (health is null)
        {
            Debug.LogError("enemy_bullet_mover: no player_damage_controller on the \"Player\" object; the boat bullet keeps its aim");
            return;
        }
        var points = health.pos_to_shoot_heli;
        if (points.Count == 0)
        {
            Debug.LogError("enemy_bullet_mover: the player has no aim points for boat shooters (pos_to_shoot_heli); the boat bullet keeps its aim");
            return;
        }
        var point = points[Random.Range(0, points.Count)];
        if (!point)
        {
            Debug.LogError("enemy_bullet_mover: an aim point of pos_to_shoot_heli is missing; the boat bullet keeps its aim");
            return;
        }
        target = point.transform.position;
    }
}
