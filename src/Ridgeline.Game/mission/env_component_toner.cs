using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Lightens a scene before play: no renderer casts or receives shadows, and every mesh collider goes
/// (a scene that keeps this component collides through its simple shapes only).
/// </summary>
public class env_component_toner : Behaviour
{
    protected override void Start()
    {
        foreach (var r in FindObjectsOfType<MeshRenderer>())
        {
            r.shadowCastingMode = ShadowCastingMode.Off;
            r.receiveShadows = false;
            var mc = r.GetComponent<MeshCollider>();
            if (mc is not null) Destroy(mc);
        }
        foreach (var mc in FindObjectsOfType<MeshCollider>()) Destroy(mc);
    }
}
