using System.Linq;
using Ridgeline.Content.Mission;
using Ridgeline.Content.Vehicles;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

/// <summary>The levels held from a moving vantage point, in the real mission scene.</summary>
[Collection("mission scene")]
public class VantageRouteSceneTests
{
    private const float Dt = 1f / 60f;

    private static World Open(int level)
    {
        var w = new World(new WorldOptions { LogToConsole = false, Seed = 4 });
        GameContent.RegisterAll();
        GameManager.level_no = level;
        game_data.is_game_end = false;
        Time.timeScale = 1f;
        w.SwitchScene(MissionScene.Name);
        w.Step(Dt);
        GameObject.Find("game_starter")!.GetComponent<game_starter>()!.start_the_game();
        return w;
    }

    [Fact]
    public void The_helicopter_level_flies_out_to_its_route_warns_a_lap_ahead_and_is_lost_at_the_failing_waypoint()
    {
        // the campaign's first level held from the helicopter
        using var w = Open(Ridgeline.Content.Levels.LevelTables.Load().vantage.IndexOf("helicopter"));
        var player = GameObject.FindWithTag("Player")!;
        var setup = GameObject.Find("vantage_setup")!.GetComponent<vantage_setup>()!;
        Assert.Equal("helicopter", setup.kind);
        var approach = player.GetComponent<heli_movement>()!;
        var route = player.GetComponent<bird_movement_1>()!;
        Assert.True(approach.enabled);
        Assert.False(route.enabled);
        Assert.NotNull(GameObject.FindWithTag("player_heli"));
        var warning = GameObject.FindObjectOfType<route_warning>()!;
        var gui = GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        // the soldiers hold their fire so the route is flown to its end
        game_data.is_game_end = true;
        try { FlyToTheEnd(w, route, approach, warning, gui); }
        finally { game_data.is_game_end = false; }
    }

    private static void FlyToTheEnd(World w, bird_movement_1 route, heli_movement approach, route_warning warning, InGameGUI gui)
    {

        int last = -1, lastPassAt = -1, turnBackAt = -1;
        for (int i = 0; i < 60 * 400 && !gui.is_game_ended; i++)
        {
            w.Step(Dt);
            if (route.enabled && route.CurrentWaypoint != last)
            {
                // in order, one after another; past the failing one the route loops while the end is shown
                Assert.True(route.CurrentWaypoint == last + 1 || last == -1 || (turnBackAt > 0 && route.CurrentWaypoint == 1), $"waypoint {route.CurrentWaypoint} after {last}");
                last = route.CurrentWaypoint;
            }
            if (lastPassAt < 0 && warning.shown == route_warning.LastPassKey) lastPassAt = route.CurrentWaypoint;
            if (turnBackAt < 0 && warning.shown == route_warning.TurnBackKey) turnBackAt = route.CurrentWaypoint;
        }
        Assert.True(gui.is_game_ended, $"the route did not end the mission; at waypoint {last}");
        Assert.False(gui.game_status);
        int failing = route.Route.Count - 1;
        Assert.Equal(failing, turnBackAt);
        Assert.Equal(failing - warning.warn_ahead, lastPassAt);
        Assert.False(approach.enabled);
        Assert.True(approach.reached);
    }

    [Fact]
    public void A_boat_level_sails_its_river_route_with_the_boat_under_the_player()
    {
        var table = Levels.LevelTables.Load();
        int level = Enumerable.Range(1, table.Levels).FirstOrDefault(l => table.vantage[l] == "boat");
        Assert.True(level > 0, "no level is held from a boat");
        using var w = Open(level);
        var player = GameObject.FindWithTag("Player")!;
        Assert.Equal("boat", GameObject.Find("vantage_setup")!.GetComponent<vantage_setup>()!.kind);
        var boat = player.GetComponent<bird_movement_Boat>()!;
        Assert.True(boat.enabled);
        Assert.False(player.GetComponent<heli_movement>()!.enabled);
        var ride = GameObject.FindWithTag("player_boat");
        Assert.NotNull(ride);
        var start = player.transform.position;
        for (int i = 0; i < 60 * 6; i++) w.Step(Dt);
        Assert.True(boat.CurrentWaypoint >= 1);
        Assert.True(Vector3.Distance(start, player.transform.position) > 5f);
        // it floats: the player stays at the water's height while it sails
        Assert.InRange(player.transform.position.y - start.y, -1f, 1f);
        // the boat under the player, who rides on its wheelhouse roof
        var gap = player.transform.position - ride!.transform.position;
        Assert.True(new Vector2(gap.x, gap.z).magnitude < 4f);
        Assert.InRange(gap.y, 1f, 1.5f + vantage_setup.BoatDeckHeight);
        // and from up there the field is in sight over the quay and the banks: a fair share of the
        // soldiers' start points can be shot at (from the waterline the quay hid every one of them)
        var eye = Camera.main!.transform.position;
        var starts = GameObject.FindWithTag("env")!.GetComponent<array_start_pos>()!.array_enemy_pos;
        int seen = starts.Count(p =>
        {
            var chest = p + new Vector3(0f, 1.2f, 0f);
            var to = chest - eye;
            return !Physics.Raycast(eye, to.normalized, out _, to.magnitude - 1f, Gun.RayMask);
        });
        Assert.True(seen * 4 >= starts.Count, $"from the boat only {seen} of {starts.Count} start points are in sight");
    }
}
