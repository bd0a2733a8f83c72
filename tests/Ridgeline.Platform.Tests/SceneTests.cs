/*
 * Tests scene switching and the saving of preferences in a TestWorld. Scenes are builder callbacks
 * registered by name, and the load tests start in test_a, request another scene, step frames and
 * look objects up by name to see what survived. The preference tests compare write counts, and one
 * reopens the file to see what was stored.
 */
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

public class SceneTests
{
    /// <summary>
    /// A static constructor runs once per process, while xUnit creates a new instance for each
    /// test, so each name is registered a single time.
    /// </summary>
    static SceneTests()
    {
        SceneRegistry.Register("test_a", () => new GameObject("from_a") { tag = "env" });
        SceneRegistry.Register("test_b", () =>
        {
            new GameObject("from_b");
            var c = new GameObject("b_child");
            c.transform.SetParent(new GameObject("b_root").transform);
        });
    }

    [Fact]
    public void Load_replaces_scene_objects_but_keeps_persistent_ones()
    {
        using var t = new TestWorld();
        // Takes effect at once, unlike LoadScene: from_a is found below before any frame has run.
        t.W.SwitchScene("test_a");
        var keeper = new GameObject("ads");
        var child = new GameObject("keeper_child");
        child.transform.SetParent(keeper.transform);
        Object.DontDestroyOnLoad(child);          // applies to its root
        Assert.NotNull(GameObject.Find("from_a"));
        SceneManager.LoadScene("test_b");
        Assert.NotNull(GameObject.Find("from_a")); // loads at the end of the frame
        t.Frames(1);
        Assert.Null(GameObject.Find("from_a"));
        Assert.Null(GameObject.FindWithTag("env"));
        Assert.NotNull(GameObject.Find("from_b"));
        Assert.NotNull(GameObject.Find("b_root/b_child"));
        // Both variables keep their references even if the objects are destroyed, so
        // Assert.NotNull would prove nothing. The check relies on == null being true for a
        // destroyed object.
        Assert.False(keeper == null);
        Assert.False(child == null);
        Assert.Equal("test_b", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var t = new TestWorld();
        t.W.SwitchScene("test_a");
        // The result is null for an unregistered name, as the unknown scene test shows; test_b is
        // registered.
        var op = SceneManager.LoadSceneAsync("test_b")!;
        op.allowSceneActivation = false;
        // Starts below zero so that a first progress of 0 passes. Using the last value as the
        // lower bound also checks that progress never falls.
        float last = -1f;
        for (int i = 0; i < 20; i++)
        {
            t.Frames(1);
            Assert.InRange(op.progress, last, 0.9f);
            last = op.progress;
        }
        Assert.Equal(0.9f, op.progress, 4);
        Assert.False(op.isDone);
        Assert.NotNull(GameObject.Find("from_a"));
        op.allowSceneActivation = true;
        t.Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("from_b"));
        Assert.Null(GameObject.Find("from_a"));
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_changes()
    {
        using var t = new TestWorld();
        t.W.SwitchScene("test_a");
        SceneManager.LoadScene("nowhere");
        Assert.Null(SceneManager.LoadSceneAsync("nowhere"));
        // A load takes effect at the end of a frame, so a wrongly accepted one would remove from_a
        // only now.
        t.Frames(1);
        Assert.True(t.W.Log.Contains("Scene 'nowhere' couldn't be loaded"));
        Assert.NotNull(GameObject.Find("from_a"));
    }

    [Fact]
    public void Scene_load_writes_the_preferences()
    {
        using var t = new TestWorld();
        t.W.SwitchScene("test_a");
        PlayerPrefs.SetInt("coins", 10);
        int before = t.W.Prefs.WriteCount;
        t.W.SwitchScene("test_b");
        Assert.True(t.W.Prefs.WriteCount > before);
        Assert.False(t.W.Prefs.IsDirty);
    }
}

public class WorldPrefsTests
{
    [Fact]
    public void Changes_in_one_frame_make_one_write_at_its_end_and_quit_writes_too()
    {
        using var t = new TestWorld();
        PlayerPrefs.SetInt("coins", 5);
        PlayerPrefs.SetInt("coins", 6);
        PlayerPrefs.SetFloat("sound_volume", 0.5f);
        // Read after the three changes, so a store that wrote on each set would already have
        // counted them and would add nothing in the next frame.
        int before = t.W.Prefs.WriteCount;
        t.Frames(1);
        Assert.Equal(before + 1, t.W.Prefs.WriteCount);
        t.Frames(3);
        Assert.Equal(before + 1, t.W.Prefs.WriteCount);   // nothing changed, nothing written

        PlayerPrefs.SetString("name", "x");
        // No frame runs after the name is set, so only shutting down can have written it.
        t.W.Shutdown();
        t.W.Prefs.Dispose();
        // A new store on the same path reads what reached the disk, not values held in memory. For
        // coins the later value, 6, must win.
        var reread = new PrefsStore(t.W.Prefs.FilePath, _ => { });
        Assert.Equal((6, 0.5f, "x"), (reread.GetInt("coins"), reread.GetFloat("sound_volume"), reread.GetString("name")));
    }
}
