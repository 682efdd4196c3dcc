namespace Trelka.Engine;

/// <summary>
/// A picture the renderer can sample: a size in pixels and a name. Textures live outside the stages;
/// <see cref="EngineObject.Destroy(EngineObject?)"/> marks one gone, and the backend frees its GPU copy
/// when it next sees it destroyed.
/// </summary>
public abstract class Texture : EngineObject
{
    private protected Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
    }

    public int width { get; private protected set; }

    public int height { get; private protected set; }

    /// <summary>
    /// For drawing backends: what the backend keeps for this texture (a GPU texture or a render
    /// target). The engine never looks inside; it only drops the handle when the texture is released.
    /// </summary>
    public object? BackendHandle { get; set; }
}
