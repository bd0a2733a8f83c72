using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The radial zoom slider of the HUD. A press on it lets the next finger that comes down own it; that
/// finger's drag down from the height of the slider's very first touch sets the scope magnification in
/// percent of that height (0 to 100), shown by the bar's fill and the knob's turn (at most 155°), and
/// sent to the weapon shown (tagged "gun") as <c>fov_radial_slider_value</c>. The first touch's height
/// stays the reference for the rest of the mission, so a later drag that starts lower jumps straight to
/// the value of its height, and one above it gives a negative value the weapon still receives.
/// </summary>
public class radial_slider_zoom : Behaviour, IPointerDownHandler
{
    /// <summary>Image filled to show the value.</summary>
    public Image? _bar;
    /// <summary>The knob, turned about z to show the value.</summary>
    public GameObject? button;
    /// <summary>The value, 0 to 100 (a drag above the reference height makes it negative).</summary>
    public float _value;
    /// <summary>The slider was pressed: the next finger that comes down may own it.</summary>
    public bool can_save_value;
    public int slider_finger_id = -1;
    /// <summary>Screen height of the slider's first touch: the reference of every later drag.</summary>
    public float start_pos_val;
    public float final_change;
    /// <summary>The reference height has been taken.</summary>
    public bool touch_start;
    public GameObject? player_obj;
    /// <summary>The zoom value 0 to 1 that a touch drag moves; the player's input controller raises and lowers the scope by it.</summary>
    public Slider? zoom_value;

    protected override void Start()
    {
        player_obj = GameObject.FindWithTag("Player");
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        can_save_value = true;
    }

    protected override void LateUpdate()
    {
        if (!can_save_value) return;
        int count = Input.touchCount;
        if (count == 0)
        {
            Release();
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began && slider_finger_id == -1)
            {
                slider_finger_id = t.fingerId;
                // a touch on the bottom row has no height to measure a drag from
                if (!touch_start && t.position.y > 0f)
                {
                    start_pos_val = t.position.y;
                    touch_start = true;
                }
                Player()?.SendMessage("do_not_move", t.fingerId);
            }
            else if (t.fingerId == slider_finger_id)
            {
                if (t.phase == TouchPhase.Moved && touch_start)
                {
                    final_change = start_pos_val - t.position.y;
                    drive_value(100f * (start_pos_val - t.position.y) / start_pos_val);
                    if (zoom_value is not null && zoom_value) zoom_value.value = Mathf.Clamp01(_value / 100f);
                }
                else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    Release();
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Sets the value as a drag would: the display follows and the weapon shown receives it. The
    /// desktop wheel and scope button use this too.
    /// </summary>
    public void drive_value(float v)
    {
        if (!float.IsFinite(v))
        {
            Debug.LogError($"radial_slider_zoom: {v} is not a zoom value; ignored");
            return;
        }
        _value = v;
        value_change(_value);
        GameObject.FindWithTag("gun")?.SendMessage("fov_radial_slider_value", _value);
    }

    /// <summary>Shows a value of 0 to 100 (anything else is ignored): bar fill and knob turn.</summary>
    public void value_change(float v)
    {
        if (!(v >= 0f && v < 100f)) return;
        float f = v / 100f * 155f / 360f;
        if (_bar is not null && _bar) _bar.fillAmount = f;
        if (button is not null && button) button.transform.localRotation = Quaternion.Euler(0f, 0f, -360f * f);
    }

    private void Release()
    {
        slider_finger_id = -1;
        can_save_value = false;
        Player()?.SendMessage("now_move");
    }

    private GameObject? Player()
    {
        if (player_obj is null || !player_obj) player_obj = GameObject.FindWithTag("Player");
        return player_obj;
    }
}
