using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The full-screen fade of a close kill, on the fade object that the killer's effect switches on. Each
/// time the object becomes active its progress <see cref="incrementStep"/> starts at 0 and rises by
/// <see cref="speed"/> per second of game time until it reaches 1; the image's opacity follows
/// <see cref="curve"/> of that progress, so by default the screen goes from clear to fully covered.
/// </summary>
public class curve_fadeout_image : Behaviour
{
    /// <summary>Opacity of the image over the progress 0 to 1.</summary>
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Progress per second of game time (0.5 s for the whole fade at normal speed).</summary>
    public float speed = 2f;
    /// <summary>Progress of the fade, 0 to 1.</summary>
    public float incrementStep;
    /// <summary>The image faded; the object's own when not set.</summary>
    public Graphic? fade_image;

    private bool _reportedNoImage;

    protected override void OnEnable()
    {
        incrementStep = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (incrementStep >= 1f) return;
        if (speed <= 0f)
        {
            // a fade that cannot move would hold the close kill for ever
            Debug.LogError("curve_fadeout_image on " + name + ": speed must be above 0; the fade ends at once");
            incrementStep = 1f;
        }
        else
        {
            incrementStep = Mathf.Min(1f, incrementStep + speed * Time.deltaTime);
        }
        Apply();
    }

    private void Apply()
    {
        if (fade_image == null) fade_image = GetComponent<Graphic>();
        if (fade_image == null)
        {
            if (!_reportedNoImage) Debug.LogError("curve_fadeout_image on " + name + ": no image to fade");
            _reportedNoImage = true;
            return;
        }
        var c = fade_image.color;
        c.a = Mathf.Clamp01(curve.Evaluate(incrementStep));
        fade_image.color = c;
    }
}
