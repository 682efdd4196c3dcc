/*
 * Exercises UndoRedo on a running posing stage, mostly through simulated mouse and key input. The
 * history is a static list of scene records with historyPlace as the current index: a finished
 * change appends a record, while Undo and Redo move the index and replay the record there. Helpers
 * turn the chest, read the live pose as a StoredManneuqin and compare two poses. The stage must
 * run two frames before a test starts, so that step 0 is taken from a complete mannequin.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Tests.Posing;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Scenes;

/// <summary>The history on the real posing stage, driven by the mouse, the keys and the action bar's buttons.</summary>
[Collection("System")]
public sealed class UndoRedoTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own stage and Dispose
    /// ends it before the next one.
    /// </summary>
    private readonly StageRun stage = new();

    public UndoRedoTests()
    {
        // Step 0 is taken once the stage start's mannequin has its material and pins.
        stage.Step(2);
    }

    public void Dispose() => stage.Dispose();

    private static UndoRedo History => UndoRedo.Find()!;

    /// <summary>
    /// Screen centre of a named control, so that clicks go through the real pointer path instead of
    /// calling the handler.
    /// </summary>
    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    /// <summary>Selects the chest and turns it with a left drag beside it.</summary>
    private void TurnChest(float dx)
    {
        // The bone is looked up on every call and selected only if it is not already the selected
        // joint. A replay clears the selection, so the first turn after an undo has to select
        // again.
        var chest = stage.Bone(BodyPart.chest);
        if (MainLogic.selectedJoint != chest.gameObject)
            stage.Select(BodyPart.chest);
        // The drag starts 60 pixels to the right of the joint, beside it and not on it.
        var start = stage.ScreenOf(chest.position) + new Vector2(60f, 0f);
        stage.Drag(start, start + new Vector2(dx, 0f));
    }

    private static StoredManneuqin Live()
    {
        // The predicate relies on the armature's conversion to bool, so entries that convert to
        // false are passed over. Exactly one must remain, or Single throws.
        var armature = PosingSceneManager.instance!.baseArmaturesInScene.Single(a => a);
        return Duvirer_MannequinsArchive.GetMannequinDescription(armature, "live", 0);
    }

    /// <summary>
    /// Largest angle in degrees between matching parts. Zip pairs by position, so both poses must
    /// list their parts in the same order.
    /// </summary>
    private static float Farthest(StoredManneuqin a, StoredManneuqin b) =>
        a.bodyPartsLocalRotation.Zip(b.bodyPartsLocalRotation, Quat.Angle).Max();

    private static void AssertSamePose(StoredManneuqin expected, StoredManneuqin actual)
    {
        // Names are compared first because the loop pairs rotations by index; with a different
        // order the angles would belong to different parts. Rotations may differ by less than 0.05
        // degrees and the hip by less than 1e-4, while pins must match exactly.
        Assert.Equal(expected.bodyPartNames, actual.bodyPartNames);
        for (int i = 0; i < expected.bodyPartsLocalRotation.Count; i++)
            Assert.True(Quat.Angle(expected.bodyPartsLocalRotation[i], actual.bodyPartsLocalRotation[i]) < 0.05f,
                $"{expected.bodyPartNames[i]} is {Quat.Angle(expected.bodyPartsLocalRotation[i], actual.bodyPartsLocalRotation[i])} degrees off");
        Assert.True(Vector3.Distance(expected.hipLocalPosition, actual.hipLocalPosition) < 1e-4f);
        Assert.Equal(expected.isBodyPartLocked, actual.isBodyPartLocked);
    }

    [Fact]
    public void The_stage_start_is_step_zero_and_each_finished_drag_one_more_step()
    {
        Assert.Single(UndoRedo.history);
        Assert.Equal(0, UndoRedo.historyPlace);
        Assert.Equal(UndoRedo.StepName, UndoRedo.history[0].sceneName);
        // Two drags on top of step 0 give three records, and historyPlace points at the newest,
        // index 2. The step numbers follow the list order.
        TurnChest(120f);
        TurnChest(-80f);
        Assert.Equal(3, UndoRedo.history.Count);
        Assert.Equal(2, UndoRedo.historyPlace);
        Assert.Equal(new[] { 0, 1, 2 }, UndoRedo.history.Select(s => s.sceneNumber));
    }

    [Fact]
    public void Undo_and_redo_walk_the_history_both_ways_and_give_back_each_steps_pose_with_the_view_kept()
    {
        var start = Live();
        TurnChest(150f);
        var first = Live();
        TurnChest(-100f);
        var second = Live();
        // Guards the rest of the test: if a drag had hardly moved the chest, the poses would be
        // alike and the comparisons below would pass without proving anything.
        Assert.True(Farthest(start, first) > 2f && Farthest(first, second) > 2f, "each drag turned the chest");

        // The view moves after the last step; a replay leaves it where the user put it.
        stage.Camera.transform.localPosition += new Vector3(0.3f, 0.1f, -0.2f);
        stage.Container.localRotation = Quat.AngleAxis(25f, Vector3.UnitY);
        var camera = stage.Camera.transform.localPosition;
        var container = stage.Container.localRotation;

        // The action bar's buttons with the mouse, then the keys.
        stage.Click(Centre("Button_undo"));
        // The path through the history from here is 2, 1 by button, 0 by Ctrl+Z, 0 again at the
        // floor, 1 by Ctrl+Y, 2 by Ctrl+Shift+Z, and 2 again at the top.
        AssertSamePose(first, Live());
        Assert.Equal(1, UndoRedo.historyPlace);
        // Control stays down until ReleaseAll, so the later Z and Y presses are shortcuts as well.
        // Each letter is released between presses so that the next one is a new key-down.
        stage.Input.KeyDown(Key.LeftControl);
        stage.Input.KeyDown(Key.Z);
        stage.Step();
        stage.Input.KeyUp(Key.Z);
        stage.Step();
        AssertSamePose(start, Live());
        Assert.Equal(0, UndoRedo.historyPlace);

        // At the oldest step undo does nothing more.
        stage.Input.KeyDown(Key.Z);
        stage.Step();
        stage.Input.KeyUp(Key.Z);
        stage.Step();
        Assert.Equal(0, UndoRedo.historyPlace);
        AssertSamePose(start, Live());

        stage.Input.KeyDown(Key.Y);
        stage.Step();
        stage.Input.KeyUp(Key.Y);
        stage.Step();
        AssertSamePose(first, Live());
        stage.Input.KeyDown(Key.LeftShift);
        stage.Input.KeyDown(Key.Z);
        stage.Step();
        stage.Input.ReleaseAll();
        stage.Step();
        AssertSamePose(second, Live());
        Assert.Equal(2, UndoRedo.historyPlace);
        stage.Click(Centre("Button_redo"));
        Assert.Equal(2, UndoRedo.historyPlace);
        AssertSamePose(second, Live());

        // Exact equality is meant: a replay must not write the camera or container at all, or must
        // restore precisely what was there.
        Assert.Equal(camera, stage.Camera.transform.localPosition);
        Assert.Equal(container, stage.Container.localRotation);
        Assert.Null(MainLogic.selectedJoint);
        // After five requests that moved or tried to move through history there must be one
        // mannequin, both in the manager's list and among all engine objects, so replays leave no
        // extra ones behind.
        Assert.Single(PosingSceneManager.instance!.baseArmaturesInScene, a => a);
        Assert.Single(EngineObject.FindObjectsByType<DuvirerBaseArmature>());
    }

    [Fact]
    public void A_new_change_after_an_undo_drops_the_undone_steps_and_redo_then_does_nothing()
    {
        TurnChest(120f);
        TurnChest(120f);
        History.Undo();
        History.Undo();
        // The history still holds three records here with the place at 0. The new turn must remove
        // records 1 and 2 and then append its own, leaving two records and place 1.
        Assert.Equal(0, UndoRedo.historyPlace);
        stage.Step();
        TurnChest(-90f);
        var latest = Live();
        Assert.Equal(2, UndoRedo.history.Count);
        Assert.Equal(1, UndoRedo.historyPlace);
        History.Redo();
        Assert.Equal(1, UndoRedo.historyPlace);
        AssertSamePose(latest, Live());
    }

    [Fact]
    public void The_first_step_and_thirty_changes_leave_twenty_seven_steps_and_twenty_six_undos()
    {
        var chest = stage.Bone(BodyPart.chest);
        var angles = new List<float>();
        for (int i = 1; i <= 30; i++)
        {
            // The rotation is set outright, not added to, so change i leaves the chest at i
            // degrees and the angle later tells which change a step holds.
            chest.localRotation = Quat.AngleAxis(i, Vector3.UnitY);
            angles.Add(i);
            UndoRedo.AddToHistory();
        }
        // Step 0 and thirty changes make 31 records. The limit of 27 pushes out the four oldest,
        // which are the start and the changes of 1, 2 and 3 degrees.
        Assert.Equal(UndoRedo.MaxSteps, UndoRedo.history.Count);
        Assert.Equal(26, UndoRedo.historyPlace);

        int undos = 0;
        while (UndoRedo.historyPlace > 0)
        {
            History.Undo();
            undos++;
            // Stops the loop with a failure if Undo ever ceases to lower historyPlace, which would
            // otherwise hang the test run.
            Assert.True(undos <= 26);
        }
        Assert.Equal(26, undos);
        stage.Step();
        // The start and the first three changes are gone: the oldest step holds the fourth change.
        float oldest = Quat.Angle(Quaternion.Identity, stage.Bone(BodyPart.chest).localRotation);
        Assert.True(MathF.Abs(oldest - 4f) < 0.05f, $"the oldest step's chest is turned {oldest} degrees");
        History.Undo();
        Assert.Equal(0, UndoRedo.historyPlace);
    }

    [Theory]
    [InlineData(0f, false, 0f, false)] // the same rotation
    [InlineData(0.1f, false, 0f, false)] // a tenth of a degree stays under the threshold
    [InlineData(0.2f, false, 0f, true)] // a fifth of a degree passes it
    [InlineData(0f, true, 0f, true)] // the sign-flipped quaternion reads as a change
    [InlineData(0f, false, 5e-6f, false)] // a shift under the threshold
    [InlineData(0f, false, 2e-5f, true)] // a shift over it
    public void A_joint_moved_only_past_the_threshold_and_a_sign_flip_counts(float degrees, bool flip, float shift, bool moved)
    {
        var before = Quat.AngleAxis(30f, Vector3.Normalize(new Vector3(1, 2, 3)));
        // Turning further about one axis makes the angle between before and after equal to
        // degrees, whatever the starting rotation is.
        var after = Quat.AngleAxis(degrees, Vector3.UnitX) * before;
        // A quaternion with all four parts negated stands for the same rotation, yet Moved must
        // return true for it. Replacing its comparison by a plain angle test would break this row.
        if (flip)
            after = new Quaternion(-after.X, -after.Y, -after.Z, -after.W);
        var p = new Vector3(0.1f, 0.2f, 0.3f);
        Assert.Equal(moved, UndoRedo.Moved(before, after, p, p + new Vector3(shift, 0f, 0f)));
    }

    [Fact]
    public void A_click_on_a_selected_part_that_does_not_move_it_adds_no_step()
    {
        var chest = stage.Select(BodyPart.chest);
        // Counted after the selection, so only the press and release that follow can change the
        // result.
        int steps = UndoRedo.history.Count;
        // Pressed and released beside the part without a motion: the joint is where it was.
        var beside = stage.ScreenOf(chest.position) + new Vector2(60f, 0f);
        stage.Input.MoveMouse(beside);
        stage.Step();
        stage.Input.Press(0);
        stage.Step();
        stage.Input.Release(0);
        stage.Step();
        Assert.Equal(steps, UndoRedo.history.Count);
    }

    [Fact]
    public void Joints_pinned_before_a_replay_stay_pinned_and_pins_stored_in_the_step_come_back()
    {
        var chest = stage.Bone(BodyPart.chest);
        chest.GetComponent<LockJointOrientation>()!.LockThisJoint();
        UndoRedo.AddToHistory();
        stage.Step();
        // The chest's pin is in the step; the left hand is pinned only after it.
        var hand = stage.Bone(BodyPart.handL);
        // State before the undo: step 1 has the chest pinned, step 2 also has the hand pinned and
        // the shin turned, and the chest is then unpinned only in the live scene.
        hand.GetComponent<LockJointOrientation>()!.LockThisJoint();
        stage.Bone(BodyPart.shinR).localRotation = Quat.AngleAxis(20f, Vector3.UnitX);
        UndoRedo.AddToHistory();
        stage.Step();
        chest.GetComponent<LockJointOrientation>()!.UnlockThisJoint();

        History.Undo();
        // Two frames, as after the stage start, let the pins settle before they are read.
        stage.Step(2);
        Assert.True(stage.Bone(BodyPart.handL).GetComponent<LockJointOrientation>()!.locked, "the hand pinned before the undo");
        Assert.True(stage.Bone(BodyPart.chest).GetComponent<LockJointOrientation>()!.locked, "the chest pinned in the step");
        // The bones are looked up again so that the checks read the mannequin now in the scene.
        // The foot was never pinned and shows that the replay does not simply pin everything.
        Assert.False(stage.Bone(BodyPart.footR).GetComponent<LockJointOrientation>()!.locked);
    }
}
