using System;
using System.Collections.Generic;
using Ridgeline.Content.Effects;
using Ridgeline.Platform;

namespace Ridgeline.Content.Support;

/// <summary>
/// The blasts and fires of the support weapons: the battle's explosion with a push on every loose body
/// near it (optionally without its boom, where the mission's voice player sounds the blast), a fire that
/// burns for a while and dies down, a dust cloud, and the small effects of single hits on barrels and
/// buildings. Materials are made once and shared by every copy.
/// </summary>
public static class SupportEffects
{
    public static readonly Color FireHot = new(1f, 0.86f, 0.5f);
    public static readonly Color FireDeep = new(0.95f, 0.32f, 0.06f);
    public static readonly Color Dust = new(0.72f, 0.62f, 0.48f, 0.7f);

    private static readonly Lazy<Material> Fire = new(() => Textured(Material.Additive(Color.white, "Support fire"), EffectTextures.RoundGlow));
    private static readonly Lazy<Material> Smoke = new(() => Textured(Material.Transparent(Color.white, false, "Support smoke"), EffectTextures.SoftPuff));
    private static readonly Lazy<Material> Dirt = new(() => Textured(Material.Transparent(Color.white, false, "Support dust"), EffectTextures.SoftPuff));
    private static readonly Lazy<Material> Chips = new(() => Textured(Material.Transparent(Color.white, false, "Support chips"), EffectTextures.Debris));
    private static readonly Lazy<Material> Spark = new(() => Textured(Material.Additive(Color.white, "Support sparks"), EffectTextures.HotSpark));

    private static Material FireMaterial => Fire.Value;
    private static Material SmokeMaterial => Smoke.Value;
    private static Material DirtMaterial => Dirt.Value;
    private static Material ChipMaterial => Chips.Value;
    private static Material SparkMaterial => Spark.Value;

    private static Material Textured(Material m, Texture2D t)
    {
        m.mainTexture = t;
        return m;
    }

    /// <summary>
    /// The battle's explosion that also throws every loose body within <paramref name="pushRadius"/>
    /// (bodies at its centre leave at <paramref name="pushSpeed"/> m/s). Without
    /// <paramref name="withSound"/> it is silent: a barrel's or a building's blast is sounded by the
    /// mission's voice player.
    /// </summary>
    public static Template Explosion(bool withSound = true, float pushRadius = 6f, float pushSpeed = 12f, string name = "support_explosion")
    {
        return new Template(name, () =>
        {
            var go = EffectTemplates.BuildExplosion();
            go.name = name;
            if (!withSound)
            {
                var sound = go.GetComponent<AudioSource>();
                if (sound is not null) sound.playOnAwake = false;
            }
            var push = go.AddComponent<BlastPush>();
            push.radius = pushRadius;
            push.force = pushSpeed;
            return go;
        }) { Recycles = true };
    }

    /// <summary>
    /// Flames with a column of smoke and a flickering light, <paramref name="size"/> 1 being a burning
    /// drum, that burn <paramref name="seconds"/> and die away; 0 or less burns for good.
    /// </summary>
    public static GameObject AddFire(Transform parent, Vector3 localPosition, float size, float seconds)
    {
        var fire = new GameObject("fire");
        fire.transform.SetParent(parent, false);
        fire.transform.localPosition = localPosition;
        fire.transform.localRotation = Quaternion.FromToRotation(Vector3.forward, Vector3.up);

        var flames = fire.AddComponent<ParticleSystem>();
        flames.material = FireMaterial;
        Looping(flames, rate: 22f * size, life: (0.45f, 0.9f), speed: (1.2f * size, 2.6f * size), startSize: (0.9f * size, 1.6f * size),
            from: FireHot, to: new Color(FireDeep.r, FireDeep.g * 0.7f, FireDeep.b, 0f), gravity: -0.15f, radius: 0.45f * size, angle: 12f, grow: (1f, 0.3f));

        var smoke = new GameObject("smoke");
        smoke.transform.SetParent(fire.transform, false);
        smoke.transform.localPosition = new Vector3(0f, 0f, 1.2f * size);
        var column = smoke.AddComponent<ParticleSystem>();
        column.material = SmokeMaterial;
        Looping(column, rate: 7f * size, life: (4f, 6.5f), speed: (1.5f, 2.6f), startSize: (1.4f * size, 2.4f * size),
            from: new Color(0.16f, 0.15f, 0.14f, 0.7f), to: new Color(0.42f, 0.41f, 0.40f, 0f), gravity: -0.03f, radius: 0.5f * size, angle: 10f, grow: (0.8f, 3.2f));

        var glow = new GameObject("glow");
        glow.transform.SetParent(fire.transform, false);
        glow.transform.localPosition = new Vector3(0f, 0f, 0.8f * size);
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.55f, 0.2f);
        light.range = 9f * size;
        light.intensity = 1.4f;

