namespace Ridgeline.Platform;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

public enum AmbientMode { Flat, Trilight }

/// <summary>
/// A world's lighting and atmosphere: ambient light, fog, the sky and the sun. Each world keeps its own
/// (read it through <see cref="RenderSettings"/>); a scene load puts the defaults back.
/// </summary>
public sealed class RenderEnvironment : IWorldSystem
{
    public AmbientMode ambientMode;
    /// <summary>Ambient light from above (the whole ambient light in flat mode).</summary>
    public Color ambientSkyColor;
    public Color ambientEquatorColor;
    /// <summary>Ambient light from below (trilight mode).</summary>
    public Color ambientGroundColor;
    public float ambientIntensity;

    public bool fog;
    public Color fogColor;
    public float fogDensity;
    public FogMode fogMode;
    public float fogStartDistance;
    public float fogEndDistance;

    /// <summary>The sky drawn by cameras that clear to the skybox; null draws the colours below.</summary>
    public Material? skybox;
    /// <summary>The light the sky's sun disc follows; null means the brightest directional light.</summary>
    public Light? sun;
    public Color skyTopColor;
    public Color skyHorizonColor;
    public Color skyGroundColor;

    public RenderEnvironment() { Reset(); }

    public void Reset()
    {
        ambientMode = AmbientMode.Flat;
        ambientSkyColor = new Color(0.21f, 0.23f, 0.26f);
        ambientEquatorColor = new Color(0.11f, 0.12f, 0.13f);
        ambientGroundColor = new Color(0.05f, 0.04f, 0.04f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f);
        fogDensity = 0.01f;
        fogMode = FogMode.ExponentialSquared;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        skybox = null;
        sun = null;
        skyTopColor = new Color(0.28f, 0.47f, 0.78f);
        skyHorizonColor = new Color(0.76f, 0.83f, 0.90f);
        skyGroundColor = new Color(0.36f, 0.34f, 0.31f);
    }

    /// <summary>The sky's colours: from the sky material ("_SkyTint", "_HorizonColor", "_GroundColor") where it has them.</summary>
    public void GetSkyColors(out Color top, out Color horizon, out Color ground)
    {
        top = skyTopColor;
        horizon = skyHorizonColor;
        ground = skyGroundColor;
        var m = skybox;
        if (m is null) return;
        if (m.TryGetColor("_SkyTint", out var t)) top = t;
        if (m.TryGetColor("_HorizonColor", out var h)) horizon = h;
        if (m.TryGetColor("_GroundColor", out var g)) ground = g;
    }

    /// <summary>The sky's turn about the vertical in degrees ("_Rotation" of the sky material).</summary>
    public float skyRotation => skybox is not null && skybox.TryGetFloat("_Rotation", out var r) ? r : 0f;

    /// <summary>How much fog covers a point at this distance: 0 clear, 1 fully fogged.</summary>
    public float FogAmount(float distance)
    {
        if (!fog) return 0f;
        switch (fogMode)
        {
            case FogMode.Linear:
                float span = fogEndDistance - fogStartDistance;
                return span <= 0f ? (distance >= fogEndDistance ? 1f : 0f) : Mathf.Clamp01((distance - fogStartDistance) / span);
            case FogMode.Exponential:
                return 1f - System.MathF.Exp(-fogDensity * distance);
            default:
                float d = fogDensity * distance;
                return 1f - System.MathF.Exp(-d * d);
        }
    }

    void IWorldSystem.OnSceneUnloaded() => Reset();
}

/// <summary>The current world's ambient light, fog, sky and sun.</summary>
public static class RenderSettings
{
    private static RenderEnvironment E => World.Current.GetSystem<RenderEnvironment>();

    public static AmbientMode ambientMode { get => E.ambientMode; set => E.ambientMode = value; }
    /// <summary>The ambient light (the same as the sky ambient colour).</summary>
    public static Color ambientLight { get => E.ambientSkyColor; set => E.ambientSkyColor = value; }
    public static Color ambientSkyColor { get => E.ambientSkyColor; set => E.ambientSkyColor = value; }
    public static Color ambientEquatorColor { get => E.ambientEquatorColor; set => E.ambientEquatorColor = value; }
    public static Color ambientGroundColor { get => E.ambientGroundColor; set => E.ambientGroundColor = value; }
    public static float ambientIntensity { get => E.ambientIntensity; set => E.ambientIntensity = value; }

    public static bool fog { get => E.fog; set => E.fog = value; }
    public static Color fogColor { get => E.fogColor; set => E.fogColor = value; }
    public static float fogDensity { get => E.fogDensity; set => E.fogDensity = value; }
    public static FogMode fogMode { get => E.fogMode; set => E.fogMode = value; }
    public static float fogStartDistance { get => E.fogStartDistance; set => E.fogStartDistance = value; }
    public static float fogEndDistance { get => E.fogEndDistance; set => E.fogEndDistance = value; }

    public static Material? skybox { get => E.skybox; set => E.skybox = value; }
    public static Light? sun { get => E.sun; set => E.sun = value; }
    public static Color skyTopColor { get => E.skyTopColor; set => E.skyTopColor = value; }
    public static Color skyHorizonColor { get => E.skyHorizonColor; set => E.skyHorizonColor = value; }
    public static Color skyGroundColor { get => E.skyGroundColor; set => E.skyGroundColor = value; }
}
