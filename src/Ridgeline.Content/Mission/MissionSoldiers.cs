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

    /// <summary>
    /// A rifleman: walks the route of its spawn point until alarmed, then runs to its firing post and
    /// fires bursts at the player from cover.
    /// </summary>
    public static Template Rifleman(SoldierScheme scheme = SoldierScheme.Olive) => SoldierTemplates.Patrol(scheme, root =>
    {
        var parts = SoldierParts.Of(root);
        root.AddComponent<enemy_damage>().blood = Blood.Value;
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
    public static Template Sentry(SoldierScheme scheme = SoldierScheme.Dark) => SoldierTemplates.Posted(scheme, root =>
    {
        var parts = SoldierParts.Of(root);
        root.AddComponent<enemy_damage>().blood = Blood.Value;
        root.AddComponent<enemy_movement_tower>().anim_controller = parts.animator;
        var attacker = root.AddComponent<enemy_attacking_tower>();
        attacker.enabled = false;      // the post hands over at the alarm
        attacker.anim_controller = parts.animator;
        attacker.bullet = Bullet.Value;
        attacker.bullet_fire_pos = parts.firePoint;
        attacker.muzzle = parts.muzzleFlash;
    });

    /// <summary>A wanderer: strolls between the village's wander points and takes cover when alarmed.</summary>
    public static Template Wanderer(SoldierScheme scheme = SoldierScheme.DesertTan) => SoldierTemplates.Wanderer(scheme, root =>
    {
        root.AddComponent<enemy_damage>().blood = Blood.Value;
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
