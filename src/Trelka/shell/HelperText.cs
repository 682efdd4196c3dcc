/*
 * Picks the helper line's text each frame by running the selection state and the open panels
 * through a fixed order of precedence. Update hands the current text to LineFor and writes back
 * the result, while InfoText borrows the same line by raising a shared static flag that makes
 * Update stand aside. The text component and that flag are static, so Awake has to find the
 * component before either path can write. The settings toggle drives visibility by switching the
 * whole object on or off.
 */
using System.Collections;
using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Shell;

/// <summary>
/// The helper line: one line of context help, rewritten every frame from the selection and the open
/// panel unless a temporary text holds it (<see cref="overwritten"/>).
/// </summary>
public class HelperText : Component, IUpdate
{
    /// <summary>
    /// Static so that InfoText can write without an instance; each Awake replaces it, so the
    /// component that woke last owns the line. Null means there is nothing to write to, and both
    /// writers check for it.
    /// </summary>
    public static Text? text;
    /// <summary>
    /// True only between the start of InfoText and the end of its wait; Update leaves the text
    /// alone meanwhile.
    /// </summary>
    public static bool overwritten;

    /// <summary>
    /// Statics outlive the component, so both are cleared together. A flag left true by a sequence
    /// stopped during its wait would otherwise keep Update from ever writing again.
    /// </summary>
    internal static void ResetStatics()
    {
        text = null;
        overwritten = false;
    }

    // The edit-mode flags of the reference grid and of the background picture, handed over by the stage.
    public Func<bool>? gridLogic;
    public SlideUIelement? cameraSlider;
    public SlideUIelement? lightSlider;
    public SlideUIelement? bodyPosesSlider;
    public SlideUIelement? handSlider;
    public SlideUIelement? SavedScenePanel;
    public SlideUIelement? mannequinPanel;
    public Func<bool>? bGImageManager;
    public SceneObject? FingerPosingGUI;
    public Toggle? toggleHelperText;
    public IgnoreFormUItoHide? ignoreUIshow;
    public string navigation = "<b>Rotate:</b> one finger drag.  <b>Zoom:</b> pinch. \n<b>Select body part:</b> tap on it.";
    public string selectedRotationOnlyPart = "<b>Rotate:</b> one finger drag.  <b>Twist:</b> two fingers twist. \n<b>Deselect:</b> tap on empty space.";
    public string selectedDraggablePart = "<b>Rotate:</b> one finger drag . <b>Twist:</b> two fingers twist.  \n<b>Drag:</b> two fingers drag.  <b>Deselect:</b> tap on empty space.";

    public const string FingerText = "<b>Select / Deselect finger part:</b> tap relative button. \n<b>Move the camera:</b> Deselect all the fingers. \n<b>Wrist button</b> Deselects all the other finger parts.";
    public const string LightRotateText = "<b>Tweak light intesity:</b> slider on top. \n<b>Rotate light direction:</b> one finger drag or 2 fingers twist.";
    public const string LightTranslateText = "<b>Tweak light intesity:</b> slider on top. \n<b>Translate light:</b> two fingers drag or pinch.";
    public const string CameraText = "<b>Tweak field of view:</b> slider on top.  \n<b>Free rotation / Straight up camera:</b> toggle icon next to slider.";
    public const string SavedScenesText = "Tap on the + to store this scene in a new save slot. \nTap on existing scenes to load them, overwrite them or delete the save slot itself.";
    public const string BodyPosesText = "Slide through this gallery and select the body pose you want to assume.";
    public const string HandPosesText = "<b>Rotate:</b> one finger drag.  <b>Twist:</b> two fingers twist. \n<b>Deselect:</b> tap on empty space. \nSlide through this gallery and select the hand pose you want for the selected hand. ";
    public const string AnkleText = "<b>Rotate:</b> one finger drag.  <b>Twist:</b> two fingers twist. \n<b>Deselect:</b> tap on empty space. \nThe tip of the foot will align to the ground if bent against it or below it.";
    public const string HipText = "<b>Rotate:</b> one finger drag.  <b>Twist:</b> two fingers twist. \n<b>Deselect:</b> tap on empty space. \nUse this to move and rotate the whole body (unless some body part is locked).";
    public const string HingeText = "<b>Rotate:</b> one finger drag.  <b>Twist:</b> two fingers twist. \n<b>Deselect:</b> tap on empty space. \nThis joint is a hinge joint and can only rotate around one axis.";
    public const string ScalePartText = "<b>Propotional Scaling:</b> slider on top.\nThe mannequin will scale relative to the closest position on the ground.";
    public const string ScaleText = "<b>Propotional Scaling:</b> slider on top.\n <b>Single Axis Scale:</b> Pinch with 2 fingers following one of the 3 lines.";
    public const string ReplaceMannequinText = "Select the mannequin that will replace the currently selected one. \n The star will show your custom mannquins gallery.";
    public const string AddMannequinText = "Select a mannequin to add to your scene. \n The star will show your custom mannquins gallery.";
    public const string BackgroundEditText = "You are editing the background image. \n <b>Move:</b> Two figers drag. <b>Zoom:</b> Pinch. ";

