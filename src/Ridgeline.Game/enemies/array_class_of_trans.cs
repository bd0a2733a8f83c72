using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The wander routes of a mission, on the object tagged "dest_wand": element i is the route walked by
/// soldiers created at start position i.
/// </summary>
public class array_class_of_trans : Behaviour
{
    public class_of_trans?[] class_of_trans_array = System.Array.Empty<class_of_trans?>();
}
