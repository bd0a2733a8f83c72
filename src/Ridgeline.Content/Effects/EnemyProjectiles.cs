using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Effects;

/// <summary>
/// The enemy's projectiles as templates: a glowing tracer bullet, a smoking rocket that blows up, and
/// the scene-aimed variants. Each senses the player's collider with a trigger on a kinematic body, so
/// it pushes nothing.
/// <para>
/// At 150 units a second a projectile moves 3 units per physics step, and up to 6 between two steps
/// when the frame rate and the physics rate beat; a small trigger would skip through a thin player
/// collider. So the trigger of a shooter's projectile (which faces its flight) is a thin box that
/// trails 6 units behind its nose: what it sweeps between two steps overlaps. The scene-aimed ones fly
/// without turning, so theirs is a sphere 5 units across.
/// </para>
/// The meshes and materials of a template are made once, on its first copy, and shared by later copies.
/// </summary>
public static class EnemyProjectiles
{
    public static readonly Color TracerCore = new(1f, 0.93f, 0.55f);
    public static readonly Color TracerGlow = new(1f, 0.62f, 0.18f, 0.85f);
    public static readonly Color RocketBody = new(0.34f, 0.38f, 0.24f);
    public static readonly Color RocketNose = new(0.22f, 0.22f, 0.20f);
    public static readonly Color Exhaust = new(1f, 0.55f, 0.12f);
    public static readonly Color Smoke = new(0.62f, 0.60f, 0.56f, 0.55f);

    /// <summary>A soldier's (or, with <paramref name="onBoat"/>, a boat gunner's) bullet: a bright tracer.</summary>
    public static Template EnemyBullet(bool onBoat = false)
    {
        var look = new BulletLook();
        return new Template(onBoat ? "enemy_boat_bullet" : "enemy_bullet", () =>
        {
            var go = Projectile("enemy_bullet", faces: true);
            look.Dress(go);
            var mover = go.AddComponent<enemy_bullet_mover>();
            mover.on_boat = onBoat;
            return go;
        }) { Recycles = true };
    }

    /// <summary>
    /// A rocket of the vehicle guns and boats: a body with a glowing tail and a smoke trail, and the
    /// explosion component that leaves <paramref name="explosion"/> (the battle's explosion when not
    /// given) where it blows up.
    /// </summary>
    public static Template EnemyRocket(Template? explosion = null)
    {
        var look = new RocketLook();
        var blast = explosion ?? EffectTemplates.Explosion();
        return new Template("enemy_rocket", () =>
        {
            var go = Projectile("enemy_rocket", faces: true);
            look.Dress(go);
            go.AddComponent<enemy_bullet_mover>().is_rocket = true;
            go.AddComponent<explosion_controller>().explosion = blast;
            return go;
        }) { Recycles = true };
    }

    /// <summary>
    /// A projectile whose target is placed in the scene: a rocket (with its blast) or, when
    /// <paramref name="isRocket"/> is false, a tracer bullet.
    /// </summary>
    public static Template SceneAimedProjectile(Vector3 target, bool isRocket, float damage = 2f, Template? explosion = null)
    {
        var bullet = isRocket ? null : new BulletLook();
        var rocket = isRocket ? new RocketLook() : null;
        var blast = isRocket ? explosion ?? EffectTemplates.Explosion() : null;
        return new Template(isRocket ? "scene_rocket" : "scene_bullet", () =>
        {
            var go = Projectile(isRocket ? "scene_rocket" : "scene_bullet", faces: false);
            bullet?.Dress(go);
            rocket?.Dress(go);
            var mover = go.AddComponent<enemy_rocket_mover>();
            mover.target = target;
            mover.is_rocket = isRocket;
            mover.damage = damage;
            if (blast is not null) go.AddComponent<explosion_controller>().explosion = blast;
            return go;
        }) { Recycles = true };
    }

    // ---- parts ----

    /// <summary>Length of the trigger trailing a projectile that faces its flight.</summary>
    public const float TriggerLength = 6f;

