using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Ridgeline.Platform;

namespace Ridgeline;

/// <summary>
/// Timed input for demonstrations and tests (<c>--input-script FILE</c>). One action a line,
/// "FRAME ACTION [ARGS]", positions in screen pixels from the bottom-left corner:
/// <c>key K</c> (press K for one frame), <c>down K</c>, <c>up K</c>, <c>press X Y</c>, <c>move X Y</c>,
/// <c>release</c>, <c>click X Y</c> (press, release on the next frame), <c>look DX DY</c> (mouse motion),
/// <c>scroll DY</c>, <c>screenshot FILE</c>, <c>wait NAME</c> (hold the script until an object called NAME
/// is shown; the frames of the lines after it count on from then). Lines starting with '#' are comments.
/// </summary>
public sealed class InputScript
{
    private readonly record struct Step(int Frame, string Action, string[] Args, int Line);

    private readonly List<Step> _steps = new();
    private int _next;
    /// <summary>Frames the script has held at its waits: later steps run that much later.</summary>
    private int _held;
    private readonly List<(int frame, KeyCode key)> _releases = new();
    private readonly List<int> _pointerReleases = new();
    public List<string> ScreenshotsThisFrame { get; } = new();

    public static InputScript? Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Input script {path} cannot be read: {e.Message}");
            return null;
        }
        var s = new InputScript();
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            {
                Debug.LogWarning($"Input script {path}:{i + 1}: expected 'FRAME ACTION ...', skipped: {line}");
                continue;
            }
            s._steps.Add(new Step(frame, parts[1].ToLowerInvariant(), parts[2..], i + 1));
        }
        s._steps.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return s;
    }

    /// <summary>Feeds the input of frame <paramref name="frame"/> (1 = the first frame) before it runs.</summary>
    public void Apply(World world, int frame)
    {
        var input = InputState.For(world);
        ScreenshotsThisFrame.Clear();
        for (int i = _releases.Count - 1; i >= 0; i--)
            if (_releases[i].frame <= frame) { input.ReleaseKey(_releases[i].key); _releases.RemoveAt(i); }
        for (int i = _pointerReleases.Count - 1; i >= 0; i--)
            if (_pointerReleases[i] <= frame) { input.PointerUp(); _pointerReleases.RemoveAt(i); }

        while (_next < _steps.Count && _steps[_next].Frame + _held <= frame)
        {
            var s = _steps[_next];
            if (s.Action == "wait")
            {
                if (s.Args.Length == 0) Debug.LogWarning($"Input script line {s.Line}: 'wait' needs the name of an object");
                else if (GameObject.Find(s.Args[0]) is null) { _held++; return; }
                _next++;
                continue;
            }
            _next++;
            try { Run(input, s, frame); }
            catch (FormatException) { Debug.LogWarning($"Input script line {s.Line}: bad arguments for '{s.Action}'"); }
            catch (IndexOutOfRangeException) { Debug.LogWarning($"Input script line {s.Line}: missing arguments for '{s.Action}'"); }
        }
    }

    private void Run(InputState input, Step s, int frame)
    {
        float F(int i) => float.Parse(s.Args[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        switch (s.Action)
        {
            case "key":
                if (Key(s, out var k)) { input.PressKey(k); _releases.Add((frame + 1, k)); }
                break;
            case "down":
                if (Key(s, out var d)) input.PressKey(d);
                break;
            case "up":
                if (Key(s, out var u)) input.ReleaseKey(u);
                break;
            case "press": input.PointerDown(new Vector2(F(0), F(1))); break;
            case "move": input.PointerMove(new Vector2(F(0), F(1))); break;
            case "release": input.PointerUp(); break;
            case "click":
                input.PointerDown(new Vector2(F(0), F(1)));
                _pointerReleases.Add(frame + 1);
                break;
            case "look": input.MoveMouseBy(new Vector2(F(0), F(1))); break;
            case "scroll": input.Scroll(new Vector2(0f, F(0))); break;
            case "screenshot": ScreenshotsThisFrame.Add(s.Args[0]); break;
            default: Debug.LogWarning($"Input script line {s.Line}: unknown action '{s.Action}'"); break;
        }
    }

    private static bool Key(Step s, out KeyCode key)
    {
        if (s.Args.Length > 0 && Enum.TryParse(s.Args[0], ignoreCase: true, out key)) return true;
        Debug.LogWarning($"Input script line {s.Line}: unknown key '{(s.Args.Length > 0 ? s.Args[0] : "")}'");
        key = default;
        return false;
    }
}
