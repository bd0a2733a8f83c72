/*
 * Builds two animated exhibits from code: a figure of boxes driven by a state machine, and a
 * beacon driven by one looping clip. Build assembles the figure's bones from the Skeleton table,
 * then gives its root an Animator with the controller from SoldierController and a
 * SandboxAnimationDirector. From then on the two share only the "mode" integer: the director
 * writes it on a timer and the controller's transitions answer it. Clips find bones by their path
 * below the animated root, so object names, path constants and Skeleton have to agree.
 */
using Ridgeline.Platform;

namespace Ridgeline.Content.Sandbox;

/// <summary>
/// The sandbox corner that shows animation at work: a soldier of a dozen bones on a plinth, driven by
/// an animator that a small director moves from idle to walking in place, waving and crouching every
/// few seconds (any-state transitions on an integer, cross-faded), and beside it a signal beacon whose
/// head a clip player spins.
/// </summary>
public static class SandboxAnimation
{
    public const string SoldierName = "Animated Soldier";
    public const string BeaconName = "Signal Beacon";
    public static readonly Vector3 SoldierPosition = new(0f, 0f, 10f);
    public static readonly Vector3 BeaconPosition = new(4.5f, 0f, 10f);

    /// <summary>The states in the order the director shows them (values of the "mode" parameter).</summary>
    public static readonly string[] StateNames = { "idle", "walk", "wave", "crouch" };

    // bone path, parent path, local position of the joint
    private static readonly (string name, string parent, Vector3 joint)[] Skeleton =
    {
        ("Pelvis", "", new Vector3(0f, 0.95f, 0f)),
        ("Spine", "Pelvis", new Vector3(0f, 0.12f, 0f)),
        ("Chest", "Pelvis/Spine", new Vector3(0f, 0.24f, 0f)),
        ("Head", "Pelvis/Spine/Chest", new Vector3(0f, 0.3f, 0f)),
        ("ArmL", "Pelvis/Spine/Chest", new Vector3(-0.26f, 0.24f, 0f)),
        ("ForearmL", "Pelvis/Spine/Chest/ArmL", new Vector3(0f, -0.31f, 0f)),
        ("ArmR", "Pelvis/Spine/Chest", new Vector3(0.26f, 0.24f, 0f)),
        ("ForearmR", "Pelvis/Spine/Chest/ArmR", new Vector3(0f, -0.31f, 0f)),
        ("LegL", "Pelvis", new Vector3(-0.1f, -0.02f, 0f)),
        ("ShinL", "Pelvis/LegL", new Vector3(0f, -0.44f, 0f)),
        ("LegR", "Pelvis", new Vector3(0.1f, -0.02f, 0f)),
        ("ShinR", "Pelvis/LegR", new Vector3(0f, -0.44f, 0f)),
    };

    /// <summary>
    /// Each path equals the parent and name of a Skeleton row joined by a slash. The clips use
    /// these as keys, so after renaming or moving a bone in the table, change its path and those of
    /// its descendants here too.
    /// </summary>
    private const string Pelvis = "Pelvis";
    private const string Spine = "Pelvis/Spine";
    private const string Chest = "Pelvis/Spine/Chest";
    private const string Head = "Pelvis/Spine/Chest/Head";
    private const string ArmL = "Pelvis/Spine/Chest/ArmL";
    private const string ForearmL = "Pelvis/Spine/Chest/ArmL/ForearmL";
    private const string ArmR = "Pelvis/Spine/Chest/ArmR";
    private const string ForearmR = "Pelvis/Spine/Chest/ArmR/ForearmR";
    private const string LegL = "Pelvis/LegL";
    private const string ShinL = "Pelvis/LegL/ShinL";
    private const string LegR = "Pelvis/LegR";
    private const string ShinR = "Pelvis/LegR/ShinR";

    private static readonly Color Uniform = new(0.33f, 0.38f, 0.22f);
    private static readonly Color Trousers = new(0.27f, 0.30f, 0.19f);
    private static readonly Color Webbing = new(0.22f, 0.2f, 0.14f);
    private static readonly Color Skin = new(0.82f, 0.64f, 0.5f);
    private static readonly Color Helmet = new(0.24f, 0.28f, 0.16f);
    private static readonly Color Boots = new(0.16f, 0.12f, 0.09f);

