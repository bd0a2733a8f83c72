using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The golden-bullet kill camera: while it runs, soldiers, enemy tanks and boats and the player's vantage-point movers hold still.</summary>
public partial class golden_effect_controller : Behaviour
{
    public static bool is_golden_bullet;
}
