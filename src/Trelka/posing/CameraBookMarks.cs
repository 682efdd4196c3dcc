using System.Collections;
using System.Numerics;
using Trelka.Engine;
using Trelka.Scenes;
using Trelka.Shell;

namespace Trelka.Posing;

/// <summary>
/// Three bookmark buttons, each keeping one view of the stage: holding a button for
/// <see cref="holdTime"/> stores the camera's position, the field-of-view slider and the posable
/// root's place in its slot; a shorter press blends back to the stored view in 0.2 seconds. The
/// slots travel with every scene record: snapshots share this list, a restore installs the record's.
/// </summary>
public class CameraBookMarks : Component, IUpdate
{
    public const int SlotCount = 3;
    public const float BlendSeconds = 0.2f;
    public const string HoldTip = "Hold to save this camera setup";
    public const string SavedTip = "Camera saved";

    public Button[] bookmarksButtons = Array.Empty<Button>();
    public List<CameraBookMark> cameraBookMarks = new();
    public Sprite? bookmarkTaken;
    public Sprite? bookmarkFree;
    public SceneObject? worldObject;
    public bool bookmarkHasBeenSaved;
    public bool runTimer;
    public float holdTime = 2f;
    public float timer;
    public FloatCurve animationCurve = new(new Keyframe(0f, 1.9f), new Keyframe(0.3f, 1f));
    public Button? activeButton;
    public Vector3 currentCameraPos;
    public Vector3 currentWorldPos;
    public Quaternion currentWorldRot;
    public float currentFov;

    protected override void Start()
    {
        worldObject = SceneObject.Find("ModelContainer");
        cameraBookMarks = new List<CameraBookMark>();
        InitializieCameraBookMarks();
        foreach (var button in bookmarksButtons)
        {
            var b = button;
            b.onPointerDown.AddListener(pointer =>
            {
                if (pointer == 0)
                    StartTimer(b);
            });
            b.onPointerUp.AddListener(pointer =>
            {
                if (pointer == 0)
                    ReleaseButton(b);
            });
        }
    }

    public void Update()
    {
        if (!runTimer || bookmarkHasBeenSaved || activeButton is null)
            return;
        timer += Time.deltaTime;
        var picture = activeButton.GetComponent<Image>();
        if (picture is not null)
            picture.fillAmount = timer / holdTime;
        activeButton.transform.localScale = new Vector3(1.9f);
        if (timer > holdTime)
            Store(activeButton);
    }

    /// <summary>Keeps the view in the slot of the held button and says so.</summary>
    private void Store(Button button)
    {
        var picture = button.GetComponent<Image>();
        int slot = CalculateButtonNumber(button);
        if (picture is not null)
            picture.sprite = bookmarkTaken;
        var view = SaveCurrentBookMark();
        StartSequence(ButtonSaveAnimation());
        cameraBookMarks[slot] = view;
        Log.Info("bookmark n " + slot + " has been saved");
        bookmarkHasBeenSaved = true;
        var tip = FindFirstObjectByType<PopUpTip>();
        tip?.PopUpWithThisMessage(SavedTip);
        tip?.Fade();
    }

    public void StartTimer(Button button)
    {
        runTimer = true;
        activeButton = button;
        FindFirstObjectByType<PopUpTip>()?.PopUpWithThisMessage(HoldTip);
    }

    public void ReleaseButton(Button button)
    {
        // The window's own times of the press and release decide when it has them: a slow frame
        // does not make a two-second hold count as a click.
        double held = Input.State.GetMouseButtonHeldSeconds(0);
        if (!bookmarkHasBeenSaved && double.IsFinite(held) && held > holdTime && activeButton is not null)
            Store(activeButton);
        else if (!bookmarkHasBeenSaved && (double.IsFinite(held) ? held < holdTime : timer < holdTime))
        {
            LoadCameraBookMark(button);
            FindFirstObjectByType<PopUpTip>()?.Fade();
        }
        timer = 0f;
        if (button.GetComponent<Image>() is { } picture)
            picture.fillAmount = 1f;
        bookmarkHasBeenSaved = false;
        runTimer = false;
        if (activeButton is not null)
            activeButton.transform.localScale = Vector3.One;
    }

    /// <summary>Makes the three slots empty and shows every button free.</summary>
    public void InitializieCameraBookMarks()
    {
        for (int i = 0; i < SlotCount; i++)
        {
            var empty = EmptySlot();
            if (cameraBookMarks.Count <= 2)
                cameraBookMarks.Add(empty);
            else
                cameraBookMarks[i] = empty;
            SetPicture(i, false);
        }
    }

