using Ridgeline.Platform;

namespace Ridgeline.Content.Effects;

/// <summary>Carries an effect straight along its forward direction at a steady speed (tracers of shots into the sky).</summary>
public sealed class TracerFlight : Behaviour
{
    /// <summary>Units a second of game time.</summary>
    public float speed = 350f;

    protected override void Update()
    {
        transform.position += transform.forward * (speed * Time.deltaTime);
    }
}
