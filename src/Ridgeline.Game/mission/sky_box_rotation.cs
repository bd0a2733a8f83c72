using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Slowly turns the scene's sky: its "_Rotation" follows game time at a speed drawn per mission.</summary>
public class sky_box_rotation : Behaviour
{
    public float speed;
    public Material? skybox;

    protected override void Start()
    {
        skybox = RenderSettings.skybox;
        speed = Random.Range(-3.5f, 3.5f);
        if (skybox is null) Debug.LogWarning("sky_box_rotation: the scene has no sky material; the sky stays still");
    }

    protected override void Update()
    {
        if (skybox is null) return;
        skybox.SetFloat("_Rotation", Time.time * speed);
    }
}
