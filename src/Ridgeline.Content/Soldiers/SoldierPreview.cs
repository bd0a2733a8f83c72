/*
 * Builds a showcase scene in code and then keeps it moving. Build sets up the light, sky, ground,
 * cover and camera, then places two rows of soldiers that share one controller, each playing a
 * state named after its clip. It also places four soldiers with special roles and hands them to a
 * SoldierPreviewDriver through its public fields. The driver's Start reads those fields once to
 * set the opening animations and the health bar, so Build must have filled them by then. Its
 * Update then works from Time.time to drop the ragdoll, repeat the blood, restart the firing clip
 * and lower the paratrooper.
 */
using System.Collections.Generic;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Soldiers;

/// <summary>
/// A look at the soldiers in one picture: two rows of soldiers in the three uniforms, each playing
/// one of the clips (idles, walk, runs, look-arounds, crouch, the firing poses, reactions, deaths),
/// one that goes limp as a ragdoll a second in, blood bursting on a hit one, the clip-animated soldier
/// with its health bar and pointer arrow, and a paratrooper coming down under its canopy.
/// </summary>
public static class SoldierPreview
{
    public const string SceneName = "soldier_preview";

    public static void Register() => SceneRegistry.Register(SceneName, Build);

    /// <summary>A controller with one looping state per clip, named as the clip, for showing them.</summary>
    public static AnimatorController ShowcaseController()
    {
        var c = new AnimatorController("Soldier showcase");
        foreach (var name in SoldierClips.All)
        {
            var s = c.AddState(name, SoldierClips.Get(name));
            // Looping is set on the state here, so that short reactions and deaths repeat in the
            // picture as the idles do.
            s.loop = true;
        }
        return c;
    }

    public static void Build()
    {
        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quaternion.Euler(45f, -35f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.93f, 0.82f);
        sun.intensity = 0.95f;
        sun.shadows = LightShadows.Soft;
        RenderSettings.skybox = Material.Sky(new Color(0.36f, 0.56f, 0.84f), new Color(0.84f, 0.86f, 0.88f), new Color(0.52f, 0.48f, 0.4f));
        RenderSettings.sun = sun;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.55f, 0.58f, 0.64f);
        RenderSettings.ambientEquatorColor = new Color(0.5f, 0.48f, 0.44f);
        RenderSettings.ambientGroundColor = new Color(0.36f, 0.32f, 0.27f);

