using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A button that rates the game while the player has not declined rating, and opens the maker's
/// other games once the player has.
/// </summary>
public class rate_us_check : Behaviour, IRateUsCheck
{
    public Text? text;
    public Image? icon;
    public Sprite? rate_us;
    public Sprite? more_Games;

    protected override void Start() => Do_Rate_Us_Things();
    protected override void OnEnable() => Do_Rate_Us_Things();

    public void Do_Rate_Us_Things()
    {
        text = GetComponentInChildren<Text>();
        bool rate = PlayerPrefs.GetInt(StoredKeys.yes_no_rate_us) != 0;
        var manager = Language_Changer_Manager.Instance;
        string key = rate ? "RATE US" : "MORE GAMES";
        if (text != null)
        {
            // the label's own translator would put back the key it was built with
            var translator = text.GetComponent<Langauge_Changer_UI_Text>();
            if (translator != null) translator.change_key(key);
            else text.text = manager != null ? manager.GetText(key) : key;
        }
        if (icon != null) icon.sprite = rate ? rate_us ?? icon.sprite : more_Games ?? icon.sprite;
        var button = GetComponent<Button>();
        if (button != null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(call_listner);
        }
    }

    public void call_listner()
    {
        play_fx.send("play_click_sound");
        Application.OpenURL(PlayerPrefs.GetInt(StoredKeys.yes_no_rate_us) != 0 ? links.rate_us_link : links.more_games_link);
    }
}

/// <summary>The buttons of the rate prompt: rate, rate from a mission, close in a mission, close in the menu (quits).</summary>
public class rate_us_panel : Behaviour
{
    public static bool is_rate_us;

    protected override void OnEnable() => is_rate_us = true;

    public void rate_us_pressed()
    {
        Application.OpenURL(links.rate_us_link);
        is_rate_us = false;
    }

    public void rate_us_ingame_pressed()
    {
        Application.OpenURL(links.rate_us_link);
        is_rate_us = false;
        PlayerPrefs.SetInt(StoredKeys.rate_us_pressed, 1);
        gameObject.SetActive(false);
    }

    public void close_ingame_pressed()
    {
        is_rate_us = false;
        gameObject.SetActive(false);
    }

    /// <summary>The prompt the exit button opens doubles as the exit confirmation.</summary>
    public void close_main_menu_pressed() => Application.Quit();
}
