using System.Collections.Generic;
using Ridgeline.Content.Audio;
using Ridgeline.Content.Environments;
using Ridgeline.Content.Promo;
using Ridgeline.Content.Support;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>
/// The one mission scene every level uses: the HUD object tagged "ingamegui", the player, the support
/// controllers, the scope fade and the starter that places the level's environment and first enemies.
/// </summary>
public static class MissionScene
{
    public const string Name = "assult_scene";

    /// <summary>Levels of the campaign, each with its place from the level table.</summary>
    public const int Levels = 30;

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build()
    {
        // the shots and blasts are synthesized once here, not on the first trigger pull
        using (LoadTimings.Measure("sounds")) GameSounds.Prewarm();
        using (LoadTimings.Measure("golden bullet")) Golden.GoldenBullet.Prewarm();

        // the waves of the level; GameManager reads its vehicle quotas when it wakes
        var spawner = new GameObject("enemy_spawner") { tag = "enemy_spawner" }.AddComponent<enemy_spawner>();
        var table = Ridgeline.Content.Levels.LevelTables.Load();
        table.ApplyTo(spawner);
        int level = GameManager.level_no >= 1 && GameManager.level_no <= table.Levels ? GameManager.level_no : 1;
        // the soldiers wear the colours of the level's place, so they stand out from its ground and walls
        var uniform = EnvironmentBuilder.Uniforms[LayoutReader.Load(table.environment[level]).Uniform];
        spawner.enemy_soldier_template = MissionSoldiers.Rifleman(uniform);
        using (LoadTimings.Measure("vehicles")) Vehicles.VehicleTemplates.Prewarm();
        spawner.heli_template = Vehicles.VehicleTemplates.AttackHelicopter();
        spawner.humvee_template = Vehicles.VehicleTemplates.Humvee();
        spawner.tank_template = table.armour[level] == "boat" ? Vehicles.VehicleTemplates.Boat() : Vehicles.VehicleTemplates.Tank();

        AdsObject.Ensure();
        var guiGo = new GameObject("InGameGUI") { tag = "ingamegui" };
        var gui = guiGo.AddComponent<InGameGUI>();
        MissionHud.Built hud;
        using (LoadTimings.Measure("hud")) hud = MissionHud.Build(gui, GameManager.level_no);
        guiGo.AddComponent<GameManager>();

        PlayerRigParts rig;
        using (LoadTimings.Measure("player")) rig = PlayerRig.Build(hud.Widgets);
        rig.Desktop.fire_button = hud.FireButton;
        rig.Desktop.zoom_slider = hud.ZoomSlider;
        rig.Input.zoom_slider = hud.ZoomSlider.zoom_value;
        rig.Health.gui_obj = guiGo;
        rig.Health.damage_shower_texture = hud.DamageOverlay;
        rig.Health.hit_direction_marker = hud.HitMarker;
        rig.Health.ingame_panel = hud.Play.gameObject;

        var store = new GameObject("store_item_controller") { tag = "store_item_controller" }.AddComponent<store_item_controller>();
        store.jet = AirStrikeJet.Jet();
        var blasts = new GameObject("rocket_damage_controller") { tag = "rocket_damage_controller" }.AddComponent<rocket_damage_controller>();
        blasts.explosion = SupportEffects.Explosion(withSound: false);
        // a rocket kills the soldiers within 4 m of where it lands and wounds those within 15 m
        blasts.min_explode_distance = 4f;

        // the stored volumes (a mission opened from the command line has had no menu to read them)
        MusicPlayer.LoadStoredVolumes();
        MissionAudio.Built audio;
        using (LoadTimings.Measure("audio")) audio = MissionAudio.Build(hud.Canvas);
        // the first hit of the mission turns the music to the alarm track
        foreach (var gun in rig.Player.GetComponentsInChildren<Gun>(true)) gun.ingame_music = audio.Music.gameObject;

        HouseAdWidgets.Interstitial(hud.Start.Root, gui.pause_panel, gui.level_success_panel, gui.level_fail_panel);
        HouseAdWidgets.Banner();
        new GameObject("level_Start_analytics").AddComponent<level_Start_analytics>();

        ScopeFade.Build(hud.Canvas, hud.Widgets.ZoomPanel);
        FrameRateMeter(hud.Canvas);
        new GameObject("mission keys").AddComponent<mission_keys>();
        var cinematic = hud.Canvas.gameObject.AddComponent<kill_camera_hud>();
        cinematic.play_panel = hud.Play.gameObject;
        cinematic.gui = gui;
        var skip = Ridgeline.Content.Menus.MenuStyle.Label(hud.Canvas, "skip hint", "", UiAnchor.Bottom, new Vector2(0f, 36f), new Vector2(400f, 36f), 22,
            TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.8f));
        skip.raycastTarget = false;
        Ridgeline.Content.Hud.key_hint.On(skip, MissionHud.SkipHint, GameAction.fire);
        skip.gameObject.SetActive(false);
        cinematic.skip_hint = skip.gameObject;
        cinematic.also_hidden = hud.Canvas.transform.Find("HUDFPS")?.gameObject;
        new GameObject("golden_bullet_setter").AddComponent<golden_bullet_setter>();
        new GameObject("tower_sentries").AddComponent<tower_sentries>().sentry = MissionSoldiers.Sentry(uniform);

