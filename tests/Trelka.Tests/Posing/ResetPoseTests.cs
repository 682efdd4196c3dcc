/*
 * Drives the ResetPose component on the real stage: by its button, by a direct call and through
 * the Space key. The two reset tests first call MoveTheViewAndPin, so that there is a changed view
 * and a pin icon to act on, and compare the view with values saved before or after that change.
 * The Space test pins both hands and edits the component's joint list instead. xUnit creates the
 * class anew for each test, so each one has its own stage, and Dispose ends it.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Posing;

/// <summary>The reset control and the Space key's pin release on the real posing stage.</summary>
[Collection("System")]
public sealed class ResetPoseTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private ResetPose Reset => stage.Main.GetComponent<ResetPose>()!;

    /// <summary>Turns the figures with a drag on empty floor, zooms with the wheel, pins the left hand and moves the posable root: the view and the pins differ from the start.</summary>
    private void MoveTheViewAndPin()
    {
        // The drag starts on an empty spot because a press on the figure would act on a piece and
        // not on the view.
        stage.Drag(stage.EmptySpot, stage.EmptySpot + new Vector2(-50f, 0f));
        stage.Step(3);
        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Input.Scroll(3f);
        stage.Step(3);
        // The padlock acts on the current selection, so the hand has to be selected first.
        stage.Select(DuvirerPart.BodyPart.handL);
        stage.ClickPadlock();
        stage.Step(2);
        stage.Container.position = new Vector3(0.4f, 0f, -0.3f);
        stage.Step();
    }

    [Fact]
    public void The_reset_button_brings_back_the_starting_view_and_clears_the_pin_icons()
    {
        var cam = stage.Camera;
        // Saved before anything moves, as these are the values that the button must bring back.
        var (pos, rot, fov) = (cam.transform.position, cam.transform.rotation, cam.fieldOfView);
        MoveTheViewAndPin();
        // Guards the test itself: if neither the camera nor the container had moved, the checks
        // after the reset would pass without a reset.
        Assert.True(Vector3.Distance(pos, cam.transform.position) > 0.01f || Quat.Angle(rot, cam.transform.rotation) > 1f
            || Quat.Angle(Quaternion.Identity, stage.Container.rotation) > 1f, $"the drag and the wheel left the view as it was: {cam.transform.position} {Quat.Angle(rot, cam.transform.rotation)} {stage.Container.rotation}");
        // The icon objects are collected before the reset, since afterwards they could no longer
        // be found under the group. A destroyed object converts to false, which is what the later
        // check relies on.
        var icons = SceneObject.Find("PinsGroup")!.transform.Children.Select(t => t.gameObject).ToArray();
        Assert.NotEmpty(icons);
        var pin = stage.Bone(DuvirerPart.BodyPart.handL).GetComponent<LockJointOrientation>()!;
        Assert.True(pin.locked);

        var r = SceneObject.Find("Button_resetView")!.GetComponent<RectTransform>()!.screenRect;
        stage.Input.MoveMouse(r.center);
        stage.Step();
        stage.Click(r.center);

        Assert.All(icons, icon => Assert.False(icon, "an old pin icon survived the reset"));
        Assert.Equal(Vector3.Zero, stage.Container.position);
        Assert.True(Quat.Angle(Quaternion.Identity, stage.Container.rotation) < 1e-3f);
        Assert.True(Vector3.Distance(pos, cam.transform.position) < 1e-5f);
        Assert.True(Quat.Angle(rot, cam.transform.rotation) < 1e-3f);
        Assert.Equal(fov, cam.fieldOfView, 4);
        // The pin itself stays set; its icon comes back on its next frame.
        Assert.True(pin.locked);
        Assert.Contains(pin, stage.Main.lockJointOrientations);
        // The two arrays must stay equally long, so a reset that refreshed only one of them would
        // be noticed here.
        Assert.Equal(stage.Main.lockJointOrientations.Length, stage.Main.lockJointOrientWasActiveOrNot.Length);
    }

    [Fact]
    public void A_reset_without_the_camera_leaves_the_view_where_it_is()
    {
        MoveTheViewAndPin();
        var cam = stage.Camera;
        // Saved after the move, unlike in the button test: the changed view is what must survive.
        // The comparisons are exact because nothing should write to these values.
        var (pos, rot, fov) = (cam.transform.position, cam.transform.rotation, cam.fieldOfView);
        var (rootPos, rootRot) = (stage.Container.position, stage.Container.rotation);

        var icons = SceneObject.Find("PinsGroup")!.transform.Children.Select(t => t.gameObject).ToArray();
        Assert.NotEmpty(icons);

        Reset.Reset(false);
        stage.Step();

        Assert.Equal(pos, cam.transform.position);
        Assert.Equal(rot, cam.transform.rotation);
        Assert.Equal(fov, cam.fieldOfView);
        Assert.Equal(rootPos, stage.Container.position);
        Assert.Equal(rootRot, stage.Container.rotation);
        Assert.All(icons, icon => Assert.False(icon, "an old pin icon survived the reset"));
    }

    /// <summary>
    /// Holds the key for one frame and lets it go for another, so that a second call counts as a
    /// new press.
    /// </summary>
    private void PressSpace()
    {
        stage.Input.KeyDown(Key.Space);
        stage.Step();
        stage.Input.KeyUp(Key.Space);
        stage.Step();
    }

    [Fact]
    public void Space_releases_the_pins_of_the_listed_joints_only()
    {
        var left = stage.Bone(DuvirerPart.BodyPart.handL).GetComponent<LockJointOrientation>()!;
        var right = stage.Bone(DuvirerPart.BodyPart.handR).GetComponent<LockJointOrientation>()!;
        stage.Select(DuvirerPart.BodyPart.handL);
        stage.ClickPadlock();
        stage.Select(DuvirerPart.BodyPart.handR);
        stage.ClickPadlock();
        Assert.True(left.locked && right.locked);

        // The stage lists no joints by default: Space changes nothing.
        PressSpace();
        Assert.True(left.locked && right.locked);

        // The list gets one pinned joint and one that was never pinned, the neck. The right hand
        // is pinned but not listed, so its lock shows that the list alone decides.
        Reset.allJoints.Add(left.gameObject);
        Reset.allJoints.Add(stage.Bone(DuvirerPart.BodyPart.neck).gameObject);
        PressSpace();
        Assert.False(left.locked);
        Assert.True(right.locked);
    }
}
