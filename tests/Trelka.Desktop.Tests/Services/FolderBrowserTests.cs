/*
 * Checks how FolderBrowser lists a folder, moves between folders and reports one it cannot show,
 * using real files on disk. xUnit builds a new instance for each test, so the constructor lays out
 * the same tree every time.
 */
using Trelka.Engine;
using Trelka.Engine.Tests.Storage;

namespace Trelka.Desktop.Tests.Services;

public sealed class FolderBrowserTests : IDisposable
{
    private readonly TempFolder folder = new();

    public FolderBrowserTests()
    {
        foreach (string dir in new[] { "b-folder", "A-folder", ".hidden-folder", "A-folder/inner" })
            Directory.CreateDirectory(folder[dir]);
        // B.JPG tells two sort orders apart: by character code it would precede a.png, but
        // ignoring case it falls between a.png and z.png.
        foreach (string file in new[] { "z.png", "B.JPG", "a.png", "notes.txt", ".secret.png", "A-folder/inside.jpeg", "A-folder/inside.txt" })
            File.WriteAllBytes(folder[file], [1]);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Brackets mark folders, so comparing one array checks kind, name and order together.
    /// </summary>
    private static string[] Names(FolderBrowser browser) =>
        browser.Entries.Select(e => (e.IsFolder ? "[" + e.Name + "]" : e.Name)).ToArray();

    [Fact]
    public void Folders_come_first_then_accepted_files_in_name_order_without_hidden_entries()
    {
        var browser = new FolderBrowser(FileTypeFilter.Pictures, folder.Path);

        Assert.Equal(["[A-folder]", "[b-folder]", "a.png", "B.JPG", "z.png"], Names(browser));
        Assert.Null(browser.Problem);
    }

    [Fact]
    public void Going_into_a_folder_and_up_again_lists_each_folder_and_forgets_the_selection()
    {
        var browser = new FolderBrowser(FileTypeFilter.Pictures, folder.Path);
        // Open does two things: given a file it selects it, given a folder it goes inside and
        // drops the selection.
        browser.Open(browser.Entries.Single(e => e.Name == "a.png"));
        Assert.Equal(folder["a.png"], browser.Selected?.Path);

        browser.Open(browser.Entries.Single(e => e.Name == "A-folder"));

        Assert.Equal(folder["A-folder"], browser.Folder);
        Assert.Equal(["[inner]", "inside.jpeg"], Names(browser));
        Assert.Null(browser.Selected);
        browser.Up();
        Assert.Equal(folder.Path, browser.Folder);
        // Two folders and three pictures make 5; notes.txt and the dotted names are left out.
        Assert.Equal(5, browser.Entries.Count);
    }

    [Fact]
    public void A_filter_of_any_file_lists_every_visible_file()
    {
        var browser = new FolderBrowser(FileTypeFilter.AnyFile, folder.Path);

        Assert.Equal(["[A-folder]", "[b-folder]", "a.png", "B.JPG", "notes.txt", "z.png"], Names(browser));
    }

    [Fact]
    public void A_missing_folder_shows_nothing_and_says_why()
    {
        // A missing folder does not make the constructor throw; the reason is left in Problem
        // beside an empty list.
        var browser = new FolderBrowser(FileTypeFilter.AnyFile, folder["gone"]);

        Assert.Empty(browser.Entries);
        Assert.Equal($"{folder["gone"]} does not exist.", browser.Problem);
    }

    [Fact]
    public void The_top_folder_cannot_go_up()
    {
        var browser = new FolderBrowser(FileTypeFilter.AnyFile, "/");

        Assert.False(browser.CanGoUp);
        // Up at the top leaves the folder as it is, so a caller need not check CanGoUp first.
        browser.Up();
        Assert.Equal("/", browser.Folder);
    }
}
