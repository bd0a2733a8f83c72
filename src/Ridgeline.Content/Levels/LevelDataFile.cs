using System;
using System.IO;
using Ridgeline.Platform;

namespace Ridgeline.Content.Levels;

/// <summary>Finding and reading the level data files under assets/levels, with one clear log line on trouble.</summary>
public static class LevelDataFile
{
    /// <summary>The file under assets/levels beside the game, in the working folder, or above either (a source tree).</summary>
    public static string? Find(string fileName) => AssetFiles.Find(Path.Combine("levels", fileName));

    /// <summary>
    /// The text of the file, or null after one warning "{label}: … ; {fallback}" when it is missing
    /// or cannot be read.
    /// </summary>
    public static string? Read(string? path, string fileName, string label, string fallback)
    {
        if (path is null)
        {
            Debug.LogWarning($"{label}: {fileName} was not found under assets/levels; {fallback}");
            return null;
        }
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogWarning($"{label}: cannot read {path} ({e.Message}); {fallback}");
            return null;
        }
    }
}
