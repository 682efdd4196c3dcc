using System.Numerics;
using Trelka.Engine;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>
/// The posing stage's interface frame: the helper line, the tip and quick-message panels, and the
/// side and bottom panels with their buttons. docs/interface.md draws the same layout.
/// </summary>
public static class PosingInterface
{
    public const string HelperLineName = "HelperText";
    public const string TipPanelName = "Panel_PopUpTip";
    public const string QuickMessageName = "Panel_QuickMessage";

    /// <summary>Panels and strips: dark slate, slightly see-through, so the stage shows behind.</summary>
    public static readonly Color PanelColor = new(0.15f, 0.16f, 0.18f, 0.9f);

    /// <summary>Text and icons at rest.</summary>
    public static readonly Color InkColor = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>An open panel's button and other "on" states.</summary>
    public static readonly Color ActiveColor = new(1f, 0.66f, 0.25f, 1f);

    public static void Build()
    {
        var canvas = SceneObject.Find("Canvas")!.transform;
        HelperLine(canvas);
        Tip(canvas);
        QuickMessage(canvas);
        IconButtons.CreateTooltip(canvas, PanelColor, InkColor);
    }

    internal static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        return o.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = anchor;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
    }

    internal static Text Label(Transform parent, string name, string text, int size, TextAnchor alignment, FontStyle style = FontStyle.Normal)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.AddComponent<RectTransform>().Stretch();
        return o.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.alignment = alignment;
            t.fontStyle = style;
            t.color = InkColor;
            t.raycastTarget = false;
        });
    }

    private static void HelperLine(Transform canvas)
    {
        var line = Element(HelperLineName, canvas, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(760f, 62f));
        line.gameObject.AddComponent<Image>(i => i.color = PanelColor);
        var text = Label(line.transform, "Text", "", 15, TextAnchor.MiddleCenter);
        text.rectTransform.offsetMin = new Vector2(16f, 4f);
        text.rectTransform.offsetMax = new Vector2(-36f, -4f);
        var helper = line.gameObject.AddComponent<HelperText>();
        var close = IconButtons.Create(line.transform, "Button_CloseHelper", IconShape.Close, "Hide the help line",
            new Vector2(1f, 1f), new Vector2(-6f, -6f), 22f);
        close.onClick.AddListener(helper.RemoveInfoText);
    }

    private static void Tip(Transform canvas)
    {
        var panel = Element(TipPanelName, canvas, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(480f, 54f));
        panel.gameObject.AddComponent<Image>(i =>
        {
            i.color = PanelColor;
            i.raycastTarget = false;
        });
        var text = Label(panel.transform, "Text", "", 16, TextAnchor.MiddleCenter);
        text.rectTransform.offsetMin = new Vector2(12f, 2f);
        text.rectTransform.offsetMax = new Vector2(-12f, -2f);
        panel.gameObject.SetActive(false);
        var tip = new SceneObject("PopUpTip");
        tip.transform.SetParent(canvas, false);
        tip.AddComponent<PopUpTip>(t => t.panelPopUp = panel.gameObject);
    }

    private static void QuickMessage(Transform canvas)
    {
        var panel = Element(QuickMessageName, canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(500f, 180f));
        panel.gameObject.AddComponent<Image>(i => i.color = PanelColor);
        var title = Label(panel.transform, "Title", "", 21, TextAnchor.UpperCenter, FontStyle.Bold);
        title.rectTransform.offsetMin = new Vector2(20f, 0f);
        title.rectTransform.offsetMax = new Vector2(-20f, -18f);
        var body = Label(panel.transform, "Body", "", 16, TextAnchor.UpperCenter);
        body.rectTransform.offsetMin = new Vector2(24f, 16f);
        body.rectTransform.offsetMax = new Vector2(-24f, -58f);
        var closer = panel.gameObject.AddComponent<DeactiveOnTouchOrAfterSeconds>(d =>
        {
            d.title = title;
            d.body = body;
            d.duration = SendQuickMessage.StandardSeconds;
        });
        panel.gameObject.SetActive(false);
        SceneObject.Find("Canvas")!.AddComponent<SendQuickMessage>(s => s.panelQuickMessage = closer);
    }
}
