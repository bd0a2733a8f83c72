using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Reading and changing the saved progress with its ranges (<see cref="DataRanges"/>): a stored value
/// outside its key's range is logged once and read as the nearest valid value; sums saturate at the
/// range's ends instead of wrapping round, so a full purse stays full and never turns negative.
/// </summary>
public static class SavedValues
{
    /// <summary>The file named in the log when a saved value is corrected.</summary>
    public const string FileName = DataFolder.PrefsFileName;

    /// <summary>The stored whole number under <paramref name="key"/> (or the default), within its range.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        int value = PlayerPrefs.GetInt(key, defaultValue);
        return DataRanges.ForSavedInt(key) is { } range ? range.Check(value, FileName, key) : value;
    }

    /// <summary>The stored float under <paramref name="key"/> (or the default), within its range.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        float value = PlayerPrefs.GetFloat(key, defaultValue);
        return DataRanges.ForSavedFloat(key) is { } range ? range.Check(value, defaultValue, FileName, key) : value;
    }

    /// <summary>Adds <paramref name="amount"/> (which may be negative) to the stored value, staying within its range.</summary>
    public static int AddInt(string key, int amount, int defaultValue = 0)
    {
        int sum = SaturatingAdd(GetInt(key, defaultValue), amount);
        if (DataRanges.ForSavedInt(key) is { } range) sum = range.Clamp(sum);
        PlayerPrefs.SetInt(key, sum);
        return sum;
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the ends of the 32-bit range.</summary>
    public static int SaturatingAdd(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