        var burn = fire.AddComponent<BurnOut>();
        burn.seconds = seconds;
        burn.light = light;
        burn.systems.Add(flames);
        burn.systems.Add(column);
        return fire;
    }

    /// <summary>
    /// A cloud of dust rolling out from a fallen building <paramref name="side"/> across and
    /// <paramref name="height"/> high, thinning out over several seconds.
    /// </summary>
    public static GameObject AddDustCloud(Transform parent, float side, float height)
    {
        var cloud = new GameObject("dust_cloud");
        cloud.transform.SetParent(parent, false);
        cloud.transform.localPosition = new Vector3(0f, height * 0.4f, 0f);
        var ps = cloud.AddComponent<ParticleSystem>();
        ps.material = DirtMaterial;
        OneShot(ps, 46, life: (3.5f, 7f), speed: (1.5f, 4.5f), startSize: (side * 0.3f, side * 0.55f), from: Dust,
            to: new Color(Dust.r, Dust.g, Dust.b, 0f), gravity: -0.02f, drag: 0.8f, shape: ParticleSystemShapeType.Sphere, radius: side * 0.4f, grow: (0.6f, 1.8f));
        cloud.AddComponent<RemoveAfter>().seconds = 8f;
        return cloud;
    }

    /// <summary>
    /// The effect of one bullet on a building of the given footprint and height: dust bursting from the
    /// walls and falling off the roof edge, round the point the copy is made at (the building's foot).
    /// </summary>
    public static Template BuildingHit(float width, float depth, float height)
    {
        return new Template("building_hit", () =>
        {
            var root = new GameObject("building_hit");
            // four puffs, one on each wall, at different heights
            for (int i = 0; i < 4; i++)
            {
                var n = i switch { 0 => Vector3.back, 1 => Vector3.right, 2 => Vector3.forward, _ => Vector3.left };
                float off = i % 2 == 0 ? depth * 0.5f : width * 0.5f;
                var puff = new GameObject("dust");
                puff.transform.SetParent(root.transform, false);
                puff.transform.localPosition = n * (off + 0.2f) + new Vector3(0f, height * (0.35f + 0.15f * i), 0f);
                puff.transform.localRotation = Quaternion.LookRotation(n);
                var ps = puff.AddComponent<ParticleSystem>();
                ps.material = DirtMaterial;
                OneShot(ps, 12, life: (0.6f, 1.4f), speed: (1f, 3f), startSize: (0.6f, 1.2f), from: Dust, to: new Color(Dust.r, Dust.g, Dust.b, 0f),
                    gravity: 0.15f, drag: 2f, shape: ParticleSystemShapeType.Cone, radius: 0.6f, grow: (0.7f, 1.8f));
            }
            var chips = new GameObject("chips");
            chips.transform.SetParent(root.transform, false);
            chips.transform.localPosition = new Vector3(0f, height, 0f);
            var c = chips.AddComponent<ParticleSystem>();
            c.material = ChipMaterial;
            c.shape.boxSize = new Vector3(width, 0.2f, depth);
            OneShot(c, 14, life: (0.9f, 1.4f), speed: (0.2f, 0.8f), startSize: (0.1f, 0.22f), from: new Color(0.45f, 0.36f, 0.27f, 1f),
                to: new Color(0.45f, 0.36f, 0.27f, 0.8f), gravity: 1f, drag: 0f, shape: ParticleSystemShapeType.Box, radius: 0f, grow: (1f, 1f));
            root.AddComponent<RemoveAfter>().seconds = 2f;
            return root;
        });
    }

    /// <summary>The effect of a bullet on a drum: a spray of sparks and a puff of fuel smoke.</summary>
    public static Template DrumHit()
    {
        return new Template("drum_hit", () =>
        {
            var root = new GameObject("drum_hit");
            root.transform.localPosition = Vector3.zero;
            var sparks = new GameObject("sparks");
            sparks.transform.SetParent(root.transform, false);
            sparks.transform.localPosition = new Vector3(0f, 0.6f, 0f);
            var ps = sparks.AddComponent<ParticleSystem>();
            ps.material = SparkMaterial;
            OneShot(ps, 16, life: (0.15f, 0.4f), speed: (3f, 8f), startSize: (0.05f, 0.12f), from: FireHot, to: new Color(1f, 0.5f, 0.1f, 0f),
                gravity: 1f, drag: 0.5f, shape: ParticleSystemShapeType.Sphere, radius: 0.3f, grow: (1f, 0.5f));
            root.AddComponent<RemoveAfter>().seconds = 1f;
            return root;
        });
    }

    // ---- particle set-ups ----

    private static void Burst(GameObject parent, string name, Material material, int count, (float min, float max) life, (float min, float max) speed,
        (float min, float max) size, Color from, Color to, float gravity, float drag, float radius, (float start, float end) grow,
        float delay = 0f, bool hemisphere = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        if (hemisphere) go.transform.localRotation = Quaternion.FromToRotation(Vector3.forward, Vector3.up);
        var ps = go.AddComponent<ParticleSystem>();
        ps.material = material;
        ps.main.startDelay = delay;
        OneShot(ps, count, life, speed, size, from, to, gravity, drag, hemisphere ? ParticleSystemShapeType.Hemisphere : ParticleSystemShapeType.Sphere, radius, grow);
    }

    private static void OneShot(ParticleSystem ps, int count, (float min, float max) life, (float min, float max) speed, (float min, float max) startSize,
        Color from, Color to, float gravity, float drag, ParticleSystemShapeType shape, float radius, (float start, float end) grow)
    {
        ps.main.loop = false;
        ps.main.duration = 0.1f;
        ps.main.startLifetime = new MinMax(life.min, life.max);
        ps.main.startSpeed = new MinMax(speed.min, speed.max);
        ps.main.startSize = new MinMax(startSize.min, startSize.max);
        ps.main.startRotation = new MinMax(0f, 360f);
        ps.main.rotationSpeed = new MinMax(-40f, 40f);
        ps.main.gravityModifier = gravity;
        ps.main.drag = drag;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = count;
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts = new[] { new ParticleSystem.Burst(0f, count) };
        ps.shape.shapeType = shape;
        ps.shape.radius = radius;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.startColor = from;
        ps.colorOverLifetime.endColor = to;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.startSize = grow.start;
        ps.sizeOverLifetime.endSize = grow.end;
    }

    private static void Looping(ParticleSystem ps, float rate, (float min, float max) life, (float min, float max) speed, (float min, float max) startSize,
        Color from, Color to, float gravity, float radius, float angle, (float start, float end) grow)
    {
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.main.startLifetime = new MinMax(life.min, life.max);
        ps.main.startSpeed = new MinMax(speed.min, speed.max);
        ps.main.startSize = new MinMax(startSize.min, startSize.max);
        ps.main.startRotation = new MinMax(0f, 360f);
        ps.main.rotationSpeed = new MinMax(-30f, 30f);
        ps.main.gravityModifier = gravity;
        ps.main.drag = 0.4f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = (int)MathF.Ceiling(rate * life.max) + 4;
        ps.emission.rateOverTime = rate;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.radius = radius;
        ps.shape.angle = angle;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.startColor = from;
        ps.colorOverLifetime.endColor = to;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.startSize = grow.start;
        ps.sizeOverLifetime.endSize = grow.end;
    }
}

