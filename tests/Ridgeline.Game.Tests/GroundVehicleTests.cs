/*
 * Runs ground vehicles, their guns and troops, wreck parts and falling objects in a simulated
 * world, at 60 frames to the second. The helpers Humvee and Tank build a vehicle through
 * VehicleRig and hand back its components; the rig supplies the explosion, wreck and rocket
 * templates and counts what was made from them. A test builds its scene, sends orders or damage by
 * message name, runs frames, and then reads components, the rig's counts and the static counters
 * in GameManager. Times are written as frame counts, so 60 * 5 means five seconds.
 */
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>
/// Besides the humvee, it covers a shuttling car, scattered wreck parts and a falling object; those
/// tests build their own scenes and do not use the helper below.
/// </summary>
public class HumveeTests
{
    /// <summary>
    /// The spawn and end points are created before the vehicle, and the spawn id is sent before any
    /// frame runs, so the first frame already knows the route. The spawn point is always at z =
    /// 100; the end point sets the length of the drive.
    /// </summary>
    private static (Humvee_Mover h, enemy_weapon_controller gun, rotate wheel) Humvee(VehicleRig rig, Vector3 end)
    {
        rig.G.Build(() =>
        {
            VehicleRig.Points("humvee_spawn_pos", new Vector3(0, 0, 100));
            return VehicleRig.Points("humvee_end_pos", end);
        });
        var h = rig.Make<Humvee_Mover>("humvee", new Vector3(0, 0, 100), configure: (go, c) =>
        {
            var gunGo = new GameObject("gun");
            gunGo.transform.SetParent(go.transform, false);
            c.weapon = gunGo;
            gunGo.AddComponent<enemy_weapon_controller>();
            var wheel = new GameObject("wheel");
            wheel.transform.SetParent(go.transform, false);
            c.tires.Add(wheel.AddComponent<rotate>());
            c.air_strike_explosion = rig.Blast;
            c.Destroyed_Humvee = rig.Wreck;
        });
        h.SendMessage("set_spawn_id", (object)0);   // a bare 0 would pick the options overload
        return (h, h.weapon!.GetComponent<enemy_weapon_controller>()!, h.tires[0]);
    }

