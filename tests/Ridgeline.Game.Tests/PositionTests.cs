/*
 * Checks how soldiers are given places to go: random positions from a shared pool, and fixed
 * routes walked in order. The wander pool and the firing pool are separate components with the
 * same rules, so Pool hides which one is used and the tests run against both. A soldier asks with
 * the index it holds, and the pool writes the new index and target back into the soldier. Soldiers
 * and walkers are kept disabled, so the tests alone decide when a request is made.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>
/// Where the draw is random, the expected index is worked out from what the other soldiers hold,
/// not from a fixed sequence.
/// </summary>
public class PositionTests
{
    /// <summary>One of the two pools with <paramref name="count"/> positions (no object where <paramref name="holes"/> says).</summary>
    private sealed class Pool
    {
        public readonly bool Firing;
        public readonly position_distributor? Wander;
        public readonly dest_positions? Fire;
        public readonly Transform?[] Positions;

        /// <summary>
        /// Indices listed in holes stay null in the array, which gives a pool with fewer usable
        /// positions than its length.
        /// </summary>
        public Pool(GameWorld g, bool firing, int count, params int[] holes)
        {
            Firing = firing;
            Positions = new Transform?[count];
            for (int i = 0; i < count; i++)
            {
                if (System.Array.IndexOf(holes, i) >= 0) continue;
                var p = new GameObject("pos" + i);
                p.transform.position = new Vector3(i * 10f, 0f, 20f);
                Positions[i] = p.transform;
            }
            var positions = Positions;
            // Locals carry the component out of the lambda, because C# does not allow readonly
            // fields to be assigned inside one, even in a constructor.
            position_distributor? w = null;
            dest_positions? f = null;
            g.Build(() =>
            {
                // The tag differs by kind: dest_pos for the firing pool, dest_wand for the wander
                // pool.
                var go = new GameObject("pool") { tag = firing ? "dest_pos" : "dest_wand" };
                if (firing) (f = go.AddComponent<dest_positions>()).dest_pos = positions;
                else (w = go.AddComponent<position_distributor>()).wandering_pos = positions;
                return go;
            });
            Wander = w;
            Fire = f;
        }

        /// <summary>The soldier asks with the index it holds; returns the index it holds afterwards.</summary>
        public int Ask(enemy_movement1 soldier)
        {
            if (Firing)
            {
                // The request returns nothing useful here; the answer is read from the soldier's
                // own field, which also supplies the held index for the next request. Firing and
                // wander indices are kept in separate fields.
                Fire!.get_random_position_for_firing(soldier, soldier.recieve_pos_firing);
                return soldier.recieve_pos_firing;
            }
            Wander!.get_random_position(soldier, soldier.recieve_pos_wand);
            return soldier.recieve_pos_wand;
        }
    }

    /// <summary>A soldier that only takes the pools' answers: its own behaviour is kept switched off.</summary>
    private static enemy_movement1 Soldier(GameWorld g, string name) => g.Build(() =>
    {
        var go = new GameObject(name) { tag = "enemy_soldier" };
        go.AddComponent<NavMeshAgent>();
        var m = go.AddComponent<enemy_movement1>();
        m.navmesh = go.GetComponent<NavMeshAgent>();
        // Switched off so the soldier's own updates cannot ask for positions or change the held
        // index between the test's steps.
        m.enabled = false;
        return m;
    });

    public static IEnumerable<object[]> PoolsAndSeeds()
    {
        // Two pools times six seeds make twelve cases, so the rule is checked over several random
        // draws.
        foreach (var firing in new[] { false, true })
            for (int seed = 1; seed <= 6; seed++) yield return new object[] { firing, seed };
    }

    [Theory]
    [MemberData(nameof(PoolsAndSeeds))]
    public void A_soldier_gets_the_one_free_position_and_gives_its_old_one_back(bool firing, int seed)
    {
        using var g = new GameWorld(seed);
        var pool = new Pool(g, firing, 3);
        var a = Soldier(g, "a");
        var b = Soldier(g, "b");
        var c = Soldier(g, "c");
        // b takes one position and a another; then a asks again while holding its own
        int bHeld = pool.Ask(b);
        int aHeld = pool.Ask(a);
        Assert.NotEqual(bHeld, aHeld);
        // The three indices add up to 3, so the free one is what remains. If b holds 0 and a holds
        // 2, it is 1; a then moves to 1, and the 2 it gave up is all that is left for c.
        int third = 3 - aHeld - bHeld;

        Assert.Equal(third, pool.Ask(a));
        // the position a gave back is the only free one now
        Assert.Equal(aHeld, pool.Ask(c));
        // The index and the target must agree: the soldier's transform has to be the one stored at
        // the index it was given.
        Assert.Equal(pool.Positions[aHeld], firing ? c.target_transform_for_firing : c.target_transform);
        // The pool's counter holds the index it handed out last.
        Assert.Equal(aHeld, firing ? pool.Fire!.counter_fired : pool.Wander!.counter_wand);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_request_frees_nothing_and_a_full_pool_answers_no_one_without_spinning(bool firing)
    {
        using var g = new GameWorld();
        var pool = new Pool(g, firing, 2);
        var a = Soldier(g, "a");
        var b = Soldier(g, "b");
        var c = Soldier(g, "c");
        // The draw may be 0 or 1, and with two positions the other soldier must get 1 - first. A
        // first request that wrongly freed a position could break this.
        int first = pool.Ask(a);
        Assert.Equal(1 - first, pool.Ask(b));

        // With both positions taken, c ends up with -1 and the pool logs it. The call has to
        // return instead of drawing again until something comes free.
        Assert.Equal(-1, pool.Ask(c));
        Assert.True(g.W.Log.Contains(firing ? "dest_positions: every firing position is taken" : "position_distributor: every wander position is taken"));
        // a holder keeps what it has
        Assert.Equal(first, pool.Ask(a));
        // Holders who ask a full pool keep their index and do not lose it to the failed request.
        Assert.Equal(1 - first, pool.Ask(b));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_soldier_never_gets_back_the_position_it_holds(bool firing)
    {
        using var g = new GameWorld();
        var pool = new Pool(g, firing, 2);
        var a = Soldier(g, "a");
        int held = pool.Ask(a);
        // With two positions and one soldier the other one is free each time, so the answers must
        // alternate. Forty rounds make a chance pass very unlikely if the held position could be
        // drawn again.
        for (int i = 0; i < 40; i++)
        {
            int next = pool.Ask(a);
            Assert.NotEqual(held, next);
            held = next;
        }
    }

    [Theory]
    [InlineData(false, 0, "there are no wander positions")]
    [InlineData(true, 0, "there are no firing positions")]
    [InlineData(false, 3, "")]
    [InlineData(true, 3, "")]
    public void Empty_pools_and_empty_slots_hand_out_nothing(bool firing, int count, string logged)
    {
        using var g = new GameWorld();
        // With three slots, holes at 0 and 2 leave index 1 as the only position that can be given
        // out.
        var pool = count == 0 ? new Pool(g, firing, 0) : new Pool(g, firing, count, 0, 2);
        var a = Soldier(g, "a");
        int got = pool.Ask(a);
        if (count == 0)
        {
            Assert.Equal(-1, got);
            // The log text is checked only for the pool of length zero; the cases with holes still
            // have a position to give.
            Assert.True(g.W.Log.Contains(logged));
        }
        else
        {
            Assert.Equal(1, got);
            // the only real position is held by a itself: it stays there
            Assert.Equal(1, pool.Ask(a));
        }
    }

    /// <summary>The route table on "dest_wand" with one route per start position.</summary>
    private static array_class_of_trans Routes(GameWorld g, params int[] lengths) => g.Build(() =>
    {
        var go = new GameObject("routes") { tag = "dest_wand" };
        var table = go.AddComponent<array_class_of_trans>();
        // The array index is the start position number, and lengths[r] is the number of points on
        // route r.
        table.class_of_trans_array = new class_of_trans?[lengths.Length];
        for (int r = 0; r < lengths.Length; r++)
        {
            var holder = new GameObject("route" + r);
            var route = holder.AddComponent<class_of_trans>();
            route.trasn = new Transform?[lengths[r]];
            for (int i = 0; i < lengths[r]; i++)
            {
                var p = new GameObject($"r{r}p{i}");
                p.transform.position = new Vector3(r * 30f + i * 5f, 0f, 10f);
                route.trasn[i] = p.transform;
            }
            table.class_of_trans_array[r] = route;
        }
        return table;
    });

    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void A_route_walker_walks_its_route_in_order_and_starts_over(int length, int[] expected)
    {
        using var g = new GameWorld();
        // Route 0 has two points and is there as a decoy: walkers on route 1 that read the wrong
        // entry would get the wrong transforms.
        var table = Routes(g, 2, length);
        var walkers = new List<enemy_movement2>();
        for (int k = 0; k < 2; k++)
        {
            walkers.Add(g.Build(() =>
            {
                var go = new GameObject("walker" + k) { tag = "enemy_soldier" };
                var m = go.AddComponent<enemy_movement2>();
                m.wandering_class_trans = table;
                m.enabled = false;
                return m;
            }));
        }
        // both were created at start position 1: they share the route
        foreach (var w in walkers) w.SendMessage("my_spawn_id", 1);
        var route = table.class_of_trans_array[1]!.trasn;
        foreach (int want in expected)
            foreach (var w in walkers)
            {
                // The walkers take turns, and both must get the same point in each round. A place
                // counter shared through the route would hand the second walker the next point
                // instead. With three points the fourth request wraps to 0; with one point it
                // repeats.
                w.request_for_next_pos();
                Assert.Equal(route[want], w.target_transform);
            }
    }
}
