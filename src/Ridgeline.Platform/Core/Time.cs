namespace Ridgeline.Platform;

/// <summary>The game clock of one world. The static <see cref="Time"/> reads the current world's.</summary>
public sealed class GameClock
{
    public float time;
    public float unscaledTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    public float fixedTime;
    /// <summary>Longest game step one frame may take, so a stall does not teleport everything.</summary>
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public float realtimeSinceStartup;
    public bool inFixedTimeStep;
    internal float fixedAccumulator;
    private float _timeScale = 1f;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : (value > 100f ? 100f : value);
    }
}

/// <summary>The game clock. Time scale 0 stops game time, delayed calls and physics steps.</summary>
public static class Time
{
    private static GameClock C => World.Current.Time;

    public static float time => C.inFixedTimeStep ? C.fixedTime : C.time;
    public static float unscaledTime => C.unscaledTime;
    /// <summary>Inside FixedUpdate this is the fixed step, as behaviours expect.</summary>
    public static float deltaTime => C.inFixedTimeStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float smoothDeltaTime => C.deltaTime;
    public static float fixedTime => C.fixedTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value > 0.0001f ? value : 0.0001f; }
    public static float maximumDeltaTime { get => C.maximumDeltaTime; set => C.maximumDeltaTime = value; }
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static int frameCount => C.frameCount;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static bool inFixedTimeStep => C.inFixedTimeStep;
}
