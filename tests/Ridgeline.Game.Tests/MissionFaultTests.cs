/*
 * Covers two mission behaviours that depend on several components at once: the zoom slider driving
 * the weapon's scope, and the item store stopping and restarting the game clock. Each test builds
 * its objects in a GameWorld, changes one input and reads the shared static state, Gun.Zooming or
 * Time.timeScale.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class MissionFaultTests
{
    [Fact]
    public void Dragging_the_zoom_arc_raises_the_scope_once_and_bringing_it_back_lowers_it_once()
    {
        using var g = new GameWorld();
        var rig = LookRig.Create(g, new LookRig.Options { hud = true, weapons = true });
        var value = g.Build(() => new GameObject("zoom_value").AddComponent<Slider>());
        // The touch area and the controller get the same slider, so the value set by the drag is
        // the one the scope follows.
        rig.Slider!.zoom_value = value;
        rig.Controller.zoom_slider = value;

        rig.Drag(1, new Vector2(1130f, 400f), new Vector2(0f, -120f));     // 30 % of the first touch's height
        g.Frames(2);
        Assert.Equal(0.3f, value.value, 3);
        Assert.True(Gun.Zooming);
        Assert.True(rig.Controller.called);
        g.Frames(5);
        Assert.True(Gun.Zooming);                                          // no toggling back and forth

        // One unit below the start is 1 / 400 = 0.0025 of the height, near enough to nothing to
        // lower the scope.
        rig.Move(1, new Vector2(1130f, 399f));                             // back to nothing
        g.Frames(3);
        Assert.False(Gun.Zooming);
        g.Frames(5);
        Assert.False(Gun.Zooming);
        rig.Up(1);
    }

    [Theory]
    [InlineData(0, false, 1f)]     // playing: the clock runs again
    [InlineData(1, false, 0f)]     // paused behind the store: it stays stopped
    [InlineData(0, true, 0f)]      // opened from the failure screen: it stays stopped
    public void Closing_the_item_store_in_a_mission_starts_the_clock_only_if_play_goes_on(int mode, bool ended, float clock)
    {
        using var g = new GameWorld();
        var gui = g.Build(() =>
        {
            new GameObject("player") { tag = "Player" };
            return new GameObject("gui") { tag = "ingamegui" }.AddComponent<InGameGUI>();
        });
        var store = g.Build(() => new GameObject("store").AddComponent<store_selection>());
        g.Frames(1);
        Assert.Equal(0f, Time.timeScale);
        // The state is set only after the store has opened and stopped the clock, because closing
        // is what reads it.
        gui.Mode = mode;
        gui.is_game_ended = ended;
        store.gameObject.SetActive(false);
        Assert.Equal(clock, Time.timeScale);
        // The clock is static and two of the rows leave it stopped, so it is set running again
        // here.
        Time.timeScale = 1f;
    }
}
