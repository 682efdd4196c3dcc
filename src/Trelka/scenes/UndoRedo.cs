using System.Collections;
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Shell;
using Trelka.Tools;

namespace Trelka.Scenes;

/// <summary>
/// The posing stage's history: whole-stage snapshots taken after each finished change, replayed one
/// step back or forward by the undo and redo buttons (Ctrl+Z, Ctrl+Shift+Z or Ctrl+Y). A replay
/// keeps the view where it is and keeps pinned joints pinned. The history is emptied whenever the
/// component starts, so undo never reaches across a stage switch.
/// </summary>
public class UndoRedo : Component, IUpdate, ILateUpdate
{
    /// <summary>The most steps the history keeps; the oldest goes first.</summary>
    public const int MaxSteps = 27;

    public const string StepName = "historyStep";

    /// <summary>A turn whose quaternion dot product with the one at the press is above this did not move the joint.</summary>
    public const float UnmovedDot = 0.999999f;

    /// <summary>A shift whose squared length reaches this moved the joint.</summary>
    public const float MovedSquaredDistance = 9.9999994e-11f;

    public static int historyPlace = -1;
    public MainLogic? mainLogic;
    public Quaternion jointRotationAtSelection;
    public Quaternion jointRotationAtRelease;
    public Vector3 jointPositionAtSelection;
    public Vector3 jointPositionAtRelease;
    public Transform? selectedJointTransf;
    public PosingSceneManager? posingSceneManager;
    public static List<SceneDescription> history = new();
    public LockedJointsStatus storedLockedjointsStatus = new();

    internal static void ResetStatics()
    {
        historyPlace = -1;
        history = new List<SceneDescription>();
    }

    /// <summary>The pins remembered across a replay: joint names and their mannequin's index on the stage.</summary>
    public class LockedJointsStatus
    {
        public List<string> lockedJoint = new();
        public List<int> modelIndex = new();
    }

    protected override void Start()
    {
        historyPlace = -1;
        history = new List<SceneDescription>();
        posingSceneManager = PosingSceneManager.instance ?? FindFirstObjectByType<PosingSceneManager>();
        mainLogic = FindFirstObjectByType<MainLogic>();
        StartSequence(FirstStep());
    }