    [Fact]
    public void The_gun_is_held_while_driving_and_allowed_from_the_frame_it_arrives_within_2_units()
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        var (h, gun, wheel) = Humvee(rig, new Vector3(0, 0, 80));
        g.Frames(1);
        Assert.Equal(4, h.speed);
        Assert.Equal(2000, h.total_health);
        gun.can_fire = true;   // the gun's own range check would open fire: the drive holds it
        int frames = 0;
        // The cap of 600 frames keeps a humvee that never arrives from hanging the test; the
        // assert after the loop then fails.
        while (h.canProceed && frames < 60 * 10)
        {
            g.Frames(1);
            frames++;
            // Checked again after the frame because the arrival frame itself releases the gun.
            if (h.canProceed) Assert.False(gun.can_fire);
        }
        Assert.False(h.canProceed);
        Assert.True(gun.can_fire);
        Assert.True(h.can_shoot);
        Assert.False(wheel.enabled);
        Assert.InRange(Vector3.Distance(h.transform.position, new Vector3(0, 0, 80)), 0f, 2f);
        // 18 / 4 = 4.5 s is about 270 frames, in the middle of the allowed 238 to 300.
        Assert.InRange(frames, 60 * 4 - 2, 60 * 5);   // 18 m at 4 m/s
    }

    [Fact]
    public void AssignPosition_sends_it_back_after_a_5_second_halt()
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        var (h, gun, _) = Humvee(rig, new Vector3(0, 0, 90));
        // The drive is 10 units less the 2 of tolerance, so 8 / 4 = 2 s; three seconds make sure
        // it has stopped.
        g.Frames(60 * 3);
        Assert.False(h.canProceed);
        h.AssignPosition();
        // Stays -1 if the humvee never moves again, which the range check below rejects.
        int resumed = -1;
        for (int i = 0; i < 60 * 6 && resumed < 0; i++)
        {
            g.Frames(1);
            if (h.canProceed) resumed = i + 1;
        }
        Assert.InRange(resumed, 60 * 5 - 1, 60 * 5 + 1);
        // Driving off takes the permission away again, although the gun was free to fire during
        // the halt.
        Assert.False(gun.can_fire);
        // From about z = 92 to within 2 units of z = 100 is some 6 units, or 1.5 s, so the humvee
        // is back and its gun free well before this ends.
        g.Frames(60 * 3);
        Assert.True(Vector3.Distance(h.transform.position, new Vector3(0, 0, 100)) < 2f);
        Assert.True(gun.can_fire);
    }

    [Theory]
    [InlineData(new[] { 2000f }, false)]
    [InlineData(new[] { 1999f, 2f }, true)]
    [InlineData(new[] { 10000f }, true)]      // the air strike
    [InlineData(new[] { 3000f, 3000f }, true)]
    public void A_humvee_survives_at_zero_and_below_it_is_destroyed_counted_and_sounded_once(float[] hits, bool destroyed)
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        var (h, _, _) = Humvee(rig, new Vector3(0, 0, 80));
        g.Frames(1);
        // The hits arrive with no frame between them, so the second 3000 reaches a humvee already
        // below zero and must not count again. From 2000 health, 2000 leaves exactly 0 and it
        // survives, while 1999 + 2 leaves -1 and destroys it. A tank treats zero the other way.
        foreach (var hit in hits) h.SendMessage("damage_is", hit);
        g.Frames(1);
        Assert.Equal(destroyed ? 1 : 0, GameManager.humvee_destroyed);
        Assert.Equal(destroyed ? 1 : 0, rig.Voice.Count("barrel_shot_sound"));
        Assert.Equal(destroyed ? 1 : 0, rig.Wrecks);
        Assert.Equal(destroyed ? 1 : 0, rig.Explosions);
        // The surviving humvee is the one object with this tag, so an empty result means that it
        // was removed and not just marked.
        Assert.Equal(destroyed ? 0 : 1, GameObject.FindGameObjectsWithTag("Enemy").Length);
    }

    [Fact]
    public void A_car_shuttles_along_its_points_and_back()
    {
        using var g = new GameWorld();
        var pts = g.Build(() => new[] { "A", "B", "C" }.Select((n, i) => { var t = new GameObject(n).transform; t.position = new Vector3(20f * i, 0, 0); return t; }).ToList());
        var car = g.Build(() =>
        {
            var go = new GameObject("car");
            var s = go.AddComponent<moving_car_script>();
            s.position = new List<Transform>(pts);
            go.AddComponent<car_driver>().speed = 10f;
            return s;
        });
        var visits = new List<string>();
        // The cap counts driving frames; those spent standing at a point pass in the inner loop.
        for (int i = 0; i < 60 * 30 && visits.Count < 8; i++)
        {
            g.Frames(1);
            // Noted once per halt: the inner loop waits until the car leaves, or the same stop
            // would be added in each frame it lasts.
            if (car.stop_for_seconds) { visits.Add(car.target_transform!.name); while (car.stop_for_seconds) g.Frames(1); }
        }
        // An end point comes up twice in a row, because the way back starts with the point where
        // the car already stands.
        Assert.Equal(new[] { "A", "B", "C", "C", "B", "A", "A", "B" }, visits.ToArray());
    }

    [Fact]
    public void Wreck_parts_are_thrown_from_the_wrecks_centre_and_a_part_without_a_body_is_logged()
    {
        using var g = new GameWorld();
        var lines = new List<string>();
        // Subscribed before the wreck is built, so nothing it logs can be missed.
        g.W.Log.Written += e => lines.Add(e.Message);
        var (centre, side, loose) = g.Build(() =>
        {
            var wreck = new GameObject("wreck");
            wreck.transform.position = new Vector3(50, 0, 50);
            var s = wreck.AddComponent<ScatterParts>();
            s.y = true;
            // Equal limits leave no room for chance in the size of the force, which keeps the
            // velocities comparable.
            s.minimumForce = s.maximumForce = 600f;
            GameObject Part(string n, Vector3 local, bool body)
            {
                var p = new GameObject(n);
                p.transform.SetParent(wreck.transform, false);
                p.transform.localPosition = local;
                if (body) p.AddComponent<Rigidbody>().useGravity = false;
                s.partsToScatter.Add(p);
                return p;
            }
            // The hub sits at the centre and so has no direction to be thrown in. The door is
            // offset equally in x and y, so any extra upward speed must come from the y option.
            // The plate has no body and must be reported without stopping the others.
            return (Part("hub", Vector3.zero, true), Part("door", new Vector3(1, 1, 0), true), Part("plate", new Vector3(0, 1, 0), false));
        });
        g.Frames(2);
        Assert.Equal(Vector3.zero, centre.GetComponent<Rigidbody>()!.velocity);
        var v = side.GetComponent<Rigidbody>()!.velocity;
        Assert.True(v.x > 0f && v.y > v.x && System.Math.Abs(v.z) < 1e-4f, v.ToString());
        Assert.Contains("Rigid Body is not found on plate", lines);
    }

    [Fact]
    public void A_falling_object_explodes_on_the_ground()
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        var bomb = g.Build(() =>
        {
            var ground = new GameObject("ground") { tag = "ground" };
            var box = ground.AddComponent<BoxCollider>();
            // The box is 1 high and centred on the origin, so its top is at 0.5; the bomb, with
            // radius 0.3, drops 4 - 0.3 - 0.5 = 3.2 units before it touches.
            box.size = new Vector3(20, 1, 20);
            var go = new GameObject("bomb");
            go.transform.position = new Vector3(0, 4, 0);
            go.AddComponent<SphereCollider>().radius = 0.3f;
            go.AddComponent<Rigidbody>();
            go.AddComponent<eexxplode>().explosion = rig.Blast;
            return go;
        });
        g.Frames(120);
        Assert.Equal(1, rig.Explosions);
        // The bomb is gone after its single explosion, so lying on the ground cannot set off
        // another.
        Assert.False(bomb);
    }
}

