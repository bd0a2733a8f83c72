using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Effects;

/// <summary>
/// A spent case thrown from the ejection port. It is thrown from inside the player's own body, so it
/// passes through the object tagged "Player"; the weapon throws it with a push and a wild spin, which
/// is held to a believable rate; the first time it lands it tinkles once.
/// </summary>
public sealed class ShellCasing : Behaviour
{
    public AudioClip? tinkle;
    public float volume = 0.55f;
    /// <summary>Fastest spin kept, radians a second.</summary>
    public float maxSpin = 40f;

    private Rigidbody? _body;
    private AudioSource? _source;
    private Collider? _own;
    private Collider[] _shooter = Array.Empty<Collider>();

    /// <summary>True once the case has hit something.</summary>
    public bool landed { get; private set; }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _source = GetComponent<AudioSource>();
        _own = GetComponent<Collider>();
        var player = GameObject.FindWithTag("Player");
        if (_own is null || player is null) return;
        _shooter = player.GetComponentsInChildren<Collider>(true);
        foreach (var c in _shooter) Physics.IgnoreCollision(_own, c);
    }

    protected override void OnDestroy()
    {
        // the ignored pairs are kept by the physics world until they are cleared
        if (_own is null) return;
        foreach (var c in _shooter) Physics.IgnoreCollision(_own, c, false);
        _shooter = Array.Empty<Collider>();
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
