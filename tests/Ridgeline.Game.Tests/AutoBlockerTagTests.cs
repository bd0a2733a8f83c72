using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class AutoBlockerTagTests
{
    public enum Shape { None, Box, Mesh, Sphere }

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
        Assert.Equal(1, g.W.Log.Count("Level Not Found"));
        Assert.Equal("Untagged", wall.tag);
    }
}
