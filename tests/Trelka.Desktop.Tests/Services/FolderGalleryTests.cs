/*
 * Saves small byte arrays through FolderGallery into a temporary pictures folder and checks the
 * files, the returned Permission and the log line. Together the tests pin down how a taken name
 * gets a number, which names are refused, and what is left behind when writing fails. The last
 * test covers the other direction, picking a picture, and uses a HeldChooser to see what was asked
 * for.
 */
using Trelka.Engine;
using System.Runtime.Versioning;
using Trelka.Engine.Tests.Storage;

namespace Trelka.Desktop.Tests.Services;

[Collection("Engine")]
public sealed class FolderGalleryTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();
    private readonly FolderGallery gallery;

    public FolderGalleryTests()
    {
        // Saving needs no chooser, hence the null. The Pictures folder is only named here, not
        // created, so a first save has to create it along with the album.
        gallery = new FolderGallery(new FileDialogs(null), folder["Pictures"]);
    }

    public void Dispose() => folder.Dispose();

    private string Album => folder["Pictures/Trelka"];

    /// <summary>
    /// Lists every entry, so a leftover temporary file would show up. The ordinal sort fixes the
    /// order on any file system; a space sorts before a dot, which puts "trelka 2.png" ahead of
    /// "trelka.png".
    /// </summary>
    private string[] AlbumNames() =>
        Directory.GetFileSystemEntries(Album).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Saving_the_same_name_three_times_keeps_three_pictures_and_the_first_unchanged()
    {
        // The three pictures differ in length and content, so an overwritten or swapped file would
        // be noticed.
        Assert.Equal(Permission.Granted, gallery.SavePicture([1, 1, 1], "Trelka", "trelka.png"));
        Assert.Equal(Permission.Granted, gallery.SavePicture([2, 2], "Trelka", "trelka.png"));
        Assert.Equal(Permission.Granted, gallery.SavePicture([3], "Trelka", "trelka.png"));

        Assert.Equal(["trelka 2.png", "trelka 3.png", "trelka.png"], AlbumNames());
        Assert.Equal(new byte[] { 1, 1, 1 }, File.ReadAllBytes(Path.Combine(Album, "trelka.png")));
        Assert.Equal(new byte[] { 2, 2 }, File.ReadAllBytes(Path.Combine(Album, "trelka 2.png")));
        Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(Path.Combine(Album, "trelka 3.png")));
        Assert.True(Log.Contains($"Picture saved to {Path.Combine(Album, "trelka 3.png")}", LogLevel.Info));
    }

    [Fact]
    public void A_new_picture_takes_the_number_after_the_highest_so_the_newest_sorts_last()
    {
        Directory.CreateDirectory(Album);
        // Only this file counts towards the next number, giving 4 + 1 = 5. The other three are
        // near misses: text after the number, a different case, and another extension.
        File.WriteAllBytes(Path.Combine(Album, "trelka 4.png"), [4]);
        File.WriteAllBytes(Path.Combine(Album, "trelka 2 old.png"), [9]);
        File.WriteAllBytes(Path.Combine(Album, "Trelka 7.png"), [9]);
        File.WriteAllBytes(Path.Combine(Album, "trelka 9.jpg"), [9]);

        gallery.SavePicture([5], "Trelka", "trelka.png");

        Assert.Equal(new byte[] { 5 }, File.ReadAllBytes(Path.Combine(Album, "trelka 5.png")));
        // The plain name was free, yet it is not used once numbered pictures exist.
        Assert.False(File.Exists(Path.Combine(Album, "trelka.png")));
    }

    [Fact]
    public void A_saved_picture_leaves_no_temporary_file_behind()
    {
        gallery.SavePicture([7, 7], "Trelka", "trelka.png");
        gallery.SavePicture([8], "Trelka", "trelka.png");

        Assert.Equal(["trelka 2.png", "trelka.png"], AlbumNames());
    }

    /// <summary>
    /// Each row gives an album, a file name and the words with which the log must name the bad one.
    /// A backslash is refused like a slash, even on systems where it is an ordinary character in a
    /// name.
    /// </summary>
    [Theory]
    [InlineData("", "trelka.png", "album name \"\"")]
    [InlineData(".", "trelka.png", "album name \".\"")]
    [InlineData("..", "trelka.png", "album name \"..\"")]
    [InlineData("a/b", "trelka.png", "album name \"a/b\"")]
    [InlineData("a\\b", "trelka.png", "album name \"a\\b\"")]
    [InlineData("Trelka", "", "file name \"\"")]
    [InlineData("Trelka", "..", "file name \"..\"")]
    [InlineData("Trelka", "../escape.png", "file name \"../escape.png\"")]
    [InlineData("Trelka", "sub\\trelka.png", "file name \"sub\\trelka.png\"")]
    public void A_name_that_is_not_a_plain_file_name_is_refused_and_nothing_is_written(string album, string fileName, string named)
    {
        var answer = gallery.SavePicture([1], album, fileName);

        Assert.Equal(Permission.Denied, answer);
        Assert.True(Log.Contains($"Picture not saved: the {named} is not a plain file name.", LogLevel.Error));
        // Not even the Pictures folder may exist, so the names must be checked before any folder
        // is created.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void A_picture_that_cannot_be_written_answers_denied_with_an_error_line()
    {
        // A file sits where the Pictures folder belongs, so the album cannot be created under it,
        // whoever runs the test.
        File.WriteAllBytes(folder["Pictures"], [0]);

        var answer = gallery.SavePicture([1], "Trelka", "trelka.png");

        Assert.Equal(Permission.Denied, answer);
        var line = Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"Picture not saved in {Album}: ", line.Text);
        Assert.Equal(new byte[] { 0 }, File.ReadAllBytes(folder["Pictures"]));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_album_answers_denied_and_keeps_what_it_held()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        Skip.If(Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root",
            "root writes into read-only folders");
        Directory.CreateDirectory(Album);
        File.WriteAllBytes(Path.Combine(Album, "trelka.png"), [1]);
        // Read and execute allow listing and entering the folder, but without write no entry can
        // be added to it.
        File.SetUnixFileMode(Album, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.Equal(Permission.Denied, gallery.SavePicture([2], "Trelka", "trelka.png"));
            Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Picture not saved in ", StringComparison.Ordinal));
            Assert.Equal(["trelka.png"], AlbumNames());
        }
        finally
        {
            // Write permission has to come back even after a failed check, because the album's
            // contents cannot be deleted without it.
            File.SetUnixFileMode(Album, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void The_album_folder_follows_the_users_pictures_folder()
    {
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block; a null there removes it again.
        string? before = Environment.GetEnvironmentVariable("TRELKA_HOME");
        Environment.SetEnvironmentVariable("TRELKA_HOME", folder["home"]);
        try
        {
            var userGallery = new FolderGallery(new FileDialogs(null));

            userGallery.SavePicture([6], "Trelka", "trelka.png");

            // The expected path is worked out before the variable is restored, so it is built
            // under the same home folder as the save.
            Assert.Equal(new byte[] { 6 }, File.ReadAllBytes(Path.Combine(AppFolders.Pictures, "Trelka", "trelka.png")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("TRELKA_HOME", before);
        }
    }

    [Fact]
    public void A_picture_pick_opens_in_the_pictures_folder_for_png_and_jpeg()
    {
        // The folder must exist, because a pick whose start folder is missing opens at the nearest
        // parent instead.
        Directory.CreateDirectory(folder["Pictures"]);
        var chooser = new HeldChooser();
        var picking = new FolderGallery(new FileDialogs(chooser), folder["Pictures"]);

        Assert.Equal(Permission.Granted, picking.PickPicture(_ => { }));

        Assert.Equal(folder["Pictures"], chooser.StartFolder);
        Assert.Equal(["png", "jpg", "jpeg"], chooser.Filter!.Extensions);
    }
}
