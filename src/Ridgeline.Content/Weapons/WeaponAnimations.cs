using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Weapons;

/// <summary>
/// The weapon models' clips and their scope-raise animator. Clips animate bones under "aim/kick";
/// the animator animates "aim" alone. Every clip but "Idle" holds its last frame (the rest pose), so
/// the weapon can cross-fade to "Shoot" every frame while it is ready and stand still.
/// </summary>
public static class WeaponAnimations
{
    public const string Idle = "Idle";
    public const string Shoot = "Shoot";
    public const string Reload = "Reload";
    public const string Bolt = "Bolt";
    /// <summary>The animator's bool that raises the scope.</summary>
    public const string ZoomingParameter = "zooming";
    /// <summary>The animator's scope-raise state (held raised while "zooming" is on).</summary>
    public const string ScopeState = "state1";
    /// <summary>The animator's lowered state.</summary>
    public const string LoweredState = "idle";

    public const float IdleLength = 3f;
    public const float ReloadLength = 1.5f;
    public const float BoltLength = 0.9f;
    public const float RaiseLength = 0.35f;
    public const float LowerLength = 0.2f;

    private const string Kick = WeaponParts.KickPath;
    private const string BoltBone = WeaponParts.BoltPath;
    private const string Mag = WeaponParts.MagazinePath;
    private const string RocketBone = WeaponParts.RocketPath;
    private const string HandR = WeaponParts.RightHandPath;
    private const string HandL = WeaponParts.LeftHandPath;

    /// <summary>Adds the four clips of a kind to a clip player; "Idle" is its default clip.</summary>
    public static void AddClips(Animation animation, WeaponKind kind, bool hands)
    {
        var lay = WeaponLayout.For(kind);
        var idle = IdleClip(lay);
        animation.AddClip(idle, Idle);
        animation.AddClip(ShootClip(lay), Shoot);
        animation.AddClip(ReloadClip(kind, lay, hands), Reload);
        animation.AddClip(BoltClip(kind, lay, hands), Bolt);
        animation.clip = idle;
        animation.playAutomatically = true;
        animation.cullingType = AnimationCullingType.AlwaysAnimate;
    }

    // ---- clips ----

    /// <summary>A slow breath: the weapon rises, drifts and settles.</summary>
    private static AnimationClip IdleClip(WeaponLayout lay)
    {
        var k = lay.Kick;
        var c = new AnimationClip(Idle, WrapMode.Loop);
        c.AddPositionKeys(Kick, KeyInterpolation.Smooth,
            (0f, k),
            (0.75f, k + new Vector3(0.0008f, 0.0025f, 0f)),
            (1.5f, k + new Vector3(0f, 0.0042f, -0.0015f)),
            (2.25f, k + new Vector3(-0.0008f, 0.0018f, 0f)),
            (IdleLength, k));
        c.AddRotationKeys(Kick,
            (0f, Vector3.zero),
            (1.5f, new Vector3(-0.5f, 0.25f, 0.35f)),
            (IdleLength, Vector3.zero));
        return c;
    }

    /// <summary>The kick: a snap back and up with the muzzle climbing, then an easing return to rest.</summary>
    private static AnimationClip ShootClip(WeaponLayout lay)
    {
        var s = lay.Shot;
        var k = lay.Kick;
        float peak = MathF.Min(0.03f, s.Length * 0.25f), settle = s.Length * 0.4f;
        var c = new AnimationClip(Shoot, WrapMode.ClampForever);
        c.AddPositionKeys(Kick, KeyInterpolation.Smooth,
            (0f, k),
            (peak, k + new Vector3(0f, s.Up, -s.Back)),
            (settle, k + new Vector3(0f, s.Up * 0.35f, -s.Back * 0.3f)),
            (s.Length, k));
        c.AddRotationKeys(Kick,
            (0f, Vector3.zero),
            (peak, new Vector3(-s.Pitch, s.Pitch * 0.15f, s.Roll)),
            (settle, new Vector3(-s.Pitch * 0.3f, 0f, s.Roll * 0.3f)),
            (s.Length, Vector3.zero));
        return c;
    }

