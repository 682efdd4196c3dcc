using System.Diagnostics;

namespace Trelka.Engine;

/// <summary>
/// The running engine: stages, components, the frame loop, sequences, time and input, and the world
/// of the run (Runtime.World.cs). There is one current runtime per process; <see cref="Reset"/>
/// replaces it with a fresh one (tests start every stage afresh this way): the engine's own state
/// starts afresh with it, the program's statics are cleared by their reset hooks, and the host
/// binds itself to the new one through <see cref="Started"/>.
///
/// One frame (<see cref="Step"/>):
/// 1. input snapshot, then actions posted from other threads; 2. start components not yet started; 3. interface events; 4. trigger
/// contacts; 5. Update by the phase table; 6. sequences waiting for a frame or a delay; 7. start
/// components made in 5-6; 8. LateUpdate, then the deferred destroys of the frame so far (what is
/// destroyed is not drawn, and end-of-frame sequences already see it as empty); 9. draw, then
/// EndOfFrame steps and end-of-frame sequences; 10. destroys asked for during step 9, then a
/// requested stage load. The host paces frames (11).
/// </summary>
public sealed partial class Runtime
{
    private static Runtime current = new();
    private static readonly List<Action> resetHooks = new();

    public static Runtime Current => current;

    /// <summary>Raised by <see cref="Reset"/> with the fresh runtime, once the resets are done: a host binds itself to it.</summary>
    public static event Action<Runtime>? Started;

    /// <summary>
    /// Registers a reset of the program's own process-wide state, run by every <see cref="Reset"/>.
    /// The engine needs none: its state lives in the runtime.
    /// </summary>
    public static void AddResetHook(Action hook)
    {
        lock (resetHooks)
            if (!resetHooks.Contains(hook))
                resetHooks.Add(hook);
    }

    /// <summary>Ends the current runtime without quit notices and starts a fresh one.</summary>
    public static Runtime Reset()
    {
        Action[] hooks;
        lock (resetHooks)
            hooks = resetHooks.ToArray();
        current.Sequences.Clear();
        current = new Runtime();
        foreach (var h in hooks)
            h();
        Log.Clear();
        Started?.Invoke(current);
        return current;
    }

    public Runtime()
    {
        ActiveStage = new Stage(-1, "Untitled");
        Sequences = new SequenceScheduler(this);
        Physics = new PhysicsWorld(this);
        ContactStep = Physics.StepContacts;
    }

    public Stage ActiveStage { get; private set; }

    public Stage PersistentStage => persistentStage;

    public PhaseOrder Order { get; } = new();

    public InputState Input { get; } = new();

    internal SequenceScheduler Sequences { get; }

    /// <summary>The colliders of the running stages: ray casts and the trigger contacts of step 4.</summary>
    public PhysicsWorld Physics { get; }

    public Stopwatch Clock { get; } = Stopwatch.StartNew();

    public float DeltaTime { get; set; } = 1f / 30f;

    public float Time { get; private set; }

    public long FrameNumber { get; private set; }

    public bool InFrame { get; private set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public float ScreenScale { get; set; } = 1f;

    public string Version { get; set; } = "1.0.0";

    public int TargetFrameRate { get; set; } = 30;

    public bool KeepScreenAwake { get; set; }

    public bool QuitRequested { get; set; }

    public bool IsQuitting { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>When set, an exception thrown by a component fails the frame instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Step 3: the interface's event system.</summary>
    public Action? InterfaceStep { get; set; }

    /// <summary>Step 4: trigger contacts.</summary>
    public Action? ContactStep { get; set; }

    /// <summary>Step 9: drawing, before the end-of-frame steps.</summary>
    public Action? DrawStep { get; set; }

    /// <summary>Objects of the running stages (the active one, then the kept one).</summary>
    public int LiveComponentCount => live.Count;

    public int RunningSequenceCount => Sequences.Count;
}
