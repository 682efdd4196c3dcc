using System.Numerics;

namespace Trelka.Engine;

/// <summary>A rectangle of a texture (in pixels from its bottom-left corner) with a pivot in 0..1 of that rectangle.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    public Texture2D texture { get; }

    public Rect rect { get; }

    /// <summary>Normalised: (0, 0) the bottom-left corner of <see cref="rect"/>, (0.5, 0.5) its centre.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>The rectangle in 0..1 texture coordinates, for drawing.</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
