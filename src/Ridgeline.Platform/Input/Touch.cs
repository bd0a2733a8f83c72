namespace Ridgeline.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger on the screen this frame. The mouse's left button is finger 0; real touch points are
/// fingers 1 and up. Positions are screen pixels from the bottom-left corner.
/// </summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    /// <summary>Where the finger went down.</summary>
    public Vector2 rawPosition;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 deltaPosition;
    /// <summary>Seconds since this touch last changed.</summary>
    public float deltaTime;
    /// <summary>1 for a first tap, 2 for a quick second tap at the same place, and so on.</summary>
    public int tapCount;
}

public enum CursorLockMode { None, Locked, Confined }

/// <summary>The mouse pointer: locked (hidden, only its movement counts) or free.</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => Input.State.lockState;
        set => Input.State.lockState = value;
    }

    public static bool visible
    {
        get => Input.State.cursorVisible;
        set => Input.State.cursorVisible = value;
    }
}
