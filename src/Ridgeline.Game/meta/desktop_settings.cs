using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The settings a desktop player expects beside the game's own sliders, kept in the preference store:
/// the look sensitivity (the game's "sen_value", 0.1 to 2, also the touch look's), the vertical look
/// turned over ("invert_y"), the field of view of the unzoomed view ("field_of_view", 50 to 90 degrees)
/// and the interface scale ("ui_scale", 0.75 to 1.5). Out-of-range stored values are brought into range.
/// </summary>
public static class desktop_settings
{
    public const string InvertYKey = "invert_y";
    public const string FieldOfViewKey = "field_of_view";
    public const string UiScaleKey = "ui_scale";

    public const float MinSensitivity = 0.1f, MaxSensitivity = 2f, DefaultSensitivity = 1f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 90f, DefaultFieldOfView = 60f;
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f, DefaultUiScale = 1f;

    public static float sensitivity
    {
        get => Mathf.Clamp(SavedValues.GetFloat(StoredKeys.sen_value, DefaultSensitivity), MinSensitivity, MaxSensitivity);
        set
        {
            float v = Mathf.Clamp(value, MinSensitivity, MaxSensitivity);
            PlayerPrefs.SetFloat(StoredKeys.sen_value, v);
            PlayerPrefs.Save();
            MouseLook.sensitivity = v;
        }
    }

    public static bool invert_y
    {
        get => PlayerPrefs.GetInt(InvertYKey, 0) == 1;
        set { PlayerPrefs.SetInt(InvertYKey, value ? 1 : 0); PlayerPrefs.Save(); }
    }

    public static float field_of_view
    {
        get => Mathf.Clamp(PlayerPrefs.GetFloat(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
        set { PlayerPrefs.SetFloat(FieldOfViewKey, Mathf.Clamp(value, MinFieldOfView, MaxFieldOfView)); PlayerPrefs.Save(); }
    }

    public static float ui_scale
    {
        get => Mathf.Clamp(PlayerPrefs.GetFloat(UiScaleKey, DefaultUiScale), MinUiScale, MaxUiScale);
        set
        {
            float v = Mathf.Clamp(value, MinUiScale, MaxUiScale);
            PlayerPrefs.SetFloat(UiScaleKey, v);
            PlayerPrefs.Save();
            CanvasScaler.userScale = v;
        }
    }

    /// <summary>Puts the stored values into effect (at start and when a mission opens).</summary>
    public static void Apply()
    {
        if (PlayerPrefs.HasKey(StoredKeys.sen_value)) MouseLook.sensitivity = sensitivity;
        CanvasScaler.userScale = ui_scale;
    }
}
