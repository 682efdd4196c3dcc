using System.Runtime.Versioning;
using System.Text;

namespace Trelka.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Text_is_written_as_utf8_without_a_byte_order_mark()
    {
        string path = folder["a.txt"];

        AtomicFile.WriteAllText(path, "é1");

        Assert.Equal(new byte[] { 0xC3, 0xA9, 0x31 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void Writing_replaces_the_old_file_and_leaves_nothing_else_in_the_folder()
    {
        string path = folder["save.json"];
        AtomicFile.WriteAllText(path, "a much longer first version");

        AtomicFile.WriteAllBytes(path, [1, 2]);

        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void Missing_folders_are_created()
    {
        string path = folder["one/two/pose.bytes"];

        AtomicFile.Write(path, stream => stream.WriteByte(9));

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_write_that_throws_keeps_the_old_file_byte_identical_and_removes_its_temp_file()
    {
        string path = folder["record.json"];
        byte[] old = Encoding.UTF8.GetBytes("{\"kept\":true}");
        File.WriteAllBytes(path, old);

        var error = Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write(new byte[4096]);
            stream.Flush();
            throw new InvalidOperationException("disk gone");
        }));

        Assert.Equal("disk gone", error.Message);
        Assert.Equal(old, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void A_failed_first_write_leaves_no_file_at_all()
    {
        string path = folder["new.json"];

        Assert.Throws<IOException>(() => AtomicFile.Write(path, _ => throw new IOException("full")));

        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void A_replaced_file_keeps_its_permissions()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        string path = folder["prefs.json"];
        File.WriteAllText(path, "{}");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        AtomicFile.WriteAllText(path, "{\"a\":1}");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
