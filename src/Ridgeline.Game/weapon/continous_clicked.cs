using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The HUD's fire button: while a pointer that pressed it is held down it calls
/// <see cref="FPSInputController.shoot_pressed"/> every frame, so holding it fires as fast as the weapon
/// allows. The finger holding it may slide off and still turns the view.
/// </summary>
public class continous_clicked : Button
{
    private FPSInputController? _controller;
    private bool _reportedThisPress;

    protected override void Start()
    {
        var player = GameObject.FindWithTag("Player");
        if (player is null)
        {
            Debug.Log("Player object is not found");
            return;
        }
        _controller = player.GetComponent<FPSInputController>();
    }

    /// <summary>Letting go of the fire button is no click: no click sound, only the listeners (if any).</summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        onClick.Invoke();
    }

    protected override void Update()
    {
        if (!IsHeld)
        {
            _reportedThisPress = false;
            return;
        }
        if (_controller is null || !_controller)
        {
            // one look-up and one line per press, not per frame
            if (_reportedThisPress) return;
            _reportedThisPress = true;
            _controller = GameObject.FindWithTag("Player")?.GetComponent<FPSInputController>();
            if (_controller is null)
            {
                Debug.Log("FPSInputController is not found on the player object");
                return;
            }
        }
        _controller.shoot_pressed();
    }
}
