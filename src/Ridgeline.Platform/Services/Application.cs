using System;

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

    /// <summary>Set by the host from the machine's network state.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static string persistentDataPath => World.Current.DataDir;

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
    public static int sleepTimeout { get; set; }
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
}

public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight, AutoRotation }

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
