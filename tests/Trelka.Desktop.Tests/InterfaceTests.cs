/*
 * Tests pointer input and interface drawing against the real window. The click tests send events
 * through xdotool and read what small counting components saw during their updates; they are
 * skipped without a display or the tool. The drawing tests place elements with At, whose
 * coordinates match the pixels of the captured image with y going up, and then sample that image.
 * Each scene is built inside window.Run, and plain values are handed out for the assertions.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

[Collection("Engine")]
public sealed class InterfaceTests(WindowFixture window)
{
    /// <summary>Counts primary-button releases the interface did not take: what the stage would treat as taps.</summary>
    private sealed class TapCounter : Component, IUpdate
    {
        public int Taps;

        public void Update()
        {
            // Both conditions are read in the same update, because the consumed flag speaks for
            // the current frame only.
            if (Engine.Input.GetMouseButtonUp(0) && !EventSystem.PointerConsumedThisFrame)
                Taps++;
        }
    }

    /// <summary>
    /// Tests press and release separately, not as alternatives, so a click whose two halves show up
    /// in the same frame still adds one to each. Two presses within one frame would count once.
    /// </summary>
    private sealed class PressCounter : Component, IUpdate
    {
        public int Downs;
        public int Ups;

        public void Update()
        {
            if (Engine.Input.GetMouseButtonDown(0))
                Downs++;
            if (Engine.Input.GetMouseButtonUp(0))
                Ups++;
        }
    }

    [SkippableFact]
    public void A_click_that_begins_and_ends_between_two_frames_is_still_one_press_and_one_release()
    {
        Skip.IfNot(WindowFixture.HasDisplay, WindowFixture.NoDisplay);
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        var (downs, ups) = window.Run(host =>
        {
            TestStage.FrontCamera();
            var counter = new SceneObject("Presses").AddComponent<PressCounter>();
            XDoTool.Move(host, new Vector2(300f, 200f));
            int rate = Application.targetFrameRate;
            // A quarter-second frame, as slow as the idle rate and slower: the click fits inside one wait.
            Application.targetFrameRate = 4;
            // The frame rate is a process-wide setting, so the finally block restores it even when
            // a step throws.
            try
            {
                host.StepFrame();
                // The click has to come from another thread, since this one is busy inside
                // StepFrame. The 40 ms delay lets the slow frame begin, and at 4 frames a second
                // its 250 ms leave room for the whole click.
                var click = Task.Run(() =>
                {
                    Thread.Sleep(40);
                    XDoTool.QuickClick(20);
                });
                host.StepFrame();
                // Waiting also brings out any exception from the click task. The two frames after
                // it give a late release time to be counted, and would reveal a duplicate.
                click.Wait();
                host.StepFrame();
                host.StepFrame();
            }
            finally
            {
                Application.targetFrameRate = rate;
            }
            return (counter.Downs, counter.Ups);
        });
        Assert.Equal((1, 1), (downs, ups));
    }

    /// <summary>
    /// The window is not polled at all while the click happens (a frame that renders for longer than
    /// the click lasts): the press and the release reach the window in one poll, and the window's
    /// own button events still show both.
    /// </summary>
    [SkippableFact]
    public void A_click_whose_press_and_release_fall_into_one_poll_is_one_press_and_one_release()
    {
        Skip.IfNot(WindowFixture.HasDisplay, WindowFixture.NoDisplay);
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        var (installed, downs, ups) = window.Run(host =>
        {
            TestStage.FrontCamera();
            var counter = new SceneObject("Presses").AddComponent<PressCounter>();
            XDoTool.Move(host, new Vector2(300f, 200f));
            host.StepFrame();
            XDoTool.TimedClick(30);
            // Sleeping on the thread that steps the frames keeps the window from being polled. The
            // 50 ms outlast the 30 ms click, so both events are waiting when the next frame polls.
            Thread.Sleep(50);
            for (int i = 0; i < 3; i++)
                host.StepFrame();
            return (WindowButtonEvents.Installed, counter.Downs, counter.Ups);
        });
        // The counts come first, so a lost click is reported as such before the missing event
        // source is.
        Assert.Equal((1, 1), (downs, ups));
        Assert.True(installed, "the window's button events are not at hand");
    }

    /// <summary>
    /// The event system is created along with the canvas so that buttons placed on it can receive
    /// clicks.
    /// </summary>
    private static Canvas PixelCanvas()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        return InterfaceBuilder.CreateCanvas("Canvas");
    }

    /// <summary>
    /// With anchors and pivot all at zero, the position is the bottom-left corner measured from the
    /// parent's, and sizeDelta is the full size. Position (40, 200) with size (120, 50) covers x 40
    /// to 160 and y 200 to 250.
    /// </summary>
    private static RectTransform At(RectTransform rt, Vector2 bottomLeft, Vector2 size)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = bottomLeft;
        rt.sizeDelta = size;
        return rt;
    }

    [SkippableTheory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void A_real_click_fires_the_button_once_and_never_taps_the_stage_behind_it(bool onButton, int clicks, int taps)
    {
        Skip.IfNot(WindowFixture.HasDisplay, WindowFixture.NoDisplay);
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        var (clicked, tapped) = window.Run(host =>
        {
            TestStage.FrontCamera();
            var counter = new SceneObject("Stage taps").AddComponent<TapCounter>();
            var canvas = PixelCanvas();
            var button = InterfaceBuilder.CreateButton(canvas, "Button", "Press", new Vector2(120f, 50f));
            At(button.GetComponent<RectTransform>()!, new Vector2(40f, 200f), new Vector2(120f, 50f));
            int fired = 0;
            button.onClick.AddListener(() => fired++);
            // The button is laid out and drawn before the pointer arrives, so the click meets it
            // in its final place.
            TestStage.Frame(host, 2);

            // The first point is the button's centre; the second lies 140 pixels right of its edge
            // and well below it, where the release must reach the stage.
            var target = onButton ? new Vector2(100f, 225f) : new Vector2(300f, 60f);
            XDoTool.Click(host, target);
            return (fired, counter.Taps);
        });
        Assert.Equal((clicks, taps), (clicked, tapped));
    }

    [SkippableFact]
    public void Interface_textures_show_their_top_row_at_the_top()
    {
        var (top, bottom) = window.Run(host =>
        {
            var texture = new Texture2D(4, 4);
            var px = new Color32[16];
            // Indices 0 to 7 are the first two rows of four, so blue fills one half and red the
            // other.
            for (int i = 0; i < 16; i++)
                px[i] = i < 8 ? new Color32(0, 0, 255, 255) : new Color32(255, 0, 0, 255);
            texture.SetPixels32(px);
            texture.Apply();
            var canvas = PixelCanvas();
            var raw = InterfaceBuilder.CreateElement(canvas, "Picture", Vector2.One).gameObject.AddComponent<RawImage>(r => r.texture = texture);
            At(raw.rectTransform, new Vector2(100f, 100f), new Vector2(80f, 80f));
            var image = TestStage.Frame(host);
            // The picture spans y 100 to 180 and changes colour at 140. Sampling 30 pixels to
            // either side keeps clear of any blending at that border.
            return (image.At(140, 170), image.At(140, 110));
        });
        Assert.True(top.IsRed() && bottom.IsBlue(), $"top {top}, bottom {bottom} (rows stored bottom first: blue first)");
    }

    [SkippableFact]
    public void Text_is_drawn_where_it_was_measured()
    {
        var (measured, left, right, rect) = window.Run(host =>
        {
            var canvas = PixelCanvas();
            var text = InterfaceBuilder.CreateText(canvas, "Label", "Measured Width", new Vector2(300f, 40f), 20);
            text.color = Color.White;
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            At(text.rectTransform, new Vector2(30f, 120f), new Vector2(300f, 40f));
            var image = TestStage.Frame(host);
            float width = TextMeasurers.Current.Measure("Measured Width", 20f, false).X;
            // These starting values mark "nothing found": if no bright pixel turns up, left stays
            // at int.MaxValue and the range check fails.
            int first = int.MaxValue, last = -1;
            for (int y = 120; y < 160; y++)
                for (int x = 0; x < image.Width; x++)
                    if (image.At(x, y).Brightness() > 128)
                    {
                        first = Math.Min(first, x);
                        last = Math.Max(last, x);
                    }
            return (width, first, last, text.rectTransform.screenRect);
        });
        Assert.InRange(left, 30, 33);
        // Both ends are lit pixels, hence the + 1: columns 30 to 129 make 100. The range allows
        // more shortfall than excess, as side gaps and faint edge pixels under the threshold are
        // not counted.
        Assert.InRange(right - left + 1, measured - 4f, measured + 1f);
        Assert.True(measured > 100f, $"a 14-letter line at 20 px measures {measured} px");
    }

    [SkippableFact]
    public void Masked_content_is_clipped_to_the_mask()
    {
        var (inside, outside) = window.Run(host =>
        {
            var canvas = PixelCanvas();
            var mask = InterfaceBuilder.CreateElement(canvas, "Mask", Vector2.One);
            // The mask covers 100 to 200 both ways, so (150, 150) is its centre and (230, 150)
            // lies 30 pixels past its right edge. The second point proves clipping only while the
            // larger image would reach it unmasked.
            At(mask, new Vector2(100f, 100f), new Vector2(100f, 100f));
            mask.gameObject.AddComponent<RectMask>();
            var big = InterfaceBuilder.CreateImage(mask, "Big", new Vector2(300f, 300f), new Color(1f, 0f, 0f));
            var image = TestStage.Frame(host);
            return (image.At(150, 150), image.At(230, 150));
        });
        Assert.True(inside.IsRed(), $"inside the mask: {inside}");
        Assert.False(outside.IsRed(), $"outside the mask: {outside}");
    }
}
