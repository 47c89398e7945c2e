/*
 * Checks which components a RenderList collects from a scene and in what order, once for the world
 * and once for the screen. Each test builds a fresh world from the same YAML scene, fills a list
 * from it and compares the entity names joined by spaces, so one expected string states both
 * membership and order. The scene mixes items that are drawn with items left out for different
 * reasons: behind the camera, inactive, disabled or with nothing to show. Both tests also build a
 * second time into a list already in use, because a build has to replace what the list held.
 */
using Catchfire.Host.Rendering;
using Catchfire.Platform;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Desktop;

[Collection(WorldCollection.Name)]
public class RenderListTests
{
    // The camera stands at z −10: what lies behind it (a lower z) is not drawn.
    private const string Scene = """
        sprites:
          dot: { palette: { x: "#ffffff" }, frame: "x" }
        scene:
          - name: Camera
            tag: MainCamera
            position: [0, 0, -10]
            components: [ Camera ]
          - { name: Sprite2, components: [ { SpriteRenderer: { sprite: dot, order: 2 } } ] }
          - { name: Label1, components: [ { TextLabel: { text: hi, order: 1 } } ] }
          - { name: Line2, components: [ { LineRenderer: { positions: [[0, 0], [4, 0]], order: 2 } } ] }
          - { name: Behind, position: [0, 0, -20], components: [ { SpriteRenderer: { sprite: dot, order: -5 } } ] }
          - { name: Inactive, active: false, components: [ { SpriteRenderer: { sprite: dot } } ] }
          - { name: Disabled, components: [ { SpriteRenderer: { sprite: dot, enabled: false } } ] }
          - { name: NoSprite, components: [ SpriteRenderer ] }
          - { name: NoText, components: [ TextLabel ] }
          - { name: OnePoint, components: [ { LineRenderer: { positions: [[0, 0]] } } ] }
          - { name: WorldPanel, components: [ Panel ] }
          - name: Parent
            components: [ { SpriteRenderer: { sprite: dot, order: -1 } } ]
            children:
              - { name: Child0, components: [ { SpriteRenderer: { sprite: dot, order: 0, maskInteraction: visibleInsideMask } } ] }
              - { name: Mask, components: [ { SpriteMask: { sprite: dot } } ] }
          - name: HudLate
            components: [ { ScreenSpace: { order: 5 } }, { Panel: { order: 1 } } ]
            children:
              - { name: LateButton, components: [ { Button: { order: 0 } } ] }
              - { name: LateSlider, components: [ { Slider: { order: 2 } } ] }
              - { name: LateLabel, components: [ { TextLabel: { text: hud, order: 1 } } ] }
              - name: Nested
                components: [ { ScreenSpace: { order: 10 } }, { Panel: { order: -100 } } ]
          - name: HudEarly
            components: [ { ScreenSpace: { order: 0 } }, { Panel: { order: 100 } } ]
        """;

    private static string Names(RenderList list) => string.Join(" ", list.Items.Select(c => c.Entity.Name));

    [Fact]
    public void The_world_list_draws_by_order_then_creation_and_leaves_out_what_the_camera_cannot_show()
    {
        var world = TestContent.World(Scene);
        var list = new RenderList();
        // The orders run Parent −1, Child0 0, Label1 1, then Sprite2 and Line2 both at 2, where
        // the tie goes to Sprite2 because the scene lists it first. The kind of renderer plays no
        // part in the order.
        list.BuildWorld(world, world.MainCamera);

        Assert.Equal("Parent Child0 Label1 Sprite2 Line2", Names(list));
        // A mask is kept apart from the drawn items, so its name is missing from the string above.
        // AnyMasked comes from Child0, whose sprite asks to be visible only inside a mask.
        Assert.Equal("Mask", list.Masks.Single().Entity.Name);
        Assert.True(list.AnyMasked);

        // Kept from frame to frame, the list follows the scene: nothing of the last build stays.
        world.FindByName("Parent")!.SetActive(false);
        // Level with the camera is already enough to be drawn, and order −5 then puts this sprite
        // first.
        world.FindByName("Behind")!.Position = new System.Numerics.Vector3(0, 0, -10);
        list.BuildWorld(world, world.MainCamera);
        Assert.Equal("Behind Label1 Sprite2 Line2", Names(list));
        // Mask and Child0 are children of Parent, so switching Parent off takes away both the mask
        // and the only masked sprite.
        Assert.Empty(list.Masks);
        Assert.False(list.AnyMasked);
    }

    [Fact]
    public void The_screen_list_draws_roots_by_their_order_each_sorted_within_itself()
    {
        var world = TestContent.World(Scene);
        var list = new RenderList();
        // Within HudLate the orders are LateButton 0, HudLate's own panel 1, LateLabel 1 and
        // LateSlider 2; the tie goes to the panel, whose entity comes before its children.
        list.BuildScreen(world);

        // HudEarly (root order 0) before HudLate (5) whatever its items' orders; the nested root
        // (10) is a root of its own, drawn last and not among HudLate's items.
        Assert.Equal("HudEarly LateButton HudLate LateLabel LateSlider Nested", Names(list));
        Assert.False(list.AnyMasked);

        list.BuildWorld(world, world.MainCamera);
        // The list still holds the screen's items here, so this also shows that a world build
        // drops them. WorldPanel has no ScreenSpace above it and appears in neither list.
        Assert.DoesNotContain(list.Items, c => c.Entity.Name.StartsWith("Late") || c.Entity.Name.StartsWith("Hud") || c.Entity.Name == "WorldPanel");
    }
}
