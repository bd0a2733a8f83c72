using Ridgeline.Platform;

namespace Ridgeline.Content.Sandbox;

/// <summary>The sandbox corner that shows this service at work.</summary>
public static class SandboxAnimation
{
    public static void Build() { }
}
