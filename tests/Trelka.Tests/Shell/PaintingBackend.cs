using Trelka.Engine;

namespace Trelka.Tests.Shell;

/// <summary>
/// A render backend that paints every camera render in its own grey (the render's number), clear
/// (alpha 0) in the left half of the picture and opaque in the right half, and remembers what the
/// stage looked like at each read of the screen.
/// </summary>
public sealed class PaintingBackend : IRenderBackend
{
    private readonly Dictionary<RenderTexture, byte> painted = new();

    public bool IsHeadless => true;

    public int Renders { get; private set; }

    /// <summary>Called at every screen read, so a test can see what was on show when the picture was taken.</summary>
    public Action? OnReadScreen { get; set; }

    /// <summary>Called at every render, with the camera as it is set for that render.</summary>
    public Action<Camera>? OnRender { get; set; }

    public void Render(Camera camera, RenderTexture? target)
    {
        Renders++;
        OnRender?.Invoke(camera);
        if (target is not null)
            painted[target] = (byte)(Renders * 40 % 250 + 5);
    }

    public DecodedImage ReadRenderTexture(RenderTexture rt)
    {
        byte grey = painted.TryGetValue(rt, out var g) ? g : (byte)0;
        var rgba = new byte[rt.width * rt.height * 4];
        for (int y = 0; y < rt.height; y++)
            for (int x = 0; x < rt.width; x++)
            {
                int i = (y * rt.width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = grey;
                rgba[i + 3] = x < rt.width / 2 ? (byte)0 : (byte)255;
            }
        return new DecodedImage(rt.width, rt.height, rgba);
    }

    public DecodedImage ReadScreen()
    {
        OnReadScreen?.Invoke();
        int w = Math.Max(Screen.width, 1), h = Math.Max(Screen.height, 1);
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 90;
            rgba[i + 3] = 255;
        }
        return new DecodedImage(w, h, rgba);
    }

    public void ReleaseRenderTexture(RenderTexture rt) => painted.Remove(rt);
}
