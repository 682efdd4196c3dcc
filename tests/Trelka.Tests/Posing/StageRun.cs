using System.Numerics;
using Trelka.Engine;
using Trelka.Engine.Tests;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;

namespace Trelka.Tests.Posing;

/// <summary>
/// The program's posing stage stepped headless, with the default mannequin built by the scene
/// manager, scripted mouse input and a fresh data folder.
/// </summary>
public sealed class StageRun : IDisposable
{
    private readonly TestHome.Scope home = TestHome.Fresh();

    public HeadlessHost Host { get; }

    public ScriptedInput Input => Host.Input;

    public StageRun(int stage = StageIndex.Posing)
    {
        Host = Open(stage);
        CameraStart = Camera.transform.position;
    }

    /// <summary>
    /// The one way the tests open a stage of the program: a fresh runtime with the program's stages
    /// registered, the stage built and <paramref name="frames"/> frames run. <paramref name="beforeBuild"/>
    /// runs on the fresh runtime before the stage is built.
    /// </summary>
    public static HeadlessHost Open(int stage = StageIndex.Posing, int frames = 1, Action? beforeBuild = null)
    {
        var host = new HeadlessHost();
        beforeBuild?.Invoke();
        TrelkaStages.Register();
        host.Load(stage);
        host.Step(frames);
        return host;
    }

    /// <summary>Where the stage's camera stood when the stage started.</summary>
    public Vector3 CameraStart { get; }

    public Camera Camera => MainLogic.cam!;

    public MainLogic Main => EngineObject.FindFirstObjectByType<MainLogic>()!;

    public TouchGestures Gestures => EngineObject.FindFirstObjectByType<TouchGestures>()!;

    public Transform Container => SceneObject.Find("ModelContainer")!.transform;

    public DuvirerBaseArmature Mannequin => EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!;

    /// <summary>The base bone of a body part.</summary>
    public Transform Bone(DuvirerPart.BodyPart part) =>
        Mannequin.GetComponentsInChildren<DuvirerPart>().First(p => p.isBaseArmature && p.bodyPart == part).transform;

    /// <summary>The collider of a body part's shell piece.</summary>
    public Collider Piece(DuvirerPart.BodyPart part) =>
        Mannequin.GetComponentsInChildren<DuvirerPart>()
            .Where(p => !p.isBaseArmature && p.bodyPart == part)
            .Select(p => p.GetComponent<Collider>())
            .First(c => c is not null)!;

    /// <summary>The pixel a world point shows at.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(Collider c) => ScreenOf(c.bounds.center);

    /// <summary>A pixel over the piece of a body part where the nearest hit is that piece.</summary>
    public Vector2 SpotOn(DuvirerPart.BodyPart part)
    {
        var piece = Piece(part);
        var at = ScreenOf(piece);
        Assert.True(Physics.Raycast(Camera.ScreenPointToRay(at), out var hit) && hit.collider == piece, $"{part} is covered at {at}");
        return at;
    }

    /// <summary>A pixel where the pointer ray meets no collider.</summary>
    public Vector2 EmptySpot
    {
        get
        {
            var at = new Vector2(200f, 600f);
            Assert.Empty(Physics.RaycastAll(Camera.ScreenPointToRay(at)));
            return at;
        }
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Click(Vector2 at, int button = 0)
    {
        Input.MoveMouse(at);
        Input.Press(button);
        Step();
        Input.Release(button);
        Step();
    }

    /// <summary>Selects a body part with a click on its piece.</summary>
    public Transform Select(DuvirerPart.BodyPart part)
    {
        Click(SpotOn(part));
        Assert.True(MainLogic.selectedJoint == Bone(part).gameObject, $"{part} is not selected");
        return Bone(part);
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

    /// <summary>Clicks the padlock with the mouse; the pointer then leaves it, as a hand on a mouse does before the next click.</summary>
    public void ClickPadlock()
    {
        var r = SceneObject.Find("ButtonJointLock")!.GetComponent<RectTransform>()!.screenRect;
        var at = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        Input.MoveMouse(at);
        Step();
        Click(at);
        Input.MoveMouse(EmptySpot);
        Step();
    }

    /// <summary>
    /// Pins a limb's end over a pose its solver would not make: the middle joint pinned, the upper
    /// bone turned freely with a left drag, then the end pinned (which clears the middle pin).
    /// </summary>
    public void PinEndAfterAFreeTurn(DuvirerPart.BodyPart middle, DuvirerPart.BodyPart upper, DuvirerPart.BodyPart end)
    {
        Select(middle);
        ClickPadlock();
        Select(upper);
        var from = ScreenOf(Bone(upper).position) + new Vector2(0f, -40f);
        Drag(from, from + new Vector2(90f, 60f), 6);
        Step(2);
        Select(end);
        ClickPadlock();
        Step(3);
        Assert.True(Bone(end).GetComponent<Trelka.Tools.LockJointOrientation>()!.locked, $"{end} is not pinned");
    }

    public void Dispose() => home.Dispose();
}
