using System;
using Ridgeline.Platform;
using static Ridgeline.Content.Hud.IconPainter;

namespace Ridgeline.Content.Hud;

/// <summary>
/// The HUD's pictures, painted in code once and shared: the scope's mask and lens, the vignette, the
/// aiming mark, the buttons' faces and icons, the cartridges, the zoom arc. White parts take the
/// image's colour; coloured ones are painted in their own colours with dark outlines.
/// </summary>
public static class HudTextures
{
    /// <summary>Radius of the scope's opening as a fraction of half the mask's side.</summary>
    public const float ScopeOpening = 0.94f;
    /// <summary>Width of the soft edge inside the opening, same units.</summary>
    public const float ScopeEdge = 0.08f;
    /// <summary>The zoom arc's sweep from its top end, clockwise, in degrees.</summary>
    public const float ArcSweep = 155f;
    /// <summary>The zoom arc's band: inner and outer radius as fractions of half the picture.</summary>
    public const float ArcInner = 0.80f, ArcOuter = 0.92f;

    private static readonly Color Ink = new(0.07f, 0.06f, 0.05f, 1f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Brass = new(0.88f, 0.68f, 0.3f, 1f);
    private static readonly Color BrassLight = new(0.98f, 0.86f, 0.55f, 1f);
    private static readonly Color Copper = new(0.8f, 0.46f, 0.24f, 1f);

    private static readonly Lazy<Texture2D> Mask = new(PaintScopeMask);
    private static readonly Lazy<Texture2D> LensTexture = new(PaintLens);
    private static readonly Lazy<Texture2D> VignetteTexture = new(PaintVignette);
    private static readonly Lazy<Sprite> HitArcSprite = new(() => Sprite.Create(PaintHitArc()));
    private static readonly Lazy<Sprite> CrosshairSprite = new(() => Sprite.Create(PaintCrosshair()));
    private static readonly Lazy<Sprite> DiscSprite = new(() => Sprite.Create(new IconPainter(64, 64).Layer(Circle(0f, 0f, 0.94f), Color.white).ToTexture("hud_disc")));
    private static readonly Lazy<Sprite> FireSprite = new(() => Sprite.Create(PaintFireButton()));
    private static readonly Lazy<Sprite> CartridgeSprite = new(() => Sprite.Create(PaintCartridge(spent: false)));
    private static readonly Lazy<Sprite> SpentSprite = new(() => Sprite.Create(PaintCartridge(spent: true)));
    private static readonly Lazy<Sprite> KnobSprite = new(() => Sprite.Create(PaintKnob()));
    private static readonly Lazy<Sprite> PlusSprite = new(() => Sprite.Create(PaintStep(plus: true)));
    private static readonly Lazy<Sprite> MinusSprite = new(() => Sprite.Create(PaintStep(plus: false)));
    private static readonly Lazy<Sprite> TrackSprite = new(() => Sprite.Create(PaintArc(withTicks: true)));
    private static readonly Lazy<Sprite> BarSprite = new(() => Sprite.Create(PaintArc(withTicks: false)));
    private static readonly Lazy<Sprite> RocketBadge = new(() => Sprite.Create(PaintBadge(rocket: true)));
    private static readonly Lazy<Sprite> GunnerBadge = new(() => Sprite.Create(PaintBadge(rocket: false)));
    private static readonly Lazy<Sprite> TargetSprite = new(() => Sprite.Create(PaintTarget()));
    private static readonly Lazy<Sprite> PanelSprite = new(() => Sliced(PaintPanel(outlined: false), 22));
    private static readonly Lazy<Sprite> FramedSprite = new(() => Sliced(PaintPanel(outlined: true), 22));

    /// <summary>Black with a round opening and a soft edge (square; corners opaque, centre clear).</summary>
    public static Texture2D ScopeMask => Mask.Value;
    /// <summary>A faint glass tint for the opening, a little stronger towards its rim.</summary>
    public static Texture2D ScopeLens => LensTexture.Value;
    /// <summary>Dark corners fading to a clear middle.</summary>
    public static Texture2D Vignette => VignetteTexture.Value;
    /// <summary>A red arc at the top of a ring, brightest in its middle, pointing up and out: turned
    /// about its centre it shows where a hit came from.</summary>
    public static Sprite HitArc => HitArcSprite.Value;
    /// <summary>A white cross with a gap and a centre dot, outlined dark.</summary>
    public static Sprite Crosshair => CrosshairSprite.Value;
    /// <summary>A plain white disc (reticle dots, lamp lights).</summary>
    public static Sprite Disc => DiscSprite.Value;
    /// <summary>The fire button's face: a red disc in a white rim.</summary>
    public static Sprite FireButton => FireSprite.Value;
    /// <summary>An upright cartridge: brass case, copper bullet, dark outline.</summary>
    public static Sprite Cartridge => CartridgeSprite.Value;
    /// <summary>An empty case, its mouth open.</summary>
    public static Sprite SpentCartridge => SpentSprite.Value;
    /// <summary>The zoom slider's knob.</summary>
    public static Sprite Knob => KnobSprite.Value;
    public static Sprite ZoomIn => PlusSprite.Value;
    public static Sprite ZoomOut => MinusSprite.Value;
    /// <summary>The zoom arc with its scale ticks (white; tint it).</summary>
    public static Sprite ArcTrack => TrackSprite.Value;
    /// <summary>The zoom arc's band alone, for the radial fill.</summary>
    public static Sprite ArcBar => BarSprite.Value;
    /// <summary>The weapon-switch button showing the rocket launcher.</summary>
    public static Sprite RocketSwitch => RocketBadge.Value;
    /// <summary>The weapon-switch button showing the rifle.</summary>
    public static Sprite GunnerSwitch => GunnerBadge.Value;
    /// <summary>A red target mark for the head-shot marker.</summary>
    public static Sprite HeadShotMark => TargetSprite.Value;
    /// <summary>A white rounded rectangle, sliced so it stretches to any size.</summary>
    public static Sprite Panel => PanelSprite.Value;
    /// <summary>A rounded rectangle with a light rim, sliced (buttons).</summary>
    public static Sprite FramedPanel => FramedSprite.Value;

    /// <summary>Paints every picture now (a mission warms them up while the menu shows).</summary>
    public static void Prewarm()
    {
        _ = Mask.Value; _ = LensTexture.Value; _ = VignetteTexture.Value; _ = HitArcSprite.Value; _ = CrosshairSprite.Value;
        _ = DiscSprite.Value; _ = FireSprite.Value; _ = CartridgeSprite.Value; _ = SpentSprite.Value; _ = KnobSprite.Value;
        _ = PlusSprite.Value; _ = MinusSprite.Value; _ = TrackSprite.Value; _ = BarSprite.Value; _ = RocketBadge.Value;
        _ = GunnerBadge.Value; _ = TargetSprite.Value; _ = PanelSprite.Value; _ = FramedSprite.Value;
    }

    private static Sprite Sliced(Texture2D t, float border)
        => Sprite.Create(t, new Rect(0f, 0f, t.width, t.height), new Vector2(0.5f, 0.5f), 100f, new Vector4(border, border, border, border));

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Mathf.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    // ---- the scope ----

    private static Texture2D PaintScopeMask()
    {
        const int size = 512;
        return new IconPainter(size, size).Each((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // the soft rim of the tube, and a little inner shading before it
            float rim = Smooth(ScopeOpening - ScopeEdge, ScopeOpening, r);
            float shade = 0.3f * Smooth(ScopeOpening - 0.26f, ScopeOpening - ScopeEdge, r);
            return new Color(0f, 0f, 0f, MathF.Max(rim, shade));
        }).ToTexture("scope_mask");
    }

    private static Texture2D PaintLens()
    {
        return new IconPainter(256, 256).Each((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            if (r > ScopeOpening) return Color.clear;
            float glint = 0.05f * Smooth(0.55f, 0.2f, MathF.Sqrt((x + 0.35f) * (x + 0.35f) + (y - 0.4f) * (y - 0.4f)));
            return new Color(1f, 1f, 1f, 0.06f + 0.1f * r * r + glint);
        }).ToTexture("scope_lens");
    }

    private static Texture2D PaintVignette()
    {
        return new IconPainter(256, 256).Each((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            return new Color(0f, 0f, 0f, 0.55f * Smooth(0.7f, 1.45f, r));
        }).ToTexture("vignette");
    }

    private static Texture2D PaintHitArc()
    {
        return new IconPainter(256, 256).Each((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float off = MathF.Abs(MathF.Atan2(x, y)) * (180f / MathF.PI);   // degrees from straight up
            // a band that thickens towards its middle, where a tip points outwards
            float half = 0.035f + 0.03f * MathF.Max(0f, 1f - off / 10f);
            float band = 1f - Smooth(half - 0.015f, half + 0.01f, MathF.Abs(r - 0.86f));
            float fade = 1f - Smooth(14f, 30f, off);
            float a = band * fade;
            return new Color(1f, 0.16f + 0.2f * (1f - fade), 0.08f, a);
        }).ToTexture("hit_arc");
    }

    // ---- marks and buttons ----

    private static Texture2D PaintCrosshair()
    {
        const float w = 0.07f;
        var arms = Union(
            Segment(0.25f, 0f, 0.8f, 0f, w), Segment(-0.25f, 0f, -0.8f, 0f, w),
            Segment(0f, 0.25f, 0f, 0.8f, w), Segment(0f, -0.25f, 0f, -0.8f, w),
            Circle(0f, 0f, 0.075f));
        return new IconPainter(64, 64).Layer(arms, Color.white, Shadow, 0.07f).ToTexture("crosshair");
    }

    private static Texture2D PaintFireButton()
    {
        return new IconPainter(256, 256)
            .Layer(Circle(0f, 0f, 0.9f), new Color(0.74f, 0.1f, 0.06f, 0.7f), new Color(1f, 1f, 1f, 0.95f), 0.07f)
            .Layer(Ring(0f, 0f, 0.76f, 0.012f), new Color(1f, 1f, 1f, 0.35f))
            .Each((x, y) => new Color(1f, 1f, 1f, 0.16f * Smooth(0.2f, 0.9f, y) * (MathF.Sqrt(x * x + y * y) < 0.86f ? 1f : 0f)))
            .ToTexture("fire_button");
    }

    /// <summary>An upright cartridge in a 1:3 picture (painter units: x ±1, y ±3).</summary>
    private static Texture2D PaintCartridge(bool spent)
    {
        var p = new IconPainter(40, 120);
        var caseBody = Box(0f, -0.75f, 0.6f, 1.75f, 0.08f);
        var rim = Box(0f, -2.6f, 0.72f, 0.16f, 0.05f);
        p.Layer(Union(caseBody, rim), Brass, Ink, 0.14f);
        p.Layer(Box(-0.3f, -0.6f, 0.1f, 1.4f, 0.1f), BrassLight);
        p.Layer(Box(0f, -2.3f, 0.6f, 0.06f), new Color(0.6f, 0.44f, 0.18f, 1f));
        if (spent)
        {
            p.Layer(Ellipse(0f, 1.0f, 0.5f, 0.16f), new Color(0.15f, 0.1f, 0.05f, 1f), Ink, 0.06f);
        }
        else
        {
            var head = Intersect(Ellipse(0f, 0.95f, 0.6f, 1.95f), Above(1.0f));
            p.Layer(Union(head, Box(0f, 1.05f, 0.6f, 0.08f)), Copper, Ink, 0.14f);
            p.Layer(Intersect(Ellipse(-0.22f, 1.3f, 0.12f, 0.8f), Above(1.05f)), new Color(1f, 0.75f, 0.55f, 0.8f));
        }
        return p.ToTexture(spent ? "cartridge_spent" : "cartridge");
    }

    private static Texture2D PaintKnob()
    {
        var p = new IconPainter(128, 128)
            .Layer(Circle(0f, 0f, 0.86f), new Color(0.93f, 0.93f, 0.9f, 1f), Ink, 0.1f)
            .Layer(Ring(0f, 0f, 0.58f, 0.05f), new Color(0.6f, 0.6f, 0.58f, 1f))
            .Layer(Circle(0f, 0f, 0.24f), new Color(0.95f, 0.55f, 0.15f, 1f), Ink, 0.05f);
        return p.ToTexture("zoom_knob");
    }

    private static Texture2D PaintStep(bool plus)
    {
        var sign = plus
            ? Union(Box(0f, 0f, 0.46f, 0.1f, 0.04f), Box(0f, 0f, 0.1f, 0.46f, 0.04f))
            : Box(0f, 0f, 0.46f, 0.1f, 0.04f);
        return new IconPainter(128, 128)
            .Layer(Circle(0f, 0f, 0.86f), new Color(0.06f, 0.08f, 0.1f, 0.62f), new Color(1f, 1f, 1f, 0.9f), 0.07f)
            .Layer(sign, Color.white, Ink, 0.06f)
            .ToTexture(plus ? "zoom_in" : "zoom_out");
    }

    /// <summary>
    /// The zoom arc: a band from the top of the picture sweeping <see cref="ArcSweep"/> degrees
    /// clockwise; with ticks, scale marks along its outer side every tenth of the sweep.
    /// </summary>
    private static Texture2D PaintArc(bool withTicks)
    {
        const float mid = (ArcInner + ArcOuter) * 0.5f, half = (ArcOuter - ArcInner) * 0.5f;
        Shape band = (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float ring = MathF.Abs(r - mid) - half;
            float a = MathF.Atan2(x, y) * Mathf.Rad2Deg;   // clockwise from the top
            float past = MathF.Max(-a, a - ArcSweep) * Mathf.Deg2Rad * r;
            float arc = MathF.Max(ring, past);
            // round caps at both ends
            float ex = MathF.Sin(ArcSweep * Mathf.Deg2Rad) * mid, ey = MathF.Cos(ArcSweep * Mathf.Deg2Rad) * mid;
            float startCap = MathF.Sqrt(x * x + (y - mid) * (y - mid)) - half;
            float endCap = MathF.Sqrt((x - ex) * (x - ex) + (y - ey) * (y - ey)) - half;
            return MathF.Min(arc, MathF.Min(startCap, endCap));
        };
        var p = new IconPainter(256, 256).Layer(band, Color.white);
        if (withTicks)
        {
            for (int i = 0; i <= 10; i++)
            {
                float a = ArcSweep * i / 10f * Mathf.Deg2Rad;
                float sx = MathF.Sin(a), sy = MathF.Cos(a);
                float r1 = i % 5 == 0 ? 0.995f : 0.965f;
                p.Layer(Segment(sx * (ArcOuter + 0.02f), sy * (ArcOuter + 0.02f), sx * r1, sy * r1, 0.008f), Color.white);
            }
        }
        return p.ToTexture(withTicks ? "zoom_arc" : "zoom_arc_band");
    }

    private static Texture2D PaintBadge(bool rocket)
    {
        var p = new IconPainter(128, 128)
            .Layer(Box(0f, 0f, 0.9f, 0.9f, 0.24f), new Color(0.06f, 0.08f, 0.09f, 0.68f), new Color(1f, 1f, 1f, 0.9f), 0.06f);
        if (rocket)
        {
            // a rocket flying up to the right: motor, warhead, fins, flame
            const float turn = 35f;
            p.Layer(Turn(Ellipse(-0.62f, 0f, 0.16f, 0.07f), turn), new Color(1f, 0.72f, 0.2f, 1f), Ink, 0.04f);
            p.Layer(Turn(Union(Box(-0.34f, 0.13f, 0.14f, 0.06f, 0.02f, 30f), Box(-0.34f, -0.13f, 0.14f, 0.06f, 0.02f, -30f)), turn),
                new Color(0.36f, 0.4f, 0.24f, 1f), Ink, 0.05f);
            p.Layer(Turn(Box(-0.05f, 0f, 0.42f, 0.1f, 0.03f), turn), new Color(0.5f, 0.56f, 0.32f, 1f), Ink, 0.06f);
            p.Layer(Turn(Intersect(Ellipse(0.37f, 0f, 0.34f, 0.145f), (x, y) => 0.37f - x), turn), new Color(0.5f, 0.56f, 0.32f, 1f), Ink, 0.06f);
            p.Layer(Turn(Triangle(0.36f, 0.145f, 0.36f, -0.145f, 0.78f, 0f), turn), new Color(0.62f, 0.66f, 0.42f, 1f), Ink, 0.06f);
        }
        else
        {
            // a scoped rifle seen from its side, muzzle to the right
            var metal = new Color(0.34f, 0.35f, 0.37f, 1f);
            var wood = new Color(0.62f, 0.4f, 0.2f, 1f);
            p.Layer(Union(Box(-0.5f, -0.06f, 0.3f, 0.12f, 0.03f, -8f), Box(-0.12f, -0.03f, 0.14f, 0.07f, 0.02f)), wood, Ink, 0.05f);
            p.Layer(Box(0.22f, -0.02f, 0.24f, 0.06f, 0.02f), wood, Ink, 0.05f);
            p.Layer(Box(0.6f, 0.02f, 0.2f, 0.025f), metal, Ink, 0.04f);
            p.Layer(Box(0.08f, 0.03f, 0.2f, 0.05f, 0.02f), metal, Ink, 0.04f);
            p.Layer(Union(Box(0.05f, 0.17f, 0.26f, 0.05f, 0.04f), Box(-0.24f, 0.17f, 0.06f, 0.07f, 0.03f), Box(0.34f, 0.17f, 0.06f, 0.075f, 0.03f)),
                new Color(0.18f, 0.19f, 0.21f, 1f), Ink, 0.04f);
            p.Layer(Box(-0.04f, -0.18f, 0.05f, 0.1f, 0.02f, 15f), metal, Ink, 0.04f);
        }
        // the two arrows of "switch"
        p.Layer(Union(Triangle(-0.2f, -0.52f, -0.2f, -0.72f, -0.36f, -0.62f), Segment(-0.22f, -0.62f, 0.1f, -0.62f, 0.03f)), Color.white, Ink, 0.03f);
        p.Layer(Union(Triangle(0.2f, -0.52f, 0.2f, -0.72f, 0.36f, -0.62f), Segment(0.22f, -0.62f, -0.1f, -0.62f, 0.03f)), Color.white, Ink, 0.03f);
        return p.ToTexture(rocket ? "switch_rocket" : "switch_gunner");
    }

    private static Texture2D PaintTarget()
    {
        var red = new Color(1f, 0.22f, 0.12f, 1f);
        var cross = Union(Box(0f, 0.62f, 0.06f, 0.26f), Box(0f, -0.62f, 0.06f, 0.26f), Box(0.62f, 0f, 0.26f, 0.06f), Box(-0.62f, 0f, 0.26f, 0.06f));
        return new IconPainter(128, 128)
            .Layer(Union(Ring(0f, 0f, 0.6f, 0.07f), cross, Circle(0f, 0f, 0.13f)), red, Ink, 0.07f)
            .ToTexture("head_shot_mark");
    }

    private static Texture2D PaintPanel(bool outlined)
    {
        var shape = Box(0f, 0f, 0.94f, 0.94f, 0.6f);
        var p = new IconPainter(64, 64);
        if (outlined) p.Layer(shape, new Color(0.78f, 0.78f, 0.78f, 1f), Color.white, 0.1f);
        else p.Layer(shape, Color.white);
        return p.ToTexture(outlined ? "hud_button" : "hud_panel");
    }
}
