using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// Hides its mesh for the first moments: hidden when made, it leaves its parent (unless it rides a
/// boat) and shows again 0.03 s later, once it has settled where it belongs.
/// </summary>
public class enable_after : Behaviour
{
    public bool is_boat;
    public MeshRenderer? mesh;

    protected override void Awake()
    {
        mesh ??= GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.enabled = false;
    }

    protected override void Start()
    {
        if (!is_boat) transform.SetParent(null, true);
        Invoke(nameof(enable_mesh), 0.03f);
    }

    public void enable_mesh()
    {
        if (mesh is not null) mesh.enabled = true;
    }
}
