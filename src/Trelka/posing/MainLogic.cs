using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Posing;

/// <summary>
/// The central interaction component, one per stage. Its static fields are the process-wide
/// interaction record every subsystem reads: what is selected and what the running gesture does.
/// </summary>
public class MainLogic : Component
{
    public enum SelectionStates
    {
        None = 0,
        FullLock = 1,
        RotationOnly = 2,
        RotationAndTranslation = 3,
        TranslationOnly = 4,
        PropSpawn = 5,
        Reparent = 6,
        Scale = 7,
        FingersPosing = 8,
        FingerPosingNavigation = 9,
    }

    public enum MotionsStates
    {
        None = 0,
        Rotating = 1,
        Translating = 2,
        RotationAndTranslation = 3,
    }

    public enum ModelRotationState
    {
        Free = 0,
        Ylocked = 1,
    }

    public enum IntendedTouchGesture
    {
        Unknown = 0,
        Drag = 1,
        Twist = 2,
    }

    public enum AppScene
    {
        PoseingScene = 0,
        WorkshopScene = 1,
    }

    static MainLogic() => Runtime.AddResetHook(ResetStatics);

    public static MotionsStates motionState;
    public static SelectionStates selectionState;
    public static ModelRotationState modelRotationState;
    public static SceneObject? activeModel;
    public static SceneObject? modelContainer;
    public static Collider? activeCol;
    public static SceneObject? selectedJoint;
    public static DuvirerPart? selectedDuvirerPart;
    public static bool isLockable;
    public static SceneObject? lastSelectedJoint;
    public static bool isDraggable;
    public static float dollySpeed = 1f;
    public static float posingSens = 1f;
    public static float camSens = 1f;
    public static Camera? cam;
    public static bool coroutineRunning;
    public static IntendedTouchGesture intendedTouchGesture;
    public static List<Outline> outlines = new();

    /// <summary>The values a fresh process starts with.</summary>
    public static void ResetStatics()
    {
        motionState = MotionsStates.None;
        selectionState = SelectionStates.None;
        modelRotationState = ModelRotationState.Free;
        activeModel = null;
        modelContainer = null;
        activeCol = null;
        selectedJoint = null;
        selectedDuvirerPart = null;
        isLockable = false;
        lastSelectedJoint = null;
        isDraggable = false;
        dollySpeed = 1f;
        posingSens = 1f;
        camSens = 1f;
        cam = null;
        coroutineRunning = false;
        intendedTouchGesture = IntendedTouchGesture.Unknown;
        outlines = new List<Outline>();
    }

    public bool isDuvirerVersion = true;
    public AppScene appScene;
    public SelectionStates lastSelectionState;
    public bool navigationStartedBeingPressed;
    public SceneObject? ground;
    public float bodyPartsRotationSpeed = 1f;
    public FloatCurve blendingPoseCurve = FloatCurve.EaseInOut(0, 0, 1, 1);
    public int targetFrameRate = 30;
    public int idleFrameRate = 10;
    public float frameRateScalingTimer;
    public bool canInteract = true;
    public List<SceneObject> allJoints = new();

    public void SetCanInteract(bool value) => canInteract = value;

    /// <summary>The stage the running central interaction component belongs to; the posing stage when there is none.</summary>
    public static AppScene CurrentScene
    {
        get
        {
            var main = FindFirstObjectByType<MainLogic>();
            return main is null ? AppScene.PoseingScene : main.appScene;
        }
    }
}
