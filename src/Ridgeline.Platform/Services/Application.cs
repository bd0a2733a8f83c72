using System;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;

namespace Ridgeline.Platform;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>The running program: platform, quitting, frame-rate target, data folder.</summary>
public static class Application
{
    public static string version { get; set; } = "0.1.0";
    public static string productName => "Ridgeline Sniper";
    public static bool isPlaying => World.CurrentOrNull is not null;
    public static bool isMobilePlatform => false;
    public static bool isEditor => false;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Frames per second the host aims for; -1 means the display's own rate.</summary>
    public static int targetFrameRate { get; set; } = -1;
    /// <summary>The game's window has the keyboard focus (set by the host each frame).</summary>
    public static bool isFocused { get; set; } = true;

    /// <summary>
    /// Whether the game can reach a network: the current world's <see cref="World.Reachability"/>, which
    /// the host leaves to the operating system unless the game runs with --offline.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            var w = World.CurrentOrNull;
            return w is null ? NetworkReachability.NotReachable : w.Reachability ?? NetworkStatus.FromOperatingSystem();
        }
        set { var w = World.CurrentOrNull; if (w is not null) w.Reachability = value; }
    }

    public static string persistentDataPath => World.Current.DataDir;

    /// <summary>
    /// Replaces how links are opened (tests, or a host without a desktop). Receives only links that
    /// passed the checks of <see cref="OpenURL"/>.
    /// </summary>
    public static Action<Uri>? urlOpener { get; set; }

    /// <summary>
    /// Opens a web page in the player's browser. Only absolute http and https links are opened, and
    /// they go to the desktop's opener as one argument, never through a shell.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"OpenURL: not a web link, nothing opened: '{url}'");
            return false;
        }
        Debug.Log($"OpenURL: {uri.AbsoluteUri}");
        if (urlOpener is not null) { urlOpener(uri); return true; }
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"OpenURL: no browser could be started ({e.Message})");
            return false;
        }
    }

    public static void Quit() => World.Current.RequestQuit(0);
    public static void Quit(int exitCode) => World.Current.RequestQuit(exitCode);
}

/// <summary>The screen the game draws on, in pixels. The host keeps it up to date.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float dpi { get; set; } = 96f;
    public static bool fullScreen { get; set; }
    /// <summary>Monitors connected, and the size of the one the window is on (the host keeps them up to date).</summary>
    public static int monitorCount { get; set; } = 1;
    public static int monitorWidth { get; set; } = 1920;
    public static int monitorHeight { get; set; } = 1080;
    public static int sleepTimeout { get; set; }
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
}

public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight, AutoRotation }

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
