using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A per-object switcher between authored texts and pictures, one entry per language number. It acts
/// only when <see cref="change_runtime"/> is called.
/// </summary>
public class language_changer : Behaviour
{
    public static int language_number;

    public string[] texts = System.Array.Empty<string>();
    public Sprite?[] textures = System.Array.Empty<Sprite?>();
    public Image? my_image;
    public Text? my_text;

    protected override void Awake() => enabled = false;

    public void change_runtime()
    {
        int n = language_number;
        if (my_text != null && n >= 0 && n < texts.Length)
            my_text.text = n == Language_Changer_Manager.RightToLeftLanguage ? RightToLeftText.Shape(texts[n]) : texts[n];
        if (my_image != null && n >= 0 && n < textures.Length) my_image.sprite = textures[n];
    }
}