        // the vantage movers: a static hover, or the route flown (after its approach) or sailed
        rig.Player.AddComponent<heli_static_movement>();
        rig.Player.AddComponent<bird_movement_1>().enabled = false;
        rig.Player.AddComponent<bird_movement_Boat>().enabled = false;
        rig.Player.AddComponent<heli_movement>().enabled = false;

        var starter = new GameObject("game_starter").AddComponent<game_starter>();
        starter.player = rig.Player;
        starter.enemy_obj_templates = new List<Template> { MissionSoldiers.Rifleman(uniform), MissionSoldiers.Wanderer(uniform), MissionSoldiers.Gunner(uniform), MissionSoldiers.Paratrooper(uniform) };
        starter.env_array = new List<Template?> { null };
        starter.env_array_pos = new List<Placement> { default };
        for (int n = 1; n <= Levels; n++)
        {
            starter.env_array.Add(Places.Template(table.environment[n], table.DressingOf(n)));
            starter.env_array_pos.Add(new Placement(Vector3.zero, Quaternion.identity));
        }
        var vantage = new GameObject("vantage_setup").AddComponent<Vehicles.vantage_setup>();
        vantage.player = rig.Player;
        vantage.helicopter_ride = Vehicles.VehicleTemplates.PlayerHelicopter();
        vantage.boat_ride = Vehicles.VehicleTemplates.PlayerBoat();
        vantage.by_boat = table.vantage[level] == "boat";
        var warning = hud.Canvas.gameObject.AddComponent<Vehicles.route_warning>();
        warning.player = rig.Player;
        warning.label = Ui.Text(hud.Play, "route_warning", "", UiAnchor.Top, new Vector2(0f, -92f), new Vector2(900f, 40f), 30, TextAnchor.MiddleCenter, new Color(1f, 0.78f, 0.25f), bold: true);
        warning.label.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.8f);
        new GameObject("ambient_traffic").AddComponent<Vehicles.ambient_traffic>();
        var hover = new GameObject("hover_helicopter_post").AddComponent<Vehicles.hover_helicopter_post>();
        hover.helicopter = Vehicles.VehicleTemplates.HoverHelicopter();
        hover.helicopters_of_level = table.number_of_helis[level];
        starter.level_show_text = hud.Start.MissionNumber;
        starter.start_panel = hud.Start.Root;
        starter.start_objs = new List<GameObject?> { hud.Play.gameObject };
        starter.tutorial_panel = TutorialPanels.Build(hud.Canvas);
        new GameObject("tut_manager") { tag = "tut_manager" }.AddComponent<tut_manager>();
        hud.Start.StartButton.onClick.AddListener(starter.start_the_game);
        // the scene opens as the starter leaves it: behind the start panel, no play HUD, not even for
        // the one frame that may be drawn before the starter's first step
        hud.Play.gameObject.SetActive(false);
        BattleStock.Prepare(rig.Player);
    }

    private static void FrameRateMeter(Canvas canvas)
    {
        var text = Ui.Text(canvas, "HUDFPS", "", UiAnchor.BottomLeft, new Vector2(8f, 120f), new Vector2(160f, 24f), 16, TextAnchor.LowerLeft, Color.white);
        text.raycastTarget = false;
        text.gameObject.AddComponent<HUDFPS>();
    }
}
