using System;

namespace Ridgeline.Platform;

/// <summary>
/// The platform's share sheet: hands a title, a subject and a text to whatever the machine offers.
/// On the desktop the host puts the text on the clipboard; without a host (headless runs, tests) the
/// text is only written to the log.
/// </summary>
public static class ShareSheet
{
    /// <summary>Set by the host: puts a text on the system clipboard.</summary>
    public static Action<string>? clipboard { get; set; }

    /// <summary>The last text shared in this run (tests and the share notice read it).</summary>
    public static string last_shared { get; private set; } = "";

    /// <summary>Shares <paramref name="text"/>; true when it reached the clipboard.</summary>
    public static bool Share(string title, string subject, string text)
    {
        last_shared = text;
        var copy = clipboard;
        if (copy is null)
        {
            Debug.Log($"share: no clipboard here; '{title}': {text}");
            return false;
        }
        try
        {
            copy(text);
            Debug.Log($"share: copied to the clipboard: {text}");
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"share: the clipboard refused the text ({e.Message})");
            return false;
        }
    }
}
