using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A zoom-step button of the HUD: zoom-in raises the shared zoom step <see cref="Gun.IndexZoom"/> up to
/// 3, zoom-out lowers it down to 0. The weapon's zoom list needs at least four entries for step 3.
/// Bind <see cref="ButtonPressedAction"/> to the button's click.
/// </summary>
public class ZoomInOut : Behaviour
{
    public enum ButtonType { zoomIn = 0, zoomOut = 1 }

    public ButtonType btnType = ButtonType.zoomIn;
    /// <summary>The button's image.</summary>
    public Image? guiBtn;
    /// <summary>Sprite shown at start.</summary>
    public Sprite? imgSimple;

    /// <summary>The highest zoom step the buttons reach.</summary>
    public const int MaxStep = 3;

    protected override void Start()
    {
        if (guiBtn is not null && guiBtn) guiBtn.sprite = imgSimple;
    }

    public void ButtonPressedAction() => Step(btnType);

    /// <summary>One zoom step in or out, within 0 to <see cref="MaxStep"/> (the desktop keys use it too).</summary>
    public static void Step(ButtonType type)
    {
        if (type == ButtonType.zoomIn)
        {
            if (Gun.IndexZoom <= MaxStep - 1) Gun.IndexZoom++;
        }
        else if (Gun.IndexZoom > 0)
        {
            Gun.IndexZoom--;
        }
    }
}
