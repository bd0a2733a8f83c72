using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Switches its object off <see cref="disable_after"/> seconds after each time it comes on.</summary>
public class diable_after : Behaviour
{
    public float disable_after = 1.5f;

    protected override void OnEnable() => Invoke(nameof(disable), disable_after);

    public void disable() => gameObject.SetActive(false);
}
