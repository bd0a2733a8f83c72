using System;
using Ridgeline.Content.Audio;
using Ridgeline.Content.Weapons;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Effects;

/// <summary>
/// The battle's effect templates: the player's bullet and rocket, the tracer of a shot into the sky,
/// the explosion, the bullet impacts per surface, the spent shell and the muzzle flash. Every copy
/// removes itself once its life is over; particles live in arrays made once per copy (each emitter's
/// capacity is its burst), so a running effect allocates nothing.
/// </summary>
public static class EffectTemplates
{
    public const float BulletLife = 3f;
    public const float TracerLife = 2f;
    public const float RocketLife = 3f;
    /// <summary>The speed the player's projectiles fly at.</summary>
    public const float RocketSpeed = 500f;
    /// <summary>The explosion's flash, fire, debris and smoke are over by then.</summary>
    public const float ExplosionVisualTime = 2.2f;
    public const float ImpactLife = 1.8f;
    public const float ShellLife = 5f;

    /// <summary>How long an explosion's copy lives: its visible part, or its sound if that is longer.</summary>
    public static float ExplosionLifetime => MathF.Max(ExplosionVisualTime, GameSounds.Explosion.length);
    public const float MuzzleFlashLife = 0.06f;

    // ---- materials ----

    private static readonly Lazy<Material> FireMat = new(() => Textured(Material.Additive(Color.white, "Effect fire"), EffectTextures.RoundGlow));
    private static readonly Lazy<Material> SparkMat = new(() => Textured(Material.Additive(Color.white, "Effect spark"), EffectTextures.HotSpark));
    private static readonly Lazy<Material> SmokeMat = new(() => Textured(Material.Transparent(Color.white, false, "Effect smoke"), EffectTextures.SoftPuff));
    private static readonly Lazy<Material> DebrisMat = new(() => Textured(Material.Transparent(Color.white, false, "Effect debris"), EffectTextures.Debris));
    private static readonly Lazy<Material> SplinterMat = new(() => Textured(Material.Transparent(Color.white, false, "Effect splinter"), EffectTextures.Sliver));
    private static readonly Lazy<Material> DropMat = new(() => Textured(Material.Transparent(Color.white, false, "Effect droplet"), EffectTextures.RoundGlow));
    private static readonly Lazy<Material> StarMat = new(() => Flash(EffectTextures.FlashStar, "Muzzle star"));
    private static readonly Lazy<Material> PetalMat = new(() => Flash(EffectTextures.FlamePetal, "Muzzle petals"));
    private static readonly Lazy<Material> TrailMat = new(() => Textured(Material.Additive(Color.white, "Tracer"), EffectTextures.TrailStreak));
    private static readonly Lazy<Material> SmokeTrailMat = new(() => Textured(Material.Transparent(Color.white, false, "Smoke trail"), EffectTextures.TrailStreak));
    private static readonly Lazy<Material> GlowingMat = new(() => Material.Additive(Color.white, "Glowing"));
    private static readonly Lazy<Mesh> BulletMesh = new(MakeBulletMesh);
    private static readonly Lazy<Mesh> ShellMesh = new(MakeShellMesh);
    private static readonly Lazy<Mesh> FlyingRocketMesh = new(() => WeaponMeshes.Rocket(withFins: true));

    private static Material Textured(Material m, Texture2D t)
    {
        m.mainTexture = t;
        return m;
    }

    private static Material Flash(Texture2D t, string name)
    {
        var m = Material.Additive(Color.white, name);
        m.mainTexture = t;
        m.doubleSided = true;
        return m;
    }

    // ---- projectiles ----

    /// <summary>
    /// The player's bullet: a small bright slug with a short glowing streak behind it. It does not fly
    /// by itself: the lead adds <c>player_bullet_mover</c> (in <paramref name="configure"/>), which flies
    /// it to its target and removes it; it is removed after <see cref="BulletLife"/> s in any case.
    /// </summary>
    public static Template Bullet(Action<GameObject>? configure = null) => new("player_bullet", () =>
    {
        var go = BuildBullet();
        configure?.Invoke(go);
        return go;
    }) { Recycles = true };

