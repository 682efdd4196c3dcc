using System.Numerics;

namespace Trelka.Desktop;

/// <summary>
/// The screen rectangle around a set of world points, in whole pixels of the target: grown point
/// by point, and the whole screen once any point lies behind the eye (its projection means nothing).
/// </summary>
internal struct ScreenBox
{
    private Vector2 lo;
    private Vector2 hi;
    private bool any;
    private bool behind;

    public static ScreenBox Empty => new() { lo = new Vector2(float.MaxValue), hi = new Vector2(float.MinValue) };

    public void Add(Vector3 world, in Matrix4x4 viewProj)
    {
        any = true;
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProj);
        if (clip.W <= 1e-4f)
        {
            behind = true;
            return;
        }
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        lo = Vector2.Min(lo, ndc);
        hi = Vector2.Max(hi, ndc);
    }

    /// <summary>The eight corners of a box.</summary>
    public void AddBox(Vector3 min, Vector3 max, in Matrix4x4 viewProj)
    {
        for (int i = 0; i < 8; i++)
            Add(new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z), viewProj);
    }

    /// <summary>The rectangle grown by <paramref name="pad"/> pixels and held to the screen; false when nothing of it is on screen.</summary>
    public readonly bool ToPixels(int width, int height, int pad, out PixelRect rect)
    {
        var l = behind ? new Vector2(-1f) : lo;
        var h = behind ? new Vector2(1f) : hi;
        rect = new PixelRect(
            Math.Clamp((int)MathF.Floor((l.X * 0.5f + 0.5f) * width) - pad, 0, width),
            Math.Clamp((int)MathF.Floor((l.Y * 0.5f + 0.5f) * height) - pad, 0, height),
            Math.Clamp((int)MathF.Ceiling((h.X * 0.5f + 0.5f) * width) + pad, 0, width),
            Math.Clamp((int)MathF.Ceiling((h.Y * 0.5f + 0.5f) * height) + pad, 0, height));
        return any && !rect.IsEmpty;
    }
}

/// <summary>A rectangle of whole pixels, x0 and y0 included, x1 and y1 not.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public void Scissor() => Gl.Scissor(X0, Y0, X1 - X0, Y1 - Y0);
}
