/*
 * Draws one red and blue sprite twice on a canvas, once plain and once mirrored, and finds where
 * each colour lies within each image's own rectangle. Columns measures the average x of the red
 * and of the blue pixels along the middle row, and the assertions check which half each average
 * falls in. Measuring from each image's left edge makes the two results directly comparable.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>A picture drawn mirrored by the window's renderer, beside the same picture drawn as it is.</summary>
[Collection("Engine")]
public sealed class MirroredPictureTests(WindowFixture window)
{
    [SkippableFact]
    public void A_mirrored_picture_shows_its_right_half_on_the_left_in_the_same_rectangle()
    {
        Skip.IfNot(WindowFixture.HasDisplay, WindowFixture.NoDisplay);
        var (plain, flipped) = window.Run(host =>
        {
            TestStage.FrontCamera(Color.Black);
            // Red on the left half, blue on the right half.
            var texture = new Texture2D(16, 8);
            var pixels = new Color32[16 * 8];
            // The texture is 16 pixels wide, so i % 16 is the column and all rows are alike. Only
            // a left-right flip can change the picture.
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = i % 16 < 8 ? new Color32(230, 20, 20, 255) : new Color32(20, 20, 230, 255);
            texture.SetPixels32(pixels);
            texture.Apply();
            var sprite = Sprite.Create(texture, new Rect(0, 0, 16, 8), new Vector2(0.5f, 0.5f));
            var canvas = InterfaceBuilder.CreateCanvas("Pictures", new Vector2(WindowFixture.Width, WindowFixture.Height), 0.5f);
            // At 140 wide and 100 either side of the middle, the two images leave a gap of 60 and
            // cannot cover each other.
            Image Picture(string name, float x, bool mirrored)
            {
                var image = InterfaceBuilder.CreateImage(canvas, name, new Vector2(140f, 70f), Color.White);
                image.sprite = sprite;
                image.mirrored = mirrored;
                image.rectTransform.anchoredPosition = new Vector2(x, 0f);
                return image;
            }
            var a = Picture("plain", -100f, false);
            var b = Picture("mirrored", 100f, true);
            var frame = TestStage.Frame(host, 2);
            Screenshots.Keep(frame, "mirrored-picture.png");
            (float red, float blue) Columns(Image image)
            {
                var r = image.rectTransform.screenRect;
                int y = (int)r.center.Y;
                float Mean(Func<Color32, bool> test)
                {
                    // Two pixels are left out at each end to keep blended edges out of the
                    // average.
                    var xs = Enumerable.Range((int)r.xMin + 2, (int)r.width - 4).Where(x => test(frame.At(x, y))).ToList();
                    // A colour that is not found gives NaN, which fails each comparison below, so
                    // a missing picture cannot pass.
                    return xs.Count == 0 ? float.NaN : (float)xs.Average() - r.xMin;
                }
                // Qualified with Tests because the local function Picture hides the class of that
                // name here.
                return (Mean(Tests.Picture.IsRed), Mean(Tests.Picture.IsBlue));
            }
            return (Columns(a), Columns(b));
        });
        // Drawn plainly, red should average near 35 and blue near 105, on either side of the
        // middle at 70.
        Assert.True(plain.red < 70f && plain.blue > 70f, $"as drawn: red at {plain.red}, blue at {plain.blue} of 140");
        Assert.True(flipped.blue < 70f && flipped.red > 70f, $"mirrored: red at {flipped.red}, blue at {flipped.blue} of 140");
    }
}