        var ground = new GameObject("Ground") { tag = "sand", isStatic = true };
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(120f, 120f, 24, 24, new Color(0.74f, 0.65f, 0.48f));
        ground.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "Preview ground");
        var gc = ground.AddComponent<BoxCollider>();
        gc.size = new Vector3(120f, 0.2f, 120f);
        // Half the 0.2 thickness down, so the box's top face lies at y = 0, level with the visible
        // plane and the soldiers' roots.
        gc.center = new Vector3(0f, -0.1f, 0f);
        // cover for the crouching and pillar poses
        Block("Sandbags", new Vector3(2.0f, 0.4f, 1.0f), new Vector3(1.4f, 0.8f, 0.45f), new Color(0.62f, 0.55f, 0.4f));
        // Stands beside the FirePillar soldier, the first of the back row at x = -5.4, z = 5;
        // moving that row means moving this too.
        Block("Pillar", new Vector3(-4.3f, 1.3f, 5.3f), new Vector3(0.6f, 2.6f, 0.6f), new Color(0.7f, 0.66f, 0.58f));

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetPositionAndRotation(new Vector3(0f, 2.0f, -7.4f), Quaternion.Euler(4f, 0f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 500f;

        var showcase = ShowcaseController();
        var schemes = new[] { SoldierScheme.DesertTan, SoldierScheme.Olive, SoldierScheme.Dark };
        var front = new (string clip, float yaw)[]
        {
            (SoldierClips.IdleBreathe, 180f), (SoldierClips.Walk, 120f), (SoldierClips.Run, 90f), (SoldierClips.ScaredRun, 240f),
            (SoldierClips.LookHereThere, 180f), (SoldierClips.CrouchIdle, 160f), (SoldierClips.FireStand, 200f), (SoldierClips.FireKneel, 150f),
        };
        var back = new (string clip, float yaw)[]
        {
            (SoldierClips.FirePillar, 160f), (SoldierClips.HitFront, 180f), (SoldierClips.Alarmed, 200f), (SoldierClips.AlarmedPoint, 160f),
            (SoldierClips.IdleLook, 180f), (SoldierClips.Death, 200f), (SoldierClips.BlastDeath, 140f),
        };
        var driver = new GameObject("Preview driver").AddComponent<SoldierPreviewDriver>();
        // Eight soldiers 1.8 apart starting at -6.3 end at -6.3 + 7 * 1.8 = 6.3, so the row is
        // centred on the camera's x = 0. Adding a clip shifts the balance unless the start moves
        // by 0.9.
        for (int i = 0; i < front.Length; i++)
            driver.shown.Add(Showcase(showcase, schemes[i % 3], front[i].clip, new Vector3(-6.3f + i * 1.8f, 0f, 0f), front[i].yaw));
        // Seven soldiers run from -5.4 to 5.4, which puts each one in a gap of the front row. The
        // uniform index starts one further on, so the first here wears Olive where the first in
        // front wears DesertTan.
        for (int i = 0; i < back.Length; i++)
            driver.shown.Add(Showcase(showcase, schemes[(i + 1) % 3], back[i].clip, new Vector3(-5.4f + i * 1.8f, 0f, 5f), back[i].yaw));

        // the one that goes limp, and the one that bleeds
        var limp = Object.Instantiate(SoldierTemplates.Patrol(SoldierScheme.Dark), new Vector3(5.6f, 0f, 2.6f), Quaternion.Euler(0f, 250f, 0f));
        driver.ragdoll = limp;
        var bleeding = Object.Instantiate(SoldierTemplates.Patrol(SoldierScheme.DesertTan), new Vector3(-5.8f, 0f, 2.6f), Quaternion.Euler(0f, 150f, 0f));
        driver.bleeding = bleeding;
        driver.blood = SoldierTemplates.Blood();

        // the clip-animated soldier with its bar at 60 and its arrow, and a paratrooper coming down
        var clip = Object.Instantiate(SoldierTemplates.ClipSoldier(SoldierScheme.Olive, root =>
        {
            var parts = SoldierParts.Of(root);
            // The bar's controller is added while the template is being set up, because the
            // driver's Start looks it up on the health bar to set the value. The template must
            // have a health bar, or this throws.
            var bar = parts.healthBar!.AddComponent<health_bar_controller>();
            bar.fg_object = parts.healthBarForeground;
        }), new Vector3(7.4f, 0f, 6.2f), Quaternion.Euler(0f, 200f, 0f));
        driver.clipSoldier = clip;
        var para = Object.Instantiate(SoldierTemplates.Paratrooper(SoldierScheme.DesertTan), new Vector3(1.5f, 3.4f, 9f), Quaternion.Euler(0f, 180f, 0f));
        driver.paratrooper = para;
    }

    /// <summary>
    /// The clip name doubles as the state name to play, so it has to be one that ShowcaseController
    /// added from SoldierClips.All.
    /// </summary>
    private static GameObject Showcase(AnimatorController controller, SoldierScheme scheme, string clip, Vector3 at, float yaw)
    {
        var go = SoldierTemplates.Animated("soldier_" + clip, scheme, controller);
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        go.GetComponent<Animator>()!.Play(clip);
        return go;
    }

    /// <summary>
    /// The position is the box's centre, so a block rests on the ground only when its y is half its
    /// height, as with the pillar's 1.3 for a height of 2.6.
    /// </summary>
    private static void Block(string name, Vector3 at, Vector3 size, Color color)
    {
        var go = new GameObject(name) { isStatic = true, tag = "blocker" };
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(size, new BoxFaceColors(color, color * 1.1f, color * 0.7f));
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, name);
        go.AddComponent<BoxCollider>().size = size;
    }
}

