/*
 * Tests the maths helpers against values that fix their conventions: angles in degrees, Z as
 * forward, Y as up and X as right, and rotations applied in the order z, x, y. Other cases fix
 * what the helpers answer at their limits, such as an empty range or an unreadable colour.
 */
using System.Numerics;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.Tests.Mathematics;

public class MathXTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 90f)]
    [InlineData(80f, 10f, 270f)]
    [InlineData(0f, 90f, 0f)]
    public void Euler_round_trips_through_quaternions(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // The rotations are compared, not the angles, because different sets of angles can
        // describe the same rotation.
        Assert.True(MathX.Angle(q, back) < 0.01f);
        var e = MathX.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        // One rotation equals the three single-axis rotations applied z, then x, then y.
        var q = MathX.Euler(90f, 90f, 90f);
        var rolledX = Vector3.Transform(Vector3.UnitX, q);
        // The innermost call is applied first, so this reads from the inside out as roll, pitch,
        // yaw.
        var expected = Vector3.Transform(Vector3.Transform(Vector3.Transform(Vector3.UnitX,
            MathX.Euler(0, 0, 90)), MathX.Euler(90, 0, 0)), MathX.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(expected, rolledX) < 1e-5f);
        // Fixes the sense of the turn as well: a yaw of 90 takes forward to the right.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0))) < 1e-5f);
    }

    /// <summary>
    /// The vectors need not have length 1, as (1, 0, 1) shows, and straight behind counts as +180,
    /// not -180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(1f, 0f, 1f, 45f)]
    public void Signed_angle_is_positive_for_a_turn_to_the_right(float x, float y, float z, float expected) =>
        Assert.Equal(expected, MathX.SignedAngle(Vector3.UnitZ, new Vector3(x, y, z), Vector3.UnitY), 3);

    [Fact]
    public void Smooth_damp_reaches_the_target_without_overshoot()
    {
        // The velocity carries the motion from one call to the next, so the same variable goes
        // into each.
        float value = 0f, velocity = 0f;
        var max = 0f;
        // 300 frames of 1/60 s are 5 s, many times the smoothing time of 0.3 s.
        for (var i = 0; i < 300; i++)
        {
            value = MathX.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            // The final value alone would not show an overshoot that had swung back.
            max = MathF.Max(max, value);
        }

        Assert.Equal(10f, value, 3);
        Assert.True(max <= 10f);
    }

    /// <summary>
    /// With both ends at 3 the division would be 0 / 0; the answer has to be 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void Inverse_lerp_clamps_and_survives_an_empty_range(float a, float b, float v, float expected) =>
        Assert.Equal(expected, MathX.InverseLerp(a, b, v));

    /// <summary>
    /// The # is optional, and six digits mean full alpha. A fourth pair sets it: 80 in hex is 128,
    /// so 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("nonsense", 1f, 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    public void Hex_colours_parse_and_fall_back_to_white(string? hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
}
