using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Holds the player's vantage point in a static hover: it only squares the object's rotation once.</summary>
public class heli_static_movement : Behaviour
{
    protected override void Start() => transform.rotation = Quaternion.identity;
}
