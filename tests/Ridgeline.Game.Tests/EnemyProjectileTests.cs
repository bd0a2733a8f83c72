/*
 * Fires enemy bullets and rockets at a player rig and checks flight, damage, explosions and
 * removal, then the camera shake on its own. Fire builds a projectile from a template and writes
 * its target, and the tests step frames of Dt until it is gone. Damage is read from the
 * make_damage messages recorded on the player, and explosions from the recorder on the projectile.
 * Two mover components are covered: the one shooters use and the scene-aimed one, which differ in
 * damage, blasts and what happens without a target.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class EnemyProjectileTests
{
    // physics runs one step per frame at this rate, so a bullet moves 3 units between trigger checks
    private const float Dt = 1f / 50f;

    /// <summary>
    /// Exactly one of Bullet and Scene is set, depending on the mover Fire was asked for.
    /// </summary>
    private sealed class Shot
    {
        public GameObject Go = null!;
        public Recorder Log = null!;
        public enemy_bullet_mover? Bullet;
        public enemy_rocket_mover? Scene;
        /// <summary>
        /// Go is never cleared here; the comparison turns true because the engine's equality treats
        /// a destroyed object as null.
        /// </summary>
        public bool Gone => Go == null;
    }

    /// <summary>
    /// Creates a projectile the way a shooter does: a copy of a template (trigger sphere on a
    /// kinematic body) at the muzzle, then the target written.
    /// </summary>
    private static Shot Fire(Vector3 from, Vector3 to, bool rocket = false, bool onBoat = false, bool sceneMover = false,
        float designerDamage = 2f, List<GameObject>? blasts = null, bool withBlast = true)
    {
        var shot = new Shot();
        // The lambda runs for each blast made, so the list counts the explosions that really
        // appeared.
        var blast = new Template("blast", () =>
        {
            var b = new GameObject("blast");
            blasts?.Add(b);
            return b;
        });
        var template = new Template("projectile", () =>
        {
            var go = new GameObject("projectile");
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            var sense = go.AddComponent<SphereCollider>();
            sense.radius = 0.25f;
            sense.isTrigger = true;
            // Log and the mover are assigned inside the lambda, so they are null until Instantiate
            // has run it.
            shot.Log = go.AddComponent<Recorder>();
            if (sceneMover)
            {
                shot.Scene = go.AddComponent<enemy_rocket_mover>();
                shot.Scene.is_rocket = rocket;
                shot.Scene.damage = designerDamage;
            }
            else
            {
                shot.Bullet = go.AddComponent<enemy_bullet_mover>();
                shot.Bullet.is_rocket = rocket;
                shot.Bullet.on_boat = onBoat;
            }
            if (rocket && withBlast) go.AddComponent<explosion_controller>().explosion = blast;
            return go;
        });
        shot.Go = Object.Instantiate(template, from, Quaternion.identity);
        // The target is written after creation but before any frame runs, so the mover has it by
        // its first step. The "is not null" test asks about the plain reference, that is, which
        // mover was made.
        if (shot.Bullet is not null) shot.Bullet.target = to;
        else shot.Scene!.target = to;
        return shot;
    }

    /// <summary>
    /// Gives up quietly after the time limit (8 s is 400 frames), so the caller must assert the
    /// outcome itself.
    /// </summary>
    private static void Until(GameWorld g, System.Func<bool> done, float seconds = 8f)
    {
        for (int i = 0; i < seconds / Dt && !done(); i++) g.Frames(1, Dt);
    }

    // ---- flight ----

    [Theory]
    [InlineData(300f, 2f, false)]
    [InlineData(600f, 4f, false)]
    [InlineData(1000f, 5f, true)]
    public void A_projectile_flies_150_units_a_second_and_lives_5_seconds(float distance, float removedAt, bool expires)
    {
        using var g = new GameWorld();
        // The player stands 500 units to the side, so nothing is hit and only the flight is
        // measured.
        var rig = HealthRig.Make(g, new HealthSetup { PlayerAt = new Vector3(500f, 0f, 0f) });
        var shot = Fire(Vector3.zero, new Vector3(0f, 0f, distance));
        float start = Time.time;
        Vector3 last = Vector3.zero;

        g.Frames(50, Dt);
        Assert.Equal(150f, shot.Go.transform.position.z, 0);
        Assert.True(Vector3.Dot(shot.Go.transform.forward, Vector3.forward) > 0.999f, "it faces its target");
        while (!shot.Gone && Time.time - start < 8f)
        {
            // Read before each step, because the position is out of reach once the projectile has
            // been removed.
            last = shot.Go.transform.position;
            g.Frames(1, Dt);
        }

        // At 150 units a second, 300 units take 2 s and 600 take 4 s. 1000 would take 6.7 s, so
        // the 5 s lifetime ends that flight first, near 750 units.
        Assert.InRange(Time.time - start, removedAt - 0.03f, removedAt + 0.05f);
        if (expires) Assert.InRange(last.z, 740f, 760f);
        else Assert.Equal(new Vector3(0f, 0f, distance), last);
        Assert.Equal(0, rig.PlayerLog.Count("make_damage"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_projectile_without_a_target_stays_put(bool sceneMover, bool vanishes)
    {
        using var g = new GameWorld();
        HealthRig.Make(g, new HealthSetup { PlayerAt = new Vector3(500f, 0f, 0f) });
        var from = new Vector3(3f, 4f, 5f);
        // A target of zero counts as no target, so the projectile has nowhere to fly.
        var shot = Fire(from, Vector3.zero, sceneMover: sceneMover);

        // 240 frames are 4.8 s, just short of the 5 s lifetime; the 20 after them pass it. Only
        // the shooters' mover is then gone, while the scene-aimed one stays.
        g.Frames(240, Dt);
        Assert.Equal(from, shot.Go.transform.position);
        g.Frames(20, Dt);

        Assert.Equal(vanishes, shot.Gone);
    }

    // ---- bullets ----

    [Theory]
    [InlineData(1, 3f)]
    [InlineData(7, 3f)]
    [InlineData(8, 4f)]
    [InlineData(9, 4f)]
    [InlineData(10, 5f)]
    [InlineData(11, 5f)]
    [InlineData(12, 6f)]
    [InlineData(13, 6f)]
    [InlineData(40, 6f)]
    public void A_bullet_hurts_by_the_level_once_and_flies_on_to_its_target(int level, float expected)
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { Level = level });
        var target = new Vector3(0f, 0f, 30f);
        // The path runs through the player and ends 30 units behind, so hitting and arriving are
        // separate events.
        var shot = Fire(new Vector3(0f, 0f, -30f), target);
        Vector3 last = Vector3.zero;

        // The flight of 60 units takes about 0.4 s; the time limit only keeps a projectile that is
        // never removed from hanging the test.
        while (!shot.Gone && Time.time < 3f)
        {
            last = shot.Go.transform.position;
            g.Frames(1, Dt);
        }

        // Comparing the whole list also proves a single hit, although the bullet spends several
        // steps crossing the collider. Damage rises by one at levels 8, 10 and 12 and is still 6
        // at level 40.
        Assert.Equal(new List<float> { expected }, rig.PlayerLog.Values<float>("make_damage"));
        Assert.Equal(expected, rig.Health!.overall_damage);
        Assert.Equal(target, last);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    public void A_boat_bullet_flies_to_an_aim_point_whatever_its_shooter_chose_and_deals_3(int level)
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { Level = level }, r =>
        {
            var aim = new GameObject("aim");
            aim.transform.position = new Vector3(0f, 0f, 30f);
            // Added while the rig is being built, so the point is in the list before the bullet
            // looks for one.
            r.Health!.pos_to_shoot_heli.Add(aim);
        });
        // The target given here is far off the player's line, so a hit is possible only if the
        // bullet replaces it.
        var shot = Fire(new Vector3(0f, 0f, -30f), new Vector3(200f, 50f, 0f), onBoat: true);
        Vector3 last = Vector3.zero;

        while (!shot.Gone && Time.time < 3f)
        {
            last = shot.Go.transform.position;
            g.Frames(1, Dt);
        }

        // 3 at both levels, although an ordinary bullet deals 6 at level 13.
        Assert.Equal(new List<float> { 3f }, rig.PlayerLog.Values<float>("make_damage"));
        Assert.Equal(new Vector3(0f, 0f, 30f), last);
    }

    [Fact]
    public void Boat_bullets_spread_evenly_over_the_player_s_aim_points()
    {
        using var g = new GameWorld(seed: 7);
        var points = new List<Vector3> { new(10f, 0f, 0f), new(0f, 10f, 0f), new(0f, 0f, 10f) };
        // The player is 500 units below, out of reach, so the bullets differ only in the point
        // they pick.
        HealthRig.Make(g, new HealthSetup { PlayerAt = new Vector3(0f, -500f, 0f) }, r =>
        {
            foreach (var p in points)
            {
                var aim = new GameObject("aim");
                aim.transform.position = p;
                r.Health!.pos_to_shoot_heli.Add(aim);
            }
        });
        var shots = new List<Shot>();
        for (int i = 0; i < 300; i++) shots.Add(Fire(new Vector3(0f, 100f, 0f), new Vector3(50f, 0f, 50f), onBoat: true));
        // The aim point is chosen by the time the first frame has run, so one frame is enough to
        // read the targets.
        g.Frames(1, Dt);

        var counts = new int[points.Count];
        foreach (var s in shots)
        {
            int k = points.IndexOf(s.Bullet!.target);
            Assert.True(k >= 0, $"target {s.Bullet.target} is not an aim point");
            counts[k]++;
        }
        // 300 bullets over three points give 100 each; 30 either way is more than three standard
        // deviations, and the seed keeps the counts the same on each run.
        foreach (var c in counts) Assert.InRange(c, 70, 130);
    }

    [Theory]
    [InlineData(4f, 1)]
    [InlineData(0f, 0)]
    public void A_bullet_aimed_at_the_player_s_origin_hurts_only_if_it_meets_a_collider_on_the_way(float colliderSize, int hits)
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { ColliderSize = colliderSize, PlayerAt = new Vector3(0f, 1f, 20f) });
        var shot = Fire(new Vector3(0f, 1f, -20f), rig.Player.transform.position);
        Vector3 last = Vector3.zero;

        while (!shot.Gone && Time.time < 3f)
        {
            last = shot.Go.transform.position;
            g.Frames(1, Dt);
        }

        // The bullet arrives in both rows, so arriving does no harm by itself: the damage comes
        // from touching the collider.
        Assert.Equal(rig.Player.transform.position, last);
        Assert.Equal(hits, rig.PlayerLog.Count("make_damage"));
    }

    // ---- rockets ----

    [Fact]
    public void A_rocket_that_touches_the_player_hurts_by_4_explodes_and_is_removed()
    {
        using var g = new GameWorld();
        // A bullet would deal 6 at this level, so the 4 below shows that the level does not raise
        // a rocket's damage.
        var rig = HealthRig.Make(g, new HealthSetup { Level = 13 });
        var blasts = new List<GameObject>();
        var shot = Fire(new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 30f), rocket: true, blasts: blasts);
        float lastZ = 0f;

        while (!shot.Gone && Time.time < 3f)
        {
            lastZ = shot.Go.transform.position.z;
            g.Frames(1, Dt);
        }

        Assert.Equal(new List<float> { 4f }, rig.PlayerLog.Values<float>("make_damage"));
        // The order matters here: the explosion is asked for first and Active follows.
        Assert.Equal(new List<string> { "show_explosion", "Active" }, shot.Log.got.ConvertAll(m => m.name));
        Assert.InRange(lastZ, -5f, 5f);   // removed at the player, short of its target
        Assert.Single(blasts);
        Assert.True(rig.Shake.enabled, "the camera shakes");
    }

    [Fact]
    public void A_rocket_made_without_its_explosion_component_is_still_removed_on_contact()
    {
        using var g = new GameWorld();
        HealthRig.Make(g);
        var shot = Fire(new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 30f), rocket: true, withBlast: false);

        // Until does not report a timeout, so the check after it is what proves the removal.
        Until(g, () => shot.Gone, 3f);

        Assert.True(shot.Gone);
        Assert.True(g.W.Log.Contains("has no explosion_controller"));
    }

    /// <summary>Rockets that miss: each one that reaches its target point hurts the player one time in four.</summary>
    [Theory]
    [InlineData(false, true, 1, 4f)]
    [InlineData(false, false, 2, 4f)]
    [InlineData(true, true, 3, 7f)]
    [InlineData(true, false, 4, 0f)]
    public void A_rocket_that_misses_hurts_the_player_one_time_in_four(bool sceneMover, bool playerHasHealth, int seed, float splash)
    {
        using var g = new GameWorld(seed);
        // Without the controller, the scene-aimed rocket's splash does no damage, while a
        // shooter's rocket still deals 4.
        var rig = HealthRig.Make(g, new HealthSetup { WithController = playerHasHealth });
        var blasts = new List<GameObject>();
        var shots = new List<Shot>();
        const int rockets = 400;
        for (int i = 0; i < rockets; i++)
        {
            // Lays the rockets out on a 20 by 20 grid, 3 units apart and far from the player, so
            // none can touch the player. Each target is 1 unit ahead and a frame covers 3, so they
            // all land almost at once.
            var from = new Vector3(100f + 3f * (i % 20), 50f, 100f + 3f * (i / 20));
            shots.Add(Fire(from, from + new Vector3(0f, 0f, 1f), rocket: true, sceneMover: sceneMover, blasts: blasts));
        }

        g.Frames(3, Dt);

        foreach (var s in shots) Assert.True(s.Gone);
        var hurts = rig.PlayerLog.Values<float>("make_damage");
        if (splash == 0f) Assert.Empty(hurts);
        else
        {
            // A quarter of 400 is 100, and 70 to 130 leaves more than three standard deviations on
            // either side.
            Assert.InRange(hurts.Count, 70, 130);
            Assert.All(hurts, d => Assert.Equal(splash, d));
        }
        // only the shooters' rockets leave a blast where they land
        Assert.Equal(sceneMover ? 0 : rockets, blasts.Count);
        Assert.True(rig.Shake.enabled);
    }

    // ---- the scene-aimed variant ----

    [Theory]
    [InlineData(false, 2f, 10f)]
    [InlineData(true, 25f, 25f)]
    public void A_scene_aimed_projectile_hurts_by_its_damage_and_flies_on(bool rocket, float designer, float expected)
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { WithController = false });
        var target = new Vector3(0f, 0f, 30f);
        // The bullet row writes 2 but expects 10, while the rocket row expects the 25 it was
        // given.
        var shot = Fire(new Vector3(0f, 0f, -30f), target, rocket: rocket, sceneMover: true, designerDamage: designer);
        Vector3 last = Vector3.zero;
        var turn = 0f;

        while (!shot.Gone && Time.time < 3f)
        {
            last = shot.Go.transform.position;
            // Keeps the largest turn seen over the flight, since the rotation cannot be read after
            // removal.
            turn = Mathf.Max(turn, Quaternion.Angle(Quaternion.identity, shot.Go.transform.rotation));
            g.Frames(1, Dt);
        }

        Assert.Equal(new List<float> { expected }, rig.PlayerLog.Values<float>("make_damage"));
        // Even the rocket reaches its target: touching the player neither stops nor explodes the
        // scene-aimed kind.
        Assert.Equal(target, last);
        Assert.True(turn < 0.01f, "it flies without turning");
        Assert.DoesNotContain("show_explosion", shot.Log.got.ConvertAll(m => m.name));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_scene_aimed_rocket_explodes_on_the_base_and_a_bullet_passes(bool rocket, bool explodes)
    {
        using var g = new GameWorld();
        // With the player out of the way, the wall tagged base is the only thing in the path.
        HealthRig.Make(g, new HealthSetup { PlayerAt = new Vector3(500f, 0f, 0f) });
        g.Build(() =>
        {
            var wall = new GameObject("base") { tag = "base" };
            wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 4f);
            return wall;
        });
        var shot = Fire(new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 30f), rocket: rocket, sceneMover: true);
        float lastZ = 0f;

        while (!shot.Gone && Time.time < 3f)
        {
            lastZ = shot.Go.transform.position.z;
            g.Frames(1, Dt);
        }

        var got = shot.Log.got.ConvertAll(m => m.name);
        if (explodes)
        {
            Assert.Equal(new List<string> { "show_explosion", "Active" }, got);
            // The wall spans z from -2 to 2; the wider range allows for the 3 units flown between
            // two checks and for the trigger's own radius.
            Assert.InRange(lastZ, -6f, 6f);
        }
        else
        {
            Assert.Empty(got);
            // The bullet ends exactly on its target behind the wall, so it passed straight
            // through.
            Assert.Equal(30f, lastZ);
        }
    }

    // ---- the camera shake ----

    [Fact]
    public void A_shake_jolts_the_camera_then_puts_it_back_and_switches_itself_off()
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g);
        var cam = rig.Cam.transform;
        // Taken before the shake starts, as the position the camera has to return to.
        var rest = cam.localPosition;

        camera_shake.shake_main_camera();
        g.Frames(3);
        var jolted = cam.localPosition;
        Assert.NotEqual(rest, jolted);
        Assert.InRange((jolted - rest).magnitude, 0f, rig.Shake.shake_amount * 1.75f);

        Time.timeScale = 0f;   // paused: the shake waits
        g.Frames(30);
        Assert.True(rig.Shake.enabled);
        // The camera holds its jolted offset during the pause: it neither moves on nor snaps back.
        Assert.Equal(jolted, cam.localPosition);
        Time.timeScale = 1f;

        // With the three frames before the pause this makes 43 frames, about 0.7 s of play, by
        // which time the shake has run out. The paused frames do not count.
        g.Frames(40);
        Assert.False(rig.Shake.enabled);
        Assert.True((cam.localPosition - rest).magnitude < 1e-4f, "the camera is back where it was");
    }
}
