/*
 * Turns the command-line arguments into the settings Program.Main reads at startup. TryParse
 * starts from an object holding the defaults and walks the arguments left to right, so a repeated
 * option keeps its last value. The first bad argument ends the parse through Fail, which hands
 * back a message and no options. Shot and close-up names are checked against Shots.All and
 * CloseUps.Views, so after success a name that is set is a known key.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Trelka.Desktop;

/// <summary>The command line: an optional screenshot to take after some frames or by a picture's script, the window size, and a close view to start from.</summary>
internal sealed class ProgramOptions
{
    public string? ScreenshotPath { get; private set; }

    public int Frames { get; private set; } = 30;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>A picture of docs/screenshots to take by its script (see <see cref="Shots"/>), saved to <see cref="ScreenshotPath"/>.</summary>
    public string? Shot { get; private set; }

    /// <summary>A close view of part of the mannequin to start from (<see cref="CloseUps"/>), or none.</summary>
    public string? CloseUp { get; private set; }

    public static bool TryParse(string[] args, [NotNullWhen(true)] out ProgramOptions? options, out string error)
    {
        options = new ProgramOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it again as an option; at the end
            // of the arguments it returns null and leaves i alone.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--screenshot":
                    options.ScreenshotPath = Next();
                    if (options.ScreenshotPath is null)
                        return Fail("--screenshot needs a file name", out options, out error);
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits only, so "+5", "-1" and " 5" fail, as does
                    // the null of a missing value.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return Fail("--frames needs a whole number of at least 1", out options, out error);
                    options.Frames = n;
                    break;
                case "--size":
                    // "800x600" splits into "800" and "600"; a missing value becomes one empty
                    // part and fails the length test. The separator is a lowercase x.
                    var parts = (Next() ?? "").Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64)
                        return Fail("--size needs WIDTHxHEIGHT, each at least 64", out options, out error);
                    options.Width = w;
                    options.Height = h;
                    break;
                case "--shot":
                    options.Shot = Next();
                    if (options.Shot is null || !Shots.All.ContainsKey(options.Shot))
                        return Fail("--shot needs one of: " + string.Join(", ", Shots.All.Keys), out options, out error);
                    break;
                case "--close-up":
                    options.CloseUp = Next();
                    if (options.CloseUp is null || !CloseUps.Views.ContainsKey(options.CloseUp))
                        return Fail("--close-up needs one of " + string.Join(", ", CloseUps.Views.Keys), out options, out error);
                    break;
                default:
                    return Fail($"unknown option {args[i]}", out options, out error);
            }
        }
        // Checked after the loop so that --shot and --screenshot may come in either order.
        if (options.Shot is not null && options.ScreenshotPath is null)
            return Fail("--shot needs --screenshot <file.png>", out options, out error);
        return true;
    }

    /// <summary>
    /// Returns false so TryParse can fail in one statement, and clears options so no half-filled
    /// object gets out.
    /// </summary>
    private static bool Fail(string message, out ProgramOptions? options, out string error)
    {
        options = null;
        error = message;
        return false;
    }
}
