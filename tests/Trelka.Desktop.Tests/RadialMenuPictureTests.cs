/*
 * Opens the radial menu over a selected chest and checks the drawn pixels as well as the layout.
 * The selection is written straight into MainLogic's static fields, then the outline is set up and
 * the menu opened, in that order. After some frames the button rectangles, the head's screen
 * position and the picture are collected together, and the assertions run on those copies.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>The radial menu open over a selected mannequin, drawn by the real renderer.</summary>
[Collection("Engine")]
public sealed class RadialMenuPictureTests(WindowFixture window)
{
    [SkippableFact]
    public void The_open_radial_menu_draws_its_buttons_around_the_head()
    {
        Skip.IfNot(WindowFixture.HasDisplay, WindowFixture.NoDisplay);
        var (image, head, rings, centre) = LargeWindow.OnPosingStage(window, host =>
        {
            var armature = EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!;
            MainLogic.selectedJoint = armature.chest!.gameObject;
            MainLogic.selectedDuvirerPart = armature.chest;
            EngineObject.FindFirstObjectByType<MainLogic>()!.SetupOutline();
            var menu = EngineObject.FindFirstObjectByType<Button_OpenCustomizationRadialPanel>()!;
            menu.ButtonOpenMenu();
            // The menu gets 20 frames before anything is measured; the rectangles and the head
            // position are read after the last of them.
            for (int i = 0; i < 20; i++)
                host.StepFrame();
            var p = Camera.main!.WorldToScreenPoint(armature.head!.transform.position);
            var boxes = menu.buttonsToRadialize.Select(b => b.screenRect).Select(r => ((int)r.xMin, (int)r.yMin, (int)r.xMax, (int)r.yMax)).ToArray();
            return (TestStage.Frame(host, 2), p, boxes, menu.customizationPanel!.GetComponent<RectTransform>()!.screenRect.center);
        });
        // Setting this variable to an existing folder keeps the picture for viewing; the checks
        // run either way.
        var keep = System.Environment.GetEnvironmentVariable("TRELKA_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
            File.WriteAllBytes(Path.Combine(keep, "radial-menu.png"), ImageCodec.EncodePng(image.Width, image.Height, image.Rgba));

        // Material, colour, scale, delete and switch.
        Assert.Equal(5, rings.Length);
        // Each button: a dark disc around a white icon, on the ring above the head.
        foreach (var (x0, y0, x1, y1) in rings)
        {
            int dark = 0, light = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    float b = image.At(x, y).Brightness();
                    // Brightness from 70 to 230 counts as neither, so smoothed edges between disc
                    // and icon do not add to either total.
                    dark += b < 70 ? 1 : 0;
                    light += b > 230 ? 1 : 0;
                }
            Assert.True(dark > 200 && light > 60, $"button at {x0},{y0}: {dark} dark and {light} white pixels");
            // Rows count from the bottom, so y0 is the button's lower edge and the whole button
            // must lie above the head's centre.
            Assert.True(y0 > head.Y, "the ring is above the head's centre");
        }
        Assert.True(Vector2.Distance(new Vector2(head.X, head.Y), centre) < 2f, $"the menu sits at {centre}, the head at {head}");
    }
}
