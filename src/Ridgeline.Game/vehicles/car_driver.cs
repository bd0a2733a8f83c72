using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Drives an ambient car: toward the point its <see cref="moving_car_script"/> steers for, at
/// <see cref="speed"/>, slowing into the point and never past it, and not while the car waits there.
/// </summary>
public class car_driver : Behaviour
{
    public float speed = 8f;
    /// <summary>Distance over which the car slows for its point.</summary>
    public float slow_distance = 4f;
    public moving_car_script? steering;

    protected override void Start()
    {
        steering ??= GetComponent<moving_car_script>();
        if (steering is null) Debug.LogError($"car_driver on '{name}': no moving_car_script to follow; the car stands still");
    }

    protected override void Update()
    {
        if (steering is null || steering.stop_for_seconds || steering.target_transform is null || !steering.target_transform) return;
        var at = steering.target_transform.position;
        float left = Vector3.Distance(transform.position, at);
        float v = speed * Mathf.Clamp(left / Mathf.Max(0.01f, slow_distance), 0.25f, 1f);
        transform.position = Vector3.MoveTowards(transform.position, at, v * Time.deltaTime);
    }
}
