using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Vehicles;

/// <summary>
/// Keeps a ground vehicle on the ground: after the frame's driving it sets the vehicle's height to the
/// ground under it (a ray down that ignores the vehicles and the player) and tips it a little with
/// the slope. Driving decides where, this decides how high.
/// </summary>
public class ground_follow : Behaviour
{
    /// <summary>The layer the vehicles' own colliders are on.</summary>
    public const int VehicleLayer = 9;
    private const int Mask = ~((1 << VehicleLayer) | (1 << Mission.PlayerRig.BodyLayer));

    /// <summary>Half the wheelbase: where the slope is sampled, front and back.</summary>
    public float half_length = 2f;

    protected override void LateUpdate()
    {
        var p = transform.position;
        if (!Ground(p, out float y)) return;
        var fwd = transform.forward;
        fwd.y = 0f;
        if (fwd.sqrMagnitude < 1e-6f) { transform.position = new Vector3(p.x, y, p.z); return; }
        fwd.Normalize();
        float pitch = 0f;
        if (Ground(p + fwd * half_length, out float front) && Ground(p - fwd * half_length, out float back))
            pitch = -Mathf.Atan2(front - back, 2f * half_length) * Mathf.Rad2Deg;
        transform.SetPositionAndRotation(new Vector3(p.x, y, p.z), Quaternion.LookRotation(fwd) * Quaternion.Euler(pitch, 0f, 0f));
    }

    private static bool Ground(Vector3 at, out float y)
    {
        if (Physics.Raycast(at + Vector3.up * 30f, Vector3.down, out var hit, 60f, Mask, QueryTriggerInteraction.Ignore))
        {
            y = hit.point.y;
            return true;
        }
        y = at.y;
        return false;
    }
}

/// <summary>
/// A shot-down helicopter falling: it spins as it drops and, if it has not struck the ground
/// (<see cref="eexxplode"/>) within <see cref="give_up_after"/> seconds, crashes where it is.
/// </summary>
public class wreck_fall : Behaviour
{
    public float spin = 2.5f;
    public float give_up_after = 8f;
    public Template? crash;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.angularVelocity = new Vector3(0f, spin, 0f);
        Invoke(nameof(crash_here), give_up_after);
    }

    public void crash_here()
    {
        if (crash is not null) Instantiate(crash, transform.position, transform.rotation);
        Destroy(gameObject);
    }
}

/// <summary>A boat's wreck settling into the water: it lists, sinks and is gone.</summary>
public class sinking : Behaviour
{
    public float depth = 3.5f;
    public float seconds = 14f;
    public float list_angle = 18f;

    private float _age;
    private Vector3 _from;
    private Quaternion _upright;

    protected override void Start()
    {
        _from = transform.position;
        _upright = transform.rotation;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        float k = Mathf.Clamp01(_age / seconds);
        transform.SetPositionAndRotation(_from + Vector3.down * (depth * k * k), _upright * Quaternion.Euler(-6f * k, 0f, list_angle * Mathf.Sqrt(k)));
        if (k >= 1f) Destroy(gameObject);
    }
}

/// <summary>
/// Soldiers dropped by parachute from an attack helicopter once it has reached its post: they fall
/// under their canopies and fire from where they land (<see cref="Parachute"/>).
/// </summary>
public class troop_drop : Behaviour
{
    public Template? paratrooper;
    public int count = 2;
    /// <summary>Seconds after arriving before the first jumps.</summary>
    public float delay = 1.5f;
    public float spacing = 0.8f;

    private heli_controller? _heli;
    private bool _dropped;

    protected override void Start() => _heli = GetComponent<heli_controller>();

    protected override void Update()
    {
        if (_dropped || _heli is null || _heli.flying || paratrooper is null) return;
        _dropped = true;
        StartCoroutine(Drop());
    }

    private System.Collections.IEnumerator Drop()
    {
        yield return new WaitForSeconds(delay);
        for (int i = 0; i < count; i++)
        {
            if (_heli is null || !_heli || _heli.is_destroyed || paratrooper is null) yield break;
            var side = transform.right * (i % 2 == 0 ? 1.6f : -1.6f);
            Instantiate(paratrooper, transform.position + side + Vector3.down * 0.5f, Quaternion.Euler(0f, transform.eulerAngles.y + 180f, 0f));
            yield return new WaitForSeconds(spacing);
        }
    }
}
