using Ridgeline.Host;
using Ridgeline.Platform;

namespace Ridgeline.Tests;

public class ViewCullingTests
{
    /// <summary>A camera at the origin looking along +Z, 60° high on a 16:9 picture, and a 1 m box 100 m ahead at a given sideways offset.</summary>
    private static ViewSetup Eye()
    {
        var cam = new GameObject("eye").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.aspect = 16f / 9f;
        cam.farClipPlane = 1000f;
        return ViewSetup.For(cam);
    }

    private static Bounds Box(float x) => new(new Vector3(x, 0f, 100f), Vector3.one);

    [Theory]
    [InlineData(0f, true, true)]        // straight ahead
    [InlineData(-60f, true, false)]     // behind the scope's left black side
    [InlineData(60f, true, false)]      // behind the right one
    [InlineData(-30f, true, true)]      // inside the scope's part, near its edge
    [InlineData(-120f, false, false)]   // outside the picture altogether
    public void Culling_to_the_visible_part_drops_only_what_the_interface_hides(float x, bool inView, bool inPart)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var view = Eye();
        Assert.Equal(inView, view.Frustum.Intersects(Box(x)));
        // the middle 720 of 1280 pixels: what the scope's black sides leave
        view.NarrowTo(280f * 2f / 1280f - 1f, 1000f * 2f / 1280f - 1f, -1f, 1f);
        Assert.Equal(inPart, view.Frustum.Intersects(Box(x)));
    }
}
