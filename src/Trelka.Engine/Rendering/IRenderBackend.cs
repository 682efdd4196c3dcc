namespace Trelka.Engine;

/// <summary>
/// Where drawing happens. The desktop implements it on the GPU; <see cref="HeadlessRenderBackend"/>
/// draws nothing. Pictures come back as RGBA, bottom row first, alpha kept.
/// </summary>
public interface IRenderBackend
{
    /// <summary>True when nothing is really drawn and read-backs are blank.</summary>
    bool IsHeadless { get; }

    /// <summary>Draws what the camera sees (renderers, lines, outlines of <see cref="RenderRegistry"/>) into the target, or the screen when null.</summary>
    void Render(Camera camera, RenderTexture? target);

    /// <summary>The pixels of a render texture, at its size.</summary>
    DecodedImage ReadRenderTexture(RenderTexture rt);

    /// <summary>The framebuffer as drawn this frame, at the screen size; meaningful at the end of the frame.</summary>
    DecodedImage ReadScreen();

    /// <summary>Frees the GPU target behind a render texture; it is made again when next drawn into.</summary>
    void ReleaseRenderTexture(RenderTexture rt);
}
