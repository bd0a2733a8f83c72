/*
 * Fills the zoom label once at start and opens two links on request.
 */
using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The weapon's zoom label and two more-games buttons.</summary>
public class test : Behaviour
{
    public Text? zoom_level_text;

    protected override void Start()
    {
        // Without a game_data instance zoom is 1, shown as "10X"; a zoom of 4 shows "40X".
        int zoom = game_data.Instance is { } data ? data.zoom : 1;
        if (zoom_level_text is not null) zoom_level_text.text = (zoom * 10).ToString(CultureInfo.InvariantCulture) + "X";
    }

    public void onlick_more_games() => Application.OpenURL(links.more_games_link);
    public void open_more_games1() => Application.OpenURL(links.more_games_link1);
}
