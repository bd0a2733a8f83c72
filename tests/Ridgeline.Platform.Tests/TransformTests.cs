/*
 * Checks the transform hierarchy: how world values come from parent and local ones, what
 * reparenting keeps, and how aiming, turning, lookup and sibling order behave. Each test opens a
 * TestWorld, builds a few named objects, changes them through Transform and reads the result at
 * once, without stepping the world. Expected values are worked out by hand, and Near compares them
 * within a tolerance because rotations leave rounding errors.
 */
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

public class TransformTests
{
    /// <summary>
    /// Measures the length of the difference, so one tolerance covers the three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True((expected - actual).magnitude < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_values_compose_through_rotated_and_scaled_parents()
    {
        using var t = new TestWorld();
        var p = new GameObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.rotation = Quaternion.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(0, 0, 1);   // one unit ahead of the parent, in its space
        Near(new Vector3(12, 0, 0), c.position);   // +Z turned to +X and scaled by 2
        Near(new Vector3(1, 0, 0), c.forward);
        Near(new Vector3(2, 2, 2), c.lossyScale);
        // The way back undoes move, turn and scale: 12 less 10 leaves 2 along X, which becomes 1
        // along the parent's Z.
        Near(new Vector3(0, 0, 1), p.InverseTransformPoint(c.position));
        p.position = new Vector3(0, 5, 0);         // moving the parent moves the child
        Near(new Vector3(2, 5, 0), c.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_placement_only_when_asked(bool keepWorld)
    {
        using var t = new TestWorld();
        var p = new GameObject("p").transform;
        p.position = new Vector3(5, 1, -3);
        p.rotation = Quaternion.Euler(10, 40, 0);
        var c = new GameObject("c").transform;
        c.position = new Vector3(1, 2, 3);
        c.rotation = Quaternion.Euler(0, 0, 30);
        // Taken before the reparenting, since afterwards the same properties are read for
        // comparison.
        var wp = c.position; var wr = c.rotation;
        c.SetParent(p, keepWorld);
        if (keepWorld)
        {
            Near(wp, c.position);
            Assert.True(Quaternion.Angle(wr, c.rotation) < 0.01f);
        }
        else
        {
            // Without keepWorld the old numbers stay as local values and are read in the parent's
            // space, so the world position shifts.
            Near(wp, c.localPosition);
            Assert.True((wp - c.position).magnitude > 1f);
        }
        // Detached from its parent, the object becomes its own root.
        c.SetParent(null, true);
        Assert.Same(c, c.root);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_upright()
    {
        using var t = new TestWorld();
        var a = new GameObject("a").transform;
        a.position = new Vector3(0, 10, 0);
        a.LookAt(new Vector3(10, 0, 10));
        Near(new Vector3(10, -10, 10).normalized, a.forward);
        Assert.True(a.up.y > 0f);
        Assert.True(Mathf.Abs(a.right.y) < 1e-4f);  // no roll
    }

    [Fact]
    public void Parenting_under_own_child_is_refused()
    {
        using var t = new TestWorld();
        var p = new GameObject("p").transform;
        var c = new GameObject("c").transform;
        c.SetParent(p);
        // This would close a loop in which each is the other's ancestor. The call leaves p without
        // a parent and writes to the log instead of throwing.
        p.SetParent(c);
        Assert.Null(p.parent);
        Assert.True(t.W.Log.Contains("own child"));
    }

    [Fact]
    public void Find_by_path_and_sibling_order()
    {
        using var t = new TestWorld();
        var root = new GameObject("rig").transform;
        var hips = new GameObject("Hips").transform; hips.SetParent(root);
        var spine = new GameObject("Spine").transform; spine.SetParent(hips);
        var other = new GameObject("Other").transform; other.SetParent(root);
        Assert.Same(spine, root.Find("Hips/Spine"));
        Assert.Null(root.Find("Hips/Nope"));
        // Find needs the path from the root, while FindDeep reaches a grandchild by name alone.
        Assert.Same(spine, root.FindDeep("Spine"));
        other.SetAsFirstSibling();
        Assert.Same(other, root.GetChild(0));
    }

    [Fact]
    public void Rotate_in_self_and_world_space()
    {
        using var t = new TestWorld();
        var a = new GameObject("a").transform;
        a.rotation = Quaternion.Euler(0, 90, 0);
        a.Rotate(new Vector3(90, 0, 0), Space.Self);   // pitch about its own right axis (world -Z)
        Near(new Vector3(0, -1, 0), a.forward);
        var b = new GameObject("b").transform;
        b.rotation = Quaternion.Euler(0, 90, 0);
        b.Rotate(new Vector3(90, 0, 0), Space.World);  // about world X: forward (+X) stays
        Near(new Vector3(1, 0, 0), b.forward);
    }
}
