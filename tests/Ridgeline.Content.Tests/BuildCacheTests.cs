using System.IO;
using Ridgeline.Content.Environments;
using Ridgeline.Content.Levels;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

/// <summary>
/// What a place makes from its layout alone (the ground's meshes, the navigation grid) is made once per
/// content: the same file gets the same, a changed file gets its own, and a new run finds the grid kept
/// in the data folder.
/// </summary>
[Collection("mission scene")]
public class BuildCacheTests
{
    // other tests in this process may have built the same place already; each test starts cold
    public BuildCacheTests() => BuildCache.Clear();

    private static string VillageText() => File.ReadAllText(LevelDataFile.Find(Places.DesertVillage + ".json")!);

    private static (Mesh ground, NavMeshData grid) Build(string dataDir, string text)
    {
        using var w = new World(new WorldOptions { LogToConsole = false, DataDir = dataDir });
        var layout = LayoutReader.Parse(text, Places.DesertVillage);
        SceneRegistry.Register("cache_scene", () => EnvironmentBuilder.Build(layout));
        w.SwitchScene("cache_scene");
        var env = GameObject.FindWithTag("env")!;
        var ground = env.transform.Find("Valley ground")!.GetComponent<MeshFilter>()!.sharedMesh!;
        return (ground, env.GetComponent<env_navigation>()!.baked!);
    }

    [Fact]
    public void The_same_layout_reuses_its_ground_and_grid_and_a_changed_one_gets_new_ones()
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-cache-").FullName;
        try
        {
            // content of this test's own, so no other test's build in this run has it in memory
            var text = VillageText() + "\n// cache test " + System.Guid.NewGuid();
            // any change to the file counts, even one the ground would not show (here the place's name)
            var changed = System.Text.RegularExpressions.Regex.Replace(text, "\"name\"\\s*:\\s*\"([^\"]*)\"", "\"name\": \"$1 (changed)\"", default, System.TimeSpan.FromSeconds(1));
            Assert.NotEqual(text, changed);
            Assert.NotEqual(EnvironmentLayout.KeyOf(Places.DesertVillage, text), EnvironmentLayout.KeyOf(Places.DesertVillage, changed));
            Assert.Equal(EnvironmentLayout.KeyOf(Places.DesertVillage, text), EnvironmentLayout.KeyOf(Places.DesertVillage, text));

            var first = Build(dir, text);
            Assert.True(first.grid.bakeMilliseconds > 0, "new content must be baked");
            var again = Build(dir, text);
            Assert.Same(first.ground, again.ground);
            Assert.Equal(0, again.grid.bakeMilliseconds);   // not baked again
            Assert.Equal(first.grid.walkableCellCount, again.grid.walkableCellCount);
            Assert.NotEmpty(Directory.GetFiles(Path.Combine(dir, "cache"), "*.nav"));

            var other = Build(dir, changed);
            Assert.NotSame(first.ground, other.ground);
            Assert.True(other.grid.bakeMilliseconds > 0, "a changed layout must be baked anew");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_grid_kept_in_the_data_folder_serves_the_next_run_and_a_damaged_one_is_baked_again()
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-cache-").FullName;
        try
        {
            // a layout of its own, so no other test's run has this content in memory
            var text = VillageText() + "\n// kept-grid test " + System.Guid.NewGuid();
            var baked = Build(dir, text).grid;
            var kept = Directory.GetFiles(Path.Combine(dir, "cache"), "*.nav");
            var file = Assert.Single(kept);

            // the next run: nothing in memory, the file on disk
            var bytes = File.ReadAllBytes(file);
            var read = NavMeshData.FromBytes(bytes, baked.settings)!;
            Assert.Equal((baked.width, baked.depth, baked.walkableCellCount, baked.regionCount), (read.width, read.depth, read.walkableCellCount, read.regionCount));
            for (int z = 0; z < baked.depth; z += 7)
                for (int x = 0; x < baked.width; x += 7)
                    Assert.Equal(baked.IsCellWalkable(x, z), read.IsCellWalkable(x, z));

            // cut short or from another version: not a grid
            Assert.Null(NavMeshData.FromBytes(bytes[..(bytes.Length / 2)], baked.settings));
            var other = (byte[])bytes.Clone();
            other[4] = 99;
            Assert.Null(NavMeshData.FromBytes(other, baked.settings));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Ground_made_ahead_on_another_thread_is_the_ground_the_place_uses()
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-cache-").FullName;
        try
        {
            var text = VillageText() + "\n// warm-up test " + System.Guid.NewGuid();
            var layout = LayoutReader.Parse(text, Places.DesertVillage);
            // the menu's worker and the mission asking at the same moment: one build, both get it
            var gate = new System.Threading.ManualResetEventSlim();
            (Mesh near, Mesh far) ahead = default;
            var worker = new System.Threading.Thread(() => { gate.Wait(); ahead = EnvironmentBuilder.GroundMeshes(layout); });
            worker.Start();
            gate.Set();
            var here = EnvironmentBuilder.GroundMeshes(layout);
            worker.Join();
            Assert.Same(here.near, ahead.near);
            Assert.Same(here.far, ahead.far);
            Assert.Same(here.near, Build(dir, text).ground);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Asking_while_another_thread_builds_waits_for_its_build_and_a_failed_build_leaves_nothing_behind()
    {
        int calls = 0;
        object? theirs = null;
        var started = new System.Threading.ManualResetEventSlim();
        var worker = new System.Threading.Thread(() => theirs = BuildCache.GetOrBuild("slow", () =>
        {
            System.Threading.Interlocked.Increment(ref calls);
            started.Set();
            System.Threading.Thread.Sleep(150);
            return new object();
        }));
        worker.Start();
        started.Wait();
        var mine = BuildCache.GetOrBuild("slow", () => { System.Threading.Interlocked.Increment(ref calls); return new object(); });
        worker.Join();
        Assert.Same(theirs, mine);
        Assert.Equal(1, calls);

        calls = 0;
        Assert.Throws<System.InvalidOperationException>(() => BuildCache.GetOrBuild<object>("failing", () => { calls++; throw new System.InvalidOperationException("no"); }));
        Assert.False(BuildCache.Has("failing"));
        var made = BuildCache.GetOrBuild("failing", () => { calls++; return new object(); });
        Assert.Same(made, BuildCache.GetOrBuild("failing", () => { calls++; return new object(); }));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_long_session_keeps_only_what_was_asked_for_last()
    {
        var first = BuildCache.GetOrBuild("place 0", () => new object());
        for (int i = 1; i < BuildCache.MaxItems; i++) BuildCache.GetOrBuild("place " + i, () => new object());
        // the first one asked for again: now the most recent, so the second goes when one more comes
        Assert.Same(first, BuildCache.GetOrBuild("place 0", () => new object()));
        BuildCache.GetOrBuild("one more", () => new object());
        Assert.True(BuildCache.Has("place 0"));
        Assert.False(BuildCache.Has("place 1"));
        Assert.True(BuildCache.Has("one more"));
    }
}
