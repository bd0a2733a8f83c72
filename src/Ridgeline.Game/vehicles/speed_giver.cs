using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A waypoint of the player's route: the speed to fly (or sail) it at, and what reaching it does.</summary>
public class speed_giver : Behaviour
{
    public float speed = 5f;
    /// <summary>Reaching it alarms every soldier.</summary>
    public bool can_alert;
    /// <summary>Reaching it loses the mission.</summary>
    public bool can_fail_level;
    /// <summary>A point where a speed-up ends and one more enemy group is called.</summary>
    public bool interjection_point;
}
