/*
 * Checks how messages sent by method name reach the behaviours of a game object. Each test opens a
 * TestWorld, adds one or more of the nested Behaviour classes, sends a name with an optional boxed
 * argument, and then reads the receivers' fields or searches the world's log. Receivers are
 * matched by name, so renaming a method such as damage_is or alarm breaks the strings that the
 * tests send.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

public class MessageTests
{
    private sealed class Soldier : Behaviour
    {
        public float health = 100f;
        public int ids;
        public int alarms;
        public void damage_is(float amount) => health -= amount;
        public void my_spawn_id(int id) => ids = id;
        public void alarm() => alarms++;
    }

    private sealed class Other : Behaviour
    {
        public int alarms;
        public string? last;
        private void alarm() => alarms++;          // private receivers are called too
        public void say(string s) => last = s;
    }

    /// <summary>
    /// Health starts at 100 and the receiver subtracts the amount, so 25 must leave 75 and 12.5
    /// must leave 87.5. The parameter is typed object so that int, float and double arrive boxed in
    /// their own types and the conversion is left to SendMessage.
    /// </summary>
    [Theory]
    [InlineData(25, 75f)]        // int converts to a float parameter
    [InlineData(12.5f, 87.5f)]
    [InlineData(12.5d, 87.5f)]
    public void Numeric_arguments_convert_to_the_parameter(object arg, float expectedHealth)
    {
        using var t = new TestWorld();
        var s = new GameObject("s").AddComponent<Soldier>();
        s.SendMessage("damage_is", arg);
        Assert.Equal(expectedHealth, s.health);
    }

    /// <summary>
    /// 3.9 must arrive as 3; rounding to the nearest would give 4.
    /// </summary>
    [Fact]
    public void Fraction_to_whole_number_parameter_truncates()
    {
        using var t = new TestWorld();
        var s = new GameObject("s").AddComponent<Soldier>();
        s.gameObject.SendMessage("my_spawn_id", 3.9f);
        Assert.Equal(3, s.ids);
    }

    [Fact]
    public void Every_behaviour_of_the_object_receives_and_missing_receiver_is_silent_unless_required()
    {
        using var t = new TestWorld();
        var go = new GameObject("s");
        var a = go.AddComponent<Soldier>();
        var b = go.AddComponent<Other>();
        go.SendMessage("alarm");
        Assert.Equal((1, 1), (a.alarms, b.alarms));
        // The silent send has to come before the one with RequireReceiver, because the second
        // writes a line that contains the very words the first check must not find.
        go.SendMessage("no_such_message", 5);
        Assert.False(t.W.Log.Contains("has no receiver"));
        go.SendMessage("no_such_message", 5, SendMessageOptions.RequireReceiver);
        Assert.True(t.W.Log.Contains("SendMessage no_such_message has no receiver!"));
    }

    /// <summary>
    /// A string has no way into a float parameter, so the call is dropped: health stays at 100 and
    /// the log names the method.
    /// </summary>
    [Fact]
    public void Wrong_argument_kind_is_logged_and_skipped()
    {
        using var t = new TestWorld();
        var s = new GameObject("s").AddComponent<Soldier>();
        s.SendMessage("damage_is", "lots");
        Assert.Equal(100f, s.health);
        Assert.True(t.W.Log.Contains("Failed to call function damage_is"));
    }

    [Fact]
    public void Broadcast_reaches_active_descendants_and_upwards_reaches_ancestors()
    {
        using var t = new TestWorld();
        var root = new GameObject("root").AddComponent<Soldier>();
        var mid = new GameObject("mid").AddComponent<Soldier>();
        var leaf = new GameObject("leaf").AddComponent<Soldier>();
        var off = new GameObject("off").AddComponent<Soldier>();
        // The tree is root > mid > leaf, with off as a second child of root. The broadcast goes
        // down from root and skips off because it is inactive; the upward send takes 10 from leaf,
        // mid and root and does not touch off, which is no ancestor of leaf.
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        off.transform.SetParent(root.transform);
        off.gameObject.SetActive(false);
        root.BroadcastMessage("alarm");
        Assert.Equal(new[] { 1, 1, 1, 0 }, new[] { root.alarms, mid.alarms, leaf.alarms, off.alarms });
        leaf.SendMessageUpwards("damage_is", 10);
        Assert.Equal(new[] { 90f, 90f, 90f, 100f }, new[] { root.health, mid.health, leaf.health, off.health });
    }

    [Fact]
    public void Inactive_object_gets_no_message_and_disabled_behaviour_still_does()
    {
        using var t = new TestWorld();
        var s = new GameObject("s").AddComponent<Soldier>();
        // The two switches differ: a disabled behaviour still counts the alarm, while deactivating
        // its object keeps the count at 1.
        s.enabled = false;
        s.SendMessage("alarm");
        Assert.Equal(1, s.alarms);
        s.gameObject.SetActive(false);
        s.SendMessage("alarm");
        Assert.Equal(1, s.alarms);
    }

    [Fact]
    public void Exception_in_a_receiver_is_logged_and_the_next_receiver_still_runs()
    {
        using var t = new TestWorld();
        var go = new GameObject("s");
        // Exploder is added before Other, so with delivery in that order the throw comes first and
        // Other's count shows that the loop went on.
        go.AddComponent<Exploder>();
        var b = go.AddComponent<Other>();
        go.SendMessage("alarm");
        Assert.Equal(1, b.alarms);
        Assert.True(t.W.Log.Contains("Exploder.alarm on 's'"));
    }

    private sealed class Exploder : Behaviour
    {
        public void alarm() => throw new System.InvalidOperationException("bang");
    }

    [Fact]
    public void Sending_a_cached_message_does_not_allocate()
    {
        using var t = new TestWorld();
        var go = new GameObject("s");
        var s = go.AddComponent<Soldier>();
        // The argument is boxed once out here, since boxing a float at each send would itself
        // allocate. The ten rounds below fill the caches before measuring.
        object boxed = 1f;
        for (int i = 0; i < 10; i++) { go.SendMessage("alarm"); go.SendMessage("damage_is", boxed); }
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 1000; i++) { go.SendMessage("alarm"); go.SendMessage("damage_is", boxed); } }));
        // Ten warm-up alarms plus at least one measured run of 1000 make 1010, which proves that
        // the measured sends were delivered.
        Assert.True(s.alarms >= 1010);
    }
    private class Vehicle : Behaviour
    {
        /// <summary>
        /// Base and derived methods write to this one list, so it shows both the order of the calls
        /// and any call made twice.
        /// </summary>
        public readonly System.Collections.Generic.List<string> calls = new();
        public virtual void hit(float amount) => calls.Add("vehicle " + amount);
        public void horn() => calls.Add("horn");
        public bool repaired() { calls.Add("repaired"); return true; }
    }

    private sealed class Tank : Vehicle
    {
        public override void hit(float amount) => calls.Add("tank " + amount);
        private int reload(int shells) { calls.Add("reload " + shells); return shells; }
    }

    [Fact]
    public void Overrides_inherited_methods_and_methods_with_results_are_each_called_once()
    {
        using var t = new TestWorld();
        var go = new GameObject("t");
        var tank = go.AddComponent<Tank>();
        go.SendMessage("hit", 3);        // the override, once, with the whole number made a fraction
        go.SendMessage("horn");          // found on the base type
        go.SendMessage("repaired");      // its result is dropped
        go.SendMessage("reload", 2.7f);  // private, with a result, the fraction truncated
        // Comparing the whole list catches extra calls too: running the base hit as well as the
        // override would add "vehicle 3".
        Assert.Equal(new[] { "tank 3", "horn", "repaired", "reload 2" }, tank.calls);
    }
}
