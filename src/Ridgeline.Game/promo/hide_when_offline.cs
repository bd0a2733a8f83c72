using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Keeps a promotion card off the screen while the device has no network: its icons and buttons hide
/// themselves then, and an empty card with only its title looks broken. Checked each time the card is
/// shown, so a pause or end screen that opens it offline closes it again.
/// </summary>
public class hide_when_offline : Behaviour
{
    protected override void OnEnable()
    {
        if (!HousePromotion.Online) gameObject.SetActive(false);
    }
}
