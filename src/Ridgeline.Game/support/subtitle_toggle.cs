using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A button (on its own object) that switches the voice-line subtitles on and off (the stored "subtitles") and says which.</summary>
public class subtitle_toggle : Behaviour
{
    public Text? label;
    /// <summary>The subtitle line to take down when they are switched off.</summary>
    public voice_subtitles? subtitles;
    public string on_text = "SUBTITLES ON";
    public string off_text = "SUBTITLES OFF";
    /// <summary>Told after each switch (a page showing a sample line).</summary>
    public System.Action? changed;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(toggle_subtitles);

    protected override void OnEnable() => refresh();

    public void toggle_subtitles()
    {
        bool on = !voice_subtitles.enabled_by_setting();
        PlayerPrefs.SetInt(StoredKeys.subtitles, on ? 1 : 0);
        if (!on && subtitles is not null && subtitles) subtitles.hide_line();
        refresh();
        changed?.Invoke();
        Camera.main?.SendMessage("play_click_sound");
    }

    public void refresh()
    {
        if (label is not null) label.text = Language_Changer_Manager.Tr(voice_subtitles.enabled_by_setting() ? on_text : off_text);
    }
}
