namespace Ridgeline.Platform;

public enum LightType { Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light: a directional light shines along its transform's forward (the sun), a point light spreads
/// from its position out to <see cref="range"/>.
/// </summary>
public sealed class Light : Behaviour
{
    [KeptWhenReused] internal int _registryIndex = -1;

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float range = 10f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    /// <summary>Layers lit: bit n for layer n.</summary>
    public int cullingMask = -1;

    /// <summary>The direction the light travels (a directional light's forward).</summary>
    public Vector3 direction => transform.forward;

    internal protected override void OnAttached() => gameObject.world.GetSystem<RenderRegistry>().Add(this);
    internal protected override void OnDetached() => gameObject.world.FindSystem<RenderRegistry>()?.Remove(this);
}
