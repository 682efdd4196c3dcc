using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Tools;

namespace Trelka.Posing;

// Part manipulation: while something is selected, every frame of a gesture turns, rolls or drags it.
public partial class MainLogic
{
    /// <summary>
    /// Pan input per pixel of desktop mouse motion. With the stage camera about 3 m from the mannequin,
    /// a 40 degree view and a 720 pixel tall window, the pan (× 0.065) then moves the mannequin about
    /// as far as the cursor.
    /// </summary>
    public const float MouseMotionScale = 0.047f;

    /// <summary>
    /// Turns <paramref name="obj"/> by this frame's one-finger drag about the camera's up and right axes
    /// (the posable root about the orbit pivot) and rolls it by <paramref name="twist"/> about the
    /// camera's forward axis. Returns (pitch, yaw, twist) as applied; zero when the left button was
    /// released this frame, which cancels that frame's roll.
    /// </summary>
    public Vector3 RotateBodyPart(SceneObject obj, float twist, float multiplierForRollOnly)
    {
        var drag = TouchGestures.singleFingerDragOutput;
        float s = bodyPartsRotationSpeed;
        float m = multiplierForRollOnly;
        float yaw = -(drag.X * s) * m;
        float pitch = drag.Y * s * m;
        var t = obj.transform;
        var view = cam!.transform;
        int touches = Input.touchCount;

        bool hinge = selectedJoint && selectedJoint.GetComponent<JointAxisLock>() is { useXOnly: true };

        if (touches > 0 || (Input.GetMouseButton(0) && !Input.GetMouseButton(1)))
        {
            if (obj == modelContainer)
            {
                var pivot = lastSelectedJoint ? lastSelectedJoint.transform.position : Vector3.Zero;
                t.RotateAround(pivot, view.up, yaw);
                t.RotateAround(pivot, view.right, pitch);
            }
            else if (hinge)
            {
                // The signs come from the hinge axis before the turn, so the joint follows the pointer
                // whichever way it faces the camera.
                var r = t.right;
                t.Rotate(Vector3.UnitX, Vector3.Dot(r, view.up) > 0f ? yaw : -yaw, Space.Self);
                t.Rotate(Vector3.UnitX, Vector3.Dot(r, view.right) > 0f ? pitch : -pitch, Space.Self);
            }
            else
            {
                t.Rotate(view.up, yaw, Space.World);
                t.Rotate(view.right, pitch, Space.World);
            }
            motionState = MotionsStates.Rotating;
        }

        if (Input.GetMouseButtonUp(0))
            return Vector3.Zero;

        if (hinge)
            t.Rotate(Vector3.UnitX, Vector3.Dot(t.right, view.forward) < 0f ? -twist : twist, Space.Self);
        else
            t.Rotate(view.forward, twist, Space.World);

        if (touches == 0 && !Input.GetMouseButton(0) && !Input.GetMouseButton(1))
            motionState = MotionsStates.None;
        return new Vector3(pitch, yaw, twist);
    }

    /// <summary>The pan input of the frame: the two-finger drag, or the mouse motion with the middle button or left and right held.</summary>
    public static Vector3 EvaluateDrag()
    {
        if (Input.touchCount > 0)
            return new Vector3(TouchGestures.dragOutput.X * -0.02f, TouchGestures.dragOutput.Y * -0.02f, 0f);
        if ((Input.GetMouseButton(0) && Input.GetMouseButton(1)) || Input.GetMouseButton(2))
        {
            var motion = Input.mouseDelta * MouseMotionScale;
            motionState = MotionsStates.Translating;
            return new Vector3(-motion.X, motion.Y, 0f);
        }
        return Vector3.Zero;
    }

    /// <summary>Moves <paramref name="subject"/> by <paramref name="drag"/> per second of this frame, along the world axes.</summary>
    public static void DragModel(Vector3 drag, SceneObject subject) => subject.transform.Translate(drag * Time.deltaTime, Space.World);

    /// <summary>Places <paramref name="subject"/> where the screen-plane drag puts it; its new world position.</summary>
    public static Vector3 ScreenSpaceDragPart(SceneObject subject, float multiplier)
    {
        subject.transform.position = TouchGestures.initialPartPos + TouchGestures.screenSpaceDrag * multiplier;
        return subject.transform.position;
    }

