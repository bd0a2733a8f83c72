using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Steers an ambient car along its point list and back: it faces the current point and, once there,
/// takes the next one; at the end of the list the list turns round, so the car shuttles to and fro.
/// It only steers; <see cref="car_driver"/> moves the car.
/// </summary>
public class moving_car_script : Behaviour
{
    public List<Transform> position = new();
    /// <summary>Not read: the driver has its own speed.</summary>
    public float speed = 10f;
    public Transform? target_transform;
    public int i;
    public int counter;
    public bool stop_for_seconds;

    protected override void Start()
    {
        if (position.Count == 0)
        {
            Debug.LogError($"moving_car_script on '{name}': no points; the car stands still");
            stop_for_seconds = true;
            return;
        }
        target_transform = position[i];
    }

    protected override void Update()
    {
        if (stop_for_seconds || target_transform is null || !target_transform) return;
        var at = target_transform.position;
        var flat = new Vector3(at.x, transform.position.y, at.z);
        if ((flat - transform.position).sqrMagnitude > 1e-8f) transform.LookAt(flat);
        if (++counter < 5) return;
        counter = 0;
        if (Vector3.Distance(transform.position, at) > 0.2f) return;
        stop_for_seconds = true;
        StartCoroutine(wait_and_assign());
    }

    public IEnumerator wait_and_assign()
    {
        yield return null;
        if (target_transform == position[i]) i++;
        if (i >= position.Count)
        {
            i = 0;
            position.Reverse();
        }
        target_transform = position[i];
        stop_for_seconds = false;
    }

    protected override void OnDestroy() => StopCoroutine(nameof(wait_and_assign));
}
