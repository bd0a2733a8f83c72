/*
 * Checks the golden bullet sequence from the shot to the camera's return by running a simulated
 * world frame by frame. GoldenRig sets up the weapon and a soldier straight ahead, and hands the
 * gun a template whose builder assembles a bullet when a shot asks for one. GoldenProbe stores a
 * GoldenFrame in each LateUpdate, and FreezeLog counts the stop message. A test opens a GameWorld,
 * builds the rig in it, calls Shoot and then advances with Frames or Until. The running flag and
 * the time scale are static, so tests read them directly instead of through the bullet, which may
 * already be gone.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Game.Tests;

/// <summary>What the soldier in the line of fire is told while the golden bullet runs.</summary>
public sealed class FreezeLog : Behaviour
{
    /// <summary>
    /// Still 1 at the end of a whole run, which shows that neither the impact nor the camera's
    /// return repeats the message.
    /// </summary>
    public int freezes;
    /// <summary>
    /// Reached through the launch itself, before a frame has run, so a test can read the count
    /// straight after Shoot.
    /// </summary>
    public void golden_shot_stop_navmesh_agent() => freezes++;
}

/// <summary>One frame of the sequence as seen after every Update (LateUpdate).</summary>
public readonly record struct GoldenFrame(float Dt, float Unscaled, float TimeScale, bool Flag, bool Flying, bool SoldierDead, Vector3? Camera);

/// <summary>Writes down the sequence frame by frame.</summary>
public sealed class GoldenProbe : Behaviour
{
    /// <summary>
    /// Grows by one entry per LateUpdate and is not cleared; a test notes Count before the shot and
    /// uses it as the index of the first frame after it.
    /// </summary>
    public readonly List<GoldenFrame> frames = new();
    public enemy_damage? soldier;
    /// <summary>
    /// A delegate because the probe is made before there is a bullet: the kill camera exists once
    /// the template has built one, and until then the call gives null.
    /// </summary>
    public Func<GameObject?>? camera;

    /// <summary>
    /// Runs after the Updates, so TimeScale may already be the value set during this frame, while
    /// Dt is the step the frame was run with. The flight test relies on that pairing.
    /// </summary>
    protected internal override void LateUpdate()
    {
        // A destroyed object is still a non-null reference but converts to false, hence the two
        // checks on the camera; the position is recorded as null in both cases.
        var cam = camera?.Invoke();
        frames.Add(new GoldenFrame(Time.deltaTime, Time.unscaledDeltaTime, Time.timeScale, golden_effect_controller.is_golden_bullet,
            Object.FindObjectOfType<golden_effect_controller>() is not null,
            soldier is not null && soldier.is_dead, cam is not null && cam ? cam.transform.position : null));
    }
}

/// <summary>
/// The player's weapon rig with a real golden bullet: the bullet carries the flight, launch, sound and
/// trail behaviours; its children are the barrel, the flash (hidden), the sound object and the kill
/// camera (off) with a "cam_anim1" clip of the given length and its way home.
/// </summary>
public sealed class GoldenRig
{
    /// <summary>
    /// Used both to place the soldier and to aim, so the shot and its target cannot drift apart.
    /// </summary>
    public static readonly Vector3 Ahead = new(0f, 0f, 20f);

    public readonly WeaponRig Rig;
    /// <summary>
    /// One controller per golden bullet built, kept after the bullet is destroyed. An empty list
    /// therefore proves that no shot turned golden, and Made[0] can still be read after the impact.
    /// </summary>
    public readonly List<golden_effect_controller> Made = new();
    /// <summary>
    /// 4410 samples at 44100 a second make 0.1 s, for this clip and the hit; the whoosh lasts 3 s.
    /// </summary>
    public readonly AudioClip Fire = AudioClip.Create("fire", 4410, 1, 44100, d => Array.Fill(d, 0.1f));
    public readonly AudioClip Whoosh = AudioClip.Create("whoosh", 44100 * 3, 1, 44100, d => Array.Fill(d, 0.1f));
    public readonly AudioClip Hit = AudioClip.Create("hit", 4410, 1, 44100, d => Array.Fill(d, 0.1f));
    public GoldenProbe Probe = null!;
    public enemy_damage Soldier = null!;
    public FreezeLog Freezes = null!;
    private readonly float _clipLength;

    /// <summary>
    /// The default 2.9 s clip gives a flight of 2.9 / 14.5 = 0.2 s of game time. With a bystander
    /// the soldier ahead is not the last one alive, so the first shot stays ordinary.
    /// </summary>
    public GoldenRig(GameWorld g, float clipLength = 2.9f, string part = "body", bool bystander = false, int level = 5)
    {
        // BuildBullet reads this when a shot is fired, long after the constructor has returned, to
        // place the last key of the camera clip.
        _clipLength = clipLength;
        Rig = WeaponRig.Make(g, new RigSetup { Level = level, Configure = gun => gun.golden_bullet_obj = new Template("golden", BuildBullet) });
        g.Build(() =>
        {
            var s = WeaponRig.Soldier(Ahead, part);
            Soldier = s.GetComponent<enemy_damage>()!;
            Freezes = s.AddComponent<FreezeLog>();
            if (bystander) WeaponRig.Bystander();
            var probe = new GameObject("probe");
            Probe = probe.AddComponent<GoldenProbe>();
            Probe.soldier = Soldier;
            // Reads the property at each call, so the probe picks up the camera as soon as
            // BuildBullet has set it.
            Probe.camera = () => Camera;
            return s;
        });
        Rig.Settle();
    }

    /// <summary>
    /// Null before the first golden shot and again once the latest bullet is destroyed, because the
    /// destroyed object converts to false. Callers can thus use "is null", which on the raw
    /// reference would miss the destruction.
    /// </summary>
    public golden_effect_controller? Bullet => Made.Count > 0 && Made[^1] ? Made[^1] : null;
    /// <summary>
    /// Set together with the next three by BuildBullet, so they are null until a golden shot and
    /// then refer to the latest bullet's parts, destroyed or not.
    /// </summary>
    public GameObject? Camera { get; private set; }
    public GameObject? Barrel { get; private set; }
    public GameObject? Muzzle { get; private set; }
    public AudioSource? Sound { get; private set; }

    /// <summary>
    /// Called through the template for a golden shot, not during set-up. It wires the behaviours to
    /// their parts and then publishes those parts on the rig for the tests.
    /// </summary>
    private GameObject BuildBullet()
    {
        var root = new GameObject("golden bullet");
        var trail = root.AddComponent<TrailRenderer>();
        trail.sharedMaterial = Material.Additive(Color.white, "trail");
        trail.sharedMaterial.SetColor("_TintColor", new Color(1f, 0.8f, 0.3f, 1f));

        GameObject Child(string n)
        {
            var c = new GameObject(n);
            // Passing false makes the child take the bullet's own pose, so the local positions set
            // afterwards are offsets from the bullet.
            c.transform.SetParent(root.transform, false);
            return c;
        }
        var barrel = Child("barrel");
        barrel.transform.localPosition = new Vector3(0f, 0f, -0.5f);
        var muzzle = Child("muzzle");
        muzzle.transform.localPosition = new Vector3(0f, 0f, 0.05f);
        // Hidden at first, so finding it active after the launch shows that the launch switched it
        // on.
        muzzle.SetActive(false);
        var soundGo = Child("sound");
        var source = soundGo.AddComponent<AudioSource>();
        // Without this the source could start by itself, and isPlaying would no longer tell
        // whether the sequence chose to play a sound.
        source.playOnAwake = false;

        var camGo = Child("kill camera");
        camGo.transform.localPosition = new Vector3(-0.5f, 0.2f, -1f);
        var cam = camGo.AddComponent<Camera>();
        // Off at first, so that the kill camera does not view the scene until the sequence turns
        // it on.
        cam.enabled = false;
        var clip = new AnimationClip("cam_anim1", WrapMode.Once);
        // Both keys are local to the camera's parent, so the view slides past the bullet while the
        // bullet flies. Played at speed 2.5, a 2.9 s clip needs 1.16 s, far more than the 0.2 s
        // flight, so the impact cuts it short.
        clip.AddPositionKeys("", (0f, new Vector3(-0.5f, 0.2f, -1f)), (_clipLength, new Vector3(0.5f, 0.2f, 1f)));
        var anim = camGo.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(clip, "cam_anim1");
        camGo.AddComponent<goBack_to_player>();

        var effect = root.AddComponent<golden_effect_controller>();
        effect.cam_object = camGo;
        var starter = root.AddComponent<golden_bullet_starter>();
        starter.barrel_obj = barrel;
        starter.muzzle = muzzle;
        var sounds = root.AddComponent<golden_bullet_sounds>();
        sounds.bullet_fire_sound = Fire;
        sounds.bullet_moving_sound = Whoosh;
        sounds.bullet_hit_sound = Hit;
        sounds.audio_player = source;
        root.AddComponent<fade_in_out>().render_to_fade = trail;

        Made.Add(effect);
        Camera = camGo;
        Barrel = barrel;
        Muzzle = muzzle;
        Sound = source;
        return root;
    }

    /// <summary>Fires once at the soldier; the shot itself happens between frames, as a button press does.</summary>
    public void Shoot()
    {
        Rig.Aim(Ahead);
        Rig.Handle.Shoot();
    }

    /// <summary>Runs frames until the condition holds (at most <paramref name="limit"/> frames); the frames run.</summary>
    public int Until(Func<bool> done, int limit = 2000)
    {
        // The frame runs before the check, so at least one frame passes even if the condition
        // already holds. The limit turns an endless wait into a failed test.
        for (int i = 1; i <= limit; i++)
        {
            Rig.G.Frames(1);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException("the condition never came true");
    }

    /// <summary>
    /// Also true when no golden bullet was ever built, so it means "the camera has come home" only
    /// after a golden shot.
    /// </summary>
    public bool CameraHome => Camera is null || !Camera;
}

public class GoldenBulletTests
{
    /// <summary>
    /// Both ends are included, so a single frame is summed with from equal to to; from above to
    /// gives 0.
    /// </summary>
    private static float Sum(List<GoldenFrame> frames, int from, int to, Func<GoldenFrame, float> of)
    {
        float s = 0f;
        for (int i = from; i <= to; i++) s += of(frames[i]);
        return s;
    }

    // ---- when a shot becomes golden ----

    [Fact]
    public void Only_the_last_living_soldier_gets_the_golden_bullet_even_on_a_head_shot()
    {
        using var g = new GameWorld();
        // mission 10: the survivor lives through an ordinary head shot (200 health against 140)
        var f = new GoldenRig(g, part: "head", bystander: true, level: 10);

        // Two soldiers are alive here, so a head shot has to produce an ordinary bullet.
        f.Shoot();
        g.Frames(1);
        Assert.Empty(f.Made);
        Assert.Single(f.Rig.Bullets);
        Assert.False(golden_effect_controller.is_golden_bullet);

        // the other soldier dies: the survivor is the last one now
        var other = GameObject.Find("bystander")!;
        other.GetComponent<enemy_damage>()!.damage_is(1000f);
        // These frames also let the first bullet land: the survivor is left with 200 - 140 = 60
        // health and must not be dead yet.
        g.Frames(60);
        Assert.False(f.Soldier.is_dead);
        // Emptied so that anything in the list after the loop comes from the second shot.
        f.Rig.Bullets.Clear();
        // the head collider was retagged by the first head shot; give the survivor a fresh head
        f.Soldier.transform.Find("head")!.gameObject.tag = "head";

        // the rifle is ready again once the bolt is worked
        for (int i = 0; i < 300 && f.Made.Count == 0 && f.Rig.Bullets.Count == 0; i++)
        {
            // Tries a shot after each frame and stops at the first bullet of either kind, so an
            // ordinary one is caught by the asserts below instead of being passed over.
            g.Frames(1);
            f.Shoot();
        }
        Assert.Single(f.Made);
        Assert.Empty(f.Rig.Bullets);
        Assert.True(golden_effect_controller.is_golden_bullet);
        // No frame has run since the shot that ended the loop, so the golden head shot is counted
        // when fired, not when it lands.
        Assert.Equal(2, Gun.head_shot_count);

        f.Until(() => f.CameraHome);
        Assert.True(f.Soldier.is_dead);
        Assert.False(golden_effect_controller.is_golden_bullet);
    }

    [Fact]
    public void A_rocket_never_starts_the_kill_camera_even_on_the_last_soldier()
    {
        using var g = new GameWorld();
        var f = new GoldenRig(g);
        // Slot 0 holds the rocket weapon; the frames that follow give the switch time to finish
        // before the trigger is pulled.
        f.Rig.Handle.SwitchGun(0);
        g.Frames(15);

        f.Shoot();
        // Long enough for the rocket to kill the last soldier, so the asserts compare a real kill
        // with the absence of any slow motion.
        g.Frames(30);

        Assert.Empty(f.Made);
        Assert.False(golden_effect_controller.is_golden_bullet);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.Soldier.is_dead);
        Assert.Single(f.Rig.Bullets);
    }

    // ---- the flight ----

    [Theory]
    [InlineData(2.9f, 0.2f)]
    [InlineData(5.8f, 0.4f)]
    [InlineData(14.5f, 1.0f)]
    public void The_flight_lasts_the_clip_length_over_14_5_of_game_time_and_longer_in_real_time(float clipLength, float flight)
    {
        using var g = new GameWorld();
        var f = new GoldenRig(g, clipLength);
        // Taken before the shot, so index start is the first frame of the flight.
        int start = f.Probe.frames.Count;

        f.Shoot();
        Assert.Equal(0.5f, Time.timeScale);
        f.Until(() => f.Soldier.is_dead);

        var frames = f.Probe.frames;
        int last = frames.Count - 1;
        Assert.Equal(flight, f.Made[0].time_of_lerper, 4);
        float game = Sum(frames, start, last, fr => fr.Dt);
        // The impact falls on the first frame at or past the flight time, so the sum may overshoot
        // by at most that frame's step.
        Assert.InRange(game, flight - 1e-4f, flight + frames[last].Dt + 1e-4f);
        // the clock starts at 0.5 and sinks, so the flight takes more than twice as long in real time
        float real = Sum(frames, start, last, fr => fr.Unscaled);
        // At a steady 0.5 a flight of 0.2 s would take 0.4 s of real time; the sinking clock
        // stretches it to about 0.45 s.
        Assert.True(real > flight / 0.5f + 0.01f, $"real {real} s for {flight} s of game time");

        // 0.5 falling by 0.5 per second of game time, never below 0.1, back to 1 at the impact
        float elapsed = 0f, before = 0.5f;
        // The last frame is left out because the impact has already put its scale back to 1. Using
        // the previous scale as the upper bound proves that the clock never speeds up in flight.
        // The floor is reached after 0.8 s (0.5 - 0.5 * 0.8 = 0.1), so only the 1 s flight gets
        // there.
        for (int i = start; i < last; i++)
        {
            elapsed += frames[i].Dt;
            float scale = frames[i].TimeScale;
            Assert.InRange(scale, 0.1f, before);
            Assert.Equal(MathF.Max(0.1f, 0.5f - 0.5f * elapsed), scale, 3);
            before = scale;
        }
        Assert.Equal(1f, frames[last].TimeScale);
        Assert.True(frames[last].Flag, "the flag stays until the camera is home");
    }

    [Fact]
    public void Soldiers_are_frozen_from_the_launch_until_the_camera_is_back_at_the_player()
    {
        using var g = new GameWorld();
        var f = new GoldenRig(g);
        var animator = f.Soldier.GetComponent<Animator>()!;

        f.Shoot();
        // at the launch, before any frame: every soldier stops and the flag is up
        Assert.True(golden_effect_controller.is_golden_bullet);
        Assert.Equal(1, f.Freezes.freezes);
        Assert.Equal(0f, animator.speed);

        g.Frames(1);
        var cam = f.Camera!;
        Assert.True(cam.GetComponent<Animation>()!.IsPlaying("cam_anim1"));
        Assert.Equal(2.5f, cam.GetComponent<Animation>()!["cam_anim1"]!.speed);
        // While it is the bullet's child, the camera is carried along and the clip adds its local
        // slide on top.
        Assert.Same(f.Bullet!.transform, cam.transform.parent);

        f.Until(() => f.Soldier.is_dead);
        // The soldier's animator resumes at the impact, so the body can fall, while the flag stays
        // up until the camera is home.
        Assert.Equal(1f, animator.speed);
        Assert.True(golden_effect_controller.is_golden_bullet);
        // Detached here, because as a child it would be destroyed along with the bullet and could
        // not fly home.
        Assert.Null(cam.transform.parent);
        Assert.False(cam.GetComponent<Animation>()!.isPlaying);

        // the camera flies home at 300 units a second and ends the sequence within 5 units of the player
        var home = f.Rig.Player.transform.position;
        var trail = new List<float>();
        // Destroying the camera ends the loop. Each distance is taken before a frame runs, so the
        // last entry is where the camera stood before its final step.
        while (cam)
        {
            Assert.True(golden_effect_controller.is_golden_bullet);
            trail.Add(Vector3.Distance(cam.transform.position, home));
            g.Frames(1);
        }
        Assert.False(golden_effect_controller.is_golden_bullet);
        // At time scale 1 a frame is 1/60 s, so the camera covers 300 / 60 = 5 units in each.
        for (int i = 1; i < trail.Count; i++) Assert.Equal(300f / 60f, trail[i - 1] - trail[i], 2);
        // The final step of 5 units brought it inside 5, so the entry before that step must lie
        // from 5 up to 10.
        Assert.True(trail[^1] < 5f + 300f / 60f);
        Assert.True(trail[^1] >= 5f, "home closer than 5 units ends the flight");
        Assert.Equal(1, Camera.allCamerasCount);
        Assert.Equal(1, f.Freezes.freezes);
    }

    [Fact]
    public void The_launch_leaves_the_barrel_and_flash_where_they_stand_and_removes_them()
    {
        using var g = new GameWorld();
        // The longest clip gives a 1 s flight, so the bullet is still in the air while the
        // left-behind parts are watched.
        var f = new GoldenRig(g, clipLength: 14.5f);

        f.Shoot();
        // Read before the first frame, while the barrel still hangs on the bullet; the later
        // comparison shows that it did not travel with it.
        var barrelAt = f.Barrel!.transform.position;
        g.Frames(1);
        var barrel = f.Barrel!;
        var muzzle = f.Muzzle!;
        Assert.Null(barrel.transform.parent);
        Assert.Null(muzzle.transform.parent);
        Assert.True(muzzle.activeSelf);
        Assert.True(f.Made[0].start_movement);

        // These 10 frames and the one above are the 11 that the sum below subtracts to find the
        // launch time; change them together.
        g.Frames(10);
        Assert.Equal(barrelAt, barrel.transform.position);
        Assert.True(f.Bullet!.transform.position.z > barrelAt.z + 1f, "the bullet flies on without its barrel");

        // 0.5 s and 1 s of game time after the launch
        float launched = Time.time - Sum(f.Probe.frames, f.Probe.frames.Count - 11, f.Probe.frames.Count - 1, fr => fr.Dt);
        f.Until(() => !barrel);
        Assert.InRange(Time.time - launched, 0.5f, 0.52f);
        Assert.True(muzzle);
        f.Until(() => !muzzle);
        // By now the impact may have put the scale back to 1, where one frame is 0.0167 s, still
        // within the 0.02 s allowed.
        Assert.InRange(Time.time - launched, 1f, 1.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scope_overlay_is_hidden_during_the_sequence_and_back_on_impact(bool scoped)
    {
        using var g = new GameWorld();
        var f = new GoldenRig(g);
        var panel = f.Rig.ZoomPanel;
        // The tag and the state are set before the shot. The unscoped case shows that the sequence
        // restores the state it found and does not simply switch the panel on.
        panel.tag = "zoom_panel";
        panel.SetActive(scoped);

        f.Shoot();
        Assert.False(panel.activeSelf);
        f.Until(() => f.Soldier.is_dead);
        Assert.Equal(scoped, panel.activeSelf);
        f.Until(() => f.CameraHome);
        Assert.Equal(scoped, panel.activeSelf);
    }

    [Fact]
    public void The_trail_fades_in_from_clear_to_half_opacity_and_stops_there()
    {
        using var g = new GameWorld();
        var fade = g.Build(() =>
        {
            var go = new GameObject("trail");
            var trail = go.AddComponent<TrailRenderer>();
            trail.sharedMaterial = Material.Additive(Color.white, "trail");
            trail.sharedMaterial.SetColor("_TintColor", new Color(1f, 0.8f, 0.3f, 1f));
            var f = go.AddComponent<fade_in_out>();
            f.render_to_fade = trail;
            return f;
        });
        g.Frames(1);

        // Despite its name, this call makes the trail appear: opacity drops to 0 at once and then
        // climbs by 0.7 a second.
        fade.fade_out();
        Assert.Equal(0f, fade.render_to_fade!.material.GetColor("_TintColor").a);
        g.Frames(21);
        Assert.Equal(0.7f * 21f / 60f, fade.render_to_fade.material.GetColor("_TintColor").a, 3);
        // After 141 frames an unchecked climb would be at 1.645, so a value near 0.5 proves the
        // stop. It comes at frame 43, where 0.7 * 43 / 60 = 0.502, hence the allowance of one
        // step.
        g.Frames(120);
        var tint = fade.render_to_fade.material.GetColor("_TintColor");
        Assert.False(fade.is_fade_out);
        Assert.InRange(tint.a, 0.5f, 0.5f + 0.7f / 60f);
        Assert.Equal(new Color(1f, 0.8f, 0.3f, tint.a), tint);
    }

    // ---- sound ----

    [Theory]
    [InlineData(true, "", true)]
    [InlineData(true, "no", true)]
    [InlineData(true, "yes", false)]
    [InlineData(false, "", false)]
    public void The_sequence_is_complete_whether_or_not_it_is_heard(bool soundOn, string soundSetting, bool heard)
    {
        using var g = new GameWorld();
        // Both switches must allow sound: the game's own flag has to be on and the stored setting
        // must not be "yes". An empty or "no" setting leaves the sound on.
        bullet_manager.Instance.is_sound_on = soundOn;
        PlayerPrefs.SetString("Sound", soundSetting);
        var f = new GoldenRig(g);

        f.Shoot();
        g.Frames(1);
        var sound = f.Sound!;
        // Detached from the bullet, so the sound can outlive it.
        Assert.Null(sound.transform.parent);
        Assert.Equal(heard, sound.isPlaying);

        f.Until(() => f.Soldier.is_dead);
        // After the impact the source plays without looping, so the hit is heard once.
        Assert.Equal(heard, sound.isPlaying);
        Assert.False(sound.loop);
        f.Until(() => f.CameraHome);
        Assert.False(golden_effect_controller.is_golden_bullet);
        Assert.Equal(1f, Time.timeScale);

        // the sound object goes half a second after the hit, when the game's sound is on
        g.Frames(40);
        // 40 frames are 0.67 s, past the half second. The removal follows the game's flag and not
        // the stored setting, so a silent source under "yes" is removed too.
        Assert.Equal(soundOn, !sound);
    }

    // ---- failures and a new mission ----

    [Fact]
    public void A_target_gone_before_the_impact_ends_the_sequence_without_a_kill()
    {
        using var g = new GameWorld();
        var f = new GoldenRig(g, clipLength: 14.5f);

        f.Shoot();
        g.Frames(5);
        // Five slowed frames use up only a small part of the 1 s flight, so the soldier vanishes
        // well before the impact.
        Object.Destroy(f.Soldier.gameObject);
        f.Until(() => f.Bullet is null);

        Assert.True(g.W.Log.Contains("the target is gone"));
        Assert.Equal(1f, Time.timeScale);
        // The clock is already normal once the bullet is gone, but the camera still has to fly
        // home before the flag drops.
        f.Until(() => f.CameraHome);
        Assert.False(golden_effect_controller.is_golden_bullet);
    }

    [Fact]
    public void A_mission_scene_with_the_setter_opens_with_no_golden_bullet_running()
    {
        using var g = new GameWorld();
        SceneRegistry.Register("golden_setter_mission", () => new GameObject("setter").AddComponent<golden_bullet_setter>());
        // Raised by hand, as if the previous mission had ended in the middle of a sequence.
        golden_effect_controller.is_golden_bullet = true;

        SceneManager.LoadScene("golden_setter_mission");
        g.Frames(2);

        Assert.False(golden_effect_controller.is_golden_bullet);
    }

    // ---- skipping ----

    public readonly record struct EndState(bool Dead, int Kills, float Clock, bool Flag, bool BulletLeft, bool CameraLeft, bool Falling);

    /// <summary>
    /// Gathers what a player could notice afterwards, so two runs compare with one Equal. The dead
    /// soldier must still exist, as its animator speed of 1 stands for falling.
    /// </summary>
    private static EndState End(GoldenRig f)
    {
        var animator = f.Soldier.GetComponent<Animator>()!;
        return new EndState(f.Soldier.is_dead, GameManager.soldier_killed, Time.timeScale, golden_effect_controller.is_golden_bullet,
            Object.FindObjectOfType<golden_effect_controller>() is not null, !f.CameraHome, animator.speed == 1f);
    }

    [Theory]
    [InlineData(-1)]   // skipped at once, before the flight's first frame
    [InlineData(3)]    // in flight
    [InlineData(-2)]   // on the camera's way home, after the hit
    public void A_skipped_kill_camera_ends_as_one_left_to_run(int skipAfterFrames)
    {
        EndState natural;
        using (var g = new GameWorld())
        {
            var f = new GoldenRig(g);
            f.Shoot();
            f.Until(() => f.CameraHome && !golden_effect_controller.is_golden_bullet);
            g.Frames(1);
            natural = End(f);
        }
        // Pins the natural ending to known values; otherwise two runs that went wrong in the same
        // way would still compare equal.
        Assert.Equal(new EndState(true, 1, 1f, false, false, false, true), natural);

        using (var g = new GameWorld())
        {
            var f = new GoldenRig(g);
            f.Shoot();
            // Neither branch runs for -1, so the skip comes straight after the shot; -2 waits for
            // the kill.
            if (skipAfterFrames > 0) g.Frames(skipAfterFrames);
            if (skipAfterFrames == -2) f.Until(() => f.Soldier.is_dead);
            Assert.True(golden_effect_controller.is_golden_bullet);
            Assert.True(golden_effect_controller.skip_running());
            Assert.False(golden_effect_controller.is_golden_bullet);
            // The flag drops within the call itself; the frame lets the bullet and the camera
            // disappear before the end state is read.
            g.Frames(1);
            Assert.Equal(natural, End(f));
            Assert.False(golden_effect_controller.skip_running(), "nothing is left to skip");
        }
    }
}

