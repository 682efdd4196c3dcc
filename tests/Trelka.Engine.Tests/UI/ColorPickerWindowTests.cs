/*
 * Tests the colour picker popup together with the ColorModel conversions it builds on. The first
 * tests call ColorModel directly with plain, malformed and out-of-range values. The others open a
 * window and change its colour by code, by dragging on the square or the hue strip, or by typing
 * hex, then check that the parts agree with each other. User input must raise onColorChanged,
 * which is collected in a list, while setting the colour from code must not.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class ColorPickerWindowTests
{
    private readonly InterfaceStage stage = new();
    private readonly List<Color> changes = new();

    /// <summary>
    /// Listens before it sets the start colour, so an event raised by the setter would land in
    /// `changes` and fail the tests that count them. A frame passes after the creation and another
    /// after the colour is set.
    /// </summary>
    private ColorPickerWindow Open(Color start)
    {
        var w = ColorPickerWindow.Create(stage.Canvas, "Colour Picker");
        w.onColorChanged.AddListener(changes.Add);
        stage.Step();
        w.color = start;
        stage.Step();
        return w;
    }

    /// <summary>
    /// Turns fractions of a rectangle into a screen point: (0, 0) is its lower left corner and (1,
    /// 1) its upper right. Larger fractions are allowed and give points beyond the edge.
    /// </summary>
    private static Vector2 At(RectTransform rt, float x, float y)
    {
        var r = rt.screenRect;
        return new Vector2(r.xMin + x * r.width, r.yMin + y * r.height);
    }

    /// <summary>
    /// Two decimals absorb the rounding to 8-bit channels, whose step is 1/255 or about 0.004.
    /// Alpha is not compared.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 2);
        Assert.Equal(expected.g, actual.g, 2);
        Assert.Equal(expected.b, actual.b, 2);
    }

    /// <summary>
    /// For (0.5, 0.25, 0.25) the value is the largest channel, 0.5, and the saturation is (0.5 -
    /// 0.25) / 0.5 = 0.5. In hex 0.5 * 255 = 127.5 rounds up to 128, which is 80. Greys and black
    /// have no hue of their own and report 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f, "#FF0000")]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f, "#00FF00")]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f, "#0000FF")]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f, "#FF00FF")]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f, "#804040")]
    [InlineData(0.2f, 0.2f, 0.2f, 0f, 0f, 0.2f, "#333333")]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, "#000000")]
    public void Colours_round_trip_through_hsv_and_hex(float r, float g, float b, float h, float s, float v, string hex)
    {
        var c = new Color(r, g, b);
        var hsv = ColorModel.ToHsv(c);
        Assert.Equal(h, hsv.h, 4);
        Assert.Equal(s, hsv.s, 4);
        Assert.Equal(v, hsv.v, 4);
        Near(c, ColorModel.FromHsv(h, s, v));
        Assert.Equal(hex, ColorModel.ToHex(c));
        Assert.True(ColorModel.TryParseHex(hex, out var back));
        Assert.Equal(hex, ColorModel.ToHex(back));
        // The parser must also take the digits in lower case, without the # and with spaces around
        // them.
        Assert.True(ColorModel.TryParseHex(" " + hex[1..].ToLowerInvariant() + " ", out var bare));
        Assert.Equal(back, bare);
    }

    /// <summary>
    /// Only six hex digits after at most one # are accepted. The three-digit short form is refused,
    /// and "+FFFFF" has the right length but a sign in place of a digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    [InlineData("+FFFFF")]
    [InlineData("##FF0000")]
    public void Malformed_hex_is_refused(string? text) => Assert.False(ColorModel.TryParseHex(text, out _));

    [Fact]
    public void Out_of_range_and_non_finite_inputs_give_valid_colours()
    {
        // Hue is a circle, so 1 means the same red as 0. NaN comes out as black, and channels
        // above 1, infinity included, count as full.
        Assert.Equal("#FF0000", ColorModel.ToHex(ColorModel.FromHsv(1f, 1f, 1f)));
        Assert.Equal("#000000", ColorModel.ToHex(ColorModel.FromHsv(float.NaN, float.NaN, float.NaN)));
        Assert.Equal("#FFFFFF", ColorModel.ToHex(new Color(2f, float.PositiveInfinity, 1f)));
    }

    [Fact]
    public void Setting_the_colour_shows_it_without_raising_a_change()
    {
        var w = Open(new Color(0f, 0.5f, 1f));
        Assert.Empty(changes);
        // Green at 0.5 becomes 128, or 80 in hex, by the same rounding as above.
        Assert.Equal("#0080FF", w.hexField!.text);
        Near(new Color(0f, 0.5f, 1f), w.swatch!.color);
        Assert.Equal(ColorModel.ToHsv(new Color(0f, 0.5f, 1f)).h, w.hueStrip!.value, 3);
        // The point holds saturation in x and value in y. This blue has a channel at 0 and one at
        // 1, so both are full.
        Assert.Equal(new Vector2(1f, 1f), w.square!.point);
    }

    [Fact]
    public void Dragging_on_the_square_sets_saturation_and_value_at_the_hue()
    {
        var w = Open(Color.Red);
        var sq = w.square!.GetComponent<RectTransform>()!;
        // Ends halfway across and a quarter of the way up, which gives saturation 0.5 and value
        // 0.25 at red's hue of 0.
        stage.Drag(At(sq, 0.9f, 0.9f), At(sq, 0.5f, 0.25f));
        Assert.NotEmpty(changes);
        Near(ColorModel.FromHsv(0f, 0.5f, 0.25f), w.color);
        Near(w.color, changes[^1]);
        Assert.Equal(ColorModel.ToHex(w.color), w.hexField!.text);

        // Beyond the square the point clamps to its edge.
        stage.Drag(At(sq, 0.5f, 0.5f), At(sq, 3f, 3f));
        // The end point at three times the size is clamped to (1, 1), full saturation and value,
        // so pure red returns.
        Near(Color.Red, w.color);
    }

    [Fact]
    public void Dragging_on_the_hue_strip_turns_the_hue_and_keeps_saturation_and_value()
    {
        var w = Open(new Color(0.5f, 0.25f, 0.25f));
        var strip = w.hueStrip!.GetComponent<RectTransform>()!;
        // The height along the strip is the hue, so a third of the way up is green. Saturation and
        // value stay at 0.5, so the other two channels are 0.5 * (1 - 0.5) = 0.25.
        stage.Drag(At(strip, 0.5f, 0.1f), At(strip, 0.5f, 1f / 3f));
        var (h, s, v) = ColorModel.ToHsv(w.color);
        Assert.Equal(1f / 3f, h, 2);
        Assert.Equal(0.5f, s, 2);
        Assert.Equal(0.5f, v, 2);
        Near(new Color(0.25f, 0.5f, 0.25f), changes[^1]);
    }

    [Fact]
    public void A_grey_keeps_the_hue_strip_where_it_was()
    {
        var w = Open(Color.Blue);
        // Gray converts to hue 0, but the strip must keep blue's 2/3. If the window took over the
        // 0, the click near the full corner below would give red.
        w.color = Color.Gray;
        Assert.Equal(2f / 3f, w.hueStrip!.value, 3);
        var sq = w.square!.GetComponent<RectTransform>()!;
        // Uses 0.999 to stay just inside the corner, where saturation and value are close enough
        // to 1 for Near.
        stage.Click(At(sq, 0.999f, 0.999f));
        Near(Color.Blue, w.color);
    }

    [Fact]
    public void Typed_hex_sets_the_colour_and_a_bad_one_is_put_back()
    {
        var w = Open(Color.Red);
        // Types as a user would: the click gives the field focus, the old text is cleared so that
        // the new one is not added to it, and Enter commits.
        void TypeHex(string text)
        {
            stage.Click(w.hexField!.GetComponent<RectTransform>()!.screenRect.center);
            w.hexField.text = "";
            stage.Type(text);
            stage.Tap(Key.Enter);
        }

        TypeHex("00ff00");
        Near(Color.Green, w.color);
        // One event for the whole entry, so the colour changes on Enter and not with each
        // character.
        Assert.Single(changes);
        Assert.Equal("#00FF00", w.hexField!.text);

        TypeHex("zz");
        Near(Color.Green, w.color);
        Assert.Single(changes);
        // A refused entry raises no event, and the field shows the current colour again instead of
        // the bad text.
        Assert.Equal("#00FF00", w.hexField.text);
    }

    [Fact]
    public void Close_removes_the_popup()
    {
        var w = Open(Color.Red);
        Assert.True(w.isOpen);
        w.Close();
        // The state is checked after a frame has passed, so the popup has time to go away.
        stage.Step();
        Assert.False(w.isOpen);
    }
}
