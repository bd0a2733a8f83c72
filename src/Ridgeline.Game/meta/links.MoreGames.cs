namespace Ridgeline.Game;

public partial class links
{
    /// <summary>The second more-games page (the maker's newest games).</summary>
    public static string more_games_link1 = "";
}
