/*
 * Drives joint pins through selection, padlock clicks, drags and the L key, and checks which pins
 * are locked and which joints moved. The usual path is to select a part, copy the pose, change a
 * pin, step several frames so that a solver has time to act, and compare with the copy.
 * World-space copies serve while the stage stands still; the orbit test keeps its copies relative
 * to the stage container instead. The selection and its state are static members of MainLogic, so
 * the order of selecting, pinning and reading them matters within a test.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Posing;

/// <summary>Pins set and cleared with the mouse on the real posing stage: the padlock and the parts.</summary>
[Collection("System")]
public sealed class PinningTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Looked up again on each read, so it finds the current button even after the stage has been
    /// loaded anew.
    /// </summary>
    private static RectTransform Padlock => SceneObject.Find("ButtonJointLock")!.GetComponent<RectTransform>()!;

    private void ClickPadlock() => stage.ClickPadlock();

    private LockJointOrientation Pin(BodyPart part) => stage.Bone(part).GetComponent<LockJointOrientation>()!;

    /// <summary>
    /// Copies world positions and rotations of the base armature's parts. ToArray runs the query at
    /// once; left lazy, it would read the transforms only at comparison time and could not show a
    /// change.
    /// </summary>
    private (Transform bone, Vector3 position, Quaternion rotation)[] Pose() =>
        stage.Mannequin.GetComponentsInChildren<DuvirerPart>()
            .Where(p => p.isBaseArmature)
            .Select(p => (p.transform, p.transform.position, p.transform.rotation))
            .ToArray();

    /// <summary>
    /// Gathers the parts that moved before failing, so one message names them together. A part
    /// counts as moved from 0.001 units or 0.1 degrees.
    /// </summary>
    private static void AssertUnmoved((Transform bone, Vector3 position, Quaternion rotation)[] before)
    {
        var moved = new List<string>();
        foreach (var (bone, position, rotation) in before)
        {
            float by = Vector3.Distance(position, bone.position);
            float turned = Quat.Angle(rotation, bone.rotation);
            if (by >= 1e-3f || turned >= 0.1f)
                moved.Add($"{bone.name} moved {by:0.0000} and turned {turned:0.00} degrees");
        }
        Assert.True(moved.Count == 0, string.Join("; ", moved));
    }

    /// <summary>A left drag on the part's side of the screen that turns it.</summary>
    private void Turn(BodyPart part, Vector2 by)
    {
        var from = stage.ScreenOf(stage.Bone(part).position) + new Vector2(0f, -40f);
        stage.Drag(from, from + by, 6);
    }

    [Theory]
    [InlineData(BodyPart.handL)]
    [InlineData(BodyPart.handR)]
    [InlineData(BodyPart.footL)]
    public void Pinning_a_limb_end_at_rest_moves_no_joint(BodyPart end)
    {
        stage.Select(end);
        // Copied after the selection, so that only the effect of the pin is measured.
        var before = Pose();
        ClickPadlock();
        // Several frames pass because a pull by the solver might show only after the click itself.
        stage.Step(5);
        Assert.True(Pin(end).locked);
        AssertUnmoved(before);
    }

    [Fact]
    public void Pinning_a_hand_after_its_forearm_pin_and_an_upper_arm_turn_moves_no_joint()
    {
        stage.Select(BodyPart.foreArmL);
        ClickPadlock();
        Assert.True(Pin(BodyPart.foreArmL).locked);
        stage.Select(BodyPart.upperArmL);
        // Turning the upper arm takes the limb out of its rest pose while the forearm is pinned,
        // so the hand's pin has to start from a bent, already constrained limb.
        Turn(BodyPart.upperArmL, new Vector2(90f, 60f));
        stage.Step(2);

        stage.Select(BodyPart.handL);
        var before = Pose();
        ClickPadlock();
        stage.Step(5);
        Assert.True(Pin(BodyPart.handL).locked);
        // The hand's pin replaces the forearm's: the two are not held together in one limb.
        Assert.False(Pin(BodyPart.foreArmL).locked);
        AssertUnmoved(before);
    }

    [Theory]
    [InlineData(BodyPart.foreArmL, BodyPart.upperArmL, BodyPart.handL)]
    [InlineData(BodyPart.shinL, BodyPart.upperLegL, BodyPart.footL)]
    public void Orbiting_the_view_carries_a_pinned_limb_along_and_turns_none_of_its_joints(BodyPart middle, BodyPart upper, BodyPart end)
    {
        stage.PinEndAfterAFreeTurn(middle, upper, end);
        // Clicking the empty spot clears the selection, so the drag below acts on the view and not
        // on a joint.
        stage.Click(stage.EmptySpot);
        stage.Step();
        // The orbit turns the container and with it the world positions, so the copy holds local
        // rotations and container-space points, which must stay constant. AssertUnmoved compares
        // world values and would fail here.
        var before = stage.Mannequin.GetComponentsInChildren<DuvirerPart>()
            .Where(p => p.isBaseArmature)
            .Select(p => (bone: p.transform, turn: p.transform.localRotation, at: stage.Container.InverseTransformPoint(p.transform.position)))
            .ToArray();
        var stageTurn = stage.Container.rotation;

        // A level drag spins the stage about its up axis: no foot dips under the ground.
        stage.Drag(stage.EmptySpot, stage.EmptySpot + new Vector2(-50f, 0f));
        stage.Step(3);

        // Makes sure the drag really turned the stage; without that, unchanged joints would prove
        // nothing.
        Assert.True(Quat.Angle(stageTurn, stage.Container.rotation) > 10f, "the view did not orbit");
        Assert.True(Pin(end).locked);
        var moved = before
            .Where(b => Quat.Angle(b.turn, b.bone.localRotation) >= 0.1f || Vector3.Distance(b.at, stage.Container.InverseTransformPoint(b.bone.position)) >= 1e-3f)
            .Select(b => $"{b.bone.name} turned {Quat.Angle(b.turn, b.bone.localRotation):0.00} degrees")
            .ToList();
        Assert.True(moved.Count == 0, string.Join("; ", moved));
    }

    [Fact]
    public void Pinning_the_forearm_of_a_pinned_hand_moves_nothing_and_derives_the_selection_state_again()
    {
        stage.Select(BodyPart.handL);
        ClickPadlock();
        stage.Step(2);
        // The pinned hand's solver is on: the forearm's handle only slides its pole.
        stage.Select(BodyPart.foreArmL);
        Assert.Equal(SelectionStates.TranslationOnly, selectionState);

        var before = Pose();
        ClickPadlock();
        stage.Step(3);
        Assert.True(Pin(BodyPart.foreArmL).locked);
        Assert.False(Pin(BodyPart.handL).locked);
        AssertUnmoved(before);
        // The forearm stayed selected throughout, so this value must have been worked out again
        // when the pins changed, without a new selection.
        Assert.Equal(SelectionStates.RotationAndTranslation, selectionState);
    }

    [Theory]
    [InlineData(BodyPart.handL, BodyPart.upperArmL, SelectionStates.RotationAndTranslation)]
    [InlineData(BodyPart.footR, BodyPart.upperLegR, SelectionStates.RotationOnly)]
    public void The_upper_bone_of_a_pinned_limb_end_turns_with_a_left_drag_and_the_end_keeps_its_orientation(BodyPart end, BodyPart upperBone, SelectionStates state)
    {
        stage.Select(end);
        ClickPadlock();
        stage.Step(2);
        var hand = stage.Bone(end);
        var handTurn = hand.rotation;

        var upper = stage.Select(upperBone);
        // Arm and leg differ here: with the end pinned, the upper arm can be turned and moved,
        // while the upper leg can only be turned.
        Assert.Equal(state, selectionState);
        var before = upper.rotation;
        Turn(upperBone, new Vector2(100f, 0f));
        var turned = upper.rotation;
        // The end's place is read after the turn, because the turn carries it along. Its
        // orientation is compared with the one from before the turn.
        var handAfterTurn = hand.position;
        Assert.True(Quat.Angle(before, turned) > 20f, $"the upper arm turned {Quat.Angle(before, turned)} degrees");
        Assert.True(Quat.Angle(handTurn, hand.rotation) < 0.5f, "the pinned end changed its orientation");

        // Gives the solver frames in which it could undo the turn; neither the upper bone nor the
        // end may drift from where the drag left them.
        stage.Step(5);
        Assert.True(Quat.Angle(turned, upper.rotation) < 0.1f, "the solver pulled the arm back");
        Assert.True(Vector3.Distance(handAfterTurn, hand.position) < 1e-3f, "the end left the place the turn took it to");
        Assert.True(Pin(end).locked);
    }

    [Fact]
    public void An_L_tap_pressed_and_released_between_two_frames_pins_the_selected_part()
    {
        stage.Select(BodyPart.chest);
        stage.Input.KeyDown(Key.L);
        // Both key events arrive before a frame is stepped, so a check of whether the key is held
        // during the frame would miss the tap.
        stage.Input.KeyUp(Key.L);
        stage.Step();
        Assert.True(Pin(BodyPart.chest).locked);
        // Further frames would reveal a tap that is counted again and so clears the pin.
        stage.Step(3);
        Assert.True(Pin(BodyPart.chest).locked, "the tap counted more than once");
    }

    [Fact]
    public void After_a_visit_to_the_workshop_the_padlock_is_dimmed_and_does_nothing_with_nothing_selected()
    {
        stage.Select(BodyPart.chest);
        stage.Host.Load(StageIndex.Workshop);
        stage.Step(2);
        stage.Host.Load(StageIndex.Posing);
        stage.Step(2);

        // The chest was selected when the stage was left, and selectedJoint is static, so it would
        // outlive both loads unless something cleared it.
        Assert.False(selectedJoint);
        var image = Padlock.GetComponent<Image>()!;
        Assert.Equal(ButtonJointLock.DimmedAlpha, image.color.a, 3);
        // Both ways to pin are tried with nothing selected: first the key held over a frame, then
        // the padlock.
        stage.Input.KeyDown(Key.L);
        stage.Step();
        stage.Input.KeyUp(Key.L);
        stage.Step();
        ClickPadlock();
        Assert.DoesNotContain(EngineObject.FindObjectsByType<LockJointOrientation>(), p => p.locked);
    }
}
