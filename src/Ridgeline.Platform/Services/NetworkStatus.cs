using System.Net.NetworkInformation;

namespace Ridgeline.Platform;

/// <summary>The machine's network state, from the operating system and kept up to date by its notices.</summary>
public static class NetworkStatus
{
    private static volatile int _state;   // 0 not asked yet, 1 available, 2 not available
    private static bool _listening;

    public static NetworkReachability FromOperatingSystem()
    {
        if (_state == 0) Refresh();
        return _state == 1 ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>Asks the operating system again (also done on its change notices).</summary>
    public static void Refresh()
    {
        bool up;
        try { up = NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { up = false; }
        _state = up ? 1 : 2;
        if (_listening) return;
        _listening = true;
        try { NetworkChange.NetworkAvailabilityChanged += (_, e) => _state = e.IsAvailable ? 1 : 2; }
        catch (System.PlatformNotSupportedException) { }
    }
}
