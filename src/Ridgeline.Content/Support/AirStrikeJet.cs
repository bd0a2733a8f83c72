using System;
using System.Collections.Generic;
using Ridgeline.Content.Models;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Support;

/// <summary>
/// The air-strike jet: a low-poly twin-finned fighter in grey, with a glowing afterburner, a heat trail
/// and the roar of its pass. The template's root carries <see cref="air_strike_movement"/>, which flies
/// it along a line through the player's position; the model rides <see cref="AirStrikeJet.FlyHeight"/>
/// above that line, so it passes overhead, and <see cref="JetFlyover"/> drops the bombs where the strike
/// lands. The model's nose is +Z.
/// </summary>
public static class AirStrikeJet
{
    /// <summary>How far above the player's position the jet passes.</summary>
    public const float FlyHeight = 30f;

    public static readonly Color Camo = new(0.50f, 0.55f, 0.59f);
    public static readonly Color Belly = new(0.67f, 0.70f, 0.73f);
    public static readonly Color DarkMetal = new(0.22f, 0.23f, 0.25f);
    public static readonly Color Radome = new(0.38f, 0.40f, 0.42f);
    public static readonly Color Canopy = new(0.10f, 0.14f, 0.20f);
    public static readonly Color Afterburner = new(1f, 0.62f, 0.25f);

    private static readonly Lazy<AudioClip> Roar = new(() => SoundSynth.JetFlyby());

    /// <summary>The roar of the pass, synthesized ahead of the first air strike (on the warm-up worker).</summary>
    public static void PrewarmSound() => _ = Roar.Value;

    /// <summary>
    /// The jet template for the item keeper's <c>jet</c>. <paramref name="bomb"/> is the blast dropped on
    /// each vehicle and on the first soldiers (a loud explosion when not given);
    /// <paramref name="quietBomb"/> the blast on the later soldiers (the same without its boom).
    /// </summary>
    public static Template Jet(Template? bomb = null, Template? quietBomb = null)
    {
        Mesh? body = null, glow = null, core = null;
        Material? paint = null, heat = null, trailHeat = null;
        var loud = bomb ?? SupportEffects.Explosion(true, 8f, 14f, "air_strike_blast");
        var quiet = quietBomb ?? SupportEffects.Explosion(false, 8f, 14f, "air_strike_blast_quiet");
        return new Template("air_strike_jet", () =>
        {
            body ??= FighterMesh();
            glow ??= AfterburnerMesh(0.58f, 2.8f, Afterburner);
            core ??= AfterburnerMesh(0.3f, 1.3f, new Color(1f, 0.95f, 0.8f));
            paint ??= Material.Lit(Color.white, "Jet paint");
            heat ??= Material.Additive(Color.white, "Jet afterburner");
            trailHeat ??= Material.Additive(Color.white, "Jet heat trail");

            var root = new GameObject("air_strike_jet");
            root.AddComponent<air_strike_movement>();

            var model = new GameObject("model");
            model.transform.SetParent(root.transform, false);
            model.transform.localPosition = new Vector3(0f, FlyHeight, 0f);
            model.AddComponent<MeshFilter>().sharedMesh = body;
            model.AddComponent<MeshRenderer>().sharedMaterial = paint;

            var nozzle = new GameObject("afterburner");
            nozzle.transform.SetParent(model.transform, false);
            nozzle.transform.localPosition = new Vector3(0f, 0f, -7.05f);
            nozzle.AddComponent<MeshFilter>().sharedMesh = glow;
            var glowRenderer = nozzle.AddComponent<MeshRenderer>();
            glowRenderer.sharedMaterial = heat;
            glowRenderer.shadowCastingMode = ShadowCastingMode.Off;
            var inner = new GameObject("afterburner_core");
            inner.transform.SetParent(nozzle.transform, false);
            inner.AddComponent<MeshFilter>().sharedMesh = core;
            var coreRenderer = inner.AddComponent<MeshRenderer>();
            coreRenderer.sharedMaterial = heat;
            coreRenderer.shadowCastingMode = ShadowCastingMode.Off;
            var light = nozzle.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = Afterburner;
            light.range = 14f;
            light.intensity = 2.5f;
            var trail = nozzle.AddComponent<TrailRenderer>();
            trail.sharedMaterial = trailHeat;
            trail.time = 0.12f;
            trail.minVertexDistance = 1f;
            trail.startWidth = 0.9f;
            trail.endWidth = 0.2f;
            trail.startColor = new Color(1f, 0.5f, 0.16f, 0.45f);
            trail.endColor = new Color(0.8f, 0.25f, 0.05f, 0f);
            trail.shadowCastingMode = ShadowCastingMode.Off;

            var sound = root.AddComponent<AudioSource>();
            sound.clip = Roar.Value;
            sound.playOnAwake = false;

            var fly = root.AddComponent<JetFlyover>();
            fly.model = model.transform;
            fly.trail = trail;
            fly.bomb = loud;
            fly.quiet_bomb = quiet;
            return root;
        });
    }

