using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>
/// Hides the hidable part of the interface after a few idle seconds while the auto-hide setting is
/// on, and brings it back as soon as the pointer is held. The count waits while the tutorial, the
/// welcome pane or the splash shows. The picture export hides and shows it too.
/// </summary>
public class AutoHideUI : Component, IUpdate
{
    public float timer;
    public float waitTime = 3f;
    public SceneObject? hidableUIgrp;
    public Toggle? toggleAutoHide;
    public bool uiIsVisible = true;
    public SceneObject? welcomeGraphic;

    protected override void Start()
    {
        welcomeGraphic = FindFirstObjectByType<Welcome>(true)?.welcomeGraphic;
        uiIsVisible = true;
    }

    public void Update()
    {
        var (hide, show) = IdleStep(toggleAutoHide, welcomeGraphic, ref timer, waitTime, uiIsVisible);
        if (hide)
            Hide();
        if (show)
            Show();
    }

    /// <summary>
    /// One frame of the idle count of both hiding forms: whether to hide (idle long enough while
    /// shown) and whether to show (the pointer held); neither while the setting is off.
    /// </summary>
    internal static (bool hide, bool show) IdleStep(Toggle? setting, SceneObject? welcome, ref float timer, float waitTime, bool visible)
    {
        if (setting == null || !setting.isOn)
            return (false, false);
        timer = MayCount(welcome) ? timer + Time.deltaTime : 0f;
        return (timer >= waitTime && visible, Input.GetMouseButton(0) || Input.touchCount > 0);
    }

    /// <summary>The idle count runs only with the tutorial closed, the welcome pane away and the splash over.</summary>
    internal static bool MayCount(SceneObject? welcome) =>
        !TutorialButtonLogic.isVisible && (welcome == null || !welcome.activeInHierarchy) && SplashScreen.splashScreenIsOver;

    public void Hide() => hidableUIgrp?.SetActive(false);

    public void Show()
    {
        timer = 0f;
        hidableUIgrp?.SetActive(true);
    }
}

/// <summary>
/// The second form of automatic hiding: it switches off the pictures and texts below its object one
/// by one, and on the next press gives each back the state it had when it was hidden.
/// </summary>
public class HideUI : Component, IUpdate
{
    public float waitTime = 3f;
    public SceneObject? welcomeGraphic;
    public Image[] images = Array.Empty<Image>();
    public RawImage[] rawImages = Array.Empty<RawImage>();
    public Text[] textMesh = Array.Empty<Text>();
    public Text[] texts = Array.Empty<Text>();
    public float timer;
    public bool uiIsVisible = true;
    public Toggle? toggleAutoHide;

    /// <summary>The graphics this component switched off, and only those: Show turns these back on.</summary>
    private readonly List<Graphic> switchedOff = new();

    protected override void Start()
    {
        welcomeGraphic = FindFirstObjectByType<Welcome>(true)?.welcomeGraphic;
        uiIsVisible = true;
        images = GetComponentsInChildren<Image>(true).ToArray();
        rawImages = GetComponentsInChildren<RawImage>(true).ToArray();
        // The interface has one kind of text: rich text and plain text are the same component here.
        textMesh = GetComponentsInChildren<Text>(true).ToArray();
        texts = Array.Empty<Text>();
    }

    public void Update()
    {
        var (hide, show) = AutoHideUI.IdleStep(toggleAutoHide, welcomeGraphic, ref timer, waitTime, uiIsVisible);
        if (hide)
            Hide();
        if (show)
            Show();
    }

    private static bool Exempt(Graphic g) => g.GetComponent<IgnoreFormUItoHide>() is not null;

    public void Hide()
    {
        foreach (var g in images.Cast<Graphic>().Concat(rawImages).Concat(textMesh).Concat(texts))
        {
            if (g == null || Exempt(g) || !g.enabled)
                continue;
            if (TutorialButtonLogic.isVisible && g is Image && g.gameObject.name == "Button_?")
                continue;
            g.enabled = false;
            switchedOff.Add(g);
        }
        uiIsVisible = false;
    }

    public void Show()
    {
        timer = 0f;
        if (!uiIsVisible && !TutorialButtonLogic.isVisible)
        {
            foreach (var g in switchedOff)
                if (g != null && g is not Text)
                    g.enabled = true;
            switchedOff.RemoveAll(g => g is not Text);
            uiIsVisible = true;
        }
        foreach (var g in switchedOff)
            if (g != null)
                g.enabled = true;
        switchedOff.RemoveAll(g => g is Text);
    }
}
