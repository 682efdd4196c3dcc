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
        int stride = w * 4;
        var rgba = new byte[stride * h];
        for (int y = 0; y < image.Height; y++)
        {
            var row = rgba.AsSpan(y * k * stride, stride);
            var source = image.Rgba.AsSpan(y * image.Width * 4, image.Width * 4);
            for (int x = 0; x < image.Width; x++)
                for (int r = 0; r < k; r++)
                    source.Slice(x * 4, 4).CopyTo(row.Slice((x * k + r) * 4, 4));
            for (int r = 1; r < k; r++)
                row.CopyTo(rgba.AsSpan((y * k + r) * stride, stride));
        }
        return new DecodedImage(w, h, rgba);
    }
}
