using System;
using Ridgeline.Content.Effects;
using Ridgeline.Content.Soldiers;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>The soldiers a mission sends: the model and its animator with the game's behaviours on it.</summary>
public static class MissionSoldiers
{
    private static readonly Lazy<Template> Bullet = new(() => EnemyProjectiles.EnemyBullet());
    private static readonly Lazy<Template> Blood = new(SoldierTemplates.Blood);
    /// <summary>What an air strike leaves where it kills a soldier (the jet's bombs make the noise).</summary>
    private static readonly Lazy<Template> StrikeBlast = new(() => Support.SupportEffects.Explosion(withSound: false, name: "air_strike_blast"));

    /// <summary>The soldiers' bullet and blood, recycled: the mission keeps copies of them ready.</summary>
    public static Template SoldierBullet => Bullet.Value;
    public static Template SoldierBlood => Blood.Value;

    /// <summary>The soldiers' health with its blood and air-strike blast.</summary>
    private static enemy_damage Health(GameObject root)
    {
        var health = root.AddComponent<enemy_damage>();
        health.blood = Blood.Value;
        health.explosion = StrikeBlast.Value;
        return health;
    }

    /// <summary>
    /// A rifleman: walks the route of its spawn point until alarmed, then runs to its firing post and
    /// fires bursts at the player from cover.
    /// </summary>
    public static Template Rifleman(SoldierScheme scheme = SoldierScheme.Olive) => SoldierTemplates.Patrol(scheme, root =>
    {
        var parts = SoldierParts.Of(root);
        Health(root);
        var walker = root.AddComponent<enemy_movement2>();
        walker.anim_controller = parts.animator;
        walker.speed = 1.5f;
        var attacker = root.AddComponent<enemy_attacking_1>();
        attacker.enabled = false;      // the walker hands over at the alarm
        attacker.anim_controller = parts.animator;
        attacker.speed = 3.5f;
        attacker.bullet = Bullet.Value;
        attacker.bullet_fire_pos = parts.firePoint;
        attacker.muzzle = parts.muzzleFlash;
    });

    /// <summary>A sentry on a watch tower: holds its post and fires bursts once alarmed.</summary>
    public static Template Sentry(SoldierScheme scheme = SoldierScheme.Dark) => Posted<enemy_movement_tower>(scheme);

    /// <summary>
    /// A soldier riding on a vehicle: like a sentry, but it stays on what carries it (a sentry steps off
    /// whatever brought it into the scene the moment it is made) until the vehicle sets it down and it
    /// opens fire where it stands.
    /// </summary>
    public static Template Rider(SoldierScheme scheme = SoldierScheme.Olive) => Posted<enemy_movement_tower_island>(scheme);

    private static Template Posted<TMovement>(SoldierScheme scheme) where TMovement : posted_soldier_movement, new() => SoldierTemplates.Posted(scheme, root =>
    {
        var parts = SoldierParts.Of(root);
        Health(root);
        root.AddComponent<TMovement>().anim_controller = parts.animator;
        var attacker = root.AddComponent<enemy_attacking_tower>();
        attacker.enabled = false;      // the post hands over at the alarm
        attacker.anim_controller = parts.animator;
        attacker.bullet = Bullet.Value;
        attacker.bullet_fire_pos = parts.firePoint;
        attacker.muzzle = parts.muzzleFlash;
    });

    /// <summary>
    /// A gunner run by its clips: stands where it is put with its health bar over its head, and once the
    /// field is alarmed fires one shot for each turn of its firing clip.
    /// </summary>
    public static Template Gunner(SoldierScheme scheme = SoldierScheme.DesertTan) => SoldierTemplates.ClipSoldier(scheme, root => ClipBehaviour(root, paratrooper: false));

    /// <summary>A paratrooper: comes down under its canopy from 50 m over its landing point and fires once down.</summary>
    public static Template Paratrooper(SoldierScheme scheme = SoldierScheme.Olive) => SoldierTemplates.Paratrooper(scheme, root => ClipBehaviour(root, paratrooper: true));

    private static void ClipBehaviour(GameObject root, bool paratrooper)
    {
        var parts = SoldierParts.Of(root);
        var bar = parts.healthBar!.AddComponent<health_bar_controller>();
        bar.fg_object = parts.healthBarForeground;
        var c = root.AddComponent<enemy_controller>();
        c.is_paratrooper = paratrooper;
        c.animations = SoldierTemplates.ClipSoldierAnimations;
        c.anim = parts.animation;
        c.bullet = Bullet.Value;
        c.bullet_fire_pos = parts.firePoint;
        c.blood = Blood.Value;
        c.blood_ins_pos = parts.bloodPoint;
        c.air_strike_explosion = StrikeBlast.Value;
        c.arrow_ptr = parts.arrow;
        c.health_dis_contrl = parts.healthBar;
        c.parachute_obj = parts.parachute;
    }

    /// <summary>A soldier dropped from a vehicle: falls for 4 s under its canopy, then fires from where it landed.</summary>
    public static Template Dropped(SoldierScheme scheme = SoldierScheme.Olive) => SoldierTemplates.DroppedParatrooper(scheme, root =>
    {
        var parts = SoldierParts.Of(root);
        Health(root);
        var attacker = root.AddComponent<enemy_attacking_tower>();
        attacker.enabled = false;      // the drop hands over on landing
        attacker.anim_controller = parts.animator;
        attacker.bullet = Bullet.Value;
        attacker.bullet_fire_pos = parts.firePoint;
        attacker.muzzle = parts.muzzleFlash;
        root.AddComponent<Parachute>().parachute = parts.parachute;
        // the canopy holds the fall to about 8 m/s and keeps the soldier upright
        var body = root.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.drag = 1.2f;
            body.freezeRotation = true;
        }
    });

    /// <summary>A wanderer: strolls between the village's wander points and takes cover when alarmed.</summary>
    public static Template Wanderer(SoldierScheme scheme = SoldierScheme.DesertTan) => SoldierTemplates.Wanderer(scheme, root =>
    {
        Health(root);
        root.AddComponent<enemy_movement1>();
    });
}

/// <summary>Posts a sentry on every watch tower of the level's environment when the mission opens.</summary>
public class tower_sentries : Behaviour
{
    public Template? sentry;

    protected override void Start()
    {
        var env = GameObject.FindWithTag("env");
        if (env is null || sentry is null) return;
        var posts = Environments.EnvironmentBuilder.TowerPosts(env);
        for (int i = 0; i < posts.Count; i++)
        {
            var soldier = Instantiate(sentry, posts[i].position, posts[i].rotation);
            soldier.SendMessage("my_spawn_id", i);
        }
    }
}
