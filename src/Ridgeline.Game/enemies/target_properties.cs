using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// What a firing position is, on every firing position of the "dest_pos" pool: a blocker the soldier
/// crouches behind and pops up from, or a pillar it steps out from (to <see cref="pillar_new_destination"/>)
/// to fire.
/// </summary>
public class target_properties : Behaviour
{
    public bool is_blocker;
    public bool is_pillar;
    /// <summary>For a pillar: the spot the soldier runs to before firing.</summary>
    public Transform? pillar_new_destination;
}
