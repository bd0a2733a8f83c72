using System;
using Ridgeline.Content.Effects;
using Ridgeline.Content.Weapons;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Golden;

/// <summary>
/// The golden bullet that finishes the last soldier of a mission: a glowing golden round with a bright
/// trail, launched from a short rifle barrel with a muzzle flash, and the kill camera that rides along
/// with it. The weapon makes a copy at its muzzle and tells it the hit point and the object hit; the
/// copy's root carries <see cref="golden_effect_controller"/>, <see cref="golden_bullet_starter"/>,
/// <see cref="golden_bullet_sounds"/> and <see cref="fade_in_out"/>.
/// <para>The round points along +Z (the flight turns it towards the target). The kill camera
/// ("kill_camera") starts switched off, is switched on by the first key of its move "cam_anim1" and
/// draws above the player's cameras. The flight lasts the clip's length / 14.5 of game time and plays
/// the clip at 2.5, so the flight shows its first 2.5 / 14.5; the rest of the clip holds the last
/// framing.</para>
/// </summary>
public static class GoldenBullet
{
    public const string Name = "golden_bullet";
    public const string CameraName = "kill_camera";
    public const string BarrelName = "golden_barrel";
    public const string MuzzleName = "golden_muzzle";
    public const string SoundName = "golden_sound";

    /// <summary>Length of "cam_anim1": a flight of 10.5 / 14.5 ≈ 0.72 s of game time (about 2.5 s seen in slow motion).</summary>
    public const float CamClipLength = 10.5f;
    /// <summary>The part of the clip the flight shows.</summary>
    public const float CamVisible = CamClipLength * golden_effect_controller.CamClipSpeed / golden_effect_controller.ClipToFlight;
    /// <summary>Above the player's view (0) and weapon (1) cameras.</summary>
    public const float CameraDepth = 5f;

    public static readonly Color Gold = new(1f, 0.78f, 0.22f);
    public static readonly Color PaleGold = new(1f, 0.93f, 0.62f);

    private static readonly Lazy<Mesh> RoundMesh = new(MakeRound);
    private static readonly Lazy<Mesh> HaloMesh = new(() => MeshBuilder.Sphere(0.03f, Color.white, 14, 10));
    private static readonly Lazy<Mesh> BarrelMesh = new(MakeBarrel);
    private static readonly Lazy<Material> RoundMat = new(() => Material.Unlit(Color.white, "Golden round"));
    private static readonly Lazy<Material> HaloMat = new(() => Material.Additive(new Color(1f, 0.62f, 0.15f, 0.16f), "Golden glow"));
    private static readonly Lazy<AudioClip> FireClip = new(() => SoundSynth.Gunshot(sniperCrack: true, seed: 43));
    private static readonly Lazy<AudioClip> WhooshClip = new(() => GoldenBulletSynth.Whoosh());
    private static readonly Lazy<AudioClip> HitClip = new(() => GoldenBulletSynth.Hit());
    private static readonly Lazy<AnimationClip> CamClip = new(MakeCamClip);

    public static AudioClip FireSound => FireClip.Value;
    public static AudioClip MovingSound => WhooshClip.Value;
    public static AudioClip HitSound => HitClip.Value;
    /// <summary>The kill camera's move, shared by every copy.</summary>
    public static AnimationClip CameraClip => CamClip.Value;

    /// <summary>
    /// Makes the round's sounds, meshes and the camera's move now, while the mission loads, so the last
    /// kill does not stall on synthesizing them.
    /// </summary>
    public static void Prewarm()
    {
        _ = FireClip.Value; _ = WhooshClip.Value; _ = HitClip.Value; _ = CamClip.Value;
        _ = RoundMesh.Value; _ = HaloMesh.Value; _ = BarrelMesh.Value;
    }

    /// <summary>The golden bullet for <c>Gun.golden_bullet_obj</c>; one template serves every weapon.</summary>
    public static Template Template() => new(Name, Build);

