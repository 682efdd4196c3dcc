using Raylib_cs;

namespace Trelka.Desktop.Tests;

/// <summary>raylib's own grab of the window, as an independent reference for the read-back's row order.</summary>
public static class RaylibScreen
{
    public static unsafe byte[] TopRowFirst(out int width, out int height)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            width = image.Width;
            height = image.Height;
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
