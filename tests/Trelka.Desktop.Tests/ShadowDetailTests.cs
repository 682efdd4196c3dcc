namespace Trelka.Desktop.Tests;

/// <summary>Where a draw looks up the key shadow, by how large its triangles are on screen.</summary>
public sealed class ShadowDetailTests
{
    // Screen boxes and triangle counts as the posing stage draws them at 1280x720: a mannequin's
    // hand with one mannequin in view, and pieces of a twenty-strong crowd.
    [Theory]
    [InlineData(4428, 5352, false, false)]   // one mannequin: its hand keeps the per-pixel shadow
    [InlineData(4428, 5352, true, false)]    // ... even coming from a crowd
    [InlineData(17820, 2640, false, false)]  // one mannequin: its chest
    [InlineData(535, 5352, false, true)]     // crowd: a hand
    [InlineData(1795, 2640, false, true)]    // crowd: a chest
    [InlineData(921600, 816, true, false)]   // the floor filling the window
    [InlineData(100, 0, true, false)]        // nothing to draw
    public void Small_triangles_on_screen_take_the_shadow_per_vertex(long pixels, int triangles, bool was, bool expected)
    {
        Assert.Equal(expected, ShadowDetail.PerVertex(was, pixels, triangles));
    }

    [Fact]
    public void Between_the_two_thresholds_the_last_choice_holds()
    {
        const int triangles = 2000;
        long between = (long)(triangles * (ShadowDetail.PerVertexBelow + ShadowDetail.PerPixelAbove) / 2);
        Assert.True(ShadowDetail.PerVertexBelow < ShadowDetail.PerPixelAbove);
        Assert.True(ShadowDetail.PerVertex(true, between, triangles));
        Assert.False(ShadowDetail.PerVertex(false, between, triangles));

        // A mesh drawn ever smaller, then ever larger: it switches once each way, at different sizes.
        bool perVertex = false;
        long switchedDown = -1, switchedUp = -1;
        for (long p = 4000; p >= 500; p -= 10)
        {
            bool next = ShadowDetail.PerVertex(perVertex, p, triangles);
            if (next != perVertex)
            {
                Assert.Equal(-1, switchedDown);
                switchedDown = p;
            }
            perVertex = next;
        }
        for (long p = 500; p <= 4000; p += 10)
        {
            bool next = ShadowDetail.PerVertex(perVertex, p, triangles);
            if (next != perVertex)
            {
                Assert.Equal(-1, switchedUp);
                switchedUp = p;
            }
            perVertex = next;
        }
        Assert.True(switchedDown > 0 && switchedUp > switchedDown, $"down at {switchedDown}, up at {switchedUp}");
        Assert.False(perVertex);
    }
}
