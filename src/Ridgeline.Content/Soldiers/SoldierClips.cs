/*
 * Builds the soldier's animation clips in code from a small set of arm poses and body poses. Get
 * is the shared route: it looks a name up in Cache and, on a miss, has Make build the clip with
 * the wrap mode that Loops chooses. Make can also be called directly for an uncached copy with
 * another wrap mode. Each builder starts from Stance, Firing or Kneel, adjusts single bones, and
 * hands timed poses in rising order to SoldierPose.Clip. Looping clips end on the pose they began
 * with, so the cycle closes without a jump.
 */
using System;
using Ridgeline.Platform;
using Bone = Ridgeline.Content.Soldiers.SoldierRig.Bone;

namespace Ridgeline.Content.Soldiers;

/// <summary>
/// The soldier's clips, posed big so that they read from a sniper's distance: idles, walk, runs,
/// look-arounds, crouch, firing standing, kneeling and from behind a pillar (each shot a visible
/// kick), hit reactions, the alarmed reactions and the deaths. Each is made once and shared by every
/// soldier; <see cref="Make"/> makes a fresh copy with another wrap mode (the clip player's clips play
/// once and are restarted by their behaviour).
/// </summary>
public static class SoldierClips
{
    /// <summary>
    /// These strings are the keys for Get, Make and Cache. A new clip needs a constant here, an
    /// entry in All and a case in Make, and also a place in Loops if it is a cycle; otherwise Get
    /// builds it to play once.
    /// </summary>
    public const string IdleBreathe = "idle_breathe";
    public const string IdleShift = "idle_shift";
    public const string IdleCheck = "idle_check";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string ScaredRun = "scared_run";
    public const string LookHereThere = "look_here_there";
    public const string IdleLook = "idle_look";
    public const string CrouchIdle = "crouch_idle";
    public const string CrouchDown = "crouch_down";
    public const string FireStand = "fire_stand";
    public const string FireKneel = "fire_kneel";
    public const string FirePillar = "fire_pillar";
    public const string FireOnce = "fire_once";
    public const string AimHold = "aim_hold";
    public const string HitFront = "hit_front";
    public const string HitBack = "hit_back";
    public const string Alarmed = "alarmed";
    public const string AlarmedPoint = "alarmed_point";
    public const string Death = "death";
    public const string BlastDeath = "blast_death";
    public const string Opening = "opening";

    /// <summary>Every clip name, for previews and checks.</summary>
    public static readonly string[] All =
    {
        IdleBreathe, IdleShift, IdleCheck, Walk, Run, ScaredRun, LookHereThere, IdleLook, CrouchIdle, CrouchDown,
        FireStand, FireKneel, FirePillar, FireOnce, AimHold, HitFront, HitBack, Alarmed, AlarmedPoint, Death, BlastDeath, Opening,
    };

    /// <summary>
    /// Holds one clip per name asked for through Get. Copies from Make never enter it, so their
    /// wrap mode can differ without touching the shared clip.
    /// </summary>
    private static readonly System.Collections.Generic.Dictionary<string, AnimationClip> Cache = new();

