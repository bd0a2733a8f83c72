using Ridgeline.Platform;

namespace Ridgeline.Content.Effects;

/// <summary>
/// A flash of light that dies away: the light starts at its intensity and falls off with the square
/// of the time left, then switches off. Explosions and muzzle flashes carry one.
/// </summary>
public sealed class LightFade : Behaviour
{
    public Light? target;
    /// <summary>Seconds of game time from full to dark.</summary>
    public float duration = 0.3f;

    private float _start;
    private float _age;

    protected override void Awake()
    {
        target ??= GetComponent<Light>();
        if (target is not null) _start = target.intensity;
    }

    protected override void Update()
    {
        if (target is null || !target.enabled) return;
        _age += Time.deltaTime;
        float left = duration > 0f ? 1f - _age / duration : 0f;
        if (left <= 0f)
        {
            target.intensity = 0f;
            target.enabled = false;
            return;
        }
        target.intensity = _start * left * left;
    }
}
