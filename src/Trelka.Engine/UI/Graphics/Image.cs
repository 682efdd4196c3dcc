using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Shows a sprite, or a plain rectangle of its colour when there is none. The fill and slicing are
/// resolved here into triangles, so the renderer only draws textured triangles.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0..1 of the image shown when filled.</summary>
    public float fillAmount = 1f;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/>.</summary>
    public int fillOrigin;

    /// <summary>For a radial fill: clockwise from the origin.</summary>
    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's proportions, centred in the rectangle, for simple and filled images.</summary>
    public bool preserveAspect;

    /// <summary>
    /// The sliced border in sprite pixels: x left, y bottom, z right, w top. A sprite pixel is one
    /// canvas unit times <see cref="pixelsPerUnitMultiplier"/>.
    /// </summary>
    public Vector4 border;

    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Draws the picture mirrored left to right inside its rectangle (the rectangle, its hits and
    /// its children stay where they are). Rectangles take no negative scale, so this is how a
    /// picture is shown flipped.
    /// </summary>
    public bool mirrored;

    public override Texture? mainTexture => sprite is not null && sprite ? sprite.texture : null;

    public override float preferredWidth => sprite is not null && sprite ? sprite.rect.width : 0f;

    public override float preferredHeight => sprite is not null && sprite ? sprite.rect.height : 0f;

    /// <summary>Sizes the rectangle to the sprite's size in pixels (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        if (sprite is null || !sprite)
            return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.rect.size;
    }

    protected override void OnPopulateMesh(InterfaceGeometry geometry)
    {
        var hasSprite = sprite is not null && sprite;
        var uv = hasSprite ? sprite!.uvRect : new Rect(0f, 0f, 1f, 1f);
        // A mirrored picture runs its u from right to left: every quad and fan below reads the
        // flipped rectangle, so fills and fans mirror with it.
        if (mirrored)
            uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
        Color32 c = geometry.Color;
        var r = geometry.Rect;
        if (preserveAspect && hasSprite && type != ImageType.Sliced)
            r = FitAspect(r, sprite!.rect.width, sprite.rect.height);
        switch (type)
        {
            case ImageType.Sliced when hasSprite && border != Vector4.Zero:
                AddSliced(geometry, r, uv, c);
                break;
            case ImageType.Filled:
                AddFilled(geometry, r, uv, c);
                break;
            default:
                geometry.AddQuad(r, uv, c);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float w, float h)
    {
        if (w <= 0f || h <= 0f || r.width <= 0f || r.height <= 0f)
            return r;
        float aspect = w / h;
        var center = r.center;
        if (r.width / r.height > aspect)
            r.width = r.height * aspect;
        else
            r.height = r.width / aspect;
        r.center = center;
        return r;
    }

    private void AddSliced(InterfaceGeometry geometry, Rect r, Rect uv, Color32 c)
    {
        var tex = sprite!.texture;
        float k = MathF.Max(pixelsPerUnitMultiplier, 1e-4f);
        var scale = geometry.PixelScale;
        // Mirrored, the picture's right border shows at the left edge.
        float leftBorder = mirrored ? border.Z : border.X, rightBorder = mirrored ? border.X : border.Z;
        float left = leftBorder * k * scale.X, right = rightBorder * k * scale.X;
        float bottom = border.Y * k * scale.Y, top = border.W * k * scale.Y;
        // Borders wider than the rectangle shrink together so the corners still meet.
        if (left + right > r.width && left + right > 0f)
        {
            float f = r.width / (left + right);
            left *= f;
            right *= f;
        }
        if (bottom + top > r.height && bottom + top > 0f)
        {
            float f = r.height / (bottom + top);
            bottom *= f;
            top *= f;
        }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        // uv.width is negative when mirrored, so the inner edges step inwards from the flipped ends.
        float du = MathF.Sign(uv.width);
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + du * leftBorder / tex.width, uv.xMax - du * rightBorder / tex.width, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMin, uv.yMin + border.Y / tex.height, uv.yMax - border.W / tex.height, uv.yMax };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                geometry.AddQuad(Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMaxRect(us[x], vs[y], us[x + 1], vs[y + 1]), c);
    }

    private void AddFilled(InterfaceGeometry geometry, Rect r, Rect uv, Color32 c)
    {
        float amount = Mathx.Clamp01(fillAmount);
        if (amount <= 0f)
            return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = fillOrigin == 1;
                float w = r.width * amount, uw = uv.width * amount;
                var area = fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                var tex = fromRight ? new Rect(uv.xMax - uw, uv.y, uw, uv.height) : new Rect(uv.x, uv.y, uw, uv.height);
                geometry.AddQuad(area, tex, c);
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = fillOrigin == 1;
                float h = r.height * amount, uh = uv.height * amount;
                var area = fromTop ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                var tex = fromTop ? new Rect(uv.x, uv.yMax - uh, uv.width, uh) : new Rect(uv.x, uv.y, uv.width, uh);
                geometry.AddQuad(area, tex, c);
                break;
            }
            default:
                if (amount >= 1f)
                    geometry.AddQuad(r, uv, c);
                else
                    AddRadial(geometry, r, uv, c, amount);
                break;
        }
    }

    /// <summary>
    /// A fan from the centre over the part of the rectangle a hand sweeping from the origin covers.
    /// Angles are taken in the unit square and stretched onto the rectangle, so the four corners sit at
    /// 45-degree steps whatever the rectangle's proportions.
    /// </summary>
    private void AddRadial(InterfaceGeometry geometry, Rect r, Rect uv, Color32 c, float amount)
    {
        float start = (fillOrigin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI / 2f,
            3 => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        float sweep = amount * MathF.Tau;
        float sign = fillClockwise ? -1f : 1f;
        Span<float> steps = stackalloc float[6];
        int n = 0;
        steps[n++] = 0f;
        for (int k = 0; k < 4; k++)
        {
            float corner = MathF.PI / 4f + k * MathF.PI / 2f;
            float along = Wrap(sign * (corner - start));
            if (along > 1e-6f && along < sweep)
                steps[n++] = along;
        }
        steps[n++] = sweep;
        steps[1..(n - 1)].Sort();
        var centre = Point(r, uv, 0f, 0f, out var centreUv);
        var centreVertex = new InterfaceVertex(centre, centreUv, c);
        var previous = Edge(r, uv, start, c);
        for (int i = 1; i < n; i++)
        {
            var next = Edge(r, uv, start + sign * steps[i], c);
            if (fillClockwise)
                geometry.AddTriangle(centreVertex, next, previous);
            else
                geometry.AddTriangle(centreVertex, previous, next);
            previous = next;
        }
    }

    private static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        return angle < 0f ? angle + MathF.Tau : angle;
    }

    private static InterfaceVertex Edge(Rect r, Rect uv, float angle, Color32 c)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        var p = Point(r, uv, dx / m, dy / m, out var pUv);
        return new InterfaceVertex(p, pUv, c);
    }

    private static Vector2 Point(Rect r, Rect uv, float qx, float qy, out Vector2 pointUv)
    {
        pointUv = new Vector2(uv.center.X + qx * uv.width / 2f, uv.center.Y + qy * uv.height / 2f);
        return new Vector2(r.center.X + qx * r.width / 2f, r.center.Y + qy * r.height / 2f);
    }
}
