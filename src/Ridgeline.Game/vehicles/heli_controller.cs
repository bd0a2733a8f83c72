using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>An enemy helicopter: flies its route, fires at the player and takes hits as damage_is.</summary>
public partial class heli_controller : Behaviour
{
}
