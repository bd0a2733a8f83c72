/*
 * Checks player projectiles from firing to arrival: how fast and how long they fly, where they
 * stop, and what they deliver to the target they were aimed at. The flight tests fire a real
 * weapon through WeaponRig, while the arrival tests skip the weapon and set up a projectile with
 * Launch. Message logs on the targets record what was received, and most checks read them after
 * stepping the world. A destroyed object compares equal to null, so "bullet == null" asks whether
 * the projectile is gone although the variable still refers to it.
 */
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class PlayerBulletTests
{
    // ---- flight ----

    [Theory]
    [InlineData(600f, true)]
    [InlineData(1200f, false)]
    public void A_bullet_flies_500_units_a_second_for_2_seconds(float distance, bool arrives)
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g);
        var soldier = g.Build(() => { WeaponRig.Bystander(); return WeaponRig.Soldier(new Vector3(0f, 0f, distance)); });
        var log = soldier.GetComponent<MessageLog>()!;
        rig.Settle();

        rig.Handle.Shoot();
        float fired = Time.time;
        var bullet = Assert.Single(rig.Bullets);
        float arrived = -1f;
        // 200 frames are about 3.3 s, enough to outlast the bullet's life, so a miss ends the loop
        // with arrived still at -1.
        for (int i = 0; i < 200 && arrived < 0f; i++)
        {
            g.Frames(1);
            if (log.Count("damage_is") > 0) arrived = Time.time - fired;
        }

        if (arrives) Assert.InRange(arrived, 1.18f, 1.26f);
        else
        {
            Assert.Equal(-1f, arrived);
            Assert.True(bullet == null, "the bullet outlived its 2 s");
        }
    }

    [Fact]
    public void A_target_removed_in_flight_receives_nothing_and_the_bullet_expires()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { Configure = gun => gun.SemiAuto = true });
        var soldier = g.Build(() => { WeaponRig.Bystander(); return WeaponRig.Soldier(new Vector3(0f, 0f, 300f)); });
        var log = soldier.GetComponent<MessageLog>()!;
        rig.Settle();

        rig.FireWhenReady(2);
        Assert.Equal(2, rig.Bullets.Count);
        // Steps only until the first hit, so that the body can be removed while the second bullet
        // is still in the air. The flight of 300 units takes about 0.6 s, or 36 frames.
        for (int i = 0; i < 120 && log.Count("damage_is") == 0; i++) g.Frames(1);
        Assert.Equal(1, log.Count("damage_is"));
        Object.Destroy(soldier);   // the first bullet killed it and the body is gone
        g.Frames(30);

        // Losing its target neither ends the second bullet nor turns it aside: it flies on to its
        // stored stop point and stays there until its lifetime runs out.
        var second = rig.Bullets[1];
        Assert.True(second != null, "the second bullet waits where the body was");
        Assert.True(second.transform.position == second.target);
        g.Frames(70);
        Assert.True(second == null);
        // Arriving with a destroyed target must not raise an exception, and one would show only in
        // the log.
        Assert.DoesNotContain(g.W.Log.Recent, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_random_offset_moves_where_the_bullet_stops_but_not_what_it_hits()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { ClipLevel = 9, Configure = gun => gun.SemiAuto = true });
        var soldier = g.Build(() => { WeaponRig.Bystander(); return WeaponRig.Soldier(new Vector3(0f, 0f, 20f)); });
        rig.Settle();

        rig.FireWhenReady(6);
        var targets = rig.Bullets.Select(b => b.target).ToList();
        // Ten frames at 500 units a second cover about 83 units, plenty for a target 20 away.
        g.Frames(10);

        Assert.Equal(6, soldier.GetComponent<MessageLog>()!.Count("damage_is"));
        // The soldier stands at 20 and is hit on its near side, half a unit closer. Each axis of a
        // stop point may stray from there by up to 0.35.
        var hitPoint = new Vector3(0f, 0f, 19.5f);
        foreach (var t in targets)
        {
            var d = t - hitPoint;
            Assert.True(Mathf.Abs(d.x) <= 0.35f && Mathf.Abs(d.y) <= 0.35f && Mathf.Abs(d.z) <= 0.35f, $"stop point {t}");
        }
        // At least two stop points must differ; a missing or constant offset would pass the range
        // check above.
        Assert.True(targets.Distinct().Count() > 1);
    }

    [Fact]
    public void A_bullet_with_nowhere_to_go_is_dropped_at_once()
    {
        using var g = new GameWorld();
        var target = WeaponRig.Box(new Vector3(0f, 0f, 5f), "Enemy");
        // The stop point equals the launch point, so there is no distance to fly. The box is still
        // set as the target object, yet it must receive no damage.
        var bullet = Launch(g, target, 40f, rocket: false, at: Vector3.zero);

        g.Frames(1);

        Assert.True(bullet == null);
        Assert.Equal(0, target.GetComponent<MessageLog>()!.Count("damage_is"));
    }

    // ---- what arrives where ----

    /// <summary>
    /// The hit tables. The target is a box 30 units ahead under a holder object (the root); "soldier"
    /// makes the holder a soldier (tag "enemy_soldier" and a health component), "heli" puts a
    /// helicopter on the target. The outcome lists what happened, in a fixed order.
    /// </summary>
    [Theory]
    // bullets
    [InlineData(false, "body", "soldier", "root.damage_is=40")]
    [InlineData(false, "Enemy", "", "target.damage_is=40")]
    [InlineData(false, "Enemy", "soldier", "root.damage_is=40")]
    [InlineData(false, "Untagged", "soldier", "root.damage_is=40")]
    [InlineData(false, "wall", "", "")]
    [InlineData(false, "explosion_barrel", "", "target.explode_barrel sound")]
    [InlineData(false, "sand", "", "sound dust")]
    [InlineData(false, "blocker", "", "sound dust")]
    [InlineData(false, "water", "", "")]
    [InlineData(false, "wood", "", "sound")]
    [InlineData(false, "wood", "heli", "target.damage_is=100 sound")]
    [InlineData(false, "metal", "", "")]
    [InlineData(false, "metal", "heli", "target.damage_is=100")]
    [InlineData(false, "Untagged", "", "")]
    // rockets
    [InlineData(true, "blocker", "", "blast explosion")]
    [InlineData(true, "explosion_barrel", "", "blast target.explode_barrel_rocket explosion")]
    [InlineData(true, "body", "soldier", "root.damage_is=15000 explosion")]
    [InlineData(true, "Untagged", "soldier", "root.damage_is=15000 explosion")]
    [InlineData(true, "Enemy", "", "root.damage_is=15010 explosion")]
    [InlineData(true, "wood", "", "blast explosion")]
    [InlineData(true, "wood", "heli", "blast target.damage_is=15010 explosion")]
    [InlineData(true, "metal", "heli", "target.damage_is=15010 explosion")]
    [InlineData(true, "sand", "heli", "blast target.damage_is=5010 explosion")]
    [InlineData(true, "sand", "", "blast explosion")]
    [InlineData(true, "water", "heli", "")]
    [InlineData(true, "Untagged", "", "")]
    public void On_arrival_the_projectile_delivers_by_the_tag_of_its_target(bool rocket, string tag, string extra, string expected)
    {
        using var g = new GameWorld();
        GameManager1.sound_volume = 1f;
        var voice = new GameObject("voice") { tag = "interactive_sound" };
        var source = voice.AddComponent<AudioSource>();
        // The source must be silent until something is hit, because isPlaying is read at the end
        // as the sign of a hit sound.
        source.playOnAwake = false;
        var player = voice.AddComponent<interactive_sound_player>();
        // The clip lasts ten seconds, so a sound started on arrival is still playing when it is
        // checked a few frames later.
        player.wood_hit = AudioClip.Create("wood_hit", 44100 * 10, 1, 44100);
        var blastControl = new GameObject("rocket_damage") { tag = "rocket_damage_controller" }.AddComponent<MessageLog>();

        var holder = new GameObject("holder") { tag = extra == "soldier" ? "enemy_soldier" : "Untagged" };
        var holderLog = holder.AddComponent<MessageLog>();
        if (extra == "soldier") holder.AddComponent<enemy_damage>();
        var target = WeaponRig.Box(new Vector3(0f, 0f, 30f), tag, 1f, "target");
        // Passing true keeps the world position, so the box stays 30 units ahead under its new
        // parent.
        target.transform.SetParent(holder.transform, true);
        if (extra == "heli") target.AddComponent<heli_controller>();
        var targetLog = target.GetComponent<MessageLog>()!;

        int dust = 0, explosions = 0;
        // The template callbacks run when the projectile creates the effect, which makes the two
        // counters a record of effects made.
        var bullet = Launch(g, target, 40f, rocket, target.transform.position,
            new Template("dust", () => { dust++; return new GameObject("dust"); }),
            new Template("explosion", () => { explosions++; return new GameObject("explosion"); }));
        // 30 units are covered in about four frames at 500 units a second, so ten leave time for
        // the arrival and what follows it.
        g.Frames(10);

        // The order here has to match the strings in the table: blast, messages to the root,
        // messages to the target, sound, dust, explosion. A repeated blast is written with its
        // count, so it fails the comparison instead of passing as one.
        var seen = new List<string>();
        if (blastControl.Count("rocket_hit") > 0) seen.Add(blastControl.Count("rocket_hit") == 1 ? "blast" : "blast×" + blastControl.Count("rocket_hit"));
        foreach (var (who, log) in new[] { ("root", holderLog), ("target", targetLog) })
            foreach (var (name, value) in log.got)
                seen.Add(value is float f ? who + "." + name + "=" + f.ToString(System.Globalization.CultureInfo.InvariantCulture) : who + "." + name);
        if (source.isPlaying) seen.Add("sound");
        if (dust > 0) seen.Add("dust");
        if (explosions > 0) seen.Add("explosion");

        Assert.Equal(expected, string.Join(" ", seen));
        Assert.True(bullet == null, "the projectile is gone after its arrival");
    }

    [Fact]
    public void A_rocket_starts_its_area_damage_once_and_reports_where_it_landed()
    {
        using var g = new GameWorld();
        var blastControl = new GameObject("rocket_damage") { tag = "rocket_damage_controller" }.AddComponent<MessageLog>();
        var target = WeaponRig.Box(new Vector3(3f, 0f, 30f), "sand", 1f, "dune");

        // Damage of 0 and no effect templates leave only the area damage to look at, which the
        // rocket must still report.
        Launch(g, target, 0f, rocket: true, at: target.transform.position);
        g.Frames(10);

        // Single fails on none as well as on two, so this also proves the report came once in ten
        // frames.
        var where = (Vector3)Assert.Single(blastControl.Values("rocket_hit"))!;
        Assert.True(where == target.transform.position);
    }

    // ---- helpers ----

    /// <summary>A projectile at the origin, aimed as the weapon would aim it.</summary>
    private static player_bullet_mover Launch(GameWorld g, GameObject target, float damage, bool rocket, Vector3 at,
        Template? dust = null, Template? explosion = null)
    {
        // The kind of projectile and its effects are set inside the template, so they are in place
        // as soon as the instance exists.
        var template = new Template(rocket ? "rocket" : "bullet", () =>
        {
            var b = new GameObject("projectile");
            var m = b.AddComponent<player_bullet_mover>();
            m.is_rocket = rocket;
            m.sand_effect_template = dust;
            m.explosion = explosion;
            return b;
        });
        var mover = Object.Instantiate(template, Vector3.zero, Quaternion.identity).GetComponent<player_bullet_mover>()!;
        // The stop point and the object to hit are separate values, which lets a test aim at one
        // place and name a target elsewhere. They are set before the caller steps the first frame,
        // so the projectile never moves without them.
        mover.target = at;
        mover.target_object = target;
        mover.damage_is = damage;
        return mover;
    }
}
