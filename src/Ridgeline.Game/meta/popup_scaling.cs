using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A panel's scale-up pop that reveals <see cref="PopupScalingBase.next_obj"/> once it is complete.
/// In time with its hit sound, it plays the sound again at 30 % and makes the end effect there.
/// </summary>
public class popup_scaling : PopupScalingBase
{
    protected override void Update()
    {
        if (InterfaceEffect.Reached(incrementStep, 1f))
        {
            if (!once)
            {
                once = true;
                InterfaceEffect.SetAll(next_obj, true);
            }
            return;
        }
        Advance();
    }

    protected override void OnSoundMark()
    {
        PlayHitAgain();
        var p = (thisTransform ??= transform).position;
        MakeEndEffect(new Vector3(p.x, p.y, instantiate_z_pos));
        is_sound_depended = false;
    }
}
