namespace Ridgeline.Platform;

/// <summary>Ready-made shapes: an object with a mesh, a renderer and a matching collider.</summary>
internal static class Primitives
{
    /// <summary>
    /// Cube 1 × 1 × 1, sphere 1 across, cylinder and capsule 2 tall and 1 across, plane 10 × 10 facing
    /// up, quad 1 × 1 facing -Z. The meshes are shared by every shape of a kind in a world.
    /// </summary>
    internal static GameObject Create(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        var registry = go.world.GetSystem<RenderRegistry>();
        go.AddComponent<MeshFilter>().sharedMesh = registry.PrimitiveMesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = registry.DefaultMaterial;
        PrimitiveColliders.Add(go, type);
        return go;
    }
}
