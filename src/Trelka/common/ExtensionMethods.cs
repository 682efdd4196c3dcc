using System.Numerics;
using Trelka.Engine;

namespace Trelka.Common;

/// <summary>Stateless helpers the subsystems share.</summary>
public static class ExtensionMethods
{
    /// <summary>Maps value linearly from from1..to1 onto from2..to2, unclamped.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>The signed angle in degrees, about <paramref name="around"/>, from the drag's start to its latest point as seen from origin.</summary>
    /// <remarks>
    /// The cosine is taken in double precision: in single precision two equal vectors give a cosine a
    /// hair below 1 and an angle of about 0.02 degrees, which the twist would apply to the selection
    /// in every frame.
    /// </remarks>
    public static float EvaluateRightMouseButtonTwist(Vector3 origin, Vector3 initalPos, Vector3 lastPos, Vector3 around)
    {
        var a = initalPos - origin;
        var b = lastPos - origin;
        double lengths = Math.Sqrt(((double)a.X * a.X + (double)a.Y * a.Y + (double)a.Z * a.Z) * ((double)b.X * b.X + (double)b.Y * b.Y + (double)b.Z * b.Z));
        if (lengths < 1e-15)
            return 0f;
        double dot = (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z;
        float angle = (float)(Math.Acos(Math.Clamp(dot / lengths, -1.0, 1.0)) * 57.29578);
        return Vector3.Dot(around, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }

    /// <summary>Breadth-first search by exact name, the start object first: the shallowest, then earliest, match wins.</summary>
    public static Transform? FindDeepChild(this Transform aParent, string aName)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(aParent);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (c.name == aName)
                return c;
            foreach (var child in c.Children)
                queue.Enqueue(child);
        }
        return null;
    }

    /// <summary>Scales an object to newScale about a pivot given in its parent's space.</summary>
    public static void ScaleAround(SceneObject target, Vector3 pivot, Vector3 newScale)
    {
        var t = target.transform;
        var current = t.localScale;
        // A flat axis has no size to grow from: its offsets stay as they are rather than turn infinite.
        static float Ratio(float to, float from) => from != 0f ? to / from : 1f;
        var factor = new Vector3(Ratio(newScale.X, current.X), Ratio(newScale.Y, current.Y), Ratio(newScale.Z, current.Z));
        t.localPosition = pivot + (t.localPosition - pivot) * factor;
        t.localScale = newScale;
    }

    /// <summary>A sprite over a picture file with its pivot at the centre; null when there is no such file or it cannot be read.</summary>
    public static Sprite? LoadSprite(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return null;
        var bytes = ImageCodec.ReadFile(path);
        if (bytes is null)
            return null;
        var texture = new Texture2D(108, 192) { name = Path.GetFileNameWithoutExtension(path) };
        texture.LoadImage(bytes);
        texture.Apply();
        texture.name = Path.GetFileName(path) + "spriteLoaded";
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A texture decoded from a picture file; null when there is no such file or it cannot be read.</summary>
    public static Texture2D? LoadPNG(string filePath)
    {
        if (!File.Exists(filePath))
            return null;
        var bytes = ImageCodec.ReadFile(filePath);
        if (bytes is null)
            return null;
        var texture = new Texture2D(2, 2) { name = "LoadPNG" };
        texture.LoadImage(bytes);
        return texture;
    }

    /// <summary>
    /// Whether the pointer is over an interface element. On the desktop the mouse counts as the
    /// pointer, so a click on a control never also taps the stage behind it.
    /// </summary>
    public static bool IsPointerOverUIObject() => EventSystem.IsPointerOverInterface();

    /// <summary>A sprite over the whole texture with its pivot at the lower-left corner.</summary>
    public static Sprite ConvertToSprite(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero);
}
