using System;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Soldiers;

/// <summary>
/// The soldier templates. Each returns a root tagged "enemy_soldier" carrying the model, its hit
/// colliders ("head" on the head bone, "body" on the trunk and limbs) and, for the animator soldiers,
/// an <see cref="Animator"/> on the root with the kind's controller and the kinematic ragdoll bodies.
/// The game's behaviours are left to <c>addBehaviours</c>, called last with the root while the
/// template builds (so their designer values are set before they wake); <see cref="SoldierParts"/>
/// finds the named parts to wire them to.
/// </summary>
public static class SoldierTemplates
{
    public const string SoldierTag = "enemy_soldier";
    public const string HealthBarName = "HealthBar";
    public const string HealthBarForegroundName = "Foreground";
    public const string ParachuteName = "Parachute";
    public const string ArrowName = "Arrow";
    public const string BloodPointName = "BloodPoint";

    /// <summary>Clip names of the clip-animated soldier by index: 4 death, 5 firing loop, 6 blast death, 7 opening.</summary>
    public static readonly string[] ClipSoldierAnimations =
    {
        "idle", "walk", "run", "hit", "death", "fire", "blast_death", "opening",
    };

    private static readonly string[] ClipSoldierSources =
    {
        SoldierClips.IdleBreathe, SoldierClips.Walk, SoldierClips.Run, SoldierClips.HitFront,
        SoldierClips.Death, SoldierClips.FireOnce, SoldierClips.BlastDeath, SoldierClips.Opening,
    };

    private static readonly Lazy<AnimationClip[]> ClipSoldierClips = new(() =>
    {
        var clips = new AnimationClip[ClipSoldierSources.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = SoldierClips.Make(ClipSoldierSources[i], WrapMode.Once);
            clips[i].name = ClipSoldierAnimations[i];
        }
        return clips;
    });

    /// <summary>The navigation-agent soldier that wanders and later fires from cover (root also carries a <see cref="NavMeshAgent"/>).</summary>
    public static Template Wanderer(SoldierScheme scheme = SoldierScheme.DesertTan, Action<GameObject>? addBehaviours = null)
        => new("soldier_wanderer", () =>
        {
            var root = Animated("soldier_wanderer", scheme, SoldierControllers.Wanderer());
            var agent = root.AddComponent<NavMeshAgent>();
            agent.speed = 3.5f;
            agent.radius = 0.4f;
            agent.stoppingDistance = 0.2f;
            return Finish(root, addBehaviours);
        });

    /// <summary>The route walker that reacts, then runs to its attack position and fires in bursts.</summary>
    public static Template Patrol(SoldierScheme scheme = SoldierScheme.Olive, Action<GameObject>? addBehaviours = null)
        => new("soldier_patrol", () => Finish(Animated("soldier_patrol", scheme, SoldierControllers.Patrol()), addBehaviours));

    /// <summary>A soldier that fires from where it is placed (towers, islands).</summary>
    public static Template Posted(SoldierScheme scheme = SoldierScheme.Dark, Action<GameObject>? addBehaviours = null)
        => new("soldier_posted", () => Finish(Animated("soldier_posted", scheme, SoldierControllers.Posted()), addBehaviours));

    /// <summary>
    /// A soldier dropped from a vehicle: the posted soldier with a parachute over it and a rigid body on
    /// its root (kinematic until its drop switches it to falling) standing on a flat box under the boots
    /// (the box takes no part against the soldier's own legs).
    /// </summary>
    public static Template DroppedParatrooper(SoldierScheme scheme = SoldierScheme.Olive, Action<GameObject>? addBehaviours = null)
        => new("soldier_dropped", () =>
        {
            var root = Animated("soldier_dropped", scheme, SoldierControllers.Posted());
            AddParachute(root.transform);
            AddRootBody(root);
            var feet = root.AddComponent<BoxCollider>();
            feet.size = new Vector3(0.5f, 0.12f, 0.5f);
            feet.center = new Vector3(0f, 0.06f, 0f);
            foreach (var leg in new[] { SoldierRig.Bone.LowerLegL, SoldierRig.Bone.LowerLegR, SoldierRig.Bone.UpperLegL, SoldierRig.Bone.UpperLegR })
            {
                var c = SoldierRig.Find(root, leg)?.GetComponent<Collider>();
                if (c is not null) Physics.IgnoreCollision(feet, c);
            }
            return Finish(root, addBehaviours);
        });