/// <summary>Runs the soldier preview: the ragdoll drop, the blood bursts, the health bar and the clip soldier's loop.</summary>
public sealed class SoldierPreviewDriver : Behaviour
{
    public readonly List<GameObject> shown = new();
    public GameObject? ragdoll;
    public GameObject? bleeding;
    public GameObject? clipSoldier;
    public GameObject? paratrooper;
    public Template? blood;
    /// <summary>
    /// In seconds of Time.time, not counted from when the driver started.
    /// </summary>
    public float ragdollAt = 0.5f;
    /// <summary>
    /// Latches once the ragdoll is released, so the push is given a single time.
    /// </summary>
    private bool _dropped;
    private float _nextBlood = 0.3f;
    private readonly List<Rigidbody> _bodies = new();

    protected override void Start()
    {
        // Two tests: the reference must be non-null, and the object's own conversion to bool must
        // be true. The same pair guards the other objects here and in Update, so a missing one
        // skips just its own effect.
        if (clipSoldier is not null && clipSoldier)
        {
            var parts = SoldierParts.Of(clipSoldier);
            parts.healthBar?.GetComponent<health_bar_controller>()?.change_health(60);
            parts.arrow?.SetActive(true);
            // Update looks for this same index when it restarts the clip; change both together.
            parts.animation?.Play(SoldierTemplates.ClipSoldierAnimations[5]);
        }
        if (paratrooper is not null && paratrooper)
            SoldierParts.Of(paratrooper).animation?.Play(SoldierTemplates.ClipSoldierAnimations[7]);
        if (bleeding is not null && bleeding)
            SoldierParts.Of(bleeding).animator?.Play(SoldierControllers.HitState);
    }

    protected override void Update()
    {
        if (!_dropped && Time.time >= ragdollAt && ragdoll is not null && ragdoll)
        {
            _dropped = true;
            var animator = ragdoll.GetComponent<Animator>();
            // The animator goes off before the bodies are freed, otherwise it would go on posing
            // the bones against the physics.
            if (animator is not null) animator.enabled = false;
            ragdoll.GetComponentsInChildren(false, _bodies);
            foreach (var rb in _bodies) rb.isKinematic = false;
            var chest = SoldierRig.Find(ragdoll, SoldierRig.Bone.Chest)?.GetComponent<Rigidbody>();
            // Pushed after the bodies stop being kinematic, since a kinematic body ignores forces.
            // VelocityChange disregards mass: the chest gets 3 units per second backwards,
            // whatever it weighs.
            chest?.AddForce(ragdoll.transform.forward * -3f, ForceMode.VelocityChange);
        }
        if (Time.time >= _nextBlood && blood is not null && bleeding is not null && bleeding)
        {
            // Counted from the current time rather than from the due time, so a long frame yields
            // one burst and no backlog: due at 0.3 but reached at 0.35, the next comes at 0.95.
            _nextBlood = Time.time + 0.6f;
            var at = SoldierParts.Of(bleeding).bloodPoint;
            Instantiate(blood, at is not null ? at.position : bleeding.transform.position + Vector3.up * 1.3f, Quaternion.identity);
        }
        if (clipSoldier is not null && clipSoldier)
        {
            var anim = clipSoldier.GetComponent<Animation>();
            string fire = SoldierTemplates.ClipSoldierAnimations[5];
            // Starts the clip again whenever it is found not playing; the 0.01 s fade makes the
            // restart practically a cut.
            if (anim is not null && !anim.IsPlaying(fire)) anim.CrossFade(fire, 0.01f);
        }
        // Sinks 1.2 units per second, so from 3.4 it lands after about 2.8 s. The height is tested
        // before the step, so it can end below zero by up to one frame's fall.
        if (paratrooper is not null && paratrooper && paratrooper.transform.position.y > 0f)
            paratrooper.transform.position += Vector3.down * (1.2f * Time.deltaTime);
    }
}
