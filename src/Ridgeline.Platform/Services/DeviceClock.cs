using System;

namespace Ridgeline.Platform;

/// <summary>The device's local date and time; tests set another clock.</summary>
public static class DeviceClock
{
    public static Func<DateTime> source { get; set; } = () => DateTime.Now;
    public static DateTime Now => source();
}
