/*
 * Shows a file list on a canvas of its own and turns clicks and keys into one path or null for the
 * caller. Create stores the browser and the callback, builds the fixed widgets, then fills the
 * list. The browser holds the folder, entries and selection; a change goes to it first, then
 * ShowFolder rebuilds the rows, or ShowSelection only recolours them. Finish, Dismiss and
 * OnDestroy share the answer field and clear it before anything else, so whichever runs first
 * settles the outcome.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The interface of an <see cref="InterfaceFileChooser"/> dialog and its keys. It answers once: a
/// choice, a cancel, or null when something else destroys the panel first.
/// </summary>
internal sealed class FileChooserPanel : Component, IUpdate
{
    private const float Width = 640f;
    private const float Height = 480f;
    /// <summary>
    /// The list is 480 - 86 - 80 = 314 units high, so about 12 rows of 26 show at a time.
    /// </summary>
    private const float RowHeight = 26f;
    private const float Margin = 16f;

    // A folder of many thousand files would build as many rows; past this many the list says how many it left out.
    internal const int MaxRows = 500;

    private static readonly Color ShadeColor = new(0f, 0f, 0f, 0.55f);
    private static readonly Color PanelColor = new(0.16f, 0.16f, 0.18f);
    private static readonly Color ListColor = new(0.11f, 0.11f, 0.12f);
    /// <summary>
    /// Alpha is zero, so an unselected row shows the list's own colour behind it.
    /// </summary>
    private static readonly Color RowColor = new(0.11f, 0.11f, 0.12f, 0f);
    private static readonly Color SelectedColor = new(0.25f, 0.42f, 0.7f);
    private static readonly Color ButtonColor = new(0.3f, 0.3f, 0.33f);
    private static readonly Color TextColor = new(0.92f, 0.92f, 0.92f);
    private static readonly Color DimTextColor = new(0.65f, 0.65f, 0.68f);

    /// <summary>
    /// Mirrors the entries on show; the background is kept so that ShowSelection can recolour a row
    /// without rebuilding it.
    /// </summary>
    private readonly List<(FolderEntry Entry, Image Background)> rows = new();
    private FolderBrowser browser = null!;
    /// <summary>
    /// Null once the dialog has been answered or dismissed, which is what stops a second call.
    /// </summary>
    private Action<string?>? answer;
    private Text folderText = null!;
    private Text messageText = null!;
    private RectTransform content = null!;
    private ScrollRect scroll = null!;
    private Button upButton = null!;
    private Button openButton = null!;

    /// <summary>
    /// Use this rather than adding the component directly: the other methods rely on the browser
    /// and the widgets set here, and ShowFolder writes into widgets that Build must have made
    /// first.
    /// </summary>
    public static FileChooserPanel Create(FolderBrowser browser, string title, int sortingOrder, Action<string?> answer)
    {
        var root = new SceneObject("File chooser");
        DontDestroyOnLoad(root);
        using (Runtime.Current.HoldLifecycle())
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>().sortingOrder = sortingOrder;
            root.AddComponent<CanvasScaler>();
            var self = root.AddComponent<FileChooserPanel>();
            self.browser = browser;
            self.answer = answer;
            self.Build(root.transform, title);
            self.ShowFolder();
            return self;
        }
    }

    /// <summary>Ends the dialog without an answer: the pick was answered another way.</summary>
    public void Dismiss()
    {
        // Cleared before the removal, so the OnDestroy that follows finds nothing to call.
        answer = null;
        Remove();
    }

    internal FolderBrowser Browser => browser;

    internal Button UpButton => upButton;

    internal Button OpenButton => openButton;

    internal Button CancelButton { get; private set; } = null!;

    /// <summary>The list's rows, in order, each with the button that clicks it.</summary>
    internal IEnumerable<(FolderEntry Entry, Button Button)> Rows =>
        rows.Select(r => (r.Entry, r.Background.GetComponent<Button>()!));

    internal string Message => messageText.text;

    // While a text field behind the panel still has the keyboard, the keys are its own; a click on
    // the panel takes the keyboard from it.
    public void Update()
    {
        if (EventSystem.isEditingText)
            return;
        // One key acts per frame, Escape first. Enter with nothing selected leaves the dialog
        // open.
        if (Input.GetKeyDown(Key.Escape))
            Finish(null);
        else if (Input.GetKeyDown(Key.Enter) && browser.Selected is { } selected)
            Finish(selected.Path);
        else if (Input.GetKeyDown(Key.Backspace))
            GoUp();
    }

    protected override void OnDestroy()
    {
        // After Finish or Dismiss this is null already and nothing is called; otherwise the caller
        // gets null instead of waiting for an answer that cannot come.
        var pending = answer;
        answer = null;
        pending?.Invoke(null);
    }

    private void Finish(string? path)
    {
        // The callback is taken out first and called last, when the panel is already hidden. A
        // second Finish before the object is gone finds null and calls nothing.
        var pending = answer;
        answer = null;
        Remove();
        pending?.Invoke(path);
    }

    // Hidden at once, so nothing of it takes the pointer for the rest of the frame; gone at the frame's end.
    private void Remove()
    {
        gameObject.SetActive(false);
        Destroy(gameObject);
    }

    private void GoUp()
    {
        // Backspace comes here without passing through the Up button, so the button's disabled
        // state alone would not stop it.
        if (!browser.CanGoUp)
            return;
        browser.Up();
        ShowFolder();
    }

    private void Click(FolderEntry entry)
    {
        // The first click on a file selects it and a second click on the same file answers with
        // it, however long after. A click on another file moves the selection instead.
        if (!entry.IsFolder && browser.Selected == entry)
        {
            Finish(entry.Path);
            return;
        }
        browser.Open(entry);
        // A file click keeps the rows and the scroll position; ShowFolder would rebuild the list
        // and jump to its top.
        if (entry.IsFolder)
            ShowFolder();
        else
            ShowSelection();
    }

    // ---------------------------------------------------------------- building

    private void Build(Transform root, string title)
    {
        var shade = Element("Shade", root);
        Stretch(shade, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        shade.gameObject.AddComponent<Image>().color = ShadeColor;

        var frame = Element("Panel", root);
        frame.sizeDelta = new Vector2(Width, Height);
        frame.gameObject.AddComponent<Image>().color = PanelColor;

        Label("Title", frame.transform, title, 18, FontStyle.Bold, TextColor,
            new Vector2(Margin, -Margin - 24f), new Vector2(-Margin, -Margin));
        folderText = Label("Folder", frame.transform, "", 13, FontStyle.Normal, DimTextColor,
            new Vector2(Margin, -Margin - 52f), new Vector2(-Margin - 80f, -Margin - 30f));
        upButton = MakeButton("Up", frame.transform, "Up", GoUp);
        Stretch(upButton.GetComponent<RectTransform>()!, new Vector2(1f, 1f), new Vector2(1f, 1f),
            new Vector2(-Margin - 70f, -Margin - 56f), new Vector2(-Margin, -Margin - 30f));

        var list = Element("List", frame.transform);
        Stretch(list, Vector2.Zero, Vector2.One, new Vector2(Margin, Margin + 70f), new Vector2(-Margin, -Margin - 64f));
        list.gameObject.AddComponent<Image>().color = ListColor;
        list.gameObject.AddComponent<RectMask>();
        scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.scrollSensitivity = RowHeight * 3f;
        content = Element("Content", list.transform);
        // Anchored and pivoted at the top edge, so the height ShowFolder sets extends the content
        // downwards and row offsets count from the top.
        Stretch(content, new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        scroll.viewport = list;

        messageText = Label("Message", frame.transform, "", 13, FontStyle.Normal, DimTextColor,
            new Vector2(Margin, Margin + 40f), new Vector2(-Margin, Margin + 62f));
        // Label anchors to the top edge; with the anchors moved to the bottom, the same offsets
        // put the message 56 to 78 above it, just under the list, which ends at 86.
        messageText.rectTransform.anchorMin = Vector2.Zero;
        messageText.rectTransform.anchorMax = new Vector2(1f, 0f);

        CancelButton = MakeButton("Cancel", frame.transform, "Cancel", () => Finish(null));
        Stretch(CancelButton.GetComponent<RectTransform>()!, new Vector2(1f, 0f), new Vector2(1f, 0f),
            new Vector2(-Margin - 220f, Margin), new Vector2(-Margin - 120f, Margin + 32f));
        openButton = MakeButton("Open", frame.transform, "Open", () =>
        {
            if (browser.Selected is { } selected)
                Finish(selected.Path);
        });
        Stretch(openButton.GetComponent<RectTransform>()!, new Vector2(1f, 0f), new Vector2(1f, 0f),
            new Vector2(-Margin - 100f, Margin), new Vector2(-Margin, Margin + 32f));
    }

    private void ShowFolder()
    {
        foreach (var (_, background) in rows)
        {
            // Destroy takes effect only at the frame's end, so the old rows are hidden now or they
            // would overlap the new ones.
            background.gameObject.SetActive(false);
            Destroy(background.gameObject);
        }
        rows.Clear();
        folderText.text = browser.Folder;
        upButton.interactable = browser.CanGoUp;
        int shown = Math.Min(browser.Entries.Count, MaxRows);
        for (int i = 0; i < shown; i++)
        {
            // Declared inside the loop, so each row's click handler captures its own entry.
            var entry = browser.Entries[i];
            var row = MakeButton("Entry " + entry.Name, content.transform, entry.IsFolder ? entry.Name + "/" : entry.Name, () => Click(entry));
            var rect = row.GetComponent<RectTransform>()!;
            // Row 0 spans 0 to -26 and row 2 spans -52 to -78, so the content height set below is
            // exactly the rows' total.
            Stretch(rect, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(4f, -(i + 1) * RowHeight), new Vector2(-4f, -i * RowHeight));
            var background = row.GetComponent<Image>()!;
            row.GetComponentInChildren<Text>()!.alignment = TextAnchor.MiddleLeft;
            rows.Add((entry, background));
        }
        content.sizeDelta = new Vector2(0f, shown * RowHeight);
        scroll.verticalNormalizedPosition = 1f;
        // A problem reported by the browser wins over the empty-list text, and that over the
        // cut-off notice: 1200 entries give "Showing the first 500 of 1200 entries."
        messageText.text = browser.Problem
            ?? (browser.Entries.Count == 0 ? $"Nothing here is of the kind asked for: {browser.Filter}."
            : browser.Entries.Count > shown ? $"Showing the first {shown} of {browser.Entries.Count} entries."
            : "");
        // Needed even when nothing is selected: MakeButton gave the new rows the button colour,
        // and the Open button still reflects the previous folder.
        ShowSelection();
    }

    private void ShowSelection()
    {
        foreach (var (entry, background) in rows)
            background.color = browser.Selected == entry ? SelectedColor : RowColor;
        openButton.interactable = browser.Selected is not null;
    }

    private static RectTransform Element(string name, Transform parent)
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Offsets are distances from the anchors, so a negative maximum insets the right or top edge.
    /// Where both anchors are one point they set the size: Cancel runs from -236 to -136, 100 wide.
    /// </summary>
    private static void Stretch(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
    }

    // Top-stretched: the offsets are from the parent's top edge.
    private static Text Label(string name, Transform parent, string text, int size, FontStyle style, Color color, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = Element(name, parent);
        Stretch(rect, new Vector2(0f, 1f), new Vector2(1f, 1f), offsetMin, offsetMax);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.fontStyle = style;
        label.color = color;
        // Folder and file names pass through here, and any markup-like characters in them must
        // appear as they are.
        label.richText = false;
        // Lets a click on a caption reach the button beneath it.
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.alignment = TextAnchor.MiddleLeft;
        return label;
    }

    private static Button MakeButton(string name, Transform parent, string caption, Action clicked)
    {
        var rect = Element(name, parent);
        rect.gameObject.AddComponent<Image>().color = ButtonColor;
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(clicked);
        var label = Label("Label", rect.transform, caption, 14, FontStyle.Normal, TextColor, Vector2.Zero, Vector2.Zero);
        // Replaces the top-edge anchoring from Label, so the caption fills the button with 8 units
        // free at each side.
        Stretch(label.rectTransform, Vector2.Zero, Vector2.One, new Vector2(8f, 0f), new Vector2(-8f, 0f));
        label.alignment = TextAnchor.MiddleCenter;
        return button;
    }
}
