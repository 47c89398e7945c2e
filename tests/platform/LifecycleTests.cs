/*
 * Drives small worlds step by step and checks what their behaviours recorded, to pin the order of
 * lifecycle hooks, the moment a destruction takes effect and what a new world resets. Each test
 * builds its own world, copies templates or loads a scene, advances it with Step and then reads
 * HookRecorder.log or Member.members. Both are static, so the tests that read the log clear it
 * where their measurement begins.
 */
using System.Runtime.CompilerServices;
using Catchfire.Platform;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>
/// Classes in one xUnit collection run one after another, which the static log and registry need: a
/// world built in parallel could change them in the middle of a test.
/// </summary>
[Collection(WorldCollection.Name)]
public class LifecycleTests
{
    /// <summary>
    /// The labels become the prefixes in the log, as in P:Awake. Sleeper differs from pair only in
    /// its inactive child. In chain, Box names Other as the entity to wake from its own enable
    /// hook, and both start inactive with a child of their own.
    /// </summary>
    private const string Templates = """
        templates:
          pair:
            components: [ { HookRecorder: { label: P } } ]
            children:
              - name: Child
                components: [ { HookRecorder: { label: C } } ]
          sleeper:
            components: [ { HookRecorder: { label: P } } ]
            children:
              - name: Child
                active: false
                components: [ { HookRecorder: { label: C } } ]
          chain:
            children:
              - name: Box
                active: false
                components: [ { HookRecorder: { label: B, wakeOnEnable: "@Other" } } ]
                children:
                  - { name: Inner, components: [ { HookRecorder: { label: I } } ] }
              - name: Other
                active: false
                components: [ { HookRecorder: { label: O } } ]
                children:
                  - { name: Deep, components: [ { HookRecorder: { label: D } } ] }
        """;

    /// <summary>
    /// Hands out the templates themselves, not copies, so a test has to call Copy before their
    /// hooks are logged.
    /// </summary>
    private static World NewWorld(out Entity pair, out Entity sleeper, out Entity chain)
    {
        var lib = TestContent.Load(("t.yaml", Templates));
        var world = new World(1, lib);
        pair = lib.Template("pair");
        sleeper = lib.Template("sleeper");
        chain = lib.Template("chain");
        return world;
    }

