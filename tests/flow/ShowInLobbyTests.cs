/*
 * Checks that ShowInLobby turns its target on only when the phase is lobby and GameStartSequence
 * is not playing, using a small scene in which the panel starts hidden, so that the first row
 * needs a real change.
 */
using Catchfire.Flow;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Flow;

[Collection(WorldCollection.Name)]
public class ShowInLobbyTests
{
    [Theory]
    [InlineData(GameManager.Phase.lobby, false, true)]
    [InlineData(GameManager.Phase.lobby, true, false)]     // walking into the stage
    [InlineData(GameManager.Phase.playing, false, false)]
    public void Its_target_shows_only_while_the_player_is_free_in_the_lobby(GameManager.Phase phase, bool starting, bool shown)
    {
        var world = TestContent.World("""
            scene:
              - { name: Pad, components: [ Controller ] }
              - { name: Start, components: [ { GameStartSequence: { playerController: "@Pad" } } ] }
              - name: Switch
                components: [ { ShowInLobby: { target: "@Panel" } } ]
                children: [ { name: Panel, active: false } ]
            """);
        GameManager.phase = phase;
        // The flag is set directly instead of through Play, so no walk has to be set up.
        GameStartSequence.instance!.playing = starting;
        world.Step(1 / 60f);
        Assert.Equal(shown, world.FindByName("Panel")!.ActiveSelf);
    }
}
