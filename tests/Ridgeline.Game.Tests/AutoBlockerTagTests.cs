/*
 * Checks two scene components in small worlds built in code: one that gives untagged box and mesh
 * colliders below the object tagged env a blocker tag, and one that switches off decoration lists
 * by a stored frame rate. Each test builds its objects in a fresh GameWorld, adds the component,
 * then steps frames. The components do their work once frames run, so the tests can still add
 * pieces and fill lists after AddComponent.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class AutoBlockerTagTests
{
    public enum Shape { None, Box, Mesh, Sphere }

    /// <summary>
    /// Shape.None matches no case, so the object stays without a collider; the grouping nodes are
    /// made that way.
    /// </summary>
    private static GameObject Piece(string name, Transform parent, Shape shape, string tag)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetParent(parent, false);
        switch (shape)
        {
            case Shape.Box: go.AddComponent<BoxCollider>(); break;
            case Shape.Sphere: go.AddComponent<SphereCollider>(); break;
            case Shape.Mesh: go.AddComponent<MeshCollider>().sharedMesh = MeshBuilder.Box(1f, Color.white); break;
        }
        return go;
    }

    [Theory]
    [InlineData(Shape.Mesh, "Untagged", "blocker")]
    [InlineData(Shape.Box, "Untagged", "blocker")]
    [InlineData(Shape.Box, "sand", "sand")]
    [InlineData(Shape.Mesh, "wood", "wood")]
    [InlineData(Shape.Box, "metal", "metal")]
    [InlineData(Shape.Sphere, "Untagged", "Untagged")]
    [InlineData(Shape.None, "Untagged", "Untagged")]
    public void Untagged_scenery_colliders_below_the_env_become_blockers(Shape shape, string before, string after)
    {
        using var g = new GameWorld();
        var env = new GameObject("env") { tag = "env" };
        var group = Piece("group", env.transform, Shape.None, "Untagged");
        // The piece hangs three levels below env (group, inner, piece), so a pass over direct
        // children alone would miss it.
        var deep = Piece("piece", Piece("inner", group.transform, Shape.None, "Untagged").transform, shape, before);
        env.AddComponent<AutoBlockerTag>();
        Assert.Equal(before, deep.tag);      // nothing happens before the first frame
        g.Frames(1);
        Assert.Equal(after, deep.tag);
        Assert.Equal("Untagged", group.tag);
    }

    [Fact]
    public void The_env_root_keeps_its_tag_and_objects_outside_the_env_are_left_alone()
    {
        using var g = new GameWorld();
        var holder = new GameObject("mission");
        holder.AddComponent<AutoBlockerTag>();
        // The env is created after the component and apart from its holder, so it has to be found
        // by tag, and not before the first frame.
        var env = new GameObject("env") { tag = "env" };
        env.AddComponent<BoxCollider>();
        var inside = Piece("wall", env.transform, Shape.Box, "Untagged");
        var outside = Piece("loose wall", holder.transform, Shape.Box, "Untagged");
        g.Frames(1);
        Assert.Equal("env", env.tag);          // tagged, so not plain scenery: the level stays findable
        Assert.Equal("blocker", inside.tag);
        Assert.Equal("Untagged", outside.tag);
        Assert.False(g.W.Log.Contains("Level Not Found"));
    }

    [Fact]
    public void Without_an_env_it_logs_and_tags_nothing()
    {
        using var g = new GameWorld();
        var holder = new GameObject("mission");
        holder.AddComponent<AutoBlockerTag>();
        var wall = Piece("wall", holder.transform, Shape.Box, "Untagged");
        g.Frames(3);
        // Three frames ran, yet the message is there once: the report does not repeat each frame.
        Assert.Equal(1, g.W.Log.Count("Level Not Found"));
        Assert.Equal("Untagged", wall.tag);
    }
}

public class LevelOptimizerTests
{
    /// <summary>
    /// The off string holds the one-based numbers of the lists expected to go dark: at 52, "12"
    /// means the first two pieces are inactive and the last two stay active.
    /// </summary>
    [Theory]
    [InlineData(60f, "")]          // the first-run value
    [InlineData(56f, "1")]
    [InlineData(55f, "")]          // exactly 55: nothing
    [InlineData(52f, "12")]
    [InlineData(47f, "")]
    [InlineData(45f, "")]
    [InlineData(44f, "1234")]
    public void The_average_frame_rate_so_far_switches_off_the_decoration_lists_in_order(float fps, string off)
    {
        using var g = new GameWorld();
        // Stored before the component exists, so the value is there whenever it is read.
        PlayerPrefs.SetFloat(StoredKeys.level_end_total_fps, fps);
        var opt = new GameObject("level_optimizer").AddComponent<level_optimizer>();
        var pieces = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            pieces[i] = new GameObject($"decor {i + 1}");
            opt.Of(i + 1).Add(pieces[i]);
        }
        opt.list2.Add(null);      // an empty entry is skipped
        g.Frames(1);
        // Index 1 becomes the character '2', which is then looked up in the off string.
        for (int i = 0; i < 4; i++) Assert.Equal(!off.Contains((char)('1' + i)), pieces[i].activeSelf);
    }
}