    /// <summary>The root every projectile shares: its trigger on a kinematic body.</summary>
    private static GameObject Projectile(string name, bool faces)
    {
        var go = new GameObject(name);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        if (faces)
        {
            var sense = go.AddComponent<BoxCollider>();
            sense.size = new Vector3(0.4f, 0.4f, TriggerLength);
            sense.center = new Vector3(0f, 0f, 0.2f - TriggerLength * 0.5f);
            sense.isTrigger = true;
        }
        else
        {
            var sense = go.AddComponent<SphereCollider>();
            sense.radius = 2.5f;
            sense.isTrigger = true;
        }
        return go;
    }

    private static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>The tracer: a short glowing streak along the flight (+Z) and a fading glow trail.</summary>
    private sealed class BulletLook
    {
        private Mesh? _mesh;
        private Material? _core, _trail;

        public void Dress(GameObject go)
        {
            _mesh ??= new MeshBuilder().AddCylinder(new Vector3(0f, 0f, -0.3f), new Vector3(0f, 0f, 0.3f), 0.035f, TracerCore, 6).ToMesh("enemy_bullet");
            _core ??= Material.Unlit(Color.white, "Enemy tracer");
            _trail ??= Material.Additive(Color.white, "Enemy tracer trail");
            AddMesh(go, _mesh, _core);
            var trail = go.AddComponent<TrailRenderer>();
            trail.sharedMaterial = _trail;
            trail.time = 0.08f;
            trail.minVertexDistance = 0.3f;
            trail.startWidth = 0.09f;
            trail.endWidth = 0f;
            trail.startColor = TracerGlow;
            trail.endColor = new Color(TracerGlow.r, TracerGlow.g * 0.6f, TracerGlow.b * 0.4f, 0f);
            trail.shadowCastingMode = ShadowCastingMode.Off;
        }
    }

    /// <summary>The rocket: an olive body with a dark nose and four fins, a hot tail and a smoke trail.</summary>
    private sealed class RocketLook
    {
        private Mesh? _body, _glow;
        private Material? _bodyMaterial, _glowMaterial, _smoke;

        public void Dress(GameObject go)
        {
            _body ??= BuildBody();
            _glow ??= new MeshBuilder().AddSphere(Vector3.zero, 0.11f, Exhaust, 8, 5).ToMesh("enemy_rocket_exhaust");
            _bodyMaterial ??= Material.Lit(Color.white, "Enemy rocket");
            _glowMaterial ??= Material.Unlit(Color.white, "Enemy rocket exhaust");
            _smoke ??= Material.Transparent(Color.white, false, "Enemy rocket smoke");
            AddMesh(go, _body, _bodyMaterial);

            var tail = new GameObject("exhaust");
            tail.transform.SetParent(go.transform, false);
            tail.transform.localPosition = new Vector3(0f, 0f, -0.5f);
            AddMesh(tail, _glow, _glowMaterial);
            var trail = tail.AddComponent<TrailRenderer>();
            trail.sharedMaterial = _smoke;
            trail.time = 0.7f;
            trail.minVertexDistance = 0.4f;
            trail.startWidth = 0.22f;
            trail.endWidth = 0.9f;
            trail.startColor = Smoke;
            trail.endColor = new Color(Smoke.r, Smoke.g, Smoke.b, 0f);
            trail.shadowCastingMode = ShadowCastingMode.Off;
        }

        private static Mesh BuildBody()
        {
            var b = new MeshBuilder();
            b.AddCylinder(new Vector3(0f, 0f, -0.45f), new Vector3(0f, 0f, 0.3f), 0.07f, RocketBody, 8);
            // the nose: a cone laid along +Z
            b.PushPlacement(new Vector3(0f, 0f, 0.3f), Quaternion.Euler(90f, 0f, 0f));
            b.AddCone(Vector3.zero, 0.07f, 0.2f, RocketNose, 8);
            b.PopPlacement();
            for (int i = 0; i < 4; i++)
            {
                var turn = Quaternion.Euler(0f, 0f, 45f + 90f * i);
                b.AddBox(turn * new Vector3(0f, 0.1f, -0.38f), new Vector3(0.015f, 0.12f, 0.16f), turn, RocketNose);
            }
            return b.ToMesh("enemy_rocket");
        }
    }
}
