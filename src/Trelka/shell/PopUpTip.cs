using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>
/// The pop-up tip: one message on a small panel that either holds until <see cref="Fade"/> or fades
/// out over <see cref="duration"/>. Fully opaque until the last second of the countdown.
/// </summary>
public class PopUpTip : Component, IUpdate
{
    public SceneObject? panelPopUp;
    public Text? textMeshProUGUI;
    public bool startFading;
    public float duration;
    public string body = "test";

    private Image? background;
    private float backgroundAlpha = 1f;

    protected override void Awake()
    {
        if (panelPopUp == null)
            return;
        textMeshProUGUI = panelPopUp.GetComponentInChildren<Text>(true);
        background = panelPopUp.GetComponent<Image>();
        if (background != null)
            backgroundAlpha = background.color.a;
    }

    /// <summary>Shows the message, fully opaque, until <see cref="Fade"/> is called.</summary>
    public void PopUpWithThisMessage(string message)
    {
        panelPopUp?.SetActive(true);
        body = message;
        startFading = false;
    }

    /// <summary>Fades over what is left of <see cref="duration"/>.</summary>
    public void Fade() => startFading = true;

    public void PopUpWithThisMessage(string message, float time)
    {
        duration = time;
        PopUpWithThisMessage(message);
        startFading = true;
    }

    /// <summary>Bound to controls that refuse a press: a short tip on the stage's first tip panel.</summary>
    public void _PreventFromTouchingWithMessage(string message)
    {
        var tip = FindFirstObjectByType<PopUpTip>(true);
        if (tip == null)
            return;
        tip.duration = 2f;
        tip.PopUpWithThisMessage(message);
        tip.Fade();
    }

    public void Update()
    {
        if (textMeshProUGUI != null)
            textMeshProUGUI.text = body;
        if (!startFading)
        {
            Tint(1f);
            return;
        }
        Tint(Math.Clamp(duration, 0f, 1f));
        duration -= Time.deltaTime;
        if (duration <= 0f)
        {
            startFading = false;
            panelPopUp?.SetActive(false);
        }
    }

    private void Tint(float alpha)
    {
        if (textMeshProUGUI != null)
            textMeshProUGUI.color = new Color(1f, 1f, 1f, alpha);
        // The panel behind the text fades with it, so no empty box is left for the last second.
        if (background != null)
        {
            var c = background.color;
            background.color = new Color(c.r, c.g, c.b, backgroundAlpha * alpha);
        }
    }
}