    /// <summary>The bullet object itself (see <see cref="Bullet"/>), its slug along +Z.</summary>
    public static GameObject BuildBullet()
    {
        var go = new GameObject("player_bullet");
        go.AddComponent<MeshFilter>().sharedMesh = BulletMesh.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = GlowingMat.Value;
        r.shadowCastingMode = ShadowCastingMode.Off;
        var trail = go.AddComponent<TrailRenderer>();
        trail.sharedMaterial = TrailMat.Value;
        trail.time = 0.05f;
        trail.minVertexDistance = 0.5f;
        trail.startWidth = 0.07f;
        trail.endWidth = 0.01f;
        trail.startColor = new Color(1f, 0.93f, 0.7f, 1f);
        trail.endColor = new Color(1f, 0.6f, 0.25f, 0f);
        trail.shadowCastingMode = ShadowCastingMode.Off;
        Object.Destroy(go, BulletLife);
        return go;
    }

    /// <summary>
    /// The tracer of a shot that hits nothing: a streak that flies on along its forward direction by
    /// itself (the weapon sets its place and turn) and is gone after <see cref="TracerLife"/> s.
    /// </summary>
    public static Template Tracer() => new("bullet_tracer", () =>
    {
        var go = BuildBullet();
        go.name = "bullet_tracer";
        var trail = go.GetComponent<TrailRenderer>()!;
        trail.time = 0.12f;
        trail.startWidth = 0.05f;
        go.AddComponent<TracerFlight>().speed = 320f;
        Object.Destroy(go, TracerLife);
        return go;
    }) { Recycles = true };

    /// <summary>
    /// The player's rocket: the finned rocket, a flame at its tail, a light, a smoke trail that stays
    /// in the air behind it. Like the bullet it is flown by <c>player_bullet_mover</c> (with
    /// <c>is_rocket</c> and its explosion set in <paramref name="configure"/>).
    /// </summary>
    public static Template Rocket(Action<GameObject>? configure = null, float flightSpeed = RocketSpeed) => new("player_rocket", () =>
    {
        var go = BuildRocket(flightSpeed);
        configure?.Invoke(go);
        return go;
    });

    /// <summary>The rocket object (see <see cref="Rocket"/>); its smoke is laid for a flight at <paramref name="flightSpeed"/> units a second.</summary>
    public static GameObject BuildRocket(float flightSpeed = RocketSpeed)
    {
        flightSpeed = MathF.Max(1f, flightSpeed);
        var go = new GameObject("player_rocket");
        var body = new GameObject("rocket mesh");
        body.transform.SetParent(go.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = FlyingRocketMesh.Value;
        body.AddComponent<MeshRenderer>().sharedMaterial = WeaponModels.Material;

        // the motor's flame, kept at the tail
        var flame = BurstEmitter(go.transform, "flame", FireMat.Value, 14, new Vector3(0f, 0f, -0.36f));
        flame.main.loop = true;
        flame.main.duration = 1f;
        flame.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        flame.emission.bursts = Array.Empty<ParticleSystem.Burst>();
        flame.emission.rateOverTime = 160f;
        flame.main.startLifetime = new MinMax(0.04f, 0.08f);
        flame.main.startSpeed = new MinMax(1f, 3f);
        flame.main.startSize = new MinMax(0.25f, 0.45f);
        flame.main.startColor = new MinMaxColor(new Color(1f, 0.85f, 0.45f, 1f), new Color(1f, 0.55f, 0.15f, 0.9f));
        flame.shape.shapeType = ParticleSystemShapeType.Cone;
        flame.shape.angle = 10f;
        flame.shape.radius = 0.02f;
        flame.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);   // out of the back

        // smoke left hanging in the air, laid by distance over the stretch flown in a frame, so the trail has no gaps
        float stretch = MathF.Min(flightSpeed / 60f, 12f);
        var smoke = BurstEmitter(go.transform, "smoke trail", SmokeMat.Value, 260, new Vector3(0f, 0f, -0.5f - stretch * 0.5f));
        smoke.main.loop = true;
        smoke.main.duration = 1f;
        smoke.emission.bursts = Array.Empty<ParticleSystem.Burst>();
        smoke.emission.rateOverDistance = 200f / flightSpeed;
        smoke.main.startLifetime = new MinMax(0.9f, 1.3f);
        smoke.main.startSpeed = new MinMax(0f, 0.4f);
        smoke.main.startSize = new MinMax(0.5f, 0.9f);
        smoke.main.startRotation = new MinMax(0f, 360f);
        smoke.main.rotationSpeed = new MinMax(-40f, 40f);
        smoke.main.gravityModifier = -0.02f;
        smoke.main.startColor = new MinMaxColor(new Color(0.85f, 0.84f, 0.8f, 0.55f), new Color(0.7f, 0.7f, 0.68f, 0.45f));
        smoke.shape.shapeType = ParticleSystemShapeType.Box;
        smoke.shape.boxSize = new Vector3(0.2f, 0.2f, stretch);
        smoke.colorOverLifetime.enabled = true;
        smoke.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);
        smoke.sizeOverLifetime.enabled = true;
        smoke.sizeOverLifetime.endSize = 3.5f;

