using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Sails the player's vantage point along the route under "boat_wandering_pos". It is the helicopter
/// route with two differences: setting out for a waypoint calls no enemy group (only an interjection
/// point after a speed-up does), and a missing route container is not logged.
/// </summary>
public class bird_movement_Boat : bird_movement_1
{
    protected override string RouteTag => "boat_wandering_pos";
    protected override bool CallsGroupOnSettingOut => false;
    protected override void NoRoute() { }
}
