using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Scenes;
using Trelka.Tools;

namespace Trelka.Posing;

/// <summary>
/// The central interaction component, one per stage. Its static fields are the process-wide
/// interaction record every subsystem reads: what is selected and what the running gesture does.
/// They outlive a stage switch; only the posing stage re-initialises part of them when it starts.
///
/// Each frame, after the gesture reader: the frame-rate throttle, the view (MainLogic.View.cs), then
/// the drive of the selection (MainLogic.Manipulation.cs). Taps select (MainLogic.Selection.cs).
/// </summary>
public partial class MainLogic : Component, IUpdate, ILateUpdate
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
    public static float dollySpeed = 5f;
    public static float posingSens = 1f;
    public static float camSens = 1f;
    public static Camera? cam;
    public static bool coroutineRunning;
    public static IkReady? selectedIkReady;
    public static IKTargets? selectedIkTarget;
    public static IntendedTouchGesture intendedTouchGesture;
    public static InverseKinematics[] inverseKinematics = Array.Empty<InverseKinematics>();
    public static List<Outline> outlines = new();
    public static Props.Prop_logic? selectedPropLogic;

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
        dollySpeed = 5f;
        posingSens = 1f;
        camSens = 1f;
        cam = null;
        coroutineRunning = false;
        selectedIkReady = null;
        selectedIkTarget = null;
        intendedTouchGesture = IntendedTouchGesture.Unknown;
        inverseKinematics = Array.Empty<InverseKinematics>();
        outlines = new List<Outline>();
        selectedPropLogic = null;
    }

    public bool isDuvirerVersion = true;
    public AppScene appScene;
    public SelectionStates lastSelectionState;
    public bool navigationStartedBeingPressed;
    public SceneObject? ground;
    public float bodyPartsRotationSpeed = 1f;

    /// <summary>
    /// The desktop level orbit's speed, which that orbit applies twice (with the camera sensitivity):
    /// so that the mouse and a finger orbit alike, the square root of <see cref="bodyPartsRotationSpeed"/>.
    /// </summary>
    public float orbitRotationSpeed = 1f;

    /// <summary>
    /// Turns per window width of a one-finger or left-button drag, for the parts and the orbit alike;
    /// while above 0 the two speeds follow the window's width every frame. 0 keeps the speeds as set.
    /// </summary>
    public float turnsPerWindowWidth;
    public Slider? propAnimSlider;
    public SceneObject? panelHandPoses;
    public FloatCurve blendingPoseCurve = FloatCurve.EaseInOut(0, 0, 1, 1);
    public int targetFrameRate = 30;
    public int idleFrameRate = 10;
    public float frameRateScalingTimer;
    public Transform? ikControllerTranform;
    public Touch t0;
    public Touch t1;
    public float dragValue;
    public float twistValue;
    public LockJointOrientation[] lockJointOrientations = Array.Empty<LockJointOrientation>();
    public bool[] IkWasActiveOrNot = Array.Empty<bool>();
    public bool[] lockJointOrientWasActiveOrNot = Array.Empty<bool>();
    public bool canInteract = true;
    public RightMouseTwist? rightMouseTwist;
    public List<Collider> xrayColliders = new();
    public List<Collider> lastXrayColliders = new();
    public int colliderIndex;
    public List<SceneObject> allJoints = new();

    /// <summary>Seconds without a touch or a held button after which the idle frame rate applies.</summary>
    public const float IdleAfterSeconds = 10f;

    public void SetCanInteract(bool value) => canInteract = value;

    /// <summary>The stage the running central interaction component belongs to; the posing stage when there is none.</summary>
    public static AppScene CurrentScene
    {
        get
        {
            var main = StageObjects.First<MainLogic>();
            return main is null ? AppScene.PoseingScene : main.appScene;
        }
    }

    protected override void OnEnable() => TouchGestures.OnTap += Tap;

    protected override void OnDisable() => TouchGestures.OnTap -= Tap;

    protected override void Start()
    {
        cam = Camera.main;
        rightMouseTwist = FindFirstObjectByType<RightMouseTwist>();
        ground = SceneObject.Find("ground");

        // The copy of a scene manager in a freshly loaded stage removes itself; the persistent one
        // starts the stage.
        if (FindFirstObjectByType<PosingSceneManager>() != null && PosingSceneManager.instance != null)
            PosingSceneManager.instance.InitializeScene();

        if (appScene == AppScene.WorkshopScene)
            return;

        // The sliding panels of the stage are listed here once panels exist.
        Application.targetFrameRate = targetFrameRate;
        Application.keepScreenAwake = true;
        modelContainer = SceneObject.Find("ModelContainer");
        // A selection made in the stage before is gone with it: clear what still speaks of it (the
        // lockable flag would otherwise leave the lock button looking usable).
        if (!selectedJoint)
            Deselect();
        motionState = MotionsStates.None;
        selectionState = SelectionStates.None;
        modelRotationState = ModelRotationState.Ylocked;
        cam = Camera.main;
        // The pose lists under panelHandPoses are gathered here once pose panels exist.
        intendedTouchGesture = IntendedTouchGesture.Unknown;
        inverseKinematics = FindObjectsByType<InverseKinematics>().ToArray();
        IkWasActiveOrNot = new bool[inverseKinematics.Length];
        lockJointOrientations = FindObjectsByType<LockJointOrientation>().ToArray();
        lockJointOrientWasActiveOrNot = new bool[lockJointOrientations.Length];
    }

    public void Update()
    {
        FitTurnsToWindow();
        if (Input.GetKeyDown(Key.M))
            _DebugSwitchFrameRate();

        if (Input.GetKeyDown(Key.LeftAlt))
            _ButtonNavigationStart();
        if (Input.GetKey(Key.LeftAlt))
        {
            _ButtonNavigating();
            return;
        }
        if (Input.GetKeyUp(Key.LeftAlt))
            _ButtonNavigationEnd();

        if (navigationStartedBeingPressed)
        {
            // With the mouse, the hold lasts while the button that pressed it stays down (a drag from it moves the view).
            if (Input.touchCount > 0 || Input.GetMouseButton(0))
            {
                _ButtonNavigating();
                return;
            }
            _ButtonNavigationEnd();
        }

        if (!cam)
            cam = Camera.main;
        if (!modelContainer)
            modelContainer = SceneObject.Find("ModelContainer");

        if (Input.touchCount > 2 || !canInteract)
            return;
        ScaleFrameRate(IdleAfterSeconds);
        if (TouchGestures.isOverUI)
            return;
        Navigation();
        if (selectedJoint)
            SelectedPartStep();
    }

    /// <summary>After a shoulder or the head was moved in depth (the wheel, the middle button, a twist), its sphere constraint re-places it.</summary>
    public void LateUpdate()
    {
        if (TouchGestures.isOverUI || ExtensionMethods.IsPointerOverUIObject() || !selectedJoint)
            return;
        if (!Input.GetMouseButton(1) && Input.touchCount != 2 && Input.mouseScrollDelta == 0f && !Input.GetMouseButton(2))
            return;
        selectedJoint.GetComponent<PreserveArmDistance>()?.RepositionShoulder();
    }

    /// <summary>The one-finger drag gives a twentieth of its pixels, in degrees before the speed.</summary>
    private const float DragPerPixel = 0.05f;

    private void FitTurnsToWindow()
    {
        if (turnsPerWindowWidth <= 0f || Screen.width <= 0)
            return;
        bodyPartsRotationSpeed = 360f * turnsPerWindowWidth / (DragPerPixel * Screen.width);
        orbitRotationSpeed = MathF.Sqrt(bodyPartsRotationSpeed);
    }

    /// <summary>The target rate while a finger or a button is down; the idle rate once none has been for <paramref name="afterSeconds"/>.</summary>
    public void ScaleFrameRate(float afterSeconds)
    {
        bool touching = Input.touchCount > 0;
        if (!touching)
            frameRateScalingTimer += Time.deltaTime;
        if (touching || Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2))
        {
            frameRateScalingTimer = 0f;
            Application.targetFrameRate = targetFrameRate;
        }
        if (frameRateScalingTimer >= afterSeconds)
            Application.targetFrameRate = idleFrameRate;
    }

    /// <summary>The frame-rate switch: it shows at the next touch, when the throttle sets the rate again.</summary>
    public void _DebugSwitchFrameRate() => targetFrameRate = targetFrameRate <= 10 ? 30 : 10;

    public const string NavigationButtonText = "Holding the navigation button. This will let you move the camera no matter what you have selected. \n <b>Rotate:</b> one finger drag.  <b>Zoom:</b> pinch.";

    public void _ButtonNavigationStart()
    {
        TouchGestures.touchCountingStart = 1;
        navigationStartedBeingPressed = true;
        lastSelectionState = selectionState;
    }

    public void _ButtonNavigating()
    {
        selectionState = SelectionStates.None;
        NavigationButtonMode();
        if (Shell.HelperText.text != null)
            Shell.HelperText.text.text = NavigationButtonText;
        Shell.HelperText.overwritten = true;
    }

    public void _ButtonNavigationEnd()
    {
        Log.Info("Navigation button released!");
        TouchGestures.touchCountingStart = 0;
        navigationStartedBeingPressed = false;
        selectionState = lastSelectionState;
        Shell.HelperText.overwritten = false;
    }
}
