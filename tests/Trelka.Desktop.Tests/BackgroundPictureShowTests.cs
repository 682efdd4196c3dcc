/*
 * Writes a synthetic picture to a temporary folder, loads it through the background manager on the
 * posing stage, and captures the window with the picture on and then toggled off. The verdict
 * rests on colour alone: Sheet uses strong hues, so counting blue samples tells picture from
 * studio, and one sample near the middle tells whether the figure still covers it. Both captures
 * come from the same pose and camera, and only the toggle lies between them.
 */
using System.Numerics;
using Trelka.Background;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>The background picture in the real window: behind the mannequin, over the studio, and gone when switched off.</summary>
[Collection("Engine")]
public sealed class BackgroundPictureShowTests(WindowFixture window)
{
    // A reference sheet: a blue-to-teal sky over a green field with a dark red band, nothing like the studio's grey.
    private static Color32 Sheet(int x, int y, int w, int h) =>
        y > h * 0.8f ? new Color32(120, 20, 30, 255)
        : y > h * 0.45f ? new Color32((byte)(30 + x * 60 / w), (byte)(90 + y * 80 / h), 200, 255)
        : new Color32(40, (byte)(140 + x * 60 / w), 60, 255);

    /// <summary>
    /// Needs a real display and is skipped without one. The temporary folder has a unique name and
    /// is removed in the finally block, even when an assertion fails.
    /// </summary>
    [SkippableFact]
    public void A_picture_shows_behind_a_posed_mannequin_and_hides_again()
    {
        Skip.IfNot(WindowFixture.HasDisplay, WindowFixture.NoDisplay);
        var folder = Path.Combine(Path.GetTempPath(), "trelka-bgshow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            const int w = 1600, h = 900;
            var rgba = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = Sheet(x, y, w, h);
                    // Four bytes per pixel, row after row: at width 1600, pixel (2, 1) starts at
                    // byte 6408.
                    int o = (y * w + x) * 4;
                    (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (c.r, c.g, c.b, 255);
                }
            var file = Path.Combine(folder, "sheet.png");
            File.WriteAllBytes(file, ImageCodec.EncodePng(w, h, rgba));

            var (shown, hidden) = LargeWindow.OnPosingStage(window, host =>
            {
                var armature = EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!;
                // Each turn is multiplied onto the joint's present rotation, so it adds to the
                // stage's pose and does not replace it.
                armature.upperArmL!.transform.localRotation *= Quat.Euler(0f, 0f, -60f);
                armature.foreArmL!.transform.localRotation *= Quat.Euler(0f, 0f, -40f);
                armature.upperLegR!.transform.localRotation *= Quat.Euler(-35f, 0f, 0f);
                armature.head!.transform.localRotation *= Quat.Euler(0f, 25f, 10f);
                var manager = EngineObject.FindFirstObjectByType<BGImageManager>()!;
                Assert.True(manager.LoadPictureFile(file));
                var on = TestStage.Frame(host, 3);
                // The picture is on after loading, so a single toggle has to hide it.
                manager.ToggleBGImage();
                var off = TestStage.Frame(host, 3);
                return (on, off);
            });
            // Saved before the assertions, so a failing run still leaves its picture. The named
            // folder must already exist, since writing a file does not create it.
            var keep = System.Environment.GetEnvironmentVariable("TRELKA_SCREENSHOT_DIR");
            if (!string.IsNullOrEmpty(keep))
                File.WriteAllBytes(Path.Combine(keep, "background-picture.png"), ImageCodec.EncodePng(shown.Width, shown.Height, shown.Rgba));

            // Beside the figure the picture's colours show; the figure stays in front of it.
            int Bluish(DecodedImage image)
            {
                int n = 0;
                // Every eighth pixel each way is enough: a 1280 by 720 capture gives 160 x 90 =
                // 14400 samples, of which the sky must fill more than 1000.
                for (int y = 0; y < image.Height; y += 8)
                    for (int x = 0; x < image.Width; x += 8)
                        if (image.At(x, y).IsBlue())
                            n++;
                return n;
            }
            Assert.True(Bluish(shown) > 1000, $"the picture's sky shows ({Bluish(shown)} samples)");
            Assert.True(Bluish(hidden) < 50, $"switched off, the studio is back ({Bluish(hidden)} samples)");
            var middle = shown.AtFraction(0.5f, 0.55f);
            Assert.False(middle.IsBlue() || middle.IsGreen(), $"the mannequin covers the picture ({middle})");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
