/*
 * Checks that Ray normalises its direction, so GetPoint measures real distance.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Math;

public sealed class RayTests
{
    [Fact]
    public void Direction_is_normalised_and_GetPoint_walks_along_it()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 10f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1f, 0f, 3f), ray.GetPoint(3f));
    }

    [Fact]
    public void A_degenerate_direction_stays_zero_instead_of_NaN()
    {
        // A length of 1e-7 is too short to normalise, so GetPoint stays at the origin for whatever
        // distance.
        var ray = new Ray(Vector3.One, new Vector3(0f, 1e-7f, 0f));
        Assert.Equal(Vector3.Zero, ray.Direction);
        Assert.Equal(Vector3.One, ray.GetPoint(5f));
    }
}
