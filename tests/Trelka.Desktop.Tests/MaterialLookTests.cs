/*
 * Places three mannequins in a row, gives two of them clay and metal, renders one large picture
 * and judges each material by the pixel statistics of its chest. Torso turns a small patch of the
 * picture into mean, saturation, spread and brightest value, and the assertions compare these with
 * limits on a 0 to 255 scale. The patches sit at fixed fractions of the picture, so the
 * mannequins' positions, the camera and the columns must change together.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Scenes;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>The three material types side by side on the posing stage, drawn by the real renderer.</summary>
[Collection("Engine")]
public sealed class MaterialLookTests(WindowFixture window)
{
    [SkippableFact]
    public void Wood_clay_and_metal_read_differently_side_by_side()
    {
        Skip.IfNot(WindowFixture.HasDisplay, WindowFixture.NoDisplay);
        var image = LargeWindow.OnPosingStage(window, host =>
        {
            var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
            var wood = EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!;
            var clay = archive.LaodManneqin("Adam", true, true)!;
            var metal = archive.LaodManneqin("Adam", true, true)!;
            TestStage.Frame(host, 2);
            // Only x and z are set, so each mannequin keeps the height it was loaded at. The
            // camera looks back from positive z, which puts positive x on the left of the picture.
            wood.transform.position = new Vector3(0.75f, wood.transform.position.Y, 0f);
            clay.transform.position = new Vector3(0f, clay.transform.position.Y, 0f);
            metal.transform.position = new Vector3(-0.75f, metal.transform.position.Y, 0f);
            var normals = Resources.LoadAll<Texture>("Textures");
            MaterialSwitch.SwitchToMaterial(clay, MaterilaType.Clay, normals);
            MaterialSwitch.SwitchToMaterial(metal, MaterilaType.Metal, normals);
            var cam = Camera.main!;
            cam.transform.position = new Vector3(0f, 1.05f, 3.4f);
            cam.transform.LookAt(new Vector3(0f, 0.95f, 0f));
            return TestStage.Frame(host, 3);
        });
        // The picture is kept only when the variable names a folder. The checks below run either
        // way.
        var keep = System.Environment.GetEnvironmentVariable("TRELKA_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
            File.WriteAllBytes(Path.Combine(keep, "materials-wood-clay-metal.png"), ImageCodec.EncodePng(image.Width, image.Height, image.Rgba));

        // The torsos, seen from the front: wood on the left, clay in the middle, metal on the right.
        var wood = Torso(image, 420f / 1280f);
        var clay = Torso(image, 0.5f);
        var metal = Torso(image, 860f / 1280f);
        Assert.True(wood.saturation > 35f, $"wood is coloured by its grain ({wood})");
        Assert.True(clay.saturation < 25f && clay.mean > 120f, $"clay is a pale, nearly neutral matte ({clay})");
        Assert.True(clay.brightest < 250f, $"clay has no hard highlight ({clay})");
        Assert.True(metal.brightest > 245f && metal.spread > 1.4f * clay.spread, $"metal reflects the studio's lights ({metal}, clay {clay})");
    }

    /// <summary>
    /// Samples every second pixel of a patch around the column. In a 1280x720 picture, column
    /// 420/1280 covers x 390 to 450 and y 446 to 502, which is 31 by 29, or 899 samples.
    /// </summary>
    private static (float mean, float saturation, float spread, float brightest) Torso(DecodedImage image, float column)
    {
        var values = new List<float>();
        float saturation = 0f;
        int x0 = (int)(column * image.Width);
        // The chest: 30 to 38 % down from the top of the window (the read-back runs bottom row first).
        for (int y = (int)(image.Height * 0.62f); y < image.Height * 0.70f; y += 2)
            for (int x = x0 - 30; x <= x0 + 30; x += 2)
            {
                var p = image.At(x, y);
                values.Add(p.Brightness());
                // The gap between the strongest and weakest channel is 0 for any grey and grows
                // with colour.
                saturation += Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b));
            }
        values.Sort();
        // Spread runs from the 5th to the 95th percentile, so a few stray pixels don't widen it,
        // while brightest is the top sample alone and one glint is enough to raise it.
        return (values.Average(), saturation / values.Count, values[(int)(values.Count * 0.95)] - values[(int)(values.Count * 0.05)], values[^1]);
    }
}
