using System.Numerics;
using Trelka.Engine;
using Trelka.Stages;

namespace Trelka.Tests.Settings;

/// <summary>The hand preference, picked with the mouse in the settings panel: the frame mirrors for the left hand, is kept for the next start and comes back for the right.</summary>
[Collection("System")]
public sealed class HandPreferenceTests : IDisposable
{
    private readonly Starts starts = new();

    public void Dispose() => starts.Dispose();

    /// <summary>Controls at the sides of the frame and the centred ones, which stay where they are.</summary>
    private static readonly string[] Sided = { "ActionBar", "SideBar", "SwitchSceneButton", "ButtonJointLock", "NavigationButton", "FOVSlider", "Button_mannequinMenu" };

    private static readonly string[] Centred = { "BottomBar", "HelperText" };

    private void Size(int width, int height)
    {
        starts.Host!.Runtime.ScreenWidth = width;
        starts.Host.Runtime.ScreenHeight = height;
        starts.Host.Step(2);
    }

    private static Rect Place(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect;

    private static Dictionary<string, Rect> Places() => Sided.Concat(Centred).ToDictionary(n => n, Place);

    /// <summary>Opens the settings panel, picks the hand from its dropdown with two clicks, and lets the panel slide away again.</summary>
    private void PickHand(string item)
    {
        starts.OpenPanel("Button_quality");
        starts.Click(Starts.Centre("Dropdown_preferredHand"));
        starts.Click(Starts.Centre(item));
        starts.Host!.Step(2);
    }

    /// <summary>Every control of the frame that shows lies inside the window.</summary>
    private static void AllInside(int width, int height)
    {
        var frame = SceneObject.Find(PosingInterface.HidableGroupName)!.transform;
        for (int i = 0; i < frame.childCount; i++)
        {
            var child = frame.GetChild(i);
            var rect = child.GetComponent<RectTransform>();
            if (rect is null || !child.gameObject.activeInHierarchy || child.GetComponent<Graphic>() is null || rect.anchorMax == Vector2.Zero)
                continue;
            var r = rect.screenRect;
            Assert.True(r.xMin >= -0.5f && r.xMax <= width + 0.5f && r.yMin >= -0.5f && r.yMax <= height + 0.5f, $"{child.name} at {r} leaves the {width} x {height} window");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_left_hand_mirrors_the_frame_inside_the_window_is_kept_and_the_right_hand_brings_it_back(int width, int height)
    {
        starts.Start();
        Size(width, height);
        starts.Host!.StepSeconds(1.1f);
        var right = Places();

        PickHand("Item 1: Left hand");
        Assert.Equal("left", starts.ReadPrefs().GetString("preferredHand"));
        var quality = Place("Panel_quality");
        var left = Places();
        foreach (var name in Sided)
        {
            var was = right[name];
            Assert.True(MathF.Abs(left[name].xMin - (width - was.xMax)) < 0.5f && MathF.Abs(left[name].y - was.y) < 0.5f,
                $"{name} at {left[name]}, not the mirror of {was} in a window {width} wide");
        }
        foreach (var name in Centred)
            Assert.Equal(right[name], left[name]);
        // The open settings panel came with its bar: to the bar's left, inside the window.
        Assert.True(quality.xMax <= left["SideBar"].xMin + 0.5f && quality.xMin >= 0f, $"the settings panel at {quality} beside the bar at {left["SideBar"]}");
        AllInside(width, height);

        // The side panels now slide out from the right edge: the panel closes to the right and opens again to the bar's left.
        starts.Click(Starts.Centre("Button_quality"));
        starts.Host.StepSeconds(1.1f);
        starts.OpenPanel("Button_camera");
        var camera = Place("Panel_camera");
        Assert.True(camera.xMax <= left["SideBar"].xMin + 0.5f && camera.xMin >= 0f, $"the camera panel at {camera}");
        AllInside(width, height);
        starts.Quit();

        // The next start comes up left-handed.
        starts.Start();
        Size(width, height);
        starts.Host.StepSeconds(1.1f);
        var again = Places();
        foreach (var name in Sided)
            Assert.True(Vector2.Distance(again[name].position, left[name].position) < 0.5f, $"{name} at {again[name]} after the restart, {left[name]} before");

        PickHand("Item 0: Right hand");
        starts.Click(Starts.Centre("Button_quality"));
        starts.Host.StepSeconds(1.1f);
        Assert.Equal("right", starts.ReadPrefs().GetString("preferredHand"));
        var back = Places();
        foreach (var name in Sided)
            Assert.True(Vector2.Distance(back[name].position, right[name].position) < 0.5f, $"{name} at {back[name]}, first at {right[name]}");
        AllInside(width, height);
    }
}
