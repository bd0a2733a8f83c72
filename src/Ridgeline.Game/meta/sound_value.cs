using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The effects-volume slider: shows the stored "sound_value" (0.5 when it was never set) and keeps
/// <see cref="GameManager1.sound_volume"/> equal to it.
/// </summary>
public class sound_value : Behaviour
{
    public Slider? sen_slider;

    protected override void OnEnable() => set_value();
    protected override void Start() => set_value();

    public void set_value()
    {
        float value = VolumeSetting.Read(StoredKeys.sound_value, log: false);
        if (sen_slider != null) sen_slider.SetValueWithoutNotify(value);
        GameManager1.sound_volume = value;
    }

    public void increase_sound() { if (sen_slider != null) sen_slider.value += 0.1f; }
    public void decrease_sound() { if (sen_slider != null) sen_slider.value -= 0.1f; }

    public void on_slider_change()
    {
        if (sen_slider == null) return;
        PlayerPrefs.SetFloat(StoredKeys.sound_value, Mathf.Clamp(sen_slider.value, 0f, 1f));
        set_value();
    }
}

/// <summary>
/// The music-volume slider: shows the stored "music_value" (0.5 when it was never set) and keeps
/// <see cref="GameManager1.music_volume"/> equal to it.
/// </summary>
public class music_value : Behaviour
{
    public Slider? sen_slider;

    protected override void OnEnable() => set_value();
    protected override void Start() => set_value();

    public void set_value()
    {
        float value = VolumeSetting.Read(StoredKeys.music_value, log: true);
        if (sen_slider != null) sen_slider.SetValueWithoutNotify(value);
        GameManager1.music_volume = value;
    }

    public void increase_sound() { if (sen_slider != null) sen_slider.value += 0.1f; }
    public void decrease_sound() { if (sen_slider != null) sen_slider.value -= 0.1f; }

    public void on_slider_change()
    {
        if (sen_slider == null) return;
        Debug.Log("chaging_value");
        PlayerPrefs.SetFloat(StoredKeys.music_value, Mathf.Clamp(sen_slider.value, 0f, 1f));
        set_value();
    }
}

/// <summary>
/// The look-sensitivity slider. The slider runs 0.05 to 1 and shows half the stored multiplier
/// "sen_value" (0.1 to 2), which <see cref="MouseLook.sensitivity"/> follows.
/// </summary>
public class sensitivity_value : Behaviour
{
    public Slider? sen_slider;

    protected override void OnEnable() => set_value();
    protected override void Start() => set_value();

    public void set_value()
    {
        float slider;
        if (PlayerPrefs.HasKey(StoredKeys.sen_value)) slider = PlayerPrefs.GetFloat(StoredKeys.sen_value) * 0.5f;
        else
        {
            PlayerPrefs.SetFloat(StoredKeys.sen_value, 1f);
            slider = 0.5f;
        }
        if (sen_slider != null)
        {
            sen_slider.SetValueWithoutNotify(slider);
            slider = sen_slider.value;
        }
        MouseLook.sensitivity = slider * 2f;
    }

    public void on_slider_change()
    {
        if (sen_slider == null) return;
        PlayerPrefs.SetFloat(StoredKeys.sen_value, Mathf.Clamp(sen_slider.value * 2f, 0.1f, 2f));
        set_value();
    }
}

/// <summary>Reading the stored volumes, and applying every stored setting to the shared statics.</summary>
public static class VolumeSetting
{
    /// <summary>The stored volume under <paramref name="key"/>; 0.5 is stored and used when it is absent.</summary>
    public static float Read(string key, bool log)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.SetFloat(key, 0.5f);
            return 0.5f;
        }
        float v = PlayerPrefs.GetFloat(key);
        if (log) Debug.Log(key + " = " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return v;
    }

    /// <summary>
    /// Copies the stored volumes and look sensitivity into the statics the game reads, without
    /// creating any key; absent volumes read as their first-launch value, an absent sensitivity leaves
    /// the look as it is. Every way into a mission runs this, so the player's settings hold whether
    /// the mission was reached from the menu or not.
    /// </summary>
    public static void ApplyStored()
    {
        GameManager1.sound_volume = SavedValues.GetFloat(StoredKeys.sound_value, 0.5f);
        GameManager1.music_volume = SavedValues.GetFloat(StoredKeys.music_value, 0.5f);
        if (PlayerPrefs.HasKey(StoredKeys.sen_value))
            MouseLook.sensitivity = SavedValues.GetFloat(StoredKeys.sen_value, 1f);
    }
}
