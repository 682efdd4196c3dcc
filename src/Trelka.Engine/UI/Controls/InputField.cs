/*
 * Edits a single string with a caret index, driven by the event system's selection.
 * ActivateInputField marks the field focused and selects it; while selected, OnUpdateSelected
 * reads the keyboard each time it is called, and EndEdit is the one way out of focus. Text changes
 * go through SetText, which keeps the caret within 0..value.Length, refreshes the display and
 * optionally raises onValueChanged. LateUpdate then picks the sideways scroll, and PopulateOverlay
 * draws the caret from that scroll. Both rely on CaretPixels, which caches its text measurements
 * in the caretKey fields.
 */
using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A one-line text box. A left press focuses it and puts the caret at the pointer; then typed
/// characters insert at the caret, Backspace and Delete remove, Left/Right/Home/End move (held keys
/// repeat), Enter ends editing (<see cref="onEndEdit"/>, then <see cref="onSubmit"/>), Escape puts
/// back the text it had when focused and ends editing (<see cref="onEndEdit"/> only), and a press
/// anywhere else ends editing (<see cref="onEndEdit"/> only). Every change raises
/// <see cref="onValueChanged"/>, once a frame for what was typed in it. The text component shows the
/// text without markup and scrolls sideways to keep the caret in view; the field clips it. There is
/// no selection range.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IDeselectHandler, IOverlayDrawer, ILateUpdate
{
    /// <summary>
    /// Seconds a key must be held before it repeats, then seconds between repeats.
    /// </summary>
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private string value = "";
    /// <summary>
    /// The text at the moment focus was gained, which Escape restores. Assigning text during
    /// editing does not update it.
    /// </summary>
    private string original = "";
    private int caret;
    private bool focused;
    private Text? textGraphic;
    /// <summary>
    /// The one key now repeating; pressing another repeatable key takes its place.
    /// </summary>
    private Key repeatKey;
    private float repeatTimer;
    private float blinkStart;

    /// <summary>
    /// The inputs for which caretPixels and lineWidthPixels were measured. The null text matches no
    /// value, so the first call to CaretPixels measures.
    /// </summary>
    private string? caretKeyText;
    private int caretKeyIndex = -1;
    private float caretKeySize = -1f;
    private int caretKeyMeasurer = -1;
    private float caretPixels;
    private float lineWidthPixels;

    public readonly InterfaceEvent<string> onValueChanged = new();

    public readonly InterfaceEvent<string> onEndEdit = new();

    public readonly InterfaceEvent<string> onSubmit = new();

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    /// <summary>The most characters the field takes from the keyboard; 0 for no limit.</summary>
    public int characterLimit;

    public InputContentType contentType = InputContentType.Standard;

    /// <summary>The caret's colour; its alpha 0 takes the text's colour.</summary>
    public Color caretColor = new(0f, 0f, 0f, 0f);

    /// <summary>The caret's width in canvas units.</summary>
    public float caretWidth = 1f;

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float caretBlinkRate = 0.85f;

    public Text? textComponent
    {
        get => textGraphic;
        set
        {
            textGraphic = value;
            ShowText();
        }
    }

    /// <summary>
    /// The setter moves the caret to the end when the text changes, and applies characterLimit but
    /// not contentType, which filters typed characters only.
    /// </summary>
    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    public bool isFocused => focused;

    /// <summary>The caret's place as a character index, 0..text length.</summary>
    public int caretPosition
    {
        get => caret;
        set => caret = Mathx.Clamp(value, 0, this.value.Length);
    }

    bool IOverlayDrawer.clipsChildren => true;

    public void SetTextWithoutNotify(string newText) => SetText(newText, false);

    /// <summary>Gives the field the keyboard, with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || !isActiveAndEnabled)
            return;
        // A field that already has focus keeps its caret and its original text, so Escape after
        // several clicks still goes back to the text from before the first one.
        if (!focused)
        {
            focused = true;
            original = value;
            caret = value.Length;
            blinkStart = Time.time;
        }
        EventSystem.SetSelectedGameObject(gameObject);
    }

    /// <summary>Ends editing as a press elsewhere would: onEndEdit, no submit.</summary>
    public void DeactivateInputField()
    {
        if (!focused)
            return;
        EndEdit(false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != 0 || !IsInteractable())
            return;
        // Activation puts the caret at the end on first focus, so the pointer's place must be
        // applied after it.
        ActivateInputField();
        caret = CaretAt(eventData.position);
        blinkStart = Time.time;
    }

    /// <summary>
    /// EndEdit clears focused before it clears the selection, so a deselect caused by EndEdit
    /// itself stops at this test and onEndEdit is not raised twice.
    /// </summary>
    public void OnDeselect()
    {
        if (focused)
            EndEdit(false);
    }

    public void OnUpdateSelected()
    {
        if (!focused)
            return;
        if (!IsInteractable())
        {
            EndEdit(false);
            return;
        }
        var input = Runtime.Current.Input;
        // Escape and Enter return before the typed characters are read, so nothing is inserted
        // once editing has ended.
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(original, true);
            EndEdit(false);
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            EndEdit(true);
            return;
        }
        var typed = input.inputString;
        if (typed.Length > 0)
        {
            // Insert changes the text without notifying, so typing "ab" within one frame raises
            // one event. SetText replaces the string only when its content differs, so comparing
            // references is enough to tell whether any character was accepted.
            var before = value;
            for (int i = 0; i < typed.Length; i++)
                Insert(typed[i]);
            if (!ReferenceEquals(before, value))
                onValueChanged.Invoke(value);
        }
        Repeatable(input, Key.Backspace);
        Repeatable(input, Key.Delete);
        Repeatable(input, Key.LeftArrow);
        Repeatable(input, Key.RightArrow);
        if (input.GetKeyDown(Key.Home))
            MoveCaret(0);
        if (input.GetKeyDown(Key.End))
            MoveCaret(value.Length);
        // Cleared after the Repeatable calls, once the held key is up.
        if (repeatKey != Key.None && !input.GetKey(repeatKey))
            repeatKey = Key.None;
    }

    protected override void Awake()
    {
        base.Awake();
        ShowText();
    }

    protected override void OnDisable()
    {
        if (focused)
            EndEdit(false);
        base.OnDisable();
    }

    public void LateUpdate()
    {
        // Also sets the scroll back to 0 for an unfocused field, so that it shows the start of its
        // text.
        if (textGraphic is null || !textGraphic)
            return;
        if (!focused)
        {
            textGraphic.scrollPixels = 0f;
            return;
        }
        float width = textGraphic.rectTransform.screenRect.width;
        // Must run before lineWidthPixels is read below, because this call brings that field up to
        // date.
        float x = CaretPixels();
        float scroll = textGraphic.scrollPixels;
        // Scrolls just far enough to bring the caret back in. With a width of 100 and a line of
        // 250, a caret at 180 moves the scroll from 0 to 80; a caret then moved to 60 brings it to
        // 60.
        if (lineWidthPixels <= width)
            scroll = 0f;
        else if (x - scroll > width)
            scroll = x - width;
        else if (x - scroll < 0f)
            scroll = x;
        // The upper bound, 151 in that example, pulls the line back after deletions and leaves one
        // pixel for a caret at its end. The outer Max covers a line shorter than the box, where
        // the bound is negative.
        textGraphic.scrollPixels = MathF.Max(0f, MathF.Min(scroll, lineWidthPixels - width + 1f));
    }

    void IOverlayDrawer.PopulateOverlay(InterfaceGeometry geometry)
    {
        if (!focused || textGraphic is null || !textGraphic || !textGraphic.isActiveAndEnabled)
            return;
        // The caret shows for the first half of each blink period. At the default 0.85, 0.5 s
        // gives 0.85 and it shows, while 0.7 s gives 1.19 and it is hidden. Edits and caret moves
        // reset blinkStart, so it is solid right after them.
        if (caretBlinkRate > 0f && ((Time.time - blinkStart) * caretBlinkRate * 2f) % 2f >= 1f)
            return;
        var rt = textGraphic.rectTransform;
        var r = rt.screenRect;
        var scale = rt.pixelScale;
        float fontPx = textGraphic.FontPixels(scale);
        float lh = TextMeasurers.Current.LineHeight(fontPx) * textGraphic.lineSpacing;
        int row = (int)textGraphic.alignment / 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + lh / 2f,
            _ => r.yMin + lh,
        };
        float x = r.xMin + CaretPixels() - textGraphic.scrollPixels;
        var c = caretColor.a > 0f ? caretColor : textGraphic.color;
        // Multiplied by the geometry's alpha so that the caret fades together with the field.
        c.a *= geometry.color.a;
        geometry.AddQuad(new Rect(x, top - lh, MathF.Max(1f, caretWidth * scale.X), lh), c);
    }

    /// <summary>
    /// Applies the key at once when pressed, then after the delay at each interval while held. The
    /// loop catches up on slow frames: with the timer at 0.02 and a frame of 0.1 s it falls to
    /// -0.08, and two applications bring it back to 0.02.
    /// </summary>
    private void Repeatable(InputState input, Key key)
    {
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatTimer = RepeatDelay;
            Apply(key);
            return;
        }
        if (repeatKey != key || !input.GetKey(key))
            return;
        repeatTimer -= Time.deltaTime;
        while (repeatTimer <= 0f)
        {
            repeatTimer += RepeatInterval;
            Apply(key);
        }
    }

    private void Apply(Key key)
    {
        switch (key)
        {
            // The caret steps back first, so it indexes the character to remove: "abc" with the
            // caret at 2 becomes "ac" with the caret at 1. At either end of the text the guards
            // make Backspace and Delete do nothing.
            case Key.Backspace when caret > 0:
                caret--;
                SetText(value.Remove(caret, 1), true, keepCaret: true);
                break;
            case Key.Delete when caret < value.Length:
                SetText(value.Remove(caret, 1), true, keepCaret: true);
                break;
            case Key.LeftArrow:
                MoveCaret(caret - 1);
                break;
            case Key.RightArrow:
                MoveCaret(caret + 1);
                break;
        }
    }

    private void MoveCaret(int index)
    {
        caret = Mathx.Clamp(index, 0, value.Length);
        blinkStart = Time.time;
    }

    private void Insert(char ch)
    {
        // Control characters are dropped, so Backspace, Tab or Enter arriving as typed input never
        // lands in the text.
        if (ch < ' ' || ch == '\u007f')
            return;
        if (characterLimit > 0 && value.Length >= characterLimit)
            return;
        if (!Accepts(ch, out ch))
            return;
        var next = value.Insert(caret, ch.ToString());
        // Advanced before SetText, which clamps the caret against the longer string and so keeps
        // it just after the new character.
        caret++;
        SetText(next, false, keepCaret: true);
    }

    private bool Accepts(char ch, out char accepted)
    {
        accepted = ch;
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(ch) || (ch == '-' && caret == 0 && !value.Contains('-'));
            case InputContentType.DecimalNumber:
                // The comma is converted before the test, so in "1.5" a typed comma is refused as
                // a second decimal point.
                if (ch == ',')
                    accepted = ch = '.';
                return char.IsAsciiDigit(ch) || (ch == '-' && caret == 0 && !value.Contains('-')) || (ch == '.' && !value.Contains('.'));
            default:
                return true;
        }
    }

    private void SetText(string? newText, bool notify, bool keepCaret = false)
    {
        newText ??= "";
        if (characterLimit > 0 && newText.Length > characterLimit)
            newText = newText[..characterLimit];
        // Equal text leaves the caret and blink alone and raises no event.
        if (newText == value)
            return;
        value = newText;
        // The clamp matters when the character limit has cut the text to less than the caret's
        // index.
        caret = keepCaret ? Mathx.Clamp(caret, 0, value.Length) : value.Length;
        blinkStart = Time.time;
        ShowText();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private void EndEdit(bool submit)
    {
        // State is reset before the events are raised, so listeners find the field unfocused and
        // may focus it again. Clearing repeatKey keeps a key that is still held from repeating in
        // a later edit.
        focused = false;
        repeatKey = Key.None;
        if (textGraphic is not null && textGraphic)
            textGraphic.scrollPixels = 0f;
        // The selection is cleared only if it is still this field, so that ending an edit does not
        // take it from a newly selected object.
        if (ReferenceEquals(EventSystem.currentSelectedGameObject, gameObject))
            EventSystem.SetSelectedGameObject(null);
        onEndEdit.Invoke(value);
        if (submit)
            onSubmit.Invoke(value);
    }

    private void ShowText()
    {
        if (textGraphic is not null && textGraphic)
        {
            textGraphic.richText = false;
            textGraphic.text = value;
        }
        // The placeholder is hidden through its alpha and stays active. Assigning the placeholder
        // field does not run this, so a new one is updated at the next text change.
        if (placeholder is not null && placeholder)
            placeholder.controlAlpha = value.Length == 0 ? 1f : 0f;
    }

    /// <summary>The caret's distance in pixels from the text rectangle's left edge, before scrolling.</summary>
    private float CaretPixels()
    {
        // Callers must have checked that textGraphic is present and alive.
        var t = textGraphic!;
        var scale = t.rectTransform.pixelScale;
        float size = t.FontPixels(scale);
        int version = TextMeasurers.Version;
        if (!ReferenceEquals(caretKeyText, value) || caretKeyIndex != caret || caretKeySize != size || caretKeyMeasurer != version)
        {
            var measurer = TextMeasurers.Current;
            bool bold = t.fontStyle == FontStyle.Bold;
            caretPixels = measurer.Measure(value[..caret], size, bold).X;
            lineWidthPixels = measurer.Measure(value, size, bold).X;
            caretKeyText = value;
            caretKeyIndex = caret;
            caretKeySize = size;
            caretKeyMeasurer = version;
        }
        // The line's start is added outside the cache because it depends on the rectangle's width,
        // which can change while the text stays the same.
        return t.LineStartPixels(lineWidthPixels, t.rectTransform.screenRect.width) + caretPixels;
    }

    /// <summary>The character boundary nearest a screen point on the text's line.</summary>
    private int CaretAt(Vector2 screenPoint)
    {
        if (textGraphic is null || !textGraphic || value.Length == 0)
            return value.Length;
        var t = textGraphic;
        var r = t.rectTransform.screenRect;
        var scale = t.rectTransform.pixelScale;
        float size = t.FontPixels(scale);
        bool bold = t.fontStyle == FontStyle.Bold;
        var measurer = TextMeasurers.Current;
        float lineWidth = measurer.Measure(value, size, bold).X;
        // Converts the pointer to a distance along the unscrolled line: the scroll is added back,
        // and the offset at which the line starts is taken off.
        float x = screenPoint.X - r.xMin + t.scrollPixels - t.LineStartPixels(lineWidth, r.width);
        float previous = 0f;
        for (int i = 1; i <= value.Length; i++)
        {
            float w = measurer.Measure(value[..i], size, bold).X;
            // Compares with the middle of each character. If two characters end at 10 and 20, x =
            // 4 is under 5 and gives 0, x = 12 is under 15 and gives 1, and x = 17 falls through
            // to the end, 2.
            if (x < (previous + w) / 2f)
                return i - 1;
            previous = w;
        }
        return value.Length;
    }
}
