using Ridgeline.Platform;

namespace Ridgeline.Content.Effects;

/// <summary>
/// Makes every showing of a muzzle flash a little different: each time the flash object is switched
/// on it takes a new roll about the barrel and a new size. Effects keep their own random stream, so
/// the game's seeded one is never moved by them.
/// </summary>
public sealed class MuzzleFlicker : Behaviour
{
    /// <summary>The size varies between 1 − spread and 1 + spread.</summary>
    public float spread = 0.25f;

    private uint _rng = 0x9E3779B9u;

    protected override void Awake() => _rng ^= (uint)GetInstanceID() * 2654435761u;

    protected override void OnEnable()
    {
        float roll = Next() * 360f;
        float size = 1f - spread + 2f * spread * Next();
        transform.localRotation = Quaternion.Euler(0f, 0f, roll);
        transform.localScale = new Vector3(size, size, size * (0.85f + 0.3f * Next()));
    }

    private float Next()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
