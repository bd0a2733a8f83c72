using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>Writes down every named message of the weapon's conversation that reaches its object.</summary>
public sealed class MessageLog : Behaviour
{
    public readonly List<(string name, object? value)> got = new();

    public int Count(string name)
    {
        int n = 0;
        foreach (var m in got) if (m.name == name) n++;
        return n;
    }

    public List<object?> Values(string name)
    {
        var r = new List<object?>();
        foreach (var m in got) if (m.name == name) r.Add(m.value);
        return r;
    }

    public object? Last(string name)
    {
        for (int i = got.Count - 1; i >= 0; i--) if (got[i].name == name) return got[i].value;
        return null;
    }

    private void Note(string name, object? value = null) => got.Add((name, value));

    public void update_rocket_value(int n) => Note(nameof(update_rocket_value), n);
    public void rocket_used() => Note(nameof(rocket_used));
    public void rocket_finished() => Note(nameof(rocket_finished));
    public void make_damage(float d) => Note(nameof(make_damage), d);
    public void now_move() => Note(nameof(now_move));
    public void zoom_pressed() => Note(nameof(zoom_pressed));
    public void fade_in() => Note(nameof(fade_in));
    public void zoom_move_tut() => Note(nameof(zoom_move_tut));
    public void complete_tut() => Note(nameof(complete_tut));
    public void set_bullet_active(int n) => Note(nameof(set_bullet_active), n);
    public void start_shooting() => Note(nameof(start_shooting));
    public void change_music(int i) => Note(nameof(change_music), i);
    public void damage_is(float d) => Note(nameof(damage_is), d);
    public void explode_barrel() => Note(nameof(explode_barrel));
    public void explode_barrel_rocket() => Note(nameof(explode_barrel_rocket));
    public void rocket_hit(Transform t) => Note(nameof(rocket_hit), t.position);
    public void set_final_target(Vector3 p) => Note(nameof(set_final_target), p);
    public void set_final_gb(GameObject go) => Note(nameof(set_final_gb), go);
}

/// <summary>How the weapon under test is set up before it wakes.</summary>
public sealed class RigSetup
{
    public int Level = 5;
    public int ClipLevel = 1;
    public int DamageLevel = 1;
    public int ZoomLevel = 1;
    public int RocketCount = 3;
    public bool WithAnimator;
    public Action<Gun>? Configure;
}

/// <summary>
/// A player tagged "Player" at the origin looking along +Z through the main camera, with a rack of two
/// weapons (both tagged "gun"): entry 0 a rocket launcher, put away when the mission opens, and entry 1
/// the weapon under test, equipped as weapon number 1. Each model has
/// the clips Idle, Shoot (0.1 s), Bolt (0.5 s) and Reload (0.5 s). The HUD, fade, tutorial, music and
/// cartridge display are message logs. Every bullet, tracer and golden bullet made is counted.
/// </summary>
public sealed class WeaponRig
{
    public readonly GameWorld G;
    public GameObject Player = null!;
    public MessageLog PlayerLog = null!;
    public Camera Cam = null!;
    public GunHanddle Handle = null!;
    public Gun Gun = null!;
    public Gun Launcher = null!;
    public Animation Model = null!;
    public MessageLog Hud = null!, Fade = null!, Tutorial = null!, Music = null!, ClipPanel = null!;
    public GameObject HeadShotMarker = null!, ZoomBtn = null!, ShootBtn = null!, SwitchBtn = null!;
    public GameObject ZoomPanel = null!, NonZoomPanel = null!, RocketModel = null!;
    public Image Crosshair = null!;

    public readonly List<player_bullet_mover> Bullets = new();
    public readonly List<float> ShotTimes = new();
    public int Tracers;
    public readonly List<GameObject> Golden = new();

    private WeaponRig(GameWorld g) { G = g; }

