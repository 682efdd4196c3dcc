using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A colour-picker popup: a saturation/value square, a hue strip (red at the bottom and the top), a
/// swatch of the current colour and a "#RRGGBB" field. The mouse on the square or the strip, or a hex
/// typed and confirmed in the field, changes the colour and raises <see cref="onColorChanged"/>;
/// setting <see cref="color"/> from code only shows it. A hex that does not read puts back the current one.
/// </summary>
public sealed class ColorPickerWindow : Component
{
    private const int SquarePixels = 48;

    public ColorSquare? square;
    public Slider? hueStrip;
    public Graphic? swatch;
    public InputField? hexField;
    public RawImage? squareImage;

    private float hue, saturation, value = 1f;
    private Color current = Color.White;
    private Texture2D? squareTexture;
    private float paintedHue = -1f;
    private bool wired;

    public readonly InterfaceEvent<Color> onColorChanged = new();

    /// <summary>The current colour (opaque). Setting it shows it without raising <see cref="onColorChanged"/>.</summary>
    public Color color
    {
        get => current;
        set
        {
            var c = new Color(Mathx.Clamp01(value.r), Mathx.Clamp01(value.g), Mathx.Clamp01(value.b));
            var (h, s, v) = ColorModel.ToHsv(c);
            // A grey or black has no hue of its own: keep the strip where it was.
            if (s > 1e-4f && v > 1e-4f)
                hue = h;
            if (v > 1e-4f)
                saturation = s;
            this.value = v;
            current = c;
            Show();
        }
    }

    public bool isOpen => this && gameObject.activeInHierarchy;

    /// <summary>Closes the popup for good.</summary>
    public void Close()
    {
        if (this)
            Destroy(gameObject);
    }

    protected override void Awake()
    {
        base.Awake();
        Wire();
        Show();
    }

    /// <summary>Hooks the parts up once they are set (the builder sets them before the first frame).</summary>
    public void Wire()
    {
        if (wired)
            return;
        wired = true;
        square?.onPointChanged.AddListener(p =>
        {
            saturation = p.X;
            value = p.Y;
            Changed();
        });
        hueStrip?.onValueChanged.AddListener(h =>
        {
            hue = h >= 1f ? 0.999999f : h;
            Changed();
        });
        hexField?.onEndEdit.AddListener(text =>
        {
            if (ColorModel.TryParseHex(text, out var c))
            {
                bool differs = c != current;
                color = c;
                if (differs)
                    onColorChanged.Invoke(current);
            }
            else
                Show();
        });
    }

    private void Changed()
    {
        current = ColorModel.FromHsv(hue, saturation, value);
        Show();
        onColorChanged.Invoke(current);
    }

    private void Show()
    {
        square?.SetPointWithoutNotify(new Vector2(saturation, value));
        hueStrip?.SetValueWithoutNotify(hue);
        if (swatch is not null && swatch)
            swatch.color = current;
        if (hexField is not null && hexField && !hexField.isFocused)
            hexField.text = ColorModel.ToHex(current);
        PaintSquare();
    }

    private void PaintSquare()
    {
        if (squareImage is null || !squareImage || MathF.Abs(paintedHue - hue) < 1e-4f)
            return;
        paintedHue = hue;
        squareTexture ??= new Texture2D(SquarePixels, SquarePixels);
        for (int y = 0; y < SquarePixels; y++)
            for (int x = 0; x < SquarePixels; x++)
                squareTexture.SetPixel(x, y, ColorModel.FromHsv(hue, x / (SquarePixels - 1f), y / (SquarePixels - 1f)));
        squareTexture.Apply();
        squareImage.texture = squareTexture;
    }

    /// <summary>A strip of the hues, 0 at row 0 (the bottom).</summary>
    public static Texture2D HueTexture()
    {
        const int rows = 96;
        var t = new Texture2D(1, rows);
        for (int y = 0; y < rows; y++)
            t.SetPixel(0, y, ColorModel.FromHsv(y / (float)rows, 1f, 1f));
        t.Apply();
        return t;
    }

    /// <summary>The popup's size in canvas units.</summary>
    public static readonly Vector2 Size = new(250f, 230f);

    /// <summary>
    /// Builds a popup under <paramref name="parent"/>, centred on it: a "Panel" background, the
    /// "Saturation Value" square with its "Marker", the "Hue" strip, the "Swatch" and the "Hex" field.
    /// </summary>
    public static ColorPickerWindow Create(Component parent, string name)
    {
        var panel = InterfaceBuilder.CreateImage(parent, name, Size, InterfaceBuilder.PanelColor);
        var root = panel.rectTransform;

        var sv = InterfaceBuilder.CreateElement(root, "Saturation Value", new Vector2(160f, 160f));
        Place(sv, 10f, 60f);
        var svImage = sv.gameObject.AddComponent<RawImage>(_ => { });
        var marker = InterfaceBuilder.CreateImage(sv, "Marker", new Vector2(10f, 10f), Color.White);
        marker.raycastTarget = false;
        var sq = sv.gameObject.AddComponent<ColorSquare>(c =>
        {
            c.transition = SelectableTransition.None;
            c.targetGraphic = svImage;
            c.marker = marker.rectTransform;
        });

        var strip = InterfaceBuilder.CreateElement(root, "Hue", new Vector2(30f, 160f));
        Place(strip, 180f, 60f);
        var stripImage = strip.gameObject.AddComponent<RawImage>(i => i.texture = HueTexture());
        var handleArea = InterfaceBuilder.CreateElement(strip, "Handle Slide Area", new Vector2(30f, 160f));
        handleArea.Stretch();
        var handle = InterfaceBuilder.CreateImage(handleArea, "Handle", new Vector2(0f, 6f), Color.White);
        handle.raycastTarget = false;
        handle.rectTransform.anchorMin = new Vector2(0f, 0f);
        handle.rectTransform.anchorMax = new Vector2(1f, 0f);
        handle.rectTransform.sizeDelta = new Vector2(4f, 6f);
        var slider = strip.gameObject.AddComponent<Slider>(s =>
        {
            s.transition = SelectableTransition.None;
            s.targetGraphic = stripImage;
            s.direction = SliderDirection.BottomToTop;
            s.handleRect = handle.rectTransform;
        });

        var sw = InterfaceBuilder.CreateImage(root, "Swatch", new Vector2(60f, 36f), Color.White);
        sw.raycastTarget = false;
        Place(sw.rectTransform, 10f, 12f);
        var hex = InterfaceBuilder.CreateInputField(root, "Hex", new Vector2(130f, 36f), "#RRGGBB");
        Place(hex.GetComponent<RectTransform>()!, 80f, 12f);

        return root.gameObject.AddComponent<ColorPickerWindow>(w =>
        {
            w.square = sq;
            w.hueStrip = slider;
            w.swatch = sw;
            w.hexField = hex;
            w.squareImage = svImage;
        });
    }

    private static void Place(RectTransform rt, float left, float bottom)
    {
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(left, bottom);
    }
}
