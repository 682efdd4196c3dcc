using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;

namespace Trelka.Tests.Posing;

/// <summary>
/// The posing stage stepped headless, with its camera 4 m in front of a small figure (hip, abs,
/// chest, right arm with the hand held in front of the chest) and scripted mouse input.
/// </summary>
public sealed class PosingStage : IDisposable
{
    public const int Posing = 0;
    public const int Workshop = 1;

    private readonly string home;
    private readonly string? previousHome;

    public HeadlessHost Host { get; }

    public ScriptedInput Input => Host.Input;

    public PosingStage(bool load = true)
    {
        previousHome = System.Environment.GetEnvironmentVariable("TRELKA_HOME");
        home = Path.Combine(Path.GetTempPath(), "trelka-posing-" + Guid.NewGuid().ToString("N"));
        System.Environment.SetEnvironmentVariable("TRELKA_HOME", home);
        Host = new HeadlessHost();
        Stages.Register(Posing, "Posing", _ => Build(MainLogic.AppScene.PoseingScene, Workshop));
        Stages.Register(Workshop, "Workshop", _ => Build(MainLogic.AppScene.WorkshopScene, Posing));
        Host.Runtime.Order.Sequence(FramePhase.Update, PosingStageContent.UpdateOrder);
        if (load)
        {
            Host.Load(Posing);
            Host.Step();
        }
    }

    private static void Build(MainLogic.AppScene scene, int next)
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.SetPositionAndRotation(new Vector3(0f, 1.2f, 4f), Quat.Euler(0f, 180f, 0f));
        camera.AddComponent<Camera>();
        new SceneObject("ground");
        var container = new SceneObject("ModelContainer");
        Figure.Build(container.transform);
        PosingStageContent.AddTo(scene, next);
    }

    public Camera Camera => MainLogic.cam!;

    public MainLogic Main => EngineObject.FindFirstObjectByType<MainLogic>()!;

    public TouchGestures Gestures => EngineObject.FindFirstObjectByType<TouchGestures>()!;

    public Transform Container => SceneObject.Find("ModelContainer")!.transform;

    public Transform Bone(string name) => Container.GetComponentsInChildren<Transform>().First(t => t.name == name);

    public Collider Piece(DuvirerPart.BodyPart part) =>
        Container.GetComponentsInChildren<DuvirerPart>().First(p => !p.isBaseArmature && p.bodyPart == part).GetComponent<Collider>()!;

    /// <summary>The pixel a world point shows at.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(Collider c) => ScreenOf(c.bounds.center);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Click(Vector2 at, int button = 0)
    {
        Input.MoveMouse(at);
        Input.Press(button);
        Step();
        Input.Release(button);
        Step();
    }

    /// <summary>
    /// Moves to <paramref name="from"/> and presses there a frame later (so the press frame has no
    /// motion of its own), moves to <paramref name="to"/> in <paramref name="moves"/> even frames and releases.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 4, params int[] buttons)
    {
        if (buttons.Length == 0)
            buttons = new[] { 0 };
        Input.MoveMouse(from);
        Step();
        foreach (var b in buttons)
            Input.Press(b);
        Step();
        for (int i = 1; i <= moves; i++)
        {
            Input.MoveMouse(Vector2.Lerp(from, to, i / (float)moves));
            Step();
        }
        foreach (var b in buttons)
            Input.Release(b);
        Step();
    }

    public void Dispose()
    {
        System.Environment.SetEnvironmentVariable("TRELKA_HOME", previousHome);
        try
        {
            if (Directory.Exists(home))
                Directory.Delete(home, true);
        }
        catch (IOException)
        {
        }
    }
}
