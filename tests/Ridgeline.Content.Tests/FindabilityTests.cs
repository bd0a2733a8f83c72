using System;
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Content.Environments;
using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;
using Xunit.Abstractions;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Tests;

/// <summary>
/// A soldier at the far end of the field can be aimed at: through the scope at its narrowest with a
/// new weapon (its stability row's first level, the slider at the top the wheel reaches), the head of the soldier
/// farthest from the vantage point is at least <see cref="AimablePixels"/> tall on a 1280×720 screen.
/// From a static vantage the distance is to the vantage itself; from a route (helicopter, boat) it is
/// to the nearest point of the route, where the player gets the best look at that soldier.
/// </summary>
public class FindabilityTests : IClassFixture<PlacesFixture>
{
    /// <summary>A head this many pixels tall can be put under the aiming mark.</summary>
    private const float AimablePixels = 6f;
    private const float ScreenHeight = 720f;

    private readonly PlacesFixture _f;
    private readonly ITestOutputHelper _out;

    public FindabilityTests(PlacesFixture f, ITestOutputHelper output) { _f = f; _out = output; }

    public static TheoryData<string> All => PlaceTests.All;

    private static readonly Lazy<float> HeadHeight = new(() =>
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var soldier = Object.Instantiate(MissionSoldiers.Rifleman(), Vector3.zero, Quaternion.identity);
        var head = soldier.GetComponentsInChildren<SphereCollider>(true).First(c => c.CompareTag("head"));
        return 2f * head.radius * head.transform.lossyScale.y;
    });

    [Theory]
    [MemberData(nameof(All))]
    public void At_the_narrowest_zoom_the_farthest_soldier_s_head_is_tall_enough_to_aim_at(string id)
    {
        float head = HeadHeight.Value;    // measured in a world of its own, before the place's is entered
        var v = _f.Get(id);
        float fov = Gun.ZoomedFieldOfView(desktop_controls.WheelTop / 100f, Gun.ZoomRange(Menus.WeaponShop.ScopeStartLevel));
        float pixelsPerRadian = ScreenHeight * 0.5f / MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        // the active soldiers' routes ("dest_pos_active") are laid out for soldiers the scene switches on
        // later; no soldier of the missions walks them yet, so they are left out
        var active = GameObject.FindWithTag("dest_pos_active")!.GetComponentsInChildren<Transform>().Select(t => t.position).ToHashSet();
        var points = v.SoldierPoints().Where(p => !active.Contains(p.at)).ToList();
        foreach (var vantage in v.Layout.Vantages)
        {
            var eyes = Eyes(v, vantage);
            Assert.NotEmpty(eyes);
            var (name, at) = points.MaxBy(p => Nearest(eyes, p.at + Vector3.up * 1.6f));
            float d = Nearest(eyes, at + Vector3.up * 1.6f);
            float pixels = head / d * pixelsPerRadian;
            _out.WriteLine($"{id} from the {vantage.Name}: farthest soldier point {name} at {d:0} m, field of view {fov:0.##}°, head {pixels:0.0} px");
            Assert.True(pixels >= AimablePixels, $"{id} from the {vantage.Name}: {name} is {d:0} m away, its head {pixels:0.0} px at {fov:0.##}°");
        }
    }

    /// <summary>Where the player's eye may be on a vantage: the point itself, or every point of its route.</summary>
    private static List<Vector3> Eyes(BuiltPlace v, VantageSpec vantage)
    {
        if (vantage.IsStatic) return new List<Vector3> { v.Eye };
        string tag = vantage.Name == "boat" ? "boat_wandering_pos" : "heli_wandering_pos";
        var route = GameObject.FindWithTag(tag)!.transform;
        return route.GetComponentsInChildren<Transform>().Where(t => t != route).Select(t => t.position).ToList();
    }

    private static float Nearest(List<Vector3> eyes, Vector3 head) => eyes.Min(e => Vector3.Distance(e, head));
}
