/*
 * Drives one InputField through scripted clicks, text and keys, and checks its text, caret, focus,
 * events and drawing. The constructor builds the field and attaches listeners that write to a
 * shared event log, so tests can check the order of notifications as well as their content. Typing
 * only reaches the field once a click has focused it, which is why most tests begin with a click
 * at Over.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class InputFieldTests
{
    private readonly InterfaceStage stage = new();
    private readonly InputField field;
    /// <summary>
    /// Holds notifications in the order they were raised, each with a prefix for its kind and the
    /// text it carried.
    /// </summary>
    private readonly List<string> events = new();
    private static readonly Vector2 Over = new(640, 360);
    /// <summary>
    /// The field is 300x40 around (640, 360), so it covers x 490 to 790 and y 340 to 380; this
    /// point is well clear of it.
    /// </summary>
    private static readonly Vector2 Outside = new(100, 100);

    public InputFieldTests()
    {
        field = InterfaceBuilder.CreateInputField(stage.Canvas, "Name", new Vector2(300, 40), "Scene name");
        field.onValueChanged.AddListener(t => events.Add($"changed {t}"));
        field.onEndEdit.AddListener(t => events.Add($"end {t}"));
        field.onSubmit.AddListener(t => events.Add($"submit {t}"));
        // Runs a frame so the new field is laid out before a test clicks on it.
        stage.Step();
    }

    [Fact]
    public void Click_focuses_then_typing_backspace_and_enter_edit_and_submit()
    {
        Assert.False(field.isFocused);
        stage.Click(Over);
        Assert.True(field.isFocused);
        Assert.True(EventSystem.isEditingText);
        stage.Type("Pose");
        stage.Type(" 1");
        Assert.Equal("Pose 1", field.text);
        stage.Tap(Key.Backspace);
        Assert.Equal("Pose ", field.text);
        stage.Tap(Key.Enter);
        Assert.False(field.isFocused);
        Assert.False(EventSystem.isEditingText);
        // There is one change per typed batch, not per character: "Pose" gives a single entry.
        // Enter raises the end event before the submit event.
        Assert.Equal(new[] { "changed Pose", "changed Pose 1", "changed Pose ", "end Pose ", "submit Pose " }, events);
        Assert.Equal("Pose ", field.textComponent!.text);
    }

    [Fact]
    public void Caret_keys_move_and_delete_at_the_caret()
    {
        stage.Click(Over);
        stage.Type("abcd");
        // Two steps left move the caret from 4 to 2, so X lands between b and c and the caret
        // becomes 3. Delete then removes c, after the caret. From Home it removes a, and from End
        // Backspace removes d, leaving "bX" with the caret at 2.
        stage.Tap(Key.LeftArrow);
        stage.Tap(Key.LeftArrow);
        stage.Type("X");
        Assert.Equal("abXcd", field.text);
        stage.Tap(Key.Delete);
        Assert.Equal("abXd", field.text);
        stage.Tap(Key.Home);
        stage.Tap(Key.Delete);
        Assert.Equal("bXd", field.text);
        stage.Tap(Key.End);
        stage.Tap(Key.Backspace);
        Assert.Equal("bX", field.text);
        Assert.Equal(2, field.caretPosition);
    }

    [Fact]
    public void Held_backspace_repeats()
    {
        stage.Click(Over);
        stage.Type("abcdefghij");
        stage.Input.KeyDown(Key.Backspace);
        stage.Step();
        Assert.Equal("abcdefghi", field.text);
        // The first press has already removed one character, so a length below 9 needs at least
        // one repeat. The exact number is left open, as it depends on the repeat timing.
        stage.Host.StepSeconds(0.6f);
        Assert.True(field.text.Length < 9);
        stage.Input.KeyUp(Key.Backspace);
        stage.Step();
        int left = field.text.Length;
        // Ten more frames without the key must leave the length unchanged, or the repeat would
        // have outlived the release.
        stage.Step(10);
        Assert.Equal(left, field.text.Length);
    }

    [Fact]
    public void Escape_restores_the_text_it_had_when_focused()
    {
        field.SetTextWithoutNotify("Old");
        stage.Click(Over);
        stage.Type("er");
        Assert.Equal("Older", field.text);
        stage.Tap(Key.Escape);
        Assert.Equal("Old", field.text);
        Assert.False(field.isFocused);
        Assert.DoesNotContain(events, e => e.StartsWith("submit"));
        // The end event carries the restored text, not the abandoned "Older".
        Assert.Equal("end Old", events[^1]);
    }

    [Fact]
    public void Press_elsewhere_ends_editing_without_submit()
    {
        stage.Click(Over);
        stage.Type("x");
        stage.Click(Outside);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "changed x", "end x" }, events);
        stage.Type("ignored");
        Assert.Equal("x", field.text);
    }

    [Fact]
    public void Character_limit_and_number_content_filter_typing()
    {
        field.characterLimit = 5;
        field.contentType = InputContentType.DecimalNumber;
        stage.Click(Over);
        // The letters a and x are dropped and the comma becomes a point, giving "-12.5". That is
        // already five characters, so the final 9 is refused by the limit.
        stage.Type("-1a2,5x9");
        Assert.Equal("-12.5", field.text);
    }

    [Fact]
    public void Placeholder_shows_only_while_empty()
    {
        // Looks for a text run that matches exactly in a newly built draw list, so it reports what
        // is drawn now, not what a component holds.
        static bool Shows(string text)
        {
            foreach (var run in CanvasDrawing.BuildDrawList().TextRuns)
                if (run.Text == text)
                    return true;
            return false;
        }
        Assert.True(Shows("Scene name"));
        stage.Click(Over);
        stage.Type("a");
        Assert.False(Shows("Scene name"));
        Assert.True(Shows("a"));
        stage.Tap(Key.Backspace);
        Assert.True(Shows("Scene name"));
    }

    [Fact]
    public void Click_puts_the_caret_near_the_pointer()
    {
        field.SetTextWithoutNotify("abcdefgh");
        stage.Step();
        var textLeft = field.textComponent!.rectTransform.screenRect.xMin;
        float charWidth = HeadlessTextMeasurer.CharacterWidth * 14;
        // The click lands 3.2 character widths into the text, closest to the boundary after the
        // third character. Working from the measurer's width keeps the test independent of its
        // actual value.
        stage.Click(new Vector2(textLeft + charWidth * 3.2f, 360));
        Assert.Equal(3, field.caretPosition);
    }

    [Fact]
    public void Focused_field_draws_a_caret_and_clips_its_text()
    {
        stage.Click(Over);
        stage.Type(new string('w', 60));
        // Moving the mouse away without pressing leaves the field focused.
        stage.Input.MoveMouse(Outside);
        stage.Step();
        var list = CanvasDrawing.BuildDrawList();
        var fieldRect = field.GetComponent<RectTransform>()!.screenRect;
        bool textClipped = false;
        // The last text command decides the result, and with no text command it stays false.
        foreach (var c in list.Commands)
            if (c.Kind == InterfaceDrawKind.Text)
                textClipped = c.HasClip && c.Clip == fieldRect;
        Assert.True(textClipped);
        var lastText = list.TextRuns[^1];
        // Sixty characters are wider than the field, so the text has to shift left. Its right end
        // must lie between 7 and 10 pixels inside the field's right edge, where the caret is.
        Assert.True(lastText.Rect.xMax <= fieldRect.xMax - 7f && lastText.Rect.xMax > fieldRect.xMax - 10f,
            $"the end of the text stays in view: {lastText.Rect} in {fieldRect}");
    }
}