    /// <summary>
    /// Each row pairs steps, split at comma and space, with the entire log they leave, joined by
    /// spaces. A new step word also needs a case in the switch of the test.
    /// </summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        // Creation and enable hooks run inside the copy: every Awake first, then the enables.
        { "copy", "P:Awake C:Awake P:OnEnable C:OnEnable" },
        // The first frame starts each behaviour before its first update; no physics step yet at 1/60 s.
        { "copy, frame", "P:Awake C:Awake P:OnEnable C:OnEnable P:Start C:Start P:Update C:Update" },
        { "copy, 2 frames", "P:Awake C:Awake P:OnEnable C:OnEnable P:Start C:Start P:Update C:Update P:Update C:Update P:FixedUpdate C:FixedUpdate" },
        // Destruction waits for the end of the frame: the frame's own update still runs.
        { "copy, frame, destroy in frame", "P:Awake C:Awake P:OnEnable C:OnEnable P:Start C:Start P:Update C:Update P:Update C:Update P:FixedUpdate C:FixedUpdate P:OnDisable C:OnDisable P:OnDestroy C:OnDestroy" },
        // An inactive child is created (Awake) but neither enabled nor started until it is activated.
        { "sleeper, frame", "P:Awake C:Awake P:OnEnable P:Start P:Update" },
        { "sleeper, frame, wake, frame", "P:Awake C:Awake P:OnEnable P:Start P:Update C:OnEnable C:Start P:Update C:Update P:FixedUpdate C:FixedUpdate" },
        // Disabling a behaviour calls OnDisable at once and stops its updates; it does not start again.
        { "copy, frame, disable child, frame", "P:Awake C:Awake P:OnEnable C:OnEnable P:Start C:Start P:Update C:Update C:OnDisable P:Update P:FixedUpdate" },
        // A hook that wakes another entity: that one's subtree is enabled inside the hook, then the rest of the first.
        { "chain, open box", "B:Awake I:Awake O:Awake D:Awake B:OnEnable O:OnEnable D:OnEnable I:OnEnable" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Hooks_run_in_lifecycle_order(string scenario, string expected)
    {
        var world = NewWorld(out var pair, out var sleeper, out var chain);
        HookRecorder.log.Clear();
        Entity? e = null;
        // Several steps act on e, the latest copy, so a row needs a copying step before them.
        foreach (var step in scenario.Split(", "))
        {
            switch (step)
            {
                case "copy": e = world.Copy(pair); break;
                case "sleeper": e = world.Copy(sleeper); break;
                case "chain": e = world.Copy(chain); break;
                case "open box": e!.FindChild("Box")!.SetActive(true); break;
                case "frame": world.Step(1 / 60f); break;
                // Together 0.033 s, enough for one physics step: the expected log has a single
                // FixedUpdate per behaviour, after the second updates.
                case "2 frames": world.Step(1 / 60f); world.Step(1 / 60f); break;
                case "wake": e!.FindChild("Child")!.SetActive(true); break;
                case "disable child": e!.FindChild("Child")!.GetComponent<HookRecorder>()!.Enabled = false; break;
                case "destroy in frame":
                    // P destroys itself in its own Update, yet C:Update and both FixedUpdates
                    // still come before the first OnDisable.
                    e!.GetComponent<HookRecorder>()!.destroySelfInUpdate = true;
                    world.Step(1 / 60f);
                    break;
                default: throw new ArgumentException(step);
            }
        }
        Assert.Equal(expected, string.Join(" ", HookRecorder.log));
    }

    [Fact]
    public void Per_frame_steps_run_in_creation_order_after_those_marked_to_run_first()
    {
        // F1 sits between B1 and B2, and F2 in the last entity, so their place at the front cannot
        // come from scene order.
        var world = TestContent.World("""
            scene:
              - { name: A, components: [ { HookRecorder: { label: A } } ] }
              - name: B
                components: [ { HookRecorder: { label: B1 } }, { FirstRecorder: { label: F1 } }, { HookRecorder: { label: B2 } } ]
                children:
                  - { name: Child, components: [ { HookRecorder: { label: B3 } } ] }
              - { name: D, components: [ { FirstRecorder: { label: F2 } }, { HookRecorder: { label: D } } ] }
            """, 1, ("t.yaml", Templates));
        world.Copy(world.Content!.Template("pair"));
        world.Step(1 / 60f);
        // Without this, the first frame's updates would stay in the log and each label would
        // appear twice.
        HookRecorder.log.Clear();

        world.Step(1 / 60f);

        // The marked ones, then the scene's order (an entity's components, then its children), then the copy's.
        var updates = HookRecorder.log.Where(l => l.EndsWith(":Update")).Select(l => l[..l.IndexOf(':')]);
        Assert.Equal("F1 F2 A B1 B2 B3 D P C", string.Join(" ", updates));
    }

    [Fact]
    public void Destroying_registry_members_while_walking_it_takes_effect_at_the_end_of_the_frame()
    {
        var world = TestContent.World("""
            scene:
              - { name: A, components: [ Member ] }
              - { name: B, components: [ Member ] }
              - { name: C, components: [ Member ] }
            """);
        Assert.Equal(3, Member.members.Count);

        var visited = 0;
        // Destroy must not remove members at once here, or the walk would run over a collection
        // that changes under it.
        foreach (var m in Member.members)
        {
            world.Destroy(m.Entity);
            visited++;
        }
        Assert.Equal(3, visited);
        Assert.Equal(3, Member.members.Count); // nothing leaves before the frame ends
        var first = Member.members[0].Entity;

        world.Step(1 / 60f);

        Assert.Empty(Member.members);
        Assert.True(first.Destroyed);
        Assert.False(SceneObject.Exists(first));
        Assert.Equal(0, world.EntityCount);
    }

    [Fact]
    public void A_destroyed_tree_is_not_kept_by_the_world_once_its_frame_has_ended()
    {
        var world = NewWorld(out var pair, out _, out _);
        var copy = CopyThenDestroy(world, pair);
        world.Step(1f / 60);
        // The second collection frees objects that the first one found unreachable but had to keep
        // for their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(copy.IsAlive, "the world still holds the destroyed copy");
    }

    // Kept out of the test's own frame, so no local of the test holds the copy.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference CopyThenDestroy(World world, Entity template)
    {
        var copy = world.Copy(template);
        world.Step(1f / 60);
        world.Destroy(copy);
        // A weak reference does not keep its target alive, and watching the child shows that the
        // lower part of the tree is let go as well.
        return new WeakReference(copy.FindChild("Child"));
    }

    [Fact]
    public void A_new_world_resets_class_wide_state()
    {
        TestContent.World("scene: [ { name: A, components: [ Member ] } ]");
        Assert.Single(Member.members);
        Assert.Equal(1, Member.created);

        // The scene is empty and no frame is stepped, so zero can only come from the statics being
        // reset while the new world is built.
        TestContent.World("scene: []");

        Assert.Empty(Member.members);
        Assert.Equal(0, Member.created);
    }
}
