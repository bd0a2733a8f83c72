using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A dropped soldier: it falls under its canopy for 4 s, then drops the canopy and opens fire where it is.</summary>
public class Parachute : Behaviour
{
    public const float Descent = 4f;

    public GameObject? parachute;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.useGravity = true;
            body.isKinematic = false;
        }
        else Debug.LogError($"Parachute on '{name}': no rigid body; the soldier does not fall");
        Invoke(nameof(shoot), Descent);
    }

    /// <summary>Below this height a soldier has fallen through the ground (no place lies this low).</summary>
    public const float FellThroughBelow = -60f;

    private bool _rescued;

    protected override void Update()
    {
        if (_rescued || transform.position.y >= FellThroughBelow) return;
        _rescued = true;
        // a soldier that slipped through the ground would hold the mission open for good: stand it on
        // the ground above where it fell, or take it off the field when there is none
        var p = transform.position;
        var body = GetComponent<Rigidbody>();
        if (Physics.Raycast(new Vector3(p.x, 1000f, p.z), Vector3.down, out var hit, 2000f)
            && hit.collider.transform.root != transform.root && hit.point.y > FellThroughBelow)
        {
            if (body is not null) { body.velocity = Vector3.zero; body.isKinematic = true; }
            transform.position = hit.point;
            Debug.LogWarning($"Parachute on '{name}': fell through the ground at ({p.x:0}, {p.z:0}); stood back on it");
            return;
        }
        Debug.LogWarning($"Parachute on '{name}': fell through the ground at ({p.x:0}, {p.z:0}) with no ground above; taken off the field");
        Destroy(gameObject);
    }

    public void shoot()
    {
        parachute?.SetActive(false);
        var attack = GetComponent<enemy_attacking_tower>();
        if (attack is not null) attack.enabled = true;
    }
}
