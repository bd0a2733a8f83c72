using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A panel's slide-in: each time the object becomes active it jumps by <see cref="quickSlideDistance"/>
/// and glides back along <see cref="curve"/>, revealing <see cref="next_obj"/> when 40 % of the way
/// through. It also runs while the game clock is stopped (paused or finished missions): then it gains
/// 0.025 per frame and completes in 40 frames.
/// </summary>
public class curveMove : Behaviour
{
    /// <summary>Fraction of the way home by progress (0..1); none set: straight.</summary>
    public AnimationCurve? curve;
    public float speed = 1f;
    private Vector3 targetToReach;
    private float incrementStep;
    private Transform? thisTransform;
    public bool QuickSlideOnEnable = true;
    public Vector3 quickSlideDistance = new(-200f, 0f, 0f);
    private bool first_time = true;
    public GameObject?[] next_obj = System.Array.Empty<GameObject?>();
    private bool once;
    /// <summary>Tell the mission's screen controller once the slide is 40 % through.</summary>
    public bool effect_completed_msg;

    protected override void Awake()
    {
        thisTransform = transform;
        targetToReach = InterfaceEffect.GetPosition(thisTransform);
    }

    protected override void OnEnable()
    {
        if (!first_time) Begin();
    }

    protected override void Start()
    {
        Begin();
        first_time = false;
    }

    private void Begin()
    {
        once = false;
        InterfaceEffect.SetAll(next_obj, false);
        if (!QuickSlideOnEnable) return;
        var t = thisTransform ??= transform;
        InterfaceEffect.SetPosition(t, InterfaceEffect.GetPosition(t) + quickSlideDistance);
        incrementStep = 0f;
    }

    protected override void Update()
    {
        if (InterfaceEffect.Reached(incrementStep, 0.4f) && !once)
        {
            once = true;
            InterfaceEffect.SetAll(next_obj, true);
            if (effect_completed_msg) NotifyScreen();
        }
        if (InterfaceEffect.Reached(incrementStep, 1f)) return;

        var t = thisTransform ??= transform;
        if (Time.timeScale <= 0.1f)
        {
            incrementStep += 0.025f;
            MoveToward(t, Mathf.Clamp01(incrementStep));
        }
        MoveToward(t, Mathf.Clamp01(InterfaceEffect.Evaluate(curve, incrementStep)));
        incrementStep += speed * Time.deltaTime;
    }

    private void MoveToward(Transform t, float fraction)
    {
        var p = InterfaceEffect.GetPosition(t);
        InterfaceEffect.SetPosition(t, Vector3.Lerp(p, targetToReach, fraction));
    }

    private static void NotifyScreen()
    {
        var gui = GameObject.FindWithTag("ingamegui");
        if (gui is null)
        {
            Debug.LogWarning("curveMove: no object tagged \"ingamegui\" to tell that the effect is complete");
            return;
        }
        gui.SendMessage("success_effect_completed");
    }

    /// <summary>How far through the slide is (0 just started, 1 and above done).</summary>
    public float progress => incrementStep;
}
