/*
 * Presses and drags on sliders at known screen positions and checks the value, the events and the
 * drawn parts. Tests get their slider from MakeSlider, which records notifications as strings in a
 * shared list, so that both their order and their number can be asserted. The track is 200 long
 * and centred on (640, 360), which makes a horizontal value (x - 540) / 200 in the default range.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class SliderTests
{
    private readonly InterfaceStage stage = new();
    private readonly List<string> events = new();

    private Slider MakeSlider(bool vertical = false)
    {
        var slider = InterfaceBuilder.CreateSlider(stage.Canvas, "Size", vertical ? new Vector2(20, 200) : new Vector2(200, 20), vertical);
        slider.onValueChanged.AddListener(v => events.Add($"value {v:0.00}"));
        slider.onDragBegin.AddListener(() => events.Add("begin"));
        slider.onDragEnd.AddListener(() => events.Add("end"));
        // The listeners are attached before this first step, so a notification raised during
        // layout would show up in the list as well.
        stage.Step();
        return slider;
    }

    [Fact]
    public void Drag_along_the_track_sets_the_value_with_one_begin_and_one_end()
    {
        var slider = MakeSlider();
        // The press at 590 gives 50 / 200 = 0.25 and the end at 690 gives 0.75. Begin must come
        // before the first value, and end after the last.
        stage.Drag(new Vector2(590, 360), new Vector2(690, 360));
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal("begin", events[0]);
        Assert.Equal("value 0.25", events[1]);
        Assert.Equal("value 0.75", events[^2]);
        Assert.Equal("end", events[^1]);
        Assert.Single(events, e => e == "begin");
        Assert.Single(events, e => e == "end");
    }

    [Fact]
    public void Value_follows_the_pointer_outside_the_track_and_clamps()
    {
        var slider = MakeSlider();
        stage.Press(new Vector2(640, 360));
        Assert.Equal(0.5f, slider.value, 3);
        // Once held, the slider keeps following a pointer that is off the track in both
        // directions; only x counts, and 1000 lies past the end at 740, so the value stops at 1.
        stage.MoveTo(new Vector2(1000, 500));
        Assert.Equal(1f, slider.value, 3);
        stage.MoveTo(new Vector2(100, 360));
        Assert.Equal(0f, slider.value, 3);
        stage.Release();
        Assert.Equal("end", events[^1]);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        var slider = MakeSlider();
        slider.value = 0.3f;
        var fill = slider.fillRect!.screenRect;
        // The fill starts at the track's left edge and is 0.3 * 200 = 60 wide; the handle is
        // centred on the fill's end, 540 + 60.
        Assert.Equal(540, fill.xMin, 3);
        Assert.Equal(60, fill.width, 3);
        Assert.Equal(600, slider.handleRect!.screenRect.center.X, 3);
    }

    [Fact]
    public void Grabbing_the_handle_does_not_jump()
    {
        var slider = MakeSlider();
        slider.SetValueWithoutNotify(0.5f);
        stage.Step();
        // The handle's centre is at 640, so this grab is 6 off centre. That offset is kept during
        // the drag: 666 - 6 = 660 gives 0.6, where the bare pointer position would give 0.63.
        stage.Press(new Vector2(646, 360));
        Assert.Equal(0.5f, slider.value, 3);
        stage.MoveTo(new Vector2(666, 360));
        Assert.Equal(0.6f, slider.value, 3);
        stage.Release();
    }

    [Fact]
    public void Vertical_slider_grows_bottom_to_top()
    {
        var slider = MakeSlider(vertical: true);
        // The track covers y 260 to 460, so releasing at 410 gives 150 / 200 = 0.75, with y
        // growing upwards.
        stage.Drag(new Vector2(640, 300), new Vector2(640, 410));
        Assert.Equal(0.75f, slider.value, 3);
    }

    [Fact]
    public void Set_without_notify_is_silent_and_range_and_whole_numbers_apply()
    {
        var slider = MakeSlider();
        slider.SetValueWithoutNotify(0.4f);
        Assert.Empty(events);
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        // With whole numbers on, 6.6 rounds to 7; 42 is then limited to the new maximum of 10,
        // which is 1 when normalized.
        slider.value = 6.6f;
        Assert.Equal(7f, slider.value);
        slider.value = 42;
        Assert.Equal(10f, slider.value);
        Assert.Equal(1f, slider.normalizedValue);
    }
}
