using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Holds the player's vantage point in a static hover.</summary>
public partial class heli_static_movement : Behaviour
{
}
