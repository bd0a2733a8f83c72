using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Flies the player's vantage point along the level's waypoint route.</summary>
public partial class bird_movement_1 : Behaviour
{
}
