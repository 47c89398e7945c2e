/*
 * Checks three sprite helpers in worlds built from one YAML scene: a compositor that tints a group
 * of renderers, a sync that copies a renderer's picture and facing to a mask, and components that
 * hide editing pieces at the start. The tests find entities by name, change a field or call a
 * method, step the world by a sixtieth of a second where a per-frame update has to act, then read
 * the components back. Each test builds its own world, so changes do not carry over.
 */
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Rendering;
using Catchfire.Presentation;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Presentation;

/// <summary>The group tint, the mask that follows a renderer, and the pieces hidden when the game starts.</summary>
[Collection(WorldCollection.Name)]
public class SpriteHelperTests
{
    /// <summary>
    /// NoMask and NoRenderer are half-wired syncs, so each world that is stepped also runs them.
    /// Body shows frame 1 and Mask starts on another sprite, turned 10 degrees under a parent
    /// turned 30, so a mask left untouched cannot pass the sync test.
    /// </summary>
    private const string Scene = """
        sprites:
          dot: { palette: { x: "#ffffff" }, frame: "x" }
          ring: { palette: { x: "#ffffff" }, frames: ["x.", ".x"] }
        scene:
          - name: Group
            components:
              - { SpriteRendererCompositor: { spriteRenderers: ["@A", "@B"], color: "#ffffff" } }
            children:
              - { name: A, components: [ { SpriteRenderer: { sprite: dot, color: "#ff0000" } } ] }
              - { name: B, components: [ { SpriteRenderer: { sprite: dot, color: "#00ff00" } } ] }
          - name: Tilted
            rotation: 30
            children:
              - { name: Body, components: [ { SpriteRenderer: { sprite: ring, frame: 1 } } ] }
              - { name: Mask, rotation: 10, components: [ { SpriteMask: { sprite: dot } } ] }
              - { name: Sync, components: [ { SpriteRendererMaskSync: { renderer: "@Body", mask: "@Mask" } } ] }
              - { name: NoMask, components: [ { SpriteRendererMaskSync: { renderer: "@Body" } } ] }
              - { name: NoRenderer, components: [ { SpriteRendererMaskSync: { mask: "@Mask" } } ] }
          - { name: EditorOnly, components: [ InactiveOnPlay ] }
          - name: Marker
            components: [ { SpriteRenderer: { sprite: dot } }, InvisibleSpriteOnPlay ]
            children: [ { name: Child } ]
          - { name: BareMarker, components: [ InvisibleSpriteOnPlay ] }
        """;

    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);

    /// <summary>
    /// The name must exist in the scene and carry the component; a missing one ends the test with a
    /// null reference at the caller's first use.
    /// </summary>
    private static T Get<T>(World w, string name) where T : class => w.FindByName(name)!.GetComponent<T>()!;

    [Fact]
    public void A_new_colour_tints_every_renderer_once_and_is_remembered()
    {
        var w = TestContent.World(Scene);
        var group = Get<SpriteRendererCompositor>(w, "Group");
        SpriteRenderer a = Get<SpriteRenderer>(w, "A"), b = Get<SpriteRenderer>(w, "B");
        w.Step(1 / 60f);

        group.ChangeColors(Color.White); // the colour already held: the renderers keep their own
        Assert.Equal((Red, Green), (a.color, b.color));

        group.ChangeColors(Blue);
        Assert.Equal((Blue, Blue, Blue), (a.color, b.color, group.color));

        a.color = Red; // recoloured by something else: a second call with the same colour leaves it
        group.ChangeColors(Blue);
        // The step also runs the compositor's own per-frame check, which must compare with the
        // remembered colour and not with the renderers' colours, or A would turn blue again.
        w.Step(1 / 60f);
        Assert.Equal(Red, a.color);
    }

    [Theory]
    [InlineData(0.000001f, false)] // squared difference 1e-12: the same colour
    [InlineData(0.0001f, true)]    // squared difference 1e-8: a new colour
    public void Colours_closer_than_the_tolerance_count_as_the_same(float delta, bool tints)
    {
        var w = TestContent.World(Scene);
        var group = Get<SpriteRendererCompositor>(w, "Group");
        // The group starts white, so only the alpha differs, by delta. A refused colour leaves A
        // at its own red from the scene.
        group.ChangeColors(new Color(1, 1, 1, 1 - delta));
        Assert.Equal(tints ? new Color(1, 1, 1, 1 - delta) : Red, Get<SpriteRenderer>(w, "A").color);
    }

    [Fact]
    public void A_colour_written_into_the_field_reaches_the_renderers_the_next_frame()
    {
        var w = TestContent.World(Scene);
        // No ChangeColors call here: the step alone has to notice that the field differs from the
        // colour last applied.
        Get<SpriteRendererCompositor>(w, "Group").color = Blue; // as an animation curve writes it
        w.Step(1 / 60f);
        Assert.Equal((Blue, Blue), (Get<SpriteRenderer>(w, "A").color, Get<SpriteRenderer>(w, "B").color));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mask_takes_the_renderers_picture_and_facing(bool flipped)
    {
        var w = TestContent.World(Scene);
        var body = Get<SpriteRenderer>(w, "Body");
        body.flipX = flipped;
        w.Step(1 / 60f);
        var mask = Get<SpriteMask>(w, "Mask");
        // Frame 1 comes from Body; the mask's own frame starts at 0.
        Assert.Equal((body.sprite, 1), (mask.sprite, mask.frame));
        // Flipped: a half turn about y under the tilted parent; unflipped: upright in the world.
        var (rotation, expected) = flipped
            ? (mask.Entity.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI))
            : (mask.Entity.Rotation, Quaternion.Identity);
        // A quaternion and its negation are the same rotation, so a dot product near 1 or near -1
        // both count as equal.
        Assert.True(Quaternion.Dot(rotation, expected) is > 0.99999f or < -0.99999f, $"rotation {rotation}, expected {expected}");
    }

    [Fact]
    public void A_sync_without_its_renderer_or_mask_does_nothing()
    {
        // Takes out the complete sync and leaves the two half-wired ones. The text must match the
        // scene's entry exactly; otherwise nothing is removed, the mask follows Body and the
        // assertion below fails.
        var w = TestContent.World(Scene.Replace("""- { name: Sync, components: [ { SpriteRendererMaskSync: { renderer: "@Body", mask: "@Mask" } } ] }""", ""));
        var mask = Get<SpriteMask>(w, "Mask");
        var before = mask.Entity.LocalRotation;
        w.Step(1 / 60f);
        Assert.Equal((w.Content!.Asset<Sprite>("dot"), 0, before), (mask.sprite, mask.frame, mask.Entity.LocalRotation));
    }

    [Fact]
    public void Pieces_meant_for_editing_are_hidden_when_the_game_starts()
    {
        // No step is made: the hiding has to be done by the time the world is built.
        var w = TestContent.World(Scene);
        Assert.False(w.FindByName("EditorOnly")!.ActiveSelf);
        var marker = w.FindByName("Marker")!;
        // Marker itself stays active and only its renderer is switched off, since an inactive
        // entity would take Child out of the hierarchy with it.
        Assert.Equal((true, false, true), (marker.ActiveSelf, marker.GetComponent<SpriteRenderer>()!.Enabled, marker.Find("Child")!.ActiveInHierarchy));
        Assert.True(w.FindByName("BareMarker")!.ActiveSelf); // no renderer: nothing to hide
    }
}
