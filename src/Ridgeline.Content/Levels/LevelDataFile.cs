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
    /// The text of the file, or null after one warning "{label}: … ; {fallback}" when it is missing,
    /// cannot be read, is not a regular file or is larger than <see cref="DataRanges.LevelFileBytes"/>.
    /// </summary>
    public static string? Read(string? path, string fileName, string label, string fallback)
    {
        if (path is null)
        {
            Debug.LogWarning($"{label}: {fileName} was not found under assets/levels; {fallback}");
            return null;
        }
        var text = SafeFile.ReadText(path, DataRanges.LevelFileBytes, out var problem);
        if (text is null) Debug.LogWarning($"{label}: cannot read {path} ({problem}); {fallback}");
        return text;
    }
}