    /// <summary>
    /// The clip-animated soldier: the model with a clip player (clips in <see cref="ClipSoldierAnimations"/>,
    /// the opening clip by default), a kinematic rigid body on the root with the hit colliders and a
    /// trigger round the figure, a health bar over the head, a hidden pointer arrow and the blood point.
    /// </summary>
    public static Template ClipSoldier(SoldierScheme scheme = SoldierScheme.DesertTan, Action<GameObject>? addBehaviours = null)
        => new("soldier_clip", () => Finish(ClipAnimated("soldier_clip", scheme, parachute: false), addBehaviours));

    /// <summary>The clip-animated soldier under a parachute (canopy and lines, hidden as one object on landing).</summary>
    public static Template Paratrooper(SoldierScheme scheme = SoldierScheme.Olive, Action<GameObject>? addBehaviours = null)
        => new("soldier_paratrooper", () => Finish(ClipAnimated("soldier_paratrooper", scheme, parachute: true), addBehaviours));

    /// <summary>A burst of blood where a soldier is hit: dark red drops thrown out and falling, and a short red mist.</summary>
    public static Template Blood() => new("blood", SoldierEffects.BuildBlood) { Recycles = true };

    // ---- building ----

    /// <summary>The animator soldier without its behaviours: model, ragdoll, animator with the controller.</summary>
    public static GameObject Animated(string name, SoldierScheme scheme, AnimatorController controller)
    {
        var root = SoldierModel.Build(name, scheme, ragdoll: true);
        root.tag = SoldierTag;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        AddBloodPoint(root.transform);
        return root;
    }

    /// <summary>The clip-animated soldier without its behaviour.</summary>
    public static GameObject ClipAnimated(string name, SoldierScheme scheme, bool parachute)
    {
        var root = SoldierModel.Build(name, scheme, ragdoll: false);
        root.tag = SoldierTag;
        var anim = root.AddComponent<Animation>();
        var clips = ClipSoldierClips.Value;
        for (int i = 0; i < clips.Length; i++) anim.AddClip(clips[i], ClipSoldierAnimations[i]);
        anim.clip = clips[7];
        anim.playAutomatically = true;
        AddRootBody(root);
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.45f;
        trigger.height = 1.9f;
        trigger.center = new Vector3(0f, 0.95f, 0f);
        AddHealthBar(root.transform);
        AddArrow(root.transform);
        AddBloodPoint(root.transform);
        if (parachute) AddParachute(root.transform);
        return root;
    }

    private static GameObject Finish(GameObject root, Action<GameObject>? addBehaviours)
    {
        if (addBehaviours is null) return root;
        try
        {
            addBehaviours(root);
        }
        catch (Exception e)
        {
            Debug.LogError($"SoldierTemplates: setting up the behaviours of '{root.name}' failed: {e.Message}");
        }
        return root;
    }

