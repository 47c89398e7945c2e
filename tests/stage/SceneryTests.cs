using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Stage;

[Collection(WorldCollection.Name)]
public class SceneryTests
{
    private static World Tiles(Vector2 move, params Vector2[] tiles)
    {
        var items = string.Join("\n", tiles.Select((t, i) =>
            $"  - {{ name: T{i}, position: [{t.X}, {t.Y}, 3], components: [ {{ InfinityTile: {{ camera: \"@Eye\", move: [{move.X}, {move.Y}] }} }} ] }}"));
        return TestContent.World($$"""
            scene:
              - name: Game
                components: [ GameManager, TimeScaleController, { HitStopper: { timeScaleController: "@Game" } } ]
              - name: Eye
            {{items}}
            """);
    }

    private static Entity Tile(World w, int i) => w.FindByName($"T{i}")!;

    [Theory]
    [InlineData(-96f, 0f, -96f, 0f)]      // exactly one period away: stays
    [InlineData(-96.5f, 0f, -0.5f, 0f)]   // a little further: one period toward the camera
    [InlineData(96.5f, 0f, 0.5f, 0f)]
    [InlineData(10f, -100f, 10f, -4f)]    // the same on y
    [InlineData(300f, 300f, 204f, 204f)]  // at most one period per axis and frame
    public void A_tile_more_than_a_period_away_jumps_one_period_toward_the_camera(float x, float y, float toX, float toY)
    {
        var w = Tiles(Vector2.Zero, new Vector2(x, y));
        w.Step(1 / 60f);
        Assert.Equal(new Vector3(toX, toY, 3), Tile(w, 0).Position);
    }

    [Fact]
    public void After_the_camera_jumps_a_thousand_units_the_tile_needs_ten_frames_to_settle()
    {
        var w = Tiles(Vector2.Zero, Vector2.Zero);
        w.FindByName("Eye")!.Position = new Vector3(1000, 0, 0);
        for (var i = 0; i < 9; i++) w.Step(1 / 60f);
        Assert.Equal(864, Tile(w, 0).Position.X);
        w.Step(1 / 60f);
        Assert.Equal(960, Tile(w, 0).Position.X);
    }

    [Fact]
    public void With_game_time_frozen_a_tile_only_wraps()
    {
        var w = Tiles(new Vector2(50, 0), new Vector2(-100, 0));
        HitStopper.HitStop(10);
        w.Step(1 / 60f);
        w.Step(1 / 60f);
        Assert.Equal(-4, Tile(w, 0).Position.X);
    }

    [Fact]
    public void Over_a_long_drift_tiles_stay_near_the_camera_and_keep_their_pattern_without_a_seam()
    {
        // Two neighbouring tiles of one pattern, drifting a million units at 90 and 45 units a frame.
        var w = Tiles(new Vector2(-900, 450), new Vector2(0, 0), new Vector2(96, -96));
        var frames = (int)Math.Ceiling(1e6 / 90);
        for (var i = 0; i < frames; i++)
        {
            w.Step(0.1f);
            for (var t = 0; t < 2; t++)
            {
                var p = Tile(w, t).Position;
                Assert.True(MathF.Abs(p.X) <= 96 && MathF.Abs(p.Y) <= 96, $"frame {i}: tile {t} at {p}");
            }
        }
        var a = Tile(w, 0).Position;
        var b = Tile(w, 1).Position;
        Assert.True(OnGrid(b.X - a.X) < 0.01f && OnGrid(b.Y - a.Y) < 0.01f, $"tiles at {a} and {b} are off the pattern");
    }

    // How far a gap is from a whole number of periods.
    private static float OnGrid(float gap)
    {
        var r = MathF.Abs(gap) % 96;
        return MathF.Min(r, 96 - r);
    }

    [Theory]
    [InlineData(0f, false, 10f, 20f, 30f)]
    [InlineData(0.5f, false, 60f, 70f, 20f)]
    [InlineData(1.5f, false, 160f, 170f, 0f)]   // beyond the end point, on the same line
    [InlineData(0.5f, true, 60f, 70f, 7f)]      // keeps its own z
    public void A_between_positioner_puts_its_entity_on_the_line_by_progress(float progress, bool withoutZ, float x, float y, float z)
    {
        var w = TestContent.World($$"""
            scene:
              - { name: Game, components: [ GameManager ] }
              - { name: Figure, position: [0, 0, 7], components: [ { BetweenPositioner: { from: [10, 20, 30], to: [110, 120, 10], progress: {{progress}}, withoutZ: {{(withoutZ ? "true" : "false")}} } } ] }
            """);
        w.Step(1 / 60f);
        Assert.Equal(new Vector3(x, y, z), w.FindByName("Figure")!.Position);
    }

    [Fact]
    public void End_points_set_by_entities_follow_them_every_frame()
    {
        var w = TestContent.World("""
            scene:
              - { name: Game, components: [ GameManager ] }
              - { name: A, position: [0, 0] }
              - { name: B, position: [100, 0] }
              - { name: Figure, components: [ { BetweenPositioner: { fromTransform: "@A", toTransform: "@B", progress: 0.25 } } ] }
            """);
        w.Step(1 / 60f);
        Assert.Equal(25, w.FindByName("Figure")!.Position.X);
        w.FindByName("B")!.Position = new Vector3(200, 40, 0);
        w.Step(1 / 60f);
        Assert.Equal(new Vector3(50, 10, 0), w.FindByName("Figure")!.Position);
    }
}
