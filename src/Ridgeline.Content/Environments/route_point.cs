using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

/// <summary>
/// A waypoint of a route container as the layout file gives it: the speed to fly or sail on from here
/// (-1: the mover's own) and its flags. The movers of the vantage routes read it.
/// </summary>
public class route_point : Behaviour
{
    public float speed = -1f;
    public bool interjection;
    public bool fail_level;
    public bool alert;
}
