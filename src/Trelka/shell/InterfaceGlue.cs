using System.Collections;
using System.Globalization;
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Shell;

/// <summary>Switches an object on or off when bound controls ask (its own object when no target is set).</summary>
public class SetObjectActive : Component
{
    public SceneObject? target;
    public SceneObject? nextPanelToActivate;
    public bool atStart;
    public bool setToActive;

    /// <summary>The target, its own object when none is set; the choice is kept.</summary>
    private SceneObject Target => target ??= gameObject;

    protected override void Start()
    {
        _ = Target;
        if (atStart)
            ChangeActiveStatus();
    }

    public void ChangeActiveStatus() => Target.SetActive(setToActive);

    public void DeactivateAndDisplayNextPanel()
    {
        nextPanelToActivate?.SetActive(true);
        Target.SetActive(false);
    }

    /// <summary>Does what <see cref="ChangeActiveStatus"/> does a second from now.</summary>
    public IEnumerator DelaiedChange()
    {
        yield return Wait.Seconds(1f);
        ChangeActiveStatus();
    }
}

/// <summary>Flips an object between shown and hidden.</summary>
public class ToggleObject : Component
{
    public SceneObject? obj;

    public void Toggle() => obj?.SetActive(!obj.activeSelf);
}

/// <summary>
/// The orbit-lock button: its picture tells whether the view orbits level (the horizon stays) or
/// freely; a press switches, and going back to the level orbit stands the posable root upright.
/// </summary>
public class ToggleOrientationLock : Component, IUpdate
{
    public Sprite? freeModelRot;
    public Sprite? YlockedModelRot;
    public Image? buttonSprite;

    protected override void Start() => buttonSprite ??= GetComponent<Image>();

    public void Update() => ShowState();

    public void ToggleOrientation()
    {
        if (MainLogic.modelRotationState == MainLogic.ModelRotationState.Ylocked)
        {
            MainLogic.modelRotationState = MainLogic.ModelRotationState.Free;
        }
        else
        {
            MainLogic.modelRotationState = MainLogic.ModelRotationState.Ylocked;
            if (MainLogic.modelContainer)
                MainLogic.modelContainer.transform.rotation = Quaternion.Identity;
        }
        ShowState();
    }

    private void ShowState()
    {
        var wanted = MainLogic.modelRotationState == MainLogic.ModelRotationState.Ylocked ? YlockedModelRot : freeModelRot;
        if (buttonSprite != null && wanted != null && buttonSprite.sprite != wanted)
            buttonSprite.sprite = wanted;
    }
}

/// <summary>An object that belongs to one platform only: it switches itself off everywhere else.</summary>
public class PlatformDependentActivation : Component
{
    public enum Platform
    {
        Android = 0,
        iOS = 1,
        PC = 2,
    }

    public Platform platform;

    /// <summary>The platform this program runs on.</summary>
    public const Platform Running = Platform.PC;

    protected override void Start()
    {
        if (platform != Running)
            gameObject.SetActive(false);
    }
}

/// <summary>A control that opens a web page in the user's browser; only http and https addresses go out.</summary>
public class LinkToUrl : Component
{
    public string url = "";

    public void SendToUrl()
    {
        if (!WebLink.TryParse(url, out var address))
        {
            Log.Warning("Not a web address, not opened: " + url);
            return;
        }
        DeviceServices.Settings.OpenUrl(address);
    }
}

/// <summary>Ends the program as closing its window does: everything that saves at the end saves.</summary>
public class Quit : Component
{
    public void CloseApp() => Application.Quit();
}

/// <summary>
/// The percent labels of the three sensitivity sliders: any slider that moves rewrites all three
/// labels and the zoom's dolly speed.
/// </summary>
public class SliderValuseTextSync : Component
{
    public Slider? zoomSld;
    public Slider? camSensSld;
    public Slider? posingSensSld;
    public Text? zoomValueText;
    public Text? camSldValueText;
    public Text? posingSldValueText;

    protected override void Start()
    {
        foreach (var slider in new[] { zoomSld, camSensSld, posingSensSld })
            slider?.onValueChanged.AddListener(_ => SliderVauleChanged(zoomSld, camSensSld, posingSensSld));
        var prefs = Settings.UserPreferences.Store;
        Write(zoomValueText, prefs.GetFloat("zoomSens", 0.5f));
        Write(camSldValueText, prefs.GetFloat("camSens", 0.5f));
        Write(posingSldValueText, prefs.GetFloat("posingSens", 0.5f));
    }

    public void SliderVauleChanged(Slider? zoomSld, Slider? camSld, Slider? posSld)
    {
        // The same mapping the settings apply at start and on saving, so a slider position is one speed.
        if (zoomSld != null)
            MainLogic.dollySpeed = Settings.ProgressAndAchievement.DollySpeed(zoomSld.value);
        Write(zoomValueText, zoomSld?.value);
        Write(camSldValueText, camSld?.value);
        Write(posingSldValueText, posSld?.value);
    }

    /// <summary>A slider value as a whole percentage; a stored value that is no number shows nothing.</summary>
    private static void Write(Text? label, float? value)
    {
        if (label == null || value is not { } v)
            return;
        label.text = float.IsFinite(v) ? (v * 100f).ToString("F0", CultureInfo.InvariantCulture) : "";
    }
}

/// <summary>A marker without fields or behaviour on the interface's own objects.</summary>
public class UI_logic : Component
{
}

/// <summary>A developer's display: writes <see cref="textToShow"/> into its own text every frame.</summary>
public class DebugText : Component, IUpdate
{
    public static string textToShow = "";

    private Text? text;
    private bool said;

    internal static void ResetStatics() => textToShow = "";

    protected override void Start() => text = GetComponent<Text>();

    public void Update()
    {
        if (text != null)
        {
            text.text = textToShow;
        }
        else if (!said)
        {
            // Once: a line a frame would bury the log.
            said = true;
            Log.Info("No text component found");
        }
    }
}

/// <summary>A developer's display: the window's size as it was when the display started.</summary>
public class printScreenSize : Component, IUpdate
{
    private Text? text;
    private string line = "";

    protected override void Start()
    {
        text = GetComponent<Text>();
        line = "Current screen resolution: " + Screen.width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.height.ToString(CultureInfo.InvariantCulture);
    }

    public void Update()
    {
        if (text != null)
            text.text = line;
    }
}
