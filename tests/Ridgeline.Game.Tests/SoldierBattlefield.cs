using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>
/// Small soldier animator controllers with the parameters, states and tags the soldier behaviours
/// expect. States have no clips: a state lasts 1 / speed seconds, and every transition is instant, so
/// "the current state" is crisp from frame to frame.
/// </summary>
public static class SoldierControllers
{
    private static AnimatorState State(AnimatorController c, string name, float seconds, string tag = "", bool loop = false)
        => c.AddState(name).WithSpeed(1f / seconds).WithTag(tag).Looping(loop);

    private static void Bools(AnimatorController c, params string[] names)
    {
        foreach (var n in names)
        {
            bool known = false;
            foreach (var p in c.parameters) known |= p.name == n;
            if (!known) c.AddBool(n);
        }
    }

    /// <summary>
    /// The route walker and, after hand-over, its attacker on one animator: "start" until the first
    /// route point; "walk" ⇄ "idle_state" (0.5 s) on "mover_speed"; a hit while walking plays
    /// "hit_state" (0.3 s) and waits in "hit_wait" for the reaction; "first_reaction_state" (0.4 s) on
    /// "being_react"; a hit while idling plays "hit_state_2" (0.3 s); after the reactions the soldier
    /// runs, and then shoots as <see cref="AddAttack"/> describes.
    /// </summary>
    public static AnimatorController RouteSoldier(float defaultMoverSpeed = 0f)
    {
        var c = new AnimatorController("route_soldier");
        c.AddFloat("mover_speed", defaultMoverSpeed).AddFloat("rand_idle").AddFloat("rand_reaction");
        Bools(c, "being_hit", "being_react", "running");
        var start = State(c, "start", 1f, loop: true);
        var walk = State(c, "walk", 1f, loop: true);
        var idle = State(c, "idle_state", 0.5f);
        var hit = State(c, "hit_state", 0.3f);
        var hitWait = State(c, "hit_wait", 1f, loop: true);
        var react = State(c, "first_reaction_state", 0.4f);
        var hit2 = State(c, "hit_state_2", 0.3f);
        var run = AddAttack(c, hitRunsOn: false);
        start.AddTransition(run, 0f).If("running");
        start.AddTransition(walk, 0f).Greater("mover_speed", 0.15f);
        walk.AddTransition(hit, 0f).If("being_hit");
        walk.AddTransition(react, 0f).If("being_react");
        walk.AddTransition(idle, 0f).Less("mover_speed", 0.15f);
        idle.AddTransition(hit2, 0f).If("being_hit");
        idle.AddTransition(walk, 0f).WithExitTime(1f);
        hit.AddTransition(hitWait, 0f).WithExitTime(1f);
        hitWait.AddTransition(react, 0f).If("being_react");
        hitWait.AddTransition(run, 0f).If("running");
        react.AddTransition(run, 0f).WithExitTime(1f);
        hit2.AddTransition(run, 0f).WithExitTime(1f);
        return c;
    }

    /// <summary>A soldier that only attacks (posted soldiers, active soldiers, attack tests): "idle" first.</summary>
    public static AnimatorController Attacker()
    {
        var c = new AnimatorController("attacker");
        var idle = State(c, "idle", 1f, loop: true);
        var run = AddAttack(c);
        idle.AddTransition(c.layers[0].FindState("shooting_state")!, 0f).If("shoot");
        idle.AddTransition(run, 0f).If("running");
        return c;
    }

    /// <summary>
    /// The attack part; returns "run". "run" → "shooting_state" (0.25 s) on "shoot" → "aim" (one frame)
    /// → "shooting_state" again while "shoot" is on, "crouch_state" (0.3 s) when it is off →
    /// "ready" → "shooting_state" on "shoot". A hit while running plays "hit_state" (0.3 s) and, unless
    /// <paramref name="hitRunsOn"/> is off (the walker's own "hit_state" leads elsewhere), runs on.
    /// </summary>
    public static AnimatorState AddAttack(AnimatorController c, bool hitRunsOn = true)
    {
        Bools(c, "running", "hide", "attack", "shoot", "being_hit");
        c.AddFloat("rand_running");
        var run = State(c, "run", 1f, loop: true);
        var shooting = State(c, "shooting_state", 0.25f);
        var aim = State(c, "aim", 1f, loop: true);
        var crouch = State(c, "crouch_state", 0.3f);
        var ready = State(c, "ready", 1f, loop: true);
        var hit = c.layers[0].FindState("hit_state") ?? State(c, "hit_state", 0.3f);
        run.AddTransition(shooting, 0f).If("shoot");
        run.AddTransition(hit, 0f).If("being_hit");
        if (hitRunsOn) hit.AddTransition(run, 0f).WithExitTime(1f);
        shooting.AddTransition(aim, 0f).WithExitTime(1f);
        aim.AddTransition(shooting, 0f).If("shoot");
        aim.AddTransition(crouch, 0f).IfNot("shoot");
        crouch.AddTransition(ready, 0f).WithExitTime(1f);
        ready.AddTransition(shooting, 0f).If("shoot");
        return run;
    }

