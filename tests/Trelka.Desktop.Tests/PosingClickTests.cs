/*
 * Checks that short clicks and key taps still register when the posing stage runs at six frames a
 * second. LoadSlowStage prepares the stage and returns the chest's shell piece, whose collider
 * centre is projected to the screen to aim the pointer. Input is then sent while frames are being
 * stepped, and the result is read from the selection that MainLogic holds in static state. One
 * test also compares pictures from before and after the click, using ScreenBox to tell outline
 * pixels from stray changes. WithHome wraps the tests in a fresh home directory.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trelka.Engine;
using Trelka.Engine.Tests;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tools;

namespace Trelka.Desktop.Tests;

/// <summary>The program's posing stage in the real window, clicked with real pointer events from xdotool.</summary>
[Collection("Engine")]
public sealed class PosingClickTests(WindowFixture window)
{
    /// <summary>
    /// Searches the PATH folders for the tool without running it. An unset PATH is read as an empty
    /// string, so the property answers instead of throwing.
    /// </summary>
    private static bool HasXdotool =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    private static DecodedImage Frames(DesktopHost host, int frames) => TestStage.Frame(host, frames);

    /// <summary>
    /// The posing stage slowed to 6 frames a second, as a large window under a software renderer
    /// runs: each case is a real click of the given hold on the chest, sent while the frames run.
    /// </summary>
    [SkippableTheory]
    [InlineData(80)]
    [InlineData(200)]
    public void A_quick_click_on_a_body_part_at_six_frames_a_second_selects_it_and_the_picture_shows_its_outline(int heldMilliseconds)
    {
        Skip.IfNot(HasXdotool, "needs xdotool for real pointer events");
        WithHome(() =>
        {
            var (selected, brighter, stray, chestPixels) = window.Run(host =>
            {
                var chestPiece = LoadSlowStage(host);
                // Taken before the pointer moves to the chest, so that the hover and the selection
                // can both show up only in the later picture.
                var before = Frames(host, 2);
                var collider = chestPiece.GetComponent<Collider>()!;
                var at = Camera.main!.WorldToScreenPoint(collider.bounds.center);
                XDoTool.Move(host, new Vector2(at.X, at.Y));
                Frames(host, 2);
                // A frame at this rate lasts about 167 ms. A hold of 80 ms can begin and end
                // between two input reads, while one of 200 ms is longer than a frame; both must
                // select.
                XDoTool.WhileStepping(host, () => XDoTool.TimedClick(heldMilliseconds));
                var after = Frames(host, 3);
                var rect = ScreenBox(chestPiece.GetComponentInChildren<SkinnedMeshRenderer>()!.bounds, 6);
                // The chest's blend-shape sliders come up at the right with the selection; they are not the outline.
                var sliders = SceneObject.Find(Trelka.Mannequin.BlendShapeUImanager.ContainerName)!.GetComponent<RectTransform>()!.screenRect;
                int brighter = 0, stray = 0, inside = 0;
                for (int py = 0; py < after.Height; py++)
                    for (int px = 0; px < after.Width; px++)
                    {
                        // The difference is signed, so pixels that grew darker count neither as
                        // outline nor as stray.
                        float gain = after.At(px, py).Brightness() - before.At(px, py).Brightness();
                        bool near = rect.Contains(new Vector2(px, py));
                        if (near)
                            inside++;
                        if (gain > 25f && !sliders.Contains(new Vector2(px, py)))
                        {
                            if (near)
                                brighter++;
                            else
                                stray++;
                        }
                    }
                return (MainLogic.selectedJoint?.name, brighter, stray, inside);
            });
            Assert.Equal("jnt_chest", selected);
            Assert.True(brighter > 40, $"{brighter} pixels around the chest grew brighter");
            // An outline touches a minor part of the box. If half of its pixels or more grew
            // brighter, the body itself changed and not just its edge.
            Assert.True(brighter < chestPixels / 2, $"{brighter} of {chestPixels} pixels changed: more than an outline");
            Assert.True(stray < 10, $"{stray} pixels away from the chest changed");
        });
    }

    [SkippableFact]
    public void A_key_tap_between_two_frames_pins_the_selected_part()
    {
        Skip.IfNot(HasXdotool, "needs xdotool for real key events");
        WithHome(() =>
        {
            var pinned = window.Run(host =>
            {
                var chestPiece = LoadSlowStage(host);
                var at = Camera.main!.WorldToScreenPoint(chestPiece.GetComponent<Collider>()!.bounds.center);
                XDoTool.Move(host, new Vector2(at.X, at.Y));
                XDoTool.WhileStepping(host, () => XDoTool.TimedClick(60));
                Assert.Equal("jnt_chest", MainLogic.selectedJoint?.name);
                // The tap needs a selected part to act on, which is why the selection is asserted
                // first. The lock is then read from that same joint.
                XDoTool.WhileStepping(host, () => XDoTool.KeyTap("l"));
                return MainLogic.selectedJoint!.GetComponent<LockJointOrientation>()!.locked;
            });
            Assert.True(pinned, "the L key tap was lost");
        });
    }

    [SkippableFact]
    public void At_six_frames_a_second_a_click_straight_from_a_panel_button_onto_the_chest_selects_it()
    {
        Skip.IfNot(HasXdotool, "needs xdotool for real pointer events");
        WithHome(() =>
        {
            var (selected, panelOut) = window.Run(host =>
            {
                var chestPiece = LoadSlowStage(host);
                var button = SceneObject.Find("Button_camera")!.GetComponent<RectTransform>()!.screenRect.center;
                XDoTool.Click(host, button);
                // Read before the pointer leaves for the chest, so it reports what the button's
                // click did by itself.
                bool panelOut = !SceneObject.Find("Button_camera")!.GetComponent<SlideUIelement>()!.hidden;
                var at = Camera.main!.WorldToScreenPoint(chestPiece.GetComponent<Collider>()!.bounds.center);
                XDoTool.MoveAndClickWhileStepping(host, new Vector2(at.X, at.Y), 60);
                return (MainLogic.selectedJoint?.name, panelOut);
            });
            Assert.Equal("jnt_chest", selected);
            Assert.True(panelOut, "the camera button's click did not open its panel");
        });
    }

    /// <summary>The program's posing stage at 6 frames a second, busy or idle; the chest's shell piece.</summary>
    private static DuvirerPart LoadSlowStage(DesktopHost host)
    {
        TrelkaStages.Register();
        StageManager.Load(StageIndex.Posing);
        // The help line rewrites itself for the selection: only the stage's own pixels are compared.
        SceneObject.Find(PosingInterface.HelperLineName)!.SetActive(false);
        // One frame is stepped before the rates are set. The busy and idle rates are both 6, so
        // the stage stays slow whichever of them applies, and the application's own rate is set
        // directly for the frames that follow at once.
        host.StepFrame();
        var main = EngineObject.FindFirstObjectByType<MainLogic>()!;
        main.targetFrameRate = 6;
        main.idleFrameRate = 6;
        Application.targetFrameRate = 6;
        Frames(host, 2);
        return EngineObject.FindObjectsByType<DuvirerPart>().First(p => !p.isBaseArmature && p.bodyPart == DuvirerPart.BodyPart.chest);
    }

    private static void WithHome(Action test)
    {
        using (TestHome.Fresh())
            test();
    }

    /// <summary>The screen rectangle of a world box, grown by a margin in pixels.</summary>
    private static Rect ScreenBox(Bounds b, float margin)
    {
        var cam = Camera.main!;
        // The extremes start inverted, so the first corner replaces all four of them.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose minimum or maximum on x, y and z, which visits the 8
            // corners once each. For i = 5, binary 101, the corner is max X, min Y, max Z.
            var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var p = cam.WorldToScreenPoint(corner);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        // The margin is added on both sides: with x from 100 to 160 and a margin of 6, the
        // rectangle starts at 94 and is 72 wide.
        return new Rect(x0 - margin, y0 - margin, x1 - x0 + 2 * margin, y1 - y0 + 2 * margin);
    }
}