/// <summary>Removes its object a set time after it appeared.</summary>
public sealed class RemoveAfter : Behaviour
{
    public float seconds = 5f;

    protected override void Start() => Destroy(gameObject, seconds);
}

/// <summary>
/// The shove of a blast: a moment after it goes off (so that whoever it killed has turned limp), every
/// loose body within <see cref="radius"/> is thrown away from it, harder the closer it is.
/// </summary>
public sealed class BlastPush : Behaviour
{
    public float radius = 6f;
    /// <summary>Change of speed, in m/s, of a body at the centre.</summary>
    public float force = 14f;
    /// <summary>How far below the blast the push seems to come from (throws things upwards).</summary>
    public float lift = 1.5f;
    public float delay = 0.05f;

    private readonly List<Collider> _hits = new();
    private readonly List<Rigidbody> _pushed = new();
    private float _wait;
    private bool _done;

    /// <summary>How many bodies the blast threw (zero until it has).</summary>
    public int PushedCount => _pushed.Count;

    protected override void Update()
    {
        if (_done) return;
        _wait += Time.deltaTime;
        if (_wait < delay) return;
        _done = true;
        var at = transform.position;
        Physics.OverlapSphere(at, radius, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var body = _hits[i].attachedRigidbody;
            if (body is null || body.isKinematic || _pushed.Contains(body)) continue;
            _pushed.Add(body);
            body.AddExplosionForce(force, at, radius, lift, ForceMode.VelocityChange);
        }
        _hits.Clear();
    }
}

/// <summary>
/// A fire that burns <see cref="seconds"/> (for good when 0 or less), then stops feeding its flames and
/// smoke, lets its light die and removes itself once the last particle is gone.
/// </summary>
public sealed class BurnOut : Behaviour
{
    public float seconds = 10f;
    public Light? light;
    public readonly List<ParticleSystem> systems = new();
    private float _age;
    private float _peak = -1f;
    private bool _out;

    protected override void Update()
    {
        if (light is not null && light)
        {
            if (_peak < 0f) _peak = light.intensity;
            // a restless glow
            float t = Time.time * 9f + GetInstanceID();
            float flicker = 0.8f + 0.12f * MathF.Sin(t) + 0.08f * MathF.Sin(t * 2.7f + 1.3f);
            float left = seconds > 0f ? Mathf.Clamp01((seconds + 1.5f - _age) / 1.5f) : 1f;
            light.intensity = _peak * flicker * left;
        }
        if (seconds <= 0f) return;
        _age += Time.deltaTime;
        if (!_out && _age >= seconds)
        {
            _out = true;
            for (int i = 0; i < systems.Count; i++) systems[i].Stop();
        }
        if (_out)
        {
            for (int i = 0; i < systems.Count; i++) if (!systems[i].isStopped) return;
            if (_age >= seconds + 1.5f) Destroy(gameObject);
        }
    }
}
