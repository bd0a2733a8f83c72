using System.Collections.Generic;

namespace Ridgeline.Tools.MessageIndex;

/// <summary>
/// Names that are sent or looked up on purpose without a receiver or a setter anywhere. Each entry says
/// why; anything not listed here fails the wiring test, so a misspelt name cannot hide.
/// </summary>
public static class Allowed
{
    /// <summary>Messages that may go unanswered.</summary>
    public static readonly Dictionary<string, string> Messages = new()
    {
        // the killer's top-level object is told the close kill has begun; no soldier has a move for it yet
        ["start_killing_player"] = "a cue for the killer's own animation, which no soldier plays",
        // both go to the main camera with no receiver required; the strike's radio call is the air-support line
        // of the voice player, and the player's fall is told by the failure line
        ["play_player_killed_sound"] = "a cue to the main camera that no component answers",
        ["play_request_air_strike"] = "a cue to the main camera that no component answers",
        // texture_no forwards a texture choice to whatever object a scene gives it; no scene uses one yet
        ["change_tex"] = "the receiver is the scene's own object, which no scene has yet",
    };

    /// <summary>Tags that may be looked up although nothing sets them.</summary>
    public static readonly Dictionary<string, string> Tags = new()
    {
        // soldiers also take damage from physical projectiles tagged "Bullet"; the player's own shots are rays
        // that deliver damage_is, so nothing in this game makes such a projectile today
        ["Bullet"] = "physical projectiles, which no weapon of this game fires",
        // an enemy rocket explodes on "base" objects; no place has a base to defend yet
        ["base"] = "objects a rocket explodes on, which no place has",
        // a surface the bullet's impact knows, for walls that are not also blockers; the places use "blocker"
        ["wall"] = "a surface tag no place uses yet",
        // a player helicopter can be turned to a marker's heading once; no place has such a marker
        ["lookingpos"] = "the heading marker of heli_to_look, which no place uses",
        // lookat turns an object towards a landmark; no place has a landmark to face yet
        ["look"] = "a landmark tag no place sets yet",
    };
}
