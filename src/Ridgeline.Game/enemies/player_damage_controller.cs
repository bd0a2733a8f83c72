using System;
using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The player's health, on the object tagged "Player". Hits arrive as the named message
/// <see cref="make_damage"/>; after a hit lands the player cannot be hurt again for a grace window
/// (<see cref="healed_time"/>, shorter in later missions) unless the next hit is a heavy one (12 or
/// more), which always lands. A landed hit shows the red damage overlay at a see-through strength; it
/// fades by time (the same at any frame rate) while the window runs, with a mark pointing where the hit
/// came from, and reports the damage taken to the HUD ("ingamegui") as health_changes. When the damage
/// reaches <see cref="health"/> the player dies and the mission ends as lost. A medic kit wipes the
/// damage. The close kill ends in <see cref="kill_the_player"/>: scratches on the screen, the player's
/// body falls as a ragdoll, and a fatal hit.
/// </summary>
public class player_damage_controller : Behaviour
{
    /// <summary>Hits of this size or more land even during a grace window.</summary>
    public const float HeavyHit = 12f;
    /// <summary>The hit that ends a close kill.</summary>
    public const float FatalHit = 1000f;
    /// <summary>The overlay's alpha as a hit lands: strong, but the view stays visible through it.</summary>
    public const float HitAlpha = 0.45f;
    /// <summary>How fast the overlay fades, per second of game time (alpha × e^(−rate·t)): about a
    /// twentieth per frame at 60 frames a second, and the same in time at any frame rate.</summary>
    public const float FadeRate = 3f;

    /// <summary>The player's full health.</summary>
    public int health = 100;
    /// <summary>Damage taken so far; the player's health is <see cref="health"/> minus this.</summary>
    public float overall_damage;
    /// <summary>False during the grace window after a landed hit.</summary>
    public bool can_damage = true;
    /// <summary>Set at the fatal hit, for the rest of the mission.</summary>
    public bool is_player_dead;
    /// <summary>The damage overlay's colour (its alpha is driven separately).</summary>
    public float r, g, b;
    /// <summary>The HUD object, receiver of health_changes.</summary>
    public GameObject? gui_obj;
    /// <summary>The mission number.</summary>
    public int level_no;
    /// <summary>Length of the grace window, seconds of game time.</summary>
    public float healed_time = 1.2f;

    /// <summary>The full-screen damage overlay.</summary>
    public Image? damage_shower_texture;
    /// <summary>Optional mark that points from the centre of the screen towards where the last hit came
    /// from; turned about its own centre and faded with the overlay.</summary>
    public Image? hit_direction_marker;
    /// <summary>Where the last hit came from, as a direction from the player (zero: not known).</summary>
    public Vector3 last_hit_from;
    /// <summary>Screen scratches shown at a close kill.</summary>
    public GameObject? scraths;
    /// <summary>The in-mission HUD panel, hidden at a close kill.</summary>
    public GameObject? ingame_panel;
    /// <summary>The player's ragdoll body.</summary>
    public Template? ragdol_player;
    /// <summary>Aim points around the player for boat-mounted shooters.</summary>
    public List<GameObject> pos_to_shoot_heli = new();

    protected override void Start()
    {
        health = 100;
        can_damage = true;
        if (damage_shower_texture != null)
        {
            damage_shower_texture.enabled = false;
            var c = damage_shower_texture.color;
            r = c.r;
            g = c.g;
            b = c.b;
        }
        else
        {
            Debug.LogError("player_damage_controller: no damage overlay (damage_shower_texture) set; hits are not shown");
        }
        gui_obj = GameObject.FindWithTag("ingamegui");
        level_no = GameManager.level_no;
        healed_time = GraceWindowFor(level_no);
        ReportHealth();
    }

    /// <summary>The grace window of a mission: 1.2 s less 0.05 s per mission, never below 0.3 s.</summary>
    public static float GraceWindowFor(int level) => Mathf.Clamp(1.2f - 0.05f * level, 0.3f, 1.2f);

    protected override void Update()
    {
        var overlay = damage_shower_texture;
        if (overlay == null) return;
        if (Time.timeScale < 0.1f && overlay.color.a > 0f) SetOverlayAlpha(0f);
        if (!can_damage && !is_player_dead)
            SetOverlayAlpha(FadedAlpha(overlay.color.a, Time.deltaTime));
        AimMarker(overlay);
    }

    /// <summary>The overlay's alpha <paramref name="seconds"/> of game time later.</summary>
    public static float FadedAlpha(float alpha, float seconds) => alpha * MathF.Exp(-FadeRate * seconds);

    /// <summary>The hit came from this way (a direction from the player, or the way the shot flew
    /// reversed); sent by the enemy projectiles just before <see cref="make_damage"/>.</summary>
    public void damage_from(Vector3 direction)
    {
        last_hit_from = direction;
        _hitFromFrame = Time.frameCount;
    }

