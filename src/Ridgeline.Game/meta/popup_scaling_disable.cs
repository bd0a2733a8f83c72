using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A panel's scale-up pop that reveals <see cref="PopupScalingBase.next_obj"/> early, half way through.
/// In time with its hit sound it makes the end effect at a fixed point at 30 %, once per showing,
/// without playing the sound again; the follow-ups still appear half way.
/// </summary>
public class popup_scaling_disable : PopupScalingBase
{
    public float instantiate_x_pos = -22f;
    public float instantiate_y_pos = -22f;
    /// <summary>This showing's end effect has been made. Kept apart from the reveal's flag, which it would otherwise use up.</summary>
    private bool sound_marked;

    protected override void Start()
    {
        sound_marked = false;
        base.Start();
    }

    protected override void OnEnable()
    {
        if (!first_time) sound_marked = false;
        base.OnEnable();
    }

    protected override void Update()
    {
        if (InterfaceEffect.Reached(incrementStep, 1f)) return;
        if (InterfaceEffect.Reached(incrementStep, 0.5f) && !once)
        {
            once = true;
            InterfaceEffect.SetAll(next_obj, true);
        }
        Advance();
    }

    protected override bool SoundMarkDue => !sound_marked;

    protected override void OnSoundMark()
    {
        sound_marked = true;
        MakeEndEffect(new Vector3(instantiate_x_pos, instantiate_y_pos, instantiate_z_pos));
    }
}
