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

    /// <summary>A wanderer: strolls between the village's wander points and takes cover when alarmed.</summary>
    public static Template Wanderer(SoldierScheme scheme = SoldierScheme.DesertTan) => SoldierTemplates.Wanderer(scheme, root =>
    {
        root.AddComponent<enemy_damage>().blood = Blood.Value;
        root.AddComponent<enemy_movement1>();
    });
}
