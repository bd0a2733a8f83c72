using System.Linq;
using Ridgeline.Content.Vehicles;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Tests;

/// <summary>The soldiers a tank or a patrol boat brings ride with it to its end point and only there step off and fire.</summary>
public class VehicleRiderTests
{
    [Theory]
    [InlineData("tank")]
    [InlineData("boat")]
    public void The_riders_stay_on_the_vehicle_until_it_sets_them_down(string kind)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        new GameObject("Player") { tag = "Player" };
        var vehicle = Object.Instantiate(kind == "tank" ? VehicleTemplates.Tank() : VehicleTemplates.Boat(), new Vector3(0f, 0f, 80f), Quaternion.identity);
        var move = vehicle.GetComponent<BoatMovement>()!;
        move.SendMessage("SetDestination", new Vector3(0f, 0f, 60f));
        for (int i = 0; i < 30; i++) w.Step(1f / 60f);
        var riders = vehicle.GetComponentsInChildren<posted_soldier_movement>().Select(m => m.gameObject).ToList();
        // on board while it drives (a soldier left behind at the spawn point could hold the next wave for ever)
        Assert.Equal(2, riders.Count);
        Assert.True(move.move);
        Assert.All(riders, r => Assert.False(r.GetComponent<enemy_attacking_tower>()!.enabled));
        for (int i = 0; i < 60 * 12 && move.move; i++) w.Step(1f / 60f);
        Assert.False(move.move);
        foreach (var r in riders)
        {
            Assert.Null(r.transform.parent);
            Assert.True(Vector3.Distance(r.transform.position, new Vector3(0f, 0f, 60f)) < 6f, $"{r.name} was set down at {r.transform.position}");
            Assert.True(r.GetComponent<enemy_attacking_tower>()!.enabled);
        }
    }
}
