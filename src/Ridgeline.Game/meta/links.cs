using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Which store the build is made for.</summary>
public enum game_for
{
    android = 0,
    amazon = 1,
}

/// <summary>
/// The game's external links: its store page, the maker's other games, a second more-games link and
/// the privacy policy, chosen for the store the build targets. The addresses are designer values (the
/// game's links file); the statics are what the buttons open.
/// </summary>
public partial class links : Behaviour
{
    public static string rate_us_link = "";
    public static string more_games_link = "";
    /// <summary>The second more-games page (the maker's newest games).</summary>
    public static string more_games_link1 = "";
    public static string privacy_link = "";

    public game_for plate_form = game_for.android;
    public string android_app_link = "";
    public string android_more_games = "";
    public string amazon_app_link = "";
    public string amazon_more_games = "";
    public string ios_rate_app = "";
    public string ios_more_app = "";
    /// <summary>The privacy-policy page.</summary>
    public string privacy_page = "";

    protected override void Awake() => choose();
    protected override void Start() => choose();

    private void choose()
    {
        if (plate_form == game_for.amazon)
        {
            rate_us_link = amazon_app_link;
            more_games_link = amazon_more_games;
        }
        else
        {
            rate_us_link = android_app_link;
            more_games_link = more_games_link1 = android_more_games;
        }
        if (Application.platform == RuntimePlatform.IPhonePlayer)
        {
            rate_us_link = "https://apps.apple.com/app/id" + ios_rate_app;
            more_games_link = more_games_link1 = "https://apps.apple.com/app/id" + ios_more_app;
        }
        if (privacy_page.Length > 0) privacy_link = privacy_page;
    }
}