        var trail = go.AddComponent<TrailRenderer>();
        trail.sharedMaterial = SmokeTrailMat.Value;
        trail.time = 0.4f;
        trail.minVertexDistance = 1f;
        trail.startWidth = 0.25f;
        trail.endWidth = 1.2f;
        trail.startColor = new Color(0.95f, 0.93f, 0.88f, 0.7f);
        trail.endColor = new Color(0.8f, 0.8f, 0.78f, 0f);
        trail.shadowCastingMode = ShadowCastingMode.Off;

        var glow = new GameObject("glow");
        glow.transform.SetParent(go.transform, false);
        glow.transform.localPosition = new Vector3(0f, 0f, -0.5f);
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.65f, 0.3f);
        light.intensity = 2f;
        light.range = 8f;

        Object.Destroy(go, RocketLife);
        return go;
    }

    // ---- the explosion ----

    /// <summary>
    /// A rocket's or a barrel's explosion: a flash, a fireball, sparks, flying debris and rising smoke
    /// with a light that dies in a third of a second, and the blast's sound. The visible part is over
    /// after about two seconds; the copy lives until its sound has finished too.
    /// </summary>
    public static Template Explosion() => new("explosion", BuildExplosion) { Recycles = true };

    public static GameObject BuildExplosion()
    {
        var go = new GameObject("explosion");
        var t = go.transform;

        var flash = BurstEmitter(t, "flash", FireMat.Value, 3, Vector3.zero);
        flash.main.startLifetime = new MinMax(0.12f, 0.18f);
        flash.main.startSpeed = 0f;
        flash.main.startSize = new MinMax(9f, 12f);
        flash.main.startColor = new Color(1f, 0.92f, 0.7f, 1f);
        flash.shape.shapeType = ParticleSystemShapeType.Point;
        FadeOut(flash, 1.3f);

        var fire = BurstEmitter(t, "fireball", FireMat.Value, 22, new Vector3(0f, 1f, 0f));
        fire.main.startLifetime = new MinMax(0.45f, 0.9f);
        fire.main.startSpeed = new MinMax(2f, 6f);
        fire.main.startSize = new MinMax(3f, 5.5f);
        fire.main.startRotation = new MinMax(0f, 360f);
        fire.main.rotationSpeed = new MinMax(-90f, 90f);
        fire.main.drag = 2.5f;
        fire.main.gravityModifier = -0.15f;
        fire.main.startColor = new MinMaxColor(new Color(1f, 0.75f, 0.35f, 1f), new Color(1f, 0.45f, 0.12f, 1f));
        fire.shape.shapeType = ParticleSystemShapeType.Sphere;
        fire.shape.radius = 1.2f;
        fire.colorOverLifetime.enabled = true;
        fire.colorOverLifetime.startColor = Color.white;
        fire.colorOverLifetime.endColor = new Color(0.6f, 0.2f, 0.05f, 0f);
        fire.sizeOverLifetime.enabled = true;
        fire.sizeOverLifetime.startSize = 0.6f;
        fire.sizeOverLifetime.endSize = 1.6f;

        var smoke = BurstEmitter(t, "smoke", SmokeMat.Value, 16, new Vector3(0f, 1.2f, 0f));
        smoke.main.startDelay = 0.2f;   // the fire shows first; the smoke takes over as it dies
        smoke.main.startLifetime = new MinMax(1.5f, 2.1f);
        smoke.main.startSpeed = new MinMax(1.5f, 4f);
        smoke.main.startSize = new MinMax(2.5f, 4.5f);
        smoke.main.startRotation = new MinMax(0f, 360f);
        smoke.main.rotationSpeed = new MinMax(-25f, 25f);
        smoke.main.drag = 1.4f;
        smoke.main.gravityModifier = -0.12f;
        smoke.main.startColor = new MinMaxColor(new Color(0.24f, 0.22f, 0.2f, 0.8f), new Color(0.46f, 0.43f, 0.4f, 0.7f));
        smoke.shape.shapeType = ParticleSystemShapeType.Sphere;
        smoke.shape.radius = 1.5f;
        smoke.colorOverLifetime.enabled = true;
        smoke.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);
        smoke.sizeOverLifetime.enabled = true;
        smoke.sizeOverLifetime.startSize = 0.7f;
        smoke.sizeOverLifetime.endSize = 2.2f;

        var debris = BurstEmitter(t, "debris", DebrisMat.Value, 26, new Vector3(0f, 0.3f, 0f));
        debris.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);   // the hemisphere opens upwards
        debris.main.startLifetime = new MinMax(1.1f, 1.8f);
        debris.main.startSpeed = new MinMax(7f, 15f);
        debris.main.startSize = new MinMax(0.15f, 0.4f);
        debris.main.startRotation = new MinMax(0f, 360f);
        debris.main.rotationSpeed = new MinMax(-400f, 400f);
        debris.main.gravityModifier = 1.3f;
        debris.main.startColor = new MinMaxColor(new Color(0.16f, 0.13f, 0.1f, 1f), new Color(0.35f, 0.3f, 0.24f, 1f));
        debris.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        debris.shape.radius = 0.6f;

        var sparks = BurstEmitter(t, "sparks", SparkMat.Value, 30, new Vector3(0f, 0.6f, 0f));
        sparks.main.startLifetime = new MinMax(0.4f, 0.9f);
        sparks.main.startSpeed = new MinMax(9f, 20f);
        sparks.main.startSize = new MinMax(0.2f, 0.4f);
        sparks.main.gravityModifier = 0.9f;
        sparks.main.drag = 0.6f;
        sparks.main.startColor = new MinMaxColor(new Color(1f, 0.9f, 0.5f, 1f), new Color(1f, 0.55f, 0.15f, 1f));
        sparks.shape.shapeType = ParticleSystemShapeType.Sphere;
        sparks.shape.radius = 0.5f;
        FadeOut(sparks, 1f);

        var lamp = new GameObject("light");
        lamp.transform.SetParent(t, false);
        lamp.transform.localPosition = new Vector3(0f, 2f, 0f);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.62f, 0.28f);
        light.intensity = 3f;
        light.range = 25f;
        lamp.AddComponent<LightFade>().duration = 0.35f;

        var clip = GameSounds.Explosion;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = true;
        source.spatialBlend = 1f;
        source.minDistance = 30f;
        source.maxDistance = 2000f;

        Object.Destroy(go, ExplosionLifetime);
        return go;
    }

    // ---- impacts ----

    /// <summary>A bullet into sand or a sandbag: a tan puff that rolls out and settles, and grit thrown up.</summary>
    public static Template DustPuff() => new("dust_puff", () =>
    {
        var go = new GameObject("dust_puff");
        var puff = BurstEmitter(go.transform, "dust", SmokeMat.Value, 12, Vector3.zero);
        Upwards(puff);
        puff.main.startLifetime = new MinMax(0.9f, 1.6f);
        puff.main.startSpeed = new MinMax(0.8f, 3.2f);
        puff.main.startSize = new MinMax(0.8f, 1.5f);
        puff.main.startRotation = new MinMax(0f, 360f);
        puff.main.rotationSpeed = new MinMax(-30f, 30f);
        puff.main.drag = 2.2f;
        puff.main.gravityModifier = 0.04f;
        puff.main.startColor = new MinMaxColor(new Color(0.66f, 0.56f, 0.42f, 0.9f), new Color(0.52f, 0.44f, 0.33f, 0.8f));
        puff.shape.angle = 40f;
        puff.shape.radius = 0.15f;
        puff.colorOverLifetime.enabled = true;
        puff.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);
        puff.sizeOverLifetime.enabled = true;
        puff.sizeOverLifetime.startSize = 0.5f;
        puff.sizeOverLifetime.endSize = 2.6f;

        var grit = BurstEmitter(go.transform, "grit", DebrisMat.Value, 10, Vector3.zero);
        Upwards(grit);
        grit.main.startLifetime = new MinMax(0.5f, 0.9f);
        grit.main.startSpeed = new MinMax(3f, 6f);
        grit.main.startSize = new MinMax(0.06f, 0.14f);
        grit.main.gravityModifier = 1.2f;
        grit.main.startColor = new MinMaxColor(new Color(0.45f, 0.38f, 0.28f, 1f), new Color(0.6f, 0.52f, 0.4f, 1f));
        grit.shape.angle = 25f;
        grit.shape.radius = 0.05f;
        Object.Destroy(go, ImpactLife);
        return go;
    }) { Recycles = true };

    /// <summary>A bullet into timber: splinters flung out and a little pale wood dust.</summary>
    public static Template WoodSplinters() => new("wood_splinters", () =>
    {
        var go = new GameObject("wood_splinters");
        var chips = BurstEmitter(go.transform, "splinters", SplinterMat.Value, 16, Vector3.zero);
        chips.main.startLifetime = new MinMax(0.5f, 1f);
        chips.main.startSpeed = new MinMax(2.5f, 6f);
        chips.main.startSize = new MinMax(0.12f, 0.28f);
        chips.main.startRotation = new MinMax(0f, 360f);
        chips.main.rotationSpeed = new MinMax(-720f, 720f);
        chips.main.gravityModifier = 1f;
        chips.main.startColor = new MinMaxColor(new Color(0.78f, 0.6f, 0.38f, 1f), new Color(0.55f, 0.38f, 0.2f, 1f));
        chips.shape.shapeType = ParticleSystemShapeType.Sphere;
        chips.shape.radius = 0.05f;

        var dust = BurstEmitter(go.transform, "wood dust", SmokeMat.Value, 5, Vector3.zero);
        dust.main.startLifetime = new MinMax(0.5f, 0.9f);
        dust.main.startSpeed = new MinMax(0.3f, 1f);
        dust.main.startSize = new MinMax(0.3f, 0.5f);
        dust.main.drag = 2f;
        dust.main.startColor = new Color(0.85f, 0.75f, 0.58f, 0.6f);
        dust.shape.shapeType = ParticleSystemShapeType.Sphere;
        dust.shape.radius = 0.05f;
        dust.colorOverLifetime.enabled = true;
        dust.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);
        dust.sizeOverLifetime.enabled = true;
        dust.sizeOverLifetime.endSize = 2f;
        Object.Destroy(go, ImpactLife);
        return go;
    }) { Recycles = true };

    /// <summary>A bullet on steel: a white-hot flash, a spray of sparks that fall, a flicker of light and the ping.</summary>
    public static Template MetalSparks() => new("metal_sparks", () =>
    {
        var go = new GameObject("metal_sparks");
        var flash = BurstEmitter(go.transform, "flash", FireMat.Value, 1, Vector3.zero);
        flash.main.startLifetime = 0.07f;
        flash.main.startSpeed = 0f;
        flash.main.startSize = 0.9f;
        flash.main.startColor = new Color(1f, 0.95f, 0.8f, 1f);
        flash.shape.shapeType = ParticleSystemShapeType.Point;

        var sparks = BurstEmitter(go.transform, "sparks", SparkMat.Value, 22, Vector3.zero);
        sparks.main.startLifetime = new MinMax(0.2f, 0.55f);
        sparks.main.startSpeed = new MinMax(3f, 9f);
        sparks.main.startSize = new MinMax(0.05f, 0.12f);
        sparks.main.gravityModifier = 0.9f;
        sparks.main.startColor = new MinMaxColor(new Color(1f, 0.95f, 0.65f, 1f), new Color(1f, 0.6f, 0.2f, 1f));
        sparks.shape.shapeType = ParticleSystemShapeType.Sphere;
        sparks.shape.radius = 0.03f;
        FadeOut(sparks, 1f);

        var lamp = new GameObject("light");
        lamp.transform.SetParent(go.transform, false);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.85f, 0.6f);
        light.intensity = 2f;
        light.range = 4f;
        lamp.AddComponent<LightFade>().duration = 0.08f;

        var source = go.AddComponent<AudioSource>();
        source.clip = GameSounds.MetalPing;
        source.playOnAwake = true;
        source.spatialBlend = 1f;
        source.minDistance = 40f;
        source.volume = 0.7f;
        Object.Destroy(go, ImpactLife);
        return go;
    }) { Recycles = true };

    /// <summary>A bullet into water: a white column thrown up that falls back, and a low mist.</summary>
    public static Template WaterSplash() => new("water_splash", () =>
    {
        var go = new GameObject("water_splash");
        var column = BurstEmitter(go.transform, "spray", DropMat.Value, 18, Vector3.zero);
        Upwards(column);
        column.main.startLifetime = new MinMax(0.6f, 1f);
        column.main.startSpeed = new MinMax(3.5f, 7f);
        column.main.startSize = new MinMax(0.18f, 0.4f);
        column.main.gravityModifier = 1.1f;
        column.main.startColor = new MinMaxColor(new Color(0.9f, 0.95f, 1f, 0.9f), new Color(0.7f, 0.82f, 0.9f, 0.8f));
        column.shape.angle = 12f;
        column.shape.radius = 0.1f;
        column.colorOverLifetime.enabled = true;
        column.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0.2f);

        var mist = BurstEmitter(go.transform, "mist", SmokeMat.Value, 6, Vector3.zero);
        Upwards(mist);
        mist.main.startLifetime = new MinMax(0.8f, 1.3f);
        mist.main.startSpeed = new MinMax(0.5f, 1.5f);
        mist.main.startSize = new MinMax(0.6f, 1f);
        mist.main.drag = 2f;
        mist.main.startColor = new Color(0.9f, 0.94f, 0.97f, 0.5f);
        mist.shape.angle = 70f;
        mist.shape.radius = 0.2f;
        mist.colorOverLifetime.enabled = true;
        mist.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);
        mist.sizeOverLifetime.enabled = true;
        mist.sizeOverLifetime.endSize = 2.2f;
        Object.Destroy(go, ImpactLife);
        return go;
    }) { Recycles = true };

    /// <summary>The impact for a surface tag: dust for "sand" and "blocker", splinters for "wood", sparks for "metal", a splash for "water"; null otherwise.</summary>
    public static Template? ImpactFor(string surfaceTag) => surfaceTag switch
    {
        "sand" or "blocker" => Dust.Value,
        "wood" => Splinters.Value,
        "metal" => Sparks.Value,
        "water" => Splash.Value,
        _ => null,
    };

    // one template per impact kind, so that every hit reuses the parked copies of the last ones
    private static readonly Lazy<Template> Dust = new(DustPuff);
    private static readonly Lazy<Template> Splinters = new(WoodSplinters);
    private static readonly Lazy<Template> Sparks = new(MetalSparks);
    private static readonly Lazy<Template> Splash = new(WaterSplash);

    // ---- shells and the muzzle flash ----

    /// <summary>
    /// A spent brass case with a body and a box collider (on <paramref name="layer"/>, so it never
    /// blocks the aiming ray), tinkling once when it first lands; gone after <see cref="ShellLife"/> s.
    /// </summary>
    public static Template ShellCasing(int layer = WeaponModels.Layer) => new("shell", () =>
    {
        var go = new GameObject("shell") { layer = layer };
        go.AddComponent<MeshFilter>().sharedMesh = ShellMesh.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = WeaponModels.Material;
        r.shadowCastingMode = ShadowCastingMode.Off;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.014f, 0.014f, 0.055f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.02f;
        body.drag = 0.2f;
        body.angularDrag = 1.5f;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.minDistance = 2f;
        go.AddComponent<ShellCasing>().tinkle = GameSounds.ShellTinkle;
        Object.Destroy(go, ShellLife);
        return go;
    }) { Recycles = true };

    /// <summary>A muzzle flash on its own, pointing along its forward direction, gone after <see cref="MuzzleFlashLife"/> s.</summary>
    public static Template MuzzleFlash(float size = 0.2f) => new("muzzle_flash", () =>
    {
        var go = MuzzleFlashObject("muzzle_flash", size, 0);
        var lamp = new GameObject("light");
        lamp.transform.SetParent(go.transform, false);
        lamp.transform.localPosition = new Vector3(0f, 0f, size);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.75f, 0.4f);
        light.intensity = 2.5f;
        light.range = 6f;
        lamp.AddComponent<LightFade>().duration = MuzzleFlashLife;
        Object.Destroy(go, MuzzleFlashLife);
        return go;
    }) { Recycles = true };

    /// <summary>
    /// The flash's object: three flame tongues round the barrel's axis (+Z) and a star facing the
    /// shooter, drawn additively; a new roll and size each time it is switched on.
    /// </summary>
    public static GameObject MuzzleFlashObject(string name, float size, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        var petals = new GameObject("petals") { layer = layer };
        petals.transform.SetParent(go.transform, false);
        petals.AddComponent<MeshFilter>().sharedMesh = PetalMesh(size);
        var pr = petals.AddComponent<MeshRenderer>();
        pr.sharedMaterial = PetalMat.Value;
        pr.shadowCastingMode = ShadowCastingMode.Off;
        var star = new GameObject("star") { layer = layer };
        star.transform.SetParent(go.transform, false);
        star.AddComponent<MeshFilter>().sharedMesh = StarMesh(size);
        var sr = star.AddComponent<MeshRenderer>();
        sr.sharedMaterial = StarMat.Value;
        sr.shadowCastingMode = ShadowCastingMode.Off;
        go.AddComponent<MuzzleFlicker>();
        return go;
    }

    // ---- helpers ----

    /// <summary>
    /// A child emitter that throws <paramref name="count"/> particles at once and stops: made for
    /// exactly its burst, so it never grows. Simulated in world space.
    /// </summary>
    internal static ParticleSystem BurstEmitter(Transform parent, string name, Material mat, int count, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var ps = go.AddComponent<ParticleSystem>();
        ps.material = mat;
        ps.main.loop = false;
        ps.main.duration = 0.05f;
        ps.main.playOnAwake = true;
        ps.main.maxParticles = count;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts = new[] { new ParticleSystem.Burst(0f, count) };
        return ps;
    }

    /// <summary>Points an emitter's cone (its +Z) straight up.</summary>
    private static void Upwards(ParticleSystem ps)
    {
        ps.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
    }

    private static void FadeOut(ParticleSystem ps, float endSize)
    {
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.startColor = Color.white;
        ps.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.startSize = 1f;
        ps.sizeOverLifetime.endSize = endSize;
    }

    private static Mesh PetalMesh(float size)
    {
        var b = new MeshBuilder();
        float length = size * 1.9f, width = size * 0.75f;
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI * i / 3f;
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (width * 0.5f);
            var tip = new Vector3(0f, 0f, length);
            b.AddQuad(-side, -side + tip, side + tip, side, Color.white);   // u across, v from the muzzle to the tip
        }
        return b.ToMesh("Muzzle petals");
    }

    private static Mesh StarMesh(float size)
    {
        var b = new MeshBuilder();
        b.AddFacingQuad(new Vector3(0f, 0f, size * 0.1f), Vector3.back, Vector3.up, size * 1.3f, size * 1.3f, Color.white);
        return b.ToMesh("Muzzle star");
    }

    private static Mesh MakeBulletMesh()
    {
        var b = new MeshBuilder();
        b.PushPlacement(Vector3.zero, Quaternion.Euler(90f, 0f, 0f));
        b.AddCapsule(Vector3.zero, 0.022f, 0.3f, new Color(1f, 0.86f, 0.5f), 8, 2);
        b.PopPlacement();
        return b.ToMesh("Bullet");
    }

    private static Mesh MakeShellMesh()
    {
        var b = new MeshBuilder();
        WeaponMeshes.TubeZ(b, 0f, 0f, -0.026f, 0.018f, 0.0068f, WeaponPalette.Brass, 10);
        WeaponMeshes.TaperZ(b, 0f, 0f, 0.018f, 0.026f, 0.0068f, 0.0045f, WeaponPalette.Brass, 10);
        WeaponMeshes.TubeZ(b, 0f, 0f, -0.028f, -0.026f, 0.0074f, WeaponMeshes.Tone(WeaponPalette.Brass, 0.8f), 10);
        return b.ToMesh("Shell");
    }
}
