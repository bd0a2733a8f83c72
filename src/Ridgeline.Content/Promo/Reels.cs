/*
 * Supplies the local video-ad network with two reels, each made of four captioned stills that
 * zoom. AdsObject.Build calls Install for each ads object it makes, so Install has to be
 * repeatable. Stills come through PromoAssets.ReelStill, and a shot is still built when its
 * picture is null.
 */
using Ridgeline.Platform;

namespace Ridgeline.Content.Promo;

/// <summary>The game's own promotional reels that the local video-ad network plays.</summary>
public static class Reels
{
    private static readonly Color Warm = new(1f, 0.97f, 0.92f);

    /// <summary>Gives the current world's video network its reels (once).</summary>
    public static void Install()
    {
        var network = Advertisement.Network;
        // The translation functions are set before the check below, so they are renewed even when
        // the reels are already there.
        network.Text = Ridgeline.Game.Language_Changer_Manager.Tr;
        network.Format = (pattern, n) => Ridgeline.Game.Language_Changer_Manager.Format(pattern, n);
        // Without this check, building a second ads object on the same network would add both
        // reels again.
        if (network.Reels.Count > 0) return;
        network.Reels.Add(new VideoReel("RIDGELINE SNIPER", new[]
        {
            Shot("mission-hud", 0.00f, 0.05f, 1.00f, 0.10f, 0.78f, 0.78f, "HOLD THE RIDGE", 3.5f),
            Shot("mission-scoped", 0.15f, 0.15f, 0.70f, 0.02f, 0.02f, 0.96f, "ONE BREATH. ONE SHOT.", 3.5f),
            Shot("battle", 0.00f, 0.00f, 1.00f, 0.18f, 0.12f, 0.70f, "CLEAR THE VALLEY WAVE BY WAVE", 3.5f),
            Shot("kill-camera", 0.10f, 0.10f, 0.80f, 0.00f, 0.00f, 1.00f, "FINISH WITH THE GOLDEN BULLET", 4f),
        }));
        // Two stills from the first reel appear again here with other windows; PromoAssets keeps
        // stills by name, so their files aren't read twice.
        network.Reels.Add(new VideoReel("RIDGELINE SNIPER: UNDER FIRE", new[]
        {
            Shot("under-fire", 0.20f, 0.20f, 0.60f, 0.00f, 0.00f, 1.00f, "THEY SHOOT BACK", 3.5f),
            Shot("soldiers", 0.00f, 0.00f, 1.00f, 0.15f, 0.10f, 0.75f, "SOLDIERS, PARATROOPERS, TANKS", 3.5f),
            Shot("mission-hud", 0.25f, 0.20f, 0.55f, 0.05f, 0.05f, 0.90f, "CALL IN AIR STRIKES", 3.5f),
            Shot("kill-camera", 0.00f, 0.00f, 1.00f, 0.12f, 0.12f, 0.76f, "PLAY NOW", 3.5f),
        }));
    }

    /// <summary>A still that zooms from one square-ish window of the picture to another (fractions of it).</summary>
    private static ReelShot Shot(string still, float x0, float y0, float s0, float x1, float y1, float s1, string caption, float seconds)
        => new(PromoAssets.ReelStill(still), new Rect(x0, y0, s0, s0), new Rect(x1, y1, s1, s1), caption, seconds, Warm);
}
