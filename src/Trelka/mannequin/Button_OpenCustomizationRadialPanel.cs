using System.Collections;
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Mannequin;

/// <summary>
/// The radial customization menu: opens over the selected mannequin's head with its buttons flying
/// out from the centre along a curve, follows the head on screen, and closes on the next tap or when
/// the selection ends.
/// </summary>
public class Button_OpenCustomizationRadialPanel : Component, IUpdate
{
    public SceneObject? customizationPanel;
    public RectTransform[] buttonsToRadialize = Array.Empty<RectTransform>();
    public Vector3[] finalPositions = Array.Empty<Vector3>();
    public FloatCurve animationCurve = FloatCurve.EaseInOut(0f, 0f, 0.25f, 1f);
    public Camera? cam;

    protected override void OnEnable() => TouchGestures.OnTap += Tap;

    protected override void OnDisable() => TouchGestures.OnTap -= Tap;

    public void Tap() => HideRadialMenu();

    protected override void Start()
    {
        cam = Camera.main;
        finalPositions = new Vector3[buttonsToRadialize.Length];
        for (int i = 0; i < buttonsToRadialize.Length; i++)
        {
            var p = buttonsToRadialize[i].anchoredPosition;
            finalPositions[i] = new Vector3(p.X, p.Y, 0f);
            buttonsToRadialize[i].gameObject.SetActive(false);
        }
        customizationPanel?.SetActive(false);
    }

    /// <summary>The control that opens the menu.</summary>
    public void ButtonOpenMenu() => StartSequence(RadialAniamation());

    public void HideRadialMenu()
    {
        customizationPanel?.SetActive(false);
        foreach (var b in buttonsToRadialize)
            b.gameObject.SetActive(false);
    }

    /// <summary>While the panel shows and a joint is selected: the panel sits at the target's screen point.</summary>
    public void GUIScreenSpaceTarget(Transform target)
    {
        if (customizationPanel == null || !customizationPanel.activeSelf || MainLogic.selectedJoint == null)
            return;
        var c = cam ?? Camera.main;
        if (c is null)
            return;
        var p = c.WorldToScreenPoint(target.position);
        if (customizationPanel.GetComponent<RectTransform>() is { } rect)
            rect.position = new Vector2(p.X, p.Y);
    }

    public bool IsOpen => customizationPanel != null && customizationPanel.activeSelf;

    public void Update()
    {
        if (!IsOpen)
            return;
        if (MainLogic.selectedJoint == null)
        {
            HideRadialMenu();
            return;
        }
        var part = MainLogic.selectedDuvirerPart;
        var armature = part != null ? part.GetComponentInParent<DuvirerBaseArmature>() : null;
        if (armature?.head != null)
            GUIScreenSpaceTarget(armature.head.transform);
        // Later: props — with a prop selected the menu sits over the prop.
    }

    public IEnumerator RadialAniamation()
    {
        Log.Info("radial coroutine started");
        FindFirstObjectByType<UI_MannequinButton>()?._HideButtonElements();
        foreach (var b in buttonsToRadialize)
            b.gameObject.SetActive(true);
        customizationPanel?.SetActive(true);
        Update();
        float t = 0f;
        float end = animationCurve.Count > 1 ? animationCurve[1].time : 0f;
        while (true)
        {
            if (t >= end)
            {
                for (int i = 0; i < buttonsToRadialize.Length; i++)
                    buttonsToRadialize[i].anchoredPosition = new Vector2(finalPositions[i].X, finalPositions[i].Y);
                yield break;
            }
            t += Time.deltaTime;
            float f = animationCurve.Evaluate(t);
            for (int i = 0; i < buttonsToRadialize.Length; i++)
                buttonsToRadialize[i].anchoredPosition = new Vector2(finalPositions[i].X * f, finalPositions[i].Y * f);
            yield return null;
        }
    }
}
