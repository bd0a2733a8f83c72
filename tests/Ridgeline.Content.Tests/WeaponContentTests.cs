/*
 * Checks the weapon content piece by piece, outside any mission scene: models, animation clips,
 * the scope raise, effects, HUD widgets and sounds. A test that needs a world opens its own, makes
 * one object from a content factory, moves time on with Run in frames of 1/60 s and then reads
 * transforms, clip states, particle counts or layout. Build makes a weapon model inside the
 * world's build bracket, while ModelBounds and Covers do the geometry for the assertions. The
 * per-weapon theories draw their rows from Kinds and the lifetime theory from Effects, so a weapon
 * or effect missing there goes untested by them.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Content.Audio;
using Ridgeline.Content.Effects;
using Ridgeline.Content.Hud;
using Ridgeline.Content.Weapons;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

public sealed class WeaponContentTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Rows for the per-weapon theories. The model test expects a rocket and no magazine on the
    /// launcher alone, and a spinner on the machine gun alone, so a new kind must fit those rules
    /// or change them.
    /// </summary>
    public static TheoryData<WeaponKind> Kinds => new()
    {
        WeaponKind.SniperRifle, WeaponKind.SemiAutoRifle, WeaponKind.MachineGun, WeaponKind.RocketLauncher,
    };

    private static World NewWorld() => new(new WorldOptions { LogToConsole = false });

    /// <summary>
    /// Steps whole frames until the time is covered, rounding a part frame up: 0.1 s gives 6 steps,
    /// and Dt gives exactly one.
    /// </summary>
    private static void Run(World w, float seconds)
    {
        // The 1e-4 margin absorbs the rounding error of the summed t; without it a sum landing
        // just short of the target would add one frame too many.
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) w.Step(Dt);
    }

    private static WeaponParts Build(World w, WeaponKind kind)
    {
        // The model is put together between BeginBuild and EndBuild; the finally closes the
        // bracket even when the factory throws.
        w.BeginBuild();
        try { return WeaponModels.Build(kind); }
        finally { w.EndBuild(); }
    }

    /// <summary>Every renderer of the model except the muzzle flash, in the model's (camera's) space.</summary>
    private static Bounds ModelBounds(WeaponParts p)
    {
        var list = new List<MeshRenderer>();
        // Passing true takes in inactive children as well, so parts that start switched off still
        // count towards the size.
        p.Root.GetComponentsInChildren(true, list);
        Bounds? all = null;
        foreach (var r in list)
        {
            // The flash sits at the barrel's end and would push the box forward, which would spoil
            // the check that the barrel's end is the model's front.
            if (r.transform.IsChildOf(p.Muzzle.transform)) continue;
            var b = r.bounds;
            // The first renderer seeds the box. Starting from a default Bounds would drag the
            // origin, where the eye is, into the result.
            if (all is null) all = b;
            else { var a = all.Value; a.Encapsulate(b); all = a; }
        }
        // Throws if the model has no renderer apart from the flash, so an empty model fails here
        // and not as a zero-sized box.
        return all!.Value;
    }

    // ---- models ----

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Model_HasTheNamedPartsTheWeaponUses_HeldInFrontOfTheCamera(WeaponKind kind)
    {
        using var w = NewWorld();
        var p = Build(w, kind);
        var root = p.Root.transform;

        // The path constants and the returned fields must lead to the same transforms, so that
        // code looking a bone up by path moves the one the model handed out.
        Assert.Same(p.Kick, root.Find(WeaponParts.KickPath));
        Assert.Same(p.Bolt, root.Find(WeaponParts.BoltPath));
        Assert.Same(p.Aim, root.Find(WeaponParts.AimPath));
        Assert.Equal("MissileOuter", p.MissileOuter.name);
        Assert.Equal("ShellSpawn", p.ShellSpawn.name);
        Assert.Equal("muzzle", p.Muzzle.name);
        // The flash starts switched off, which is why the search for its renderers on the next
        // line has to include inactive objects.
        Assert.False(p.Muzzle.activeSelf);
        Assert.NotEmpty(p.Muzzle.GetComponentsInChildren<MeshRenderer>(true));
        // Exactly one of rocket and magazine is present: the launcher has the rocket, the other
        // three kinds have the magazine.
        Assert.Equal(kind == WeaponKind.RocketLauncher, p.Rocket is not null);
        Assert.Equal(kind != WeaponKind.RocketLauncher, p.Magazine is not null);
        if (p.Rocket is not null)
        {
            Assert.Equal("rocket", p.Rocket.name);
            Assert.True(p.Rocket.activeSelf);
        }
        Assert.Equal(kind == WeaponKind.MachineGun, p.Spinner is not null);
        Assert.NotNull(p.RightHand);
        Assert.NotNull(p.LeftHand);

        // the muzzle is where the barrel ends, and the whole model stays within about a unit, to the right and below the eye
        var box = ModelBounds(p);
        // The spawn point may lie at most 0.02 behind the foremost renderer; further back, shots
        // would start inside the model.
        Assert.True(p.MissileOuter.position.z >= box.max.z - 0.02f, $"MissileOuter at z {p.MissileOuter.position.z} is behind the model's front {box.max.z}");
        Assert.InRange(box.max.z, 0.6f, 1.1f);
        Assert.InRange(box.size.x, 0.1f, 1f);
        Assert.InRange(box.size.y, 0.1f, 1f);
        Assert.True(p.Kick.position.x > 0.05f && p.Kick.position.y < 0f, "held low on the right");

        // Every transform is checked, the inactive flash included, because one part left on
        // another layer would be treated apart from the rest of the weapon.
        var all = p.Root.GetComponentsInChildren<Transform>(true);
        Assert.All(all, t => Assert.Equal(WeaponModels.Layer, t.gameObject.layer));
    }

    [Fact]
    public void MachineGun_BarrelClusterSpinsAboutTheBarrelsAxis()
    {
        using var w = NewWorld();
        var p = Build(w, WeaponKind.MachineGun);
        var spin = p.Spinner!.GetComponent<rotate>();
        Assert.NotNull(spin);
        Assert.Equal(0f, spin.speed);   // the weapon winds it up
        // Both directions are noted before the spin. Afterwards forward must be unchanged and
        // right must have moved, which together show a turn about the barrels' own axis.
        var axis = p.Spinner.forward;
        var side = p.Spinner.right;
        spin.speed = 500f;
        Run(w, 0.25f);
        Assert.True(Vector3.Angle(axis, p.Spinner.forward) < 0.5f, "the barrels' axis must not wobble");
        // Vector3.Angle is unsigned and never exceeds 180, so the run is kept short: after a
        // longer one the side could be back near its start and look unturned.
        Assert.InRange(Vector3.Angle(side, p.Spinner.right), 60f, 180f);
    }

    // ---- clips ----

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Clips_HaveTheWeaponsNamesLengthsAndHoldModes(WeaponKind kind)
    {
        using var w = NewWorld();
        var anim = Build(w, kind).Animation;
        // Each length is a window and not an exact value, so a clip can be retimed a little. The
        // 1.1 s ceiling for Bolt matters to the bolt test, which runs 1.2 s to get past the clip's
        // end.
        var expect = new (string name, WrapMode mode, float min, float max)[]
        {
            ("Idle", WrapMode.Loop, 2f, 4f),
            ("Shoot", WrapMode.ClampForever, 0.05f, 0.8f),
            ("Reload", WrapMode.ClampForever, 1.3f, 1.7f),
            ("Bolt", WrapMode.ClampForever, 0.7f, 1.1f),
        };
        foreach (var (name, mode, min, max) in expect)
        {
            var clip = anim.GetClip(name);
            Assert.NotNull(clip);
            Assert.Equal(mode, clip.wrapMode);
            Assert.InRange(clip.length, min, max);
        }
    }

    /// <summary>
    /// The weapon cross-fades to "Shoot" every frame it is ready and holds "Bolt" and "Reload" at their
    /// ends, so each must finish exactly on the pose the model was built in, or the weapon sits askew.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void HeldClips_EndOnTheRestPose_AndIdleLoopsWithoutAJump(WeaponKind kind)
    {
        using var w = NewWorld();
        var p = Build(w, kind);
        // Some entries are null, since no kind has both a magazine and a rocket. The rest array
        // shares the indices, and both loops skip the null slots.
        var bones = new[] { p.Kick, p.Bolt, p.Magazine, p.Rocket?.transform, p.RightHand, p.LeftHand };
        var rest = new (Vector3 pos, Quaternion rot)[bones.Length];
        for (int i = 0; i < bones.Length; i++) if (bones[i] is { } b) rest[i] = (b.localPosition, b.localRotation);

        foreach (var name in new[] { "Shoot", "Bolt", "Reload", "Idle" })
        {
            var clip = p.Animation.GetClip(name)!;
            // Idle is sampled exactly at its length, where the loop must meet its start. The held
            // clips are sampled 0.5 s beyond theirs, which also proves that they clamp there and
            // do not wrap.
            clip.SampleAnimation(p.Root, name == "Idle" ? clip.length : clip.length + 0.5f);
            for (int i = 0; i < bones.Length; i++)
            {
                if (bones[i] is not { } b) continue;
                // The pose is compared with the one noted before any clip was sampled, not with
                // the previous clip's result, so small errors cannot add up unseen from clip to
                // clip.
                Assert.True(Vector3.Distance(rest[i].pos, b.localPosition) < 1e-4f, $"{name} leaves {b.name} at {b.localPosition}, rest {rest[i].pos}");
                Assert.True(Quaternion.Angle(rest[i].rot, b.localRotation) < 0.05f, $"{name} leaves {b.name} turned");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Shoot_KicksTheWeaponBackWithTheMuzzleClimbing(WeaponKind kind)
    {
        using var w = NewWorld();
        var p = Build(w, kind);
        var restZ = p.Kick.localPosition.z;
        var clip = p.Animation.GetClip("Shoot")!;
        // Sampled early, while the kick is still near its peak: 0.03 s in, or a quarter of the
        // clip if it is shorter than 0.12 s. A 0.08 s clip is read at 0.02 s.
        clip.SampleAnimation(p.Root, MathF.Min(0.03f, clip.length * 0.25f));
        Assert.True(p.Kick.localPosition.z < restZ - 0.01f, $"kick back only {restZ - p.Kick.localPosition.z}");
        // The turned forward vector must rise by more than 0.02, which is a climb of a little over
        // 1°.
        Assert.True(p.Kick.localRotation * Vector3.forward is { y: > 0.02f }, "the muzzle climbs");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Bolt_WorksTheBoltBone_AndItsTimeRunsPastTheEndForTheWeapon(WeaponKind kind)
    {
        using var w = NewWorld();
        var p = Build(w, kind);
        var restPos = p.Bolt.localPosition;
        var restRot = p.Bolt.localRotation;
        Run(w, Dt);
        // StopAll ends other clips, so what the bolt bone does from here comes from this clip.
        p.Animation.Play("Bolt", PlayMode.StopAll);
        Run(w, 0.3f);
        float moved = Vector3.Distance(restPos, p.Bolt.localPosition);
        float turned = Quaternion.Angle(restRot, p.Bolt.localRotation);
        // Either travel or turn is enough, because the weapons work their bolts in different ways;
        // the sniper rifle alone must show both.
        Assert.True(moved > 0.04f || turned > 30f, $"the bolt moved {moved} and turned {turned}° at 0.3 s");
        if (kind == WeaponKind.SniperRifle)
        {
            Assert.True(restPos.z - p.Bolt.localPosition.z > 0.06f, "drawn back");
            Assert.True(turned > 45f, "lifted");
        }
        // With the 0.3 s above this makes 1.2 s, beyond the longest Bolt clip allowed (1.1 s), so
        // normalizedTime has to be above 1 if the state is still running.
        Run(w, 0.9f);
        var state = p.Animation["Bolt"]!;
        Assert.True(state.enabled && state.normalizedTime > 1f, "the weapon reads the bolt's time past 0.9; it must not stop and rewind");
        // Although time runs on, the bolt must be back where the model was built, or it would hang
        // open between shots.
        Assert.True(Vector3.Distance(restPos, p.Bolt.localPosition) < 1e-3f);
    }

    // ---- the scope raise ----

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Animator_RaisesTheSightToTheEyeWhileZooming_AndLowersItAfter(WeaponKind kind)
    {
        using var w = NewWorld();
        var p = Build(w, kind);
        var animator = p.Animator;
        p.Animation.enabled = false;   // the breathing clip would move the muzzle too
        Run(w, 0.1f);
        Assert.Contains(animator.parameters, a => a.name == "zooming" && a.type == AnimatorControllerParameterType.Bool);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        // Noted only once the animator is in idle, as this is the position the lowered sight has
        // to return to at the end.
        var rest = p.Sight.position;
        Assert.True(rest.x > 0.05f && rest.y < -0.02f, "lowered, the sight is off to the right and below the eye");

        animator.SetBool("zooming", true);
        // This brackets the raise: at 0.15 s it must still be moving, and at 0.15 + 0.35 = 0.5 s
        // it must be finished and held.
        Run(w, 0.15f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("state1"));
        Assert.True(info.normalizedTime < 1f, "still raising");
        Run(w, 0.35f);
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("state1") && info.normalizedTime >= 1f, "raised and held");
        var eye = p.Sight.position;
        // The eye is the origin looking along z, so x and y must be almost zero while z stays a
        // short way in front of it.
        Assert.True(MathF.Abs(eye.x) < 0.003f && MathF.Abs(eye.y) < 0.003f && eye.z is > 0.04f and < 0.2f, $"raised, the sight is at the eye (at {eye})");
        Assert.True(Vector3.Angle(Vector3.forward, p.Kick.forward) < 0.5f, "and the barrel runs along the view");

        animator.SetBool("zooming", false);
        Run(w, 0.4f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        // Comparing with the noted position catches a lowering that reaches the idle state but
        // leaves the weapon slightly off.
        Assert.True(Vector3.Distance(p.Sight.position, rest) < 1e-3f, "back at rest");
    }

    // ---- effects ----

    public static TheoryData<string, float> Effects => new()
    {
        { "explosion", EffectTemplates.ExplosionLifetime },
        { "dust", EffectTemplates.ImpactLife },
        { "wood", EffectTemplates.ImpactLife },
        { "metal", EffectTemplates.ImpactLife },
        { "water", EffectTemplates.ImpactLife },
        { "shell", EffectTemplates.ShellLife },
        { "flash", EffectTemplates.MuzzleFlashLife },
        { "tracer", EffectTemplates.TracerLife },
        { "bullet", EffectTemplates.BulletLife },
        { "rocket", EffectTemplates.RocketLife },
    };

    /// <summary>
    /// Maps a row's label to its factory. The last arm takes "rocket" and also any unknown label,
    /// so a misspelt row in Effects would quietly test the rocket.
    /// </summary>
    private static Template EffectByName(string name) => name switch
    {
        "explosion" => EffectTemplates.Explosion(),
        "dust" => EffectTemplates.ImpactFor("sand")!,
        "wood" => EffectTemplates.ImpactFor("wood")!,
        "metal" => EffectTemplates.ImpactFor("metal")!,
        "water" => EffectTemplates.ImpactFor("water")!,
        "shell" => EffectTemplates.ShellCasing(),
        "flash" => EffectTemplates.MuzzleFlash(),
        "tracer" => EffectTemplates.Tracer(),
        "bullet" => EffectTemplates.Bullet(),
        _ => EffectTemplates.Rocket(),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_RemovesItselfAtTheEndOfItsLife_WithItsBurstsSpent(string name, float life)
    {
        using var w = NewWorld();
        // Placed in an otherwise empty world, so a bullet or rocket meets nothing and only its
        // lifetime can end it.
        var go = Ridgeline.Platform.Object.Instantiate(EffectByName(name), new Vector3(0f, 5f, 20f), Quaternion.identity);
        var emitters = go.GetComponentsInChildren<ParticleSystem>(true);
        // Stops 0.1 s before the end. Effects that live no longer than about that still get one
        // frame, because Max never lets the run fall below Dt.
        Run(w, MathF.Max(Dt, life - 0.1f));
        // The comparison uses the platform's own equality: a destroyed object equals null although
        // the variable still holds the reference, so a plain reference check would not notice the
        // removal.
        Assert.False(go == null, $"{name} went before its {life} s");
        foreach (var ps in emitters)
        {
            if (ps.main.loop) continue;   // trails keep going while their projectile flies
            // Burst particles must have died out by now; any left would vanish in mid-air when the
            // object is removed.
            Assert.True(ps.particleCount == 0, $"{name}/{ps.name} still shows {ps.particleCount} particles as it is removed");
            Assert.True(ps.particleCount <= ps.main.maxParticles);
        }
        // Takes the clock to about 0.1 s past the end, so removal is pinned to a window of 0.1 s
        // either side of the stated life.
        Run(w, 0.2f);
        Assert.True(go == null, $"{name} outlived its {life} s");
    }

    [Fact]
    public void Explosion_BurstsIntoEveryPartAtOnce_AndLightsUpBriefly()
    {
        using var w = NewWorld();
        var go = Ridgeline.Platform.Object.Instantiate(EffectTemplates.Explosion(), Vector3.zero, Quaternion.identity);
        Run(w, 0.1f);
        // Parts with a start delay are passed over, since after 0.1 s they may not have begun.
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>())
            if (ps.main.startDelay <= 0f) Assert.True(ps.particleCount > 0, $"{ps.name} did not burst");
        var light = go.GetComponentInChildren<Light>()!;
        Assert.True(light.enabled && light.intensity > 0f);
        Assert.True(go.GetComponent<AudioSource>()!.isPlaying, "the blast is heard");
        // Brings the total to 0.6 s, by which time the light has to be out.
        Run(w, 0.5f);
        Assert.False(light.enabled);
    }

    /// <summary>
    /// Several tags can share one effect, and a tag without one gives null, which the ?. carries
    /// through to the comparison.
    /// </summary>
    [Theory]
    [InlineData("sand", "dust_puff")]
    [InlineData("blocker", "dust_puff")]
    [InlineData("wood", "wood_splinters")]
    [InlineData("metal", "metal_sparks")]
    [InlineData("water", "water_splash")]
    [InlineData("Untagged", null)]
    public void ImpactFor_PicksTheSurfacesEffect(string tag, string? template)
        => Assert.Equal(template, EffectTemplates.ImpactFor(tag)?.name);

    [Fact]
    public void Shell_FallsThroughTheShootersBodyAndLandsOnTheGround_TinklingOnce()
    {
        using var w = NewWorld();
        var ground = new GameObject("ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(20f, 1f, 20f);
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, the height the
        // resting shell is measured against.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        // the shooter's body round the ejection port, on the weapon's layer as the player's is
        var player = new GameObject("Player") { tag = "Player", layer = WeaponModels.Layer };
        var capsule = player.AddComponent<CapsuleCollider>();
        // Centre 0.9 and height 1.8 make the body reach from 0 to 1.8, so the shell, made at 1.2
        // on its axis, starts well inside it.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        var shell = Ridgeline.Platform.Object.Instantiate(EffectTemplates.ShellCasing(), new Vector3(0f, 1.2f, 0f), Quaternion.Euler(0f, 0f, 35f));
        var body = shell.GetComponent<Rigidbody>()!;
        // The 35° roll tilts the shell's right upwards, so the push is about 1.64 sideways and
        // 1.15 up, and the shell rises before it falls.
        body.AddForce(2f * shell.transform.right);
        body.AddTorque(new Vector3(1500f, 3000f, 800f));   // the weapon throws it spinning wildly
        var casing = shell.GetComponent<ShellCasing>()!;
        // Early enough that the shell is still in the air, which is when the limit on its spin can
        // be seen.
        Run(w, 0.2f);
        Assert.False(casing.landed);
        Assert.True(body.angularVelocity.magnitude <= casing.maxSpin + 1f, "the spin is held to a believable rate");
        Run(w, 2f);
        Assert.True(casing.landed);
        // A shell caught on the body would rest far higher, and one that fell through the ground
        // would be far below.
        Assert.InRange(shell.transform.position.y, -0.05f, 0.1f);
        Assert.Equal(WeaponModels.Layer, shell.layer);
    }

    // ---- the HUD ----

    [Fact]
    public void ScopeMask_IsOpaqueAtTheCorners_ClearInTheMiddle_WithASoftRim()
    {
        var t = HudTextures.ScopeMask;
        int n = t.width;
        Assert.Equal(t.width, t.height);
        foreach (var (x, y) in new[] { (0, 0), (n - 1, 0), (0, n - 1), (n - 1, n - 1) })
            Assert.Equal(1f, t.GetPixel(x, y).a, 2);
        Assert.Equal(0f, t.GetPixel(n / 2, n / 2).a, 2);
        // A fifth of the width from the middle must still be clear, so the opening is a usable
        // circle and not just a dot.
        Assert.Equal(0f, t.GetPixel(n / 2 + n / 5, n / 2).a, 2);
        // from the middle out to the side, the mask only ever darkens, through a soft rim rather than a hard step
        float last = 0f;
        // Counts the pixels with an alpha strictly between 0.05 and 0.95; a hard edge would give
        // none or one.
        int soft = 0;
        for (int x = n / 2; x < n; x++)
        {
            float a = t.GetPixel(x, n / 2).a;
            Assert.True(a >= last - 1e-3f, $"alpha falls at x {x}");
            if (a > 0.05f && a < 0.95f) soft++;
            last = a;
        }
        Assert.True(soft >= 8, $"the rim is only {soft} pixels soft");
        // After the loop, last is the alpha at the right-hand edge, so the mask must be fully dark
        // before the texture ends and no gap shows against the side bars.
        Assert.Equal(1f, last, 2);
    }

    [Fact]
    public void ZoomPanel_KeepsTheMaskSquare_WithBarsFillingTheSides_AndLetsTouchesThrough()
    {
        using var w = NewWorld();
        var canvas = Ui.Canvas("hud");
        var panel = ScopeOverlay.ZoomPanel(canvas.rectTransform);
        // One frame lets the layout fit itself to the canvas before its rectangles are read.
        Run(w, Dt);
        Assert.Equal("zoom_panel", panel.tag);
        var layout = panel.GetComponent<ScopeLayout>()!;
        var size = canvas.size;
        var square = layout.square!.rect;
        // The square's side is the canvas height. On a 1920 by 1080 canvas that leaves 840 over,
        // so each bar must be at least 420 wide; a wider one may overlap the square.
        Assert.Equal(size.y, square.width, 1);
        Assert.Equal(size.y, square.height, 1);
        Assert.True(layout.left!.rect.width >= (size.x - size.y) * 0.5f);
        Assert.True(layout.right!.rect.width >= (size.x - size.y) * 0.5f);
        Assert.All(panel.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.raycastTarget, $"{g.name} would swallow touches"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    [InlineData(99f)]
    public void ZoomSlider_KnobRidesTheArcToTheEndOfTheFilledBar(float value)
    {
        using var w = NewWorld();
        var canvas = Ui.Canvas("hud");
        var s = HudWidgets.ZoomSlider(canvas.rectTransform);
        var behaviour = s.Root.AddComponent<radial_slider_zoom>();
        // The widget only supplies the parts; the slider behaviour is wired by hand here, before
        // value_change, which has to move the bar and the knob together.
        behaviour._bar = s.Bar;
        behaviour.button = s.Knob;
        behaviour.value_change(value);
        // Brings the canvas layout up to date without stepping the world, as the positions are
        // read straight away.
        Canvas.ForceUpdateCanvases();

        var knob = s.Knob.transform.GetChild(0);
        var centre = s.Root.transform.position;
        var d = knob.position - centre;
        // With x and y swapped, Atan2 measures clockwise from the top: an offset straight up gives
        // 0° and one to the right gives 90°.
        float clockwiseFromTop = MathF.Atan2(d.x, d.y) * Mathf.Rad2Deg;
        // A full bar would be 360°, so a fill of 0.25 must put the knob at 90°; the comparison
        // rounds to whole degrees.
        Assert.Equal(s.Bar.fillAmount * 360f, clockwiseFromTop, 0);
        Assert.InRange(clockwiseFromTop, -0.5f, HudTextures.ArcSweep + 0.5f);
        // and the knob's centre lies on the arc's band as it is painted
        float half = s.Root.GetComponent<RectTransform>()!.rect.width * 0.5f * canvas.scaleFactor;
        var tex = HudTextures.ArcBar.texture;
        // Turns the offset from the centre into texture coordinates: -half becomes 0, the centre
        // 0.5 and +half 1.
        float u = 0.5f + 0.5f * d.x / half, v = 0.5f + 0.5f * d.y / half;
        Assert.True(tex.GetPixelBilinear(u, v).a > 0.5f, $"the knob at {clockwiseFromTop}° is off the band");

        // the bar's filled part runs from the arc's start up to the knob, not the other way round
        if (value < 5f) return;
        // Values below 5 have returned by now, since a point 4° behind the knob could then lie
        // before the arc's start, where no fill is due.
        var mesh = new UiMesh();
        s.Bar.PopulateMesh(mesh);
        // The radius is divided by scaleFactor because the mesh is in the bar's own units, while d
        // was measured between scaled positions.
        float back = (clockwiseFromTop - 4f) * Mathf.Deg2Rad, r = MathF.Sqrt(d.x * d.x + d.y * d.y) / canvas.scaleFactor;
        var behind = new Vector2(MathF.Sin(back) * r, MathF.Cos(back) * r);
        Assert.True(Covers(mesh, behind), "the fill does not reach the knob");
        float ahead = (clockwiseFromTop + 4f) * Mathf.Deg2Rad;
        Assert.False(Covers(mesh, new Vector2(MathF.Sin(ahead) * r, MathF.Cos(ahead) * r)), "the fill runs past the knob");
    }

    /// <summary>
    /// Tells whether a point lies in any triangle of the mesh, by checking which side of each edge
    /// it is on.
    /// </summary>
    private static bool Covers(UiMesh mesh, Vector2 p)
    {
        for (int i = 0; i + 2 < mesh.indices.Count; i += 3)
        {
            var a = mesh.vertices[mesh.indices[i]].position;
            var b = mesh.vertices[mesh.indices[i + 1]].position;
            var c = mesh.vertices[mesh.indices[i + 2]].position;
            // For the triangle (0,0), (4,0), (0,4), the point (1,1) gives 4, 8 and 4, all of one
            // sign, so it is inside. The point (5,5) gives 20, -24 and 20, so it is outside.
            float d1 = (p.x - b.x) * (a.y - b.y) - (a.x - b.x) * (p.y - b.y);
            float d2 = (p.x - c.x) * (b.y - c.y) - (b.x - c.x) * (p.y - c.y);
            float d3 = (p.x - a.x) * (c.y - a.y) - (c.x - a.x) * (p.y - a.y);
            // Only mixed signs mean outside. This accepts either winding order and counts a point
            // exactly on an edge as covered.
            bool neg = d1 < 0f || d2 < 0f || d3 < 0f, pos = d1 > 0f || d2 > 0f || d3 > 0f;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    [Fact]
    public void CartridgeDisplay_HoldsTheIcons_AndItsSpentCaseFlipsAwayAndHidesItself()
    {
        using var w = NewWorld();
        var canvas = Ui.Canvas("hud");
        var display = HudWidgets.CartridgeDisplay(canvas.rectTransform, 6);
        // Six rounds give seven entries, because the holder comes first at index 0 and the
        // cartridges follow it.
        Assert.Equal(7, display.Bullets.Count);
        Assert.Equal("holder", display.Bullets[0]!.name);
        Assert.False(display.FiredBulletAnim.activeSelf);
        var rt = (RectTransform)display.FiredBulletAnim.transform;
        var rest = rt.anchoredPosition;

        display.FiredBulletAnim.SetActive(true);
        Run(w, 0.2f);
        Assert.True(display.FiredBulletAnim.activeSelf);
        Assert.True(rt.anchoredPosition.y > rest.y + 10f, "it flips up");
        // 0.7 s after it was shown the case has to have switched itself off and be back at its
        // starting place, or the next shot's flip would begin from where this one ended.
        Run(w, 0.5f);
        Assert.False(display.FiredBulletAnim.activeSelf);
        Assert.Equal(rest, rt.anchoredPosition);
        display.FiredBulletAnim.SetActive(true);   // and it plays again on the next shot
        Run(w, 0.2f);
        Assert.True(rt.anchoredPosition.y > rest.y + 10f);
    }

    [Fact]
    public void HeadShotMarker_IsHiddenUntilShown_ThenPopsAndHidesItself()
    {
        using var w = NewWorld();
        var canvas = Ui.Canvas("hud");
        var marker = HudWidgets.HeadShotMarker(canvas.rectTransform);
        Assert.False(marker.activeSelf);
        // The marker is still inactive here, so its text is found only because the search includes
        // inactive children.
        Assert.Contains(marker.GetComponentsInChildren<Text>(true), t => t.text == "HEADSHOT");
        marker.SetActive(true);
        var pop = marker.GetComponent<PopupMarker>()!;
        Run(w, 0.5f);
        Assert.True(marker.activeSelf);
        // Waits a whole lifetime on top of the 0.5 s already run, so the marker must be gone
        // whatever lifetime it is given.
        Run(w, pop.lifetime);
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void StartPanel_ShowsTheMissionNumberAndAStartButton()
    {
        using var w = NewWorld();
        var canvas = Ui.Canvas("hud");
        var panel = HudWidgets.StartPanel(canvas.rectTransform, 7);
        Assert.Equal("MISSION", panel.MissionLabel.text);
        Assert.Equal("7", panel.MissionNumber.text);
        Assert.Equal("START", panel.StartButton.GetComponentInChildren<Text>()!.text);
        int clicks = 0;
        panel.StartButton.onClick.AddListener(() => clicks++);
        // Press goes through the button itself, so the count shows that a listener is called
        // exactly once for each press.
        panel.StartButton.Press();
        Assert.Equal(1, clicks);
    }

    // ---- sounds ----

    [Fact]
    public void GameSounds_AreMadeOnce_AndEachIsAnAudibleSound()
    {
        foreach (var (name, clip) in GameSounds.All)
        {
            var a = clip();
            // A second call must return the same clip object; making the sound anew on each use
            // would fail here.
            Assert.Same(a, clip());
            Assert.InRange(a.length, 0.03f, 5f);
            Assert.True(a.Peak() > 0.2f, $"{name} is nearly silent");
        }
        // The bolt sound is played as two clips, and together they must last as long as the full
        // cycle, so that the split neither drops nor repeats a stretch.
        float cycle = SoundSynth.BoltCycle().length;
        Assert.Equal(cycle, GameSounds.BoltStart.length + GameSounds.BoltEnd.length, 2);
    }
}
