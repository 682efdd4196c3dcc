/*
 * Plays the prop tools on a running stage, mostly with mouse clicks, and checks what they leave
 * behind in parents, selection, magnets and undo history. A typical test spawns a prop on a body
 * part with SpawnOn, which leaves it selected, then presses a tool button through Tool, which acts
 * on that selection. Stage steps in between let frames run, since holds, poses and sliding panels
 * settle over frames and not at the click. The manager, the selection and the list of props are
 * reached through static members, so the class shares the "System" collection with the other stage
 * tests and does not run in parallel with them.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Tests.Posing;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Tests.Props.PropStage;

namespace Trelka.Tests.Props;

/// <summary>The prop tool buttons, clicked: re-parent, duplicate, delete, magnetic mode and the hands it holds.</summary>
[Collection("System")]
public sealed class PropEditingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts on its own stage and Dispose
    /// takes it down afterwards.
    /// </summary>
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Picks the prop in the interface and clicks the body part. The result is found by its parent
    /// bone, so Single throws if the click missed the part or if the bone already carries another
    /// prop.
    /// </summary>
    private Prop_logic SpawnOn(string prop, BodyPart part)
    {
        var spot = stage.SpotOn(part);
        Pick(stage, prop);
        ClickAt(stage, spot);
        return StageProps().Single(p => p.transform.parent == stage.Bone(part));
    }

    /// <summary>Shows the tools through the props button, then clicks one.</summary>
    private void Tool(SceneObject button)
    {
        // The props button is pressed only while the wanted tool is hidden; the check after it
        // stops the test before a click could land on a button that is not there.
        if (!button.activeSelf)
            ClickAt(stage, Centre("PropButton"));
        Assert.True(button.activeSelf, button.name + " is not shown");
        ClickAt(stage, Centre(button.name));
    }

    private static bool Near(Vector3 a, Vector3 b, float tolerance = 1e-4f) => Vector3.Distance(a, b) < tolerance;

    [Fact]
    public void Re_parenting_onto_another_body_part_keeps_the_world_pose_and_the_selection()
    {
        var sword = SpawnOn("Sword", BodyPart.handR);
        // Pose taken before the move, because the parent change must leave the world pose as it
        // was.
        var position = sword.transform.position;
        var rotation = sword.transform.rotation;
        var chestSpot = stage.SpotOn(BodyPart.chest);
        Tool(Manager.reparentButton!);
        // The tool only arms the choice; the next click on the stage names the new parent.
        Assert.Equal(MainLogic.SelectionStates.Reparent, MainLogic.selectionState);

        ClickAt(stage, chestSpot);

        // The new parent is the clicked piece, whereas SpawnOn finds a fresh prop under the bone.
        var chestPiece = stage.Piece(BodyPart.chest).transform;
        Assert.True(sword.transform.parent == chestPiece);
        Assert.True(sword._parent == chestPiece && sword.lastParent == chestPiece);
        Assert.True(Near(position, sword.transform.position));
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // about 1.6 degrees.
        Assert.True(Quaternion.Dot(rotation, sword.transform.rotation) > 0.9999f);
        Assert.True(MainLogic.selectedPropLogic == sword);
        Assert.Equal(MainLogic.SelectionStates.RotationOnly, MainLogic.selectionState);
        // Turning the chest now carries the sword.
        var before = sword.transform.position;
        // Multiplying from the left turns the chest about the world's Y axis. The sword must then
        // move by at least a millimetre-sized 0.001 to count as carried.
        stage.Bone(BodyPart.chest).rotation = Quat.AngleAxis(30f, Vector3.UnitY) * stage.Bone(BodyPart.chest).rotation;
        stage.Step();
        Assert.False(Near(before, sword.transform.position, 1e-3f));
    }

    [Fact]
    public void A_re_parent_click_on_a_prop_is_refused_and_one_on_empty_space_puts_the_prop_in_the_world_where_it_stands()
    {
        Pick(stage, "Chair");
        ClickAt(stage, stage.EmptySpot);
        var chair = StageProps().Single();
        // Clears the chair from the selection, so that the cup alone is what the re-parent tool
        // acts on.
        MainLogic.Deselect();
        var cup = SpawnOn("Cup", BodyPart.handL);
        var position = cup.transform.position;
        Tool(Manager.reparentButton!);

        ClickAt(stage, stage.ScreenOf(chair.propMainCollider!));
        Assert.Equal(Prop_manager.DeniedTitle + " / " + Prop_manager.DeniedBody, QuickMessage());
        // A refusal leaves the choice armed, which is why the click on empty space below works
        // without pressing the tool again.
        Assert.Equal(MainLogic.SelectionStates.Reparent, MainLogic.selectionState);
        Assert.True(cup.transform.parent == stage.Bone(BodyPart.handL));

        ClickAt(stage, stage.EmptySpot);
        Assert.True(cup.transform.parent == stage.Container);
        // Both parent records must change along with the transform, or the prop would still be
        // noted as belonging to the hand.
        Assert.True(cup._parent == stage.Container && cup.lastParent == stage.Container);
        Assert.True(Near(position, cup.transform.position));
        // A prop that stands in the world carries mannequin id 0.
        Assert.Equal(0, cup._idPosableManequin);
    }

    [Fact]
    public void Duplicate_makes_a_copy_on_the_same_spot_and_selects_it()
    {
        var book = SpawnOn("Book", BodyPart.handR);
        // The slider reaches the prop's own flex point only when a frame runs, hence the step
        // before the check.
        Manager.animationScrubSlider!.value = 0.6f;
        stage.Step();
        Assert.Equal(0.6f, book.animPoint);
        Tool(Manager.duplicateButton!);

        // Single also proves that one press makes exactly one copy.
        var copy = StageProps().Single(p => p != book);
        Assert.True(MainLogic.selectedPropLogic == copy);
        Assert.True(MainLogic.selectedJoint == copy.gameObject);
        Assert.True(copy.transform.parent == book.transform.parent);
        Assert.True(Near(book.transform.localPosition, copy.transform.localPosition));
        // The copy's record holds the flex point at once, before its pose follows at the end of the frame.
        Assert.Equal(0.6f, Prop_logic.GetPropDataDescription(copy.gameObject).propFlexStatus);
        stage.Step();
        Assert.Equal(0.6f, copy.GetComponent<PropAnimator>()!.normalizedTime, 4);
        // Both books stand at the same flex point, so their page rotations must match exactly.
        Assert.Equal(book.transform.Find("Book_PagesR")!.localRotation, copy.transform.Find("Book_PagesR")!.localRotation);
    }

    [Fact]
    public void Delete_removes_the_prop_clears_the_selection_and_lets_go_of_stuck_hands()
    {
        var staff = SpawnOn("Staff", BodyPart.handR);
        Tool(Manager.magneticButton!);
        // The toggle alone holds nothing; the staff takes the hand during these frames.
        stage.Step(2);
        var hand = stage.Bone(BodyPart.handR);
        var target = hand.GetComponent<IkReady>()!.IKcontroller!;
        // While held, the body-part empty sits between the hand's target and the target's own
        // parent. That parent is read through the empty now, because the empty is gone after the
        // delete.
        var ownParent = Assert.Single(staff.magnets).bodyPartMagnetEmpty.transform.parent;
        Assert.True(hand.GetComponent<LockJointOrientation>()!.locked);

        ClickAt(stage, Centre("PropButton"));
        Tool(Manager.trashButton!);
        stage.Step();

        Assert.Empty(StageProps());
        Assert.True(MainLogic.activeCol is null && MainLogic.selectedPropLogic is null);
        Assert.False(hand.GetComponent<LockJointOrientation>()!.locked);
        // The target must be moved out before its empty is destroyed, and must end up where it was
        // before the hold.
        Assert.True(target.parent == ownParent);
        // One suffix covers both helper objects, since the prop's and the body part's empties both
        // end in "MagnetEmpty".
        Assert.DoesNotContain(EngineObject.FindObjectsByType<Transform>(), t => t.name.EndsWith("MagnetEmpty", StringComparison.Ordinal));
    }

    [Fact]
    public void A_magnetic_staff_holds_the_hand_when_moved_and_lets_go_when_magnetic_mode_ends()
    {
        var staff = SpawnOn("Staff", BodyPart.handR);
        var hand = stage.Bone(BodyPart.handR);
        var pin = hand.GetComponent<LockJointOrientation>()!;
        var target = hand.GetComponent<IkReady>()!.IKcontroller!;
        // Remembered before the hold, which puts the target under an empty.
        var targetParent = target.parent;

        Tool(Manager.magneticButton!);
        Assert.True(staff.magnetic);
        Assert.True(staff.transform.parent == stage.Container);
        // Magnetic mode takes the staff off the hand and into the container; lastParent keeps the
        // hand so that the staff can go back when the mode ends.
        Assert.True(staff.lastParent == hand);
        stage.Step(2);

        var magnet = Assert.Single(staff.magnets);
        var handPiece = stage.Piece(BodyPart.handR).gameObject;
        Assert.True(magnet.magneticBodyPart == handPiece);
        Assert.Equal(handPiece.name + "_propMagnetEmpty", magnet.propMagnetEmpty.name);
        Assert.Equal(handPiece.name + "_bodyPartMagnetEmpty", magnet.bodyPartMagnetEmpty.name);
        // The hold is a pair of empties: one rides on the staff, the other carries the hand's
        // target.
        Assert.True(magnet.propMagnetEmpty.transform.parent == staff.transform);
        Assert.True(target.parent == magnet.bodyPartMagnetEmpty.transform);
        Assert.True(pin.locked);

        // The staff moves away in small steps; the hand's target and the hand come along.
        var offset = target.position - staff.transform.position;
        var handStart = hand.position;
        // Each step is about 0.017 long, so eight of them move the staff about 0.14 in all.
        var step = new Vector3(-0.01f, 0.01f, 0.01f);
        for (int i = 0; i < 8; i++)
        {
            staff.transform.position += step;
            stage.Step();
        }
        Assert.Contains(magnet, staff.magnets);
        // The staff is only shifted, not turned, so the target's world offset from it should stay
        // constant.
        Assert.True(Near(staff.transform.position + offset, target.position, 2e-3f), $"target {target.position}, staff {staff.transform.position}");
        // The hand reaches its target through the arm, so it is asked only for clear movement, not
        // for the full 0.14.
        Assert.True(Vector3.Distance(handStart, hand.position) > 0.05f, "the hand did not follow");

        // Magnetic off: the hand lets go, the target is back under its own parent on its bone, the staff back on the hand.
        if (MainLogic.selectedPropLogic != staff)
            ClickAt(stage, stage.ScreenOf(staff.propMainCollider!));
        Assert.True(MainLogic.selectedPropLogic == staff, $"{MainLogic.selectedJoint?.name}");
        // Gives the selection a frame to take effect before the tool button is looked for.
        stage.Step();
        Tool(Manager.magneticButton!);
        Assert.False(staff.magnetic);
        Assert.Empty(staff.magnets);
        Assert.False(pin.locked);
        Assert.True(target.parent == targetParent);
        Assert.True(staff.transform.parent == hand);
        // The staff is back at the hand; two more frames show that, with the mode off, nearness
        // does not start a new hold.
        stage.Step(2);
        Assert.Empty(staff.magnets);
        Assert.DoesNotContain(EngineObject.FindObjectsByType<Transform>(), t => t.name.EndsWith("MagnetEmpty", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scrub_slider_moves_the_selected_flex_prop_and_no_other()
    {
        var book = SpawnOn("Book", BodyPart.chest);
        // Waits for the strip to finish sliding in, so that the slider's screen rectangle is read
        // at its resting place.
        stage.Host.StepSeconds(1.2f);
        var strip = SceneObject.Find(Trelka.Stages.PosingInterface.AnimationScrubName)!.GetComponent<Trelka.Shell.SlideUIelement>()!;
        Assert.False(strip.hidden);
        var slider = SceneObject.Find(PropInterface.ScrubSliderName)!.GetComponent<RectTransform>()!.screenRect;
        // A quarter along the slider at mid-height: a slider starting at 100 and 400 wide is
        // clicked at 200.
        var quarter = new Vector2(slider.x + slider.width * 0.25f, slider.y + slider.height / 2f);
        ClickAt(stage, quarter);
        Assert.True(MathF.Abs(book.animPoint - 0.25f) < 0.05f, $"{book.animPoint} slider {book.animationScrubSlider?.value} selected {MainLogic.selectedPropLogic?.name}");
        var pages = book.transform.Find("Book_PagesR")!.localRotation;
        // The page stands at 88 degrees for point 0 and lies at 0 degrees for point 1, so 0.25
        // gives 66. The expected angle uses the point actually reached, so an inexact click does
        // not matter here.
        Assert.True(Quaternion.Dot(Quat.AngleAxis(88f * (1f - book.animPoint), Vector3.UnitZ), pages) > 0.9999f);

        // A second book, not selected, keeps its own point while the slider moves for the first.
        MainLogic.Deselect();
        stage.Host.StepSeconds(1.2f);
        Assert.True(strip.hidden);
        var other = SpawnOn("Book", BodyPart.head);
        stage.Host.StepSeconds(1.2f);
        ClickAt(stage, new Vector2(slider.x + slider.width * 0.9f, slider.y + slider.height / 2f));
        // Compared to one decimal, which leaves room for where the click lands on the slider.
        Assert.Equal(0.9f, other.animPoint, 1);
        Assert.Equal(0.25f, book.animPoint, 1);
    }

    [Fact]
    public void A_click_on_a_chair_back_selects_the_whole_chair()
    {
        Pick(stage, "Chair");
        ClickAt(stage, stage.EmptySpot);
        var chair = StageProps().Single();
        MainLogic.Deselect();
        var back = chair.transform.Find("Chair_Back")!.GetComponent<Collider>()!;
        // A prop in the world hangs under the container, so this turns the chair half round. The
        // back's screen spot is taken only after the step, from the turned pose.
        stage.Container.rotation = Quat.AngleAxis(180f, Vector3.UnitY);
        stage.Step();
        ClickAt(stage, stage.ScreenOf(back));
        Assert.True(MainLogic.selectedJoint == chair.gameObject, $"{MainLogic.selectedJoint?.name} {string.Join(",", Physics.RaycastAll(stage.Camera.ScreenPointToRay(stage.ScreenOf(back))).Select(h => h.collider.gameObject.name))}");
        // The click hit the back's collider, yet the selection records the main one: a hit on any
        // piece of the chair stands for the chair.
        Assert.True(MainLogic.activeCol == chair.propMainCollider);
    }

    [Fact]
    public void A_hip_on_a_magnetic_block_goes_along_when_the_block_moves_and_lets_go_when_it_stops_touching()
    {
        Pick(stage, "Block");
        ClickAt(stage, stage.EmptySpot);
        var block = StageProps().Single();
        var hip = stage.Bone(BodyPart.hip);
        // Seated: the hip piece sinks onto the block's top.
        hip.position = new Vector3(block.transform.position.X, 0.5f, block.transform.position.Z);
        stage.Step();
        Manager.ToggleMagneticMode(block);
        MainLogic.Deselect();
        stage.Step(2);
        // The magnet belongs to the hip joint and is looked up by the prop it holds, unlike the
        // hands' magnets, which the prop lists itself.
        var magnet = Assert.Single(Prop_manager.JointMagnetsOn(block), m => m.isHip);
        Assert.True(magnet.Holding);
        Assert.True(magnet.propCol == block.propMainCollider);
        var start = hip.position;
        for (int i = 0; i < 10; i++)
        {
            block.transform.position += new Vector3(0.02f, 0f, 0f);
            stage.Step();
        }
        // Ten steps of 0.02 make 0.2. The tolerance equals one step, so the hip may trail the
        // block by a frame.
        Assert.True(Near(start + new Vector3(0.2f, 0f, 0f), hip.position, 0.02f), $"hip at {hip.position}, from {start}");

        // Moved far off, the block no longer touches the hip piece: the hip stays where it is.
        block.transform.position += new Vector3(3f, 0f, 0f);
        stage.Step(2);
        Assert.False(magnet.Holding);
        Assert.Empty(Prop_manager.JointMagnetsOn(block));
        var left = hip.position;
        // A further shift would drag the hip along if any hold were left; the exact comparison
        // below allows no movement at all.
        block.transform.position += new Vector3(0.2f, 0f, 0f);
        stage.Step(2);
        Assert.Equal(left, hip.position);
    }

    [Fact]
    public void Spawning_duplicating_and_deleting_are_undo_steps_the_history_buttons_walk()
    {
        // Step 0 is taken once the stage is complete.
        stage.Step(3);
        // Later counts are relative to this one, as the stage has already recorded at least one
        // step.
        int steps = Trelka.Scenes.UndoRedo.history.Count;
        Assert.True(steps > 0);
        SpawnOn("Cup", BodyPart.handR);
        Assert.Equal(steps + 1, Trelka.Scenes.UndoRedo.history.Count);
        Tool(Manager.duplicateButton!);
        Assert.Equal(steps + 2, Trelka.Scenes.UndoRedo.history.Count);
        Assert.Equal(2, StageProps().Count);
        ClickAt(stage, Centre("PropButton"));
        Tool(Manager.trashButton!);
        // Lets time pass before the delete is looked for in the history.
        stage.Host.StepSeconds(0.2f);
        Assert.Equal(steps + 3, Trelka.Scenes.UndoRedo.history.Count);
        Assert.Single(StageProps());

        // The recorded states hold 0, 1, 2 and 1 props. One undo returns to 2, two more reach 0,
        // and the redo brings back the single cup.
        ClickAt(stage, Centre("Button_undo"));
        stage.Step();
        Assert.Equal(2, StageProps().Count);
        ClickAt(stage, Centre("Button_undo"));
        ClickAt(stage, Centre("Button_undo"));
        stage.Step();
        Assert.Empty(StageProps());
        ClickAt(stage, Centre("Button_redo"));
        stage.Step();
        var back = Assert.Single(StageProps());
        // The cup must return to the hand's bone, not merely reappear on the stage.
        Assert.True(back.transform.parent == stage.Bone(BodyPart.handR));
    }

    [Fact]
    public void Switching_magnetic_mode_on_and_straight_off_returns_the_prop_to_its_parent()
    {
        var hat = SpawnOn("Hat", BodyPart.head);
        var manager = Manager;
        manager.ToggleMagneticMode(hat);
        Assert.True(hat.transform.parent == stage.Container);
        // No frame runs between the two toggles, so the way back has to work before any hold could
        // form.
        manager.ToggleMagneticMode(hat);
        Assert.True(hat.transform.parent == stage.Bone(BodyPart.head));
        Assert.Empty(hat.magnets);
    }

    [Fact]
    public void A_short_press_on_reset_puts_the_selected_part_back_and_a_long_one_every_part()
    {
        Pick(stage, "DeskLamp");
        ClickAt(stage, stage.EmptySpot);
        var lamp = StageProps().Single();
        var parts = lamp.GetComponentsInChildren<MetaPropPart>();
        Assert.Equal(3, parts.Count);
        foreach (var p in parts)
            p.transform.localRotation = Quat.AngleAxis(25f, Vector3.UnitX);
        var manager = Manager;
        // Selects the middle part directly instead of clicking it; the step below then lets the
        // reset button appear.
        MainLogic.selectedJoint = parts[1].gameObject;
        MainLogic.activeCol = parts[1].GetComponent<Collider>();
        stage.Step();
        Assert.True(manager.resetMetaPropButton!.gameObject.activeSelf);

        var at = Centre(manager.resetMetaPropButton.gameObject.name);
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Input.Press(0);
        // Three frames held count as a short press, which resets the selected part and leaves the
        // others at 25 degrees.
        stage.Step(3);
        stage.Input.Release(0);
        stage.Step();
        Assert.Equal(Quaternion.Identity, parts[1].transform.localRotation);
        Assert.NotEqual(Quaternion.Identity, parts[0].transform.localRotation);

        stage.Input.Press(0);
        // Held for 2.3 seconds, the same button resets all parts. The middle one is already at
        // rest, so the other two prove it.
        stage.Host.StepSeconds(2.3f);
        stage.Input.Release(0);
        stage.Step();
        Assert.All(parts, p => Assert.Equal(Quaternion.Identity, p.transform.localRotation));
    }
}
