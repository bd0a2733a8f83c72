using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Leaves its parent before play, keeping where it is in the world.</summary>
public class remove_parent : Behaviour
{
    protected override void Start() => transform.SetParent(null, true);
}