    /// <summary>
    /// Places a foot's IK target by the screen-plane drag. Below the sticky-feet height the target is
    /// put on the ground plane, raised by the ankle's height, and stops following the drag sideways.
    /// </summary>
    public Vector3 ScreenSpaceDragPart(SceneObject subject, float multiplier, BallJointBendSystem ballJointBendSystem)
    {
        var b = ballJointBendSystem;
        var t = subject.transform;
        if (!ground)
        {
            t.position = TouchGestures.initialPartPos + TouchGestures.screenSpaceDrag * multiplier;
            return t.position;
        }
        var g = ground.transform;
        var n = Vec3.Normalize(g.up);
        var candidate = b.lowestSpotPosAtClickEvent + TouchGestures.screenSpaceDrag * multiplier;
        if (Settings.ProgressAndAchievement.StickyFeetOn && g.InverseTransformPoint(candidate).Y < b.stickyFeetActivationThreshold)
        {
            var q = t.position;
            q = q - n * (Vector3.Dot(n, q) - Vector3.Dot(n, g.position)) + n * b.ankeToLowestSpot;
            t.position = q;
        }
        else
        {
            t.position = TouchGestures.initialPartPos + TouchGestures.screenSpaceDrag * multiplier;
        }
        return t.position;
    }

    /// <summary>Clears the pin of every joint in <see cref="allJoints"/>.</summary>
    public void UnlockallJoints()
    {
        foreach (var joint in allJoints)
        {
            var pin = joint ? joint.GetComponent<LockJointOrientation>() : null;
            if (pin is not null)
                pin.locked = false;
        }
    }

    /// <summary>Records which solvers are on and which pins are set, then switches all of them off.</summary>
    public void SaveStateOfIks()
    {
        for (int i = 0; i < inverseKinematics.Length; i++)
        {
            var solver = inverseKinematics[i];
            if (!solver)
                continue;
            if (i < IkWasActiveOrNot.Length)
                IkWasActiveOrNot[i] = solver.m_operative;
            solver.m_operative = false;
        }
        for (int i = 0; i < lockJointOrientations.Length; i++)
        {
            var pin = lockJointOrientations[i];
            if (!pin)
                continue;
            if (i < lockJointOrientWasActiveOrNot.Length)
                lockJointOrientWasActiveOrNot[i] = pin.locked;
            pin.locked = false;
        }
    }

    /// <summary>The drive of the selection, once per frame while something is selected.</summary>
    private void SelectedPartStep()
    {
        int touches = Input.touchCount;
        FadeOutlines();
        if (selectionState is SelectionStates.Scale or SelectionStates.FingersPosing or SelectionStates.FingerPosingNavigation)
            return;
        // A pinned hand or foot is dragged by its IK target.
        if (selectedIkReady && selectedIkReady.IKcontroller
            && selectedIkReady.GetComponent<LockJointOrientation>() is { locked: true })
            selectedJoint = selectedIkReady.IKcontroller.gameObject;

        if (selectionState != SelectionStates.TranslationOnly)
        {
            if (appScene == AppScene.WorkshopScene && selectedJoint!.name.Contains("hip", StringComparison.Ordinal))
                return;
            float twist = touches > 0
                ? TouchGestures.twistOutput * 0.5f
                : RightMouseTwist.EvaluateTwist(selectedJoint!.transform.position);
            RotateBodyPart(selectedJoint!, twist * posingSens, posingSens);
        }

        if (touches == 2)
        {
            t0 = Input.GetTouch(0);
            t1 = Input.GetTouch(1);
            if (t1.phase == TouchPhase.Began)
            {
                dragValue = TouchGestures.dragOutput.Length();
                twistValue = MathF.Abs(TouchGestures.twistOutput);
                intendedTouchGesture = IntendedTouchGesture.Unknown;
            }
            dragValue += TouchGestures.dragOutput.Length();
            twistValue += MathF.Abs(TouchGestures.twistOutput);
            if (isDraggable)
                motionState = MotionsStates.RotationAndTranslation;
            float d = dragValue * 0.1f;
            if (d > twistValue + 0.4f)
                intendedTouchGesture = IntendedTouchGesture.Drag;
            else if (twistValue > d + 0.4f)
                intendedTouchGesture = IntendedTouchGesture.Twist;
        }

        bool buttonPair = touches == 0 && Input.GetMouseButton(0) && Input.GetMouseButton(1);
        if (selectedIkReady && touches == 0 && (buttonPair || Input.GetMouseButton(2)))
            intendedTouchGesture = IntendedTouchGesture.Drag;

        if (selectedIkReady && (Input.GetMouseButton(2) || buttonPair || touches == 2) && !DriveIk(selectedIkReady!))
            return;

        if (ikControllerTranform && selectedIkReady
            && (Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1) || Input.GetMouseButtonUp(2)))
        {
            // The limb keeps its pose and the target follows the bone again.
            var solver = selectedIkReady.inverseKinematics;
            if (solver)
            {
                if (solver.hand)
                    ikControllerTranform.rotation = solver.hand.rotation;
                solver.m_operative = false;
            }
        }

