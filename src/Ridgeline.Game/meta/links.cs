using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The game's external links: its store page, the maker's other games, the privacy policy.</summary>
public partial class links : Behaviour
{
    public static string rate_us_link = "";
    public static string more_games_link = "";
}
