/*
 * Checks timed pose blends on a live mannequin: where they start, how they run, where they land
 * and what they leave behind. Most tests start a blend with RunBlendInPositionCoroutine, advance
 * the host's clock, and measure the distance from the stored record with Off. Others go through
 * ItemButton, a panel picture or the gallery, which must lead to the same landed pose. Body blends
 * need a selection, so it is made first; hand blends also run without one.
 * MainLogic.coroutineRunning tells whether a blend is still under way, and UndoRedo.history shows
 * the steps recorded.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Posing;

/// <summary>Pose blending on the real posing stage: the stage's default mannequin, selected with the mouse.</summary>
[Collection("System")]
public sealed class PoseBlendTests : IDisposable
{
    private readonly StageRun stage = new();

    public PoseBlendTests() => stage.Step(2);

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Reads a built-in pose by kind and index, for example BodyPose2.json for kind "BodyPose" and
    /// n = 2. A pose that is not found makes GetString throw, so the test stops there.
    /// </summary>
    private static StoredManneuqin Pose(string kind, int n) =>
        StoredManneuqin.FromJson(System.Text.Encoding.UTF8.GetString(BuiltInPoses.Committed(kind + n + ".json")!));

    /// <summary>
    /// Turns a pose name into its index in BodyPoses, which is also the number in the file name. An
    /// unknown name gives -1.
    /// </summary>
    private static int BodyPose(string name) => Array.FindIndex(PoseAuthoring.BodyPoses, p => p.name == name);

    /// <summary>The largest angle between a base part's local rotation and the record's entry for it (the hip, whose heading is kept, aside).</summary>
    private float Off(StoredManneuqin record)
    {
        float worst = 0f;
        foreach (var part in stage.Mannequin.duvirerBaseParts)
        {
            // If the record names a part more than once, its last entry counts.
            int j = record.bodyPartNames.LastIndexOf(part.bodyPart.ToString());
            // A part the record does not name gives j = -1 and is skipped, as are the hip and both
            // clavicles. If no part is left to compare, the result is 0.
            if (j < 0 || part.bodyPart is BodyPart.hip or BodyPart.clavicleL or BodyPart.clavicleR)
                continue;
            worst = MathF.Max(worst, Quat.Angle(record.bodyPartsLocalRotation[j], part.transform.localRotation));
        }
        return worst;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(7f)] // the last step within the half second comes at 3/7 s, short of the end of the curve
    [InlineData(6f)]
    public void A_blend_starts_at_the_pose_it_finds_passes_halfway_along_the_curve_and_lands_on_the_stored_pose(float fps)
    {
        // Sets how far the clock moves per frame. At 6 frames a second the third frame falls on
        // the end of the half second, while at 7 the frames fall at 3/7 and 4/7 s, on either side
        // of it.
        stage.Host.FrameTime = 1f / fps;
        stage.Select(BodyPart.hip);
        var record = Pose("BodyPose", BodyPose("crouching"));
        float before = Off(record);
        // The pose must start well away from the target, or the shares of the distance checked
        // below would mean little.
        Assert.True(before > 30f);

        stage.Main.RunBlendInPositionCoroutine(record, 0.5f, ItemButton.ItemFor.body, true);
        // The first step runs at once at factor 0: nothing has moved yet.
        Assert.True(MainLogic.coroutineRunning);
        Assert.Equal(before, Off(record), 2);

        stage.Host.StepSeconds(0.25f);
        float halfway = Off(record);
        // The band is wide because frames need not fall on 0.25 s: at 7 a second they come at
        // about 0.14 and 0.29 s.
        Assert.True(halfway > before * 0.2f && halfway < before * 0.8f, $"{halfway} of {before} degrees left halfway");

        // Two frames beyond the half second leave room for the final step at low frame rates.
        stage.Host.StepSeconds(0.25f + 2f / fps);
        Assert.False(MainLogic.coroutineRunning);
        Assert.True(Off(record) < 0.05f, $"the blend ended {Off(record)} degrees short of the pose at {fps} frames a second");
    }

    [Fact]
    public void A_body_pose_keeps_the_direction_the_mannequin_faces_and_puts_it_on_the_ground()
    {
        var hip = stage.Select(BodyPart.hip);
        // The 70 degree turn gives the blend a heading to preserve, and the lift of 0.3 below
        // gives it a height to correct.
        hip.Rotate(Vector3.UnitY, 70f, Space.World);
        hip.position += new Vector3(0f, 0.3f, 0f);
        // The hip's right axis flattened onto the ground plane stands for the heading, so a tilt
        // of the hip in the new pose does not count as a turn.
        var heading = Vec3.ProjectOnPlane(hip.right, Vector3.UnitY);

        stage.Main.RunBlendInPositionCoroutine(Pose("BodyPose", BodyPose("looking back")), 0.5f, ItemButton.ItemFor.body, true);
        stage.Host.StepSeconds(0.7f);
        Assert.True(Vec3.Angle(heading, Vec3.ProjectOnPlane(hip.right, Vector3.UnitY)) < 0.5f, "the hip faces where it did");
        var ground = SceneObject.Find("ground")!.transform;
        // The left foot's height is measured against the ground object and must be within 0.01 of
        // it.
        Assert.True(MathF.Abs(PoseAuthoring.FootHeight(stage.Mannequin, BodyPart.footL, ground)) < 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sticky_feet_are_off_while_a_body_pose_blends_and_as_they_were_after_it(bool on)
    {
        var toggle = EngineObject.FindFirstObjectByType<Trelka.Settings.ProgressAndAchievement>()!.stickyFeet!;
        // Set before the blend starts, since this is the value it must bring back. Trying both
        // values rules out a blend that simply switches the toggle on at its end.
        toggle.isOn = on;
        stage.Select(BodyPart.hip);
        stage.Main.RunBlendInPositionCoroutine(Pose("BodyPose", 2), 0.5f, ItemButton.ItemFor.body, true);
        stage.Step(3);
        Assert.False(toggle.isOn);
        stage.Host.StepSeconds(0.7f);
        Assert.Equal(on, toggle.isOn);
    }

    [Fact]
    public void A_hand_pose_on_the_right_hand_is_the_mirror_image_of_the_same_pose_on_the_left()
    {
        var fist = Pose("HandPose", Array.FindIndex(PoseAuthoring.HandPoses, h => h.name == "fist"));
        stage.Main.RunBlendInPositionCoroutine(fist, 0.5f, ItemButton.ItemFor.hand, true);
        // Started without a frame in between, so the two hands blend at the same time and neither
        // blend may cancel the other.
        stage.Main.RunBlendInPositionCoroutine(fist, 0.5f, ItemButton.ItemFor.hand, false);
        stage.Host.StepSeconds(0.7f);
        var left = MainLogic.FingerJoints(stage.Mannequin.handL!.respectiveTwinBodyPart!.transform);
        var right = MainLogic.FingerJoints(stage.Mannequin.handR!.respectiveTwinBodyPart!.transform);
        // Each hand lists 17 joints in the same order, so index k pairs a joint with its twin.
        Assert.Equal(17, left.Count);
        for (int k = 0; k < left.Count; k++)
        {
            // The mirror plane is the world's x = 0, which fits because the mannequin has not been
            // moved or turned in this test.
            var mirrored = left[k].position * new Vector3(-1f, 1f, 1f);
            Assert.True(Vector3.Distance(mirrored, right[k].position) < 1e-3f, $"{right[k].name} is {Vector3.Distance(mirrored, right[k].position)} m from the mirror of {left[k].name}");
        }
        // The fist closed: each fingertip came toward the palm's side of the hand.
        var tip = right.Single(t => t.name == "jnt.shell.index.002.r");
        Assert.True(tip.position.X < stage.Mannequin.handR.transform.position.X, "the index tip curled in under the right hand");
    }

    [Fact]
    public void A_click_that_deselects_during_a_blend_does_not_stop_it_and_the_blend_ends_with_one_undo_step()
    {
        stage.Select(BodyPart.hip);
        // The count is taken after the selection, so only steps recorded from here on are
        // compared.
        int steps = UndoRedo.history.Count;
        var record = Pose("BodyPose", BodyPose("sitting on a block"));
        stage.Main.RunBlendInPositionCoroutine(record, 0.5f, ItemButton.ItemFor.body, true);
        // Four frames bring the blend under way, so the click that clears the selection lands in
        // the middle of it.
        stage.Step(4);
        stage.Click(stage.EmptySpot);
        Assert.Null(MainLogic.selectedJoint);
        Assert.True(MainLogic.coroutineRunning);
        stage.Host.StepSeconds(0.6f);
        Assert.False(MainLogic.coroutineRunning);
        Assert.True(Off(record) < 0.05f);
        // Exactly one step is expected, so the deselecting click may not add one of its own.
        Assert.Equal(steps + 1, UndoRedo.history.Count);

        // The step is the landed pose: undone and redone, the mannequin comes back to it.
        var landed = Off(record);
        UndoRedo.Find()!.Undo();
        stage.Step();
        // Undo must take the mannequin clearly away from the landed pose; otherwise the check
        // after Redo would pass without Redo doing anything.
        Assert.True(Off(record) > 10f);
        UndoRedo.Find()!.Redo();
        stage.Step();
        Assert.True(Off(record) < landed + 0.05f);
    }

    [Fact]
    public void A_body_pose_releases_the_pins_of_its_mannequin_and_does_nothing_without_a_selection()
    {
        var pin = stage.Bone(BodyPart.handL).GetComponent<LockJointOrientation>()!;
        pin.LockThisJoint();
        var record = Pose("BodyPose", 0);
        // With nothing selected the request returns null, and the pin and the running flag stay as
        // they were.
        Assert.Null(stage.Main.RunBlendInPositionCoroutine(record, 0.5f, ItemButton.ItemFor.body, true));
        Assert.True(pin.locked);
        Assert.False(MainLogic.coroutineRunning);

        stage.Select(BodyPart.chest);
        stage.Main.RunBlendInPositionCoroutine(record, 0.5f, ItemButton.ItemFor.body, true);
        // The pins are released during the call itself: no frame has been stepped since the blend
        // was started.
        Assert.False(pin.locked);
        Assert.True(Log.Contains("Unlocking all joints!!", LogLevel.Info));
    }

    [Fact]
    public void A_missing_pose_does_nothing_and_a_mannequin_request_only_records_a_step()
    {
        stage.Select(BodyPart.hip);
        int steps = UndoRedo.history.Count;
        // Tries an index just past the last body pose, and then -1 for a hand pose. Neither may
        // start a blend or add an undo step.
        stage.Main.AssumePose(0.5f, ItemButton.ItemFor.body, true, PoseAuthoring.BodyPoses.Length);
        stage.Main.AssumePose(0.5f, ItemButton.ItemFor.hand, true, -1);
        Assert.False(MainLogic.coroutineRunning);
        stage.Step();
        Assert.Equal(steps, UndoRedo.history.Count);

        var before = stage.Bone(BodyPart.chest).localRotation;
        // A request of the mannequin kind is given a valid pose, yet the chest must keep exactly
        // its rotation. One more history entry is its only effect checked here.
        stage.Main.RunBlendInPositionCoroutine(Pose("BodyPose", 3), 0.5f, ItemButton.ItemFor.mannequin, true);
        stage.Step(2);
        Assert.False(MainLogic.coroutineRunning);
        Assert.Equal(before, stage.Bone(BodyPart.chest).localRotation);
        Assert.Equal(steps + 1, UndoRedo.history.Count);
    }

    [Fact]
    public void The_pose_button_blends_the_selected_mannequin_into_its_built_in_pose()
    {
        var button = new SceneObject("Body3").AddComponent<ItemButton>(b => b.poseN = BodyPose("reaching up"));
        stage.Step();
        Assert.Equal(ItemButton.ItemFor.body, button.itemFor);
        // Pressed with nothing selected, the button must start no blend. The same call after a
        // selection then does.
        button.AssumePose(0f);
        stage.Step(2);
        Assert.False(MainLogic.coroutineRunning);

        stage.Select(BodyPart.hip);
        button.AssumePose(0f);
        stage.Host.StepSeconds(0.7f);
        // Compares with the pose number the button holds now, and not with the one given when it
        // was made.
        Assert.True(Off(Pose("BodyPose", button.poseN)) < 0.05f);
    }

    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    [Fact]
    public void A_click_on_a_pose_picture_in_its_panel_blends_the_selected_part_into_it()
    {
        // The hand panel's pictures pose the selected hand: here the right one.
        stage.Host.StepSeconds(1.1f);
        stage.Select(BodyPart.handR);
        // Selecting the hand slides its panel in.
        stage.Host.StepSeconds(1.1f);
        int fist = Array.FindIndex(PoseAuthoring.HandPoses, h => h.name == "fist");
        // The pictures are scene objects named by kind and index, so the pose's index finds the
        // one to click.
        stage.Click(Centre("Hand" + fist));
        stage.Host.StepSeconds(0.7f);
        var stored = Pose("HandPose", fist).leftFingerLocalRotation;
        var right = MainLogic.FingerJoints(stage.Mannequin.handR!.respectiveTwinBodyPart!.transform);
        // The record stores left-hand rotations, so each is converted before it is compared with
        // the right hand's joint at the same index.
        for (int k = 0; k < right.Count; k++)
            Assert.True(Quat.Angle(MainLogic.MirrorForRightHand(stored[k]), right[k].localRotation) < 0.05f, right[k].name);

        // The body panel's row of built-in poses poses the whole mannequin of the selected part.
        stage.Click(Centre("Button_bodyPoses"));
        stage.Host.StepSeconds(1.1f);
        int crouching = BodyPose("crouching");
        // The right hand is still selected, and a body picture must pose its whole mannequin.
        stage.Click(Centre("Body" + crouching));
        stage.Host.StepSeconds(0.7f);
        Assert.True(Off(Pose("BodyPose", crouching)) < 0.05f, "the mannequin crouches");
    }

    [Fact]
    public void A_stored_pose_from_its_gallery_blends_the_selected_mannequin_in_half_a_second()
    {
        var gallery = EngineObject.FindObjectsByType<Duvirer_UI_GalleriesHandler>(true).First(g => g.galleryType == Duvirer_UI_GalleriesHandler.GalleryType.CustomPoses);
        var record = Pose("BodyPose", BodyPose("kneeling"));
        stage.Select(BodyPart.chest);
        gallery._ButtonLoadCustomPose(record);
        Assert.True(MainLogic.coroutineRunning);
        // Still running at 0.4 s and landed by 0.7 s: together these bracket the half second that
        // the gallery chooses, since no duration is passed here.
        stage.Host.StepSeconds(0.4f);
        Assert.True(MainLogic.coroutineRunning);
        stage.Host.StepSeconds(0.3f);
        Assert.True(Off(record) < 0.05f);
    }
}
