using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Headless;
using Catchfire.Players;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Stage;

[Collection(WorldCollection.Name)]
public class FollowCameraTests
{
    /// <summary>
    /// A 640×360 camera following "Hero" (placed at the given point) and the walls given (scene items).
    /// With followSpeed 60 at 60 frames a second each frame lands on the target.
    /// </summary>
    private static (World world, FollowCamera camera) Scene(string mode, Vector2 hero, string walls = "", string camera = "followSpeed: 60")
    {
        var world = TestContent.World($$"""
            scene:
              - { name: Game, components: [ GameManager ] }
              - { name: Hero, position: [{{hero.X}}, {{hero.Y}}] }
              - name: View
                position: [0, 0, -10]
                components:
                  - Camera: { referenceWidth: 640, referenceHeight: 360 }
                  - FollowCamera: { pixelPerfectCamera: "@View", followObject: "@Hero", cameraMode: {{mode}}, relativePosition: [10, 20], targetOnNotFree: [-100, -50], {{camera}} }
            {{walls}}
            """);
        return (world, FollowCamera.instance!);
    }

    private static string Wall(string name, float x, float y, float width, float height, bool active = true) =>
        $"  - {{ name: {name}, active: {(active ? "true" : "false")}, position: [{x}, {y}], components: [ {{ BoxCollider2D: {{ size: [{width}, {height}], isTrigger: true }} }}, {{ CameraWall: {{ boxCollider2D: \"@{name}\" }} }} ] }}\n";

    private static void AssertAt(float x, float y, FollowCamera camera)
    {
        var p = camera.Entity.Position;
        Assert.True(MathF.Abs(p.X - x) < 1e-3f && MathF.Abs(p.Y - y) < 1e-3f && p.Z == -10, $"expected ({x}, {y}, -10), found {p}");
    }

    [Theory]
    [InlineData("horizontal", 310f, -30f)] // follows x, holds targetOnNotFree.y (plus the offset)
    [InlineData("vertical", -90f, 420f)]   // follows y, holds targetOnNotFree.x
    [InlineData("free", 310f, 420f)]       // follows both
    public void Each_mode_follows_its_axes_and_holds_the_other(string mode, float x, float y)
    {
        var (world, camera) = Scene(mode, new Vector2(300, 400));
        world.Step(1 / 60f);
        AssertAt(x, y, camera);
    }

    [Theory]
    [InlineData(10f, 1 / 6f)]  // a sixth of the way per frame
    [InlineData(60f, 1f)]      // lands on the target
    [InlineData(90f, 1.5f)]    // overshoots: the step is not capped
    public void Easing_covers_follow_speed_times_frame_time_of_the_way(float followSpeed, float share)
    {
        var (world, camera) = Scene("free", new Vector2(590, -20), camera: $"followSpeed: {followSpeed}");
        world.Step(1 / 60f);
        Assert.Equal(600 * share, camera.Entity.Position.X, 3);
        Assert.Equal(0, camera.Entity.Position.Y, 3);
    }

