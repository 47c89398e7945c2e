/*
 * Checks that an overlay world, built on a game world's content, runs screen-space UI beside it
 * without touching the game's static state, and that it refuses game behaviours. The two Members
 * in the game scene serve as the probe: their counts must stay at two.
 */
using Catchfire.Platform;
using Catchfire.Platform.UI;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

[Collection(WorldCollection.Name)]
public class OverlayWorldTests
{
    private const string Content = """
        templates:
          screen: { components: [ ScreenSpace, Panel, { Button: { size: [10, 10] } } ] }
          withGame: { children: [ { name: Inner, components: [ Member ] } ] }
        scene:
          - { name: M1, components: [ Member ] }
          - { name: M2, components: [ Member ] }
        """;

    [Fact]
    public void An_overlay_world_leaves_the_game_worlds_class_wide_state_alone()
    {
        var game = TestContent.World(Content);
        Assert.Equal(2, Member.members.Count);

        var overlay = World.Overlay(game.Content);
        var screen = overlay.Copy(game.Content!.Template("screen"));
        overlay.Step(1 / 60f);

        Assert.Equal(2, Member.members.Count);
        Assert.Equal(2, Member.created);
        Assert.Single(overlay.Ui.Controls);
        Assert.Empty(game.Ui.Controls);
        Assert.Same(screen, overlay.Roots.Single());
    }

    [Fact]
    public void A_game_behaviour_is_refused_before_anything_of_its_copy_is_made()
    {
        var game = TestContent.World(Content);
        var overlay = World.Overlay(game.Content);
        // Member sits on a child, so the refusal has to look below the template's root before
        // creating anything.
        var e = Assert.Throws<InvalidOperationException>(() => overlay.Copy(game.Content!.Template("withGame")));
        Assert.Contains("Member on 'Inner' is a game behaviour", e.Message);
        Assert.Empty(overlay.Roots);
        Assert.Equal(2, Member.created);
        // Adding the behaviour directly to an entity is a second way in, refused before the count
        // moves.
        Assert.Throws<InvalidOperationException>(() => overlay.CreateEntity("Late").AddComponent<Member>());
        Assert.Equal(2, Member.created);
    }
}
