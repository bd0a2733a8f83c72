/*
 * Sets up the small scene that the soldier tests run in and records what happens there. The
 * SoldierRig constructor builds the HUD, voice, player, camera and ground, and its soldier and
 * projectile builders then add objects to the same world. Effects are counted by the templates
 * themselves: each one's factory raises a counter on the rig when it runs, so a test runs some
 * frames and then reads the totals. SoldierLog does the same for messages, storing an entry for
 * each call. Create the rig before the soldiers, because they take its templates and the level it
 * sets.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>Counts the named messages a soldier's surroundings receive (HUD, voice, projectile).</summary>
public sealed class SoldierLog : Behaviour
{
    /// <summary>
    /// Entries stay in order of arrival, duplicates included. A change_health entry carries its
    /// value, for example "change_health=0", so one comparison checks both the call and the number.
    /// </summary>
    public readonly List<string> got = new();

    /// <summary>
    /// Matches the whole entry, so Count("change_health") stays 0 after change_health(5); compare
    /// got directly for that message.
    /// </summary>
    public int Count(string name)
    {
        int n = 0;
        foreach (var m in got) if (m == name) n++;
        return n;
    }

    public void update_soldier_killed() => got.Add(nameof(update_soldier_killed));
    public void play_you_spotted() => got.Add(nameof(play_you_spotted));
    public void Active() => got.Add(nameof(Active));
    public void change_health(int h) => got.Add(nameof(change_health) + "=" + h);
}

/// <summary>A player projectile that carries a damage value.</summary>
public sealed class TestProjectile : Behaviour, IProjectileDamage
{
    /// <summary>
    /// Filled in after AddComponent; damage_value reads it at the time of the call.
    /// </summary>
    public int value;
    public int damage_value => value;
}

/// <summary>
/// A small mission around soldiers: the HUD object ("ingamegui": InGameGUI and a message log), the voice
/// object ("interactive_sound"), the player, the main camera, a ground slab, and counters of the blood
/// and explosion effects created.
/// </summary>
public sealed partial class SoldierRig
{
    public readonly GameWorld G;
    public InGameGUI Gui = null!;
    public SoldierLog Hud = null!;
    public SoldierLog Voice = null!;
    public GameObject Player = null!;
    public Camera Cam = null!;
    public int Blood;
    public int Explosions;
    public int Bullets;
    /// <summary>
    /// Kept in creation order, so index 4 is the fifth bullet. The references outlive the bullets,
    /// which lets a test read a target after the bullet has gone.
    /// </summary>
    public readonly List<enemy_bullet_mover> Shots = new();
    public readonly Template BloodFx;
    public readonly Template ExplosionFx;
    public readonly Template Bullet;

    public SoldierRig(GameWorld g, int level)
    {
        G = g;
        // Static state shared beyond this rig. It is set first because the starting health of an
        // enemy_damage soldier depends on it.
        GameManager.level_no = level;
        BloodFx = new Template("blood", () => { Blood++; return new GameObject("blood"); });
        ExplosionFx = new Template("explosion", () => { Explosions++; return new GameObject("explosion"); });
        Bullet = new Template("enemy bullet", () =>
        {
            Bullets++;
            var b = new GameObject("enemy bullet");
            Shots.Add(b.AddComponent<enemy_bullet_mover>());
            return b;
        });
        g.Build(() =>
        {
            var hud = new GameObject("hud") { tag = "ingamegui" };
            Gui = hud.AddComponent<InGameGUI>();
            Hud = hud.AddComponent<SoldierLog>();
            var voice = new GameObject("voice") { tag = "interactive_sound" };
            Voice = voice.AddComponent<SoldierLog>();
            Player = new GameObject("player") { tag = "Player" };
            Player.transform.position = new Vector3(0f, 5f, -40f);
            var cam = new GameObject("camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0f, 6f, -40f);
            Cam = cam.AddComponent<Camera>();
            var ground = new GameObject("ground") { tag = "ground" };
            // The slab is 1 thick and centred at -0.5, so its top lies exactly at y = 0.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            return hud;
        });
    }

    // ---- the clip-animated soldier ----

    public static readonly string[] ClipNames = { "c0", "c1", "c2", "c3", "die", "fire", "blown_up", "opening" };

    /// <summary>
    /// A clip-animated soldier: tag "enemy_soldier", its trigger box and kinematic body without gravity,
    /// a clip player with the eight clips (the firing loop lasts 0.25 s), a health bar with its
    /// foreground, a parachute and an arrow.
    /// </summary>
    public enemy_controller ClipSoldier(Vector3 at, bool paratrooper = false) => G.Build(() =>
    {
        var root = new GameObject("clip soldier") { tag = "enemy_soldier" };
        root.transform.position = at;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 2f, 1f);
        box.isTrigger = true;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        foreach (var n in ClipNames)
        {
            var clip = new AnimationClip(n, WrapMode.Once);
            // The last key sets the clip's length: 0.25 s for "fire", which is 15 frames at 60 a
            // second, and 1 s for the others. The path "torso" has to match the child created
            // below.
            clip.AddRotationKeys("torso", (0f, Vector3.zero), (n == "fire" ? 0.25f : 1f, new Vector3(0f, 10f, 0f)));
            anim.AddClip(clip, n);
        }
        var torso = new GameObject("torso");
        torso.transform.SetParent(root.transform, false);
        var muzzle = new GameObject("muzzle");
        muzzle.transform.SetParent(root.transform, false);
        muzzle.transform.localPosition = new Vector3(0f, 1.5f, 0.5f);
        var bar = new GameObject("health bar");
        bar.transform.SetParent(root.transform, false);
        var fg = new GameObject("fg");
        fg.transform.SetParent(bar.transform, false);
        bar.AddComponent<health_bar_controller>().fg_object = fg;
        var chute = new GameObject("parachute");
        chute.transform.SetParent(root.transform, false);
        var arrow = new GameObject("arrow");
        arrow.transform.SetParent(root.transform, false);
        // Starts hidden, so a test that finds it active knows the controller switched it on.
        arrow.SetActive(false);

        // The fields must be filled inside this callback: a paratrooper is already at its raised
        // starting height when ClipSoldier returns, so setting is_paratrooper afterwards would
        // come too late.
        var c = root.AddComponent<enemy_controller>();
        c.is_paratrooper = paratrooper;
        c.animations = ClipNames;
        c.anim = anim;
        c.bullet = Bullet;
        c.bullet_fire_pos = muzzle.transform;
        c.blood = BloodFx;
        c.blood_ins_pos = torso.transform;
        c.air_strike_explosion = ExplosionFx;
        c.arrow_ptr = arrow;
        c.health_dis_contrl = bar;
        c.parachute_obj = chute;
        return c;
    });

    /// <summary>A player projectile tagged "Bullet" (kinematic, so it only triggers), placed far away.</summary>
    public GameObject Projectile(int? damage, out SoldierLog log) => Projectile(damage, new Vector3(0f, 100f, -100f), out log);

    /// <summary>
    /// With a null damage no TestProjectile is attached, which differs from a damage of 0; the
    /// tests expect such a contact to cost 50 health.
    /// </summary>
    public GameObject Projectile(int? damage, Vector3 at, out SoldierLog log)
    {
        // A lambda cannot capture an out parameter, so the log passes through this local.
        SoldierLog made = null!;
        var go = G.Build(() =>
        {
            var p = new GameObject("projectile") { tag = "Bullet" };
            p.transform.position = at;
            p.AddComponent<SphereCollider>().radius = 0.1f;
            var rb = p.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            if (damage is int d) p.AddComponent<TestProjectile>().value = d;
            made = p.AddComponent<SoldierLog>();
            return p;
        });
        log = made;
        return go;
    }
}