    private static void AddRootBody(GameObject root)
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 80f;
        rb.angularDrag = 1f;
        rb.drag = 0.1f;
    }

    private static void AddBloodPoint(Transform root)
    {
        var p = new GameObject(BloodPointName);
        p.transform.SetParent(root, false);
        p.transform.localPosition = new Vector3(0f, 1.35f, 0.1f);
    }

    private static readonly Lazy<Material> BarMaterial = new(() => new Material(Color.white, "Health bar") { lit = false, doubleSided = true, ignoreFog = true });

    /// <summary>A bar over the head, turned to the camera: a dark back and a green front 3 local units wide.</summary>
    private static void AddHealthBar(Transform root)
    {
        var bar = new GameObject(HealthBarName);
        bar.transform.SetParent(root, false);
        bar.transform.localPosition = new Vector3(0f, 2.25f, 0f);
        bar.transform.localScale = new Vector3(0.22f, 0.22f, 0.22f);
        bar.AddComponent<SoldierBillboard>();
        var back = new MeshBuilder();
        back.AddFacingQuad(Vector3.zero, Vector3.back, Vector3.up, 3.24f, 0.46f, new Color(0.08f, 0.05f, 0.05f));
        bar.AddComponent<MeshFilter>().sharedMesh = back.ToMesh("Health bar back");
        var br = bar.AddComponent<MeshRenderer>();
        br.sharedMaterial = BarMaterial.Value;
        br.shadowCastingMode = ShadowCastingMode.Off;

        var fg = new GameObject(HealthBarForegroundName);
        fg.transform.SetParent(bar.transform, false);
        var front = new MeshBuilder();
        front.AddFacingQuad(new Vector3(0f, 0f, -0.03f), Vector3.back, Vector3.up, 3f, 0.3f, new Color(0.2f, 0.85f, 0.2f));
        fg.AddComponent<MeshFilter>().sharedMesh = front.ToMesh("Health bar front");
        var fr = fg.AddComponent<MeshRenderer>();
        fr.sharedMaterial = BarMaterial.Value;
        fr.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>A red arrow bobbing over the head, pointing down at the soldier; hidden until the game shows it.</summary>
    private static void AddArrow(Transform root)
    {
        var arrow = new GameObject(ArrowName);
        arrow.transform.SetParent(root, false);
        arrow.transform.localPosition = new Vector3(0f, 2.9f, 0f);
        var b = new MeshBuilder();
        var red = new Color(0.95f, 0.15f, 0.1f);
        b.PushPlacement(Vector3.zero, Quaternion.Euler(180f, 0f, 0f));
        b.AddCone(Vector3.zero, 0.22f, 0.35f, red, 4);
        b.PopPlacement();
        b.AddBox(new Vector3(0f, 0.25f, 0f), new Vector3(0.12f, 0.5f, 0.12f), red);
        arrow.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Soldier arrow");
        var r = arrow.AddComponent<MeshRenderer>();
        r.sharedMaterial = BarMaterial.Value;
        r.shadowCastingMode = ShadowCastingMode.Off;
        arrow.AddComponent<SoldierBillboard>().bob = 0.15f;
        arrow.SetActive(false);
    }

    private static readonly Lazy<Mesh> ParachuteMesh = new(MakeParachuteMesh);
    private static readonly Lazy<Material> ParachuteMaterial = new(() => new Material(Color.white, "Parachute") { doubleSided = true });

    /// <summary>The canopy, its rigging lines to the shoulders and the harness, as one object that can be hidden.</summary>
    private static void AddParachute(Transform root)
    {
        var p = new GameObject(ParachuteName);
        p.transform.SetParent(root, false);
        p.AddComponent<MeshFilter>().sharedMesh = ParachuteMesh.Value;
        p.AddComponent<MeshRenderer>().sharedMaterial = ParachuteMaterial.Value;
    }

    private static Mesh MakeParachuteMesh()
    {
        var b = new MeshBuilder();
        var panelA = new Color(0.42f, 0.46f, 0.3f);
        var panelB = new Color(0.78f, 0.76f, 0.66f);
        var line = new Color(0.2f, 0.2f, 0.18f);
        const int panels = 12;
        const float radius = 2.6f, top = 6.2f, rim = 5.0f;
        var apex = new Vector3(0f, top, 0f);
        var ringMid = new Vector3[panels];
        var ringRim = new Vector3[panels];
        for (int i = 0; i < panels; i++)
        {
            float a = MathF.PI * 2f * i / panels;
            ringMid[i] = new Vector3(MathF.Cos(a) * radius * 0.62f, top - 0.35f, MathF.Sin(a) * radius * 0.62f);
            ringRim[i] = new Vector3(MathF.Cos(a) * radius, rim, MathF.Sin(a) * radius);
        }
        for (int i = 0; i < panels; i++)
        {
            int j = (i + 1) % panels;
            var c = i % 2 == 0 ? panelA : panelB;
            b.AddTriangle(apex, ringMid[j], ringMid[i], c);
            b.AddQuad(ringMid[i], ringMid[j], ringRim[j], ringRim[i], c);
        }
        // lines from every other rim point to the shoulders, and the risers
        var shoulderL = new Vector3(-0.18f, 1.6f, 0f);
        var shoulderR = new Vector3(0.18f, 1.6f, 0f);
        for (int i = 0; i < panels; i += 2)
        {
            var to = ringRim[i].x < 0f ? shoulderL : shoulderR;
            b.AddCylinder(ringRim[i], to + new Vector3(0f, 0.5f, 0f), 0.012f, line, 3, false);
        }
        b.AddCylinder(shoulderL, shoulderL + new Vector3(0f, 0.5f, 0f), 0.02f, line, 4, false);
        b.AddCylinder(shoulderR, shoulderR + new Vector3(0f, 0.5f, 0f), 0.02f, line, 4, false);
        b.AddBox(new Vector3(0f, 1.45f, -0.17f), new Vector3(0.3f, 0.34f, 0.1f), new Color(0.25f, 0.27f, 0.2f));   // pack
        return b.ToMesh("Parachute");
    }
}