        if (!Input.GetMouseButton(0) && !Input.GetMouseButton(1) && !Input.GetMouseButton(2))
            motionState = MotionsStates.None;

        if (selectedJoint!.name == "jnt_hip")
            DragModel(EvaluateDrag() * posingSens, selectedJoint);

        // Left and right together stand for two fingers here as everywhere on the desktop.
        bool twoFingerDrag = Input.GetMouseButton(2) || Input.GetMouseButtonDown(2) || Input.GetMouseButtonUp(2) || buttonPair || touches == 2;
        if (selectedJoint.GetComponent<PreserveArmDistance>() is not null && twoFingerDrag)
        {
            float multiplier = posingSens;
            if (selectedDuvirerPart && selectedDuvirerPart.bodyPart is DuvirerPart.BodyPart.upperArmL or DuvirerPart.BodyPart.upperArmR or DuvirerPart.BodyPart.head)
                multiplier *= 0.2f;
            ScreenSpaceDragPart(selectedJoint, multiplier);
        }
    }

    /// <summary>
    /// The IK drive of a selected limb end or pole joint: a drag moves its target on the plane facing
    /// the camera with the limb's solver on. False when the step ends here.
    /// </summary>
    private bool DriveIk(IkReady handle)
    {
        var solver = handle.inverseKinematics;
        var controller = handle.IKcontroller;
        if (!solver || !controller)
            return true;
        if (selectedJoint == solver.gameObject && intendedTouchGesture != IntendedTouchGesture.Drag)
            return false;
        var target = controller.GetComponent<IKTargets>();
        if (target is { isPoleVector: true })
        {
            if (intendedTouchGesture == IntendedTouchGesture.Drag)
            {
                SwitchSolverOn(solver);
                ScreenSpaceDragPart(controller.gameObject, posingSens);
                motionState = MotionsStates.Translating;
            }
            else if (!solver.m_operative)
            {
                RotateBodyPart(selectedJoint!, TouchGestures.twistOutput * 0.5f, posingSens * 20f);
                motionState = MotionsStates.Rotating;
            }
            return true;
        }

        SwitchSolverOn(solver);
        var foot = selectedDuvirerPart && selectedDuvirerPart.bodyPart is DuvirerPart.BodyPart.footL or DuvirerPart.BodyPart.footR
            ? selectedDuvirerPart.GetComponentInChildren<BallJointBendSystem>()
            : null;
        if (foot is not null)
            ScreenSpaceDragPart(controller.gameObject, posingSens, foot);
        else
            ScreenSpaceDragPart(controller.gameObject, posingSens);
        // The target rolls with the full twist.
        if (ikControllerTranform)
            RotateBodyPart(ikControllerTranform.gameObject, TouchGestures.twistOutput, posingSens * 20f);
        return true;
    }

    private void SwitchSolverOn(InverseKinematics solver)
    {
        solver.m_operative = true;
        if (solver.hand && ikControllerTranform)
            solver.hand.rotation = ikControllerTranform.rotation;
    }
}