    public static TheoryData<string, Vector2, string, Vector2> Walls => new()
    {
        // name, hero, walls, camera after one frame (target = hero + (10, 20), view 640×360)
        { "vertical wall right of the hero, inside the view", new(100, 0), Wall("R", 300, 0, 16, 400), new(-20, 20) },
        { "vertical wall left of the hero, inside the view", new(0, 0), Wall("L", -200, 0, 16, 400), new(120, 20) },
        { "a wall exactly at the view's edge stays out", new(100, 0), Wall("R", 430, 0, 16, 400), new(110, 20) },
        { "a vertical wall at the hero's x does nothing", new(100, 0), Wall("R", 100, 0, 16, 400), new(110, 20) },
        { "a vertical wall beside the view's span does nothing", new(100, 0), Wall("R", 300, 400, 16, 200), new(110, 20) },
        { "a wall whose span only touches the view's does nothing", new(0, 0), Wall("T", 430, 150, 200, 16), new(10, 20) },
        { "horizontal wall above the hero", new(0, 0), Wall("T", 0, 150, 800, 16), new(10, -30) },
        { "horizontal wall below the hero", new(0, 0), Wall("B", 0, -100, 800, 16), new(10, 80) },
        { "a square counts as horizontal", new(0, 0), Wall("S", 0, 150, 40, 40), new(10, -30) },
        { "an inactive wall is skipped", new(100, 0), Wall("R", 300, 0, 16, 400, active: false), new(110, 20) },
        // The first wall lifts the view; the second, beside the view only after that, then stops it.
        { "the second wall sees the view the first moved", new(0, 0), Wall("B", 0, -100, 800, 16) + Wall("R", 200, 265, 16, 20), new(-120, 80) },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Free_mode_stops_the_view_at_camera_walls(string why, Vector2 hero, string walls, Vector2 expected)
    {
        var (world, camera) = Scene("free", hero, walls);
        world.Step(1 / 60f);
        Assert.True(Vector2.Distance(new Vector2(camera.Entity.Position.X, camera.Entity.Position.Y), expected) < 1e-3f, $"{why}: {camera.Entity.Position}");
    }

    [Theory]
    [InlineData("free", true, 310f, 20f)]
    [InlineData("horizontal", false, 310f, -30f)]
    [InlineData("vertical", false, -90f, 20f)]
    public void Walls_matter_only_in_free_mode_and_not_when_ignored(string mode, bool ignoreWall, float x, float y)
    {
        var (world, camera) = Scene(mode, new Vector2(300, 0), Wall("R", 400, 0, 16, 400) + Wall("T", 0, 100, 2000, 16),
            camera: $"followSpeed: 60, ignoreWall: {(ignoreWall ? "true" : "false")}");
        world.Step(1 / 60f);
        AssertAt(x, y, camera);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.04f)] // an odd number of shaking frames leaves the camera off its place for the easing to undo
    public void A_shake_nudges_the_camera_up_and_down_and_the_easing_brings_it_back(float frameTime)
    {
        var (world, camera) = Scene("horizontal", new Vector2(300, 400), camera: "followSpeed: 10");
        camera.Entity.Position = new Vector3(310, -30, -10); // at rest on the target
        camera.shake = 0.1f;
        var offsets = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            var before = camera.Entity.Position.Y;
            var shaking = camera.shake > 0;
            world.Step(frameTime);
            if (shaking) offsets.Add(camera.Entity.Position.Y - before);
        }
        var expectedFrames = (int)MathF.Ceiling(0.1f / frameTime - 1e-3f);
        Assert.InRange(offsets.Count, expectedFrames, expectedFrames + 1);
        Assert.Equal(4f, offsets[0], 3);
        Assert.True(offsets[1] < -3, "the second frame moves it down");
        Assert.Equal(-30f, camera.Entity.Position.Y, 3);
        Assert.Equal(310f, camera.Entity.Position.X, 3);
        Assert.Equal(offsets.Count % 2 == 0 ? 4 : -4, camera.shakeDir); // the sign is kept for the next shake
    }

    [Fact]
    public void Following_and_shaking_run_on_real_time_through_a_hit_stop()
    {
        var world = TestContent.World("""
            scene:
              - name: Game
                components: [ GameManager, TimeScaleController, { HitStopper: { timeScaleController: "@Game" } } ]
              - { name: Hero, position: [300, 0] }
              - { name: View, components: [ { FollowCamera: { followObject: "@Hero", cameraMode: free, followSpeed: 60 } } ] }
            """);
        Catchfire.Flow.HitStopper.HitStop(10);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(0f, Catchfire.Flow.GameManager.deltaTime);
        Assert.Equal(300f, FollowCamera.instance!.Entity.Position.X, 3);
    }

    [Fact]
    public void Move_immediately_adds_a_displacement_without_easing()
    {
        var (world, camera) = Scene("free", Vector2.Zero);
        camera.Entity.Position = new Vector3(5, 6, -10);
        camera.MoveImmediately(new Vector2(-200, 30));
        Assert.Equal(new Vector3(-195, 36, -10), camera.Entity.Position);
    }

    [Fact]
    public void Without_anything_to_follow_the_camera_holds_its_place_and_a_shake_settles_back_there()
    {
        var world = TestContent.World("""
            scene:
              - { name: View, position: [7, 8], components: [ FollowCamera ] }
            """);
        var camera = FollowCamera.instance!;
        camera.shake = 0.01f; // one frame: +4, which only easing can take back
        world.Step(1 / 60f);
        Assert.Equal(12f, camera.Entity.Position.Y, 3);
        for (var i = 0; i < 120; i++) world.Step(1 / 60f);
        Assert.Equal(new Vector2(7, 8), new Vector2(MathF.Round(camera.Entity.Position.X, 3), MathF.Round(camera.Entity.Position.Y, 3)));
    }

    [Theory]
    [InlineData(16f, 328f, CameraWall.WallType.vertical, 328f)]
    [InlineData(640f, 16f, CameraWall.WallType.horizontal, 640f)]
    [InlineData(48f, 48f, CameraWall.WallType.horizontal, 48f)]
    public void A_camera_wall_takes_its_orientation_and_length_from_its_box(float width, float height, CameraWall.WallType type, float size)
    {
        var world = TestContent.World("scene:\n" + Wall("W", 0, 0, width, height));
        var wall = Assert.Single(CameraWall.cameraWalls);
        Assert.Equal(type, wall.wallType);
        Assert.Equal(size, wall.wallSize);
        world.Destroy(wall.Entity);
        world.Step(1 / 60f);
        Assert.Empty(CameraWall.cameraWalls);
    }

    [Fact]
    public void The_edge_collider_is_switched_on_and_off()
    {
        TestContent.World("""
            scene:
              - { name: Edge, components: [ { CameraEdgeCollider: { collider: "@Edge/Box" } } ], children: [ { name: Box, active: false } ] }
            """);
        var edge = CameraEdgeCollider.instance!;
        edge.Enable();
        Assert.True(edge.collider.ActiveSelf);
        edge.Disable();
        Assert.False(edge.collider.ActiveSelf);
    }

    [Theory]
    [InlineData(930f, 150f, 640f)]    // the view stops at the room's right end (960 − 320) and its top
    [InlineData(-290f, -150f, 0f)]    // and at its left end (−320 + 320) and its floor
    public void The_practice_rooms_view_stays_inside_the_room(float x, float y, float stop)
    {
        var session = HeadlessRunner.CreateSession(new RunOptions { Scene = "scenes/test_room.yaml", Seed = 1 });
        var camera = FollowCamera.instance!;
        for (var i = 0; i < 180; i++)
        {
            Player.instance!.Entity.Position = new Vector3(x, y, 0);
            session.RunFrame(1 / 60f);
        }
        Assert.Equal(stop, camera.Entity.Position.X, 2);
        Assert.Equal(0f, camera.Entity.Position.Y, 2);
    }
}