    /// <summary>
    /// Working the action. The rifle: the bolt lifts, draws back (the shell flies out at about a third),
    /// runs forward and drops, the right hand on its knob and the rifle canted. The others pull their
    /// charging handle or lever; the launcher folds and raises its front sight.
    /// </summary>
    private static AnimationClip BoltClip(WeaponKind kind, WeaponLayout lay, bool hands)
    {
        var c = new AnimationClip(Bolt, WrapMode.ClampForever);
        var k = lay.Kick;
        var b = lay.Bolt;
        var cant = kind == WeaponKind.RocketLauncher ? new Vector3(2f, 0f, 3f) : new Vector3(3f, -4f, 10f);
        var dip = kind == WeaponKind.RocketLauncher ? new Vector3(0f, -0.01f, 0f) : new Vector3(-0.01f, -0.02f, -0.01f);
        c.AddPositionKeys(Kick, KeyInterpolation.Smooth,
            (0f, k), (0.12f, k + dip), (0.7f, k + dip), (0.86f, k), (BoltLength, k));
        c.AddRotationKeys(Kick,
            (0f, Vector3.zero), (0.12f, cant), (0.7f, cant), (0.86f, Vector3.zero), (BoltLength, Vector3.zero));

        switch (kind)
        {
            case WeaponKind.SniperRifle:
            {
                const float lift = 65f, travel = 0.085f;
                c.AddRotationKeys(BoltBone,
                    (0f, Vector3.zero), (0.04f, Vector3.zero), (0.1f, new Vector3(0f, 0f, lift)),
                    (0.74f, new Vector3(0f, 0f, lift)), (0.8f, Vector3.zero), (BoltLength, Vector3.zero));
                c.AddPositionKeys(BoltBone, KeyInterpolation.Smooth,
                    (0f, b), (0.1f, b), (0.27f, b + new Vector3(0f, 0f, -travel)), (0.35f, b + new Vector3(0f, 0f, -travel)),
                    (0.5f, b), (BoltLength, b));
                if (hands)
                {
                    var grip = new Vector3(0.03f, 0.004f, -0.018f);   // the hand's centre from the knob
                    Vector3 Knob(float angle, float back) => b + Quaternion.Euler(0f, 0f, angle) * lay.BoltGrip + new Vector3(0f, 0f, back) + grip;
                    var h = lay.RightHand;
                    c.AddPositionKeys(HandR, KeyInterpolation.Smooth,
                        (0f, h), (0.05f, Knob(0f, 0f)), (0.1f, Knob(lift, 0f)), (0.27f, Knob(lift, -travel)),
                        (0.35f, Knob(lift, -travel)), (0.5f, Knob(lift, 0f)), (0.74f, Knob(lift, 0f)), (0.8f, Knob(0f, 0f)),
                        (BoltLength, h));
                    var turn = new Vector3(-10f, 0f, -25f);
                    c.AddRotationKeys(HandR, (0f, Vector3.zero), (0.05f, turn), (0.8f, turn), (BoltLength, Vector3.zero));
                }
                break;
            }
            case WeaponKind.RocketLauncher:
                c.AddRotationKeys(BoltBone,
                    (0f, Vector3.zero), (0.2f, new Vector3(80f, 0f, 0f)), (0.55f, new Vector3(80f, 0f, 0f)),
                    (0.75f, new Vector3(-8f, 0f, 0f)), (0.82f, Vector3.zero), (BoltLength, Vector3.zero));
                break;
            default:
            {
                // a charging handle or lever on the right: drawn back, let go, it snaps home
                float travel = kind == WeaponKind.MachineGun ? 0.07f : 0.08f;
                var back = b + new Vector3(0f, 0f, -travel);
                c.AddPositionKeys(BoltBone, KeyInterpolation.Linear,
                    (0f, b), (0.14f, b), (0.32f, back), (0.4f, back), (0.44f, b), (BoltLength, b));
                if (hands)
                {
                    var grip = lay.BoltGrip + new Vector3(0.028f, 0f, -0.01f);
                    var h = lay.RightHand;
                    c.AddPositionKeys(HandR, KeyInterpolation.Smooth,
                        (0f, h), (0.14f, b + grip), (0.32f, back + grip), (0.4f, back + grip + new Vector3(0.01f, 0f, -0.01f)),
                        (0.62f, h), (BoltLength, h));
                    var turn = new Vector3(0f, 0f, -30f);
                    c.AddRotationKeys(HandR, (0f, Vector3.zero), (0.14f, turn), (0.4f, turn), (0.62f, Vector3.zero), (BoltLength, Vector3.zero));
                }
                break;
            }
        }
        return c;
    }

