using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>With TRELKA_SCREENSHOTS set to a folder, tests that look at the window also write what they saw there.</summary>
public static class Screenshots
{
    public static string? Folder => System.Environment.GetEnvironmentVariable("TRELKA_SCREENSHOTS");

    public static void Keep(DecodedImage picture, string name)
    {
        if (Folder is not { } folder)
            return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), ImageCodec.EncodePngRgb(picture.Width, picture.Height, picture.Rgba));
    }
}
