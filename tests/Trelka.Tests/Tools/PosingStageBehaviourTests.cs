/*
 * Moves bones and IK targets of a fully assembled mannequin, runs frames and measures where the
 * limbs, pins and locks end up. A typical test steps once to let the rig start, changes
 * transforms, solver flags or MainLogic's static selection, and steps again before it asserts.
 * Bones are reached through the armature's part fields, targets by name and solvers through the
 * upper bone of their limb. The two record tests also load a second mannequin from a description
 * of the first and compare the pair, while the last test inspects only the registered frame order.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

/// <summary>The rig's behaviours on the real posing stage with a built-in mannequin.</summary>
[Collection("System")]
public sealed class PosingStageBehaviourTests
{
    /// <summary>
    /// Built anew for each test case with the default archetype.
    /// </summary>
    private readonly PosingStageRig stage = new();

    private DuvirerBaseArmature A => stage.armature;

    private void Step(int frames = 1) => stage.host.Step(frames);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Theory]
    [InlineData(0.1f, 0.15f, 0.2f)]
    [InlineData(-0.05f, 0.3f, 0.15f)]
    [InlineData(0.12f, 0.1f, -0.12f)]
    public void A_hand_dragged_to_a_reachable_place_lands_on_it_with_the_elbow_toward_its_pole(float dx, float dy, float dz)
    {
        // The goal below is computed from the hand's position after this first frame, and is a
        // copied value, so it stays put while the solver moves the hand.
        Step();
        var hand = stage.Bone(A.handR);
        var target = stage.Target("iKTargetsHandR");
        var goal = hand.position + new Vector3(dx, dy, dz);
        target.position = goal;
        // The test switches the solver on itself, standing in for the drag that would accompany a
        // moved target.
        stage.Solver(A.upperArmR).m_operative = true;
        Step();

        Assert.True(Vector3.Distance(goal, hand.position) < 1e-3f, $"hand at {hand.position}, target {goal}");
        var shoulder = stage.Bone(A.upperArmR).position;
        var elbow = stage.Bone(A.foreArmR).position;
        var pole = stage.Target("iKTargetsForeArmR").position;
        var line = Vec3.Normalize(goal - shoulder);
        // Removing the part along the shoulder-to-goal line leaves only the sideways offsets of
        // elbow and pole. A positive dot product means they lie less than 90 degrees apart, so the
        // elbow is on the pole's side without having to point exactly at it.
        var bendSide = Vec3.ProjectOnPlane(elbow - shoulder, line);
        var poleSide = Vec3.ProjectOnPlane(pole - shoulder, line);
        Assert.True(Vector3.Dot(bendSide, poleSide) > 0, "the elbow bends to the side of its pole");
    }

    [Fact]
    public void A_foot_target_out_of_reach_straightens_the_leg_toward_it_and_one_at_the_hip_joint_makes_no_nan()
    {
        MainLogic.selectedJoint = stage.Bone(A.footL).gameObject;
        Step();
        var hipJoint = stage.Bone(A.upperLegL);
        var foot = stage.Bone(A.footL);
        var target = stage.Target("iKTargetsFootL");
        var solver = stage.Solver(A.upperLegL);
        // Three units from the hip joint is beyond the leg's length, so the foot can match only
        // the direction. It must end at arm_Length from the joint, checked to three decimals.
        var goal = hipJoint.position + Vec3.Normalize(new Vector3(0.2f, -1f, 0.8f)) * 3f;
        target.position = goal;
        solver.m_operative = true;
        Step();
        Assert.True(Vec3.Angle(goal - hipJoint.position, foot.position - hipJoint.position) < 0.5f);
        Assert.Equal(solver.arm_Length, Vector3.Distance(hipJoint.position, foot.position), 3);

        // With the target on the hip joint the direction to it has zero length and cannot be
        // normalised. The solver must log its warning, and positions and rotations must still be
        // finite after two frames.
        target.position = hipJoint.position;
        Step(2);
        Assert.True(Log.Contains("nan catched", LogLevel.Warning));
        foreach (var t in new[] { hipJoint, stage.Bone(A.shinL), foot })
            Assert.True(IsFinite(t.position) && float.IsFinite(t.rotation.W), t.name);
    }

    [Fact]
    public void The_knee_bends_forward_toward_its_pole_on_both_legs()
    {
        MainLogic.selectedJoint = stage.Bone(A.hip).gameObject;
        Step();
        foreach (var (upper, shin, foot, name) in new[] { (A.upperLegL, A.shinL, A.footL, "iKTargetsFootL"), (A.upperLegR, A.shinR, A.footR, "iKTargetsFootR") })
        {
            var target = stage.Target(name);
            // Raising the foot by 0.35 shortens the distance from hip joint to foot, which forces
            // the knee to bend. The knee's offset is then measured away from that line, with +z as
            // forward.
            target.position += new Vector3(0, 0.35f, 0);
            stage.Solver(upper).m_operative = true;
            Step();
            var line = Vec3.Normalize(target.position - stage.Bone(upper).position);
            var knee = Vec3.ProjectOnPlane(stage.Bone(shin).position - stage.Bone(upper).position, line);
            Assert.True(knee.Z > 0.05f, $"{shin!.name} bends forward: {knee}");
            Assert.True(Vector3.Distance(target.position, stage.Bone(foot).position) < 1e-3f);
        }
    }

    [Fact]
    public void A_pinned_chest_holds_while_the_hip_turns()
    {
        Step();
        var chest = stage.Bone(A.chest);
        // Recorded before the hip turns, as the orientation the lock has to keep.
        var pinned = chest.rotation;
        chest.GetComponent<LockJointOrientation>()!.LockThisJoint();
        stage.Bone(A.hip).Rotate(Vector3.UnitY, 35, Space.World);
        Step();
        Assert.True(Quat.Approximately(pinned, chest.rotation, 1e-2f));
        // The abs is not pinned here and serves as the control: if the hip's turn never reached
        // the spine, the chest check alone would pass without proving anything.
        Assert.False(Quat.Approximately(pinned, stage.Bone(A.abs).rotation, 1f), "the abs turned with the hip");
    }

    [Fact]
    public void A_pinned_hand_stays_where_its_turned_upper_arm_left_it_after_the_mouse_release()
    {
        Step();
        var hand = stage.Bone(A.handL);
        var upper = stage.Bone(A.upperArmL);
        // Bends the arm through its solver first, so the hand is pinned in a solved pose and not
        // at rest.
        stage.Target("iKTargetsHandL").position = hand.position + new Vector3(0.05f, 0.2f, 0.15f);
        stage.Solver(A.upperArmL).m_operative = true;
        Step();
        hand.GetComponent<LockJointOrientation>()!.LockThisJoint();
        Step();

        MainLogic.selectedJoint = upper.gameObject;
        stage.host.Input.Press(0);
        Step();
        // Four turns of -8 degrees add up to -32, one per frame, with the button held and the
        // mouse moving as in a real drag.
        for (int i = 0; i < 4; i++)
        {
            upper.Rotate(Vector3.UnitZ, -8, Space.World);
            stage.host.Input.MoveMouse(new Vector2(2f * (i + 1), 0f));
            Step();
        }
        // Taken after the last dragged frame, so the hand is compared with where the turn left it
        // and not with where it was pinned. The three frames after the release give a late snap
        // time to show.
        var turned = hand.position;
        stage.host.Input.Release(0);
        Step(3);
        Assert.True(Vector3.Distance(turned, hand.position) < 1e-3f, $"the hand snapped from {turned} to {hand.position}");
    }

    [Fact]
    public void A_hinge_lock_holds_a_finger_joint_to_its_local_z_axis()
    {
        Step();
        // Single throws unless exactly one joint has this name, so a renamed joint fails here and
        // not in the assertion.
        var finger = stage.Shell(A.handR).GetComponentsInChildren<Transform>().Single(t => t.name == "jnt.shell.index.001.r");
        finger.gameObject.AddComponent<JointAxisLock>(l => (l.AxisX, l.AxisY) = (true, true));
        // The tilted axis mixes turns about x, y and z. With x and y locked, only a turn about z
        // may remain, and such a turn leaves the local forward direction on +z.
        finger.localRotation = Quat.AngleAxis(35, new Vector3(1, 0.5f, 1));
        Step();
        Assert.True(Vec3.Approximately(Vector3.UnitZ, Quat.Forward(finger.localRotation)));
    }

    [Fact]
    public void A_dragged_shoulder_and_head_keep_their_radius()
    {
        Step();
        // Each pair is a moved bone and the centre of its sphere: the shoulder around the
        // clavicle, the head around the neck.
        foreach (var (bone, centre) in new[] { (A.upperArmL, A.clavicleL), (A.head, A.neck) })
        {
            var t = stage.Bone(bone);
            var radius = Vector3.Distance(t.position, stage.Bone(centre).position);
            // Marks the bone as the dragged part before it is moved; the frame must then bring it
            // back to the radius measured above.
            MainLogic.selectedDuvirerPart = bone;
            t.position += new Vector3(0.04f, 0.06f, 0.05f);
            Step();
            Assert.Equal(radius, Vector3.Distance(t.position, stage.Bone(centre).position), 5);
        }
    }

    [Fact]
    public void The_record_keeps_the_pins_and_a_posed_load_pins_them_at_the_end_of_the_frame()
    {
        Step();
        stage.Bone(A.footR).GetComponent<LockJointOrientation>()!.LockThisJoint();
        stage.Bone(A.chest).GetComponent<LockJointOrientation>()!.LockThisJoint();
        var record = Duvirer_MannequinsArchive.GetMannequinDescription(A, "posed", 0);
        // bodyPartNames and isBodyPartLocked run in parallel, so the index links a name to its
        // flag. The foot was locked first but the chest is expected first, because the result
        // follows the record's order and not the order of locking.
        var pinned = record.bodyPartNames.Where((_, i) => record.isBodyPartLocked[i]).ToArray();
        Assert.Equal(new[] { "chest", "footR" }, pinned);

        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        var copy = archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: false)!.GetComponentInChildren<DuvirerBaseArmature>()!;
        var chestPin = copy.chest!.GetComponent<LockJointOrientation>()!;
        // The loaded pins are still open straight after the load and close within the next frame,
        // so code that reads them must let a frame pass.
        Assert.False(chestPin.locked);
        Step();
        Assert.True(chestPin.locked);
        Assert.True(copy.footR!.GetComponent<LockJointOrientation>()!.locked);
        Assert.False(copy.head!.GetComponent<LockJointOrientation>()!.locked);
    }

    [Fact]
    public void A_posed_load_places_head_and_shoulders_on_their_spheres_and_keeps_the_rest_turn_for_the_twist()
    {
        Step();
        var upper = stage.Bone(A.upperArmR);
        // Recorded before the arm is posed; the twist reference of the copy is compared with it
        // further down.
        var restLocal = upper.localRotation;
        // The arm and the head are each marked as the dragged part for their own frame, so each
        // settles on its sphere before the pose is recorded. The selection is cleared before the
        // copy is made.
        MainLogic.selectedDuvirerPart = A.upperArmR;
        upper.position += new Vector3(0, 0.05f, 0);
        upper.Rotate(Vector3.UnitY, 40, Space.Self);
        Step();
        MainLogic.selectedDuvirerPart = A.head;
        stage.Bone(A.head).position += new Vector3(0, 0, 0.04f);
        Step();
        MainLogic.selectedDuvirerPart = null;
        var record = Duvirer_MannequinsArchive.GetMannequinDescription(A, "posed", 0);

        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        var copy = archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: false)!.GetComponentInChildren<DuvirerBaseArmature>()!;
        var copyUpper = copy.upperArmR!.transform;
        // Local values are compared, so it does not matter where the copy stands as a whole.
        Assert.True(Vector3.Distance(upper.localPosition, copyUpper.localPosition) < 1e-3f, $"{upper.localPosition} vs {copyUpper.localPosition}");
        Assert.True(Vector3.Distance(stage.Bone(A.head).localPosition, copy.head!.transform.localPosition) < 1e-4f, "head");
        Assert.True(Quat.Approximately(upper.localRotation, copyUpper.localRotation, 1e-2f), "upper arm turn");

        var twist = copy.upperArmR.respectiveTwinBodyPart!.GetComponentInChildren<MidJoint>()!;
        Assert.Equal(4, twist.localRotationDefaultGO.Length);
        // The four floats are stored as x, y, z, w. A reference taken from the posed arm would
        // carry the 40-degree turn and fail the comparison with the rest turn.
        var stored = new Quaternion(twist.localRotationDefaultGO[0], twist.localRotationDefaultGO[1], twist.localRotationDefaultGO[2], twist.localRotationDefaultGO[3]);
        Assert.True(Quat.Approximately(restLocal, stored, 1e-2f), "the reference is the rest turn, not the posed one");
        Step();
        Assert.True(Quat.Approximately(upper.rotation, copyUpper.rotation, 1e-2f), $"after a frame {Quat.Angle(upper.rotation, copyUpper.rotation)}");
    }

    [Fact]
    public void The_rig_runs_in_the_frame_order_of_the_stage()
    {
        var order = Runtime.Current.Order;
        // Looks up each type's place in the given phase and keeps the order of the arguments, so
        // the lists below state the expected running order.
        int[] Positions(FramePhase phase, params Type[] types) => types.Select(t => order.Of(phase, t)).ToArray();
        var update = Positions(FramePhase.Update,
            typeof(MainLogic), typeof(BallJointBendSystem), typeof(InverseKinematics), typeof(IkReady), typeof(LockJointOrientation), typeof(IKTargets));
        var late = Positions(FramePhase.LateUpdate,
            typeof(PreserveArmDistance), typeof(M_aimConstraint), typeof(MidArmSetup), typeof(MidJoint),
            typeof(JointAxisLock), typeof(JointTranslationLock), typeof(ButtonJointLock), typeof(PoleVectorVisualizer));
        // Sorting must change nothing, which proves the places never decrease. Ties would slip
        // through, so the distinct count is checked too: 3, 3, 5 is already sorted but has only
        // two distinct values.
        Assert.Equal(update.OrderBy(p => p), update);
        Assert.Equal(update.Length, update.Distinct().Count());
        Assert.Equal(late.OrderBy(p => p), late);
        Assert.Equal(late.Length, late.Distinct().Count());
    }
}
