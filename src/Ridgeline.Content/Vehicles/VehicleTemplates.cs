using System;
using System.Collections.Generic;
using Ridgeline.Content.Audio;
using Ridgeline.Content.Effects;
using Ridgeline.Content.Soldiers;
using Ridgeline.Content.Support;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Vehicles;

/// <summary>
/// The enemy vehicles, the ambient cars and their wrecks as templates. An enemy vehicle's root is
/// tagged "Enemy" and carries its hit boxes on the vehicle layer, its behaviour and its running sound;
/// the parts that move (rotors, wheels, turrets, guns) are objects of their own under it. A wreck is
/// the same model burnt out, with fire and smoke and its loose parts thrown by <see cref="ScatterParts"/>.
/// </summary>
public static class VehicleTemplates
{
    public const string EnemyTag = "Enemy";

    private static readonly Lazy<Material> Paint = new(() => Material.Lit(Color.white, "Vehicle paint"));
    /// <summary>The vehicle guns' recycled projectiles, which the mission keeps copies of.</summary>
    public static Template GunBullet => Bullet.Value;
    public static Template GunRocket => Rocket.Value;
    private static readonly Lazy<Template> Bullet = new(() => EnemyProjectiles.EnemyBullet());
    private static readonly Lazy<Template> BoatBullet = new(() => EnemyProjectiles.EnemyBullet(onBoat: true));
    private static readonly Lazy<Template> Rocket = new(() => EnemyProjectiles.EnemyRocket());
    private static readonly Lazy<Template> BigBlast = new(() => SupportEffects.Explosion(withSound: true, pushRadius: 9f, pushSpeed: 14f, name: "vehicle_explosion"));
    private static readonly Lazy<AudioClip> Rotor = new(() => WeaponSynth.RotorLoop());
    private static readonly Lazy<AudioClip> TransportRotor = new(() => WeaponSynth.RotorLoop(14f, 1320f, 35));
    private static readonly Lazy<AudioClip> Diesel = new(() => WeaponSynth.DieselLoop());
    private static readonly Lazy<AudioClip> Tracks = new(() => WeaponSynth.TankLoop());
    private static readonly Lazy<AudioClip> Outboard = new(() => WeaponSynth.OutboardLoop());

    private static readonly Dictionary<string, Mesh> Meshes = new();
    /// <summary>How to make each wreck's meshes ahead of its first use (a wreck appears in the thick of a fight).</summary>
    private static readonly List<Action> WreckMeshes = new();

