/*
 * Checks rotations, the Right axis and parent-child positions against values worked out by hand.
 * Rotations turns Euler angles into quaternions and back, and Entity applies them to its own axes
 * and to its children. Most comparisons allow a small error through AssertNear or a number of
 * decimals. The repeated Right test instead compares exact bits, because there the result must not
 * depend on what the entity did before.
 */
using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Tests.Platform;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(0, 0, -135)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 60, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -10)]
    [InlineData(89, 0, 0)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.ToEuler(q);
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 passes. The angles are then checked one by one; the X values stay inside ±90,
        // away from the pole where X and Z readings blend.
        Assert.True(Quaternion.Dot(q, Rotations.FromEuler(back)) is > 0.99999f or < -0.99999f, $"{back}");
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Euler_angles_compose_z_first_then_x_then_y()
    {
        var q = Rotations.FromEuler(90, 90, 0);
        // z first (nothing), then x turns +y to +z, then y turns +z to +x.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
        var r = Rotations.FromEuler(0, 90, 90);
        // z turns +x to +y; x does nothing; y leaves +y alone.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, r));
    }

    /// <summary>
    /// Each row pairs a right axis with the Euler angles expected from it. (1, 1, 0) and (0, -2, 0)
    /// are not unit length, so only the direction may count.
    /// </summary>
    public static TheoryData<Vector3, Vector3> RightAxes => new()
    {
        { new Vector3(1, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(0, 1, 0), new Vector3(0, 0, 90) },
        { new Vector3(-1, 0, 0), new Vector3(0, 0, 180) }, // a half turn about z, not a flip about y
        { new Vector3(1, 1, 0), new Vector3(0, 0, 45) },
        { new Vector3(0, -2, 0), new Vector3(0, 0, -90) },
    };

    [Theory]
    [MemberData(nameof(RightAxes))]
    public void Setting_the_right_axis_turns_about_z_by_the_shortest_arc(Vector3 right, Vector3 euler)
    {
        var e = new Entity { Right = right };
        AssertNear(Vector3.Normalize(right), e.Right);
        var got = e.LocalEulerAngles;
        Assert.Equal(euler.X, got.X, 2);
        Assert.Equal(euler.Y, got.Y, 2);
        // 180 and -180 are the same turn: their difference of 360 has a remainder of 0, so either
        // reading passes.
        Assert.True(MathF.Abs(MathF.IEEERemainder(euler.Z - got.Z, 360)) < 0.01f, $"z {got.Z}");
    }

    [Fact]
    public void A_half_turn_about_x_keeps_the_aim_but_mirrors_the_picture()
    {
        // Aiming left, then (180, y, −z): the way a hand or gun stays upright when facing left.
        var e = new Entity { Right = new Vector3(-1, 0.2f, 0) };
        var a = e.LocalEulerAngles;
        // The aim is about 168.7 degrees, where Up points down. With z at -168.7 the axis points
        // left and down, and the half turn about x flips it back to left and up. Up is flipped too
        // and ends above the horizon.
        e.LocalEulerAngles = new Vector3(180, a.Y, -a.Z);

        AssertNear(Vector3.Normalize(new Vector3(-1, 0.2f, 0)), e.Right);
        var m = e.LocalToWorld;
        // The determinant of the x and y part of the matrix gives the handedness of the flat
        // picture: positive for a plain turn, negative once it is mirrored.
        var det2d = m.M11 * m.M22 - m.M12 * m.M21;
        Assert.True(det2d < 0, "the projected picture is mirrored");
        Assert.True(e.Up.Y > 0, "and stays upright");
    }

    [Fact]
    public void Setting_the_right_axis_again_gives_the_rotation_a_fresh_entity_would_get()
    {
        // Repeats (kept as they are), a turn made some other way in between, -0 against 0, and a
        // time under a parent: after each set the rotation has the bits a fresh entity gets.
        var world = new World();
        var e = world.CreateEntity("e");
        var parent = world.CreateEntity("parent");
        parent.LocalRotation = Rotations.AboutZ(30);
        var steps = new (Vector3 right, Action? before)[]
        {
            (new(0, 1, 0), null),
            (new(0, 1, 0), null),
            (new(0, 1, 0), () => e.LocalRotation = Rotations.AboutZ(10)),
            (new(-0f, 1, 0), null),
            (new(0, 1, 0), null),
            (new(0, 1, 0), () => e.SetParent(parent)),
            (new(0, 1, 0), () => e.SetParent(null)),
            (new(0, 1, 0), null),
        };
        foreach (var (right, before) in steps)
        {
            before?.Invoke();
            e.Right = right;
            // The fresh entity gets the same parent as e at this step, since setting a world axis
            // under a turned parent needs a different local rotation.
            var fresh = world.CreateEntity("fresh", e.Parent);
            fresh.Right = right;
            Assert.Equal(Bits(fresh.LocalRotation), Bits(e.LocalRotation));
        }
    }

    /// <summary>
    /// Comparing the raw bits tells -0 from 0, which float equality treats as the same.
    /// </summary>
    private static int[] Bits(Quaternion q) => [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];

    [Fact]
    public void World_and_local_positions_follow_the_parent()
    {
        var parent = new Entity("P") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = Rotations.AboutZ(90), LocalScale = new Vector3(2, 2, 1) };
        var child = new Entity("C");
        parent.AttachChildUnchecked(child);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then the turn, then the offset: (1, 0) doubles to (2, 0), turns to
        // (0, 2) and moves to (10, 2).
        AssertNear(new Vector3(10, 2, 0), child.Position);

        child.Position = new Vector3(10, -4, 0);
        // Setting the world position runs the same steps backwards: (10, -4) less the offset is
        // (0, -4), turned back it is (-4, 0), and halved (-2, 0).
        AssertNear(new Vector3(-2, 0, 0), child.LocalPosition);

        parent.LocalPosition = new Vector3(0, 0, 0); // children follow a moved parent
        AssertNear(new Vector3(0, -4, 0), child.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
