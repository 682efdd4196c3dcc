/*
 * Checks how the interface follows the window: its scale, the safe area, the panels' size, the
 * rotation lock and the navigation button. Tests change the runtime's screen size, step the stage
 * and then compare the controls' rectangles in window pixels. Controls gathers those rectangles,
 * and AllInside, Unique and Overlap judge or index them. The last two tests leave the window
 * alone: one swaps the static reader of the device's rotation setting, the other drags from the
 * navigation button.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Shell;

[Collection("System")]
public sealed class ScreenAdaptationTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Two frames are stepped, so that layout reacting to the new size has a further frame to
    /// settle before it is measured.
    /// </summary>
    private void Resize(int width, int height)
    {
        stage.Host.Runtime.ScreenWidth = width;
        stage.Host.Runtime.ScreenHeight = height;
        stage.Step(2);
    }

    /// <summary>Every control of the interface that is on screen, with its rectangle in window pixels.</summary>
    private static IEnumerable<(string name, Rect rect)> Controls()
    {
        var root = SceneObject.Find(PosingInterface.HidableGroupName)!.transform;
        // Hidden controls are skipped because inactive objects are not asked for. The bars are
        // added by name below, since they are groups and not controls themselves. The sequence is
        // lazy, so rectangles are read when it is walked.
        foreach (var s in root.GetComponentsInChildren<Selectable>())
            yield return (s.gameObject.name, s.GetComponent<RectTransform>()!.screenRect);
        foreach (var name in new[] { PosingInterface.SideBarName, PosingInterface.BottomBarName, PosingInterface.ActionBarName, PosingInterface.HelperLineName })
            yield return (name, SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect);
    }

    private static void AllInside(int width, int height)
    {
        // Half a pixel of slack on each side absorbs rounding in the scaled layout.
        var outside = Controls()
            .Where(c => c.rect.x < -0.5f || c.rect.y < -0.5f || c.rect.x + c.rect.width > width + 0.5f || c.rect.y + c.rect.height > height + 0.5f)
            .Select(c => $"{c.name} at {c.rect}")
            .ToList();
        Assert.True(outside.Count == 0, $"outside the {width}x{height} window: {string.Join("; ", outside)}");
    }

    /// <summary>
    /// Drops names that occur more than once: they could not be matched between two layouts, and
    /// ToDictionary would throw on them.
    /// </summary>
    private static Dictionary<string, Rect> Unique(IEnumerable<(string name, Rect rect)> controls) =>
        controls.GroupBy(c => c.name).Where(g => g.Count() == 1).ToDictionary(g => g.Key, g => g.First().rect);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one ending at x
    /// = 100 and one starting there fail the test 100 &lt; 100.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    // Landscape screens scale with the height, portrait and square ones with the width.
    [InlineData(1280, 720, 1f)]
    [InlineData(3840, 2160, 1f)]
    [InlineData(1000, 720, 1f)]
    [InlineData(720, 1280, 0f)]
    [InlineData(1080, 2400, 0f)]
    [InlineData(900, 900, 0f)]
    public void Each_window_shape_keeps_every_control_inside_and_apart(int width, int height, float match)
    {
        Resize(width, height);
        var scaler = SceneObject.Find("Canvas")!.GetComponent<CanvasScaler>()!;
        Assert.Equal(match, scaler.matchWidthOrHeight);
        AllInside(width, height);

        // The groups of the frame never lie on one another.
        var groups = new[] { PosingInterface.ActionBarName, PosingInterface.SideBarName, PosingInterface.BottomBarName, PosingInterface.HelperLineName,
            "NavigationButton", "ButtonJointLock", ScalingControls.ButtonName, MannequinMenus.OpenButtonName, "MannequinToolbar", Trelka.Posing.PosingStageContent.SwitchButtonName, Trelka.Posing.PosingStageContent.FovSliderName };
        var rects = groups.Select(g => (g, r: SceneObject.Find(g)!.GetComponent<RectTransform>()!.screenRect)).ToArray();
        // Starting j after i compares each pair once and no group with itself; eleven groups make
        // 55 pairs.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].g} {rects[i].r} overlaps {rects[j].g} {rects[j].r} at {width}x{height}");
    }

    [Fact]
    public void Turning_the_window_to_portrait_and_back_gives_the_landscape_layout_again()
    {
        // Taken in the starting window of 1280 by 720, before any panel is open, as the layout to
        // come back to.
        var before = Unique(Controls());
        Resize(720, 1280);
        AllInside(720, 1280);
        // An open bottom panel, shrunk a little in a 16:9 portrait window, stays inside it.
        stage.Host.StepSeconds(1.1f);
        var slide = EngineObject.FindObjectsByType<SlideUIelement>(true).First(s => s.gui != null && s.gui.gameObject.name == "Panel_mannequins");
        stage.Click(SceneObject.Find("Button_mannequins")!.GetComponent<RectTransform>()!.screenRect.center);
        stage.Host.StepSeconds(1.1f);
        var panel = slide.gui!;
        // With the ratio of 0.57 that the scale theory below uses, 720/1280 = 0.5625 gives about
        // 0.987, which lies in this range.
        Assert.True(panel.transform.localScale.X is > 0.97f and < 1f, $"got {panel.transform.localScale}");
        var r = panel.screenRect;
        Assert.True(r.x >= 0f && r.y >= 0f && r.x + r.width <= 720f && r.y + r.height <= 1280f, $"the open panel lies at {r}");

        Resize(1280, 720);
        // The panel is still open, so turning back must also undo its shrinking, to exactly one.
        Assert.Equal(Vector3.One, panel.transform.localScale);
        // The frame comes back where it was (the open panel's gallery items are new, and not compared).
        foreach (var (name, rect) in Unique(Controls()).Where(c => before.ContainsKey(c.Key)).Select(c => (c.Key, c.Value)))
            Assert.True(Vector2.Distance(before[name].position, rect.position) < 0.5f && Vector2.Distance(before[name].size, rect.size) < 0.5f,
                $"{name} was {before[name]}, is {rect}");
    }

    [Fact]
    public void The_safe_area_is_applied_once_and_again_in_the_frame_the_window_turns()
    {
        var adapter = SceneObject.Find(PosingInterface.HidableGroupName)!.GetComponent<SafeAreaAdapter>()!;
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), adapter.LastSafeArea);
        // Moves the anchor to a place the adapter would not choose, so any further write by it
        // would show.
        adapter.Panel!.anchorMin = new Vector2(0.2f, 0.2f);
        stage.Step();
        // Unchanged area: the anchors are not touched again.
        Assert.Equal(new Vector2(0.2f, 0.2f), adapter.Panel.anchorMin);

        // One frame is stepped after the turn, so the new area has to be picked up in that same
        // frame. It spans the whole window, which puts the anchors at 0 and 1 and overwrites the
        // 0.2 set above.
        stage.Host.Runtime.ScreenWidth = 720;
        stage.Host.Runtime.ScreenHeight = 1280;
        stage.Step();
        Assert.Equal(new Rect(0f, 0f, 720f, 1280f), adapter.LastSafeArea);
        Assert.Equal(Vector2.Zero, adapter.Panel.anchorMin);
        Assert.Equal(Vector2.One, adapter.Panel.anchorMax);

        // A minimised window (no size) keeps the last area rather than dividing by zero.
        stage.Host.Runtime.ScreenWidth = 0;
        stage.Host.Runtime.ScreenHeight = 0;
        stage.Step();
        Assert.Equal(Vector2.One, adapter.Panel.anchorMax);
        Assert.Equal(new Rect(0f, 0f, 720f, 1280f), adapter.LastSafeArea);
    }

    [Theory]
    [InlineData(1080, 1920, 0.9868f)]
    [InlineData(1080, 2400, 0.7895f)]
    [InlineData(1000, 1000, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(0, 0, 1f)]
    public void Tall_portrait_screens_shrink_the_panel(int width, int height, float expected)
    {
        // The scale is width over height divided by 0.57, held at 1 at most: 1080/2400 = 0.45
        // gives 0.7895, while 1000/1000 would give 1.75 and stays at 1. A window without size also
        // gives 1, and depth is not scaled.
        var s = UI_aspectRatioScaler.ScaleFor(width, height, 0.57f);
        Assert.Equal(expected, s.X, 3);
        Assert.Equal(expected, s.Y, 3);
        Assert.Equal(1f, s.Z);
    }

    [Fact]
    public void The_rotation_lock_is_followed_only_where_it_can_be_read()
    {
        // The reader and the four orientation flags are static, so the finally block puts them
        // back even when a check fails.
        var previous = AutoRotationAndroidFix.ReadDeviceAutoRotation;
        try
        {
            // The reader in place at the start cannot tell the setting here, and the flags must
            // then stay as they are.
            AutoRotationAndroidFix.ToggleAutoRotation();
            Assert.True(AutoRotationAndroidFix.autorotateToPortrait && AutoRotationAndroidFix.autorotateToLandscapeLeft, "an unreadable setting changed the orientations");

            // False means that the user has locked the rotation, which switches off all four
            // orientations; true below switches them on again.
            AutoRotationAndroidFix.ReadDeviceAutoRotation = () => false;
            AutoRotationAndroidFix.ToggleAutoRotation();
            Assert.False(AutoRotationAndroidFix.autorotateToPortrait || AutoRotationAndroidFix.autorotateToPortraitUpsideDown
                || AutoRotationAndroidFix.autorotateToLandscapeLeft || AutoRotationAndroidFix.autorotateToLandscapeRight);

            AutoRotationAndroidFix.ReadDeviceAutoRotation = () => true;
            AutoRotationAndroidFix.ToggleAutoRotation();
            Assert.True(AutoRotationAndroidFix.autorotateToPortrait && AutoRotationAndroidFix.autorotateToLandscapeRight);
        }
        finally
        {
            AutoRotationAndroidFix.ReadDeviceAutoRotation = previous;
            AutoRotationAndroidFix.autorotateToPortrait = AutoRotationAndroidFix.autorotateToPortraitUpsideDown = true;
            AutoRotationAndroidFix.autorotateToLandscapeLeft = AutoRotationAndroidFix.autorotateToLandscapeRight = true;
        }
    }

    [Fact]
    public void A_drag_from_the_navigation_button_orbits_the_view_with_a_part_selected()
    {
        var arm = stage.Select(DuvirerPart.BodyPart.upperArmL);
        // The arm's turn, the view's turn and the selection state are noted before the drag, to
        // tell afterwards which of them changed.
        var armTurn = arm.localRotation;
        var viewTurn = stage.Container.rotation;
        var state = MainLogic.selectionState;
        var button = SceneObject.Find(PosingInterface.NavigationButtonName)!.GetComponent<RectTransform>()!.screenRect.center;

        stage.Input.MoveMouse(button);
        stage.Step();
        stage.Input.Press(0);
        stage.Step();
        Assert.True(stage.Main.navigationStartedBeingPressed);
        // The pointer travels up to 240 pixels left and 60 up, away from where it was pressed; the
        // press that began on the button keeps steering the view.
        for (int i = 1; i <= 6; i++)
        {
            stage.Input.MoveMouse(button + new Vector2(-40f * i, 10f * i));
            stage.Step();
            // The selection is suspended during the drag, so the movement does not reach the
            // selected arm.
            Assert.Equal(MainLogic.SelectionStates.None, MainLogic.selectionState);
        }
        Assert.Equal(MainLogic.NavigationButtonText, HelperText.text!.text);
        // The dot product of two unit quaternions is 1 for equal turns; below 0.999 they differ by
        // more than about 5 degrees.
        Assert.True(Quaternion.Dot(viewTurn, stage.Container.rotation) < 0.999f, "the drag from the button did not orbit the view");
        Assert.Equal(armTurn, arm.localRotation);

        stage.Input.Release(0);
        stage.Step(2);
        Assert.False(stage.Main.navigationStartedBeingPressed);
        // Letting go brings back the earlier state with the same joint selected, and frees the
        // helper line from the navigation text.
        Assert.Equal(state, MainLogic.selectionState);
        Assert.Same(arm.gameObject, MainLogic.selectedJoint);
        Assert.False(HelperText.overwritten);
        Assert.NotEqual(MainLogic.NavigationButtonText, HelperText.text.text);
    }
}
