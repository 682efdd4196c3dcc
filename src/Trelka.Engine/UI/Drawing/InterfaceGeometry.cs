using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// What a <see cref="Graphic"/> writes its shape into while the draw list is built: triangles in
/// window pixels with the graphic's texture, and text runs. <see cref="Rect"/> and <see cref="Color"/>
/// are the graphic's rectangle on the screen and its final colour (own colour, control tint, canvas
/// group alpha) for this frame.
/// </summary>
public sealed class InterfaceGeometry
{
    private InterfaceDrawList list = null!;
    private bool hasClip;
    private Rect clip;

    /// <summary>The graphic's rectangle in window pixels, origin at the bottom left.</summary>
    public Rect Rect { get; private set; }

    /// <summary>The graphic's colour with tint and group alpha applied.</summary>
    public Color Color { get; private set; }

    /// <summary>Pixels per canvas unit along x and y.</summary>
    public Vector2 PixelScale { get; private set; }

    /// <summary>The texture later triangles sample; null for plain colour.</summary>
    public Texture? Texture { get; set; }

    internal void Begin(InterfaceDrawList target, Rect screenRect, Color finalColor, Vector2 scale, Texture? mainTexture, bool clipped, Rect clipRect)
    {
        list = target;
        Rect = screenRect;
        Color = finalColor;
        PixelScale = scale;
        Texture = mainTexture;
        hasClip = clipped;
        clip = clipRect;
    }

    public void AddTriangle(in InterfaceVertex a, in InterfaceVertex b, in InterfaceVertex c)
    {
        list.AddVertex(a, Texture, hasClip, clip);
        list.AddVertex(b, Texture, hasClip, clip);
        list.AddVertex(c, Texture, hasClip, clip);
    }

    /// <summary>A rectangle in pixels with texture coordinates from <paramref name="uv"/>, as two triangles.</summary>
    public void AddQuad(Rect area, Rect uv, Color32 quadColor)
    {
        if (area.width <= 0f || area.height <= 0f || quadColor.a == 0)
            return;
        var bl = new InterfaceVertex(new Vector2(area.xMin, area.yMin), new Vector2(uv.xMin, uv.yMin), quadColor);
        var tl = new InterfaceVertex(new Vector2(area.xMin, area.yMax), new Vector2(uv.xMin, uv.yMax), quadColor);
        var tr = new InterfaceVertex(new Vector2(area.xMax, area.yMax), new Vector2(uv.xMax, uv.yMax), quadColor);
        var br = new InterfaceVertex(new Vector2(area.xMax, area.yMin), new Vector2(uv.xMax, uv.yMin), quadColor);
        AddTriangle(bl, br, tr);
        AddTriangle(bl, tr, tl);
    }

    public void AddQuad(Rect area, Color32 quadColor) => AddQuad(area, new Rect(0f, 0f, 1f, 1f), quadColor);

    /// <summary>A text run; see <see cref="InterfaceTextRun"/> for what the box means.</summary>
    public void AddText(string text, Rect lineBox, float fontSize, bool bold, Color32 textColor)
    {
        if (string.IsNullOrEmpty(text) || textColor.a == 0)
            return;
        list.AddText(new InterfaceTextRun(text, lineBox, fontSize, bold, textColor), hasClip, clip);
    }
}
