/*
 * Saves the posing stage twice through the program's own export, opaque and then transparent, and
 * checks the files against a read-back of the window. A scripted gallery keeps the encoded bytes,
 * and Export decodes them for the pixel checks. That gallery is shared device state, so it is set
 * before the stage loads and reset in a finally block, even when an assertion fails.
 */
using Trelka.Engine;
using Trelka.Engine.Tests;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>The posing stage's picture export in the real window: what the saved pictures hold.</summary>
[Collection("Engine")]
public sealed class PictureExportTests(WindowFixture window)
{
    /// <summary>
    /// The newest gallery entry is taken as this call's result, so the gallery passed in must be
    /// the one the device services currently hold. Two frames are stepped after the press before
    /// that entry is read.
    /// </summary>
    private static DecodedImage Export(DesktopHost host, ScriptedGallery gallery, bool transparent)
    {
        var exporter = EngineObject.FindFirstObjectByType<SaveImage>()!;
        exporter.saveWithAlphaToggle!.isOn = transparent;
        exporter.OnSaveScreenshotPress();
        TestStage.Frame(host, 2);
        Assert.True(ImageCodec.TryDecode(gallery.Saved[^1].Bytes, out var picture));
        return picture!;
    }

    [SkippableFact]
    public void Exported_pictures_show_the_stage_without_its_interface_and_the_transparent_one_is_clear_around_the_mannequin()
    {
        using var home = TestHome.Fresh();
        var gallery = new ScriptedGallery();
        try
        {
            var (screen, opaque, clear, chestX, chestY) = window.Run(host =>
            {
                DeviceServices.Gallery = gallery;
                TrelkaStages.Register();
                StageManager.Load(StageIndex.Posing);
                var screen = TestStage.Frame(host, 5);
                var chest = EngineObject.FindObjectsByType<DuvirerPart>().First(p => !p.isBaseArmature && p.bodyPart == DuvirerPart.BodyPart.chest);
                var at = Camera.main!.WorldToScreenPoint(chest.GetComponent<Collider>()!.bounds.center);
                var opaque = Export(host, gallery, false);
                var clear = Export(host, gallery, true);
                return (screen, opaque, clear, (int)at.X, (int)at.Y);
            });

            Assert.Equal((screen.Width, screen.Height), (opaque.Width, opaque.Height));
            // Byte 25 of a PNG is the colour type: 8 signature bytes, 8 of chunk length and name,
            // 8 of width and height and 1 of bit depth come before it. Type 2 is RGB, type 6 is
            // RGB with alpha.
            Assert.Equal(2, gallery.Saved[0].Bytes[25]);
            Assert.Equal(6, gallery.Saved[1].Bytes[25]);

            // The left bar of buttons is on the screen and not in the picture.
            int barX = (int)(40f * screen.Height / 720f), barY = screen.Height / 2;
            Assert.True(screen.At(barX, barY).Brightness() < 80f, $"bar on screen {screen.At(barX, barY)}");
            Assert.True(opaque.At(barX, barY).Brightness() > 120f, $"bar in the picture {opaque.At(barX, barY)}");

            Assert.Equal(255, clear.At(chestX, chestY).a);
            Assert.Equal(0, clear.At(2, 2).a);
            Assert.Equal(0, clear.At(clear.Width - 3, clear.Height - 3).a);
            Assert.Equal(0, clear.At(barX, barY).a);
            Assert.True(opaque.At(chestX, chestY).Brightness() > 60f);
        }
        finally
        {
            DeviceServices.Reset();
        }
    }
}
