/*
 * Checks copying a component's state onto another component of its type, and onto another object
 * through AddCopyOf. Two private components supply the plain, refusing and mismatched cases, and a
 * road path shows that a copy takes its position from the object it sits on.
 */
using System.Numerics;
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;

namespace Corvalune.Tests.Analytics;

public class SceneObjectExtensionTests
{
    private sealed class Sample : Component
    {
        public int number;
        private string secret = "";

        public string Secret
        {
            get => secret;
            set => secret = value;
        }

        /// <summary>
        /// The setter throws, so a copy that let the exception through would fail the test before
        /// its assertions.
        /// </summary>
        public string Refuses
        {
            get => "x";
            set => throw new InvalidOperationException("no");
        }
    }

    private sealed class Other : Component
    {
    }

    [Fact]
    public void Copies_declared_fields_and_properties_and_skips_a_refusing_property()
    {
        var world = new World();
        var source = new SceneObject("A", world).AddComponent<Sample>();
        source.number = 5;
        source.Secret = "s";
        var target = new SceneObject("B", world).AddComponent<Sample>();

        var copy = target.GetCopyOf(source);

        Assert.Same(target, copy);
        Assert.Equal(5, target.number);
        Assert.Equal("s", target.Secret);
    }

    [Fact]
    public void Mismatched_types_give_null()
    {
        var world = new World();
        var source = new SceneObject("A", world).AddComponent<Sample>();
        Component target = new SceneObject("B", world).AddComponent<Other>();
        Assert.Null(target.GetCopyOf(source));
    }

    [Fact]
    public void A_copied_path_follows_its_own_object()
    {
        var world = new World();
        var road = new SceneObject("Road3", world);
        road.transform.position = new Vector3(0, 0, 100);
        var creator = road.AddComponent<PathCreator>();
        creator.bezierPath = new BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, 50), new Vector3(0, 0, 100) });
        // The source's path is read before copying, so the copy is made from a creator whose path
        // is already in use.
        _ = creator.path;
        var child = new SceneObject("RoadPath", world);
        child.transform.SetParent(road.transform, false);
        child.transform.localPosition = new Vector3(5, 0, 0);

        var copy = child.AddCopyOf(creator)!;

        Assert.NotSame(creator.path, copy.path);
        Assert.Equal(100f, copy.path!.length, 2);
        // The child stands at (5, 0, 0) under a road at z 100, so its path starts at (5, 0, 100)
        // and 50 units along it is (5, 0, 150). The source has no sideways offset and gives (0, 0,
        // 150).
        Assert.Equal(new Vector3(5, 0, 150), copy.path.GetPointAtDistance(50, EndOfPathInstruction.Stop));
        Assert.Equal(new Vector3(0, 0, 150), creator.path!.GetPointAtDistance(50, EndOfPathInstruction.Stop));
    }
}