    /// <summary>
    /// The navigation-agent soldier: "walk" with the two look-arounds (0.5 s each, tagged), "run" at the
    /// alarm; at a blocker "crouch_fire" (0.2 s, "firing_stand_tag") ⇄ "crouch_down" on "crouch"; at a
    /// pillar "pillar_idle" ("idle_for_pillar") → "pillar_run" → "pillar_fire" (0.2 s,
    /// "firing_stand_tag") → "pillar_aim"; both go back to "run" when the soldier runs on.
    /// </summary>
    public static AnimatorController NavSoldier()
    {
        var c = new AnimatorController("nav_soldier");
        Bools(c, "scared_run", "after_fire_simple_run", "look_here_there", "idle_look", "crouch", "one_frame",
            "idle_pillar", "after_pillar_run", "start_fire_for_pillar");
        var walk = State(c, "walk", 1f, loop: true);
        var here = State(c, "looking_here_there", 0.5f, "look_here_there_tag");
        var idle = State(c, "idle_looking", 0.5f, "idle_look_tag");
        var run = State(c, "run", 1f, loop: true);
        var fire = State(c, "crouch_fire", 0.2f, "firing_stand_tag");
        var down = State(c, "crouch_down", 1f, loop: true);
        var pIdle = State(c, "pillar_idle", 1f, "idle_for_pillar", loop: true);
        var pRun = State(c, "pillar_run", 1f, loop: true);
        var pFire = State(c, "pillar_fire", 0.2f, "firing_stand_tag");
        var pAim = State(c, "pillar_aim", 1f, loop: true);
        walk.AddTransition(run, 0f).If("scared_run");
        walk.AddTransition(here, 0f).If("look_here_there");
        walk.AddTransition(idle, 0f).If("idle_look");
        here.AddTransition(walk, 0f).WithExitTime(1f);
        idle.AddTransition(walk, 0f).WithExitTime(1f);
        run.AddTransition(fire, 0f).If("crouch");
        run.AddTransition(pIdle, 0f).If("idle_pillar");
        fire.AddTransition(down, 0f).WithExitTime(1f);
        down.AddTransition(fire, 0f).If("crouch");
        down.AddTransition(run, 0f).If("scared_run");
        pIdle.AddTransition(pRun, 0f).If("after_pillar_run");
        pRun.AddTransition(pFire, 0f).If("start_fire_for_pillar");
        pFire.AddTransition(pAim, 0f).WithExitTime(1f);
        pAim.AddTransition(run, 0f).If("scared_run");
        return c;
    }
}

/// <summary>Writes down, after each frame's animation step, every state that layer 0 enters.</summary>
public sealed class StateTrail : Behaviour
{
    public Animator? animator;
    public readonly List<string> entered = new();
    public readonly List<int> frames = new();
    private readonly Dictionary<int, string> _names = new();
    private int _last;

    protected internal override void LateUpdate()
    {
        if (animator is null) return;
        if (_names.Count == 0 && animator.runtimeAnimatorController is AnimatorController c)
            foreach (var s in c.layers[0].states) _names[s.nameHash] = s.name;
        int h = animator.GetCurrentAnimatorStateInfo(0).shortNameHash;
        if (h == _last) return;
        _last = h;
        entered.Add(_names.TryGetValue(h, out var n) ? n : "?");
        frames.Add(Time.frameCount);
    }

    public int Count(string state)
    {
        int n = 0;
        foreach (var s in entered) if (s == state) n++;
        return n;
    }
}

/// <summary>The sounds asked of the mission's sound player (tag "interactive_sound").</summary>
public sealed class SoundLog : Behaviour
{
    public int fire, rocket;
    public void play_fire_sound() => fire++;
    public void play_rocket_sound() => rocket++;
}

/// <summary>One projectile created by a shooter: its mover, the frame and time it was made.</summary>
public sealed record ShotMade(enemy_bullet_mover Mover, bool Rocket, int Frame, float Time);