    protected override void Awake()
    {
        // Found before the first frame, and before the line may be switched off by its toggle.
        text = GetComponentInChildren<Text>(true);
        // The marker is added when absent, so the line's object always carries it after Awake.
        ignoreUIshow = GetComponent<IgnoreFormUItoHide>() ?? gameObject.AddComponent<IgnoreFormUItoHide>();
        toggleHelperText?.onValueChanged.AddListener(ToggleValueChanged);
    }

    /// <summary>
    /// Pairs with the listener added in Awake; without it the toggle would go on calling a
    /// destroyed component.
    /// </summary>
    protected override void OnDestroy() => toggleHelperText?.onValueChanged.RemoveListener(ToggleValueChanged);

    public void Update()
    {
        if (overwritten || text == null)
            return;
        // The present text goes in as the fallback, so a frame where no row applies leaves the
        // line as it is.
        text.text = LineFor(text.text);
    }

    /// <summary>The line's text for the current selection and panels; <paramref name="current"/> when no row applies.</summary>
    public string LineFor(string current)
    {
        // Finger posing returns at once and so outranks everything below, the scale, mannequin and
        // background rows included.
        if (FingerPosingGUI != null && FingerPosingGUI.activeInHierarchy)
            return FingerText;

        var state = MainLogic.selectionState;
        string line = current;
        if (Shown(lightSlider))
        {
            // Every state other than RotationOnly gets the translation text, also when no joint is
            // selected.
            line = state == MainLogic.SelectionStates.RotationOnly ? LightRotateText : LightTranslateText;
        }
        else if (Shown(cameraSlider))
            line = CameraText;
        else if (Shown(SavedScenePanel))
            line = SavedScenesText;
        else if (Shown(bodyPosesSlider))
            line = BodyPosesText;
        else if (Shown(handSlider))
            line = HandPosesText;
        else if (MainLogic.selectedJoint == null)
            line = navigation;
        else
        {
            // Not null here, since the branch above took that case. The tests are case-sensitive
            // substring matches and the first hit wins: a name containing "knee" gives HingeText
            // whatever the state, while one containing "Knee" falls through to the state rows.
            var joint = MainLogic.selectedJoint.name;
            if (joint.Contains("ankle", StringComparison.Ordinal))
                line = AnkleText;
            else if (joint.Contains("hip", StringComparison.Ordinal))
                line = HipText;
            else if (joint.Contains("elbow", StringComparison.Ordinal) || joint.Contains("knee", StringComparison.Ordinal))
                line = HingeText;
            else if (state == MainLogic.SelectionStates.RotationOnly)
                line = selectedRotationOnlyPart;
            else if (state == MainLogic.SelectionStates.RotationAndTranslation)
                line = selectedDraggablePart;
        }

        // The rows from here on overwrite the choice made above. With the light slider open, the
        // state at Scale and no part selected, line is first LightTranslateText and ends as
        // ScaleText.
        bool partSelected = MainLogic.selectedDuvirerPart != null;
        if (state == MainLogic.SelectionStates.Scale)
            line = partSelected ? ScalePartText : ScaleText;
        else if (Shown(mannequinPanel))
            line = partSelected ? ReplaceMannequinText : AddMannequinText;
        else if ((gridLogic?.Invoke() ?? false) || (bGImageManager?.Invoke() ?? false))
            line = BackgroundEditText;
        return line;
    }

    /// <summary>
    /// A panel that was never assigned counts as closed, so its row is skipped.
    /// </summary>
    private static bool Shown(SlideUIelement? panel) => panel != null && !panel.hidden;

    /// <summary>Shows or hides the line with its setting; a hidden line runs no table.</summary>
    public void ToggleValueChanged(bool change) => gameObject.SetActive(toggleHelperText != null && toggleHelperText.isOn);

    /// <summary>The line's close control: switches the setting off, which hides the line.</summary>
    public void RemoveInfoText()
    {
        // Going through the toggle keeps the setting and the line in agreement, because its
        // listener does the hiding; without a toggle the object is switched off directly.
        if (toggleHelperText != null)
            toggleHelperText.isOn = false;
        else
            gameObject.SetActive(false);
    }

    /// <summary>Holds <paramref name="tempText"/> on the line for 2 seconds; the caller starts the sequence.</summary>
    public static IEnumerator InfoText(string tempText)
    {
        // Raised before the text is written so that the next Update does not replace it. As an
        // iterator, none of this runs until the sequence is first advanced.
        overwritten = true;
        if (text != null)
            text.text = tempText;
        yield return new WaitSeconds(2f);
        // Nothing is restored here; the next Update works the line out afresh from the selection
        // and panels of that moment.
        overwritten = false;
    }
}
