using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Golden;

/// <summary>
/// Keeps the kill camera dark until its move begins: the first key of "cam_anim1" calls
/// <see cref="kill_camera_on"/>, which switches the camera on. From then on it shows until the camera
/// object is removed at the player.
/// </summary>
public sealed class KillCameraShutter : Behaviour
{
    public Camera? view;

    public void kill_camera_on()
    {
        if (view is not null && view) view.enabled = true;
    }
}

/// <summary>
/// The launch flash of the golden bullet, drawn out for the slow motion: it blooms to full size and
/// shrinks away over <see cref="life"/> seconds of game time each time it is shown.
/// </summary>
public sealed class MuzzleBloom : Behaviour
{
    public float life = 0.3f;
    public float size = 1f;

    private float _age;

    protected override void OnEnable()
    {
        _age = 0f;
        transform.localScale = new Vector3(size * 0.6f, size * 0.6f, size * 0.6f);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        float k = life > 0f ? Mathf.Clamp01(_age / life) : 1f;
        // quick swell to full size in the first fifth, then a slower shrink to nothing
        float s = k < 0.2f ? Mathf.Lerp(0.6f, 1f, k / 0.2f) : Mathf.Lerp(1f, 0f, (k - 0.2f) / 0.8f);
        float v = size * s;
        transform.localScale = new Vector3(v, v, v * 1.3f);
    }
}

/// <summary>
/// Keeps the kill camera out of the soldier it watches: while the golden bullet flies and on the way
/// home, a camera closer to the soldier's upright axis than <see cref="clearance"/> (between its feet
/// and the top of its head) is pushed out sideways, so the close framing never ends inside the body.
/// </summary>
public sealed class KillCameraClearance : Behaviour
{
    public float clearance = 0.6f;
    public float height = 1.95f;
    public golden_effect_controller? flight;

    private Transform? _soldier;

    protected override void LateUpdate()
    {
        if (_soldier is null || !_soldier)
        {
            var hit = flight is not null && flight ? flight.final_gb : null;
            if (hit is null || !hit) return;
            _soldier = hit.transform.root;
        }
        transform.position = Clear(transform.position, _soldier.position, clearance, height, transform.forward);
    }

    /// <summary>The camera position moved out of the upright cylinder around a soldier standing at <paramref name="feet"/>.</summary>
    public static Vector3 Clear(Vector3 camera, Vector3 feet, float radius, float height, Vector3 facing)
    {
        if (camera.y < feet.y - 0.1f || camera.y > feet.y + height) return camera;
        var side = new Vector3(camera.x - feet.x, 0f, camera.z - feet.z);
        float d = side.magnitude;
        if (d >= radius) return camera;
        // right on the axis: back off against the way the camera looks
        var away = d > 1e-4f ? side / d : new Vector3(-facing.x, 0f, -facing.z).normalized;
        if (away == Vector3.zero) away = Vector3.back;
        return new Vector3(feet.x + away.x * radius, camera.y, feet.z + away.z * radius);
    }
}
