using Ridgeline.Platform;

namespace Ridgeline.Content.Weapons;

/// <summary>The player's four weapon models.</summary>
public enum WeaponKind
{
    /// <summary>Bolt-action rifle: wooden stock, long barrel, big scope, working bolt.</summary>
    SniperRifle,
    /// <summary>Dark semi-automatic rifle with a curved magazine and a compact scope.</summary>
    SemiAutoRifle,
    /// <summary>Rotary machine gun: a barrel cluster that spins, an ammunition box on the side.</summary>
    MachineGun,
    /// <summary>Shoulder-fired tube with a rocket showing at its mouth.</summary>
    RocketLauncher,
}

/// <summary>
/// The named pieces of a built weapon model. Bone paths from <see cref="Root"/>: "aim" (the scope raise
/// of the animator), "aim/kick" (what the clips move: recoil, bolt, reload), and below the kick "bolt",
/// "mag", "rocket", "hand_r" and "hand_l". <see cref="Sight"/> marks the eyepiece of the sight, which the
/// scope raise brings onto the line of sight.
/// </summary>
public sealed record WeaponParts(
    WeaponKind Kind,
    GameObject Root,
    Animation Animation,
    Animator Animator,
    Transform Aim,
    Transform Kick,
    Transform Bolt,
    Transform? Magazine,
    Transform MissileOuter,
    Transform ShellSpawn,
    GameObject Muzzle,
    GameObject? Rocket,
    Transform? Spinner,
    Transform? RightHand,
    Transform? LeftHand,
    Transform Sight)
{
    /// <summary>Path of the recoil bone from the root (the clips' main track).</summary>
    public const string KickPath = "aim/kick";
    public const string AimPath = "aim";
    public const string BoltPath = "aim/kick/bolt";
    public const string MagazinePath = "aim/kick/mag";
    public const string RocketPath = "aim/kick/rocket";
    public const string RightHandPath = "aim/kick/hand_r";
    public const string LeftHandPath = "aim/kick/hand_l";
}
