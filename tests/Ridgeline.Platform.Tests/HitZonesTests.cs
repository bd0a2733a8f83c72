using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

/// <summary>
/// A living figure costs the physics world one capsule; rays still meet its bone zones exactly where
/// the animation holds them, and it goes limp with every body and joint from the pose it had.
/// </summary>
public class HitZonesTests
{
    private static (List<Rigidbody> bodies, HitZones zones, Transform root) Figure(TestWorld t)
    {
        var bodies = PhysicsRagdollTests.Ragdoll(new Vector3(0, 0, 10), Quaternion.identity, kinematic: true);
        var root = bodies[0].transform.root;
        var zones = root.gameObject.AddComponent<HitZones>();
        t.Steps(1);
        return (bodies, zones, root);
    }

    [Fact]
    public void A_living_figure_is_one_shape_in_the_world()
    {
        using var t = new TestWorld();
        var pw = t.W.GetSystem<PhysicsWorld>();
        t.Steps(1);
        int before = pw.BodyCount;
        var (bodies, zones, _) = Figure(t);
        Assert.Equal(before + 1, pw.BodyCount);
        Assert.Equal(bodies.Count, zones.zones.Count);
        Assert.NotNull(zones.standIn);
        Assert.False(zones.released);
    }

    // from the front (the figure faces +z, the rays come from z = 0 towards it)
    [Theory]
    [InlineData("head", 0f, 1.65f, "head")]
    [InlineData("chest", 0f, 1.2f, "torso")]
    [InlineData("left thigh", -0.1f, 0.7f, "thigh.L")]
    [InlineData("between the legs", 0f, 0.4f, "wall")]
    [InlineData("past the shoulder inside the stand-in", 0.45f, 1.6f, "wall")]
    [InlineData("over the head", 0f, 1.9f, "wall")]
    public void Rays_meet_the_zones_exactly_and_pass_between_them(string where, float x, float y, string expected)
    {
        _ = where;
        using var t = new TestWorld();
        PhysicsKit.Box("wall", new Vector3(0, 1, 14), new Vector3(10, 4, 0.5f));
        var (bodies, _, _) = Figure(t);
        Assert.True(Physics.Raycast(new Vector3(x, y, 0), Vector3.forward, out var hit, 100f));
        Assert.Equal(expected, hit.collider.name);
        if (expected == "wall") return;
        // the distance is the zone's own surface: the same answer the zone alone gives
        Assert.True(hit.collider.Raycast(new Ray(new Vector3(x, y, 0), Vector3.forward), out var own, 100f));
        Assert.Equal(own.distance, hit.distance, 4);
        Assert.True(hit.distance > 9.5f && hit.distance < 10.2f, $"{hit.distance}");
        Assert.True(Vector3.Dot(hit.normal, Vector3.back) > 0.3f, "the normal faces the ray");
    }

    [Fact]
    public void A_sphere_zone_is_met_at_its_surface()
    {
        using var t = new TestWorld();
        var (bodies, _, _) = Figure(t);
        var head = bodies.Find(b => b.name == "head")!.GetComponent<SphereCollider>()!;
        var centre = head.transform.TransformPoint(head.center);
        Assert.True(Physics.Raycast(new Vector3(centre.x, centre.y, 0), Vector3.forward, out var hit, 100f));
        Assert.Same(head, hit.collider);
        Assert.Equal(centre.z - head.radius, hit.point.z, 4);
    }

