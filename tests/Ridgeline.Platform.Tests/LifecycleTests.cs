/*
 * Checks the order and timing in which the world calls behaviour hooks, and how objects wake,
 * sleep and die. Each test opens a TestWorld before it creates objects, steps whole frames with
 * Frames and then looks at the result. In the hook tests the evidence is a list of strings such as
 * "a.Awake": the Recorders of one test write to the same list, so its order is the order of the
 * calls. Other tests ask the lookup methods or compare a reference with null. A frame is 1/60 s of
 * unscaled time, so fixedDeltaTime decides whether physics hooks turn up in the list.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

public class LifecycleTests
{
    // designer values are set inside a build scope, so the journal sees Awake too
    private static Recorder Add(GameObject g, List<string> j, string label = "")
    {
        // EndBuild releases the hooks, so for an active object Awake and OnEnable are already in
        // the journal when Add returns. Tests that clear the journal right after Add rely on this.
        World.Current.BeginBuild();
        var r = g.AddComponent<Recorder>();
        r.journal = j;
        r.label = label;
        World.Current.EndBuild();
        return r;
    }

    [Fact]
    public void Hooks_run_in_engine_order_over_frames()
    {
        using var t = new TestWorld();
        var j = new List<string>();
        Add(new GameObject("a"), j);
        Add(new GameObject("b"), j);
        // A physics step as long as a frame gives one FixedUpdate per frame, which the expected
        // list needs.
        t.W.Time.fixedDeltaTime = 1f / 60f;
        t.Frames(2);
        // Waking runs object by object, but from Start on each phase covers both objects before
        // the next phase begins. Start is missing from the second frame because it runs once.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
            "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, j);
    }

    [Fact]
    public void Awake_and_OnEnable_at_once_Start_before_first_Update()
    {
        using var t = new TestWorld();
        var j = new List<string>();
        var go = new GameObject("a");
        // This must come before Add, or EndBuild would wake the component straight away.
        go.SetActive(false);
        Add(go, j);
        Assert.Empty(j);                      // an inactive object does not wake
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, j);
        t.W.Time.fixedDeltaTime = 1f;         // no physics steps in this frame
        t.Frames(1);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, j);
    }

    [Fact]
    public void Object_created_during_Update_starts_next_frame_and_destroyed_one_goes_at_frame_end()
    {
        using var t = new TestWorld();
        t.W.Time.fixedDeltaTime = 1f;
        var j = new List<string>();
        // No build scope is needed here: Spawner first uses its journal in Start, which waits for
        // the frame below.
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.journal = j;
        t.Frames(1);
        // The filter lets every child entry through, so a child.Start in this first frame would
        // fail the test. The victim's other hooks are left out.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "victim.OnDisable", "victim.OnDestroy" }, j.Where(s => s.StartsWith("child") || s.EndsWith("OnDisable") || s.EndsWith("OnDestroy")));
        Assert.True(spawner.victimAliveAfterDestroyCall);   // removal waits for the end of the frame
        // The field still holds a reference; the comparison reports the object as gone once it has
        // been destroyed.
        Assert.True(spawner.victim == null);
        j.Clear();
        t.Frames(1);
        Assert.Equal(new[] { "child.Start", "child.Update", "child.LateUpdate" }, j);
    }

    /// <summary>
    /// Start makes the victim, and the Update of that same frame makes the child and destroys the
    /// victim, so one frame covers both cases.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public List<string> journal = new();
        public GameObject? victim;
        public bool victimAliveAfterDestroyCall;
        /// <summary>
        /// Without this guard the second frame would spawn another child and add its entries to the
        /// journal.
        /// </summary>
        private bool _done;
        protected internal override void Start()
        {
            victim = new GameObject("victim");
            // There is no build scope here, so hooks that fire inside AddComponent come before the
            // journal is set. The Clear below drops whatever was recorded up to then.
            var r = victim.AddComponent<Recorder>(); r.journal = journal;
            journal.Clear();
        }
        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            var c = new GameObject("child");
            World.Current.BeginBuild();
            var r = c.AddComponent<Recorder>();
            r.journal = journal;
            World.Current.EndBuild();
            Destroy(victim);
            // Read directly after Destroy, within the same Update, so true shows that removal was
            // put off.
            victimAliveAfterDestroyCall = victim != null;
        }
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_wakes_the_sleepers()
    {
        using var t = new TestWorld();
        var j = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var sleeper = new GameObject("s");
        // The sleeper's own flag is off, so Add leaves it unwoken although both of its ancestors
        // are active at that point.
        sleeper.SetActive(false);
        sleeper.transform.SetParent(child.transform);
        Add(parent, j); Add(child, j); Add(sleeper, j);
        j.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, j);
        // Switching off the parent changes the child's effective state but not its own flag. That
        // kept flag is what brings the child back when the parent returns.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        j.Clear();
        sleeper.SetActive(true);          // still under an inactive parent
        Assert.Empty(j);
        parent.SetActive(true);
        // p and c woke during Add, so they get OnEnable alone. The sleeper gets its first Awake
        // now, when its own flag and all its ancestors are on.
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "s.Awake", "s.OnEnable" }, j);
    }

    [Fact]
    public void Disabled_behaviour_skips_Update_and_Start_waits_until_enabled()
    {
        using var t = new TestWorld();
        t.W.Time.fixedDeltaTime = 1f;
        var j = new List<string>();
        var go = new GameObject("a");
        var r = Add(go, j);
        // Awake and OnEnable have already run, so OnDisable follows at once, while Start stays
        // pending through the two frames.
        r.enabled = false;
        t.Frames(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, j);
        r.enabled = true;
        t.Frames(1);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, j);
    }

    [Fact]
    public void Exception_in_a_hook_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        using var t = new TestWorld();
        var j = new List<string>();
        // Created first, so its Update comes before that of "good". If the exception escaped the
        // hook, "good" would miss its turn.
        new GameObject("bad").AddComponent<Thrower>();
        Add(new GameObject("good"), j);
        t.Frames(3);
        Assert.Equal(3, j.Count(s => s == "good.Update"));
        Assert.True(t.W.Log.Contains("Thrower.Update on 'bad'"));
        // Three entries for three frames: a behaviour that throws stays enabled and is called
        // again.
        Assert.Equal(3, t.W.Log.Count("InvalidOperationException"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Destroyed_objects_compare_equal_to_null_and_leave_the_tag_index()
    {
        using var t = new TestWorld();
        var a = new GameObject("a") { tag = "enemy_soldier" };
        var b = new GameObject("b") { tag = "enemy_soldier" };
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("enemy_soldier").Length);
        Object.Destroy(a);
        Assert.False(a == null);          // still here until the frame ends
        t.Frames(1);
        Assert.True(a == null);
        Assert.False((bool)a);
        Assert.Same(b, GameObject.FindWithTag("enemy_soldier"));
        // Changing the tag has to move the object in the index: the old tag finds nothing and the
        // new one finds b.
        b.tag = "dead_soldier";
        Assert.Null(GameObject.FindWithTag("enemy_soldier"));
        Assert.Same(b, GameObject.FindWithTag("dead_soldier"));
    }

    [Fact]
    public void Finding_by_tag_and_type_sees_active_objects_only()
    {
        using var t = new TestWorld();
        var a = new GameObject("a") { tag = "Player" };
        var rec = a.AddComponent<Recorder>();
        a.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Null(Object.FindObjectOfType<Recorder>());
        // The component exists all along; this flag is what lets the search reach inactive
        // objects.
        Assert.Same(rec, Object.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(GameObject.Find("a"));
        a.SetActive(true);
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Same(a, GameObject.Find("a"));
    }

    [Fact]
    public void Timed_destroy_follows_game_time()
    {
        using var t = new TestWorld();
        var a = new GameObject("a");
        Object.Destroy(a, 1f);
        // 59 frames are about 0.983 s, just short of the delay. Two more make about 1.017 s, which
        // leaves a frame of slack for rounding.
        t.Frames(59);
        Assert.False(a == null);
        t.Frames(2);
        Assert.True(a == null);
        var b = new GameObject("b");
        Object.Destroy(b, 0.5f);
        t.W.Time.timeScale = 0f;
        t.Frames(120);
        Assert.False(b == null);          // a stopped clock holds it
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_first()
    {
        using var t = new TestWorld();
        var j = new List<string>();
        var p = new GameObject("p");
        var c = new GameObject("c");
        c.transform.SetParent(p.transform);
        Add(p, j); Add(c, j);
        j.Clear();
        // Called between frames, so both objects still live through the whole next frame, their
        // first Start included.
        Object.Destroy(p);
        t.W.Time.fixedDeltaTime = 1f;
        t.Frames(1);
        // The teardown runs in two passes: OnDisable goes from parent to child, then OnDestroy
        // from child to parent.
        Assert.Equal(new[] { "p.Start", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy" }, j);
        Assert.True(c == null);
    }

    [Fact]
    public void Template_components_wake_after_designer_values_and_placement()
    {
        using var t = new TestWorld();
        var template = new Template("crate", () =>
        {
            var g = new GameObject("crate");
            var probe = g.AddComponent<AwakeProbe>();
            // Awake must wait until the factory has returned and the position is applied;
            // otherwise the probe would record speed 0.
            probe.speed = 7f;
            return g;
        });
        var copy = Object.Instantiate(template, new Vector3(3, 4, 5), Quaternion.identity);
        var p = copy.GetComponent<AwakeProbe>()!;
        Assert.Equal(7f, p.speedAtAwake);
        Assert.Equal(new Vector3(3, 4, 5), p.positionAtAwake);
        Assert.Equal("crate(Clone)", copy.name);
    }

    private sealed class AwakeProbe : Behaviour
    {
        public float speed;
        /// <summary>
        /// Starting at -1 tells "Awake did not run" apart from "Awake saw speed 0".
        /// </summary>
        public float speedAtAwake = -1f;
        public Vector3 positionAtAwake;
        protected internal override void Awake() { speedAtAwake = speed; positionAtAwake = transform.position; }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void Fixed_steps_follow_the_scaled_clock(float scale, int expectedSteps)
    {
        using var t = new TestWorld();
        t.W.Time.fixedDeltaTime = 1f / 60f;
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        t.W.Time.timeScale = scale;
        t.Frames(60);
        // 60 frames at scale 0.5 pass 0.5 s of game time, which is 30 steps of 1/60 s. Summed
        // floats can push a step over a frame edge, hence one step of slack.
        Assert.InRange(counter.steps, expectedSteps - 1, expectedSteps + 1);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }
}
