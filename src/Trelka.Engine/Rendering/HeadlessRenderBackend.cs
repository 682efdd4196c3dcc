namespace Trelka.Engine;

/// <summary>Draws nothing; every picture read back is all zero (transparent black) at the size asked for.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public bool IsHeadless => true;

    /// <summary>How many times a camera asked to be drawn, for tests that check a picture was made.</summary>
    public int RenderCount { get; private set; }

    public void Render(Camera camera, RenderTexture? target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        RenderCount++;
    }

    public DecodedImage ReadRenderTexture(RenderTexture rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Blank(rt.width, rt.height);
    }

    public DecodedImage ReadScreen() => Blank(Math.Max(Screen.width, 1), Math.Max(Screen.height, 1));

    public void ReleaseRenderTexture(RenderTexture rt)
    {
    }

    private static DecodedImage Blank(int width, int height) => new(width, height, new byte[width * height * 4]);
}
