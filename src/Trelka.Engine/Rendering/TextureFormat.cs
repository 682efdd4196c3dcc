namespace Trelka.Engine;

/// <summary>How a <see cref="Texture2D"/> keeps its pixels: with alpha, or opaque.</summary>
public enum TextureFormat
{
    RGBA32,
    RGB24,
}
