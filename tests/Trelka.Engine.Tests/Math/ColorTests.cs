/*
 * Pins the behaviour of Color and Color32: construction, named values, per-channel arithmetic,
 * clamped blending, equality, text and conversion to bytes and back. Expected colours are compared
 * through the types' own equality, with no tolerance passed in.
 */
namespace Trelka.Engine.Tests.Math;

public sealed class ColorTests
{
    [Fact]
    public void Rgb_constructor_is_opaque()
    {
        var c = new Color(0.1f, 0.2f, 0.3f);
        Assert.Equal(1f, c.a);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), c);
    }

    [Fact]
    public void Named_colours_have_their_channels()
    {
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Color.White);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Color.Black);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), Color.Clear);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Gray);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Color.Red);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Color.Green);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), Color.Blue);
        Assert.Equal(new Color(1f, 1f, 0f, 1f), Color.Yellow);
    }

    [Fact]
    public void Operators_work_per_channel_alpha_included()
    {
        var a = new Color(0.5f, 0.25f, 1f, 0.5f);
        Assert.Equal(new Color(0.25f, 0.0625f, 1f, 0.25f), a * a);
        // Scaling does not clamp: blue 1 times 2 stays 2, and alpha doubles with the rest.
        Assert.Equal(new Color(1f, 0.5f, 2f, 1f), a * 2f);
        Assert.Equal(a * 2f, 2f * a);
        Assert.Equal(new Color(1f, 0.5f, 2f, 1f), a + a);
    }

    /// <summary>
    /// Clear to White runs from 0 to 1 in all four channels, so the result equals the clamped t
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void Lerp_blends_every_channel_with_t_clamped(float t, float expected)
    {
        var c = Color.Lerp(Color.Clear, Color.White, t);
        Assert.Equal(new Color(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Equal_colours_are_equal_and_share_a_hash()
    {
        var a = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var b = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != new Color(0.1f, 0.2f, 0.3f, 0.5f));
        // The cast picks the object overload, which must answer false for a foreign type instead
        // of throwing.
        Assert.False(a.Equals((object)"a colour"));
    }

    [Fact]
    public void ToString_uses_a_dot_for_decimals()
    {
        Assert.Equal("Color(1.000, 0.500, 0.000, 0.250)", new Color(1f, 0.5f, 0f, 0.25f).ToString());
    }

    [Fact]
    public void Color32_rounds_and_clamps_channels()
    {
        // The implicit conversion scales by 255 and rounds: 0.5 gives 127.5 and becomes 128, while
        // -0.2 and 1.5 clamp to 0 and 255.
        Color32 bytes = new Color(1f, 0.5f, -0.2f, 1.5f);
        Assert.Equal(new Color32(255, 128, 0, 255), bytes);

        Color back = new Color32(255, 128, 0, 51);
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 0.2f), back);
    }

    [Fact]
    public void Color32_round_trip_keeps_every_byte()
    {
        // The counter is an int because a byte would wrap from 255 to 0 and the loop would not
        // end.
        for (var i = 0; i < 256; i++)
        {
            var b = (byte)i;
            Color32 again = (Color)new Color32(b, b, b, b);
            Assert.Equal(new Color32(b, b, b, b), again);
        }
    }
}
