using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The check both release gates run when they wake: the stored "dev_rel" latch, else today's date against
/// the expected one and the country rule; each gate keeps its answer in its own static.
/// </summary>
public abstract class release_check : Behaviour
{
    private int date, month, year;
    public int expected_date = 28;
    public int expected_month = 5;
    public int expected_year = 2016;

    protected abstract void SetRelease(bool released);

    protected override void Awake() => Check_For_Release();

    public void Check_For_Release()
    {
        if (!PlayerPrefs.HasKey(StoredKeys.dev_rel)) PlayerPrefs.SetInt(StoredKeys.dev_rel, 0);
        if (PlayerPrefs.GetInt(StoredKeys.dev_rel) == 0)
        {
            read_date.ReadToday(out date, out month, out year);
            compare_to_release();
        }
        else SetRelease(true);
    }

    public void compare_to_release()
    {
        if (ReleaseGate.Before(year, month, date, expected_year, expected_month, expected_date)) SetRelease(false);
        else if (ReleaseGate.CountryAllowed())
        {
            SetRelease(true);
            PlayerPrefs.SetInt(StoredKeys.dev_rel, 1);
        }
    }
}
