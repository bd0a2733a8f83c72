using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A soldier's health: takes every hit as the named message damage_is and runs the death.</summary>
public partial class enemy_damage : Behaviour
{
}