/// <summary>
/// A small battlefield: the player (tag "Player") with the main camera 1 unit above it, the mission
/// HUD (tag "ingamegui"), the sound player, bullet and rocket templates that note what they make, and
/// on demand a flat ground with a baked navigation grid and the position containers.
/// </summary>
public sealed class Battlefield
{
    public readonly GameWorld G;
    public GameObject Player = null!;
    public Transform Cam = null!;
    public InGameGUI Hud = null!;
    public SoundLog Sound = null!;
    public readonly List<ShotMade> Shots = new();
    public Template Bullet = null!;
    public Template Rocket = null!;

    public Battlefield(GameWorld g, Vector3? playerAt = null)
    {
        G = g;
        golden_effect_controller.is_golden_bullet = false;
        g.Build(() =>
        {
            Player = new GameObject("player") { tag = "Player" };
            Player.transform.position = playerAt ?? new Vector3(0f, 0f, 30f);
            var cam = new GameObject("camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = Player.transform.position + Vector3.up;
            Cam = cam.transform;
            var gui = new GameObject("hud") { tag = "ingamegui" };
            Hud = gui.AddComponent<InGameGUI>();
            var sound = new GameObject("sound") { tag = "interactive_sound" };
            Sound = sound.AddComponent<SoundLog>();
            return 0;
        });
        Bullet = Maker("bullet", false);
        Rocket = Maker("rocket", true);
    }

    private Template Maker(string name, bool rocket) => new(name, () =>
    {
        var go = new GameObject(name);
        var mover = go.AddComponent<enemy_bullet_mover>();
        mover.is_rocket = rocket;
        Shots.Add(new ShotMade(mover, rocket, Time.frameCount, Time.time));
        return go;
    });

    public int ShotsOf(bool rocket)
    {
        int n = 0;
        foreach (var s in Shots) if (s.Rocket == rocket) n++;
        return n;
    }

    /// <summary>A 40 × 40 ground box with its top at y = 0 and a navigation grid baked from the physics over it.</summary>
    public void BakeGround()
    {
        var ground = new GameObject("ground") { tag = "ground" };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var settings = new NavBakeSettings();
        var grid = NavMesh.Bake(new Bounds(Vector3.zero, new Vector3(40f, 10f, 40f)), settings, new PhysicsNavGeometry(settings));
        Assert.NotNull(grid);
    }

    public static Transform Point(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        return go.transform;
    }

    /// <summary>A list of positions as the route and attack tables hold them.</summary>
    public static class_of_trans Route(Transform parent, string name, params Vector3[] points)
    {
        var holder = new GameObject(name);
        holder.transform.SetParent(parent, false);
        var route = holder.AddComponent<class_of_trans>();
        var list = new Transform?[points.Length];
        for (int i = 0; i < points.Length; i++) list[i] = Point($"{name}_{i}", points[i], holder.transform);
        route.trasn = list;
        return route;
    }

    /// <summary>The wander routes on "dest_wand": one route per spawn index.</summary>
    public array_class_of_trans WanderRoutes(params Vector3[][] routes)
    {
        var go = GameObject.FindWithTag("dest_wand") ?? new GameObject("dest_wand") { tag = "dest_wand" };
        var table = go.GetComponent<array_class_of_trans>() ?? go.AddComponent<array_class_of_trans>();
        var list = new class_of_trans?[routes.Length];
        for (int i = 0; i < routes.Length; i++) list[i] = Route(go.transform, $"wander{i}", routes[i]);
        table.class_of_trans_array = list;
        return table;
    }

    /// <summary>The attack routes (only their first points count) on "dest_pos" or "dest_pos_active".</summary>
    public dest_positions AttackPositions(string tag, params Vector3[] firstPoints)
    {
        var go = GameObject.FindWithTag(tag) ?? new GameObject(tag) { tag = tag };
        var table = go.GetComponent<dest_positions>() ?? go.AddComponent<dest_positions>();
        var list = new class_of_trans?[firstPoints.Length];
        for (int i = 0; i < firstPoints.Length; i++) list[i] = Route(go.transform, $"{tag}{i}", firstPoints[i]);
        table.array_class_of_trans = list;
        return table;
    }

    /// <summary>A soldier root (tag "enemy_soldier") with an animator on a child, as the templates have it.</summary>
    public static (GameObject root, Animator anim) SoldierBody(string name, Vector3 at, AnimatorController controller)
    {
        var root = new GameObject(name) { tag = "enemy_soldier" };
        root.transform.position = at;
        var model = new GameObject(name + "_model");
        model.transform.SetParent(root.transform, false);
        var anim = model.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller;
        return (root, anim);
    }

    public void Until(Func<bool> done, float seconds = 10f)
    {
        for (int i = 0; i < seconds * 60f && !done(); i++) G.Frames(1);
    }
}
