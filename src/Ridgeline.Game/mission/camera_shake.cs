using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The blast shake of the main camera. It sits disabled on the camera; whoever wants a shake (a rocket
/// at the player, a boat blowing up) enables it. While enabled it jolts the camera's local position
/// around where it would be, the jolt dying away over <see cref="shake_duration"/> seconds of game
/// time, and then puts the camera back and disables itself. Enabling it again while it shakes starts
/// the shake over at full strength.
/// <para>
/// The jolt is added after the frame's other work (LateUpdate) and taken off again before the next
/// one, so whatever else places the camera (the weapon bob) keeps working on the unshaken position.
/// While the clock is stopped the camera holds its jolt, and a pause does not use the shake up.
/// </para>
/// </summary>
public class camera_shake : Behaviour
{
    /// <summary>Seconds of game time one shake lasts.</summary>
    public float shake_duration = 0.4f;
    /// <summary>Largest offset of the camera, in units, at the start of a shake.</summary>
    public float shake_amount = 0.2f;
    /// <summary>Seconds of the current shake still to run.</summary>
    public float time_left;

    // cosmetic noise of its own, so a shake never changes the game's seeded draws
    private readonly RandomSource _noise = new(0x5ca1e);
    private Vector3 _offset;
    private bool _shaken;

    protected override void OnEnable()
    {
        time_left = shake_duration;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;   // paused: keep the jolt as it is
        RemoveOffset();
        if (time_left <= 0f || shake_duration <= 0f)
        {
            enabled = false;
            return;
        }
        float strength = shake_amount * Mathf.Clamp01(time_left / shake_duration);
        _offset = new Vector3(_noise.Range(-1f, 1f), _noise.Range(-1f, 1f), _noise.Range(-1f, 1f)) * strength;
        transform.localPosition += _offset;
        _shaken = true;
        time_left -= dt;
    }

    protected override void OnDisable()
    {
        RemoveOffset();
        time_left = 0f;
    }

    /// <summary>Starts a shake again from full strength (already shaking or not).</summary>
    public void restart_shake()
    {
        if (enabled) time_left = shake_duration;
        else enabled = true;
    }

    /// <summary>Shakes the main camera, if it carries the effect; logs and skips otherwise.</summary>
    public static void shake_main_camera()
    {
        var cam = Camera.main;
        if (cam is null)
        {
            Debug.Log("camera_shake: there is no main camera to shake");
            return;
        }
        var shake = cam.GetComponent<camera_shake>();
        if (shake is null)
        {
            Debug.Log("camera_shake: the main camera has no camera_shake effect");
            return;
        }
        shake.restart_shake();
    }

    private void RemoveOffset()
    {
        if (!_shaken) return;
        transform.localPosition -= _offset;
        _offset = Vector3.zero;
        _shaken = false;
    }
}