    public static void Build()
    {
        var plinth = new GameObject("Animation Plinth") { isStatic = true };
        plinth.transform.position = SoldierPosition;
        plinth.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(3.4f, 0.2f, 3.4f), new BoxFaceColors(new Color(0.5f, 0.48f, 0.44f), new Color(0.62f, 0.6f, 0.55f), new Color(0.4f, 0.38f, 0.35f)))
            .ToMesh("Plinth");
        plinth.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "Plinth");

        var soldier = BuildSoldier();
        // The plinth's box is centred at 0.1 and 0.2 high, so its top lies at 0.2. The soles are
        // at height zero of the soldier's root: 0.95 for the pelvis, less 0.02 and 0.44 down to
        // the knee, less 0.49 to the bottom of the boot. Scaling works about that root and so
        // leaves the feet on the plinth.
        soldier.transform.position = SoldierPosition + new Vector3(0f, 0.2f, 0f);
        soldier.transform.rotation = Quaternion.Euler(0f, 180f, 0f);   // facing the camera
        soldier.transform.localScale = new Vector3(2f, 2f, 2f);
        var animator = soldier.AddComponent<Animator>();
        animator.runtimeAnimatorController = SoldierController();
        var director = soldier.AddComponent<SandboxAnimationDirector>();
        director.animator = animator;

        BuildBeacon();
    }

    // ---- the soldier ----

    private static GameObject BuildSoldier()
    {
        var root = new GameObject(SoldierName);
        var material = Material.Lit(Color.white, "Soldier");
        foreach (var (name, parent, joint) in Skeleton)
        {
            var bone = new GameObject(name);
            // An empty parent stands for the root. Any other is looked up among the bones made so
            // far, which is why Skeleton must list a parent before its children.
            var p = parent.Length == 0 ? root.transform : root.transform.Find(parent)!;
            bone.transform.SetParent(p, false);
            bone.transform.localPosition = joint;
            bone.AddComponent<MeshFilter>().sharedMesh = BoneMesh(name);
            bone.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        return root;
    }

    /// <summary>Boxes hanging from (or standing on) each joint.</summary>
    private static Mesh BoneMesh(string bone)
    {
        // Positions are measured from the bone's own joint, about which it turns. Left and right
        // limbs share a case because their boxes are centred on x = 0. A name without a case gives
        // a mesh with no boxes.
        var b = new MeshBuilder();
        switch (bone)
        {
            case "Pelvis":
                b.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(0.34f, 0.18f, 0.2f), Trousers);
                b.AddBox(new Vector3(0f, 0.12f, 0f), new Vector3(0.35f, 0.05f, 0.21f), Webbing);
                break;
            case "Spine":
                b.AddBox(new Vector3(0f, 0.12f, 0f), new Vector3(0.32f, 0.24f, 0.18f), Uniform);
                break;
            case "Chest":
                b.AddBox(new Vector3(0f, 0.14f, 0f), new Vector3(0.42f, 0.28f, 0.23f), Uniform);
                b.AddBox(new Vector3(0f, 0.1f, 0.12f), new Vector3(0.3f, 0.14f, 0.04f), Webbing);   // ammo pouches
                break;
            case "Head":
                b.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(0.1f, 0.08f, 0.1f), Skin);
                b.AddBox(new Vector3(0f, 0.15f, 0.01f), new Vector3(0.2f, 0.2f, 0.21f), Skin);
                b.AddBox(new Vector3(0f, 0.27f, 0f), new Vector3(0.26f, 0.08f, 0.28f), Helmet);
                break;
            case "ArmL":
            case "ArmR":
                // Reaches from 0.01 above the shoulder joint to 0.31 below it, where Skeleton puts
                // the elbow; change one and the other must follow.
                b.AddBox(new Vector3(0f, -0.15f, 0f), new Vector3(0.12f, 0.32f, 0.13f), Uniform);
                break;
            case "ForearmL":
            case "ForearmR":
                b.AddBox(new Vector3(0f, -0.13f, 0f), new Vector3(0.1f, 0.27f, 0.11f), Uniform);
                b.AddBox(new Vector3(0f, -0.31f, 0.01f), new Vector3(0.08f, 0.09f, 0.09f), Skin);
                break;
            case "LegL":
            case "LegR":
                b.AddBox(new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.44f, 0.17f), Trousers);
                break;
            case "ShinL":
            case "ShinR":
                b.AddBox(new Vector3(0f, -0.19f, 0f), new Vector3(0.13f, 0.38f, 0.14f), Trousers);
                b.AddBox(new Vector3(0f, -0.44f, 0.04f), new Vector3(0.14f, 0.1f, 0.25f), Boots);
                break;
        }
        return b.ToMesh(bone);
    }

    /// <summary>Idle, walking in place, waving and crouching; any state reaches each by the "mode" integer.</summary>
    public static AnimatorController SoldierController()
    {
        var c = new AnimatorController("Sandbox Soldier");
        c.AddInt("mode");
        var idle = c.AddState("idle", IdleClip()).WithTag("calm");
        var walk = c.AddState("walk", WalkClip()).WithTag("moving");
        var wave = c.AddState("wave", WaveClip()).WithTag("gesture");
        var crouch = c.AddState("crouch", CrouchClip()).WithTag("low");
        // A state's index here is the "mode" value that selects it, from 0 for idle to 3 for
        // crouch. Keep the order equal to StateNames and to the numbers in the director's
        // sequence.
        var states = new[] { idle, walk, wave, crouch };
        // The integer keeps its value after a change, so the condition for the current state stays
        // true; NoSelf stops that state from being entered again. For i = 2 the rule reads: from
        // any state but wave, when mode is 2, fade to wave.
        for (int i = 0; i < states.Length; i++)
            c.AddAnyStateTransition(states[i], 0.35f).EqualTo("mode", i).NoSelf();
        return c;
    }

    /// <summary>
    /// A two-second loop. In this and the other looping clips each bone's last key repeats its
    /// first, so the pose does not jump when the clip starts over.
    /// </summary>
    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("idle", WrapMode.Loop);
        clip.AddRotationKeys(Chest, (0f, new Vector3(0, 0, 0)), (1f, new Vector3(-3, 0, 0)), (2f, new Vector3(0, 0, 0)));
        clip.AddRotationKeys(Head, (0f, new Vector3(0, -8, 0)), (1f, new Vector3(2, 8, 0)), (2f, new Vector3(0, -8, 0)));
        clip.AddRotationKeys(ArmL, (0f, new Vector3(0, 0, -4)), (1f, new Vector3(0, 0, -7)), (2f, new Vector3(0, 0, -4)));
        clip.AddRotationKeys(ArmR, (0f, new Vector3(0, 0, 4)), (1f, new Vector3(0, 0, 7)), (2f, new Vector3(0, 0, 4)));
        clip.AddRotationKeys(ForearmL, (0f, new Vector3(-10, 0, 0)), (2f, new Vector3(-10, 0, 0)));
        clip.AddRotationKeys(ForearmR, (0f, new Vector3(-10, 0, 0)), (2f, new Vector3(-10, 0, 0)));
        return clip;
    }

    private static AnimationClip WalkClip()
    {
        // negative x swings a hanging limb forward, positive backward
        var clip = new AnimationClip("walk", WrapMode.Loop);
        clip.AddRotationKeys(LegL, (0f, new Vector3(-28, 0, 0)), (0.5f, new Vector3(22, 0, 0)), (1f, new Vector3(-28, 0, 0)));
        clip.AddRotationKeys(LegR, (0f, new Vector3(22, 0, 0)), (0.5f, new Vector3(-28, 0, 0)), (1f, new Vector3(22, 0, 0)));
        // The knee bends most, 50°, just after the leg has turned from its rearmost point at 0.5
        // s, which lifts the foot as the leg comes forward.
        clip.AddRotationKeys(ShinL, (0f, new Vector3(10, 0, 0)), (0.25f, new Vector3(5, 0, 0)), (0.6f, new Vector3(50, 0, 0)), (1f, new Vector3(10, 0, 0)));
        // The right knee peaks half a cycle after the left: 0.6 + 0.5 = 1.1, which wraps round to
        // 0.1.
        clip.AddRotationKeys(ShinR, (0f, new Vector3(5, 0, 0)), (0.1f, new Vector3(50, 0, 0)), (0.5f, new Vector3(10, 0, 0)), (0.75f, new Vector3(5, 0, 0)), (1f, new Vector3(5, 0, 0)));
        // Each arm swings against the leg on its own side: at 0 s the left arm is back and the
        // left leg forward. The constant 4° of z keeps the arms a little away from the body.
        clip.AddRotationKeys(ArmL, (0f, new Vector3(22, 0, -4)), (0.5f, new Vector3(-22, 0, -4)), (1f, new Vector3(22, 0, -4)));
        clip.AddRotationKeys(ArmR, (0f, new Vector3(-22, 0, 4)), (0.5f, new Vector3(22, 0, 4)), (1f, new Vector3(-22, 0, 4)));
        clip.AddRotationKeys(ForearmL, (0f, new Vector3(-25, 0, 0)), (1f, new Vector3(-25, 0, 0)));
        clip.AddRotationKeys(ForearmR, (0f, new Vector3(-25, 0, 0)), (1f, new Vector3(-25, 0, 0)));
        clip.AddRotationKeys(Spine, (0f, new Vector3(4, 5, 0)), (0.5f, new Vector3(4, -5, 0)), (1f, new Vector3(4, 5, 0)));
        // Position keys replace the joint's local position rather than adding to it, so they lie
        // around the rest height of 0.95. The body is lowest when the legs are furthest apart, at
        // 0 and 0.5 s, and highest as they pass each other.
        clip.AddPositionKeys(Pelvis, KeyInterpolation.Smooth,
            (0f, new Vector3(0f, 0.93f, 0f)), (0.25f, new Vector3(0f, 0.97f, 0f)), (0.5f, new Vector3(0f, 0.93f, 0f)),
            (0.75f, new Vector3(0f, 0.97f, 0f)), (1f, new Vector3(0f, 0.93f, 0f)));
        return clip;
    }

    private static AnimationClip WaveClip()
    {
        // positive z lifts the right arm out to the side and up
        var clip = new AnimationClip("wave", WrapMode.Loop);
        // A hanging arm is at 0° and a level one at 90°, so 150° leaves it 30° short of straight
        // up.
        clip.AddRotationKeys(ArmR, (0f, new Vector3(0, 0, 150)), (1f, new Vector3(0, 0, 150)));
        // The forearm's angle adds to the upper arm's, so it sweeps between 150 + 30 = 180° and
        // 150 - 10 = 140°, twice a second.
        clip.AddRotationKeys(ForearmR, (0f, new Vector3(0, 0, 30)), (0.25f, new Vector3(0, 0, -10)), (0.5f, new Vector3(0, 0, 30)), (0.75f, new Vector3(0, 0, -10)), (1f, new Vector3(0, 0, 30)));
        clip.AddRotationKeys(Head, (0f, new Vector3(-6, 0, 4)), (1f, new Vector3(-6, 0, 4)));
        clip.AddRotationKeys(ArmL, (0f, new Vector3(0, 0, -5)), (1f, new Vector3(0, 0, -5)));
        clip.AddRotationKeys(Spine, (0f, new Vector3(0, 0, -4)), (0.5f, new Vector3(0, 0, -6)), (1f, new Vector3(0, 0, -4)));
        return clip;
    }

    private static AnimationClip CrouchClip()
    {
        // plays once and holds: down on the right knee, left foot planted ahead, leaning in, rifle-ready arms
        var clip = new AnimationClip("crouch");
        // The drop to 0.53 is matched to the leg angles. The right hip is then at 0.51, and the
        // thigh, 0.44 long and 10° off vertical, puts the knee about 0.08 above the ground,
        // roughly half the thickness of the shin lying there. Altering the height or the angles
        // alone lifts the knee or sinks it.
        clip.AddPositionKeys(Pelvis, KeyInterpolation.Smooth, (0f, new Vector3(0f, 0.95f, 0f)), (0.6f, new Vector3(0f, 0.53f, 0f)));
        clip.AddRotationKeys(LegL, (0f, Vector3.zero), (0.6f, new Vector3(-85, 0, -4)));
        // Cancels the thigh's -85°, so the left shin stands upright over a flat foot.
        clip.AddRotationKeys(ShinL, (0f, Vector3.zero), (0.6f, new Vector3(85, 0, 0)));
        clip.AddRotationKeys(LegR, (0f, Vector3.zero), (0.6f, new Vector3(10, 0, 4)));
        clip.AddRotationKeys(ShinR, (0f, Vector3.zero), (0.6f, new Vector3(80, 0, 0)));
        clip.AddRotationKeys(Spine, (0f, Vector3.zero), (0.6f, new Vector3(15, 0, 0)));
        clip.AddRotationKeys(Head, (0f, Vector3.zero), (0.6f, new Vector3(-12, 0, 0)));
        clip.AddRotationKeys(ArmL, (0f, Vector3.zero), (0.6f, new Vector3(-50, 0, -10)));
        clip.AddRotationKeys(ArmR, (0f, Vector3.zero), (0.6f, new Vector3(-40, 0, 10)));
        // Shoulder and elbow add up to -110° on both sides (-50 - 60 and -40 - 70); with the
        // spine's 15° lean the forearms point almost level ahead.
        clip.AddRotationKeys(ForearmL, (0f, Vector3.zero), (0.6f, new Vector3(-60, 0, 0)));
        clip.AddRotationKeys(ForearmR, (0f, Vector3.zero), (0.6f, new Vector3(-70, 0, 0)));
        return clip;
    }

    // ---- the beacon ----

    private static void BuildBeacon()
    {
        // The post can be static because only its child, the head, moves.
        var post = new GameObject(BeaconName) { isStatic = true };
        post.transform.position = BeaconPosition;
        post.transform.localScale = new Vector3(1.4f, 1.4f, 1.4f);
        var metal = new Color(0.42f, 0.44f, 0.46f);
        post.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.2f, 0.9f), new Color(0.35f, 0.35f, 0.33f))
            .AddCylinder(new Vector3(0f, 0.2f, 0f), new Vector3(0f, 2.6f, 0f), 0.08f, metal)
            .ToMesh("Beacon Post");
        post.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "Beacon");

        var head = new GameObject("Beacon Head");
        head.transform.SetParent(post.transform, false);
        head.transform.localPosition = new Vector3(0f, 2.7f, 0f);
        head.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder()
            .AddBox(Vector3.zero, new Vector3(0.3f, 0.3f, 0.3f), metal)
            .AddBox(new Vector3(0f, 0f, 0.5f), new Vector3(0.16f, 0.16f, 0.7f), new Color(0.75f, 0.2f, 0.12f))
            .AddBox(new Vector3(0f, 0f, 0.9f), new Vector3(0.26f, 0.26f, 0.08f), new Color(1f, 0.85f, 0.3f))
            .AddBox(new Vector3(0f, 0f, -0.35f), new Vector3(0.12f, 0.12f, 0.4f), new Color(0.3f, 0.3f, 0.32f))
            .ToMesh("Beacon Head");
        head.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(Color.white, "Beacon Head");

        // the clip player sits on the post and turns its head: a full turn every three seconds with a little bob
        var spin = new AnimationClip("spin", WrapMode.Loop);
        // The head is named by its path below the post, so the text must equal the child's name.
        // Linear keeps the speed even at 120° a second, and 360° looks the same as 0°, which hides
        // the restart.
        spin.SetCurve("Beacon Head", "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 3f, 360f));
        spin.AddPositionKeys("Beacon Head", KeyInterpolation.Smooth,
            (0f, new Vector3(0f, 2.7f, 0f)), (0.75f, new Vector3(0f, 2.8f, 0f)), (1.5f, new Vector3(0f, 2.7f, 0f)),
            (2.25f, new Vector3(0f, 2.8f, 0f)), (3f, new Vector3(0f, 2.7f, 0f)));
        var anim = post.AddComponent<Animation>();
        anim.clip = spin;
    }
}

/// <summary>Moves the sandbox soldier through its states: idle, walk, wave, walk, crouch, and round again.</summary>
public sealed class SandboxAnimationDirector : Behaviour
{
    public Animator? animator;
    /// <summary>Seconds in each state.</summary>
    public float interval = 3f;
    /// <summary>
    /// Each entry is a "mode" value. A number with no matching transition leaves the soldier in its
    /// current state, and the same number twice in a row just doubles the time there.
    /// </summary>
    public int[] sequence = { 0, 1, 2, 1, 3 };
    private float _timer;
    private int _step;

    protected override void Start()
    {
        _timer = interval;
        if (animator is not null) animator.SetInteger("mode", sequence[0]);
    }

    protected override void Update()
    {
        if (animator is null || sequence.Length == 0) return;
        _timer -= Time.deltaTime;
        if (_timer > 0f) return;
        // Adding instead of assigning carries the overshoot into the next wait: a timer at -0.02
        // becomes 2.98, so the rhythm does not drift with the frame rate.
        _timer += interval;
        _step = (_step + 1) % sequence.Length;
        animator.SetInteger("mode", sequence[_step]);
    }
}
