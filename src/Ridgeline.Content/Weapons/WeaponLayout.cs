using Ridgeline.Platform;

namespace Ridgeline.Content.Weapons;

/// <summary>How hard a shot kicks a weapon: the clip's length, the push back and up, the muzzle climb and a roll.</summary>
internal readonly record struct ShotFeel(float Length, float Back, float Up, float Pitch, float Roll);

/// <summary>
/// Where a weapon's moving parts sit. Positions of the kick bone and of the scope raise are in model
/// space (the camera at the origin looking +Z); everything else is in the kick bone's space.
/// </summary>
internal sealed record WeaponLayout(
    Vector3 Kick,
    float Scale,
    Vector3 AimRest,
    Vector3 Sight,
    Vector3 Bolt,
    Vector3 BoltGrip,
    Vector3 Magazine,
    Vector3 Rocket,
    Vector3 Spinner,
    Vector3 RightHand,
    Vector3 LeftHand,
    Vector3 Muzzle,
    Vector3 Missile,
    Vector3 ShellPort,
    Vector3 ShellEuler,
    float FlashSize,
    ShotFeel Shot)
{
    /// <summary>How far in front of the eye the sight's eyepiece comes when the scope is raised.</summary>
    public const float EyeRelief = 0.09f;

    /// <summary>The aim bone's rest turn: the muzzle toed in a little towards the centre of the view.</summary>
    public Quaternion AimRestRotation => Quaternion.Euler(AimRest);

    /// <summary>The sight's eyepiece in model space when the aim bone is at its origin, unturned.</summary>
    public Vector3 SightInModel => Kick + Sight * Scale;

    /// <summary>The aim bone's place with the scope raised: the eyepiece centred on the line of sight, just in front of the eye.</summary>
    public Vector3 AimRaised => new(-SightInModel.x, -SightInModel.y, EyeRelief - SightInModel.z);

    public static WeaponLayout For(WeaponKind kind) => kind switch
    {
        WeaponKind.SniperRifle => Sniper,
        WeaponKind.SemiAutoRifle => SemiAuto,
        WeaponKind.MachineGun => MachineGun,
        _ => Launcher,
    };

    public static readonly WeaponLayout Sniper = new(
        Kick: new Vector3(0.15f, -0.19f, 0.33f),
        Scale: 0.74f,
        AimRest: new Vector3(-1.2f, -3.5f, 0f),
        Sight: new Vector3(0f, 0.078f, -0.12f),
        Bolt: new Vector3(0f, 0.02f, 0.10f),
        BoltGrip: new Vector3(0.062f, -0.026f, -0.01f),
        Magazine: new Vector3(0f, -0.028f, 0.065f),
        Rocket: Vector3.zero,
        Spinner: Vector3.zero,
        RightHand: new Vector3(0f, -0.072f, -0.04f),
        LeftHand: new Vector3(0f, -0.04f, 0.31f),
        Muzzle: new Vector3(0f, 0.02f, 0.955f),
        Missile: new Vector3(0f, 0.02f, 0.965f),
        ShellPort: new Vector3(0.026f, 0.03f, 0.10f),
        ShellEuler: new Vector3(0f, -15f, 35f),
        FlashSize: 0.16f,
        Shot: new ShotFeel(0.5f, 0.075f, 0.012f, 11f, 3f));

    public static readonly WeaponLayout SemiAuto = new(
        Kick: new Vector3(0.15f, -0.2f, 0.32f),
        Scale: 0.78f,
        AimRest: new Vector3(-1.2f, -3.5f, 0f),
        Sight: new Vector3(0f, 0.072f, -0.06f),
        Bolt: new Vector3(0.029f, 0.012f, 0.14f),
        BoltGrip: new Vector3(0.012f, 0f, 0f),
        Magazine: new Vector3(0f, -0.03f, 0.095f),
        Rocket: Vector3.zero,
        Spinner: Vector3.zero,
        RightHand: new Vector3(0f, -0.07f, -0.025f),
        LeftHand: new Vector3(0f, -0.045f, 0.31f),
        Muzzle: new Vector3(0f, 0.005f, 0.885f),
        Missile: new Vector3(0f, 0.005f, 0.895f),
        ShellPort: new Vector3(0.026f, 0.014f, 0.06f),
        ShellEuler: new Vector3(0f, -10f, 30f),
        FlashSize: 0.14f,
        Shot: new ShotFeel(0.22f, 0.035f, 0.006f, 5f, 1.5f));

    public static readonly WeaponLayout MachineGun = new(
        Kick: new Vector3(0.17f, -0.24f, 0.32f),
        Scale: 0.82f,
        AimRest: new Vector3(-1.5f, -3.5f, 0f),
        Sight: new Vector3(0f, 0.112f, -0.01f),
        Bolt: new Vector3(0.047f, 0.02f, 0.075f),
        BoltGrip: new Vector3(0.02f, 0f, 0f),
        Magazine: new Vector3(-0.082f, -0.035f, 0.045f),
        Rocket: Vector3.zero,
        Spinner: new Vector3(0f, -0.005f, 0.16f),
        RightHand: new Vector3(0f, -0.085f, -0.055f),
        LeftHand: new Vector3(0f, -0.105f, 0.26f),
        Muzzle: new Vector3(0f, -0.005f, 0.80f),
        Missile: new Vector3(0f, -0.005f, 0.81f),
        ShellPort: new Vector3(0.044f, -0.045f, 0.03f),
        ShellEuler: new Vector3(0f, -10f, -35f),
        FlashSize: 0.22f,
        Shot: new ShotFeel(0.09f, 0.014f, 0.003f, 1.6f, 0.8f));

    public static readonly WeaponLayout Launcher = new(
        Kick: new Vector3(0.2f, -0.2f, 0.3f),
        Scale: 0.8f,
        AimRest: new Vector3(-0.8f, -2f, 0f),
        Sight: new Vector3(-0.066f, 0.098f, 0.04f),
        Bolt: new Vector3(0f, 0.098f, 0.46f),
        BoltGrip: new Vector3(0f, 0.03f, 0f),
        Magazine: Vector3.zero,
        Rocket: new Vector3(0f, 0.05f, 0.60f),
        Spinner: Vector3.zero,
        RightHand: new Vector3(0f, -0.06f, 0.02f),
        LeftHand: new Vector3(0f, -0.055f, 0.29f),
        Muzzle: new Vector3(0f, 0.05f, 0.655f),
        Missile: new Vector3(0f, 0.05f, 0.875f),
        ShellPort: new Vector3(0f, 0.05f, -0.47f),
        ShellEuler: new Vector3(0f, 180f, 0f),
        FlashSize: 0.3f,
        Shot: new ShotFeel(0.7f, 0.08f, 0.02f, 8f, 4f));
}
