using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Audio;

/// <summary>
/// The game's synthesised sounds, each made once on first use and shared from then on. Call
/// <see cref="Prewarm"/> while a scene loads so that the first shot does not wait for its sound.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> SniperShot = new(() => SoundSynth.Gunshot(sniperCrack: true, seed: 1));
    private static readonly Lazy<AudioClip> RifleShot = new(() => SoundSynth.Gunshot(sniperCrack: false, seed: 2));
    private static readonly Lazy<AudioClip> MachineGunShot = new(() => WeaponSynth.MachineGunShot());
    private static readonly Lazy<AudioClip> BoltCycle = new(() => SoundSynth.BoltCycle());
    private static readonly Lazy<AudioClip> BoltStartClip = new(() => WeaponSynth.Slice(BoltCycle.Value, 0f, BoltLockAt, "bolt_start"));
    private static readonly Lazy<AudioClip> BoltEndClip = new(() => WeaponSynth.Slice(BoltCycle.Value, BoltLockAt, BoltCycle.Value.length, "bolt_end"));
    private static readonly Lazy<AudioClip> ReloadClip = new(() => SoundSynth.Reload());
    private static readonly Lazy<AudioClip> RocketClip = new(() => WeaponSynth.RocketLaunch());
    private static readonly Lazy<AudioClip> ExplosionClip = new(() => SoundSynth.Explosion());
    private static readonly Lazy<AudioClip> ShellClip = new(() => SoundSynth.ShellCasing());
    private static readonly Lazy<AudioClip> WoodClip = new(() => WeaponSynth.WoodImpact());
    private static readonly Lazy<AudioClip> SandClip = new(() => WeaponSynth.SandImpact());
    private static readonly Lazy<AudioClip> MetalClip = new(() => WeaponSynth.MetalPing());
    private static readonly Lazy<AudioClip> WaterClip = new(() => WeaponSynth.WaterSplash());
    private static readonly Lazy<AudioClip> ClickClip = new(() => SoundSynth.UiClick());
    private static readonly Lazy<AudioClip> EnemyFireClip = new(() => WeaponSynth.DistantBurst(RifleShot.Value));
    private static readonly Lazy<AudioClip> BuildingBlastClip = new(() => SoundSynth.Explosion(seed: 9));

    /// <summary>Where the bolt sound is cut: the lift, draw and push before it, the lock after.</summary>
    public const float BoltLockAt = 0.525f;

    /// <summary>The heavy rifle's crack with its long rolling echo.</summary>
    public static AudioClip GunshotSniper => SniperShot.Value;
    /// <summary>The semi-automatic rifle's shot.</summary>
    public static AudioClip GunshotRifle => RifleShot.Value;
    /// <summary>One short machine-gun shot (a burst is many of them).</summary>
    public static AudioClip GunshotMachineGun => MachineGunShot.Value;
    /// <summary>The bolt lifted, drawn back and pushed forward (played as the bolt starts).</summary>
    public static AudioClip BoltStart => BoltStartClip.Value;
    /// <summary>The bolt locking down (played as it ends).</summary>
    public static AudioClip BoltEnd => BoltEndClip.Value;
    /// <summary>A magazine out and in, about 1.45 s, to go with the reload clip.</summary>
    public static AudioClip ReloadStart => ReloadClip.Value;
    public static AudioClip RocketLaunch => RocketClip.Value;
    public static AudioClip Explosion => ExplosionClip.Value;
    public static AudioClip ShellTinkle => ShellClip.Value;
    public static AudioClip WoodImpact => WoodClip.Value;
    public static AudioClip SandImpact => SandClip.Value;
    public static AudioClip MetalPing => MetalClip.Value;
    public static AudioClip WaterSplash => WaterClip.Value;
    public static AudioClip UiClick => ClickClip.Value;
    /// <summary>Enemy rifles across the valley: a short burst, dulled by the distance.</summary>
    public static AudioClip EnemyFire => EnemyFireClip.Value;
    /// <summary>A building coming down: another take of the blast.</summary>
    public static AudioClip BuildingBlast => BuildingBlastClip.Value;

    /// <summary>The shot of a weapon model.</summary>
    public static AudioClip ShotFor(Weapons.WeaponKind kind) => kind switch
    {
        Weapons.WeaponKind.SniperRifle => GunshotSniper,
        Weapons.WeaponKind.SemiAutoRifle => GunshotRifle,
        Weapons.WeaponKind.MachineGun => GunshotMachineGun,
        _ => RocketLaunch,
    };

    /// <summary>Every clip by name, for checks and tools.</summary>
    public static (string name, Func<AudioClip> clip)[] All =>
    [
        ("gunshot_sniper", () => GunshotSniper), ("gunshot_rifle", () => GunshotRifle), ("gunshot_machine_gun", () => GunshotMachineGun),
        ("bolt_start", () => BoltStart), ("bolt_end", () => BoltEnd), ("reload_start", () => ReloadStart),
        ("rocket_launch", () => RocketLaunch), ("explosion", () => Explosion), ("shell_tinkle", () => ShellTinkle),
        ("wood_impact", () => WoodImpact), ("sand_impact", () => SandImpact), ("metal_ping", () => MetalPing),
        ("water_splash", () => WaterSplash), ("ui_click", () => UiClick),
        ("enemy_fire", () => EnemyFire), ("building_blast", () => BuildingBlast),
    ];

    /// <summary>Makes every clip now (a scene's loading is the time for it).</summary>
    public static void Prewarm()
    {
        foreach (var (_, clip) in All) _ = clip();
    }
}