    public static WeaponRig Make(GameWorld g, RigSetup? setup = null)
    {
        setup ??= new RigSetup();
        GameManager.level_no = setup.Level;
        PlayerPrefs.SetInt("weapon_sel_1", 1);
        PlayerPrefs.SetInt("weapon_1_clipsize", setup.ClipLevel);
        PlayerPrefs.SetInt("weapon_1_damage", setup.DamageLevel);
        PlayerPrefs.SetInt("rocket_count", setup.RocketCount);
        game_data.Instance.zoom = setup.ZoomLevel;

        var rig = new WeaponRig(g);
        g.Build(() => rig.Build(setup));
        return rig;
    }

    private GameObject Build(RigSetup setup)
    {
        Hud = Logged("hud", "ingamegui");
        Fade = Logged("fade", "fade");
        Tutorial = Logged("tutorial", "tutorial");
        Music = Logged("music", "ingame_music");
        ClipPanel = Logged("clip_display", "Untagged");

        Player = new GameObject("player") { tag = "Player" };
        PlayerLog = Player.AddComponent<MessageLog>();

        var camObj = new GameObject("camera") { tag = "MainCamera" };
        camObj.transform.SetParent(Player.transform, false);
        Cam = camObj.AddComponent<Camera>();
        Cam.fieldOfView = 60f;

        Crosshair = new GameObject("crosshair").AddComponent<Image>();
        ZoomBtn = new GameObject("zoom_btn");
        ZoomBtn.AddComponent<Image>();
        ShootBtn = new GameObject("shoot_btn");
        SwitchBtn = new GameObject("switch_btn");
        ZoomPanel = new GameObject("zoom_panel");
        NonZoomPanel = new GameObject("non_zoom_panel");
        HeadShotMarker = new GameObject("head_shot");
        HeadShotMarker.SetActive(false);

        Launcher = Weapon("launcher", setup, rocketLauncher: true);
        // only the equipped weapon is out when the mission opens
        Launcher.gameObject.SetActive(false);
        Gun = Weapon("rifle", setup, rocketLauncher: false);
        Model = Gun.GetComponent<Animation>()!;
        setup.Configure?.Invoke(Gun);

        Handle = Player.AddComponent<GunHanddle>();
        Handle.FPScamera = Cam;
        Handle.Guns.Add(Launcher);
        Handle.Guns.Add(Gun);
        return Player;
    }

    private Gun Weapon(string name, RigSetup setup, bool rocketLauncher)
    {
        var go = new GameObject(name);
        go.transform.SetParent(Player.transform, false);
        go.transform.localPosition = new Vector3(0.3f, -0.3f, 0.5f);
        var bone = new GameObject("Bone");
        bone.transform.SetParent(go.transform, false);
        var model = go.AddComponent<Animation>();
        model.AddClip(Clip("Idle", 1f, WrapMode.Loop), "Idle");
        model.AddClip(Clip("Shoot", 0.1f, WrapMode.Once), "Shoot");
        model.AddClip(Clip("Bolt", 0.5f, WrapMode.Once), "Bolt");
        model.AddClip(Clip("Reload", 0.5f, WrapMode.Once), "Reload");
        if (setup.WithAnimator) go.AddComponent<Animator>().runtimeAnimatorController = ScopeController();

        var outer = new GameObject("missile_outer");
        outer.transform.SetParent(go.transform, false);
        outer.transform.localPosition = new Vector3(0f, 0f, 0.5f);

        var gun = go.AddComponent<Gun>();
        gun.is_rocket_launcher = rocketLauncher;
        gun.MissileOuter = outer.transform;
        gun.player_bullet = BulletTemplate(rocketLauncher);
        gun.Bullets = new Template("tracer", () => { Tracers++; return new GameObject("tracer"); });
        gun.golden_bullet_obj = new Template("golden", () =>
        {
            var b = new GameObject("golden");
            b.AddComponent<MessageLog>();
            Golden.Add(b);
            return b;
        });
        gun.crosshair = Crosshair;
        gun.zoom_btn = ZoomBtn;
        gun.shoot_btn = ShootBtn;
        gun.switch_btn = SwitchBtn;
        gun.zoom_panel = ZoomPanel;
        gun.non_zoom_panel = NonZoomPanel;
        gun.head_shot_obj = HeadShotMarker;
        gun.clip_size_panel = ClipPanel.gameObject;
        gun.ingame_music = Music.gameObject;
        gun.ZoomFOVLists.AddRange(new[] { 10f, 20f, 30f, 40f });
        if (rocketLauncher)
        {
            var r = new GameObject("rocket_model");
            r.transform.SetParent(go.transform, false);
            gun.rocket = r;
            gun.InfinityAmmo = false;
            RocketModel = r;
        }
        go.tag = "gun";
        return gun;
    }