public class TankAndBoatTests
{
    /// <summary>
    /// The turret is attached first and the troops after it, so troop i is child 1 + i; a test
    /// depends on that order. The attack components start disabled, so finding one enabled shows
    /// that arrival or unloading switched it on.
    /// </summary>
    private static (BoatMovement move, enemy_boat_attacking attack, BoatHealth health) Tank(VehicleRig rig, Vector3 at, int troops = 0, float firerate = 5f)
    {
        var move = rig.Make<BoatMovement>("tank", at, configure: (go, m) =>
        {
            m.speed = 6f;
            var turret = new GameObject("turret");
            turret.transform.SetParent(go.transform, false);
            var muzzle = new GameObject("muzzle");
            muzzle.transform.SetParent(turret.transform, false);
            var a = go.AddComponent<enemy_boat_attacking>();
            a.enabled = false;
            a.Tank_Turret = turret.transform;
            a.bullet_fire_pos = muzzle.transform;
            a.rocket_template = rig.Rocket;
            a.firerate = firerate;
            var h = go.AddComponent<BoatHealth>();
            h.explosion = rig.Blast;
            h.destory_boat = rig.Wreck;
            for (int i = 0; i < troops; i++)
            {
                var s = new GameObject("troop " + i) { tag = "enemy_soldier" };
                s.transform.SetParent(go.transform, false);
                // With three troops this gives x = -1, 0 and 1, so they stand side by side on the
                // vehicle.
                s.transform.localPosition = new Vector3(i - 1f, 1.5f, -1f);
                s.AddComponent<enemy_attacking_tower>().enabled = false;
            }
        });
        return (move, move.GetComponent<enemy_boat_attacking>()!, move.GetComponent<BoatHealth>()!);
    }

