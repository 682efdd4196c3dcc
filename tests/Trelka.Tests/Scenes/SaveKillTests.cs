using System.Diagnostics;
using CompressString;
using Trelka.Engine;
using Trelka.Scenes;

namespace Trelka.Tests.Scenes;

/// <summary>
/// A separate process saves a scene, a pose and the autosave in a loop and is killed at random
/// moments: every file and preview it had written before stays whole and readable.
/// </summary>
public sealed class SaveKillTests
{
    private static readonly string[] Files =
    {
        "Scenes/loop.json", "Scenes/loop.jpg", "PoseScenes/loop.json", "PoseScenes/loop.jpg", "TrelkaAutoSave.json", "TrelkaAutoSave.jpg",
    };

    [Fact]
    public void Killing_the_saver_at_random_moments_never_leaves_a_scene_or_preview_missing_empty_or_unreadable()
    {
        var home = Directory.CreateTempSubdirectory("trelka-kill").FullName;
        var data = Path.Combine(home, "data");
        var random = new Random(2026);
        try
        {
            for (int kill = 0; kill < 8; kill++)
            {
                using var saver = Start(home);
                // The first round reaches the disk, then the loop runs on for a random while before the kill.
                Assert.Equal("saved", saver.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 250));
                saver.Kill(entireProcessTree: true);
                saver.WaitForExit();

                foreach (var file in Files)
                {
                    var path = Path.Combine(data, file);
                    Assert.True(File.Exists(path), $"kill {kill}: {file} is missing");
                    var bytes = File.ReadAllBytes(path);
                    Assert.True(bytes.Length > 0, $"kill {kill}: {file} is empty");
                    if (file.EndsWith(".jpg", StringComparison.Ordinal))
                        Assert.True(ImageCodec.TryDecode(bytes, out _), $"kill {kill}: {file} is not a whole picture");
                    else
                        Assert.Equal(file.StartsWith("Pose", StringComparison.Ordinal) ? 0 : 1,
                            PosingSceneManager.LoadSceneDescriptionFormDirectory(path).manneqiuns.Count);
                }
            }
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    private static Process Start(string home)
    {
        var loop = Path.Combine(AppContext.BaseDirectory, "Trelka.SaveLoop.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(loop);
        info.ArgumentList.Add(home);
        return Process.Start(info)!;
    }
}