    /// <summary>Builds one golden bullet (what a copy of <see cref="Template"/> is).</summary>
    public static GameObject Build()
    {
        var root = new GameObject(Name);

        // the round and its glow
        var round = Part(root.transform, "round", Vector3.zero);
        round.AddComponent<MeshFilter>().sharedMesh = RoundMesh.Value;
        var rr = round.AddComponent<MeshRenderer>();
        rr.sharedMaterial = RoundMat.Value;
        rr.shadowCastingMode = ShadowCastingMode.Off;
        var halo = Part(root.transform, "glow", new Vector3(0f, 0f, 0.02f));
        halo.transform.localScale = new Vector3(1f, 1f, 2.4f);
        halo.AddComponent<MeshFilter>().sharedMesh = HaloMesh.Value;
        var hr = halo.AddComponent<MeshRenderer>();
        hr.sharedMaterial = HaloMat.Value;
        hr.shadowCastingMode = ShadowCastingMode.Off;
        var lamp = Part(root.transform, "light", Vector3.zero);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = Gold;
        light.intensity = 1.6f;
        light.range = 3f;

        // the trail: golden, bright at the round, gone at the tail; its tint is what fade_in_out fades
        var trail = root.AddComponent<TrailRenderer>();
        var trailMat = Material.Additive(Color.white, "Golden trail");
        trailMat.mainTexture = EffectTextures.TrailStreak;
        trailMat.SetColor(fade_in_out.TintProperty, new Color(1f, 0.85f, 0.4f, 1f));
        trail.sharedMaterial = trailMat;
        trail.time = 0.35f;
        trail.minVertexDistance = 0.05f;
        trail.startWidth = 0.04f;
        trail.endWidth = 0f;
        trail.startColor = PaleGold;
        trail.endColor = new Color(1f, 0.55f, 0.1f, 0f);
        trail.shadowCastingMode = ShadowCastingMode.Off;

        // the barrel and its flash, left behind at the launch
        var barrel = Part(root.transform, BarrelName, Vector3.zero);
        barrel.AddComponent<MeshFilter>().sharedMesh = BarrelMesh.Value;
        var br = barrel.AddComponent<MeshRenderer>();
        br.sharedMaterial = WeaponModels.Material;
        // the flash: its tongues vary each showing, the whole blooms and shrinks in the slow motion
        var muzzle = Part(root.transform, MuzzleName, new Vector3(0f, 0f, 0.01f));
        muzzle.AddComponent<MuzzleBloom>().life = 0.3f;
        var flash = EffectTemplates.MuzzleFlashObject("flash", 0.12f, 0);
        flash.transform.SetParent(muzzle.transform, false);
        var bloom = Part(muzzle.transform, "light", new Vector3(0f, 0f, 0.1f));
        var flashLight = bloom.AddComponent<Light>();
        flashLight.type = LightType.Point;
        flashLight.color = new Color(1f, 0.75f, 0.4f);
        flashLight.intensity = 3f;
        flashLight.range = 5f;
        muzzle.SetActive(false);

        // the sounds play from their own object, which leaves the bullet at the launch
        var soundGo = Part(root.transform, SoundName, Vector3.zero);
        var source = soundGo.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0f;

        // the kill camera
        var camGo = Part(root.transform, CameraName, Vector3.zero);
        var cam = camGo.AddComponent<Camera>();
        cam.enabled = false;
        cam.depth = CameraDepth;
        cam.fieldOfView = 42f;
        cam.nearClipPlane = 0.02f;
        cam.farClipPlane = 1500f;
        cam.clearFlags = CameraClearFlags.Skybox;
        // the player's own weapon and body are for the player's cameras only
        cam.cullingMask = ~(1 << WeaponModels.Layer);
        var anim = camGo.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(CamClip.Value, golden_effect_controller.CamClip);
        camGo.AddComponent<KillCameraShutter>().view = cam;
        camGo.AddComponent<goBack_to_player>();
        var clearance = camGo.AddComponent<KillCameraClearance>();
        CamClip.Value.SampleAnimation(camGo, 0f);

        // the behaviours on the root, where the weapon's messages arrive
        var effect = root.AddComponent<golden_effect_controller>();
        effect.cam_object = camGo;
        clearance.flight = effect;
        var starter = root.AddComponent<golden_bullet_starter>();
        starter.barrel_obj = barrel;
        starter.muzzle = muzzle;
        var sounds = root.AddComponent<golden_bullet_sounds>();
        sounds.bullet_fire_sound = FireClip.Value;
        sounds.bullet_moving_sound = WhooshClip.Value;
        sounds.bullet_hit_sound = HitClip.Value;
        sounds.audio_player = source;
        root.AddComponent<fade_in_out>().render_to_fade = trail;
        return root;
    }

