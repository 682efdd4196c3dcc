using System.Numerics;
using Trelka.Engine;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>
/// The posing stage's guide: the "?" button under the side bar opens a full-window panel of pages that a
/// sideways drag turns, one reference width each, with a dot a page below them; "?" again closes it.
/// While it is open the interface does not hide itself.
/// </summary>
public static class Tutorial
{
    public const string ButtonName = "Button_?";
    public const string PanelName = "Panel_tutorial";
    public const string PagesName = "TutorialPages";
    public const string DotsName = "PageDots";

    /// <summary>Each page: its title and its text.</summary>
    public static readonly (string title, string body)[] Pages =
    {
        ("Select and turn",
            "Click a body part to select it.\nA left drag turns it, a right drag twists it.\nA middle drag moves the hip, the hands and the feet.\nClick empty space to let go."),
        ("Move the view",
            "With nothing selected a left drag orbits, the wheel zooms and a middle drag pans.\nHold the arrows button at the right (or Left Alt) to move the view with a part selected.\nThe padlock beside the field-of-view slider keeps the horizon level."),
        ("Panels",
            "The buttons at the left open the camera, light, background, grid and settings panels.\nThe buttons at the bottom hold the mannequins, the poses, the props and the saved scenes.\nIn the camera panel, hold a view button to keep the view."),
        ("Keep your work",
            "Ctrl+S saves the scene, Ctrl+Z undoes, Ctrl+Y redoes.\nThe camera button at the top left saves a picture or an OBJ mesh.\nDrag sideways to turn the pages; the ? button closes this guide."),
    };

    /// <summary>The page width: the interface's reference width, so one page fills a 16:9 window.</summary>
    public const float PageWidth = 1280f;

    public static TutorialButtonLogic Build(Transform hidable)
    {
        // Inside the hidable group, drawn over everything else there; the button comes after it so it stays in reach.
        var panel = PosingInterface.Element(PanelName, hidable, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        panel.gameObject.AddComponent<Image>(i => i.color = new Color(0.1f, 0.11f, 0.13f, 0.94f));

        var view = PosingInterface.Element("Viewport", panel.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PageWidth, 0f));
        view.anchorMin = new Vector2(0.5f, 0f);
        view.anchorMax = new Vector2(0.5f, 1f);
        view.sizeDelta = new Vector2(PageWidth, 0f);
        view.gameObject.AddComponent<RectMask>();
        // A see-through field so a drag anywhere on the pages reaches the scroll view.
        view.gameObject.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, 0.01f));
        var content = PosingInterface.Element(PagesName, view.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        content.Stretch();
        for (int i = 0; i < Pages.Length; i++)
            Page(content.transform, i);
        view.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.content = content;
            s.vertical = false;
            s.movementType = ScrollMovement.Unrestricted;
        });

        var dots = PosingInterface.Element(DotsName, panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(Pages.Length * 26f, 14f));
        dots.gameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.spacing = 12f;
            h.childAlignment = TextAnchor.MiddleCenter;
        });
        var menu = content.gameObject.AddComponent<FitContentScrollView>();
        var signs = dots.gameObject.AddComponent<PageSignsForScrollMenu>(d =>
        {
            d.contentScrollView = menu;
            d.markerOn = Dot();
        });
        menu.pagMark = signs;

        // A plate like the bars', right under the side bar (the right column is the selection's), with a bold question mark.
        var size = PosingInterface.BarThickness;
        var button = InterfaceBuilder.CreateButton(hidable, ButtonName, "?", new Vector2(size, size));
        var rect = button.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        var side = hidable.Find(PosingInterface.SideBarName)?.GetComponent<RectTransform>();
        float below = side is null ? -640f : side.anchoredPosition.Y - side.sizeDelta.Y - 12f;
        rect.anchoredPosition = new Vector2(12f, below);
        button.GetComponent<Image>()!.color = PosingInterface.PanelColor;
        var colors = button.colors;
        colors.highlightedColor = new Color(1.3f, 1.3f, 1.3f, 1f);
        colors.pressedColor = new Color(1.6f, 1.6f, 1.6f, 1f);
        button.colors = colors;
        foreach (var text in button.GetComponentsInChildren<Text>(true))
        {
            text.fontSize = 26;
            text.fontStyle = FontStyle.Bold;
            text.color = PosingInterface.InkColor;
        }
        button.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "Open or close the guide");
        panel.gameObject.SetActive(false);
        var logic = button.gameObject.AddComponent<TutorialButtonLogic>(t => t.tutorialPanel = panel.gameObject);
        button.onClick.AddListener(logic.ToggleMenu);
        return logic;
    }

    /// <summary>A page: its title and text in a block in the middle of a page-wide rectangle.</summary>
    private static void Page(Transform content, int index)
    {
        var page = PosingInterface.Element("Page" + (index + 1), content, new Vector2(0f, 0.5f), new Vector2(index * PageWidth, 0f), new Vector2(PageWidth, 0f));
        page.anchorMin = new Vector2(0f, 0f);
        page.anchorMax = new Vector2(0f, 1f);
        page.pivot = new Vector2(0f, 0.5f);
        page.sizeDelta = new Vector2(PageWidth, 0f);
        var block = PosingInterface.Element("Block", page.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(600f, 260f));
        var (title, body) = Pages[index];
        var heading = PosingInterface.Label(block.transform, "Title", (index + 1) + " / " + Pages.Length + "   " + title, 24, TextAnchor.UpperLeft, FontStyle.Bold);
        heading.rectTransform.offsetMax = new Vector2(0f, 0f);
        var text = PosingInterface.Label(block.transform, "Body", body, 17, TextAnchor.UpperLeft);
        text.rectTransform.offsetMax = new Vector2(0f, -50f);
        if (index != Pages.Length - 1)
            return;
        // The last page brings the welcome card back for the next start.
        var again = InterfaceBuilder.CreateButton(block, WelcomeAgainName, "Show the welcome card at the next start", new Vector2(330f, 34f));
        var rect = again.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 0f);
        rect.anchoredPosition = new Vector2(0f, 60f);
        again.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "The welcome card shows again when Trelka starts next");
        again.onClick.AddListener(() => Common.StageObjects.First<Welcome>()?.SetShowWelcomeTrue());
    }

    public const string WelcomeAgainName = "Button_showWelcomeAgain";

    private static SceneObject Dot()
    {
        var dot = SceneObject.CreateTemplate("dot");
        dot.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(14f, 14f));
        dot.AddComponent<LayoutElement>(l =>
        {
            l.preferredWidth = 14f;
            l.preferredHeight = 14f;
        });
        dot.AddComponent<Image>(i =>
        {
            i.sprite = ProceduralIcons.CreateSprite(IconShape.Disc, 64);
            i.raycastTarget = false;
        });
        // The pages not shown have black dots: a light rim keeps them in sight on the dark panel.
        var rim = SceneObject.CreateTemplate("Rim");
        rim.transform.SetParent(dot.transform, false);
        rim.AddComponent<RectTransform>(r => r.Stretch());
        rim.AddComponent<Image>(i =>
        {
            i.sprite = RimSprite();
            i.color = new Color(0.8f, 0.82f, 0.86f, 1f);
            i.raycastTarget = false;
        });
        return dot;
    }

    private static Sprite RimSprite() =>
        RoundSprite.Paint("page dot rim", 64, d =>
            new Color32(255, 255, 255, (byte)(255f * Mathx.Clamp01((1f - d) * 32f) * Mathx.Clamp01((d - 0.8f) * 32f))));
}