    private int _hitFromFrame = -1;

    /// <summary>A projectile hurts the player: where it came from first (for the direction mark), then the hit.</summary>
    public static void Hurt(Component target, float amount, Vector3 launchedFrom)
    {
        target.SendMessage("damage_from", launchedFrom - target.transform.position);
        target.SendMessage("make_damage", amount);
    }

    /// <summary>Screen angle of a hit direction seen from a camera, degrees anticlockwise from straight up
    /// (0 in front, 90 to the left, 180 behind).</summary>
    public static float MarkerAngle(Vector3 from, Transform view)
    {
        float x = Vector3.Dot(from, view.right);
        float z = Vector3.Dot(from, view.forward);
        if (MathF.Abs(x) < 1e-5f && MathF.Abs(z) < 1e-5f) return 0f;
        return -MathF.Atan2(x, z) * Mathf.Rad2Deg;
    }

    private void AimMarker(Image overlay)
    {
        var marker = hit_direction_marker;
        if (marker == null) return;
        bool show = overlay.enabled && last_hit_from != Vector3.zero && overlay.color.a > 0.01f;
        if (marker.enabled != show) marker.enabled = show;
        if (!show) return;
        var view = Camera.main;
        if (view is not null) marker.rectTransform.localEulerAngles = new Vector3(0f, 0f, MarkerAngle(last_hit_from, view.transform));
        var c = marker.color;
        marker.color = new Color(c.r, c.g, c.b, Mathf.Clamp01(overlay.color.a * 2f));
    }

    /// <summary>A hit on the player (enemy bullets and rockets, the player's own misses, the close kill).</summary>
    public void make_damage(float current_damage)
    {
        if (current_damage >= HeavyHit)
        {
            // a heavy hit cuts the grace window short
            CancelInvoke(nameof(end_grace_window));
            can_damage = true;
            HideOverlay();
        }
        if (!can_damage || is_player_dead) return;

        can_damage = false;
        // a hit that did not say where it came from (the player's own misses) shows no direction
        if (_hitFromFrame != Time.frameCount) last_hit_from = Vector3.zero;
        overall_damage += current_damage;
        if (overall_damage >= health)
        {
            is_player_dead = true;
            GameObject.FindWithTag("ingamegui")?.SendMessage("player_dead");
            Camera.main?.SendMessage("play_player_killed_sound");
        }
        if (damage_shower_texture != null)
        {
            damage_shower_texture.enabled = true;
            SetOverlayAlpha(HitAlpha);
        }
        ReportHealth();
        Invoke(nameof(end_grace_window), healed_time);
    }

    /// <summary>The grace window is over: the player can be hurt again.</summary>
    public void end_grace_window()
    {
        can_damage = true;
        HideOverlay();
    }

    /// <summary>A medic kit: full health at once. A grace window still runs; the dead stay dead.</summary>
    public void use_medic_kit()
    {
        overall_damage = 0f;
        ReportHealth();
    }

    /// <summary>The end of a close kill: scratches, the HUD hidden, then the ragdoll and the fatal hit.</summary>
    public void kill_the_player()
    {
        if (scraths != null) scraths.SetActive(true);
        if (ingame_panel != null) ingame_panel.SetActive(false);
        StartCoroutine("active_ragdol_player");
    }

    public IEnumerator active_ragdol_player()
    {
        yield return new WaitForSeconds(0.25f);
        DropRagdoll();
        yield return new WaitForSeconds(1.2f);
        make_damage(FatalHit);
    }

    private void DropRagdoll()
    {
        if (ragdol_player is null)
        {
            Debug.LogError("player_damage_controller: no ragdol_player set; the player's body does not fall");
            return;
        }
        var at = transform.position;
        var env = GameObject.FindWithTag("env")?.GetComponent<array_start_pos>();
        if (env != null) at = env.player_start_pos;
        else Debug.LogError("player_damage_controller: no level environment (\"env\" with array_start_pos); the body falls where the player is");
        Instantiate(ragdol_player, at, transform.rotation);
    }

    private void ReportHealth()
    {
        if (gui_obj == null) return;
        gui_obj.SendMessage("health_changes", (int)overall_damage);
    }

    private void HideOverlay()
    {
        var overlay = damage_shower_texture;
        if (overlay == null) return;
        overlay.enabled = false;
        overlay.color = new Color(r, g, b, HitAlpha);
        last_hit_from = Vector3.zero;
        if (hit_direction_marker != null) hit_direction_marker.enabled = false;
    }

    private void SetOverlayAlpha(float a)
    {
        var overlay = damage_shower_texture!;
        overlay.color = new Color(r, g, b, a);
    }
}
