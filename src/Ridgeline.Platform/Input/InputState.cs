using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// The input of one world. A feeder (the window host, or a test) reports what happened between two
/// frames — keys, mouse, wheel, touch points — and the state for frame N is made from everything fed
/// before frame N started: edges (key down/up, touch Began/Ended) last exactly one frame, a press and
/// release fed in the same gap still give one frame held, and a held finger that does not move is
/// Stationary. The state is advanced when first read in a frame (and at the end of every frame), so
/// reads and feeds may come in any order around <see cref="World.Step"/>.
/// </summary>
public sealed class InputState : IWorldSystem
{
    /// <summary>The finger the mouse's left button drives.</summary>
    public const int MouseFingerId = 0;
    public const int MaxTouches = 10;
    private const int MouseSource = int.MinValue;
    private const int NoSource = int.MaxValue;
    private const float MultiTapTime = 0.5f;
    private const float MultiTapDistance = 40f;
    private const float AxisSpeed = 3f;
    private const float MouseAxisScale = 0.1f;

    private enum Kind : byte { KeyDown, KeyUp, MouseMove, MouseDelta, Scroll, TouchDown, TouchMove, TouchUp, TouchCancel, PadAxis }

    private struct Ev
    {
        public Kind kind;
        public int code;
        public Vector2 v;
        public int frame;
    }

    private GameClock? _clock;
    private int _frame;
    private readonly List<Ev> _queue = new(64);
    private readonly List<Ev> _carry = new(8);
    private readonly List<Ev> _carryNext = new(8);

    private readonly bool[] _held = new bool[KeyNames.Count];
    private readonly bool[] _down = new bool[KeyNames.Count];
    private readonly bool[] _up = new bool[KeyNames.Count];
    private readonly bool[] _fedLevel = new bool[KeyNames.Count];
    private int _heldCount;
    private bool _anyDown;

    private Vector2 _mousePos, _mouseDelta, _scroll;
    private bool _mousePresent;
    private int _mouseDrivenBy = NoSource;

    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly int[] _source = new int[MaxTouches];
    private readonly float[] _lastChange = new float[MaxTouches];
    private int _touchCount;
    private readonly float[] _tapTime = new float[MaxTouches + 1];
    private readonly Vector2[] _tapPos = new Vector2[MaxTouches + 1];
    private readonly int[] _tapCount = new int[MaxTouches + 1];
    private Touch[] _touchArray = Array.Empty<Touch>();
    private int _touchArrayFrame = -1;

    private float _horizontal, _vertical;
    private readonly float[] _padAxes = new float[PadAxes.Count];
    private InputDevice _lastDevice = InputDevice.KeyboardMouse;
    /// <summary>A stick or trigger moved past this counts as the gamepad being used.</summary>
    public const float PadActivity = 0.35f;
    private readonly Dictionary<string, KeyCode[]> _buttons = DefaultButtons();
    private HashSet<string>? _reported;

    /// <summary>When false only the first finger down is reported.</summary>
    public bool multiTouchEnabled = true;
    /// <summary>Real touches also move the mouse and hold its left button (the first finger only).</summary>
    public bool simulateMouseWithTouches = true;
    /// <summary>Read by the host each frame: locked hides the pointer and reports only its movement.</summary>
    public CursorLockMode lockState = CursorLockMode.None;
    public bool cursorVisible = true;

    /// <summary>The input of a world (created with it on first use).</summary>
    public static InputState For(World world)
    {
        var s = world.GetSystem<InputState>();
        s.Bind(world);
        return s;
    }

    private void Bind(World? world)
    {
        if (_clock is not null || world is null) return;
        _clock = world.Time;
        _frame = world.Time.frameCount;
    }

    void IWorldSystem.AfterLateUpdate(float dt)
    {
        Bind(World.CurrentOrNull);   // made with GetSystem directly: the world stepping it owns it
        Sync();
    }

    // =====================================================================================
    // feeding (host and tests): everything fed shows from the next frame on
    // =====================================================================================

    public void PressKey(KeyCode key) { if (CheckKey(key)) { _fedLevel[(int)key] = true; Enqueue(Kind.KeyDown, (int)key, default); } }
    public void ReleaseKey(KeyCode key) { if (CheckKey(key)) { _fedLevel[(int)key] = false; Enqueue(Kind.KeyUp, (int)key, default); } }

