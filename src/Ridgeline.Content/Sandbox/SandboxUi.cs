using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Sandbox;

/// <summary>
/// The sandbox's interface along the screen edges: a title and a line of Arabic at the top, a button
/// bottom-left that counts its clicks and switches a lamp's colour (with the click sound), a slider
/// bottom-right that sets the sun's strength and shows it, and a radial reload ring top-right.
/// </summary>
public static class SandboxUi
{
    public const string CanvasName = "Sandbox UI";
    public const string ButtonName = "Click Button";
    public const string SliderName = "Sun Slider";
    public const string RingName = "Reload Ring";

    /// <summary>
    /// "Hello" in Arabic, already in visual order as the right-to-left shaper will hand it over: the
    /// joined word in presentation forms, then its letters from the Arabic block one by one.
    /// </summary>
    public const string ArabicHello = "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3 \u2014 \u0627 \u0628 \u062D \u0631 \u0645";

    public static void Build()
    {
        var canvas = Ui.Canvas(CanvasName);

        var title = Ui.Text(canvas, "Title", "Ridgeline Sniper — sandbox", UiAnchor.Top, new Vector2(0f, -12f), new Vector2(1000f, 56f),
            34, TextAnchor.MiddleCenter, Color.white, bold: true);
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.75f);
        outline.effectDistance = new Vector2(1.5f, 1.5f);

        var arabic = Ui.Text(canvas, "Arabic", ArabicHello, UiAnchor.Top, new Vector2(0f, -66f), new Vector2(600f, 40f),
            26, TextAnchor.MiddleCenter, new Color(1f, 0.93f, 0.7f));
        arabic.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);

        BuildClicker(canvas);
        BuildSunSlider(canvas);
        BuildReloadRing(canvas);
    }

    private static void BuildClicker(Canvas canvas)
    {
        var counter = Ui.Text(canvas, "Click Count", "Clicks: 0", UiAnchor.BottomLeft, new Vector2(24f, 96f), new Vector2(260f, 36f),
            24, TextAnchor.MiddleLeft, Color.white);
        counter.gameObject.AddComponent<Shadow>();

        var lamp = Ui.Image(canvas, "Lamp", UiAnchor.BottomLeft, new Vector2(262f, 32f), new Vector2(48f, 48f), Circle(64, 0f), LampOff);
        var button = Ui.Button(canvas, ButtonName, "Click me", UiAnchor.BottomLeft, new Vector2(24f, 24f), new Vector2(220f, 64f),
            new Color(0.16f, 0.36f, 0.62f, 0.95f));
        button.GetComponentInChildren<Text>()!.fontStyle = FontStyle.Bold;

        int clicks = 0;
        button.onClick.AddListener(() =>
        {
            clicks++;
            counter.text = "Clicks: " + clicks;
            lamp.color = clicks % 2 == 1 ? LampOn : LampOff;
            SandboxAudio.PlayClick();
        });
    }

    private static readonly Color LampOff = new(0.25f, 0.28f, 0.3f, 1f);
    private static readonly Color LampOn = new(1f, 0.78f, 0.2f, 1f);

    private static void BuildSunSlider(Canvas canvas)
    {
        var sun = RenderSettings.sun ?? Ridgeline.Platform.Object.FindObjectOfType<Light>();
        float start = sun is not null ? sun.intensity : 1f;
        var label = Ui.Text(canvas, "Sun Value", "", UiAnchor.BottomRight, new Vector2(-24f, 70f), new Vector2(320f, 34f),
            24, TextAnchor.MiddleRight, Color.white);
        label.gameObject.AddComponent<Shadow>();
        var slider = Ui.Slider(canvas, SliderName, UiAnchor.BottomRight, new Vector2(-24f, 28f), new Vector2(320f, 36f), 0f, 2f, start);

        void Show(float v)
        {
            label.text = "Sun " + v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            var light = RenderSettings.sun ?? Ridgeline.Platform.Object.FindObjectOfType<Light>();
            if (light is not null) light.intensity = v;
        }
        Show(start);
        slider.onValueChanged.AddListener(Show);
    }

    private static void BuildReloadRing(Canvas canvas)
    {
        var area = Ui.Rect(canvas, RingName, UiAnchor.TopRight, new Vector2(-28f, -28f), new Vector2(104f, 104f));
        Ui.Image(area, "Track", UiAnchor.Stretch, Vector2.zero, Vector2.zero, Circle(128, 0.72f), new Color(0f, 0f, 0f, 0.45f));
        var ring = Ui.Image(area, "Fill", UiAnchor.Stretch, Vector2.zero, Vector2.zero, Circle(128, 0.72f), new Color(0.4f, 0.9f, 0.45f, 1f));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillClockwise = true;
        var percent = Ui.Text(area, "Percent", "0%", UiAnchor.Stretch, Vector2.zero, Vector2.zero, 22, TextAnchor.MiddleCenter, Color.white, bold: true);
        Ui.Text(area, "Caption", "RELOAD", UiAnchor.Bottom, new Vector2(0f, -24f), new Vector2(140f, 24f), 16, TextAnchor.MiddleCenter, Color.white);
        var spin = area.gameObject.AddComponent<SandboxReloadRing>();
        spin.fill = ring;
        spin.percent = percent;
    }

    /// <summary>A white disc (or ring, with a hole of <paramref name="hole"/> of the radius) with soft edges.</summary>
    private static Sprite Circle(int size, float hole)
    {
        var tex = new Texture2D(size, size) { name = hole > 0f ? "Ring" : "Disc", wrapMode = TextureWrapMode.Clamp };
        float r = size * 0.5f - 1f, inner = r * hole;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size * 0.5f, dy = y + 0.5f - size * 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(r - d + 0.5f);
                if (hole > 0f) a = MathF.Min(a, Mathf.Clamp01(d - inner + 0.5f));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.Apply();
        return Sprite.Create(tex);
    }
}

/// <summary>Runs the sandbox's reload ring round and round on the real clock (it keeps going when paused).</summary>
public sealed class SandboxReloadRing : Behaviour
{
    public Image? fill;
    public Text? percent;
    public float seconds = 2.5f;
    private static readonly string[] Percents = MakePercents();
    private float _t;
    private int _shown = -1;

    protected override void Update()
    {
        if (fill is null) return;
        _t += Time.unscaledDeltaTime;
        if (_t > seconds + 0.6f) _t = 0f;   // a short pause when full
        float f = Mathf.Clamp01(_t / seconds);
        fill.fillAmount = f;
        int p = (int)(f * 100f);
        if (p != _shown && percent is not null)
        {
            _shown = p;
            percent.text = Percents[p];
        }
    }

    private static string[] MakePercents()
    {
        var s = new string[101];
        for (int i = 0; i <= 100; i++) s[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return s;
    }
}
