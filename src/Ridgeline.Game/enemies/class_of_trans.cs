using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// One designer-made list of positions: a soldier's wander or attack route, or the spawn and end points
/// of vehicles. Element order is the walking order.
/// </summary>
public class class_of_trans : Behaviour
{
    /// <summary>The positions, objects placed in the scene.</summary>
    public Transform?[] trasn = System.Array.Empty<Transform?>();
}
