using Ridgeline.Platform;

namespace Ridgeline.Content.Effects;

/// <summary>
/// A spent case thrown from the ejection port. The weapon throws it with a push and a wild spin; the
/// spin is held to a believable rate, and the first time it lands it tinkles once.
/// </summary>
public sealed class ShellCasing : Behaviour
{
    public AudioClip? tinkle;
    public float volume = 0.55f;
    /// <summary>Fastest spin kept, radians a second.</summary>
    public float maxSpin = 40f;

    private Rigidbody? _body;
    private AudioSource? _source;

    /// <summary>True once the case has hit something.</summary>
    public bool landed { get; private set; }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _source = GetComponent<AudioSource>();
    }

    protected override void FixedUpdate()
    {
        if (_body is null) return;
        var w = _body.angularVelocity;
        if (w.sqrMagnitude > maxSpin * maxSpin) _body.angularVelocity = w.normalized * maxSpin;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (landed) return;
        landed = true;
        if (tinkle is not null && _source is not null && _source.isActiveAndEnabled) _source.PlayOneShot(tinkle, volume);
    }
}
