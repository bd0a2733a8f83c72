/*
 * Assembles the player's object tree in code and hands the wired pieces back in one record. Build
 * works from the outside in: the root takes the collider, look and input, a swaying child sits
 * near eye height, the view camera hangs under it and the weapon camera under that. The four
 * weapons are then made by Weapon, which needs the weapon camera as holder and an already built
 * HUD, since it copies HUD widgets into the gun. Bullet supplies the projectile template for the
 * three rifles, while the launcher configures its own rocket.
 */
using System.Collections.Generic;
using Ridgeline.Content.Audio;
using Ridgeline.Content.Effects;
using Ridgeline.Content.Hud;
using Ridgeline.Content.Weapons;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Mission;

/// <summary>What the mission scene wires after building the player.</summary>
public sealed record PlayerRigParts(GameObject Player, Camera View, Camera GunView, GunHanddle Rack, List<Gun> Guns,
    FPSInputController Input, desktop_controls Desktop, player_damage_controller Health);

/// <summary>
/// The player: a body on layer 8 (the aiming ray never hits it), the look on the root, the kick and
/// sway on a child that holds the view camera, and the weapon camera drawing the weapons over the
/// world. Weapon index 0 is the rocket launcher, then the shop's weapons 1 to 3.
/// </summary>
public static class PlayerRig
{
    /// <summary>
    /// A layer index, not a mask: the culling masks below shift it into a bit, 1 &lt;&lt; 8 = 256.
    /// </summary>
    public const int BodyLayer = 8;
    public const float EyeHeight = 1.7f;

    /// <summary>
    /// Created when the first weapon asks for it; later weapons, also those of a rig built later,
    /// share the same template.
    /// </summary>
    private static readonly System.Lazy<Template> GoldenShot = new(Golden.GoldenBullet.Template);

