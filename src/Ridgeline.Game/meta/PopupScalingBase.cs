using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The scale-up pop of a panel, shared by <see cref="popup_scaling"/> and
/// <see cref="popup_scaling_disable"/>: each time the object becomes active it shrinks to
/// <see cref="initial_scale_factor"/> and grows to <see cref="final_scale_factor"/> along
/// <see cref="curve"/>, optionally in time with <see cref="hit_sound"/>. With the game clock stopped it
/// gains 0.03 per frame, so it completes in 34 frames.
/// </summary>
public abstract class PopupScalingBase : Behaviour
{
    /// <summary>Fraction of the way to the final scale by progress (0..1); none set: straight.</summary>
    public AnimationCurve? curve;
    public float speed = 1f;
    protected Vector3 targetToReach;
    /// <summary>Progress: 0 just started, 1 and above done.</summary>
    public float incrementStep;
    protected Transform? thisTransform;
    public bool QuickSlideOnEnable = true;
    public Vector3 quickSlideDistance = new(-200f, 0f, 0f);
    protected bool first_time = true;
    public GameObject?[] next_obj = System.Array.Empty<GameObject?>();
    protected bool once;
    public bool effect_completed_msg;

    // not used by the pop; kept with the rest of the effect's settings
    public Vector3 start_scale;
    public Vector3 final_scale;
    public float initial_scale_factor;
    public float final_scale_factor = 1f;
    /// <summary>The pop lasts as long as <see cref="hit_sound"/> instead of following <see cref="speed"/>.</summary>
    public bool is_sound_depended;
    public AudioClip? hit_sound;
    protected AudioSource? sound_player;
    protected float sound_time;
    /// <summary>Made when the pop is 30 % through in time with the sound.</summary>
    public Template? sound_end_effect;
    public float instantiate_z_pos = -22f;

    protected override void Awake()
    {
        thisTransform = transform;
        targetToReach = InterfaceEffect.GetPosition(thisTransform);
    }

    protected override void Start()
    {
        first_time = false;
        once = false;
        Begin();
    }

    protected override void OnEnable()
    {
        if (first_time) return;
        once = false;
        Begin();
        targetToReach = InterfaceEffect.GetPosition(thisTransform ??= transform);
        once = false;
    }

    private void Begin()
    {
        InterfaceEffect.SetAll(next_obj, false);
        if (!QuickSlideOnEnable) return;
        (thisTransform ??= transform).localScale = Vector3.one * initial_scale_factor;
        incrementStep = 0f;
        sound_time = 0f;
        if (is_sound_depended && GameManager1.sound_volume > 0f)
        {
            sound_player = GetComponent<AudioSource>();
            if (sound_player == null)
                Debug.LogWarning($"{GetType().Name} on '{name}': no audio source for the hit sound");
            else if (hit_sound is not null)
            {
                sound_player.PlayOneShot(hit_sound, 1f);
                sound_time = hit_sound.length;
            }
        }
    }

    /// <summary>Moves the scale towards the final one by the curve's value at the current progress.</summary>
    protected void ScaleTowardFinal()
    {
        var t = thisTransform ??= transform;
        float f = Mathf.Clamp01(InterfaceEffect.Evaluate(curve, incrementStep));
        t.localScale = Vector3.Lerp(t.localScale, Vector3.one * final_scale_factor, f);
    }

    /// <summary>One frame of the pop after the checks at its start: the stopped-clock step, the scale, the progress.</summary>
    protected void Advance()
    {
        if (Time.timeScale <= 0.1f)
        {
            incrementStep += 0.03f;
            ScaleTowardFinal();
        }
        ScaleTowardFinal();
        if (!is_sound_depended)
        {
            incrementStep += speed * Time.deltaTime;
            return;
        }
        // no sound played (effects off, no clip): the pop keeps its own pace
        incrementStep += sound_time > 0f ? Time.deltaTime / sound_time : speed * Time.deltaTime;
        if (InterfaceEffect.Reached(incrementStep, 0.3f) && SoundMarkDue) OnSoundMark();
    }

    /// <summary>The 30 % mark of a pop in time with the sound is still to come in this showing.</summary>
    protected virtual bool SoundMarkDue => !once;

    /// <summary>The pop in time with the sound has reached 30 %.</summary>
    protected abstract void OnSoundMark();

    protected void PlayHitAgain()
    {
        if (sound_player != null && hit_sound is not null && GameManager1.sound_volume > 0f && sound_player.isActiveAndEnabled)
            sound_player.PlayOneShot(hit_sound, 1f);
    }

    protected void MakeEndEffect(Vector3 at)
    {
        if (sound_end_effect is null) return;
        Instantiate(sound_end_effect, at, Quaternion.identity);
    }
}