    /// <summary>Repaints the buttons from the list a restore installed, completing a short list with empty slots first.</summary>
    public void AdaptButtonToLoadedScene(SceneDescription? sceneDescription)
    {
        cameraBookMarks ??= new List<CameraBookMark>();
        while (cameraBookMarks.Count < SlotCount)
            cameraBookMarks.Add(EmptySlot());
        for (int i = 0; i < SlotCount; i++)
            SetPicture(i, cameraBookMarks[i] is { Booked: true });
    }

    /// <summary>The slot of a button: its last place in the list, 0 when it is not there.</summary>
    public int CalculateButtonNumber(Button button)
    {
        int slot = 0;
        for (int i = 0; i < bookmarksButtons.Length; i++)
            if (bookmarksButtons[i] == button)
                slot = i;
        return slot;
    }

    /// <summary>The view now: camera position, field-of-view slider, and the posable root's place.</summary>
    public CameraBookMark SaveCurrentBookMark()
    {
        var camera = Camera.main;
        var world = worldObject?.transform;
        return new CameraBookMark(
            camera is null ? Vector3.Zero : camera.transform.position,
            SliderValue,
            world?.position ?? Vector3.Zero,
            world?.rotation ?? Quaternion.Identity,
            true);
    }

    public void LoadCameraBookMark(Button button)
    {
        int slot = CalculateButtonNumber(button);
        if (slot < cameraBookMarks.Count && cameraBookMarks[slot] is { Booked: true } view)
            StartSequence(BlendInTheBookMark(new CameraBookMark(view.CameraPos, view.CameraFovSlider, view.WorldPos, UnitRotation(view.WorldRotation), view.Booked)));
        else
            Log.Info("slot is empty, nothing to load");
    }

    public IEnumerator ButtonSaveAnimation()
    {
        float t = 0f;
        var keys = animationCurve.Keys;
        float length = keys.Length > 1 ? keys[1].time : 0f;
        while (t <= length)
        {
            float v = animationCurve.Evaluate(t);
            if (activeButton is not null)
                activeButton.transform.localScale = new Vector3(v, v, 1f);
            t += Time.deltaTime;
            yield return null;
        }
    }

    public IEnumerator BlendInTheBookMark(CameraBookMark bookMark)
    {
        var camera = Camera.main;
        var world = worldObject?.transform;
        currentCameraPos = camera is null ? Vector3.Zero : camera.transform.position;
        currentWorldPos = world?.position ?? Vector3.Zero;
        currentWorldRot = world?.rotation ?? Quaternion.Identity;
        currentFov = SliderValue;
        float elapsed = 0f;
        while (elapsed < BlendSeconds)
        {
            float t = elapsed / BlendSeconds;
            float c = Mathx.Clamp01(t);
            if (camera is not null)
                camera.transform.position = Vec3.Slerp(currentCameraPos, bookMark.CameraPos, t);
            SliderValue = currentFov + (bookMark.CameraFovSlider - currentFov) * (3f * c * c - 2f * c * c * c);
            if (world is not null)
            {
                world.position = Vec3.Slerp(currentWorldPos, bookMark.WorldPos, t);
                world.rotation = Quat.Slerp(currentWorldRot, bookMark.WorldRotation, t);
            }
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (camera is not null)
            camera.transform.position = bookMark.CameraPos;
        SliderValue = bookMark.CameraFovSlider;
        if (world is not null)
        {
            world.position = bookMark.WorldPos;
            world.rotation = bookMark.WorldRotation;
        }
    }

    private static float SliderValue
    {
        get => FOV_logic.slider is { } s && s ? s.value : 0f;
        set
        {
            if (FOV_logic.slider is { } s && s)
                s.value = value;
        }
    }

    /// <summary>A stored rotation as a unit quaternion; one a file left without length turns nothing.</summary>
    private static Quaternion UnitRotation(Quaternion q)
    {
        float length = q.Length();
        return length > 1e-6f ? Quaternion.Multiply(q, 1f / length) : Quaternion.Identity;
    }

    private static CameraBookMark EmptySlot() => new(Vector3.Zero, SliderValue, Vector3.Zero, Quaternion.Identity, false);

    private void SetPicture(int i, bool taken)
    {
        if (i < bookmarksButtons.Length && bookmarksButtons[i] is { } button && button.GetComponent<Image>() is { } picture)
            picture.sprite = taken ? bookmarkTaken : bookmarkFree;
    }
}
