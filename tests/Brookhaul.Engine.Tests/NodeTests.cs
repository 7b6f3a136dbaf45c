/*
 * Checks the node tree: transforms through parents, switching subtrees on and off, lookup by path,
 * bounds, destruction, and building nodes from registered templates. Pure transform and lookup
 * tests use bare nodes, while those about updates, sequences or logged messages need a test host
 * with a scene. In these a probe component records its lifecycle calls in order, and the tests
 * compare that record before and after a change. Switching off and destroying act at once, but
 * updates come only with a step.
 */
using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;

namespace Brookhaul.Engine.Tests;

public class NodeTests
{
    /// <summary>
    /// Compares by distance, with a tolerance of 0.001, because rotations leave small float errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, -1f)]    // models face -z at yaw 0: board down
    [InlineData(90f, -1f, 0f, 0f)]   // left
    [InlineData(180f, 0f, 0f, 1f)]   // up
    [InlineData(270f, 1f, 0f, 0f)]   // right
    public void YawTurnsAModelsFrontToTheBoardDirections(float yaw, float x, float y, float z)
    {
        // The node sits at the origin with scale 1, so the transformed point shows the rotation
        // alone.
        var n = new Node { LocalYaw = yaw };
        Near(new Vector3(x, y, z), n.TransformPoint(-Vector3.UnitZ));
        Assert.Equal(yaw, n.LocalYaw, 3);
    }

    [Fact]
    public void ChildWorldTransformComposesScaleYawAndOffset()
    {
        var parent = new Node("Tile") { LocalPosition = new Vector3(32, 0, 64), LocalScale = new Vector3(2), LocalYaw = 90 };
        var child = parent.AddChild("ModelOffset");
        child.LocalPosition = new Vector3(0, 1, 5);
        // Scale comes first, then yaw, then offset: (0, 1, 5) doubles to (0, 2, 10), the quarter
        // turn makes it (10, 2, 0), and the parent's position gives (42, 2, 64).
        Near(new Vector3(32 + 10, 2, 64), child.WorldPosition);
        Assert.Equal(90f, child.WorldYaw, 3);

        // Setting a world position has to run back through the parent's offset, yaw and scale to
        // find the local one.
        child.WorldPosition = new Vector3(0, 0, 0);
        Near(Vector3.Zero, child.WorldPosition);
    }

    [Fact]
    public void ReparentingCanKeepTheWorldPlace()
    {
        var a = new Node("a") { LocalPosition = new Vector3(10, 0, 0), LocalYaw = 90 };
        var b = new Node("b") { LocalPosition = new Vector3(-5, 3, 7) };
        var c = a.AddChild("c");
        c.LocalPosition = new Vector3(0, 0, 4);
        var before = c.WorldPosition;
        // The node stands at (14, 0, 0) in the world, so under b its local position must become
        // (19, -3, -7), and it has to take over the 90 degrees it had from a.
        c.SetParent(b, keepWorld: true);
        Near(before, c.WorldPosition);
        Assert.Equal(90f, c.WorldYaw, 2);
        Assert.Same(b, c.Parent);
        Assert.Empty(a.Children);
    }