    private static GameObject Part(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A rifle round, oversized for the camera beside it: a boat-tail base, the body and an ogive tip along +Z.</summary>
    private static Mesh MakeRound()
    {
        var b = new MeshBuilder();
        float r = 0.016f;
        var body = Gold;
        var band = new Color(0.85f, 0.55f, 0.12f);
        WeaponMeshes.TaperZ(b, 0f, 0f, -0.07f, -0.055f, r * 0.7f, r, band, 16);
        WeaponMeshes.TubeZ(b, 0f, 0f, -0.055f, 0.01f, r, body, 16, caps: false);
        WeaponMeshes.TubeZ(b, 0f, 0f, -0.03f, -0.024f, r * 1.02f, band, 16, caps: false);
        // the ogive: three tapers, each steeper, to a point
        WeaponMeshes.TaperZ(b, 0f, 0f, 0.01f, 0.03f, r, r * 0.82f, PaleGold, 16);
        WeaponMeshes.TaperZ(b, 0f, 0f, 0.03f, 0.045f, r * 0.82f, r * 0.5f, PaleGold, 16);
        WeaponMeshes.TaperZ(b, 0f, 0f, 0.045f, 0.058f, r * 0.5f, 0.0005f, PaleGold, 16);
        b.AddCylinder(new Vector3(0f, 0f, -0.0705f), new Vector3(0f, 0f, -0.07f), r * 0.7f, band, 16);
        return b.ToMesh("golden round");
    }

    /// <summary>The last stretch of a rifle barrel with a muzzle brake, ending just behind the round.</summary>
    private static Mesh MakeBarrel()
    {
        var b = new MeshBuilder();
        var steel = WeaponPalette.Blued;
        var dark = WeaponPalette.SteelDark;
        WeaponMeshes.TaperZ(b, 0f, 0f, -0.95f, -0.12f, 0.032f, 0.024f, steel, 18);
        WeaponMeshes.TubeZ(b, 0f, 0f, -0.12f, -0.005f, 0.03f, dark, 18);
        // the brake's side ports
        for (int i = 0; i < 3; i++)
        {
            float z = -0.1f + i * 0.03f;
            WeaponMeshes.Box(b, new Vector3(0.029f, 0f, z), new Vector3(0.006f, 0.014f, 0.014f), WeaponPalette.Rubber);
            WeaponMeshes.Box(b, new Vector3(-0.029f, 0f, z), new Vector3(0.006f, 0.014f, 0.014f), WeaponPalette.Rubber);
        }
        // front sight block and a bit of the fore-end
        WeaponMeshes.Box(b, new Vector3(0f, 0.034f, -0.2f), new Vector3(0.014f, 0.02f, 0.03f), dark);
        WeaponMeshes.Box(b, new Vector3(0f, -0.02f, -0.82f), new Vector3(0.07f, 0.06f, 0.3f), WeaponPalette.WoodDark);
        return b.ToMesh("golden barrel");
    }

    /// <summary>
    /// "cam_anim1": the camera starts behind the round, a little to its left and above, swings round
    /// its left side to look at it head-on, lets it slip past and ends behind it at the side, looking
    /// past the round at the target.
    /// All keys are in the round's space (+Z towards the target).
    /// </summary>
    private static AnimationClip MakeCamClip()
    {
        var clip = new AnimationClip(golden_effect_controller.CamClip, WrapMode.Once);
        float v = CamVisible;
        var keys = new (float f, Vector3 at, Vector3 look)[]
        {
            (0f, new Vector3(-0.08f, 0.07f, -0.36f), new Vector3(0f, 0f, 0.5f)),
            (0.35f, new Vector3(-0.3f, 0.06f, -0.05f), new Vector3(0f, 0f, 0.02f)),
            (0.65f, new Vector3(-0.24f, 0.04f, 0.28f), new Vector3(0f, 0f, 0f)),
            (1f, new Vector3(-0.18f, 0.08f, -0.34f), new Vector3(0.05f, 0f, 3f)),
        };
        var pos = new (float, Vector3)[keys.Length + 1];
        var rot = new (float, Quaternion)[keys.Length + 1];
        for (int i = 0; i < keys.Length; i++)
        {
            var (f, at, look) = keys[i];
            pos[i] = (f * v, at);
            rot[i] = (f * v, Quaternion.LookRotation(look - at, Vector3.up));
        }
        // the rest of the clip holds the last framing; its length sets the flight time
        pos[keys.Length] = (CamClipLength, keys[^1].at);
        rot[keys.Length] = (CamClipLength, rot[keys.Length - 1].Item2);
        clip.AddPositionKeys("", KeyInterpolation.Smooth, pos);
        clip.AddRotationKeys("", rot);
        clip.length = CamClipLength;
        clip.AddEvent(0f, nameof(KillCameraShutter.kill_camera_on));
        return clip;
    }
}
