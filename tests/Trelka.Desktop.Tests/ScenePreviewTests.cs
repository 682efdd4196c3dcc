/*
 * Saves the posing stage through the scene manager, reads back the JPEG and compares its middle
 * with the camera's background colour. Rendering and file reading happen inside the window
 * callback, while decoding and pixel checks work on the returned bytes afterwards.
 */
using Trelka.Engine;
using Trelka.Engine.Tests;
using Trelka.Scenes;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>The preview a scene save writes, rendered by the real renderer.</summary>
[Collection("Engine")]
public sealed class ScenePreviewTests(WindowFixture window)
{
    [SkippableFact]
    public void A_saved_scene_has_a_square_preview_that_shows_the_mannequin()
    {
        Skip.IfNot(WindowFixture.HasDisplay, WindowFixture.NoDisplay);
        using (TestHome.Fresh())
        {
            var (preview, background) = window.Run(host =>
            {
                TrelkaStages.Register();
                StageManager.Load(StageIndex.Posing);
                TestStage.Frame(host, 3);
                var manager = PosingSceneManager.instance!;
                manager.SaveSceneToFile("preview");
                // Flushing the file jobs has to come before the read, because the save may still
                // have work queued.
                SceneFileJobs.Flush();
                return (File.ReadAllBytes(manager.persistentDataPath + "/Scenes/preview.jpg"), Camera.main!.backgroundColor);
            });
            Assert.True(ImageCodec.TryDecode(preview, out var image));
            Assert.Equal((1024, 1024), (image.Width, image.Height));

            // The mannequin stands in the middle: many pixels there differ from the stage's background.
            var back = (Color32)background;
            // The middle 512 by 512 pixels are sampled at every fourth row and column, which gives
            // 128 * 128 = 16384 samples; more than 500 of them, about 3 percent, must differ.
            int differing = 0;
            for (int y = 256; y < 768; y += 4)
                for (int x = 256; x < 768; x += 4)
                {
                    var p = image.At(x, y);
                    // The three channel differences are summed: 14 + 14 + 14 = 42 counts as
                    // different, 13 + 13 + 13 = 39 does not.
                    if (Math.Abs(p.r - back.r) + Math.Abs(p.g - back.g) + Math.Abs(p.b - back.b) > 40)
                        differing++;
                }
            Assert.True(differing > 500, $"only {differing} sampled pixels differ from the background");

            var keep = System.Environment.GetEnvironmentVariable("TRELKA_SCREENSHOT_DIR");
            if (!string.IsNullOrEmpty(keep))
                File.WriteAllBytes(Path.Combine(keep, "scene-preview.png"), ImageCodec.EncodePng(image.Width, image.Height, image.Rgba));
        }
    }
}
