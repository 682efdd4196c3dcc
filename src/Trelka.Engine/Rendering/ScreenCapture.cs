namespace Trelka.Engine;

/// <summary>Pictures of the screen, read back through the current backend.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// The framebuffer as a new RGBA texture; call it at the end of the frame, after drawing. A
    /// <paramref name="superSize"/> above 1 enlarges the picture that many times, each pixel
    /// repeated (the framebuffer is read at its own size).
    /// </summary>
    public static Texture2D CaptureScreenshotAsTexture(int superSize = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(superSize, 1);
        var image = RenderBackends.Current.ReadScreen();
        if (superSize > 1)
            image = Enlarge(image, superSize);
        var texture = new Texture2D(image.Width, image.Height) { name = "Screenshot" };
        texture.CopyFrom(image);
        return texture;
    }

    private static DecodedImage Enlarge(DecodedImage image, int k)
    {
        int w = image.Width * k;
        int h = image.Height * k;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int from = (y / k) * image.Width * 4;
            int to = y * w * 4;
            for (int x = 0; x < w; x++)
                Buffer.BlockCopy(image.Rgba, from + (x / k) * 4, rgba, to + x * 4, 4);
        }
        return new DecodedImage(w, h, rgba);
    }
}
