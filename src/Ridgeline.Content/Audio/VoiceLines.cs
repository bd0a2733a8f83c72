using System;
using System.Collections.Generic;
using System.IO;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Audio;

/// <summary>One radio voice line: its clip's name, who says it and what is said.</summary>
public sealed record VoiceLine(string Clip, string Voice, string Text);

/// <summary>
/// The mission's radio voice lines: assets/voice/lines.tsv lists every line (clip name, speaker,
/// text) and assets/voice holds each one as an OGG made from it by tools/make_voice.sh. The clips are
/// read once and shared; a missing or broken file logs one line and leaves that line out.
/// </summary>
public static class VoiceLines
{
    public const string Folder = "voice";
    public const string ListFile = "lines.tsv";

    private static readonly Lazy<IReadOnlyList<VoiceLine>> AllLines = new(() => ReadList());
    private static readonly Dictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Every line of the list, in its order.</summary>
    public static IReadOnlyList<VoiceLine> Lines => AllLines.Value;

    /// <summary>Reads the list (from <paramref name="path"/>, or the game's own).</summary>
    public static IReadOnlyList<VoiceLine> ReadList(string? path = null)
    {
        path ??= AssetFiles.Find(Path.Combine(Folder, ListFile));
        var text = Levels.LevelDataFile.Read(path, ListFile, "Voice lines", "the mission has no voice lines");
        return text is null ? Array.Empty<VoiceLine>() : Parse(text);
    }

    /// <summary>The lines of a list's text; a line without its three fields logs and is left out.</summary>
    public static List<VoiceLine> Parse(string text)
    {
        var lines = new List<VoiceLine>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split('\t');
            if (f.Length != 3 || f[0].Length == 0 || f[2].Trim().Length == 0)
            {
                Debug.LogWarning($"Voice lines: line {n} is not \"clip<TAB>voice<TAB>text\"; left out");
                continue;
            }
            if (!seen.Add(f[0]))
            {
                Debug.LogWarning($"Voice lines: line {n} repeats the clip \"{f[0]}\"; left out");
                continue;
            }
            lines.Add(new VoiceLine(f[0], f[1], f[2].Trim()));
        }
        return lines;
    }

    /// <summary>The clip of a line, read once; null (after one log line) when its file is missing or broken.</summary>
    public static AudioClip? Clip(string name)
    {
        lock (Gate)
        {
            if (Clips.TryGetValue(name, out var known)) return known;
            var path = AssetFiles.Find(Path.Combine(Folder, name + ".ogg"));
            AudioClip? clip = null;
            if (path is null) Debug.LogWarning($"Voice lines: {name}.ogg was not found under assets/{Folder}; the line is silent");
            else clip = AudioClip.Load(path);
            Clips[name] = clip;
            return clip;
        }
    }

    /// <summary>The clips of every line whose name starts with <paramref name="prefix"/> followed by a take number, in order.</summary>
    public static List<AudioClip?> Takes(string prefix)
    {
        var r = new List<AudioClip?>();
        foreach (var l in Lines)
            if (l.Clip.StartsWith(prefix + "_", StringComparison.Ordinal) && int.TryParse(l.Clip.AsSpan(prefix.Length + 1), out _))
                if (Clip(l.Clip) is { } c) r.Add(c);
        return r;
    }

    /// <summary>Reads every clip now (while a scene loads).</summary>
    public static void Prewarm()
    {
        foreach (var l in Lines) Clip(l.Clip);
    }

    /// <summary>Fills the voice player's lists and single lines, and the subtitles' texts.</summary>
    public static void Fill(interactive_sound_player p, voice_subtitles? subtitles)
    {
        p.wave_sounds = Takes("wave");
        p.kill_them_all = Takes("kill_them_all");
        p.mission_accom = Takes("mission_accomplished");
        p.generic_mission_fail = Takes("mission_failed");
        p.you_are_spotted = Takes("you_are_spotted");
        p.golden_bullet = Takes("golden_bullet");
        p.mans_left = new List<AudioClip?>();
        for (int i = 0; i <= 5; i++) p.mans_left.Add(Clip($"men_left_{i}"));
        p.head_shot = Clip("head_shot");
        p.looser = Clip("looser");
        p.random_military_sound = Clip("random_military");
        p.request_air_support = Clip("request_air_support");
        p.under_heavy_fire = Clip("under_heavy_fire");
        p.spotted_sound = Clip("spotted");
        p.open_fire = Clip("open_fire");
        p.you_not_forjob = Clip("not_for_job");
        p.you_are_notgood = Clip("not_good");
        p.shoot_for_head = Clip("shoot_for_head");
        p.try_again = Clip("try_again");
        p.try_some_time = Clip("try_some_time");
        if (subtitles is null) return;
        foreach (var l in Lines) subtitles.lines[l.Clip] = l.Text;
    }
}
