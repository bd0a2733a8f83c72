using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A hovering enemy helicopter: it drifts from one random point of the "heli_moving_container" to
/// another, pausing a second at each, and always keeps its nose on the player.
/// </summary>
public class heli_moving : Behaviour
{
    public readonly List<Transform> way_points = new();
    public int current_pt = -1;
    public Vector3 current_target;
    public bool is_moving;
    public float speed = 8f;
    public float damping = 0.9f;
    public int frame_counter;
    public GameObject? player;

    private readonly WaitForSeconds _pause = new(1f);

    protected override void Start()
    {
        player = GameObject.FindWithTag("Player");
        if (!RoutePoints.Collect("heli_moving_container", way_points)) Debug.Log("Heli Container Could not found");
        StartCoroutine(next_pt());
    }

    public IEnumerator next_pt()
    {
        yield return _pause;
        int count = way_points.Count;
        // a container with fewer than two points of its own has nowhere else to go: the helicopter stays
        if (count < 2 || (count == 2 && current_pt == 1)) yield break;
        int pick;
        do
        {
            pick = Random.Range(1, count);
            if (pick >= count) pick = 0;
        } while (pick == current_pt);
        current_pt = pick;
        current_target = way_points[pick].position;
        is_moving = true;
    }

    protected override void Update()
    {
        if (!is_moving) return;
        if (player is not null && player)
            transform.rotation = Quaternion.Slerp(transform.rotation, RoutePoints.Facing(transform.position, player.transform.position, transform.rotation), Time.deltaTime * damping);
        transform.position = Vector3.MoveTowards(transform.position, current_target, speed * Time.deltaTime);
        bool arrived;
        if (++frame_counter >= 5)
        {
            frame_counter = 0;
            arrived = Vector3.Distance(transform.position, current_target) <= 3.3f;
        }
        else arrived = transform.position == current_target;
        if (!arrived) return;
        is_moving = false;
        StartCoroutine(next_pt());
    }
}
