/*
 * Uploads random pixels as a GL texture, lets the driver build its mip levels, and compares each
 * with what MipChain.Reduce makes from the level above. The GL work runs inside window.Run, which
 * returns the largest difference found in any channel of any level. The sizes include odd,
 * non-square and one-pixel-wide pictures, where halving is not even.
 */
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>The texture levels made on the CPU against the ones the GL driver makes from the same picture.</summary>
[Collection("Engine")]
public sealed class MipChainTests(WindowFixture window)
{
    [SkippableTheory]
    [InlineData(64, 64)]
    [InlineData(40, 40)]
    [InlineData(37, 20)]
    [InlineData(5, 3)]
    [InlineData(1, 9)]
    public void Every_level_matches_the_drivers_own(int width, int height)
    {
        var pixels = Noise(width, height);
        var worst = window.Run(_ =>
        {
            uint id = Gl.GenTexture();
            try
            {
                Gl.BindForUpload(id);
                // Rows are packed without padding in both directions, as in the arrays used here.
                Gl.PixelStore(Gl.UnpackAlignment, 1);
                Gl.PixelStore(Gl.PackAlignment, 1);
                unsafe
                {
                    // The array stays pinned while the driver reads from the pointer. GL has
                    // copied the pixels by the time the call returns.
                    fixed (Color32* p = pixels)
                        Gl.TexImage2D(0, Gl.Rgba8, width, height, Gl.Rgba, Gl.UnsignedByte, p);
                }
                Gl.GenerateMipmap(Gl.Texture2D);
                int largest = 0;
                var level = pixels;
                int w = width, h = height;
                // Level 0 is the uploaded picture, so comparison starts at 1. A 5x3 picture has GL
                // levels of 2x1 and 1x1 below it.
                for (int n = 1; n < MipChain.LevelCount(width, height); n++)
                {
                    var (nw, nh) = MipChain.Below(w, h);
                    var ours = new Color32[nw * nh];
                    MipChain.Reduce(level, w, h, ours);
                    var theirs = new byte[nw * nh * 4];
                    Gl.GetTexImage(n, theirs);
                    for (int i = 0; i < ours.Length; i++)
                    {
                        // One Color32 on our side stands against four consecutive bytes, in r, g,
                        // b, a order, on the driver's.
                        largest = Math.Max(largest, Math.Abs(ours[i].r - theirs[i * 4]));
                        largest = Math.Max(largest, Math.Abs(ours[i].g - theirs[i * 4 + 1]));
                        largest = Math.Max(largest, Math.Abs(ours[i].b - theirs[i * 4 + 2]));
                        largest = Math.Max(largest, Math.Abs(ours[i].a - theirs[i * 4 + 3]));
                    }
                    // Each level from the driver's level above, so a difference does not carry down.
                    level = new Color32[nw * nh];
                    for (int i = 0; i < level.Length; i++)
                        level[i] = new Color32(theirs[i * 4], theirs[i * 4 + 1], theirs[i * 4 + 2], theirs[i * 4 + 3]);
                    (w, h) = (nw, nh);
                }
                return largest;
            }
            finally
            {
                // Frees the texture even when a step above throws, since the window is shared with
                // other tests.
                Gl.DeleteTexture(id);
            }
        });
        // The software rasteriser's levels are matched exactly; another driver may round a step differently.
        Assert.True(worst <= 1, $"a level differs from the driver's by {worst}");
    }

    /// <summary>
    /// The seed comes from the size, 37020 for 37x20, so a failing case repeats with the same
    /// pixels.
    /// </summary>
    private static Color32[] Noise(int width, int height)
    {
        var random = new Random(width * 1000 + height);
        var pixels = new Color32[width * height];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        return pixels;
    }
}
