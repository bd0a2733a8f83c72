using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A helicopter flown by the player through the on-screen controls: lift that fades with height, a
/// yaw turn and tilt from the left/right input, a hard turn when the input is pushed to the end, and
/// forward thrust along the nose. Runs on the physics step. Lift works on the ground too; steering
/// only in the air (a collision sets <see cref="IsOnGround"/>, its end clears it).
/// </summary>
public class heli_mov : Behaviour
{
    public Rigidbody? HelicopterModel;
    /// <summary>Steering input, −1 (left) … 1 (right).</summary>
    public float right_left_val;
    /// <summary>Not read: the forward input is the step length.</summary>
    public float forward_backward_val;
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    /// <summary>Height at which the lift has faded to nothing.</summary>
    public float EffectiveHeight = 100f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    public Text? engine_force_text;
    public bool IsOnGround = true;

    private float engineForce;
    private float factor_y;
    private Vector2 hMove;
    private Vector2 hTilt;
    private float hTurn;
    private float intial_turn_force;

    public float EngineForce
    {
        get => engineForce;
        set
        {
            if (engine_force_text is not null) engine_force_text.text = string.Format(CultureInfo.InvariantCulture, "Engine value [ {0} ] ", (int)value);
            engineForce = value;
        }
    }

    public Vector2 Tilt => hTilt;
    public float Turn => hTurn;

    protected override void Start()
    {
        intial_turn_force = TurnForce;
        if (HelicopterModel is null) HelicopterModel = GetComponent<Rigidbody>();
        if (HelicopterModel is null) Debug.LogError($"heli_mov on '{name}': no rigid body (HelicopterModel); the helicopter cannot fly");
    }

    /// <summary>The left/right control.</summary>
    public void right_left_values(float recieve) => hMove.x = recieve;

    /// <summary>The forward control: overwritten at the next physics step.</summary>
    public void forward_backward_values(float recieve) => hMove.y = recieve;

    protected override void FixedUpdate()
    {
        var model = HelicopterModel;
        if (model is null) return;
        float step = Time.fixedDeltaTime;
        hMove = new Vector2(right_left_val, step);
        float mass = model.mass;

        float h = Mathf.Clamp01(model.transform.position.y / EffectiveHeight);
        model.AddRelativeForce(Vector3.up * (Mathf.Lerp(0f, engineForce, 1f - h) * mass));
        if (IsOnGround) return;

        float t = Mathf.Lerp(hMove.x, hMove.x * (turnTiltForcePercent - Mathf.Abs(hMove.y)), Mathf.Max(0f, hMove.y));
        hTurn = Mathf.Lerp(hTurn, TurnForce * t, step * TurnForce);
        model.AddRelativeTorque(new Vector3(0f, hTurn * mass, 0f));

        model.AddRelativeForce(Vector3.forward * Mathf.Max(0f, ForwardForce * hMove.y * mass));

        if (Mathf.Abs(hMove.x) > 0.9f)
        {
            TurnForce = 10f;
            model.AddRelativeTorque(new Vector3(0f, hMove.x > 0f ? 5000f : -5000f, 0f));
        }
        else TurnForce = intial_turn_force;

        var tr = model.transform;
        hTilt.x = Mathf.Lerp(hTilt.x, hMove.x * TurnTiltForce, step);
        hTilt.y = Mathf.Lerp(hTilt.y, hMove.y * ForwardTiltForce, step);
        float yaw = tr.localEulerAngles.y;
        if (hMove.y > 0f) tr.localRotation = Quaternion.Euler(0f, yaw, -hTilt.x);
        if (hMove.y < 0f)
        {
            factor_y = Mathf.MoveTowards(factor_y, hMove.y, step * 1000f);
            hTilt.y = Mathf.Lerp(hTilt.y, factor_y * ForwardTiltForce, step);
            tr.localRotation = Quaternion.Euler(hTilt.y, yaw, -hTilt.x);
        }
        if (hMove.y >= 0f && (factor_y != 0f || Tilted(tr)))
        {
            factor_y = Mathf.MoveTowards(factor_y, 0f, step * 1.5f);
            hTilt.y = Mathf.Lerp(hTilt.y, factor_y * ForwardTiltForce, step);
            tr.localRotation = Quaternion.Euler(hTilt.y, yaw, -hTilt.x);
            if (factor_y == 0f)
            {
                // pitch and roll settle level; the heading the player turned to is kept
                var e = tr.localEulerAngles;
                tr.localEulerAngles = new Vector3(Mathf.MoveTowardsAngle(e.x, 0f, 5f), e.y, Mathf.MoveTowardsAngle(e.z, 0f, 5f));
            }
        }
    }

    private static bool Tilted(Transform tr)
    {
        var e = tr.localEulerAngles;
        return Mathf.DeltaAngle(e.x, 0f) != 0f || Mathf.DeltaAngle(e.z, 0f) != 0f;
    }

    protected override void OnCollisionEnter(Collision collision) => IsOnGround = true;
    protected override void OnCollisionExit(Collision collision) => IsOnGround = false;
}