    [Fact]
    public void Rays_follow_the_pose_of_this_frame_without_a_physics_step()
    {
        using var t = new TestWorld();
        PhysicsKit.Box("wall", new Vector3(0, 1, 14), new Vector3(10, 4, 0.5f));
        var (bodies, _, root) = Figure(t);
        var arm = bodies.Find(b => b.name == "upperArm.R")!.transform;
        var probe = new Vector3(0.48f, 1.43f, 0);
        Assert.Equal("wall", Hit(probe));
        arm.localRotation = Quaternion.Euler(0, 0, 90f);   // the arm raised straight out to the side, past the figure's width at rest
        Assert.Equal("upperArm.R", Hit(probe));
        root.position += new Vector3(3f, 0, 0);            // and the whole figure walks aside
        Assert.Equal("wall", Hit(probe));

        static string Hit(Vector3 from) => Physics.Raycast(from, Vector3.forward, out var h, 100f) ? h.collider.name : "nothing";
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // paused: no physics step, only the frame's first query catches up
    public void A_figure_that_walks_into_a_ray_is_met_there_on_the_next_frame(float timeScale)
    {
        using var t = new TestWorld();
        PhysicsKit.Box("wall", new Vector3(0, 1, 14), new Vector3(10, 4, 0.5f));
        var (_, _, root) = Figure(t);
        t.W.Time.timeScale = timeScale;
        var probe = new Vector3(4f, 1.65f, 0);
        for (int step = 1; step <= 4; step++)
        {
            root.position = new Vector3(step, 0, 10);   // a metre aside each frame, the head on the ray at the end
            t.Frames(1, 1f / 60f);
            bool onRay = step == 4;
            Assert.True(Physics.Raycast(probe, Vector3.forward, out var hit, 100f));
            Assert.Equal(onRay ? "head" : "wall", hit.collider.name);
        }
        root.position = new Vector3(-4f, 0, 10);         // and away again
        t.Frames(1, 1f / 60f);
        Assert.True(Physics.Raycast(probe, Vector3.forward, out var away, 100f));
        Assert.Equal("wall", away.collider.name);
    }

    [Fact]
    public void Every_zone_on_the_ray_is_listed_by_raycast_all()
    {
        using var t = new TestWorld();
        var (_, _, _) = Figure(t);
        var hits = Physics.RaycastAll(new Vector3(0, 1.65f, 30), Vector3.back, 100f);
        var names = new List<string>();
        foreach (var h in hits) names.Add(h.collider.name);
        Assert.Contains("head", names);
        Assert.DoesNotContain("figure", names);
    }

    [Fact]
    public void Going_limp_lets_every_body_and_joint_in_from_the_pose_and_pace_it_had()
    {
        using var t = new TestWorld();
        PhysicsKit.Floor(80f);
        var pw = t.W.GetSystem<PhysicsWorld>();
        var (bodies, zones, root) = Figure(t);
        int alive = pw.BodyCount;
        var arm = bodies.Find(b => b.name == "upperArm.R")!.transform;
        for (int i = 0; i < 30; i++)
        {
            root.position += new Vector3(0, 0, 1.5f * t.W.Time.fixedDeltaTime);
            arm.localRotation = Quaternion.Euler(0, 0, i * 2f);
            t.Steps(1);
        }
        var before = new Vector3[bodies.Count];
        for (int i = 0; i < bodies.Count; i++) before[i] = bodies[i].transform.position;

        foreach (var rb in bodies) rb.isKinematic = false;
        t.Steps(1);
        Assert.True(zones.released);
        Assert.Equal(alive - 1 + bodies.Count, pw.BodyCount);
        for (int i = 0; i < bodies.Count; i++)
        {
            float moved = (bodies[i].transform.position - before[i]).magnitude;
            Assert.True(moved < 0.06f, $"{bodies[i].name} jumped {moved} m when it went limp");
        }
        Assert.True(bodies.Find(b => b.name == "torso")!.velocity.z > 1f, "it carries on at the walking speed");
        // the joints hold: after a second on the floor the head is still on the torso
        t.Steps(60);
        var torso = bodies.Find(b => b.name == "torso")!;
        var head = bodies.Find(b => b.name == "head")!;
        Assert.True((head.transform.position - torso.transform.TransformPoint(new Vector3(0, 0.6f, 0))).magnitude < 0.05f, "the neck came apart");
        Assert.True(torso.transform.position.y < 0.6f, "the figure did not fall");
        // and rays now meet the fallen zones through the world itself
        var headCollider = head.GetComponent<SphereCollider>()!;
        var c = headCollider.bounds.center;
        Assert.True(Physics.Raycast(c + Vector3.up * 3f, Vector3.down, out var hit, 10f));
        Assert.Same(headCollider, hit.collider);
    }
}
