/*
 * Checks how soldiers move before and while they turn to fight, for three kinds: route walkers,
 * soldiers posted on a tower, and wanderers steered by a navigation agent. A test opens a seeded
 * GameWorld, wraps it in a Battlefield, builds routes or position pools, and only then creates the
 * soldier that looks them up. It steps frames by hand, triggers a hit, alarm, death or freeze
 * through a method call or a message, and reads public flags, animator parameters and the
 * StateTrail of entered animator states. Fixed seeds keep random delays and choices repeatable.
 * The static flags that tests set outlive a single soldier, so their order around the frames
 * matters.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class SoldierMovementTests
{
    // ---- the route walker ----

    private sealed class Walker
    {
        public GameObject Root = null!;
        public Animator Anim = null!;
        public StateTrail Trail = null!;
        public enemy_movement2 Move = null!;
        public enemy_attacking_1 Attack = null!;
        /// <summary>
        /// Needs both halves: the movement component switched off and the attack switched on. A
        /// soldier with both running, or neither, does not count as handed over.
        /// </summary>
        public bool HandedOver => !Move.enabled && Attack.enabled;
    }

    /// <summary>
    /// A route walker as its template has it — movement, disabled attack, health, one animator — created
    /// and then told its spawn index, as the mission start-up and the spawner do.
    /// </summary>
    private static Walker MakeWalker(Battlefield f, Vector3 at, int spawn = 0, float defaultMoverSpeed = 0f)
    {
        var w = f.G.Build(() =>
        {
            var w = new Walker();
            (w.Root, w.Anim) = Battlefield.SoldierBody("walker", at, SoldierControllers.RouteSoldier(defaultMoverSpeed));
            w.Root.AddComponent<enemy_damage>();
            w.Move = w.Root.AddComponent<enemy_movement2>();
            w.Move.anim_controller = w.Anim;
            w.Attack = w.Root.AddComponent<enemy_attacking_1>();
            // The attack starts disabled, so HandedOver is false for a fresh walker and turns true
            // only when something enables the attack and disables the movement.
            w.Attack.enabled = false;
            w.Attack.anim_controller = w.Anim;
            w.Attack.bullet = f.Bullet;
            w.Attack.bullet_fire_pos = w.Root.transform;
            w.Trail = w.Root.AddComponent<StateTrail>();
            w.Trail.animator = w.Anim;
            return w;
        });
        // Sent after Build has returned and before any frame is stepped, so the index is known by
        // the time the walker first updates. It selects the route and is later expected in the
        // attack's my_spawn_id_is.
        w.Root.SendMessage("my_spawn_id", spawn);
        return w;
    }

    /// <summary>
    /// Together with a start at the origin these are the corners of a 6-unit square. The first
    /// three legs are 6 units each, and the leg that starts the route over, from (6,0,0) back to
    /// (0,0,6), is the diagonal of about 8.5.
    /// </summary>
    private static readonly Vector3[] Square = { new(0f, 0f, 6f), new(6f, 0f, 6f), new(6f, 0f, 0f) };

    /// <summary>Every start of a walk: the route cursor and the point walked to.</summary>
    private static List<(int switcher, string point)> Walks(Battlefield f, Walker w, int count, float seconds = 20f)
    {
        // A walk is counted when is_normal_moving goes from false to true between two frames, so a
        // long walk is entered once. The loop ends at the wanted count or after seconds * 60
        // frames, 1200 by default. On a timeout the list is simply shorter, and the caller's
        // comparison fails.
        var walks = new List<(int, string)>();
        bool was = false;
        for (int i = 0; i < seconds * 60 && walks.Count < count; i++)
        {
            f.G.Frames(1);
            // Cursor and target are read in the frame the flag rises, while they still describe
            // the walk that has just begun.
            if (w.Move.is_normal_moving && !was) walks.Add((w.Move.switcher, w.Move.target_transform!.name));
            was = w.Move.is_normal_moving;
        }
        return walks;
    }

    /// <summary>
    /// The spawn index picks the route, and the point names carry route and position, so
    /// "wander2_1" is the second point of route 2. The seven names for index 0 cover two full
    /// rounds of three points plus the first step of a third, which shows that the cursor wraps
    /// more than once.
    /// </summary>
    [Theory]
    [InlineData(0, "wander0_0 wander0_1 wander0_2 wander0_0 wander0_1 wander0_2 wander0_0")]
    [InlineData(1, "wander1_0 wander1_0 wander1_0")]                 // a route of one point
    [InlineData(2, "wander2_0 wander2_1 wander2_0 wander2_1")]
    public void A_walker_walks_its_own_route_in_order_and_starts_over_after_the_last_point(int spawn, string expected)
    {
        using var g = new GameWorld(seed: 3);
        var f = new Battlefield(g);
        f.G.Build(() => f.WanderRoutes(Square, new[] { new Vector3(-5f, 0f, 0f) }, new[] { new Vector3(0f, 0f, -5f), new Vector3(-5f, 0f, -5f) }));
        var w = MakeWalker(f, Vector3.zero, spawn);
        var want = expected.Split(' ');
        var walks = Walks(f, w, want.Length);
        var got = walks.ConvertAll(x => x.point);
        Assert.Equal(want, got);
        // each walk ends at its point before the idle, and the idle comes before the next walk
        Assert.Equal(want.Length - 1, w.Trail.Count("idle_state"));
        Assert.True(w.Move.enabled);
    }

    /// <summary>
    /// Six walkers share a creation frame, so any spread in their starts must come from their own
    /// random delays.
    /// </summary>
    [Fact]
    public void Walkers_created_in_the_same_frame_set_off_after_their_own_random_delay()
    {
        using var g = new GameWorld(seed: 8);
        var f = new Battlefield(g);
        f.G.Build(() => f.WanderRoutes(Square));
        var walkers = new List<Walker>();
        for (int i = 0; i < 6; i++) walkers.Add(MakeWalker(f, new Vector3(i, 0f, 0f)));
        // Zero stands for "not started yet". That works because Time.time is already above zero
        // after the first stepped frame, and it makes a walker that never starts fail the range
        // check below.
        var started = new float[walkers.Count];
        // Thirty frames are half a second, which leaves room after the latest permitted start at
        // about 0.33 s.
        for (int frame = 0; frame < 30; frame++)
        {
            g.Frames(1);
            for (int i = 0; i < walkers.Count; i++)
                if (started[i] == 0f && walkers[i].Move.is_normal_moving) started[i] = Time.time;
        }
        var distinct = new HashSet<float>();
        foreach (var t in started)
        {
            // the first frame wakes them; the delay is 0.01 to 0.3 s of game time after that
            Assert.InRange(t, 1f / 60f + 0.01f, 1f / 60f + 0.3f + 1f / 60f);
            distinct.Add(t);
        }
        // Starts fall on whole frames, so two walkers with different delays can still share a
        // time. Three distinct values out of six are enough to show they are not in step.
        Assert.True(distinct.Count >= 3, "the walkers set off in step");
    }

    /// <summary>
    /// Brings a walker to a known phase before a test disturbs it. Idling is reached through a
    /// walk: the walker must first have set off, then have stopped, with wait_for_anim_start
    /// cleared, so that the trigger does not land in the changeover. The final assertion stops the
    /// test here if the movement flag does not match the phase.
    /// </summary>
    private static void WalkUntil(Battlefield f, Walker w, string phase)
    {
        f.Until(() => w.Move.is_normal_moving, 2f);
        if (phase == "idling") f.Until(() => !w.Move.is_normal_moving && !w.Move.wait_for_anim_start, 5f);
        Assert.Equal(phase == "walking", w.Move.is_normal_moving);
    }

    /// <summary>
    /// The reaction depends on the trigger and on the phase. A hit while walking plays two states
    /// in a row, a hit while idling plays hit_state_2 alone, an alarm while walking plays only the
    /// first reaction, and an alarm while idling plays nothing.
    /// </summary>
    [Theory]
    [InlineData("hit", "walking", "hit_state first_reaction_state")]
    [InlineData("hit", "idling", "hit_state_2")]
    [InlineData("alarm", "walking", "first_reaction_state")]
    [InlineData("alarm", "idling", "")]                    // hands over at once
    public void A_walker_reacts_to_its_first_hit_or_the_alarm_and_hands_over_to_its_attack(string what, string phase, string reactions)
    {
        using var g = new GameWorld(seed: 5);
        var f = new Battlefield(g);
        f.G.Build(() =>
        {
            f.WanderRoutes(Square);
            return f.AttackPositions("dest_pos", new Vector3(-8f, 0f, -8f));
        });
        var w = MakeWalker(f, Vector3.zero);
        WalkUntil(f, w, phase);
        // Marks the end of the trail before the trigger, so that the states entered during the
        // walk and the idle are left out of the comparison below.
        int seen = w.Trail.entered.Count;
        if (what == "hit") w.Move.hit_play_2();
        else w.Move.start_action();
        // With no reaction to play, the handover has to be finished when the call returns, since
        // no frame has been stepped. In the other cases it must still be pending at that moment
        // and arrive within three seconds, once the reaction has played.
        if (reactions == "")
        {
            Assert.True(w.HandedOver);
            Assert.Equal(0.2f, w.Anim.GetFloat("mover_speed"), 4);
            Assert.True(w.Anim.GetBool("running"));
        }
        else
        {
            Assert.False(w.HandedOver);
            f.Until(() => w.HandedOver, 3f);
        }
        Assert.True(w.HandedOver);
        Assert.Equal(0, w.Attack.my_spawn_id_is);
        // Keeps only the three reaction states, in the order they were entered. For an idle alarm
        // the list is empty and joins to an empty string, which matches the expected text.
        var played = w.Trail.entered.GetRange(seen, w.Trail.entered.Count - seen).FindAll(
            s => s is "hit_state" or "hit_state_2" or "first_reaction_state");
        Assert.Equal(reactions, string.Join(" ", played));
        Assert.False(w.Anim.GetBool("being_hit"));
        Assert.False(w.Anim.GetBool("being_react"));
        // the attacker takes the soldier on: it runs to its attack position
        g.Frames(2);
        Assert.True(w.Attack.is_running);
    }

    [Fact]
    public void A_second_hit_during_the_first_reaction_changes_nothing()
    {
        using var g = new GameWorld(seed: 5);
        var f = new Battlefield(g);
        f.G.Build(() => f.WanderRoutes(Square));
        var w = MakeWalker(f, Vector3.zero);
        WalkUntil(f, w, "walking");
        w.Move.hit_play_2();
        g.Frames(3);
        // Three frames after the first hit mover_speed is at 0.2, and the second hit is sent in
        // that condition. The counts at the end must then equal those of a single hit on a walking
        // soldier: one hit_state, no hit_state_2 and one first_reaction_state.
        Assert.Equal(0.2f, w.Anim.GetFloat("mover_speed"), 4);
        w.Move.hit_play_2();
        f.Until(() => w.HandedOver, 3f);
        Assert.True(w.HandedOver);
        Assert.Equal(1, w.Trail.Count("hit_state"));
        Assert.Equal(0, w.Trail.Count("hit_state_2"));
        Assert.Equal(1, w.Trail.Count("first_reaction_state"));
    }

    [Theory]
    [InlineData("walking", "hit_state")]
    [InlineData("idling", "hit_state_2")]
    public void An_alarm_during_a_hit_reaction_is_ignored_and_the_soldier_still_hands_over(string phase, string reaction)
    {
        using var g = new GameWorld(seed: 5);
        var f = new Battlefield(g);
        f.G.Build(() => f.WanderRoutes(Square));
        var w = MakeWalker(f, Vector3.zero);
        WalkUntil(f, w, phase);
        w.Move.hit_play_2();
        // Gives the animator time to enter the reaction, so the alarm really arrives in the middle
        // of it. The next assertion confirms this before the message is sent.
        g.Frames(4);
        Assert.Equal(reaction, w.Trail.entered[^1]);
        w.Root.SendMessage("start_shooting");          // the alarm, through the soldier's health
        Assert.False(w.HandedOver);
        Assert.Equal(reaction, w.Move.current_state_name);
        f.Until(() => w.HandedOver, 3f);
        Assert.True(w.HandedOver);
        // A walking soldier's hit sequence contains first_reaction_state anyway, so exactly one is
        // expected there. An idle soldier's does not, so a count above zero would mean the alarm
        // had started a reaction of its own.
        Assert.Equal(phase == "walking" ? 1 : 0, w.Trail.Count("first_reaction_state"));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, false)]     // the controller starts as if walking: the alarm finds nothing to do
    public void A_walker_alarmed_by_the_spawner_before_its_first_frame_hands_over_at_once(float defaultMoverSpeed, bool handsOver)
    {
        using var g = new GameWorld(seed: 5);
        var f = new Battlefield(g);
        f.G.Build(() => f.WanderRoutes(Square));
        var w = MakeWalker(f, Vector3.zero, defaultMoverSpeed: defaultMoverSpeed);
        // No frame has been stepped since MakeWalker, so the movement has to answer the alarm from
        // the controller's default mover_speed alone. 0 and 0.05 count as standing and lead to an
        // immediate handover; 0.2 does not.
        w.Root.SendMessage("start_shooting");
        Assert.Equal(handsOver, w.HandedOver);
        if (handsOver)
        {
            Assert.Equal(0.2f, w.Anim.GetFloat("mover_speed"), 4);
            Assert.True(w.Anim.GetBool("running"));
        }
        g.Frames(60);
        Assert.Equal(handsOver, w.HandedOver);
        // One comparison covers both outcomes. A walker that ignored the alarm must be walking or
        // waiting for a state to end after one second, and one that handed over must be doing
        // neither.
        Assert.Equal(!handsOver, w.Move.is_normal_moving || w.Move.waiting_end_state);
    }

    /// <summary>
    /// Only route 0 is built, so -1 lies below the routes and 4 beyond them. Both must leave the
    /// walker standing and produce a log line naming the index, not an exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_walker_without_a_route_for_its_spawn_index_stays_where_it_is(int spawn)
    {
        using var g = new GameWorld(seed: 5);
        var f = new Battlefield(g);
        f.G.Build(() => f.WanderRoutes(Square));
        var w = MakeWalker(f, new Vector3(3f, 0f, 3f), spawn);
        g.Frames(60);
        Assert.Equal(new Vector3(3f, 0f, 3f), w.Root.transform.position);
        Assert.False(w.Move.is_normal_moving);
        Assert.True(g.W.Log.Contains($"no route for spawn index {spawn}"));
    }

    [Fact]
    public void A_walker_holds_still_while_the_golden_bullet_flies_and_walks_on_after()
    {
        using var g = new GameWorld(seed: 5);
        var f = new Battlefield(g);
        // A single point 12 units away keeps the walker in one long walk, so the freeze after ten
        // frames catches it on the way and not in an idle.
        f.G.Build(() => f.WanderRoutes(new[] { new Vector3(0f, 0f, 12f) }));
        var w = MakeWalker(f, Vector3.zero);
        w.Move.speed = 4f;
        WalkUntil(f, w, "walking");
        g.Frames(10);
        // The flag is static and would carry over into whatever runs next, so it is cleared in the
        // finally block even if an assertion fails. The walker resumes by itself one frame after
        // it clears; no second message is sent.
        golden_effect_controller.is_golden_bullet = true;
        try
        {
            foreach (var s in GameObject.FindGameObjectsWithTag("enemy_soldier")) s.SendMessage("golden_shot_stop_navmesh_agent");
            // Taken after the message and before any frame, so even one step of drift during the
            // 90 frames would fail the exact comparison.
            var frozen = w.Root.transform.position;
            g.Frames(90);
            Assert.Equal(frozen, w.Root.transform.position);
            Assert.False(w.Move.is_normal_moving);
        }
        finally { golden_effect_controller.is_golden_bullet = false; }
        g.Frames(1);
        Assert.True(w.Move.is_normal_moving);
        f.Until(() => w.Trail.Count("idle_state") > 0, 5f);
        Assert.True(Vector3.Distance(w.Root.transform.position, new Vector3(0f, 0f, 12f)) < 0.2f);
    }

    // ---- stationary soldiers ----

    [Theory]
    [InlineData(nameof(enemy_movement_tower), "start_shooting", true, false)]
    [InlineData(nameof(enemy_movement_tower), "start_shooting", true, true)]     // the spawner's alarm, before the first frame
    [InlineData(nameof(enemy_movement_tower), "start_action", true, false)]
    [InlineData(nameof(enemy_movement_tower_island), "start_shooting", false, false)]   // the health does not forward to it
    [InlineData(nameof(enemy_movement_tower_island), "start_action", true, false)]
    public void A_posted_soldier_hands_over_to_its_tower_attack_at_the_alarm(string kind, string message, bool handsOver, bool early)
    {
        using var g = new GameWorld(seed: 5);
        var f = new Battlefield(g);
        var tower = f.G.Build(() => new GameObject("tower"));
        Behaviour? mover = null;
        enemy_attacking_tower? attack = null;
        Animator? anim = null;
        var root = f.G.Build(() =>
        {
            var (r, a) = Battlefield.SoldierBody("posted", new Vector3(0f, 8f, 0f), SoldierControllers.Attacker());
            anim = a;
            // Passing true keeps the world position, so the soldier stays at (0, 8, 0) under the
            // tower, and the position check at the end can use the same value.
            r.transform.SetParent(tower.transform, true);
            r.AddComponent<enemy_damage>();
            if (kind == nameof(enemy_movement_tower)) { var m = r.AddComponent<enemy_movement_tower>(); m.anim_controller = a; mover = m; }
            else { var m = r.AddComponent<enemy_movement_tower_island>(); m.anim_controller = a; mover = m; }
            attack = r.AddComponent<enemy_attacking_tower>();
            attack.enabled = false;
            attack.anim_controller = a;
            return r;
        });
        root.SendMessage("my_spawn_id", 2);
        // Set beforehand so that clearing it becomes visible: the handover must reset being_hit,
        // and a soldier that did not hand over must still have it.
        anim!.SetBool("being_hit", true);
        if (early) root.SendMessage(message);
        g.Frames(2);
        // After two frames an enemy_movement_tower has left its parent, while the island kind is
        // still attached to the tower. This holds whether or not the alarm came early.
        Assert.Equal(kind == nameof(enemy_movement_tower_island), root.transform.parent == tower.transform);
        if (!early) root.SendMessage(message);
        Assert.Equal(handsOver, !mover!.enabled && attack!.enabled);
        Assert.Equal(!handsOver, anim.GetBool("being_hit"));
        if (!handsOver) return;
        Assert.Equal(2, attack!.my_spawn_id_is);
        g.Frames(30);
        Assert.Equal(new Vector3(0f, 8f, 0f), root.transform.position);     // attacks where it stands
        Assert.True(anim.GetBool("shoot"));
    }

    // ---- the navigation-agent soldier ----

    private sealed class Wanderer
    {
        public GameObject Root = null!;
        public Animator Anim = null!;
        public StateTrail Trail = null!;
        public NavMeshAgent Agent = null!;
        public enemy_movement1 Move = null!;
        public enemy_damage Health = null!;
    }

    /// <summary>
    /// A ground with a baked grid, the wander pool on "dest_wand", the firing pool on "dest_pos" (each
    /// firing position with its target_properties: "blocker", "pillar" with its new destination
    /// <paramref name="stepOut"/> units to the side) and one navigation-agent soldier at the origin.
    /// </summary>
    private static Wanderer MakeWanderer(Battlefield f, Vector3[] wander, params (Vector3 at, string kind)[] firing)
        => MakeWanderer(f, 1.5f, wander, firing);

    private static Wanderer MakeWanderer(Battlefield f, float stepOut, Vector3[] wander, params (Vector3 at, string kind)[] firing)
    {
        // Ground and both pools are built in a Build call of their own, before the soldier's, so
        // they exist when the soldier is created. The returned 0 only gives the callback a result
        // and is not used.
        f.G.Build(() =>
        {
            f.BakeGround();
            var wand = new GameObject("dest_wand") { tag = "dest_wand" };
            var pool = wand.AddComponent<position_distributor>();
            var spots = new Transform?[wander.Length];
            for (int i = 0; i < wander.Length; i++) spots[i] = Battlefield.Point($"wander{i}", wander[i], wand.transform);
            pool.wandering_pos = spots;
            var pos = new GameObject("dest_pos") { tag = "dest_pos" };
            var fire = pos.AddComponent<dest_positions>();
            var list = new Transform?[firing.Length];
            for (int i = 0; i < firing.Length; i++)
            {
                // The name joins kind and index, such as "pillar0", and the list keeps the order
                // of the arguments. An index in recieve_pos_firing therefore points straight back
                // at the test's own parameter list.
                var p = Battlefield.Point($"{firing[i].kind}{i}", firing[i].at, pos.transform);
                var props = p.gameObject.AddComponent<target_properties>();
                props.is_blocker = firing[i].kind == "blocker";
                props.is_pillar = firing[i].kind == "pillar";
                if (props.is_pillar) props.pillar_new_destination = Battlefield.Point($"step_out{i}", firing[i].at + new Vector3(stepOut, 0f, 0f), p);
                list[i] = p;
            }
            fire.dest_pos = list;
            return 0;
        });
        return f.G.Build(() =>
        {
            var w = new Wanderer();
            (w.Root, w.Anim) = Battlefield.SoldierBody("wanderer", Vector3.zero, SoldierControllers.NavSoldier());
            w.Agent = w.Root.AddComponent<NavMeshAgent>();
            w.Health = w.Root.AddComponent<enemy_damage>();
            w.Move = w.Root.AddComponent<enemy_movement1>();
            w.Trail = w.Root.AddComponent<StateTrail>();
            w.Trail.animator = w.Anim;
            return w;
        });
    }

    /// <summary>
    /// The points lie at least 12 units apart. Look-arounds within 1 unit of two different points
    /// are thus at least 10 apart, and two at the same point at most 2, which is why the test can
    /// tell them apart with a limit of 5.
    /// </summary>
    private static readonly Vector3[] Three = { new(-6f, 0f, 6f), new(6f, 0f, 6f), new(0f, 0f, -7f) };

    [Fact]
    public void A_wanderer_walks_between_pool_positions_and_alternates_its_two_look_arounds()
    {
        using var g = new GameWorld(seed: 12);
        var f = new Battlefield(g);
        var w = MakeWanderer(f, Three, (new Vector3(0f, 0f, 12f), "blocker"));
        var looks = new List<(string look, Vector3 at)>();
        int seen = 0;
        for (int i = 0; i < 60 * 40; i++)
        {
            g.Frames(1);
            // Drains the states entered since the last frame, so none is skipped if several come
            // at once. The position stored is the soldier's at the end of the frame in which the
            // state appeared.
            for (; seen < w.Trail.entered.Count; seen++)
            {
                var s = w.Trail.entered[seen];
                if (s is "looking_here_there" or "idle_looking") looks.Add((s, w.Root.transform.position));
            }
            if (w.Move.seeing_around) Assert.False(w.Agent.hasPath);
        }
        Assert.True(looks.Count >= 4, $"only {looks.Count} look-arounds");
        for (int i = 0; i < looks.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? "looking_here_there" : "idle_looking", looks[i].look);
            float nearest = float.MaxValue;
            foreach (var p in Three) nearest = MathF.Min(nearest, Vector3.Distance(p, looks[i].at));
            Assert.True(nearest < 1f, $"look-around {i} at {looks[i].at}, away from every wander position");
            if (i > 0) Assert.True(Vector3.Distance(looks[i].at, looks[i - 1].at) > 5f, "looked around twice at one position");
        }
    }

    [Fact]
    public void A_wanderer_alarmed_twice_asks_for_one_firing_position_and_no_more_wander_positions()
    {
        using var g = new GameWorld(seed: 4);
        var f = new Battlefield(g);
        var w = MakeWanderer(f, Three, (new Vector3(-8f, 0f, 0f), "blocker"), (new Vector3(8f, 0f, 0f), "blocker"), (new Vector3(0f, 0f, 12f), "blocker"));
        g.Frames(30);
        int wander = w.Move.recieve_pos_wand;
        w.Root.SendMessage("start_shooting");
        // Read straight after the message, without a frame between, so the alarm itself must have
        // obtained the position. Three positions exist, hence the range 0 to 2.
        int held = w.Move.recieve_pos_firing;
        Assert.InRange(held, 0, 2);
        g.Frames(30);
        w.Root.SendMessage("start_shooting");
        g.Frames(30);
        // a second request would have been answered with another of the free positions
        Assert.Equal(held, w.Move.recieve_pos_firing);
        Assert.Equal(held, GameObject.FindWithTag("dest_pos")!.GetComponent<dest_positions>()!.counter_fired);
        Assert.Equal(wander, w.Move.recieve_pos_wand);
        Assert.True(w.Anim.GetBool("scared_run"));
        Assert.True(w.Move.stop_next_pos && w.Move.firing_mode_activated && !w.Move.is_firing_mode_already_on);
    }

    [Theory]
    [InlineData("blocker", "print for fire, for blocker", 0f)]
    [InlineData("pillar", "print for fire, for pillar", 1.5f)]
    [InlineData("pillar", "print for fire, for pillar", 4f)]      // a step out longer than the arrival radius
    public void At_a_firing_position_the_soldier_fires_fifteen_times_then_runs_to_another(string kind, string line, float stepOut)
    {
        using var g = new GameWorld(seed: 4);
        var f = new Battlefield(g);
        var w = MakeWanderer(f, stepOut, Three, (new Vector3(0f, 0f, 8f), kind), (new Vector3(0f, 0f, -8f), "blocker"));
        int fired = 0, firedWhenMoved = -1;
        // One shot is recognised by one log line with exactly this text. The text differs by kind,
        // so shots fired in the other manner are not counted.
        g.W.Log.Written += e => { if (e.Message == line) fired++; };
        g.Frames(2);
        // make sure the first firing position is the one under test
        var pool = GameObject.FindWithTag("dest_pos")!.GetComponent<dest_positions>()!;
        w.Root.SendMessage("start_shooting");
        // The pool chooses at random and may have given out position 1. Asking again while passing
        // the held index yields the other one, and with two positions that is 0, as the next
        // assertion confirms.
        if (w.Move.recieve_pos_firing != 0)
        {
            pool.get_random_position_for_firing(w.Move, w.Move.recieve_pos_firing);
        }
        Assert.Equal(0, w.Move.recieve_pos_firing);
        var first = pool.dest_pos[0]!.position;
        Vector3 firedFrom = default;
        // Runs until the soldier holds another firing index, for at most 30 seconds. The shot
        // count is frozen in that frame; if the soldier never moves on, the value stays -1 and the
        // check for fifteen fails.
        for (int i = 0; i < 60 * 30 && firedWhenMoved < 0; i++)
        {
            g.Frames(1);
            if (fired == 1 && firedFrom == default) firedFrom = w.Root.transform.position;
            if (w.Move.recieve_pos_firing != 0) firedWhenMoved = fired;
        }
        Assert.Equal(15, firedWhenMoved);
        Assert.Equal(4f, w.Agent.speed);
        Assert.True(w.Anim.GetBool("after_fire_simple_run"));
        if (kind == "pillar")
        {
            // it stepped out to the pillar's new destination to fire
            Assert.True(Vector3.Distance(firedFrom, first + new Vector3(stepOut, 0f, 0f)) < 2f);
            Assert.True(w.Move.one_time);
            Assert.True(w.Trail.Count("pillar_run") == 1);
        }
        else
        {
            Assert.True(Vector3.Distance(firedFrom, first) < 1f);
            Assert.True(w.Trail.Count("crouch_fire") >= 15);
        }
        // off to the other firing position, where it takes cover again
        f.Until(() => Vector3.Distance(w.Root.transform.position, pool.dest_pos[1]!.position) < 1f, 10f);
        f.Until(() => w.Move.crouching, 3f);
        Assert.True(w.Move.crouching);
    }

    [Fact]
    public void A_dead_wanderer_drops_its_agent_and_stops_for_good()
    {
        using var g = new GameWorld(seed: 4);
        GameManager.level_no = 1;
        var f = new Battlefield(g);
        var w = MakeWanderer(f, Three, (new Vector3(0f, 0f, 12f), "blocker"));
        g.Frames(20);
        // Confirms that the soldier is on its way, so the death interrupts a walk and does not hit
        // a soldier that would have stood still anyway.
        Assert.True(w.Agent.hasPath);
        w.Root.SendMessage("damage_is", 100f);
        g.Frames(2);
        Assert.Null(w.Root.GetComponent<NavMeshAgent>());
        Assert.False(w.Move.enabled);
        Assert.True(w.Move.is_soldier_dead);
        var at = w.Root.transform.position;
        // Disabling a component does not block direct calls to its methods, so a late call to
        // start_firing must also leave a dead soldier where it is. Only x and z are compared, to
        // three decimals; height is left out.
        w.Move.start_firing();
        g.Frames(60);
        Assert.Equal(at.x, w.Root.transform.position.x, 3);
        Assert.Equal(at.z, w.Root.transform.position.z, 3);
    }

    [Fact]
    public void The_golden_bullet_freeze_stops_a_wanderer_and_nothing_restarts_it()
    {
        using var g = new GameWorld(seed: 4);
        var f = new Battlefield(g);
        var w = MakeWanderer(f, Three, (new Vector3(0f, 0f, 12f), "blocker"));
        g.Frames(20);
        Assert.True(w.Agent.hasPath);
        // Only the message is sent here and the global golden-bullet flag stays untouched. The
        // wanderer therefore stays stopped because of the message alone, through three seconds in
        // which neither look-around may begin.
        w.Root.SendMessage("golden_shot_stop_navmesh_agent");
        var at = w.Root.transform.position;
        g.Frames(180);
        Assert.False(w.Agent.hasPath);
        Assert.Equal(at, w.Root.transform.position);
        Assert.Equal(0, w.Trail.Count("looking_here_there") + w.Trail.Count("idle_looking"));
    }
}
