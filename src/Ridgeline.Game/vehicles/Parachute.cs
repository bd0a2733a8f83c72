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

    public void shoot()
    {
        parachute?.SetActive(false);
        var attack = GetComponent<enemy_attacking_tower>();
        if (attack is not null) attack.enabled = true;
    }
}