    private Template BulletTemplate(bool rocket) => new(rocket ? "rocket" : "bullet", () =>
    {
        var b = new GameObject(rocket ? "rocket" : "bullet");
        var mover = b.AddComponent<player_bullet_mover>();
        mover.is_rocket = rocket;
        Bullets.Add(mover);
        ShotTimes.Add(Time.time);
        return b;
    });

    private static AnimationClip Clip(string name, float length, WrapMode wrap)
    {
        var c = new AnimationClip(name, wrap);
        c.AddRotationKeys("Bone", (0f, Vector3.zero), (length, new Vector3(0f, 10f, 0f)));
        return c;
    }

    /// <summary>"idle" ⇄ "state1" (the scope raise, 0.5 s) on the bool "zooming".</summary>
    private static AnimatorController ScopeController()
    {
        var c = new AnimatorController("scope");
        c.AddBool("zooming");
        var idle = c.AddState("idle", Clip("scope_idle", 1f, WrapMode.Loop));
        var raise = c.AddState("state1", Clip("scope_raise", 0.5f, WrapMode.Once));
        idle.AddTransition(raise, 0f).If("zooming");
        raise.AddTransition(idle, 0f).IfNot("zooming");
        return c;
    }

    private static MessageLog Logged(string name, string tag)
    {
        var go = new GameObject(name) { tag = tag };
        return go.AddComponent<MessageLog>();
    }

    // ---- the world in front of the player ----

    /// <summary>A box collider with a tag and a message log, its centre at <paramref name="at"/>.</summary>
    public static GameObject Box(Vector3 at, string tag, float size = 2f, string name = "box")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(size, size, size);
        go.AddComponent<MessageLog>();
        return go;
    }

    /// <summary>
    /// A soldier: root tagged "enemy_soldier" (health, animator, message log) with a "body" and a
    /// "head" collider. The part named by <paramref name="onLine"/> sits at the root; the other one
    /// is 3 units above it.
    /// </summary>
    public static GameObject Soldier(Vector3 at, string onLine = "body", string name = "soldier")
    {
        var root = new GameObject(name) { tag = "enemy_soldier" };
        root.transform.position = at;
        root.AddComponent<enemy_damage>();
        root.AddComponent<MessageLog>();
        root.AddComponent<Animator>();
        foreach (var part in new[] { "body", "head" })
        {
            var p = new GameObject(part) { tag = part };
            p.transform.SetParent(root.transform, false);
            p.transform.localPosition = part == onLine ? Vector3.zero : new Vector3(0f, 3f, 0f);
            p.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        }
        return root;
    }

    /// <summary>A soldier that stays out of the line of fire, so the one in it is not the last.</summary>
    public static GameObject Bystander() => Soldier(new Vector3(200f, 0f, 200f), "body", "bystander");

    // ---- driving ----

    /// <summary>Lets everything start and the fire interval of the first shot pass.</summary>
    public void Settle() => G.Frames(15);

    /// <summary>Turns the view towards a point.</summary>
    public void Aim(Vector3 at) => Cam.transform.rotation = Quaternion.LookRotation(at - Cam.transform.position);

    /// <summary>Presses fire once and runs one frame.</summary>
    public void Fire()
    {
        Handle.Shoot();
        G.Frames(1);
    }

    /// <summary>Fires the moment the weapon allows, for up to <paramref name="frames"/> frames, until
    /// <paramref name="shots"/> more bullets or tracers are out.</summary>
    public void FireWhenReady(int shots = 1, int frames = 600)
    {
        int goal = Bullets.Count + Tracers + Golden.Count + shots;
        for (int i = 0; i < frames && Bullets.Count + Tracers + Golden.Count < goal; i++) Fire();
    }
}