/// <summary>The named parts of a built soldier that the game's behaviours are wired to.</summary>
public readonly struct SoldierParts
{
    public readonly GameObject root;
    public readonly Animator? animator;
    public readonly Animation? animation;
    /// <summary>Where bullets leave the rifle.</summary>
    public readonly Transform? firePoint;
    /// <summary>The muzzle-flash object (hidden; shown briefly at each shot).</summary>
    public readonly GameObject? muzzleFlash;
    public readonly Transform? bloodPoint;
    public readonly GameObject? healthBar;
    /// <summary>The health bar's foreground (3 local units wide, scaled along x).</summary>
    public readonly GameObject? healthBarForeground;
    public readonly GameObject? parachute;
    public readonly GameObject? arrow;

    private SoldierParts(GameObject root)
    {
        this.root = root;
        animator = root.GetComponent<Animator>();
        animation = root.GetComponent<Animation>();
        var rifle = SoldierRig.Find(root, SoldierRig.Bone.HandR)?.Find(SoldierModel.RifleName);
        var muzzle = rifle?.Find(SoldierModel.MuzzleName);
        firePoint = muzzle?.Find(SoldierModel.FirePointName);
        muzzleFlash = muzzle?.Find(SoldierModel.MuzzleFlashName)?.gameObject;
        bloodPoint = root.transform.Find(SoldierTemplates.BloodPointName);
        var bar = root.transform.Find(SoldierTemplates.HealthBarName);
        healthBar = bar?.gameObject;
        healthBarForeground = bar?.Find(SoldierTemplates.HealthBarForegroundName)?.gameObject;
        parachute = root.transform.Find(SoldierTemplates.ParachuteName)?.gameObject;
        arrow = root.transform.Find(SoldierTemplates.ArrowName)?.gameObject;
    }

    /// <summary>The parts of a soldier built by <see cref="SoldierTemplates"/> (parts a kind lacks are null).</summary>
    public static SoldierParts Of(GameObject root) => new(root);
}

/// <summary>The soldiers' own effects.</summary>
internal static class SoldierEffects
{
    public const float BloodLife = 1.5f;

    private static readonly Lazy<Material> DropMat = new(() =>
        new Material(Color.white, "Blood drops") { mainTexture = Effects.EffectTextures.RoundGlow, transparent = true, lit = false });
    private static readonly Lazy<Material> MistMat = new(() =>
        new Material(Color.white, "Blood mist") { mainTexture = Effects.EffectTextures.SoftPuff, transparent = true, lit = false });

    public static GameObject BuildBlood()
    {
        var go = new GameObject("blood");
        var drops = Effects.EffectTemplates.BurstEmitter(go.transform, "drops", DropMat.Value, 26);
        drops.main.startLifetime = new MinMax(0.45f, 0.9f);
        drops.main.startSpeed = new MinMax(1.5f, 4.5f);
        drops.main.startSize = new MinMax(0.05f, 0.13f);
        drops.main.gravityModifier = 1.1f;
        drops.main.startColor = new MinMaxColor(new Color(0.55f, 0.02f, 0.02f, 1f), new Color(0.8f, 0.06f, 0.04f, 1f));
        drops.shape.shapeType = ParticleSystemShapeType.Sphere;
        drops.shape.radius = 0.08f;

        var mist = Effects.EffectTemplates.BurstEmitter(go.transform, "mist", MistMat.Value, 6);
        mist.main.startLifetime = new MinMax(0.4f, 0.7f);
        mist.main.startSpeed = new MinMax(0.3f, 1.0f);
        mist.main.startSize = new MinMax(0.3f, 0.55f);
        mist.main.drag = 2f;
        mist.main.startColor = new MinMaxColor(new Color(0.6f, 0.03f, 0.03f, 0.7f), new Color(0.75f, 0.08f, 0.06f, 0.55f));
        mist.shape.shapeType = ParticleSystemShapeType.Sphere;
        mist.shape.radius = 0.1f;
        mist.colorOverLifetime.enabled = true;
        mist.colorOverLifetime.startColor = Color.white;
        mist.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);
        mist.sizeOverLifetime.enabled = true;
        mist.sizeOverLifetime.startSize = 0.6f;
        mist.sizeOverLifetime.endSize = 1.8f;
        Object.Destroy(go, BloodLife);
        return go;
    }
}
