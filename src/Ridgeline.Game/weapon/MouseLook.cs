using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Turns the player's view with the fingers: every finger that moves drags the view (the one on the
/// zoom slider and the one holding the fire button too), slower in proportion as the scope narrows the
/// field of view, with a slight hand tremor. The level's environment ("env") gives the look limits and
/// the starting yaw; the view is placed on the first frame, even while the game is frozen, and then
/// answers only while the mission plays (<see cref="InGameGUI.Mode"/> 0).
/// <para>
/// Our platform delivers the mouse as a touch (its left button is finger 0), so the touch branch runs on
/// every platform, desktop included; the idle branch — tremor only — runs while no finger touches and
/// none has since the component became active. A locked desktop pointer reaches the look through
/// <see cref="add_drag"/> (see <c>desktop_controls</c>), which counts as one more moving finger.
/// </para>
/// </summary>
public class MouseLook : Behaviour
{
    public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }

    /// <summary>The player's look sensitivity setting (the stored "sen_value", 0.1 to 2).</summary>
    public static float sensitivity = 1f;

    /// <summary>Only <see cref="RotationAxes.MouseXAndY"/> reacts to touches.</summary>
    public RotationAxes axes = RotationAxes.MouseXAndY;
    /// <summary>Degrees per pixel of drag; recomputed from the field of view on every drag step.</summary>
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    /// <summary>Yaw clamp of the smoothed yaw.</summary>
    public float minimumX = -360f;
    public float maximumX = 360f;
    /// <summary>Pitch clamp of the smoothed pitch.</summary>
    public float minimumY = -60f;
    public float maximumY = 60f;
    /// <summary>Smoothed yaw and pitch, degrees.</summary>
    public float rotationX;
    public float rotationY;
    /// <summary>Target yaw and pitch, degrees.</summary>
    public float rotationXtemp;
    public float rotationYtemp;
    /// <summary>Hand-tremor amplitude.</summary>
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    /// <summary>Current tremor.</summary>
    public float noisedeltaX;
    public float noisedeltaY;
    /// <summary>The first placement has been done.</summary>
    public bool is_flag_ignore_limit;
    /// <summary>Starting yaw.</summary>
    public float start_x_rot_value = 35f;
    /// <summary>The level's look limits.</summary>
    public float x_min_limit;
    public float x_max_limit;
    public float y_min_limit;
    public float y_max_limit;
    /// <summary>No finger has touched since the component became active.</summary>
    public bool my_once_time_bool = true;
    /// <summary>The HUD, for the mission mode.</summary>
    public InGameGUI? gui_script;

    /// <summary>
    /// A finger whose movement already reaches the look through <see cref="add_drag"/> (the locked
    /// desktop pointer while its button is held); -1 for none.
    /// </summary>
    public int fed_finger_id = -1;

    private Vector2 _fedDrag;
    private bool _fed;
    private bool _reportedNoCamera;
    private bool _reportedNoHud;

    protected override void OnEnable()
    {
        my_once_time_bool = true;
    }

    protected override void Start()
    {
        var env = GameObject.FindWithTag("env");
        if (env is not null)
        {
            var level = env.GetComponent<array_start_pos>();
            if (level is null)
            {
                Debug.LogError("MouseLook: the object tagged \"env\" has no array_start_pos; the view keeps its own limits");
            }
            else
            {
                minimumX = level.rot_x_limits.y;
                maximumX = level.rot_x_limits.x;
                rotationXtemp = level.rot_x_limits.z;
                start_x_rot_value = level.rot_x_limits.z;
                minimumY = level.rot_y_limits.y;
                maximumY = level.rot_y_limits.x;
                OrderLimits(ref minimumX, ref maximumX, "yaw");
                OrderLimits(ref minimumY, ref maximumY, "pitch");
            }
        }
        // without a level the view's own clamps are its limits
        x_min_limit = minimumX;
        x_max_limit = maximumX;
        y_min_limit = minimumY;
        y_max_limit = maximumY;

        // a gentle pitch range for the first placement
        minimumY = -40f;
        maximumY = 40f;
        gui_script = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
        IdleStep(readMouse: false);
    }

    protected override void LateUpdate()
    {
        if (!is_flag_ignore_limit)
        {
            Place();
            DropFedDrag();
            return;
        }
        if (!Playing())
        {
            DropFedDrag();
            return;
        }

        int count = Input.touchCount;
        if (count > 0 || _fed)
        {
            my_once_time_bool = false;
            if (axes == RotationAxes.MouseXAndY)
            {
                for (int i = 0; i < count; i++)
                {
                    var touch = Input.GetTouch(i);
                    if (touch.phase == TouchPhase.Moved && touch.fingerId != fed_finger_id) DragStep(touch.deltaPosition);
                }
                if (_fed) DragStep(_fedDrag);
            }
        }
        else if (my_once_time_bool)
        {
            IdleStep(readMouse: true);
        }
        DropFedDrag();

        // the targets never leave the level's limits
        if (x_max_limit - x_min_limit >= 360f) KeepYawWithinHalfTurn();
        if (rotationXtemp < x_min_limit) rotationXtemp = x_min_limit;
        else if (rotationXtemp > x_max_limit) rotationXtemp = x_max_limit;
        if (rotationYtemp < y_min_limit) rotationYtemp = y_min_limit;
        else if (rotationYtemp > y_max_limit) rotationYtemp = y_max_limit;
    }

    /// <summary>
    /// A view free to turn all the way round (a helicopter circling the place, watching its middle,
    /// turns a whole turn a lap) never meets the ends of its yaw range: the yaw and its target are
    /// kept within half a turn of the range's middle, both moved by a whole turn together, which
    /// shows the same view. Without it the view would stop turning one way after a lap or two.
    /// </summary>
    private void KeepYawWithinHalfTurn()
    {
        float middle = 0.5f * (x_min_limit + x_max_limit);
        if (rotationXtemp > middle + 180f) { rotationXtemp -= 360f; rotationX -= 360f; }
        else if (rotationXtemp < middle - 180f) { rotationXtemp += 360f; rotationX += 360f; }
    }

    /// <summary>Adds a drag, in screen pixels, handled this frame as one more moving finger.</summary>
    public void add_drag(Vector2 pixels)
    {
        if (!float.IsFinite(pixels.x) || !float.IsFinite(pixels.y))
        {
            Debug.LogError($"MouseLook.add_drag: {pixels} is not a drag; ignored");
            return;
        }
        _fedDrag += pixels;
        _fed = true;
    }

    /// <summary>Sent by the zoom slider and the weapon; the look goes on regardless.</summary>
    public void do_not_move(int fingerId) { }

    /// <summary>Sent by the zoom slider and the weapon; the look goes on regardless.</summary>
    public void now_move() { }

    public void set_xtemp(float value) => rotationXtemp = value;

    private void Place()
    {
        rotationX = rotationXtemp = start_x_rot_value;
        rotationY = Mathf.Clamp(rotationYtemp, minimumY, maximumY);
        rotationX = Mathf.Clamp(rotationX, minimumX, maximumX);
        transform.localRotation = Quaternion.Euler(-rotationY, rotationX, 0f);
        is_flag_ignore_limit = true;
        minimumX = x_min_limit;
        maximumX = x_max_limit;
        minimumY = y_min_limit;
        maximumY = y_max_limit;
    }

    private bool Playing()
    {
        if (gui_script is null || !gui_script)
        {
            gui_script = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
            if (gui_script is null)
            {
                if (!_reportedNoHud)
                {
                    _reportedNoHud = true;
                    Debug.Log("MouseLook: no InGameGUI on an object tagged \"ingamegui\"; the view turns without a mission mode");
                }
                return true;
            }
        }
        return gui_script.Mode == 0;
    }

    private void DragStep(Vector2 drag)
    {
        var cam = Camera.main;
        if (cam is not null)
        {
            // zooming in slows the look in proportion
            sensitivityX = sensitivityY = cam.fieldOfView / 600f;
        }
        else if (!_reportedNoCamera)
        {
            _reportedNoCamera = true;
            Debug.LogError("MouseLook: no main camera; the drag keeps its last sensitivity");
        }
        Tremor();
        rotationXtemp += drag.x * sensitivityX * sensitivity + noisedeltaX;
        rotationYtemp += drag.y * sensitivityY * sensitivity + noisedeltaY;
        Smooth();
        transform.localRotation = Quaternion.Slerp(transform.localRotation, Quaternion.Euler(-rotationY, rotationX, 0f), 9f * Time.deltaTime);
    }

    /// <summary>No finger yet: tremor, and a locked pointer's axes when the platform reports any.</summary>
    private void IdleStep(bool readMouse)
    {
        Tremor();
        float mx = 0f, my = 0f;
        // a free pointer is a finger on this platform; only a locked one speaks through the axes
        if (readMouse && Cursor.lockState == CursorLockMode.Locked)
        {
            mx = Input.GetAxis("Mouse X");
            my = Input.GetAxis("Mouse Y");
        }
        rotationXtemp += mx * sensitivityX + noisedeltaX;
        rotationYtemp += my * sensitivityY + noisedeltaY;
        Smooth();
        transform.localRotation = Quaternion.Slerp(transform.localRotation, Quaternion.Euler(-rotationY, rotationX, 0f), 5f * Time.deltaTime);
    }

    private void Tremor()
    {
        float ts = Time.timeScale, t = Time.time;
        int k = Random.Range(-10, 10);
        noisedeltaX += ts * ((noiseX * System.MathF.Cos(t) * k / 5f - noisedeltaX) / 100f);
        k = Random.Range(-10, 10);
        noisedeltaY += ts * ((noiseY * System.MathF.Sin(t) * k / 5f - noisedeltaY) / 100f);
    }

    private void Smooth()
    {
        float ts = Time.timeScale;
        rotationX += ts * (rotationXtemp - rotationX) / 3f;
        rotationY += ts * (rotationYtemp - rotationY) / 3f;
        // the targets are clamped only after the step, so a drag against a limit would carry the
        // smoothed yaw past it: it keeps to its clamp like the pitch
        rotationX = Mathf.Clamp(rotationX, minimumX, maximumX);
        rotationY = Mathf.Clamp(rotationY, minimumY, maximumY);
    }

    private void DropFedDrag()
    {
        _fedDrag = Vector2.zero;
        _fed = false;
    }

    private static void OrderLimits(ref float lower, ref float upper, string what)
    {
        if (lower <= upper) return;
        Debug.LogWarning($"MouseLook: the level's {what} limits are the wrong way round (upper {upper}, lower {lower}); swapped");
        (lower, upper) = (upper, lower);
    }
}
