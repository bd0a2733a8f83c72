using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Mouse and keyboard on top of the touch controls, on the player object. While the mission plays, a
/// click in the view (not on the HUD) locks the pointer; Esc lets it go, and so does any mode but
/// playing. A locked pointer's movement reaches <see cref="MouseLook"/> as a finger drag (scaled by
/// <see cref="mouse_look_scale"/>), and its left button holds the HUD fire button down. The right
/// button raises the scope and sets the radial zoom slider to <see cref="scope_value"/>, or brings the
/// slider back to 0 (the weapon then lowers the scope); the wheel moves the slider. The keys are the
/// player's bindings (<see cref="key_bindings"/>; by default E or 2 zoom step in, Q or 1 zoom step out,
/// R reload, Tab or X switch weapon, Space (held) hold breath). A gamepad turns the view with its right
/// stick, fires on the right trigger, scopes on the left one and has a button for every action. During
/// the kill camera nothing fires.
/// Without the lock — a press on the HUD — the pointer is a finger like any touch: a drag turns the
/// view, a press on the fire button fires.
/// </summary>
public class desktop_controls : Behaviour
{
    /// <summary>Lock the pointer on a click in the view.</summary>
    public bool lock_pointer = true;
    /// <summary>Drag pixels per pixel of locked mouse movement (a finger drag is 1).</summary>
    public float mouse_look_scale = 0.5f;
    /// <summary>Slider value (percent) the right button raises the scope to.</summary>
    public float scope_value = 50f;
    /// <summary>Drag pixels per second of the right stick held fully over.</summary>
    public float pad_look_speed = 1000f;
    /// <summary>The stick's turn grows to this many times while held hard over for <see cref="pad_accel_time"/> seconds.</summary>
    public float pad_accel_max = 2.2f;
    public float pad_accel_time = 0.6f;
    /// <summary>Stick positions closer to the middle than this are rest.</summary>
    public const float PadDeadZone = 0.15f;
    /// <summary>Slider percent per wheel notch.</summary>
    public float wheel_step = 10f;
    /// <summary>Slider values below this bring the scope down (the weapon's own threshold).</summary>
    public const float ScopeOffBelow = 5f;
    /// <summary>The wheel's top value: the slider shows values below 100 only.</summary>
    public const float WheelTop = 99f;

    /// <summary>The HUD fire button; found in the scene on the first press when not set.</summary>
    public continous_clicked? fire_button;
    /// <summary>The HUD zoom slider; found in the scene on first use when not set.</summary>
    public radial_slider_zoom? zoom_slider;

    private MouseLook? _look;
    private InGameGUI? _gui;
    private readonly PointerEventData _pointer = new() { pointerId = InputState.MouseFingerId };
    private bool _firePressed;
    private bool _fireSearched;
    private bool _lockClickHeld;
    private bool _breathHeld;
    private bool _padFireHeld;
    private float _padHeldHard;
    private float _zoomValue;
    private int _scopeCheckFrame = -1;

    protected override void Start()
    {
        desktop_settings.Apply();
        _look = GetComponent<MouseLook>();
        _gui = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
    }

    protected override void OnDisable()
    {
        Unlock();
        ReleaseFire();
        ReleaseBreath();
        if (_look is not null && _look) _look.fed_finger_id = -1;
    }

