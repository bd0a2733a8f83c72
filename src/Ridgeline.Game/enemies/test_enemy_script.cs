using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A stand-in target for trying out weapons: it only says that it was hit.</summary>
public class test_enemy_script : Behaviour
{
    public void damage(int amount)
    {
        Debug.Log("I got damage");
    }
}
