using System.Collections;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The attack of a tank or boat once it has arrived: the turret turns to the player and a rocket goes
/// at the player's view after a random pause of 1 to <see cref="firerate"/> seconds, again and again.
/// Every fifth rocket is aimed at the player exactly; the others land around the view.
/// </summary>
public class enemy_boat_attacking : Behaviour
{
    public Transform? Tank_Turret;
    public Template? rocket_template;
    public Transform? bullet_fire_pos;
    public float firerate = 5f;
    public bool can_shoot = true;
    public int bullet_count;
    public int max_shooting_allowed = 5;
    public Transform? player_transform;
    public Transform? cam_transform;
    public interactive_sound_player? sound_manager;

    private GameObject? _sound;

    protected override void Start()
    {
        Targets();
        _sound = GameObject.FindWithTag("interactive_sound");
        sound_manager = _sound?.GetComponent<interactive_sound_player>();
    }

    private void Targets()
    {
        var p = GameObject.FindWithTag("Player");
        player_transform = p is not null ? p.transform : null;
        var cam = GameObject.FindWithTag("MainCamera");
        cam_transform = cam is not null ? cam.transform : null;
    }

    /// <summary>Draws a new burst bound; nothing in the game calls it.</summary>
    public void start_attack() => max_shooting_allowed = Random.Range(5, 15);

    protected override void Update()
    {
        if (Tank_Turret is not null && player_transform is not null && player_transform)
        {
            var look = RoutePoints.Facing(Tank_Turret.position, player_transform.position, Tank_Turret.rotation);
            Tank_Turret.rotation = Quaternion.Slerp(Tank_Turret.rotation, look, Time.deltaTime * 5f);
        }
        if (!can_shoot) return;
        can_shoot = false;
        StartCoroutine(Shoot());
    }

    public IEnumerator Shoot()
    {
        yield return new WaitForSeconds(Random.Range(1f, firerate));
        Targets();
        boat_Attack();
        can_shoot = true;
    }

    public void boat_Attack()
    {
        max_shooting_allowed = Random.Range(5, 15);
        if (golden_effect_controller.is_golden_bullet) return;
        if (rocket_template is null || bullet_fire_pos is null)
        {
            Debug.LogError($"enemy_boat_attacking on '{name}': no rocket template or fire position; the shot is skipped");
            return;
        }
        var rocket = Instantiate(rocket_template, bullet_fire_pos.position, Quaternion.identity);
        if (_sound is not null && _sound) _sound.SendMessage("play_rocket_sound");
        var target = cam_transform is not null && cam_transform
            ? cam_transform.position + new Vector3(Random.Range(-2, 2), Random.Range(-1.5f, 0.5f), 0f)
            : Vector3.zero;
        bullet_count++;
        if (bullet_count % 5 == 0 && player_transform is not null && player_transform) target = player_transform.position;
        var mover = rocket.GetComponent<enemy_bullet_mover>();
        if (mover is not null) mover.target = target;
        if (target != Vector3.zero) rocket.transform.LookAt(target);
    }
}
