using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Hud;

/// <summary>
/// A marker that pops up when it is switched on (the head-shot marker): it springs in, holds, fades
/// out and switches itself off, ready to be shown again. Runs on the real clock, so it plays out in
/// slow motion too.
/// </summary>
public sealed class PopupMarker : Behaviour
{
    public float popTime = 0.22f;
    public float holdTime = 0.9f;
    public float fadeTime = 0.35f;

    private Graphic[] _graphics = Array.Empty<Graphic>();
    private Color[] _colours = Array.Empty<Color>();
    private float _age;

    /// <summary>Seconds from being shown to switching itself off.</summary>
    public float lifetime => popTime + holdTime + fadeTime;

    protected override void Awake()
    {
        _graphics = GetComponentsInChildren<Graphic>(true);
        _colours = new Color[_graphics.Length];
        for (int i = 0; i < _graphics.Length; i++) _colours[i] = _graphics[i].color;
    }

    protected override void OnEnable()
    {
        _age = 0f;
        Show(0f);
    }

    protected override void Update()
    {
        _age += Time.unscaledDeltaTime;
        if (_age >= lifetime)
        {
            Show(lifetime);
            gameObject.SetActive(false);
            return;
        }
        Show(_age);
    }

    private void Show(float t)
    {
        float scale;
        if (t < popTime)
        {
            float k = t / popTime;
            scale = 0.6f + 0.4f * k + 0.35f * MathF.Sin(MathF.PI * k);   // springs past full size and settles on it
        }
        else scale = 1f;
        transform.localScale = new Vector3(scale, scale, 1f);
        float fadeFrom = popTime + holdTime;
        float alpha = t <= fadeFrom ? 1f : 1f - Mathf.Clamp01((t - fadeFrom) / fadeTime);
        for (int i = 0; i < _graphics.Length; i++)
        {
            var c = _colours[i];
            c.a *= alpha;
            _graphics[i].color = c;
        }
    }
}
