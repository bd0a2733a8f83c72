using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A soldier's health: takes every hit as the named message damage_is and runs the death. Health is
/// 20 per mission number (20 in mission 1, 200 in mission 10); each hit is truncated to a whole number,
/// shows blood and, unless it kills, plays the soldier's hit reaction (route walker, then attacker).
/// The killing hit turns the body into a ragdoll from the pose it had, retags it "dead_soldier" at once,
/// counts the kill for the mission and the HUD and removes the body 5 s later; later hits are ignored.
/// It also hands the alarm (start_shooting) and the golden-bullet freeze on to the soldier's movement
/// and attack behaviours.
/// </summary>
public partial class enemy_damage : Behaviour
{
    /// <summary>Health per mission number.</summary>
    public const int HealthPerLevel = 20;
    /// <summary>A blast or air strike that kills outright.</summary>
    public const float Overkill = 1000f;
    /// <summary>How long the body stays after death.</summary>
    public const float RemoveDelay = 5f;

    public int health_value = 100;
    public bool is_dead;
    /// <summary>Blood effect at every accepted hit.</summary>
    public Template? blood;
    /// <summary>Explosion at an air-strike death.</summary>
    public Template? explosion;
    /// <summary>The soldier's state machine, found among the children.</summary>
    public Animator? animator;

    private readonly List<Rigidbody> _bones = new();

    protected override void Awake()
    {
        // the spawner alarms a soldier right after creating it, before its first frame: the alarm
        // needs the animator already
        animator = GetComponentInChildren<Animator>(true);
    }

    protected override void Start()
    {
        animator = GetComponentInChildren<Animator>(true);
        if (animator is null) Debug.LogError($"enemy_damage on '{name}': no Animator among the children; the death pose is not played");
        if (blood is null) Debug.LogError($"enemy_damage on '{name}': no blood template set; hits show no blood");
        health_value = HealthPerLevel * GameManager.level_no;
        SetRagdoll(kinematic: true);
    }

    // ---- hits ----

    /// <summary>A hit of <paramref name="damage_done"/>, truncated toward zero (9.9 removes 9).</summary>
    public void damage_is(float damage_done)
    {
        if (is_dead) return;
        if (!float.IsFinite(damage_done) || damage_done < 0f)
        {
            Debug.LogError($"enemy_damage on '{name}': damage {damage_done} is not a hit; ignored");
            return;
        }
        health_value -= (int)damage_done;
        if (blood is not null) Instantiate(blood, transform.position, Quaternion.identity);
        if (health_value <= 0)
        {
            is_dead = true;
            died_actions();
            return;
        }

        var walker = GetComponent<enemy_movement2>();
        if (walker is not null && walker.isActiveAndEnabled) walker.hit_play_2();
        var attacker = GetComponent<enemy_attacking_1>();
        if (attacker is not null && attacker.isActiveAndEnabled) attacker.play_hit_2();
    }

    public void die_with_barrel_explosion() => damage_is(Overkill);

    public void die_with_building() => damage_is(Overkill);

    /// <summary>Killed by an air strike; the explosion shows even over a body that is already dead.</summary>
    public void die_with_air_strike()
    {
        damage_is(Overkill);
        if (explosion is not null) Instantiate(explosion, transform.position, Quaternion.identity);
        else Debug.LogError($"enemy_damage on '{name}': no explosion template set; the air strike shows no explosion");
    }

    /// <summary>The spawn index belongs to the movement and attack behaviours; nothing to do here.</summary>
    public void my_spawn_id()
    {
    }

    // ---- death ----

    private void died_actions()
    {
        var walker = GetComponent<enemy_movement2>();
        if (walker is not null && walker.isActiveAndEnabled) walker.enabled = false;
        var attacker = GetComponent<enemy_attacking_1>();
        if (attacker is not null && attacker.isActiveAndEnabled) attacker.enabled = false;

        if (animator is not null && animator) animator.SetBool("died", true);
        gameObject.tag = "dead_soldier";
        GameManager.soldier_killed++;

        var hud = GameObject.FindWithTag("ingamegui");
        if (hud is not null) hud.SendMessage("update_soldier_killed");
        else Debug.LogError($"enemy_damage on '{name}': no \"ingamegui\" object; the kill is not shown");
        GameObject.FindWithTag("interactive_sound")?.SendMessage("play_you_spotted");

        if (animator is not null && animator) animator.enabled = false;
        SetRagdoll(kinematic: false);
        Invoke(nameof(destroy_me), RemoveDelay);
    }

    private void destroy_me() => Destroy(gameObject);

    /// <summary>Kinematic: the animator drives the bones. Dynamic: the body falls from its pose.</summary>
    private void SetRagdoll(bool kinematic)
    {
        gameObject.GetComponentsInChildren(true, _bones);
        for (int i = 0; i < _bones.Count; i++) _bones[i].isKinematic = kinematic;
        _bones.Clear();
    }

    // ---- mission-wide signals ----

    /// <summary>The alarm: the soldier's movement behaviour takes it up.</summary>
    public void start_shooting()
    {
        var wanderer = GetComponent<enemy_movement1>();
        if (wanderer is not null)
        {
            wanderer.start_firing();
            if (animator is not null && animator) animator.SetBool("scared_run", true);
        }
        var walker = GetComponent<enemy_movement2>();
        if (walker is not null && walker.isActiveAndEnabled) walker.start_action();
        var tower = GetComponent<enemy_movement_tower>();
        if (tower is not null && tower.isActiveAndEnabled) tower.start_action();
    }

    /// <summary>The golden bullet's kill camera starts: walking pauses, a run to the attack position stops.</summary>
    public void golden_shot_stop_navmesh_agent()
    {
        var walker = GetComponent<enemy_movement2>();
        if (walker is not null && walker.isActiveAndEnabled)
        {
            walker.is_normal_moving = false;
            walker.golden_bullet_start = true;
        }
        var attacker = GetComponent<enemy_attacking_1>();
        if (attacker is not null && attacker.isActiveAndEnabled) attacker.is_running = false;
    }
}
