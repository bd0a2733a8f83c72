using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Every 60 frames: hides the house banner while a network banner is on screen, shows it otherwise.</summary>
public class BannerHandlerScript : Behaviour
{
    public custom_banner_timer? banner_script;
    public bool CanDoCHeck = true;
    public int count = 60;

    protected override void Update()
    {
        if (!CanDoCHeck) return;
        if (count <= 1 && banner_script is not null)
        {
            if (AdManager.IsBannerOnScreen) banner_script.close_btn_banner();
            else banner_script.on_btn_banner();
            count = 60;
        }
        count -= 1;
    }
}