    // ---- the model ----

    /// <summary>The fighter, about 15 long and 11 across, nose along +Z, its belly a little lighter.</summary>
    public static Mesh FighterMesh()
    {
        var b = new MeshBuilder();
        // the fuselage: octagonal sections from the nozzle to the radome, a little flattened
        Section(b, -7.0f, -5.8f, 0.64f, 0.82f, DarkMetal);
        Section(b, -5.8f, -1.0f, 0.86f, 0.96f, Camo);
        Section(b, -1.0f, 2.6f, 0.96f, 0.86f, Camo);
        Section(b, 2.6f, 5.1f, 0.86f, 0.56f, Camo);
        Section(b, 5.1f, 7.7f, 0.56f, 0.02f, Radome);
        // a lighter belly plate
        b.AddBox(new Vector3(0f, -0.66f, -1.2f), new Vector3(1.3f, 0.1f, 8.6f), new BoxFaceColors(Belly, Belly, Belly));
        // a dorsal spine behind the cockpit
        b.AddBox(new Vector3(0f, 0.72f, -1.6f), new Vector3(0.5f, 0.34f, 5.6f), new BoxFaceColors(Camo, Tint.Shade(Camo, 1.08f), Camo));

        // the canopy: a stretched glass bubble with a frame bar
        b.PushPlacement(new Vector3(0f, 0.72f, 3.2f), Quaternion.identity, new Vector3(0.52f, 0.46f, 1.55f));
        b.AddSphere(Vector3.zero, 1f, Canopy, 10, 6, smooth: false);
        b.PopPlacement();
        b.AddBox(new Vector3(0f, 1.05f, 2.55f), new Vector3(0.06f, 0.12f, 0.9f), DarkMetal);

        // air intakes either side of the cockpit
        foreach (float s in Sides)
        {
            b.AddBox(new Vector3(s * 1.02f, -0.15f, 1.3f), new Vector3(0.5f, 0.85f, 2.6f), new BoxFaceColors(Camo, Tint.Shade(Camo, 1.05f), Belly));
            b.AddBox(new Vector3(s * 1.02f, -0.15f, 2.62f), new Vector3(0.4f, 0.7f, 0.04f), DarkMetal);
        }

        // delta wings, stabilisers and twin canted fins
        foreach (float s in Sides)
        {
            Slab(b, Mirror(s, (0.8f, 1.4f), (5.3f, -3.5f), (5.5f, -4.5f), (0.8f, -4.9f)), -0.2f, 0.16f, Camo, Belly);
            Slab(b, Mirror(s, (0.8f, 3.6f), (1.25f, 1.4f), (0.8f, 1.4f)), -0.12f, 0.08f, Camo, Belly);
            Slab(b, Mirror(s, (0.7f, -5.3f), (3.0f, -6.9f), (3.0f, -7.5f), (0.7f, -7.45f)), -0.1f, 0.1f, Camo, Belly);
            b.PushPlacement(new Vector3(s * 0.62f, 0.5f, 0f), Quaternion.Euler(0f, 0f, s > 0f ? 75f : 105f));
            Slab(b, new[] { new Vector3(0f, 0f, -3.9f), new Vector3(2.7f, 0f, -6.1f), new Vector3(2.7f, 0f, -7.0f), new Vector3(0f, 0f, -7.2f) }, 0f, 0.12f, Camo, Camo);
            b.PopPlacement();
            // a missile under each wing and a wingtip light
            b.AddCylinder(new Vector3(s * 3.1f, -0.5f, -3.4f), new Vector3(s * 3.1f, -0.5f, -0.2f), 0.13f, Belly, 6);
            b.AddCylinder(new Vector3(s * 3.1f, -0.34f, -2.6f), new Vector3(s * 3.1f, -0.34f, -0.9f), 0.04f, DarkMetal, 4);
            b.AddSphere(new Vector3(s * 5.45f, -0.2f, -4.3f), 0.1f, s > 0f ? new Color(0.2f, 0.9f, 0.3f) : new Color(0.95f, 0.15f, 0.1f), 6, 4);
        }
        // missile noses, pointing forward
        foreach (float s in Sides)
        {
            b.PushPlacement(new Vector3(s * 3.1f, -0.5f, -0.2f), Quaternion.FromToRotation(Vector3.up, Vector3.forward));
            b.AddCone(Vector3.zero, 0.13f, 0.45f, DarkMetal, 6);
            b.PopPlacement();
        }
        // the nozzle's dark throat
        b.PushPlacement(new Vector3(0f, 0f, -7.0f), Quaternion.FromToRotation(Vector3.up, Vector3.back));
        b.AddTaper(Vector3.zero, 0.66f, 0.6f, 0.15f, new Color(0.12f, 0.11f, 0.1f), 8, false, 22.5f);
        b.PopPlacement();
        return b.ToMesh("Air-strike jet");
    }

