using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A label. With <see cref="richText"/>, <c>&lt;b&gt;</c>…<c>&lt;/b&gt;</c> makes a run bold (other
/// markup stays as written); <c>\n</c> breaks the line. Lines wrap at spaces to the rectangle's width
/// unless <see cref="horizontalOverflow"/> says otherwise, and sit in the rectangle by
/// <see cref="alignment"/>. Sizes are canvas units; text is measured at its final pixel size through
/// <see cref="TextMeasurers.Current"/>, and laid out again only when something it depends on changes.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    private readonly TextLayout layout = new();
    private readonly TextLayout unwrapped = new();

    /// <summary>Font size in canvas units.</summary>
    public int fontSize = 14;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public FontStyle fontStyle = FontStyle.Normal;

    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    public bool richText = true;

    /// <summary>Multiplies the measurer's line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>Pixels the lines are shifted left by (an input field keeps its caret in view this way).</summary>
    internal float scrollPixels;

    public string text
    {
        get => content;
        set => content = value ?? "";
    }

    /// <summary>The width of the longest line without wrapping, in canvas units.</summary>
    public override float preferredWidth
    {
        get
        {
            var scale = rectTransform.pixelScale;
            unwrapped.Update(content, richText, fontStyle == FontStyle.Bold, FontPixels(scale), 0f, false);
            return Divide(unwrapped.MaxWidth, scale.X);
        }
    }

    /// <summary>The height of every line, wrapped to the current width, in canvas units.</summary>
    public override float preferredHeight
    {
        get
        {
            var scale = rectTransform.pixelScale;
            var l = Layout(rectTransform.rect.width * scale.X, scale);
            return Divide(l.Lines.Count * l.LineHeight * lineSpacing, scale.Y);
        }
    }

    /// <summary>The text as shown, without markup.</summary>
    public string plainText
    {
        get
        {
            var scale = rectTransform.pixelScale;
            return Layout(rectTransform.rect.width * scale.X, scale).PlainText;
        }
    }

    /// <summary>How many lines the text takes at the current width.</summary>
    public int lineCount
    {
        get
        {
            var scale = rectTransform.pixelScale;
            return Layout(rectTransform.rect.width * scale.X, scale).Lines.Count;
        }
    }

    protected override void OnPopulateMesh(InterfaceGeometry geometry)
    {
        var r = geometry.rect;
        var scale = geometry.pixelScale;
        var l = Layout(r.width, scale);
        float fontPx = FontPixels(scale);
        float lh = l.LineHeight * lineSpacing;
        if (lh <= 0f)
            return;
        int count = l.Lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate)
            count = Math.Min(count, (int)MathF.Floor(r.height / lh + 1e-3f));
        float block = count * lh;
        int row = (int)alignment / 3;
        int column = (int)alignment % 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + block / 2f,
            _ => r.yMin + block,
        };
        Color32 c = geometry.color;
        for (int i = 0; i < count; i++)
        {
            var line = l.Lines[i];
            float x = column switch
            {
                0 => r.xMin,
                1 => r.center.X - line.Width / 2f,
                _ => r.xMax - line.Width,
            } - scrollPixels;
            float y = top - (i + 1) * lh;
            for (int k = 0; k < line.RunCount; k++)
            {
                var run = l.Runs[line.FirstRun + k];
                geometry.AddText(run.Text, new Rect(x + run.X, y, run.Width, lh), fontPx, run.Bold, c);
            }
        }
    }

    /// <summary>Where a character index of a one-line text starts, in pixels from the rectangle's left edge, before scrolling.</summary>
    internal float LineStartPixels(float lineWidth, float rectWidth)
    {
        int column = (int)alignment % 3;
        return column switch
        {
            0 => 0f,
            1 => rectWidth / 2f - lineWidth / 2f,
            _ => rectWidth - lineWidth,
        };
    }

    internal float FontPixels(Vector2 scale) => fontSize * scale.Y;

    private TextLayout Layout(float widthPx, Vector2 scale)
    {
        layout.Update(content, richText, fontStyle == FontStyle.Bold, FontPixels(scale), widthPx, horizontalOverflow == HorizontalWrapMode.Wrap);
        return layout;
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
