namespace Trelka.Engine;

/// <summary>
/// A texture a camera draws into (see <see cref="Camera.targetTexture"/>), with a depth buffer. The
/// backend makes its GPU target on the first draw; <see cref="Release"/> frees it, and a later draw
/// makes it again. Its pixels are read back through <see cref="IRenderBackend.ReadRenderTexture"/>
/// with alpha kept, so a target cleared with a transparent colour gives a transparent picture.
/// </summary>
public sealed class RenderTexture : Texture
{
    private bool created;

    public RenderTexture(int width, int height, int depth = 24) : base(width, height)
    {
        this.depth = depth;
    }

    /// <summary>Where <see cref="Texture2D.ReadPixels"/> reads from; null reads the screen.</summary>
    public static RenderTexture? active
    {
        get => Runtime.Current.ActiveRenderTexture;
        set => Runtime.Current.ActiveRenderTexture = value;
    }

    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int depth { get; }

    public bool IsCreated() => created;

    public bool Create()
    {
        created = true;
        return true;
    }

    public void Release()
    {
        if (BackendHandle is not null)
            RenderBackends.Current.ReleaseRenderTexture(this);
        BackendHandle = null;
        created = false;
    }

    /// <summary>The pixels as a texture, read back through the backend.</summary>
    public Texture2D ToTexture2D()
    {
        var image = RenderBackends.Current.ReadRenderTexture(this);
        var texture = new Texture2D(image.Width, image.Height) { name = name };
        texture.CopyFrom(image);
        return texture;
    }

    public override string ToString() => $"RenderTexture {name} ({width}x{height}, depth {depth})";
}
