/*
 * Compares how many frames the host was asked to step with how many it really drew. Build sets up
 * a small lit scene with a label and scripted input, and runs it until it is at rest. DrawnOver
 * then steps the host and returns the growth of its drawn-frame counter, which is the measure the
 * tests use around a change. A change must cost one drawn frame, and a stage at rest must cost
 * none.
 */
using System.Collections;
using System.Numerics;
using Trelka.Demo;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>The window draws a frame only when its picture would differ from the one on screen.</summary>
[Collection("Engine")]
public sealed class RedrawTests(WindowFixture window)
{
    /// <summary>
    /// Handles to the parts of the scene that the tests alter after it has come to rest.
    /// </summary>
    private sealed class Still
    {
        public required SceneObject Ball;
        public required Light Key;
        public required Text Label;
        public required ScriptedInput Input;
    }

    /// <summary>
    /// The input source is replaced after a first frame, and two more frames are stepped so that
    /// the switch itself is already drawn. Tests can therefore expect a count of 0 right after this
    /// returns.
    /// </summary>
    private static Still Build(DesktopHost host)
    {
        TestStage.FrontCamera();
        var key = TestStage.KeyLight(Vector3.Normalize(new Vector3(0.1f, -0.3f, 1f)), 1f, LightShadows.Soft);
        var ball = TestStage.Solid("Ball", Shapes.Sphere(), new Color(0.8f, 0.3f, 0.3f), Vector3.Zero, 1.2f);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = InterfaceBuilder.CreateCanvas("Canvas");
        var label = InterfaceBuilder.CreateText(canvas, "Label", "still", new Vector2(120f, 30f));
        host.StepFrame();
        // The window's own pointer is wherever the desktop left it; scripted input holds still.
        var input = new ScriptedInput();
        input.MoveMouse(5f, 5f);
        Runtime.Current.Input.Source = input;
        host.StepFrame();
        host.StepFrame();
        return new Still { Ball = ball, Key = key, Label = label, Input = input };
    }

    /// <summary>
    /// Stepping a frame does not imply drawing it, so the result lies between 0 and the number of
    /// steps when a step draws at most once.
    /// </summary>
    private static long DrawnOver(DesktopHost host, int frames)
    {
        long before = host.DrawnFrames;
        for (int i = 0; i < frames; i++)
            host.StepFrame();
        return host.DrawnFrames - before;
    }

    [SkippableFact]
    public void A_still_stage_draws_no_frame_until_something_changes()
    {
        var (idle, once, idleAgain) = window.Run(host =>
        {
            var s = Build(host);
            long idle = DrawnOver(host, 30);
            s.Ball.transform.position = new Vector3(0.2f, 0f, 0f);
            long once = DrawnOver(host, 10);
            return (idle, once, DrawnOver(host, 30));
        });
        // The move is drawn once in its 10 steps; the 30 steps before and the 30 after it draw
        // nothing.
        Assert.Equal((0L, 1L, 0L), (idle, once, idleAgain));
    }

    /// <summary>
    /// Each name must match a case in the switch below. A name without a case changes nothing, so
    /// its test would fail with 0 drawn frames where 1 is expected.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "pose", "mesh", "material", "texture", "light", "camera", "quality", "ambient", "interface text", "new renderer", "removed renderer",
        "outline", "mouse move", "mouse held", "key held", "wheel",
    };

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void Each_kind_of_change_draws_the_next_frame(string change)
    {
        var (drawn, after) = window.Run(host =>
        {
            var s = Build(host);
            long steady = DrawnOver(host, 3);
            Assert.Equal(0L, steady);
            switch (change)
            {
                case "pose": s.Ball.transform.localScale = new Vector3(1.1f); break;
                case "mesh": s.Ball.GetComponent<MeshFilter>()!.sharedMesh!.MarkChanged(); break;
                case "material": s.Ball.GetComponent<MeshRenderer>()!.sharedMaterial!.color = new Color(0.2f, 0.8f, 0.2f); break;
                case "texture":
                    var t = new Texture2D(2, 2);
                    t.Apply();
                    s.Ball.GetComponent<MeshRenderer>()!.sharedMaterial!.SetTexture(Material.BaseMap, t);
                    // Assigning the texture is a material change and draws a frame of its own.
                    // Stepping here uses that frame up, so the one counted later comes from the
                    // new pixels alone.
                    host.StepFrame();
                    t.SetPixels32([new(9, 9, 9, 255), new(9, 9, 9, 255), new(9, 9, 9, 255), new(9, 9, 9, 255)]);
                    t.Apply();
                    break;
                case "light": s.Key.intensity = 0.5f; break;
                case "camera": Camera.main!.fieldOfView = 50f; break;
                case "quality": QualitySettings.SetQualityLevel(0); break;
                case "ambient": RenderSettings.ambientLight = new Color(0.5f, 0.1f, 0.1f); break;
                case "interface text": s.Label.text = "moved"; break;
                case "new renderer": TestStage.Solid("Other", Shapes.Box(Vector3.One), Color.White, new Vector3(1f, 0f, 0f), 0.3f); break;
                case "removed renderer": s.Ball.SetActive(false); break;
                case "outline": s.Ball.AddComponent<Outline>(); break;
                case "mouse move": s.Input.MoveMouse(40f, 40f); break;
                case "mouse held": s.Input.Press(); break;
                case "key held": s.Input.KeyDown(Key.G); break;
                case "wheel": s.Input.Scroll(1f); break;
            }
            long drawn = DrawnOver(host, 1);
            // Held input keeps drawing; everything else settles after one frame.
            s.Input.Release();
            s.Input.KeyUp(Key.G);
            // These two frames absorb the release of the button or key, which may itself be drawn,
            // before the five frames that must stay undrawn.
            DrawnOver(host, 2);
            return (drawn, DrawnOver(host, 5));
        });
        Assert.Equal((1L, 0L), (drawn, after));
    }

    [SkippableFact]
    public void A_running_sequence_that_moves_something_draws_every_frame_and_stops_with_it()
    {
        var (moving, stopped) = window.Run(host =>
        {
            var s = Build(host);
            IEnumerator Turn()
            {
                for (int i = 0; i < 20; i++)
                {
                    s.Ball.transform.Rotate(0f, 5f, 0f);
                    yield return null;
                }
            }
            Runtime.Current.StartSequence(Turn());
            long moving = DrawnOver(host, 8);
            // The sequence turns the ball 20 times. The 8 counted frames and these 14 make 22, so
            // it has ended before the last 10 are counted.
            DrawnOver(host, 14);
            return (moving, DrawnOver(host, 10));
        });
        Assert.Equal((8L, 0L), (moving, stopped));
    }

    [SkippableFact]
    public void A_redraw_request_draws_the_same_picture_again()
    {
        var (drawn, same) = window.Run(host =>
        {
            Build(host);
            var first = TestStage.Frame(host);
            // Counting starts after the first picture, so the difference covers the second request
            // alone. It must be 1 although nothing in the stage changed, because reading a picture
            // forces a draw.
            long before = host.DrawnFrames;
            var again = TestStage.Frame(host);
            return (host.DrawnFrames - before, first.Rgba.AsSpan().SequenceEqual(again.Rgba));
        });
        Assert.Equal(1L, drawn);
        Assert.True(same, "a frame drawn again from an unchanged stage is the same picture");
    }
}
