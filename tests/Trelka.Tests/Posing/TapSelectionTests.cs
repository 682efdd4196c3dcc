/*
 * Checks what a tap on the posing stage does to the selection. Each test drives a fresh StageRun
 * with scripted clicks and then reads the static selection fields of MainLogic: the joint, its
 * collider, the state that says which motions are allowed, the drag flag and the last joint, which
 * outlives a cleared selection. The tests cover which bone a tap picks, how repeated taps cycle
 * through overlapping pieces, and how constraints, limb solvers, lights and tool states change the
 * outcome.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Posing;

/// <summary>
/// The selection lives in static fields, so these tests must not run beside others that drive a
/// stage; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("System")]
public sealed class TapSelectionTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>Bends the right elbow so the hand hangs in front of the chest.</summary>
    private Vector2 HandInFrontOfChest()
    {
        var foreArm = stage.Bone(BodyPart.foreArmR);
        var toward = new Vector3(0f, 1.25f, 0.3f) - foreArm.position;
        // The turn is applied on the left, in world space: it carries the forearm's up axis onto
        // the line from the elbow to a point in front of the chest.
        foreArm.rotation = Quat.FromToRotation(foreArm.up, toward) * foreArm.rotation;
        stage.Step();
        return stage.ScreenOf(stage.Piece(BodyPart.handR));
    }

    /// <summary>The bones a tap at the spot would pick, nearest first.</summary>
    private List<SceneObject> BonesUnder(Vector2 at)
    {
        // Sorted here by distance, so the expected order does not depend on the order in which the
        // raycast reports its hits.
        var hits = Physics.RaycastAll(stage.Camera.ScreenPointToRay(at)).OrderBy(h => h.distance);
        // The ray hits shell pieces, but a tap selects base bones, so each hit is mapped to the
        // twin of its piece.
        return hits.Select(h => h.collider.GetComponentInParent<DuvirerPart>()!.respectiveTwinBodyPart!).ToList();
    }

    [Fact]
    public void Tap_on_a_piece_selects_its_base_bone_outlined_at_the_end_of_the_frame()
    {
        var chestPiece = stage.Piece(BodyPart.chest);
        stage.Click(stage.SpotOn(BodyPart.chest));

        var chest = stage.Bone(BodyPart.chest);
        Assert.True(selectedJoint == chest.gameObject);
        Assert.Equal(BodyPart.chest, selectedDuvirerPart!.bodyPart);
        Assert.True(selectedDuvirerPart.isBaseArmature);
        Assert.True(activeCol == chestPiece);
        Assert.True(lastSelectedJoint == chest.gameObject);
        Assert.Equal(chest.position, TouchGestures.initialPartPos);
        Assert.Equal(SelectionStates.RotationOnly, selectionState);

        // Single fails on a second outline as well as on none. The outline sits on the visible
        // chest mesh, not on the selected bone.
        var outline = Assert.Single(EngineObject.FindObjectsByType<Outline>());
        Assert.Equal("geo.chest", outline.gameObject.name);
        Assert.Equal(2f, outline.OutlineWidth);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), outline.OutlineColor);
    }

    [Theory]
    [InlineData(BodyPart.head)]
    [InlineData(BodyPart.handL)]
    [InlineData(BodyPart.shinR)]
    [InlineData(BodyPart.footR)]
    [InlineData(BodyPart.upperArmL)]
    public void Every_piece_selects_the_bone_of_its_own_body_part(BodyPart part)
    {
        stage.Click(stage.SpotOn(part));
        Assert.Equal(part, selectedDuvirerPart!.bodyPart);
        Assert.True(selectedJoint == stage.Bone(part).gameObject);
    }

    [Fact]
    public void Repeated_taps_at_one_spot_cycle_from_front_to_back_then_clear_and_start_again()
    {
        var spot = HandInFrontOfChest();
        var under = BonesUnder(spot);
        // The cycle needs overlapping pieces; these checks make sure the bent arm really put the
        // hand first with the chest somewhere behind it.
        Assert.True(under.Count >= 2);
        Assert.True(under[0] == stage.Bone(BodyPart.handR).gameObject);
        Assert.Contains(stage.Bone(BodyPart.chest).gameObject, under);

        var seen = new List<SceneObject?>();
        // One tap for each bone, one that clears and one that starts again: with three bones under
        // the spot, the fourth tap gives null and the fifth the front bone.
        for (int i = 0; i < under.Count + 2; i++)
        {
            stage.Click(spot);
            // The truth test turns a joint that counts as unset into a plain null, which the list
            // comparison below can match.
            seen.Add(selectedJoint ? selectedJoint : null);
        }
        Assert.Equal(under.Cast<SceneObject?>().Append(null).Append(under[0]), seen);
        Assert.Single(EngineObject.FindObjectsByType<Outline>());
    }

    [Fact]
    public void Taps_on_a_lone_collider_alternate_between_selecting_and_clearing()
    {
        var spot = stage.SpotOn(BodyPart.head);
        // With one bone under the spot the cycle is two taps long: select, then clear. Four taps
        // therefore end on a clear, with no outline left.
        Assert.Single(BonesUnder(spot));
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            stage.Click(spot);
            seen.Add(selectedJoint);
        }
        Assert.Equal(new[] { true, false, true, false }, seen);
        Assert.Empty(EngineObject.FindObjectsByType<Outline>());
    }

    [Fact]
    public void Tap_on_empty_space_clears_the_selection_but_keeps_the_orbit_pivot()
    {
        stage.Click(stage.SpotOn(BodyPart.handR));
        var hand = selectedJoint;
        stage.Click(stage.EmptySpot);

        Assert.False(selectedJoint);
        Assert.False(selectedDuvirerPart);
        Assert.False(activeCol);
        Assert.Equal(SelectionStates.None, selectionState);
        Assert.False(isDraggable);
        // The last joint is kept because the orbit still turns about it once nothing is selected.
        Assert.True(lastSelectedJoint == hand);
        Assert.Empty(EngineObject.FindObjectsByType<Outline>());
    }

    [Theory]
    [InlineData(BodyPart.hip, SelectionStates.RotationAndTranslation, true)]
    [InlineData(BodyPart.chest, SelectionStates.RotationOnly, false)]
    [InlineData(BodyPart.head, SelectionStates.RotationAndTranslation, true)]
    [InlineData(BodyPart.upperArmL, SelectionStates.RotationAndTranslation, true)]
    [InlineData(BodyPart.upperLegR, SelectionStates.RotationOnly, false)]
    [InlineData(BodyPart.handR, SelectionStates.RotationAndTranslation, true)]
    [InlineData(BodyPart.shinL, SelectionStates.RotationAndTranslation, true)]
    public void A_selection_allows_what_its_constraints_allow(BodyPart part, SelectionStates state, bool draggable)
    {
        // Each row needs its own stage with this as the first selection, because a drag flag set
        // by an earlier part would stay set and spoil the rows that expect false.
        stage.Select(part);
        Assert.Equal(state, selectionState);
        Assert.Equal(draggable, isDraggable);
    }

    [Theory]
    [InlineData(BodyPart.upperArmR, SelectionStates.TranslationOnly)]
    [InlineData(BodyPart.upperLegL, SelectionStates.FullLock)]
    [InlineData(BodyPart.foreArmR, SelectionStates.TranslationOnly)]
    [InlineData(BodyPart.footL, SelectionStates.RotationAndTranslation)]
    public void With_its_limbs_solver_on_a_limb_joint_is_held(BodyPart part, SelectionStates state)
    {
        // The solver component sits on the upper bone of the limb, so the forearm row maps to the
        // upper arm and the foot row to the upper leg.
        var limb = part switch
        {
            BodyPart.upperArmR or BodyPart.foreArmR => BodyPart.upperArmR,
            _ => BodyPart.upperLegL,
        };
        var spot = stage.SpotOn(part);
        stage.Input.MoveMouse(spot);
        stage.Input.Press(0);
        stage.Step();
        // The solver is on when the tap is read, at the start of the release frame.
        stage.Bone(limb).GetComponent<Trelka.Tools.InverseKinematics>()!.m_operative = true;
        stage.Input.Release(0);
        stage.Step();
        // The solver takes rotation away from the upper and middle joints. An upper arm, otherwise
        // free to do both, keeps translation; an upper leg, otherwise rotation only, has nothing
        // left and is fully locked. The foot, at the limb's end, keeps both.
        Assert.Equal(state, selectionState);
    }

    [Fact]
    public void The_drag_flag_outlives_later_selections_and_only_a_tap_on_nothing_clears_it()
    {
        stage.Select(BodyPart.hip);
        // Chest selected first would leave the flag false; here the true value comes from the hip
        // before it.
        stage.Select(BodyPart.chest);
        Assert.Equal(SelectionStates.RotationOnly, selectionState);
        Assert.True(isDraggable);
        stage.Click(stage.EmptySpot);
        Assert.False(isDraggable);
    }

    [Fact]
    public void Selecting_a_hand_takes_its_ik_handle_and_target_and_a_chest_lets_the_handle_go()
    {
        var hand = stage.Select(BodyPart.handR);
        var handle = hand.GetComponent<Trelka.Tools.IkReady>()!;
        Assert.Same(handle, selectedIkReady);
        Assert.Same(handle.IKcontroller, stage.Main.ikControllerTranform);
        Assert.Same(handle.IKcontroller!.GetComponent<Trelka.Tools.IKTargets>(), selectedIkTarget);
        // For a part with a handle the recorded start position is the handle's, whereas for the
        // chest it is the bone's own.
        Assert.Equal(handle.IKcontroller.position, TouchGestures.initialPartPos);
        Assert.True(isLockable);

        stage.Select(BodyPart.chest);
        Assert.Null(selectedIkReady);
        Assert.Null(selectedIkTarget);
    }

    [Fact]
    public void A_light_is_moved_only_and_never_becomes_the_orbit_pivot()
    {
        // Gives the pivot a known value first, so the last check can show that tapping the light
        // left it alone.
        stage.Select(BodyPart.handR);
        var light = new SceneObject("Point Light");
        light.AddComponent<Light>();
        light.AddComponent<SphereCollider>(s => s.radius = 0.1f);
        light.transform.position = new Vector3(1f, 1.6f, 1f);
        stage.Step();

        stage.Click(stage.ScreenOf(light.transform.position));
        Assert.True(selectedJoint == light);
        Assert.Equal(SelectionStates.TranslationOnly, selectionState);
        Assert.True(lastSelectedJoint == stage.Bone(BodyPart.handR).gameObject);
    }

    // The spawn tap selects and attaches a prop (PropSpawnTests); re-parenting with no prop selected leaves the tap unused.
    [Theory]
    [InlineData(SelectionStates.Reparent)]
    public void A_tool_state_owns_the_tap(SelectionStates state)
    {
        selectionState = state;
        stage.Click(stage.SpotOn(BodyPart.chest));
        Assert.False(selectedJoint);
        Assert.Equal(state, selectionState);
    }

    [Fact]
    public void Modal_states_keep_the_input_when_the_selection_changes()
    {
        stage.Select(BodyPart.chest);
        selectionState = SelectionStates.Scale;
        stage.Click(stage.SpotOn(BodyPart.hip));
        // The tap still changes the joint; only the state is held. Outside a modal state the hip
        // would have set RotationAndTranslation.
        Assert.True(selectedJoint == stage.Bone(BodyPart.hip).gameObject);
        Assert.Equal(SelectionStates.Scale, selectionState);
    }
}
