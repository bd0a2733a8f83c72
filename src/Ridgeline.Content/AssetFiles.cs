using System;
using System.IO;

namespace Ridgeline.Content;

/// <summary>Finding the game's files under assets/: beside the game, in the working folder, or above either (a source tree).</summary>
public static class AssetFiles
{
    /// <summary>The full path of assets/<paramref name="relative"/>, or null when there is none.</summary>
    public static string? Find(string relative)
    {
        foreach (var root in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", relative);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