    protected override void Update()
    {
        if (!Playing())
        {
            Unlock();
            ReleaseFire();
            ReleaseBreath();
            if (_look is not null && _look) _look.fed_finger_id = -1;
            return;
        }

        if (golden_effect_controller.is_golden_bullet || golden_effect_controller.skipped_this_frame)
        {
            // the kill camera has the screen: no shots, and a button held into it must be let go first
            ReleaseFire();
            _lockClickHeld = Input.GetMouseButton(0);
            _padFireHeld = Input.GetKey(key_bindings.PadButtonOf(GameAction.fire));
            return;
        }

        if (key_bindings.Down(GameAction.pause))
        {
            Unlock();
        }
        else if (lock_pointer && !Locked && Input.GetMouseButtonDown(0) && !EventSystem.current.IsPointerOverGameObject(InputState.MouseFingerId))
        {
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
            _lockClickHeld = true;     // the click that locks does not fire
        }
        if (!Input.GetMouseButton(0)) _lockClickHeld = false;
        var padFire = key_bindings.PadButtonOf(GameAction.fire);
        if (!Input.GetKey(padFire)) _padFireHeld = false;
        bool locked = Locked;

        Look(locked);
        PadLook();
        Fire(FireKeyHeld(locked) || (Input.GetKey(padFire) && !_padFireHeld));

        if (key_bindings.Down(GameAction.scope)) ToggleScope();
        float wheel = Input.mouseScrollDelta.y;
        if (wheel != 0f) Wheel(wheel);

        if (key_bindings.Down(GameAction.zoom_in)) ZoomInOut.Step(ZoomInOut.ButtonType.zoomIn);
        if (key_bindings.Down(GameAction.zoom_out)) ZoomInOut.Step(ZoomInOut.ButtonType.zoomOut);
        if (key_bindings.Down(GameAction.reload)) Handdle()?.Reload();
        if (key_bindings.Down(GameAction.switch_weapon)) Player().SendMessage("SwitchGun");
        if (key_bindings.Down(GameAction.hold_breath)) HoldBreath(true);
        else if (key_bindings.Up(GameAction.hold_breath)) HoldBreath(false);
    }