    /// <summary>
    /// Reloading (1.5 s): the weapon drops and cants, the left hand pulls the magazine (or ammunition
    /// box) down out of view and brings it back, seats it and slaps it home; the launcher instead takes
    /// a rocket that slides into the tube from the front, shown from 40 % of the clip on.
    /// </summary>
    private static AnimationClip ReloadClip(WeaponKind kind, WeaponLayout lay, bool hands)
    {
        var c = new AnimationClip(Reload, WrapMode.ClampForever);
        var k = lay.Kick;
        bool launcher = kind == WeaponKind.RocketLauncher;
        // brought in towards the middle and tipped up and over, so the magazine well faces the eye
        var low = launcher ? new Vector3(-0.05f, -0.07f, -0.03f) : new Vector3(-0.07f, 0.09f, 0.06f);
        var tilt = launcher ? new Vector3(4f, -14f, 16f) : new Vector3(-24f, -12f, -34f);
        c.AddPositionKeys(Kick, KeyInterpolation.Smooth,
            (0f, k), (0.25f, k + low), (1.15f, k + low), (1.38f, k), (ReloadLength, k));
        c.AddRotationKeys(Kick,
            (0f, Vector3.zero), (0.25f, tilt), (1.15f, tilt), (1.38f, Vector3.zero), (ReloadLength, Vector3.zero));

        var l = lay.LeftHand;
        if (launcher)
        {
            var r = lay.Rocket;
            var outside = r + new Vector3(0f, 0f, 0.42f);
            c.AddPositionKeys(RocketBone, KeyInterpolation.Smooth,
                (0f, outside + new Vector3(0f, -0.12f, 0f)), (0.58f, outside + new Vector3(0f, -0.04f, 0f)), (0.62f, outside),
                (0.95f, r), (ReloadLength, r));
            if (hands)
            {
                var hold = new Vector3(0f, -0.06f, -0.2f);   // under the rocket's motor
                var mouth = r + new Vector3(0f, -0.065f, 0.06f);
                c.AddPositionKeys(HandL, KeyInterpolation.Smooth,
                    (0f, l), (0.3f, outside + hold + new Vector3(0f, -0.1f, 0f)), (0.62f, outside + hold), (0.88f, mouth),
                    (0.95f, mouth), (1.25f, l), (ReloadLength, l));
            }
            return c;
        }

        var m = lay.Magazine;
        var drop = kind == WeaponKind.MachineGun ? new Vector3(-0.04f, -0.5f, 0f) : new Vector3(0f, -0.5f, 0f);
        var outOfWell = m + new Vector3(0f, -0.2f, -0.01f);
        var tiltMag = new Vector3(-20f, 0f, 10f);
        c.AddPositionKeys(Mag, KeyInterpolation.Smooth,
            (0f, m), (0.07f, m), (0.32f, outOfWell), (0.55f, m + drop), (0.7f, m + drop),
            (0.88f, m + new Vector3(0f, -0.05f, 0.005f)), (0.93f, m), (ReloadLength, m));
        c.AddRotationKeys(Mag,
            (0f, Vector3.zero), (0.07f, Vector3.zero), (0.32f, tiltMag), (0.7f, tiltMag),
            (0.88f, new Vector3(-3f, 0f, 0f)), (0.93f, Vector3.zero), (ReloadLength, Vector3.zero));
        if (hands)
        {
            var under = kind == WeaponKind.MachineGun ? new Vector3(-0.02f, -0.1f, 0f) : new Vector3(-0.03f, -0.085f, 0f);
            var slap = under + new Vector3(0f, -0.015f, 0f);
            c.AddPositionKeys(HandL, KeyInterpolation.Smooth,
                (0f, l), (0.07f, m + under), (0.32f, outOfWell + under), (0.55f, m + drop + under), (0.7f, m + drop + under),
                (0.88f, m + new Vector3(0f, -0.05f, 0.005f) + under), (0.98f, m + under + new Vector3(0f, -0.04f, 0f)),
                (1.12f, m + slap), (1.16f, m + under), (1.32f, l), (ReloadLength, l));
        }
        return c;
    }

    // ---- the scope raise ----

    /// <summary>
    /// The animator controller: "idle" (the weapon held low, at rest) and "state1" (raised to the eye
    /// over 0.35 s and held), entered when "zooming" is set and left, lowering over 0.2 s, when it clears.
    /// </summary>
    public static AnimatorController ScopeController(WeaponKind kind)
    {
        var lay = WeaponLayout.For(kind);
        var c = new AnimatorController(WeaponModels.RootName(kind) + " scope");
        c.AddBool(ZoomingParameter);
        var lowered = c.AddState(LoweredState);
        var raise = new AnimationClip("scope_raise");
        raise.AddPositionKeys(WeaponParts.AimPath, KeyInterpolation.Smooth, (0f, Vector3.zero), (RaiseLength, lay.AimRaised));
        raise.AddRotationKeys(WeaponParts.AimPath, (0f, lay.AimRestRotation), (RaiseLength, Quaternion.identity));
        var raised = c.AddState(ScopeState, raise);
        lowered.AddTransition(raised, 0f).AddCondition(AnimatorConditionMode.If, 0f, ZoomingParameter);
        raised.AddTransition(lowered, LowerLength).AddCondition(AnimatorConditionMode.IfNot, 0f, ZoomingParameter);
        c.layers[0].defaultState = lowered;
        return c;
    }
}
