using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;
using Raylib_cs;

namespace Trelka.Desktop;

/// <summary>
/// Every press and release of the mouse buttons, as the window delivers them. raylib keeps only
/// each button's state at every poll of the window, so a click whose press and release fall into
/// one poll leaves no trace; on a busy machine a frame under the software renderer can leave 100 ms
/// and more between two polls, longer than a quick click. raylib's native library carries its own
/// windowing layer, which hands each button event to a callback; that layer's registration call is
/// not exported, so it is found through the library's symbol table, placed relative to an exported
/// function, and a callback is put in front of raylib's own: it notes the event and passes it on.
/// Where the library cannot be read that way (another platform, a stripped build) nothing is
/// installed and the polled state is all there is.
/// </summary>
internal static unsafe class WindowButtonEvents
{
    public readonly record struct ButtonEvent(int Button, bool Pressed, double Time);

    /// <summary>More events than this between two frames are dropped, oldest kept.</summary>
    private const int MaxQueued = 64;

    private const string LibraryFile = "libraylib.so";
    private const string Registration = "glfwSetMouseButtonCallback";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const string Exported = "InitWindow";

    private static readonly Queue<ButtonEvent> queue = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    private readonly record struct Symbols(string Path, ulong Registration, ulong Current, ulong Exported);

    private static Task<Symbols?>? lookup;

    /// <summary>True once the callback is in place for the open window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>
    /// Starts reading the library's symbol table on a worker thread (a tenth of a second on a busy
    /// machine): the host calls it once the library is loaded, before it opens its window. The
    /// library is the same for the whole run.
    /// </summary>
    public static void StartLookup()
    {
        if (OperatingSystem.IsLinux())
            lookup ??= Task.Run(LookUp);
    }

    private static Symbols? LookUp()
    {
        try
        {
            if (LoadedLibraryPath() is not { } path || !FindSymbols(path, out ulong registration, out ulong current, out ulong exported))
                return null;
            return new Symbols(path, registration, current, exported);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Puts the callback in front of raylib's for the open window; false where that cannot be done.</summary>
    public static bool TryInstall()
    {
        if (Installed)
            return true;
        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0 || !OperatingSystem.IsLinux())
                return false;
            StartLookup();
            if (lookup!.GetAwaiter().GetResult() is not { } symbols)
                return false;
            var (path, registration, current, exported) = symbols;
            nint library = NativeLibrary.Load(path);
            nint loadedAt = NativeLibrary.GetExport(library, Exported) - (nint)exported;
            // Proof that the symbols were placed right before anything is registered: the layer's
            // current context is the window raylib opened.
            var currentContext = (delegate* unmanaged[Cdecl]<nint>)(loadedAt + (nint)current);
            if (currentContext() != window)
                return false;
            nint registrationAt = loadedAt + (nint)registration;
            var register = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)registrationAt;
            previous = register(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The next button event since the last call, in the order the window delivered them.</summary>
    public static bool TryNext(out ButtonEvent e) => queue.TryDequeue(out e);

    /// <summary>Forgets the callback when the window closes (the next window installs it again).</summary>
    public static void Closed()
    {
        Installed = false;
        previous = null;
        queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Buttons 0 left, 1 right, 2 middle, as raylib numbers them; action 1 press, 0 release.
        if (button is >= 0 and < 3 && action is 0 or 1 && queue.Count < MaxQueued)
            queue.Enqueue(new ButtonEvent(button, action == 1, RaylibInput.Now));
        if (previous != null)
            previous(window, button, action, mods);
    }

    private static string? LoadedLibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + LibraryFile, StringComparison.Ordinal))
                return line[slash..];
        }
        return null;
    }

    private static bool FindSymbols(string path, out ulong registration, out ulong current, out ulong exported)
    {
        registration = current = exported = 0;
        using var elf = ELFReader.Load(path);
        if (!elf.TryGetSection(".symtab", out var section) || section is not ISymbolTable table)
            return false;
        foreach (var entry in table.Entries)
        {
            if (entry is not SymbolEntry<ulong> symbol)
                continue;
            if (symbol.Name == Registration)
                registration = symbol.Value;
            else if (symbol.Name == CurrentContext)
                current = symbol.Value;
            else if (symbol.Name == Exported)
                exported = symbol.Value;
        }
        return registration != 0 && current != 0 && exported != 0;
    }
}