    /// <summary>The shared clip of that name, looping or not as its use needs (null and a log line for an unknown name).</summary>
    public static AnimationClip Get(string name)
    {
        // The lock covers the lookup, the build and the store together, so two threads asking for
        // the same name can't both build it or change the dictionary at once.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var c)) return c;
            // A name that Make doesn't know still yields a clip: the breathing idle, set to play
            // once. It is stored under that name, so the error is logged on the first request and
            // not on later ones.
            c = Make(name, Loops(name) ? WrapMode.Loop : WrapMode.Once);
            Cache[name] = c;
            return c;
        }
    }

    /// <summary>Whether the clip is a cycle (walks, runs, idles that hold) rather than a one-off.</summary>
    public static bool Loops(string name) => name is IdleBreathe or IdleShift or Walk or Run or ScaredRun or CrouchIdle or AimHold;

    /// <summary>A new copy of the clip with the given wrap mode.</summary>
    public static AnimationClip Make(string name, WrapMode wrap)
    {
        switch (name)
        {
            case IdleBreathe: return BuildIdleBreathe(wrap);
            case IdleShift: return BuildIdleShift(wrap);
            case IdleCheck: return BuildIdleCheck(wrap);
            case Walk: return BuildWalk(wrap);
            case Run: return BuildRun(wrap);
            case ScaredRun: return BuildScaredRun(wrap);
            case LookHereThere: return BuildLookHereThere(wrap);
            // IdleLook and Opening share one motion; the name is passed in so that each clip
            // carries its own.
            case IdleLook: return BuildIdleLook(wrap, IdleLook);
            case CrouchIdle: return BuildCrouchIdle(wrap);
            case CrouchDown: return BuildCrouchDown(wrap);
            // The last two arguments are the number of shots and the clip length in seconds: three
            // shots in 0.9 here, one in 0.7 for FireOnce.
            case FireStand: return BuildFireStand(wrap, FireStand, 3, 0.9f);
            case FireOnce: return BuildFireStand(wrap, FireOnce, 1, 0.7f);
            case FireKneel: return BuildFireKneel(wrap);
            case FirePillar: return BuildFirePillar(wrap);
            // A slight sway of chest and head over 0.6 seconds, back to the plain aim at the end
            // because this clip loops.
            case AimHold: return SoldierPose.Clip(AimHold, wrap, (0f, Stance(Aim)), (0.3f, Stance(Aim).Turn(Bone.Chest, 3f, -4f, 0f).Turn(Bone.Head, 2f, 3f, 0f)), (0.6f, Stance(Aim)));
            case HitFront: return BuildHit(wrap, HitFront, -1f);
            case HitBack: return BuildHit(wrap, HitBack, 1f);
            case Alarmed: return BuildAlarmed(wrap);
            case AlarmedPoint: return BuildAlarmedPoint(wrap);
            case Death: return BuildDeath(wrap);
            case BlastDeath: return BuildBlastDeath(wrap);
            case Opening: return BuildIdleLook(wrap, Opening);
            default:
                Debug.LogError($"SoldierClips: no clip named '{name}'; an idle stands in");
                return BuildIdleBreathe(wrap);
        }
    }

    // ---- how the rifle is held (chest space) ----

    private static readonly ArmPose Aim = ArmPose.Holding(new Vector3(0.09f, 0.27f, 0.27f), Quaternion.identity);
    /// <summary>
    /// Against Aim, the rifle comes 0.07 back and 0.03 up, and its muzzle tips up 14 degrees. Kick
    /// swaps this in for the moment of the shot.
    /// </summary>
    private static readonly ArmPose AimKick = ArmPose.Holding(new Vector3(0.09f, 0.3f, 0.2f), Quaternion.Euler(-14f, 0f, 0f));
    /// <summary>
    /// The common resting hold: most idles and reactions start from it, so changing it moves the
    /// start of many clips at once.
    /// </summary>
    private static readonly ArmPose LowReady = ArmPose.Holding(new Vector3(0.06f, 0.02f, 0.25f), Quaternion.Euler(35f, -28f, 0f));
    private static readonly ArmPose LowReadyUp = ArmPose.Holding(new Vector3(0.06f, 0.05f, 0.26f), Quaternion.Euler(28f, -26f, 0f));
    private static readonly ArmPose Inspect = ArmPose.Holding(new Vector3(0.02f, 0.14f, 0.3f), Quaternion.Euler(-5f, -70f, -35f));
    /// <summary>
    /// Both runs of keys that carry the rifle across the body begin here: Run's first key uses this
    /// hold, and Alarmed and AlarmedPoint end in it, so a soldier can go from alarm to running
    /// without the rifle jumping.
    /// </summary>
    private static readonly ArmPose Port = ArmPose.Holding(new Vector3(0.07f, 0.06f, 0.22f), Quaternion.Euler(-40f, -50f, 0f));
    private static readonly ArmPose PortSwing = ArmPose.Holding(new Vector3(0.09f, 0.09f, 0.24f), Quaternion.Euler(-34f, -42f, 0f));
    /// <summary>
    /// The third argument poses the left arm apart from the rifle, here reaching from the shoulder
    /// joint up to the helmet. Holds without that argument leave the left arm to Holding.
    /// </summary>
    private static readonly ArmPose HipHandOnHelmet = ArmPose.Holding(new Vector3(0.14f, -0.04f, 0.2f), Quaternion.Euler(15f, -12f, 0f),
        ArmPose.TwoBone(SoldierRig.Joint(Bone.UpperArmL), new Vector3(-0.05f, 0.6f, 0.05f), new Vector3(-1f, 0.4f, 0.6f)));
    /// <summary>
    /// The rifle's position and angle are the same as in LowReady, so blending between the two
    /// moves only the left arm. Keep them equal when either is tuned.
    /// </summary>
    private static readonly ArmPose ShadeEyes = ArmPose.Holding(new Vector3(0.06f, 0.02f, 0.25f), Quaternion.Euler(35f, -28f, 0f),
        ArmPose.TwoBone(SoldierRig.Joint(Bone.UpperArmL), new Vector3(-0.02f, 0.5f, 0.2f), new Vector3(-1f, -0.3f, 0f)));
    private static readonly ArmPose Pointing = ArmPose.Holding(new Vector3(0.12f, 0.0f, 0.22f), Quaternion.Euler(30f, -10f, 0f),
        ArmPose.TwoBone(SoldierRig.Joint(Bone.UpperArmL), new Vector3(-0.1f, 0.4f, 0.7f), new Vector3(-1f, 0f, 0f)));
    /// <summary>
    /// In this hold and the next two the left arm is given directly as two rotations instead of a
    /// point to reach, since a flung arm has no target.
    /// </summary>
    private static readonly ArmPose Flung = ArmPose.Holding(new Vector3(0.2f, 0.25f, 0.25f), Quaternion.Euler(-60f, 20f, 0f),
        (Quaternion.Euler(-30f, 0f, -75f), Quaternion.Euler(-20f, 0f, 0f)));
    private static readonly ArmPose Spread = ArmPose.Holding(new Vector3(0.45f, 0.2f, 0.05f), Quaternion.Euler(-20f, 70f, 0f),
        (Quaternion.Euler(0f, 0f, -80f), Quaternion.Euler(-15f, 0f, 0f)));
    private static readonly ArmPose Overhead = ArmPose.Holding(new Vector3(0.25f, 0.55f, 0.1f), Quaternion.Euler(-80f, 30f, 0f),
        (Quaternion.Euler(-150f, 0f, -30f), Quaternion.Euler(-25f, 0f, 0f)));

    // ---- body poses ----

    /// <summary>Standing square, feet a little apart, holding the rifle as given.</summary>
    private static SoldierPose Stance(in ArmPose arms) => new SoldierPose().Arms(arms).Legs(0f, 0f, 0f, 0f);

    /// <summary>Bladed firing stance: hips turned, left foot forward, the chest turned back to the front.</summary>
    private static SoldierPose Firing(in ArmPose arms)
        => new SoldierPose().Arms(arms).Hips(0f, 0.975f, 0f).Set(Bone.Hips, 0f, 22f, 0f)
            .Set(Bone.Spine, 4f, -12f, 0f).Set(Bone.Chest, 2f, -10f, 0f).Set(Bone.Head, 6f, 0f, 6f)
            .Legs(-16f, 12f, 12f, 8f, 7f);

    /// <summary>Down on the right knee, left foot planted ahead.</summary>
    private static SoldierPose Kneel(in ArmPose arms, float lean)
        => new SoldierPose().Arms(arms).Hips(0f, 0.58f, 0f)
            .Legs(-85f, 85f, 2f, 86f, 5f)
            .Set(Bone.Spine, lean, 0f, 0f).Set(Bone.Chest, lean * 0.5f, 0f, 0f).Set(Bone.Head, -lean * 0.6f, 0f, 0f);

    /// <summary>
    /// Works on a copy because the callers use the same aim pose again as the key after the shot;
    /// the recoil must not stay in it. The arms are replaced, while chest, spine and head tip back
    /// by 7, 3 and 4 degrees.
    /// </summary>
    private static SoldierPose Kick(SoldierPose p) => p.Copy().Arms(AimKick).Turn(Bone.Chest, -7f).Turn(Bone.Spine, -3f).Turn(Bone.Head, -4f);

    // ---- idles ----

    private static AnimationClip BuildIdleBreathe(WrapMode wrap)
    {
        // The breath is the difference between these two poses: the rifle rises a little, the hips
        // drop by 0.01 and the chest tips back, over a 1.5 second cycle.
        var a = Stance(LowReady).Set(Bone.Spine, 2f).Set(Bone.Head, 5f, -6f, 0f);
        var b = Stance(LowReadyUp).Hips(0f, 0.99f, 0f).Set(Bone.Spine, 4f).Set(Bone.Chest, -4f).Set(Bone.Head, 2f, 10f, 0f);
        return SoldierPose.Clip(IdleBreathe, wrap, (0f, a), (0.75f, b), (1.5f, a));
    }

    private static AnimationClip BuildIdleShift(WrapMode wrap)
    {
        // The hips move sideways and tilt 4 degrees, and the spine tilts 5 the other way, so the
        // upper body stays nearly upright over the shifted weight.
        var a = Stance(LowReady).Hips(0.035f, 0.99f, 0f).Set(Bone.Hips, 0f, 0f, 4f).Set(Bone.Spine, 2f, 0f, -5f)
            .Legs(0f, 0f, -6f, 18f, 2f).Set(Bone.UpperLegL, 0f, 0f, -6f).Set(Bone.Head, 4f, -20f, 0f);
        var b = a.Copy().Set(Bone.Head, 0f, 28f, 0f).Set(Bone.Chest, 0f, 10f, 0f);
        return SoldierPose.Clip(IdleShift, wrap, (0f, a), (0.7f, b), (1.4f, a));
    }

    private static AnimationClip BuildIdleCheck(WrapMode wrap)
    {
        var a = Stance(LowReady).Set(Bone.Head, 5f);
        // The head bends 28 degrees down to follow the rifle, which the Inspect hold turns on its
        // side in front of the chest.
        var b = Stance(Inspect).Set(Bone.Spine, 6f).Set(Bone.Head, 28f, -15f, 0f);
        var c = b.Copy().Set(Bone.Head, 24f, -5f, 8f);
        return SoldierPose.Clip(IdleCheck, wrap, (0f, a), (0.45f, b), (1.05f, c), (1.5f, a));
    }

    private static AnimationClip BuildIdleLook(WrapMode wrap, string name)
    {
        var a = Stance(LowReady).Set(Bone.Head, 4f);
        var up = Stance(ShadeEyes).Set(Bone.Head, -14f, 0f, 0f).Set(Bone.Spine, -3f);
        // Head and chest turn together, 30 + 12 = 42 degrees to each side. Both sides are copied
        // from the raised pose, so the shading hand and the lean of the spine stay as they were.
        var right = up.Copy().Set(Bone.Head, -10f, 30f, 0f).Set(Bone.Chest, 0f, 12f, 0f);
        var left = up.Copy().Set(Bone.Head, -10f, -30f, 0f).Set(Bone.Chest, 0f, -12f, 0f);
        return SoldierPose.Clip(name, wrap, (0f, a), (0.4f, up), (0.85f, right), (1.35f, left), (1.8f, a));
    }

    private static AnimationClip BuildLookHereThere(WrapMode wrap)
    {
        var a = Stance(LowReady);
        // The turn is shared between spine, chest and head, 35 + 18 + 35 = 88 degrees, while the
        // hips keep facing front. The next pose takes the head on to 42, about 95 in all.
        var left = Stance(LowReadyUp).Set(Bone.Spine, 0f, -35f, 0f).Set(Bone.Chest, 0f, -18f, 0f).Set(Bone.Head, 0f, -35f, 0f)
            .Legs(0f, 8f, -4f, 4f, 4f);
        var left2 = left.Copy().Set(Bone.Head, 6f, -42f, 0f);
        var right = Stance(LowReadyUp).Set(Bone.Spine, 0f, 35f, 0f).Set(Bone.Chest, 0f, 18f, 0f).Set(Bone.Head, 0f, 35f, 0f)
            .Legs(-4f, 4f, 0f, 8f, 4f);
        var right2 = right.Copy().Set(Bone.Head, 6f, 42f, 0f);
        return SoldierPose.Clip(LookHereThere, wrap, (0f, a), (0.45f, left), (0.85f, left2), (1.3f, right), (1.7f, right2), (2f, a));
    }

    // ---- moving ----

    private static AnimationClip BuildWalk(WrapMode wrap)
    {
        // The spine turns against the hips by the same angle, so the chest keeps facing forward
        // while the pelvis swings: 6 and -6 add up to 0.
        SoldierPose P(float tl, float sl, float tr, float sr, float hipsY, float twist)
            => Stance(LowReady).Hips(0f, hipsY, 0f).Legs(tl, sl, tr, sr, 3f)
                .Set(Bone.Hips, 0f, twist, 0f).Set(Bone.Spine, 5f, -twist, 0f).Set(Bone.Head, 4f);
        // Half the cycle is enough to tune: k2 is k0 and k3 is k1 with the two legs' values
        // swapped and the twist negated. The hips are lowest, 0.965, when the legs are apart and
        // highest, 1.0, as they pass. A change to one key needs the same change in its mirror, or
        // the soldier limps.
        var k0 = P(-26f, 6f, 22f, 24f, 0.965f, 6f);
        var k1 = P(-4f, 10f, 6f, 62f, 1.0f, 0f);
        var k2 = P(22f, 24f, -26f, 6f, 0.965f, -6f);
        var k3 = P(6f, 62f, -4f, 10f, 1.0f, 0f);
        return SoldierPose.Clip(Walk, wrap, (0f, k0), (0.25f, k1), (0.5f, k2), (0.75f, k3), (1f, k0));
    }

    private static AnimationClip BuildRun(WrapMode wrap)
    {
        // The spine turns back one and a half times the hip twist, so the shoulders swing against
        // the pelvis: 9 - 13.5 = -4.5 degrees. Spine and chest lean 16 + 4 = 20 forward, and the
        // head lifts 12 of that back.
        SoldierPose P(float tl, float sl, float tr, float sr, float hipsY, float twist, in ArmPose arms)
            => Stance(arms).Hips(0f, hipsY, 0f).Legs(tl, sl, tr, sr, 3f)
                .Set(Bone.Hips, 0f, twist, 0f).Set(Bone.Spine, 16f, -twist * 1.5f, 0f).Set(Bone.Chest, 4f).Set(Bone.Head, -12f);
        var k0 = P(-48f, 22f, 38f, 78f, 0.92f, 9f, Port);
        // The arms change to PortSwing on the passing keys, so the rifle bobs twice per cycle,
        // once with each step.
        var k1 = P(-14f, 35f, -12f, 105f, 0.99f, 0f, PortSwing);
        var k2 = P(38f, 78f, -48f, 22f, 0.92f, -9f, Port);
        var k3 = P(-12f, 105f, -14f, 35f, 0.99f, 0f, PortSwing);
        return SoldierPose.Clip(Run, wrap, (0f, k0), (0.175f, k1), (0.35f, k2), (0.525f, k3), (0.7f, k0));
    }

    private static AnimationClip BuildScaredRun(WrapMode wrap)
    {
        // Spine and chest bend 30 + 12 = 42 degrees forward and the head lifts 30 back, so the
        // runner is hunched but still looks ahead.
        SoldierPose P(float tl, float sl, float tr, float sr, float hipsY, float twist)
            => Stance(HipHandOnHelmet).Hips(0f, hipsY, 0f).Legs(tl, sl, tr, sr, 5f)
                .Set(Bone.Hips, 0f, twist, 0f).Set(Bone.Spine, 30f, -twist, 0f).Set(Bone.Chest, 12f).Set(Bone.Head, -30f, twist, 0f);
        // Mirrored in the same way as the walk and the run. Two steps take 0.6 seconds, against
        // 0.7 for Run and 1.0 for Walk.
        var k0 = P(-55f, 45f, 30f, 85f, 0.84f, 8f);
        var k1 = P(-20f, 55f, -20f, 110f, 0.9f, 0f);
        var k2 = P(30f, 85f, -55f, 45f, 0.84f, -8f);
        var k3 = P(-20f, 110f, -20f, 55f, 0.9f, 0f);
        return SoldierPose.Clip(ScaredRun, wrap, (0f, k0), (0.15f, k1), (0.3f, k2), (0.45f, k3), (0.6f, k0));
    }

    // ---- crouching ----

    private static AnimationClip BuildCrouchIdle(WrapMode wrap)
    {
        // Kneel has already given the head a counter-tilt worked out from the lean; the Set here
        // replaces it.
        var a = Kneel(LowReady, 30f).Set(Bone.Head, -14f, 0f, 0f);
        var b = Kneel(LowReadyUp, 26f).Hips(0f, 0.59f, 0f).Set(Bone.Head, -18f, 14f, 0f);
        return SoldierPose.Clip(CrouchIdle, wrap, (0f, a), (0.6f, b), (1.2f, a));
    }

    /// <summary>Ducks from the firing stance behind cover, swaps the magazine, and stays down.</summary>
    private static AnimationClip BuildCrouchDown(WrapMode wrap)
    {
        // Begins in the pose that the standing fire clip ends in, and finishes close to the first
        // pose of CrouchIdle, so the three can follow one another. As the clip is not a cycle, its
        // last key leaves the soldier down.
        var stand = Firing(Aim);
        var down = Kneel(LowReady, 34f);
        var reload = Kneel(Inspect, 30f).Set(Bone.Head, 18f, -10f, 0f);
        return SoldierPose.Clip(CrouchDown, wrap, (0f, stand), (0.3f, down), (0.7f, reload), (1.0f, reload.Copy().Turn(Bone.HandL, 0f, 0f, 25f)), (1.3f, down));
    }

    // ---- firing ----

    private static AnimationClip BuildFireStand(WrapMode wrap, string name, int shots, float length)
    {
        var aim = Firing(Aim);
        var keys = new System.Collections.Generic.List<(float, SoldierPose)> { (0f, aim) };
        // Spreads the shots over the clip, keeping 0.15 seconds in reserve. For three shots in 0.9
        // seconds the gap is 0.25: kicks at 0.06, 0.31 and 0.56, each back on aim 0.15 later, and
        // the closing key at 0.9. The times stay in rising order as long as the length is well
        // over 0.15.
        float gap = (length - 0.15f) / shots;
        for (int i = 0; i < shots; i++)
        {
            float t = 0.06f + i * gap;
            keys.Add((t, Kick(aim)));
            keys.Add((t + gap * 0.6f, aim));
        }
        keys.Add((length, aim));
        return SoldierPose.Clip(name, wrap, keys.ToArray());
    }

    private static AnimationClip BuildFireKneel(WrapMode wrap)
    {
        // The lean is only 6 degrees here, against 30 in the low pose, so the body straightens up
        // to fire. The kicks keep the rhythm of the standing burst: 0.25 apart, with 0.15 to
        // recover.
        var aim = Kneel(Aim, 6f).Set(Bone.Head, 8f, 0f, 6f);
        var low = Kneel(LowReady, 30f);
        return SoldierPose.Clip(FireKneel, wrap,
            (0f, low), (0.2f, aim),
            (0.3f, Kick(aim)), (0.45f, aim), (0.55f, Kick(aim)), (0.7f, aim), (0.8f, Kick(aim)), (0.95f, aim),
            (1.2f, low));
    }

    /// <summary>Behind a pillar: leans out to the right, fires three shots, and steps back into cover.</summary>
    private static AnimationClip BuildFirePillar(WrapMode wrap)
    {
        var hide = Stance(LowReadyUp).Set(Bone.Head, 0f, 20f, 0f);
        // Moves the hips 0.5 sideways and tips the spine 10 degrees. The spine's -12 yaw is
        // repeated because Set takes all three angles; without it the chest would no longer turn
        // back to the front against the hips' 22.
        var outAim = Firing(Aim).Hips(0.5f, 0.95f, 0f).Set(Bone.Spine, 4f, -12f, -10f).Legs(-10f, 14f, 24f, 20f, 14f);
        return SoldierPose.Clip(FirePillar, wrap,
            (0f, hide), (0.35f, outAim),
            (0.48f, Kick(outAim)), (0.62f, outAim), (0.76f, Kick(outAim)), (0.9f, outAim), (1.04f, Kick(outAim)), (1.18f, outAim),
            (1.55f, hide));
    }

    // ---- reactions ----

    /// <summary>A hit from the front (direction -1: thrown back) or from behind (1: thrown forward).</summary>
    private static AnimationClip BuildHit(WrapMode wrap, string name, float dir)
    {
        var a = Stance(LowReady);
        // The sign of dir turns the bend and the hip shift round: -1 gives the spine -22 degrees
        // and moves the hips 0.1 back, 1 gives 22 and 0.1 forward. The sideways twist stays the
        // same for both. The legs are picked by sign rather than scaled, because the step that
        // catches a fall backwards isn't the mirror of one forwards.
        var jolt = Stance(dir < 0f ? Port : LowReadyUp).Hips(0f, 0.94f, 0.1f * dir)
            .Set(Bone.Spine, 22f * dir, 8f, 0f).Set(Bone.Chest, 14f * dir, 0f, 6f).Set(Bone.Head, 26f * dir, -12f, 0f)
            .Legs(dir < 0f ? 18f : -24f, 30f, dir < 0f ? -8f : 14f, 14f, 6f);
        var stagger = Stance(LowReady).Hips(0f, 0.95f, 0.06f * dir).Set(Bone.Spine, 10f * dir).Set(Bone.Head, 8f * dir)
            .Legs(dir < 0f ? 12f : -14f, 22f, dir < 0f ? -12f : 10f, 10f, 5f);
        return SoldierPose.Clip(name, wrap, (0f, a), (0.1f, jolt), (0.32f, stagger), (0.65f, a));
    }

    /// <summary>Startled: a jump, a snap of the head round, and the rifle up to the shoulder.</summary>
    private static AnimationClip BuildAlarmed(WrapMode wrap)
    {
        var a = Stance(LowReady);
        // The hips rise to 1.04, above their standing height, and then drop to 0.88 in the duck;
        // that quick change within 0.28 seconds is what reads as a start.
        var jump = Stance(Port).Hips(0f, 1.04f, -0.05f).Set(Bone.Spine, -8f, 15f, 0f).Set(Bone.Head, -10f, 40f, 0f).Legs(-8f, 20f, 6f, 25f, 8f);
        var duck = Stance(Aim).Hips(0f, 0.88f, 0f).Set(Bone.Spine, 14f).Set(Bone.Head, 4f).Legs(-30f, 45f, 10f, 35f, 10f);
        return SoldierPose.Clip(Alarmed, wrap, (0f, a), (0.14f, jump), (0.42f, duck), (0.85f, duck.Copy().Turn(Bone.Chest, 0f, -10f, 0f)), (1.1f, Stance(Port)));
    }

    /// <summary>Alarmed the other way: points the enemy out with the free arm and waves the squad on.</summary>
    private static AnimationClip BuildAlarmedPoint(WrapMode wrap)
    {
        var a = Stance(LowReady);
        var point = Stance(Pointing).Set(Bone.Spine, 4f, -10f, 0f).Set(Bone.Head, -6f, 0f, 0f).Legs(-14f, 10f, 8f, 6f, 6f);
        var wave = Stance(Overhead).Set(Bone.Spine, -4f, 10f, 0f).Set(Bone.Head, -10f, 30f, 0f).Legs(-14f, 10f, 8f, 6f, 6f);
        // The second pointing key is a copy with the left upper arm turned 8 degrees, so the arm
        // keeps moving during the hold instead of freezing.
        return SoldierPose.Clip(AlarmedPoint, wrap, (0f, a), (0.25f, point), (0.6f, point.Copy().Turn(Bone.UpperArmL, -8f)), (0.85f, wave), (1.2f, Stance(Port)));
    }

    // ---- deaths ----

    /// <summary>Shot down: a jolt, the knees go, and the body falls back flat, arms out.</summary>
    private static AnimationClip BuildDeath(WrapMode wrap)
    {
        var a = Stance(LowReady);
        var jolt = Stance(Flung).Hips(0f, 0.95f, -0.04f).Set(Bone.Spine, -14f).Set(Bone.Chest, -10f).Set(Bone.Head, -30f, 10f, 0f).Legs(-8f, 20f, 4f, 14f, 6f);
        // From here the fall is carried by the hips: their pitch goes -22, -58, -89 while their
        // height goes 0.62, 0.32, 0.15. Tune the two together, or the body sinks into the ground
        // or hangs above it.
        var buckle = Stance(Flung).Hips(0f, 0.62f, -0.1f).Set(Bone.Hips, -22f, 0f, 0f).Set(Bone.Spine, -8f).Set(Bone.Head, -20f, 16f, 0f).Legs(-42f, 82f, -30f, 70f, 8f);
        var falling = Stance(Spread).Hips(0f, 0.32f, -0.35f).Set(Bone.Hips, -58f, 0f, 0f).Set(Bone.Spine, -10f).Set(Bone.Head, -14f, 24f, 0f).Legs(-48f, 55f, -36f, 40f, 12f);
        var down = Stance(Spread).Hips(0f, 0.15f, -0.5f).Set(Bone.Hips, -89f, 0f, 0f).Set(Bone.Spine, -3f).Set(Bone.Head, 4f, 35f, 0f).Legs(-12f, 22f, -4f, 8f, 14f);
        // Only the head and legs differ from the pose before, so the body settles for 0.3 seconds
        // after landing and then stays as it lies.
        var still = down.Copy().Set(Bone.Head, 6f, 40f, 0f).Legs(-10f, 26f, -3f, 6f, 15f);
        return SoldierPose.Clip(Death, wrap, (0f, a), (0.14f, jolt), (0.45f, buckle), (0.8f, falling), (1.1f, down), (1.4f, still));
    }

    /// <summary>Thrown by a blast: lifted and flung backwards, arms up, landing flat two metres back.</summary>
    private static AnimationClip BuildBlastDeath(WrapMode wrap)
    {
        var a = Stance(LowReady);
        var lift = Stance(Overhead).Hips(0f, 1.35f, -0.6f).Set(Bone.Hips, -40f, 0f, 8f).Set(Bone.Spine, -16f).Set(Bone.Head, -30f).Legs(-30f, 40f, 20f, 12f, 22f);
        // The body turns past flat, to -105 degrees, while still in the air, and comes back
        // through -95 to -89 on the ground. The backward travel is in the hips' offset, which ends
        // 2.2 behind the start, so the body comes to lie away from the point where the clip began.
        var over = Stance(Spread).Hips(0f, 1.05f, -1.4f).Set(Bone.Hips, -105f, 0f, 14f).Set(Bone.Spine, -10f).Set(Bone.Head, -20f, 20f, 0f).Legs(-50f, 30f, -10f, 60f, 25f);
        var land = Stance(Spread).Hips(0f, 0.3f, -2.0f).Set(Bone.Hips, -95f, 0f, 8f).Set(Bone.Head, -10f, 30f, 0f).Legs(-30f, 40f, -12f, 20f, 18f);
        // Lies at the same hip height and pitch as the end of Death, 0.15 and -89, so both deaths
        // rest on the ground alike.
        var down = Stance(Spread).Hips(0f, 0.15f, -2.2f).Set(Bone.Hips, -89f, 0f, 4f).Set(Bone.Head, 4f, 38f, 0f).Legs(-10f, 20f, -4f, 10f, 16f);
        return SoldierPose.Clip(BlastDeath, wrap, (0f, a), (0.2f, lift), (0.55f, over), (0.85f, land), (1.1f, down), (1.4f, down.Copy().Set(Bone.Head, 6f, 42f, 0f)));
    }
}
