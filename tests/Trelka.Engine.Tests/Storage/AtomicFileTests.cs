/*
 * Checks that AtomicFile replaces a file as a whole or not at all, working against real files in a
 * temporary folder that xUnit creates afresh for each test and Dispose removes. The write tests
 * put bytes down through WriteAllText, WriteAllBytes or Write, then compare both the content and
 * the full folder listing, since a leftover temporary file is as much a failure as wrong bytes.
 * The clean-up tests plant aged files with Left, then let RemoveStaleTemporaries or a first write
 * into the folder sweep them. Tests on Unix modes and symbolic links skip themselves on Windows.
 */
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

        // "é" is C3 A9 and "1" is 31; a byte order mark would put three more bytes in front.
        Assert.Equal(new byte[] { 0xC3, 0xA9, 0x31 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void Writing_replaces_the_old_file_and_leaves_nothing_else_in_the_folder()
    {
        string path = folder["save.json"];
        // The first version is longer than the second, so overwriting in place without truncating
        // would leave a visible tail.
        AtomicFile.WriteAllText(path, "a much longer first version");

        AtomicFile.WriteAllBytes(path, [1, 2]);

        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(path));
        // This listing includes dot files, so a forgotten temporary file would show up here.
        Assert.Equal([path], Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void Missing_folders_are_created()
    {
        string path = folder["one/two/pose.bytes"];

        AtomicFile.Write(path, stream => stream.WriteByte(9));

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // a working copy left to the system's cache: still all or nothing
    public void A_write_that_throws_keeps_the_old_file_byte_identical_and_removes_its_temp_file(bool flushToDisk)
    {
        string path = folder["record.json"];
        byte[] old = Encoding.UTF8.GetBytes("{\"kept\":true}");
        File.WriteAllBytes(path, old);

        var error = Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            // Writing and flushing 4096 bytes before the throw makes the write fail midway, when
            // new content already exists beside the old.
            stream.Write(new byte[4096]);
            stream.Flush();
            throw new InvalidOperationException("disk gone");
        }, flushToDisk));

        // The callback's own exception must reach the caller, not one raised while cleaning up.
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
        // Owner-only access differs from what a new file gets under a common umask, so a
        // replacement that took default permissions would be noticed.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        AtomicFile.WriteAllText(path, "{\"a\":1}");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Theory]
    [InlineData(218)]
    [InlineData(240)]
    [InlineData(255)]
    public void Any_name_the_file_system_allows_can_be_written(int bytes)
    {
        // Two-byte letters, so the limit is met in bytes, not characters.
        string name = new string('ж', (bytes - 5) / 2) + new string('a', (bytes - 5) % 2) + ".json";
        // For 255 the name is 125 two-byte letters plus the five bytes of ".json"; for 218 it is
        // 106 letters, one "a" and ".json". A temporary name shaped like ".Adam.json." with 32 hex
        // digits and ".tmp" adds 38 bytes, so it would pass 255 from 218 onwards.
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(name));

        AtomicFile.WriteAllText(folder[name], "{}");
        string numbered = NumberedFile.Write(folder["album"], name, stream => stream.WriteByte(1));

        Assert.Equal("{}", File.ReadAllText(folder[name]));
        Assert.Equal(name, Path.GetFileName(numbered));
    }

    /// <summary>
    /// Plants a 100-byte file and backdates its last write time, so a test can choose the file's
    /// age without waiting.
    /// </summary>
    private string Left(string relative, double secondsAgo)
    {
        string path = folder[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[100]);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(-secondsAgo));
        return path;
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_and_nothing_else()
    {
        string[] stale =
        [
            Left(".trelka-0123456789ab.tmp", 60),
            Left("Scenes/.trelka-00000000ffff.tmp", 3600),
            Left("MyDummies/.Adam.json.0123456789abcdef0123456789abcdef.tmp", 60),
        ];
        // Each of these misses one condition: the first is only a second old, the others are old
        // enough but lack the full name shape.
        string[] kept =
        [
            Left(".trelka-aaaaaaaaaaaa.tmp", 1),
            Left(".notes.tmp", 3600),
            Left("trelka-0123456789ab.tmp", 3600),
            Left("Scenes/scene.json", 3600),
        ];
        // Name and age both qualify this file, so only the open handle below can save it. Unix
        // lets an open file be deleted, so the sweep has to notice the lock itself.
        string held = Left(".trelka-bbbbbbbbbbbb.tmp", 3600);

        int removed;
        using (new FileStream(held, FileMode.Open, FileAccess.Write, FileShare.None))
            removed = AtomicFile.RemoveStaleTemporaries(folder.Path);

        Assert.Equal(stale.Length, removed);
        Assert.All(stale, path => Assert.False(File.Exists(path), path));
        Assert.All(kept.Append(held), path => Assert.True(File.Exists(path), path));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void Clearing_does_not_follow_a_link_out_of_the_folder()
    {
        Skip.If(OperatingSystem.IsWindows());
        using var outside = new TempFolder();
        string elsewhere = Path.Combine(outside.Path, ".trelka-0123456789ab.tmp");
        File.WriteAllBytes(elsewhere, [1]);
        // Aged an hour, so being too recent cannot be the reason it survives.
        File.SetLastWriteTimeUtc(elsewhere, DateTime.UtcNow.AddHours(-1));
        Directory.CreateSymbolicLink(folder["linked"], outside.Path);
        File.CreateSymbolicLink(folder[".trelka-cccccccccccc.tmp"], elsewhere);

        Assert.Equal(0, AtomicFile.RemoveStaleTemporaries(folder.Path));
        Assert.True(File.Exists(elsewhere));
    }

    [Fact]
    public void The_first_write_into_a_folder_clears_what_killed_writes_left_there()
    {
        string stale = Left("fresh/.trelka-0123456789ab.tmp", 60);

        AtomicFile.WriteAllText(folder["fresh/status.json"], "{}");

        Assert.False(File.Exists(stale));
        Assert.Equal([folder["fresh/status.json"]], Directory.GetFileSystemEntries(folder["fresh"]));
    }
}
