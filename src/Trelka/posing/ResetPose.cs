using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Shell;
using Trelka.Tools;

namespace Trelka.Posing;

/// <summary>
/// The reset control of the posing stage: clears the pin icons and, on request, puts the camera
/// and the posable root back where they were when the stage started; then refreshes the stage's
/// pin list, the shoulders and the sliding panels. The Space key releases the pins of
/// <see cref="allJoints"/> (a list the stage may fill; empty by default).
/// </summary>
public class ResetPose : Component, IUpdate
{
    public List<SceneObject> allJoints = new();
    public Camera? cam;
    public Vector3 camPos;
    public Quaternion camRot = Quaternion.Identity;
    public float camFov = 40f;
    public MainLogic? mainLogic;

    protected override void Start()
    {
        mainLogic = GetComponent<MainLogic>();
        cam = Camera.main;
        if (cam is not null)
        {
            camPos = cam.transform.position;
            camRot = cam.transform.rotation;
            camFov = cam.fieldOfView;
        }
    }

    public void Update()
    {
        if (Input.GetKeyDown(Key.Space))
            UnlockallJoints();
    }

    /// <summary>Releases the pin of every object in <see cref="allJoints"/> that carries one.</summary>
    public void UnlockallJoints()
    {
        foreach (var joint in allJoints)
        {
            var pin = joint ? joint.GetComponent<LockJointOrientation>() : null;
            if (pin is not null)
                pin.locked = false;
        }
    }

    /// <summary>The action bar's reset button: the view goes back to its start.</summary>
    public void _ButtonResetView() => Reset(true);

    public void Reset(bool resetCamera)
    {
        var pins = StageObjects.Find("PinsGroup");
        if (pins is not null)
            foreach (var icon in pins.transform.Children.ToArray())
                EngineObject.Destroy(icon.gameObject);

        if (resetCamera)
        {
            var root = StageObjects.Find("ModelContainer");
            if (root is not null)
            {
                root.transform.position = Vector3.Zero;
                root.transform.eulerAngles = Vector3.Zero;
            }
            if (cam is not null)
            {
                cam.transform.position = camPos;
                cam.transform.rotation = camRot;
                cam.fieldOfView = camFov;
            }
        }

        // The stage carries only the current mannequin model, which the reset leaves as posed; there
        // is no stock mannequin of the older model to rebuild.
        if (mainLogic is not null)
        {
            mainLogic.lockJointOrientations = FindObjectsByType<LockJointOrientation>().ToArray();
            mainLogic.lockJointOrientWasActiveOrNot = new bool[mainLogic.lockJointOrientations.Length];
        }
        foreach (var keeper in FindObjectsByType<PreserveArmDistance>())
            keeper.RepositionShoulder(true);
        foreach (var panel in FindObjectsByType<SlideUIelement>())
            panel.GetAllSlideUI();
    }
}
