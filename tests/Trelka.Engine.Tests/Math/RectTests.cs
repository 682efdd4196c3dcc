/*
 * Checks Rect as a half-open area: minimum edges belong to it, maximum edges do not, and touching
 * is not overlapping. The remaining tests tie its edges, centre, size and position to one another.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Math;

public sealed class RectTests
{
    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(15f, 25f, true)]
    [InlineData(30f, 25f, false)]
    [InlineData(15f, 60f, false)]
    [InlineData(9.99f, 25f, false)]
    [InlineData(29.99f, 59.99f, true)]
    public void Contains_includes_the_minimum_edges_and_excludes_the_maximum(float x, float y, bool inside)
    {
        // Spans x 10 to 30 and y 20 to 60, so x = 30 is already outside.
        var rect = new Rect(10f, 20f, 20f, 40f);
        Assert.Equal(inside, rect.Contains(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(5f, 5f, 10f, 10f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]
    [InlineData(-5f, -5f, 20f, 20f, true)]
    [InlineData(0f, 10f, 10f, 10f, false)]
    [InlineData(11f, 11f, 1f, 1f, false)]
    public void Overlaps_needs_shared_area(float x, float y, float w, float h, bool overlaps)
    {
        var rect = new Rect(0f, 0f, 10f, 10f);
        Assert.Equal(overlaps, rect.Overlaps(new Rect(x, y, w, h)));
        // Asked the other way round too, because overlap must be symmetric.
        Assert.Equal(overlaps, new Rect(x, y, w, h).Overlaps(rect));
    }

    [Fact]
    public void Edges_center_and_size_describe_the_same_rectangle()
    {
        var rect = Rect.MinMaxRect(1f, 2f, 5f, 10f);
        Assert.Equal(new Rect(1f, 2f, 4f, 8f), rect);
        Assert.Equal(new Vector2(3f, 6f), rect.center);
        Assert.Equal(new Vector2(4f, 8f), rect.size);
        Assert.Equal(new Vector2(1f, 2f), rect.position);
        Assert.Equal(new Rect(new Vector2(1f, 2f), new Vector2(4f, 8f)), rect);
    }

    [Fact]
    public void Setting_a_minimum_edge_keeps_the_maximum_edge()
    {
        var rect = new Rect(0f, 0f, 10f, 10f);
        // Moving xMin from 0 to 4 shrinks the width to 6; yMin at -2 grows the height to 12.
        rect.xMin = 4f;
        rect.yMin = -2f;
        Assert.Equal(10f, rect.xMax);
        Assert.Equal(10f, rect.yMax);
        Assert.Equal(new Rect(4f, -2f, 6f, 12f), rect);

        // The centre moves the rectangle and keeps its size: 0 - 6 / 2 = -3.
        rect.center = Vector2.Zero;
        Assert.Equal(new Rect(-3f, -6f, 6f, 12f), rect);
    }
}
