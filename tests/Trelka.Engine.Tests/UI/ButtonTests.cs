/*
 * Drives a Button with simulated mouse and touch input and checks the events it raises, the
 * colours it shows and what EventSystem reports. The constructor puts one button on the stage's
 * canvas and logs its pointer and click events as text, so a test can compare the exact order and
 * number of events with one list. Pointer helpers of the stage, such as Press, MoveTo and Release,
 * have taken effect when they return, while raw calls on stage.Input need a Step after them.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here, as EventSystem and
/// Input are read through static members shared by the whole process.
/// </summary>
[Collection("Engine")]
public sealed class ButtonTests
{
    private readonly InterfaceStage stage = new();
    private readonly Button button;
    private readonly List<string> events = new();
    /// <summary>
    /// The tests rely on Over hitting the button where the builder places it and on Outside missing
    /// it; moving or resizing the button must keep both true.
    /// </summary>
    private static readonly Vector2 Over = new(640, 360);
    private static readonly Vector2 Outside = new(100, 100);

    /// <summary>
    /// Runs before each test, as xUnit builds a new instance every time. The down and up entries
    /// carry the mouse button number, and the closing Step gives the new button a frame before the
    /// first input arrives.
    /// </summary>
    public ButtonTests()
    {
        button = InterfaceBuilder.CreateButton(stage.Canvas, "Save", "Save", new Vector2(120, 40));
        button.onClick.AddListener(() => events.Add("click"));
        button.onPointerDown.AddListener(b => events.Add($"down{b}"));
        button.onPointerUp.AddListener(b => events.Add($"up{b}"));
        stage.Step();
    }

    [Fact]
    public void Press_and_release_over_the_button_clicks_once()
    {
        stage.Press(Over);
        Assert.Equal(new[] { "down0" }, events);
        // Frames that pass while the button is held, or after it is let go, must add no events.
        stage.Step(3);
        stage.Release();
        stage.Step(3);
        Assert.Equal(new[] { "down0", "up0", "click" }, events);
    }

    /// <summary>
    /// The release is reported to the control that took the press, wherever the pointer is by then;
    /// the click also needs the pointer to be over it.
    /// </summary>
    [Fact]
    public void Release_outside_gives_pointer_up_but_no_click()
    {
        stage.Press(Over);
        stage.MoveTo(Outside);
        stage.Release();
        Assert.Equal(new[] { "down0", "up0" }, events);
    }

    /// <summary>
    /// Only the position at the release counts, so leaving the button in between does not cancel
    /// the click.
    /// </summary>
    [Fact]
    public void Leaving_and_coming_back_before_release_still_clicks()
    {
        stage.Press(Over);
        stage.MoveTo(Over + new Vector2(3, 0));
        stage.MoveTo(Outside);
        stage.MoveTo(Over);
        stage.Release();
        Assert.Equal(new[] { "down0", "up0", "click" }, events);
    }

    /// <summary>
    /// Buttons 1 and 2 are reported as down and up with their own number, but only button 0 makes a
    /// click.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Other_buttons_carry_their_number_and_do_not_click(int mouseButton)
    {
        stage.Click(Over, mouseButton);
        Assert.Equal(new[] { $"down{mouseButton}", $"up{mouseButton}" }, events);
    }

    [Fact]
    public void Press_that_began_elsewhere_does_not_click_on_release_over_it()
    {
        stage.Press(Outside);
        stage.MoveTo(Over);
        stage.Release();
        // Not even an "up" is logged, because the release belongs to the place where the press
        // began.
        Assert.Empty(events);
    }

    [Fact]
    public void Not_interactable_button_or_group_ignores_the_pointer()
    {
        button.interactable = false;
        stage.Click(Over);
        Assert.Empty(events);

        // Restores the button's own flag first, so that the group alone is what blocks the second
        // click. IsInteractable then answers false although the button's flag is true.
        button.interactable = true;
        button.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        stage.Step();
        stage.Click(Over);
        Assert.Empty(events);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void Click_is_consumed_from_press_frame_to_release_frame()
    {
        stage.MoveTo(Over);
        Assert.False(EventSystem.PointerConsumedThisFrame);
        stage.Press(Over);
        Assert.True(EventSystem.PointerConsumedThisFrame);
        stage.MoveTo(Outside);
        Assert.True(EventSystem.PointerConsumedThisFrame);
        stage.Release();
        // On the release frame the press still counts as consumed while GetMouseButtonUp is
        // already true, so code that acts on mouse-up can tell that the interface took it. One
        // frame later the flag clears.
        Assert.True(EventSystem.PointerConsumedThisFrame);
        Assert.True(Input.GetMouseButtonUp(0));
        stage.Step();
        Assert.False(EventSystem.PointerConsumedThisFrame);

        // A press that began on empty space is never consumed, even when it is dragged over the
        // button and released there.
        stage.Press(Outside);
        Assert.False(EventSystem.PointerConsumedThisFrame);
        stage.MoveTo(Over);
        Assert.False(EventSystem.PointerConsumedThisFrame);
        stage.Release();
        Assert.False(EventSystem.PointerConsumedThisFrame);
    }

    [Fact]
    public void A_finger_presses_like_the_left_button()
    {
        // These calls only queue raw touch input; the Step after each one lets a frame process it.
        // The finger has id 1 but is logged as button 0.
        stage.Input.TouchDown(1, Over);
        stage.Step();
        Assert.True(EventSystem.PointerConsumedThisFrame);
        stage.Input.TouchUp(1);
        stage.Step();
        Assert.Equal(new[] { "down0", "up0", "click" }, events);
    }

    [Fact]
    public void The_state_tints_the_target_graphic()
    {
        var image = button.GetComponent<Image>()!;
        // A white image leaves the drawn colour equal to the state's tint.
        image.color = Color.White;
        // Rebuilds the draw list and gives the colour of the first vertex that belongs to the
        // image. A vertex on the lower left corner lies on the edge of the rectangle, so the shift
        // by (1, 1) moves it clearly inside before the test.
        Color Drawn()
        {
            var list = CanvasDrawing.BuildDrawList();
            foreach (var v in list.Vertices)
                if (image.rectTransform.screenRect.Contains(v.Position + new Vector2(1, 1)))
                    return v.Color;
            throw new InvalidOperationException("button not drawn");
        }
        // Each state gets a value that tells it apart: red is 1, 0.5 and 0 for normal, highlighted
        // and pressed, and only disabled has green at 0 and alpha at 0.5.
        var colors = button.colors;
        colors.normalColor = new Color(1, 1, 1);
        colors.highlightedColor = new Color(0.5f, 1, 1);
        colors.pressedColor = new Color(0, 1, 1);
        colors.disabledColor = new Color(1, 0, 1, 0.5f);
        button.colors = colors;
        Assert.Equal(1f, Drawn().r, 2);
        stage.MoveTo(Over);
        Assert.Equal(0.5f, Drawn().r, 2);
        stage.Press(Over);
        Assert.Equal(0f, Drawn().r, 2);
        stage.Release();
        button.interactable = false;
        Assert.Equal(0f, Drawn().g, 2);
        Assert.Equal(0.5f, Drawn().a, 2);
    }

    [Fact]
    public void Pressed_control_becomes_the_selected_object_and_empty_space_clears_it()
    {
        stage.Click(Over);
        Assert.Same(button.gameObject, EventSystem.currentSelectedGameObject);
        // A click on empty space also changes the selection: it sets it to null.
        stage.Click(Outside);
        Assert.Null(EventSystem.currentSelectedGameObject);
    }

    [Fact]
    public void Several_canvases_and_event_systems_route_each_click_once()
    {
        // With more than one canvas and event system present, the log must still hold a single
        // down, up and click, so the extra systems may not route the same input again.
        InterfaceBuilder.CreateCanvas("Second", new Vector2(1280, 720));
        var systems = new SceneObject("EventSystem");
        systems.AddComponent<EventSystem>();
        systems.AddComponent<EventSystem>(e => e.pixelDragThreshold = 12);
        stage.Step();
        stage.Click(Over);
        Assert.Equal(new[] { "down0", "up0", "click" }, events);
        Assert.Same(systems.GetComponent<EventSystem>(), EventSystem.current);
    }

    [Fact]
    public void Listener_that_throws_does_not_stop_the_others()
    {
        stage.Host.Runtime.RethrowExceptions = false;
        // Removes the logging listener from the constructor, so the throwing one runs first and
        // "second" can appear only if the call goes on past the exception.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => events.Add("second"));
        stage.Click(Over);
        Assert.Contains("second", events);
    }
}