    /// <summary>Level feed: reports a press or release only when it differs from what was fed last.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (!CheckKey(key) || _fedLevel[(int)key] == down) return;
        if (down) PressKey(key); else ReleaseKey(key);
    }

    public void PressMouse(int button = 0) { if (CheckButton(button)) PressKey(KeyCode.Mouse0 + button); }
    public void ReleaseMouse(int button = 0) { if (CheckButton(button)) ReleaseKey(KeyCode.Mouse0 + button); }
    public void SetMouseButton(int button, bool down) { if (CheckButton(button)) SetKey(KeyCode.Mouse0 + button, down); }

    /// <summary>The pointer is now at this screen position (bottom-left origin).</summary>
    public void MoveMouse(Vector2 position) => Enqueue(Kind.MouseMove, 0, position);

    /// <summary>Locked pointer: it moved by this much while its reported position stays put.</summary>
    public void MoveMouseBy(Vector2 delta) => Enqueue(Kind.MouseDelta, 0, delta);

    public void Scroll(Vector2 delta) => Enqueue(Kind.Scroll, 0, delta);

    /// <summary>A gamepad stick or trigger is now at this value (sticks -1..1, up and right positive; triggers 0..1).</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        if ((uint)axis >= PadAxes.Count) return;
        if (float.IsNaN(value)) value = 0f;
        Enqueue(Kind.PadAxis, (int)axis, new Vector2(Mathf.Clamp(value, -1f, 1f), 0f));
    }

    /// <summary>Set by the feeder: a gamepad is plugged in.</summary>
    public bool padConnected;

    /// <summary>A real touch point went down; <paramref name="source"/> is the device's id for it.</summary>
    public void BeginTouch(int source, Vector2 position) => Enqueue(Kind.TouchDown, CheckSource(source), position);
    public void MoveTouch(int source, Vector2 position) => Enqueue(Kind.TouchMove, CheckSource(source), position);
    public void EndTouch(int source) => Enqueue(Kind.TouchUp, CheckSource(source), default);
    public void CancelTouch(int source) => Enqueue(Kind.TouchCancel, CheckSource(source), default);

    /// <summary>Test shortcut: the mouse goes to the position and presses its left button.</summary>
    public void PointerDown(Vector2 position) { MoveMouse(position); PressMouse(0); }
    public void PointerMove(Vector2 position) => MoveMouse(position);
    public void PointerUp() => ReleaseMouse(0);
    public void PointerUp(Vector2 position) { MoveMouse(position); ReleaseMouse(0); }

    /// <summary>Maps a named button ("Fire1", "Jump"...) to keys, replacing its keys.</summary>
    public void SetButtonKeys(string name, params KeyCode[] keys) => _buttons[name] = (KeyCode[])keys.Clone();

    /// <summary>Drops the smoothing of the movement axes, so they read 0 until keys push them again.</summary>
    public void ResetInputAxes() { Sync(); _horizontal = 0f; _vertical = 0f; }

    private void Enqueue(Kind kind, int code, Vector2 v)
    {
        int frame = (_clock?.frameCount ?? 0) + 1;
        _queue.Add(new Ev { kind = kind, code = code, v = v, frame = frame });
    }

    private bool CheckKey(KeyCode key)
    {
        if ((uint)key < KeyNames.Count && key != KeyCode.None) return true;
        ReportOnce("key:" + (int)key, $"Input: {(int)key} is not a key code");
        return false;
    }

    private bool CheckButton(int button)
    {
        if (button is >= 0 and <= 6) return true;
        ReportOnce("mouse:" + button, $"Input: mouse button {button} does not exist (0 to 6)");
        return false;
    }

    // the two extreme ids are reserved for the mouse and for "no touch"
    private static int CheckSource(int source)
        => source == MouseSource ? MouseSource + 1 : source == NoSource ? NoSource - 1 : source;

    private void ReportOnce(string key, string message)
    {
        _reported ??= new HashSet<string>();
        if (_reported.Add(key)) Debug.LogError(message);
    }

    // =====================================================================================
    // reading
    // =====================================================================================

    public int touchCount { get { Sync(); return _touchCount; } }

    public Touch GetTouch(int index)
    {
        Sync();
        if ((uint)index < (uint)_touchCount) return _touches[index];
        ReportOnce("touch:" + index, $"Input.GetTouch({index}): there are only {_touchCount} touches");
        return default;
    }

    /// <summary>The touches of this frame. The array is reused while the count stays the same.</summary>
    public Touch[] touches
    {
        get
        {
            Sync();
            if (_touchArrayFrame != _frame || _touchArray.Length != _touchCount)
            {
                if (_touchArray.Length != _touchCount) _touchArray = _touchCount == 0 ? Array.Empty<Touch>() : new Touch[_touchCount];
                Array.Copy(_touches, _touchArray, _touchCount);
                _touchArrayFrame = _frame;
            }
            return _touchArray;
        }
    }

    public Vector3 mousePosition { get { Sync(); return new Vector3(_mousePos.x, _mousePos.y, 0f); } }
    /// <summary>Pointer movement this frame in pixels (also while locked).</summary>
    public Vector2 mouseDelta { get { Sync(); return _mouseDelta; } }
    public Vector2 mouseScrollDelta { get { Sync(); return _scroll; } }
    /// <summary>True once a mouse position has been reported.</summary>
    public bool mousePresent { get { Sync(); return _mousePresent; } }

    public bool GetKey(KeyCode key) { Sync(); return (uint)key < KeyNames.Count && _held[(int)key]; }
    public bool GetKeyDown(KeyCode key) { Sync(); return (uint)key < KeyNames.Count && _down[(int)key]; }
    public bool GetKeyUp(KeyCode key) { Sync(); return (uint)key < KeyNames.Count && _up[(int)key]; }

    public bool GetKey(string name) => ParseKey(name, out var k) && GetKey(k);
    public bool GetKeyDown(string name) => ParseKey(name, out var k) && GetKeyDown(k);
    public bool GetKeyUp(string name) => ParseKey(name, out var k) && GetKeyUp(k);

    private bool ParseKey(string name, out KeyCode key)
    {
        if (KeyNames.TryParse(name, out key)) return true;
        ReportOnce("keyname:" + name, $"Input Key named: {name} is unknown");
        return false;
    }

    public bool GetMouseButton(int button) => CheckButton(button) && GetKey(KeyCode.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => CheckButton(button) && GetKeyDown(KeyCode.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => CheckButton(button) && GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>A gamepad stick or trigger this frame.</summary>
    public float GetPadAxis(PadAxis axis) { Sync(); return (uint)axis < PadAxes.Count ? _padAxes[(int)axis] : 0f; }

    /// <summary>The device the player used last (a key, the mouse, a touch or the gamepad), for hints.</summary>
    public InputDevice lastDevice { get { Sync(); return _lastDevice; } }

    public bool anyKey { get { Sync(); return _heldCount > 0; } }
    public bool anyKeyDown { get { Sync(); return _anyDown; } }

    public bool GetButton(string name) => ButtonTest(name, _held);
    public bool GetButtonDown(string name) => ButtonTest(name, _down);
    public bool GetButtonUp(string name) => ButtonTest(name, _up);

    private bool ButtonTest(string name, bool[] table)
    {
        Sync();
        if (!_buttons.TryGetValue(name, out var keys))
        {
            ReportOnce("button:" + name, $"Input Button {name} is not setup");
            return false;
        }
        foreach (var k in keys) if (table[(int)k]) return true;
        return false;
    }

    /// <summary>"Horizontal"/"Vertical" (smoothed keys), "Mouse X"/"Mouse Y", "Mouse ScrollWheel".</summary>
    public float GetAxis(string name) => Axis(name, smoothed: true);

    /// <summary>As <see cref="GetAxis"/> without smoothing: the movement axes are -1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => Axis(name, smoothed: false);

    private float Axis(string name, bool smoothed)
    {
        Sync();
        switch (name)
        {
            case "Horizontal": return smoothed ? _horizontal : RawHorizontal();
            case "Vertical": return smoothed ? _vertical : RawVertical();
            case "Mouse X": return _mouseDelta.x * MouseAxisScale;
            case "Mouse Y": return _mouseDelta.y * MouseAxisScale;
            case "Mouse ScrollWheel": return _scroll.y * MouseAxisScale;
            default:
                ReportOnce("axis:" + name, $"Input Axis {name} is not setup");
                return 0f;
        }
    }

    private float RawHorizontal()
        => (_held[(int)KeyCode.RightArrow] || _held[(int)KeyCode.D] ? 1f : 0f) - (_held[(int)KeyCode.LeftArrow] || _held[(int)KeyCode.A] ? 1f : 0f);

    private float RawVertical()
        => (_held[(int)KeyCode.UpArrow] || _held[(int)KeyCode.W] ? 1f : 0f) - (_held[(int)KeyCode.DownArrow] || _held[(int)KeyCode.S] ? 1f : 0f);

    private static Dictionary<string, KeyCode[]> DefaultButtons() => new(StringComparer.Ordinal)
    {
        ["Fire1"] = new[] { KeyCode.LeftControl, KeyCode.Mouse0 },
        ["Fire2"] = new[] { KeyCode.LeftAlt, KeyCode.Mouse1 },
        ["Fire3"] = new[] { KeyCode.LeftShift, KeyCode.Mouse2 },
        ["Jump"] = new[] { KeyCode.Space },
        ["Submit"] = new[] { KeyCode.Return, KeyCode.KeypadEnter },
        ["Cancel"] = new[] { KeyCode.Escape },
        ["Reload"] = new[] { KeyCode.R },
    };

    // =====================================================================================
    // advancing to the world's frame
    // =====================================================================================

    /// <summary>Brings the state up to the world's current frame (done by every read).</summary>
    public void Sync()
    {
        if (_clock is null) return;
        int target = _clock.frameCount;
        while (_frame < target)
        {
            int next = _frame + 1;
            bool work = _carry.Count > 0 || (_queue.Count > 0 && _queue[0].frame <= next);
            BeginFrame();
            if (!work)
            {
                // a quiet frame: one is enough to clear the edges; more change nothing, so jump
                int nextFed = _queue.Count > 0 ? _queue[0].frame : int.MaxValue;
                _frame = Math.Max(next, Math.Min(target, nextFed - 1));
                UpdateAxes();
                continue;
            }
            _frame = next;
            _carryNext.Clear();
            for (int i = 0; i < _carry.Count; i++) Apply(_carry[i]);
            int used = 0;
            while (used < _queue.Count && _queue[used].frame <= next) Apply(_queue[used++]);
            if (used > 0) _queue.RemoveRange(0, used);
            _carry.Clear();
            _carry.AddRange(_carryNext);
            UpdateAxes();
        }
    }

    private void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _anyDown = false;
        _mouseDelta = Vector2.zero;
        _scroll = Vector2.zero;
        int w = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.zero;
            _touches[w] = t;
            _source[w] = _source[i];
            _lastChange[w] = _lastChange[i];
            w++;
        }
        _touchCount = w;
    }

    private float Now => _clock?.unscaledTime ?? 0f;

    private void Apply(in Ev e)
    {
        switch (e.kind)
        {
            case Kind.KeyDown:
                KeyPressed(e.code);
                _lastDevice = PadButton.IsPad((KeyCode)e.code) ? InputDevice.Gamepad : InputDevice.KeyboardMouse;
                if (e.code == (int)KeyCode.Mouse0 && _mouseDrivenBy == NoSource && FindTouch(MouseSource) < 0)
                    StartTouch(MouseSource, MouseFingerId, _mousePos);
                break;
            case Kind.KeyUp:
            {
                bool mouseFinger = e.code == (int)KeyCode.Mouse0 && _mouseDrivenBy == NoSource;
                int slot = mouseFinger ? FindTouch(MouseSource) : -1;
                if (_down[e.code] || (slot >= 0 && _touches[slot].phase == TouchPhase.Began)) { _carryNext.Add(e); break; }
                KeyReleased(e.code);
                if (slot >= 0) FinishTouch(slot, TouchPhase.Ended);
                break;
            }
            case Kind.MouseMove:
                if (_mousePresent) _mouseDelta += e.v - _mousePos;
                _mousePos = e.v;
                _mousePresent = true;
                MoveTouchTo(FindTouch(MouseSource), e.v);
                break;
            case Kind.MouseDelta:
            {
                _mouseDelta += e.v;
                _lastDevice = InputDevice.KeyboardMouse;
                int slot = FindTouch(MouseSource);
                if (slot >= 0) MoveTouchTo(slot, _touches[slot].position + e.v);
                break;
            }
            case Kind.Scroll:
                _scroll += e.v;
                _lastDevice = InputDevice.KeyboardMouse;
                break;
            case Kind.PadAxis:
                _padAxes[e.code] = e.v.x;
                if (MathF.Abs(e.v.x) > PadActivity) _lastDevice = InputDevice.Gamepad;
                break;
            case Kind.TouchDown:
            {
                int slot = FindTouch(e.code);
                if (slot >= 0) { MoveTouchTo(slot, e.v); break; }
                if (!multiTouchEnabled && _touchCount > 0) break;
                int finger = FreeFinger();
                if (finger < 0) break;
                StartTouch(e.code, finger, e.v);
                _lastDevice = InputDevice.Touch;
                if (simulateMouseWithTouches && _mouseDrivenBy == NoSource && !_held[(int)KeyCode.Mouse0])
                {
                    _mouseDrivenBy = e.code;
                    _mousePos = e.v;
                    _mousePresent = true;
                    KeyPressed((int)KeyCode.Mouse0);
                }
                break;
            }
            case Kind.TouchMove:
            {
                int slot = FindTouch(e.code);
                if (slot < 0) break;
                MoveTouchTo(slot, e.v);
                if (_mouseDrivenBy == e.code) { _mouseDelta += e.v - _mousePos; _mousePos = e.v; }
                break;
            }
            case Kind.TouchUp:
            case Kind.TouchCancel:
            {
                int slot = FindTouch(e.code);
                if (slot < 0) break;
                if (_touches[slot].phase == TouchPhase.Began) { _carryNext.Add(e); break; }
                FinishTouch(slot, e.kind == Kind.TouchUp ? TouchPhase.Ended : TouchPhase.Canceled);
                if (_mouseDrivenBy == e.code)
                {
                    _mouseDrivenBy = NoSource;
                    KeyReleased((int)KeyCode.Mouse0);
                }
                break;
            }
        }
    }

    private void KeyPressed(int k)
    {
        if (_held[k]) return;
        _held[k] = true;
        _down[k] = true;
        _anyDown = true;
        _heldCount++;
    }

    private void KeyReleased(int k)
    {
        if (!_held[k]) return;
        _held[k] = false;
        _up[k] = true;
        _heldCount--;
    }

    private int FindTouch(int source)
    {
        for (int i = 0; i < _touchCount; i++)
            if (_source[i] == source && _touches[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return i;
        return -1;
    }

    private int FreeFinger()
    {
        for (int f = 1; f <= MaxTouches; f++)
        {
            bool used = false;
            for (int i = 0; i < _touchCount; i++) if (_touches[i].fingerId == f) { used = true; break; }
            if (!used) return f;
        }
        return -1;
    }

    private void StartTouch(int source, int finger, Vector2 position)
    {
        if (_touchCount >= MaxTouches) return;
        float now = Now;
        int taps = 1;
        if (now - _tapTime[finger] <= MultiTapTime && (position - _tapPos[finger]).magnitude <= MultiTapDistance && _tapCount[finger] > 0)
            taps = _tapCount[finger] + 1;
        _touches[_touchCount] = new Touch
        {
            fingerId = finger,
            phase = TouchPhase.Began,
            position = position,
            rawPosition = position,
            deltaPosition = Vector2.zero,
            deltaTime = 0f,
            tapCount = taps,
        };
        _source[_touchCount] = source;
        _lastChange[_touchCount] = now;
        _touchCount++;
    }

    private void MoveTouchTo(int slot, Vector2 position)
    {
        if (slot < 0) return;
        ref var t = ref _touches[slot];
        var d = position - t.position;
        if (d.x == 0f && d.y == 0f) return;
        t.deltaPosition += d;
        t.position = position;
        if (t.phase != TouchPhase.Began) t.phase = TouchPhase.Moved;
        float now = Now;
        t.deltaTime = now - _lastChange[slot];
        _lastChange[slot] = now;
    }

    private void FinishTouch(int slot, TouchPhase phase)
    {
        ref var t = ref _touches[slot];
        t.phase = phase;
        float now = Now;
        t.deltaTime = now - _lastChange[slot];
        _lastChange[slot] = now;
        int f = t.fingerId;
        if (phase == TouchPhase.Ended)
        {
            _tapTime[f] = now;
            _tapPos[f] = t.position;
            _tapCount[f] = t.tapCount;
        }
        else _tapCount[f] = 0;
    }

    private void UpdateAxes()
    {
        float dt = _clock?.unscaledDeltaTime ?? 0f;
        _horizontal = Smooth(_horizontal, RawHorizontal(), dt);
        _vertical = Smooth(_vertical, RawVertical(), dt);
    }

    private static float Smooth(float current, float raw, float dt)
    {
        if (raw != 0f && current != 0f && MathF.Sign(raw) != MathF.Sign(current)) current = 0f; // reversing snaps through zero
        return Mathf.MoveTowards(current, raw, AxisSpeed * dt);
    }
}

/// <summary>The gamepad's sticks and triggers.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

internal static class PadAxes { public const int Count = 6; }

/// <summary>What the player uses: hints name its keys or buttons.</summary>
public enum InputDevice { KeyboardMouse, Gamepad, Touch }
