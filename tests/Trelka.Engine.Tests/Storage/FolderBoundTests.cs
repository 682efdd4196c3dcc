/*
 * Checks that FolderBound reads and lists only what really lies inside a folder once symbolic
 * links are resolved. The constructor builds two temporary folders: "own" inside the first is the
 * boundary, and the second holds files that must stay out of reach. Each test adds its links and
 * then asks for text, which comes back as null when refused.
 */
using System.Runtime.Versioning;

namespace Trelka.Engine.Tests.Storage;

[UnsupportedOSPlatform("windows")]
public sealed class FolderBoundTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder outside = new();

    public FolderBoundTests()
    {
        Directory.CreateDirectory(folder["own"]);
        File.WriteAllText(folder["own/a.json"], "inside");
        File.WriteAllText(outside["secret.json"], "outside");
        Directory.CreateDirectory(outside["sub"]);
        File.WriteAllText(outside["sub/b.json"], "outside too");
    }

    public void Dispose()
    {
        folder.Dispose();
        outside.Dispose();
    }

    private string Own => folder["own"];

    [SkippableFact]
    public void Links_that_lead_out_of_the_folder_are_not_followed_and_those_inside_are()
    {
        Skip.If(OperatingSystem.IsWindows());
        File.CreateSymbolicLink(folder["own/out.json"], outside["secret.json"]);
        // Link text is resolved from the link's own folder, so this climbs out of "own" and its
        // parent; it reaches the target only while both temporary folders are siblings.
        File.CreateSymbolicLink(folder["own/relative.json"], "../../" + Path.GetFileName(outside.Path) + "/secret.json");
        Directory.CreateSymbolicLink(folder["own/dir"], outside["sub"]);
        // The target looks local, but "dir" is itself a link leading out, so each step of the path
        // has to be resolved.
        File.CreateSymbolicLink(folder["own/through-dir.json"], "dir/b.json");
        File.CreateSymbolicLink(folder["own/alias.json"], "a.json");

        foreach (string name in new[] { "out.json", "relative.json", "through-dir.json" })
        {
            Assert.False(FolderBound.IsInside(Own, folder["own/" + name]), name);
            Assert.Null(FolderBound.ReadText(Own, folder["own/" + name], 1000));
        }
        Assert.Null(FolderBound.ReadText(Own, folder["own/dir/b.json"], 1000));
        Assert.Equal("inside", FolderBound.ReadText(Own, folder["own/alias.json"], 1000));
        Assert.Equal([folder["own/a.json"], folder["own/alias.json"]], FolderBound.Files(Own, "*.json"));
    }

    [SkippableFact]
    public void The_folder_itself_may_be_a_link()
    {
        Skip.If(OperatingSystem.IsWindows());
        Directory.CreateSymbolicLink(folder["moved"], Own);

        Assert.Equal("inside", FolderBound.ReadText(folder["moved"], folder["moved/a.json"], 1000));
    }

    [SkippableFact]
    public void A_loop_of_links_or_a_file_too_large_reads_nothing()
    {
        Skip.If(OperatingSystem.IsWindows());
        // The two links point at each other, so resolving them never arrives at a file.
        File.CreateSymbolicLink(folder["own/x.json"], "y.json");
        File.CreateSymbolicLink(folder["own/y.json"], "x.json");

        Assert.Null(FolderBound.RealPath(folder["own/x.json"]));
        Assert.False(FolderBound.IsInside(Own, folder["own/x.json"]));
        // "inside" is six bytes against a limit of three: the result is null, not a shortened
        // text.
        Assert.Null(FolderBound.ReadText(Own, folder["own/a.json"], 3));
        Assert.Null(FolderBound.ReadText(Own, folder["own/missing.json"], 1000));
    }
}
