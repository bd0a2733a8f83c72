using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Shows the text of a voice line at the bottom of the screen while it is heard. The line's text is
/// looked up by the clip's name in <see cref="lines"/> and passed through <see cref="translate"/>; a
/// clip with no text (a gunshot, a blast) shows nothing. The stored "subtitles" (1 on, 0 off, on when
/// absent) switches them. Lines are timed on real time, as the sound itself plays.
/// </summary>
public class voice_subtitles : Behaviour
{
    /// <summary>The text of each voice line by its clip's name (also the key of its translations).</summary>
    public Dictionary<string, string> lines = new(StringComparer.Ordinal);
    /// <summary>The label the line is written on.</summary>
    public Text? label;
    /// <summary>What is shown while a line is up (the label's backing); the label's object when not set.</summary>
    public GameObject? panel;
    /// <summary>Seconds the text stays after its line ends.</summary>
    public float linger = 0.35f;

    /// <summary>Turns a line's key and its own text into the text to show (the language tables, once there).</summary>
    public static Func<string, string, string>? translate;

    private float _left;
    private bool _showing;

    /// <summary>True when the stored setting shows subtitles.</summary>
    public static bool enabled_by_setting() => PlayerPrefs.GetInt(StoredKeys.subtitles, 1) != 0;

    /// <summary>The text shown for the clip, or null when it has none.</summary>
    public string? text_for(AudioClip clip)
    {
        if (!lines.TryGetValue(clip.name, out var text)) return null;
        return translate is null ? text : translate(clip.name, text);
    }

    /// <summary>The clip has started: its text (if it has one) shows for its length.</summary>
    public void show_line(AudioClip clip)
    {
        if (label is null || !enabled_by_setting()) return;
        var text = text_for(clip);
        if (text is null) return;
        if (Debug.isDebugBuild) Debug.Log($"voice line {clip.name} ({clip.length:F2} s) at {Time.unscaledTime:F2} s of real time: {text}");
        label.text = text;
        _left = clip.length + linger;
        SetShown(true);
    }

    /// <summary>Takes the line down at once (the setting was switched off).</summary>
    public void hide_line()
    {
        _left = 0f;
        SetShown(false);
    }

    protected override void Start()
    {
        if (!_showing) SetShown(false);
    }

    protected override void Update()
    {
        if (!_showing) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f) SetShown(false);
    }

    private void SetShown(bool on)
    {
        _showing = on;
        var target = panel != null ? panel : label?.gameObject;
        target?.SetActive(on);
    }
}