    /// <summary>
    /// Step 0, once the stage is complete: after the stage start's mannequin (or the replay of the
    /// last visit at the end of the first frame) and after the end-of-frame work of that build, the
    /// material and the stored pins, so undoing to it gives back the same look and pins.
    /// </summary>
    private IEnumerator FirstStep()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        if (history.Count == 0)
            AddToHistory();
    }

    public void Update()
    {
        if (EventSystem.isEditingText)
            return;
        bool control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (!control || Input.GetKey(Key.LeftAlt))
            return;
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Z))
        {
            if (shift)
                Redo();
            else
                Undo();
        }
        else if (Input.GetKeyDown(Key.Y))
        {
            Redo();
        }
    }

    /// <summary>The change test, after the frame's posing and constraints: a joint that really moved between press and release is a step.</summary>
    public void LateUpdate()
    {
        bool down = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)
            || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);
        var joint = MainLogic.selectedJoint;
        if (down && joint)
        {
            selectedJointTransf = joint.transform;
            jointRotationAtSelection = selectedJointTransf.localRotation;
            jointPositionAtSelection = selectedJointTransf.localPosition;
        }
        bool up = Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1);
        if (!up || !joint || selectedJointTransf == null || !ReferenceEquals(joint.transform, selectedJointTransf))
            return;
        jointRotationAtRelease = selectedJointTransf.localRotation;
        jointPositionAtRelease = selectedJointTransf.localPosition;
        if (Moved(jointRotationAtSelection, jointRotationAtRelease, jointPositionAtSelection, jointPositionAtRelease))
            AddToHistory();
    }

    /// <summary>
    /// Whether a joint moved: its rotation's dot product (signed, so a sign-flipped quaternion counts
    /// as a turn) is at most <see cref="UnmovedDot"/>, or it shifted by the threshold or more.
    /// </summary>
    public static bool Moved(Quaternion before, Quaternion after, Vector3 positionBefore, Vector3 positionAfter)
    {
        float dot = before.X * after.X + before.Y * after.Y + before.Z * after.Z + before.W * after.W;
        return dot <= UnmovedDot || Vector3.DistanceSquared(positionBefore, positionAfter) >= MovedSquaredDistance;
    }

    /// <summary>Appends the stage as it stands as the newest step, after dropping the redo steps and, at the cap, the oldest step.</summary>
    public static void AddToHistory()
    {
        if (historyPlace < history.Count)
            history.RemoveRange(historyPlace + 1, history.Count - historyPlace - 1);
        if (historyPlace >= MaxSteps - 1)
        {
            history.RemoveAt(0);
            historyPlace--;
        }
        history.Add(PosingSceneManager.GetCurrentSceneDescription(StepName, history.Count));
        historyPlace++;
    }

    /// <summary><see cref="AddToHistory"/> with its log lines: the older custom-pose slots record through it.</summary>
    public void StorePoseInUndoHistory()
    {
        if (historyPlace < history.Count && history.Count > historyPlace + 1)
        {
            Log.Info("to save the pose n " + (historyPlace + 1) + " we need to remove all the other cause we have " + history.Count + " in total");
            history.RemoveRange(historyPlace + 1, history.Count - historyPlace - 1);
            Log.Info("Removing all after place" + historyPlace + "there are now " + history.Count + " poses in total");
        }
        if (historyPlace >= MaxSteps - 1)
        {
            Log.Info("removing the first pose in the history");
            history.RemoveAt(0);
            historyPlace--;
        }
        history.Add(PosingSceneManager.GetCurrentSceneDescription(StepName, history.Count));
        historyPlace++;
        Log.Info("Saving in the undo history at place n:" + historyPlace + ", there are " + history.Count + " poses in total");
    }

    public void Undo() => Replay(-1);

    public void Redo() => Replay(+1);

    private void Replay(int direction)
    {
        var camera = Camera.main;
        var container = SceneObject.Find("ModelContainer");
        var cameraPosition = camera?.transform.localPosition ?? Vector3.Zero;
        var containerRotation = container?.transform.localRotation ?? Quaternion.Identity;
        var containerPosition = container?.transform.localPosition ?? Vector3.Zero;

        MainLogic.Deselect();
        HideAllSlidePanels();
        int place = historyPlace + direction;
        if (place >= 0 && place < history.Count)
        {
            MainLogic.activeCol = null;
            MainLogic.selectedJoint = null;
            HideAllSlidePanels();
            storedLockedjointsStatus = GetLockedJointStatus();
            historyPlace = place;
            GoToHistoryStep();
            ApplyLockedJointsStatus(storedLockedjointsStatus);
        }

        if (camera is not null)
            camera.transform.localPosition = cameraPosition;
        if (container is not null)
        {
            container.transform.localRotation = containerRotation;
            container.transform.localPosition = containerPosition;
        }
    }

    /// <summary>Every panel that is out slides back in.</summary>
    private static void HideAllSlidePanels()
    {
        foreach (var panel in FindObjectsByType<SlideUIelement>(true))
        {
            if (panel.hidden)
                continue;
            if (panel.gameObject.activeInHierarchy && !panel.isInterpolating)
                panel.toggleUI();
            else
                panel.SnapIn();
        }
    }

    /// <summary>The pinned joints of every mannequin on the stage, by name and mannequin index.</summary>
    public LockedJointsStatus GetLockedJointStatus()
    {
        var status = new LockedJointsStatus();
        var manager = Manager;
        if (manager is null)
            return status;
        var armatures = manager.baseArmaturesInScene;
        for (int i = 0; i < armatures.Count; i++)
        {
            if (armatures[i] == null)
                continue;
            foreach (var t in armatures[i].transform.GetComponentsInChildren<Transform>(true))
            {
                var pin = t.GetComponent<LockJointOrientation>();
                if (pin is null || !pin.locked)
                    continue;
                status.lockedJoint.Add(t.name);
                status.modelIndex.Add(i);
            }
        }
        return status;
    }

    public void GoToHistoryStep()
    {
        if (historyPlace < 0 || historyPlace >= history.Count)
            return;
        Manager?.LoadPosingScene(history[historyPlace]);
    }

    /// <summary>Pins again, by name, the joints that were pinned before the replay; a joint or mannequin that is gone is skipped.</summary>
    public void ApplyLockedJointsStatus(LockedJointsStatus ljs)
    {
        var manager = Manager;
        for (int k = 0; k < ljs.lockedJoint.Count && k < ljs.modelIndex.Count; k++)
        {
            foreach (var target in FindObjectsByType<IKTargets>())
                target.FollowTargetJoints();
            if (manager is null || ljs.modelIndex[k] < 0 || manager.baseArmaturesInScene.Count < ljs.modelIndex[k] + 1)
                continue;
            var armature = manager.baseArmaturesInScene[ljs.modelIndex[k]];
            var joint = armature != null ? armature.transform.FindDeepChild(ljs.lockedJoint[k]) : null;
            joint?.GetComponent<LockJointOrientation>()?.LockThisJoint();
        }
    }

    private PosingSceneManager? Manager => PosingSceneManager.instance ?? posingSceneManager;

    /// <summary>The stage's history component, if the stage has one.</summary>
    public static UndoRedo? Find() => FindFirstObjectByType<UndoRedo>();
}
