/*
 * Checks that seeding makes the random draws repeatable and that each draw keeps to its range.
 * Rand holds one shared sequence, so a test that compares sequences seeds it first, and Draws then
 * takes values from it in a fixed order.
 */
namespace Trelka.Engine.Tests.Math;

[Collection("Engine")]
public sealed class RandTests
{
    [Fact]
    public void Same_seed_repeats_the_same_draws()
    {
        Rand.Seed(1234);
        var first = Draws();
        Rand.Seed(1234);
        Assert.Equal(first, Draws());
        Rand.Seed(4321);
        Assert.NotEqual(first, Draws());
    }

    [Fact]
    public void Draws_stay_within_their_ranges()
    {
        Rand.Seed(7);
        var seenInts = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(Rand.Value, 0f, 1f);
            Assert.InRange(Rand.Range(-0.3f, 0.1f), -0.3f, 0.1f);
            Assert.InRange(Rand.Range(5f, 1f), 1f, 5f);
            Assert.True(Rand.InsideUnitSphere.LengthSquared() <= 1f);
            // The integer upper bound is exclusive: Range(0, 3) may give 0, 1 or 2, and 2000 draws
            // must show all three.
            var n = Rand.Range(0, 3);
            Assert.InRange(n, 0, 2);
            seenInts.Add(n);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seenInts.Order());
    }

    [Fact]
    public void Empty_ranges_give_their_minimum()
    {
        Assert.Equal(2f, Rand.Range(2f, 2f));
        Assert.Equal(4, Rand.Range(4, 4));
        Assert.Equal(4, Rand.Range(4, 1));
    }

    private static float[] Draws() =>
        [Rand.Value, Rand.Range(-5f, 5f), Rand.Range(0, 100), Rand.InsideUnitSphere.X, Rand.Value];
}
