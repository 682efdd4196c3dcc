using System.Numerics;

namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class TextTests
{
    /// <summary>
    /// Takes in the runs of the whole canvas, so a test that counts runs should have just one label
    /// on its stage.
    /// </summary>
    private static List<InterfaceTextRun> Runs() => CanvasDrawing.BuildDrawList().TextRuns.ToArray().ToList();

    [Fact]
    public void Bold_markup_and_line_breaks_become_runs_at_the_pixel_size()
    {
        var stage = new InterfaceStage(1920, 1080);
        var label = InterfaceBuilder.CreateText(stage.Canvas, "label", "Hello <b>world</b>\nline two", new Vector2(400, 200), 20, TextAnchor.UpperLeft);
        var r = label.rectTransform.screenRect;
        var runs = Runs();
        Assert.Equal(new[] { "Hello ", "world", "line two" }, runs.Select(x => x.Text));
        Assert.Equal(new[] { false, true, false }, runs.Select(x => x.Bold));
        // On this 1920 by 1080 stage a size of 20 is drawn at 30 pixels, a scale of 1.5.
        Assert.All(runs, x => Assert.Equal(30f, x.FontSize, 3));
        Assert.Equal(r.xMin, runs[0].Rect.x, 3);
        // The bold run starts after the six characters of "Hello ", trailing space included: 6 *
        // 0.55 * 30 = 99 pixels.
        Assert.Equal(r.xMin + 6 * 0.55f * 30f, runs[1].Rect.x, 3);
        // A run's y is its lower edge, so the first line sits one line height, 1.2 * 30 = 36,
        // below the top, and the second sits 72 below.
        Assert.Equal(r.yMax - 36f, runs[0].Rect.y, 3);
        Assert.Equal(36f, runs[0].Rect.height, 3);
        Assert.Equal(r.yMax - 72f, runs[2].Rect.y, 3);
        Assert.Equal("Hello world\nline two", label.plainText);
    }

    [Fact]
    public void Without_rich_text_the_markup_is_shown()
    {
        var stage = new InterfaceStage();
        var label = InterfaceBuilder.CreateText(stage.Canvas, "label", "<b>x</b>", new Vector2(400, 50));
        label.richText = false;
        Assert.Equal(new[] { "<b>x</b>" }, Runs().Select(x => x.Text));
        label.richText = true;
        label.fontStyle = FontStyle.Bold;
        var runs = Runs();
        Assert.Equal("x", runs.Single().Text);
        Assert.True(runs[0].Bold);
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_preferred_sizes_follow()
    {
        var stage = new InterfaceStage();
        var label = InterfaceBuilder.CreateText(stage.Canvas, "label", "aaaa bbbb cccc dddd eeee", new Vector2(100, 100), 10);
        // A width of 100 holds 18 characters of 5.5. Three words take 14, and a fourth would make
        // 19, or 104.5, so the line breaks at that space, which is dropped from both runs.
        Assert.Equal(new[] { "aaaa bbbb cccc", "dddd eeee" }, Runs().Select(x => x.Text));
        // The preferred width is that of all 24 characters unwrapped, 132, while the preferred
        // height counts the two wrapped lines.
        Assert.Equal(24 * 5.5f, label.preferredWidth, 3);
        Assert.Equal(24f, label.preferredHeight, 3);
        Assert.Equal(2, label.lineCount);

        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(Runs());
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_between_characters()
    {
        var stage = new InterfaceStage();
        InterfaceBuilder.CreateText(stage.Canvas, "label", "abcdefghijklmnopqrstuvwxyz", new Vector2(55, 100), 10);
        // There is no space to break at, so lines fill up to 55 / 5.5 = 10 characters and the last
        // takes the remaining 6.
        Assert.Equal(new[] { "abcdefghij", "klmnopqrst", "uvwxyz" }, Runs().Select(x => x.Text));
    }

    [Fact]
    public void Truncate_shows_only_whole_lines_that_fit()
    {
        var stage = new InterfaceStage();
        var label = InterfaceBuilder.CreateText(stage.Canvas, "label", "one\ntwo\nthree", new Vector2(200, 30), 10);
        // Two lines need 24 of the 30 pixels and a third would need 36, so it is left out whole
        // instead of being cut.
        Assert.Equal(new[] { "one", "two" }, Runs().Select(x => x.Text));
        label.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, Runs().Count);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 640f - 11f, 360f - 6f)]
    [InlineData(TextAnchor.LowerRight, 740f - 22f, 310f)]
    [InlineData(TextAnchor.UpperLeft, 540f, 410f - 12f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float x, float y)
    {
        var stage = new InterfaceStage();
        InterfaceBuilder.CreateText(stage.Canvas, "label", "abcd", new Vector2(200, 100), 10, anchor);
        var run = Runs().Single();
        Assert.Equal(x, run.Rect.x, 3);
        Assert.Equal(y, run.Rect.y, 3);
    }

    /// <summary>
    /// Its sizes differ clearly from the starting ones, and bold is twice as wide as regular, so a
    /// layout kept from before the swap cannot pass.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float size, bool bold) => new(text.Length * size * (bold ? 2f : 1f), LineHeight(size));

        public float LineHeight(float size) => size * 2f;
    }

    [Fact]
    public void Another_measurer_lays_text_out_again()
    {
        var stage = new InterfaceStage();
        var label = InterfaceBuilder.CreateText(stage.Canvas, "label", "ab <b>cd</b>", new Vector2(400, 100), 10);
        Assert.Equal(5 * 5.5f, label.preferredWidth, 3);
        // The measurer is static and outlives this test, so the finally block restores it even
        // when an assertion fails.
        var before = TextMeasurers.Current;
        try
        {
            TextMeasurers.Current = new WideMeasurer();
            // Regular "ab " takes 3 * 10 and bold "cd" takes 2 * 20. The label itself is not
            // changed, so the swap alone must cause the new layout.
            Assert.Equal(30f + 40f, label.preferredWidth, 3);
            Assert.Equal(20f, label.preferredHeight, 3);
            Assert.Equal(30f, Runs()[1].Rect.x - Runs()[0].Rect.x, 3);
        }
        finally
        {
            TextMeasurers.Current = before;
        }
    }
}
