using System;
using System.Collections.Generic;
using Ridgeline.Content.Models;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Support;

/// <summary>
/// Red fuel drums that blow up when shot: the template's root is tagged "explosion_barrel" and carries
/// <see cref="on_barrel_explode"/> with its collider, so the player's bullets and rockets reach it. The
/// blast leaves a torn, scorched drum burning in a black scorch mark and throws a few shards.
/// </summary>
public static class ExplosiveBarrels
{
    /// <summary>How long the torn drum burns after the blast, in seconds.</summary>
    public const float BurnSeconds = 14f;

    public static readonly Color Scorch = new(0.17f, 0.15f, 0.13f);
    public static readonly Color Burnt = new(0.24f, 0.09f, 0.06f);

    /// <summary>
    /// An explosive drum standing on its own foot (about 0.9 high). <paramref name="blast"/> replaces the
    /// explosion it leaves (a drum-sized one when not given).
    /// </summary>
    public static Template Barrel(Template? blast = null)
    {
        SolidModel? model = null;
        Material? paint = null;
        var hit = SupportEffects.DrumHit();
        var remains = Remains(blast);
        return new Template("explosive_barrel", () =>
        {
            model ??= VillageProps.ExplosiveBarrel();
            paint ??= Material.Lit(Color.white, "Explosive barrel");
            var go = new GameObject("explosive_barrel") { tag = "explosion_barrel" };
            go.AddComponent<MeshFilter>().sharedMesh = model.mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = paint;
            foreach (var box in model.boxes)
            {
                var c = go.AddComponent<BoxCollider>();
                c.center = box.center;
                c.size = box.size;
            }
            var barrel = go.AddComponent<on_barrel_explode>();
            barrel.is_building = false;
            barrel.barrel_explosion = hit;
            barrel.destroy_templates = new List<Template?> { remains };
            return go;
        });
    }

    /// <summary>A copy of <paramref name="barrel"/> at a spot of the ground, turned about the vertical.</summary>
    public static GameObject Place(Template barrel, Vector3 position, float yaw = 0f, Transform? parent = null)
        => Object.Instantiate(barrel, position, Quaternion.Euler(0f, yaw, 0f), parent);

    /// <summary>
    /// What a drum leaves: the explosion, a scorch mark, the torn drum burning for
    /// <see cref="BurnSeconds"/>, and three shards thrown by the blast.
    /// </summary>
    public static Template Remains(Template? blast = null)
    {
        var explosion = blast ?? SupportEffects.Explosion(false, 6f, 12f, "barrel_blast");
        Mesh? wreck = null, mark = null, shard = null;
        Material? burnt = null;
        return new Template("barrel_remains", () =>
        {
            wreck ??= WreckMesh();
            mark ??= new MeshBuilder().AddCylinder(new Vector3(0f, 0.01f, 0f), 1.2f, 0.02f, Scorch, 12).ToMesh("Scorch mark");
            shard ??= MeshBuilder.Box(new Vector3(0.32f, 0.03f, 0.24f), Burnt);
            burnt ??= Material.Lit(Color.white, "Burnt barrel");

            var root = new GameObject("barrel_remains");
            Object.Instantiate(explosion, Vector3.zero, Quaternion.identity, root.transform);

            var scorch = new GameObject("scorch");
            scorch.transform.SetParent(root.transform, false);
            scorch.AddComponent<MeshFilter>().sharedMesh = mark;
            var markRenderer = scorch.AddComponent<MeshRenderer>();
            markRenderer.sharedMaterial = burnt;
            markRenderer.shadowCastingMode = ShadowCastingMode.Off;

            var torn = new GameObject("torn_barrel");
            torn.transform.SetParent(root.transform, false);
            torn.transform.localRotation = Quaternion.Euler(0f, 37f, 0f);
            torn.AddComponent<MeshFilter>().sharedMesh = wreck;
            torn.AddComponent<MeshRenderer>().sharedMaterial = burnt;
            SupportEffects.AddFire(root.transform, new Vector3(0f, 0.35f, 0f), 0.8f, BurnSeconds);

            for (int i = 0; i < 3; i++)
            {
                float a = i * 120f + 20f;
                var piece = new GameObject("shard");
                piece.transform.SetParent(root.transform, false);
                piece.transform.localPosition = Quaternion.Euler(0f, a, 0f) * new Vector3(0f, 0.7f, 0.35f);
                piece.transform.localRotation = Quaternion.Euler(30f * i, a, 10f);
                piece.AddComponent<MeshFilter>().sharedMesh = shard;
                piece.AddComponent<MeshRenderer>().sharedMaterial = burnt;
                piece.AddComponent<BoxCollider>().size = new Vector3(0.32f, 0.05f, 0.24f);
                var body = piece.AddComponent<Rigidbody>();
                body.mass = 2f;
                body.isKinematic = true;
                var loose = piece.AddComponent<LooseDebris>();
                loose.release_after = 0.03f;
                loose.freeze_after = 6f;
                loose.remove_after = 20f;
            }
            return root;
        });
    }

    /// <summary>The lower half of a drum, torn open: jagged petals bent outwards, its top ring fallen beside it.</summary>
    private static Mesh WreckMesh()
    {
        var b = new MeshBuilder();
        var red = Tint.Shade(VillageProps.BarrelRed, 0.55f);
        b.AddCylinder(new Vector3(0f, 0.2f, 0f), 0.3f, 0.4f, red, 12, caps: false);
        b.AddCylinder(new Vector3(0f, 0.01f, 0f), 0.3f, 0.02f, Burnt, 12);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 360f / 7f + 9f * (i % 3);
            float bend = 25f + 18f * ((i * 5) % 3);
            var rot = Quaternion.Euler(0f, a, 0f);
            b.PushPlacement(rot * new Vector3(0f, 0.4f, 0.29f), rot * Quaternion.Euler(bend, 0f, 0f));
            b.AddBox(new Vector3(0f, 0.09f + 0.03f * (i % 2), 0f), new Vector3(0.22f, 0.2f + 0.08f * (i % 3), 0.02f), i % 2 == 0 ? red : Burnt);
            b.PopPlacement();
        }
        b.PushPlacement(new Vector3(0.55f, 0.04f, 0.2f), Quaternion.Euler(8f, 0f, 0f));
        b.AddCylinder(Vector3.zero, 0.3f, 0.05f, Tint.Shade(red, 0.8f), 12);
        b.PopPlacement();
        return b.ToMesh("Torn barrel");
    }
}

/// <summary>
/// A loose piece of a blast or a collapse: held still for a moment (so it never fights the collider of
/// what it came from), then let go to fall and be thrown, frozen once it has had time to settle, and
/// removed after a while when <see cref="remove_after"/> is above 0.
/// </summary>
public sealed class LooseDebris : Behaviour
{
    public float release_after = 0.05f;
    public float freeze_after = 8f;
    public float remove_after;

    private Rigidbody? _body;
    private float _age;
    private bool _released, _frozen;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        if (remove_after > 0f) Destroy(gameObject, remove_after);
    }

    protected override void Update()
    {
        if (_body is null || _frozen) return;
        _age += Time.deltaTime;
        if (!_released && _age >= release_after)
        {
            _released = true;
            _body.isKinematic = false;
        }
        if (_released && _age >= freeze_after)
        {
            _frozen = true;
            _body.isKinematic = true;
        }
    }
}
