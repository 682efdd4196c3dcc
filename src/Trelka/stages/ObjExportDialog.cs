using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>
/// The OBJ exporter of the posing stage and its dialog: a window in the middle of the screen, over
/// a dimmed backdrop that keeps the pointer off the stage while it is open, with the file name
/// field, the export button and a cancel button. The controls sit in "Window" inside
/// "Panel_dialogExportObj", so the panel that holds the pressed button is the dialog itself.
/// </summary>
public static class ObjExportDialog
{
    public const string PanelName = "Panel_dialogExportObj";
    public const string FileNameFieldName = "InputField_fileName";
    public const string ExportButtonName = "Button_exportObj";
    public const string CancelButtonName = "Button_cancelExport";
    public const string RefusalName = "Text_nameRefused";

    private static readonly Color Backdrop = new(0.08f, 0.08f, 0.1f, 0.45f);
    private static readonly Color WindowColor = new(0.96f, 0.95f, 0.93f, 1f);
    private static readonly Color CancelColor = new(0.86f, 0.85f, 0.83f, 1f);
    private static readonly Color RefusalColor = new(0.72f, 0.16f, 0.12f, 1f);

    private static readonly ColorBlock HoverColors = new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.88f, 0.88f, 0.88f, 1f),
        pressedColor = new Color(0.74f, 0.74f, 0.74f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };

    public static ObjExporterScript Build(Canvas canvas)
    {
        // The last child of the stage's interface, so it covers the panels; Esc closes it like the frame's other dialogs.
        var panel = InterfaceBuilder.CreateImage(canvas, PanelName, Vector2.Zero, Backdrop);
        panel.rectTransform.Stretch();

        var window = InterfaceBuilder.CreateImage(panel, "Window", new Vector2(440f, 184f), WindowColor);
        window.rectTransform.anchorMin = window.rectTransform.anchorMax = window.rectTransform.pivot = new Vector2(0.5f, 0.5f);

        var title = InterfaceBuilder.CreateText(window, "Title", "Export the stage as an OBJ file", new Vector2(400f, 28f), 18);
        title.fontStyle = FontStyle.Bold;
        Place(title.rectTransform, 0f, -20f);

        var field = InterfaceBuilder.CreateInputField(window, FileNameFieldName, new Vector2(400f, 36f), "file name");
        Place(field.GetComponent<RectTransform>()!, 0f, -64f);
        var refusal = InterfaceBuilder.CreateText(window, RefusalName, "", new Vector2(400f, 18f), 13);
        refusal.color = RefusalColor;
        Place(refusal.rectTransform, 0f, -102f);

        var export = InterfaceBuilder.CreateButton(window, ExportButtonName, "Export", new Vector2(120f, 36f));
        Place(export.GetComponent<RectTransform>()!, 140f, -128f);
        var cancel = InterfaceBuilder.CreateButton(window, CancelButtonName, "Cancel", new Vector2(120f, 36f));
        Place(cancel.GetComponent<RectTransform>()!, 10f, -128f);
        // The action in the accent colour, the way out plainer; both darken under the pointer and name themselves.
        export.GetComponent<Image>()!.color = InterfaceBuilder.AccentColor;
        export.GetComponentInChildren<Text>()!.color = Color.White;
        cancel.GetComponent<Image>()!.color = CancelColor;
        foreach (var (button, tip) in new[] { (export, "Write the OBJ file and choose where it goes (Enter)"), (cancel, "Close without exporting (Esc)") })
        {
            button.colors = HoverColors;
            button.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = tip);
        }

        var exporter = new SceneObject("ObjExporter").AddComponent<ObjExporterScript>(e =>
        {
            e.exportFileDialog = panel.gameObject;
            e.fileNameInput = field;
            e.nameRefusal = refusal;
        });
        field.onValueChanged.AddListener(_ => exporter.ShowRefusal(""));
        exporter.gameObject.AddComponent<ObjExportShortcut>(k => k.exporter = exporter);
        export.onClick.AddListener(exporter.ExportAsObj);
        field.onSubmit.AddListener(_ => exporter.ExportAsObj());
        cancel.onClick.AddListener(() => panel.gameObject.SetActive(false));

        refusal.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        EngineObject.FindFirstObjectByType<ShellKeys>()?.dialogs.Add(panel.gameObject);
        return exporter;
    }

    /// <summary>Centred horizontally about <paramref name="x"/> (0: the middle), <paramref name="y"/> below the window's top edge.</summary>
    private static void Place(RectTransform rect, float x, float y)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(x, y);
    }
}
