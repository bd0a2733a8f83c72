using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>Writes down, with the game time, every message of the support weapons that reaches its object.</summary>
public sealed class SupportLog : Behaviour
{
    public readonly List<(string name, object? value, float time)> got = new();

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

    /// <summary>Game time of the first message of that name, or -1.</summary>
    public float FirstTime(string name)
    {
        foreach (var m in got) if (m.name == name) return m.time;
        return -1f;
    }

    private void Note(string name, object? value = null) => got.Add((name, value, Time.time));

    public void damage_is(float d) => Note(nameof(damage_is), d);
    public void die_with_air_strike() => Note(nameof(die_with_air_strike));
    public void die_with_barrel_explosion() => Note(nameof(die_with_barrel_explosion));
    public void die_with_building() => Note(nameof(die_with_building));
    public void start_shooting() => Note(nameof(start_shooting));
    public void use_medic_kit() => Note(nameof(use_medic_kit));
    public void play_request_air_support() => Note(nameof(play_request_air_support));
    public void barrel_shot_sound() => Note(nameof(barrel_shot_sound));
    public void building_blast_sound() => Note(nameof(building_blast_sound));
    public void change_music(int track) => Note(nameof(change_music), track);
}

/// <summary>Counts the copies made of a template and keeps them.</summary>
public sealed class Copies
{
    public readonly List<GameObject> made = new();
    public readonly Template template;

    public Copies(string name, System.Action<GameObject>? dress = null)
    {
        template = new Template(name, () =>
        {
            var go = new GameObject(name);
            dress?.Invoke(go);
            made.Add(go);
            return go;
        });
    }

    public int Count => made.Count;
}

/// <summary>
/// A mission with its support items: the player (tagged "Player", a message log) standing at
/// <see cref="PlayerAt"/>, the HUD with its two counter texts, the item keeper with a jet template,
/// the voice player and the music (message logs), the rocket blast controller. Soldiers, vehicles,
/// barrels and buildings are added by the tests.
/// </summary>
public sealed class SupportRig
{
    public static readonly Vector3 PlayerAt = new(10f, 4f, -20f);

    public readonly GameWorld G;
    public GameObject? Player;
    public SupportLog? PlayerLog;
    public InGameGUI Gui = null!;
    public Text AirStrikeText = null!, MedicText = null!;
    public store_item_controller Store = null!;
    public rocket_damage_controller Rockets = null!;
    public SupportLog? Voice, Music;
    public readonly Copies Jets = new("jet", go => go.AddComponent<air_strike_movement>());
    public readonly Copies RocketBlasts = new("rocket_explosion");

    private SupportRig(GameWorld g) { G = g; }

    /// <summary>
    /// Builds the mission with these stored counts (a count below 0 leaves its key absent) and lets
    /// everything start.
    /// </summary>
    public static SupportRig Make(GameWorld g, int airStrikes = 1, int medicKits = 1, int shields = 0, int rockets = 1,
        bool withPlayer = true, bool withVoice = true, bool withMusic = true, bool withCamera = false)
    {
        Keep(StoredKeys.air_strike_count, airStrikes);
        Keep(StoredKeys.medic_pack_count, medicKits);
        Keep(StoredKeys.shield_count, shields);
        Keep(StoredKeys.rocket_count, rockets);
        var rig = new SupportRig(g);
        g.Build(() =>
        {
            if (withPlayer)
            {
                rig.Player = new GameObject("player") { tag = "Player" };
                rig.Player.transform.position = PlayerAt;
                rig.PlayerLog = rig.Player.AddComponent<SupportLog>();
            }
            if (withCamera)
            {
                var cam = new GameObject("camera") { tag = "MainCamera" };
                cam.transform.position = new Vector3(-3f, 7f, 5f);
                cam.AddComponent<Camera>();
            }
            var hud = new GameObject("hud") { tag = "ingamegui" };
            rig.Gui = hud.AddComponent<InGameGUI>();
            rig.AirStrikeText = new GameObject("air_strike_count").AddComponent<Text>();
            rig.MedicText = new GameObject("medi_kit_count").AddComponent<Text>();
            rig.Gui.air_strike_count = rig.AirStrikeText;
            rig.Gui.medi_kit_count = rig.MedicText;

            rig.Store = new GameObject("store") { tag = "store_item_controller" }.AddComponent<store_item_controller>();
            rig.Store.jet = rig.Jets.template;
            rig.Rockets = new GameObject("rocket_damage") { tag = "rocket_damage_controller" }.AddComponent<rocket_damage_controller>();
            rig.Rockets.explosion = rig.RocketBlasts.template;
            rig.Rockets.min_explode_distance = 5f;
            if (withVoice) rig.Voice = new GameObject("voice") { tag = "interactive_sound" }.AddComponent<SupportLog>();
            if (withMusic) rig.Music = new GameObject("music") { tag = "ingame_music" }.AddComponent<SupportLog>();
            return rig;
        });
        g.Frames(1);
        return rig;
    }

    private static void Keep(string key, int value)
    {
        if (value >= 0) PlayerPrefs.SetInt(key, value);
    }

    /// <summary>A soldier: a root tagged "enemy_soldier" with a body collider and a message log.</summary>
    public static SupportLog Soldier(Vector3 at, string name = "soldier")
    {
        var go = new GameObject(name) { tag = "enemy_soldier" };
        go.transform.position = at;
        go.AddComponent<CapsuleCollider>().height = 1.8f;
        return go.AddComponent<SupportLog>();
    }

    /// <summary>A vehicle tagged "Enemy" with a message log.</summary>
    public static SupportLog Vehicle(Vector3 at, string name = "vehicle")
    {
        var go = new GameObject(name) { tag = "Enemy" };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 4f);
        return go.AddComponent<SupportLog>();
    }

    /// <summary>
    /// A barrel (or, with <paramref name="building"/>, a house) tagged "explosion_barrel" with a box
    /// collider, leaving <paramref name="leftBehind"/> entries of <paramref name="debris"/> and
    /// showing <paramref name="hitEffect"/> at each bullet.
    /// </summary>
    public static on_barrel_explode Barrel(Vector3 at, Copies debris, Copies hitEffect, bool building = false, int leftBehind = 1, Transform? parent = null)
    {
        var go = new GameObject(building ? "house" : "barrel") { tag = "explosion_barrel" };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = building ? new Vector3(6f, 4f, 6f) : new Vector3(0.7f, 1f, 0.7f);
        var b = go.AddComponent<on_barrel_explode>();
        b.is_building = building;
        b.barrel_explosion = hitEffect.template;
        b.destroy_templates = new List<Template?>();
        for (int i = 0; i < leftBehind; i++) b.destroy_templates.Add(debris.template);
        return b;
    }
}
