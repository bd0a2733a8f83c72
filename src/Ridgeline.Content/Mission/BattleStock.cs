using System;
using Ridgeline.Content.Effects;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Mission;

/// <summary>
/// Copies of the battle's short-lived effects and projectiles, built while the mission loads and kept
/// parked, so that nothing of them is built during play: the player's bullets, tracers and shells, the
/// soldiers' and vehicles' bullets and rockets, blood, the impacts and the explosion.
/// </summary>
public static class BattleStock
{
    public static void Prepare(GameObject player)
    {
        var stock = World.Current.Recycler;
        foreach (var gun in player.GetComponentsInChildren<Gun>(true))
        {
            stock.Prewarm(gun.player_bullet, 4);
            stock.Prewarm(gun.Bullets, 4);
            // shells lie about for their life: enough for a full burst at the weapon's rate of fire
            stock.Prewarm(gun.Shell, (int)MathF.Ceiling(EffectTemplates.ShellLife / MathF.Max(gun.FireRate, 0.1f)));
        }
        stock.Prewarm(MissionSoldiers.SoldierBullet, 16);
        stock.Prewarm(MissionSoldiers.SoldierBlood, 4);
        stock.Prewarm(Vehicles.VehicleTemplates.GunBullet, 24);
        stock.Prewarm(Vehicles.VehicleTemplates.GunRocket, 2);
        foreach (var surface in Surfaces) stock.Prewarm(EffectTemplates.ImpactFor(surface), 6);
        // what a vehicle leaves when it is shot down (made on the warm-up worker when it ran)
        Vehicles.VehicleTemplates.PrewarmWrecks();
        // the air strike's jet makes its model and its roar on its first copy: make one now
        Support.AirStrikeJet.PrewarmSound();
        BuildOnce(Object.FindObjectOfType<store_item_controller>(true)?.jet);
    }

    /// <summary>Builds a copy of a template that is not recycled and throws it away before it wakes, so that what its recipe makes on first use exists.</summary>
    private static void BuildOnce(Template? template)
    {
        if (template is null) return;
        var world = World.Current;
        world.BeginBuild();
        try { Object.DestroyImmediate(Object.Instantiate(template, new Vector3(0f, -10000f, 0f), Quaternion.identity)); }
        finally { world.EndBuild(); }
    }

    private static readonly string[] Surfaces = { "sand", "wood", "metal", "water" };
}
