using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The top-new-games button: one of the maker's five newest games, or its more-games page.</summary>
public class Top_new_games : Behaviour
{
    public Get_Data_From_Server? server_script;

    protected override void Start()
    {
        if (!HousePromotion.Online) { gameObject.SetActive(false); return; }
        server_script = HousePromotion.Catalogue();
    }

    public void open_top_new_game()
    {
        string? link = server_script is not null && server_script.LinksGot ? server_script.get_me_random_inst_link() : null;
        Application.OpenURL(link ?? links.more_games_link1);
    }
}