    public static PlayerRigParts Build(HudSet hud)
    {
        var player = new GameObject("Player") { tag = "Player", layer = BodyLayer };
        var body = player.AddComponent<CapsuleCollider>();
        // Centre 0.9 with height 1.8 spans y 0 to 1.8, so the player's position is at its feet.
        // Eye height and the practice targets' aim offsets count from there.
        body.center = new Vector3(0f, 0.9f, 0f);
        body.radius = 0.4f;
        body.height = 1.8f;
        player.AddComponent<CharacterController>();

        var look = player.AddComponent<MouseLook>();
        _ = look;
        var sway = new GameObject("FPSmain") { layer = BodyLayer };
        sway.transform.SetParent(player.transform, false);
        // the camera bob settles 0.3 above where the camera is placed
        sway.transform.localPosition = new Vector3(0f, EyeHeight - 0.3f, 0f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetParent(sway.transform, false);
        var view = camGo.AddComponent<Camera>();
        view.fieldOfView = desktop_settings.field_of_view;
        view.nearClipPlane = 0.2f;
        view.farClipPlane = 1500f;
        view.clearFlags = CameraClearFlags.Skybox;
        // Every layer except 8. The weapon camera's mask is the exact complement, so an object is
        // drawn by one of the two cameras and never by both.
        view.cullingMask = ~(1 << BodyLayer);
        view.depth = 0f;
        camGo.AddComponent<AudioListener>();
        Menus.ClickSounds.AddTo(camGo);
        var shake = camGo.AddComponent<camera_shake>();
        // Starts switched off, so the view stays still until something enables the shake.
        shake.enabled = false;

        var gunCamGo = new GameObject("GunView") { layer = BodyLayer };
        gunCamGo.transform.SetParent(camGo.transform, false);
        var gunView = gunCamGo.AddComponent<Camera>();
        gunView.fieldOfView = 50f;
        gunView.nearClipPlane = 0.05f;
        gunView.farClipPlane = 10f;
        // Clearing only depth keeps the world picture already drawn, yet lets the weapon cover it
        // even where a wall is nearer. It relies on this camera rendering second, which its depth
        // of 1 against the view's 0 ensures.
        gunView.clearFlags = CameraClearFlags.Depth;
        gunView.cullingMask = 1 << BodyLayer;
        gunView.depth = 1f;

        var fps = sway.AddComponent<FPSController>();
        fps.FPSCamera = view;
        fps.GunView = gunView;

        var guns = new List<Gun>
        {
            Weapon(WeaponKind.RocketLauncher, gunCamGo.transform, view, hud),
            Weapon(WeaponKind.SniperRifle, gunCamGo.transform, view, hud),
            Weapon(WeaponKind.SemiAutoRifle, gunCamGo.transform, view, hud),
            Weapon(WeaponKind.MachineGun, gunCamGo.transform, view, hud),
        };

        var rack = player.AddComponent<GunHanddle>();
        rack.FPScamera = view;
        rack.Guns = guns;

        var input = player.AddComponent<FPSInputController>();
        input.gunHanddle = rack;
        var desktop = player.AddComponent<desktop_controls>();
        var health = player.AddComponent<player_damage_controller>();
        return new PlayerRigParts(player, view, gunView, rack, guns, input, desktop, health);
    }

    /// <summary>
    /// Makes one weapon in two stages: the wiring that all kinds share, then the switch with what
    /// differs. A new kind needs its own case, or it keeps the Gun's default rates and gets no
    /// player_bullet.
    /// </summary>
    private static Gun Weapon(WeaponKind kind, Transform holder, Camera view, HudSet hud)
    {
        var parts = WeaponModels.Build(kind);
        var root = parts.Root;
        root.tag = "gun";
        root.transform.SetParent(holder, false);
        root.AddComponent<AudioSource>().playOnAwake = false;
        var gun = root.AddComponent<Gun>();
        gun.NormalCamera = view;
        gun.MissileOuter = parts.MissileOuter;
        gun.ShellSpawn = parts.ShellSpawn;
        gun.muzzle = parts.Muzzle;
        gun.rocket = parts.Rocket;
        gun.crosshair = hud.Crosshair;
        gun.zoom_btn = hud.ZoomSlider.Root;
        gun.shoot_btn = hud.FireButton.Root;
        gun.switch_btn = hud.Switch.Button.Root;
        gun.zoom_panel = hud.ZoomPanel;
        gun.non_zoom_panel = hud.NonZoomPanel;
        gun.clip_size_panel = hud.Cartridges.Panel;
        gun.head_shot_obj = hud.HeadShotMarker;
        // Ordered from weakest to strongest zoom, as a narrower field of view magnifies more:
        // going from 7 to 3.5 about doubles the size of what is seen.
        gun.ZoomFOVLists = new List<float> { 10f, 7f, 5f, 3.5f };
        gun.SoundGunFire = GameSounds.ShotFor(kind);
        gun.Bullets = EffectTemplates.Tracer();
        // The launcher has no casing, so code that reads Shell has to accept null.
        gun.Shell = kind == WeaponKind.RocketLauncher ? null : EffectTemplates.ShellCasing();
        gun.golden_bullet_pos = parts.MissileOuter;
        gun.golden_bullet_obj = GoldenShot.Value;
        // Must come after the shared assignments, because the launcher's case replaces the
        // SoundGunFire set above.
        switch (kind)
        {
            case WeaponKind.SniperRifle:
                // Only this case sets CooldownTime and the bolt sounds; the other weapons keep the
                // Gun's defaults for them.
                gun.SemiAuto = false;
                gun.InfinityAmmo = true;
                gun.FireRate = 0.2f;
                gun.CooldownTime = 0.8f;
                gun.KickPower = 10f;
                gun.SoundBoltStart = GameSounds.BoltStart;
                gun.SoundBoltEnd = GameSounds.BoltEnd;
                gun.SoundReloadStart = GameSounds.ReloadStart;
                gun.player_bullet = Bullet();
                break;
            case WeaponKind.SemiAutoRifle:
                gun.SemiAuto = true;
                gun.InfinityAmmo = true;
                gun.FireRate = 0.25f;
                gun.KickPower = 6f;
                gun.SoundReloadStart = GameSounds.ReloadStart;
                gun.player_bullet = Bullet();
                break;
            case WeaponKind.MachineGun:
                gun.SemiAuto = true;
                gun.InfinityAmmo = true;
                gun.is_machine_gun = true;
                gun.FireRate = 0.08f;
                gun.KickPower = 2.5f;
                gun.SoundReloadStart = GameSounds.ReloadStart;
                gun.player_bullet = Bullet();
                break;
            case WeaponKind.RocketLauncher:
                gun.is_rocket_launcher = true;
                gun.InfinityAmmo = false;
                gun.FireRate = 1f;
                gun.KickPower = 14f;
                gun.SoundGunFire = GameSounds.RocketLaunch;
                gun.SoundReloadStart = GameSounds.ReloadStart;
                // No surface_impact goes on the rocket: that component shows nothing for rockets,
                // and the explosion template provides the effect.
                gun.player_bullet = EffectTemplates.Rocket(go =>
                {
                    var m = go.AddComponent<player_bullet_mover>();
                    m.is_rocket = true;
                    m.explosion = EffectTemplates.Explosion();
                });
                break;
        }
        // Weapons are handed over inactive, so none shows until it is switched on.
        root.SetActive(false);
        return gun;
    }

    private static Template Bullet() => EffectTemplates.Bullet(go =>
    {
        var m = go.AddComponent<player_bullet_mover>();
        // Dust on sand has to come from here, since surface_impact skips the tags "sand" and
        // "blocker".
        m.sand_effect_template = EffectTemplates.ImpactFor("sand");
        // Added after the mover because its Awake looks the mover up once; without one it shows no
        // splinters, sparks or splashes.
        go.AddComponent<surface_impact>();
    });
}
