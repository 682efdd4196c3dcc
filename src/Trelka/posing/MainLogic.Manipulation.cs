using System.Numerics;
using Trelka.Engine;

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

        if (touches > 0 || (Input.GetMouseButton(0) && !Input.GetMouseButton(1)))
        {
            if (obj == modelContainer)
            {
                var pivot = lastSelectedJoint ? lastSelectedJoint!.transform.position : Vector3.Zero;
                t.RotateAround(pivot, view.up, yaw);
                t.RotateAround(pivot, view.right, pitch);
            }
            else
            {
                // A hinge joint (an axis lock with useXOnly) turns about its own x axis here once locks exist.
                t.Rotate(view.up, yaw, Space.World);
                t.Rotate(view.right, pitch, Space.World);
            }
            motionState = MotionsStates.Rotating;
        }

        if (Input.GetMouseButtonUp(0))
            return Vector3.Zero;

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

    /// <summary>The drive of the selection, once per frame while something is selected.</summary>
    private void SelectedPartStep()
    {
        int touches = Input.touchCount;
        FadeOutlines();
        if (selectionState is SelectionStates.Scale or SelectionStates.FingersPosing or SelectionStates.FingerPosingNavigation)
            return;
        // A pinned hand or foot hands the selection to its IK target here once pins exist.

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

        // With an IK handle selected: the desktop drag intent, the IK drive of the limb end or pole
        // target, and the hand-back of the target on release come here once the rig is on the stage.

        if (!Input.GetMouseButton(0) && !Input.GetMouseButton(1) && !Input.GetMouseButton(2))
            motionState = MotionsStates.None;

        if (selectedJoint!.name == "jnt_hip")
            DragModel(EvaluateDrag() * posingSens, selectedJoint);

        // A shoulder or the head (a shoulder-distance constraint) moves in the screen plane here once the constraint exists.
    }
}
