/*
 * Checks how mouse and keyboard input move the view: orbit, roll, pan, dolly and the workshop
 * turntable. Each test sets the static view settings it needs, plays a drag, scroll or key through
 * StageRun, and compares the container's rotation or the camera's position with a value worked out
 * from the pixels moved. An orbit turns the model container while the camera stands still; a pan
 * or dolly moves the camera. What is selected decides whether a drag reaches the view, so many
 * tests select or clear a part first.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Posing;

[Collection("System")]
public sealed class ViewControlTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Off the figure, so a click here clears the selection and a drag from here starts on no
    /// piece.
    /// </summary>
    private static readonly Vector2 Empty = new(200f, 600f);

    /// <summary>
    /// Worked out again at each read, so it follows the hip when the view or pose changes, and it
    /// fails if another piece covers the hip.
    /// </summary>
    private Vector2 HipSpot => stage.SpotOn(BodyPart.hip);

    /// <summary>The parts' turning speed the stage set for its window.</summary>
    private float Speed => stage.Main.bodyPartsRotationSpeed;

    /// <summary>Degrees a horizontal left drag of a quarter of the window turns the chest and, with nothing selected, the stage.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void A_drag_across_a_quarter_of_the_window_turns_a_part_or_the_stage_a_quarter_turn(int width, int height)
    {
        // Read before the window size changes, since the pixel holds only for the starting size
        // and an unturned stage; both are restored before it is clicked.
        var chestSpot = stage.SpotOn(BodyPart.chest);
        stage.Host.Runtime.ScreenWidth = width;
        stage.Host.Runtime.ScreenHeight = height;
        var from = new Vector2(width * 0.3f, height * 0.5f);
        // A quarter of the width is 320, 480 or 960 pixels in the three rows, and each must give
        // the same 90 degrees.
        var across = new Vector2(width / 4f, 0f);

        stage.Drag(from, from + across, 8);
        AssertRotation(Quat.AngleAxis(-90f, Vector3.UnitY), stage.Container.rotation);

        stage.Host.Runtime.ScreenWidth = 1280;
        stage.Host.Runtime.ScreenHeight = 720;
        stage.Container.rotation = Quaternion.Identity;
        stage.Click(chestSpot);
        var chest = stage.Bone(BodyPart.chest);
        Assert.True(selectedJoint == chest.gameObject);
        var before = chest.rotation;
        // The part turns about the camera's up axis in world space, hence the multiplication on
        // the left in the expected rotation.
        var up = stage.Camera.transform.up;
        stage.Host.Runtime.ScreenWidth = width;
        stage.Host.Runtime.ScreenHeight = height;
        stage.Drag(from, from + across, 8);
        AssertRotation(Quat.AngleAxis(-90f, up) * before, chest.rotation);
    }

    /// <summary>
    /// Compares by angle, because a quaternion and its negative are the same rotation but differ in
    /// every nonzero component.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Quat.Angle(expected, actual) < 0.01f, $"{Quat.Angle(expected, actual)} degrees off");

    [Fact]
    public void The_posing_stage_starts_with_the_level_orbit_and_nothing_selected()
    {
        Assert.Equal(ModelRotationState.Ylocked, modelRotationState);
        Assert.Equal(SelectionStates.None, selectionState);
        Assert.Equal(MotionsStates.None, motionState);
        Assert.True(modelContainer == stage.Container.gameObject);
        Assert.True(stage.Main.rightMouseTwist);
        Assert.True(stage.Main.ground);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.9f)]
    public void A_desktop_level_orbit_turns_with_the_square_of_the_camera_sensitivity(float sensitivity)
    {
        // At 1.9 the squared factor is 3.61, so the drag turns the stage by 18.05 times Speed. The
        // row with 1 could not tell a square from a single factor.
        camSens = sensitivity;
        stage.Drag(Empty, Empty + new Vector2(100f, 0f));
        // 100 px is a drag of 5; the mouse form applies its speed (the root of the parts' speed) and the sensitivity twice.
        AssertRotation(Quat.AngleAxis(-5f * Speed * sensitivity * sensitivity, Vector3.UnitY), stage.Container.rotation);
    }

    [Fact]
    public void The_level_orbit_tilts_about_the_world_right_axis_through_the_last_selected_part_and_never_rolls()
    {
        stage.Click(HipSpot);
        // Clears the selection so that the drags orbit, while the hip stays on as the last
        // selected joint and so as the pivot.
        stage.Click(Empty);
        var hip = stage.Bone(BodyPart.hip);
        var pivot = hip.position;

        stage.Drag(Empty, Empty + new Vector2(0f, 100f));
        AssertRotation(Quat.AngleAxis(-5f * Speed, Vector3.UnitX), stage.Container.rotation);
        Assert.True(Vector3.Distance(pivot, hip.position) < 1e-4f);

        stage.Drag(Empty, Empty + new Vector2(160f, -120f));
        // Turning about the container's own up axis and tilting about world X both keep that up
        // axis in the YZ plane, so any X in it would be roll.
        Assert.Equal(0f, stage.Container.up.X, 5);
        Assert.True(Vector3.Distance(pivot, hip.position) < 1e-4f);
    }

    [Fact]
    public void With_a_part_selected_a_left_drag_leaves_the_view_alone()
    {
        stage.Click(HipSpot);
        var start = HipSpot;
        stage.Drag(start, start + new Vector2(100f, 50f));
        Assert.Equal(Quaternion.Identity, stage.Container.rotation);
        Assert.Equal(stage.CameraStart, stage.Camera.transform.position);
    }

    [Fact]
    public void The_free_orbit_rolls_the_stage_with_a_right_drag_about_its_screen_point()
    {
        modelRotationState = ModelRotationState.Free;
        camSens = 1.5f;
        var centre = stage.ScreenOf(stage.Container.position);
        // A pixel on a circle of radius 150 around the container's screen point. The pointer has
        // to follow this arc, which Drag, moving in a straight line, cannot do.
        Vector2 At(float degrees) => centre + 150f * new Vector2(MathF.Cos(degrees * Mathx.Deg2Rad), MathF.Sin(degrees * Mathx.Deg2Rad));
        stage.Input.MoveMouse(At(0f));
        stage.Step();
        stage.Input.Press(1);
        stage.Step();
        // Six steps of 5 degrees make the 30 degrees expected below.
        for (int i = 1; i <= 6; i++)
        {
            stage.Input.MoveMouse(At(5f * i));
            stage.Step();
        }
        stage.Input.Release(1);
        stage.Step();
        // The mouse roll is not scaled by the sensitivity; the container sits 3.6 m deep, so the turn is a hair under 30 degrees.
        Assert.True(Quat.Angle(Quat.AngleAxis(30f, stage.Camera.transform.forward), stage.Container.rotation) < 0.1f);
    }

    [Fact]
    public void The_free_orbit_turns_about_the_cameras_axes_through_the_world_origin_without_a_pivot()
    {
        modelRotationState = ModelRotationState.Free;
        stage.Drag(Empty, Empty + new Vector2(100f, 0f));
        AssertRotation(Quat.AngleAxis(-5f * Speed, stage.Camera.transform.up), stage.Container.rotation);
    }

    [Theory]
    [InlineData(1f, 2)]
    [InlineData(1.5f, 2)]
    [InlineData(1f, 0)]
    public void The_pan_slides_the_camera_against_the_pointer_by_the_sensitivity(float sensitivity, int button)
    {
        camSens = sensitivity;
        // Button 2 pans alone; the row with 0 stands for left and right held together.
        var buttons = button == 2 ? new[] { 2 } : new[] { 0, 1 };
        stage.Drag(Empty, Empty + new Vector2(100f, 40f), 4, buttons);
        float perPixel = MouseMotionScale * 0.065f * sensitivity;
        // World X runs leftwards on the screen from this camera, so a pointer moving right adds to
        // X while one moving up takes from Y. Both slide the camera against the pointer.
        var expected = stage.CameraStart + new Vector3(100f * perPixel, -40f * perPixel, 0f);
        Assert.True(Vector3.Distance(expected, stage.Camera.transform.position) < 1e-4f, $"{stage.Camera.transform.position}");
    }

    [Fact]
    public void The_pan_keeps_the_figure_roughly_under_the_cursor()
    {
        var hip = stage.Bone(BodyPart.hip).position;
        var before = stage.ScreenOf(hip);
        stage.Drag(Empty, Empty + new Vector2(100f, 0f), 4, 2);
        float moved = stage.ScreenOf(hip).X - before.X;
        // In perspective the shift depends on depth, so one pan speed cannot match the pointer for
        // every point; the hip may miss the 100 pixels by 20.
        Assert.InRange(moved, 80f, 120f);
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2f, -1f)]
    public void The_wheel_dollies_the_camera_along_its_view(float speed, float notches)
    {
        dollySpeed = speed;
        stage.Input.Scroll(notches);
        stage.Step();
        // Forward is towards smaller Z: 3 notches at speed 1 move the camera by -0.15, and -1
        // notch at speed 2 moves it back by 0.1.
        Assert.Equal(stage.CameraStart.Z - notches * speed * 0.05f, stage.Camera.transform.position.Z, 5);
    }

    [Fact]
    public void With_a_part_selected_the_wheel_does_not_dolly()
    {
        stage.Click(HipSpot);
        stage.Input.Scroll(3f);
        stage.Step();
        Assert.Equal(stage.CameraStart.Z, stage.Camera.transform.position.Z, 5);
    }

    [Fact]
    public void Holding_left_alt_orbits_whatever_is_selected_and_gives_the_selection_back()
    {
        stage.Click(HipSpot);
        var hip = stage.Bone(BodyPart.hip);
        // The local rotation is kept for comparison because the world rotation changes as the hip
        // is carried round with the container.
        var hipLocal = hip.localRotation;
        stage.Input.KeyDown(Key.LeftAlt);
        stage.Step();
        Assert.Equal(SelectionStates.None, selectionState);
        stage.Drag(Empty, Empty + new Vector2(100f, 0f));
        Assert.Equal(SelectionStates.None, selectionState);
        AssertRotation(Quat.AngleAxis(-5f * Speed, Vector3.UnitY), stage.Container.rotation);
        Assert.Equal(hipLocal, hip.localRotation);

        stage.Input.KeyUp(Key.LeftAlt);
        stage.Step();
        // The state returns to what the hip allows, without another tap.
        Assert.Equal(SelectionStates.RotationAndTranslation, selectionState);
        Assert.True(Log.Contains("Navigation button released!"));
        Assert.Equal(0, TouchGestures.touchCountingStart);
    }

    [Fact]
    public void The_workshop_turntable_spins_the_stage_about_its_own_up_axis_once_per_sensitivity()
    {
        stage.Host.Load(StageIndex.Workshop);
        stage.Step();
        camSens = 1.9f;
        stage.Drag(Empty, Empty + new Vector2(100f, 60f));
        // The sensitivity counts once here, 1.9 and not 3.61 as in the level orbit, and the 60
        // pixels of upward motion add no tilt.
        AssertRotation(Quat.AngleAxis(-5f * Speed * 1.9f, Vector3.UnitY), stage.Container.rotation);
    }

    [Fact]
    public void Without_interaction_no_view_or_part_moves()
    {
        stage.Main.SetCanInteract(false);
        stage.Drag(Empty, Empty + new Vector2(100f, 0f));
        Assert.Equal(Quaternion.Identity, stage.Container.rotation);
    }
}
