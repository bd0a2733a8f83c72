using System;
using Ridgeline.Content.Effects;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Weapons;

/// <summary>
/// First-person weapon models. Each is built for a camera at the model's origin looking along +Z and
/// fits within about a unit in front of it, held on the right. The model's root carries the clip
/// player (clips "Idle", "Shoot", "Reload", "Bolt") and the animator (bool "zooming", scope-raise
/// state "state1"); the weapon's <c>Gun</c> goes on the root too (its bob moves the root, the animator
/// moves "aim" and the clips move "aim/kick", so nothing fights over a bone).
/// </summary>
public static class WeaponModels
{
    /// <summary>The layer the models are put on: the one the weapon's aiming ray leaves out.</summary>
    public const int Layer = 8;

    private static readonly Lazy<Material> SharedMaterial = new(() => Material.Lit(Color.white, "Weapon"));

    private sealed class MeshSet
    {
        public Mesh Body = null!, Bolt = null!;
        public Mesh? Magazine, Rocket, Spinner;
        public Mesh RightHand = null!, LeftHand = null!;
    }

    private static readonly Lazy<MeshSet>[] Meshes =
    {
        new(() => MakeMeshes(WeaponKind.SniperRifle)),
        new(() => MakeMeshes(WeaponKind.SemiAutoRifle)),
        new(() => MakeMeshes(WeaponKind.MachineGun)),
        new(() => MakeMeshes(WeaponKind.RocketLauncher)),
    };

    /// <summary>
    /// Makes every weapon's meshes ahead of the first model. They are plain data made once behind a
    /// lock, so this may run on a worker thread while a model is being built on the main one.
    /// </summary>
    public static void Prewarm()
    {
        foreach (var meshes in Meshes) _ = meshes.Value;
    }

    /// <summary>The material every weapon part is drawn with (lit, vertex colours).</summary>
    public static Material Material => SharedMaterial.Value;

    /// <summary>
    /// Builds a weapon model: its root (named after the kind), bones, meshes, hands, the muzzle flash
    /// (inactive), the clip player and the animator. <paramref name="layer"/> goes on every object.
    /// </summary>
    public static WeaponParts Build(WeaponKind kind, bool hands = true, int layer = Layer)
    {
        if (!Enum.IsDefined(kind))
        {
            Debug.LogError($"WeaponModels.Build: unknown weapon kind {(int)kind}; building the sniper rifle");
            kind = WeaponKind.SniperRifle;
        }
        var lay = WeaponLayout.For(kind);
        var meshes = Meshes[(int)kind].Value;
        var mat = Material;

        var root = new GameObject(RootName(kind)) { layer = layer };
        var aim = Node("aim", root.transform, Vector3.zero, layer);
        aim.localRotation = lay.AimRestRotation;
        var kick = Node("kick", aim, lay.Kick, layer);
        kick.localScale = new Vector3(lay.Scale, lay.Scale, lay.Scale);
        Piece("body", kick, Vector3.zero, meshes.Body, mat, layer);

        var bolt = Node("bolt", kick, lay.Bolt, layer);
        Piece("bolt mesh", bolt, Vector3.zero, meshes.Bolt, mat, layer);

        Transform? magazine = null;
        if (meshes.Magazine is not null)
        {
            magazine = Node("mag", kick, lay.Magazine, layer);
            Piece("mag mesh", magazine, Vector3.zero, meshes.Magazine, mat, layer);
        }

        GameObject? rocket = null;
        if (meshes.Rocket is not null)
        {
            var r = Node("rocket", kick, lay.Rocket, layer);
            Piece("rocket mesh", r, Vector3.zero, meshes.Rocket, mat, layer);
            rocket = r.gameObject;
        }

        Transform? spinner = null;
        if (meshes.Spinner is not null)
        {
            spinner = Node("spinner", kick, lay.Spinner, layer);
            Piece("barrels", spinner, Vector3.zero, meshes.Spinner, mat, layer);
            var spin = spinner.gameObject.AddComponent<rotate>();
            spin.rotate_along = "-z";   // degrees a second about the barrels' axis
            spin.speed = 0f;            // the weapon winds it up while firing
        }

        Transform? right = null, left = null;
        if (hands)
        {
            right = Node("hand_r", kick, lay.RightHand, layer);
            Piece("hand mesh", right, Vector3.zero, meshes.RightHand, mat, layer);
            left = Node("hand_l", kick, lay.LeftHand, layer);
            Piece("hand mesh", left, Vector3.zero, meshes.LeftHand, mat, layer);
        }

        var missile = Node("MissileOuter", kick, lay.Missile, layer);
        var sight = Node("sight", kick, lay.Sight, layer);
        var shell = Node("ShellSpawn", kick, lay.ShellPort, layer);
        shell.localRotation = Quaternion.Euler(lay.ShellEuler);
        var muzzle = EffectTemplates.MuzzleFlashObject("muzzle", lay.FlashSize, layer);
        muzzle.transform.SetParent(kick, false);
        muzzle.transform.localPosition = lay.Muzzle;
        muzzle.SetActive(false);

        var animation = root.AddComponent<Animation>();
        WeaponAnimations.AddClips(animation, kind, hands);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = WeaponAnimations.ScopeController(kind);

        return new WeaponParts(kind, root, animation, animator, aim, kick, bolt, magazine, missile, shell, muzzle,
            rocket, spinner, right, left, sight);
    }

