using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// An on/off picture with its label for the music and sound switches: with the stored "Music" (or
/// "Sound") at "yes" it shows the second picture and "NO", otherwise the first and "YES".
/// </summary>
public class sprite_switch : Behaviour
{
    public Sprite? image_1;
    public Sprite? image_2;
    public Image? image_com;
    public Renderer? spriteRenderer;
    public Text? text;

    protected override void Start()
    {
        image_com = GetComponent<Image>();
        text = GetComponentInChildren<Text>();
        sprite_swap();
        sprite_swap2();
    }

    public void sprite_swap() => Show(PlayerPrefs.GetString(StoredKeys.Music) == "yes");

    public void sprite_swap2() => Show(PlayerPrefs.GetString(StoredKeys.Sound) == "yes");

    private void Show(bool on)
    {
        if (image_com != null) image_com.sprite = on ? image_2 : image_1;
        if (text != null) text.text = Language_Changer_Manager.Tr(on ? "NO" : "YES");
    }
}
