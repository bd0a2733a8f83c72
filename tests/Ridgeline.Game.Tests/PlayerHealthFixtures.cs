using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>
/// Notes the named messages its object receives, in order. Several recorders may share one
/// <see cref="sequence"/> to show the order across objects ("label.message").
/// </summary>
public sealed class Recorder : Behaviour
{
    public string label = "";
    public List<string>? sequence;
    public readonly List<(string name, object? value)> got = new();

    public int Count(string name)
    {
        int n = 0;
        foreach (var m in got) if (m.name == name) n++;
        return n;
    }

    public List<T> Values<T>(string name)
    {
        var r = new List<T>();
        foreach (var m in got) if (m.name == name) r.Add((T)m.value!);
        return r;
    }

    private void Note(string name, object? value = null)
    {
        got.Add((name, value));
        sequence?.Add(label + "." + name);
    }

    public void health_changes(int d) => Note(nameof(health_changes), d);
    public void player_dead() => Note(nameof(player_dead));
    public void play_player_killed_sound() => Note(nameof(play_player_killed_sound));
    public void start_killing_player() => Note(nameof(start_killing_player));
    public void hide_gun() => Note(nameof(hide_gun));
    public void make_damage(float d) => Note(nameof(make_damage), d);
    public void show_explosion() => Note(nameof(show_explosion));
    public void Active() => Note(nameof(Active));
}

public sealed class HealthSetup
{
    public int Level = 1;
    public bool WithHud = true;
    public bool WithOverlay = true;
    public bool WithController = true;
    /// <summary>Edge of the player's box collider; 0 for none.</summary>
    public float ColliderSize = 4f;
    public Vector3 PlayerAt = Vector3.zero;
}

/// <summary>
/// A player in a small mission: the player (tag "Player") with its health and a box collider, the HUD
/// object ("ingamegui": InGameGUI, GameManager and a recorder), and the main camera with its shake.
/// </summary>
public sealed class HealthRig
{
    public static readonly Color OverlayColour = new(0.7f, 0.05f, 0.05f, 1f);

    public readonly GameWorld G;
    public GameObject Player = null!;
    public Recorder PlayerLog = null!;
    public player_damage_controller? Health;
    public Image? Overlay;
    public GameObject? HudObject;
    public Recorder? Hud;
    public GameManager? Manager;
    public InGameGUI? Gui;
    public Camera Cam = null!;
    public Recorder CamLog = null!;
    public camera_shake Shake = null!;

    private HealthRig(GameWorld g) { G = g; }

    public static HealthRig Make(GameWorld g, HealthSetup? setup = null, Action<HealthRig>? extra = null)
    {
        setup ??= new HealthSetup();
        GameManager.level_no = setup.Level;
        var rig = new HealthRig(g);
        g.Build(() =>
        {
            rig.Build(setup);
            extra?.Invoke(rig);
            return rig.Player;
        });
        g.Frames(1);
        return rig;
    }

    private void Build(HealthSetup setup)
    {
        if (setup.WithHud)
        {
            HudObject = new GameObject("hud") { tag = "ingamegui" };
            Gui = HudObject.AddComponent<InGameGUI>();
            Manager = HudObject.AddComponent<GameManager>();
            Hud = HudObject.AddComponent<Recorder>();
        }

        Player = new GameObject("player") { tag = "Player" };
        Player.transform.position = setup.PlayerAt;
        if (setup.ColliderSize > 0f)
            Player.AddComponent<BoxCollider>().size = new Vector3(setup.ColliderSize, setup.ColliderSize, setup.ColliderSize);
        PlayerLog = Player.AddComponent<Recorder>();
        PlayerLog.label = "player";
        if (setup.WithController) Health = Player.AddComponent<player_damage_controller>();

        if (setup.WithOverlay && Health is not null)
        {
            Overlay = new GameObject("damage_overlay").AddComponent<Image>();
            Overlay.color = OverlayColour;
            Health.damage_shower_texture = Overlay;
        }

        var camObj = new GameObject("camera") { tag = "MainCamera" };
        camObj.transform.position = new Vector3(0f, 30f, -60f);
        Cam = camObj.AddComponent<Camera>();
        CamLog = camObj.AddComponent<Recorder>();
        Shake = camObj.AddComponent<camera_shake>();
        Shake.enabled = false;
    }

    /// <summary>A hit on the player, as the projectiles deliver it.</summary>
    public void Hit(float amount) => Player.SendMessage("make_damage", amount);

    /// <summary>Steps about <paramref name="seconds"/> of game time at normal speed, 60 frames a second.</summary>
    public void Seconds(float seconds) => G.Frames((int)MathF.Round(seconds * 60f));

    public List<int> Reported => Hud!.Values<int>("health_changes");
}