    /// <summary>The root's name for a kind.</summary>
    public static string RootName(WeaponKind kind) => kind switch
    {
        WeaponKind.SniperRifle => "sniper_rifle",
        WeaponKind.SemiAutoRifle => "semi_auto_rifle",
        WeaponKind.MachineGun => "machine_gun",
        _ => "rocket_launcher",
    };

    private static Transform Node(string name, Transform parent, Vector3 localPosition, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        var t = go.transform;
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        return t;
    }

    private static void Piece(string name, Transform parent, Vector3 localPosition, Mesh mesh, Material mat, int layer)
    {
        var t = Node(name, parent, localPosition, layer);
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = t.gameObject.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        // the model rides at the player's eye: it must not throw a shadow into the world
        r.shadowCastingMode = ShadowCastingMode.Off;
        r.receiveShadows = false;
    }

    private static MeshSet MakeMeshes(WeaponKind kind)
    {
        var s = new MeshSet();
        switch (kind)
        {
            case WeaponKind.SniperRifle:
                s.Body = WeaponMeshes.SniperBody();
                s.Bolt = WeaponMeshes.SniperBolt();
                s.Magazine = WeaponMeshes.SniperMagazine();
                s.RightHand = WeaponMeshes.Hand(HandHold.Grip, new Vector3(0.15f, -0.2f, -0.34f), left: false);
                s.LeftHand = WeaponMeshes.Hand(HandHold.Support, new Vector3(-0.2f, -0.26f, -0.3f), left: true);
                break;
            case WeaponKind.SemiAutoRifle:
                s.Body = WeaponMeshes.SemiAutoBody();
                s.Bolt = WeaponMeshes.SemiAutoBolt();
                s.Magazine = WeaponMeshes.SemiAutoMagazine();
                s.RightHand = WeaponMeshes.Hand(HandHold.Grip, new Vector3(0.15f, -0.2f, -0.34f), left: false);
                s.LeftHand = WeaponMeshes.Hand(HandHold.Support, new Vector3(-0.2f, -0.26f, -0.3f), left: true);
                break;
            case WeaponKind.MachineGun:
                s.Body = WeaponMeshes.MachineGunBody();
                s.Bolt = WeaponMeshes.MachineGunLever();
                s.Magazine = WeaponMeshes.AmmoBox();
                s.Spinner = WeaponMeshes.MachineGunBarrels();
                s.RightHand = WeaponMeshes.Hand(HandHold.Grip, new Vector3(0.16f, -0.18f, -0.32f), left: false);
                s.LeftHand = WeaponMeshes.Hand(HandHold.Grip, new Vector3(-0.22f, -0.22f, -0.26f), left: true);
                break;
            default:
                s.Body = WeaponMeshes.LauncherBody();
                s.Bolt = WeaponMeshes.LauncherSight();
                s.Rocket = WeaponMeshes.Rocket(withFins: false);
                s.RightHand = WeaponMeshes.Hand(HandHold.Grip, new Vector3(0.14f, -0.24f, -0.28f), left: false);
                s.LeftHand = WeaponMeshes.Hand(HandHold.Grip, new Vector3(-0.2f, -0.26f, -0.22f), left: true);
                break;
        }
        return s;
    }
}
