using System.Numerics;

namespace Trelka.Engine.Tests.UI;

/// <summary>A headless host with one canvas (reference 1280x720, so one canvas unit is one pixel at 1280x720) and pointer helpers.</summary>
public sealed class InterfaceStage
{
    public InterfaceStage(int width = 1280, int height = 720, float match = 0.5f)
    {
        Host = new HeadlessHost(width, height);
        Canvas = InterfaceBuilder.CreateCanvas("Canvas", new Vector2(1280f, 720f), match);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public ScriptedInput Input => Host.Input;

    public void Step(int frames = 1) => Host.Step(frames);

    public void MoveTo(Vector2 p)
    {
        Input.MoveMouse(p);
        Host.Step();
    }

    public void Press(Vector2 p, int button = 0)
    {
        Input.MoveMouse(p);
        Input.Press(button);
        Host.Step();
    }

    public void Release(int button = 0)
    {
        Input.Release(button);
        Host.Step();
    }

    public void Click(Vector2 p, int button = 0)
    {
        Press(p, button);
        Release(button);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    /// <summary>Types text and presses keys in one frame each.</summary>
    public void Type(string text)
    {
        Input.Type(text);
        Host.Step();
    }

    public void Tap(Key key)
    {
        Input.KeyDown(key);
        Host.Step();
        Input.KeyUp(key);
        Host.Step();
    }

    public static Vector2 Center(Component c) => c.GetComponent<RectTransform>()!.screenRect.center;
}
