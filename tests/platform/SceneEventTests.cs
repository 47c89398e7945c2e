/*
 * Loads small YAML scenes in which a Holder's onPoke event has configured calls on other entities,
 * invokes it, and checks the effect on the targets and the order relative to listeners added in
 * code.
 */
using Catchfire.Platform;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

[Collection(WorldCollection.Name)]
public class SceneEventTests
{
    [Fact]
    public void Configured_calls_run_with_their_arguments_then_run_time_listeners_in_order()
    {
        var world = TestContent.World("""
            scene:
              - name: A
                components:
                  - Holder:
                      onPoke:
                        - { target: "@B", call: Holder.Add, arg: 5 }
                        - { target: "@B", call: Holder.SetNumber, arg: 2.5 }
                        - { target: "@C", call: SetActive, arg: false }
              - { name: B, components: [ Holder ] }
              - { name: C }
            """);
        var a = world.FindByName("A")!.GetComponent<Holder>()!;
        var b = world.FindByName("B")!.GetComponent<Holder>()!;
        var order = new List<string>();
        // Removes itself while the event is being invoked; the listener after it must still run in
        // that same round.
        void Once() { order.Add("once"); a.onPoke.RemoveListener(Once); }
        a.onPoke.AddListener(Once);
        a.onPoke.AddListener(() => order.Add($"after, count {b.count}"));

        a.onPoke.Invoke();
        a.onPoke.Invoke();

        Assert.Equal(10, b.count);
        Assert.Equal(2.5f, b.number);
        Assert.False(world.FindByName("C")!.ActiveSelf);
        // The count is already 5 when the first round's listener reads it, so configured calls
        // come first. The second round adds 5 more and no longer has "once".
        Assert.Equal(new[] { "once", "after, count 5", "after, count 10" }, order);
    }

    [Fact]
    public void Calls_to_destroyed_targets_are_skipped()
    {
        var world = TestContent.World("""
            scene:
              - { name: A, components: [ { Holder: { onPoke: [ { target: "@B", call: Holder.Poke } ] } } ] }
              - { name: B, components: [ Holder ] }
            """);
        var b = world.FindByName("B")!;
        world.Destroy(b);
        // The step lets the destruction take effect before the event is invoked.
        world.Step(1 / 60f);
        world.FindByName("A")!.GetComponent<Holder>()!.onPoke.Invoke();
        // The component can still be read through the kept reference, and its count shows that the
        // call did not arrive.
        Assert.Equal(0, b.GetComponent<Holder>()!.count);
    }
}