    private static readonly float[] Sides = { -1f, 1f };

    /// <summary>A glow cone that trails back (-Z) from the nozzle.</summary>
    private static Mesh AfterburnerMesh(float radius, float length, Color color)
    {
        var b = new MeshBuilder();
        b.PushPlacement(Vector3.zero, Quaternion.FromToRotation(Vector3.up, Vector3.back));
        b.AddTaper(Vector3.zero, radius, 0f, length, color, 10, true);
        b.PopPlacement();
        return b.ToMesh("Afterburner");
    }

    /// <summary>An octagonal fuselage section from z0 (radius r0) to z1 (radius r1), a little flattened.</summary>
    private static void Section(MeshBuilder b, float z0, float z1, float r0, float r1, Color color)
    {
        b.PushPlacement(new Vector3(0f, 0f, z0), Quaternion.FromToRotation(Vector3.up, Vector3.forward), new Vector3(1f, 1f, 0.86f));
        b.AddTaper(Vector3.zero, r0, r1, z1 - z0, color, 8, false, 22.5f);
        b.PopPlacement();
    }

    /// <summary>An outline in the XZ plane (x outwards, z forwards) on the side <paramref name="side"/>.</summary>
    private static Vector3[] Mirror(float side, params (float x, float z)[] outline)
    {
        var r = new Vector3[outline.Length];
        for (int i = 0; i < outline.Length; i++) r[i] = new Vector3(side * outline[i].x, 0f, outline[i].z);
        return r;
    }

    /// <summary>A flat plate (a wing): the convex outline at height y, thick as given, faces wound outwards.</summary>
    private static void Slab(MeshBuilder b, Vector3[] outline, float y, float thickness, Color top, Color bottom)
    {
        int n = outline.Length;
        var up = new Vector3(0f, thickness * 0.5f, 0f);
        var lift = new Vector3(0f, y, 0f);
        var mid = Vector3.zero;
        for (int i = 0; i < n; i++) mid += outline[i];
        mid /= n;
        for (int i = 1; i + 1 < n; i++)
        {
            Facing(b, outline[0] + lift + up, outline[i] + lift + up, outline[i + 1] + lift + up, Vector3.up, top);
            Facing(b, outline[0] + lift - up, outline[i] + lift - up, outline[i + 1] + lift - up, Vector3.down, bottom);
        }
        for (int i = 0; i < n; i++)
        {
            var a = outline[i] + lift;
            var c = outline[(i + 1) % n] + lift;
            var edgeMid = (a + c) * 0.5f - lift;
            var outward = edgeMid - mid;
            Facing(b, a - up, a + up, c + up, outward, Tint.Shade(top, 0.85f));
            Facing(b, a - up, c + up, c - up, outward, Tint.Shade(top, 0.85f));
        }
    }

    /// <summary>A triangle whose front faces <paramref name="outward"/>, whatever order its corners come in.</summary>
    private static void Facing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Mesh.FaceNormal(p0, p1, p2), outward) >= 0f) b.AddTriangle(p0, p1, p2, color);
        else b.AddTriangle(p0, p2, p1, color);
    }
}

