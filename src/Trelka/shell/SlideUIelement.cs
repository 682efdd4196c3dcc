using System.Collections;
using System.Numerics;
using Trelka.Engine;
using Trelka.Common;
using Trelka.Posing;
using Trelka.Surroundings;

namespace Trelka.Shell;

/// <summary>
/// One sliding panel of the posing stage, usually on the panel's button: moves <see cref="gui"/>
/// between its hidden and shown anchored positions along <see cref="interpolationCurve"/>. At most
/// one panel is out at a time, and no press is taken while any panel still moves.
/// </summary>
public class SlideUIelement : Component
{
    public enum SliderFor
    {
        Generic = 0,
        Hand = 1,
    }

    public const string HandPosesPanelName = "Panel_handPoses";

    public RectTransform? gui;
    public SliderFor sliderFor;
    public Vector3 startPos;
    public Vector3 endPos;
    public FloatCurve interpolationCurve = FloatCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Color activeColor = new(1f, 0f, 0f, 1f);
    public bool hidden;
    public bool isInterpolating;
    public bool ignoreColorChange;
    public SlideUIelement[] allSlideUI = Array.Empty<SlideUIelement>();
    public RectTransform? panelInfoText;
    public float t;
    public float duration;
    public Vector3 differece;
    public Image? img;

    /// <summary>The button picture's colour while the panel is in.</summary>
    public static readonly Color RestColor = new(1f, 1f, 1f, 1f);

    protected override void Start()
    {
        if (gui != null)
            gui.anchoredPosition = new Vector2(startPos.X, startPos.Y);
        if (sliderFor == SliderFor.Hand)
            gui = SceneObject.Find(HandPosesPanelName)?.GetComponent<RectTransform>() ?? gui;
        StartSequence(DeactivateAfterFirstSecond());
        GetAllSlideUI();
        img = GetComponent<Image>();
        hidden = true;
        interpolationCurve.PreWrap = CurveWrap.Clamp;
        interpolationCurve.PostWrap = CurveWrap.Clamp;
        duration = interpolationCurve.EndTime;
        differece = endPos - startPos;
    }

    // Hiding the interface (a picture export hides it for its capture) stops this component's
    // sequences: a slide cut off there would leave the panel half way and every later press refused
    // as "still moving", so it ends where it was going.
    protected override void OnDisable()
    {
        if (!isInterpolating)
            return;
        Place(hidden ? startPos : endPos, !hidden);
        isInterpolating = false;
        t = 0f;
        MainLogic.coroutineRunning = false;
        gui?.gameObject.SetActive(!hidden);
    }

    private IEnumerator DeactivateAfterFirstSecond()
    {
        yield return new WaitSeconds(1f);
        // A panel opened within the first second stays open.
        if (gui != null && hidden && !isInterpolating)
            gui.gameObject.SetActive(false);
    }

    /// <summary>Gives every panel of the scene a fresh list of all panels.</summary>
    public void GetAllSlideUI()
    {
        var all = FindObjectsByType<SlideUIelement>(true).ToArray();
        foreach (var panel in all)
            panel.allSlideUI = all;
    }

    /// <summary>Opens a hidden panel and closes a shown one; closes any other open panel first.</summary>
    public void toggleUI()
    {
        foreach (var panel in allSlideUI)
        {
            if (panel && panel.isInterpolating)
            {
                Log.Info($"{panel.gameObject.name} ({panel.GetType().FullName}) is interpolating gonna stop here");
                return;
            }
        }
        foreach (var panel in allSlideUI)
        {
            if (!panel || panel.gameObject == gameObject || panel.hidden)
                continue;
            // A panel whose button is hidden cannot slide; it goes straight in rather than staying out
            // while it reads as hidden.
            if (!panel.gameObject.activeInHierarchy)
                panel.SnapIn();
            else
                panel.toggleUI();
            panel.hidden = true;
        }

        if (hidden)
        {
            gui?.gameObject.SetActive(true);
            t = 0f;
            if (isInterpolating)
                return;
            isInterpolating = true;
            StartSequence(InterpolatePosition(startPos, endPos, true));
            hidden = false;
            if (!ignoreColorChange && img != null)
                img.color = activeColor;
        }
        else
        {
            t = 0f;
            if (isInterpolating || !gameObject.activeInHierarchy)
                return;
            isInterpolating = true;
            StartSequence(InterpolatePosition(startPos, endPos, false));
            hidden = true;
            if (!ignoreColorChange && img != null)
                img.color = RestColor;
        }
        // Both branches return early unless a slide started: a sliding panel closes the colour popup.
        if (StageObjects.First<ColorPicker>() is { } picker && picker.isOpen)
            picker.CloseColorPicker();
    }

    private void Place(Vector3 at, bool inOut)
    {
        if (gui == null)
            return;
        gui.anchoredPosition = new Vector2(at.X, at.Y);
        if (panelInfoText == null)
            return;
        float top = gui.rect.height + gui.anchoredPosition.Y;
        var p = panelInfoText.anchoredPosition;
        if (!inOut)
            panelInfoText.anchoredPosition = new Vector2(p.X, top > 0f ? top : 0f);
        else if (top > 0f)
            panelInfoText.anchoredPosition = new Vector2(p.X, top);
    }

    /// <summary>Puts the panel at its hidden position at once, out of sight.</summary>
    public void SnapIn()
    {
        hidden = true;
        t = 0f;
        if (gui != null)
        {
            gui.anchoredPosition = new Vector2(startPos.X, startPos.Y);
            gui.gameObject.SetActive(false);
        }
        if (!ignoreColorChange && img != null)
            img.color = RestColor;
    }

    /// <summary>The slide: in (shows) when <paramref name="inOut"/> is true, out (hides) otherwise.</summary>
    public IEnumerator InterpolatePosition(Vector3 startPos, Vector3 endPos, bool inOut)
    {
        MainLogic.coroutineRunning = true;
        if (inOut)
            gui?.gameObject.SetActive(true);
        while (t < duration)
        {
            Place(inOut ? startPos + differece * interpolationCurve.Evaluate(t) : endPos - differece * interpolationCurve.Evaluate(t), inOut);
            t += Time.deltaTime;
            yield return null;
        }
        // At a low frame rate the last step falls short of the end (by 7 % of the way at 6 fps),
        // so the slide finishes where it was going.
        Place(inOut ? endPos : startPos, inOut);
        isInterpolating = false;
        t = 0f;
        MainLogic.coroutineRunning = false;
        gui?.gameObject.SetActive(!hidden);
    }
}
