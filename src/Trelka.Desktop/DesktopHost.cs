using System.Diagnostics;
using Raylib_cs;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The window and the frame loop around the engine. One frame: window events of the last frame
/// (size, focus, dropped files), <c>BeginDrawing</c>, <see cref="Runtime.Step"/> (whose draw step
/// renders the cameras and then the interface), <see cref="FrameDrawn"/>, and only then
/// <c>EndDrawing</c>, which swaps, polls new input and waits out the frame rate: so anything that
/// reads the screen at the end of the frame sees the finished picture.
///
/// A frame whose picture would be the same as the one on screen is not drawn (see
/// <see cref="PictureState"/>): the frame's step still runs and the window is still polled, but
/// nothing is rendered or swapped, so an idle stage costs next to nothing.
///
/// <see cref="Screen"/> and the input are in framebuffer pixels (see README.md).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly RaylibInput input = new();
    private readonly Stopwatch clock = new();
    private Runtime? attached;
    private const double PollSliceSeconds = 0.004;
    private bool closed;
    private readonly PictureState picture = new();
    private bool drewFrame;
    private bool redrawRequested;
    private bool wasFocused;
    private bool wasMinimized;

    public DesktopHost(int width = 1280, int height = 720, string title = "Trelka", bool msaa = true)
    {
        FontLibrary.StartLookup();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (msaa)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display and OpenGL 3.3?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        // Every click, however short and however long the frames: see WindowButtonEvents.
        if (!WindowButtonEvents.TryInstall())
            Log.Info("The window's button events are not at hand: a click shorter than a poll of the window can be lost.");
        // The host paces frames itself, polling the window while it waits (see WaitOutFrame).
        Raylib.SetTargetFPS(0);
        Gl.Load();
        Renderer = new GlRenderBackend();
        Interface = new InterfaceRenderer(Renderer);
        drawBehindStage = () => Interface.DrawBehindStage(frameDrawList!);
        Attach(Runtime.Current);
        Runtime.Started += Attach;
    }

    public GlRenderBackend Renderer { get; }

    public InterfaceRenderer Interface { get; }

    private readonly Action drawBehindStage;

    private InterfaceDrawList? frameDrawList;

    /// <summary>Paths of files dropped on the window, raised on the main thread before the next frame's step.</summary>
    public event Action<IReadOnlyList<string>>? FilesDropped;

    /// <summary>After the step of a frame that was drawn, before the picture is shown: the finished frame is still in the back buffer.</summary>
    public event Action? FrameDrawn;

    /// <summary>After every frame's step, drawn or not.</summary>
    public event Action? FrameStepped;

    /// <summary>How many frames have run.</summary>
    public long Frames { get; private set; }

    /// <summary>How many of those were drawn (the others would have shown the picture already on screen).</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Draws every frame, changed or not (a benchmark, a run that saves the last picture).</summary>
    public bool DrawEveryFrame { get; set; }

    /// <summary>Draws the next frame even if nothing in it changed (whoever reads the screen back asks for this).</summary>
    public void RequestRedraw() => redrawRequested = true;

    /// <summary>Runs frames until the window is closed or the program asks to quit.</summary>
    public void Run()
    {
        while (StepFrame())
        {
        }
    }

    /// <summary>Runs one frame; false once the program is to end (the runtime has been told it quits).</summary>
    public bool StepFrame()
    {
        if (closed)
            return false;
        var runtime = Runtime.Current;
        PollWindow(runtime);
        float dt = FrameTime(runtime);
        drewFrame = false;
        Raylib.BeginDrawing();
        runtime.Step(dt);
        if (drewFrame)
        {
            FrameDrawn?.Invoke();
            Raylib.EndDrawing();
            DrawnFrames++;
        }
        else
        {
            // What EndDrawing would have done for input, without swapping in a stale back buffer.
            Raylib.PollInputEvents();
        }
        FrameStepped?.Invoke();
        input.Latch();
        WaitOutFrame(runtime);
        Frames++;
        if (Raylib.WindowShouldClose() || runtime.QuitRequested)
        {
            runtime.Quit();
            closed = true;
            return false;
        }
        return true;
    }

    /// <summary>Binds a runtime to this window: the one running when the window opens, then each a reset starts.</summary>
    private void Attach(Runtime runtime)
    {
        runtime.RenderBackend = Renderer;
        attached = runtime;
        runtime.Input.Source = input;
        runtime.DrawStep = Draw;
        UpdateScreen(runtime);
    }

    private void Draw()
    {
        var runtime = Runtime.Current;
        var ui = CanvasDrawing.BuildDrawList();
        bool changed = picture.Changed(ui, runtime.ScreenWidth, runtime.ScreenHeight, runtime.ScreenScale);
        if (!changed && !DrawEveryFrame && !redrawRequested && !WindowNeedsPicture() && !InputActive(runtime.Input))
            return;
        redrawRequested = false;
        frameDrawList = ui;
        Renderer.DrawBehindScene = ui.BehindStageCommands > 0 ? drawBehindStage : null;
        Renderer.RenderCameras();
        Interface.Draw(ui);
        picture.MarkDrawn();
        drewFrame = true;
    }

    // The window may have lost what it showed: resized, uncovered by focusing it, restored from an icon.
    private bool WindowNeedsPicture()
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimized = Raylib.IsWindowMinimized();
        bool needs = Raylib.IsWindowResized() || focused != wasFocused || (wasMinimized && !minimized);
        wasFocused = focused;
        wasMinimized = minimized;
        return needs;
    }

    // While the user handles the mouse or keys the stage is drawn every frame, whatever changed.
    private static bool InputActive(InputState input) =>
        input.mouseDelta != System.Numerics.Vector2.Zero || input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2)
        || input.GetMouseButtonUp(0) || input.GetMouseButtonUp(1) || input.GetMouseButtonUp(2)
        || input.mouseScrollDelta != 0f || input.anyKey || input.inputString.Length > 0 || input.touchCount > 0;

    private void PollWindow(Runtime runtime)
    {
        UpdateScreen(runtime);
        runtime.SetFocus(Raylib.IsWindowFocused());
        if (Raylib.IsFileDropped())
        {
            var files = DroppedFiles();
            if (files.Count > 0)
                FilesDropped?.Invoke(files);
        }
    }

    private static unsafe List<string> DroppedFiles()
    {
        var list = Raylib.LoadDroppedFiles();
        var files = new List<string>((int)list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var path = new string((sbyte*)list.Paths[i]);
            if (path.Length > 0)
                files.Add(path);
        }
        Raylib.UnloadDroppedFiles(list);
        return files;
    }

    private static void UpdateScreen(Runtime runtime)
    {
        runtime.ScreenWidth = Math.Max(Raylib.GetRenderWidth(), 1);
        runtime.ScreenHeight = Math.Max(Raylib.GetRenderHeight(), 1);
        runtime.ScreenScale = RaylibInput.PixelScale().X;
    }

    /// <summary>
    /// Waits until the frame has lasted 1 / target frame rate, polling the window's events every few
    /// milliseconds meanwhile so that input between frames is not lost at low frame rates.
    /// </summary>
    private void WaitOutFrame(Runtime runtime)
    {
        if (runtime.TargetFrameRate <= 0)
            return;
        double frameSeconds = 1.0 / runtime.TargetFrameRate;
        while (true)
        {
            double left = frameSeconds - clock.Elapsed.TotalSeconds;
            if (left <= 0)
                return;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, PollSliceSeconds)));
            Raylib.PollInputEvents();
            input.Latch();
        }
    }

    // Frame time as measured, held to a quarter second so a stall (a file dialog, a breakpoint)
    // does not hand animation one huge step.
    private float FrameTime(Runtime runtime)
    {
        float dt;
        if (!clock.IsRunning)
            dt = runtime.TargetFrameRate > 0 ? 1f / runtime.TargetFrameRate : 1f / 60f;
        else
            dt = (float)clock.Elapsed.TotalSeconds;
        clock.Restart();
        return Math.Clamp(dt, 1e-4f, 0.25f);
    }

    /// <summary>Saves the back buffer as drawn this frame as a PNG; call it from <see cref="FrameDrawn"/>.</summary>
    public void SaveScreen(string path)
    {
        var image = Renderer.ReadScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        AtomicFile.WriteAllBytes(full, ImageCodec.EncodePng(image.Width, image.Height, image.Rgba));
    }

    public void Dispose()
    {
        Runtime.Started -= Attach;
        if (ReferenceEquals(RenderBackends.Current, Renderer))
            RenderBackends.Current = new HeadlessRenderBackend();
        if (ReferenceEquals(attached, Runtime.Current))
        {
            attached.Input.Source = null;
            attached.DrawStep = null;
        }
        Interface.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
        WindowButtonEvents.Closed();
    }
}
