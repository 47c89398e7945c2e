/*
 * Pins down what World.Copy does with an entity tree: references between members of the tree are
 * redirected to the copies, while references to a template or to an outside entity stay as they
 * are. The tests load small YAML libraries, copy from them into a new world and inspect the Holder
 * components of the result. They cover copying at a given position, copying a live entity and
 * copying under a parent.
 */
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

[Collection(WorldCollection.Name)]
public class CopyTests
{
    private const string Content = """
        templates:
          gadget:
            components:
              - Holder:
                  target: "@Part"
                  other: "@Part"
                  template: $other
                  many: [ "@Part", "@gadget" ]
                  onPoke: [ { target: "@Part", call: Holder.Poke } ]
                  offset: [1, 2, 3]
                  record: { name: inner, value: 2.5 }
            children:
              - name: Part
                components: [ Holder ]
          other:
            components: [ Holder ]
        scene:
          - name: Outside
            components: [ Holder ]
        """;

    [Fact]
    public void A_copy_points_inside_itself_and_keeps_outside_references()
    {
        var lib = TestContent.Load(("c.yaml", Content));
        var world = new World(1, lib);
        var outside = world.LoadScene(lib.Scene("c.yaml"))[0];
        var template = lib.Template("gadget");
        var copy = world.Copy(template, new Vector3(10, 20, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        var part = copy.FindChild("Part")!;

        Assert.Same(part, h.target);
        Assert.Same(part.GetComponent<Holder>(), h.other);
        // The second entry names the template's own root, so a reference back to the entity being
        // copied has to be redirected too.
        Assert.Equal(new[] { part, copy }, h.many);
        Assert.Same(lib.Template("other"), h.template); // a template stays the template
        Assert.NotSame(template.GetComponent<Holder>()!.record, h.record);
        Assert.Equal("inner", h.record!.name);
        Assert.Equal(new Vector3(10, 20, 0), copy.Position);

        // The event's target is the copy's part, not the template's.
        h.onPoke.Invoke();
        // A handler still bound to the template would leave this count at 0 and raise the one
        // below to 1.
        Assert.Equal(1, part.GetComponent<Holder>()!.count);
        Assert.Equal(0, template.FindChild("Part")!.GetComponent<Holder>()!.count);

        // A reference out of the copied tree is kept as it is.
        var live = world.Copy(template);
        live.GetComponent<Holder>()!.target = outside;
        var second = world.Copy(live);
        Assert.Same(outside, second.GetComponent<Holder>()!.target);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_local_transform()
    {
        var lib = TestContent.Load(("c.yaml", """
            templates:
              bit: { position: [4, 0], components: [ Holder ] }
            """));
        var world = new World(1, lib);
        var parent = world.CreateEntity("Gauge");
        parent.Position = new Vector3(100, 50, 0);
        parent.LocalRotation = Rotations.AboutZ(90);

        var bit = world.Copy(lib.Template("bit"), parent);

        Assert.Same(parent, bit.Parent);
        Assert.Equal(new Vector3(4, 0, 0), bit.LocalPosition);
        // The parent's quarter turn takes the local (4, 0) to (0, 4), and adding (100, 50) gives
        // (100, 54). The rotation is inexact in floats, hence the tolerance.
        AssertNear(new Vector3(100, 54, 0), bit.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