    [Fact]
    public void NodeCannotBecomeItsOwnDescendant()
    {
        var a = new Node("a");
        var b = a.AddChild("b");
        // The move would close a loop in the tree, and any walk up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void InactiveParentHidesTheSubtreeAndStopsItsUpdates()
    {
        using var t = new TestHost();
        var scene = t.Scene();
        var parent = scene.Root.AddChild("Panel");
        var probe = parent.AddChild("Button").AddComponent<Probe>();
        t.Step();
        parent.SetActive(false);
        Assert.False(probe.Node.ActiveInHierarchy);
        // Takes the count before the inactive steps; it must stay the same over three frames and
        // rise by just one after the parent is switched on again.
        int updates = probe.Calls.Count(c => c == "update");
        t.Step(frames: 3);
        Assert.Equal(updates, probe.Calls.Count(c => c == "update"));
        parent.SetActive(true);
        t.Step();
        Assert.Equal(updates + 1, probe.Calls.Count(c => c == "update"));
        // Coming back from inactive repeats enable but not start.
        Assert.Single(probe.Calls, c => c == "start");
        Assert.Equal(new[] { "enable", "disable", "enable" }, probe.Calls.Where(c => c is "enable" or "disable"));

        // This probe sits on the switched node itself, not below it, and must hear of the change
        // at once, without a step.
        var own = parent.AddComponent<Probe>();
        parent.SetActive(false);
        Assert.Equal("disable", own.Calls[^1]);
    }

    [Fact]
    public void SwitchingANodeOffEndsItsSequencesButSwitchingAComponentOffDoesNot()
    {
        using var t = new TestHost();
        var scene = t.Scene();
        var bubble = scene.Root.AddChild("Bubble");
        var probe = bubble.AddComponent<Probe>();
        // The sequence never ends by itself, so IsDone can turn true only because something
        // stopped it.
        IEnumerator Forever() { while (true) yield return null; }
        var s1 = probe.StartSequence(Forever())!;
        probe.Enabled = false;
        t.Step();
        Assert.False(s1.IsDone);
        bubble.SetActive(false);
        Assert.True(s1.IsDone);
        // On an inactive node StartSequence refuses with null and a warning, so callers must be
        // ready for null.
        Assert.Null(probe.StartSequence(Forever()));
        Assert.Contains(t.Warnings, w => w.Contains("switched off"));
    }

    [Fact]
    public void FindFollowsAChildPath()
    {
        var root = new Node("Destination");
        root.AddChild("ReplacableTile").AddChild("ModelOffset").AddChild("ResourceDestination");
        // The path starts at the root's children and leaves out the root's own name; a missing
        // step gives null, not an exception.
        Assert.Equal("ResourceDestination", root.Find("ReplacableTile/ModelOffset/ResourceDestination")?.Name);
        Assert.Null(root.Find("ReplacableTile/Missing"));
    }

    [Fact]
    public void BoundsCoverActiveMeshesInWorldSpace()
    {
        var mesh = new MeshData();
        // These points span (-1, 0, -1) to (1, 2, 1). With tiles at x = 0, 32 and 64 the bounds
        // must end at 64 + 1 = 65.
        mesh.Positions.AddRange(new[] { new Vector3(-1, 0, -1), new Vector3(1, 2, 1), new Vector3(1, 0, -1) });
        var board = new Node("Board");
        for (int x = 0; x < 3; x++)
        {
            var tile = board.AddChild($"t{x}");
            tile.LocalPosition = new Vector3(32 * x, 0, 0);
            tile.AddComponent<MeshRenderer>().Mesh = mesh;
        }
        var hidden = board.AddChild("hidden");
        // Far enough out that counting this inactive node would plainly stretch the box.
        hidden.LocalPosition = new Vector3(500, 0, 0);
        hidden.AddComponent<MeshRenderer>().Mesh = mesh;
        hidden.SetActive(false);

        var b = board.GetWorldBounds();
        Near(new Vector3(-1, 0, -1), b.Min);
        Near(new Vector3(65, 2, 1), b.Max);
        Assert.True(new Node().GetWorldBounds().IsEmpty);
    }

    [Fact]
    public void DestroyEndsTheSubtreesComponentsAndTheirSequences()
    {
        using var t = new TestHost();
        var scene = t.Scene();
        var house = scene.Root.AddChild("House");
        var probe = house.AddChild("Door").AddComponent<Probe>();
        IEnumerator Forever() { while (true) yield return null; }
        var s = probe.StartSequence(Forever())!;
        // Destroying the parent must reach the probe one level down, stop its sequence and detach
        // the house from the root, all without a step.
        house.Destroy();
        Assert.True(s.IsDone);
        Assert.Contains("destroy", probe.Calls);
        Assert.True(probe.IsDestroyed);
        Assert.Empty(scene.Root.Children);
        Assert.Null(house.GetComponentInChildren<Probe>());
    }

    [Fact]
    public void TemplatesBuildFreshCopiesAndAnUnknownPathGivesNull()
    {
        var lib = new PrefabLibrary();
        // Counts the runs of the factory: two instances must mean two runs, not one shared node.
        int built = 0;
        lib.Register("Prefab/truck", () => { built++; return new Node("truck"); });
        var parent = new Node("Objects");
        var a = lib.Instantiate("Prefab/truck", parent);
        var b = lib.Instantiate("Prefab/truck", parent);
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.Equal(2, built);
        Assert.Same(parent, a!.Parent);
        Assert.Null(lib.Instantiate("Prefab/switchTile", parent));
        Assert.Null(lib.Instantiate("", parent));
    }

    [Fact]
    public void FailingTemplateIsLoggedAndGivesNull()
    {
        using var t = new TestHost();
        // The factory's exception must not reach the caller; it turns into a null result and a
        // logged error that names the template's path.
        t.Host.Prefabs.Register("Prefab/wall", () => throw new InvalidOperationException("no mesh"));
        Assert.Null(t.Host.Prefabs.Instantiate("Prefab/wall"));
        Assert.Contains(t.Errors, e => e.Contains("Prefab/wall"));
    }
}
