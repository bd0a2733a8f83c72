/*
 * Checks the soldier content that the game relies on: templates, hit colliders, ragdoll joints,
 * animator controllers, clips and blood. Each test makes its own World and disposes it at the end.
 * Theories pass a kind as a string, which TemplateOf and ControllerOf turn into the object under
 * test. Controller and physics tests set parameters or body flags and then step the World by Dt,
 * through Run, Rig.Until or a loop of their own. Clip tests skip stepping and pose a plain model
 * with SampleAnimation. Names, tags, bone paths and array positions are the contract under test,
 * so renaming or reordering them in the content breaks tests here.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Content.Soldiers;
using Ridgeline.Platform;
using Bone = Ridgeline.Content.Soldiers.SoldierRig.Bone;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Tests;

public sealed class SoldierContentTests
{
    private const float Dt = 1f / 60f;

    private static World NewWorld() => new(new WorldOptions { LogToConsole = false });

    private static void Run(World w, float seconds)
    {
        // The small margin absorbs float error in the running sum. For 0.2 s the loop should take
        // 12 steps, but twelve additions of 1/60 may land just under 0.2 and would then allow a
        // thirteenth.
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) w.Step(Dt);
    }

    /// <summary>
    /// The box is 1 thick and centred at -0.5, so its top face lies at y = 0. Soldiers placed at
    /// the origin stand on it, and the height limits in the tests can be read as heights above
    /// ground.
    /// </summary>
    private static GameObject Ground()
    {
        var g = new GameObject("ground") { tag = "sand" };
        var c = g.AddComponent<BoxCollider>();
        c.size = new Vector3(40f, 1f, 40f);
        c.center = new Vector3(0f, -0.5f, 0f);
        return g;
    }

    /// <summary>
    /// Split by how the soldier is animated: these kinds carry an Animator and a ragdoll, while
    /// ClipKinds play clips through an animation component and have a health bar. A new kind also
    /// needs a case in TemplateOf, which throws on names it doesn't know.
    /// </summary>
    public static TheoryData<string> AnimatorKinds => new() { "wanderer", "patrol", "posted", "dropped" };
    public static TheoryData<string> ClipKinds => new() { "clip", "paratrooper" };

    /// <summary>
    /// The add callback goes to the template and receives the root of the soldier being made, which
    /// is where a test attaches game behaviours.
    /// </summary>
    private static Template TemplateOf(string kind, Action<GameObject>? add = null) => kind switch
    {
        "wanderer" => SoldierTemplates.Wanderer(SoldierScheme.DesertTan, add),
        "patrol" => SoldierTemplates.Patrol(SoldierScheme.Olive, add),
        "posted" => SoldierTemplates.Posted(SoldierScheme.Dark, add),
        "dropped" => SoldierTemplates.DroppedParatrooper(SoldierScheme.Olive, add),
        "clip" => SoldierTemplates.ClipSoldier(SoldierScheme.DesertTan, add),
        "paratrooper" => SoldierTemplates.Paratrooper(SoldierScheme.Dark, add),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Passes true to take in inactive objects as well, since parts such as the muzzle flash start
    /// switched off.
    /// </summary>
    private static List<T> All<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(true, list);
        return list;
    }

    // ---- templates ----

    [Theory]
    [MemberData(nameof(AnimatorKinds))]
    [MemberData(nameof(ClipKinds))]
    public void Template_is_a_tagged_soldier_with_head_and_body_hit_colliders_and_gets_its_behaviours(string kind)
    {
        using var w = NewWorld();
        GameObject? seen = null;
        var root = Object.Instantiate(TemplateOf(kind, r => seen = r), Vector3.zero, Quaternion.identity);
        Assert.Same(root, seen);
        Assert.Equal("enemy_soldier", root.tag);

        // Leaves out triggers and whatever sits on the root itself, so only the colliders on the
        // limbs, trunk and head remain. That must come to 11: one head sphere and ten boxes or
        // capsules tagged as body. The sum check below then catches a collider with neither tag.
        var solid = All<Collider>(root).FindAll(c => !c.isTrigger && c.gameObject != root);
        var heads = solid.FindAll(c => c.gameObject.CompareTag("head"));
        Assert.Single(heads);
        Assert.IsType<SphereCollider>(heads[0]);
        Assert.NotSame(root, heads[0].gameObject);
        var bodies = solid.FindAll(c => c.gameObject.CompareTag("body"));
        Assert.Equal(10, bodies.Count);
        Assert.All(bodies, c => Assert.True(c is BoxCollider or CapsuleCollider, $"{c.name} is a {c.GetType().Name}"));
        Assert.Equal(solid.Count, heads.Count + bodies.Count);

        // every hit collider resolves to the soldier's root, and a ray at the head finds the head
        Assert.All(solid, c => Assert.Same(root, c.transform.root.gameObject));
        // The step may move the head through its animation, so the head's position is read after
        // it and not before.
        w.Step(Dt);
        var head = SoldierRig.Find(root, Bone.Head)!;
        var headCentre = head.TransformPoint(((SphereCollider)heads[0]).center);
        // The ray starts 5 units in front of the face and travels back through it. It reports the
        // first thing in its way, so a rifle or arm collider covering the face would fail the test
        // as well.
        Assert.True(Physics.Raycast(headCentre + new Vector3(0f, 0f, 5f), Vector3.back, out var hit, 10f));
        Assert.True(hit.collider.CompareTag("head"), $"the ray at the head hit {hit.collider.name}");

        var parts = SoldierParts.Of(root);
        Assert.NotNull(parts.firePoint);
        Assert.NotNull(parts.muzzleFlash);
        Assert.False(parts.muzzleFlash!.activeSelf);
        Assert.NotNull(parts.bloodPoint);
        Assert.False(w.Log.Contains("no bone"));
    }

    [Theory]
    [MemberData(nameof(AnimatorKinds))]
    public void Animator_soldier_has_its_controller_and_a_kinematic_ragdoll_joined_bone_to_bone(string kind)
    {
        using var w = NewWorld();
        var root = Object.Instantiate(TemplateOf(kind), Vector3.zero, Quaternion.identity);
        var animator = root.GetComponentInChildren<Animator>(true);
        Assert.NotNull(animator);
        Assert.IsType<AnimatorController>(animator!.runtimeAnimatorController);

        // The root's own body is left out because some kinds, such as the dropped paratrooper,
        // have one for moving the whole soldier. What remains must match RagdollBones one for one.
        var bodies = All<Rigidbody>(root).FindAll(rb => rb.gameObject != root);
        Assert.Equal(SoldierModel.RagdollBones.Length, bodies.Count);
        foreach (var rb in bodies)
        {
            Assert.True(rb.isKinematic, $"{rb.name} is not kinematic while animated");
            Assert.NotNull(rb.GetComponent<Collider>());
            var joint = rb.GetComponent<CharacterJoint>();
            // The hips are the top of the joint tree and have nothing to hang from, so a joint
            // there is an error, while each other body must have one.
            if (rb.name == SoldierRig.Name(Bone.Hips)) { Assert.Null(joint); continue; }
            Assert.NotNull(joint);
            // joined to a body above it, at its own joint
            Assert.NotNull(joint!.connectedBody);
            // Accepts a more distant ancestor too, as bones without a body may lie between two
            // joined ones.
            Assert.True(rb.transform.IsChildOf(joint.connectedBody!.transform), $"{rb.name} is joined to {joint.connectedBody.name}, not an ancestor");
        }
    }

    [Theory]
    [MemberData(nameof(ClipKinds))]
    public void Clip_soldier_has_its_clips_by_index_a_root_body_a_trigger_and_a_health_bar(string kind)
    {
        using var w = NewWorld();
        var root = Object.Instantiate(TemplateOf(kind), Vector3.zero, Quaternion.identity);
        var parts = SoldierParts.Of(root);
        var anim = parts.animation;
        Assert.NotNull(anim);
        // The order of this array matters as well as its names: entry 5 must not loop, and entries
        // 4 and 6 must last longer than 0.8 s. Inserting a clip in the middle shifts these
        // positions.
        var names = SoldierTemplates.ClipSoldierAnimations;
        Assert.True(names.Length >= 8);
        foreach (var n in names) Assert.NotNull(anim![n]);
        // the death and firing clips play once and end, so their behaviour can restart or hold them
        Assert.True(anim![names[5]]!.wrapMode is WrapMode.Once or WrapMode.Default);
        Assert.True(anim[names[4]]!.length > 0.8f);
        Assert.True(anim[names[6]]!.length > 0.8f);

        var rb = root.GetComponent<Rigidbody>();
        Assert.NotNull(rb);
        Assert.True(rb!.isKinematic);
        // The root body is kinematic and the root carries a trigger, so the soldier can notice
        // contacts without being pushed by them.
        Assert.Contains(root.GetComponents<Collider>(), c => c.isTrigger);

        Assert.NotNull(parts.healthBar);
        var fg = parts.healthBarForeground;
        Assert.NotNull(fg);
        var mesh = fg!.GetComponent<MeshFilter>()!.sharedMesh!;
        // Compared to two decimals. With the foreground at local position zero, a new soldier
        // shows a bar that is 3 units wide and not shifted to either side.
        Assert.Equal(3f, mesh.bounds.size.x, 2);
        Assert.Equal(Vector3.zero, fg.transform.localPosition);
        Assert.True(parts.healthBar!.transform.localPosition.y > 2f, "the bar sits over the head");
        Assert.NotNull(parts.arrow);
        Assert.False(parts.arrow!.activeSelf);
        // Checked in both directions: the paratrooper must have a parachute and the plain clip
        // soldier must not.
        Assert.Equal(kind == "paratrooper", parts.parachute is not null);
    }

    [Fact]
    public void Dropped_soldier_falls_on_its_root_body_and_lands_on_its_feet()
    {
        using var w = NewWorld();
        Ground();
        var root = Object.Instantiate(SoldierTemplates.DroppedParatrooper(), new Vector3(0f, 3f, 0f), Quaternion.identity);
        w.Step(Dt);
        var rb = root.GetComponent<Rigidbody>()!;
        // The soldier is handed to physics only here, after one step at rest. From 3 m up a free
        // fall takes about 0.8 s under normal gravity, so the 3 s run leaves time to land and
        // settle.
        rb.isKinematic = false;
        rb.useGravity = true;
        Run(w, 3f);
        Assert.InRange(root.transform.position.y, -0.05f, 0.1f);
        // A dot product of 0.95 allows a lean of about 18 degrees.
        Assert.True(Vector3.Dot(root.transform.up, Vector3.up) > 0.95f, "it toppled over");
        // Only the root body may take part in the fall. If a limb body came loose too, the ragdoll
        // would start during the drop.
        Assert.All(All<Rigidbody>(root).FindAll(b => b != rb), b => Assert.True(b.isKinematic));
    }

    [Fact]
    public void Health_bar_turns_to_the_camera()
    {
        using var w = NewWorld();
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.transform.SetPositionAndRotation(new Vector3(10f, 5f, -10f), Quaternion.Euler(15f, -40f, 0f));
        // The soldier is turned 90 degrees so that a bar which merely kept its parent's rotation
        // would fail. The bar must take on the camera's own rotation, not point at the camera's
        // position.
        var root = Object.Instantiate(SoldierTemplates.ClipSoldier(), Vector3.zero, Quaternion.Euler(0f, 90f, 0f));
        w.Step(Dt);
        var bar = SoldierParts.Of(root).healthBar!.transform;
        Assert.True(Quaternion.Angle(bar.rotation, camGo.transform.rotation) < 1f);
    }

    // ---- controllers ----

    public static TheoryData<string, string[], string[], string[], string[]> ControllerContracts => new()
    {
        {
            "wanderer",
            new[] { "scared_run", "after_fire_simple_run", "look_here_there", "idle_look", "crouch", "one_frame", "idle_pillar", "after_pillar_run", "start_fire_for_pillar", "died" },
            Array.Empty<string>(),
            Array.Empty<string>(),
            new[] { "hit_tag", "look_here_there_tag", "idle_look_tag", "firing_stand_tag", "idle_for_pillar" }
        },
        {
            "patrol",
            new[] { "being_hit", "being_react", "running", "hide", "attack", "shoot", "died" },
            new[] { "mover_speed", "rand_idle", "rand_reaction", "rand_running" },
            new[] { "idle_state", "hit_state", "first_reaction_state", "hit_state_2", "shooting_state", "crouch_state" },
            Array.Empty<string>()
        },
        {
            "posted",
            new[] { "being_hit", "running", "hide", "attack", "shoot", "died" },
            new[] { "rand_running" },
            new[] { "shooting_state", "crouch_state", "hit_state" },
            Array.Empty<string>()
        },
    };

    /// <summary>
    /// Covers just the kinds that have a controller contract; "dropped" has a template but no entry
    /// here, and would throw.
    /// </summary>
    private static AnimatorController ControllerOf(string kind) => kind switch
    {
        "wanderer" => SoldierControllers.Wanderer(),
        "patrol" => SoldierControllers.Patrol(),
        "posted" => SoldierControllers.Posted(),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(ControllerContracts))]
    public void Controller_has_the_named_parameters_states_and_tags_and_compiles_cleanly(string kind, string[] bools, string[] floats, string[] states, string[] tags)
    {
        using var w = NewWorld();
        var c = ControllerOf(kind);
        foreach (var b in bools) Assert.Contains(c.parameters, p => p.name == b && p.type == AnimatorControllerParameterType.Bool);
        foreach (var f in floats) Assert.Contains(c.parameters, p => p.name == f && p.type == AnimatorControllerParameterType.Float);
        // Together with the checks by name, the count rules out extra parameters: 10 for the
        // wanderer, 11 for the patrol (7 bools and 4 floats) and 7 for the posted soldier.
        Assert.Equal(bools.Length + floats.Length, c.parameters.Count);
        foreach (var s in states) Assert.NotNull(c.layers[0].FindState(s));
        foreach (var t in tags) Assert.Contains(c.layers[0].states, s => s.tag == t);
        // Reads parameter 0 by position, so the order in which the controller declares its
        // parameters counts. The route test below walks at 0.2 and idles at 0.1, which puts a
        // default under 0.11 on the idle side.
        if (kind == "patrol") Assert.True(c.parameters[0].defaultFloat < 0.11f, "a fresh route walker counts as standing");

        // a soldier runs it without a word in the log: every transition's parameters exist
        var root = Object.Instantiate(SoldierTemplates.Patrol(), Vector3.zero, Quaternion.identity);
        // Each controller runs on the patrol soldier's body here, whatever its kind, replacing the
        // one from the template. That works as long as the soldiers share one set of bones.
        root.GetComponent<Animator>()!.runtimeAnimatorController = c;
        Run(w, 0.2f);
        Assert.False(w.Log.Contains("AnimatorController"), "the controller logged a problem");
    }

    /// <summary>A soldier with the controller on it, and a way to wait for its state.</summary>
    private sealed class Rig
    {
        public readonly World w;
        public readonly Animator a;

        /// <summary>
        /// Takes one step after assigning the controller, so the animator is already running it
        /// when a test first asks for its state. The world still belongs to the caller, who
        /// disposes it.
        /// </summary>
        public Rig(World w, AnimatorController c)
        {
            this.w = w;
            var root = Object.Instantiate(SoldierTemplates.Patrol(), Vector3.zero, Quaternion.identity);
            a = root.GetComponent<Animator>()!;
            a.runtimeAnimatorController = c;
            w.Step(Dt);
        }

        public AnimatorStateInfo Now => a.GetCurrentAnimatorStateInfo(0);

        /// <summary>Steps until the condition holds; false after the given seconds.</summary>
        public bool Until(Func<AnimatorStateInfo, bool> condition, float seconds = 3f)
        {
            // The condition is tested before each step, so a state that already holds returns at
            // once and no time passes. Tests use this in pairs: wait to enter a state, then wait
            // to leave it. The check after the loop covers the result of the last step.
            for (float t = 0f; t < seconds; t += Dt)
            {
                if (condition(Now)) return true;
                w.Step(Dt);
            }
            return condition(Now);
        }
    }

    [Fact]
    public void Route_walker_walks_idles_reacts_and_the_waited_for_states_end_on_their_own()
    {
        using var w = NewWorld();
        var r = new Rig(w, SoldierControllers.Patrol());
        var a = r.a;
        a.SetFloat("mover_speed", 0.2f);
        Assert.True(r.Until(s => s.IsName("walk")), "walks at mover_speed 0.2");

        // The idle choice is set before the speed drops, so it is in place when the controller
        // leaves the walk.
        a.SetFloat("rand_idle", 2f);
        a.SetFloat("mover_speed", 0.1f);
        Assert.True(r.Until(s => s.IsName("idle_state")), "idles at a route point");
        // The speed is still 0.1 here, so the idle state has to end by its own transition and not
        // because the parameters changed.
        Assert.True(r.Until(s => !s.IsName("idle_state")), "the idle ends by itself");
        a.SetFloat("mover_speed", 0.2f);
        Assert.True(r.Until(s => s.IsName("walk")));

        // The flag stays up until the state has ended, which shows that the exit doesn't depend on
        // clearing it. It is lowered afterwards so that it can't set off another hit in the next
        // part of the test.
        a.SetBool("being_hit", true);
        Assert.True(r.Until(s => s.IsName("hit_state")), "a hit while walking");
        Assert.True(r.Until(s => !s.IsName("hit_state")), "the hit reaction ends");
        a.SetBool("being_hit", false);
        a.SetFloat("rand_reaction", 1f);
        a.SetBool("being_react", true);
        Assert.True(r.Until(s => s.IsName("first_reaction_state")));
        Assert.True(r.Until(s => !s.IsName("first_reaction_state")), "the reaction ends");
        a.SetBool("being_react", false);

        a.SetBool("running", true);
        Assert.True(r.Until(s => s.IsName("run")), "runs to the attack position after the hand-over");
        // "running" stays true during the hit, which is what should bring the soldier back to the
        // run once the reaction is over.
        a.SetBool("being_hit", true);
        Assert.True(r.Until(s => s.IsName("hit_state")), "a hit while running");
        Assert.True(r.Until(s => !s.IsName("hit_state")));
        a.SetBool("being_hit", false);
        Assert.True(r.Until(s => s.IsName("run")), "runs on after the hit");
    }

    [Theory]
    [InlineData("patrol")]
    [InlineData("posted")]
    public void Attacker_bursts_leave_and_reenter_the_shooting_state_and_the_crouch_ends(string kind)
    {
        using var w = NewWorld();
        var r = new Rig(w, ControllerOf(kind));
        var a = r.a;
        // The patrol controller is taken to its run state before the attack flags go up, as a
        // route walker would be; the posted one goes to shooting straight from its start.
        if (kind == "patrol")
        {
            a.SetBool("running", true);
            Assert.True(r.Until(s => s.IsName("run")));
        }
        a.SetBool("hide", true);
        a.SetBool("attack", true);
        a.SetBool("shoot", true);
        // All three flags stay true throughout, so a burst is a visit that ends by itself and is
        // followed by a new entry. A shooting state that simply looped would fail on the first
        // exit, and one that never came back would fail on the second entry.
        for (int visit = 0; visit < 3; visit++)
        {
            Assert.True(r.Until(s => s.IsName("shooting_state")), $"shooting visit {visit}");
            Assert.True(r.Until(s => !s.IsName("shooting_state")), $"shooting visit {visit} ends");
        }
        a.SetBool("shoot", false);
        a.SetBool("attack", false);
        Assert.True(r.Until(s => s.IsName("crouch_state")), "ducks between bursts");
        Assert.True(r.Until(s => !s.IsName("crouch_state")), "the duck ends");
        // "hide" is still set while "attack" and "shoot" are off. Half a second of waiting shows
        // that the soldier stays put and doesn't slip back into the duck or a burst.
        Run(w, 0.5f);
        Assert.False(r.Now.IsName("crouch_state") || r.Now.IsName("shooting_state"), "waits down until the next burst");
        a.SetBool("attack", true);
        a.SetBool("shoot", true);
        Assert.True(r.Until(s => s.IsName("shooting_state")), "a new burst");
    }

    [Fact]
    public void Wanderer_looks_around_runs_and_fires_from_blockers_and_pillars()
    {
        using var w = NewWorld();
        var r = new Rig(w, SoldierControllers.Wanderer());
        var a = r.a;
        foreach (var (param, tag) in new[] { ("look_here_there", "look_here_there_tag"), ("idle_look", "idle_look_tag") })
        {
            // The flag is held until the tagged state has ended, and cleared only then so that the
            // two looks don't mix.
            a.SetBool(param, true);
            Assert.True(r.Until(s => s.IsTag(tag)), $"{param} shows {tag}");
            Assert.True(r.Until(s => !s.IsTag(tag)), $"{tag} ends by itself");
            a.SetBool(param, false);
        }

        a.SetBool("scared_run", true);
        // One flag has to produce two states in order, the flinch first and the run after it.
        Assert.True(r.Until(s => s.IsTag("hit_tag")), "flinches at the alarm");
        Assert.True(r.Until(s => s.IsName("scared_run")), "then runs");
        // a blocker: crouch, then firing poses that end, again and again while "crouch" is set anew
        a.SetBool("scared_run", false);
        a.SetBool("crouch", true);
        a.SetBool("one_frame", true);
        for (int pose = 0; pose < 2; pose++)
        {
            Assert.True(r.Until(s => s.IsTag("firing_stand_tag")), $"firing pose {pose}");
            Assert.True(r.Until(s => !s.IsTag("firing_stand_tag")), $"firing pose {pose} ends");
            // Crouch is lowered for exactly one step and raised again, which is the signal for the
            // next firing pose. Without the step in between, the controller would never see the
            // flag change.
            a.SetBool("crouch", false);
            w.Step(Dt);
            a.SetBool("crouch", true);
        }
        // leaving for a pillar
        a.SetBool("crouch", false);
        // Flags from the blocker are cleared before the next move is asked for. A flag left on
        // could pull the controller back into a firing pose.
        a.SetBool("one_frame", false);
        a.SetBool("after_fire_simple_run", true);
        Assert.True(r.Until(s => s.IsName("run")));
        a.SetBool("after_fire_simple_run", false);
        a.SetBool("idle_pillar", true);
        Assert.True(r.Until(s => s.IsTag("idle_for_pillar")));
        a.SetBool("idle_pillar", false);
        // The idle behind the pillar is left only on this flag, unlike the looks above, which end
        // by themselves.
        a.SetBool("after_pillar_run", true);
        Assert.True(r.Until(s => !s.IsTag("idle_for_pillar")), "runs to the pillar's firing spot");
        a.SetBool("after_pillar_run", false);
        a.SetBool("start_fire_for_pillar", true);
        a.SetBool("one_frame", true);
        Assert.True(r.Until(s => s.IsTag("firing_stand_tag")), "steps out to fire");
        Assert.True(r.Until(s => !s.IsTag("firing_stand_tag")), "steps back");
        a.SetBool("start_fire_for_pillar", false);
        a.SetBool("one_frame", false);
        a.SetBool("after_fire_simple_run", true);
        Assert.True(r.Until(s => s.IsName("run")), "moves on after the pillar");
    }

    [Fact]
    public void Route_walker_with_its_behaviours_walks_idles_reacts_hands_over_and_fires_bursts()
    {
        using var w = NewWorld();
        Ground();
        var player = new GameObject("player") { tag = "Player" };
        player.transform.position = new Vector3(0f, 1.6f, 30f);
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.transform.position = player.transform.position;
        Transform Point(string n, Vector3 at) { var g = new GameObject(n); g.transform.position = at; return g.transform; }
        // The tagged route holders, player and camera are put in the scene before the soldier is
        // made, so they are there when its behaviours first run. The two route points lie 3 m
        // apart on either side of the spawn point, which keeps the walk short.
        var route = new GameObject("route").AddComponent<Ridgeline.Game.class_of_trans>();
        route.trasn = new Transform?[] { Point("p1", new Vector3(0f, 0f, 1.5f)), Point("p2", new Vector3(0f, 0f, -1.5f)) };
        var wand = new GameObject("dest_wand") { tag = "dest_wand" }.AddComponent<Ridgeline.Game.array_class_of_trans>();
        wand.class_of_trans_array = new Ridgeline.Game.class_of_trans?[] { route };
        var attackRoute = new GameObject("attack route").AddComponent<Ridgeline.Game.class_of_trans>();
        var post = Point("post", new Vector3(2f, 0f, 4f));
        attackRoute.trasn = new Transform?[] { post };
        var dest = new GameObject("dest_pos") { tag = "dest_pos" }.AddComponent<Ridgeline.Game.dest_positions>();
        dest.array_class_of_trans = new Ridgeline.Game.class_of_trans?[] { attackRoute };
        int shots = 0;
        // Counts shots from inside the factory, as it runs once for each bullet made. Each bullet
        // destroys itself after 0.1 s so that they don't pile up.
        var bullet = new Template("shot", () => { shots++; var g = new GameObject("shot"); Object.Destroy(g, 0.1f); return g; });

        Ridgeline.Game.enemy_movement2? walker = null;
        Ridgeline.Game.enemy_attacking_1? attacker = null;
        var root = Object.Instantiate(SoldierTemplates.Patrol(SoldierScheme.Olive, r =>
        {
            var parts = SoldierParts.Of(r);
            r.AddComponent<Ridgeline.Game.enemy_damage>().blood = SoldierTemplates.Blood();
            walker = r.AddComponent<Ridgeline.Game.enemy_movement2>();
            walker.anim_controller = parts.animator;
            walker.speed = 1.5f;
            attacker = r.AddComponent<Ridgeline.Game.enemy_attacking_1>();
            // Starts disabled because the walker is in charge first. The end of the test expects
            // the reverse, with the walker off and the attacker on, which proves the hand-over.
            attacker.enabled = false;
            attacker.anim_controller = parts.animator;
            attacker.speed = 3f;
            attacker.bullet = bullet;
            attacker.bullet_fire_pos = parts.firePoint;
            attacker.muzzle = parts.muzzleFlash;
        }), Vector3.zero, Quaternion.identity);
        // Id 0 matches the single entry in each route array above. The cast makes the number an
        // object argument; in C# a bare literal 0 also converts to any enum type and could select
        // another overload.
        root.SendMessage("my_spawn_id", (object)0);
        var animator = root.GetComponent<Animator>()!;

        // Holds the order of the states and not their length: a name is added only when it differs
        // from the last one. States missing from names are passed over, so a walk broken by one of
        // them counts as a single walk.
        var seen = new List<string>();
        string[] names = { "walk", "idle_state", "hit_state", "first_reaction_state", "run", "shooting_state", "crouch_state" };
        // Makes the hit happen once, on the first walk seen after an idle.
        bool hit = false;
        // Runs 24 s of game time, or 1440 steps, which must be enough for the whole story from
        // first walk to second burst.
        for (int f = 0; f < 60 * 24; f++)
        {
            w.Step(Dt);
            var info = animator.GetCurrentAnimatorStateInfo(0);
            foreach (var n in names)
                if (info.IsName(n) && (seen.Count == 0 || seen[^1] != n)) seen.Add(n);
            // hit while walking back along the route after the first idle
            if (!hit && seen.Contains("idle_state") && seen[^1] == "walk") { hit = true; walker!.hit_play_2(); }
        }
        string order = string.Join(" ", seen) + " / log: " + string.Join(" | ", w.Log.Recent);
        // Finds the first entry with this name at or after the given index, and fails with the
        // full sequence and recent log if there is none. Nesting the calls therefore checks order
        // while allowing other states in between.
        int At(string n, int from = 0) { int i = seen.IndexOf(n, from); Assert.True(i >= 0, $"never saw {n} after {from}: {order}"); return i; }
        // For the sequence walk, idle_state, walk, hit_state, first_reaction_state, run,
        // shooting_state, crouch_state, shooting_state, idle becomes 1, react 4 and shooting 6,
        // and the last call finds the second burst at 8.
        int idle = At("idle_state", At("walk"));
        int react = At("first_reaction_state", At("hit_state", At("walk", idle)));
        int shooting = At("shooting_state", At("run", react));
        At("shooting_state", At("crouch_state", shooting));
        Assert.False(walker!.enabled);
        Assert.True(attacker!.enabled);
        Assert.True((root.transform.position - post.position).magnitude < 0.3f, $"the soldier is at {root.transform.position}, not at its post");
        Assert.True(shots >= 5, $"only {shots} shots: {order}");
        // every parameter the behaviours set is in the controller
        Assert.False(w.Log.Contains("Parameter '"), order);
        Assert.False(w.Log.Contains("Animator on"), order);
        Assert.False(w.Log.Contains("AnimatorController"), order);
    }

    // ---- ragdoll ----

    [Theory]
    [InlineData(SoldierClips.FireStand, 30f)]
    [InlineData(SoldierClips.Run, 30f)]
    [InlineData(SoldierClips.CrouchIdle, 30f)]
    [InlineData(SoldierClips.IdleBreathe, 200f)]
    [InlineData(SoldierClips.LookHereThere, 77f)]
    [InlineData(SoldierClips.ScaredRun, 200f)]
    [InlineData(SoldierClips.FirePillar, 200f)]
    public void Ragdoll_falls_from_the_animated_pose_and_comes_to_rest_on_the_ground(string clip, float yaw)
    {
        using var w = NewWorld();
        Ground();
        var root = Object.Instantiate(SoldierTemplates.Patrol(), new Vector3(0f, 0f, 0f), Quaternion.Euler(0f, yaw, 0f));
        var animator = root.GetComponent<Animator>()!;
        // Replaces the patrol controller with one in which the clip can be played by name, so the
        // fall can start from any of the listed poses.
        animator.runtimeAnimatorController = SoldierPreview.ShowcaseController();
        animator.Play(clip);
        Run(w, 0.4f);

        var bodies = All<Rigidbody>(root);
        float standingHead = SoldierRig.Find(root, Bone.Head)!.position.y;
        var joined = new List<(CharacterJoint, Vector3)>();
        // Notes where each joint's anchor sits in the space of the body it hangs from. While a
        // joint holds, that point stays the same however the two bodies turn, so it can be
        // compared after the fall.
        foreach (var j in All<CharacterJoint>(root)) joined.Add((j, j.connectedBody!.transform.InverseTransformPoint(j.worldAnchor)));
        // The animator goes off before the bodies are released, or it would go on writing bone
        // poses against the physics.
        animator.enabled = false;
        foreach (var rb in bodies) rb.isKinematic = false;

        float maxSpeed = 0f;
        // Rounded because the float division may come out slightly below 180, and a plain cast
        // would then drop a step.
        int steps = (int)MathF.Round(3f / Dt);
        for (int i = 0; i < steps; i++)
        {
            w.Step(Dt);
            foreach (var rb in bodies)
            {
                var p = rb.transform.position;
                Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z), $"{rb.name} lost its position");
                maxSpeed = MathF.Max(maxSpeed, rb.velocity.magnitude);
            }
        }
        // a tumbling body is chaotic: the order contacts are solved in (which changes with what else
        // the process created) decides whether the last limb stops just before or just after 3 s
        float restSpeed = float.MaxValue;
        // Measures once without stepping, then allows up to 60 more steps and stops as soon as the
        // fastest body is below 0.3 m/s. That makes 4 s in all, the figure in the failure message.
        for (int i = 0; i <= (int)MathF.Round(1f / Dt) && restSpeed >= 0.3f; i++)
        {
            if (i > 0) w.Step(Dt);
            restSpeed = 0f;
            foreach (var rb in bodies) restSpeed = MathF.Max(restSpeed, rb.velocity.magnitude);
        }
        Assert.True(maxSpeed < 12f, $"top speed {maxSpeed} m/s: the ragdoll blew up");
        Assert.True(restSpeed < 0.3f, $"still moving at {restSpeed} m/s after 4 s");
        foreach (var rb in bodies)
        {
            var b = rb.GetComponent<Collider>()!.bounds;
            // The two limits catch opposite failures: a body pushed through the ground, and one
            // held up in the air by a stiff or tangled joint.
            Assert.True(b.min.y > -0.1f, $"{rb.name} sank to {b.min.y}");
            Assert.True(b.min.y < 0.7f, $"{rb.name} hangs in the air at {b.min.y}");
        }
        float lyingHead = SoldierRig.Find(root, Bone.Head)!.position.y;
        // The fixed limit alone isn't enough, because a crouching clip already starts with a low
        // head. A head that starts at 0.8 must end below 0.5.
        Assert.True(lyingHead < 0.6f && lyingHead < standingHead - 0.3f, $"the head only came down from {standingHead} to {lyingHead}");
        // the joints held: each body stays where it was joined on the body it hangs from
        foreach (var (j, was) in joined)
        {
            var now = j.connectedBody!.transform.InverseTransformPoint(j.worldAnchor);
            Assert.True((now - was).magnitude < 0.06f, $"{j.name} came off its joint by {(now - was).magnitude}");
        }
    }

    [Fact]
    public void Soldier_killed_by_its_health_goes_limp_bleeds_and_lies_still()
    {
        using var w = NewWorld();
        Ground();
        _ = new GameObject("hud") { tag = "ingamegui" };
        var root = Object.Instantiate(SoldierTemplates.Patrol(SoldierScheme.Olive, r => r.AddComponent<Ridgeline.Game.enemy_damage>().blood = SoldierTemplates.Blood()),
            Vector3.zero, Quaternion.identity);
        var animator = root.GetComponent<Animator>()!;
        // The soldier is killed in mid-run, so the ragdoll takes over from a moving pose and not
        // from a standing one.
        animator.SetBool("running", true);
        Run(w, 0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));

        root.SendMessage("damage_is", 5000f);
        // The tag and the blood are checked before any further step, so the death has to be
        // handled within the damage message itself.
        Assert.Equal("dead_soldier", root.tag);
        Assert.NotNull(GameObject.Find("blood(Clone)"));
        Run(w, 3f);
        Assert.False(animator.enabled);
        var head = SoldierRig.Find(root, Bone.Head)!.position;
        Assert.True(float.IsFinite(head.y) && head.y < 0.6f, $"the body did not come down: the head is at {head}");
        foreach (var rb in All<Rigidbody>(root))
        {
            Assert.False(rb.isKinematic);
            Assert.True(rb.velocity.magnitude < 0.3f, $"{rb.name} still moves at {rb.velocity.magnitude}");
        }
    }

    // ---- clips ----

    public static TheoryData<string> ClipNames()
    {
        var d = new TheoryData<string>();
        // Takes the names from the content's own list, so a clip added there is tested without a
        // change here.
        foreach (var n in SoldierClips.All) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_has_a_sensible_length_and_moves_the_body(string name)
    {
        using var w = NewWorld();
        var clip = SoldierClips.Get(name);
        if (SoldierClips.Loops(name)) Assert.InRange(clip.length, 0.59f, 1.51f);
        else Assert.InRange(clip.length, 0.6f, 2.1f);
        // Each clip must animate the full set of bones. A clip with gaps would leave those bones
        // in the pose of whatever played before it.
        Assert.Equal(SoldierRig.BoneCount, new List<string>(clip.paths).Count);

        var root = SoldierModel.Build("s", SoldierScheme.Olive, ragdoll: false);
        var before = Snapshot(root, clip, 0f);
        float most = 0f;
        // Compares eight evenly spaced poses with the first one and keeps the largest turn of any
        // bone. For a looping clip the eighth pose equals the start again, so the movement has to
        // show up in the others.
        for (int k = 1; k <= 8; k++)
        {
            var now = Snapshot(root, clip, clip.length * k / 8f);
            for (int i = 0; i < now.Length; i++) most = MathF.Max(most, Quaternion.Angle(before[i], now[i]));
        }
        Assert.True(most > 4f, $"{name}: no bone turns more than {most}°");
        if (SoldierClips.Loops(name))
        {
            // A loop jumps from its last pose to its first, so a difference of 1 degree or more on
            // any bone would show as a jerk.
            var end = Snapshot(root, clip, clip.length);
            for (int i = 0; i < end.Length; i++) Assert.True(Quaternion.Angle(before[i], end[i]) < 1f, $"{name} does not close its loop on bone {i}");
        }
        Assert.False(w.Log.Contains("no bone"));
    }

    /// <summary>
    /// Poses the model as a side effect and returns local rotations in the order of the Bone
    /// values. This needs those values to run from 0 to BoneCount - 1, each with a path that exists
    /// under the root.
    /// </summary>
    private static Quaternion[] Snapshot(GameObject root, AnimationClip clip, float time)
    {
        clip.SampleAnimation(root, time);
        var q = new Quaternion[SoldierRig.BoneCount];
        for (int i = 0; i < q.Length; i++) q[i] = root.transform.Find(SoldierRig.Path((Bone)i))!.localRotation;
        return q;
    }

    [Theory]
    [InlineData(SoldierClips.Death)]
    [InlineData(SoldierClips.BlastDeath)]
    public void Deaths_end_lying_on_the_ground(string name)
    {
        using var w = NewWorld();
        var root = SoldierModel.Build("s", SoldierScheme.Dark, ragdoll: false);
        var clip = SoldierClips.Get(name);
        // Samples the final pose, the one a dead soldier is left in. The heights below are those
        // of bone pivots above a root at y = 0, so they stay a little above the ground even when
        // the body lies flat.
        clip.SampleAnimation(root, clip.length);
        var head = root.transform.Find(SoldierRig.Path(Bone.Head))!.position;
        var hips = root.transform.Find(SoldierRig.Path(Bone.Hips))!.position;
        Assert.InRange(head.y, 0.05f, 0.45f);
        Assert.InRange(hips.y, 0.05f, 0.35f);
        foreach (var b in new[] { Bone.LowerLegL, Bone.LowerLegR, Bone.Chest })
            Assert.InRange(root.transform.Find(SoldierRig.Path(b))!.position.y, -0.05f, 0.45f);
    }

    [Theory]
    [InlineData(SoldierClips.FireStand, 3)]
    [InlineData(SoldierClips.FireKneel, 3)]
    [InlineData(SoldierClips.FirePillar, 3)]
    [InlineData(SoldierClips.FireOnce, 1)]
    public void Firing_clips_aim_ahead_and_kick_once_per_shot(string name, int shots)
    {
        using var w = NewWorld();
        var root = SoldierModel.Build("s", SoldierScheme.Olive, ragdoll: false);
        var clip = SoldierClips.Get(name);
        var muzzle = root.transform.Find(SoldierRig.Path(Bone.HandR) + "/" + SoldierModel.RifleName)!;
        int kicks = 0;
        bool up = false, aimedAhead = false;
        // Samples at 120 per second, finer than the 60 steps of the other tests, so that a short
        // kick isn't missed between two samples.
        for (float t = 0f; t <= clip.length; t += 1f / 120f)
        {
            clip.SampleAnimation(root, t);
            var f = muzzle.forward;
            // The dot product of the direction with its own flat projection is the cosine of the
            // pitch, so 0.99 means within about 8 degrees of level. The second condition keeps the
            // aim within about 53 degrees of straight ahead.
            if (Vector3.Dot(f, new Vector3(f.x, 0f, f.z).normalized) > 0.99f && f.z > 0.6f) aimedAhead = true;
            bool raised = f.y > MathF.Sin(7f * Mathf.Deg2Rad);
            // Counts only the change from low to raised, with 7 degrees as the border. Pitches of
            // 0, 9, 8, 2 and 10 degrees give two kicks, since the 8 belongs to the first one. A
            // clip that began raised would count that as a kick.
            if (raised && !up) kicks++;
            up = raised;
        }
        Assert.True(aimedAhead, $"{name} never levels the rifle at the front");
        Assert.Equal(shots, kicks);
    }

    [Fact]
    public void Arms_hold_the_rifle_with_both_hands_when_aiming()
    {
        using var w = NewWorld();
        var root = SoldierModel.Build("s", SoldierScheme.DesertTan, ragdoll: false);
        var clip = SoldierClips.Get(SoldierClips.AimHold);
        clip.SampleAnimation(root, 0f);
        var rifle = root.transform.Find(SoldierRig.Path(Bone.HandR) + "/" + SoldierModel.RifleName)!;
        var handL = root.transform.Find(SoldierRig.Path(Bone.HandL))!;
        // The grip point is stored in the rifle's own space, so it follows the rifle in the right
        // hand. The left wrist must come within 6 cm of it, which shows that both arms were posed
        // for the same rifle.
        var support = rifle.TransformPoint(ArmPose.SupportWrist);
        Assert.True((handL.position - support).magnitude < 0.06f, $"the left hand is {(handL.position - support).magnitude} m off the handguard");
        Assert.True(Vector3.Dot(rifle.forward, Vector3.forward) > 0.95f, $"the rifle points {rifle.forward}");
        var chest = root.transform.Find(SoldierRig.Path(Bone.Chest))!;
        Assert.True(rifle.position.y > chest.position.y + 0.15f, "the rifle is up at the shoulder");
    }

    [Fact]
    public void An_unknown_clip_name_is_logged_and_an_idle_stands_in()
    {
        using var w = NewWorld();
        // An unknown name must not throw or return an empty clip: the caller gets something
        // playable, and the log names the clip that was asked for.
        var clip = SoldierClips.Make("cartwheel", WrapMode.Loop);
        Assert.True(w.Log.Contains("cartwheel"));
        Assert.True(clip.length > 0.5f);
    }

    // ---- blood ----

    [Fact]
    public void Blood_bursts_red_and_clears_itself_away()
    {
        using var w = NewWorld();
        var blood = Object.Instantiate(SoldierTemplates.Blood(), new Vector3(0f, 1.3f, 0f), Quaternion.identity);
        var systems = All<ParticleSystem>(blood);
        Assert.NotEmpty(systems);
        // A short run, so that the burst has been emitted but its drops are still alive to be
        // counted.
        Run(w, 0.1f);
        int alive = 0;
        foreach (var ps in systems)
        {
            Assert.True(ps.main.startColor.min.r > 2f * ps.main.startColor.min.g, $"{ps.name} is not red");
            // The drops are added up over all the systems, so one system alone may have fewer than
            // 20.
            alive += ps.particleCount;
        }
        Assert.True(alive >= 20, $"only {alive} drops");
        Run(w, 2f);
        // The variable still holds a reference, so this depends on the platform's == treating a
        // destroyed object as null. Assert.Null would look at the reference itself and fail.
        Assert.True(blood == null, "the blood effect is still there");
    }
}
