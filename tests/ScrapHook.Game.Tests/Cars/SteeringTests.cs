/*
 * Checks the static SteeringValue, which needs no scene, for its scale, sign, clamping and
 * dependence on heading.
 */
using System.Numerics;
using ScrapHook.Game.Cars;

namespace ScrapHook.Game.Tests.Cars;

public class SteeringTests
{
    /// <summary>
    /// At (10, 10) the angle is 45 degrees, and 45 / 90 = 0.5. Straight behind, 180 / 90 = 2 is
    /// clamped to 1. An offset as tiny as 0.000005 counts as no direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 10f, 0.5f)]
    [InlineData(-10f, 10f, -0.5f)]
    [InlineData(10f, 0f, 1f)]
    [InlineData(-10f, 0f, -1f)]
    [InlineData(10f, -10f, 1f)]
    [InlineData(-10f, -10f, -1f)]
    [InlineData(0f, -10f, 1f)]
    [InlineData(0.000005f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void Steering_is_the_signed_angle_over_90_degrees_clamped(float x, float z, float expected)
    {
        var car = new Vector3(3f, 0.5f, -2f);
        var value = CarController.SteeringValue(car, Vector3.UnitZ, car + new Vector3(x, 0f, z));
        Assert.Equal(expected, value, 5);
    }

    [Fact]
    public void Steering_follows_the_car_heading()
    {
        var heading = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        Assert.Equal(0f, CarController.SteeringValue(Vector3.Zero, heading, new Vector3(5f, 0f, 5f)), 5);
        Assert.Equal(0.5f, CarController.SteeringValue(Vector3.Zero, heading, new Vector3(5f, 0f, 0f)), 5);
    }
}
