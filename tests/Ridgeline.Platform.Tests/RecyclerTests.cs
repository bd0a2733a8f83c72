/*
 * Checks that a template with Recycles set parks its destroyed copies and hands the same objects
 * out again as if newly built. Kind supplies the recipes, RecycledShot gathers state that a reset
 * could miss, and Observe turns what is visible of a copy into one string, so that a fresh life
 * and a reused one can be compared. Object.Destroy does not park at once: the tests step one frame
 * after it before they look at the recycler or ask for the next copy.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;
using Xunit;

namespace Ridgeline.Platform.Tests;

/// <summary>A projectile-like behaviour with every kind of state a copy picks up while it lives.</summary>
public class RecycledShot : Behaviour
{
    public float speed = 5f;
    public Vector3 target;
    public int hits;
    /// <summary>
    /// Still readable while the copy is parked, where its last entry is OnDestroy, but it must
    /// start over when the copy is taken back: Observe joins it into the compared string.
    /// </summary>
    public List<string> journal = new();
    private int _frames;
    private bool _armed;

    protected internal override void Awake() => journal.Add("Awake");
    protected internal override void OnEnable() => journal.Add("OnEnable");

    protected internal override void Start()
    {
        // Writes down both private fields as the life begins, so a frame count or armed flag left
        // from an earlier life changes this entry.
        journal.Add("Start:" + _frames + ":" + _armed);
        // Leaves a delayed call and a coroutine pending, at 0.1 s and 0.05 s, the two kinds of
        // timer that must die with the life that started them.
        Invoke(nameof(arm), 0.1f);
        StartCoroutine(Blink());
    }

    public void arm() => _armed = true;

    private IEnumerator Blink()
    {
        yield return new WaitForSeconds(0.05f);
        journal.Add("blink");
    }

    protected internal override void Update()
    {
        _frames++;
        transform.position = Vector3.MoveTowards(transform.position, target, speed * Time.deltaTime);
    }

    protected internal override void OnTriggerEnter(Collider other) => hits++;

    protected internal override void OnDestroy() => journal.Add("OnDestroy");

    public string State => $"{_frames}:{_armed}:{hits}";
}

public class RecyclerTests
{
    /// <summary>
    /// One second of sound, longer than the 40 frames (0.67 s) after which the burst is observed.
    /// </summary>
    private static readonly AudioClip Beep = AudioClip.Create("beep", 44100, 1, 44100, d => Array.Fill(d, 0.1f));

    /// <summary>The kinds of copy the game recycles: a flying trigger with a trail, a falling body, a burst of particles with a sound.</summary>
    private static Template Kind(string kind) => kind switch
    {
        "shot" => new Template("shot", () =>
        {
            var go = new GameObject("shot") { tag = "Bullet" };
            var rb = go.AddComponent<Rigidbody>();
            // Kinematic, so that RecycledShot.Update moves it by writing the transform and gravity
            // has no part in it.
            rb.isKinematic = true;
            rb.useGravity = false;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.4f, 0.4f, 2f);
            var trail = go.AddComponent<TrailRenderer>();
            // Longer than the shot's 2 s life, so no point expires and positionCount would reveal
            // points left from an earlier life. At 5 units a second a frame covers 0.083, above
            // the 0.05 minimum, so each step can lay a point.
            trail.time = 10f;
            trail.minVertexDistance = 0.05f;
            go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(0.1f, Color.white);
            go.AddComponent<MeshRenderer>();
            go.AddComponent<RecycledShot>().target = new Vector3(0f, 1f, 10f);
            // Part of the recipe, so it has to count from the start of each life and not just from
            // when the object was built.
            Object.Destroy(go, 2f);
            return go;
        }) { Recycles = true },
        "shell" => new Template("shell", () =>
        {
            var go = new GameObject("shell");
            go.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.4f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 0.05f;
            // A starting velocity given by the recipe: a copy taken back must get it again in
            // place of the one it was parked with.
            rb.velocity = new Vector3(1f, 2f, 0f);
            Object.Destroy(go, 4f);
            return go;
        }) { Recycles = true },
        _ => new Template("burst", () =>
        {
            var go = new GameObject("burst");
            // The particles sit on a child, so a reset that stops at the root object would be
            // noticed.
            var child = new GameObject("sparks");
            child.transform.SetParent(go.transform, false);
            child.transform.localPosition = new Vector3(0f, 0.5f, 0f);
            var ps = child.AddComponent<ParticleSystem>();
            ps.main.loop = false;
            ps.main.duration = 1f;
            // Outlasts the 40 frames (0.67 s) before the burst is observed, so its twelve
            // particles are still alive then and leftovers from a first life would raise the
            // count.
            ps.main.startLifetime = 0.8f;
            ps.emission.rateOverTime = 0f;
            ps.emission.bursts = new[] { new ParticleSystem.Burst(0f, 12) };
            var source = go.AddComponent<AudioSource>();
            source.clip = Beep;
            source.playOnAwake = true;
            Object.Destroy(go, 1.5f);
            return go;
        }) { Recycles = true },
    };

    /// <summary>
    /// The box is 1 high and centred at -0.5, which puts its upper face at y = 0.
    /// </summary>
    private static GameObject Floor()
    {
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        return floor;
    }

    /// <summary>Everything a player or a behaviour could see of a copy after some frames.</summary>
    private static string Observe(GameObject go)
    {
        var t = go.transform;
        var parts = new List<string>
        {
            go.name, go.tag, go.activeInHierarchy.ToString(),
            Round(t.position), Angles(t.rotation.eulerAngles), Round(t.GetChild0Position()),
        };
        // Parts are added for the components found, so one method serves the three kinds; both
        // sides of a comparison come from the same kind and line up.
        if (go.GetComponent<Rigidbody>() is { } rb) parts.Add("v" + Round(rb.velocity));
        if (go.GetComponent<TrailRenderer>() is { } trail) parts.Add("trail" + trail.positionCount);
        if (go.GetComponentInChildren<ParticleSystem>() is { } ps) parts.Add("particles" + ps.particleCount + ":" + ps.isPlaying);
        if (go.GetComponent<AudioSource>() is { } src) parts.Add("sound" + src.isPlaying);
        if (go.GetComponent<RecycledShot>() is { } shot) parts.Add(shot.State + ":" + string.Join(",", shot.journal));
        return string.Join(" | ", parts);
    }

    private static string Angles(Vector3 e) => Round(new Vector3(Turn(e.x), Turn(e.y), Turn(e.z)));

    /// <summary>An angle as −180 to 180 (359.99 and 0 are one turn), a hair off zero as zero.</summary>
    private static float Turn(float a)
    {
        float n = Mathf.DeltaAngle(0f, a);
        return MathF.Abs(n) < 0.05f ? 0f : n;
    }

    private static string Round(Vector3 v) => $"({R(v.x)},{R(v.y)},{R(v.z)})";

    private static string R(float x)
    {
        var text = x.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        // A tiny negative such as -0.04 prints as "-0.0", which would count as a difference from
        // "0.0" in the string comparison.
        return text == "-0.0" ? "0.0" : text;
    }

    private static readonly Vector3 At = new(0f, 1f, 0f);

    /// <summary>
    /// A falling body is compared once it has come to rest: the physics library's solver does not
    /// replay a body's first steps bit for bit, so in flight the two differ by a few centimetres.
    /// </summary>
    [Theory]
    [InlineData("shot", 40)]
    [InlineData("shell", 150)]
    [InlineData("burst", 40)]
    public void A_copy_taken_back_behaves_as_a_fresh_one(string kind, int frames)
    {
        // The reference life runs in a world of its own that is disposed before the second opens,
        // so both runs start from the same conditions.
        string fresh;
        using (var tw = new TestWorld())
        {
            Floor();
            var go = Object.Instantiate(Kind(kind), At, Quaternion.identity);
            tw.Frames(frames);
            fresh = Observe(go);
        }

        using (var tw = new TestWorld())
        {
            Floor();
            var template = Kind(kind);
            // The first life starts at another place and turned by 90°, so a position or rotation
            // that is not reset shows in the comparison.
            var first = Object.Instantiate(template, new Vector3(3f, 2f, -4f), Quaternion.Euler(0f, 90f, 0f));
            var shot = first.GetComponent<RecycledShot>();
            // If this speed survived, the next shot would cover its 10 units in 12 frames, where a
            // fresh one has gone about 3.3 after 40.
            if (shot is not null) shot.speed = 50f;
            if (first.GetComponent<Rigidbody>() is { } body) body.AddForce(new Vector3(0f, 0f, 30f), ForceMode.VelocityChange);
            // 0.42 s, enough for the blink and the armed flag to have happened before the copy is
            // parked.
            tw.Frames(25);
            Object.Destroy(first);
            tw.Frames(1);
            // The parked object compares equal to null like a destroyed one, yet the reference
            // stays usable: Assert.Same below shows the same instance coming back.
            Assert.True(first == null);
            Assert.Equal(1, tw.W.Recycler.ParkedCount(template));

            var again = Object.Instantiate(template, At, Quaternion.identity);
            Assert.Same(first, again);
            Assert.Equal(1, tw.W.Recycler.Reused);
            tw.Frames(frames);
            Assert.Equal(fresh, Observe(again));
        }
    }

    [Fact]
    public void A_parked_copy_is_in_no_query_tag_physics_step_or_draw_list()
    {
        using var tw = new TestWorld();
        var template = Kind("shot");
        var go = Object.Instantiate(template, At, Quaternion.identity);
        var renderer = go.GetComponent<MeshRenderer>()!;
        var trail = go.GetComponent<TrailRenderer>()!;
        var shot = go.GetComponent<RecycledShot>()!;
        tw.Frames(2);
        // Shows that the ray does hit the live trigger; without this the miss after parking would
        // prove nothing. Collide is needed because the shot's box is a trigger.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.forward, 20f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Object.Destroy(go);
        tw.Frames(1);

        Assert.Null(GameObject.FindWithTag("Bullet"));
        // Asks for inactive objects as well, so parking must take the copy out of the search and
        // not merely deactivate it.
        Assert.Empty(Object.FindObjectsOfType<RecycledShot>(includeInactive: true));
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.forward, 20f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        var registry = tw.W.GetSystem<RenderRegistry>();
        Assert.DoesNotContain(renderer, registry.MeshRenderers);
        Assert.DoesNotContain(trail, registry.Trails);

        // a body moving through where it lies is not sensed by it
        var mover = new GameObject("mover");
        mover.transform.position = new Vector3(0f, 1f, -3f);
        mover.AddComponent<SphereCollider>().radius = 0.5f;
        mover.AddComponent<Rigidbody>().isKinematic = true;
        // Thirty steps of 0.2 carry the sphere from z = -3 to z = 3, straight through the place
        // where the shot was parked.
        for (int i = 0; i < 30; i++)
        {
            mover.transform.position += new Vector3(0f, 0f, 0.2f);
            tw.Frames(1);
        }
        Assert.Equal(0, shot.hits);
        // Had the pending coroutine run on while parked, "blink" would stand after this entry.
        Assert.Equal("OnDestroy", shot.journal[^1]);

        // taken back, it is everywhere again
        var again = Object.Instantiate(template, new Vector3(5f, 1f, 0f), Quaternion.identity);
        tw.Frames(1);
        Assert.Same(go, GameObject.FindWithTag("Bullet"));
        Assert.Contains(renderer, registry.MeshRenderers);
        Assert.True(Physics.Raycast(new Vector3(5f, 1f, -5f), Vector3.forward, 20f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(again, go);
    }

    [Fact]
    public void The_timers_of_a_first_life_do_not_reach_the_next()
    {
        using var tw = new TestWorld();
        var template = Kind("shot");
        var go = Object.Instantiate(template, At, Quaternion.identity);
        tw.Frames(30);   // 0.5 s: its 2 s removal and its delayed call are pending
        Object.Destroy(go);
        tw.Frames(1);
        var again = Object.Instantiate(template, At, Quaternion.identity);
        // The first life ended at frame 31, so these frames reach 131 in all, past frame 120 where
        // its 2 s removal was due, while the second life is still short of its own.
        tw.Frames(100);  // 1.67 s of its own life
        Assert.True(again != null, "the first life's removal took the second copy");
        tw.Frames(30);
        Assert.True(again == null, "the recipe's 2 s removal applies to every life");
    }

    [Fact]
    public void A_copy_whose_tree_changed_is_destroyed_for_good()
    {
        using var tw = new TestWorld();
        var template = Kind("shell");
        var go = Object.Instantiate(template, At, Quaternion.identity);
        // A component the recipe did not add: the object no longer matches its template, so it
        // must not be parked.
        go.AddComponent<Recorder>();
        Object.Destroy(go);
        tw.Frames(1);
        Assert.Equal(0, tw.W.Recycler.ParkedCount(template));
        Assert.NotSame(go, Object.Instantiate(template, At, Quaternion.identity));
    }

    [Fact]
    public void A_scene_load_drops_the_parked_copies_and_their_bodies()
    {
        SceneRegistry.Register("recycler_a", () => { });
        SceneRegistry.Register("recycler_b", () => { });
        using var tw = new TestWorld();
        tw.W.SwitchScene("recycler_a");
        var template = Kind("shell");
        var physics = tw.W.GetSystem<PhysicsWorld>();
        physics.SyncTransforms();
        // Counted before any copy exists. The same count after the scene switch shows that neither
        // the parked copies nor the live one left a body in the physics library.
        int bodies = physics.Library.RigidBodies.Count;
        tw.W.Recycler.Prewarm(template, 3);
        Assert.Equal(3, tw.W.Recycler.ParkedCount(template));
        var live = Object.Instantiate(template, At, Quaternion.identity);
        tw.Frames(1);
        // The live copy came out of the three prewarmed ones, which leaves two.
        Assert.Equal(2, tw.W.Recycler.ParkedCount(template));

        tw.W.SwitchScene("recycler_b");
        tw.Frames(1);
        Assert.True(live == null);
        Assert.Equal(0, tw.W.Recycler.ParkedTotal);
        Assert.Equal(bodies, physics.Library.RigidBodies.Count);
        Assert.NotSame(live, Object.Instantiate(template, At, Quaternion.identity));
    }

    [Fact]
    public void Taking_a_parked_copy_back_and_parking_it_again_allocates_nothing()
    {
        using var tw = new TestWorld();
        Floor();
        var shell = Kind("shell");
        var burst = Kind("burst");
        tw.W.Recycler.Prewarm(shell, 2);
        tw.W.Recycler.Prewarm(burst, 2);
        void Cycle()
        {
            var a = Object.Instantiate(shell, At, Quaternion.identity);
            var b = Object.Instantiate(burst, At, Quaternion.identity);
            tw.Frames(3);
            Object.Destroy(a);
            Object.Destroy(b);
            // The frame that parks both copies; without it the next cycle would find them not yet
            // returned.
            tw.Frames(1);
        }
        for (int i = 0; i < 5; i++) Cycle();   // warm: lists and the library's pools at their size
        long bytes = Allocations.Least(() => { for (int i = 0; i < 10; i++) Cycle(); });
        Assert.True(bytes == 0, $"ten take-backs and parks of a body with a shape, particles and a sound allocated {bytes} B");
    }
}

/// <summary>
/// Lets Observe see where a burst's child is, which the root's position alone would not show.
/// </summary>
internal static class TransformProbe
{
    /// <summary>The first child's world position, or the object's own when it has none.</summary>
    public static Vector3 GetChild0Position(this Transform t) => t.childCount > 0 ? t.GetChild(0).position : t.position;
}
