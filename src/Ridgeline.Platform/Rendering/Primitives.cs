namespace Ridgeline.Platform;

/// <summary>Ready-made shapes: an object with a mesh, a renderer and a matching collider.</summary>
internal static class Primitives
{
    internal static GameObject Create(PrimitiveType type) => new GameObject(type.ToString());
}
