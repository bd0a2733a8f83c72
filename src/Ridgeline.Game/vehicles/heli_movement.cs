/*
 * Start picks the target and heading, Update flies a straight line towards it, and Hand_over
 * enables the route component and disables this one. Update does nothing without a target. A
 * missing or too short route skips the approach.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The approach of the player's helicopter: straight to the first waypoint of the route, then the
/// route flight (<see cref="bird_movement_1"/> on the same object) takes over.
/// </summary>
public class heli_movement : Behaviour
{
    public float speed = 3.5f;
    public readonly List<Transform> way_points = new();
    public Transform? target_transform;
    public int counter;
    public bool reached;

    protected override void Start()
    {
        // Index 1 is the target, so a list with one entry also hands over at once.
        if (!RoutePoints.Collect("heli_wandering_pos", way_points) || way_points.Count < 2)
        {
            Debug.LogError("heli_movement: no route under \"heli_wandering_pos\"; the route flight starts at once");
            Hand_over();
            return;
        }
        target_transform = way_points[1];
        var d = target_transform.position - transform.position;
        // Dropping the height difference makes the turn yaw only; a near-zero direction keeps the
        // current rotation.
        d.y = 0f;
        if (d.sqrMagnitude > 1e-6f) transform.rotation = Quaternion.LookRotation(d);
    }

    protected override void Update()
    {
        if (target_transform is null || !target_transform) return;
        transform.position = Vector3.MoveTowards(transform.position, target_transform.position, speed * Time.deltaTime);
        if (++counter < 5) return;
        counter = 0;
        // MoveTowards cannot overshoot, so testing only every fifth frame cannot miss the arrival.
        if (Vector3.Distance(transform.position, target_transform.position) > 0.2f) return;
        reached = true;
        Hand_over();
    }

    private void Hand_over()
    {
        var route = GetComponent<bird_movement_1>();
        if (route is not null) route.enabled = true;
        enabled = false;
    }
}