    /// <summary>A mesh made once and shared by every copy.</summary>
    private static Mesh Shared(string key, Func<Mesh> make)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var m)) Meshes[key] = m = make();
            return m;
        }
    }

    /// <summary>Every running sound, made while the mission loads.</summary>
    public static void Prewarm()
    {
        _ = Rotor.Value; _ = TransportRotor.Value; _ = Diesel.Value; _ = Tracks.Value; _ = Outboard.Value;
    }

    // ---- enemy vehicles ----

    /// <summary>The attack helicopter: flies to its post, turns on the player and fires its chin gun and rockets.</summary>
    public static Template AttackHelicopter() => new("attack_helicopter", () =>
    {
        var root = Root("attack_helicopter", Shared("heli", () => VehicleModels.AttackHelicopterBody(VehicleModels.Paint.New)));
        Boxes(root, (new(0f, 1.5f, 0.6f), new(1.5f, 2.3f, 6.6f)), (new(0f, 1.9f, -5.3f), new(0.9f, 1.6f, 6.4f)), (new(0f, 1.3f, 0.4f), new(5.4f, 0.6f, 1.3f)));
        Rotors(root, new Vector3(0f, 2.8f, -0.3f), 6.8f, new Vector3(0.25f, 2.6f, -8.3f));
        var gun = Gun(root, new Vector3(0f, 0.75f, 3.4f), 1.5f, fireRate: 0.14f, rockets: true, range: 0f);
        var heli = root.AddComponent<heli_controller>();
        heli.weapon = gun;
        heli.speed = 20;
        heli.air_strike_explosion = BigBlast.Value;
        heli.destroyed_heli_template = FallingHelicopter.Value;
        root.AddComponent<troop_drop>().paratrooper = Jumper.Value;
        Engine(root, Rotor.Value, 1f, 25f);
        return root;
    });

    /// <summary>
    /// The hovering helicopter: drifts between the points of the "heli_moving_container" facing the
    /// player, its door gunner firing once the player is within range. It is shot down like the attack
    /// helicopter (its <see cref="heli_controller"/> only takes the hits: it does not fly).
    /// </summary>
    public static Template HoverHelicopter() => new("hover_helicopter", () =>
    {
        var root = Root("hover_helicopter", Shared("transport", () => VehicleModels.TransportHelicopterBody(VehicleModels.Paint.New)));
        Boxes(root, (new(0f, 1.5f, 0.4f), new(2.5f, 2.4f, 7.2f)), (new(0f, 2.1f, -5.4f), new(0.8f, 1.6f, 5.2f)));
        Rotors(root, new Vector3(0f, 3.25f, -0.4f), 7.6f, new Vector3(0.22f, 2.8f, -7.1f));
        var gun = Gun(root, new Vector3(1.35f, 1.3f, 0.6f), 1.3f, fireRate: 0.45f, rockets: false, range: 320f);
        var hover = root.AddComponent<heli_moving>();
        hover.speed = 8f;
        var health = root.AddComponent<heli_controller>();
        health.enabled = false;
        health.weapon = gun;
        health.air_strike_explosion = BigBlast.Value;
        health.destroyed_heli_template = FallingTransport.Value;
        Engine(root, TransportRotor.Value, 1f, 25f);
        return root;
    });

    /// <summary>The humvee: drives to its end point, wheels turning, then its roof gunner opens fire.</summary>
    public static Template Humvee() => new("humvee", () =>
    {
        var root = Root("humvee", Shared("humvee", () => VehicleModels.HumveeBody(VehicleModels.Paint.New)));
        Boxes(root, (new(0f, 1.25f, 0f), new(2.2f, 1.9f, 4.7f)));
        var mover = root.AddComponent<Humvee_Mover>();
        mover.tires = Wheels(root, 1.02f, 1.45f, 0.48f);
        mover.weapon = Gun(root, new Vector3(0f, 2.5f, -0.5f), 1.3f, fireRate: 0.12f, rockets: false, range: 0f);
        mover.air_strike_explosion = BigBlast.Value;
        mover.Destroyed_Humvee = HumveeWreck.Value;
        root.AddComponent<ground_follow>().half_length = 1.5f;
        Engine(root, Diesel.Value, 0.9f, 15f);
        return root;
    });

    /// <summary>The tank: rolls to its end point with two soldiers on its back, drops them and fires its gun at the player.</summary>
    public static Template Tank() => new("tank", () =>
    {
        var root = Root("tank", Shared("tank_hull", () => VehicleModels.TankHull(VehicleModels.Paint.New)));
        Boxes(root, (new(0f, 0.95f, 0f), new(3.8f, 1.6f, 7.0f)), (new(0f, 2.05f, -0.3f), new(2.4f, 0.9f, 3.2f)));
        var turret = Part(root.transform, "turret", Shared("tank_turret", () => VehicleModels.TankTurret(VehicleModels.Paint.New)), new Vector3(0f, 1.55f, -0.3f));
        var muzzle = Marker(turret, "muzzle", new Vector3(0f, 0.55f, VehicleModels.TankMuzzle + 0.3f));
        Armoured(root, turret, muzzle, speed: 3f, fireRate: 5f, wreck: TankWreck.Value);
        Troops(root, new Vector3(-0.7f, 1.55f, -2.4f), new Vector3(0.7f, 1.55f, -2.6f));
        root.AddComponent<ground_follow>().half_length = 2.5f;
        Engine(root, Tracks.Value, 1f, 20f);
        return root;
    });

    /// <summary>The armed patrol boat: sails to its end point, lands its soldiers and fires rockets from its bow mount.</summary>
    public static Template Boat() => new("patrol_boat", () =>
    {
        var root = Root("patrol_boat", Shared("boat", () => VehicleModels.BoatHull(VehicleModels.Paint.New)));
        Boxes(root, (new(0f, 0.6f, 0.3f), new(2.9f, 1.9f, 9.4f)), (new(0f, 1.7f, -1f), new(2.1f, 1.3f, 2.5f)));
        var mount = Part(root.transform, "bow_gun", Shared("boat_gun", () => VehicleModels.Gun(VehicleModels.Paint.New, 1.6f, 0.08f, twin: true)), new Vector3(0f, 1.45f, 2.6f));
        var muzzle = Marker(mount, "muzzle", new Vector3(0f, 0f, 1.7f));
        Armoured(root, mount, muzzle, speed: 5f, fireRate: 4f, wreck: BoatWreck.Value);
        Troops(root, new Vector3(-0.6f, 1.0f, -3.2f), new Vector3(0.6f, 1.0f, -3.6f));
        Engine(root, Outboard.Value, 0.8f, 15f);
        return root;
    });

    /// <summary>
    /// An ambient car on a road: it shuttles along <paramref name="route"/>, is no enemy, and blows up
    /// like a fuel drum when it is shot enough or hit by a rocket.
    /// </summary>
    public static Template Car(int seed) => new("car", () =>
    {
        var root = new GameObject("car") { tag = "explosion_barrel", layer = ground_follow.VehicleLayer };
        Show(root, Shared("car" + seed % VehicleModels.CarColors.Length, () => VehicleModels.CarBody(VehicleModels.Paint.New, seed)));
        Boxes(root, (new(0f, 0.85f, 0f), new(1.8f, 1.2f, 4.3f)));
        Wheels(root, 0.82f, 1.35f, 0.36f);
        root.AddComponent<moving_car_script>();
        root.AddComponent<car_driver>().speed = 9f + 3f * VehicleModels.Hash(seed, 3);
        var blast = root.AddComponent<on_barrel_explode>();
        blast.is_building = true;
        blast.barrel_explosion = SparksLazy.Value;
        blast.destroy_templates = new List<Template?> { CarWreck.Value };
        root.AddComponent<ground_follow>().half_length = 1.3f;
        Engine(root, Diesel.Value, 0.45f, 8f, pitch: 1.35f);
        return root;
    });

    private static readonly Lazy<Template> SparksLazy = new(EffectTemplates.MetalSparks);

    // ---- what the player rides ----

    /// <summary>The helicopter the player flies in, seen from its open door: no hit boxes, so shots pass.</summary>
    public static Template PlayerHelicopter() => new("player_helicopter", () =>
    {
        var root = new GameObject("player_helicopter");
        Show(root, Shared("transport", () => VehicleModels.TransportHelicopterBody(VehicleModels.Paint.New)));
        Rotors(root, new Vector3(0f, 3.25f, -0.4f), 7.6f, new Vector3(0.22f, 2.8f, -7.1f));
        Engine(root, TransportRotor.Value, 0.35f, 6f);
        return root;
    });

    /// <summary>The boat the player sails in, standing at its bow: no hit boxes.</summary>
    public static Template PlayerBoat() => new("player_boat", () =>
    {
        var root = new GameObject("player_boat");
        Show(root, Shared("boat", () => VehicleModels.BoatHull(VehicleModels.Paint.New)));
        Engine(root, Outboard.Value, 0.3f, 5f);
        return root;
    });

    // ---- wrecks ----

    private static readonly Lazy<Template> HeliCrash = new(() => GroundWreck("helicopter_wreck", () => VehicleModels.AttackHelicopterBody(VehicleModels.Paint.Burnt),
        new Vector3(0f, 0f, 0f), 2.2f, (new(0f, 1.4f, 0f), new(1.6f, 2.4f, 6.5f)),
        Loose("rotor_blade", new Vector3(0.45f, 0.08f, 6.5f), VehicleModels.Gunmetal, new Vector3(1.5f, 2.9f, 0.5f)),
        Loose("rotor_blade", new Vector3(0.45f, 0.08f, 5f), VehicleModels.Gunmetal, new Vector3(-1.8f, 2.9f, -0.8f)),
        Loose("tail_fin", new Vector3(0.16f, 1.9f, 1.1f), VehicleModels.Olive, new Vector3(0f, 2.4f, -8.3f)),
        Loose("panel", new Vector3(1.0f, 0.6f, 0.08f), VehicleModels.Olive, new Vector3(0.7f, 1.5f, 1.8f))));
    private static readonly Lazy<Template> TransportCrash = new(() => GroundWreck("transport_wreck", () => VehicleModels.TransportHelicopterBody(VehicleModels.Paint.Burnt),
        Vector3.zero, 2.4f, (new(0f, 1.5f, 0f), new(2.5f, 2.4f, 7.2f)),
        Loose("rotor_blade", new Vector3(0.5f, 0.08f, 7f), VehicleModels.Gunmetal, new Vector3(1.5f, 3.3f, 0f)),
        Loose("rotor_blade", new Vector3(0.5f, 0.08f, 5f), VehicleModels.Gunmetal, new Vector3(-1.6f, 3.3f, -1f)),
        Loose("door", new Vector3(0.06f, 1.3f, 1.6f), VehicleModels.Sand, new Vector3(1.4f, 1.5f, 0.6f))));
    private static readonly Lazy<Template> FallingHelicopter = new(() => Falling("falling_helicopter", () => VehicleModels.AttackHelicopterBody(VehicleModels.Paint.Burnt), HeliCrash.Value));
    private static readonly Lazy<Template> FallingTransport = new(() => Falling("falling_transport", () => VehicleModels.TransportHelicopterBody(VehicleModels.Paint.Burnt), TransportCrash.Value));
    private static readonly Lazy<Template> HumveeWreck = new(() => GroundWreck("humvee_wreck", () => VehicleModels.HumveeBody(VehicleModels.Paint.Burnt),
        Vector3.zero, 1.5f, (new(0f, 1.25f, 0f), new(2.2f, 1.9f, 4.7f)),
        Loose("wheel", new Vector3(0.38f, 0.96f, 0.96f), VehicleModels.Rubber, new Vector3(1.1f, 0.5f, 1.45f)),
        Loose("wheel", new Vector3(0.38f, 0.96f, 0.96f), VehicleModels.Rubber, new Vector3(-1.1f, 0.5f, -1.45f)),
        Loose("door", new Vector3(0.06f, 0.9f, 1.1f), VehicleModels.Sand, new Vector3(1.1f, 1.4f, 0.2f)),
        Loose("gun", new Vector3(0.25f, 0.25f, 1.3f), VehicleModels.Gunmetal, new Vector3(0f, 2.5f, -0.5f))));
    private static readonly Lazy<Template> TankWreck = new(() => GroundWreck("tank_wreck", () => VehicleModels.TankHull(VehicleModels.Paint.Burnt),
        Vector3.zero, 2f, (new(0f, 0.95f, 0f), new(3.8f, 1.6f, 7.0f)),
        LooseMesh("turret", () => VehicleModels.TankTurret(VehicleModels.Paint.Burnt), new Vector3(2.3f, 1f, 3f), new Vector3(0f, 1.6f, -0.3f), 8f),
        Loose("hatch", new Vector3(0.7f, 0.1f, 0.7f), VehicleModels.Olive, new Vector3(0.55f, 2.6f, -0.9f))));
    private static readonly Lazy<Template> BoatWreck = new(() => GroundWreck("boat_wreck", () => VehicleModels.BoatHull(VehicleModels.Paint.Burnt),
        Vector3.zero, 1.6f, (new(0f, 0.6f, 0.3f), new(2.9f, 1.9f, 9.4f)), sinks: true,
        parts: new[] { Loose("mast", new Vector3(0.9f, 0.1f, 0.1f), VehicleModels.Gunmetal, new Vector3(0f, 2.8f, -1.2f)), Loose("panel", new Vector3(1.6f, 0.5f, 0.06f), VehicleModels.Hull, new Vector3(0f, 1.9f, 0.3f)) }));
    private static readonly Lazy<Template> CarWreck = new(() => GroundWreck("car_wreck", () => VehicleModels.CarBody(VehicleModels.Paint.Burnt, 0),
        Vector3.zero, 1.2f, (new(0f, 0.85f, 0f), new(1.8f, 1.2f, 4.3f)), blast: true,
        parts: new[] { Loose("bonnet", new Vector3(1.6f, 0.06f, 1.2f), VehicleModels.Gunmetal, new Vector3(0f, 1f, 1.5f)), Loose("wheel", new Vector3(0.3f, 0.72f, 0.72f), VehicleModels.Rubber, new Vector3(0.9f, 0.36f, 1.35f)) }));

    /// <summary>The wrecks, by vehicle, for previews and tests.</summary>
    /// <summary>
    /// Makes the burnt-out meshes of every wreck and falling helicopter now (while a mission loads, or
    /// on the warm-up worker: the meshes are plain data behind a lock), so that the first vehicle shot
    /// down builds nothing. Cheap once they exist.
    /// </summary>
    public static void PrewarmWrecks()
    {
        _ = FallingHelicopter.Value; _ = FallingTransport.Value; _ = HumveeWreck.Value; _ = TankWreck.Value;
        _ = BoatWreck.Value; _ = CarWreck.Value;
        Action[] makers;
        lock (WreckMeshes) makers = WreckMeshes.ToArray();
        foreach (var make in makers) make();
    }

    public static Template HelicopterWreck => HeliCrash.Value;
    public static Template TransportWreck => TransportCrash.Value;
    public static Template HumveeWreckTemplate => HumveeWreck.Value;
    public static Template TankWreckTemplate => TankWreck.Value;
    public static Template BoatWreckTemplate => BoatWreck.Value;
    public static Template CarWreckTemplate => CarWreck.Value;

    private readonly record struct LoosePart(string name, Func<Mesh> mesh, Vector3 size, Vector3 at, float mass);

    private static LoosePart Loose(string name, Vector3 size, Color c, Vector3 at)
        => new(name, () => VehicleModels.Panel(VehicleModels.Paint.Burnt, size, c, name.Length), size, at, 40f);

    private static LoosePart LooseMesh(string name, Func<Mesh> mesh, Vector3 size, Vector3 at, float mass) => new(name, mesh, size, at, mass * 100f);

    private static Template GroundWreck(string name, Func<Mesh> body, Vector3 offset, float fire, (Vector3 c, Vector3 s) box, params LoosePart[] parts)
        => GroundWreck(name, body, offset, fire, box, false, false, parts);

    /// <summary>
    /// A burnt-out vehicle on the ground: the blackened body tipped a little, a fire with its smoke
    /// column that burns for 40 s, and its loose parts thrown from its middle. It is scenery ("metal").
    /// </summary>
    private static Template GroundWreck(string name, Func<Mesh> body, Vector3 offset, float fire, (Vector3 c, Vector3 s) box, bool sinks = false, bool blast = false, LoosePart[]? parts = null)
    {
        lock (WreckMeshes)
            WreckMeshes.Add(() =>
            {
                Shared(name, body);
                foreach (var part in parts ?? Array.Empty<LoosePart>()) Shared(name + "/" + part.name + part.at, part.mesh);
            });
        return new Template(name, () =>
        {
            var root = new GameObject(name) { tag = "metal" };
            var hulk = Part(root.transform, "hulk", Shared(name, body), offset);
            hulk.localRotation = Quaternion.Euler(2.5f, 0f, -4f);
            var c = root.AddComponent<BoxCollider>();
            c.center = box.c;
            c.size = box.s;
            SupportEffects.AddFire(root.transform, new Vector3(0f, box.c.y + box.s.y * 0.3f, 0f), fire, 40f);
            if (blast) Object.Instantiate(BigBlast.Value, root.transform.position, Quaternion.identity);
            var scatter = root.AddComponent<ScatterParts>();
            scatter.x = scatter.y = scatter.z = true;
            scatter.minimumForce = 900f;
            scatter.maximumForce = 2600f;
            foreach (var part in parts ?? Array.Empty<LoosePart>())
            {
                var go = new GameObject(part.name) { tag = "metal" };
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = part.at;
                go.transform.localRotation = Quaternion.Euler(15f * part.at.x, 25f * part.at.z, 10f);
                go.AddComponent<MeshFilter>().sharedMesh = Shared(name + "/" + part.name + part.at, part.mesh);
                go.AddComponent<MeshRenderer>().sharedMaterial = Paint.Value;
                go.AddComponent<BoxCollider>().size = part.size;
                go.AddComponent<Rigidbody>().mass = part.mass;
                scatter.partsToScatter.Add(go);
            }
            if (sinks) root.AddComponent<sinking>();
            return root;
        });
    }

    /// <summary>A helicopter going down on fire: it spins and drops, and explodes into <paramref name="crash"/> where it strikes.</summary>
    private static Template Falling(string name, Func<Mesh> body, Template crash)
    {
        lock (WreckMeshes) WreckMeshes.Add(() => Shared(name, body));
        return FallingTemplate(name, body, crash);
    }

    private static Template FallingTemplate(string name, Func<Mesh> body, Template crash) => new(name, () =>
    {
        var root = new GameObject(name);
        Show(root, Shared(name, body));
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, 1.4f, 0f);
        c.size = new Vector3(1.8f, 2.4f, 6.5f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 3000f;
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        SupportEffects.AddFire(root.transform, new Vector3(0f, 2.2f, -1f), 1.6f, 0f);
        root.AddComponent<eexxplode>().explosion = crash;
        root.AddComponent<wreck_fall>().crash = crash;
        return root;
    });

    // ---- pieces ----

    private static GameObject Root(string name, Mesh body)
    {
        var root = new GameObject(name) { tag = EnemyTag, layer = ground_follow.VehicleLayer };
        Show(root, body);
        return root;
    }

    private static void Show(GameObject go, Mesh mesh)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Paint.Value;
    }

    private static void Boxes(GameObject root, params (Vector3 center, Vector3 size)[] boxes)
    {
        foreach (var (center, size) in boxes)
        {
            var c = root.AddComponent<BoxCollider>();
            c.center = center;
            c.size = size;
        }
    }

    private static Transform Part(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        Show(go, mesh);
        return go.transform;
    }

    private static Transform Marker(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>The main rotor (turning fast about y) and the tail rotor (about x).</summary>
    private static void Rotors(GameObject root, Vector3 main, float radius, Vector3 tail)
    {
        var m = Part(root.transform, "main_rotor", Shared("rotor" + radius, () => VehicleModels.MainRotor(VehicleModels.Paint.New, radius)), main);
        var spin = m.gameObject.AddComponent<rotate>();
        spin.rotate_along = "y";
        spin.speed = 23f;      // degrees a frame
        var t = Part(root.transform, "tail_rotor", Shared("tail_rotor", () => VehicleModels.TailRotor(VehicleModels.Paint.New)), tail);
        var tspin = t.gameObject.AddComponent<rotate>();
        tspin.rotate_along = "x";
        tspin.speed = 2200f;   // degrees a second
    }

    /// <summary>Four wheels that turn while the vehicle drives.</summary>
    private static List<rotate> Wheels(GameObject root, float side, float axle, float radius)
    {
        var spinners = new List<rotate>();
        foreach (var (x, z) in new[] { (-side, axle), (side, axle), (-side, -axle), (side, -axle) })
        {
            var w = Part(root.transform, "wheel", Shared("wheel" + radius, () => VehicleModels.Wheel(VehicleModels.Paint.New, radius)), new Vector3(x, radius, z));
            var r = w.gameObject.AddComponent<rotate>();
            r.rotate_along = "x";
            r.speed = 540f;
            spinners.Add(r);
        }
        return spinners;
    }

    /// <summary>A mounted gun with its muzzle: bullets, or bullets and rockets.</summary>
    private static GameObject Gun(GameObject root, Vector3 at, float length, float fireRate, bool rockets, float range)
    {
        var gun = Part(root.transform, "gun", Shared("gun" + length, () => VehicleModels.Gun(VehicleModels.Paint.New, length)), at);
        var muzzle = Marker(gun, "muzzle", new Vector3(0f, 0f, length + 0.1f));
        var c = gun.gameObject.AddComponent<enemy_weapon_controller>();
        c.fire_rate = fireRate;
        c.bullet = Bullet.Value;
        c.bullet_pos = new Transform?[] { muzzle };
        c.has_rocket = rockets;
        c.rocket = rockets ? Rocket.Value : null;
        c.min_distance = range;
        return gun.gameObject;
    }

    /// <summary>A tank's or boat's drive, attack and health.</summary>
    private static void Armoured(GameObject root, Transform turret, Transform muzzle, float speed, float fireRate, Template wreck)
    {
        var move = root.AddComponent<BoatMovement>();
        move.speed = speed;
        move.damping = 1f;
        var attack = root.AddComponent<enemy_boat_attacking>();
        attack.enabled = false;
        attack.Tank_Turret = turret;
        attack.bullet_fire_pos = muzzle;
        attack.rocket_template = Rocket.Value;
        attack.firerate = fireRate;
        var health = root.AddComponent<BoatHealth>();
        health.explosion = BigBlast.Value;
        health.destory_boat = wreck;
    }

    private static readonly Lazy<Template> Jumper = new(() => Mission.MissionSoldiers.Dropped(SoldierScheme.Olive));
    private static readonly Lazy<Template> Rider = new(() => Mission.MissionSoldiers.Rider(SoldierScheme.Olive));

    /// <summary>Soldiers riding on the vehicle; it sets them down on arrival and they fire from where they stand.</summary>
    private static void Troops(GameObject root, params Vector3[] seats)
    {
        foreach (var seat in seats)
        {
            var soldier = Object.Instantiate(Rider.Value, root.transform);
            soldier.transform.localPosition = seat;
            soldier.transform.localRotation = Quaternion.identity;
        }
    }

    /// <summary>The running sound, placed in 3D at the vehicle.</summary>
    private static void Engine(GameObject root, AudioClip clip, float volume, float near, float pitch = 1f)
    {
        var source = root.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.playOnAwake = true;
        source.volume = volume;
        source.pitch = pitch;
        source.spatialBlend = 1f;
        source.minDistance = near;
        source.maxDistance = 900f;
    }
}
