namespace Ridgeline.Platform;

/// <summary>Gives a ready-made shape the collider that matches it.</summary>
internal static class PrimitiveColliders
{
    internal static void Add(GameObject go, PrimitiveType type) { _ = go; _ = type; }
}
