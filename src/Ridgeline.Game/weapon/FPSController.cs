using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The view's kick, sway and camera roll, driven by the weapon: every shot writes a kick
/// (<see cref="stunY"/>) that dies away by a twentieth per frame, a zoomed weapon turns on the hand
/// tremor (<see cref="Noise"/>) which a held breath damps, a bolt rolls the camera
/// (<see cref="localCameraRotationOffset"/>) which settles back in the physics step, and the weapon
/// model's camera is switched off while zoomed (<see cref="HideGun"/>). Sits on the player object or
/// below it, on a different object than <see cref="MouseLook"/> (both set their object's orientation).
/// </summary>
public class FPSController : Behaviour
{
    /// <summary>The view camera; found among the children when not set.</summary>
    public Camera? FPSCamera;
    /// <summary>The object turned by the kick and sway; this object when not set.</summary>
    public GameObject? FPSmain;
    /// <summary>The camera that renders the weapon model.</summary>
    public Camera? GunView;

    /// <summary>Look sensitivity multipliers, written by the weapon (lower while zoomed).</summary>
    public float sensitivityXMult = 1f;
    public float sensitivityYMult = 1f;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    /// <summary>Frames (at time scale 1) over which the smoothed angles follow their targets.</summary>
    public float delayMouse = 3f;
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    /// <summary>Hand tremor on: written by the weapon, true while zoomed.</summary>
    public bool Noise;
    /// <summary>The view kick in degrees (positive pitches up), written by the weapon on every shot.</summary>
    public float stunY;
    /// <summary>Breath hold: 1 full sway, 0 none.</summary>
    public float breathHolderValtarget = 1f;
    public float breathHolderVal = 1f;
    public float rotationX;
    public float rotationY;
    public float rotationXtemp;
    public float rotationYtemp;
    public float noisedeltaX;
    public float noisedeltaY;
    public Quaternion originalRotation = Quaternion.identity;
    /// <summary>How far the camera turned since the last frame (world Euler angles); the weapon sways with it.</summary>
    public Vector3 rotationDif;
    /// <summary>Movement input of the character; nothing moves it, so it stays zero.</summary>
    public Vector3 direction;
    public Vector3 lastRotation;
    public Vector3 localCameraPositionTemp;
    public Quaternion localCameraRotationTemp = Quaternion.identity;
    /// <summary>Camera roll written by the weapon (a bolt while zoomed); it settles back to zero.</summary>
    public Vector3 localCameraRotationOffset;
    /// <summary>Aim input; no part of the game feeds it, so it stays zero.</summary>
    public Vector2 mouseDirection;
    /// <summary>The player's character body, whose velocity bobs the camera.</summary>
    public CharacterController? motor;

    private Transform Turned => FPSmain is not null && FPSmain ? FPSmain.transform : transform;

    protected override void Start()
    {
        if (FPSCamera is null || !FPSCamera) FPSCamera = GetComponentInChildren<Camera>();
        if (FPSCamera is not null)
        {
            localCameraPositionTemp = FPSCamera.transform.localPosition;
            localCameraRotationTemp = FPSCamera.transform.localRotation;
            lastRotation = FPSCamera.transform.eulerAngles;
        }
        motor = GetComponentInParent<CharacterController>();
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.freezeRotation = true;
        originalRotation = Turned.localRotation;
    }

    protected override void Update()
    {
        float ts = Time.timeScale;

        // the kick dies away by a twentieth per frame
        stunY += (0f - stunY) / 20f;

        if (Noise)
        {
            int k = Random.Range(-10, 10);
            noisedeltaX += ts * ((noiseX * System.MathF.Cos(Time.time) * k / 5f - noisedeltaX) / 100f);
            k = Random.Range(-10, 10);
            noisedeltaY += ts * ((noiseY * System.MathF.Sin(Time.time) * k / 5f - noisedeltaY) / 100f);
        }
        else
        {
            noisedeltaX = 0f;
            noisedeltaY = 0f;
        }

        rotationXtemp += mouseDirection.x * sensitivityX * sensitivityXMult + noisedeltaX * breathHolderVal;
        rotationYtemp += mouseDirection.y * sensitivityY * sensitivityYMult + noisedeltaY * breathHolderVal;

        rotationX += ts * (rotationXtemp - rotationX) / delayMouse;
        rotationY += ts * (rotationYtemp - rotationY) / delayMouse;
        if (rotationX >= 360f || rotationX <= -360f)
        {
            rotationX = 0f;
            rotationXtemp = 0f;
        }

        rotationX = Mathf.Clamp(WrapOnce(rotationX), minimumX, maximumX);
        rotationY = Mathf.Clamp(WrapOnce(rotationY), minimumY, maximumY);
        rotationYtemp = Mathf.Clamp(WrapOnce(rotationYtemp), minimumY, maximumY);

        var yaw = Quaternion.AngleAxis(rotationX, Vector3.up);
        var pitch = Quaternion.AngleAxis(rotationY + stunY, Vector3.left);
        Turned.localRotation = originalRotation * yaw * pitch;

        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;

        if (FPSCamera is not null && FPSCamera)
        {
            var now = FPSCamera.transform.eulerAngles;
            // angles come in [0, 360): a turn across 0 is a small step, not a full circle
            rotationDif = new Vector3(
                Mathf.DeltaAngle(lastRotation.x, now.x),
                Mathf.DeltaAngle(lastRotation.y, now.y),
                Mathf.DeltaAngle(lastRotation.z, now.z));
            lastRotation = now;
        }
    }

    protected override void FixedUpdate()
    {
        float step = Time.deltaTime;
        float follow = Mathf.Clamp01(3f * step);
        localCameraRotationOffset = Vector3.Lerp(localCameraRotationOffset, Vector3.zero, follow);
        if (FPSCamera is null || !FPSCamera) return;

        float v = 0.5f * (motor is not null && motor ? motor.velocity.magnitude : 0f);
        float a, f;
        if (v > 3f) { a = 2f; f = 1.8f; }
        else if (v > 1f) { a = 1f; f = 1f; }
        else { a = 1f; f = 0f; }

        float t = Time.time;
        var cam = FPSCamera.transform;
        var bob = new Vector3(0.2f * a * System.MathF.Sin(5f * f * t), 0.3f * a * System.MathF.Cos(10f * f * t), 0f);
        cam.localPosition = Vector3.Lerp(cam.localPosition, localCameraPositionTemp + bob, follow);
        var roll = Quaternion.Euler(localCameraRotationTemp.eulerAngles + localCameraRotationOffset);
        cam.localRotation = Quaternion.Lerp(cam.localRotation, roll, 3f * step);
    }

    /// <summary>Shows (true) or hides (false) the weapon model by its camera.</summary>
    public void HideGun(bool b)
    {
        if (GunView is not null && GunView) GunView.enabled = b;
    }

    public void Holdbreath(float value) => breathHolderValtarget = value;

    public void Stun(float value) => stunY = value;

    public void CameraForceRotation(Vector3 offset) => localCameraRotationOffset = offset;

    private static float WrapOnce(float angle)
    {
        if (angle < -360f) return angle + 360f;
        if (angle > 360f) return angle - 360f;
        return angle;
    }
}
