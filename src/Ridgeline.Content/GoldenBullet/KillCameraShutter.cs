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
