using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The mission's screen controller on the object tagged "ingamegui". Its <see cref="Mode"/> tells the
/// rest of the game whether play runs: -1 waiting for the start button, 0 playing, 1 paused, 2 over.
/// </summary>
public partial class InGameGUI : Behaviour
{
    public int Mode;

    protected override void Awake()
    {
        Mode = 0;
    }
}
