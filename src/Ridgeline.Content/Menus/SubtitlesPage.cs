using Ridgeline.Content.Audio;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The settings page of the radio's subtitles: the on/off switch (the stored "subtitles") and a sample
/// line drawn as the mission draws it, in the chosen language, shown while they are on.
/// </summary>
public static class SubtitlesPage
{
    public const string Name = "SUBTITLES";
    /// <summary>The line the sample shows.</summary>
    public const string SampleLine = "kill_them_all_1";

    /// <summary>Adds the page to the settings panel (once, before the menu is built).</summary>
    public static void Register() => SettingsTabs.Add(Name, Build, order: 10);

    public static void Build(RectTransform root)
    {
        MenuStyle.Label(root, "Subtitles Label", "SUBTITLES", UiAnchor.TopLeft, new Vector2(0f, -12f), new Vector2(260f, 60f), 28, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
        // a blank label, not a key: the switch writes its own (translated) state
        var button = MenuStyle.Button(root, "Subtitles", " ", UiAnchor.TopLeft, new Vector2(280f, -12f), new Vector2(420f, 60f), MenuStyle.ButtonBlue, null, 26);
        var toggle = button.gameObject.AddComponent<subtitle_toggle>();
        toggle.label = button.GetComponentInChildren<Text>();

        // what a radio line looks like in play, over a strip of the battlefield's colours
        var sky = Ui.Panel(root, "Sample Sky", UiAnchor.TopLeft, new Vector2(0f, -110f), new Vector2(880f, 150f), new Color(0.58f, 0.62f, 0.64f, 1f));
        sky.raycastTarget = false;
        Ui.Panel(sky, "Sample Ground", UiAnchor.StretchBottom, Vector2.zero, new Vector2(0f, 70f), new Color(0.80f, 0.66f, 0.46f, 1f)).raycastTarget = false;
        var sample = Mission.MissionAudio.SubtitleBand(sky, new Vector2(0f, 52f), 700f);
        string text = "Kill them all!";
        foreach (var l in VoiceLines.Lines) if (l.Clip == SampleLine) text = l.Text;
        sample.text.text = Language_Changer_Manager.Tr(text);
        var show = sky.gameObject.AddComponent<ShowWhileSubtitlesOn>();
        show.target = sample.band;
        toggle.changed = show.Refresh;
    }

    /// <summary>Shows the sample line only while subtitles are on.</summary>
    public sealed class ShowWhileSubtitlesOn : Behaviour
    {
        public GameObject? target;

        protected override void OnEnable() => Refresh();

        public void Refresh() => target?.SetActive(voice_subtitles.enabled_by_setting());
    }
}
