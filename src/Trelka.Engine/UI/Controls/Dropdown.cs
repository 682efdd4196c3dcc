/*
 * Keeps a chosen index into a list of strings and builds its popup from scratch at each opening.
 * OnPointerClick toggles between Show, which puts a blocker sheet and then the list under the root
 * canvas, and Hide, which discards both. An item's button calls Pick, and a press on the blocker
 * calls Hide through its owner. Pick, value and SetValueWithoutNotify end in Set, which clamps the
 * index, updates the caption and decides whether to raise onValueChanged. Fill the options before
 * setting a value, since the index is clamped to the options present at that moment.
 */
using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A choice among <see cref="options"/>. A left click opens a list of the options below the control
/// (above it when there is no room below), on top of everything on its canvas, with a transparent
/// sheet behind it over the whole window. Picking an item closes the list and sets
/// <see cref="value"/>; a press anywhere outside the list only closes it. The list scrolls when it is
/// longer than <see cref="maxListHeight"/>. <see cref="captionText"/> shows the chosen option.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int current;
    private SceneObject? list;
    private SceneObject? blocker;

    /// <summary>The choices, in order; call <see cref="RefreshShownValue"/> after changing them directly.</summary>
    public readonly List<string> options = new();

    public readonly InterfaceEvent<int> onValueChanged = new();

    public Text? captionText;

    /// <summary>Height of one item of the open list, in canvas units.</summary>
    public float itemHeight = 28f;

    public float maxListHeight = 280f;

    public int itemFontSize = 14;

    public Color listColor = new(0.97f, 0.97f, 0.97f);

    public Color itemColor = new(0.97f, 0.97f, 0.97f);

    /// <summary>The background of the item for the current value.</summary>
    public Color selectedItemColor = new(0.82f, 0.88f, 0.98f);

    public Color itemTextColor = new(0.1f, 0.1f, 0.1f);

    public int value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>
    /// The second test of list catches an object that was destroyed elsewhere while this reference
    /// is still non-null.
    /// </summary>
    public bool IsExpanded => list is not null && list && list.activeSelf;

    /// <summary>The open list's object while it is open, for layout checks and tests.</summary>
    public SceneObject? listObject => IsExpanded ? list : null;

    public void SetValueWithoutNotify(int newValue) => Set(newValue, false);

    public void AddOptions(IEnumerable<string> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    /// <summary>
    /// Sets the index to 0 directly rather than through Set, so no onValueChanged is raised even
    /// when the choice moves.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        current = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The caption goes blank when the index falls outside options, as with an empty list or
        // after options was shortened directly.
        if (captionText is not null && captionText)
            captionText.text = current >= 0 && current < options.Count ? options[current] : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsInteractable())
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    public void Show()
    {
        if (IsExpanded || !isActiveAndEnabled || options.Count == 0)
            return;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is null)
            return;
        // screenRect is in pixels while sizes and positions under the canvas are in its own units,
        // so pixel values are divided by this factor and unit heights multiplied by it.
        float factor = canvas.scaleFactor;
        var own = (GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>()).screenRect;

        // Added before the list so that, as the earlier sibling, it lies beneath the list and
        // takes the presses that miss it.
        blocker = new SceneObject("Blocker");
        blocker.transform.SetParent(canvas.transform, false);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<Image>(i => i.color = Color.Clear);
        blocker.AddComponent<DropdownBlocker>(b => b.owner = this);

        // With the default sizes 3 options give 84 units, and 20 options give 560, capped at 280.
        // The list opens upward only if it would cross the bottom of the screen and also fits
        // above the control; with room on neither side it stays below.
        float height = MathF.Min(options.Count * itemHeight, maxListHeight);
        bool above = own.yMin - height * factor < 0f && own.yMax + height * factor <= Screen.height;
        list = new SceneObject("Dropdown List");
        list.transform.SetParent(canvas.transform, false);
        var listRect = list.AddComponent<RectTransform>();
        listRect.anchorMin = Vector2.Zero;
        listRect.anchorMax = Vector2.Zero;
        listRect.pivot = above ? Vector2.Zero : new Vector2(0f, 1f);
        listRect.sizeDelta = new Vector2(own.width / factor, height);
        listRect.anchoredPosition = new Vector2(own.xMin / factor, (above ? own.yMax : own.yMin) / factor);
        list.AddComponent<Image>(i => i.color = listColor);

        var content = new SceneObject("Content");
        content.transform.SetParent(list.transform, false);
        var contentRect = content.AddComponent<RectTransform>();
        // Pinned to the list's top edge and as wide as the list, so a positive y offset slides it
        // up and reveals later items.
        contentRect.anchorMin = new Vector2(0f, 1f);
        contentRect.anchorMax = Vector2.One;
        contentRect.pivot = new Vector2(0.5f, 1f);
        contentRect.sizeDelta = new Vector2(0f, options.Count * itemHeight);
        list.AddComponent<ScrollRect>(s =>
        {
            s.content = contentRect;
            s.horizontal = false;
            s.scrollSensitivity = itemHeight;
        });

        for (int i = 0; i < options.Count; i++)
            AddItem(contentRect, i);
        // Opens with the current item in view: 20 default items hide 280 units, so item 12 needs
        // 13 * 28 - 280 = 84 and sits at the bottom, while item 3 gives a negative offset that
        // becomes 0.
        float hidden = options.Count * itemHeight - height;
        if (hidden > 0f)
            contentRect.anchoredPosition = new Vector2(0f, MathF.Min(hidden, MathF.Max(0f, (current + 1) * itemHeight - height)));
    }

    public void Hide()
    {
        Discard(ref list);
        Discard(ref blocker);
    }

    private void AddItem(RectTransform content, int index)
    {
        var item = new SceneObject($"Item {index}: {options[index]}");
        item.transform.SetParent(content.transform, false);
        var rt = item.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, itemHeight);
        rt.anchoredPosition = new Vector2(0f, -index * itemHeight);
        item.AddComponent<Image>(i => i.color = index == current ? selectedItemColor : itemColor);
        var button = item.AddComponent<Button>();
        var colors = button.colors;
        colors.highlightedColor = new Color(0.88f, 0.92f, 1f);
        button.colors = colors;
        int picked = index;
        button.onClick.AddListener(() => Pick(picked));

        var label = new SceneObject("Text");
        label.transform.SetParent(item.transform, false);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.Stretch();
        labelRect.offsetMin = new Vector2(10f, 0f);
        labelRect.offsetMax = new Vector2(-10f, 0f);
        // Markup is off so that an option shows literally, and the label takes no raycasts so that
        // a press lands on the item behind it.
        label.AddComponent<Text>(t =>
        {
            t.text = options[index];
            t.fontSize = itemFontSize;
            t.color = itemTextColor;
            t.alignment = TextAnchor.MiddleLeft;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.richText = false;
            t.raycastTarget = false;
        });
    }

    /// <summary>
    /// Closes first, so onValueChanged listeners run with the list already gone and may open it
    /// again.
    /// </summary>
    private void Pick(int index)
    {
        Hide();
        Set(index, true);
    }

    private void Set(int newValue, bool notify)
    {
        // With 3 options a request for 7 becomes 2 and -1 becomes 0. An unchanged index still
        // refreshes the caption, whose text may have been edited in options, but raises no event.
        int v = options.Count == 0 ? 0 : Mathx.Clamp(newValue, 0, options.Count - 1);
        if (v == current)
        {
            RefreshShownValue();
            return;
        }
        current = v;
        RefreshShownValue();
        if (notify)
            onValueChanged.Invoke(current);
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    /// <summary>
    /// Drops the references so that hiding the clone cannot destroy a list that belongs to the
    /// original.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        list = null;
        blocker = null;
    }

    protected override void OnDisable()
    {
        // The list hangs from the canvas, not from this control, so it would outlast a disabled
        // control if not closed here.
        Hide();
        base.OnDisable();
    }

    private static void Discard(ref SceneObject? obj)
    {
        if (obj is not null && obj)
        {
            // Deactivating first takes the object out of view without depending on when Destroy
            // takes effect.
            obj.SetActive(false);
            Destroy(obj);
        }
        obj = null;
    }
}
