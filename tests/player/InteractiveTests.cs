/*
 * Checks how the hero selects, leaves and uses interactives, and when a save point claims the
 * hero. Item writes the YAML for an interactive whose events append short notes to the static
 * EventLog.log, and Make puts the log entity and the items into a Rig. Each frame re-evaluates the
 * selection from the current positions, so tests move the hero or change an item, run a frame, and
 * compare the exact sequence of notes. A press acts on whatever an earlier frame selected.
 */
using System.Numerics;
using Catchfire.Players;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Players;

[Collection(WorldCollection.Name)]
public class InteractiveTests
{
    // An interactive that notes its events as "A+" (selected), "A-" (deselected) and "A!" (used).
    private static string Item(string name, float x, float y, float reach, string extra = "") => $$"""
          - name: {{name}}
            position: [{{x}}, {{y}}]
            components:
              - Interactive:
                  interactDistance: {{reach}}
                  visual: "@{{name}}/Glow"
                  selectEvent: [ { target: "@Log", call: EventLog.Note, arg: "{{name}}+" } ]
                  deselectEvent: [ { target: "@Log", call: EventLog.Note, arg: "{{name}}-" } ]
                  interactEvent: [ { target: "@Log", call: EventLog.Note, arg: "{{name}}!" } ]
                  {{extra}}
            children: [ { name: Glow, active: false } ]

        """;

    private const string Log = "  - { name: Log, components: [ EventLog ] }\n";

    private static Rig Make(string items) => new(Log + items);

    /// <summary>
    /// Glow starts inactive in Item, so finding it active means that selecting the interactive
    /// switched its visual on.
    /// </summary>
    private static bool Glows(Rig rig, string name) => rig.World.FindByName(name)!.FindChild("Glow")!.ActiveSelf;

    /// <summary>
    /// Columns are the position and reach of A, the same for B, then the name expected. The reach
    /// test is strict and filters before the nearest is picked: with B 10 away but reaching 5, A at
    /// 30 with reach 40 wins, where picking the nearest first would select nothing.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 40, 50, 0, 60, "A")]         // both in reach: the nearer
    [InlineData(30, 0, 40, -20, 0, 40, "B")]
    [InlineData(30, 0, 40, -30, 0, 40, "A")]        // the same distance: the one created first
    [InlineData(40, 0, 40, 100, 0, 40, "")]         // exactly at its reach is out of reach
    [InlineData(39.99f, 0, 40, 100, 0, 40, "A")]    // just inside
    [InlineData(30, 0, 40, 10, 0, 5, "A")]          // the nearer one's own reach is shorter than its distance
    [InlineData(30, 40, 50.01f, 200, 0, 10, "A")]   // distance in the plane: 50
    [InlineData(30, 40, 50, 200, 0, 10, "")]
    public void The_nearest_interactive_within_its_own_reach_is_selected(float ax, float ay, float reachA, float bx, float by, float reachB, string selected)
    {
        var rig = Make(Item("A", ax, ay, reachA) + Item("B", bx, by, reachB));
        // Cleared after the rig is built, so the comparison covers the notes of this one frame.
        EventLog.log.Clear();
        rig.Frame();
        Assert.Equal(selected == "" ? [] : new[] { selected + "+" }, EventLog.log);
        Assert.Equal(selected == "A", Glows(rig, "A"));
        Assert.Equal(selected == "B", Glows(rig, "B"));
    }

    [Fact]
    public void Moving_between_two_deselects_the_old_one_before_selecting_the_new_one_in_one_frame()
    {
        var rig = Make(Item("A", -30, 0, 100) + Item("B", 30, 0, 100));
        // Both items stay within their reach of 100 throughout, so distance alone decides: from x
        // = -10, A is 20 away and B 40; from x = 10 it is the reverse.
        rig.Player.Entity.Position = new Vector3(-10, 0, 0);
        rig.Frame();
        EventLog.log.Clear();
        rig.Player.Entity.Position = new Vector3(10, 0, 0);
        rig.Frame();
        Assert.Equal(["A-", "B+"], EventLog.log);
        Assert.False(Glows(rig, "A"));
        Assert.True(Glows(rig, "B"));

        // B is now 470 away, beyond its reach, so it is deselected with nothing to take its place.
        rig.Player.Entity.Position = new Vector3(500, 0, 0);
        rig.Frame();
        Assert.Equal(["A-", "B+", "B-"], EventLog.log);
        Assert.False(Glows(rig, "B"));
    }

    [Fact]
    public void A_press_uses_the_selected_interactive_and_also_readies_a_loaded_gun()
    {
        var rig = Make(Item("A", 10, 0, 40));
        rig.Gun.SetBulletDirect(3);
        // This frame must come before the press, because a press uses the interactive that is
        // already selected.
        rig.Frame();
        rig.Press();
        Assert.Equal(["A+", "A!"], EventLog.log);
        Assert.Equal(PeaceMaker.State.ready, rig.Gun.state);
    }

    [Fact]
    public void Reach_is_measured_from_the_interact_target_when_one_is_set()
    {
        var rig = Make("  - { name: Spot, position: [200, 0] }\n" + Item("A", 5, 0, 20, "interactTarget: \"@Spot\""));
        rig.Frame();
        Assert.Empty(EventLog.log); // 5 from the player, but measured from the spot 200 away
        // Now 10 from the spot, inside the reach of 20, although the interactive itself is 185
        // away.
        rig.Player.Entity.Position = new Vector3(190, 0, 0);
        rig.Frame();
        Assert.Equal(["A+"], EventLog.log);
    }

    [Fact]
    public void Switched_off_it_is_deselected_next_frame_and_destroyed_it_is_dropped_silently()
    {
        var rig = Make(Item("A", 10, 0, 40) + Item("B", 15, 0, 40));
        rig.Frame();
        // A was the nearer of the two. In one frame it gets its deselect event and B, 15 away,
        // takes over.
        rig.World.FindByName("A")!.SetActive(false);
        rig.Frame();
        Assert.Equal(["A+", "A-", "B+"], EventLog.log);

        rig.World.Destroy(rig.World.FindByName("B"));
        rig.Frame(2);
        Assert.Equal(["A+", "A-", "B+"], EventLog.log); // no deselect call for a destroyed one
    }

    /// <summary>
    /// The hero stands at x = 0 and only the x positions are compared: the save point claims when
    /// its x is smaller. Its height of 30 does not prevent a claim, and equal x does not count as
    /// passed.
    /// </summary>
    [Theory]
    [InlineData(-1, false, true)]   // passed: claims the player
    [InlineData(0, false, false)]   // level with the player: not yet
    [InlineData(5, false, false)]
    [InlineData(-1, true, false)]   // an activated one never claims
    public void A_save_point_claims_the_player_once_passed_unless_activated(float saveX, bool activated, bool claims)
    {
        // bool.ToString gives "True" or "False", so the text is lowered to the YAML spelling.
        var rig = new Rig($"  - {{ name: Save, position: [{saveX}, 30], components: [ {{ SavePoint: {{ activated: {activated.ToString().ToLowerInvariant()} }} }} ] }}\n");
        rig.Frame();
        // Returning without a claimed save point leaves the hero at the origin, which is how an
        // unclaimed row is told from a claimed one.
        rig.Player.ReturnToSavePoint();
        Assert.Equal(claims ? new Vector3(saveX, 30, 0) : Vector3.Zero, rig.PlayerPosition);
    }
}
