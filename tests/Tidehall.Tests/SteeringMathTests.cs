/*
 * Compares MathX's fast rotation functions with their general counterparts, then checks the
 * resting pose of cars in a running game. Apart measures the difference for both comparisons,
 * which allow less than 1e-6. The last test steps a TestGame until its cars have landed.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Tests;

/// <summary>The cars' turn without trigonometry gives the rotations the trigonometric forms give.</summary>
public class SteeringMathTests
{
    /// <summary>
    /// q and -q describe the same rotation, so the smaller of the two distances counts.
    /// </summary>
    private static float Apart(Quaternion a, Quaternion b) => MathF.Min((a - b).Length(), (a + b).Length());

    /// <summary>
    /// The cases include directions straight back and just either side of it, straight down, almost
    /// straight up, and lengths other than 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 0, -1)]
    [InlineData(1e-6f, 0, -1)]
    [InlineData(-1e-6f, 0, -1)]
    [InlineData(1, 0, 0)]
    [InlineData(-3, 0, 0.2f)]
    [InlineData(5, -2, 7)]
    [InlineData(-0.3f, 4, -0.1f)]
    [InlineData(0, -1, 0)]
    [InlineData(1e-7f, 1, 0)]
    [InlineData(120, 0.001f, -45)]
    public void The_look_along_a_direction_is_the_general_ones(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        Assert.True(Apart(MathX.LookRotation(direction, Vector3.UnitY), MathX.LookRotationUp(direction)) < 1e-6f);
    }

    [Fact]
    public void The_blend_between_any_two_rotations_is_the_spherical_ones()
    {
        // The fixed seed makes a failure repeatable.
        var random = new Random(5);
        Quaternion Any() => Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f,
            random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        float worst = 0;
        for (int i = 0; i < 20000; i++)
        {
            var a = Any();
            // Rotations far apart (up to opposite), close together and the same.
            var b = (i % 3) switch { 0 => Any(), 1 => Quaternion.Normalize(a + Any() * 0.02f), _ => a };
            // Cycles of 3 and 4 share no factor, so each kind of pair meets both ends and
            // fractions between them.
            float t = (i % 4) switch { 0 => 0, 1 => 1, _ => random.NextSingle() };
            worst = MathF.Max(worst, Apart(MathX.Slerp(a, b, t), MathX.SlerpFast(a, b, t)));
        }
        Assert.True(worst < 1e-6f, $"apart by {worst}");
        // Past the ends the fraction is clamped, as the spherical blend's is.
        var from = MathX.AngleAxis(10, Vector3.UnitY);
        var to = MathX.AngleAxis(80, Vector3.UnitY);
        Assert.True(Apart(to, MathX.SlerpFast(from, to, 3)) < 1e-6f);
        Assert.True(Apart(from, MathX.SlerpFast(from, to, -1)) < 1e-6f);
    }

    [Fact]
    public void A_car_that_has_landed_is_set_down_level_and_keeps_to_the_ground()
    {
        using var t = TestGame.Launch();
        var cars = t.ShownCars().ToList();
        Assert.True(t.StepUntil(() => cars.All(c => !c.SkyCheck), 30));
        t.Step(20);
        // Cars paired for a merge are left out. With X and Z at exactly 0, the rotation is a pure
        // turn about the vertical axis.
        foreach (var car in cars.Where(c => c.matchFish == null))
        {
            Assert.Equal(0f, car.gameObject.position.Y);
            Assert.Equal(0f, car.gameObject.rotation.X);
            Assert.Equal(0f, car.gameObject.rotation.Z);
        }
    }
}
