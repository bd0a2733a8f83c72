/*
 * Checks how soldiers take hits, die, answer the alarm and are removed, by driving them in a
 * simulated world. One class covers the clip-playing enemy_controller and its health bar, the
 * other the animator-driven enemy_damage with its movement and attack behaviours, plus a plain
 * destructible. The soldier tests create a GameWorld and a SoldierRig, send messages by name or
 * move a projectile into contact, and then read the soldier's state and the rig's counters. Frame
 * counts serve as timings at 60 frames a second. Kill totals are compared as absolute numbers, so
 * these tests rely on GameManager.soldier_killed starting at zero.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>
/// These soldiers start with 100 health at each level used here, unlike the animator-driven ones,
/// whose health grows with the level.
/// </summary>
public class ClipSoldierTests
{
    /// <summary>
    /// The log sits on the same object as the real health bar, so it receives the change_health
    /// message sent there. The soldier needs its bar assigned, as ClipSoldier does.
    /// </summary>
    private static SoldierLog Bar(enemy_controller c) => c.health_dis_contrl!.AddComponent<SoldierLog>();

    /// <summary>
    /// All cases start from 100. A hit of 99.9 takes off only its whole part, 99, and leaves 1;
    /// "damage" takes 200 and the air strike 1000, so health may end far below zero. The near
    /// explosion leaves exactly 0.
    /// </summary>
    [Theory]
    [InlineData("damage_is 99.9", 1, false, "")]
    [InlineData("damage_is 100", 0, true, "die")]
    [InlineData("damage", -100, true, "die")]
    [InlineData("explode near", 0, true, "blown_up")]
    [InlineData("explode far", 100, false, "")]
    [InlineData("die_with_air_strike", -900, true, "die")]
    public void Each_hit_lowers_health_shows_blood_and_kills_with_its_clip(string hit, int health, bool dead, string clip)
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 3);
        var s = rig.ClipSoldier(new Vector3(0f, 0f, 10f));
        var bar = Bar(s);
        g.Frames(2);

        switch (hit)
        {
            case "damage_is 99.9": s.SendMessage("damage_is", 99.9f); break;
            case "damage_is 100": s.SendMessage("damage_is", 100f); break;
            case "damage": s.SendMessage("damage"); break;
            // The soldier stands at z = 10, so this blast is 14 units away and the next one 15.5.
            // The two cases bracket the reach of an explosion.
            case "explode near": s.SendMessage("explode", new Vector3(0f, 0f, 24f)); break;
            case "explode far": s.SendMessage("explode", new Vector3(0f, 0f, 25.5f)); break;
            case "die_with_air_strike": s.SendMessage("die_with_air_strike"); break;
        }
        g.Frames(1);

        // The far explosion is the one case that must leave no trace: no blood, no message to the
        // bar and no loss of health.
        bool hurt = hit != "explode far";
        Assert.Equal(health, s.health_value);
        Assert.Equal(hurt ? 1 : 0, rig.Blood);
        // Comparing the whole list also fails on a second message, so the bar has to be told once
        // per hit, with the health left after it.
        Assert.Equal(hurt ? new[] { "change_health=" + health } : System.Array.Empty<string>(), bar.got.ToArray());
        Assert.Equal(dead, s.is_soldier_dead);
        Assert.Equal(dead ? "dead_soldier" : "enemy_soldier", s.tag);
        Assert.Equal(dead ? 1 : 0, GameManager.soldier_killed);
        Assert.Equal(dead ? 1 : 0, rig.Hud.Count("update_soldier_killed"));
        Assert.Equal(hit == "die_with_air_strike" ? 1 : 0, rig.Explosions);
        if (dead)
        {
            Assert.Equal(clip, s.current_animation);
            Assert.True(s.anim!.IsPlaying(clip));
        }
        // At this speed the 1 s clip takes 1.25 s to play.
        if (hit == "explode near") Assert.Equal(0.8f, s.anim!["blown_up"]!.speed);
        if (hit == "damage") Assert.True(g.W.Log.Contains("damage is called -100"));
        // Only the nearby explosion hands the body to physics; the other deaths leave it kinematic
        // and just play their clip.
        Assert.Equal(hit.StartsWith("explode near"), !s.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void A_dead_soldier_takes_no_more_message_hits_and_is_removed_after_four_seconds()
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 3);
        var s = rig.ClipSoldier(new Vector3(0f, 0f, 10f));
        g.Frames(2);
        s.SendMessage("damage_is", 500f);
        s.SendMessage("damage_is", 500f);
        s.SendMessage("die_with_air_strike");
        g.Frames(1);
        // Only the first hit counts: 100 - 500 = -400. Had the second been taken as well, this
        // would be -900.
        Assert.Equal(-400, s.health_value);
        Assert.Equal(1, rig.Blood);
        Assert.Equal(0, rig.Explosions);
        Assert.Equal(1, GameManager.soldier_killed);
        Assert.Null(GameObject.FindWithTag("enemy_soldier"));
        // Together with the frame above this makes 181 frames, about 3.02 s after death; the 70
        // below bring it to 251, about 4.18 s. Removal must fall between the two.
        g.Frames(3 * 60);
        Assert.True(s != null);
        g.Frames(70);
        // The comparison with null reports that the object was destroyed; the C# reference itself
        // is still held.
        Assert.True(s == null);
    }

    [Theory]
    [InlineData(80, false)]
    [InlineData(81, true)]
    public void Only_a_projectile_above_80_blasts_the_soldiers_around(int damage, bool blast)
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 3);
        var hit = rig.ClipSoldier(new Vector3(0f, 1f, 10f));
        var near = rig.ClipSoldier(new Vector3(10f, 1f, 10f));
        // The neighbours stand 10 and 30 units from the soldier that is hit, so one is inside the
        // blast and the other well outside.
        var far = rig.ClipSoldier(new Vector3(30f, 1f, 10f));
        var p = rig.Projectile(damage, out var plog);
        g.Frames(2);
        // The projectile waits far from everyone until this move; the frames that follow let the
        // contact be noticed.
        p.transform.position = hit.transform.position;
        g.Frames(3);

        Assert.Equal(100 - damage, hit.health_value);
        // The neighbour is killed by the blast and not by the projectile's damage, so its health
        // ends at 0 as with a near "explode" message.
        Assert.Equal(blast ? 0 : 100, near.health_value);
        Assert.Equal(blast, !near.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(blast, near.is_soldier_dead);
        Assert.Equal(100, far.health_value);
        // The soldier that was hit is spared by the blast it sets off: at 81 damage it lives on
        // with 19 health.
        Assert.False(hit.is_soldier_dead);
        // "Active" goes to a projectile whose contact kills the soldier it touches, so here it
        // must not arrive, even when the neighbour dies.
        Assert.Equal(0, plog.Count("Active"));
    }

    [Fact]
    public void A_killing_contact_activates_the_projectile_and_a_later_one_hurts_without_counting()
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 3);
        var s = rig.ClipSoldier(new Vector3(0f, 1f, 10f));
        var first = rig.Projectile(null, out var firstLog);
        // Parked 5 units beside the first, so the two do not overlap while they wait.
        var second = rig.Projectile(null, new Vector3(5f, 100f, -100f), out var secondLog);
        // A contact without a damage value costs 50, so this makes the first one kill with exactly
        // 0 left.
        s.health_value = 50;
        g.Frames(2);
        first.transform.position = s.transform.position;
        g.Frames(2);
        Assert.Equal(0, s.health_value);
        Assert.True(s.is_soldier_dead);
        Assert.Equal("die", s.current_animation);
        Assert.Equal(1, firstLog.Count("Active"));

        second.transform.position = s.transform.position;
        g.Frames(2);
        // Contacts differ from message hits here: a dead body still loses health (0 - 50 = -50)
        // and shows blood, but the kill is not counted or announced again and the projectile is
        // not activated.
        Assert.Equal(-50, s.health_value);
        Assert.Equal(2, rig.Blood);
        Assert.Equal(1, GameManager.soldier_killed);
        Assert.Equal(1, rig.Hud.Count("update_soldier_killed"));
        Assert.Equal(0, secondLog.Count("Active"));
    }

    [Fact]
    public void After_the_alarm_the_soldier_faces_the_player_and_fires_one_bullet_per_loop_every_fifth_at_the_player()
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 12);
        var s = rig.ClipSoldier(new Vector3(20f, 0f, 10f));
        // Half a second without an alarm: the soldier must stay in its opening clip and hold its
        // fire.
        g.Frames(30);
        Assert.Equal("opening", s.current_animation);
        Assert.Equal(0, rig.Bullets);
        Assert.False(s.arrow_ptr!.activeSelf);   // no arrow after mission 9

        s.SendMessage("start_shooting");
        // 130 frames are about 2.17 s, or 8.7 loops of 0.25 s; the range below leaves room for
        // loops that end between frames.
        g.Frames(60 * 2 + 10);
        // a 0.25 s loop: about 8 bullets in 2 s
        Assert.InRange(rig.Bullets, 7, 10);
        Assert.Equal(rig.Bullets, s.bullet_count);
        var toPlayer = rig.Player.transform.position - s.transform.position;
        // The soldier turns only about the vertical axis. With the player's height of 5 left in,
        // the direction would tilt by about 5° over a distance of 54 and miss the 1° limit.
        toPlayer.y = 0f;
        Assert.True(Vector3.Angle(s.transform.forward, toPlayer) < 1f);
        for (int i = 0; i < rig.Shots.Count; i++)
        {
            // a bullet that already arrived is gone, but its target stays readable
            var t = rig.Shots[i].target;
            // Index 4 is bullet 5 and index 9 is bullet 10. The player does not move, so its
            // position now equals the one aimed at when the bullet was fired.
            if ((i + 1) % 5 == 0) Assert.Equal(rig.Player.transform.position, t);
            else
            {
                var d = t - rig.Cam.transform.position;
                Assert.InRange(d.x, -2f, 1f);
                // The sideways offset from the camera is a whole number, so only -2, -1, 0 and 1
                // pass. The camera's x is 0, which keeps the subtraction exact.
                Assert.Equal(d.x, Mathf.Round(d.x));
                Assert.InRange(d.y, -1.5f, 0.5f);
                Assert.Equal(0f, d.z);
            }
        }
    }

    [Fact]
    public void The_golden_bullet_holds_the_fire_but_the_loop_goes_on()
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 3);
        var s = rig.ClipSoldier(new Vector3(0f, 0f, 10f));
        g.Frames(2);
        s.SendMessage("start_shooting");
        // This flag is static, so the finally block must clear it even when an assertion fails;
        // otherwise it would silence soldiers in later tests.
        golden_effect_controller.is_golden_bullet = true;
        try
        {
            // One second spans about four firing loops, each of which has to pass without a
            // bullet.
            g.Frames(60);
            Assert.Equal(0, rig.Bullets);
        }
        finally { golden_effect_controller.is_golden_bullet = false; }
        // Half a second covers two loops. No second "start_shooting" is sent, so bullets now prove
        // that the loop kept running during the hold.
        g.Frames(30);
        Assert.True(rig.Bullets > 0);
    }

    [Fact]
    public void A_paratrooper_comes_down_ignores_the_alarm_and_fires_half_a_second_after_landing()
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 2);
        var s = rig.ClipSoldier(new Vector3(0f, 2f, 10f), paratrooper: true);
        // The start is 50 above the requested height of 2, and the landing point 0.3 below it.
        // Both are checked before any frame has run.
        Assert.Equal(52f, s.transform.position.y, 3);
        Assert.Equal(new Vector3(0f, 1.7f, 10f), s.target_point);

        g.Frames(60);
        Assert.True(s.arrow_ptr!.activeSelf);   // the pointer arrow of the early missions
        float afterOne = s.transform.position.y;
        // on every fifth frame 45 × 1/60: about 9 units a second
        Assert.InRange(52f - afterOne, 8.5f, 9.5f);
        // An alarm in mid-air must change nothing: is_running stays true until the soldier has
        // landed and waited, and only then does "fire" begin.
        s.SendMessage("start_shooting");
        Assert.True(s.is_running);
        Assert.Equal("opening", s.current_animation);

        // -1 means not landed yet. About 41 units remain at 9 a second, roughly 4.6 s, so the
        // limit of 480 frames leaves a margin. Stepping one frame at a time pins down the landing,
        // on which the waits below depend.
        int landed = -1;
        for (int f = 0; f < 8 * 60 && landed < 0; f++)
        {
            g.Frames(1);
            if (Vector3.Distance(s.transform.position, s.target_point) <= 0.2f) landed = f;
        }
        Assert.True(landed >= 0, "the paratrooper lands");
        Assert.False(s.parachute_obj!.activeSelf);
        Assert.True(s.is_running);
        Assert.Equal(0, rig.Bullets);
        // 25 frames are 0.42 s and the 10 below make 0.58 s, which brackets the half-second wait.
        g.Frames(25);
        Assert.True(s.is_running, "still waiting 0.42 s after landing");
        g.Frames(10);
        Assert.False(s.is_running);
        Assert.Equal("fire", s.current_animation);
        // 20 frames are 0.33 s, enough for one 0.25 s firing loop to finish.
        g.Frames(20);
        Assert.True(rig.Bullets > 0);
    }

    [Fact]
    public void A_dead_paratrooper_drops_its_parachute_and_falls_under_gravity()
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 2);
        var s = rig.ClipSoldier(new Vector3(0f, 2f, 10f), paratrooper: true);
        g.Frames(30);
        float y = s.transform.position.y;
        s.SendMessage("damage_is", 200f);
        g.Frames(30);
        Assert.False(s.parachute_obj!.activeSelf);
        var body = s.GetComponent<Rigidbody>()!;
        // A living clip soldier is kinematic and without gravity; both settings have to flip
        // before physics can pull the body down.
        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);
        Assert.True(s.transform.position.y < y - 0.5f, "the body falls");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_the_HUD_is_not_playing_the_soldier_neither_descends_nor_fires(bool paratrooper)
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 2);
        var s = rig.ClipSoldier(new Vector3(0f, 2f, 10f), paratrooper);
        g.Frames(1);
        // The soldier acts only while Mode is 0; any movement or shot during the next 60 frames
        // would show that the pause was ignored.
        rig.Gui.Mode = 1;
        var at = s.transform.position;
        // Sent during the pause and not repeated: the standing soldier must still fire once Mode
        // returns to 0, so the alarm may not be lost.
        s.SendMessage("start_shooting");
        g.Frames(60);
        Assert.Equal(at, s.transform.position);
        Assert.Equal(0, rig.Bullets);
        rig.Gui.Mode = 0;
        g.Frames(60);
        if (paratrooper) Assert.True(s.transform.position.y < at.y - 5f);
        else Assert.True(rig.Bullets > 0);
    }

    /// <summary>
    /// Health is clamped to 0..100 before scaling, so -40 looks like 0 and 180 like 100. The shift
    /// is -1.5 × (1 - scale): at 50 the scale is 0.5 and x is -0.75, which keeps the left end in
    /// place as the bar shrinks.
    /// </summary>
    [Theory]
    [InlineData(100, 1f, 0f)]
    [InlineData(50, 0.5f, -0.75f)]
    [InlineData(0, 0f, -1.5f)]
    [InlineData(-40, 0f, -1.5f)]
    [InlineData(180, 1f, 0f)]
    public void The_health_bar_shrinks_toward_its_left_end(int health, float scale, float x)
    {
        using var g = new GameWorld();
        var fg = new GameObject("fg");
        var bar = new GameObject("bar").AddComponent<health_bar_controller>();
        bar.fg_object = fg;
        bar.change_health(health);
        Assert.Equal(new Vector3(scale, 1f, 1f), fg.transform.localScale);
        Assert.Equal(new Vector3(x, 0f, 0f), fg.transform.localPosition);
    }

    [Fact]
    public void A_health_bar_without_its_foreground_logs_and_goes_on()
    {
        using var g = new GameWorld();
        // The foreground is left unset on purpose; the call must log the problem and return
        // without throwing.
        new GameObject("bar").AddComponent<health_bar_controller>().change_health(10);
        Assert.True(g.W.Log.Contains("no foreground"));
    }
}

public class SoldierHealthTests
{
    /// <summary>A soldier with a route walker (enabled) and its attacker (disabled until the hand-over), both on the soldier's animator.</summary>
    private static (enemy_damage soldier, enemy_movement2 walker, enemy_attacking_1 attacker, Animator animator) WalkerSoldier(SoldierRig rig)
    {
        // Filled by the callback, which Soldier runs after the model and bones exist and before it
        // returns. That order lets the callback find the animator in the children.
        enemy_movement2 walker = null!;
        enemy_attacking_1 attacker = null!;
        var s = rig.Soldier(new Vector3(0f, 0f, 10f), root =>
        {
            var animator = root.GetComponentInChildren<Animator>()!;
            walker = root.AddComponent<enemy_movement2>();
            walker.anim_controller = animator;
            attacker = root.AddComponent<enemy_attacking_1>();
            attacker.anim_controller = animator;
            attacker.enabled = false;
        });
        return (s, walker, attacker, s.GetComponentInChildren<Animator>()!);
    }

    /// <summary>
    /// Starting health is 20 × level, and the hit takes off its whole part: 20 - 9 = 11 for 9.9,
    /// and 120 - 100 = 20 at level 6. Reaching exactly 0 already kills.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 20, false)]     // nothing removed, still blood and a reaction
    [InlineData(1, 9.9f, 11, false)]     // truncated toward zero
    [InlineData(1, 19.99f, 1, false)]
    [InlineData(1, 20f, 0, true)]        // a body hit of 20 kills in mission 1
    [InlineData(5, 100f, 0, true)]       // a head hit (100 + weapon) kills up to mission 5
    [InlineData(6, 100f, 20, false)]
    [InlineData(10, 15000f, -14800, true)]
    public void A_hit_removes_its_whole_part_shows_blood_and_either_reacts_or_kills(int level, float damage, int health, bool dead)
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, level);
        var (s, walker, attacker, animator) = WalkerSoldier(rig);
        g.Frames(2);
        Assert.Equal(20 * level, s.health_value);

        s.SendMessage("damage_is", damage);

        // No frame runs between the message and these checks, so health, tag, counters and
        // messages must all be settled within the call.
        Assert.Equal(health, s.health_value);
        Assert.Equal(dead, s.is_dead);
        Assert.Equal(1, rig.Blood);
        Assert.Equal(dead ? "dead_soldier" : "enemy_soldier", s.tag);
        Assert.Equal(dead ? 1 : 0, GameManager.soldier_killed);
        Assert.Equal(dead ? 1 : 0, rig.Hud.Count("update_soldier_killed"));
        Assert.Equal(dead ? 1 : 0, rig.Voice.Count("play_you_spotted"));
        // the killing hit plays no reaction; a disabled attacker gets none either
        Assert.Equal(!dead, walker.is_hitted);
        Assert.Equal(!dead, walker.enabled);
        Assert.False(attacker.enabled);
        Assert.Equal(dead, animator.GetBool("died"));
    }

    [Fact]
    public void Once_the_walker_has_handed_over_a_hit_reaches_only_the_attacker()
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 3);
        var (s, walker, attacker, animator) = WalkerSoldier(rig);
        g.Frames(2);
        // Imitates the hand-over from walker to attacker by swapping the enabled flags.
        walker.enabled = false;
        attacker.enabled = true;
        g.Frames(1);

        s.SendMessage("damage_is", 10f);

        Assert.False(walker.is_hitted);
        // The attacker shows its reaction through this animator bool, while the disabled walker
        // must stay unmarked.
        Assert.True(animator.GetBool("being_hit"));
        Assert.Equal(50, s.health_value);
    }

    [Fact]
    public void A_second_hit_in_the_killing_frame_is_ignored()
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 1);
        var (s, _, _, _) = WalkerSoldier(rig);
        g.Frames(2);
        s.SendMessage("damage_is", 25f);
        s.SendMessage("damage_is", 25f);
        s.SendMessage("die_with_building");
        g.Frames(1);
        // Level 1 starts at 20, and 20 - 25 = -5. All three messages arrive before a frame runs,
        // so it is the soldier's dead state that has to block the later two, not its removal.
        Assert.Equal(-5, s.health_value);
        Assert.Equal(1, rig.Blood);
        Assert.Equal(1, GameManager.soldier_killed);
        Assert.Equal(1, rig.Hud.Count("update_soldier_killed"));
    }

    [Fact]
    public void The_dead_soldier_is_retagged_at_once_falls_as_a_ragdoll_and_is_removed_5_s_later()
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 1);
        var (s, walker, _, animator) = WalkerSoldier(rig);
        var bones = SoldierRig.Bones(s);
        // Parents come before children in the list, so the last body is the head.
        var head = bones[^1].transform;
        g.Frames(60);
        // alive: the animator holds the bones, gravity does not pull them
        Assert.All(bones, b => Assert.True(b.isKinematic));
        // The local heights add up to 1 + 0.6 + 0.5 = 2.1. The sway tilts the spine by at most 5°,
        // which lowers the head only to about 2.098, still 2.10 at two decimals.
        Assert.Equal(2.1f, head.position.y, 2);

        s.SendMessage("damage_is", 30f);

        Assert.Equal("dead_soldier", s.tag);
        Assert.Null(GameObject.FindWithTag("enemy_soldier"));
        // The animator has to let go of the bones, or it would keep posing them against the
        // ragdoll.
        Assert.False(animator.enabled);
        Assert.False(walker.enabled);
        Assert.All(bones, b => Assert.False(b.isKinematic));
        g.Frames(60);
        Assert.True(head.position.y < 1.5f, $"the head falls (at {head.position.y})");
        // 60 + 230 = 290 frames, about 4.83 s after death; the 15 below make 305, about 5.08 s.
        // The removal at 5 s must fall between them.
        g.Frames(3 * 60 + 50);
        Assert.True(s != null, "the body stays for 5 s");
        g.Frames(15);
        Assert.True(s == null, "and is removed then");
    }

    [Theory]
    [InlineData("die_with_barrel_explosion", 0)]
    [InlineData("die_with_building", 0)]
    [InlineData("die_with_air_strike", 1)]
    public void Blasts_and_air_strikes_kill_outright(string message, int explosions)
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 10);
        var (s, _, _, _) = WalkerSoldier(rig);
        g.Frames(2);
        s.SendMessage(message);
        Assert.True(s.is_dead);
        // Level 10 starts at 200 and each of these messages takes 1000, leaving -800. Only the air
        // strike adds an explosion of its own.
        Assert.Equal(-800, s.health_value);
        Assert.Equal(explosions, rig.Explosions);
        Assert.Equal(1, rig.Blood);
    }

    [Fact]
    public void An_air_strike_on_a_dead_body_still_shows_its_explosion()
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 1);
        var (s, _, _, _) = WalkerSoldier(rig);
        g.Frames(2);
        s.SendMessage("damage_is", 100f);
        s.SendMessage("die_with_air_strike");
        // The explosion belongs to the strike and appears even over a dead body, while blood and
        // the kill count stay at one. A dead clip soldier, by contrast, shows none.
        Assert.Equal(1, rig.Explosions);
        Assert.Equal(1, rig.Blood);
        Assert.Equal(1, GameManager.soldier_killed);
    }

    [Theory]
    [InlineData("wanderer")]
    [InlineData("disabled wanderer")]
    [InlineData("walker")]
    [InlineData("tower")]
    [InlineData("island")]
    public void The_alarm_reaches_the_movement_behaviours_it_is_meant_for(string kind)
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 2);
        Behaviour mover = null!;
        Behaviour? attacker = null;
        var s = rig.Soldier(new Vector3(0f, 0f, 10f), root =>
        {
            var animator = root.GetComponentInChildren<Animator>()!;
            switch (kind)
            {
                case "wanderer":
                case "disabled wanderer":
                    var m1 = root.AddComponent<enemy_movement1>();
                    // A disabled enemy_movement1 must still take the alarm, so both wanderer cases
                    // share the same expectations.
                    m1.enabled = kind == "wanderer";
                    mover = m1;
                    break;
                case "walker":
                    var m2 = root.AddComponent<enemy_movement2>();
                    m2.anim_controller = animator;
                    mover = m2;
                    var a1 = root.AddComponent<enemy_attacking_1>();
                    a1.anim_controller = animator;
                    a1.enabled = false;
                    attacker = a1;
                    break;
                case "tower":
                case "island":
                    // Both tower kinds get the same disabled attacker, so the different outcome
                    // below comes from the movement component alone.
                    if (kind == "tower") mover = root.AddComponent<enemy_movement_tower>();
                    else mover = root.AddComponent<enemy_movement_tower_island>();
                    var at = root.AddComponent<enemy_attacking_tower>();
                    at.anim_controller = animator;
                    at.enabled = false;
                    attacker = at;
                    break;
            }
        });
        var anim = s.GetComponentInChildren<Animator>()!;
        // the spawner alarms a soldier right after creating it, before its first frame
        s.SendMessage("start_shooting");

        // No frame has run since the soldier was built, so the alarm must work without any
        // per-frame set-up. Walker and tower swap to their attacker at once; the island kind
        // ignores the message and keeps moving.
        switch (kind)
        {
            case "wanderer":
            case "disabled wanderer":
                Assert.True(((enemy_movement1)mover).firing_mode_activated);
                Assert.True(anim.GetBool("scared_run"));
                break;
            case "walker":
            case "tower":
                Assert.False(mover.enabled);
                Assert.True(attacker!.enabled);
                break;
            case "island":
                Assert.True(mover.enabled);
                Assert.False(attacker!.enabled);
                Assert.False(anim.GetBool("scared_run"));
                break;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_golden_bullet_freeze_pauses_the_walker_and_stops_the_running_attacker(bool enabled)
    {
        using var g = new GameWorld();
        var rig = new SoldierRig(g, 2);
        var (s, walker, attacker, _) = WalkerSoldier(rig);
        walker.enabled = enabled;
        attacker.enabled = enabled;
        g.Frames(1);
        // The three flags start opposite to what the freeze sets, so a change is visible. Disabled
        // behaviours must keep these values, and enabled ones must flip them.
        walker.is_normal_moving = true;
        walker.golden_bullet_start = false;
        attacker.is_running = true;

        s.SendMessage("golden_shot_stop_navmesh_agent");

        Assert.Equal(!enabled, walker.is_normal_moving);
        Assert.Equal(enabled, walker.golden_bullet_start);
        Assert.Equal(!enabled, attacker.is_running);
    }

    [Theory]
    [InlineData(new[] { 99.5f }, 0.5f, false)]
    [InlineData(new[] { 100f }, 0f, true)]
    [InlineData(new[] { 60f, 60f }, -20f, true)]
    public void The_plain_destructible_goes_when_its_pool_is_used_up(float[] hits, float left, bool gone)
    {
        using var g = new GameWorld();
        var d = new GameObject("crate").AddComponent<enemy_damage_manager>();
        // The pool starts at 100 and keeps fractions, unlike a soldier's health: 99.5 leaves 0.5.
        // Both hits of 60 arrive before a frame runs and both count, giving -20.
        foreach (var h in hits) d.SendMessage("damage_is", h);
        g.Frames(1);
        Assert.Equal(gone, d == null);
        // The destroyed component compares equal to null, yet its C# object remains, so the field
        // can still be read.
        Assert.Equal(left, d!.total_health, 3);
    }
}
