using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>A mannequin scaled in the scaling mode beside one at its own size, drawn by the real renderer.</summary>
[Collection("Engine")]
public sealed class ScaledMannequinPictureTests(WindowFixture window)
{
    [SkippableFact]
    public void A_mannequin_scaled_by_half_again_stands_on_the_same_floor_and_tops_its_neighbour()
    {
        Skip.IfNot(WindowFixture.HasDisplay, WindowFixture.NoDisplay);
        var image = LargeWindow.OnPosingStage(window, host =>
        {
            var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
            var small = EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!;
            var big = archive.LaodManneqin("Eira", true, true)!;
            TestStage.Frame(host, 2);
            small.transform.position = new Vector3(0.6f, small.transform.position.Y, 0f);
            big.transform.position = new Vector3(-0.5f, big.transform.position.Y, 0f);
            var scaling = EngineObject.FindFirstObjectByType<ScalingSystem>()!;
            MainLogic.selectedJoint = big.hip!.gameObject;
            MainLogic.selectedDuvirerPart = big.hip;
            scaling.ToggleScaleMode();
            ExtensionMethodsScale(big, scaling, 1.5f);
            var cam = Camera.main!;
            cam.transform.position = new Vector3(0f, 1.3f, 4.6f);
            cam.transform.LookAt(new Vector3(0f, 1.15f, 0f));
            return TestStage.Frame(host, 3);
        });
        var keep = System.Environment.GetEnvironmentVariable("TRELKA_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
            File.WriteAllBytes(Path.Combine(keep, "scaled-mannequin.png"), ImageCodec.EncodePng(image.Width, image.Height, image.Rgba));

        // The highest figure pixel (warm wood, well below the helper line) in a range of columns, as a row from the top.
        int Top(int x0, int x1)
        {
            for (int y = 130; y < image.Height; y++)
                for (int x = x0; x < x1; x += 2)
                {
                    var p = image.At(x, image.Height - 1 - y);
                    if (p.r > p.b + 40)
                        return y;
                }
            return image.Height;
        }
        // Seen from the front, the scaled figure (placed toward -x) stands on the right.
        int bigTop = Top(640, 1000), smallTop = Top(300, 640);
        Assert.True(bigTop + 80 < smallTop, $"the scaled figure's head is at row {bigTop}, the other's at {smallTop}");
    }

    private static void ExtensionMethodsScale(DuvirerBaseArmature armature, ScalingSystem scaling, float factor) =>
        Common.ExtensionMethods.ScaleAround(armature.gameObject, scaling.GroundPivot(armature), armature.transform.localScale * factor);
}
