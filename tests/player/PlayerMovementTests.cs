using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform.Animation;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Players;

[Collection(WorldCollection.Name)]
public class PlayerMovementTests
{
    // A wall whose left face is at x = 40 and a ceiling whose lower face is at y = 40.
    private const string Walls = """
          - { name: WallRight, tag: Wall, layer: Wall, position: [50, 0], components: [ { BoxCollider2D: { size: [20, 400] } } ] }
          - { name: Ceiling, tag: Wall, layer: Wall, position: [0, 50], components: [ { BoxCollider2D: { size: [400, 20] } } ] }
        """;

    [Theory]
    [InlineData(0, 250f)]    // form 1
    [InlineData(9, 250f)]
    [InlineData(10, 150f)]   // form 2: 60 %
    [InlineData(20, 52.5f)]  // form 3: 21 %
    [InlineData(45, 52.5f)]
    public void Stored_bullets_set_the_body_form_and_the_walking_speed(int bullets, float speed)
    {
        var rig = new Rig();
        rig.Gun.SetBulletDirect(bullets);
        rig.Frame(2); // the speed follows the form of the frame before
        Assert.Equal(speed, rig.Player.moveSpeed, 3);
        Assert.Equal(Math.Clamp(bullets / 10 + 1, 1, 3), rig.Player.GetCalcedForm());
    }

    [Fact]
    public void A_fixed_body_shape_shows_its_form_and_slows_the_walk_cycle_to_the_real_speed()
    {
        var rig = new Rig(extraScene: "  - { name: Anim, components: [ { Animator: { controller: pace } } ] }\n",
            beforeScene: "animations:\n  controllers:\n    pace: { parameters: { timeScale: float, moving: bool, xMove: float, form: int, shooting: bool, readyShooting: bool }, states: { s: } }\n");
        rig.Player.animator = rig.World.FindByName("Anim")!.GetComponent<Animator>();
        PlayerReinforcement.fixBodyShapeNum = 1;
        rig.Gun.SetBulletDirect(25);
        rig.Frame(2);
        Assert.Equal(1, rig.Player.GetCalcedForm());
        Assert.Equal(52.5f, rig.Player.moveSpeed, 3);
        Assert.Equal(MathF.Pow(0.21f, 0.3f), PlayerPace(rig), 3); // about 0.626
    }

    private static float PlayerPace(Rig rig) => rig.Player.animator!.GetFloat("timeScale");

    [Theory]
    [InlineData(1, 0, 33.99f, 0)]        // stops 0.01 short of touching the wall, and stays there
    [InlineData(1, 1, 33.99f, 33.99f)]   // diagonally into the corner: slides, then stops on both axes
    [InlineData(-1, 0, -100f, 0)]        // free the other way (24 frames at 250 u/s, unblocked)
    public void Walking_into_walls_stops_just_short_and_slides_along_them(float x, float y, float endX, float endY)
    {
        var rig = new Rig(Walls);
        rig.Stick(x, y);
        rig.Frame(24);
        if (x < 0) endX = -24 * 250f / 60f;
        Assert.Equal(endX, rig.PlayerPosition.X, 3);
        Assert.Equal(endY, rig.PlayerPosition.Y, 3);
    }

    [Fact]
    public void Starting_inside_a_wall_is_pushed_back_against_the_move()
    {
        var rig = new Rig(Walls);
        rig.Player.Entity.Position = new Vector3(36, 0, 0); // the cast circle (radius 6) already overlaps the wall
        rig.Stick(1, 0);
        rig.Frame();
        Assert.Equal(35.99f, rig.PlayerPosition.X, 3);
    }

    [Theory]
    [InlineData(-1, 0)] // away from the wall
    [InlineData(0, -1)] // along it
    public void A_player_whose_skin_was_left_in_a_wall_walks_on(float x, float y)
    {
        // As the gun's recoil can leave it: the body itself clear of the wall, its cast circle (radius 6) not.
        var rig = new Rig(Walls);
        rig.Player.Entity.Position = new Vector3(34.5f, 0, 0);
        rig.Stick(x, y);
        rig.Frame();
        Assert.Equal(34.5f + x * 250f / 60f, rig.PlayerPosition.X, 3);
        Assert.Equal(y * 250f / 60f, rig.PlayerPosition.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_walks_through_walls()
    {
        var rig = new Rig(Walls);
        rig.Player.rigidbody2D!.isKinematic = true;
        rig.Stick(1, 0);
        rig.Frame(24);
        Assert.Equal(100f, rig.PlayerPosition.X, 3);
    }

    [Fact]
    public void Returning_to_a_save_point_needs_one_passed()
    {
        var rig = new Rig("  - { name: Save, position: [-50, 0], components: [ SavePoint ] }\n");
        rig.Gun.SetBulletDirect(5);
        rig.Player.Entity.Position = new Vector3(-200, 0, 0);
        rig.Frame();
        rig.Player.ReturnToSavePoint();
        Assert.Equal(new Vector3(-200, 0, 0), rig.PlayerPosition); // none passed: nothing at all
        Assert.Equal(5, rig.Gun.haveBullets);

        rig.Player.Entity.Position = new Vector3(0, 20, 0); // right of the save point: it claims the player
        rig.Frame();
        rig.Player.ReturnToSavePoint();
        Assert.Equal(new Vector3(-50, 0, 0), rig.PlayerPosition);
        Assert.Equal(0, rig.Gun.GetSumBullets());
    }

    [Fact]
    public void The_gun_timings_follow_the_upgrades()
    {
        var rig = new Rig();
        PlayerReinforcement.rapidPower = 2;
        PlayerReinforcement.reloadPower = 1;
        rig.Frame();
        Assert.Equal(0.85f * 0.85f * 0.08f, rig.Gun.shotInterval, 5);
        Assert.Equal(0.9f * 0.3f, rig.Gun.baseReloadTime, 5);
        Assert.Equal(1f, GameManager.timeScale);
    }
}