    [Fact]
    public void A_vehicle_whose_destination_is_within_1_unit_stops_on_its_first_frame_unloads_and_attacks()
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        var (move, attack, _) = Tank(rig, new Vector3(0, 0, 50), troops: 3);
        // Collected before the first frame, because unloading detaches the troops and GetChild
        // would no longer find them.
        var troops = Enumerable.Range(0, 3).Select(i => move.transform.GetChild(1 + i).gameObject).ToList();
        // Half a unit away is inside the 1 unit limit, so there is no drive and everything must
        // happen on the first frame.
        move.SendMessage("SetDestination", new Vector3(0, 0, 50.5f));
        var before = troops.Select(t => t.transform.position).ToList();
        g.Frames(1);
        Assert.False(move.move);
        Assert.True(attack.enabled);
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(troops[i].transform.parent);
            // Leaving the vehicle may shift a soldier a little, but must not drop it at the origin
            // or at its local offset.
            Assert.True(Vector3.Distance(before[i], troops[i].transform.position) < 0.6f);
            Assert.True(troops[i].GetComponent<enemy_attacking_tower>()!.enabled);
        }
    }

    [Fact]
    public void A_vehicle_drives_to_its_destination_and_only_then_attacks()
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        var (move, attack, _) = Tank(rig, new Vector3(0, 0, 80));
        // The points are about 42.4 units apart, so at speed 6 the drive takes about 7 s: still
        // under way after 1 s, and over well within the 11 s run in total.
        move.SendMessage("SetDestination", new Vector3(30, 0, 50));
        g.Frames(60);
        Assert.True(move.move);
        Assert.False(attack.enabled);
        Assert.InRange(move.damage_to_receive, 0.1f, 10f / 30f);
        g.Frames(60 * 10);
        Assert.False(move.move);
        Assert.True(attack.enabled);
        Assert.True(Vector3.Distance(move.transform.position, new Vector3(30, 0, 50)) <= 1f);
    }

    [Theory]
    [InlineData(new[] { 2000f }, true)]
    [InlineData(new[] { 1999f }, false)]
    [InlineData(new[] { 1500f, 500f, 500f }, true)]
    public void A_tank_is_destroyed_at_exactly_zero_and_counts_once(float[] hits, bool destroyed)
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        var (_, _, health) = Tank(rig, new Vector3(0, 0, 80));
        g.Frames(1);
        // 2000 leaves exactly 0, which already destroys a tank, while 1999 leaves 1 and does not.
        // In the last case 1500 + 500 destroys it and the further 500, sent in the same frame,
        // must not be counted.
        foreach (var hit in hits) health.SendMessage("damage_is", hit);
        g.Frames(1);
        Assert.Equal(destroyed ? 1 : 0, GameManager.tank_destroyed);
        Assert.Equal(destroyed ? 1 : 0, rig.Wrecks);
        Assert.Equal(destroyed ? 1 : 0, rig.Explosions);
        Assert.Equal(destroyed ? 1 : 0, rig.Voice.Count("barrel_shot_sound"));
    }

    [Fact]
    public void Every_fifth_rocket_goes_at_the_player_and_the_others_around_the_view()
    {
        using var g = new GameWorld(7);
        var rig = new VehicleRig(g);
        var (move, attack, _) = Tank(rig, new Vector3(0, 0, 80), firerate: 1f);
        // Its own position as destination makes the tank arrive at once, so nearly the whole run
        // is spent firing.
        move.SendMessage("SetDestination", new Vector3(0, 0, 80));
        var targets = new List<Vector3>();
        for (int i = 0; i < 60 * 21; i++)
        {
            // The count from before the frame marks where the new rockets begin, so each target is
            // noted once, in firing order.
            int before = rig.Rockets.Count;
            g.Frames(1);
            for (int k = before; k < rig.Rockets.Count; k++) targets.Add(rig.Rockets[k].target);
        }
        // with firerate 1 the pause is exactly one second
        Assert.InRange(targets.Count, 19, 21);
        Assert.Equal(targets.Count, rig.Voice.Count("play_rocket_sound"));
        var cam = rig.Cam.transform.position;
        // Counted from 1, so that n % 5 == 0 picks the 5th, 10th, 15th and 20th rocket.
        for (int n = 1; n <= targets.Count; n++)
        {
            var t = targets[n - 1];
            if (n % 5 == 0) { Assert.Equal(rig.Player.transform.position, t); continue; }
            var d = t - cam;
            // The sideways offset from the camera takes whole steps, the height may lie anywhere
            // in its range, and the depth is the camera's own.
            Assert.Contains(d.x, new[] { -2f, -1f, 0f, 1f });
            Assert.InRange(d.y, -1.5f, 0.5f);
            Assert.Equal(0f, d.z);
        }
        _ = attack;
    }

    [Fact]
    public void The_kill_camera_holds_the_shot_but_not_the_pause()
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        var (move, attack, _) = Tank(rig, new Vector3(0, 0, 80), firerate: 1f);
        move.SendMessage("SetDestination", new Vector3(0, 0, 80));
        // Set by hand with no bullet in the world: the attack looks at the flag alone.
        golden_effect_controller.is_golden_bullet = true;
        // Three pauses of 1 s go by and none of them ends in a shot.
        g.Frames(60 * 3 + 5);
        Assert.Empty(rig.Rockets);
        golden_effect_controller.is_golden_bullet = false;
        // Just over one pause. Exactly one rocket shows that firing resumes by the next turn and
        // that the held shots are not made up for in a burst.
        g.Frames(62);
        Assert.Single(rig.Rockets);
        Assert.True(attack.can_shoot || attack.enabled);
    }

    [Fact]
    public void A_dropped_soldier_falls_for_4_seconds_then_loses_its_parachute_and_attacks()
    {
        using var g = new GameWorld();
        var (para, canopy, attack, body) = g.Build(() =>
        {
            var go = new GameObject("dropped") { tag = "enemy_soldier" };
            go.transform.position = new Vector3(0, 100, 0);
            var b = go.AddComponent<Rigidbody>();
            // Kinematic and without gravity, so the fall seen below has to be started by the
            // parachute behaviour.
            b.isKinematic = true;
            b.useGravity = false;
            var chute = new GameObject("chute");
            chute.transform.SetParent(go.transform, false);
            var a = go.AddComponent<enemy_attacking_tower>();
            a.enabled = false;
            var p = go.AddComponent<Parachute>();
            p.parachute = chute;
            return (p, chute, a, b);
        });
        g.Frames(60 * 2);
        Assert.False(body.isKinematic);
        Assert.True(para.transform.position.y < 100f);
        Assert.True(canopy.activeSelf);
        Assert.False(attack.enabled);
        // Together with the first two seconds this is 4 s and 2 frames, just past the moment the
        // canopy is dropped.
        g.Frames(60 * 2 + 2);
        Assert.False(canopy.activeSelf);
        Assert.True(attack.enabled);
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dropped_soldier_that_falls_through_the_ground_is_stood_on_it_or_taken_off_the_field(bool ground)
    {
        using var g = new GameWorld();
        var soldier = g.Build(() =>
        {
            if (ground)
            {
                var floor = new GameObject("ground");
                // The box is 2 high with its centre at y = -1, so its top is at 0, the height
                // expected below.
                floor.transform.position = new Vector3(10, -1, 10);
                floor.AddComponent<BoxCollider>().size = new Vector3(40, 2, 40);
            }
            // below the floor already, as a soldier that slipped through it
            var go = new GameObject("dropped") { tag = "enemy_soldier" };
            // x and z match the centre of the floor, so there is ground straight above the soldier
            // to be put on.
            go.transform.position = new Vector3(10, -80, 10);
            go.AddComponent<Rigidbody>();
            go.AddComponent<Parachute>();
            return go;
        });
        g.Frames(3);
        // With no ground to stand on, the soldier is removed instead of falling on forever, so no
        // enemy is left that cannot be reached.
        if (!ground)
        {
            Assert.Empty(GameObject.FindGameObjectsWithTag("enemy_soldier"));
            return;
        }
        Assert.True(soldier);
        Assert.InRange(soldier.transform.position.y, -0.1f, 0.1f);
        // A further second shows that the soldier stays on the floor and does not sink through it
        // again.
        g.Frames(60);
        Assert.InRange(soldier.transform.position.y, -0.1f, 0.1f);
    }
}
