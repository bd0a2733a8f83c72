using System;
using System.IO;

namespace Ridgeline.Platform;

/// <summary>
/// Where the game keeps the player's files (preferences, progress). Only works out paths;
/// it never creates a folder or file.
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder under the per-user data root.</summary>
    public const string FolderName = "ridgeline";

    /// <summary>File name of the preference store inside the data folder.</summary>
    public const string PrefsFileName = "prefs.json";

    /// <summary>
    /// The data folder: <paramref name="dataDirOption"/> (made absolute) when given, else
    /// <c>$XDG_DATA_HOME/ridgeline</c> when that variable holds an absolute path, else
    /// <c>~/.local/share/ridgeline</c>; on Windows <c>%LOCALAPPDATA%/ridgeline</c>.
    /// </summary>
    public static string Resolve(string? dataDirOption)
    {
        return Resolve(
            dataDirOption,
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows(),
            OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>
    /// The same rules with the environment passed in, so they can be checked without touching
    /// the process environment. <paramref name="userRoot"/> is the home folder on Unix and the
    /// local application data folder on Windows.
    /// </summary>
    internal static string Resolve(string? dataDirOption, Func<string, string?> getEnvironment, bool isWindows, string? userRoot)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return Path.GetFullPath(dataDirOption);
        }

        if (isWindows)
        {
            string? local = getEnvironment("LOCALAPPDATA");
            if (string.IsNullOrEmpty(local) || !Path.IsPathFullyQualified(local))
            {
                local = userRoot;
            }
            return Path.Combine(RootOrCurrent(local), FolderName);
        }

        string? xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        string? home = userRoot;
        if (string.IsNullOrEmpty(home))
        {
            home = getEnvironment("HOME");
        }
        return Path.Combine(RootOrCurrent(home), ".local", "share", FolderName);
    }

    /// <summary>The preference file inside <paramref name="folder"/>.</summary>
    public static string PrefsPath(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return Path.Combine(folder, PrefsFileName);
    }

    // A user without a home folder (some service accounts) still gets a usable absolute path.
    private static string RootOrCurrent(string? root)
    {
        if (string.IsNullOrEmpty(root) || !Path.IsPathFullyQualified(root))
        {
            return Path.GetFullPath(string.IsNullOrEmpty(root) ? "." : root);
        }
        return root;
    }
}
