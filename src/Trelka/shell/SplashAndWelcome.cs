using System.Collections;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Scenes;

namespace Trelka.Shell;

/// <summary>
/// The overlay that covers the stage on a fresh start of the program: fully visible for
/// <see cref="duration"/> seconds, then faded out over one; it never shows again in the same run.
/// </summary>
public class SplashScreen : Component, IUpdate
{
    public float duration = 3f;
    public SceneObject? splashScreen;
    public Image[] images = Array.Empty<Image>();
    public float timer;

    /// <summary>The splash has ended (or never had to show); false while it shows.</summary>
    public static bool splashScreenIsOver = true;

    private Text[] texts = Array.Empty<Text>();
    private bool fading;

    /// <summary>
    /// Whether a fresh start shows the splash: the program sets it; stages loaded by tests and tools
    /// that do not ask for it start without one.
    /// </summary>
    public static bool showOnFreshStart;

    static SplashScreen() => Runtime.AddResetHook(() => splashScreenIsOver = true);

    protected override void Start()
    {
        if (!PosingSceneManager.appJustStarted || !showOnFreshStart)
            return;
        splashScreenIsOver = false;
        if (splashScreen == null || splashScreen.activeSelf)
        {
            // Nothing to show: the count of the automatic hiding must not wait for it.
            splashScreenIsOver = true;
            Destroy(this);
            return;
        }
        splashScreen.SetActive(true);
        images = splashScreen.GetComponentsInChildren<Image>(true).ToArray();
        texts = splashScreen.GetComponentsInChildren<Text>(true).ToArray();
    }

    public void Update()
    {
        if (!PosingSceneManager.appJustStarted || splashScreen == null || !splashScreen.activeSelf || fading)
            return;
        timer += Time.deltaTime;
        if (timer > duration)
        {
            fading = true;
            StartSequence(Fade());
        }
    }

    private IEnumerator Fade()
    {
        float a = 1f;
        while (true)
        {
            a -= Time.deltaTime;
            if (a < 0f)
                break;
            foreach (var image in images)
                if (image != null)
                    image.color = new Color(1f, 1f, 1f, a);
            // The title fades with the picture rather than vanishing at the end.
            foreach (var text in texts)
                if (text != null)
                    text.color = new Color(text.color.r, text.color.g, text.color.b, a);
            yield return null;
        }
        splashScreenIsOver = true;
        splashScreen?.SetActive(false);
        PosingSceneManager.appJustStarted = false;
    }
}

/// <summary>The stage's welcome pane: shown until the user closes it with "do not show again" on, and again after an update.</summary>
public class Welcome : Component
{
    public static readonly string posingShowWelcome = "showWelcome";
    public static readonly string workshopShowWelcome = "showWelcomeWorkshop";

    public SceneObject? welcomeGraphic;
    public string correctString = "";
    public Button? close;
    public Toggle? dontShowWelcome;

    private static PreferenceStore Prefs => Settings.UserPreferences.Store;

    /// <summary>Whether a stage start may show the pane: the program sets it; tests and tools that do not ask start without.</summary>
    public static bool showAtStart;

    protected override void Start()
    {
        if (!showAtStart)
            return;
        var main = FindFirstObjectByType<MainLogic>();
        correctString = main != null && main.appScene == MainLogic.AppScene.WorkshopScene ? workshopShowWelcome : posingShowWelcome;
        close?.onClick.AddListener(CloseWelcomePane);
        SetWelcomePlayerPref(correctString);
    }

    public void SetWelcomePlayerPref(string welcomeType)
    {
        if (!Prefs.HasKey(welcomeType))
        {
            welcomeGraphic?.SetActive(true);
            Prefs.SetInt(welcomeType, 1);
        }
        int value = Prefs.GetInt(welcomeType);
        if (value == 1)
            welcomeGraphic?.SetActive(true);
        else if (value == 0)
            welcomeGraphic?.SetActive(false);
    }

    public void CloseWelcomePane()
    {
        if (dontShowWelcome != null && dontShowWelcome.isOn)
            Prefs.SetInt(correctString, 0);
        Log.Info(correctString + " is now set to " + Prefs.GetInt(correctString));
        Settings.UserPreferences.Flush();
        welcomeGraphic?.SetActive(false);
    }

    public void SetShowWelcomeTrue() => Prefs.SetInt(correctString, 1);
}

/// <summary>The tutorial panel's button: it keeps the settings, then opens or closes the panel.</summary>
public class TutorialButtonLogic : Component
{
    public SceneObject? tutorialPanel;
    public static bool isVisible;
    public Settings.ProgressAndAchievement? progressAndAchievement;

    static TutorialButtonLogic() => Runtime.AddResetHook(() => isVisible = false);

    protected override void Start()
    {
        isVisible = false;
        progressAndAchievement = FindFirstObjectByType<Settings.ProgressAndAchievement>();
    }

    public void ToggleMenu()
    {
        progressAndAchievement?.SaveAppPlayerPref();
        if (tutorialPanel == null)
            return;
        tutorialPanel.SetActive(!tutorialPanel.activeSelf);
        isVisible = tutorialPanel.activeSelf;
    }
}
