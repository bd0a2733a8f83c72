using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A second release check with its own date; it shares the "dev_rel" latch with <see cref="read_date"/>.</summary>
public class read_date_starter : Behaviour
{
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
            read_date.ReadToday(out date, out month, out year);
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
}
