/*
 * Checks the animation stack from the bottom up: curve evaluation, clips sampled onto bones, the
 * clip player, the state-machine animator, and a fifty-character run that must not allocate. Tests
 * that need objects create a TestWorld first, build a rig and clips, largely through AnimKit,
 * advance with Frames, then read back poses, state info or log lines. Sixty frames make one second
 * at normal time scale, so expected times are frame counts divided by 60. EventCounter,
 * StatePoller and PoseReader are behaviours that record what is visible from inside a frame.
 * Parameters and script requests are set between frames and acted on by the next step.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Ridgeline.Platform;
using Xunit.Abstractions;

namespace Ridgeline.Platform.Tests;

/// <summary>A small rig and clips shared by the animation tests.</summary>
internal static class AnimKit
{
    /// <summary>
    /// The benchmark passes this to Step itself. It matches the 60 frames per second that the frame
    /// counts in the other tests rely on.
    /// </summary>
    public const float Dt = 1f / 60f;

    /// <summary>root → Bone → Tip.</summary>
    public static GameObject Rig(string name = "rig")
    {
        // Bone starts at the origin with no rotation, so a test can read its local position or yaw
        // directly as the clip's output. Tip starts at y = 1, which tells an untouched Tip from
        // one reset to zero.
        var root = new GameObject(name);
        var bone = new GameObject("Bone");
        bone.transform.SetParent(root.transform, false);
        var tip = new GameObject("Tip");
        tip.transform.SetParent(bone.transform, false);
        tip.transform.localPosition = new Vector3(0, 1, 0);
        return root;
    }

    /// <summary>
    /// Looks the bone up by name on each call, so it no longer finds a bone that has been renamed;
    /// a test that renames one has to fetch the Transform first.
    /// </summary>
    public static Transform Bone(GameObject rig) => rig.transform.Find("Bone")!;

    /// <summary>Turns "Bone" from yaw a to yaw b over length seconds (keys less than 180° apart).</summary>
    public static AnimationClip Yaw(string name, float a, float b, float length = 1f, WrapMode wrap = WrapMode.Default)
    {
        var c = new AnimationClip(name, wrap);
        // Two keys become rotations, not running angles, so a turn of 180° or more would go the
        // other way round or be ambiguous. Equal values for a and b give a constant pose, which
        // the blending tests use so that the clip's time does not disturb the expected mix.
        c.AddRotationKeys("Bone", (0f, new Vector3(0, a, 0)), (length, new Vector3(0, b, 0)));
        return c;
    }

    /// <summary>Moves "Bone" along x from a to b over length seconds.</summary>
    public static AnimationClip Slide(string name, float a, float b, float length = 1f, WrapMode wrap = WrapMode.Default)
    {
        var c = new AnimationClip(name, wrap);
        c.AddPositionKeys("Bone", (0f, new Vector3(a, 0, 0)), (length, new Vector3(b, 0, 0)));
        return c;
    }

    /// <summary>
    /// Folds the 0 to 360 range of Euler angles into -180 to 180, so a yaw stored as 355 reads as
    /// -5 and can be compared with a plain tolerance around zero.
    /// </summary>
    public static float YawOf(Transform t) => Mathf.DeltaAngle(0f, t.localEulerAngles.y);

    /// <summary>
    /// The comparison is written as "within tolerance" so that a NaN result fails the assertion:
    /// every comparison with NaN is false.
    /// </summary>
    public static void Near(float expected, float actual, float tol = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");
}

/// <summary>Receives animation events.</summary>
public sealed class EventCounter : Behaviour
{
    /// <summary>
    /// Kept in arrival order, so a test can compare the whole sequence and catch missing, doubled
    /// and swapped events at once.
    /// </summary>
    public readonly List<string> calls = new();
    public void Footstep() => calls.Add("Footstep");
    public void Shout(string what) => calls.Add("Shout:" + what);
}

/// <summary>Writes the layer-0 state it sees in every Update.</summary>
public sealed class StatePoller : Behaviour
{
    public Animator anim = null!;
    public string[] names = System.Array.Empty<string>();
    public readonly List<string> seen = new();
    /// <summary>
    /// Adds exactly one entry per Update, as the return after the first match prevents a second and
    /// "?" stands in when no name fits. Neighbouring entries are therefore successive updates,
    /// which lets a test ask what was seen just before a state.
    /// </summary>
    protected internal override void Update()
    {
        var info = anim.GetCurrentAnimatorStateInfo(0);
        foreach (var n in names)
            if (info.IsName(n)) { seen.Add(n); return; }
        seen.Add("?");
    }
}

/// <summary>Reads the bone's yaw in Update and LateUpdate.</summary>
public sealed class PoseReader : Behaviour
{
    public Transform bone = null!;
    /// <summary>
    /// The two values of one frame differ by the animation step that runs between Update and
    /// LateUpdate, so comparing them shows where in the frame the pose is written.
    /// </summary>
    public float inUpdate, inLateUpdate;
    protected internal override void Update() => inUpdate = AnimKit.YawOf(bone);
    protected internal override void LateUpdate() => inLateUpdate = AnimKit.YawOf(bone);
}

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]     // held before the first key
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1.5f, 7.5f)]
    [InlineData(2f, 10f)]
    [InlineData(5f, 10f)]     // held after the last key
    public void Linear_curve_is_a_straight_line_clamped_at_the_ends(float t, float expected)
        => AnimKit.Near(expected, AnimationCurve.Linear(0f, 0f, 2f, 10f).Evaluate(t), 1e-4f);

    /// <summary>
    /// With keys at 0 and 1, the value is the ease term 3s² - 2s³ plus the start tangent times (s³
    /// - 2s² + s) plus the end tangent times (s³ - s²). For tangents 2 and 2 at 0.25 that is
    /// 0.15625 + 2 × 0.140625 - 2 × 0.046875 = 0.34375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]          // flat ends: the ease curve, symmetric
    [InlineData(0f, 0f, 0.25f, 0.15625f)]     // 3s² - 2s³
    [InlineData(1f, 1f, 0.3f, 0.3f)]          // tangents equal to the chord: a straight line
    [InlineData(2f, 2f, 0.25f, 0.34375f)]     // steeper at both ends: ahead of the line early on
    [InlineData(3f, 0f, 0.5f, 0.875f)]        // a steep start, a flat arrival
    [InlineData(0f, 3f, 0.5f, 0.125f)]        // a flat start, a steep arrival
    [InlineData(-3f, 0f, 0.25f, -0.265625f)]  // leaving downwards dips below the start
    public void Hermite_segment_follows_the_tangents(float outTangent, float inTangent, float t, float expected)
    {
        // from (0, 0) to (1, 1)
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, outTangent), new Keyframe(1f, 1f, inTangent, 0f));
        AnimKit.Near(expected, c.Evaluate(t), 1e-4f);
    }

    [Fact]
    public void Tangents_are_slopes_per_second_over_a_longer_segment()
    {
        // a 4-second segment with slope 2.5 on both keys is the straight line from 0 to 10
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.5f), new Keyframe(4f, 10f, 2.5f, 0f));
        // The tangents have to be multiplied by the 4-second segment length before they enter the
        // formula for a unit segment. Left unscaled, the same keys would give about 1.8 here
        // instead of 2.5.
        AnimKit.Near(2.5f, c.Evaluate(1f), 1e-4f);
        AnimKit.Near(7.5f, c.Evaluate(3f), 1e-4f);
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step()
    {
        // Only the segment that starts at the infinite tangent is a step: it holds 1 right up to
        // the next key, and at exactly t = 1 the next segment takes over with 5. That second
        // segment has ordinary tangents and must still interpolate, hence the last check lies
        // strictly between 5 and 9.
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f), new Keyframe(2f, 9f));
        AnimKit.Near(1f, c.Evaluate(0.99f));
        AnimKit.Near(5f, c.Evaluate(1f));
        Assert.True(c.Evaluate(1.5f) > 5f && c.Evaluate(1.5f) < 9f);
    }

    /// <summary>
    /// The curve is y = t on 0 to 1, so the result is the wrapped time itself. Loop keeps the
    /// fraction and counts up from below for negative times (-0.25 becomes 0.75), while PingPong
    /// runs backwards in odd passes (1.25 becomes 0.75) and forwards again in even ones (2.25
    /// becomes 0.25).
    /// </summary>
    [Theory]
    [InlineData(WrapMode.ClampForever, 1.25f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.ClampForever, -0.25f, 0f)]
    public void Wrap_modes_repeat_the_curve_outside_its_keys(WrapMode mode, float t, float expected)
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        AnimKit.Near(expected, c.Evaluate(t), 1e-4f);
    }

    /// <summary>
    /// AddKey returns the index where the key landed after sorting, or -1 when that time is taken,
    /// in which case the curve stays as it was. Adding times 2, 0 and 1 therefore gives indices 0,
    /// 0 and 1.
    /// </summary>
    [Fact]
    public void Keys_stay_in_time_order_and_a_second_key_at_a_time_is_refused()
    {
        var c = new AnimationCurve();
        Assert.Equal(0f, c.Evaluate(3f));                 // no keys: zero
        Assert.Equal(0, c.AddKey(2f, 4f));
        AnimKit.Near(4f, c.Evaluate(-10f));                // one key: constant
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(1, c.AddKey(1f, 1f));
        Assert.Equal(-1, c.AddKey(1f, 7f));
        Assert.Equal(new[] { 0f, 1f, 2f }, System.Array.ConvertAll(c.keys, k => k.time));
        // AddKey(time, value) gives a middle key the slope through its neighbours, ends flat
        AnimKit.Near(2f, c[1].inTangent);
        // The middle slope above is (4 - 0) / (2 - 0) = 2, taken from the outer keys and not from
        // the middle key's own value. The end keys have a neighbour on one side only and stay
        // flat.
        AnimKit.Near(0f, c[0].outTangent);
        c.RemoveKey(1);
        Assert.Equal(2, c.length);
        // After the removal the keys are at 0 and 2. Moving index 0 to time 3 re-sorts them, so
        // the returned index is 1 and an index held from before the call now refers to the key at
        // 2.
        Assert.Equal(1, c.MoveKey(0, new Keyframe(3f, 1f)));   // moved past the other key
        AnimKit.Near(2f, c.keys[0].time);
    }

    [Fact]
    public void Constant_and_ease_curves_have_their_shapes()
    {
        AnimKit.Near(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.4f));
        // The segment runs from 10 to 20 over 2 s. At 0.1 s the ease has covered about 0.07, where
        // a straight line would already have covered 0.5, so the 0.1 limits below tell the two
        // shapes apart.
        var e = AnimationCurve.EaseInOut(0f, 10f, 2f, 20f);
        AnimKit.Near(15f, e.Evaluate(1f));
        Assert.True(e.Evaluate(0.1f) - 10f < 0.1f);   // slow start
        Assert.True(20f - e.Evaluate(1.9f) < 0.1f);   // slow finish
    }
}

public class AnimationClipTests
{
    [Fact]
    public void Sampling_interpolates_rotation_and_position_of_bones_by_path()
    {
        using var t = new TestWorld();
        var rig = AnimKit.Rig();
        var clip = new AnimationClip("move");
        clip.AddRotationKeys("Bone", (0f, new Vector3(0, 0, 0)), (1f, new Vector3(0, 90, 0)));
        clip.AddPositionKeys("Bone/Tip", (0f, new Vector3(0, 1, 0)), (2f, new Vector3(0, 3, 0)));
        // An empty path addresses the sampled root itself. The clip's length is that of its
        // longest track, so the 1-second rotation does not shorten it to less than 2.
        clip.AddScaleKeys("", (0f, Vector3.one), (2f, new Vector3(3, 3, 3)));
        Assert.Equal(2f, clip.length);

        // Each track is evaluated at the same clip time: rotation is half way to 90°, while the
        // 2-second tracks are a quarter through, giving 1 + 0.25 × 2 = 1.5 for both Tip's height
        // and the root's scale.
        clip.SampleAnimation(rig, 0.5f);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 45, 0), AnimKit.Bone(rig).localRotation) < 0.01f);
        AnimKit.Near(1.5f, rig.transform.Find("Bone/Tip")!.localPosition.y);
        AnimKit.Near(1.5f, rig.transform.localScale.x);

        clip.SampleAnimation(rig, 1.5f);   // rotation keys end at 1 s: held
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), AnimKit.Bone(rig).localRotation) < 0.01f);
    }

    /// <summary>
    /// The clip slides x from 0 to 1 in one second, so the resulting x equals the wrapped time.
    /// Default and Once clamp at both ends when sampled directly, just as ClampForever does;
    /// rewinding after the end belongs to the player, not to sampling.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Default, 1.5f, 1f)]
    [InlineData(WrapMode.Once, -0.5f, 0f)]
    [InlineData(WrapMode.ClampForever, 3f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    public void Sampling_wraps_time_by_the_clip_wrap_mode(WrapMode mode, float time, float expectedX)
    {
        using var t = new TestWorld();
        var rig = AnimKit.Rig();
        AnimKit.Slide("s", 0f, 1f, 1f, mode).SampleAnimation(rig, time);
        AnimKit.Near(expectedX, AnimKit.Bone(rig).localPosition.x);
    }

    /// <summary>
    /// From 350° to 10° the short way is 20° through 0, so a quarter of the way is -10 + 5 = -5.
    /// Nlerp follows the same arc but not at constant angular speed, so it gets a wider tolerance
    /// there; at the midpoint symmetry makes both modes agree.
    /// </summary>
    [Theory]
    [InlineData(RotationInterpolation.Slerp)]
    [InlineData(RotationInterpolation.Nlerp)]
    public void Rotation_keys_take_the_short_way_with_either_interpolation(RotationInterpolation mode)
    {
        using var t = new TestWorld();
        var rig = AnimKit.Rig();
        var clip = new AnimationClip("turn") { rotationInterpolation = mode };
        clip.AddRotationKeys("Bone", (0f, new Vector3(0, 350, 0)), (1f, new Vector3(0, 10, 0)));
        clip.SampleAnimation(rig, 0.5f);
        Assert.True(Quaternion.Angle(Quaternion.identity, AnimKit.Bone(rig).localRotation) < 0.01f);   // through 0, not 180
        clip.SampleAnimation(rig, 0.25f);
        AnimKit.Near(-5f, AnimKit.YawOf(AnimKit.Bone(rig)), mode == RotationInterpolation.Slerp ? 0.01f : 0.1f);
    }

    /// <summary>
    /// A curve on one Euler angle keeps the running number of degrees, so 0 to 360 over 2 s is a
    /// real turn and 1.5 s gives 270°. As rotation keys the two ends would be the same orientation
    /// and nothing would move.
    /// </summary>
    [Fact]
    public void Euler_curves_turn_a_full_circle()
    {
        using var t = new TestWorld();
        var rig = AnimKit.Rig();
        var clip = new AnimationClip("spin", WrapMode.Loop);
        clip.SetCurve("Bone", "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 2f, 360f));
        clip.SampleAnimation(rig, 1.5f);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 270, 0), AnimKit.Bone(rig).localRotation) < 0.01f);
        // An unknown property is refused with a false return and a log line instead of an
        // exception.
        Assert.False(clip.SetCurve("Bone", "colour.r", AnimationCurve.Constant(0f, 1f, 1f)));
        Assert.True(t.W.Log.Contains("cannot animate property 'colour.r'"));
    }

    [Fact]
    public void Bones_are_bound_once_per_root_and_a_missing_bone_is_logged_once()
    {
        using var t = new TestWorld();
        var rig = AnimKit.Rig();
        var clip = AnimKit.Slide("s", 0f, 1f);
        // The missing bone shares a clip with a valid one, so the test also shows that the Bone
        // track still moves while the other is skipped. Two samples must leave a single log line.
        clip.AddPositionKeys("Nope", (0f, Vector3.zero), (1f, Vector3.one));
        clip.SampleAnimation(rig, 0.5f);
        clip.SampleAnimation(rig, 0.7f);
        Assert.Equal(1, t.W.Log.Count("no bone 'Nope'"));
        // Taken before the rename below, because AnimKit.Bone searches by name and would not find
        // it afterwards.
        var bone = AnimKit.Bone(rig);
        AnimKit.Near(0.7f, bone.localPosition.x);
        // the binding is kept: renaming the bone does not lose it
        bone.gameObject.name = "Renamed";
        clip.SampleAnimation(rig, 0.2f);
        AnimKit.Near(0.2f, bone.localPosition.x);
        // another root gets its own binding
        var other = AnimKit.Rig("other");
        clip.SampleAnimation(other, 0.4f);
        AnimKit.Near(0.4f, AnimKit.Bone(other).localPosition.x);
        // Sampling the second rig must leave the first at 0.2; a single binding shared by both
        // roots would have moved this bone to 0.4.
        AnimKit.Near(0.2f, bone.localPosition.x);
    }
}

public class AnimationPlayerTests
{
    /// <summary>
    /// Builds a rig whose clips are registered under their own names. Automatic play is turned off
    /// so that a clip starts only when the test calls Play or CrossFade, which keeps the frame
    /// counts exact.
    /// </summary>
    private static (GameObject rig, Animation anim) Player(params AnimationClip[] clips)
    {
        var rig = AnimKit.Rig();
        var anim = rig.AddComponent<Animation>();
        anim.playAutomatically = false;
        foreach (var c in clips) anim.AddClip(c, c.name);
        return (rig, anim);
    }

    [Fact]
    public void Play_runs_a_clip_once_then_it_stops_rewound_and_the_pose_holds_its_end()
    {
        using var t = new TestWorld();
        var (rig, anim) = Player(AnimKit.Slide("once", 0f, 2f, 0.5f), AnimKit.Slide("other", 5f, 6f));
        Assert.True(anim.Play("once"));
        // A quarter second into a half-second clip gives normalized time 0.5, and x is half of the
        // way to 2.
        t.Frames(15);
        Assert.True(anim.IsPlaying("once"));
        Assert.True(anim.isPlaying);
        Assert.False(anim.IsPlaying("other"));
        AnimKit.Near(0.5f, anim["once"]!.normalizedTime, 1e-3f);
        AnimKit.Near(1f, AnimKit.Bone(rig).localPosition.x, 1e-3f);
        // Makes 31 frames in all, one past the 30 that the clip lasts. The state's time goes back
        // to 0 but the bone must stay at 2, so stopping may not sample the rewound clip.
        t.Frames(16);
        Assert.False(anim.IsPlaying("once"));
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, anim["once"]!.time);
        AnimKit.Near(2f, AnimKit.Bone(rig).localPosition.x, 1e-4f);
        Assert.Null(anim["missing"]);
    }

    /// <summary>
    /// The expected value is speed × time scale × frames / 60, for example 2 × 1 × 45 / 60 = 1.5.
    /// It is not wrapped for a looping clip and may go negative in reverse, and the clip counts as
    /// playing even when its time stands still.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30, 0.5f)]
    [InlineData(2f, 1f, 45, 1.5f)]     // a looping clip's normalized time counts loops
    [InlineData(0.5f, 1f, 60, 0.5f)]
    [InlineData(-1f, 1f, 30, -0.5f)]
    [InlineData(0f, 1f, 60, 0f)]
    [InlineData(1f, 0.5f, 60, 0.5f)]   // game time: the time scale slows it
    [InlineData(1f, 0f, 60, 0f)]       // and 0 stops it
    public void Normalized_time_follows_speed_and_the_time_scale(float speed, float timeScale, int frames, float expected)
    {
        using var t = new TestWorld();
        var (_, anim) = Player(AnimKit.Yaw("loop", 0f, 90f, 1f, WrapMode.Loop));
        anim.Play("loop");
        anim["loop"]!.speed = speed;
        Time.timeScale = timeScale;
        t.Frames(frames);
        AnimKit.Near(expected, anim["loop"]!.normalizedTime, 2e-3f);
        Assert.True(anim.IsPlaying("loop"));
    }

    [Fact]
    public void Play_stops_the_others_and_does_not_rewind_a_clip_already_playing()
    {
        using var t = new TestWorld();
        var (_, anim) = Player(AnimKit.Yaw("a", 0f, 90f, 1f, WrapMode.Loop), AnimKit.Yaw("b", 0f, 10f, 1f, WrapMode.Loop));
        anim.Play("a");
        t.Frames(30);
        anim.Play("a");
        t.Frames(1);
        // A rewind by the second Play would leave the time at 1/60 instead of 31/60.
        AnimKit.Near(31f / 60f, anim["a"]!.time, 1e-3f);
        anim.Play("b");
        Assert.False(anim.IsPlaying("a"));
        // Stopping another clip takes effect within the Play call, without a frame in between: "a"
        // is rewound and "b" already has full weight.
        Assert.Equal(0f, anim["a"]!.time);
        Assert.Equal(1f, anim["b"]!.weight);
        anim.Stop();
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void CrossFade_blends_by_weight_and_stops_the_faded_clip()
    {
        using var t = new TestWorld();
        // Both clips hold a constant x, 0 and 10, so the bone's position shows the blend weight
        // times ten whatever the clips' own times are.
        var (rig, anim) = Player(AnimKit.Slide("a", 0f, 0f, 1f, WrapMode.Loop), AnimKit.Slide("b", 10f, 10f, 1f, WrapMode.Loop));
        anim.Play("a");
        t.Frames(1);
        anim.CrossFade("b", 0.5f);
        t.Frames(15);   // a quarter second: half way
        AnimKit.Near(0.5f, anim["a"]!.weight, 0.01f);
        AnimKit.Near(0.5f, anim["b"]!.weight, 0.01f);
        AnimKit.Near(5f, AnimKit.Bone(rig).localPosition.x, 0.1f);
        // asking again every frame carries the same fade on
        for (int i = 0; i < 16; i++) { anim.CrossFade("b", 0.5f); t.Frames(1); }
        // The fade needs 30 frames, and 15 + 16 = 31 have passed. It can have finished only if the
        // repeated calls left its clock running; the faded clip must then be stopped, not merely
        // weightless.
        Assert.False(anim.IsPlaying("a"));
        Assert.Equal(1f, anim["b"]!.weight);
        AnimKit.Near(10f, AnimKit.Bone(rig).localPosition.x, 1e-3f);
    }

    [Fact]
    public void A_clip_played_once_and_cross_faded_again_when_it_stops_repeats_once_per_play()
    {
        // the clip-animated soldier fires one bullet each time its firing clip has to be restarted
        using var t = new TestWorld();
        var (_, anim) = Player(AnimKit.Yaw("fire", 0f, 20f, 0.25f));
        int restarts = 0;
        for (int f = 0; f < 60; f++)
        {
            // The request comes before the frame, as a game script would do it. The clip lasts 15
            // frames, so 60 frames hold four starts, at 0, 15, 30 and 45; the range allows a fifth
            // if a play ends a frame sooner. A finished clip that still had to fade against
            // itself, or never reported its end, would break the count.
            if (!anim.IsPlaying("fire")) { anim.CrossFade("fire", 0.01f); restarts++; }
            t.Frames(1);
        }
        Assert.InRange(restarts, 4, 5);
    }

    [Fact]
    public void The_default_clip_plays_by_itself_and_a_missing_name_is_logged_once()
    {
        using var t = new TestWorld();
        var rig = AnimKit.Rig();
        var anim = rig.AddComponent<Animation>();
        // Assigning the clip is enough to register it and have it start by itself, since this test
        // leaves automatic play at its default.
        anim.clip = AnimKit.Yaw("idle", 0f, 30f, 1f, WrapMode.Loop);
        Assert.Equal(AnimationCullingType.AlwaysAnimate, anim.cullingType);
        t.Frames(2);
        Assert.True(anim.IsPlaying("idle"));
        Assert.False(anim.Play("nothing"));
        // The same missing name is asked for through a second method, so one log line shows that
        // the name is reported once across both calls. Neither failed request may disturb the clip
        // that is playing.
        anim.CrossFade("nothing");
        Assert.Equal(1, t.W.Log.Count("'nothing': no clip of that name"));
        Assert.True(anim.IsPlaying("idle"));
    }

    [Fact]
    public void Events_call_the_named_method_each_time_playback_passes_them()
    {
        using var t = new TestWorld();
        var clip = AnimKit.Yaw("walk", 0f, 30f, 1f, WrapMode.Loop);
        clip.AddEvent(0f, "Shout", "go");
        clip.AddEvent(0.5f, "Footstep");
        // Playback passes 0.75 once in 1.67 s, so one log line is expected. The missing receiver
        // must not keep the other events from arriving.
        clip.AddEvent(0.75f, "NobodyListens");
        var (rig, anim) = Player(clip);
        var counter = rig.AddComponent<EventCounter>();
        anim.Play("walk");
        t.Frames(60 + 40);   // 1.67 s: start, 0.5, (1.0 = next loop's start), 1.5
        Assert.Equal(new[] { "Shout:go", "Footstep", "Shout:go", "Footstep" }, counter.calls);
        Assert.Equal(1, t.W.Log.Count("AnimationEvent 'NobodyListens'"));
    }

    [Fact]
    public void Higher_layers_take_weight_first()
    {
        using var t = new TestWorld();
        var (rig, anim) = Player(AnimKit.Slide("base", 0f, 0f, 1f, WrapMode.Loop), AnimKit.Slide("top", 8f, 8f, 1f, WrapMode.Loop));
        anim["top"]!.layer = 1;
        anim.Play("base");
        anim.Play("top");   // another layer: base keeps playing
        Assert.True(anim.IsPlaying("base"));
        // Has to come after Play, which sets the weight to 1. The higher layer takes its 0.25
        // first and the base gets the 0.75 left over: 0.25 × 8 + 0.75 × 0 = 2.
        anim["top"]!.weight = 0.25f;
        t.Frames(1);
        AnimKit.Near(2f, AnimKit.Bone(rig).localPosition.x, 1e-3f);
    }
}

public class AnimatorTests
{
    /// <summary>idle (loop, tag "calm") ⇄ walk (loop) on bool "walking"; trigger "hit" from idle to hit
    /// (0.5 s, once, tag "pain") that goes back at exit time 0.9; float "speed" above 0.5 idle → run.</summary>
    private static AnimatorController Soldier(float fade = 0f)
    {
        // The first state added is the one the animator starts in, so idle has to stay first. With
        // the default fade of 0 a transition completes in the step that takes it; tests that look
        // into a transition pass a longer one.
        var c = new AnimatorController("soldier");
        c.AddBool("walking").AddTrigger("hit").AddFloat("speed").AddInt("mode");
        var idle = c.AddState("idle", AnimKit.Yaw("idle", 0f, 10f, 1f, WrapMode.Loop)).WithTag("calm");
        var walk = c.AddState("walk", AnimKit.Yaw("walk", 40f, 50f, 1f, WrapMode.Loop));
        var hit = c.AddState("hit", AnimKit.Yaw("hit", 90f, 90f, 0.5f)).WithTag("pain");
        var run = c.AddState("run", AnimKit.Yaw("run", 120f, 120f, 1f, WrapMode.Loop));
        idle.AddTransition(walk, fade).If("walking");
        walk.AddTransition(idle, fade).IfNot("walking");
        idle.AddTransition(hit, fade).If("hit");
        hit.AddTransition(idle, fade).WithExitTime(0.9f);
        // Greater and Less are both strict, so at exactly 0.5 neither condition holds and the
        // animator stays in whichever of idle or run it is in.
        idle.AddTransition(run, fade).Greater("speed", 0.5f);
        run.AddTransition(idle, fade).Less("speed", 0.5f);
        return c;
    }

    private static (GameObject rig, Animator anim) Make(AnimatorController c)
    {
        var rig = AnimKit.Rig();
        var anim = rig.AddComponent<Animator>();
        // The controller brings the parameters, so it is assigned here before any test sets one.
        // The state machine itself can be read once the controller is in place, but moves on only
        // with the world's frames.
        anim.runtimeAnimatorController = c;
        return (rig, anim);
    }

    private static bool Is(Animator a, string name) => a.GetCurrentAnimatorStateInfo(0).IsName(name);

    /// <summary>
    /// The fade lasts 15 frames, and the checks fall at 1, 7 and 17 frames after the bool is set:
    /// just begun, under way, and finished. During the fade "walk" is only the next state, and
    /// afterwards the next-state info no longer matches it.
    /// </summary>
    [Fact]
    public void A_bool_cross_fades_and_the_source_stays_current_until_the_fade_completes()
    {
        using var t = new TestWorld();
        var (rig, anim) = Make(Soldier(fade: 0.25f));
        t.Frames(2);
        Assert.True(Is(anim, "idle"));
        anim.SetBool("walking", true);
        t.Frames(1);
        Assert.True(anim.IsInTransition(0));
        Assert.True(Is(anim, "idle"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("walk"));
        t.Frames(6);   // 0.1 s into the fade: the pose is on its way from idle (about 0-10°) to walk (40-50°)
        float yaw = AnimKit.YawOf(AnimKit.Bone(rig));
        // At roughly 0.4 of the fade, idle near 1° and walk near 41° mix to about 17°. The range
        // excludes either clip alone.
        Assert.InRange(yaw, 10f, 30f);
        t.Frames(10);
        Assert.False(anim.IsInTransition(0));
        Assert.True(Is(anim, "walk"));
        Assert.False(anim.GetNextAnimatorStateInfo(0).IsName("walk"));
        Assert.InRange(AnimKit.YawOf(AnimKit.Bone(rig)), 40f, 50f);
        anim.SetBool("walking", false);
        t.Frames(20);
        Assert.True(Is(anim, "idle"));
    }

    [Fact]
    public void A_trigger_is_used_up_by_one_transition_and_an_unused_one_waits()
    {
        using var t = new TestWorld();
        var (_, anim) = Make(Soldier());
        t.Frames(1);
        anim.SetTrigger("hit");
        // A trigger can be read like a bool: true while it waits, false once a transition has used
        // it.
        Assert.True(anim.GetBool("hit"));
        t.Frames(1);
        Assert.True(Is(anim, "hit"));
        Assert.False(anim.GetBool("hit"));   // spent
        t.Frames(30);                        // 0.5 s clip, leaves at 0.9
        Assert.True(Is(anim, "idle"));
        // A trigger that had not been used up would send idle straight back to hit during this
        // second.
        t.Frames(60);
        Assert.True(Is(anim, "idle"));       // not hit again

        // only idle listens for "hit": set while walking, it stays set until idle uses it
        anim.SetBool("walking", true);
        t.Frames(2);
        Assert.True(Is(anim, "walk"));
        anim.SetTrigger("hit");
        t.Frames(10);
        Assert.True(anim.GetBool("hit"));
        // Must be cleared before walking ends, since idle would otherwise use the waiting trigger
        // as soon as it is current again and the test would find "hit".
        anim.ResetTrigger("hit");
        anim.SetBool("walking", false);
        t.Frames(3);
        Assert.True(Is(anim, "idle"));
        Assert.False(anim.GetBool("hit"));
    }

    [Theory]
    [InlineData(0.2f, "idle")]
    [InlineData(0.5f, "idle")]   // strictly greater
    [InlineData(0.51f, "run")]
    [InlineData(3f, "run")]
    public void A_float_threshold_chooses_the_state(float speed, string expected)
    {
        // The value is set before the first frame, so the choice is made from the start state. It
        // must also read back exactly, which is why the last check has no tolerance.
        using var t = new TestWorld();
        var (_, anim) = Make(Soldier());
        anim.SetFloat("speed", speed);
        t.Frames(3);
        Assert.True(Is(anim, expected));
        Assert.Equal(speed, anim.GetFloat("speed"));
    }

    /// <summary>
    /// Each row puts one condition on the only transition of a two-state controller and checks
    /// whether it is taken. Ordered comparisons are strict, so equal values never pass Greater or
    /// Less. The threshold has no part in If and IfNot, whose rows pass 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.1f, 0.05f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.1f, 0.1f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorControllerParameterType.Trigger, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Trigger, AnimatorConditionMode.If, 0f, 0f, false)]
    public void Conditions_compare_their_parameter(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddParameter("p", type);
        var a = c.AddState("a");
        var b = c.AddState("b");
        a.AddTransition(b, 0f).AddCondition(mode, threshold, "p");
        var (_, anim) = Make(c);
        // The row's float is turned into the parameter's own type, because each setter accepts
        // only its kind. A trigger has no "false" call, so a zero leaves it unset.
        switch (type)
        {
            case AnimatorControllerParameterType.Int: anim.SetInteger("p", (int)value); break;
            case AnimatorControllerParameterType.Float: anim.SetFloat("p", value); break;
            case AnimatorControllerParameterType.Bool: anim.SetBool("p", value != 0f); break;
            case AnimatorControllerParameterType.Trigger: if (value != 0f) anim.SetTrigger("p"); break;
        }
        t.Frames(2);
        Assert.Equal(taken, Is(anim, "b"));
    }

    [Fact]
    public void An_exit_time_transition_leaves_when_the_state_reaches_it()
    {
        using var t = new TestWorld();
        var (_, anim) = Make(Soldier());
        t.Frames(1);
        anim.SetTrigger("hit");
        t.Frames(1);
        int frames = 0;
        // The cap ends the loop if the state never leaves, so that a failure shows as an assertion
        // and not as a hanging test.
        while (Is(anim, "hit") && frames < 100) { t.Frames(1); frames++; }
        // 0.9 of 0.5 s is 27 frames
        Assert.InRange(frames, 27, 28);
        Assert.True(Is(anim, "idle"));
    }

    /// <summary>
    /// Calls the exit test directly with the normalized time before and after a step. A one-shot
    /// state has left once the end time is at or past the point. A looping one with a point inside
    /// the loop passes when the fraction of the end time is past it, or when the step crossed it:
    /// 1.4 to 2.1 crosses 1.5 although it lands on 0.1. Past 1, the point is compared with the
    /// whole count, so 2 waits for the second loop to end.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false, 0.5f, 0.89f, false)]
    [InlineData(0.9f, false, 0.89f, 0.91f, true)]
    [InlineData(0.9f, false, 3f, 3.1f, true)]     // a state that does not loop stays past its exit time
    [InlineData(0.5f, true, 0.4f, 0.6f, true)]
    [InlineData(0.5f, true, 0.6f, 0.7f, true)]    // still within this loop's window
    [InlineData(0.5f, true, 1.1f, 1.2f, false)]   // next loop: before the point again
    [InlineData(0.5f, true, 1.45f, 1.55f, true)]
    [InlineData(0.5f, true, 1.4f, 2.1f, true)]    // one long step jumped over the point
    [InlineData(0.5f, true, 0.1f, 0.3f, false)]
    [InlineData(2f, true, 1.9f, 2.05f, true)]     // exit times past 1 count whole loops
    [InlineData(2f, true, 1.5f, 1.9f, false)]
    public void Exit_time_on_looping_and_one_shot_states(float exitTime, bool loop, float from, float to, bool reached)
        => Assert.Equal(reached, Animator.ExitReached(exitTime, loop, from, to));

    [Fact]
    public void A_looping_state_leaves_at_its_exit_time_in_the_loop_where_the_condition_holds()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddBool("go");
        var a = c.AddState("a", AnimKit.Yaw("a", 0f, 10f, 1f, WrapMode.Loop));
        var b = c.AddState("b");
        a.AddTransition(b, 0f).If("go").WithExitTime(0.25f);
        var (_, anim) = Make(c);
        t.Frames(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).loop);
        t.Frames(30);   // a at 0.55
        anim.SetBool("go", true);
        // At 33 frames the state is at 0.55, so the exit point of 0.25 is already behind it. One
        // frame is enough, because the condition does not have to hold at the moment the point is
        // passed.
        t.Frames(1);
        Assert.True(Is(anim, "b"));   // still past 0.25 within the first loop

        var c2 = new AnimatorController();
        c2.AddBool("go");
        var a2 = c2.AddState("a", AnimKit.Yaw("a", 0f, 10f, 1f, WrapMode.Loop));
        var b2 = c2.AddState("b");
        a2.AddTransition(b2, 0f).If("go").WithExitTime(0.9f);
        var (_, anim2) = Make(c2);
        // Here the condition is set at 0.2, well before the point, so it must wait about 42 more
        // frames until 0.9. The range allows for a frame or two of stepping.
        t.Frames(12);
        anim2.SetBool("go", true);
        int waited = 0;
        while (Is(anim2, "a") && waited < 200) { t.Frames(1); waited++; }
        // Rebuilds the normalized time from frames, which works because the clip lasts exactly one
        // second.
        float nt = 12f / 60f + waited / 60f;
        Assert.InRange(nt, 0.89f, 0.93f);
    }

    [Fact]
    public void State_names_match_short_and_with_the_layer_and_tags_match()
    {
        using var t = new TestWorld();
        var (_, anim) = Make(Soldier());
        t.Frames(1);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        // The full name is the layer's name, a dot and the state's name; the first layer is called
        // "Base Layer". Matching is on the whole name, so the prefix "idl" fails.
        Assert.True(info.IsName("Base Layer.idle"));
        Assert.False(info.IsName("Base Layer.walk"));
        Assert.False(info.IsName("idl"));
        Assert.True(info.IsTag("calm"));
        Assert.False(info.IsTag("pain"));
        Assert.Equal(Animator.StringToHash("idle"), info.shortNameHash);
        Assert.Equal(Animator.StringToHash("calm"), info.tagHash);
        Assert.True(anim.HasState(0, "hit"));
        anim.SetTrigger("hit");
        t.Frames(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsTag("pain"));
        // The looping flag and the length come from the state's clip: "hit" was made with the
        // default wrap mode, so it does not loop, and it lasts 0.5 s.
        Assert.False(anim.GetCurrentAnimatorStateInfo(0).loop);
        AnimKit.Near(0.5f, anim.GetCurrentAnimatorStateInfo(0).length);
    }

    /// <summary>
    /// The clip lasts one second, so the expected value is animator speed × state speed × time
    /// scale × frames / 60, as in 0.5 × 2 × 1 × 60 / 60 = 1. With unscaled time the time scale
    /// drops out, and the last row reaches 1 although the game's clock is stopped.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 30, 0.5f)]
    [InlineData(1f, 1f, 1f, 150, 2.5f)]   // looping: grows past 1, the whole part counts loops
    [InlineData(2f, 1f, 1f, 30, 1f)]      // animator speed
    [InlineData(0f, 1f, 1f, 30, 0f)]
    [InlineData(1f, 1f, 2f, 30, 1f)]      // state speed
    [InlineData(0.5f, 1f, 2f, 60, 1f)]
    [InlineData(1f, 0.5f, 1f, 60, 0.5f)]  // time scale 0.5
    [InlineData(1f, 0f, 1f, 60, 0f)]      // time scale 0
    [InlineData(1f, 0f, 1f, 60, 1f, true)] // an interface animator on real time runs on a paused game
    public void Normalized_time_advances_with_frame_time_state_speed_and_animator_speed(float animatorSpeed, float timeScale, float stateSpeed, int frames, float expected, bool unscaled = false)
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddState("loop", AnimKit.Yaw("loop", 0f, 10f, 1f, WrapMode.Loop)).speed = stateSpeed;
        var (_, anim) = Make(c);
        anim.speed = animatorSpeed;
        if (unscaled) anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = timeScale;
        t.Frames(frames);
        AnimKit.Near(expected, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 2e-3f);
    }

    [Fact]
    public void A_speed_parameter_multiplies_the_state_speed()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddFloat("mult", 1f);
        var s = c.AddState("loop", AnimKit.Yaw("loop", 0f, 10f, 1f, WrapMode.Loop));
        s.speedParameter = "mult";
        var (_, anim) = Make(c);
        // Overrides the default of 1 given above. Tripled speed completes the one-second clip in
        // 20 frames.
        anim.SetFloat("mult", 3f);
        t.Frames(20);
        AnimKit.Near(1f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 2e-3f);
        AnimKit.Near(3f, anim.GetCurrentAnimatorStateInfo(0).speedMultiplier);
    }

    /// <summary>
    /// Code that polls the state once per frame can miss one that comes and goes between two polls.
    /// These rows require every entered state to be current for at least one Update, however short
    /// its clip and however early it may leave.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]       // in and out by transitions without a cross-fade
    [InlineData(0f, 0f, true)]        // in by a script's Play
    [InlineData(0.05f, 0.05f, false)] // in and out by cross-fades
    [InlineData(0.05f, 0f, false)]    // a cross-fade in that completes, then out at once
    public void A_state_entered_and_left_at_once_is_seen_by_a_behaviour_polling_every_frame(float fadeIn, float fadeOut, bool byPlay)
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddTrigger("go");
        var a = c.AddState("a", AnimKit.Yaw("a", 0f, 10f, 1f, WrapMode.Loop));
        // a blip 1 ms long, left at once at exit time and also by a condition that already holds
        var blip = c.AddState("blip", AnimKit.Yaw("blip", 50f, 50f, 0.001f));
        var after = c.AddState("after", AnimKit.Yaw("after", 80f, 80f, 1f, WrapMode.Loop));
        c.AddBool("always", true);
        a.AddTransition(blip, fadeIn).If("go");
        blip.AddTransition(after, fadeOut).If("always");
        blip.AddTransition(after, fadeOut).WithExitTime(0f);
        var (_, anim) = Make(c);
        var poller = new GameObject("poller").AddComponent<StatePoller>();
        poller.anim = anim;
        poller.names = new[] { "a", "blip", "after" };
        t.Frames(3);
        if (byPlay) anim.Play("blip");
        else anim.SetTrigger("go");
        t.Frames(20);
        Assert.Contains("blip", poller.seen);
        Assert.Equal("after", poller.seen[^1]);
        int first = poller.seen.IndexOf("blip");
        // The state before the first "blip" must be "a" itself, with no unknown or skipped entry
        // between. The three frames run at the start make sure that such an entry exists.
        Assert.Equal("a", poller.seen[first - 1]);
    }

    [Fact]
    public void Any_state_transitions_reach_their_state_from_anywhere_and_restart_it_only_when_allowed()
    {
        using var t = new TestWorld();
        var c = Soldier();
        c.AddBool("died").AddTrigger("flinch");
        var dead = c.AddState("dead", AnimKit.Yaw("dead", 0f, 0f, 1f));
        var flinch = c.AddState("flinch", AnimKit.Yaw("flinch", 0f, 0f, 1f));
        // The bool remains true after the transition, so without NoSelf this would enter "dead"
        // again at each step and hold its time near 0. The flinch transition can do without it,
        // because its trigger is used up on entry.
        c.AddAnyStateTransition(dead, 0f).If("died").NoSelf();
        c.AddAnyStateTransition(flinch, 0f).If("flinch");
        var (_, anim) = Make(c);
        anim.SetBool("walking", true);
        t.Frames(2);
        Assert.True(Is(anim, "walk"));
        anim.SetTrigger("flinch");
        t.Frames(30);
        Assert.True(Is(anim, "flinch"));
        // The tolerance of 0.02 covers one frame (1/60) of difference in when the state was
        // entered.
        AnimKit.Near(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.02f);
        anim.SetTrigger("flinch");   // allowed to restart itself
        t.Frames(1);
        // Before the second trigger the state stood near 0.5, so a value this low can only come
        // from a restart.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime < 0.05f);

        anim.SetBool("died", true);
        t.Frames(30);
        Assert.True(Is(anim, "dead"));
        // the bool stays true, but "dead" is not restarted over and over
        AnimKit.Near(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.02f);
    }

    [Fact]
    public void An_unknown_parameter_is_logged_once_per_name_and_ignored()
    {
        using var t = new TestWorld();
        var (_, anim) = Make(Soldier());
        for (int i = 0; i < 5; i++) anim.SetBool("nope", true);
        Assert.False(anim.GetBool("nope"));
        // Setting "nope" as a float after reading and setting it as a bool still adds no log line:
        // the once-only rule goes by name, not by method or type.
        anim.SetFloat("nope", 1f);
        anim.SetTrigger("other");
        Assert.Equal(1, t.W.Log.Count("Parameter 'nope' does not exist."));
        Assert.Equal(1, t.W.Log.Count("Parameter 'other' does not exist."));
        // A setter of the wrong type logs a message and leaves the bool as it was, so the animator
        // stays in idle below.
        anim.SetFloat("walking", 1f);   // a bool, not a float
        Assert.False(anim.GetBool("walking"));
        Assert.True(t.W.Log.Contains("Parameter 'walking' is a Bool parameter"));
        t.Frames(2);
        Assert.True(Is(anim, "idle"));
    }

    [Fact]
    public void A_disabled_animator_is_frozen_and_carries_on_when_enabled_again()
    {
        using var t = new TestWorld();
        var (rig, anim) = Make(Soldier());
        t.Frames(30);
        anim.enabled = false;
        float nt = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        var bone = AnimKit.Bone(rig);
        var pose = bone.localRotation;
        // Set while disabled, on purpose: the value has to be stored and then acted on once the
        // animator runs again.
        anim.SetBool("walking", true);
        t.Frames(30);
        // Compared exactly, since a frozen animator must not advance its time or write the bone at
        // all.
        Assert.Equal(nt, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.True(Is(anim, "idle"));
        Assert.Equal(pose, bone.localRotation);
        anim.enabled = true;
        t.Frames(2);
        Assert.True(Is(anim, "walk"));
        // Walk starts fresh after enabling. Catching up on the 30 frames spent disabled would put
        // it near 0.5.
        Assert.InRange(anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 0f, 0.1f);
    }

    [Fact]
    public void An_animator_that_does_not_keep_its_state_starts_over_when_enabled_again()
    {
        using var t = new TestWorld();
        var (_, anim) = Make(Soldier());
        // The reset covers the parameters as well as the state, and is visible as soon as the
        // object is active again, with no frame run in between.
        anim.keepAnimatorStateOnDisable = false;
        anim.SetBool("walking", true);
        t.Frames(5);
        anim.gameObject.SetActive(false);
        anim.gameObject.SetActive(true);
        Assert.True(Is(anim, "idle"));
        Assert.False(anim.GetBool("walking"));
    }

    /// <summary>
    /// The clip turns 60° in one second, which is one degree per frame. In frame 30 Update still
    /// sees the 29° written by the frame before, and LateUpdate sees 30°, so animation is applied
    /// between the two.
    /// </summary>
    [Fact]
    public void LateUpdate_sees_the_pose_of_this_frame()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddState("turn", AnimKit.Yaw("turn", 0f, 60f, 1f));
        var (rig, anim) = Make(c);
        var reader = rig.AddComponent<PoseReader>();
        reader.bone = AnimKit.Bone(rig);
        t.Frames(30);
        AnimKit.Near(30f, reader.inLateUpdate, 0.1f);
        AnimKit.Near(29f, reader.inUpdate, 0.1f);
    }

    [Fact]
    public void Bones_are_looked_up_at_the_first_step_so_a_model_built_after_its_animator_still_animates()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddFloat("speed");
        c.AddState("turn", AnimKit.Yaw("turn", 30f, 30f, 1f, WrapMode.Loop));
        var root = new GameObject("late");
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        // Working with parameters must not bind the clips yet: at this point the bone lookup would
        // fail, log a missing bone and leave the model still.
        anim.SetFloat("speed", 1f);   // the content sets parameters before the bones exist
        var bone = new GameObject("Bone").transform;
        bone.SetParent(root.transform, false);
        t.Frames(1);
        AnimKit.Near(30f, AnimKit.YawOf(bone), 0.01f);
        Assert.False(t.W.Log.Contains("no bone"));
    }

    [Fact]
    public void Play_and_CrossFade_from_a_script_take_effect_at_the_next_step()
    {
        using var t = new TestWorld();
        var (rig, anim) = Make(Soldier());
        t.Frames(1);
        anim.Play("run", 0, 0.5f);
        // The request is only queued, so the current state is unchanged until a frame runs. The
        // step that enters the state does not also advance it, hence the exact 0.5 afterwards.
        Assert.True(Is(anim, "idle"));
        t.Frames(1);
        Assert.True(Is(anim, "run"));
        AnimKit.Near(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-4f);
        AnimKit.Near(120f, AnimKit.YawOf(AnimKit.Bone(rig)), 0.01f);
        // The speed parameter is still 0, so run's own transition back to idle already holds. The
        // script's request is made before the next step and takes precedence over it.
        anim.CrossFadeInFixedTime("walk", 0.5f);
        t.Frames(16);
        Assert.True(anim.IsInTransition(0));
        Assert.True(Is(anim, "run"));
        // yaw half way between run (120) and walk (about 40)
        Assert.InRange(AnimKit.YawOf(AnimKit.Bone(rig)), 70f, 90f);
        anim.CrossFadeInFixedTime("walk", 0.5f);   // asked again: the same fade carries on
        // The fade of 30 frames has just finished after 16 + 15 = 31. The count is tight:
        // "walking" is false, so walk's transition to idle is free to fire as soon as walk is
        // current, and more frames here would find idle.
        t.Frames(15);
        Assert.True(Is(anim, "walk"));
        anim.Play("sprint");
        anim.Play("sprint");
        Assert.Equal(1, t.W.Log.Count("state 'sprint' could not be found"));
    }

    [Fact]
    public void An_override_layer_replaces_only_the_bones_it_animates_by_its_weight()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        var walk = new AnimationClip("walk", WrapMode.Loop);
        walk.AddRotationKeys("Bone", (0f, new Vector3(0, 20, 0)), (1f, new Vector3(0, 20, 0)));
        walk.AddPositionKeys("Bone/Tip", (0f, new Vector3(0, 1, 0)), (1f, new Vector3(0, 1, 0)));
        c.AddState("walk", walk);
        // Half weight on the upper layer gives 20 + 0.5 × (80 - 20) = 50°. "aim" has no track for
        // Tip, so Tip keeps the base layer's height whatever the weight.
        var upper = c.AddLayer("upper", 0.5f);
        var aim = new AnimationClip("aim", WrapMode.Loop);
        aim.AddRotationKeys("Bone", (0f, new Vector3(0, 80, 0)), (1f, new Vector3(0, 80, 0)));
        upper.AddState("aim", aim);
        var (rig, anim) = Make(c);
        t.Frames(2);
        AnimKit.Near(50f, AnimKit.YawOf(AnimKit.Bone(rig)), 0.05f);
        AnimKit.Near(1f, rig.transform.Find("Bone/Tip")!.localPosition.y);
        anim.SetLayerWeight(1, 1f);
        t.Frames(1);
        AnimKit.Near(80f, AnimKit.YawOf(AnimKit.Bone(rig)), 0.05f);
        Assert.Equal(1, anim.GetLayerIndex("upper"));
        // State names on an added layer carry that layer's name, not the base layer's.
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("upper.aim"));
    }

    [Fact]
    public void A_blend_tree_mixes_its_clips_by_the_parameter()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddFloat("speed");
        // Children sit at thresholds 0, 1 and 2. Between two of them the weights are linear, so
        // 1.5 mixes 2 and 6 into 4; outside the range the nearest child is used alone, so -1 gives
        // 0 and 9 gives 6.
        var tree = new BlendTree("speed")
            .AddChild(AnimKit.Slide("stand", 0f, 0f, 1f, WrapMode.Loop), 0f)
            .AddChild(AnimKit.Slide("walk", 2f, 2f, 2f, WrapMode.Loop), 1f)
            .AddChild(AnimKit.Slide("run", 6f, 6f, 0.5f, WrapMode.Loop), 2f);
        c.AddState("move", tree);
        var (rig, anim) = Make(c);
        var bone = AnimKit.Bone(rig);
        foreach (var (speed, x) in new[] { (-1f, 0f), (0.5f, 1f), (1f, 2f), (1.5f, 4f), (9f, 6f) })
        {
            anim.SetFloat("speed", speed);
            t.Frames(1);
            AnimKit.Near(x, bone.localPosition.x, 1e-3f);
        }
        anim.SetFloat("speed", 1.5f);
        // No frame runs after the parameter changes, so the length is worked out from the present
        // value when asked and not stored by the last step.
        AnimKit.Near(1.25f, anim.GetCurrentAnimatorStateInfo(0).length);   // half of 2 s and half of 0.5 s
    }

    [Fact]
    public void Clip_events_fire_from_animator_states()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        var clip = AnimKit.Yaw("walk", 0f, 10f, 1f, WrapMode.Loop);
        clip.AddEvent(0.5f, "Footstep");
        c.AddState("walk", clip);
        // The counter goes on the object that carries the animator, which is where clip events are
        // delivered.
        var (rig, _) = Make(c);
        var counter = rig.AddComponent<EventCounter>();
        t.Frames(160);
        Assert.Equal(new[] { "Footstep", "Footstep", "Footstep" }, counter.calls);   // 2.67 s: 0.5, 1.5 and 2.5
    }

    /// <summary>
    /// A faulty transition is never taken and a duplicate name does not replace the first state, so
    /// the animator stays in "a". Mistakes must show up in the log and not as exceptions.
    /// </summary>
    [Fact]
    public void Controller_mistakes_are_logged_and_skipped()
    {
        using var t = new TestWorld();
        var c = new AnimatorController("bad");
        var a = c.AddState("a");
        var b = c.AddState("b");
        a.AddTransition(b);                         // neither condition nor exit time
        a.AddTransition(b).If("missing");           // unknown parameter
        c.AddState("a");                            // same name twice
        var (_, anim) = Make(c);
        t.Frames(3);
        Assert.True(Is(anim, "a"));
        Assert.True(t.W.Log.Contains("'a -> b' has neither conditions nor exit time"));
        Assert.True(t.W.Log.Contains("parameter 'missing' that does not exist"));
        Assert.True(t.W.Log.Contains("already has a state 'a'"));
        // Without a controller, setting a parameter, reading the state info and running a frame
        // must all pass quietly; the returned info matches no state.
        var empty = new GameObject("empty").AddComponent<Animator>();
        empty.SetBool("x", true);
        Assert.False(empty.GetCurrentAnimatorStateInfo(0).IsName("a"));
        t.Frames(1);
    }
}

public class AnimationBenchmarks
{
    private readonly ITestOutputHelper _out;
    public AnimationBenchmarks(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Parents are listed before their children, which Soldier depends on: it finds each parent by
    /// path among the bones made so far. Clip tracks use the same strings as their bone paths.
    /// </summary>
    private static readonly string[] Bones =
    {
        "Pelvis", "Pelvis/Spine", "Pelvis/Spine/Chest", "Pelvis/Spine/Chest/Head",
        "Pelvis/Spine/Chest/ArmL", "Pelvis/Spine/Chest/ArmL/ForearmL",
        "Pelvis/Spine/Chest/ArmR", "Pelvis/Spine/Chest/ArmR/ForearmR",
        "Pelvis/LegL", "Pelvis/LegL/ShinL", "Pelvis/LegR", "Pelvis/LegR/ShinR",
    };

    private static GameObject Soldier(int i)
    {
        var root = new GameObject("soldier" + i);
        // Lays the soldiers out ten to a row; i / 10 is an integer division, so soldier 23 stands
        // at x = 3, z = 2.
        root.transform.position = new Vector3(i % 10, 0, i / 10);
        foreach (var path in Bones)
        {
            // Splits the path at its last slash: "Pelvis/LegL" becomes parent "Pelvis" and name
            // "LegL". Without a slash the bone hangs directly under the root.
            int cut = path.LastIndexOf('/');
            var parent = cut < 0 ? root.transform : root.transform.Find(path[..cut])!;
            var g = new GameObject(path[(cut + 1)..]);
            g.transform.SetParent(parent, false);
            g.transform.localPosition = new Vector3(0, 0.3f, 0);
        }
        return root;
    }

    private static AnimationClip Cycle(string name, float amplitude, float length)
    {
        var clip = new AnimationClip(name, WrapMode.Loop);
        // First and last keys are equal, so the loop has no jump at its seam. Every bone gets a
        // track, which makes the clip load all twelve bindings per soldier.
        foreach (var path in Bones)
            clip.AddRotationKeys(path,
                (0f, new Vector3(amplitude, 0, 0)), (length * 0.5f, new Vector3(-amplitude, 0, 0)), (length, new Vector3(amplitude, 0, 0)));
        clip.AddPositionKeys("Pelvis", KeyInterpolation.Smooth,
            (0f, new Vector3(0, 1, 0)), (length * 0.25f, new Vector3(0, 1.05f, 0)), (length * 0.5f, new Vector3(0, 1, 0)), (length, new Vector3(0, 1, 0)));
        return clip;
    }

    [Fact]
    public void Fifty_animated_soldiers_run_without_allocating()
    {
        using var t = new TestWorld();
        var c = new AnimatorController("bench");
        c.AddFloat("speed").AddBool("crouch");
        var idle = c.AddState("idle", Cycle("idle", 5f, 2f));
        var walk = c.AddState("walk", Cycle("walk", 30f, 1f));
        var crouch = c.AddState("crouch", Cycle("crouch", 10f, 1.5f));
        // The way round is idle, walk, crouch and back to idle. The fades of 0.2 s mean that
        // blending between two clips is part of the measured work.
        idle.AddTransition(walk, 0.2f).Greater("speed", 0.5f);
        walk.AddTransition(idle, 0.2f).Less("speed", 0.5f);
        walk.AddTransition(crouch, 0.2f).If("crouch");
        crouch.AddTransition(idle, 0.2f).IfNot("crouch");
        var anims = new List<Animator>();
        for (int i = 0; i < 50; i++)
        {
            var a = Soldier(i).AddComponent<Animator>();
            a.runtimeAnimatorController = c;
            anims.Add(a);
        }

        void Drive(int frame)
        {
            // every soldier changes state every second or so, out of step with the others
            for (int i = 0; i < anims.Count; i++)
            {
                // A cycle lasts 180 frames: idle below 60, walking to 119, crouching from 120. The
                // factor 7 shifts each soldier, so at frame 0 soldier 10 is at phase 70 and
                // already walks while soldier 0 is idle.
                int phase = (frame + i * 7) % 180;
                anims[i].SetFloat("speed", phase < 60 ? 0f : 1f);
                anims[i].SetBool("crouch", phase >= 120);
            }
        }

        // At 240 frames the warm-up is longer than one cycle of 180, so first-time costs such as
        // binding bones and entering each state are over before anything is measured.
        for (int f = 0; f < 240; f++) { Drive(f); t.W.Step(AnimKit.Dt); }   // warm up
        const int frames = 600;
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) { Drive(f); t.W.Step(AnimKit.Dt); }
        sw.Stop();
        int next = frames;
        // The counter "next" lives outside the lambda, so each call carries the cycle on from
        // where the last one stopped.
        long bytes = Allocations.Least(() => { for (int f = 0; f < 120; f++) { Drive(next); next++; t.W.Step(AnimKit.Dt); } });
        _out.WriteLine($"50 animators x 12 bones: {frames / sw.Elapsed.TotalSeconds:F0} headless frames/s, {bytes / (double)frames:F1} bytes allocated per frame");

        Assert.Equal(50, t.W.GetSystem<AnimationSystem>().animatorCount);
        // The limit is exactly zero, so a single allocation in the per-frame path, such as a boxed
        // value or a closure, fails the test if it recurs in each measured pass.
        Assert.Equal(0, bytes);
        // they really moved between states
        int walking = 0;
        // Counts soldiers in walk or in a fade. At least one and fewer than all fifty must
        // qualify, which rules out both a crowd that never moved and one that moves in step.
        foreach (var a in anims) if (a.GetCurrentAnimatorStateInfo(0).IsName("walk") || a.IsInTransition(0)) walking++;
        Assert.InRange(walking, 1, 49);
    }
}
