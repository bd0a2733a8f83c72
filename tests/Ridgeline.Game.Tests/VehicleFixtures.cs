/*
 * Provides the scene and the recorders for tests of vehicles. The VehicleRig constructor prepares
 * counting templates and builds the player, camera and tagged receivers in a GameWorld; a test
 * then adds routes, position lists and vehicles, runs frames, and reads the counters and the
 * VehicleLog entries. Points and Route create their objects directly, whereas Make wraps creation
 * in the world's Build.
 */
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>The named messages that reach the surroundings of a vehicle (HUD, voice, env, soldiers, guns).</summary>
public sealed class VehicleLog : Behaviour
{
    /// <summary>
    /// Message names in order of arrival, repeats included; entries are only ever added.
    /// </summary>
    public readonly List<string> got = new();
    public int Count(string name) => got.Count(m => m == name);

    /// <summary>
    /// Named messages are matched by method name, so renaming one of these methods stops it from
    /// receiving its message.
    /// </summary>
    public void barrel_shot_sound() => got.Add(nameof(barrel_shot_sound));
    public void play_rocket_sound() => got.Add(nameof(play_rocket_sound));
    public void show_enemy() => got.Add(nameof(show_enemy));
    public void game_lost_called() => got.Add(nameof(game_lost_called));
    public void start_action() => got.Add(nameof(start_action));
    public void start_firing() => got.Add(nameof(start_firing));
}

/// <summary>
/// A small mission around vehicles: the player at the origin with the main camera 2 m up, the HUD,
/// voice and env objects with message logs, and templates that count the explosions and wrecks made.
/// </summary>
public sealed class VehicleRig
{
    public readonly GameWorld G;
    public GameObject Player = null!;
    public GameObject Cam = null!;
    public VehicleLog Hud = null!, Voice = null!, Env = null!;
    /// <summary>
    /// Raised when a template makes a copy and never lowered, so they count what was made, not what
    /// still exists.
    /// </summary>
    public int Explosions, Wrecks;
    public readonly Template Blast, Wreck, Rocket;
    /// <summary>
    /// Filled by the Rocket template; movers stay listed after their objects are destroyed.
    /// </summary>
    public readonly List<enemy_bullet_mover> Rockets = new();

    public VehicleRig(GameWorld g)
    {
        G = g;
        Blast = new Template("blast", () => { Explosions++; return new GameObject("blast"); });
        Wreck = new Template("wreck", () => { Wrecks++; return new GameObject("wreck"); });
        // is_rocket is set before the copy is handed over, so the code that asked for it never
        // sees a plain bullet.
        Rocket = new Template("rocket", () =>
        {
            var go = new GameObject("rocket");
            var m = go.AddComponent<enemy_bullet_mover>();
            m.is_rocket = true;
            Rockets.Add(m);
            return go;
        });
        // The tags are set before the components are added. The returned 0 is not used.
        g.Build(() =>
        {
            Player = new GameObject("Player") { tag = "Player" };
            Cam = new GameObject("Main Camera") { tag = "MainCamera" };
            Cam.transform.position = new Vector3(0f, 2f, 0f);
            Cam.AddComponent<Camera>();
            Hud = new GameObject("gui") { tag = "ingamegui" }.AddComponent<VehicleLog>();
            Voice = new GameObject("voice") { tag = "interactive_sound" }.AddComponent<VehicleLog>();
            Env = new GameObject("env") { tag = "env" }.AddComponent<VehicleLog>();
            return 0;
        });
    }

    /// <summary>A position list on an object with the tag.</summary>
    public static class_of_trans Points(string tag, params Vector3[] at)
    {
        var list = new GameObject(tag) { tag = tag }.AddComponent<class_of_trans>();
        // Keeps the order of the arguments; with no positions the list is an empty array, not
        // null.
        list.trasn = at.Select((p, i) => { var t = new GameObject($"{tag} {i}").transform; t.position = p; return (Transform?)t; }).ToArray();
        return list;
    }

    /// <summary>A route container with its waypoints as children, each with its speed_giver.</summary>
    public static List<speed_giver> Route(string tag, Vector3 at, params (Vector3 p, float speed, bool alert, bool fail, bool interjection)[] points)
    {
        // The returned list follows the order of the points, so index 0 belongs to "waypoint 1".
        var container = new GameObject(tag) { tag = tag };
        container.transform.position = at;
        var r = new List<speed_giver>();
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject($"waypoint {i + 1}");
            wp.transform.SetParent(container.transform, false);
            // Set in world space after parenting, so the points are world positions wherever the
            // container stands: with the container at (10, 0, 0), the point (10, 0, 5) becomes
            // local (0, 0, 5).
            wp.transform.position = points[i].p;
            var s = wp.AddComponent<speed_giver>();
            s.speed = points[i].speed;
            s.can_alert = points[i].alert;
            s.can_fail_level = points[i].fail;
            s.interjection_point = points[i].interjection;
            r.Add(s);
        }
        return r;
    }

    public T Make<T>(string name, Vector3 at, string tag = "Enemy", System.Action<GameObject, T>? configure = null) where T : Behaviour, new()
    {
        return G.Build(() =>
        {
            var go = new GameObject(name) { tag = tag };
            go.transform.position = at;
            var c = go.AddComponent<T>();
            // Runs once the component is on the object but before Build returns, so a test can set
            // fields or add parts before it steps any frame.
            configure?.Invoke(go, c);
            return c;
        });
    }
}
