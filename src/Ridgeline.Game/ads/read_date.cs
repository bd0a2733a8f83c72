using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The release gate: interstitials asked for with the date check show only once the release date has
/// passed and while the device is not in the excluded country. Once opened outside that country the
/// gate stays open in every later run ("dev_rel" = 1), whatever the device clock says.
/// </summary>
public class read_date : Behaviour
{
    public const string ExcludedCountry = "Pakistan";

    public static bool dev_release;
    private int date, month, year;
    public int expected_date = 28;
    public int expected_month = 5;
    public int expected_year = 2016;

    protected override void Awake() => Check_For_Release();

    public void Check_For_Release()
    {
        if (!PlayerPrefs.HasKey(StoredKeys.dev_rel)) PlayerPrefs.SetInt(StoredKeys.dev_rel, 0);
        if (PlayerPrefs.GetInt(StoredKeys.dev_rel) == 0)
        {
            ReadToday(out date, out month, out year);
            compare_to_release();
        }
        else dev_release = true;
    }

    public void compare_to_release()
    {
        if (ReleaseGate.Before(year, month, date, expected_year, expected_month, expected_date)) dev_release = false;
        else if (ReleaseGate.CountryAllowed())
        {
            dev_release = true;
            PlayerPrefs.SetInt(StoredKeys.dev_rel, 1);
        }
    }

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
