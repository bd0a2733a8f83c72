using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Hides its element while the release gate is closed, or in the excluded country.</summary>
public class can_enable : Behaviour
{
    public bool is_language_changer_button;
    public bool can_show_without_date;

    protected override void Start() => Check();
    protected override void OnEnable() => Check();

    private void Check()
    {
        if (!can_show_without_date && !is_language_changer_button && !read_date.dev_release) gameObject.SetActive(false);
        if (!preloadingscene.ignore_country && PlayerPrefs.GetString(StoredKeys.which_country) == read_date.ExcludedCountry) gameObject.SetActive(false);
    }
}
