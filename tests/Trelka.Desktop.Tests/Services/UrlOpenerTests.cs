/*
 * Checks which addresses DesktopSystemSettings passes to the desktop's opener and in what form.
 * The opener runs as a process of its own, so the tests learn what happened from a file that its
 * script writes, and have to allow it time.
 */
using System.Runtime.Versioning;
using Trelka.Engine;
using Trelka.Engine.Tests.Storage;

namespace Trelka.Desktop.Tests.Services;

// The desktop's opener is stood in for by a shell script that writes down what it was given.
[Collection("Engine")]
[UnsupportedOSPlatform("windows")]
public sealed class UrlOpenerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_address_reaches_the_opener_as_its_one_argument_and_no_shell_reads_it()
    {
        var opener = folder["xdg-open"];
        var said = folder["said"];
        // The script writes its argument count and then its first argument, one per line; a count
        // of 1 shows that the address was not split.
        ExternalFileChooserTests.WriteScript(opener, $"printf '%s\\n' \"$#\" \"$1\" > '{said}'");
        var address = new Uri("https://example.org/a?b=1&c=$(touch " + folder["hit"] + ");d`id`|e>f");

        Assert.True(DesktopSystemSettings.OpenUrlWith(opener, address));
        // Waits for both lines and not just for the file, which can exist before its text is
        // complete.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(said) && File.ReadAllLines(said).Length == 2, 5000), "the opener did not run");

        var lines = File.ReadAllLines(said);
        Assert.Equal("1", lines[0]);
        // The opener gets the escaped form of the address, so that is what the comparison uses.
        Assert.Equal(address.AbsoluteUri, lines[1]);
        Assert.False(File.Exists(folder["hit"]), "a shell ran a command from the address");
        var command = DesktopSystemSettings.UrlCommand(opener, address);
        Assert.False(command.UseShellExecute);
        Assert.Equal([address.AbsoluteUri], command.ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    public void Anything_but_a_web_address_never_reaches_the_opener(string url)
    {
        var opener = folder["xdg-open"];
        var said = folder["said"];
        ExternalFileChooserTests.WriteScript(opener, $"echo ran > '{said}'");

        Assert.False(DesktopSystemSettings.OpenUrlWith(opener, new Uri(url)));
        // There is no event to wait for when nothing should happen, so a wrongly started opener
        // gets 200 ms to leave its mark.
        Thread.Sleep(200);
        Assert.False(File.Exists(said));
        // Without an opener nothing is started and the answer says so.
        Assert.False(DesktopSystemSettings.OpenUrlWith(null, new Uri("https://example.org/")));
    }
}
