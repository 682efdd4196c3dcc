using System.Numerics;
using Trelka.Engine;

namespace Trelka.Tools;

/// <summary>
/// The pictures and the marker mesh of the posing tools, drawn in code: the padlock of the pin
/// icon and the lock button (closed and open), the magnet of a magnet hold, and the pole marker.
/// Made once per process; every call returns the same objects.
/// </summary>
public static class ToolGraphics
{
    private const int Size = 64;

    private static readonly Color32 Fill = new(250, 250, 247, 255);
    private static readonly Color32 Edge = new(38, 40, 46, 255);
    private static readonly Color32 Pole = new(214, 64, 52, 255);

    private static readonly Lazy<Sprite> closed = new(() => Draw("padlock", Padlock(open: false)));
    private static readonly Lazy<Sprite> opened = new(() => Draw("padlock open", Padlock(open: true)));
    private static readonly Lazy<Sprite> magnet = new(() => Draw("magnet", Magnet));
    private static readonly Lazy<Mesh> marker = new(MarkerSphere);

    public static Sprite LockedPadlock => closed.Value;

    public static Sprite OpenPadlock => opened.Value;

    public static Sprite MagnetHold => magnet.Value;

    /// <summary>A small sphere of radius 0.025 about its origin.</summary>
    public static Mesh PoleMarker => marker.Value;

    /// <summary>What covers a pixel centre (x, y in 0..Size): nothing, the fill, the outline, or the magnet's tips.</summary>
    private delegate Color32? Shape(float x, float y);

    private static Sprite Draw(string name, Shape shape)
    {
        var texture = new Texture2D(Size, Size) { name = name };
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                pixels[y * Size + x] = shape(x + 0.5f, y + 0.5f) ?? new Color32(0, 0, 0, 0);
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A rounded body with a keyhole and a shackle above it; the open shackle stands raised and off to the side.</summary>
    private static Shape Padlock(bool open) => (x, y) =>
    {
        const float outline = 3f;
        float body = RoundedBox(x - 32, y - 22, 20, 15, 5);
        float hole = MathF.Min(Vector2.Distance(new(x, y), new(32, 25)) - 4, RoundedBox(x - 32, y - 18, 1.6f, 5, 0.5f));
        float lift = open ? 9 : 0;
        float cx = open ? 22 : 32;
        float shackle = MathF.Abs(Vector2.Distance(new(x, y), new(cx, 38 + lift)) - 10) - 3.5f;
        if (y < 38 + lift)
        {
            float leg = MathF.Min(MathF.Abs(x - (cx - 10)), MathF.Abs(x - (cx + 10))) - 3.5f;
            shackle = y > 30 ? leg : float.MaxValue;
            if (open && x > cx && y < 38 + lift - 6)
                shackle = float.MaxValue;
        }
        float shape = MathF.Min(body, shackle);
        if (body <= 0 && hole <= 0)
            return Edge;
        if (shape <= -outline)
            return Fill;
        return shape <= 0 ? Edge : null;
    };

    /// <summary>A horseshoe magnet, opening downward, with red pole tips.</summary>
    private static Color32? Magnet(float x, float y)
    {
        const float outline = 3f;
        float arc = MathF.Abs(Vector2.Distance(new(x, y), new(32, 36)) - 15) - 7;
        if (y < 36)
            arc = MathF.Min(MathF.Abs(x - 17), MathF.Abs(x - 47)) - 7 + (y < 10 ? 10 - y : 0);
        if (arc > 0)
            return null;
        if (arc > -outline)
            return Edge;
        return y < 20 ? Pole : Fill;
    }

    /// <summary>Signed distance to a box with rounded corners centred at the origin.</summary>
    private static float RoundedBox(float x, float y, float halfWidth, float halfHeight, float radius)
    {
        float qx = MathF.Abs(x) - halfWidth + radius;
        float qy = MathF.Abs(y) - halfHeight + radius;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static Mesh MarkerSphere() => Sphere("pole marker", 0.025f, 8, 12);

    /// <summary>A lit sphere of the given radius, in rows from pole to pole and columns around.</summary>
    public static Mesh Sphere(string name, float radius, int rows, int columns)
    {
        var vertices = new List<Vector3>();
        for (int r = 0; r <= rows; r++)
        {
            float polar = MathF.PI * r / rows;
            for (int c = 0; c <= columns; c++)
            {
                float azimuth = 2 * MathF.PI * c / columns;
                vertices.Add(radius * new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth)));
            }
        }
        var triangles = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = r * (columns + 1) + c, b = a + columns + 1;
                triangles.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        var mesh = new Mesh(name) { vertices = vertices.ToArray() };
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
