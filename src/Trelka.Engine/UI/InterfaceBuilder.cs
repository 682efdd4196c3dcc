using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Makes canvases and ready-wired controls in code, with plain default looks, for stages and tests.
/// Every element is a new scene object under the parent given, anchored at the parent's centre with
/// the size given; move it with its <see cref="RectTransform"/> afterwards. Child objects carry fixed
/// names ("Background", "Fill", "Handle", "Label", "Text", "Placeholder", "Viewport", "Content"…) so a
/// stage can find and restyle them.
/// </summary>
public static class InterfaceBuilder
{
    public static readonly Color PanelColor = new(0.96f, 0.96f, 0.96f);
    public static readonly Color TrackColor = new(0.78f, 0.78f, 0.78f);
    public static readonly Color AccentColor = new(0.26f, 0.52f, 0.96f);
    public static readonly Color TextColor = new(0.12f, 0.12f, 0.12f);

    /// <summary>
    /// A root canvas. With a reference resolution the canvas scales with the window (blending width
    /// and height by <paramref name="match"/>); without one it keeps a constant pixel size.
    /// </summary>
    public static Canvas CreateCanvas(string name = "Canvas", Vector2? referenceResolution = null, float match = 0.5f, int sortingOrder = 0)
    {
        var go = new SceneObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>(s =>
        {
            if (referenceResolution is Vector2 reference)
            {
                s.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
                s.referenceResolution = reference;
                s.matchWidthOrHeight = match;
            }
        });
        return go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }

    /// <summary>An empty element: a scene object with a rect transform.</summary>
    public static RectTransform CreateElement(Transform parent, string name, Vector2 size)
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>(rt => rt.sizeDelta = size);
    }

    public static RectTransform CreateElement(Component parent, string name, Vector2 size) => CreateElement(parent.transform, name, size);

    public static Image CreateImage(Component parent, string name, Vector2 size, Color color)
    {
        var rt = CreateElement(parent.transform, name, size);
        return rt.gameObject.AddComponent<Image>(i => i.color = color);
    }

    /// <summary>A label that does not take the pointer.</summary>
    public static Text CreateText(Component parent, string name, string text, Vector2 size, int fontSize = 14, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var rt = CreateElement(parent.transform, name, size);
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.alignment = alignment;
            t.color = TextColor;
            t.raycastTarget = false;
        });
    }

    /// <summary>A button with a background image and a centred "Text" label.</summary>
    public static Button CreateButton(Component parent, string name, string label, Vector2 size)
    {
        var image = CreateImage(parent, name, size, PanelColor);
        var text = CreateText(image, "Text", label, size, 14, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch();
        return image.gameObject.AddComponent<Button>(b => b.targetGraphic = image);
    }

    /// <summary>A toggle: a "Background" box at the left with a "Checkmark" inside, and a "Label" that takes clicks too.</summary>
    public static Toggle CreateToggle(Component parent, string name, string label, Vector2 size, bool isOn = false)
    {
        var root = CreateElement(parent.transform, name, size);
        float box = size.Y;
        var background = CreateImage(root, "Background", new Vector2(box, box), PanelColor);
        background.rectTransform.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, box);
        var check = CreateImage(background, "Checkmark", new Vector2(box * 0.6f, box * 0.6f), AccentColor);
        check.raycastTarget = false;
        var text = CreateText(root, "Label", label, size);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(box + 6f, 0f);
        text.raycastTarget = true;
        return root.gameObject.AddComponent<Toggle>(t =>
        {
            t.targetGraphic = background;
            t.graphic = check;
            t.SetIsOnWithoutNotify(isOn);
        });
    }

    /// <summary>
    /// A slider: a "Background" track, a "Fill Area" with its "Fill", and a "Handle Slide Area" with
    /// its "Handle", horizontal (left to right) or vertical (bottom to top).
    /// </summary>
    public static Slider CreateSlider(Component parent, string name, Vector2 size, bool vertical = false)
    {
        var root = CreateElement(parent.transform, name, size);
        var background = CreateImage(root, "Background", size, TrackColor);
        background.rectTransform.Stretch();

        var fillArea = CreateElement(root, "Fill Area", size);
        fillArea.Stretch();
        var fill = CreateImage(fillArea, "Fill", size, AccentColor);
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();

        float knob = vertical ? size.X : size.Y;
        var handleArea = CreateElement(root, "Handle Slide Area", size);
        handleArea.Stretch();
        var handle = CreateImage(handleArea, "Handle", new Vector2(knob, knob), Color.White);
        if (vertical)
        {
            handle.rectTransform.anchorMin = new Vector2(0f, 0f);
            handle.rectTransform.anchorMax = new Vector2(1f, 0f);
            handle.rectTransform.sizeDelta = new Vector2(0f, knob);
        }
        else
        {
            handle.rectTransform.anchorMin = new Vector2(0f, 0f);
            handle.rectTransform.anchorMax = new Vector2(0f, 1f);
            handle.rectTransform.sizeDelta = new Vector2(knob, 0f);
        }
        return root.gameObject.AddComponent<Slider>(s =>
        {
            s.targetGraphic = handle;
            s.direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
            s.fillRect = fill.rectTransform;
            s.handleRect = handle.rectTransform;
        });
    }

    /// <summary>A dropdown with a "Label" caption showing the chosen option.</summary>
    public static Dropdown CreateDropdown(Component parent, string name, Vector2 size, IEnumerable<string> options)
    {
        var image = CreateImage(parent, name, size, PanelColor);
        var caption = CreateText(image, "Label", "", size);
        caption.rectTransform.Stretch();
        caption.rectTransform.offsetMin = new Vector2(10f, 0f);
        caption.rectTransform.offsetMax = new Vector2(-10f, 0f);
        var list = new List<string>(options);
        return image.gameObject.AddComponent<Dropdown>(d =>
        {
            d.targetGraphic = image;
            d.captionText = caption;
            d.options.AddRange(list);
            d.RefreshShownValue();
        });
    }

    /// <summary>An input field with a "Text" and a grey "Placeholder", both inset from the edges.</summary>
    public static InputField CreateInputField(Component parent, string name, Vector2 size, string placeholder = "")
    {
        var image = CreateImage(parent, name, size, Color.White);
        var text = CreateText(image, "Text", "", size);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.richText = false;
        Inset(text.rectTransform, 8f);
        var hint = CreateText(image, "Placeholder", placeholder, size);
        hint.color = new Color(0.55f, 0.55f, 0.55f);
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        Inset(hint.rectTransform, 8f);
        return image.gameObject.AddComponent<InputField>(f =>
        {
            f.targetGraphic = image;
            f.textComponent = text;
            f.placeholder = hint;
        });
    }

    /// <summary>
    /// A scroll view: a background image that takes the pointer, a "Viewport" that clips, and a
    /// "Content" anchored to the viewport's top edge, as wide as it and <paramref name="contentHeight"/> high.
    /// </summary>
    public static ScrollRect CreateScrollView(Component parent, string name, Vector2 size, float contentHeight)
    {
        var image = CreateImage(parent, name, size, PanelColor);
        var viewport = CreateElement(image, "Viewport", size);
        viewport.Stretch();
        var content = CreateElement(viewport, "Content", size);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, contentHeight);
        return image.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.viewport = viewport;
            s.content = content;
            s.horizontal = false;
        });
    }

    private static void Inset(RectTransform rt, float by)
    {
        rt.Stretch();
        rt.offsetMin = new Vector2(by, 0f);
        rt.offsetMax = new Vector2(-by, 0f);
    }
}
