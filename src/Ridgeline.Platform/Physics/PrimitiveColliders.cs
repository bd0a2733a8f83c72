namespace Ridgeline.Platform;

/// <summary>Gives a ready-made shape the collider that matches it.</summary>
internal static class PrimitiveColliders
{
    internal static void Add(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();   // radius 0.5
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                // a cylinder 2 high and 1 across; its round-ended stand-in rolls a little but stands and stacks
                go.AddComponent<CapsuleCollider>();   // radius 0.5, height 2, along Y
                break;
            case PrimitiveType.Plane:
            {
                // 10 x 10 on the XZ plane, facing up: a thin slab whose top is the plane
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(10f, 0.1f, 10f);
                box.center = new Vector3(0f, -0.05f, 0f);
                break;
            }
            case PrimitiveType.Quad:
            {
                // 1 x 1 on the XY plane, seen from -Z: the slab lies behind its face
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(1f, 1f, 0.02f);
                box.center = new Vector3(0f, 0f, 0.01f);
                break;
            }
        }
    }
}
