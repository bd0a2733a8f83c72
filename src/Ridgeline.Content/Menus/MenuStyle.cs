using System;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The look shared by the menu screens: a dark translucent panel with a soft rim, rounded buttons
/// with a light top, bold labels with a drop shadow, and small painted icons (coin, medic kit, air
/// strike, rocket, lock). The pictures are painted once into textures and shared by every world.
/// </summary>
public static class MenuStyle
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.04f, 0.72f);
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.11f, 0.92f);
    public static readonly Color CardColor = new(0.16f, 0.19f, 0.22f, 0.95f);
    public static readonly Color Accent = new(0.96f, 0.67f, 0.20f, 1f);
    public static readonly Color Gold = new(1f, 0.83f, 0.30f, 1f);
    public static readonly Color TextLight = new(0.94f, 0.95f, 0.96f, 1f);
    public static readonly Color TextDim = new(0.66f, 0.70f, 0.74f, 1f);
    public static readonly Color ButtonGreen = new(0.22f, 0.62f, 0.30f, 1f);
    public static readonly Color ButtonBlue = new(0.20f, 0.44f, 0.72f, 1f);
    public static readonly Color ButtonRed = new(0.74f, 0.24f, 0.20f, 1f);
    public static readonly Color ButtonGrey = new(0.30f, 0.33f, 0.36f, 1f);
    public static readonly Color ButtonAmber = new(0.88f, 0.56f, 0.14f, 1f);

    private static readonly Lazy<Sprite> ButtonSprite = new(() => RoundedRect("menu_button", 64, 96, 20f, gradient: 0.22f, rim: 0f, border: 24));
    private static readonly Lazy<Sprite> PanelSprite = new(() => RoundedRect("menu_panel", 96, 96, 26f, gradient: 0.06f, rim: 2.5f, border: 32));
    private static readonly Lazy<Sprite> DiscSprite = new(() => Paint("menu_disc", 64, (x, y) => Disc(x, y, 46f)));
    private static readonly Lazy<Sprite> CoinSprite = new(() => Paint("icon_coin", 96, Coin));
    private static readonly Lazy<Sprite> MedicSprite = new(() => Paint("icon_medic", 96, Medic));
    private static readonly Lazy<Sprite> JetSprite = new(() => Paint("icon_air_strike", 96, Jet));
    private static readonly Lazy<Sprite> RocketSprite = new(() => Paint("icon_rocket", 96, Rocket));
    private static readonly Lazy<Sprite> LockSprite = new(() => Paint("icon_lock", 96, Lock));
    private static readonly Lazy<Sprite> FadeDownSprite = new(() => Fade("menu_fade_down", topOpaque: true));
    private static readonly Lazy<Sprite> FadeUpSprite = new(() => Fade("menu_fade_up", topOpaque: false));

    /// <summary>Rounded rectangle with a lighter top, nine-sliced (tint it with the image colour).</summary>
    public static Sprite ButtonShape => ButtonSprite.Value;
    /// <summary>Rounded rectangle with a faint rim, nine-sliced.</summary>
    public static Sprite PanelShape => PanelSprite.Value;
    public static Sprite Round => DiscSprite.Value;
    public static Sprite CoinIcon => CoinSprite.Value;
    public static Sprite MedicIcon => MedicSprite.Value;
    public static Sprite AirStrikeIcon => JetSprite.Value;
    public static Sprite RocketIcon => RocketSprite.Value;
    public static Sprite LockIcon => LockSprite.Value;
    /// <summary>White, opaque at the top and clear at the bottom (a shade hanging from the top edge).</summary>
    public static Sprite FadeDown => FadeDownSprite.Value;
    /// <summary>White, clear at the top and opaque at the bottom (a shade rising from the bottom edge).</summary>
    public static Sprite FadeUp => FadeUpSprite.Value;

    // ---- building blocks ----

    /// <summary>A rounded panel in a colour (translucent colours give the see-through look).</summary>
    public static Image Panel(Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Color color)
    {
        var img = Ui.Image(parent, name, anchor, position, size, PanelShape, color);
        img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>A rounded button with a bold, shadowed label; <paramref name="onClick"/> runs on release.</summary>
    public static Button Button(Component parent, string name, string label, UiAnchor anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, int fontSize = 26)
    {
        var button = Ui.Button(parent, name, label, anchor, position, size, color, onClick, fontSize);
        var bg = (Image)button.targetGraphic!;
        bg.sprite = ButtonShape;
        bg.type = Image.Type.Sliced;
        var colors = button.colors;
        colors.highlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f);
        colors.pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f);
        colors.disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.85f);
        button.colors = colors;
        var text = button.GetComponentInChildren<Text>(true);
        if (text is not null)
        {
            text.fontStyle = FontStyle.Bold;
            AddShadow(text, 0.55f);
        }
        return button;
    }

    /// <summary>A label in the menu font, optionally bold, with a soft drop shadow.</summary>
    public static Text Label(Component parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size,
        int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false, float shadow = 0.5f)
    {
        var t = Ui.Text(parent, name, text, anchor, position, size, fontSize, alignment, color ?? TextLight, bold);
        if (shadow > 0f) AddShadow(t, shadow);
        return t;
    }

    /// <summary>A soft shade that fades out away from one edge; it lets the pointer through.</summary>
    public static Image Shade(Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Color color, bool fromTop)
    {
        var img = Ui.Image(parent, name, anchor, position, size, fromTop ? FadeDown : FadeUp, color);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A picture that keeps its shape and lets the pointer through.</summary>
    public static Image Icon(Component parent, string name, Sprite sprite, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var img = Ui.Image(parent, name, anchor, position, size, sprite, Color.white);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    public static void AddShadow(Graphic g, float alpha)
    {
        var s = g.gameObject.AddComponent<Shadow>();
        s.effectColor = new Color(0f, 0f, 0f, alpha);
        s.effectDistance = new Vector2(2f, -2f);
    }

    /// <summary>The window pops up from 85 % whenever it is shown, also with the clock stopped.</summary>
    public static popup_scaling Pop(GameObject window)
    {
        var pop = window.AddComponent<popup_scaling>();
        pop.curve = EaseOut();
        pop.initial_scale_factor = 0.85f;
        pop.final_scale_factor = 1f;
        pop.speed = 5f;
        return pop;
    }

    /// <summary>An ease-out curve from 0 to 1 for slides and pops.</summary>
    public static AnimationCurve EaseOut()
    {
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f, 0f, 0f));
        return c;
    }

    // ---- painting ----

    private delegate Color Painter(float x, float y);

    /// <summary>Paints a square texture; the painter gets pixel centres in a 96-unit square (y up).</summary>
    private static Sprite Paint(string name, int size, Painter paint)
    {
        var tex = new Texture2D(size, size) { name = name, wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        float k = 96f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, paint((x + 0.5f) * k, (y + 0.5f) * k));
        tex.Apply();
        return Sprite.Create(tex);
    }

    private static Sprite Fade(string name, bool topOpaque)
    {
        const int h = 64;
        var tex = new Texture2D(4, h) { name = name, wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        {
            float t = (y + 0.5f) / h;                  // 0 at the bottom row
            float a = topOpaque ? t : 1f - t;
            a = a * a * (3f - 2f * a);                 // smooth at both ends
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        tex.Apply();
        return Sprite.Create(tex);
    }

    private static Sprite RoundedRect(string name, int w, int h, float radius, float gradient, float rim, int border)
    {
        var tex = new Texture2D(w, h) { name = name, wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = RoundedBox(px - w * 0.5f, py - h * 0.5f, w * 0.5f - 1f, h * 0.5f - 1f, radius);
                float a = Mathf.Clamp01(0.5f - d);
                float shade = 1f - gradient * (1f - py / h);          // lighter towards the top
                if (rim > 0f) shade *= d > -rim ? 1f : 0.86f;         // a faint frame round the edge
                tex.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0f, 0f, w, h), new Vector2(0.5f, 0.5f), 100f, new Vector4(border, border, border, border));
    }

    /// <summary>Signed distance to a rounded box centred on the origin (negative inside).</summary>
    private static float RoundedBox(float x, float y, float halfW, float halfH, float r)
    {
        float qx = MathF.Abs(x) - (halfW - r), qy = MathF.Abs(y) - (halfH - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float Cover(float distance) => Mathf.Clamp01(0.5f - distance);

    private static Color Disc(float x, float y, float r)
    {
        float d = MathF.Sqrt((x - 48f) * (x - 48f) + (y - 48f) * (y - 48f)) - r;
        return new Color(1f, 1f, 1f, Cover(d));
    }

    private static Color Over(Color under, Color over, float coverage)
    {
        float a = coverage * over.a;
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return new Color(0f, 0f, 0f, 0f);
        float Mix(float o, float u) => (o * a + u * under.a * (1f - a)) / outA;
        return new Color(Mix(over.r, under.r), Mix(over.g, under.g), Mix(over.b, under.b), outA);
    }

    private static readonly Color Clear = new(0f, 0f, 0f, 0f);

    private static Color Coin(float x, float y)
    {
        float dx = x - 48f, dy = y - 48f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        var c = Over(Clear, new Color(0.62f, 0.40f, 0.06f, 1f), Cover(r - 44f));                    // dark edge
        float shine = 0.85f + 0.25f * (dy - dx) / 88f;
        c = Over(c, new Color(1f * shine, 0.80f * shine, 0.26f * shine, 1f), Cover(r - 39f));       // face
        c = Over(c, new Color(0.80f, 0.56f, 0.10f, 1f), Cover(MathF.Abs(r - 30f) - 2.2f));          // inner ring
        // a five-pointed star in the middle
        float ang = MathF.Atan2(dy, dx) + MathF.PI / 2f;
        float sector = MathF.PI * 2f / 5f;
        float local = MathF.Abs(((ang % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        float starR = 8f + 12f * (1f - local) * (1f - local);
        c = Over(c, new Color(0.78f, 0.52f, 0.08f, 1f), Cover(r - starR));
        return c;
    }

    private static Color Medic(float x, float y)
    {
        var c = Over(Clear, new Color(0.55f, 0.07f, 0.07f, 1f), Cover(RoundedBox(x - 48f, y - 48f, 44f, 44f, 14f)));
        c = Over(c, new Color(0.93f, 0.93f, 0.92f, 1f), Cover(RoundedBox(x - 48f, y - 48f, 40f, 40f, 11f)));
        float cross = MathF.Min(RoundedBox(x - 48f, y - 48f, 28f, 9f, 2f), RoundedBox(x - 48f, y - 48f, 9f, 28f, 2f));
        c = Over(c, new Color(0.86f, 0.13f, 0.12f, 1f), Cover(cross));
        return c;
    }

    private static Color Jet(float x, float y)
    {
        // seen from above, nose up: a slim body, swept wings and a tail
        float body = RoundedBox(x - 48f, y - 46f, 6f, 40f, 6f);
        float wingY = y - 44f, wingHalf = 40f - MathF.Abs(x - 48f) * 0.55f;
        float wing = MathF.Max(MathF.Abs(x - 48f) - 42f, MathF.Max(wingY - (wingHalf * 0.28f), -(wingY + 10f - MathF.Abs(x - 48f) * 0.35f)));
        float tail = MathF.Max(MathF.Abs(x - 48f) - 18f, MathF.Max(y - 20f + MathF.Abs(x - 48f) * 0.3f, 8f - y));
        float shape = MathF.Min(body, MathF.Min(wing, tail));
        var c = Over(Clear, new Color(0.10f, 0.12f, 0.14f, 1f), Cover(shape - 2f));
        c = Over(c, new Color(0.70f, 0.76f, 0.80f, 1f), Cover(shape));
        c = Over(c, new Color(0.35f, 0.65f, 0.90f, 1f), Cover(RoundedBox(x - 48f, y - 72f, 3f, 7f, 3f)));    // canopy
        return c;
    }

    private static Color Rocket(float x, float y)
    {
        // pointing up and to the right
        float u = ((x - 48f) + (y - 48f)) * 0.7071f, v = ((y - 48f) - (x - 48f)) * 0.7071f;
        float body = RoundedBox(v, u + 2f, 8f, 28f, 7f);
        float nose = MathF.Max(MathF.Abs(v) - (8f - (u - 26f) * 0.6f), MathF.Max(26f - u, u - 40f));
        float fins = MathF.Max(MathF.Abs(v) - 16f + (u + 30f) * 0.4f, MathF.Max(-30f - u, u + 14f));
        float shape = MathF.Min(body, MathF.Min(nose, fins));
        var c = Over(Clear, new Color(0.12f, 0.12f, 0.10f, 1f), Cover(shape - 2f));
        c = Over(c, new Color(0.44f, 0.52f, 0.32f, 1f), Cover(shape));
        c = Over(c, new Color(0.82f, 0.22f, 0.16f, 1f), Cover(nose));
        c = Over(c, new Color(1f, 0.70f, 0.20f, 1f), Cover(RoundedBox(v, u + 38f, 5f, 6f, 5f)));                  // flame
        return c;
    }

    private static Color Lock(float x, float y)
    {
        float shackleR = MathF.Sqrt((x - 48f) * (x - 48f) + (y - 56f) * (y - 56f));
        float shackle = y < 56f ? MathF.Abs(MathF.Abs(x - 48f) - 16f) - 5f : MathF.Abs(shackleR - 16f) - 5f;
        shackle = MathF.Max(shackle, 34f - y);
        float body = RoundedBox(x - 48f, y - 32f, 28f, 22f, 6f);
        var c = Over(Clear, new Color(0.70f, 0.72f, 0.74f, 1f), Cover(shackle));
        c = Over(c, new Color(0.88f, 0.70f, 0.26f, 1f), Cover(body));
        float hole = MathF.Min(MathF.Sqrt((x - 48f) * (x - 48f) + (y - 36f) * (y - 36f)) - 5f, RoundedBox(x - 48f, y - 26f, 2.5f, 8f, 2f));
        c = Over(c, new Color(0.30f, 0.22f, 0.08f, 1f), Cover(hole));
        return c;
    }
}
