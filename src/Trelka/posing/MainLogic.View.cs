using System.Numerics;
using Trelka.Engine;

namespace Trelka.Posing;

// View control. The camera never turns: orbiting turns the posable root in front of it, panning
// slides the camera and the dolly moves it along its view.
public partial class MainLogic
{
    /// <summary>The view step of the frame.</summary>
    public void Navigation()
    {
        bool nothingSelected = !selectedJoint;
        bool posing = appScene == AppScene.PoseingScene;
        if (!posing && (nothingSelected || selectionState == SelectionStates.Scale))
        {
            // The workshop's turntable.
            if (Input.touchCount <= 1 && modelContainer)
                modelContainer.transform.Rotate(Vector3.UnitY, -(TouchGestures.singleFingerDragOutput.X * bodyPartsRotationSpeed) * camSens, Space.Self);
            return;
        }

        bool viewOwnsInput = nothingSelected || selectionState == SelectionStates.FingerPosingNavigation;
        if (posing && nothingSelected && modelRotationState == ModelRotationState.Free)
            FreeOrbit();
        if (modelRotationState == ModelRotationState.Ylocked && viewOwnsInput)
            RotateModelYlocked(camSens);
        if (!viewOwnsInput)
            return;
        CameraDrag();
        CameraDolly(Input.touchCount > 0 ? TouchGestures.zoomOutput * 0.1f : Input.mouseScrollDelta);
    }

    /// <summary>The view step while the navigation button is held: the view owns every gesture, whatever is selected.</summary>
    public void NavigationButtonMode()
    {
        if (modelRotationState == ModelRotationState.Free)
            FreeOrbit();
        else if (modelRotationState == ModelRotationState.Ylocked)
            RotateModelYlocked(camSens);
        CameraDrag();
        CameraDolly(Input.touchCount > 0 ? TouchGestures.zoomOutput * 0.1f : Input.mouseScrollDelta);
    }

    /// <summary>The free orbit: the drag turns the root about the camera's axes and the twist rolls it.</summary>
    private void FreeOrbit()
    {
        if (!modelContainer)
            return;
        float twist = Input.touchCount > 0
            ? TouchGestures.twistOutput * 0.5f * camSens
            : RightMouseTwist.EvaluateTwist(modelContainer.transform.position);
        RotateBodyPart(modelContainer!, twist, camSens);
    }

    /// <summary>
    /// The level orbit: pitch about the world's right axis, then yaw about the root's own up axis,
    /// both through the last selected part. The desktop form applies its speed and the multiplier
    /// twice, so it grows with their square; its speed is the root of the parts' speed, so a mouse
    /// drag orbits as far as a finger's at a multiplier of 1.
    /// </summary>
    public void RotateModelYlocked(float multiplierForRollOnly)
    {
        if (!modelContainer)
            return;
        var drag = TouchGestures.singleFingerDragOutput;
        float s = bodyPartsRotationSpeed;
        float m = multiplierForRollOnly;
        float yaw;
        float pitch;
        if (Input.touchCount > 0)
        {
            yaw = -(drag.X * s) * m;
            pitch = -(drag.Y * s) * m;
        }
        else if (Input.GetMouseButton(0) && !Input.GetMouseButton(1))
        {
            float o = orbitRotationSpeed;
            yaw = o * (-(drag.X * o) * m) * m;
            pitch = o * (-(drag.Y * o) * m) * m;
        }
        else
        {
            return;
        }

        var root = modelContainer.transform;
        if (lastSelectedJoint)
        {
            root.RotateAround(lastSelectedJoint.transform.position, Vector3.UnitX, pitch);
            root.RotateAround(lastSelectedJoint.transform.position, root.up, yaw);
        }
        else
        {
            root.Rotate(Vector3.UnitX, pitch, Space.World);
            root.Rotate(Vector3.UnitY, yaw, Space.Self);
        }
        motionState = MotionsStates.Rotating;
    }

    /// <summary>Pans: the camera slides by the pan input against it, so the scene follows the pointer.</summary>
    public void CameraDrag()
    {
        if (!cam)
            return;
        cam.transform.position -= EvaluateDrag() * camSens * 0.065f;
    }

    /// <summary>Moves the camera along its view; positive is forward.</summary>
    public void CameraDolly(float movingFactor)
    {
        if (!cam)
            return;
        var t = cam.transform;
        t.position += t.forward * (movingFactor * dollySpeed * 0.05f);
    }
}
