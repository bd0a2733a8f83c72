using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The release gate: interstitials asked for with the date check show only once the release date has
/// passed and while the device is not in the excluded country. Once opened outside that country the
/// gate stays open in every later run ("dev_rel" = 1), whatever the device clock says.
/// </summary>
public class read_date : release_check
{
    public const string ExcludedCountry = "Pakistan";

    public static bool dev_release;

    protected override void SetRelease(bool released) => dev_release = released;

    internal static void ReadToday(out int day, out int month, out int year)
    {
        var now = DeviceClock.Now;
        day = int.Parse(now.ToString("dd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        month = int.Parse(now.ToString("MM", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        year = int.Parse(now.ToString("yyyy", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }
}

/// <summary>The date and country rules both release gates share.</summary>
internal static class ReleaseGate
{
    public static bool Before(int y, int m, int d, int ey, int em, int ed)
        => y != ey ? y < ey : m != em ? m < em : d < ed;

    /// <summary>Outside the excluded country, or its rules are switched off.</summary>
    public static bool CountryAllowed()
        => PlayerPrefs.GetString(StoredKeys.which_country) != read_date.ExcludedCountry || preloadingscene.ignore_country;
}
