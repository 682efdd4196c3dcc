using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The device settings on a Linux desktop. The screen is kept awake through systemd-inhibit, which holds
/// an idle lock for as long as the command it runs lives; that command is <c>tail --pid</c> on this
/// process, so the lock goes with the program even when it dies without cleaning up. Where there is no
/// systemd-inhibit, or it is refused, one log line says so. A desktop has no permission settings and no
/// auto-rotation setting. Web addresses open through xdg-open.
/// </summary>
public sealed class DesktopSystemSettings : ISystemSettings
{
    private readonly object gate = new();
    private Process? inhibitor;
    private bool keepingAwake;
    private bool saidScreenMaySleep;
    private bool saidNoAutoRotation;

    public void KeepScreenAwake(bool on)
    {
        if (on == keepingAwake)
            return;
        keepingAwake = on;
        if (on)
            StartInhibitor();
        else
            StopInhibitor();
    }

    public void OpenPermissionSettings() => Log.Info("The desktop has no permission settings to open.");

    public AutoRotation ReadAutoRotation()
    {
        if (!saidNoAutoRotation)
        {
            saidNoAutoRotation = true;
            Log.Info("The desktop has no auto-rotation setting.");
        }
        return AutoRotation.Unavailable;
    }

    /// <summary>
    /// Hands the address to the desktop's standard opener as its one argument, never through a shell;
    /// only an address <see cref="WebLink"/> accepts goes out. The opener runs on its own and is not waited for.
    /// </summary>
    public bool OpenUrl(Uri url) => OpenUrlWith(ProgramPath.Find("xdg-open"), url);

    /// <summary>As <see cref="OpenUrl"/>, with the opener given (null: there is none).</summary>
    public static bool OpenUrlWith(string? opener, Uri url)
    {
        if (!WebLink.TryParse(url.IsAbsoluteUri ? url.AbsoluteUri : url.OriginalString, out var address))
        {
            Log.Warning("Not a web address, not opened: " + url.OriginalString);
            return false;
        }
        if (opener is null)
        {
            Log.Warning("No xdg-open to open " + address.AbsoluteUri + " with.");
            return false;
        }
        try
        {
            using var process = Process.Start(UrlCommand(opener, address));
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning("The browser could not be started for " + address.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The opener with the address as its one argument, started directly (no shell reads the address).</summary>
    public static ProcessStartInfo UrlCommand(string opener, Uri address)
    {
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    /// <summary>Lets the screen sleep again; for the program's end.</summary>
    public void Release() => KeepScreenAwake(false);

    private void StartInhibitor()
    {
        string? inhibit = ProgramPath.Find("systemd-inhibit");
        string? tail = ProgramPath.Find("tail");
        if (inhibit is null || tail is null)
        {
            ScreenMaySleep("systemd-inhibit is not available");
            return;
        }
        var info = new ProcessStartInfo(inhibit)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string arg in new[]
        {
            "--what=idle", "--who=Trelka", "--why=Posing in progress", "--mode=block",
            tail, "--pid=" + System.Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "-f", "/dev/null",
        })
            info.ArgumentList.Add(arg);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                if (e.Data is not null)
                    errors.AppendLine(e.Data);
        };
        process.Exited += (_, _) =>
        {
            lock (gate)
            {
                if (!ReferenceEquals(inhibitor, process))
                    return;
                inhibitor = null;
            }
            process.WaitForExit();
            string detail;
            lock (errors)
                detail = errors.ToString().Trim();
            ScreenMaySleep($"systemd-inhibit ended with exit code {process.ExitCode}{(detail.Length > 0 ? ": " + detail : "")}");
        };
        // Known as the running inhibitor before it starts, so an end that comes at once is still reported.
        lock (gate)
            inhibitor = process;
        try
        {
            process.Start();
            process.BeginErrorReadLine();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            lock (gate)
                inhibitor = null;
            process.Dispose();
            ScreenMaySleep($"systemd-inhibit could not start: {e.Message}");
        }
    }

    private void StopInhibitor()
    {
        Process? process;
        lock (gate)
        {
            process = inhibitor;
            inhibitor = null;
        }
        if (process is null)
            return;
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // It had ended already.
        }
        process.Dispose();
    }

    // Said once: a program that cannot keep the screen awake is no fault worth repeating each time.
    private void ScreenMaySleep(string reason)
    {
        lock (gate)
        {
            if (saidScreenMaySleep)
                return;
            saidScreenMaySleep = true;
        }
        Log.Info($"The screen may sleep while posing: {reason}.");
    }
}
