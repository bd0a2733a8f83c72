using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Puts its object into the player's helicopter (the object tagged "player_heli"), once.</summary>
public class go_into_heli : Behaviour
{
    protected override void Start()
    {
        var heli = GameObject.FindWithTag("player_heli");
        if (heli is not null) transform.SetParent(heli.transform, true);
    }
}