/// <summary>
/// Stages the jet's pass: the model streaks in from far behind while the strike is still being called,
/// flies on out of sight after the line's end, and the roar is timed so its loudest moment is the pass
/// overhead. When the strike lands it drops a bomb on every vehicle and, one every 0.1 s, on the
/// soldiers, as the kills come in. With no player to fly over, the jet stays out of sight and silent.
/// </summary>
public sealed class JetFlyover : Behaviour
{
    public Transform? model;
    /// <summary>The heat trail, cleared once the jet has lined up so its jump to the start leaves no streak.</summary>
    public TrailRenderer? trail;
    public Template? bomb;
    public Template? quiet_bomb;
    /// <summary>Soldiers that get a bomb of their own; the rest fall without one.</summary>
    public int max_soldier_bombs = 24;
    /// <summary>Soldier bombs that still come with their boom.</summary>
    public int loud_soldier_bombs = 2;
    /// <summary>Seconds into the roar at which the jet is closest.</summary>
    public float roar_closest = 3.6f;

    private air_strike_movement? _movement;
    private readonly List<GameObject> _soldiers = new();
    private Vector3 _lastRoot;
    private float _age;
    private float _extra;
    private bool _dropped;
    private bool _linedUp;
    private int _next;
    private float _bombClock;

    /// <summary>Bombs dropped so far.</summary>
    public int BombsDropped { get; private set; }

    protected override void Start()
    {
        _movement = GetComponent<air_strike_movement>();
        Place();
    }

    /// <summary>Once the jet has lined up (its own start has run): the roar, or hiding when there is nothing to fly over.</summary>
    private bool LinedUp()
    {
        if (_linedUp) return true;
        _linedUp = true;
        if (_movement is null || _movement.player_trans is null)
        {
            if (model is not null) model.gameObject.SetActive(false);
            enabled = false;
            return false;
        }
        var sound = GetComponent<AudioSource>();
        if (sound is not null && sound.clip is not null)
        {
            float overhead = air_strike_movement.RunUpDelay + Vector3.Distance(_movement.start_pos, _movement.player_trans.position) / air_strike_movement.Speed;
            sound.time = MathF.Max(0f, roar_closest - overhead);
            sound.Play();
        }
        _lastRoot = transform.position;
        Place();
        if (trail is not null) trail.Clear();
        return true;
    }

    protected override void LateUpdate()
    {
        if (!LinedUp()) return;
        _age += Time.deltaTime;
        var root = transform.position;
        // the line ends short of the horizon: the model flies on by itself
        if (_movement!.can_move && root == _lastRoot && root == _movement.final_pos) _extra += air_strike_movement.Speed * Time.deltaTime;
        _lastRoot = root;
        Place();

        if (!_dropped && _movement.call_destruction)
        {
            _dropped = true;
            var vehicles = GameObject.FindGameObjectsWithTag("Enemy");
            for (int i = 0; i < vehicles.Length; i++) Drop(bomb, vehicles[i].transform.position);
            GameObject.FindGameObjectsWithTag("enemy_soldier", _soldiers);
            _bombClock = 0f;
            DropOnNextSoldier();
        }
        else if (_dropped && _next < _soldiers.Count && _next < max_soldier_bombs)
        {
            _bombClock += Time.deltaTime;
            while (_bombClock >= air_strike_movement.SoldierInterval && _next < _soldiers.Count && _next < max_soldier_bombs)
            {
                _bombClock -= air_strike_movement.SoldierInterval;
                DropOnNextSoldier();
            }
        }
    }

    private void DropOnNextSoldier()
    {
        if (_next >= _soldiers.Count || _next >= max_soldier_bombs) return;
        var s = _soldiers[_next];
        if (s is not null && s) Drop(_next < loud_soldier_bombs ? bomb : quiet_bomb, s.transform.position);
        _next++;
    }

    private void Drop(Template? what, Vector3 at)
    {
        if (what is null) return;
        Instantiate(what, at, Quaternion.identity);
        BombsDropped++;
    }

    /// <summary>Before the run the model is still on its way in; after the line's end it flies on.</summary>
    private void Place()
    {
        if (model is null) return;
        float behind = _movement is not null && _movement.can_move ? 0f : air_strike_movement.Speed * MathF.Max(0f, air_strike_movement.RunUpDelay - _age);
        model.localPosition = new Vector3(0f, AirStrikeJet.FlyHeight, _extra - behind);
    }
}