    /// <summary>The fire key held: a mouse button only counts while the pointer is locked (a free
    /// pointer is a finger on the HUD), and the click that locked it never fires.</summary>
    private static bool FireKeyHeld(bool locked, bool lockClickHeld)
    {
        var key = key_bindings.KeyOf(GameAction.fire);
        if (key == KeyCode.Mouse0) return locked && Input.GetMouseButton(0) && !lockClickHeld;
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse6) return locked && Input.GetKey(key);
        return Input.GetKey(key);
    }

    private bool FireKeyHeld(bool locked) => FireKeyHeld(locked, _lockClickHeld);

    /// <summary>The right stick turns the view: a dead zone, a squared response for fine aim, and a
    /// turn that speeds up while the stick is held hard over.</summary>
    private void PadLook()
    {
        var s = Input.State;
        float x = s.GetPadAxis(PadAxis.RightX), y = s.GetPadAxis(PadAxis.RightY);
        var v = StickResponse(x, y);
        if (v.x == 0f && v.y == 0f)
        {
            _padHeldHard = 0f;
            return;
        }
        float dt = Time.unscaledDeltaTime;
        _padHeldHard = v.magnitude > 0.9f ? Mathf.Min(_padHeldHard + dt, pad_accel_time) : 0f;
        float accel = 1f + (pad_accel_max - 1f) * (pad_accel_time > 0f ? _padHeldHard / pad_accel_time : 1f);
        if (desktop_settings.invert_y) v.y = -v.y;
        if (_look is null || !_look) _look = GetComponent<MouseLook>();
        _look?.add_drag(v * (pad_look_speed * accel * dt));
    }

    /// <summary>A stick's position after the dead zone, rescaled so it starts from 0 at the zone's
    /// edge and squared for fine aim near the middle; zero inside the zone.</summary>
    public static Vector2 StickResponse(float x, float y)
    {
        var v = new Vector2(x, y);
        float m = v.magnitude;
        if (!(m > PadDeadZone)) return Vector2.zero;
        float k = Mathf.Clamp01((m - PadDeadZone) / (1f - PadDeadZone));
        return v * (k * k / m);
    }

    protected override void LateUpdate()
    {
        // the slider went below the threshold a frame ago: if the weapon had not taken the slider yet
        // (its scope still rising) it is still zoomed, so lower the scope here
        if (_scopeCheckFrame < 0 || Time.frameCount < _scopeCheckFrame) return;
        _scopeCheckFrame = -1;
        if (Gun.Zooming && ZoomValue() < ScopeOffBelow) Handdle()?.Zoom();
    }

    private static bool Locked => Cursor.lockState == CursorLockMode.Locked;

    private bool Playing()
    {
        if (_gui is null || !_gui) _gui = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
        return _gui is null || _gui.Mode == 0;
    }

    private void Look(bool locked)
    {
        if (_look is null || !_look) _look = GetComponent<MouseLook>();
        if (_look is null) return;
        // locked, the pointer's finger (button held) is delivered here, scaled, not as a touch
        _look.fed_finger_id = locked ? InputState.MouseFingerId : -1;
        if (!locked) return;
        var delta = Input.State.mouseDelta;
        if (desktop_settings.invert_y) delta.y = -delta.y;
        if (delta.x != 0f || delta.y != 0f) _look.add_drag(delta * mouse_look_scale);
    }

    /// <summary>Holds the fire button down as a press on it would, or fires directly when the HUD has none.</summary>
    private void Fire(bool want)
    {
        if (want && (fire_button is null || !fire_button) && !_fireSearched)
        {
            _fireSearched = true;      // one search per press
            fire_button = Object.FindObjectOfType<continous_clicked>(includeInactive: true);
        }
        if (!want) _fireSearched = false;

        var button = fire_button is not null && fire_button ? fire_button : null;
        if (button is null)
        {
            _firePressed = false;
            if (want) Controller()?.shoot_pressed();
            return;
        }
        // a hidden button lets go of its pointers; press it again when it shows while still held
        if (_firePressed && !button.isActiveAndEnabled) _firePressed = false;
        if (want && !_firePressed && button.isActiveAndEnabled)
        {
            button.OnPointerDown(_pointer);
            _firePressed = true;
        }
        else if (!want && _firePressed)
        {
            button.OnPointerUp(_pointer);
            _firePressed = false;
        }
    }

    private void ReleaseFire()
    {
        if (_firePressed && fire_button is not null && fire_button) fire_button.OnPointerUp(_pointer);
        _firePressed = false;
    }

    private void ToggleScope()
    {
        if (!Gun.Zooming)
        {
            Handdle()?.Zoom();
            SetZoomValue(scope_value);
        }
        else
        {
            SetZoomValue(0f);
        }
    }

    private void Wheel(float notches)
    {
        float v = Mathf.Clamp(ZoomValue() + notches * wheel_step, 0f, WheelTop);
        // scrolling in raises the scope
        if (v >= ScopeOffBelow && !Gun.Zooming && notches > 0f) Handdle()?.Zoom();
        SetZoomValue(v);
    }

    private void SetZoomValue(float v)
    {
        v = Mathf.Clamp(v, 0f, WheelTop);
        _zoomValue = v;
        var slider = ZoomSlider();
        if (slider is not null) slider.drive_value(v);
        else GameObject.FindWithTag("gun")?.SendMessage("fov_radial_slider_value", v);
        if (v < ScopeOffBelow && Gun.Zooming) _scopeCheckFrame = Time.frameCount + 1;
    }

    private float ZoomValue()
    {
        var slider = ZoomSlider();
        return slider is not null ? slider._value : _zoomValue;
    }

    private radial_slider_zoom? ZoomSlider()
    {
        if (zoom_slider is null || !zoom_slider) zoom_slider = Object.FindObjectOfType<radial_slider_zoom>(includeInactive: true);
        return zoom_slider;
    }

    private void HoldBreath(bool hold)
    {
        _breathHeld = hold;
        Handdle()?.HoldBreath(hold ? 0 : 1);
    }

    private void ReleaseBreath()
    {
        if (_breathHeld) HoldBreath(false);
    }

    private void Unlock()
    {
        if (!Locked) return;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    private GameObject Player() => GameObject.FindWithTag("Player") ?? gameObject;

    private GunHanddle? Handdle() => GetComponent<GunHanddle>() ?? Player().GetComponent<GunHanddle>();

    private FPSInputController? Controller() => GetComponent<FPSInputController>() ?? Player().GetComponent<FPSInputController>();
}
