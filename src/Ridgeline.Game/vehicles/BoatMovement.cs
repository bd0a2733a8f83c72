using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Drives a tank (or sails a boat) to the destination the spawner gives it with SetDestination,
/// turning as it goes. On arrival it unloads the soldiers it carries (children tagged
/// "enemy_soldier", which keep where they stand and start their attack) and switches on its own
/// attack (<see cref="enemy_boat_attacking"/>).
/// </summary>
public class BoatMovement : Behaviour
{
    public float speed = 3f;
    public float damping = 1f;
    public bool move;
    public Vector3 destination;
    public float damage_to_receive = 0.1f;

    private readonly List<Transform> _carried = new();

    protected override void Start() => damage_to_receive = 0.1f;

    public void SetDestination(Vector3 at)
    {
        destination = at;
        move = true;
    }

    /// <summary>The damage the vehicle would take now (it grows as it closes in); nothing in the game asks.</summary>
    public float CalculateDamage() => damage_to_receive;

    protected override void Update()
    {
        if (!move) return;
        transform.position = Vector3.MoveTowards(transform.position, destination, speed * Time.deltaTime);
        var flat = new Vector3(destination.x, transform.position.y, destination.z);
        transform.rotation = Quaternion.Slerp(transform.rotation, RoutePoints.Facing(transform.position, flat, transform.rotation), Time.deltaTime * damping);
        float d = Vector3.Distance(transform.position, destination);
        if (d <= 50f && d > 0f) damage_to_receive = 10f / d;
        if (d > 1f) return;
        move = false;
        Unload();
        var attack = GetComponent<enemy_boat_attacking>();
        if (attack is not null) attack.enabled = true;
    }

    private void Unload()
    {
        _carried.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.CompareTag("enemy_soldier")) _carried.Add(child);
        }
        foreach (var soldier in _carried)
        {
            soldier.SetParent(null, true);
            // a soldier with an attack route runs to it; one without attacks where it stands
            var runner = soldier.GetComponent<enemy_attacking_1>();
            if (runner is not null) runner.enabled = true;
            else if (soldier.GetComponent<enemy_attacking_tower>() is { } posted) posted.enabled = true;
        }
        _carried.Clear();
    }
}
