using System.Numerics;
using Trelka.Demo;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>Small stages for pixel tests: a camera looking along +z at the origin, lights, solid shapes.</summary>
public static class TestStage
{
    public static Camera Camera(Vector3 position, Vector3 lookAt, Color? background = null, float fieldOfView = 40f)
    {
        var o = new SceneObject("Camera") { tag = Engine.Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.backgroundColor = background ?? new Color(0.1f, 0.1f, 0.1f, 1f);
        o.transform.position = position;
        o.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>The usual view: from 4 units in front of the origin (at -z), looking at it.</summary>
    public static Camera FrontCamera(Color? background = null) => Camera(new Vector3(0f, 0f, -4f), Vector3.Zero, background);

    /// <summary>A directional light shining along <paramref name="direction"/>.</summary>
    public static Light KeyLight(Vector3 direction, float intensity = 1f, LightShadows shadows = LightShadows.None)
    {
        var o = new SceneObject("Key");
        var light = o.AddComponent<Light>();
        light.intensity = intensity;
        light.shadows = shadows;
        o.transform.rotation = Quat.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        return light;
    }

    public static SceneObject Solid(string name, Mesh mesh, Color color, Vector3 position, float scale = 1f)
    {
        var o = DemoStage.Solid(name, mesh, DemoStage.Mat(color));
        o.transform.position = position;
        o.transform.localScale = new Vector3(scale);
        return o;
    }

    /// <summary>Runs frames and returns the screen as read back at the end of the last one.</summary>
    public static DecodedImage Frame(DesktopHost host, int frames = 1)
    {
        DecodedImage? image = null;
        void Capture() => image = host.Renderer.ReadScreen();
        host.FrameDrawn += Capture;
        try
        {
            for (int i = 0; i < frames; i++)
            {
                if (i == frames - 1)
                    host.RequestRedraw();
                host.StepFrame();
            }
        }
        finally
        {
            host.FrameDrawn -= Capture;
        }
        return image!;
    }
}
