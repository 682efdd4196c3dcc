/*
 * Builds the overlay controls for the demo stage and connects each to a live scene object or
 * engine setting through a listener. Build reads the starting light, outline, quality and rotation
 * values once, so it must run after those are set up, and later changes made elsewhere do not
 * reach the controls. A running offset y, passed by ref, is the layout cursor: Label, Row and
 * Place move it down, so the order of calls is the order on the panel. Button and the two Style
 * methods only create or restyle, and leave y alone.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Demo;

/// <summary>The demo stage's side panel: lighting and selection controls wired to the stage.</summary>
public static class DemoPanel
{
    private static readonly Color Ink = new(0.13f, 0.15f, 0.19f);
    private static readonly Color Muted = new(0.42f, 0.46f, 0.53f);
    private static readonly Color Accent = new(0.24f, 0.50f, 0.95f);
    private static readonly Color Field = new(0.93f, 0.94f, 0.96f);
    private const float Width = 292f;
    /// <summary>
    /// Leaves 20 units on either side, 292 - 40 = 252. Place and the reset button use the same 20
    /// as their left margin, so these numbers must change together.
    /// </summary>
    private const float Inner = Width - 40f;

    public static void Build(Light key, Outline outline, Transform figure)
    {
        // One sprite serves all the rounded shapes here, since Apply sets the corner radius on
        // each image and Make would generate a new texture per call.
        var round = RoundedSprite.Make();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = InterfaceBuilder.CreateCanvas("Interface", new Vector2(1280f, 720f), 0.5f);

        var panel = InterfaceBuilder.CreateImage(canvas, "Panel", new Vector2(Width, 0f), new Color(1f, 1f, 1f, 0.94f));
        RoundedSprite.Apply(panel, round, 14f);
        var pr = panel.rectTransform;
        // The anchors stretch the panel along the right edge, so the negative height in sizeDelta
        // is an inset: 16 units at the top and 16 at the bottom.
        pr.anchorMin = new Vector2(1f, 0f);
        pr.anchorMax = new Vector2(1f, 1f);
        pr.pivot = new Vector2(1f, 0.5f);
        pr.sizeDelta = new Vector2(Width, -32f);
        pr.anchoredPosition = new Vector2(-16f, 0f);

        float y = 20f;
        Label(panel, "Title", "Stage", ref y, 20, bold: true, height: 26f);
        Label(panel, "Subtitle", "Demo scene: one figure, three props", ref y, 12, color: Muted, height: 20f);
        y += 14f;
        Label(panel, "Lighting", "LIGHTING", ref y, 11, bold: true, color: Muted, height: 18f);

        // Row returns the right-hand text, which the slider's listener captures and rewrites on
        // each change.
        var valueText = Row(panel, "Key light", $"{key.intensity:0.00}", ref y);
        var slider = InterfaceBuilder.CreateSlider(panel, "Key Slider", new Vector2(Inner, 6f));
        Place(slider.transform, ref y, 6f, 18f);
        StyleSlider(slider, round);
        // The range goes in before the value, so the starting intensity (1.15 on the demo stage)
        // is set against 0 to 2.
        slider.minValue = 0f;
        slider.maxValue = 2f;
        slider.SetValueWithoutNotify(key.intensity);
        slider.onValueChanged.AddListener(v =>
        {
            key.intensity = v;
            valueText.text = v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        });

        var soft = InterfaceBuilder.CreateToggle(panel, "Soft Shadows", "Soft shadows", new Vector2(Inner, 20f), key.shadows == LightShadows.Soft);
        Place(soft.transform, ref y, 20f, 14f);
        StyleToggle(soft, round);
        // Off selects hard shadows rather than none, so this toggle cannot remove the light's
        // shadows.
        soft.onValueChanged.AddListener(on => key.shadows = on ? LightShadows.Soft : LightShadows.Hard);

        Row(panel, "Quality", "", ref y);
        // The options keep the order of the quality names, so the chosen index is passed straight
        // on as the level.
        var quality = InterfaceBuilder.CreateDropdown(panel, "Quality", new Vector2(Inner, 30f), QualitySettings.names);
        Place(quality.transform, ref y, 30f, 24f);
        RoundedSprite.Apply((Image)quality.targetGraphic!, round, 7f);
        ((Image)quality.targetGraphic!).color = Field;
        quality.SetValueWithoutNotify(QualitySettings.GetQualityLevel());
        quality.onValueChanged.AddListener(QualitySettings.SetQualityLevel);
        if (quality.captionText is { } caption)
        {
            caption.color = Ink;
            caption.fontSize = 13;
        }

        Label(panel, "Selection", "SELECTION", ref y, 11, bold: true, color: Muted, height: 18f);
        var outlined = InterfaceBuilder.CreateToggle(panel, "Outline", "Outline the selected prop", new Vector2(Inner, 20f), outline.enabled);
        Place(outlined.transform, ref y, 20f, 16f);
        StyleToggle(outlined, round);
        outlined.onValueChanged.AddListener(on => outline.enabled = on);

        var left = Button(panel, round, "Turn Left", "Turn left", new Vector2((Inner - 10f) / 2f, 32f), false);
        var right = Button(panel, round, "Turn Right", "Turn right", new Vector2((Inner - 10f) / 2f, 32f), false);
        // Place moves y past the left button, so 32 is taken back to put the right one on the same
        // row. Each button is (252 - 10) / 2 = 121 wide and the second is shifted by 131, which
        // leaves a gap of 10.
        Place(left.transform, ref y, 32f, 0f);
        y -= 32f;
        Place(right.transform, ref y, 32f, 12f, (Inner + 10f) / 2f);
        left.onClick.AddListener(() => figure.Rotate(0f, -15f, 0f, Space.World));
        right.onClick.AddListener(() => figure.Rotate(0f, 15f, 0f, Space.World));

        var reset = Button(panel, round, "Reset", "Reset the figure", new Vector2(Inner, 34f), true);
        var rr = reset.GetComponent<RectTransform>()!;
        // Pinned to the panel's bottom left corner instead of going through Place, so rows added
        // above do not move it.
        rr.anchorMin = new Vector2(0f, 0f);
        rr.anchorMax = new Vector2(0f, 0f);
        rr.pivot = new Vector2(0f, 0f);
        rr.anchoredPosition = new Vector2(20f, 20f);
        // Taken once while building, so a reset returns to the rotation the figure had at this
        // moment, whatever turns follow.
        var start = figure.rotation;
        reset.onClick.AddListener(() => figure.rotation = start);
    }

    /// <summary>
    /// Advances y by the height plus a gap of 2. A null colour means Ink, because a Color value
    /// cannot be a constant default for a parameter.
    /// </summary>
    private static Text Label(Component parent, string name, string text, ref float y, int size, bool bold = false, Color? color = null, float height = 20f)
    {
        var t = InterfaceBuilder.CreateText(parent, name, text, new Vector2(Inner, height), size);
        t.color = color ?? Ink;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        Place(t.transform, ref y, height, 2f);
        return t;
    }

    /// <summary>A label on the left and a value on the right of one row; returns the value.</summary>
    private static Text Row(Component parent, string label, string value, ref float y)
    {
        // The label's Place call has already moved y by 22, so y is put back before the value is
        // placed over the same strip. The row as a whole then advances y by 20 + 6 = 26.
        float top = y;
        Label(parent, label, label, ref y, 13, height: 20f);
        y = top;
        var v = InterfaceBuilder.CreateText(parent, label + " Value", value, new Vector2(Inner, 20f), 13, TextAnchor.MiddleRight);
        v.color = Muted;
        Place(v.transform, ref y, 20f, 6f);
        return v;
    }

    /// <summary>
    /// Pins the element's top left corner to the parent's and negates y, as the offset counts
    /// downwards while UI coordinates rise. With y = 20, height 26 and gap 2, the title sits at -20
    /// and y becomes 48 for the subtitle. The height only moves the cursor; it does not resize the
    /// element.
    /// </summary>
    private static void Place(Transform element, ref float y, float height, float gapAfter, float x = 0f)
    {
        var rt = element.gameObject.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(20f + x, -y);
        y += height + gapAfter;
    }

    /// <summary>
    /// Returns the button unplaced, so the caller must position it. The target graphic has to be an
    /// Image and a Text child must exist, or the styling here throws.
    /// </summary>
    private static Button Button(Component parent, Sprite round, string name, string label, Vector2 size, bool primary)
    {
        var b = InterfaceBuilder.CreateButton(parent, name, label, size);
        var image = (Image)b.targetGraphic!;
        RoundedSprite.Apply(image, round, 8f);
        image.color = primary ? Accent : Field;
        var text = b.GetComponentInChildren<Text>()!;
        text.color = primary ? Color.White : Ink;
        text.fontSize = 13;
        text.fontStyle = primary ? FontStyle.Bold : FontStyle.Normal;
        return b;
    }

    /// <summary>
    /// Finds the slider's parts by object name. An image with any other name keeps its look, so
    /// these strings must match what CreateSlider produces.
    /// </summary>
    private static void StyleSlider(Slider slider, Sprite round)
    {
        foreach (var image in slider.GetComponentsInChildren<Image>())
        {
            switch (image.name)
            {
                case "Background":
                    image.color = new Color(0.85f, 0.87f, 0.91f);
                    RoundedSprite.Apply(image, round, 3f);
                    break;
                case "Fill":
                    image.color = Accent;
                    RoundedSprite.Apply(image, round, 3f);
                    break;
                case "Handle":
                    image.color = Accent;
                    RoundedSprite.Apply(image, round, 8f);
                    image.rectTransform.sizeDelta = new Vector2(16f, 10f);
                    break;
            }
        }
    }

    /// <summary>
    /// Matches images by name as StyleSlider does, but also needs a Text child for the caption.
    /// </summary>
    private static void StyleToggle(Toggle toggle, Sprite round)
    {
        foreach (var image in toggle.GetComponentsInChildren<Image>())
        {
            if (image.name == "Background")
            {
                image.color = Field;
                RoundedSprite.Apply(image, round, 5f);
            }
            else if (image.name == "Checkmark")
            {
                image.color = Accent;
                RoundedSprite.Apply(image, round, 3f);
            }
        }
        var label = toggle.GetComponentInChildren<Text>()!;
        label.color = Ink;
        label.fontSize = 13;
    }
}
