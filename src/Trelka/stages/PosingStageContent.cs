using System.Numerics;
using Trelka.Engine;
using Trelka.Scenes;

namespace Trelka.Posing;

/// <summary>
/// The posing interaction's objects in a stage: the central interaction component with the gesture
/// reader and the mouse twist, the scene manager, and on the interface the stage switch and (in the
/// posing stage) the field-of-view slider. Both stages hold the same set; <see cref="MainLogic.appScene"/>
/// tells them apart.
/// </summary>
public static class PosingStageContent
{
    /// <summary>A mouse click moves by a pixel or two between press and release.</summary>
    public const float DesktopTapDistance = 4f;

    /// <summary>
    /// A deliberate mouse click is held up to about a quarter second, longer than a finger's tap;
    /// a press held still for longer is taken for the start of a turn.
    /// </summary>
    public const float DesktopTapSeconds = 0.3f;

    /// <summary>A drag across half the window turns a part, or the stage, half a turn.</summary>
    public const float TurnsPerWindowWidth = 1f;

    public const string FovSliderName = "FOVSlider";
    public const string SwitchButtonName = "SwitchSceneButton";

    /// <summary>
    /// Adds the objects to the stage being built, after its camera: the interface root
    /// <paramref name="canvasRoot"/> gets its canvas, and the stage an event system when it has none.
    /// </summary>
    public static (MainLogic Main, Canvas Canvas) AddTo(MainLogic.AppScene scene, int nextScene, SceneObject canvasRoot)
    {
        var manager = new SceneObject("PosingSceneManager");
        manager.AddComponent<PosingSceneManager>();

        var interaction = new SceneObject("MainLogic");
        interaction.AddComponent<TouchGestures>(g =>
        {
            g.tapDistanceTollerance = DesktopTapDistance;
            g.tapSpeed = DesktopTapSeconds;
        });
        interaction.AddComponent<RightMouseTwist>();
        var main = interaction.AddComponent<MainLogic>(m =>
        {
            m.appScene = scene;
            m.turnsPerWindowWidth = TurnsPerWindowWidth;
        });

        var canvas = InterfaceCanvas(canvasRoot);
        var posing = scene == MainLogic.AppScene.PoseingScene;
        SwitchButton(canvas.transform, nextScene, posing ? "Workshop" : "Posing");
        if (posing)
            FovSlider(canvas.transform);
        return (main, canvas);
    }

    private static Canvas InterfaceCanvas(SceneObject root)
    {
        if (EngineObject.FindFirstObjectByType<EventSystem>() is null)
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>(s =>
        {
            s.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.referenceResolution = new Vector2(1280f, 720f);
            s.matchWidthOrHeight = 1f;
        });
        root.AddComponent<Shell.PotraitToLandscapeAdapter>();
        return canvas;
    }

    private static RectTransform Element(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        return o.AddComponent<RectTransform>();
    }

    private static RectTransform Label(Transform parent, string text, TextAnchor alignment)
    {
        var rect = Element("Text", parent);
        rect.Stretch();
        rect.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = 16;
            t.alignment = alignment;
            t.color = new Color(0.12f, 0.12f, 0.12f, 1f);
            t.raycastTarget = false;
        });
        return rect;
    }

    private static void SwitchButton(Transform canvas, int nextScene, string caption)
    {
        var rect = Element(SwitchButtonName, canvas);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 1f);
        rect.anchoredPosition = new Vector2(-16f, -16f);
        rect.sizeDelta = new Vector2(120f, 36f);
        var image = rect.gameObject.AddComponent<Image>(i => i.color = new Color(0.93f, 0.91f, 0.87f, 0.95f));
        var stageSwitch = rect.gameObject.AddComponent<SwitchScene>(s => s.nextScene = nextScene);
        var button = rect.gameObject.AddComponent<Button>(b => b.targetGraphic = image);
        button.onClick.AddListener(stageSwitch.Button_GoToNextScene);
        Label(rect.transform, caption, TextAnchor.MiddleCenter);
    }

    private static void FovSlider(Transform canvas)
    {
        var rect = Element(FovSliderName, canvas);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 0f);
        rect.anchoredPosition = new Vector2(-16f, 16f);
        rect.sizeDelta = new Vector2(240f, 22f);
        rect.gameObject.AddComponent<Image>(i => i.color = new Color(0.93f, 0.91f, 0.87f, 0.9f));

        var fill = Element("Fill", rect.transform);
        fill.Stretch();
        fill.gameObject.AddComponent<Image>(i =>
        {
            i.color = new Color(0.62f, 0.48f, 0.33f, 0.9f);
            i.raycastTarget = false;
        });
        var handle = Element("Handle", rect.transform);
        handle.anchorMin = new Vector2(0f, 0f);
        handle.anchorMax = new Vector2(0f, 1f);
        handle.sizeDelta = new Vector2(12f, 0f);
        var handleImage = handle.gameObject.AddComponent<Image>(i => i.color = new Color(0.3f, 0.22f, 0.15f, 1f));

        var camera = SceneObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        float start = FOV_logic.SliderValueFor(camera is null ? 60f : camera.fieldOfView);
        rect.gameObject.AddComponent<Slider>(s =>
        {
            s.targetGraphic = handleImage;
            s.fillRect = fill;
            s.handleRect = handle;
            s.value = start;
        });
        rect.gameObject.AddComponent<FOV_logic>();
        var caption = Label(rect.transform, "Field of view", TextAnchor.LowerLeft);
        caption.anchorMin = new Vector2(0f, 1f);
        caption.anchorMax = new Vector2(1f, 1f);
        caption.pivot = new Vector2(0.5f, 0f);
        caption.anchoredPosition = new Vector2(0f, 4f);
        caption.sizeDelta = new Vector2(0f, 20f);
    }
}
