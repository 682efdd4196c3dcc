using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>Reading a read-back picture (bottom row first) the way a person looks at it.</summary>
public static class Picture
{
    public static Color32 At(this DecodedImage image, int x, int yFromBottom)
    {
        int o = (yFromBottom * image.Width + x) * 4;
        return new Color32(image.Rgba[o], image.Rgba[o + 1], image.Rgba[o + 2], image.Rgba[o + 3]);
    }

    /// <summary>The pixel at a fraction of the width and height, measured from the bottom-left corner.</summary>
    public static Color32 AtFraction(this DecodedImage image, float fx, float fy) =>
        image.At(Math.Clamp((int)(fx * image.Width), 0, image.Width - 1), Math.Clamp((int)(fy * image.Height), 0, image.Height - 1));

    public static float Brightness(this Color32 c) => (c.r + c.g + c.b) / 3f;

    /// <summary>True when the pixel is mostly the colour's hue: its strongest channel is the colour's and clearly ahead.</summary>
    public static bool IsRed(this Color32 c) => c.r > 90 && c.r > c.g + 50 && c.r > c.b + 50;

    public static bool IsBlue(this Color32 c) => c.b > 90 && c.b > c.r + 50 && c.b > c.g + 30;

    public static bool IsGreen(this Color32 c) => c.g > 90 && c.g > c.r + 50 && c.g > c.b + 50;

    /// <summary>How many pixels of one row satisfy the test.</summary>
    public static int CountInRow(this DecodedImage image, int yFromBottom, Func<Color32, bool> test)
    {
        int n = 0;
        for (int x = 0; x < image.Width; x++)
            if (test(image.At(x, yFromBottom)))
                n++;
        return n;
    }

    /// <summary>The mean column of the pixels that satisfy the test, or -1 when none does.</summary>
    public static float MeanColumn(this DecodedImage image, Func<Color32, bool> test)
    {
        long sum = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (test(image.At(x, y)))
                {
                    sum += x;
                    n++;
                }
        return n == 0 ? -1f : (float)sum / n;
    }
}
