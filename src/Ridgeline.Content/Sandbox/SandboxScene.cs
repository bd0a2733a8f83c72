using Ridgeline.Platform;

namespace Ridgeline.Content.Sandbox;

/// <summary>A small outdoor test ground that shows what the engine can do.</summary>
public static class SandboxScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 8, -30);

        // each service shows itself in its own corner of the ground
        SandboxPhysics.Build();
        SandboxNavigation.Build();
        SandboxAnimation.Build();
        SandboxAudio.Build();
        SandboxUi.Build();
    }
}
