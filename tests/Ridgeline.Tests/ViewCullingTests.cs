using System;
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

public class DrawOrderTests
{
    private static GameRenderer.DrawItem Item(int queue, float distance, int order = 0)
        => new() { Material = new Material(), Queue = queue, Distance2 = distance * distance, Order = order, Batch = -1, Tile = -1 };

    private static int[] Sorted(GameRenderer.DrawItem[] items, Comparison<GameRenderer.DrawItem> by)
    {
        var tagged = new (GameRenderer.DrawItem item, int index)[items.Length];
        for (int i = 0; i < items.Length; i++) tagged[i] = (items[i], i);
        Array.Sort(tagged, (a, b) => by(a.item, b.item));
        var r = new int[items.Length];
        for (int i = 0; i < r.Length; i++) r[i] = tagged[i].index;
        return r;
    }

    [Fact]
    public void Opaque_things_go_queue_by_queue_nearest_first_and_see_through_things_farthest_first()
    {
        var opaque = new[] { Item(2000, 300f), Item(2000, 5f), Item(1000, 900f), Item(2000, 40f), Item(2450, 1f) };
        Assert.Equal(new[] { 2, 1, 3, 0, 4 }, Sorted(opaque, GameRenderer.NearFirst));

        // at the same distance a higher sorting order is drawn later, on top
        var clear = new[] { Item(3000, 10f, order: 2), Item(3000, 50f), Item(3000, 10f, order: 1), Item(2500, 1f) };
        Assert.Equal(new[] { 3, 1, 2, 0 }, Sorted(clear, GameRenderer.FarFirst));
    }
}
