using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A projectile whose target is placed in the scene rather than by a shooter. It flies to
/// <see cref="target"/> at 150 units a second without turning and is removed there; it has no time
/// limit, so one without a target stays where it is. A contact with the player (tag "Player") hurts by
/// <see cref="damage"/> (a plain bullet deals 10) and the projectile flies on; a rocket that touches
/// the player's base (tag "base") explodes. A rocket that arrives shakes the camera and, one time in
/// four, hurts the player by 7.
/// </summary>
public class enemy_rocket_mover : Behaviour
{
    public const float Speed = 150f;
    public const float BulletDamage = 10f;
    public const float SplashDamage = 7f;

    public Vector3 target;
    public float damage = 2f;
    public bool is_rocket;

    private bool _spent;
    private Vector3 _launchedFrom;

    protected override void Start()
    {
        _launchedFrom = transform.position;
        if (!is_rocket) damage = BulletDamage;
    }

    protected override void Update()
    {
        if (_spent || target == Vector3.zero) return;
        if (transform.position == target)
        {
            _spent = true;
            if (is_rocket)
            {
                camera_shake.shake_main_camera();
                var player = GameObject.FindWithTag("Player");
                if (Random.Range(1, 5) == 3 && player is not null && player.GetComponent<player_damage_controller>() is not null)
                    player_damage_controller.Hurt(player.transform, SplashDamage, _launchedFrom);
            }
            Destroy(gameObject);
            return;
        }
        transform.position = Vector3.MoveTowards(transform.position, target, Speed * Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent) return;
        if (other.CompareTag("Player"))
        {
            player_damage_controller.Hurt(other.transform, damage, _launchedFrom);
            return;
        }
        if (is_rocket && other.CompareTag("base"))
        {
            _spent = true;
            SendMessage("show_explosion");
            SendMessage("Active");
            explosion_controller.RemoveIfMissing(this);
        }
    }
}
