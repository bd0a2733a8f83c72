using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>In the mission scene: every mission starts with no golden-bullet sequence running.</summary>
public class golden_bullet_setter : Behaviour
{
    protected override void Start() => golden_effect_controller.is_golden_bullet = false;
}
