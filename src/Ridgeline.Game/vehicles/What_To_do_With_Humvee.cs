using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A designer note on a humvee: whether it should stay where it stops and fire. No behaviour reads it.</summary>
public class What_To_do_With_Humvee : Behaviour
{
    public bool Stay_and_Fire;
}
