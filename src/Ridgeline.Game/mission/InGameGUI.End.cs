using Ridgeline.Platform;

namespace Ridgeline.Game;

public partial class InGameGUI
{
    public bool is_game_ended;
    public bool last_outcome;

    /// <summary>The mission is over: <paramref name="won"/> tells how.</summary>
    public void game_is_ended(bool won)
    {
        game_data.is_game_end = true;
        if (is_game_ended) return;
        is_game_ended = true;
        last_outcome = won;
        Debug.Log(won ? "Mission won" : "Mission lost");
    }
}
