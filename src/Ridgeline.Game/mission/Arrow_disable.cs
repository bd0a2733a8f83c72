using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>An arrow that an animation event or a button switches off.</summary>
public class Arrow_disable : Behaviour
{
    public void disable_arrow() => gameObject.SetActive(false);
}
