using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The visible bullet or rocket of the player's shot. The weapon has already chosen the target and
/// the damage; the projectile flies to the hit point at 500 units a second and delivers the hit only
/// when it gets there. It lives 2 s, so anything beyond 1000 units is never reached.
/// </summary>
public class player_bullet_mover : Behaviour
{
    public const float Speed = 500f;
    public const float LifeTime = 2f;

    /// <summary>Where the projectile stops (set by the weapon).</summary>
    public Vector3 target;
    /// <summary>The object that receives the hit (set by the weapon).</summary>
    public GameObject? target_object;
    /// <summary>The damage carried.</summary>
    public float damage_is;
    public bool is_rocket;
    public Template? explosion;
    public Template? sand_effect_template;
    public interactive_sound_player? sound_player;

    private bool is_call;
    private bool _dropped;

    protected override void Start()
    {
        if (sound_player == null)
            sound_player = GameObject.FindWithTag("interactive_sound")?.GetComponent<interactive_sound_player>();
        // a shot with nowhere to go is dropped at once
        if (target == Vector3.zero)
        {
            _dropped = true;
            Destroy(gameObject);
        }
        Destroy(gameObject, LifeTime);
        transform.LookAt(target);
    }

    protected override void Update()
    {
        if (_dropped) return;
        if (transform.position == target)
        {
            // the target went away in flight: nothing to deliver, the life limit removes the projectile
            if (target_object == null) return;
            if (is_rocket) RocketArrived(target_object);
            else BulletArrived(target_object);
            Destroy(gameObject);
            return;
        }
        transform.position = Vector3.MoveTowards(transform.position, target, Speed * Time.deltaTime);
    }

    private void BulletArrived(GameObject hit)
    {
        if (hit.CompareTag("body"))
        {
            NearestSoldier(hit).SendMessage("damage_is", damage_is);
            return;
        }
        var root = hit.transform.root.gameObject;
        if (hit.CompareTag("Enemy") || hit.CompareTag("enemy_soldier") || root.CompareTag("enemy_soldier"))
        {
            var receiver = root.CompareTag("enemy_soldier") ? root : hit;
            receiver.SendMessage("damage_is", damage_is);
            return;
        }
        switch (hit.tag)
        {
            case "wall":
            case "water":
                return;
            case "explosion_barrel":
                hit.SendMessage("explode_barrel");
                ImpactSound();
                return;
            case "sand":
            case "blocker":
                ImpactSound();
                if (sand_effect_template is not null) Instantiate(sand_effect_template, transform.position, Quaternion.identity);
                return;
            case "wood":
                ImpactSound();
                HitHelicopter(hit, 100f);
                return;
            case "metal":
                HitHelicopter(hit, 100f);
                return;
        }
    }

    private void RocketArrived(GameObject hit)
    {
        var root = hit.transform.root.gameObject;
        if (hit.CompareTag("blocker") || hit.CompareTag("explosion_barrel"))
        {
            Explode();
            StartAreaDamage(hit);
        }
        else if (hit.CompareTag("body"))
        {
            Explode();
            damage_is = 15000f;
            NearestSoldier(hit).SendMessage("damage_is", damage_is);
        }
        else if (root.CompareTag("enemy_soldier"))
        {
            Explode();
            damage_is = 15000f;
            root.SendMessage("damage_is", damage_is);
        }
        else if (hit.CompareTag("Enemy") || hit.CompareTag("enemy_soldier"))
        {
            Explode();
            damage_is = 15010f;
            root.SendMessage("damage_is", damage_is);
        }
        else if (hit.CompareTag("wood"))
        {
            Explode();
            StartAreaDamage(hit);
            HitHelicopter(hit, 15010f);
        }
        else if (hit.CompareTag("metal"))
        {
            Explode();
            HitHelicopter(hit, 15010f);
        }
        else if (hit.CompareTag("sand"))
        {
            Explode();
            StartAreaDamage(hit);
            HitHelicopter(hit, 5010f);
        }
        // water and everything else: the rocket just disappears
    }

    /// <summary>The object of the nearest soldier health among the hit and its parents; a soldier
    /// without one (the clip-animated kind keeps its own health) takes the hit on its root.</summary>
    private static GameObject NearestSoldier(GameObject hit)
    {
        var health = hit.GetComponentInParent<enemy_damage>(true);
        return health is not null ? health.gameObject : hit.transform.root.gameObject;
    }

    private void HitHelicopter(GameObject hit, float amount)
    {
        if (hit.GetComponent<heli_controller>() is null) return;
        damage_is = amount;
        hit.SendMessage("damage_is", damage_is);
    }

    private void ImpactSound()
    {
        if (sound_player != null) sound_player.wood_hit_sound();
    }

    private void Explode()
    {
        if (explosion is not null) Instantiate(explosion, transform.position, Quaternion.identity);
    }

    /// <summary>Once per rocket: the blast controller damages everything around the impact.</summary>
    private void StartAreaDamage(GameObject hit)
    {
        if (is_call) return;
        is_call = true;
        GameObject.FindWithTag("rocket_damage_controller")?.SendMessage("rocket_hit", transform);
        if (hit.CompareTag("explosion_barrel")) hit.SendMessage("explode_barrel_rocket");
    }
}
