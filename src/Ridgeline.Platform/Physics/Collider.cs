namespace Ridgeline.Platform;

/// <summary>A physical shape on an object: hit by rays, collides, or senses as a trigger.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
}

/// <summary>What a collision hook receives about the other side of a contact.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    public Vector3 contactNormal { get; internal set; }
}
