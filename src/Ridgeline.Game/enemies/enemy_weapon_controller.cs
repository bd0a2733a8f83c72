using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The gun mounted on an enemy helicopter or humvee. It turns to the player every frame and, once
/// firing is on (the named message start_firing, or the player coming closer than
/// <see cref="min_distance"/> to the vehicle), fires one shot each time <see cref="fire_rate"/> seconds
/// of game time have passed since the last — never more than one a frame. Shots go to the player's
/// position, ordinary guns with a random drop of 0 or 1 in x and y, rocket guns of 0 or 1 in y only.
/// A gun with <see cref="has_rocket"/> alternates two modes drawn at random: bullets at the designer's
/// rate, re-drawn after every 50 bullets, and rockets 3 s apart, re-drawn after every rocket. Nothing
/// happens unless the mission is being played (mode 0 of the HUD on "ingamegui").
/// </summary>
public partial class enemy_weapon_controller : Behaviour
{
    /// <summary>Firing is on.</summary>
    public bool can_fire;
    /// <summary>Seconds between shots in the current mode.</summary>
    public float fire_rate = 0.04f;
    /// <summary>Player distance (to the vehicle) below which the gun starts firing on its own.</summary>
    public float min_distance;
    /// <summary>The bullet (carries <see cref="enemy_bullet_mover"/>).</summary>
    public Template? bullet;
    /// <summary>The muzzles; each shot picks one at random.</summary>
    public Transform?[] bullet_pos = System.Array.Empty<Transform?>();
    /// <summary>The gun alternates bullets and rockets.</summary>
    public bool has_rocket;
    /// <summary>The rocket (an <see cref="enemy_bullet_mover"/> with its rocket flag set).</summary>
    public Template? rocket;
    public float simple_fire_rate;
    public float rocket_fire_rate = 3f;
    /// <summary>Rocket mode (rocket guns only).</summary>
    public bool fire_rocket_on;
    /// <summary>Shots since the last mode draw.</summary>
    public int number_of_fire;
    /// <summary>Game time of the last shot.</summary>
    public float next_fire_time;
    /// <summary>Frame counter of the distance check.</summary>
    public int counter;

    private Transform? _player;
    private GameObject? _sound;
    private InGameGUI? _hud;
    private bool _warnedHud, _warnedShot;

    protected override void Start()
    {
        var player = GameObject.FindWithTag("Player");
        _player = player ? player!.transform : null;
        if (_player is null) Debug.LogError($"enemy_weapon_controller on '{name}': no object tagged \"Player\"; the gun stays silent");
        _sound = GameObject.FindWithTag("interactive_sound");
        var gui = GameObject.FindWithTag("ingamegui");
        _hud = gui ? gui!.GetComponent<InGameGUI>() : null;
        if (has_rocket)
        {
            simple_fire_rate = fire_rate;
            rocket_fire_rate = 3f;
            draw_mode();
        }
    }

    /// <summary>Named message from the vehicle: open fire.</summary>
    public void start_firing() => can_fire = true;

    protected override void Update()
    {
        if (_hud is null || !_hud)
        {
            if (!_warnedHud)
            {
                _warnedHud = true;
                Debug.LogError($"enemy_weapon_controller on '{name}': no InGameGUI on the object tagged \"ingamegui\"; the gun cannot tell whether the mission is being played and holds fire");
            }
            return;
        }
        if (_hud.Mode != 0) return;
        if (_player is null || !_player) return;
        transform.LookAt(_player);
        if (can_fire)
        {
            shoot();
            return;
        }
        if (++counter >= 5)
        {
            counter = 0;
            if (Vector3.Distance(_player.position, transform.root.position) < min_distance) can_fire = true;
        }
    }

    /// <summary>One shot, when the current mode's rate allows it.</summary>
    public void shoot()
    {
        if (!(Time.time > next_fire_time + fire_rate)) return;
        next_fire_time = Time.time;
        var p = _player!.position;
        if (!has_rocket)
        {
            play("play_fire_sound");
            launch(bullet, new Vector3(p.x + Random.Range(-1, 1), p.y + Random.Range(-1, 1), p.z), false);
            return;
        }
        var aim = new Vector3(p.x, p.y + Random.Range(-1, 1), p.z);
        if (!fire_rocket_on)
        {
            launch(bullet, aim, false);
            number_of_fire++;
            can_fire_change(50);
            play("play_fire_sound");
            return;
        }
        launch(rocket, aim, true);
        play("play_rocket_sound");
        number_of_fire++;
        can_fire_change(1);
    }

    /// <summary>Re-draws the mode once <paramref name="max"/> shots have been fired in it.</summary>
    public void can_fire_change(int max)
    {
        if (number_of_fire < max) return;
        number_of_fire = 0;
        draw_mode();
    }

    private void draw_mode()
    {
        fire_rocket_on = Random.Range(0, 2) == 1;
        fire_rate = fire_rocket_on ? rocket_fire_rate : simple_fire_rate;
    }

    private void launch(Template? template, Vector3 target, bool turn)
    {
        Transform? muzzle = bullet_pos.Length > 0 ? bullet_pos[Random.Range(0, bullet_pos.Length)] : null;
        if (template is null || muzzle is null || !muzzle)
        {
            warn_shot($"enemy_weapon_controller on '{name}': no {(turn ? "rocket" : "bullet")} template or muzzle (bullet_pos); the shot is skipped");
            return;
        }
        var shot = Instantiate(template, muzzle.position, Quaternion.identity);
        var mover = shot.GetComponent<enemy_bullet_mover>();
        if (mover is null) warn_shot($"enemy_weapon_controller on '{name}': the {(turn ? "rocket" : "bullet")} template has no enemy_bullet_mover; its shots go nowhere");
        else mover.target = target;
        if (turn) shot.transform.LookAt(target);
    }

    private void play(string sound)
    {
        if (_sound) _sound!.SendMessage(sound);
    }

    private void warn_shot(string line)
    {
        if (_warnedShot) return;
        _warnedShot = true;
        Debug.LogError(line);
    }
}
