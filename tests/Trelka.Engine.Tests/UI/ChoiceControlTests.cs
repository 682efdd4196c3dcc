/*
 * Tests Dropdown and Toggle through simulated clicks and wheel input at screen positions. The
 * dropdown tests open the list with a click, then measure the rectangles of the list and the
 * control to check where it opens, how tall it is and how it closes. The toggle tests record
 * change events and compare them with the resulting state, alone and within a ToggleGroup. Screen
 * y grows upward, and a control at anchored position zero is hit at (640, 360).
 */
using System.Numerics;

namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class ChoiceControlTests
{
    private readonly InterfaceStage stage = new();
    private static readonly Vector2 Outside = new(100, 650);

    /// <summary>
    /// Places a dropdown with three options and sends each change of value to the caller's list.
    /// The Step comes after the move, so the control has had a frame at its new place before a test
    /// clicks on it.
    /// </summary>
    private Dropdown MakeDropdown(Vector2 at, List<int> picks)
    {
        var dropdown = InterfaceBuilder.CreateDropdown(stage.Canvas, "Quality", new Vector2(200, 30), new[] { "Low", "Medium", "High" });
        dropdown.GetComponent<RectTransform>()!.anchoredPosition = at;
        dropdown.onValueChanged.AddListener(picks.Add);
        stage.Step();
        return dropdown;
    }

    [Fact]
    public void Dropdown_opens_below_and_a_pick_sets_the_value_and_closes()
    {
        var picks = new List<int>();
        var dropdown = MakeDropdown(Vector2.Zero, picks);
        Assert.Equal("Low", dropdown.captionText!.text);
        stage.Click(new Vector2(640, 360));
        Assert.True(dropdown.IsExpanded);
        var own = dropdown.GetComponent<RectTransform>()!.screenRect;
        var list = dropdown.listObject!.GetComponent<RectTransform>()!.screenRect;
        // Opening below means that the top edge of the list touches the bottom edge of the
        // control.
        Assert.Equal(own.yMin, list.yMax, 3);
        // Three options fit without scrolling, so the list is exactly three items high.
        Assert.Equal(3 * dropdown.itemHeight, list.height, 3);

        // Items are itemHeight high from the list's top: the third is "High".
        stage.Click(new Vector2(640, list.yMax - 2.5f * dropdown.itemHeight));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
        // Exactly one event, carrying the index of the pick and not its text.
        Assert.Equal(new[] { 2 }, picks);
        Assert.Equal("High", dropdown.captionText.text);
        // The list object may outlive the closing click until the next frame, so a Step comes
        // before the search by name.
        stage.Step();
        Assert.Null(SceneObject.Find("Dropdown List"));
    }

    [Fact]
    public void Press_outside_the_open_list_closes_it_and_touches_nothing_else()
    {
        var picks = new List<int>();
        var dropdown = MakeDropdown(Vector2.Zero, picks);
        int behind = 0;
        var other = InterfaceBuilder.CreateButton(stage.Canvas, "Other", "Other", new Vector2(100, 40));
        other.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-500, 250);
        other.onClick.AddListener(() => behind++);
        stage.Step();
        stage.Click(new Vector2(640, 360));
        Assert.True(dropdown.IsExpanded);
        // While the list is open, a point away from both the list and the control still counts as
        // interface, so a press there is caught and closes the list.
        Assert.True(EventSystem.IsPointerOverInterface(Outside));
        stage.Click(Outside);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, behind);
        // Closing without a choice raises no value change.
        Assert.Empty(picks);
        // Once the list is closed, empty screen no longer counts as interface; whatever caught the
        // press must be gone too.
        Assert.False(EventSystem.IsPointerOverInterface(new Vector2(1200, 100)));
    }

    [Fact]
    public void Dropdown_near_the_bottom_opens_above()
    {
        // An offset of -330 puts the centre at y = 360 - 330 = 30. With a height of 30 that leaves
        // 15 units under the control, too little for the list, so its bottom edge must meet the
        // control's top edge instead.
        var dropdown = MakeDropdown(new Vector2(0, -330), new List<int>());
        stage.Click(new Vector2(640, 30));
        var own = dropdown.GetComponent<RectTransform>()!.screenRect;
        var list = dropdown.listObject!.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(own.yMax, list.yMin, 3);
    }

    [Fact]
    public void Long_dropdown_list_scrolls_with_the_wheel()
    {
        var dropdown = MakeDropdown(new Vector2(0, 300), new List<int>());
        // Brings the count to 33 options. They are added after creation but before opening, so the
        // list must be built from the options as they stand at the click.
        for (int i = 0; i < 30; i++)
            dropdown.options.Add($"Option {i}");
        // Has to be set before the click, since it limits the height of the list when that opens.
        dropdown.maxListHeight = 140;
        stage.Click(new Vector2(640, 660));
        var list = dropdown.listObject!.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(140, list.height, 3);
        // The wheel acts on what lies under the pointer, so the mouse is moved to the middle of
        // the list first.
        stage.Input.MoveMouse(640, list.center.Y);
        stage.Input.Scroll(-3);
        stage.Step();
        var content = dropdown.listObject.GetComponent<ScrollRect>()!.content!;
        // Three notches down move the content up by three item heights, that is one item per
        // notch.
        Assert.Equal(3 * dropdown.itemHeight, content.anchoredPosition.Y, 3);
        Assert.True(dropdown.IsExpanded);
    }

    [Fact]
    public void Toggle_click_flips_and_without_notify_stays_silent()
    {
        var toggle = InterfaceBuilder.CreateToggle(stage.Canvas, "Grid", "Grid", new Vector2(120, 20));
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        stage.Step();
        stage.Click(new Vector2(640, 360));
        Assert.True(toggle.isOn);
        stage.Click(new Vector2(640, 360));
        Assert.False(toggle.isOn);
        // Sets the state without an event: the log below still holds only the two clicks, while
        // the check mark's alpha shows that the display follows the silent change.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, values);
        Assert.Equal(1f, toggle.graphic!.controlAlpha);
    }

    [Fact]
    public void Toggles_in_a_group_are_exclusive()
    {
        var group = stage.Canvas.gameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Only the first toggle starts on. Its listener is added further down, so this initial
            // state does not appear in the log.
            toggles[i] = InterfaceBuilder.CreateToggle(stage.Canvas, $"Light {i}", $"Light {i}", new Vector2(120, 20), isOn: i == 0);
            toggles[i].GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -40 * i);
            toggles[i].group = group;
            // A for loop has one variable for all its rounds, so a listener using i itself would
            // log 3 for each toggle; the copy keeps each one's own index.
            int n = i;
            toggles[i].onValueChanged.AddListener(v => log.Add($"{n}:{v}"));
        }
        stage.Step();
        // The third toggle sits 2 * 40 = 80 units below the first.
        stage.Click(new Vector2(640, 360 - 80));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // Sorted before comparing, so the test does not depend on whether the old toggle goes off
        // before or after the new one goes on.
        Assert.Equal(new[] { "0:False", "2:True" }, log.OrderBy(x => x));
        // A second click on the active toggle leaves it on, as the group does not let its last one
        // be switched off.
        stage.Click(new Vector2(640, 360 - 80));
        Assert.True(toggles[2].isOn);
        Assert.Same(toggles[2], group.GetFirstActiveToggle());
    }
}
