using System.Numerics;

namespace Trelka.Engine.Tests.Physics;

/// <summary>How deep a point lies inside a solid shape: the distance to its surface, negative outside.</summary>
[Collection("Engine")]
public sealed class DepthTests
{
    private static readonly Vector3 Centre = new(0f, 0f, 5f);

    public DepthTests()
    {
        _ = new HeadlessHost();
    }

    public static TheoryData<string, float, Vector3, float> Points => new()
    {
        // kind, turn of the shape about z in degrees, point relative to the shape's centre, depth.
        { Shapes.Sphere, 0f, Vector3.Zero, 0.5f },
        { Shapes.Sphere, 0f, new Vector3(0.3f, 0f, 0f), 0.2f },
        { Shapes.Sphere, 0f, new Vector3(0f, 0.8f, 0f), -0.3f },
        { Shapes.Box, 0f, Vector3.Zero, 0.5f },
        { Shapes.Box, 0f, new Vector3(0.2f, 0.3f, 0f), 0.2f },
        { Shapes.Box, 0f, new Vector3(1f, 1f, 0f), -0.70710677f },
        { Shapes.Box, 0f, new Vector3(0f, 0f, -0.9f), -0.4f },
        { Shapes.Box, 45f, new Vector3(0.6f, 0f, 0f), 0.5f - 0.6f * 0.70710677f },
        { Shapes.Box, 45f, new Vector3(0.8f, 0f, 0f), -(0.8f * 0.70710677f - 0.5f) * 1.4142135f }, // outside past an edge: off two faces at once
        { Shapes.Capsule, 0f, new Vector3(0.2f, 0f, 0f), 0.3f },
        { Shapes.Capsule, 0f, new Vector3(0f, 0.9f, 0f), 0.1f },
        { Shapes.Capsule, 0f, new Vector3(0f, 1.2f, 0f), -0.2f },
        { Shapes.Capsule, 90f, new Vector3(0.9f, 0f, 0f), 0.1f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_lies_as_deep_as_its_distance_to_the_surface(string kind, float turn, Vector3 offset, float depth)
    {
        var shape = Shapes.Make(kind, Centre);
        shape.transform.rotation = Quat.AngleAxis(turn, Vector3.UnitZ);
        Assert.Equal(depth, shape.Depth(Centre + offset), 4);
    }

    [Fact]
    public void A_scaled_and_moved_shape_answers_where_it_now_is()
    {
        var sphere = Shapes.Make(Shapes.Sphere, Centre);
        Assert.Equal(0.5f, sphere.Depth(Centre), 4);
        sphere.transform.localScale = new Vector3(2f, 2f, 2f);
        sphere.transform.position = Centre + Vector3.UnitX;
        Assert.Equal(1f, sphere.Depth(Centre + Vector3.UnitX), 4);
        Assert.Equal(0f, sphere.Depth(Centre), 4);
    }
}
