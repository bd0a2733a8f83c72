using System.Collections.Generic;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// Menus with the gamepad: while the gamepad is in use, the D-pad or the left stick moves a gold
/// frame from button to button (only buttons that can be pressed and are not covered by another
/// screen), the confirm button presses the one framed, and left and right move a framed slider. During
/// play (a mission running) the HUD's buttons are left to their own keys. Made once and kept across
/// scenes.
/// </summary>
public class pad_navigator : Behaviour
{
    public const float StickPush = 0.6f;
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.15f;

    public Selectable? selected;
    private RectTransform? _frame;
    private readonly List<Selectable> _candidates = new();
    private Vector2 _heldDir;
    private float _repeatAt;

    /// <summary>Makes the navigator of the game (one, kept across scene loads).</summary>
    public static pad_navigator Install()
    {
        var existing = Object.FindObjectOfType<pad_navigator>(includeInactive: true);
        if (existing is not null) return existing;
        var canvas = Ui.Canvas("pad navigation", 500);
        Object.DontDestroyOnLoad(canvas.gameObject);
        var nav = canvas.gameObject.AddComponent<pad_navigator>();
        var frame = Ui.Rect(canvas, "frame", UiAnchor.BottomLeft, Vector2.zero, new Vector2(10f, 10f));
        const float t = 4f;
        var gold = MenuStyle.Gold;
        Ui.Panel(frame, "top", UiAnchor.StretchTop, Vector2.zero, new Vector2(0f, t), gold).raycastTarget = false;
        Ui.Panel(frame, "bottom", UiAnchor.StretchBottom, Vector2.zero, new Vector2(0f, t), gold).raycastTarget = false;
        Ui.Panel(frame, "left", UiAnchor.StretchLeft, Vector2.zero, new Vector2(t, 0f), gold).raycastTarget = false;
        Ui.Panel(frame, "right", UiAnchor.StretchRight, Vector2.zero, new Vector2(t, 0f), gold).raycastTarget = false;
        frame.gameObject.SetActive(false);
        nav._frame = frame;
        return nav;
    }

    protected override void Update()
    {
        bool active = Input.State.lastDevice == InputDevice.Gamepad && !Playing();
        if (!active)
        {
            if (_frame is not null && _frame.gameObject.activeSelf) _frame.gameObject.SetActive(false);
            return;
        }
        var dir = Direction();
        bool confirm = Input.GetKeyDown(PadButton.Confirm);
        if (selected is null || !selected || !Reachable(selected))
        {
            selected = null;
            if (dir != Vector2.zero || confirm || (_frame is not null && _frame.gameObject.activeSelf)) selected = First();
            if (selected is not null) { dir = Vector2.zero; confirm = false; }   // the first press shows where the frame is
        }
        if (selected is not null && dir != Vector2.zero)
        {
            if (selected is Slider slider && dir.y == 0f)
                slider.value += dir.x * (slider.maxValue - slider.minValue) / 20f;
            else
                selected = Next(selected, dir) ?? selected;
        }
        if (selected is Button button && confirm) button.onClick.Invoke();
        Frame();
    }

    /// <summary>A mission is being played: the HUD has the gamepad.</summary>
    private static bool Playing()
    {
        var gui = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
        return gui is not null && gui.Mode == 0 && !gui.is_game_ended && !controls_page.is_open;
    }

    /// <summary>One step of the D-pad or the stick, repeated while held.</summary>
    private Vector2 Direction()
    {
        var s = Input.State;
        Vector2 d = Vector2.zero;
        if (s.GetKey(PadButton.Up)) d = new Vector2(0f, 1f);
        else if (s.GetKey(PadButton.Down)) d = new Vector2(0f, -1f);
        else if (s.GetKey(PadButton.Left)) d = new Vector2(-1f, 0f);
        else if (s.GetKey(PadButton.Right)) d = new Vector2(1f, 0f);
        else
        {
            float x = s.GetPadAxis(PadAxis.LeftX), y = s.GetPadAxis(PadAxis.LeftY);
            if (Mathf.Abs(x) > StickPush || Mathf.Abs(y) > StickPush)
                d = Mathf.Abs(x) > Mathf.Abs(y) ? new Vector2(Mathf.Sign(x), 0f) : new Vector2(0f, Mathf.Sign(y));
        }
        float now = Time.unscaledTime;
        if (d == Vector2.zero) { _heldDir = d; return d; }
        if (d != _heldDir) { _heldDir = d; _repeatAt = now + RepeatDelay; return d; }
        if (now < _repeatAt) return Vector2.zero;
        _repeatAt = now + RepeatEvery;
        return d;
    }

    private void Gather()
    {
        _candidates.Clear();
        foreach (var s in Object.FindObjectsOfType<Selectable>())
            if ((s is Button || s is Slider) && Reachable(s)) _candidates.Add(s);
    }

    /// <summary>Pressable and on top: the interface hit at its middle is itself or one of its parts.</summary>
    private static bool Reachable(Selectable s)
    {
        if (!s.IsInteractable() || s.transform is not RectTransform rt) return false;
        var hit = EventSystem.current.Raycast(rt.GetScreenRect().center).gameObject;
        return hit is not null && (hit == s.gameObject || hit.transform.IsChildOf(s.transform));
    }

    private Selectable? First()
    {
        Gather();
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            var p = Centre(c);
            float score = -p.y * 4f + p.x;   // the highest, then the leftmost
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>The nearest reachable control in a direction, weighting sideways distance double.</summary>
    private Selectable? Next(Selectable from, Vector2 dir)
    {
        Gather();
        var p0 = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var d = Centre(c) - p0;
            float along = d.x * dir.x + d.y * dir.y;
            if (along <= 1f) continue;
            float side = Mathf.Abs(d.x * dir.y - d.y * dir.x);
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s) => s.transform is RectTransform rt ? rt.GetScreenRect().center : Vector2.zero;

    private void Frame()
    {
        if (_frame is null) return;
        bool show = selected is not null && selected;
        if (_frame.gameObject.activeSelf != show) _frame.gameObject.SetActive(show);
        if (!show || selected!.transform is not RectTransform rt) return;
        var canvas = _frame.GetComponentInParent<Canvas>();
        float k = canvas is not null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        var r = rt.GetScreenRect();
        const float pad = 5f;
        _frame.anchoredPosition = new Vector2(r.xMin / k - pad, r.yMin / k - pad);
        _frame.sizeDelta = new Vector2(r.width / k + 2f * pad, r.height / k + 2f * pad);
        _frame.pivot = Vector2.zero;
    }
}
